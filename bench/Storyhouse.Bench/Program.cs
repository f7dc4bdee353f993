namespace Storyhouse.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet benchmarks; "--window [frames]" runs the real-window render benchmark instead,
    /// "--versus [rounds] [frames]" the same scene through the engine and straight with Raylib-cs, in turns,
    /// "--headless [rounds] [frames]" the headless frame of 2,000 behaviours against a plain virtual-call loop,
    /// "--launch [runs]" the process start to the launch screen's first frame against a bare raylib window's,
    /// "--window-churn [rounds]" the memory kept across window opens and closes, "--level-frames [frames]" a
    /// level's idle frames one by one, "--level-play [level ...]" each level's load and every frame of its
    /// solution's branches, "--erase [steps]" the real-window erase benchmark, "--house [frames]" and
    /// "--house-window [frames]" the frame times of the full house; "--frame-cost" the frame-cost figures
    /// (render, bytes per frame, start, headless frame) against their targets in one run.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--window")
            return RenderBench.Run(args);
        if (args.Length > 0 && args[0] == "--versus")
            return RenderBench.Versus(args);
        if (args.Length > 0 && args[0] == "--frame-cost")
            return FrameCostBench.Run(args);
        if (args.Length > 0 && args[0] == "--headless")
            return HeadlessBench.Run(args);
        if (args.Length > 0 && args[0] == "--launch")
            return LaunchBench.Run(args);
        if (args.Length > 0 && args[0] == "--launch-frame")
            return LaunchBench.Frame(args);
        if (args.Length > 0 && args[0] == "--launch-bare")
            return LaunchBench.Bare();
        if (args.Length > 0 && args[0] == "--window-churn")
            return WindowBench.Churn(args);
        if (args.Length > 0 && args[0] == "--level-frames")
            return LevelBench.Frames(args);
        if (args.Length > 0 && args[0] == "--level-play")
            return LevelPlayBench.Run(args);
        if (args.Length > 0 && args[0] == "--erase")
            return EraseBench.Run(args);
        if (args.Length > 0 && args[0] == "--house")
            return HouseBench.Run(args);
        if (args.Length > 0 && args[0] == "--house-window")
            return HouseBench.RunWindow(args);
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

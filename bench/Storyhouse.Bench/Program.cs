namespace Storyhouse.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet benchmarks; "--window [frames]" runs the real-window render benchmark instead, and
    /// "--erase [steps]" the real-window erase benchmark.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--window")
            return RenderBench.Run(args);
        if (args.Length > 0 && args[0] == "--erase")
            return EraseBench.Run(args);
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

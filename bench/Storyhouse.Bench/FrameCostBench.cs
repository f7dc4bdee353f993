using System.Globalization;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;

namespace Storyhouse.Bench;

/// <summary>
/// "--frame-cost": the engine's frame-cost figures in one run, each against its target: the render scene
/// through the engine over the same scene drawn straight with Raylib-cs (median at or below 1.0x, p95 at or
/// below 1.1x, <see cref="RenderBench.MeasureVersus"/>), the bytes allocated per steady frame (0 B: the render
/// scene, the launch screen and the heaviest level idle at its last puzzle), the start to the first presented
/// frame over a bare raylib window's (at or below 2.5x, <see cref="LaunchBench"/>) and the headless frame of
/// 2,000 behaviours over a plain virtual-call loop (at or below 2x, <see cref="HeadlessBench"/>). Each
/// comparison alternates its two sides in turns, so a change in the machine's load falls on both. Needs a
/// display (xvfb-run); run it from a published build to measure the start players get (see bench/README.md).
/// </summary>
public static class FrameCostBench
{
    private readonly record struct Row(string Figure, string Measured, string Target, bool Met);

    public static int Run(string[] args)
    {
        var rows = new List<Row>();
        static string X(double ratio) => ratio.ToString("0.00", CultureInfo.InvariantCulture) + "x";
        static string B(double bytes) => bytes.ToString("0.#", CultureInfo.InvariantCulture) + " B";

        Console.WriteLine("== headless frame");
        var headless = HeadlessBench.Measure(200, 50);
        Console.WriteLine();

        Console.WriteLine("== steady frames, headless");
        var launchScreen = LaunchScreenBytes();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launch screen: {launchScreen:0.#} bytes allocated per frame over 300 frames"));
        var (level, levelBytes) = LevelBench.IdleFrames(1000);
        Console.WriteLine();

        Console.WriteLine("== render scene");
        if (RenderBench.MeasureVersus(20, 100, out var render) != 0)
            return NoDisplayException.ExitCode;
        Console.WriteLine();

        Console.WriteLine("== start");
        var launch = LaunchBench.Measure(10);
        Console.WriteLine();

        rows.Add(new Row("render, median vs straight raylib", X(render.MedianRatio), "<= 1.00x", render.MedianRatio <= 1.0));
        rows.Add(new Row("render, p95 vs straight raylib", X(render.P95Ratio), "<= 1.10x", render.P95Ratio <= 1.1));
        rows.Add(new Row("bytes per frame, render scene", B(render.BytesPerFrame), "0 B", render.BytesPerFrame == 0));
        rows.Add(new Row("bytes per frame, launch screen", B(launchScreen), "0 B", launchScreen == 0));
        rows.Add(new Row($"bytes per frame, {level} idle", B(levelBytes), "0 B", levelBytes == 0));
        rows.Add(new Row("start to first frame vs bare window", X(launch.Ratio), "<= 2.50x", launch.Ratio <= 2.5));
        rows.Add(new Row("headless frame vs virtual-call loop", X(headless.Ratio), "<= 2.00x", headless.Ratio <= 2.0));

        Console.WriteLine("Frame cost against its targets" + (IsAheadOfTime() ? "" : " (just-in-time build: the start is not the published one's)"));
        foreach (var row in rows)
            Console.WriteLine($"  {row.Figure,-40} {row.Measured,10}   target {row.Target,-9} {(row.Met ? "met" : "MISSED")}");
        return 0;
    }

    /// <summary>
    /// The launch screen's steady frames, headless: the game started as the executable starts it, with the
    /// instant ad network (no banner built halfway), frames of 1/150 s so 300 fit in the bar's 3.2 s.
    /// </summary>
    private static double LaunchScreenBytes()
    {
        using var host = new HeadlessHost(new HostOptions
        {
            ContentRoot = ContentLocator.Find(),
            FixedDelta = 1f / 150f,
            DataFolder = Directory.CreateTempSubdirectory("storyhouse-frame-cost-").FullName,
        });
        host.FailOnUnexpectedErrors = false;
        try
        {
            host.Engine.MakeCurrent();
            GameStart.Configure(host.Engine, new GameOptions { Store = new MemorySettingsStore(), Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });
            GameStart.Begin(host.Engine);
            for (var i = 0; i < 3000 && UIManager.Instance?.GetOpenWindow<UILaunchLoading>(EUIName.LaunchLoading) is null; i++)
                host.Step();
            if (UIManager.Instance?.GetOpenWindow<UILaunchLoading>(EUIName.LaunchLoading) is null)
                throw new InvalidOperationException("the launch screen did not open");
            host.Step(90); // past the services' start-up work, as the allocation test waits
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(300);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
        }
        finally
        {
            Directory.Delete(host.Options.DataFolder!, recursive: true);
        }
    }

    /// <summary>Whether this benchmark was compiled ahead (a ReadyToRun image has a native header).</summary>
    private static bool IsAheadOfTime()
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(typeof(FrameCostBench).Assembly.Location));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }
}

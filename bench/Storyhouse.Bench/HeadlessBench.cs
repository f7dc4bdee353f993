using System.Diagnostics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Bench;

/// <summary>
/// The headless frame of 2,000 behaviours against its floor, the same rotations done by 2,000 plain objects
/// through one virtual call each (<see cref="EngineBench"/> has both as BenchmarkDotNet jobs), measured here
/// in alternating rounds in one process, so a change in the machine's load falls on both alike:
/// <c>dotnet run -c Release --project bench/Storyhouse.Bench -- --headless [rounds] [frames]</c>
/// </summary>
public static class HeadlessBench
{
    /// <summary>What one run measured: median microseconds per frame of each, their ratio, bytes per engine frame.</summary>
    public readonly record struct Result(double EngineUs, double LoopUs, double Ratio, double BytesPerFrame);

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 200;
        var frames = args.Length > 2 && int.TryParse(args[2], out var f) && f > 0 ? f : 50;
        Measure(rounds, frames);
        return 0;
    }

    public static Result Measure(int rounds, int frames)
    {
        using var host = new HeadlessHost(Path.GetTempPath());
        for (var i = 0; i < 2000; i++)
            new GameObject("o" + i).AddComponent<EngineBench.Spinner>();
        var plain = new EngineBench.PlainBehaviour[2000];
        for (var i = 0; i < plain.Length; i++)
            plain[i] = new EngineBench.PlainSpinner();
        void EngineFrames()
        {
            for (var i = 0; i < frames; i++)
                host.Engine.RunFrame(1f / 60f);
        }
        void PlainFrames()
        {
            for (var i = 0; i < frames; i++)
            {
                for (var k = 0; k < plain.Length; k++)
                    plain[k].Update(1f / 60f);
            }
        }
        Action engineRound = EngineFrames, plainRound = PlainFrames;
        // Long enough for the runtime to compile both loops fully optimised.
        for (var i = 0; i < 100; i++)
        {
            EngineFrames();
            PlainFrames();
        }

        var engine = new List<double>(rounds);
        var loop = new List<double>(rounds);
        var ratios = new List<double>(rounds);
        var (engineRun, plainRun) = (Time(engineRound), Time(plainRound)); // the timing's own first calls
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < rounds; round++)
        {
            double e, p;
            if (round % 2 == 0)
            {
                e = Time(engineRound);
                p = Time(plainRound);
            }
            else
            {
                p = Time(plainRound);
                e = Time(engineRound);
            }
            engine.Add(e / frames);
            loop.Add(p / frames);
            ratios.Add(e / p);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Console.WriteLine($"Headless frame versus the virtual-call loop: 2000 behaviours, {rounds} alternating rounds of {frames} frames");
        Report("engine frame", engine);
        Report("virtual-call loop", loop);
        var sorted = ratios.Order().ToArray();
        Console.WriteLine(System.FormattableString.Invariant(
            $"  ratio engine / loop: median {Median(engine) / Median(loop):0.000}x   (round ratios: median {sorted[sorted.Length / 2]:0.000}x, 10% {sorted[sorted.Length / 10]:0.000}x, 90% {sorted[sorted.Length * 9 / 10]:0.000}x)"));
        Console.WriteLine($"  allocated {allocated / (double)(rounds * frames):0.#} B per engine frame (with the loop's rounds and the timing)");
        _ = (engineRun, plainRun);
        return new Result(Median(engine), Median(loop), Median(engine) / Median(loop), allocated / (double)(rounds * frames));
    }

    private static double Time(Action run)
    {
        var start = Stopwatch.GetTimestamp();
        run();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static void Report(string what, List<double> us)
    {
        var sorted = us.Order().ToArray();
        Console.WriteLine(System.FormattableString.Invariant(
            $"  {what,-20} median {sorted[sorted.Length / 2],8:F2} us   p95 {sorted[(int)(sorted.Length * 0.95)],8:F2} us"));
    }
}

using System.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Bench;

/// <summary>
/// Frame time of the busy <see cref="BenchScene"/> in a real window, drawn through the engine (the Raylib
/// device into the 1080 x 1920 canvas, shown letterboxed). Plain timed loops rather than BenchmarkDotNet
/// jobs: the GL context belongs to one thread of one process. Run under a display or xvfb-run:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Storyhouse.Bench -- --window [frames]</c>
/// splits one run's frame into the engine's part, the device's submission and the present;
/// <c>... -- --versus [rounds] [frames]</c> draws the same scene in the same window through the engine and
/// straight with Raylib-cs (<see cref="StraightScene"/>) in alternating rounds, and reports the ratios and what
/// the engine allocated per frame.
/// </summary>
public static class RenderBench
{
    // Past "Coins 100", the counters' longest text: what the texts keep has grown to its size by then.
    private const int WarmUp = 120;

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 300;
        return InWindow(() =>
        {
            var scene = new BenchScene();
            using var host = new HeadlessHost(Path.GetTempPath(), 1f / 60f);
            var system = host.Engine.GetSystem<RenderSystem>();
            using var device = new RaylibGraphicsDevice(BenchScene.CanvasWidth, BenchScene.CanvasHeight);
            var timing = new TimingDevice(device);
            system.Device = timing;
            scene.BuildInEngine();

            var total = new List<double>(frames);
            var engine = new List<double>(frames);
            var submit = new List<double>(frames);
            var present = new List<double>(frames);
            long allocated = 0;
            for (var i = 0; i < WarmUp + frames; i++)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Step();
                var stepped = Stopwatch.GetTimestamp();
                Present(device);
                var end = Stopwatch.GetTimestamp();
                if (i < WarmUp)
                    continue;
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                total.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                submit.Add(timing.LastMilliseconds);
                engine.Add(Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds - timing.LastMilliseconds);
                present.Add(Stopwatch.GetElapsedTime(stepped, end).TotalMilliseconds);
            }

            var frame = system.Frame;
            Console.WriteLine($"Render benchmark: {scene.Sprites.Length} sprites, {scene.Lines.Length} lines, {scene.Texts.Length} texts, canvas {BenchScene.CanvasWidth}x{BenchScene.CanvasHeight}, {frames} frames after {WarmUp} warm-up");
            Console.WriteLine($"  GL: {Raylib_cs.Rlgl.GetVersion()}, renderer under DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}");
            Console.WriteLine($"  per frame: {frame.Commands.Count} draw commands, {device.StateChanges} state changes, {device.DrawCalls} draw calls, {frame.Vertices.Length} vertices, {frame.Indices.Length} indices, {allocated / (double)frames:0} B allocated");
            Report("frame (all)", total);
            Report("  engine frame + draw list", engine);
            Report("  device submit", submit);
            Report("  canvas to window + swap", present);
        });
    }

    /// <summary>What one versus run measured: the engine's frame over the straight drawing's, and the engine's bytes per frame.</summary>
    public readonly record struct VersusResult(double EngineMedianMs, double StraightMedianMs, double MedianRatio, double P95Ratio, double BytesPerFrame);

    /// <summary>"--versus [rounds] [frames]": the engine and the straight drawing, round by round, in one window.</summary>
    public static int Versus(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 10;
        var frames = args.Length > 2 && int.TryParse(args[2], out var f) && f > 0 ? f : 60;
        return MeasureVersus(rounds, frames, out _);
    }

    /// <summary>The versus run; returns the exit code (no display: <see cref="NoDisplayException.ExitCode"/>).</summary>
    public static int MeasureVersus(int rounds, int frames, out VersusResult result)
    {
        VersusResult measured = default;
        var code = InWindow(() =>
        {
            var scene = new BenchScene();
            using var host = new HeadlessHost(Path.GetTempPath(), 1f / 60f);
            using var device = new RaylibGraphicsDevice(BenchScene.CanvasWidth, BenchScene.CanvasHeight);
            host.Engine.GetSystem<RenderSystem>().Device = device;
            scene.BuildInEngine();
            using var straight = new StraightScene(scene);

            var engineFrames = new List<double>(rounds * frames);
            var straightFrames = new List<double>(rounds * frames);
            var roundRatios = new List<double>(rounds);
            long allocated = 0;
            void EngineFrame()
            {
                host.Step();
                Present(device);
            }
            Time(EngineFrame, WarmUp, null);
            Time(straight.Frame, WarmUp, null);
            for (var round = 0; round < rounds; round++)
            {
                // Who goes first alternates, so a drift in the machine's load hits both alike.
                var engineStart = engineFrames.Count;
                var straightStart = straightFrames.Count;
                var bytes = 0L;
                if (round % 2 == 0)
                {
                    bytes = Time(EngineFrame, frames, engineFrames);
                    Time(straight.Frame, frames, straightFrames);
                }
                else
                {
                    Time(straight.Frame, frames, straightFrames);
                    bytes = Time(EngineFrame, frames, engineFrames);
                }
                allocated += bytes;
                roundRatios.Add(Median(engineFrames.GetRange(engineStart, frames)) / Median(straightFrames.GetRange(straightStart, frames)));
            }

            Console.WriteLine($"Render versus raylib: {scene.Sprites.Length} sprites, {scene.Lines.Length} lines, {scene.Texts.Length} texts, canvas {BenchScene.CanvasWidth}x{BenchScene.CanvasHeight}, {rounds} alternating rounds of {frames} frames after {WarmUp} warm-up each");
            Console.WriteLine($"  GL: {Raylib_cs.Rlgl.GetVersion()}, window {RL.GetRenderWidth()}x{RL.GetRenderHeight()}, DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}");
            Report("engine", engineFrames);
            Report("straight raylib", straightFrames);
            var e = engineFrames.Order().ToArray();
            var s = straightFrames.Order().ToArray();
            var ordered = roundRatios.Order().ToArray();
            var (eMedian, sMedian) = (e[e.Length / 2], s[s.Length / 2]);
            var p95 = e[(int)(e.Length * 0.95)] / s[(int)(s.Length * 0.95)];
            Console.WriteLine(System.FormattableString.Invariant(
                $"  ratio engine / raylib: median {eMedian / sMedian:0.000}x   p95 {p95:0.000}x   mean {engineFrames.Average() / straightFrames.Average():0.000}x   (round medians {ordered[0]:0.000}x..{ordered[^1]:0.000}x)"));
            Console.WriteLine($"  engine allocated {allocated / (double)(rounds * frames):0.#} B per frame");
            measured = new VersusResult(eMedian, sMedian, eMedian / sMedian, p95, allocated / (double)(rounds * frames));
            // BENCH_SHOTS=folder keeps the last frame of each, to see that both drew the same scene.
            if (Environment.GetEnvironmentVariable("BENCH_SHOTS") is { Length: > 0 } shots)
            {
                Directory.CreateDirectory(shots);
                device.CaptureLastFrame()?.SavePng(Path.Combine(shots, "engine.png"));
                straight.Capture().SavePng(Path.Combine(shots, "straight.png"));
            }
        });
        result = measured;
        return code;
    }

    /// <summary>Runs frames, adding each one's milliseconds to <paramref name="into"/>; returns the bytes they allocated.</summary>
    private static long Time(Action frame, int count, List<double>? into)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            into?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    private static double Median(List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static void Present(RaylibGraphicsDevice device)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        device.DrawCanvasToWindow(RL.GetRenderWidth(), RL.GetRenderHeight());
        RL.EndDrawing();
    }

    private static int InWindow(Action run) => BenchWindow.Run("render", () =>
    {
        run();
        return 0;
    });

    private static void Report(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        Console.WriteLine(System.FormattableString.Invariant(
            $"  {what,-28} mean {ms.Average(),6:F2} ms   median {sorted[sorted.Length / 2],6:F2} ms   p95 {sorted[(int)(sorted.Length * 0.95)],6:F2} ms"));
    }

}

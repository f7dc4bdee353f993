using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.House;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Bench;

/// <summary>
/// The house scene with everything in it: every room open, every item and pet owned (each spot showing its
/// best), all six visitors moved in and idling, the main menu over it and the camera drifting along the
/// house. A BenchmarkDotNet job for the mean frame and its allocations, and plain timed loops for the frame
/// time percentiles: "--house [frames]" headless, "--house-window [frames]" drawn into a real window
/// through the Raylib device (under a display or xvfb-run):
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Storyhouse.Bench -- --house-window 600</c>
/// </summary>
[MemoryDiagnoser]
public class HouseBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = BuildHouse();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One whole headless frame of the full house under the main menu.</summary>
    [Benchmark]
    public void FrameFullHouse() => _host.Engine.RunFrame(1f / 60f);

    /// <summary>A headless host with the game's content and the full house loaded and warmed up.</summary>
    public static HeadlessHost BuildHouse()
    {
        var host = new HeadlessHost(ContentLocator.Find(), 1f / 60f);
        host.Engine.MakeCurrent();
        GameStart.Configure(host.Engine, new GameOptions { Language = SystemLanguage.English, Store = new MemorySettingsStore() });
        Prefs.SetInt(GameData.KeyLevelIndex, 20);
        Prefs.SetInt(GameData.KeyCoin, 5000);
        Prefs.SetInt(RoomSceneManager.FirstShowKey, 1);
        var setting = RoomSetting.Instance;
        foreach (var item in setting.RoomAreas.SelectMany(a => a.Items).Where(i => i.Type != RoomItemConfig.ItemType.Visitor))
            RoomDataManager.Instance.AddItem(item.Key);
        foreach (var visitor in setting.VisitorConfigs)
            RoomDataManager.Instance.AddVisitor(visitor.Key);
        EngineObject.Instantiate(host.Engine.Resources.Load<Prefab>(ApplicationScene.UIRootResource)!);
        RoomSceneManager.CurrentOpenMode = RoomSceneManager.EOpenMode.None;
        host.Engine.Scenes.LoadScene(UIManager.HouseSceneName);
        // Long enough for the just-in-time compiler to settle on its optimised code.
        host.Step(1500);
        return host;
    }

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 2000;
        using var host = BuildHouse();
        var times = new List<double>(frames);
        var gcs = GC.CollectionCount(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Engine.RunFrame(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine($"  {(GC.GetAllocatedBytesForCurrentThread() - allocated) / frames} bytes allocated a frame, {GC.CollectionCount(0) - gcs} gen-0 collections");
        var frame = host.Engine.GetSystem<RenderSystem>().Frame;
        Console.WriteLine($"House benchmark (headless): {frames} frames, {frame.Commands.Count} draw commands, {frame.Vertices.Length} vertices a frame");
        Report("frame", times);
        return 0;
    }

    public static int RunWindow(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 600;
        const int warmUp = 30;
        return BenchWindow.Run("house", () =>
        {
            using var host = BuildHouse();
            var system = host.Engine.GetSystem<RenderSystem>();
            using var device = new RaylibGraphicsDevice(1080, 1920);
            var timing = new TimingDevice(device);
            system.Device = timing;
            var times = new List<double>(frames);
            var engine = new List<double>(frames);
            var submit = new List<double>(frames);
            var present = new List<double>(frames);
            for (var i = 0; i < warmUp + frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.Step();
                var stepped = Stopwatch.GetTimestamp();
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.Black);
                device.DrawCanvasToWindow(RL.GetRenderWidth(), RL.GetRenderHeight());
                RL.EndDrawing();
                var end = Stopwatch.GetTimestamp();
                if (i < warmUp)
                    continue;
                times.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                submit.Add(timing.LastMilliseconds);
                engine.Add(Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds - timing.LastMilliseconds);
                present.Add(Stopwatch.GetElapsedTime(stepped, end).TotalMilliseconds);
            }
            var frame = system.Frame;
            Console.WriteLine($"House benchmark (real window, {Raylib_cs.Rlgl.GetVersion()}, DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}): {frames} frames after {warmUp} warm-up");
            Console.WriteLine($"  per frame: {frame.Commands.Count} draw commands, {device.StateChanges} state changes, {frame.Vertices.Length} vertices");
            Report("frame (all)", times);
            Report("  engine frame + draw list", engine);
            Report("  device submit", submit);
            Report("  canvas to window + swap", present);
            return 0;
        });
    }


    private static void Report(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
        Console.WriteLine($"  {what,-30} mean {ms.Average(),6:F3} ms   median {At(0.5),6:F3} ms   p99 {At(0.99),6:F3} ms   max {sorted[^1],6:F3} ms");
    }
}

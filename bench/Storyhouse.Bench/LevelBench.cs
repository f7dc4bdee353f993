using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Modes;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;

namespace Storyhouse.Bench;

/// <summary>
/// A level as the player has it, headless: the catalogue's heaviest level (the scene with the most objects)
/// with its HUD, waiting at its last puzzle (its modes running or its choice of pictures open, the question in its
/// bubble, the tip up).
/// <see cref="IdleFrame"/> is one frame of that wait (its allocation should read 0 B); <see cref="SceneLoad"/>
/// loads the level again as the loading window does (the scene replaced, the HUD opened), with its pictures
/// already rasterised; <see cref="SceneLoadCold"/> is the scene's first load in a fresh engine (parsed,
/// pictures rasterised, built), and <see cref="HandOverCold"/> the same with the window manager opening the
/// HUD, whose own pictures the manager's release at each load makes it rasterise again.
/// "--level-frames [frames]" times frames one by one instead and prints p50, p99, max and bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class LevelBench
{
    public const float Frame = 1f / 60f;

    private HeadlessHost _host = null!;
    private HeadlessHost? _cold;
    private LevelConfig _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = Start();
        _level = WaitAtTheChoice(_host);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void IdleFrame() => _host.Engine.RunFrame(Frame);

    [Benchmark]
    public void SceneLoad()
    {
        _host.Engine.MakeCurrent();
        GameManager.SetConfigToLoadScene(_level, isAsync: false);
    }

    [IterationSetup(Target = nameof(SceneLoadCold))]
    public void FreshEngine() => _cold = Start(withWindows: false);

    [IterationSetup(Target = nameof(HandOverCold))]
    public void FreshEngineWithWindows() => _cold = Start(withWindows: true);

    [IterationCleanup(Targets = [nameof(SceneLoadCold), nameof(HandOverCold)])]
    public void DropEngine() => _cold?.Dispose();

    /// <summary>The level scene's first load: its file parsed, its pictures rasterised, its objects built.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void SceneLoadCold()
    {
        _cold!.Engine.MakeCurrent();
        GameManager.SetConfigToLoadScene(LevelSetting.Instance.GetLevelByIndex(0), isAsync: false);
    }

    /// <summary>The same with the window manager: the scene's load, then the HUD opened with the pictures it needs.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void HandOverCold()
    {
        _cold!.Engine.MakeCurrent();
        GameManager.SetConfigToLoadScene(LevelSetting.Instance.GetLevelByIndex(0), isAsync: false);
    }

    /// <summary>The game wired as it starts, with the ad gateway (and the window manager), no scene loaded yet.</summary>
    public static HeadlessHost Start(bool withWindows = true)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = ContentLocator.Find(), FixedDelta = Frame, DataFolder = Path.GetTempPath() });
        host.FailOnUnexpectedErrors = false;
        host.Engine.MakeCurrent();
        GameStart.Configure(host.Engine, new GameOptions { Store = new MemorySettingsStore(), Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });
        Storyhouse.Game.Services.AdsManager.Init();
        new GameObject("AdsManager").AddComponent<Storyhouse.Game.Services.AdsManager>();
        if (withWindows)
            EngineObject.Instantiate(Resources.Load<Prefab>("UI/UIRoot")!);
        host.Step();
        return host;
    }

    /// <summary>Plays the heaviest level up to the point where it waits on its last puzzle, every mode of it running.</summary>
    public static LevelConfig WaitAtTheChoice(HeadlessHost host)
    {
        var level = Heaviest(host);
        GameManager.SetConfigToLoadScene(level, isAsync: false);
        for (var i = 0; i < 6000; i++)
        {
            host.Step();
            var manager = GameManager.Instance;
            if (manager is null || UIGamePlay.Instance is null)
                continue;
            var running = Modes().Where(m => m.Enabled).ToList();
            // The last puzzle is a mode at work or a choice between pictures waiting for a pick.
            var choosing = UIBranchChoice.Instance is { OnSelect: not null } choice && choice.List_Choice.Count > 0;
            if (manager.IsEnd && (running.Count > 0 || choosing) && UIBranchChoice.Instance?.Co_ShowDialog is null)
            {
                host.Step(120); // the tip's and the bubble's own motions come to rest
                return level;
            }
            if (!manager.IsEnd && running.Count > 0)
                running[0].End("");
        }
        throw new InvalidOperationException($"level {level.Name} never reached its last puzzle");
    }

    public static int Frames(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5000;
        IdleFrames(frames);
        return 0;
    }

    /// <summary>The heaviest level's idle frames timed one by one, reported; returns its name and the bytes allocated per frame.</summary>
    public static (string Level, double BytesPerFrame) IdleFrames(int frames)
    {
        using var host = Start();
        var level = WaitAtTheChoice(host);
        var times = new double[frames];
        long allocated = 0;
        for (var i = 0; i < 200; i++)
            host.Engine.RunFrame(Frame);
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Engine.RunFrame(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        double At(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level.Name}: {frames} idle frames, p50 {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms, max {times[^1]:0.000} ms, {allocated / (double)frames:0.#} bytes allocated per frame"));
        return (level.Name, allocated / (double)frames);
    }

    private static IEnumerable<GModeBase> Modes() =>
        EngineContext.Current.Scenes.AllObjects(includeInactive: true).SelectMany(g => g.GetComponents<GModeBase>());

    // The level whose scene has the most objects: the heaviest frame built so far.
    private static LevelConfig Heaviest(HeadlessHost host)
    {
        var resources = host.Engine.Resources;
        return LevelSetting.Instance.Levels
            .OrderByDescending(l => resources.Load<SceneAsset>("Scenes/" + l.SceneName)?.Roots.Sum(r => r.CountObjects()) ?? 0)
            .First();
    }
}

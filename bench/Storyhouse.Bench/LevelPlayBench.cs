using System.Diagnostics;
using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Tools;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Bench;

/// <summary>
/// "--level-play [level ...]": every catalogue level (or the ones named) as a player meets it, headless at
/// 60 Hz. For each level: its load as the game does it (the start-up scene run until its launch screen is up
/// and its preloads hold the heroine, the HUD, the dialogue box and the recurring cast, then the level
/// loaded over the launch screen: its file parsed, its own pictures and figures rasterised, its objects
/// built, the HUD opened), and the same load in an engine that holds nothing yet; each the median and the
/// best of seven fresh engines. Then each branch of its solution script played through, every frame timed
/// from the HUD's first frame until the HUD closes (the result screen is the next screen's cost, not the
/// level's); printed as p50, p99 and max per branch and for the level.
/// </summary>
public static class LevelPlayBench
{
    private const int Runs = 7;

    public static int Run(string[] args)
    {
        var wanted = args.Skip(1).ToHashSet(StringComparer.Ordinal);
        List<LevelConfig> levels;
        using (var probe = LevelBench.Start(withWindows: false))
        {
            probe.Engine.MakeCurrent();
            levels = LevelSetting.Instance.Levels.Where(l => wanted.Count == 0 || wanted.Contains(l.Name)).ToList();
        }
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("no catalogue level has that name");
            return 1;
        }
        // A first pass compiles the code every level runs, so the figures below are the levels' own.
        foreach (var config in levels)
            _ = Load(config.Name, asTheGame: true);
        double worstLoad = 0, worstFrame = 0;
        foreach (var config in levels)
        {
            var name = config.Name;
            var game = Loads(name, asTheGame: true);
            var bare = Loads(name, asTheGame: false);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name}: load {game.Median:0.0} ms (best {game.Best:0.0}); with nothing held yet {bare.Median:0.0} ms (best {bare.Best:0.0})"));
            var all = new List<double>();
            var branches = new List<string>();
            using (var probe = LevelBench.Start(withWindows: false))
            {
                probe.Engine.MakeCurrent();
                branches.AddRange(SolutionScripts.Load(probe.Engine, Level(name).SceneName).branches.Select(b => b.name));
            }
            _ = PlayBranch(name, branches[0]);
            foreach (var branch in branches)
            {
                var times = PlayBranch(name, branch);
                all.AddRange(times);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {name} / {branch}: {times.Count} frames, p50 {At(times, 0.5):0.000} ms, p99 {At(times, 0.99):0.000} ms, max {At(times, 1):0.000} ms"));
            }
            worstLoad = Math.Max(worstLoad, game.Median);
            worstFrame = Math.Max(worstFrame, At(all, 0.99));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {name}: load {game.Median:0.0} ms; frames p50 {At(all, 0.5):0.000} ms, p99 {At(all, 0.99):0.000} ms, max {At(all, 1):0.000} ms"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst load of a level (median): {worstLoad:0.0} ms; worst p99 of a level: {worstFrame:0.000} ms"));
        return 0;
    }

    private static LevelConfig Level(string name) => LevelSetting.Instance.Levels.First(l => l.Name == name);

    // Loads of the level in fresh engines: the median and the best (the machine's other work only ever adds time).
    private static (double Median, double Best) Loads(string name, bool asTheGame)
    {
        var times = Enumerable.Range(0, Runs).Select(_ => Load(name, asTheGame)).Order().ToList();
        return (times[times.Count / 2], times[0]);
    }

    // One load of the level, timed as the loading window (or the launch screen) hands over to it.
    private static double Load(string name, bool asTheGame)
    {
        using var host = asTheGame ? StartedGame() : LevelBench.Start(withWindows: true);
        host.Engine.MakeCurrent();
        var level = Level(name);
        // The engines of the loads before leave garbage a player's load never meets: collect it first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var start = Stopwatch.GetTimestamp();
        GameManager.SetConfigToLoadScene(level, isAsync: false);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // The game started as the executable starts it, stepped until the launch screen is up and the start-up
    // scene's preloads are done (well inside the launch screen's 3.2 s).
    private static HeadlessHost StartedGame()
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = ContentLocator.Find(), FixedDelta = LevelBench.Frame, DataFolder = Path.GetTempPath() });
        host.FailOnUnexpectedErrors = false;
        host.Engine.MakeCurrent();
        GameStart.Configure(host.Engine, new GameOptions { Store = new MemorySettingsStore(), Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });
        GameStart.Begin(host.Engine);
        bool Ready()
        {
            var objects = host.Engine.Scenes.AllObjects(includeInactive: true).ToList();
            return UIManager.Instance?.GetOpenWindow<UILaunchLoading>(EUIName.LaunchLoading) is not null
                && objects.Select(o => o.GetComponent<WardrobePreload>()).Any(p => p is { IsReady: true })
                && objects.Select(o => o.GetComponent<LevelPreload>()).Any(p => p is { IsReady: true });
        }
        for (var i = 0; i < 120 && !Ready(); i++)
            host.Step();
        if (!Ready())
            throw new InvalidOperationException("the start-up scene's preloads were not done within 2 s of the launch screen");
        return host;
    }

    private static List<double> PlayBranch(string name, string branchName)
    {
        using var host = LevelBench.Start(withWindows: true);
        host.Engine.MakeCurrent();
        var level = Level(name);
        var branch = SolutionScripts.Load(host.Engine, level.SceneName).branches.First(b => b.name == branchName);
        GameManager.SetConfigToLoadScene(level, isAsync: false);
        var player = ScriptPlayer.Start(host.Engine, new TestScript()
            .WaitUntil("the level starts", () => UIGamePlay.Instance is not null)
            .Then(SolutionScripts.ToTestScript(host.Engine, branch, waitForResult: false))
            .WaitUntil("the level is over", () => UIGamePlay.Instance is null, 30f));
        var times = new List<double>();
        var started = false;
        for (var frame = 0; frame < 60 * 120 && !player.Finished; frame++)
        {
            var stamp = Stopwatch.GetTimestamp();
            host.Step();
            var took = Stopwatch.GetElapsedTime(stamp).TotalMilliseconds;
            var playing = UIGamePlay.Instance is not null;
            if (started && playing)
                times.Add(took);
            started |= playing;
        }
        if (player.Failure is { } failure)
            throw new InvalidOperationException($"{name} / {branchName} did not play through: {failure.Message}", failure);
        return times;
    }

    private static double At(List<double> times, double q)
    {
        if (times.Count == 0)
            return 0;
        var sorted = times.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}

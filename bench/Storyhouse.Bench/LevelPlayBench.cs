using System.Diagnostics;
using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Tools;
using Storyhouse.Testing;

namespace Storyhouse.Bench;

/// <summary>
/// "--level-play [level ...]": every catalogue level (or the ones named) as a player meets it, headless at
/// 60 Hz. For each level: the cold load of its scene in a fresh engine (its file parsed, its pictures and
/// figures rasterised, its objects built, the HUD opened), then each branch of its solution script played
/// through, every frame timed from the HUD's first frame until the HUD closes (the result screen is the
/// next screen's cost, not the level's); printed as p50, p99 and max per branch and for the level.
/// </summary>
public static class LevelPlayBench
{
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
        var worst = 0.0;
        foreach (var config in levels)
        {
            var name = config.Name;
            var load = ColdLoad(name);
            var all = new List<double>();
            var branches = new List<string>();
            using (var probe = LevelBench.Start(withWindows: false))
            {
                probe.Engine.MakeCurrent();
                branches.AddRange(SolutionScripts.Load(probe.Engine, Level(name).SceneName).branches.Select(b => b.name));
            }
            foreach (var branch in branches)
            {
                var times = PlayBranch(name, branch);
                all.AddRange(times);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {name} / {branch}: {times.Count} frames, p50 {At(times, 0.5):0.000} ms, p99 {At(times, 0.99):0.000} ms, max {At(times, 1):0.000} ms"));
            }
            worst = Math.Max(worst, At(all, 0.99));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {name}: cold load {load:0.0} ms; frames p50 {At(all, 0.5):0.000} ms, p99 {At(all, 0.99):0.000} ms, max {At(all, 1):0.000} ms"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst p99 of a level: {worst:0.000} ms"));
        return 0;
    }

    private static LevelConfig Level(string name) => LevelSetting.Instance.Levels.First(l => l.Name == name);

    // The level's first load in a fresh engine, as the loading window hands over to it.
    private static double ColdLoad(string name)
    {
        using var host = LevelBench.Start(withWindows: true);
        host.Engine.MakeCurrent();
        var level = Level(name);
        var start = Stopwatch.GetTimestamp();
        GameManager.SetConfigToLoadScene(level, isAsync: false);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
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

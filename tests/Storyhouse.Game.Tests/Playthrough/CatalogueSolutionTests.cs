using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Storage;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Tools;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Playthrough;

/// <summary>
/// Every level of the catalogue, played from its scene by each branch of its solution script, ends as the
/// branch says; a level's losing branches between them reach every way it can be lost; and with the hint
/// bought, the hint points at what the finger must touch at each move of the win.
/// </summary>
public sealed class CatalogueSolutionTests
{
    // How far (canvas pixels, of 1080 across) a hint picture may be from the point the finger presses.
    private const float HintReach = 200f;

    private static IEnumerable<LevelConfig> Levels() =>
        LevelSetting.Instance.Chapters.SelectMany(c => c.BonusLevel is null ? c.Levels : [.. c.Levels, c.BonusLevel]);

    /// <summary>Each (level, branch) of the shipped content.</summary>
    public static TheoryData<string, string> Branches()
    {
        var data = new TheoryData<string, string>();
        using var host = new HeadlessHost(ContentLocator.Find());
        host.Engine.MakeCurrent();
        _ = GameAssembly.Assembly;
        foreach (var level in Levels())
        {
            var script = host.Engine.Resources.Load<SolutionScript>(SolutionScript.PathFor(level.SceneName));
            foreach (var branch in script?.branches ?? [])
                data.Add(level.Name, branch.name);
        }
        return data;
    }

    /// <summary>Each level of the shipped content.</summary>
    public static TheoryData<string> LevelNames()
    {
        using var host = new HeadlessHost(ContentLocator.Find());
        host.Engine.MakeCurrent();
        _ = GameAssembly.Assembly;
        return [.. Levels().Select(l => l.Name)];
    }

    [Theory]
    [MemberData(nameof(Branches))]
    public void Each_branch_of_each_level_s_solution_reaches_its_outcome(string levelName, string branchName) =>
        _ = Play(levelName, b => b.name == branchName);

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void The_losing_branches_of_each_level_reach_every_losing_end_it_has(string levelName)
    {
        var all = new HashSet<string>();
        var reached = new HashSet<string>();
        List<string> losing;
        using (var host = new HeadlessHost(ContentLocator.Find()))
        {
            host.Engine.MakeCurrent();
            _ = GameAssembly.Assembly;
            var level = Levels().First(l => l.Name == levelName);
            losing = [.. SolutionScripts.Load(host.Engine, level.SceneName).branches.Where(b => b.outcome == SolutionOutcome.Lose).Select(b => b.name)];
        }
        foreach (var branch in losing)
        {
            var ends = Play(levelName, b => b.name == branch);
            all.UnionWith(ends.All);
            reached.UnionWith(ends.Reached);
        }

        Assert.NotEmpty(losing);
        Assert.Equal(all.Order(), reached.Order());
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void With_the_hint_bought_each_move_of_the_win_has_the_hint_pointing_at_what_the_finger_touches(string levelName)
    {
        var misses = new List<string>();
        TestScript Look(EngineContext engine, SolutionStep step) => new TestScript().Act($"the hint at: {step}", () =>
        {
            // A script may move on past a puzzle already solved (another turn of a globe that is clear): only
            // the moves made while a puzzle is there to solve count.
            var puzzle = step.step == SolutionStepKind.Choose
                || engine.Scenes.AllObjects(includeInactive: false).Any(g => g.GetComponents<Storyhouse.Game.Modes.GModeBase>().Any(m => m.Enabled));
            if (!puzzle)
                return;
            var targets = step.step switch
            {
                SolutionStepKind.Choose => [SolutionScripts.ChoiceButton(step.choice)!.GameObject],
                SolutionStepKind.Drag => [Target(engine, step.path), Target(engine, step.to)],
                _ => new[] { Target(engine, step.path) },
            };
            var at = targets.Select(ScreenPoint).ToList();
            var root = GameManager.Instance!.HintRoot!;
            var hints = root.GetComponentsInChildren<SpriteRenderer>().Select(r => r.GameObject)
                .Concat(root.GetComponentsInChildren<Image>().Select(i => i.GameObject))
                .Where(g => g.ActiveInHierarchy)
                .ToList();
            float Nearest(IEnumerable<Vector2> points) =>
                hints.Count == 0 ? float.PositiveInfinity : hints.Min(h => points.Min(p => Vector2.Distance(ScreenPoint(h), p)));
            var nearest = Nearest(at);
            if (nearest > HintReach)
                misses.Add($"{step}: the nearest of {hints.Count} hint pictures is {nearest:0} px away");
            // A pick among several: the hint is nearer the right one than any other on offer.
            var others = step.step switch
            {
                SolutionStepKind.Choose => UIBranchChoice.Instance!.List_Choice.Where((_, i) => i != step.choice).Select(b => b.GameObject),
                SolutionStepKind.Tap => engine.Scenes.AllObjects(includeInactive: false)
                    .Where(g => g != targets[0] && g.GetComponents<Storyhouse.Game.Modes.GModeBase>().Any(m => m.Enabled)),
                _ => [],
            };
            foreach (var other in others)
            {
                if (Nearest([ScreenPoint(other)]) <= nearest)
                    misses.Add($"{step}: the hint is as near '{other.Transform.GetPath()}' as the right pick");
            }
        });

        _ = Play(levelName, b => b.outcome == SolutionOutcome.Win, hinted: true, look: Look);

        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    private static GameObject Target(EngineContext engine, string path) =>
        SolutionTargets.Find(engine, path, includeInactive: false) ?? throw new InvalidOperationException($"no active object at '{path}'");

    private static Vector2 ScreenPoint(GameObject target)
    {
        if (target.GetComponent<RectTransform>() is { } rect)
            return RectTransformUtility.ScreenPointOf(rect);
        var p = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    // Plays a branch from the level's own load to its result screen (with the hint bought, and steps of
    // its own before each move, when asked); returns the stages' losing ends ("stage/node") and those the
    // run went through.
    private static (List<string> All, List<string> Reached) Play(string levelName, Func<SolutionBranch, bool> which, bool hinted = false,
        Func<EngineContext, SolutionStep, TestScript>? look = null)
    {
        using var game = new GameTestHost(options: new HostOptions { FixedDelta = 1f / 30f },
            game: new GameOptions { Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });
        var engine = game.Host.Engine;
        engine.MakeCurrent();
        Prefs.SetInt(UILaunchLoading.FirstPlayKey, 1); // a returning player: the launch goes to the house
        game.Start();
        game.Host.Step();
        var level = Levels().First(l => l.Name == levelName);
        var branch = SolutionScripts.Load(engine, level.SceneName).branches.First(which);

        GameManager.SetConfigToLoadScene(level, isAsync: false);
        var script = new TestScript().WaitUntil("the level starts", () => UIGamePlay.Instance is not null);
        if (hinted)
            script.Act("the hint is bought", () => UIGamePlay.Instance!.GrantHint());
        game.Host.Play(script.Then(SolutionScripts.ToTestScript(engine, branch, beforeEachMove: look is null ? null : step => look(engine, step))));

        // An end node keeps its status until its stage is played again, which this run does not do.
        var ends = GameManager.Instance!.Trees
            .SelectMany(t => t.graph!.nodes.OfType<Storyhouse.Game.Story.GameOver>().Where(n => !n.win).Select(n => (Stage: t.GameObject.Name, Node: n)))
            .ToList();
        return ([.. ends.Select(e => $"{e.Stage}/{e.Node.id}")],
            [.. ends.Where(e => e.Node.Status != Storyhouse.Engine.Story.Status.Resting).Select(e => $"{e.Stage}/{e.Node.id}")]);
    }
}

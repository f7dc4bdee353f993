using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Tools;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Playthrough;

/// <summary>
/// Every level of the catalogue, played from its scene by each branch of its solution script, ends as the
/// branch says; and the losing branches of a level between them reach every way it can be lost.
/// </summary>
public sealed class CatalogueSolutionTests
{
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
        _ = Play(levelName, branchName);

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
            var ends = Play(levelName, branch);
            all.UnionWith(ends.All);
            reached.UnionWith(ends.Reached);
        }

        Assert.NotEmpty(losing);
        Assert.Equal(all.Order(), reached.Order());
    }

    // Plays one branch from the level's own load to its result screen; returns the stages' losing ends
    // ("stage/node") and those the run went through.
    private static (List<string> All, List<string> Reached) Play(string levelName, string branchName)
    {
        using var game = new GameTestHost(options: new HostOptions { FixedDelta = 1f / 30f },
            game: new GameOptions { Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });
        game.Host.Engine.MakeCurrent();
        Prefs.SetInt(UILaunchLoading.FirstPlayKey, 1); // a returning player: the launch goes to the house
        game.Start();
        game.Host.Step();
        var level = Levels().First(l => l.Name == levelName);
        var branch = SolutionScripts.Load(game.Host.Engine, level.SceneName).branches.First(b => b.name == branchName);

        GameManager.SetConfigToLoadScene(level, isAsync: false);
        game.Host.Play(new TestScript()
            .WaitUntil("the level starts", () => UIGamePlay.Instance is not null)
            .Then(SolutionScripts.ToTestScript(game.Host.Engine, branch)));

        // An end node keeps its status until its stage is played again, which this run does not do.
        var ends = GameManager.Instance!.Trees
            .SelectMany(t => t.graph!.nodes.OfType<Storyhouse.Game.Story.GameOver>().Where(n => !n.win).Select(n => (Stage: t.GameObject.Name, Node: n)))
            .ToList();
        return ([.. ends.Select(e => $"{e.Stage}/{e.Node.id}")],
            [.. ends.Where(e => e.Node.Status != Storyhouse.Engine.Story.Status.Resting).Select(e => $"{e.Stage}/{e.Node.id}")]);
    }
}

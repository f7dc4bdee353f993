using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Tools;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Playthrough;

/// <summary>Every level of the catalogue, played from its scene by each branch of its solution script, ends as the branch says.</summary>
public sealed class CatalogueSolutionTests
{
    /// <summary>Each (level, branch) of the shipped content.</summary>
    public static TheoryData<string, string> Branches()
    {
        var data = new TheoryData<string, string>();
        using var host = new HeadlessHost(ContentLocator.Find());
        host.Engine.MakeCurrent();
        _ = GameAssembly.Assembly;
        var levels = LevelSetting.Instance.Chapters.SelectMany(c => c.BonusLevel is null ? c.Levels : [.. c.Levels, c.BonusLevel]);
        foreach (var level in levels)
        {
            var script = host.Engine.Resources.Load<SolutionScript>(SolutionScript.PathFor(level.SceneName));
            foreach (var branch in script?.branches ?? [])
                data.Add(level.Name, branch.name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Branches))]
    public void Each_branch_of_each_level_s_solution_reaches_its_outcome(string levelName, string branchName)
    {
        using var game = new GameTestHost(options: new HostOptions { FixedDelta = 1f / 30f },
            game: new GameOptions { Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });
        game.Host.Engine.MakeCurrent();
        Prefs.SetInt(UILaunchLoading.FirstPlayKey, 1); // a returning player: the launch goes to the house
        game.Start();
        game.Host.Step();
        var level = LevelSetting.Instance.Chapters.SelectMany(c => c.BonusLevel is null ? c.Levels : [.. c.Levels, c.BonusLevel]).First(l => l.Name == levelName);
        var branch = SolutionScripts.Load(game.Host.Engine, level.SceneName).branches.First(b => b.name == branchName);

        GameManager.SetConfigToLoadScene(level, isAsync: false);
        game.Host.Play(new TestScript()
            .WaitUntil("the level starts", () => UIGamePlay.Instance is not null)
            .Then(SolutionScripts.ToTestScript(game.Host.Engine, branch)));
    }
}

using System.Text.RegularExpressions;
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Core;
using Storyhouse.Game.Tools;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Tools;

/// <summary>
/// The examples of docs/solution-scripts.md are a level of their own: each fenced block starting with a
/// "file:" comment is written into a content folder, which must pass the whole content check, and the
/// level's script must play it to each of its outcomes.
/// </summary>
public sealed partial class SolutionScriptDocTests
{
    [GeneratedRegex(@"```\w*\n//\s*file:\s*(?<file>[^\n]+?)\s*\n(?<body>.*?)```", RegexOptions.Singleline)]
    private static partial Regex ExampleBlock();

    [Fact]
    public void The_documented_level_and_its_script_validate_and_play_to_both_outcomes()
    {
        _ = GameAssembly.Assembly;
        var doc = Path.Combine(ContentLocator.FindRepositoryRoot()!, "docs", "solution-scripts.md");
        var examples = ExampleBlock().Matches(File.ReadAllText(doc)).ToList();
        Assert.Equal(5, examples.Count);

        using var content = new TestContent(1f / 30f);
        foreach (var example in examples)
            content.Write(example.Groups["file"].Value, example.Groups["body"].Value);
        var faults = LevelContentValidator.Validate(content.Root);
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));

        var engine = content.Host.Engine;
        engine.MakeCurrent();
        GameStart.Configure(engine, new GameOptions { Language = Storyhouse.Platform.SystemLanguage.English });
        foreach (var branch in SolutionScripts.Load(engine, "L900_Lamp").branches)
        {
            var outcomes = new List<bool>();
            GameManager.SetConfigToLoadScene(LevelSetting.Instance.GetLevelByIndex(0), isAsync: false);
            content.Host.Step();
            GameManager.Instance!.OnGameOver += outcomes.Add;
            GameManager.Instance.GameStart();
            // The folder has no window manager, so no result screen: the controller's report is the outcome.
            content.Host.Play(SolutionScripts.ToTestScript(engine, branch, waitForResult: false));
            Assert.Equal([branch.outcome == SolutionOutcome.Win], outcomes);
        }
    }
}

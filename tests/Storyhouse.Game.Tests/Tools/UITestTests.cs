/*
 * Drives the UITest panel as a finger would: a test builds a ServiceRig, opens the panel through
 * OpenPanel, taps buttons by their path in the scene and reads the labels or game state that
 * changed. The rig must exist before UIManager.Instance or LevelSetting.Instance is used. Its data
 * goes to a temporary folder made anew for each test.
 */
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Tests.Services;
using Storyhouse.Game.Tools;
using Storyhouse.Game.UI;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Tools;

/// <summary>The developer's test panel: jumping to a level by its number, coins, the test group and the event list.</summary>
public sealed class UITestTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static UITest OpenPanel(ServiceRig rig)
    {
        var panel = UIManager.Instance!.OpenWindow<UITest>(EUIName.Test)!;
        // Lets the window open before the caller taps on it.
        rig.Host.StepSeconds(0.4f);
        return panel;
    }

    /// <summary>
    /// An index of -1 stands for the last level. Zero, negative numbers and text that is no number
    /// go to the first, while 99999999999999999999, too big even for a 64-bit integer, goes to the
    /// last just as 999 does.
    /// </summary>
    [Theory]
    [InlineData("2", 1)]
    [InlineData("0", 0)]
    [InlineData("-3", 0)]
    [InlineData("abc", 0)]
    [InlineData("99999999999999999999", -1)]
    [InlineData("999", -1)]
    public void A_typed_level_number_counts_from_one_and_is_held_to_the_catalogue(string typed, int index)
    {
        using var rig = new ServiceRig(_data.Path).StayInStartScene();
        var levels = LevelSetting.Instance.Levels;
        // Math.Min keeps the expectation within a short catalogue: with a single level, "2" would
        // expect index 0.
        var expected = levels[index < 0 ? levels.Count - 1 : Math.Min(index, levels.Count - 1)];
        var panel = OpenPanel(rig);
        panel.Input_GM_Level!.Text = typed;
        rig.Host.TapOn("UIRoot/Root/Test/Frame/Btn_Go");
        // Loading takes a number of steps, so the test waits for the play window, at most 400
        // steps, before it reads the level.
        Assert.True(rig.Host.RunUntil(() => UIGamePlay.Instance is not null, 400), "the level never started");
        rig.Host.Step(2);
        Assert.Same(expected, GameManager.CurrentLevel);
        Assert.Equal(Common.LevelStartType.MainStart, UIGamePlay.lastStartType);
    }

    [Fact]
    public void The_money_button_adds_coins_the_group_switch_cycles_and_the_latest_events_are_listed()
    {
        using var rig = new ServiceRig(_data.Path).StayInStartScene();
        rig.WaitForAttribution();
        var panel = OpenPanel(rig);
        Assert.Equal("1200-Mode_Default", panel.Label_GM_ABTest!.Value);
        Assert.Equal("HintNoVideo: False", panel.Label_GM_HintNoVideo!.Value);

        rig.Host.TapOn("UIRoot/Root/Test/Frame/Btn_Money");
        rig.Host.TapOn("UIRoot/Root/Test/Frame/Btn_Money");
        // The exact sum holds only because the new data folder starts with no coins.
        Assert.Equal(2 * UITest.MoneyAmount, GameData.GetCoin());

        // The switch goes round two groups, so a second tap returns to the first.
        rig.Host.TapOn("UIRoot/Root/Test/Frame/Btn_ABTest");
        Assert.Equal("1201-Mode_OldUser", panel.Label_GM_ABTest.Value);
        rig.Host.TapOn("UIRoot/Root/Test/Frame/Btn_ABTest");
        Assert.Equal("1200-Mode_Default", panel.Label_GM_ABTest.Value);
        rig.Host.TapOn("UIRoot/Root/Test/Frame/Btn_HintNoVideo");
        Assert.True(GameSetting.GM_HintNoVideo);
        Assert.Equal("HintNoVideo: True", panel.Label_GM_HintNoVideo.Value);

        GameData.SetLevelIndex(5);
        // The event list shows the new entry only after a step.
        rig.Host.Step();
        Assert.Contains("adjust  level_achieved_5", panel.Label_Events!.Value, StringComparison.Ordinal);

        rig.Host.TapOn("UIRoot/Root/Test/Frame/Btn_Close");
        rig.Host.StepSeconds(0.5f);
        Assert.NotNull(UIManager.Instance!.GetOpenWindow<UIWindowBase>(EUIName.MainMenu));
    }
}

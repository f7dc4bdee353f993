/*
 * Checks how the loading window picks a level, how long it covers the screen, and where the player
 * ends up. Each test builds its own FlowRig and moves time forward by hand, so a load happens only
 * while the test steps frames. The level choice is tested as a plain call on saved numbers. The
 * other tests go through the window manager and then look at the active scene, the current level
 * and the open windows.
 */
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.Tests.Flow;

public sealed class UIPreloadingTests
{
    [Theory]
    [InlineData(5, 0, 5, 5)]     // the furthest unlocked level, noted as the last played
    [InlineData(40, 12, 12, 12)] // every level passed: the one after the last played
    [InlineData(40, 45, 0, 0)]   // a last-played position past the list (levels removed) starts again at 0
    [InlineData(50, 7, 7, 7)]    // a cursor beyond the list stays as it is; the choice falls to the last played
    public void The_next_level_is_the_furthest_one_or_after_every_level_the_one_after_the_last_played(int index, int lastPlay, int chosen, int lastPlayAfter)
    {
        using var rig = new FlowRig(levels: 40);
        Prefs.SetInt(GameData.KeyLevelIndex, index);
        Prefs.SetInt(GameData.KeyLevelLastPlay, lastPlay);

        // The call comes before the two reads below because it may rewrite the last-played number:
        // with 40 levels, a saved 45 becomes 0.
        Assert.Same(rig.Level(chosen), UIPreloading.NextLevel());
        Assert.Equal(lastPlayAfter, GameData.GetLevelLastPlay());
        // Choosing must leave the level cursor alone, even when it lies past the list, such as 50
        // of 40.
        Assert.Equal(index, GameData.GetLevelIndex());
    }

    [Fact]
    public void The_window_covers_the_screen_from_its_first_frame_waits_half_a_second_then_loads_the_chosen_level()
    {
        using var rig = new FlowRig();
        var window = UIManager.Instance!.OpenWindow<UIPreloading>(EUIName.Preloading, w => w.OpenLevel(rig.Level(2)))!;
        rig.Host.Step();
        var backdrop = window.Transform.Find("Backdrop")!.GameObject.GetComponent<Storyhouse.Engine.UI.Image>();
        Assert.Contains(rig.Host.LastFrame.Commands, c => ReferenceEquals(c.Source, backdrop));
        Assert.Equal("Loading…", window.Label_Txt!.Value);
        // At 0.3 s nothing may have loaded; the further 0.2 s completes the half second.
        rig.Host.StepSeconds(0.3f);
        Assert.Null(GameManager.Instance);
        rig.Host.StepSeconds(0.2f);
        Assert.Same(rig.Level(2), GameManager.CurrentLevel);
        Assert.NotNull(GameManager.Instance);
        // The window is checked one frame after the level has loaded.
        rig.Host.Step();
        Assert.Null(UIManager.Instance.GetOpenWindow<UIPreloading>(EUIName.Preloading));
    }

    [Fact]
    public void A_level_whose_scene_is_missing_is_logged_and_the_house_opens_without_the_window_hanging_over_it()
    {
        using var rig = new FlowRig();
        var broken = new LevelConfig { Name = "Gone", Index = 1, ForceSceneName = "NoSuchScene" };
        UIManager.Instance!.OpenWindow<UIPreloading>(EUIName.Preloading, w => w.OpenLevel(broken));
        // The error is announced before the steps that cause it.
        rig.Host.ExpectError("there is no scene named 'NoSuchScene'; back to the house");
        rig.Host.StepSeconds(0.6f);
        rig.Host.Step();

        Assert.Equal(GameManager.HouseSceneName, rig.Host.Engine.Scenes.ActiveScene.Name);
        Assert.Null(UIManager.Instance.GetOpenWindow<UIPreloading>(EUIName.Preloading));
    }

    [Fact]
    public void The_house_action_loads_the_house()
    {
        using var rig = new FlowRig();
        UIManager.Instance!.ReturnMainMenu(null);
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(GameManager.HouseSceneName, rig.Host.Engine.Scenes.ActiveScene.Name);
    }
}

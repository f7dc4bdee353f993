/*
 * Drives the result screen inside a HouseRig. Won makes a level record current, opens the GameOver
 * window and waits until its follow-up is done. A test then compares the open windows, or taps
 * Continue and waits for the house scene, whose open mode, next level and unlocked area are read
 * as static members of RoomSceneManager.
 */
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.House;
using Storyhouse.Game.Tests.House;
using Storyhouse.Game.UI;
using Storyhouse.Testing;
using static Storyhouse.Game.House.RoomSceneManager;

namespace Storyhouse.Game.Tests.Flow;

/// <summary>What the result screen does after a first win: the house after the level that opens it, or the level's house window.</summary>
public sealed class GameOverFollowUpTests
{
    /// <summary>A won level at <paramref name="index"/> (a record of the test's own), with its result screen open.</summary>
    private static UIGameOver Won(HouseRig rig, int index, ELevelPopWin pop, bool firstWin = true, string? area = null)
    {
        rig.Host.Engine.MakeCurrent();
        var level = new LevelConfig { Name = "Won", Index = index, Money = 10, PopWinType = pop,
            UnlockAreaConfig = area is null ? null : RoomSetting.Instance.GetArea(area) };
        // Set before the window opens, because Open receives only the result and the first-win
        // flag, not the level.
        GameManager.CurrentLevel = level;
        var over = rig.Windows.OpenWindow<UIGameOver>(EUIName.GameOver, w => w.Open(true, firstWin))!;
        // Without this wait, a check that no further window opened could pass simply by coming too
        // early.
        Assert.True(rig.Host.RunUntil(() => over.FollowUpDone, 240));
        return over;
    }

    [Fact]
    public void After_the_level_that_opens_the_house_Continue_goes_home_to_the_house_screen_whatever_the_levels_window()
    {
        using var rig = new HouseRig(levelIndex: 5);
        rig.SkipFirstShow();
        var over = Won(rig, RoomSceneManager.LevelOpenRoom, ELevelPopWin.RoomMoney, area: "Area_Living");
        Assert.Equal(["GameOver"], rig.Open);
        rig.Host.TapOn("UIRoot/Root/GameOver/Root_Win/Btn_Continue");
        // Both conditions are needed: the house scene has to exist, and Room has to be the only
        // window left, with the result screen gone.
        Assert.True(rig.Host.RunUntil(() => RoomSceneManager.Instance is not null && rig.Open.SequenceEqual(["Room"]), 240));
        // The record asks for RoomMoney, which opens the house in Money mode after other levels.
        // Normal shows that the level which opens the house takes precedence over its own pop
        // type.
        Assert.Equal(EOpenMode.Normal, CurrentOpenMode);
        Assert.Same(LevelSetting.Instance.GetLevelByIndex(RoomSceneManager.LevelOpenRoom + 1), NextLevelConfig);
        Assert.Equal("Area_Living", UnlockAreaKey);
        Assert.True(UIRoom.Instance!.Btn_NextLevel!.GameObject.ActiveSelf);
        _ = over;
    }

    [Theory]
    [InlineData(ELevelPopWin.RoomVisitor, EOpenMode.Visitor, "RoomVisitor")]
    [InlineData(ELevelPopWin.RoomMoney, EOpenMode.Money, "RoomMoney")]
    public void A_level_that_leads_home_opens_the_house_in_its_mode(ELevelPopWin pop, EOpenMode mode, string window)
    {
        using var rig = new HouseRig(levelIndex: 8);
        rig.SkipFirstShow();
        Won(rig, 7, pop);
        rig.Host.TapOn("UIRoot/Root/GameOver/Root_Win/Btn_Continue");
        // Asks only that the window is among the open ones, since others may be open beside it.
        Assert.True(rig.Host.RunUntil(() => RoomSceneManager.Instance is not null && rig.Open.Contains(window), 240));
        Assert.Equal(mode, CurrentOpenMode);
    }

    [Theory]
    [InlineData(ELevelPopWin.RoomRandom, "RoomRandom")]
    [InlineData(ELevelPopWin.RoomUpgrade, "RoomUpgrade")]
    public void A_level_with_a_pop_up_opens_it_over_the_result_screen(ELevelPopWin pop, string window)
    {
        using var rig = new HouseRig(levelIndex: 8);
        Won(rig, 7, pop);
        // No tap comes before this: the pop-up opens as part of the follow-up that Won waits for.
        Assert.Equal(["GameOver", window], rig.Open);
    }

    [Fact]
    public void Nothing_follows_when_there_is_nothing_left_to_win_or_the_win_was_a_replay()
    {
        using (var full = new HouseRig(levelIndex: 7))
        {
            // With these visitors already in the house none is left to win, so a level that would
            // otherwise lead home sets no GoNextEvent.
            foreach (var key in new[] { "Visitor11", "Visitor12", "Visitor13", "Visitor14" })
                RoomDataManager.Instance.AddVisitor(key);
            var over = Won(full, 6, ELevelPopWin.RoomVisitor);
            Assert.Null(over.GoNextEvent);
        }
        using (var replay = new HouseRig(levelIndex: 8))
        {
            // On a first win RoomRandom opens its pop-up, so the replay flag is what keeps the
            // result screen alone here.
            var over = Won(replay, 4, ELevelPopWin.RoomRandom, firstWin: false);
            Assert.Null(over.GoNextEvent);
            Assert.Equal(["GameOver"], replay.Open);
        }
        using var owned = new HouseRig(levelIndex: 5);
        // Added before Won, because the follow-up looks for something to offer while the result
        // screen opens.
        RoomDataManager.Instance.AddItem("Pet_1_Cat"); // the only pet unlocked at cursor 5
        Won(owned, 5, ELevelPopWin.RoomRandom);
        Assert.Equal(["GameOver"], owned.Open);
    }
}

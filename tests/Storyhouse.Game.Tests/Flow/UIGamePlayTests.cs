/*
 * Covers the window shown during play and what the end of a level writes to storage. A test sets
 * up a FlowRig, calls Play with a position counted from zero, then ends its modes one by one, taps
 * the buttons or touches the screen. Two stored numbers matter throughout: the level index, a
 * cursor that marks how far the player has come, and the last play, the level to open next.
 * UIGamePlay.Instance is null once the level has ended, so tests that start another level wait for
 * it to return together with the expected start type.
 */
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.UI;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Flow;

public sealed class UIGamePlayTests
{
    private static UIGameOver? Result => UIManager.Instance?.GetOpenWindow<UIGameOver>(EUIName.GameOver);

    private static bool Shown(Storyhouse.Engine.UI.Button? button) => button is { GameObject.ActiveInHierarchy: true };

    [Fact]
    public void The_HUD_titles_the_level_marks_its_stages_and_only_the_last_won_stage_ends_it()
    {
        using var rig = new FlowRig { Stages = 2 };
        rig.Play(1);
        var hud = UIGamePlay.Instance!;
        // The title counts from one, so position 1 reads "Level 2".
        Assert.Equal("Level 2", hud.Label_Level!.Value);
        Assert.Equal(2, hud.LevelPoints.Count);
        // The first child of a point is its lit mark; a stage's mark lights up when the stage is
        // reached, not when it is won.
        Assert.Equal([true, false], hud.LevelPoints.Select(p => p.Transform.GetChild(0).GameObject.ActiveSelf));
        Assert.Equal(Common.LevelStartType.MainStart, UIGamePlay.lastStartType);
        Assert.Equal(Common.LevelStartType.None, UIGamePlay.GameLevelStartType);
        Assert.Equal("Rub the picture to wipe away what's on top.", hud.Label_Tips!.Value);
        Assert.Same(hud.m_Atlas!.GetSprite("tips_icon_4"), hud.Im_Tips!.Sprite);
        // Without this check the comparison above would also pass if both sprites were null.
        Assert.NotNull(hud.Im_Tips.Sprite);

        rig.Mode(0).End("");
        rig.Host.Step();
        // Winning the first of two stages keeps the same window open and stores nothing yet.
        Assert.Same(hud, UIGamePlay.Instance);
        Assert.True(hud.LevelPoints[1].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(0, GameData.GetLevelIndex());
        Assert.Null(Result);

        rig.Mode(1).End("");
        rig.Host.Step();
        Assert.Null(UIGamePlay.Instance);
        Assert.True(Result is { b_IsWin: true, Is_UpdateLevelIndex: true });
        // The cursor stood at 0 and position 1 was won, so it jumps to 2, one past the level
        // played.
        Assert.Equal(2, GameData.GetLevelIndex());
        Assert.Equal(2, GameData.GetLevelLastPlay());
    }

    [Theory]
    [InlineData(3, 1, false, 3, 2)]   // replaying an earlier level: the cursor stays, the next one is remembered
    [InlineData(1, 1, true, 2, 2)]    // the first win of the furthest level
    public void A_win_moves_the_cursor_only_forward(int stored, int played, bool first, int index, int lastPlay)
    {
        using var rig = new FlowRig(levels: 5);
        Prefs.SetInt(GameData.KeyLevelIndex, stored);
        rig.Play(played);
        rig.Mode(0).End("");
        rig.Host.Step();

        Assert.Equal(first, Result!.Is_UpdateLevelIndex);
        Assert.Equal(index, GameData.GetLevelIndex());
        Assert.Equal(lastPlay, GameData.GetLevelLastPlay());
    }

    [Theory]
    [InlineData(Common.LevelStartType.WinContinue, 1)]
    [InlineData(Common.LevelStartType.WinReplay, 0)]
    public void Winning_the_last_level_completes_the_list_and_counts_a_full_clear_unless_it_was_a_replay(Common.LevelStartType start, int clears)
    {
        using var rig = new FlowRig(levels: 3);
        Prefs.SetInt(GameData.KeyLevelIndex, 2);
        rig.Play(2, start);
        rig.Mode(0).End("");
        rig.Host.Step();

        // With three levels the cursor goes to 3, one past the last position, while the last play
        // wraps round to 0. Both hold for a replay too; just the count of full clears depends on
        // the start type.
        Assert.Equal(3, GameData.GetLevelIndex());
        Assert.Equal(0, GameData.GetLevelLastPlay());
        Assert.Equal(clears, GameData.GetLevelClearTimes());
    }

    [Fact]
    public void A_loss_ends_the_level_on_the_lose_layout_without_bookkeeping()
    {
        using var rig = new FlowRig { Stages = 2 };
        rig.Play(0);
        rig.Mode(0).End("");
        rig.Host.Step();
        rig.Mode(1).End("lose");
        rig.Host.Step();

        Assert.True(Result is { b_IsWin: false });
        Assert.Equal(0, GameData.GetLevelIndex());
        // The level stops on its second stage, and the win of the first one hasn't moved the
        // cursor.
        Assert.Equal(1, GameManager.Instance!.NowIndex);
    }

    [Fact]
    public void A_mode_shows_the_tip_and_buttons_a_touch_sends_the_tip_away_a_second_later_and_the_last_puzzle_takes_hint_and_skip()
    {
        using var rig = new FlowRig();
        rig.Play(0);
        var hud = UIGamePlay.Instance!;
        // The label's parent is the whole tip, so its state is the one that tells whether the tip
        // is on screen.
        var tip = hud.Label_Tips!.Transform.Parent!.GameObject;
        Assert.True(tip.ActiveSelf);
        Assert.True(Shown(hud.Btn_Replay) && Shown(hud.Btn_Hint) && Shown(hud.Btn_Skip));

        rig.Host.PointerDown(new System.Numerics.Vector2(100, 100));
        rig.Host.Step();
        rig.Host.PointerUp(new System.Numerics.Vector2(100, 100));
        rig.Host.StepSeconds(0.5f);
        rig.Host.PointerDown(new System.Numerics.Vector2(100, 100)); // a second touch changes nothing
        rig.Host.Step();
        rig.Host.PointerUp(new System.Numerics.Vector2(100, 100));
        // Half a second after the first touch the tip is still up. Had the second touch restarted
        // the wait, the tip would outlast the next half second as well.
        Assert.True(tip.ActiveSelf);
        rig.Host.StepSeconds(0.5f);
        Assert.False(tip.ActiveSelf);
        Assert.True(Shown(hud.Btn_Hint));

        // Once the last puzzle is solved, hint and skip have nothing left to help with, while
        // replay stays useful.
        GameManager.Instance!.LevelModeOver();
        Assert.False(Shown(hud.Btn_Hint) || Shown(hud.Btn_Skip));
        Assert.True(Shown(hud.Btn_Replay));
    }

    [Fact]
    public void A_level_entered_through_the_result_screen_s_hint_shows_its_hint_at_once_without_hint_or_skip()
    {
        using var rig = new FlowRig { WithHint = true };
        rig.Play(0, Common.LevelStartType.GameOverHintReplay);
        var hud = UIGamePlay.Instance!;
        Assert.True(hud.b_IsShowHint);
        Assert.True(GameManager.Instance!.HintRoot!.ActiveSelf);
        // The hint has already been given, so its button is gone, and skip goes with it.
        Assert.False(Shown(hud.Btn_Hint) || Shown(hud.Btn_Skip));
        Assert.True(Shown(hud.Btn_Replay));
    }

    [Fact]
    public void The_hint_video_shows_the_hint_and_the_skip_video_moves_on_to_the_next_level()
    {
        using var rig = new FlowRig(levels: 3) { WithHint = true };
        Prefs.SetInt(GameData.KeyLevelIndex, 1);
        rig.Play(0);
        var hud = UIGamePlay.Instance!;
        rig.Host.TapOn(hud.Btn_Hint!.GameObject);
        rig.Host.Step(3);
        Assert.True(GameManager.Instance!.HintRoot!.ActiveSelf);
        // Only the hint button goes when the hint is shown; skip stays and is tapped next.
        Assert.False(Shown(hud.Btn_Hint));

        rig.Host.TapOn(hud.Btn_Skip!.GameObject);
        Assert.True(rig.Host.RunUntil(() => UIGamePlay.lastStartType == Common.LevelStartType.GamePlaySkip && UIGamePlay.Instance is not null, 60));
        Assert.Same(rig.Level(1), GameManager.CurrentLevel);
        Assert.Equal(1, GameData.GetLevelIndex()); // skipping a replayed level leaves the cursor where it was
        // The skipped level was position 0, so the last play becomes 1, which is also where the
        // cursor already stood.
        Assert.Equal(1, GameData.GetLevelLastPlay());
    }

    [Fact]
    public void A_skip_video_closed_before_its_end_changes_nothing()
    {
        using var rig = new FlowRig(ads: AdNetworkMode.Normal);
        // The video must be ready before the tap, as this ad mode loads it over time.
        Assert.True(rig.Host.RunUntil(() => AdNetwork.Current!.IsRewardedAdReady(Storyhouse.Game.Services.AdsManager.RewardedId), 300));
        rig.Play(0);
        var hud = UIGamePlay.Instance!;
        rig.Host.TapOn(hud.Btn_Skip!.GameObject);
        // The close button exists once the video is on screen, so finding it tells that the video
        // has opened.
        Assert.True(rig.Host.RunUntil(() => rig.Host.Engine.Scenes.Find("AdRewardedVideo/Close") is not null, 60));
        rig.Host.TapOn("AdRewardedVideo/Close");
        rig.Host.StepSeconds(1f);

        Assert.Same(hud, UIGamePlay.Instance);
        Assert.Same(rig.Level(0), GameManager.CurrentLevel);
        // The mode must be running again, or still, so that the player can carry on with the same
        // level.
        Assert.True(rig.Mode(0).Enabled);
        Assert.Equal(0, GameData.GetLevelIndex());
    }

    [Fact]
    public void Replay_starts_the_level_again_through_the_loading_window()
    {
        using var rig = new FlowRig();
        rig.Play(1);
        rig.Host.TapOn(UIGamePlay.Instance!.Btn_Replay!.GameObject);
        Assert.NotNull(UIManager.Instance!.GetOpenWindow<UIPreloading>(EUIName.Preloading));
        // The start type tells the new run from the one that was on screen before the tap.
        Assert.True(rig.Host.RunUntil(() => UIGamePlay.lastStartType == Common.LevelStartType.GamePlayReplay && UIGamePlay.Instance is not null, 60));
        Assert.Same(rig.Level(1), GameManager.CurrentLevel);
    }

    [Fact]
    public void A_mode_that_asks_for_no_tip_leaves_the_HUD_as_it_is()
    {
        using var rig = new FlowRig { ShowTips = false };
        rig.Play(0);
        var hud = UIGamePlay.Instance!;
        // The mode's request brings up the tip and the buttons together, so without it the replay
        // button stays hidden too.
        Assert.False(hud.Label_Tips!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(hud.Btn_Replay!.GameObject.ActiveSelf);
        Assert.False(hud.b_IsShowTips);
    }
}

/*
 * Drives the result window after a won or lost level: paying out coins, the bonus and its cursor,
 * the countdown of a loss, and the buttons that lead to another level. Each test builds its own
 * FlowRig, sets the stored level index where the outcome depends on it, and calls End, which plays
 * the level and returns the open window. From there it steps time or taps buttons and reads coins,
 * stored values and the next start type. The index must be written after the rig is made and
 * before End, because the win compares it with the level played.
 */
using System.Numerics;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Flow;

public sealed class UIGameOverTests
{
    private static UIGameOver Result => UIManager.Instance!.GetOpenWindow<UIGameOver>(EUIName.GameOver)!;

    /// <summary>
    /// A button that is missing, or that sits under an inactive parent, counts as not shown.
    /// </summary>
    private static bool Shown(Storyhouse.Engine.UI.Button? button) => button is { GameObject.ActiveInHierarchy: true };

    /// <summary>Plays level <paramref name="position"/> to its end: won, or lost with the key "lose".</summary>
    private static UIGameOver End(FlowRig rig, int position, bool win)
    {
        rig.Play(position);
        rig.Mode(0).End(win ? "" : "lose");
        return Result;
    }

    [Theory]
    [InlineData(0f, 4)]
    [InlineData(30f, 4)]
    [InlineData(38f, 4)]
    [InlineData(-38.5f, 3)]
    [InlineData(45f, 3)]
    [InlineData(70f, 3)]
    [InlineData(80f, 2)]
    [InlineData(-90f, 2)]
    public void The_needle_s_angle_picks_the_bonus(float degrees, int multiply) =>
        Assert.Equal(multiply, UIGameOver.MultiplierForAngle(degrees));

    [Fact]
    public void A_win_pays_the_level_s_coins_after_its_first_frame_and_continue_goes_on_to_the_next_level()
    {
        using var rig = new FlowRig(levels: 3);
        Prefs.SetInt(GameData.KeyLevelIndex, 2); // a replay of level 1: no follow-up, just the next level
        var result = End(rig, 0, win: true);
        Assert.False(result.Is_UpdateLevelIndex);
        // The label shows the reward from the start, but the coins are credited a little later, so
        // the balance is still 0 here.
        Assert.Equal(0, GameData.GetCoin());
        Assert.Equal("10", result.Label_Coin!.Value);
        rig.Host.Step(2);
        Assert.Equal(FlowRig.Money, GameData.GetCoin());
        Assert.StartsWith("+", result.Label_MoreCoin!.Value);
        rig.Host.StepSeconds(1.1f);
        Assert.True(result.FollowUpDone);
        Assert.False(Shown(result.Btn_Shop));

        rig.Host.TapOn(result.Btn_Continue!.GameObject);
        Assert.True(rig.Host.RunUntil(() => UIGamePlay.Instance is not null && UIGamePlay.lastStartType == Common.LevelStartType.WinContinue, 60));
        // Position 2, the stored index, opens, not position 1 that comes after the replayed level.
        Assert.Same(rig.Level(2), GameManager.CurrentLevel);
    }

    [Fact]
    public void The_bonus_video_pays_the_multiplied_coins_once_and_its_button_goes()
    {
        using var rig = new FlowRig();
        var result = End(rig, 0, win: true);
        rig.Host.StepSeconds(1.2f);
        var multiply = result.m_CoinMultiply;
        Assert.InRange(multiply, 2, 4);

        rig.Host.TapOn(result.Btn_MoreCoin!.GameObject);
        rig.Host.Step(3);

        Assert.False(result.CoinCursor!.IsPlaying());
        // The bonus comes on top of the normal pay: with a factor of 3 the player ends up with
        // four times the level's money.
        Assert.Equal(FlowRig.Money * (1 + multiply), GameData.GetCoin());
        Assert.False(Shown(result.Btn_MoreCoin));
    }

    [Theory]
    [InlineData(0, Common.KeyFirstRateShow)]
    [InlineData(3, UIGameOver.RegisterNotificationKey)]
    public void A_win_at_the_first_and_the_fourth_level_sets_their_once_only_flag_a_second_later(int position, string key)
    {
        using var rig = new FlowRig(levels: 5);
        // Puts the cursor on the level about to be played, so that this is its first win.
        Prefs.SetInt(GameData.KeyLevelIndex, position);
        End(rig, position, win: true);
        // 0.9 s is just short of the delay and the further 0.2 s goes past it, which pins the flag
        // to about one second.
        rig.Host.StepSeconds(0.9f);
        Assert.Equal(0, Prefs.GetInt(key));
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(1, Prefs.GetInt(key));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loss_offers_the_hint_when_the_level_has_one_and_else_the_skip(bool withHint)
    {
        using var rig = new FlowRig { WithHint = withHint };
        var result = End(rig, 0, win: false);
        // Hint and skip exclude each other, and the light belongs to the hint button.
        Assert.Equal(withHint, Shown(result.Btn_Hint));
        Assert.Equal(!withHint, Shown(result.Btn_Skip));
        Assert.Equal(withHint, result.HintLightTrans!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_countdown_shows_ten_first_and_replays_after_ten_seconds_of_game_time_not_counting_a_stopped_clock()
    {
        using var rig = new FlowRig(frame: 0.1f);
        var result = End(rig, 0, win: false);
        Assert.Equal("10", result.Label_CountDown!.Value);

        // Stops game time. The host still runs its frames for 5 s, yet the label has to stay at
        // 10.
        result.SetTimeScale(true);
        rig.Host.StepSeconds(5f);
        Assert.Equal("10", result.Label_CountDown.Value);
        result.ButtonEvent_ResetTimeScale();
        rig.Host.StepSeconds(9.5f);
        Assert.Same(result, Result);
        // About 0.5 s is left and the label reads 1, so it rounds up; it starts at 10 for the same
        // reason.
        Assert.Equal("1", result.Label_CountDown.Value);
        // Brings the running time to 10.2 s, just past the end of the countdown.
        rig.Host.StepSeconds(0.7f);

        Assert.NotNull(UIManager.Instance!.GetOpenWindow<UIPreloading>(EUIName.Preloading));
        Assert.True(rig.Host.RunUntil(() => UIGamePlay.Instance is not null && UIGamePlay.lastStartType == Common.LevelStartType.FailAutoReplay, 60));
    }

    [Fact]
    public void The_hint_video_freezes_the_countdown_and_replays_the_level_with_its_hint()
    {
        using var rig = new FlowRig(ads: AdNetworkMode.Normal) { WithHint = true };
        // In this ad mode a rewarded video has to load first, so the level isn't ended until one
        // is ready.
        Assert.True(rig.Host.RunUntil(() => AdNetwork.Current!.IsRewardedAdReady(AdsManager.RewardedId), 300));
        var result = End(rig, 0, win: false);
        rig.Host.StepSeconds(2f);
        rig.Host.TapOn(result.Btn_Hint!.GameObject);
        // The countdown stops at the tap, so that it can't start its own replay while the video is
        // playing.
        Assert.True(result.b_PauseCountDown);
        var left = result.RemainingCountDown;
        rig.Host.StepSeconds(3f);
        Assert.Equal(left, result.RemainingCountDown);

        // The limit is far higher than elsewhere because the video has to play through before the
        // level loads.
        Assert.True(rig.Host.RunUntil(() => UIGamePlay.Instance is not null && UIGamePlay.lastStartType == Common.LevelStartType.GameOverHintReplay, 60 * 30));
        Assert.True(GameManager.Instance!.HintRoot!.ActiveSelf);
    }

    [Fact]
    public void The_skip_video_counts_the_lost_level_as_done_and_opens_the_next()
    {
        using var rig = new FlowRig(levels: 3);
        var result = End(rig, 0, win: false);
        rig.Host.TapOn(result.Btn_Skip!.GameObject);
        Assert.True(rig.Host.RunUntil(() => UIGamePlay.Instance is not null && UIGamePlay.lastStartType == Common.LevelStartType.FailSkip, 60));
        Assert.Same(rig.Level(1), GameManager.CurrentLevel);
        // A skip after a loss moves the stored index from 0 to 1, just as a win would.
        Assert.Equal(1, GameData.GetLevelIndex());
    }

    [Fact]
    public void The_light_flies_from_its_place_onto_the_hint_button()
    {
        using var rig = new FlowRig { WithHint = true };
        var result = End(rig, 0, win: false);
        var light = result.HintLightTrans!;
        // Vector3 is a value type, so this keeps the starting point while the light moves on.
        var start = light.Position;
        rig.Host.StepSeconds(2.2f);
        // The light ends as a child of the button, close to its end point and at full scale.
        Assert.Same(result.Btn_Hint!.Transform, light.Parent);
        Assert.True(Vector3.Distance(result.LightEndTrans!.Position, light.Position) < 1f, $"{light.Position} vs {result.LightEndTrans.Position}");
        Assert.NotEqual(start, light.Position);
        Assert.Equal(1f, light.LocalScale.X, 3);
    }
}

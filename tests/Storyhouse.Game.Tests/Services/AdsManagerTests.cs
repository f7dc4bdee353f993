/*
 * Exercises the rules of the ad gateway for interstitials, rewarded videos and the banner, against
 * a local network whose mode decides whether ads load and how quickly they play. A typical test
 * builds an AdsRig, waits until ads are loaded, waits out the gap if it wants an interstitial,
 * then makes a request and steps the host. Refused interstitials call back at once, while the
 * callbacks of a shown ad arrive during later steps, so the place of each step matters.
 * AdsManager, Prefs and Time are static, so a test with two rigs must mind which engine is
 * current.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Resources;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.Tests.Services;

public sealed class AdsManagerTests
{
    [Fact]
    public void With_ads_removed_or_below_the_first_interstitial_level_no_callback_runs()
    {
        using var rig = new AdsRig();
        rig.WaitUntilReady();
        rig.WaitOutTheGap();

        // Ad removal silences both entry points completely: not even the close callback runs,
        // unlike a refusal inside the gap. The counts are checked at the end, after five more
        // steps, so that a late callback would be caught too.
        Prefs.SetInt(AdsManager.KeyRemovedAds, 1);
        rig.ShowInterstitial();
        Common.ShowInterstitial();
        Prefs.SetInt(AdsManager.KeyRemovedAds, 0);
        using (var fresh = new AdsRig())
        {
            fresh.WaitUntilReady();
            fresh.WaitOutTheGap();
            // The rig starts its player at level index 3; index 0 puts the player below the first
            // level that may show interstitials.
            Prefs.SetInt(GameData.KeyLevelIndex, 0);
            fresh.ShowInterstitial();
            fresh.Host.Step(5);
            Assert.Equal((0, 0), (fresh.Starts, fresh.Closes));
            Assert.Null(fresh.Network.ShowingAd);
        }
        // Building the second rig made its engine current, so the first one has to be made current
        // again before it is stepped.
        rig.Host.Engine.MakeCurrent();
        rig.Host.Step(5);
        Assert.Equal((0, 0), (rig.Starts, rig.Closes));
        Assert.Null(rig.Network.ShowingAd);
    }

    [Fact]
    public void Inside_the_gap_a_request_closes_at_once_but_with_ad_consent_declined_it_shows()
    {
        using var rig = new AdsRig(AdNetworkMode.Instant);
        rig.WaitUntilReady();
        rig.WaitOutTheGap();
        rig.ShowInterstitial();
        rig.Host.Step(2);
        Assert.Equal((1, 1), (rig.Starts, rig.Closes));

        // Ten seconds is still inside the gap. The close callback runs within the request itself,
        // with no step in between, and the start callback does not run: (1, 1) becomes (1, 2).
        rig.Host.StepSeconds(10f);
        rig.ShowInterstitial();
        Assert.Equal((1, 2), (rig.Starts, rig.Closes));
        Assert.Null(rig.Network.ShowingAd);
        Assert.Contains("<color=red>Playback interruptions - ads are too frequent</color>", rig.Host.Log.Messages);

        // With consent set to 0 the gap no longer applies, so the same request is shown right
        // away. Closes is still 2 directly after the call, which tells a real show from a refusal;
        // two steps later the counts are (2, 3).
        Prefs.SetInt(AdsManager.KeyConsentAds, 0);
        rig.ShowInterstitial();
        Assert.Equal(2, rig.Closes);
        rig.Host.Step(2);
        Assert.Equal((2, 3), (rig.Starts, rig.Closes));
    }

    [Fact]
    public void A_request_while_a_video_plays_offline_or_with_nothing_loaded_closes_at_once()
    {
        using var rig = new AdsRig();
        rig.WaitUntilReady();
        rig.WaitOutTheGap();
        Assert.True(rig.ShowRewarded());
        rig.Host.Step();
        Assert.True(AdsManager.IsPlayingFreeRewardVideo);
        // The interstitial is refused but its caller is still told it closed, so a flow waiting
        // for that callback can go on. The rewarded video stays on screen.
        rig.ShowInterstitial();
        Assert.Equal(1, rig.Closes);
        Assert.Equal("GamePlayHint", rig.Network.ShowingAd!.Placement);

        using var offline = new AdsRig(offline: true);
        // WaitUntilReady would fail here because no ad ever loads. Only the gap is waited out, so
        // that it cannot be the reason for the refusal.
        offline.Host.StepSeconds(AdsManager.InterstitialGapTime + 1f);
        offline.ShowInterstitial();
        Assert.Equal((0, 1), (offline.Starts, offline.Closes));
        Assert.Contains("网络不畅", offline.Host.Log.Messages);

        using var empty = new AdsRig(AdNetworkMode.NoFill);
        empty.Host.StepSeconds(AdsManager.InterstitialGapTime + 1f);
        empty.ShowInterstitial();
        Assert.Equal((0, 1), (empty.Starts, empty.Closes));
        Assert.Contains("<color=red>Advertisement not ready</color>", empty.Host.Log.Messages);
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_after_three_seconds_of_real_time_while_the_game_is_paused()
    {
        using var rig = new AdsRig();
        rig.WaitUntilReady();
        rig.WaitOutTheGap();
        // The start callback freezes game time and the close callback releases it. A countdown on
        // scaled time would stand still at zero and never offer the button.
        AdsManager.ShowInterstitial(AdsManager.EInterstitialType.GameWin, () => Time.TimeScale = 0f, () => Time.TimeScale = 1f);
        rig.Host.Step();
        Assert.True(AdsManager.IsPlayingInterstitial);
        Assert.Equal(0f, Time.TimeScale);

        // After about 2.5 of the 3 seconds the button is still inactive, and tapping the countdown
        // in its place must not dismiss the ad.
        rig.Host.StepSeconds(2.5f);
        Assert.False(rig.Host.Find("AdInterstitial").Transform.Find("Close")!.GameObject.ActiveSelf);
        rig.Host.TapOn("AdInterstitial/Countdown");
        Assert.True(AdsManager.IsPlayingInterstitial);

        // This brings the total to about 3.5 seconds, past the limit.
        rig.Host.StepSeconds(1f);
        rig.Host.TapOn("AdInterstitial/Close");
        rig.Host.Step();
        Assert.False(AdsManager.IsPlayingInterstitial);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(rig.Host.Engine.Scenes.Find("AdInterstitial"));
    }

    [Fact]
    public void A_rewarded_video_closed_early_grants_nothing_and_one_watched_to_the_end_grants_once()
    {
        using var rig = new AdsRig();
        rig.WaitUntilReady();
        Time.TimeScale = 0f;

        Assert.True(rig.ShowRewarded());
        rig.Host.Step();
        Assert.Equal(1, rig.Starts);
        // Ten seconds is less than the whole video, so closing now forfeits the reward. The 20
        // seconds that follow would reveal a reward timer that kept running after the close.
        rig.Host.StepSeconds(10f);
        rig.Host.TapOn("AdRewardedVideo/Close");
        rig.Host.Step();
        Assert.False(AdsManager.IsPlayingFreeRewardVideo);
        Assert.Empty(rig.Rewards);
        rig.Host.StepSeconds(20f);
        Assert.Empty(rig.Rewards);

        Assert.True(rig.ShowRewarded(AdsManager.ERewardVideoType.GameOverMoreCoin));
        // The reward is paid when the video ends, before the player closes it. Closing and waiting
        // afterwards must not add a second entry.
        rig.Host.StepSeconds(rig.Network.Timings.RewardedVideoSeconds + 0.5f);
        Assert.Equal([true], rig.Rewards);
        Assert.Contains("<color=red>Rewarded is successful for placement: </color>GameOverMoreCoin", rig.Host.Log.Messages);
        rig.Host.TapOn("AdRewardedVideo/Close");
        rig.Host.StepSeconds(10f);
        Assert.Equal([true], rig.Rewards);
        Assert.False(AdsManager.IsPlayingFreeRewardVideo);
    }

    [Fact]
    public void A_second_request_before_the_reward_replaces_the_first_callbacks()
    {
        using var rig = new AdsRig(AdNetworkMode.Instant);
        rig.WaitUntilReady();
        var first = new List<bool>();
        Assert.True(AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.GamePlaySkip, null, first.Add));
        // The second request returns false, yet its callbacks take over: the reward of the running
        // video goes to the rig, and the first caller hears nothing.
        Assert.False(rig.ShowRewarded());

        rig.Host.Step(3);
        Assert.Empty(first);
        Assert.Equal([true], rig.Rewards);
    }

    [Theory]
    [InlineData(AdNetworkMode.Normal, true, "No connection. Check your network and try again.")]
    [InlineData(AdNetworkMode.NoFill, false, "No video right now. Please try again in a moment.")]
    public void Without_a_network_or_a_video_the_request_fails_with_a_tip_and_never_calls_back(AdNetworkMode mode, bool offline, string tip)
    {
        // The tip is a UI window, so this test needs a full game host with the UI root
        // instantiated, which AdsRig does not provide.
        using var game = new GameTestHost(options: new HostOptions { Offline = offline }, game: new GameOptions { Ads = mode });
        game.Host.Engine.MakeCurrent();
        EngineObject.Instantiate(Resources.Load<Prefab>(ApplicationScene.UIRootResource)!);
        AdsManager.Init();
        new GameObject("AdsManager").AddComponent<AdsManager>();
        game.Host.StepSeconds(3f);
        var called = 0;

        Assert.False(AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.GamePlayHint, () => called++, _ => called++));
        game.Host.StepSeconds(3f);
        Assert.False(AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.GamePlayHint, () => called++, _ => called++));
        game.Host.StepSeconds(3f);

        Assert.Equal(0, called);
        // Null callbacks are accepted. This last request also puts up the tip that is read
        // directly below, with no step in between in which it could expire.
        Assert.False(AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.GamePlaySkip, null, null));
        var shown = UIManager.Instance!.GetOpenWindow<UIFloatingTips>(EUIName.FloatingTips);
        Assert.Equal(tip, shown?.Label_Info?.Value);
    }

    [Fact]
    public void After_an_ad_closes_the_next_one_is_loaded_so_the_next_request_plays()
    {
        using var rig = new AdsRig(AdNetworkMode.Instant);
        rig.WaitUntilReady();
        // Without a new load after each close, the second round would already return false.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(rig.ShowRewarded());
            rig.Host.Step(3);
        }
        Assert.Equal([true, true, true], rig.Rewards);
    }

    [Fact]
    public void The_banner_shows_once_loaded_hides_for_removed_ads_and_buying_removal_takes_it_away_for_good()
    {
        using var rig = new AdsRig();
        Assert.True(rig.Host.RunUntil(() => rig.Network.IsBannerVisible(AdsManager.BannerId), 600));
        Assert.NotNull(rig.Host.Engine.Scenes.Find("AdBanner/Strip"));

        // Hiding is temporary: the next refresh brings the banner back.
        AdsManager.HideBanner();
        rig.Host.Step();
        Assert.False(rig.Network.IsBannerVisible(AdsManager.BannerId));
        rig.Host.StepSeconds(AdsManager.BannerRefreshSeconds + 1f);
        Assert.True(rig.Network.IsBannerVisible(AdsManager.BannerId));

        // Removal is lasting, so neither an explicit ShowBanner nor three refresh periods may
        // bring the banner back.
        AdsManager.BuyNoAds();
        Assert.True(Common.IsAdsRemoved());
        AdsManager.ShowBanner();
        rig.Host.StepSeconds(3 * AdsManager.BannerRefreshSeconds);
        Assert.False(rig.Network.IsBannerVisible(AdsManager.BannerId));
        Assert.Null(rig.Host.Engine.Scenes.Find("AdBanner"));
    }

    [Fact]
    public void A_second_gateway_component_removes_itself_and_the_first_stays_the_instance()
    {
        using var rig = new AdsRig();
        var second = new GameObject("AdsManager 2").AddComponent<AdsManager>();
        // The duplicate is gone after one step, and Instance must not have moved to it in the
        // meantime.
        rig.Host.Step();
        Assert.Same(rig.Manager, AdsManager.Instance);
        Assert.True(second.IsDestroyed);
    }
}

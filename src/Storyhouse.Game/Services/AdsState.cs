/*
 * Keeps what an ad request stores until the network's later events use it: callbacks, playing
 * flags and pacing values.
 */
using Storyhouse.Platform.Ads;

namespace Storyhouse.Game.Services;

/// <summary>The advertising gateway's state, one per engine (see <see cref="AdsManager"/>).</summary>
internal sealed class AdsState
{
    public Action? OnSceneLoadAds;
    /// <summary>
    /// Cleared only after the close callback has run, so an interstitial requested inside that
    /// callback is still refused.
    /// </summary>
    public bool IsPlayingInterstitial;
    public AdsManager.EInterstitialType InterstitialType = AdsManager.EInterstitialType.None;
    public DateTime LastShowAdsTime;
    public int InterstitialGapTime = AdsManager.DefaultInterstitialGapTime;
    /// <summary>
    /// With 1, stored level index 0 gets no interstitial.
    /// </summary>
    public int InterstitialStartLevel = 1;
    public Action? InsertStartHandle;
    public Action? InsertCloseHandle;
    public bool IsPlayingFreeRewardVideo;
    public AdsManager.ERewardVideoType RewardVideoType = AdsManager.ERewardVideoType.GamePlaySkip;
    public Action? RewardStartHandle;
    /// <summary>
    /// Cleared when the reward is earned; after an early close it stays until the next request
    /// overwrites it.
    /// </summary>
    public Action<bool>? RewardCloseHandle;
    public AdsManager.ENativeType NativeType;
    public bool NativeIsOpening;
    public AdsManager.ECrossType CrossType = AdsManager.ECrossType.Main;
    public bool CrossIsOpening;

    /// <summary>The network whose notifications this engine listens to (subscribed once).</summary>
    public IAdNetwork? Subscribed;
}

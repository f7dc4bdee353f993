namespace Storyhouse.Platform.Ads;

/// <summary>
/// The ad-mediation service as the game uses it: start-up, interstitials, rewarded videos and banners, each
/// addressed by its ad unit. Loads and shows answer through the notifications, never inside the call that
/// asked: a show raises "displayed" on a later frame, then "hidden" when the ad is closed; a rewarded video
/// raises "reward received" (before "hidden") only when it was watched to its end. Notifications arrive on
/// the main thread, during the frame. A shown ad is used up: the next one must be loaded.
/// </summary>
public interface IAdNetwork
{
    bool IsInitialized { get; }

    /// <summary>The network's report once it has started; null before.</summary>
    AdNetworkConfiguration? Configuration { get; }

    /// <summary>Raised once, when the network has started.</summary>
    event Action<AdNetworkConfiguration>? Initialized;

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement = null);

    event Action<AdInfo>? InterstitialDisplayed;

    event Action<AdInfo>? InterstitialHidden;

    event Action<string, AdError>? InterstitialLoadFailed;

    event Action<AdInfo>? InterstitialClicked;

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string? placement = null);

    event Action<AdInfo>? RewardedAdDisplayed;

    event Action<AdInfo>? RewardedAdHidden;

    event Action<AdInfo>? RewardedAdReceivedReward;

    event Action<string, AdError>? RewardedAdLoadFailed;

    /// <summary>Makes a banner for the unit, hidden and not yet loaded.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    /// <summary>Fetches (or refreshes) the banner's ad; a shown banner appears once it has one.</summary>
    void LoadBanner(string adUnitId);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void DestroyBanner(string adUnitId);
}

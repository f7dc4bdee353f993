using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Platform.Ads;

namespace Storyhouse.Game.Core;

/// <summary>Advertising through the facade: the removal flag, the generic interstitial and the network's readiness.</summary>
public static partial class Common
{
    /// <summary>True when the ad removal was bought ("isRemovedAds" holds 1).</summary>
    public static bool IsAdsRemoved() => GameData.ReadInt(AdsManager.KeyRemovedAds) == 1;

    /// <summary>An interstitial from nowhere in particular, with no callbacks; nothing when ads are removed.</summary>
    public static void ShowInterstitial()
    {
        if (!IsAdsRemoved())
            AdsManager.ShowInterstitial(AdsManager.EInterstitialType.None, null, null);
    }

    /// <summary>Whether the ad network has finished starting; the attribution services wait on it.</summary>
    public static bool IsAdsSdkInitialized() => AdNetwork.Current?.IsInitialized ?? false;
}

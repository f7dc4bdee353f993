namespace Storyhouse.Platform.Ads;

/// <summary>How long the stand-in takes for each step, in seconds of real time (game time may be stopped meanwhile).</summary>
public sealed record AdNetworkTimings
{
    /// <summary>From the start of the run until the network reports that it has started.</summary>
    public float InitSeconds { get; init; } = 1.5f;

    /// <summary>From a load request until the ad is ready (or the load fails).</summary>
    public float LoadSeconds { get; init; } = 0.8f;

    /// <summary>How long an interstitial stays before its close button appears.</summary>
    public float InterstitialCloseAfterSeconds { get; init; } = 3f;

    /// <summary>An interstitial nobody closes closes itself after this long.</summary>
    public float InterstitialTimeoutSeconds { get; init; } = 15f;

    /// <summary>The length of a rewarded video: watching this long earns the reward.</summary>
    public float RewardedVideoSeconds { get; init; } = 15f;

    /// <summary>After the reward, the end card closes itself after this long.</summary>
    public float RewardedEndCardSeconds { get; init; } = 5f;

    /// <summary>Overlays fade and scale in over this long.</summary>
    public float AppearSeconds { get; init; } = 0.25f;
}

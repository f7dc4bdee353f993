namespace Storyhouse.Platform.Ads;

/// <summary>How the ad network stand-in behaves (<c>--ads</c>).</summary>
public enum AdNetworkMode
{
    /// <summary>As a real network: starts after a short delay, fills every request, shows its overlays.</summary>
    Normal,

    /// <summary>Starts and fills at once; every ad is over the frame after it shows, a video watched to its end.</summary>
    Instant,

    /// <summary>Starts, but has no ad to give: every load fails with "no fill".</summary>
    NoFill,

    /// <summary>Cannot reach its servers: never starts, every load fails.</summary>
    Offline,
}

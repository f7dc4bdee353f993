using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Storage;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Platform.Identity;
using Storyhouse.Platform.Purchasing;

namespace Storyhouse.Game.Core;

/// <summary>
/// How the game is wired to the machine it runs on: the player's store, the device language, the audio
/// device and how the outside services behave. The executable fills it from its command line; test hosts
/// fill it with in-memory stand-ins.
/// </summary>
public sealed record GameOptions
{
    /// <summary>The player's settings store; null keeps the engine's in-memory store.</summary>
    public ISettingsStore? Store { get; init; }

    /// <summary>The device language; null keeps the one read from the environment.</summary>
    public SystemLanguage? Language { get; init; }

    /// <summary>The sound device; null keeps the engine's silent device.</summary>
    public IAudioDevice? AudioDevice { get; init; }

    /// <summary>How the ad network stand-in behaves (<c>--ads</c>); null is <see cref="AdNetworkMode.Normal"/>.</summary>
    public AdNetworkMode? Ads { get; init; }

    /// <summary>The ad network to use instead of the stand-in (a test's own); null makes the stand-in.</summary>
    public IAdNetwork? AdNetwork { get; init; }

    /// <summary>The edition the game runs as; null is the shipped international edition.</summary>
    public PlatformVersion? Edition { get; init; }

    /// <summary>How the purchase store stand-in behaves (<c>--store</c>); null is <see cref="StoreMode.Normal"/>.</summary>
    public StoreMode? StoreMode { get; init; }

    /// <summary>The purchase store to use instead of the stand-in (a test's own); null makes the stand-in.</summary>
    public IPurchaseStore? PurchaseStore { get; init; }

    /// <summary>The timings of the purchase store stand-in; null keeps its defaults.</summary>
    public StoreTimings? StoreTimings { get; init; }

    /// <summary>The country the ad network finds the player in (<c>--country</c>); null is "US".</summary>
    public string? Country { get; init; }

    /// <summary>Opens web addresses in the desktop's browser; null only logs them (tests, headless runs).</summary>
    public Action<Uri>? BrowserLauncher { get; init; }

    /// <summary>The identity library's play-time rules (Chinese Android edition); null keeps its defaults.</summary>
    public PlayTimeRules? PlayTimeRules { get; init; }
}

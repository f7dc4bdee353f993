using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Storage;
using Storyhouse.Platform;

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
}

using Storyhouse.Engine.Core;

namespace Storyhouse.Game.Audio;

/// <summary>
/// The sound code's process-wide state, kept per engine so that every engine (each test host) starts from
/// the defaults: the facade's key-to-id map and clip folder, the player instance, the loaded background
/// clip, and the cached mute flags.
/// </summary>
internal sealed class SoundState
{
    public readonly Dictionary<string, int> SoundIds = new(StringComparer.Ordinal);

    // Clip name -> the two resource paths tried for it, so a play builds no strings.
    public readonly Dictionary<string, (string Localized, string Default)> ClipPaths = new(StringComparer.Ordinal);

    // Clip files that failed to load; their fault is logged once.
    public readonly HashSet<string> BrokenClips = new(StringComparer.Ordinal);

    public string? LocalizationAudioPath;

    public SoundPlayer2D? Player;

    public string LastPlayingBgMusicName = "";

    public bool? MuteSoundEffect;

    public bool? MuteBackground;

    public static SoundState Current => EngineState<SoundState>.Current;

    /// <summary>The current engine's state (made on first use), or null with no engine on the thread.</summary>
    public static SoundState? CurrentOrNull => EngineState<SoundState>.CurrentOrNull;
}

using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Audio;

/// <summary>
/// The ear of the scene: sound is heard while one listener is active. The static <see cref="Volume"/> and
/// <see cref="Pause"/> act on everything the current engine plays.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private AudioSystem? _system;

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => EngineContext.Current.GetSystem<AudioSystem>().ListenerVolume;
        set => EngineContext.Current.GetSystem<AudioSystem>().ListenerVolume = value;
    }

    /// <summary>Freezes every voice (and its start delay) where it is, until set back to false.</summary>
    public static bool Pause
    {
        get => EngineContext.Current.GetSystem<AudioSystem>().ListenerPaused;
        set => EngineContext.Current.GetSystem<AudioSystem>().ListenerPaused = value;
    }

    protected override void OnEnable()
    {
        _system ??= GameObject.Context.GetSystem<AudioSystem>();
        _system.ListenerEnabled(this);
    }

    protected override void OnDisable() => _system?.ListenerDisabled();
}

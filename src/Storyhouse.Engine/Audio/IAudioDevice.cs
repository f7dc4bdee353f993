namespace Storyhouse.Engine.Audio;

/// <summary>
/// What turns voices into sound. The audio system decides when a voice starts, pauses and ends (by its own
/// clock), and tells the device; the device renders. So "is it playing" reads the same on every device.
/// All calls come from the engine's thread.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Short name for the log ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>Begins rendering the voice's clip from its start, at the voice's gain and pitch.</summary>
    void Start(AudioVoice voice);

    /// <summary>Ends rendering; the voice may be reused for another clip afterwards.</summary>
    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    /// <summary>The voice's gain, pitch or loop flag changed.</summary>
    void Refresh(AudioVoice voice);

    /// <summary>The listener's volume (0 while no listener is active).</summary>
    void SetMasterVolume(float volume);

    /// <summary>The listener paused or resumed everything.</summary>
    void SetPaused(bool paused);

    /// <summary>Once per frame, after the system's bookkeeping, with every voice that is on the device.</summary>
    void EndFrame(IReadOnlyList<AudioVoice> voices);

    /// <summary>The clip is being unloaded: free what was loaded for it. No voice plays it any more.</summary>
    void ReleaseClip(AudioClip clip);
}

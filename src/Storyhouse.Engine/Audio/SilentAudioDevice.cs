namespace Storyhouse.Engine.Audio;

/// <summary>
/// A device with no output, for tests, tools and machines without a sound card. Playback still runs by the
/// audio system's clock, so clips end at their length and channels are reused exactly as with real output.
/// It counts what it was asked, which tests read.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _voices;

    public string Name => "silent";

    /// <summary>Voices started and not yet stopped.</summary>
    public int VoicesOnDevice => _voices;

    public int StartCount { get; private set; }

    public float MasterVolume { get; private set; } = 1f;

    public bool Paused { get; private set; }

    public bool IsDisposed { get; private set; }

    public void Start(AudioVoice voice)
    {
        _voices++;
        StartCount++;
    }

    public void Stop(AudioVoice voice) => _voices--;

    public void Pause(AudioVoice voice)
    {
    }

    public void Resume(AudioVoice voice)
    {
    }

    public void Refresh(AudioVoice voice)
    {
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void SetPaused(bool paused) => Paused = paused;

    public void EndFrame(IReadOnlyList<AudioVoice> voices)
    {
    }

    public void ReleaseClip(AudioClip clip)
    {
    }

    public void Dispose() => IsDisposed = true;
}

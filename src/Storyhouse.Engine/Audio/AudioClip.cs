using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved signed 16-bit PCM. Loaded by resource path from ".wav" or ".ogg"
/// (Ogg Vorbis is decoded once, on load), or made in code with <see cref="Create"/>.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly short[] _samples;

    private AudioClip(short[] samples, int channels, int frequency)
    {
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
        SampleCount = samples.Length / channels;
        Duration = (double)SampleCount / frequency;
    }

    /// <summary>Makes a clip from interleaved samples (left, right, left, ... for stereo).</summary>
    public static AudioClip Create(string name, short[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a sample rate must be above 0");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels", nameof(samples));
        return new AudioClip(samples, channels, frequency) { Name = name ?? "" };
    }

    /// <summary>Samples per second of one channel.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Sample frames: samples of one channel.</summary>
    public int SampleCount { get; }

    /// <summary>Playing time in seconds.</summary>
    public float Length => (float)Duration;

    /// <summary>Interleaved signed 16-bit samples.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    internal double Duration { get; }

    protected override void OnRelease()
    {
        // Voices that still play this clip stop, and the device frees what it loaded for it.
        EngineContext.CurrentOrNull?.FindSystem<AudioSystem>()?.OnClipReleased(this);
    }
}

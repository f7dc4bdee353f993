using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved signed 16-bit PCM. Loaded by resource path from ".wav" or ".ogg"
/// (Ogg Vorbis is decoded once, on load; a WAV file's samples are converted when first read, so loading a
/// sound that only the silent device or a later frame plays costs no more than reading its file), or made
/// in code with <see cref="Create"/>.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly Lazy<short[]> _samples;

    private AudioClip(short[] samples, int channels, int frequency)
        : this(new Lazy<short[]>(samples), channels, frequency, samples.Length / channels)
    {
    }

    private AudioClip(Lazy<short[]> samples, int channels, int frequency, int sampleCount)
    {
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
        SampleCount = sampleCount;
        Duration = (double)SampleCount / frequency;
    }

    /// <summary>A clip whose <paramref name="sampleCount"/> sample frames <paramref name="convert"/> makes when they are first read (once, on any thread).</summary>
    internal static AudioClip CreateDeferred(int channels, int frequency, int sampleCount, Func<short[]> convert) =>
        new(new Lazy<short[]>(convert, LazyThreadSafetyMode.ExecutionAndPublication), channels, frequency, sampleCount);

    /// <summary>Whether the samples have been made (a loaded WAV clip makes them when first read).</summary>
    internal bool IsConverted => _samples.IsValueCreated;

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
    public ReadOnlySpan<short> Samples => _samples.Value;

    internal double Duration { get; }

    protected override void OnRelease()
    {
        // Voices that still play this clip stop, and the device frees what it loaded for it.
        EngineContext.CurrentOrNull?.FindSystem<AudioSystem>()?.OnClipReleased(this);
    }
}

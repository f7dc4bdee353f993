namespace Storyhouse.SoundGen.Recipes;

/// <summary>A parsed recipe: everything needed to render one clip, sequenced notes already placed as events.</summary>
public sealed class ClipRecipe
{
    public const int DefaultSampleRate = 22050;

    public required string Name { get; init; }
    public int SampleRate { get; init; } = DefaultSampleRate;

    /// <summary>Clip length in seconds, or null to end when the last voice has died away.</summary>
    public double? Length { get; init; }

    public bool Loop { get; init; }
    public ulong Seed { get; init; }

    /// <summary>Highest peak allowed, dBFS.</summary>
    public double PeakDb { get; init; } = -3;

    /// <summary>Loudness aimed at, dBFS RMS over the clip's sounding parts; the peak limit wins when lower.</summary>
    public double LoudnessDb { get; init; } = -16;

    /// <summary>Most the limiter may take off the loudest peak, dB; 0 leaves every peak as it is.</summary>
    public double LimitDb { get; init; } = 12;

    public IReadOnlyList<EventSpec> Events { get; init; } = [];
}

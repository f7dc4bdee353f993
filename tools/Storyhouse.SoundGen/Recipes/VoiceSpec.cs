namespace Storyhouse.SoundGen.Recipes;

/// <summary>One sound source with its modifiers, as written on a recipe line or in an instrument.</summary>
public sealed record VoiceSpec
{
    public VoiceKind Kind { get; init; }
    public Waveform Wave { get; init; } = Waveform.Sine;
    public NoiseColor Color { get; init; } = NoiseColor.White;

    /// <summary>Pitch in Hz for a tone; null for noise, chords and melodic instruments.</summary>
    public Curve? Frequency { get; init; }

    /// <summary>Pitches in Hz of a chord.</summary>
    public IReadOnlyList<double> Notes { get; init; } = [];

    /// <summary>Held time in seconds; null when the voice lasts the whole clip or an instrument leaves it to the note.</summary>
    public double? Duration { get; init; }

    /// <summary>The voice is held for the whole clip (a bed of a loop).</summary>
    public bool Full { get; init; }

    public double Volume { get; init; } = 1;
    public Envelope Envelope { get; init; } = Envelope.Default;
    public double VibratoRate { get; init; }
    public double VibratoDepth { get; init; }
    public double TremoloRate { get; init; }
    public double TremoloDepth { get; init; }
    public IReadOnlyList<FilterSpec> Filters { get; init; } = [];
    public double Duty { get; init; } = 0.5;
    public double DetuneCents { get; init; }
    public double FmRatio { get; init; }
    public Curve? FmIndex { get; init; }
    public double RingFrequency { get; init; }
    public double Drive { get; init; }
    public double EchoDelay { get; init; }
    public double EchoFeedback { get; init; }

    /// <summary>Vowel letters (a, e, i, o, u) the formant bank moves through; empty for none.</summary>
    public string Vowels { get; init; } = "";
    public double FormantScale { get; init; } = 1;

    /// <summary>A chord plays its notes one after another, each this long, round and round.</summary>
    public double ArpStep { get; init; }

    /// <summary>A chord's notes enter this many seconds after each other.</summary>
    public double StrumStep { get; init; }

    /// <summary>Clicks per second of crackle noise.</summary>
    public double Density { get; init; } = 30;

    /// <summary>Fraction of a sequenced note's length that the note is held.</summary>
    public double GateFraction { get; init; } = 1;

    /// <summary>Seconds after the held time during which the voice still sounds.</summary>
    public double Tail
    {
        get
        {
            var tail = Envelope.Release;
            if (EchoDelay > 0 && EchoFeedback > 0)
                tail += EchoDelay * Math.Min(40, Math.Ceiling(Math.Log(0.001) / Math.Log(EchoFeedback)));
            return tail;
        }
    }
}

namespace Storyhouse.SoundGen.Recipes;

/// <summary>
/// Attack, decay, sustain, release. The voice is held for its duration; the release follows it.
/// Decay and release fall exponentially (60 dB over their time), which sounds natural for struck things.
/// </summary>
public sealed record Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public static readonly Envelope Default = new(0.002, 0, 1, 0.01);

    private const double Fall = 6.9; // ln(1000): 60 dB

    /// <summary>Level at <paramref name="t"/> seconds after the start of a voice held for <paramref name="gate"/>.</summary>
    public double Level(double t, double gate)
    {
        if (t < 0)
            return 0;
        if (t < gate)
            return Held(t);
        if (Release <= 0)
            return 0;
        var r = t - gate;
        return r >= Release ? 0 : Held(gate) * Math.Exp(-Fall * r / Release);
    }

    private double Held(double t)
    {
        if (t < Attack)
            return t / Attack;
        if (Decay <= 0)
            return 1;
        var d = t - Attack;
        if (Sustain <= 0 && d >= Decay)
            return 0;
        return Sustain + (1 - Sustain) * Math.Exp(-Fall * d / Decay);
    }
}

namespace Storyhouse.SoundGen.Synthesis;

/// <summary>
/// One loudness for every clip: each is brought to the same RMS over its sounding parts, measured through an
/// ear-like weighting (more weight above 1.5 kHz, little below 60 Hz), unless that would push its peak past
/// the limit, in which case the peak decides. A scream, a click and a long rumble then sit together.
/// </summary>
public static class LevelNormalizer
{
    private const int Window = 1024;
    private const double RelativeGateDb = -20;

    /// <summary>The gain that brings <paramref name="samples"/> to <paramref name="loudnessDb"/> without passing <paramref name="peakDb"/>.</summary>
    public static double Gain(double[] samples, double peakDb, double loudnessDb, int sampleRate)
    {
        var peak = samples.Length == 0 ? 0 : samples.Max(Math.Abs);
        if (peak <= 1e-12)
            return 1;
        var peakGain = Math.Pow(10, peakDb / 20) / peak;
        var loudness = GatedRms(Weighted(samples, sampleRate));
        var loudGain = Math.Pow(10, loudnessDb / 20) / loudness;
        return Math.Min(peakGain, loudGain);
    }

    /// <summary>RMS over the windows no more than 20 dB below the loudest one.</summary>
    public static double GatedRms(double[] samples)
    {
        var powers = new List<double>();
        var window = Math.Min(Window, samples.Length);
        for (var start = 0; start + window <= samples.Length; start += window / 2)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
                sum += samples[i] * samples[i];
            powers.Add(sum / window);
        }
        var max = powers.Max();
        if (max <= 0)
            return 0;
        var gate = max * Math.Pow(10, RelativeGateDb / 10);
        return Math.Sqrt(powers.Where(p => p >= gate).Average());
    }

    /// <summary>The samples as the loudness measure hears them: a high shelf of +4 dB above 1.5 kHz and a 60 Hz high pass.</summary>
    public static double[] Weighted(double[] samples, int sampleRate)
    {
        // high shelf after the audio-EQ cookbook, slope 1
        var a = Math.Pow(10, 4.0 / 40);
        var w = 2 * Math.PI * 1500 / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / 2 * Math.Sqrt(2);
        var sq = 2 * Math.Sqrt(a) * alpha;
        var a0 = (a + 1) - (a - 1) * cos + sq;
        var b0 = a * ((a + 1) + (a - 1) * cos + sq) / a0;
        var b1 = -2 * a * ((a - 1) + (a + 1) * cos) / a0;
        var b2 = a * ((a + 1) + (a - 1) * cos - sq) / a0;
        var a1 = 2 * ((a - 1) - (a + 1) * cos) / a0;
        var a2 = ((a + 1) - (a - 1) * cos - sq) / a0;
        var highpass = new Biquad(Recipes.FilterKind.Highpass, 0.5, sampleRate);
        highpass.SetCutoff(60);
        var result = new double[samples.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            result[i] = highpass.Process(y);
        }
        return result;
    }

    public static double ToDb(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));
}

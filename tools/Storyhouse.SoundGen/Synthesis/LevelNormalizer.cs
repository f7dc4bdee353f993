namespace Storyhouse.SoundGen.Synthesis;

/// <summary>
/// One loudness for every clip: each is brought to the same RMS over its sounding parts, unless that would
/// push its peak past the limit, in which case the peak decides. A click and a long rumble then sit together.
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
        var loudness = GatedRms(samples);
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

    public static double ToDb(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));
}

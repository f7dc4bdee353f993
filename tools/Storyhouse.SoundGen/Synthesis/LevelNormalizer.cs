namespace Storyhouse.SoundGen.Synthesis;

/// <summary>
/// One loudness for every clip: each is brought to the same RMS over its sounding parts, measured through an
/// ear-like weighting (more weight above 1.5 kHz, little below 60 Hz). Peaks that would then pass the limit
/// are held down by a fast limiter, by at most a set amount; beyond that the peak decides. A scream, a door
/// with a sharp latch click and a long rumble then sit together.
/// </summary>
public static class LevelNormalizer
{
    private const int Window = 1024;
    private const double RelativeGateDb = -20;
    private const double LookAhead = 0.002;  // seconds the limiter sees a peak coming
    private const double Recovery = 0.06;    // seconds for the limiter to let go again

    /// <summary>
    /// Levels <paramref name="samples"/> in place: gain to the loudness target, then peaks above
    /// <paramref name="peakDb"/> limited by up to <paramref name="limitDb"/> dB; a loop is limited round its seam.
    /// </summary>
    public static void Level(double[] samples, double peakDb, double loudnessDb, double limitDb, bool loop, int sampleRate)
    {
        var peak = samples.Length == 0 ? 0 : samples.Max(Math.Abs);
        if (peak <= 1e-12)
            return;
        var ceiling = Math.Pow(10, peakDb / 20);
        var target = Math.Pow(10, loudnessDb / 20);
        // the limiter may take at most limitDb off the loudest peak
        var most = ceiling / peak * Math.Pow(10, limitDb / 20);
        var gain = Math.Min(target / GatedRms(Weighted(samples, sampleRate)), most);
        var result = Limited(samples, gain, ceiling, loop, sampleRate);
        // limiting takes some loudness away with the peaks: make up for it a few times
        for (var pass = 0; pass < 4 && gain < most; pass++)
        {
            var measured = GatedRms(Weighted(result, sampleRate));
            if (Math.Abs(RatioDb(measured / target)) < 0.1)
                break;
            gain = Math.Min(gain * target / measured, most);
            result = Limited(samples, gain, ceiling, loop, sampleRate);
        }
        Array.Copy(result, samples, samples.Length);
    }

    private static double RatioDb(double ratio) => 20 * Math.Log10(ratio);

    private static double[] Limited(double[] samples, double gain, double ceiling, bool loop, int sampleRate)
    {
        var n = samples.Length;
        var result = new double[n];
        if (samples.Max(Math.Abs) * gain <= ceiling)
        {
            for (var i = 0; i < n; i++)
                result[i] = samples[i] * gain;
            return result;
        }

        var w = Math.Max(1, (int)(LookAhead * sampleRate));
        // gain each sample needs on its own
        var need = new double[n];
        for (var i = 0; i < n; i++)
        {
            var a = Math.Abs(samples[i]) * gain;
            need[i] = a > ceiling ? ceiling / a : 1;
        }
        // the least of the next w samples, then a slow recovery: never more than a sample needs
        var held = new double[n];
        for (var i = 0; i < n; i++)
        {
            var m = 1.0;
            for (var k = 0; k < w; k++)
            {
                var j = i + k;
                if (j >= n)
                {
                    if (!loop)
                        break;
                    j -= n;
                }
                m = Math.Min(m, need[j]);
            }
            held[i] = m;
        }
        var release = Math.Exp(-1 / (Recovery * sampleRate));
        var level = 1.0;
        for (var pass = 0; pass < (loop ? 2 : 1); pass++) // a loop goes round twice so its seam is settled
        {
            for (var i = 0; i < n; i++)
            {
                level = Math.Min(held[i], 1 - (1 - level) * release);
                held[i] = level;
            }
        }
        // averaging over the look-ahead smooths the gain without letting any sample through the ceiling
        for (var i = 0; i < n; i++)
        {
            var sum = 0.0;
            var count = 0;
            for (var k = 0; k < w; k++)
            {
                var j = i - k;
                if (j < 0)
                {
                    if (!loop)
                        break;
                    j += n;
                }
                sum += held[j];
                count++;
            }
            result[i] = Math.Clamp(samples[i] * gain * Math.Min(sum / count, 1), -ceiling, ceiling);
        }
        return result;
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

using Storyhouse.SoundGen.Recipes;

namespace Storyhouse.SoundGen.Synthesis;

/// <summary>Mixes a recipe's events into one clip and brings it to the shared level.</summary>
public static class ClipRenderer
{
    private const double EndPadding = 0.02;
    private const double SilenceLevel = 0.0005; // about -66 dBFS

    /// <summary>Renders <paramref name="recipe"/> to 16-bit samples at its sample rate.</summary>
    public static short[] Render(ClipRecipe recipe) => Quantize(RenderFloat(recipe));

    /// <summary>Renders <paramref name="recipe"/> to levelled samples in -1..1.</summary>
    public static double[] RenderFloat(ClipRecipe recipe)
    {
        var sr = recipe.SampleRate;
        var length = recipe.Length ?? NaturalLength(recipe);
        var n = Math.Max(1, (int)Math.Round(length * sr));
        var mix = new double[n];
        var crossfade = Math.Min((int)(0.1 * sr), n / 4);

        for (var i = 0; i < recipe.Events.Count; i++)
        {
            var e = recipe.Events[i];
            var eventSeed = Rng.Mix(recipe.Seed, (ulong)i + 1);
            var vary = new Rng(Rng.Mix(eventSeed, 0xC0FFEE));
            var count = e.Repeat?.Count ?? 1;
            for (var k = 0; k < count; k++)
            {
                var start = e.Start;
                var ratio = 1.0;
                var gain = 1.0;
                if (e.Repeat is { } r)
                {
                    start += k * r.Every + r.Jitter * vary.NextSigned();
                    ratio = Math.Pow(2, r.Pitch * vary.NextSigned() / 12);
                    gain = 1 - r.Gain * vary.NextDouble();
                    start = Math.Max(0, start);
                }
                var seed = Rng.Mix(eventSeed, (ulong)k);
                var first = (int)Math.Round(start * sr);

                if (e.Voice.Full && recipe.Loop)
                {
                    var bed = VoiceRenderer.Render(e.Voice, (double)(n + crossfade) / sr, 0, ratio, gain, seed, sr);
                    FoldBed(bed, mix, n, crossfade, equalPower: e.Voice.Kind == VoiceKind.Noise);
                    continue;
                }

                var gate = e.Voice.Full ? length - start : e.Voice.Duration!.Value;
                var samples = VoiceRenderer.Render(e.Voice, gate, e.Voice.Tail, ratio, gain, seed, sr);
                for (var s = 0; s < samples.Length; s++)
                {
                    var at = first + s;
                    if (recipe.Loop)
                        mix[at % n] += samples[s];
                    else if (at < n)
                        mix[at] += samples[s];
                    else
                        break;
                }
            }
        }

        if (recipe.Loop)
            RemoveMean(mix);
        else
            BlockDc(mix, sr);

        LevelNormalizer.Level(mix, recipe.PeakDb, recipe.LoudnessDb, recipe.LimitDb, recipe.Loop, sr);
        if (recipe.Loop)
            return mix;

        // an open-ended clip stops where its echoes and releases have fallen below hearing
        if (recipe.Length is null)
        {
            var last = n - 1;
            while (last > 0 && Math.Abs(mix[last]) < SilenceLevel)
                last--;
            mix = mix[..Math.Min(n, last + 1 + (int)(EndPadding * sr))];
            n = mix.Length;
        }
        var fade = Math.Min(n, sr / 200);
        for (var s = 0; s < fade; s++)
            mix[n - 1 - s] *= (double)s / fade;
        return mix;
    }

    /// <summary>Seconds until the last voice (with its release and echo) has finished.</summary>
    public static double NaturalLength(ClipRecipe recipe)
    {
        var end = 0.0;
        foreach (var e in recipe.Events)
        {
            var last = e.Start;
            if (e.Repeat is { } r)
                last += (r.Count - 1) * r.Every + r.Jitter;
            end = Math.Max(end, last + (e.Voice.Duration ?? 0) + e.Voice.Tail);
        }
        return end + EndPadding;
    }

    // A bed rendered a little past the loop's end is cross-faded into its own beginning, so the sample
    // after the last one is exactly what the bed would have played next.
    private static void FoldBed(double[] bed, double[] mix, int n, int crossfade, bool equalPower)
    {
        for (var s = 0; s < n; s++)
        {
            var v = bed[s];
            if (s < crossfade)
            {
                var x = (double)s / crossfade;
                var fadeIn = equalPower ? Math.Sin(0.5 * Math.PI * x) : x;
                var fadeOut = equalPower ? Math.Cos(0.5 * Math.PI * x) : 1 - x;
                v = v * fadeIn + bed[n + s] * fadeOut;
            }
            mix[s] += v;
        }
    }

    private static void RemoveMean(double[] mix)
    {
        var mean = mix.Average();
        for (var s = 0; s < mix.Length; s++)
            mix[s] -= mean;
    }

    // gentle 10 Hz high pass: brown noise and lop-sided waves leave an offset that would waste headroom
    private static void BlockDc(double[] mix, int sr)
    {
        var r = 1 - 2 * Math.PI * 10 / sr;
        double x1 = 0, y1 = 0;
        for (var s = 0; s < mix.Length; s++)
        {
            var y = mix[s] - x1 + r * y1;
            x1 = mix[s];
            y1 = y;
            mix[s] = y;
        }
    }

    public static short[] Quantize(double[] samples)
    {
        var result = new short[samples.Length];
        for (var s = 0; s < samples.Length; s++)
            result[s] = (short)Math.Clamp(Math.Round(samples[s] * short.MaxValue), -short.MaxValue, short.MaxValue);
        return result;
    }
}

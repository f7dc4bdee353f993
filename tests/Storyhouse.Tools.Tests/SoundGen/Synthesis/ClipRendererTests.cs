/*
 * Renders short recipe texts and measures the samples: clip length, peak limit, loudness, loop
 * seams and repeatability. Each text goes through RecipeParser first, so a change in the recipe
 * language can break these tests too. Levels are measured with LevelNormalizer and seams with
 * Signal, the same tools that the tests of the committed clips use.
 */
using Storyhouse.SoundGen.Recipes;
using Storyhouse.SoundGen.Synthesis;

namespace Storyhouse.Tools.Tests.SoundGen.Synthesis;

public class ClipRendererTests
{
    private static double[] Render(string text) => ClipRenderer.RenderFloat(RecipeParser.Parse(text, "t.sfx"));

    [Fact]
    public void A_clip_with_a_length_has_exactly_that_many_samples()
    {
        // 0.5 s at 22050 Hz is 11025 samples. The second tone would sound until 1.45 s and must be
        // cut at the clip's end, not lengthen it.
        var samples = Render("length 0.5s\ntone sine 440 0.2s\nat 0.45s tone sine 440 1s");

        Assert.Equal(11025, samples.Length);
    }

    [Fact]
    public void An_open_clip_ends_once_its_release_and_echo_have_died_away()
    {
        var plain = Render("tone sine 440 0.2s env 0.001 0.1 0.5 0.1").Length / 22050.0;
        var echoed = Render("tone sine 440 0.2s env 0.001 0.1 0.5 0.1 echo 0.25 0.5").Length / 22050.0;

        // The note's 0.2 s and its 0.1 s release make about 0.3 s.
        Assert.InRange(plain, 0.28, 0.33);
        Assert.InRange(echoed, 1.0, 3.0); // the repeats keep it sounding well past the note
    }

    [Theory]
    [InlineData("tone square 110 0.5s vol 4 drive 20\ntone saw 113 0.5s vol 4\nnoise white 0.5s vol 4\nchord saw C3+E3+G3+C4 0.5s vol 4", -3)]
    [InlineData("peak -10\nrepeat 20 every 0.01s tone sine 440 0.3s vol 4", -10)]
    [InlineData("noise crackle 1s density 20", -3)]
    public void No_sample_passes_the_peak_limit(string text, double peakDb)
    {
        var recipe = RecipeParser.Parse(text, "t.sfx");
        var limit = Math.Pow(10, peakDb / 20);

        var samples = ClipRenderer.Render(recipe);

        // Rounding to 16 bits may lift a sample by up to one step, hence the extra 1/32767. Rows
        // without a 'peak' line expect the default of -3 dB, about 0.708 of full scale.
        Assert.All(samples, s => Assert.InRange(Math.Abs(s / 32767.0), 0, limit + 1.0 / 32767));
    }

    [Fact]
    public void Quiet_and_loud_recipes_of_different_sounds_meet_at_one_loudness()
    {
        // The two volumes are 60 times apart, and a steady tone and filtered noise differ in
        // spectrum as well, so only levelling by measured loudness can bring both to -16 dB.
        var hum = Render("tone triangle 220 1s env 0.05 0.1 0.8 0.1 vol 0.05");
        var hiss = Render("noise pink 1s bandpass 3000 vol 3");

        var a = LevelNormalizer.ToDb(LevelNormalizer.GatedRms(LevelNormalizer.Weighted(hum, 22050)));
        var b = LevelNormalizer.ToDb(LevelNormalizer.GatedRms(LevelNormalizer.Weighted(hiss, 22050)));

        Assert.Equal(-16, a, 1);
        Assert.Equal(-16, b, 1);
    }

    [Fact]
    public void The_limiter_lifts_a_clip_that_one_sharp_click_would_hold_down()
    {
        const string body = "noise white 0.005s\ntone triangle 220 1s env 0.05 0.1 0.8 0.1 vol 0.2";

        var limited = Render(body);
        // With 'limit 0' the click's peak alone decides how far the clip may be raised, and the
        // quiet tone stays far below the target.
        var plain = Render("limit 0\n" + body);

        static double Loudness(double[] s) => LevelNormalizer.ToDb(LevelNormalizer.GatedRms(LevelNormalizer.Weighted(s, 22050)));
        // Here 0.5 is a tolerance in dB, not a number of decimals like the 1 in the test above.
        Assert.Equal(-16, Loudness(limited), 0.5);
        Assert.True(Loudness(plain) < -20, $"without the limiter the click sets the level: {Loudness(plain):F1} dB");
        Assert.All([limited, plain], s => Assert.True(s.Max(Math.Abs) <= Math.Pow(10, -3 / 20.0) + 1e-9));
    }

    /// <summary>
    /// In the first row 100.5 Hz over 0.5 s makes 50.25 cycles, so a plain sine would stop at its
    /// crest and jump back to zero. In the second the note starts at 0.4 s and lasts 0.3 s, so it
    /// crosses the loop point.
    /// </summary>
    [Theory]
    // the pitches are chosen so that the plain waves would end far from where they start
    [InlineData("loop\nlength 0.5s\ntone sine 100.5 full")]
    [InlineData("loop\nlength 0.5s\nat 0.4s tone sine 212.5 0.3s env 0.01 0 1 0.05")] // a note running over the end
    [InlineData("loop\nlength 0.5s\ntone saw 97.3 full lowpass 800 tremolo 3 0.5")]
    [InlineData("loop\nlength 1s\nrepeat 3 every 0.33s tone sine 300 0.2s env 0.001 0.3")]
    public void A_loop_runs_from_its_last_sample_into_its_first_without_a_jump(string text)
    {
        var samples = Render(text);

        var (seam, largest) = Signal.SeamJump(samples);
        Assert.True(seam <= largest * 1.05, $"seam step {seam:F4}, largest step inside {largest:F4}");
    }

    [Fact]
    public void A_noise_bed_loops_without_a_jump()
    {
        var samples = Render("loop\nlength 1s\nnoise brown full lowpass 600\nnoise pink full highpass 2000 vol 0.3");

        var (seam, _) = Signal.SeamJump(samples);
        // Noise has a few large steps of its own that could hide a bad seam, so the stricter 99th
        // percentile is the measure here.
        Assert.True(seam <= Signal.TypicalStep(samples), $"seam step {seam:F4}, typical step {Signal.TypicalStep(samples):F4}");
    }

    [Fact]
    public void Rendering_is_deterministic_and_the_seed_changes_the_noise()
    {
        const string text = "repeat 8 every 0.05s jitter 0.02 pitch 3 gain 0.5 noise white 0.04s bandpass 2000\nchord pluck C4+E4+G4 0.4s detune 7 strum 0.03s";

        // The text is parsed anew for each render, so equal output cannot come from state kept in
        // a shared recipe.
        var first = ClipRenderer.Render(RecipeParser.Parse(text, "t.sfx"));
        var again = ClipRenderer.Render(RecipeParser.Parse(text, "t.sfx"));
        var seeded = ClipRenderer.Render(RecipeParser.Parse("seed 2\n" + text, "t.sfx"));

        Assert.Equal(first, again);
        Assert.NotEqual(first, seeded);
    }

    [Fact]
    public void A_repeat_without_variation_plays_identical_copies_at_each_interval()
    {
        var samples = Render("length 0.6s\nlimit 0\nrepeat 3 every 0.2s tone sine 440 0.05s env 0.001 0.04");

        // 0.2 s is 4410 samples. The 1000 compared below cover about 45 ms, nearly the whole 50 ms
        // note.
        var hop = (int)(0.2 * 22050);
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(samples[i], samples[i + hop], 4);
            Assert.Equal(samples[i], samples[i + 2 * hop], 4);
        }
    }
}

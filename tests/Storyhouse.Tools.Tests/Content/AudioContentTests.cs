/*
 * Holds the clips committed in content/Audio to clips.txt, the list of their names, and to the
 * recipes they are generated from. Small helpers read the list, decode a WAV or parse a recipe
 * afresh on each call, so the tests share only fixed paths and names and can run in any order. The
 * generator is run in check mode, so the folder is compared and not rewritten. Loop and loudness
 * are measured on the decoded samples, not taken from what a recipe claims.
 */
using Storyhouse.SoundGen;
using Storyhouse.SoundGen.Recipes;
using Storyhouse.SoundGen.Synthesis;
using Storyhouse.SoundGen.Wav;
using Storyhouse.Tools.Tests.SoundGen;

namespace Storyhouse.Tools.Tests.Content;

/// <summary>The committed clips: one for every name the sound table uses, current, level and seamless where they loop.</summary>
public class AudioContentTests
{
    private static readonly string s_audioDir = RepositoryRoot.Combine("content", "Audio");

    // the table's looping rows
    public static readonly TheoryData<string> LoopingClips =
    [
        "BG", "MC_run", "scan", "motor_run", "jeep", "water", "MC_walk", "sweep", "helicopter", "hook_roll",
        "beach_walk", "beach_run", "028_night", "067_rain", "0133_stoneorgan",
    ];

    /// <summary>
    /// Names judged by the lower music limits in the loudness test; a clip left out of this list is
    /// held to the effects' level.
    /// </summary>
    private static readonly string[] s_music = ["BG", "060_bg"];

    private static string[] ClipNames() => File.ReadAllLines(Path.Combine(s_audioDir, "clips.txt"));

    private static WavFile Clip(string name) => WavFile.Decode(File.ReadAllBytes(Path.Combine(s_audioDir, name + ".wav")));

    private static ClipRecipe RecipeOf(string name)
    {
        // The path goes to the parser as well, so that a parse error names the recipe it came
        // from.
        var path = Path.Combine(s_audioDir, SoundGenerator.RecipeFolder, name + SoundGenerator.RecipeExtension);
        return RecipeParser.Parse(File.ReadAllText(path), path);
    }

    [Fact]
    public void The_clip_list_names_each_clip_once()
    {
        var names = ClipNames();

        // An exact count: adding or removing a clip means changing this number together with
        // clips.txt.
        Assert.Equal(168, names.Length);
        Assert.All(names, n => Assert.Matches("^[A-Za-z0-9_]+$", n));
        Assert.Equal(names.Length, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains("090_chainsaw", names);   // named by another key's row
        Assert.DoesNotContain("089_chainsaw", names);
    }

    [Fact]
    public void Every_listed_clip_is_a_valid_wave_file_with_a_recipe()
    {
        // Problems are gathered and asserted once at the end, so one run names every bad clip
        // instead of stopping at the first.
        var problems = new List<string>();
        foreach (var name in ClipNames())
        {
            var path = Path.Combine(s_audioDir, name + ".wav");
            if (!File.Exists(path))
            {
                problems.Add($"{name}: no WAV");
                // Without this the read below would throw FileNotFoundException, which the catch
                // does not take, and the rest of the list would go unchecked.
                continue;
            }
            if (!File.Exists(Path.Combine(s_audioDir, "recipes", name + ".sfx")))
                problems.Add($"{name}: no recipe");
            try
            {
                var wav = WavFile.Decode(File.ReadAllBytes(path));
                if (wav.SampleRate != 22050 || wav.Channels != 1 || wav.BitsPerSample != 16)
                    problems.Add($"{name}: {wav.SampleRate} Hz, {wav.Channels} channels, {wav.BitsPerSample} bit");
                if (wav.Seconds < 0.02)
                    problems.Add($"{name}: only {wav.Seconds:F3} s");
            }
            catch (InvalidDataException e)
            {
                problems.Add($"{name}: {e.Message}");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_recipe_belongs_to_a_listed_clip()
    {
        var names = ClipNames().ToHashSet(StringComparer.Ordinal);
        var recipes = Directory.GetFiles(Path.Combine(s_audioDir, "recipes"), "*.sfx").Select(Path.GetFileNameWithoutExtension);

        // The reverse of the test above: a recipe left behind after its clip was dropped from the
        // list fails here.
        Assert.All(recipes, r => Assert.Contains(r!, names));
    }

    [Fact]
    public void The_committed_clips_are_what_their_recipes_make()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = SoundGenerator.Run(s_audioDir, check: true, output, errors);

        Assert.True(code == 0, $"regenerate with the sound generator:\n{errors}");
    }

    [Fact]
    public void The_background_tune_loops_for_at_least_thirty_seconds()
    {
        Assert.True(RecipeOf("BG").Loop);
        Assert.True(Clip("BG").Seconds >= 30, $"BG lasts {Clip("BG").Seconds:F1} s");
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void A_looping_clip_is_made_as_a_seamless_loop(string name)
    {
        Assert.True(RecipeOf(name).Loop, $"{name}.sfx lacks 'loop'");
        var samples = Signal.ToDouble(Clip(name).Samples);

        var (seam, _) = Signal.SeamJump(samples);
        // Measured against the 99th percentile step, not the largest, so that one sharp click
        // inside the clip cannot excuse an audible jump at the seam.
        Assert.True(seam <= Signal.TypicalStep(samples), $"{name}: seam step {seam:F4}, typical step {Signal.TypicalStep(samples):F4}");
    }

    [Fact]
    public void Effects_share_one_loudness_and_music_stays_below_them()
    {
        var problems = new List<string>();
        foreach (var name in ClipNames())
        {
            var samples = Signal.ToDouble(Clip(name).Samples);
            var peak = LevelNormalizer.ToDb(samples.Max(Math.Abs));
            var loudness = LevelNormalizer.ToDb(LevelNormalizer.GatedRms(LevelNormalizer.Weighted(samples, 22050)));
            if (s_music.Contains(name))
            {
                if (peak > -5.99 || loudness > -21)
                    problems.Add($"{name}: music at peak {peak:F1} dB, loudness {loudness:F1} dB");
                continue;
            }
            // at the shared loudness, or held a little below it by the peak limit (short clicks and steps)
            var atTarget = Math.Abs(loudness + 16) <= 0.5;
            // A click with its peak at -3.0 dB and a loudness of -19 dB passes, since the peak
            // limit leaves it no room to grow. The same loudness with a peak of -6 dB fails,
            // because that clip could have been made louder.
            var peakLimited = peak >= -3.1 && loudness < -15.5 && loudness > -23;
            if (peak > -2.99 || !(atTarget || peakLimited))
                problems.Add($"{name}: peak {peak:F1} dB, loudness {loudness:F1} dB");
        }
        Assert.Empty(problems);
    }
}

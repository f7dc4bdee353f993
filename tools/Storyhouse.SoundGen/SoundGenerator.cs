/*
 * Turns recipes into WAV bytes and reconciles them with the files on disk. Run builds the recipes
 * in parallel into an array, then walks that array on one thread to compare, write or report, so
 * messages come out in file order whatever the scheduling. Build chains parsing, rendering and
 * encoding, and its RecipeException becomes a counted failure in Run. PrintLevels stands apart: it
 * only reads WAVs already in the folder and measures them with LevelNormalizer.
 */
using Storyhouse.SoundGen.Recipes;
using Storyhouse.SoundGen.Synthesis;
using Storyhouse.SoundGen.Wav;

namespace Storyhouse.SoundGen;

/// <summary>Turns every recipe in "recipes/" of an audio folder into "&lt;name&gt;.wav" beside it, or checks the WAVs are current.</summary>
public static class SoundGenerator
{
    public const string RecipeFolder = "recipes";
    public const string RecipeExtension = ".sfx";

    /// <summary>Parses and renders one recipe file to the bytes of its WAV.</summary>
    public static byte[] Build(string recipePath)
    {
        var recipe = RecipeParser.Parse(File.ReadAllText(recipePath), recipePath);
        return Build(recipe, recipePath);
    }

    public static byte[] Build(ClipRecipe recipe, string file)
    {
        var samples = ClipRenderer.Render(recipe);
        if (samples.All(s => s == 0))
            throw new RecipeException(file, 1, "the recipe renders silence");
        return WavFile.Encode(samples, recipe.SampleRate);
    }

    /// <summary>Prints each clip's length, peak and weighted loudness: the figures the shared level is set by.</summary>
    public static void PrintLevels(string audioDir, TextWriter output)
    {
        output.WriteLine($"{"clip",-20} {"seconds",8} {"peak dB",8} {"loud dB",8}");
        foreach (var path in Directory.GetFiles(audioDir, "*.wav").OrderBy(f => f, StringComparer.Ordinal))
        {
            var wav = WavFile.Decode(File.ReadAllBytes(path));
            // Undoes the scale ClipRenderer.Quantize applies, so a full-scale sample reads as 1.0,
            // or 0 dB.
            var samples = wav.Samples.Select(v => v / 32767.0).ToArray();
            var peak = LevelNormalizer.ToDb(samples.Max(Math.Abs));
            var loudness = LevelNormalizer.ToDb(LevelNormalizer.GatedRms(LevelNormalizer.Weighted(samples, wav.SampleRate)));
            output.WriteLine($"{Path.GetFileNameWithoutExtension(path),-20} {wav.Seconds,8:F2} {peak,8:F1} {loudness,8:F1}");
        }
    }

    /// <summary>Regenerates (or with <paramref name="check"/> only compares) every clip; returns the exit code.</summary>
    public static int Run(string audioDir, bool check, TextWriter output, TextWriter errors)
    {
        var recipeDir = Path.Combine(audioDir, RecipeFolder);
        if (!Directory.Exists(recipeDir))
        {
            errors.WriteLine($"{recipeDir}: no such folder of recipes");
            return 2;
        }
        var files = Directory.GetFiles(recipeDir, "*" + RecipeExtension).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        // Iteration i writes only slot i, so the parallel loop needs no lock. A slot ends up with
        // either bytes or an error message.
        var results = new (byte[]? Wav, string? Error)[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            // Only a RecipeException is kept as a failure of its own file; anything else, such as
            // a read error, leaves Parallel.For in an AggregateException and ends the run.
            try
            {
                results[i] = (Build(files[i]), null);
            }
            catch (RecipeException e)
            {
                results[i] = (null, e.Message);
            }
        });

        var failed = 0;
        var stale = new List<string>();
        var written = 0;
        for (var i = 0; i < files.Length; i++)
        {
            var name = Path.GetFileNameWithoutExtension(files[i]);
            var (wav, error) = results[i];
            if (wav is null)
            {
                errors.WriteLine(error);
                failed++;
                continue;
            }
            var target = Path.Combine(audioDir, name + ".wav");
            var current = File.Exists(target) ? File.ReadAllBytes(target) : null;
            // Identical bytes leave the file untouched and uncounted. This relies on rendering
            // being repeatable: any random source without a fixed seed would make every check
            // report stale clips.
            if (current is not null && current.AsSpan().SequenceEqual(wav))
                continue;
            if (check)
                stale.Add(current is null ? $"{name}.wav (missing)" : $"{name}.wav");
            else
            {
                File.WriteAllBytes(target, wav);
                written++;
            }
        }

        if (check)
        {
            // Built from all recipe files, failed ones included, so a WAV whose recipe did not
            // build is not also listed as having no recipe.
            var recipes = files.Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal);
            foreach (var wav in Directory.GetFiles(audioDir, "*.wav").OrderBy(f => f, StringComparer.Ordinal))
            {
                if (!recipes.Contains(Path.GetFileNameWithoutExtension(wav)))
                    stale.Add($"{Path.GetFileName(wav)} (no recipe)");
            }
            foreach (var s in stale)
                errors.WriteLine($"stale: {s}");
            output.WriteLine($"{files.Length} recipes, {stale.Count} stale, {failed} failed");
            // Exit codes: 0 when all is current, 1 for stale or failed clips, 2 above for a
            // missing recipe folder.
            return stale.Count == 0 && failed == 0 ? 0 : 1;
        }

        output.WriteLine($"{files.Length} recipes, {written} written, {failed} failed");
        return failed == 0 ? 0 : 1;
    }
}

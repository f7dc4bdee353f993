/*
 * Runs the whole generator on a temporary folder of small recipes and checks its exit code, its
 * error text and the WAV files it leaves. The codes tested are 0 for success, 1 for broken recipes
 * or stale clips and 2 for a missing recipe folder. A test writes its recipes first and then calls
 * Run, which captures both writers.
 */
using Storyhouse.SoundGen;

namespace Storyhouse.Tools.Tests.SoundGen;

public sealed class SoundGeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets an empty folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("soundgen-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Recipe(string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "recipes"));
        File.WriteAllText(Path.Combine(_dir, "recipes", name + ".sfx"), text);
    }

    private (int Code, string Out, string Err) Run(bool check)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = SoundGenerator.Run(_dir, check, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_broken_recipe_is_reported_and_not_written_while_the_others_are()
    {
        Recipe("good", "tone sine 440 0.1s");
        // The first line is valid, so the missing bad.wav shows that one bad line drops the whole
        // clip.
        Recipe("bad", "tone sine 440 0.1s\ntone sinus 440 0.1s");

        var (code, _, err) = Run(check: false);

        Assert.Equal(1, code);
        Assert.Contains(Path.Combine(_dir, "recipes", "bad.sfx") + ":2: unknown waveform 'sinus'", err);
        Assert.True(File.Exists(Path.Combine(_dir, "good.wav")));
        Assert.False(File.Exists(Path.Combine(_dir, "bad.wav")));
    }

    [Fact]
    public void Check_passes_after_generating_and_names_each_stale_clip()
    {
        Recipe("a", "tone sine 440 0.1s");
        Recipe("b", "tone sine 660 0.1s");
        Recipe("c", "tone sine 880 0.1s");
        Assert.Equal(0, Run(check: false).Code);
        // A clean check first, so that the failure below can only come from the changes made after
        // it.
        Assert.Equal(0, Run(check: true).Code);

        Recipe("a", "tone sine 450 0.1s");                    // recipe changed, WAV not
        File.Delete(Path.Combine(_dir, "b.wav"));             // WAV lost
        File.WriteAllBytes(Path.Combine(_dir, "old.wav"), []); // WAV without a recipe
        var before = File.ReadAllBytes(Path.Combine(_dir, "a.wav"));
        var (code, _, err) = Run(check: true);

        Assert.Equal(1, code);
        Assert.Contains("stale: a.wav", err);
        Assert.Contains("stale: b.wav (missing)", err);
        Assert.Contains("stale: old.wav (no recipe)", err);
        Assert.DoesNotContain("c.wav", err);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, "a.wav"))); // --check writes nothing
    }

    [Fact]
    public void A_missing_recipe_folder_is_a_usage_error()
    {
        // The folder itself exists; only its recipes subfolder is missing, because Recipe was
        // never called.
        var (code, _, err) = Run(check: false);

        Assert.Equal(2, code);
        Assert.Contains("no such folder of recipes", err);
    }
}

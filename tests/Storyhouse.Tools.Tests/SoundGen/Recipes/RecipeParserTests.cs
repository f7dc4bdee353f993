/*
 * Pins down the recipe language by parsing short texts and looking at the resulting recipe or at
 * the error. The malformed rows fix the line and wording an author sees; the other tests fix how
 * notes, units, sweeps, songs and relative starts turn into events with times in seconds. Parsing
 * works on text alone: the file name passed in is never opened, and only supplies the recipe's
 * name and the error prefix.
 */
using Storyhouse.SoundGen.Recipes;

namespace Storyhouse.Tools.Tests.SoundGen.Recipes;

public class RecipeParserTests
{
    private const string Song = "tempo 120\ninstrument a tone sine\ninstrument k noise white 0.1s\n";

    [Theory]
    [InlineData("tone sinus 440 0.1s", 1, "unknown waveform 'sinus'")]
    [InlineData("tone sine 440", 1, "expected a duration")]
    [InlineData("tone sine 440 0.1s vol", 1, "expected a volume")]
    [InlineData("# a comment\n\nnoise purple 0.2s", 3, "unknown noise colour 'purple'")]
    [InlineData("tone sine 440 0.1s wobble 3", 1, "unknown option 'wobble'")]
    [InlineData("tone sine 440 0.1s env 0.01", 1, "env needs attack and decay")]
    [InlineData("tone sine 440 0.1s env 0.01 0.1 1.5 0.1", 1, "sustain level must be between 0 and 1")]
    [InlineData("tone sine 440 0.1s\nlength 1s\nlength 2s", 3, "'length' given twice")]
    [InlineData("tone sine 440 0.1s\nloop\n", 2, "a loop needs a 'length'")]
    [InlineData("tone sine 440 full", 1, "'full' needs the clip's 'length'")]
    [InlineData("length 1s\nat 0.5s noise white full", 2, "a 'full' voice starts at 0")]
    [InlineData("tone sine 20000 0.1s", 1, "frequency 20000 must be between")]
    [InlineData("tone sine H4 0.1s", 1, "'H4' is not a frequency")]
    [InlineData("tone sine 440 0.1s lowpass 800 0", 1, "Q must be between")]
    [InlineData("repeat 3 tone sine 440 0.1s", 1, "expected 'every'")]
    [InlineData("repeat 0 every 0.1s tone sine 440 0.1s", 1, "repeat count must be a whole number")]
    [InlineData("at 0.5b tone sine 440 0.1s", 1, "'0.5b' counts beats, which need a 'tempo' first")]
    [InlineData("at soon tone sine 440 0.1s", 1, "must be a time")]
    [InlineData("length 1s\nat 2s tone sine 440 0.1s", 2, "after the clip's end")]
    [InlineData("tone sine 440 0.1s vowel y", 1, "vowels are a, e, i, o, u")]
    [InlineData("noise white 0.1s strum 0.1s", 1, "'strum' belongs to a chord")]
    [InlineData("chord sine C4+X4 0.5s", 1, "'X4' is not a frequency")]
    [InlineData("tone sine 440 0.1s\nrepeat 1000 every 100s tone sine 440 0.1s", 2, "the clip would last")]
    [InlineData("limit 30\ntone sine 440 0.1s", 1, "limit must be between 0 and 20 dB")]
    [InlineData("seed -1\ntone sine 440 0.1s", 1, "seed must be a whole number")]
    [InlineData("# only a comment", 1, "the recipe plays nothing")]
    [InlineData("pattern P bars 1\nend", 1, "'pattern' needs a 'tempo' first")]
    [InlineData("end", 1, "'end' without an open 'pattern'")]
    [InlineData(Song + "pattern P bars 1\n  a: C4:1 D4:1 E4:1\n  a: F4:2\nend\nsong P", 6, "'a' runs 5 beats; pattern 'P' has 4")]
    [InlineData(Song + "pattern P bars 2\n  a: C4:1 D4:1 E4:1 | F4:1\nend\nsong P", 5, "bar line after 3 beats of 'a'")]
    [InlineData(Song + "pattern P bars 1\n  b: C4:4\nend\nsong P", 5, "unknown instrument 'b'")]
    [InlineData(Song + "pattern P bars 1\n  k: C4:4\nend\nsong P", 5, "'k' has a sound of its own")]
    [InlineData(Song + "pattern P bars 1\n  a: x:4\nend\nsong P", 5, "'a' is melodic")]
    [InlineData(Song + "pattern P bars 1\n  a: C4:0\nend\nsong P", 5, "length in 'C4:0' must be positive")]
    [InlineData(Song + "pattern P bars 1\n  a: C4@9\nend\nsong P", 5, "velocity in 'C4@9'")]
    [InlineData(Song + "pattern P bars 1\n  a: C4:4\n", 4, "pattern 'P' has no 'end'")]
    [InlineData(Song + "pattern P bars 1\n  a: C4:4\nend\nsong P Q", 7, "unknown pattern 'Q'")]
    public void A_malformed_recipe_is_reported_with_file_and_line(string text, int line, string problem)
    {
        var e = Assert.Throws<RecipeException>(() => RecipeParser.Parse(text, "recipes/t.sfx"));

        Assert.Equal("recipes/t.sfx", e.File);
        Assert.Equal(line, e.Line);
        // The prefix is checked on Message and the wording on Problem, so both the printed form
        // and the separate parts are fixed.
        Assert.StartsWith($"recipes/t.sfx:{line}: ", e.Message);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Values_take_notes_units_and_sweeps()
    {
        var r = RecipeParser.Parse("tone sine A4->A5 250ms vol -6dB env 0.01 0.1 0.5 0.2 lowpass 3000->300 2 # a comment", "x.sfx");

        var v = Assert.Single(r.Events).Voice;
        Assert.Equal("x", r.Name);
        Assert.Equal([440.0, 880.0], v.Frequency!.Points);
        Assert.Equal(0.25, v.Duration!.Value, 9);
        // -6 dB is 10^(-6/20), about 0.501 of full volume.
        Assert.Equal(0.501, v.Volume, 3);
        Assert.Equal(new Envelope(0.01, 0.1, 0.5, 0.2), v.Envelope);
        var f = Assert.Single(v.Filters);
        Assert.Equal((FilterKind.Lowpass, 2.0), (f.Kind, f.Q));
        // A sweep moves by equal ratios, not equal steps: halfway from 3000 to 300 Hz is the
        // geometric mean, about 949 Hz, where a straight line would give 1650.
        Assert.Equal(Math.Sqrt(3000 * 300), f.Cutoff.At(0.5), 6);
    }

    [Theory]
    [InlineData("C4", 261.626)]
    [InlineData("F#4", 369.994)]
    [InlineData("Bb3", 233.082)]
    [InlineData("A0", 27.5)]
    public void A_sharp_inside_a_word_is_a_note_not_a_comment(string note, double hz)
    {
        // The note appears twice: the first must keep its sharp, as in F#4, while the # after the
        // spaces must still start a comment.
        var r = RecipeParser.Parse($"tone sine {note} 0.1s  # {note}", "x.sfx");

        Assert.Equal(hz, r.Events[0].Voice.Frequency!.First, 3);
    }

    [Fact]
    public void A_song_places_each_pattern_note_at_its_beat()
    {
        // At tempo 120 a beat lasts 0.5 s and the one-bar pattern 2 s. The chord on beat 2 starts
        // at 1.0 s, and its two beats are halved by the gate to 0.5 s. The hit of k on beat 3
        // starts at 1.5 s and keeps its own 0.1 s. The second P repeats it all 2 s later.
        var text = """
            tempo 120
            instrument a tone sine gate 0.5
            instrument k tone sine 100->50 0.1s
            pattern P bars 1
              a: C4:1 -:1 E4+G4:2
              k: -:3 x:1
            end
            song P P
            """;

        var r = RecipeParser.Parse(text, "x.sfx");

        // Sorted by start, so the test does not depend on the order in which the parser emits the
        // parts.
        var notes = r.Events.Select(e => (e.Start, e.Voice.Kind, e.Voice.Duration)).OrderBy(e => e.Start).ToList();
        Assert.Equal(
            [
                (0.0, VoiceKind.Tone, 0.25), (1.0, VoiceKind.Chord, 0.5), (1.5, VoiceKind.Tone, 0.1),
                (2.0, VoiceKind.Tone, 0.25), (3.0, VoiceKind.Chord, 0.5), (3.5, VoiceKind.Tone, 0.1),
            ],
            notes);
        Assert.Null(r.Length); // not a loop: it ends when the last note has rung out
    }

    [Fact]
    public void A_looping_song_sets_the_clip_length()
    {
        // Two bars of 4 beats at one second each, played twice, give 16 s. The song supplies the
        // length that 'loop' otherwise demands as a line of its own.
        var r = RecipeParser.Parse("loop\ntempo 60\ninstrument a tone sine\npattern P bars 2\n a: C4:8\nend\nsong P P", "x.sfx");

        Assert.True(r.Loop);
        Assert.Equal(16.0, r.Length);
    }

    [Fact]
    public void Relative_starts_follow_the_previous_sound()
    {
        var r = RecipeParser.Parse("at 0.2s tone sine 440 0.1s\nat +0.3s tone sine 440 0.1s\nat +100ms tone sine 440 0.1s", "x.sfx");

        // A + counts from the previous sound's start, not its end: 0.2 + 0.3 = 0.5, where counting
        // from the end would give 0.6. Rounding removes floating-point dust from the sums.
        Assert.Equal([0.2, 0.5, 0.6], r.Events.Select(e => Math.Round(e.Start, 9)));
    }
}

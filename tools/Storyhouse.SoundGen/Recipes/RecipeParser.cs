/*
 * Turns recipe text into a ClipRecipe in one forward pass followed by a build step. Run cuts each
 * line into tokens and gives it to Statement, or to PatternLine while a pattern is open; both read
 * through the shared _tokens and _pos. Since there is one pass, the tempo must come before
 * beat-based times, patterns and songs, and an instrument before the pattern that plays it, while
 * a song may name a pattern defined further down. Build then lays the song out as timed events and
 * makes the checks that need the whole recipe. An error ends the parse with a RecipeException.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Storyhouse.SoundGen.Recipes;

/// <summary>
/// Reads the line-based recipe language (see content/Audio/recipes/README.md). Every problem is reported
/// with the file and line it was found on; nothing half-parsed is ever returned.
/// </summary>
public sealed partial class RecipeParser
{
    private const double MaxFrequency = 10000; // below Nyquist at 22.05 kHz with room for sweeps
    /// <summary>
    /// Bounds a stated length, a single parsed time, and the natural length of a clip that has no
    /// length.
    /// </summary>
    private const double MaxSeconds = 120;

    private readonly string _file;
    private readonly List<EventSpec> _events = [];
    private readonly Dictionary<string, InstrumentSpec> _instruments = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PatternSpec> _patterns = new(StringComparer.Ordinal);
    /// <summary>
    /// Pattern names in playing order, looked up only in PlaceSong. The line is kept so that an
    /// unknown name is reported where it was written; several 'song' lines add to one another.
    /// </summary>
    private readonly List<(string Pattern, int Line)> _song = [];
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    /// <summary>
    /// Null until stated. Build then takes the song's end if the clip loops, and otherwise leaves
    /// the recipe's length null.
    /// </summary>
    private double? _length;
    private bool _loop;
    private int _loopLine;
    private ulong _seed;
    private double _peak = -3;
    private double _loudness = -16;
    private double _limit = 12;
    /// <summary>
    /// Null until stated, and it can be stated only once, so times already converted from beats
    /// never go stale.
    /// </summary>
    private double? _tempo;
    private int _meter = 4;
    /// <summary>
    /// Start of the latest standalone event, from which 'at +t' counts; pattern notes do not move
    /// it.
    /// </summary>
    private double _lastStart;
    /// <summary>
    /// Set between 'pattern' and 'end'; this is what switches Run from Statement to PatternLine.
    /// </summary>
    private PatternSpec? _openPattern;

    /// <summary>
    /// One-based number of the line being read, which Fail(string) reports. After the loop it stays
    /// on the last line.
    /// </summary>
    private int _line;
    private string[] _tokens = [];
    /// <summary>
    /// Index of the next unread token. Next moves it, Peek does not, and EndOfLine objects if it
    /// stops short.
    /// </summary>
    private int _pos;

    private RecipeParser(string file) => _file = file;

    /// <summary>Parses <paramref name="text"/>; <paramref name="file"/> names the clip (its file name without extension) and the messages.</summary>
    public static ClipRecipe Parse(string text, string file)
    {
        var parser = new RecipeParser(file);
        return parser.Run(text);
    }

    /// <summary>
    /// Lets arrows be written with spaces: '880 -&gt; 440' becomes the single token '880-&gt;440'
    /// before the line is split at white space.
    /// </summary>
    [GeneratedRegex(@"\s*->\s*")]
    private static partial Regex Arrow();

    [GeneratedRegex(@"^(?<pitch>[^:@]+)(:(?<len>[^@]+))?(@(?<vel>.+))?$")]
    private static partial Regex NoteToken();

    private ClipRecipe Run(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Set before blank lines are skipped, so that the numbers in messages match the text.
            _line = i + 1;
            var line = lines[i];
            // Comments go first, so that nothing inside them is read as an arrow or a token.
            line = StripComment(line);
            line = Arrow().Replace(line, "->");
            _tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            _pos = 0;
            if (_tokens.Length == 0)
                continue;
            if (_openPattern is not null)
                PatternLine(_openPattern);
            else
                Statement();
        }

        // Reported at the opening line, because the end of the text does not show which pattern
        // was left open.
        if (_openPattern is not null)
            throw Fail(_openPattern.Line, $"pattern '{_openPattern.Name}' has no 'end'");
        return Build();
    }

    /// <summary>
    /// Settles what depends on the whole recipe. The song is placed first, because its notes join
    /// _events and must pass the same checks as standalone events.
    /// </summary>
    private ClipRecipe Build()
    {
        var songEnd = PlaceSong();
        var lastLine = _line;
        if (_loop && _length is null && songEnd is null)
            throw Fail(_loopLine, "a loop needs a 'length' (or a 'song' that sets it)");
        // A stated length wins over the song's end. Without a loop the song's end does not set the
        // length: it stays null, and the natural length is checked below instead.
        var length = _length ?? (_loop ? songEnd : null);
        foreach (var e in _events)
        {
            if (e.Voice.Full && length is null)
                throw Fail(e.Line, "'full' needs the clip's 'length'");
            // An event exactly at the end is refused too: in a clip of 4 s, 3.9 passes and 4 does
            // not.
            if (length is { } l && e.Start >= l)
                throw Fail(e.Line, $"starts at {Fmt(e.Start)} s, after the clip's end at {Fmt(l)} s");
        }
        // Counts placed events only, so instruments and patterns that no song plays do not make a
        // clip.
        if (_events.Count == 0)
            throw Fail(lastLine, "the recipe plays nothing");
        var recipe = new ClipRecipe
        {
            Name = Path.GetFileNameWithoutExtension(_file),
            Length = length,
            Loop = _loop,
            Seed = _seed,
            PeakDb = _peak,
            LoudnessDb = _loudness,
            LimitDb = _limit,
            Events = _events.ToList(),
        };
        // The 'is var' test always matches and only names the result for the message.
        // NaturalLength is not called when a length is set.
        if (length is null && Synthesis.ClipRenderer.NaturalLength(recipe) is var natural && natural > MaxSeconds)
            throw Fail(lastLine, $"the clip would last {Fmt(natural)} s; at most {MaxSeconds} s");
        return recipe;
    }

    /// <summary>
    /// Turns the song into events at absolute seconds and returns when its last pattern ends, or
    /// null without a song. The cursor advances by a pattern's full bars even if its parts stop
    /// early: at 120 beats per minute and 4 beats a bar, two bars take 4 s.
    /// </summary>
    private double? PlaceSong()
    {
        if (_song.Count == 0)
            return null;
        // The tempo cannot be null here, because Statement accepts 'song' only after 'tempo'.
        var beat = 60.0 / _tempo!.Value;
        var cursor = 0.0;
        foreach (var (name, line) in _song)
        {
            if (!_patterns.TryGetValue(name, out var pattern))
                throw Fail(line, $"unknown pattern '{name}'");
            foreach (var (instrumentName, notes) in pattern.Parts)
            {
                // This lookup cannot miss: PatternLine creates a part only after finding its
                // instrument, and instruments are never removed.
                var instrument = _instruments[instrumentName];
                foreach (var note in notes)
                {
                    var start = cursor + note.StartBeat * beat;
                    // The gate fraction shortens the sound, not the step to the next note: one
                    // beat at 120 beats per minute with a gate of 0.5 is held for 0.25 s, and the
                    // next note still starts after 0.5 s.
                    var held = note.Beats * beat * instrument.Voice.GateFraction;
                    _events.Add(new EventSpec(start, NoteVoice(instrument, note, held), null, note.Line));
                }
            }
            cursor += pattern.Bars * _meter * beat;
        }
        return cursor;
    }

    /// <summary>
    /// Fits an instrument's voice to one note. Each 'with' works on a copy, so the instrument stays
    /// as defined for the notes that follow.
    /// </summary>
    private static VoiceSpec NoteVoice(InstrumentSpec instrument, PatternNote note, double held)
    {
        var voice = instrument.Voice with { Volume = instrument.Voice.Volume * note.Velocity };
        // An instrument with a sound of its own keeps the duration it was given, however long the
        // note is; only without one does it last as long as the note is held.
        if (!instrument.IsMelodic)
            return voice.Duration is null ? voice with { Duration = held } : voice;
        // A melodic note has at least one pitch, since PatternLine refuses 'x' for such
        // instruments. One pitch stays a tone, several become a chord, and the note's held time
        // replaces any duration the instrument had.
        if (note.Pitches.Count == 1)
            return voice with { Frequency = Curve.Constant(note.Pitches[0]), Duration = held };
        return voice with { Kind = VoiceKind.Chord, Notes = note.Pitches, Duration = held };
    }

    // ---- statements ------------------------------------------------------------------------------

    private void Statement()
    {
        // Settings break out of the switch to reach EndOfLine at the bottom. Instruments, songs
        // and events return instead, because they have already used up or checked their line.
        var word = Next("a statement");
        switch (word)
        {
            case "length":
                Once(word);
                _length = Time("the clip length");
                if (_length <= 0 || _length > MaxSeconds)
                    throw Fail($"length must be between 0 and {MaxSeconds} s");
                break;
            case "loop":
                Once(word);
                _loop = true;
                _loopLine = _line;
                break;
            case "seed":
                Once(word);
                var seedText = Next("a seed number");
                // NumberStyles.None admits bare digits only, so a sign or a decimal point is
                // refused.
                if (!ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out _seed))
                    throw Fail($"seed must be a whole number, not '{seedText}'");
                break;
            case "peak":
                Once(word);
                _peak = Number("the peak in dBFS");
                if (_peak > 0 || _peak < -40)
                    throw Fail("peak must be between -40 and 0 dBFS");
                break;
            case "loudness":
                Once(word);
                _loudness = Number("the loudness in dBFS");
                if (_loudness > 0 || _loudness < -60)
                    throw Fail("loudness must be between -60 and 0 dBFS");
                break;
            case "limit":
                Once(word);
                _limit = Number("the most the limiter may take off, in dB");
                if (_limit < 0 || _limit > 20)
                    throw Fail("limit must be between 0 and 20 dB");
                break;
            case "tempo":
                Once(word);
                _tempo = Number("beats per minute");
                if (_tempo < 20 || _tempo > 400)
                    throw Fail("tempo must be between 20 and 400 beats per minute");
                break;
            case "meter":
                Once(word);
                var meter = Number("beats per bar");
                // Comparing with Floor refuses fractions, so the cast below loses nothing.
                if (meter < 1 || meter > 16 || meter != Math.Floor(meter))
                    throw Fail("meter must be a whole number of beats from 1 to 16");
                _meter = (int)meter;
                break;
            case "instrument":
                Instrument();
                return;
            case "pattern":
                OpenPattern();
                break;
            case "song":
                if (_tempo is null)
                    throw Fail("'song' needs a 'tempo' first");
                if (_pos >= _tokens.Length)
                    throw Fail("'song' needs at least one pattern name");
                // Names are not looked up yet, which is what lets a pattern be defined below the
                // song.
                while (_pos < _tokens.Length)
                    _song.Add((_tokens[_pos++], _line));
                return;
            case "end":
                throw Fail("'end' without an open 'pattern'");
            default:
                // The word is no keyword, so it is given back and Event sees the line from its
                // start. A misspelt keyword therefore fails in Voice, as an unknown statement or
                // voice.
                _pos--;
                Event();
                return;
        }
        EndOfLine();
    }

    /// <summary>
    /// HashSet.Add returns false for a word already present, so one call both tests and records it.
    /// </summary>
    private void Once(string word)
    {
        if (!_seen.Add(word))
            throw Fail($"'{word}' given twice");
    }

    /// <summary>
    /// Reads an optional 'at' and an optional 'repeat', in either order, and then the voice, which
    /// must use up the line.
    /// </summary>
    private void Event()
    {
        double? start = null;
        RepeatSpec? repeat = null;
        while (true)
        {
            var word = Peek();
            if (word == "at")
            {
                if (start is not null)
                    throw Fail("'at' given twice");
                _pos++;
                var text = Next("a start time");
                // A leading '+' counts from the previous event: after 'at 1.5s', 'at +0.5s' starts
                // at 2 s.
                var relative = text.StartsWith('+');
                var t = ParseTime(relative ? text[1..] : text, "a start time");
                start = relative ? _lastStart + t : t;
                // Tested on the sum, so a relative time may step back, as '+-0.5s' does, as long
                // as the result is not below 0.
                if (start < 0)
                    throw Fail("a start time cannot be negative");
            }
            else if (word == "repeat")
            {
                if (repeat is not null)
                    throw Fail("'repeat' given twice");
                _pos++;
                repeat = Repeat();
            }
            else
                break;
        }

        var voice = Voice(forInstrument: false);
        EndOfLine();
        var s = start ?? 0;
        if (voice.Full && s != 0)
            throw Fail("a 'full' voice starts at 0");
        if (voice.Full && repeat is not null)
            throw Fail("a 'full' voice cannot repeat");
        // Also set when the event had no 'at', in which case the next '+' counts from 0.
        _lastStart = s;
        _events.Add(new EventSpec(s, voice, repeat, _line));
    }

    /// <summary>
    /// Reads 'N every T' and then the jitter, pitch and gain spreads in any order. A spread left
    /// out is 0, and one given twice keeps its last value.
    /// </summary>
    private RepeatSpec Repeat()
    {
        var count = Number("how many times to repeat");
        if (count < 1 || count > 1000 || count != Math.Floor(count))
            throw Fail("repeat count must be a whole number from 1 to 1000");
        Expect("every");
        var every = Time("the time between repeats");
        if (every <= 0)
            throw Fail("the time between repeats must be positive");
        double jitter = 0, pitch = 0, gain = 0;
        while (true)
        {
            // 'continue' goes round the outer loop for another spread. Any other word, or the end
            // of the line, drops out of the switch to the 'break' and is left unread for Event.
            switch (Peek())
            {
                case "jitter":
                    _pos++;
                    jitter = Time("the jitter");
                    continue;
                case "pitch":
                    _pos++;
                    pitch = Number("the pitch spread in semitones");
                    if (pitch < 0 || pitch > 24)
                        throw Fail("pitch spread must be between 0 and 24 semitones");
                    continue;
                case "gain":
                    _pos++;
                    gain = Number("the gain spread (0..1)");
                    if (gain < 0 || gain > 1)
                        throw Fail("gain spread must be between 0 and 1");
                    continue;
            }
            break;
        }
        return new RepeatSpec((int)count, every, jitter, pitch, gain);
    }

    private void Instrument()
    {
        var name = Next("an instrument name");
        // The rule keeps ':' out of names, which PatternLine needs to tell the name from the
        // notes.
        if (!IsName(name))
            throw Fail($"'{name}' is not a usable instrument name (letters, digits, '_')");
        if (_instruments.ContainsKey(name))
            throw Fail($"instrument '{name}' defined twice");
        // The instrument is stored only after its whole line has parsed, under the number of that
        // line.
        var voice = Voice(forInstrument: true);
        EndOfLine();
        _instruments[name] = new InstrumentSpec(name, voice, _line);
    }

    /// <summary>
    /// Registers the pattern at once and leaves it open. The dictionary and _openPattern hold the
    /// same object, so the notes that PatternLine adds on later lines are there when PlaceSong
    /// looks the pattern up.
    /// </summary>
    private void OpenPattern()
    {
        if (_tempo is null)
            throw Fail("'pattern' needs a 'tempo' first");
        var name = Next("a pattern name");
        if (!IsName(name))
            throw Fail($"'{name}' is not a usable pattern name (letters, digits, '_')");
        if (_patterns.ContainsKey(name))
            throw Fail($"pattern '{name}' defined twice");
        Expect("bars");
        var bars = Number("the number of bars");
        if (bars < 1 || bars > 256 || bars != Math.Floor(bars))
            throw Fail("bars must be a whole number from 1 to 256");
        _openPattern = new PatternSpec(name, (int)bars, _line);
        _patterns[name] = _openPattern;
    }

    /// <summary>
    /// Adds one line of notes to an instrument's part, or closes the pattern on 'end'. Further
    /// lines for the same instrument continue where its last one stopped, while each instrument's
    /// first line starts at beat 0, so parts sound together.
    /// </summary>
    private void PatternLine(PatternSpec pattern)
    {
        var head = Next("a part");
        if (head == "end")
        {
            EndOfLine();
            _openPattern = null;
            return;
        }
        string name;
        // The colon may end the name or stand alone after it: 'bass: C2' and 'bass : C2' read the
        // same.
        if (head.EndsWith(':'))
            name = head[..^1];
        else
        {
            name = head;
            if (Peek() != ":")
                throw Fail($"a pattern line reads 'instrument: notes', not '{head} ...'");
            _pos++;
        }
        // The instrument must be known by now, because whether it is melodic decides which notes
        // are allowed below.
        if (!_instruments.TryGetValue(name, out var instrument))
            throw Fail($"unknown instrument '{name}' (define it with 'instrument' before the pattern)");

        if (!pattern.Parts.TryGetValue(name, out var notes))
        {
            notes = [];
            pattern.Parts[name] = notes;
        }
        // A missing key gives 0, the pattern's start. The cursor is kept apart from the notes
        // because a rest at the end of a line moves it without adding a note.
        var cursor = pattern.Cursors.GetValueOrDefault(name);
        // A note without a length takes the one before it: 'C4:2 D4' plays two notes of 2 beats. A
        // continued part starts from its last stored note's length, a new one from 1 beat.
        var lastBeats = notes.Count > 0 ? notes[^1].Beats : 1.0;
        var patternBeats = pattern.Bars * _meter;
        if (_pos >= _tokens.Length)
            throw Fail($"no notes for '{name}'");
        while (_pos < _tokens.Length)
        {
            var token = _tokens[_pos++];
            if (token == "|")
            {
                // Bar lines take no time; they only check the count. Summed fractions can land
                // slightly to either side of the bar, so a remainder near 0 or near the meter
                // passes: with 4 beats, 8 leaves 0 and 7.9999999 leaves 3.9999999.
                var inBar = cursor % _meter;
                if (Math.Abs(inBar) > 1e-6 && Math.Abs(inBar - _meter) > 1e-6)
                    throw Fail($"bar line after {Fmt(cursor)} beats of '{name}': a bar has {_meter} beats");
                continue;
            }
            var m = NoteToken().Match(token);
            if (!m.Success)
                throw Fail($"'{token}' is not a note (like C5, C5:2, C4+E4+G4:1, x:0.5, -:1)");
            var beats = lastBeats;
            if (m.Groups["len"].Success)
                beats = Beats(m.Groups["len"].Value, token);
            lastBeats = beats;
            // Multiplies the instrument's volume in NoteVoice, so a note without '@' plays at the
            // volume the instrument has.
            var velocity = 1.0;
            if (m.Groups["vel"].Success &&
                (!TryNumber(m.Groups["vel"].Value, out velocity) || velocity < 0 || velocity > 2))
                throw Fail($"velocity in '{token}' must be a number from 0 to 2");
            var pitch = m.Groups["pitch"].Value;
            // A rest moves the cursor and stores nothing, but its length still carries over to the
            // next note on the line.
            if (pitch is "-" or "r")
            {
                cursor += beats;
            }
            else if (pitch == "x")
            {
                if (instrument.IsMelodic)
                    throw Fail($"'{name}' is melodic: give a note, not 'x'");
                notes.Add(new PatternNote(cursor, beats, [], velocity, _line));
                cursor += beats;
            }
            else
            {
                if (!instrument.IsMelodic)
                    throw Fail($"'{name}' has a sound of its own: play it with 'x', not '{pitch}'");
                var pitches = new List<double>();
                // All pitches of 'C4+E4+G4' share one start and one length. Only note names work
                // here; hertz values belong to voice lines.
                foreach (var part in pitch.Split('+'))
                {
                    if (!NoteName.TryParse(part, out var hz))
                        throw Fail($"'{part}' is not a note name (like C4, F#5, Bb3)");
                    pitches.Add(hz);
                }
                notes.Add(new PatternNote(cursor, beats, pitches, velocity, _line));
                cursor += beats;
            }
            // Tested after each note or rest, with a tolerance so that rounded fractions such as
            // 1/3 can still fill the pattern. A part may stop short; the rest of the pattern is
            // then silent for it.
            if (cursor > patternBeats + 1e-6)
                throw Fail($"'{name}' runs {Fmt(cursor)} beats; pattern '{pattern.Name}' has {patternBeats}");
        }
        pattern.Cursors[name] = cursor;
    }

    /// <summary>
    /// Reads a plain number or a fraction: '3/2' gives 1.5. A zero divisor is refused before
    /// dividing, and the sign is tested at the end so that the test covers both forms. The token
    /// serves only the messages.
    /// </summary>
    private double Beats(string text, string token)
    {
        double value;
        var slash = text.IndexOf('/');
        if (slash >= 0)
        {
            if (!TryNumber(text[..slash], out var a) || !TryNumber(text[(slash + 1)..], out var b) || b == 0)
                throw Fail($"length in '{token}' must be beats like 1, 0.5 or 1/3");
            value = a / b;
        }
        else if (!TryNumber(text, out value))
            throw Fail($"length in '{token}' must be beats like 1, 0.5 or 1/3");
        if (value <= 0)
            throw Fail($"length in '{token}' must be positive");
        return value;
    }

    // ---- voices ----------------------------------------------------------------------------------

    private VoiceSpec Voice(bool forInstrument)
    {
        // The order is fixed: kind, waveform or noise colour, pitch, duration, and then options.
        // An event must state its duration and, unless it is noise, its pitch. An instrument may
        // leave them out, so there the look of the next token decides whether one is present.
        var kindWord = Next("a voice (tone, noise or chord)");
        var voice = kindWord switch
        {
            "tone" => new VoiceSpec { Kind = VoiceKind.Tone, Wave = Wave() },
            "noise" => new VoiceSpec { Kind = VoiceKind.Noise, Color = Color() },
            "chord" => new VoiceSpec { Kind = VoiceKind.Chord, Wave = Wave() },
            _ => throw Fail($"unknown statement or voice '{kindWord}'"),
        };

        if (voice.Kind == VoiceKind.Tone)
        {
            // A tone instrument without a frequency keeps it null, which makes it melodic: its
            // pitches then come from the pattern.
            if (!forInstrument || (Peek() is { } p && LooksLikeFrequency(p)))
                voice = voice with { Frequency = FrequencyCurve() };
        }
        else if (voice.Kind == VoiceKind.Chord)
        {
            if (forInstrument)
                throw Fail("an instrument is a tone or a noise; pattern notes make chords");
            var text = Next("the chord's notes (like C4+E4+G4)");
            var notes = new List<double>();
            // Each part goes through Frequency, so a chord here may mix note names and hertz.
            foreach (var part in text.Split('+'))
                notes.Add(Frequency(part));
            voice = voice with { Notes = notes };
        }

        if (!forInstrument || (Peek() is { } d && LooksLikeDuration(d)))
        {
            var text = Next("a duration (like 0.3s or full)");
            // Sets either Full or Duration, never both. The test below is false for a null
            // duration, so a full voice passes it.
            voice = text == "full" ? voice with { Full = true } : voice with { Duration = ParseTime(text, "a duration") };
            if (voice.Duration is <= 0)
                throw Fail("a duration must be positive");
            if (voice.Full && forInstrument)
                throw Fail("an instrument cannot be 'full'");
        }

        return Options(voice, forInstrument);
    }

    /// <summary>
    /// Applies options from left to right until the line is used up. A repeated option replaces the
    /// earlier one, except for filters, which add up.
    /// </summary>
    private VoiceSpec Options(VoiceSpec voice, bool forInstrument)
    {
        var linear = false;
        while (_pos < _tokens.Length)
        {
            var word = _tokens[_pos++];
            switch (word)
            {
                case "vol":
                    voice = voice with { Volume = Volume() };
                    break;
                case "env":
                    voice = voice with { Envelope = ParseEnvelope() };
                    break;
                case "vibrato":
                    // The members are evaluated in the order written, and each reads a token, so
                    // the rate must stay before the depth. The same holds for tremolo and fm.
                    voice = voice with
                    {
                        VibratoRate = Positive("the vibrato rate in Hz"),
                        VibratoDepth = Range("the vibrato depth in semitones", 0, 24),
                    };
                    break;
                case "tremolo":
                    voice = voice with
                    {
                        TremoloRate = Positive("the tremolo rate in Hz"),
                        TremoloDepth = Range("the tremolo depth (0..1)", 0, 1),
                    };
                    break;
                case "lowpass":
                case "highpass":
                case "bandpass":
                    // Appends to the chain: 'lowpass 800 highpass 100' keeps both, in that order.
                    voice = voice with { Filters = [.. voice.Filters, Filter(word)] };
                    break;
                case "duty":
                    voice = voice with { Duty = Range("the duty cycle", 0.05, 0.95) };
                    break;
                case "detune":
                    voice = voice with { DetuneCents = Range("the detune in cents", 0, 100) };
                    break;
                case "fm":
                    // The index moves linearly, so it may reach 0: '5->0' stands at 2.5 halfway.
                    voice = voice with
                    {
                        FmRatio = Positive("the modulator ratio"),
                        FmIndex = ParseCurve("the modulation index", 0, 50, geometric: false),
                    };
                    break;
                case "ring":
                    voice = voice with { RingFrequency = Frequency(Next("the ring modulator frequency")) };
                    break;
                case "drive":
                    voice = voice with { Drive = Range("the drive", 0.1, 50) };
                    break;
                case "echo":
                    var delay = Time("the echo delay");
                    if (delay <= 0 || delay > 2)
                        throw Fail("the echo delay must be between 0 and 2 s");
                    voice = voice with { EchoDelay = delay, EchoFeedback = Range("the echo feedback", 0.01, 0.9) };
                    break;
                case "vowel":
                    // Removing the arrows leaves one letter per vowel: 'i->a' is stored as 'ia'.
                    // The message below quotes the token itself, because this copy has lost its
                    // arrows.
                    var vowels = Next("vowels (like a or i->a)").Replace("->", "");
                    if (vowels.Length == 0 || vowels.Any(c => "aeiou".IndexOf(c) < 0))
                        throw Fail($"vowels are a, e, i, o, u joined by '->', not '{_tokens[_pos - 1]}'");
                    voice = voice with { Vowels = vowels };
                    break;
                case "formant":
                    voice = voice with { FormantScale = Range("the formant scale", 0.5, 2) };
                    break;
                case "arp":
                    if (voice.Kind == VoiceKind.Noise)
                        throw Fail("'arp' plays chords; a noise has no notes");
                    voice = voice with { ArpStep = PositiveTime("the arpeggio step") };
                    break;
                case "strum":
                    // A tone instrument may strum as well, because NoteVoice turns its notes of
                    // several pitches into chords.
                    if (voice.Kind != VoiceKind.Chord && !(forInstrument && voice.Kind == VoiceKind.Tone))
                        throw Fail("'strum' belongs to a chord");
                    voice = voice with { StrumStep = PositiveTime("the strum step") };
                    break;
                case "density":
                    if (voice.Kind != VoiceKind.Noise || voice.Color != NoiseColor.Crackle)
                        throw Fail("'density' belongs to crackle noise");
                    voice = voice with { Density = Range("clicks per second", 0.1, 5000) };
                    break;
                case "gate":
                    // The gate scales a pattern note's length in PlaceSong, whereas a standalone
                    // event states its own duration.
                    if (!forInstrument)
                        throw Fail("'gate' belongs to an instrument");
                    voice = voice with { GateFraction = Range("the gate fraction", 0.05, 1) };
                    break;
                // Only noted here and applied after the loop, so it also reaches filters written
                // after it.
                case "lin":
                    linear = true;
                    break;
                default:
                    throw Fail($"unknown option '{word}' (vol, env, vibrato, tremolo, lowpass, highpass, bandpass, duty, detune, fm, ring, drive, echo, vowel, formant, arp, strum, density, gate, lin)");
            }
        }

        // The pattern does not match null, so a melodic pluck passes, as does one with a single
        // fixed pitch.
        if (voice.Wave == Waveform.Pluck && voice.Frequency is { IsConstant: false })
            throw Fail("a pluck keeps its pitch: no sweep");
        if (linear)
        {
            // Rebuilds the pitch and cut-off curves as linear: halfway through, '400->100' is then
            // at 250 Hz instead of 200 Hz. A melodic instrument has no curve, and its frequency
            // stays null.
            voice = voice with
            {
                Frequency = voice.Frequency?.WithGeometric(false),
                Filters = voice.Filters.Select(f => f with { Cutoff = f.Cutoff.WithGeometric(false) }).ToList(),
            };
        }
        return voice;
    }

    private Waveform Wave()
    {
        var word = Next("a waveform (sine, square, triangle, saw, pluck)");
        return word switch
        {
            "sine" => Waveform.Sine,
            "square" => Waveform.Square,
            "triangle" => Waveform.Triangle,
            "saw" => Waveform.Saw,
            "pluck" => Waveform.Pluck,
            _ => throw Fail($"unknown waveform '{word}' (sine, square, triangle, saw, pluck)"),
        };
    }

    private NoiseColor Color()
    {
        var word = Next("a noise colour (white, pink, brown, crackle)");
        return word switch
        {
            "white" => NoiseColor.White,
            "pink" => NoiseColor.Pink,
            "brown" => NoiseColor.Brown,
            "crackle" => NoiseColor.Crackle,
            _ => throw Fail($"unknown noise colour '{word}' (white, pink, brown, crackle)"),
        };
    }

    /// <summary>
    /// Takes up to four values and stops at the first token that is not one, which is left for
    /// Options. Two values give attack and a decay to silence, three add a sustain level with a
    /// release of 0.01 s, and four set everything.
    /// </summary>
    private Envelope ParseEnvelope()
    {
        var values = new List<double>();
        // The sustain level is read by TryTime too, which returns a number without a unit
        // unchanged: 0.7 stays 0.7.
        while (values.Count < 4 && Peek() is { } t && TryTime(t, out var v))
        {
            values.Add(v);
            _pos++;
        }
        if (values.Count < 2)
            throw Fail("env needs attack and decay (env A D) or a full ADSR (env A D S R)");
        if (values.Any(v => v < 0))
            throw Fail("envelope times cannot be negative");
        var attack = Math.Max(values[0], 0.0005); // a zero attack clicks
        return values.Count switch
        {
            2 => new Envelope(attack, values[1], 0, 0),
            3 => new Envelope(attack, values[1], CheckSustain(values[2]), 0.01),
            _ => new Envelope(attack, values[1], CheckSustain(values[2]), values[3]),
        };
    }

    private double CheckSustain(double s) =>
        s is >= 0 and <= 1 ? s : throw Fail("the sustain level must be between 0 and 1");

    private FilterSpec Filter(string word)
    {
        var kind = word switch
        {
            "lowpass" => FilterKind.Lowpass,
            "highpass" => FilterKind.Highpass,
            _ => FilterKind.Bandpass,
        };
        // Cut-off sweeps move by equal ratios: '400->1600' passes 800 Hz halfway.
        var cutoff = ParseCurve($"the {word} frequency", 20, MaxFrequency, geometric: true);
        var q = kind == FilterKind.Bandpass ? 1.0 : 0.707;
        // The Q is optional. Only a number is taken; any other token is the next option and stays
        // unread, leaving the default chosen above.
        if (Peek() is { } t && TryNumber(t, out var value))
        {
            _pos++;
            if (value < 0.1 || value > 50)
                throw Fail("a filter's Q must be between 0.1 and 50");
            q = value;
        }
        return new FilterSpec(kind, cutoff, q);
    }

    /// <summary>
    /// Points may mix names and hertz, as in 'A4-&gt;220'. Frequency returns only positive values,
    /// so the curve can be geometric: '880-&gt;440' is at about 622 Hz halfway.
    /// </summary>
    private Curve FrequencyCurve()
    {
        var text = Next("a frequency (like 440, A4 or 880->440)");
        return new Curve(text.Split("->").Select(Frequency).ToList(), geometric: true);
    }

    /// <summary>
    /// Reads one token of points joined by '-&gt;'. Checking the points is enough, as the values in
    /// between never leave the span of their neighbours. The geometric flag also decides how a
    /// point is read: as a frequency or note name if true, else as a plain number.
    /// </summary>
    private Curve ParseCurve(string what, double min, double max, bool geometric)
    {
        var text = Next(what);
        var points = new List<double>();
        foreach (var part in text.Split("->"))
        {
            double v;
            if (geometric)
                v = Frequency(part);
            else if (!TryNumber(part, out v))
                throw Fail($"{what} must be a number, not '{part}'");
            if (v < min || v > max)
                throw Fail($"{what} must be between {Fmt(min)} and {Fmt(max)}");
            points.Add(v);
        }
        return new Curve(points, geometric);
    }

    /// <summary>
    /// Tries a note name first and then hertz with an optional suffix, so 'A4', '440' and '440Hz'
    /// all give 440.
    /// </summary>
    private double Frequency(string text)
    {
        if (NoteName.TryParse(text, out var hz))
            return hz;
        var plain = text.EndsWith("hz", StringComparison.OrdinalIgnoreCase) ? text[..^2] : text;
        if (!TryNumber(plain, out hz))
            throw Fail($"'{text}' is not a frequency (Hz like 440, or a note like A4)");
        if (hz <= 0 || hz > MaxFrequency)
            throw Fail($"frequency {text} must be between 0 and {MaxFrequency} Hz");
        return hz;
    }

    private double Volume()
    {
        var text = Next("a volume (like 0.5 or -6dB)");
        double v;
        if (text.EndsWith("dB", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryNumber(text[..^2], out var db))
                throw Fail($"'{text}' is not a volume in dB");
            // Decibels are turned into an amplitude factor: -6dB gives about 0.501, and 12dB gives
            // about 3.98, just inside the upper limit.
            v = Math.Pow(10, db / 20);
        }
        else if (!TryNumber(text, out v))
            throw Fail($"'{text}' is not a volume (like 0.5 or -6dB)");
        if (v < 0 || v > 4)
            throw Fail("volume must be between 0 and 4");
        return v;
    }

    // ---- tokens ----------------------------------------------------------------------------------

    private string? Peek() => _pos < _tokens.Length ? _tokens[_pos] : null;

    /// <summary>
    /// Takes the next token. The argument is a phrase that must fit into 'expected ... at the end
    /// of the line'.
    /// </summary>
    private string Next(string what)
    {
        if (_pos >= _tokens.Length)
            throw Fail($"expected {what} at the end of the line");
        return _tokens[_pos++];
    }

    private void Expect(string word)
    {
        var got = Next($"'{word}'");
        if (got != word)
            throw Fail($"expected '{word}', found '{got}'");
    }

    /// <summary>
    /// Called when a line should be used up; without it, surplus words would be ignored silently.
    /// </summary>
    private void EndOfLine()
    {
        if (_pos < _tokens.Length)
            throw Fail($"unexpected '{_tokens[_pos]}'");
    }

    private double Number(string what)
    {
        var text = Next(what);
        return TryNumber(text, out var v) ? v : throw Fail($"{what} must be a number, not '{text}'");
    }

    private double Positive(string what)
    {
        var v = Number(what);
        return v > 0 ? v : throw Fail($"{what} must be positive");
    }

    /// <summary>
    /// Both ends of the range are allowed.
    /// </summary>
    private double Range(string what, double min, double max)
    {
        var v = Number(what);
        return v >= min && v <= max ? v : throw Fail($"{what} must be between {Fmt(min)} and {Fmt(max)}");
    }

    private double Time(string what) => ParseTime(Next(what), what);

    private double PositiveTime(string what)
    {
        var v = Time(what);
        return v > 0 ? v : throw Fail($"{what} must be positive");
    }

    /// <summary>
    /// Converts a time to seconds and refuses one above the maximum. Negative values pass through,
    /// which is what lets a relative start step back.
    /// </summary>
    private double ParseTime(string text, string what)
    {
        // Caught first, because TryTime would only return false without a tempo, and the message
        // would then blame the format.
        if (text.EndsWith('b') && _tempo is null && TryNumber(text[..^1], out _))
            throw Fail($"'{text}' counts beats, which need a 'tempo' first");
        if (!TryTime(text, out var v))
            throw Fail($"{what} must be a time (like 0.25s, 250ms or 1b), not '{text}'");
        if (v > MaxSeconds)
            throw Fail($"{what} is longer than {MaxSeconds} s");
        return v;
    }

    /// <summary>
    /// Returns false instead of throwing, so that ParseEnvelope can use it to probe. A number
    /// without a unit is in seconds, and '2b' at 120 beats per minute is 2 * 60 / 120 = 1 s.
    /// </summary>
    private bool TryTime(string text, out double seconds)
    {
        seconds = 0;
        // Must come before the test for 's', or '250ms' would be tried as the number '250m' and
        // refused.
        if (text.EndsWith("ms"))
        {
            if (!TryNumber(text[..^2], out var ms))
                return false;
            seconds = ms / 1000;
            return true;
        }
        if (text.EndsWith('s'))
            return TryNumber(text[..^1], out seconds);
        if (text.EndsWith('b'))
        {
            if (_tempo is null || !TryNumber(text[..^1], out var beats))
                return false;
            seconds = beats * 60 / _tempo.Value;
            return true;
        }
        return TryNumber(text, out seconds);
    }

    /// <summary>
    /// The invariant culture makes '0.5' mean the same on every machine. NaN has to be refused
    /// here, because it would slip through range checks of the form 'v &lt; min || v &gt; max'.
    /// </summary>
    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// Judges only the look; Frequency does the real parsing. The suffix tests keep durations out:
    /// '440' counts as a pitch, '440ms' and '1b' do not.
    /// </summary>
    private static bool LooksLikeFrequency(string token) =>
        NoteName.LooksLikeNote(token.Split("->")[0]) ||
        (token.Length > 0 && (char.IsDigit(token[0]) || token[0] == '.') && !token.EndsWith('s') && !token.EndsWith('b'));

    /// <summary>
    /// A unit is required, so a bare '0.3' is not taken for a duration here, although ParseTime
    /// would accept it. 'ms' is covered by the test for 's'.
    /// </summary>
    private static bool LooksLikeDuration(string token) =>
        token == "full" || (token.Length > 1 && char.IsDigit(token[0]) && (token.EndsWith('s') || token.EndsWith('b')));

    // '#' opens a comment at the start of a line or after a space; inside a word it is a sharp (F#4)
    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            // 'tone sine F#4 # lead' is cut before 'lead', because the first '#' follows a letter.
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                return line[..i];
        }
        return line;
    }

    /// <summary>
    /// Letters and digits of any script count, not only ASCII.
    /// </summary>
    private static bool IsName(string text) => text.Length > 0 && text.All(c => char.IsLetterOrDigit(c) || c == '_');

    /// <summary>
    /// Rounds to at most three decimals and writes a point in every culture, so 0.33333 reads
    /// 0.333.
    /// </summary>
    private static string Fmt(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write 'throw Fail(...)'
    /// inside expressions such as switch arms.
    /// </summary>
    private RecipeException Fail(string problem) => new(_file, _line, problem);

    /// <summary>
    /// For problems found once reading has moved past the line at fault, as in Build and PlaceSong.
    /// </summary>
    private RecipeException Fail(int line, string problem) => new(_file, line, problem);
}

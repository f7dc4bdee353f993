/*
 * Synthesises a voice by adding notes into one buffer, then applies echo and an end fade to the
 * whole. Render sends a chord through RenderChord, which calls RenderSingle once per note or
 * arpeggio step with its own offset and seed; other voices call RenderSingle once. Inside
 * RenderSingle each sample passes from source through ring modulation, formants, filters and drive
 * to the envelope and gains. Oscillator and Blep supply the waveforms. Randomness comes only from
 * the seed, so equal arguments give equal samples.
 */
using Storyhouse.SoundGen.Recipes;

namespace Storyhouse.SoundGen.Synthesis;

/// <summary>Renders one play of one voice into its own buffer, starting at the voice's start.</summary>
public static class VoiceRenderer
{
    private const int ControlStep = 16; // samples between filter coefficient updates in sweeps

    /// <summary>
    /// Renders <paramref name="voice"/> held for <paramref name="gate"/> seconds followed by <paramref name="tail"/>
    /// seconds of release and echo; <paramref name="pitchRatio"/> scales every frequency of the voice.
    /// </summary>
    public static double[] Render(VoiceSpec voice, double gate, double tail, double pitchRatio, double gain, ulong seed, int sampleRate)
    {
        var total = Math.Max(1, (int)Math.Ceiling((gate + tail) * sampleRate));
        var output = new double[total];
        if (voice.Kind == VoiceKind.Chord)
            RenderChord(voice, gate, tail, pitchRatio, gain, seed, sampleRate, output);
        else
            RenderSingle(voice, voice.Frequency, gate, pitchRatio, gain, seed, sampleRate, output, 0);
        // Echo comes before the fade, so the repeats are also brought to zero at the buffer's end.
        ApplyEcho(voice, output, sampleRate);
        FadeEnd(output, sampleRate);
        return output;
    }

    private static void RenderChord(VoiceSpec voice, double gate, double tail, double ratio, double gain, ulong seed, int sr, double[] output)
    {
        var notes = voice.Notes;
        if (voice.ArpStep > 0)
        {
            // round and round the notes, each step its own short note
            var steps = Math.Max(1, (int)Math.Round(gate / voice.ArpStep));
            // With a gate of 0.38 s and steps of 0.1 s, 3.8 rounds to 4 steps and the last is held
            // for 0.08 s. A release that runs into the next step is mixed with it, since
            // RenderSingle adds.
            for (var k = 0; k < steps; k++)
            {
                var start = k * voice.ArpStep;
                var noteGate = Math.Min(voice.ArpStep, gate - start);
                if (noteGate <= 0)
                    break;
                RenderSingle(voice, Curve.Constant(notes[k % notes.Count]), noteGate, ratio, gain, Rng.Mix(seed, (ulong)k), sr, output, (int)Math.Round(start * sr));
            }
            return;
        }
        // Keeps the power of a chord roughly independent of its size: four notes play at half gain
        // each.
        var scale = 1 / Math.Sqrt(notes.Count);
        for (var i = 0; i < notes.Count; i++)
        {
            var start = i * voice.StrumStep;
            // Strummed notes are let go together at the gate, but a late one still gets 50 ms, or
            // the whole gate if that is shorter. With gate 0.1 and strum 0.04, the third note
            // starts at 0.08 and is held for 0.05, not 0.02.
            var noteGate = Math.Max(gate - start, Math.Min(gate, 0.05));
            RenderSingle(voice, Curve.Constant(notes[i]), noteGate, ratio, gain * scale, Rng.Mix(seed, (ulong)i), sr, output, (int)Math.Round(start * sr));
        }
    }

    private static void RenderSingle(VoiceSpec voice, Curve? frequency, double gate, double ratio, double gain, ulong seed, int sr, double[] output, int offset)
    {
        var rng = new Rng(seed);
        var noise = voice.Kind == VoiceKind.Noise ? new NoiseSource(voice.Color, Rng.Mix(seed, 77), voice.Density, sr) : null;
        var freq = frequency?.Scaled(ratio);

        var copies = voice.DetuneCents > 0 ? 3 : 1;
        var multipliers = new double[copies];
        var phases = new double[copies];
        multipliers[0] = 1;
        if (copies == 3)
        {
            // One copy is tuned up and one down by the same interval; 12 cents gives factors of
            // about 1.007 and 0.993. Random start phases keep the three from starting aligned.
            multipliers[1] = Math.Pow(2, voice.DetuneCents / 1200);
            multipliers[2] = 1 / multipliers[1];
            phases[1] = rng.NextDouble();
            phases[2] = rng.NextDouble();
        }
        var copyScale = copies == 3 ? 0.6 : 1.0;
        var modPhase = 0.0;

        var filters = voice.Filters.Select(f => (Settings: f.Scaled(ratio), Filter: new Biquad(f.Kind, f.Q, sr))).ToArray();
        Biquad[]? formants = null;
        if (voice.Vowels.Length > 0)
            formants = [new(FilterKind.Bandpass, 6, sr), new(FilterKind.Bandpass, 10, sr), new(FilterKind.Bandpass, 14, sr)];

        double[]? pluck = null;
        var pluckIndex = 0;
        if (voice.Kind == VoiceKind.Tone && voice.Wave == Waveform.Pluck && freq is not null)
        {
            // The buffer holds one period, 100 samples for 441 Hz at 44100 Hz, so its length fixes
            // the pitch. At least two entries are needed for the averaging of neighbours below.
            pluck = new double[Math.Max(2, (int)Math.Round(sr / freq.First))];
            for (var i = 0; i < pluck.Length; i++)
                pluck[i] = rng.NextSigned();
        }

        var env = voice.Envelope;
        var length = output.Length - offset;
        for (var n = 0; n < length; n++)
        {
            var t = (double)n / sr;
            // Runs from 0 to 1 over the held time and stays at 1 through the tail; pitch, FM
            // index, vowels and filter cutoffs all follow it.
            var progress = gate > 0 ? Math.Min(t / gate, 1) : 1;
            var level = env.Level(t, gate);
            // The time test matters: a zero level while the note is held, as at the start of an
            // attack, must not end it.
            if (level <= 0 && t > gate)
                break;

            double x;
            if (noise is not null)
                x = noise.Next();
            else if (pluck is not null)
            {
                var next = (pluckIndex + 1) % pluck.Length;
                x = pluck[pluckIndex];
                // Averaging neighbours dulls the high partials first, and the total factor of
                // 0.997 makes the string die away.
                pluck[pluckIndex] = 0.4985 * (pluck[pluckIndex] + pluck[next]);
                pluckIndex = next;
            }
            else
            {
                var f = freq!.At(progress);
                if (voice.VibratoDepth > 0)
                    f *= Math.Pow(2, voice.VibratoDepth * Math.Sin(2 * Math.PI * voice.VibratoRate * t) / 12);
                var fm = 0.0;
                if (voice.FmRatio > 0 && voice.FmIndex is not null)
                {
                    // Phases count in cycles and are accumulated, not computed from t, so a
                    // changing pitch causes no jump. The division by 2 pi below turns the index
                    // from radians into cycles.
                    modPhase += f * voice.FmRatio / sr;
                    modPhase -= Math.Floor(modPhase);
                    fm = voice.FmIndex.At(progress) * Math.Sin(2 * Math.PI * modPhase) / (2 * Math.PI);
                }
                x = 0;
                for (var c = 0; c < copies; c++)
                {
                    var dt = f * multipliers[c] / sr;
                    phases[c] += dt;
                    phases[c] -= Math.Floor(phases[c]);
                    x += Oscillator(voice.Wave, phases[c], fm, dt, voice.Duty);
                }
                x *= copyScale;
            }

            if (voice.RingFrequency > 0)
                x *= Math.Sin(2 * Math.PI * voice.RingFrequency * ratio * t);

            if (formants is not null)
            {
                // Sample 0 passes this test, so the cutoffs are set before the first Process.
                if (n % ControlStep == 0)
                {
                    var (f1, f2, f3) = Formants.At(voice.Vowels, progress);
                    var s = voice.FormantScale;
                    formants[0].SetCutoff(f1 * s);
                    formants[1].SetCutoff(f2 * s);
                    formants[2].SetCutoff(f3 * s);
                }
                x = 2.5 * (formants[0].Process(x) + 0.6 * formants[1].Process(x) + 0.3 * formants[2].Process(x));
            }

            foreach (var (settings, filter) in filters)
            {
                if (n % ControlStep == 0)
                    filter.SetCutoff(settings.Cutoff.At(progress));
                x = filter.Process(x);
            }

            // Dividing by tanh(Drive) keeps an input of 1 at 1 while quieter values rise: with
            // Drive 2, 0.5 becomes about 0.79.
            if (voice.Drive > 0)
                x = Math.Tanh(voice.Drive * x) / Math.Tanh(voice.Drive);

            // Swings the level between 1 and 1 - TremoloDepth, starting at 1.
            if (voice.TremoloDepth > 0)
                level *= 1 - voice.TremoloDepth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * voice.TremoloRate * t));

            output[offset + n] += x * level * voice.Volume * gain;
        }
    }

    private static double Oscillator(Waveform wave, double phase, double fm, double dt, double duty)
    {
        if (fm != 0)
        {
            // phase modulation: the band-limiting correction no longer lines up, so use the plain shapes
            var p = phase + fm;
            p -= Math.Floor(p);
            return wave switch
            {
                Waveform.Sine => Math.Sin(2 * Math.PI * p),
                Waveform.Square => p < duty ? 1 : -1,
                Waveform.Triangle => 1 - 4 * Math.Abs(p - 0.5),
                _ => 2 * p - 1,
            };
        }
        // The square jumps up at phase 0 and down at duty, so it needs two corrections of opposite
        // sign; the shift by 1 - duty moves the falling edge to 0, where Blep expects it.
        return wave switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * phase),
            Waveform.Square => (phase < duty ? 1 : -1) + Blep(phase, dt) - Blep((phase + 1 - duty) % 1, dt),
            Waveform.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
            _ => 2 * phase - 1 - Blep(phase, dt),
        };
    }

    // polynomial band-limited step: softens the jumps of saw and square so high notes do not alias harshly
    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        // Just after the jump the correction goes from -1 to 0 within one sample step; just before
        // it, from 0 to 1. A square at phase 0 thus gives 1 - 1 = 0, the middle of its jump.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static void ApplyEcho(VoiceSpec voice, double[] output, int sr)
    {
        if (voice.EchoDelay <= 0 || voice.EchoFeedback <= 0)
            return;
        var d = (int)Math.Round(voice.EchoDelay * sr);
        // Must run forwards: output[n - d] already holds its own echoes, so feedback 0.5 yields
        // repeats at 0.5, 0.25, 0.125 and so on.
        for (var n = d; n < output.Length; n++)
            output[n] += voice.EchoFeedback * output[n - d];
    }

    private static void FadeEnd(double[] output, int sr)
    {
        // About 3 ms, 147 samples at 44100 Hz; the last sample is multiplied by 0, so a cut-off
        // voice ends without a click.
        var fade = Math.Min(output.Length, sr / 300);
        for (var i = 0; i < fade; i++)
            output[output.Length - 1 - i] *= (double)i / fade;
    }
}

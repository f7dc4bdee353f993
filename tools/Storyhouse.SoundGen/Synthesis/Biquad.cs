/*
 * Filters a signal one sample at a time from the last two inputs and outputs. SetCutoff must run
 * before the first Process, because the coefficients start at zero and would give silence; later
 * calls keep the history, so a sweep carries on without restarting the filter.
 */
using Storyhouse.SoundGen.Recipes;

namespace Storyhouse.SoundGen.Synthesis;

/// <summary>Second-order filter after the audio-EQ cookbook; coefficients may be changed between samples for sweeps.</summary>
public sealed class Biquad(FilterKind kind, double q, int sampleRate)
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;
    /// <summary>
    /// Lies outside the clamped range, so the first SetCutoff computes its coefficients.
    /// </summary>
    private double _lastCutoff = -1;

    public void SetCutoff(double hz)
    {
        // Stays below half the sample rate; at 44100 Hz the highest cutoff is 19845 Hz.
        hz = Math.Clamp(hz, 10, sampleRate * 0.45);
        if (Math.Abs(hz - _lastCutoff) < 1e-9)
            return;
        _lastCutoff = hz;
        var w = 2 * Math.PI * hz / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.Lowpass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0;
                break;
            case FilterKind.Highpass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0;
                break;
            default: // band pass, 0 dB at the centre
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }
        var a0 = 1 + alpha;
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}

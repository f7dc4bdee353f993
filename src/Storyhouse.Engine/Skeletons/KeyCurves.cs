namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// How a timeline eases between each key and the next: straight, held (stepped) or along a cubic Bézier
/// whose handles are given in the segment's unit square. Béziers are sampled when the skeleton loads, so
/// evaluating one is a short search and a straight-line blend.
/// </summary>
internal sealed class KeyCurves
{
    public const byte Linear = 0;
    public const byte Stepped = 1;
    public const byte Bezier = 2;

    /// <summary>Points sampled per Bézier segment (after its start at 0, 0).</summary>
    public const int Samples = 16;

    private readonly byte[] _types;
    private readonly int[] _sampleStart;
    private readonly float[] _samples;

    public KeyCurves(byte[] types, float[][] handles)
    {
        _types = types;
        _sampleStart = new int[types.Length];
        var beziers = types.Count(t => t == Bezier);
        _samples = new float[beziers * Samples * 2];
        var n = 0;
        for (var i = 0; i < types.Length; i++)
        {
            if (types[i] != Bezier)
                continue;
            _sampleStart[i] = n;
            var h = handles[i];
            for (var s = 1; s <= Samples; s++)
            {
                var t = s / (float)Samples;
                var u = 1f - t;
                // Cubic Bézier from (0, 0) to (1, 1) with handles (h0, h1) and (h2, h3).
                _samples[n++] = 3f * u * u * t * h[0] + 3f * u * t * t * h[2] + t * t * t;
                _samples[n++] = 3f * u * u * t * h[1] + 3f * u * t * t * h[3] + t * t * t;
            }
        }
    }

    /// <summary>The eased fraction of segment <paramref name="key"/> at a time fraction 0..1.</summary>
    public float Ease(int key, float fraction)
    {
        switch (_types[key])
        {
            case Stepped:
                return 0f;
            case Bezier:
                var start = _sampleStart[key];
                float px = 0f, py = 0f;
                for (var i = start; i < start + Samples * 2; i += 2)
                {
                    var x = _samples[i];
                    if (x >= fraction)
                    {
                        var y = _samples[i + 1];
                        return x - px <= 0f ? y : py + (y - py) * (fraction - px) / (x - px);
                    }
                    px = x;
                    py = _samples[i + 1];
                }
                return 1f;
            default:
                return fraction;
        }
    }

    /// <summary>The handles of the named eases, as a Bézier's (x1, y1, x2, y2).</summary>
    public static float[]? Named(string name) => name switch
    {
        "easeIn" => [0.42f, 0f, 1f, 1f],
        "easeOut" => [0f, 0f, 0.58f, 1f],
        "easeInOut" => [0.42f, 0f, 0.58f, 1f],
        _ => null,
    };
}

namespace Storyhouse.Engine.Rendering;

public enum GradientMode
{
    /// <summary>Colours blend linearly between keys.</summary>
    Blend,
    /// <summary>Each key's colour holds until the next key.</summary>
    Fixed,
}

/// <summary>A colour key of a <see cref="Gradient"/>: colour at a time 0..1 (alpha comes from the alpha keys).</summary>
public struct GradientColorKey(Color color, float time)
{
    public Color Color = color;
    public float Time = time;
}

/// <summary>An alpha key of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey(float alpha, float time)
{
    public float Alpha = alpha;
    public float Time = time;
}

/// <summary>
/// Colour over 0..1 from colour keys and separate alpha keys, as line renderers use it along their length.
/// Without keys it is opaque white; before the first key and after the last the end keys hold.
/// </summary>
public sealed class Gradient
{
    public GradientMode Mode = GradientMode.Blend;

    public GradientColorKey[] ColorKeys = [new(Color.White, 0f), new(Color.White, 1f)];

    public GradientAlphaKey[] AlphaKeys = [new(1f, 0f), new(1f, 1f)];

    public Gradient()
    {
    }

    /// <summary>A two-key gradient from one colour to another, alpha included.</summary>
    public Gradient(Color start, Color end)
    {
        SetKeys([new(start, 0f), new(end, 1f)], [new(start.A, 0f), new(end.A, 1f)]);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
        AlphaKeys = alphaKeys.OrderBy(k => k.Time).ToArray();
    }

    public Color Evaluate(float time)
    {
        var rgb = EvaluateColor(time);
        return rgb with { A = EvaluateAlpha(time) };
    }

    public Gradient Clone() => new() { Mode = Mode, ColorKeys = (GradientColorKey[])ColorKeys.Clone(), AlphaKeys = (GradientAlphaKey[])AlphaKeys.Clone() };

    private Color EvaluateColor(float t)
    {
        var keys = ColorKeys;
        if (keys.Length == 0)
            return Color.White;
        if (t <= keys[0].Time)
            return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time)
                continue;
            var a = keys[i - 1];
            var b = keys[i];
            if (Mode == GradientMode.Fixed)
                return t < b.Time ? a.Color : b.Color;
            var span = b.Time - a.Time;
            return Color.Lerp(a.Color, b.Color, span <= 0f ? 1f : (t - a.Time) / span);
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = AlphaKeys;
        if (keys.Length == 0)
            return 1f;
        if (t <= keys[0].Time)
            return keys[0].Alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time)
                continue;
            var a = keys[i - 1];
            var b = keys[i];
            if (Mode == GradientMode.Fixed)
                return t < b.Time ? a.Alpha : b.Alpha;
            var span = b.Time - a.Time;
            return a.Alpha + (b.Alpha - a.Alpha) * (span <= 0f ? 1f : (t - a.Time) / span);
        }
        return keys[^1].Alpha;
    }
}

namespace Storyhouse.Engine.Rendering;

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
        var (a, b, f) = Locate(ColorKeys, static k => k.Time, t);
        return f switch
        {
            < 0f => Color.White,
            0f => ColorKeys[a].Color,
            1f => ColorKeys[b].Color,
            _ => Color.Lerp(ColorKeys[a].Color, ColorKeys[b].Color, f),
        };
    }

    private float EvaluateAlpha(float t)
    {
        var (a, b, f) = Locate(AlphaKeys, static k => k.Time, t);
        return f switch
        {
            < 0f => 1f,
            0f => AlphaKeys[a].Alpha,
            1f => AlphaKeys[b].Alpha,
            _ => AlphaKeys[a].Alpha + (AlphaKeys[b].Alpha - AlphaKeys[a].Alpha) * f,
        };
    }

    /// <summary>
    /// The two keys around <paramref name="t"/> and how far between them it lies (0 = first, 1 = second);
    /// end keys hold outside the range, fixed mode snaps; a negative fraction means there are no keys.
    /// </summary>
    private (int A, int B, float Fraction) Locate<TKey>(TKey[] keys, Func<TKey, float> timeOf, float t)
    {
        if (keys.Length == 0)
            return (0, 0, -1f);
        if (t <= timeOf(keys[0]))
            return (0, 0, 0f);
        for (var i = 1; i < keys.Length; i++)
        {
            var bt = timeOf(keys[i]);
            if (t > bt)
                continue;
            var at = timeOf(keys[i - 1]);
            if (Mode == GradientMode.Fixed)
                return (i - 1, i, t < bt ? 0f : 1f);
            var span = bt - at;
            return (i - 1, i, span <= 0f ? 1f : (t - at) / span);
        }
        return (keys.Length - 1, keys.Length - 1, 0f);
    }
}

namespace Storyhouse.Engine.Skeletons;

/// <summary>A timeline whose values blend between keys along each key's curve.</summary>
internal abstract class CurveTimeline(float[] times, KeyCurves curves) : SkeletonTimeline(times)
{
    public KeyCurves Curves { get; } = curves;

    /// <summary>How far between key <paramref name="key"/> and the next <paramref name="time"/> lies, eased; 0 on or after the last key.</summary>
    protected float Fraction(int key, float time)
    {
        var times = Times;
        if (key >= times.Length - 1)
            return 0f;
        var span = times[key + 1] - times[key];
        var f = span <= 0f ? 1f : Math.Clamp((time - times[key]) / span, 0f, 1f);
        return Curves.Ease(key, f);
    }
}

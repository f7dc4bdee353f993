namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// Keys over time for one property of a skeleton. Before its first key a timeline leaves the pose alone;
/// after its last it holds the last value.
/// </summary>
internal abstract class SkeletonTimeline(float[] times)
{
    public float[] Times { get; } = times;

    public float LastTime => Times[^1];

    /// <summary>The last key at or before <paramref name="time"/>, or -1 before the first key.</summary>
    public int KeyAt(float time)
    {
        var times = Times;
        if (time < times[0])
            return -1;
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }
}

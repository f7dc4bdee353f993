namespace Storyhouse.Engine.Skeletons;

/// <summary>Events at times of an animation.</summary>
internal sealed class EventTimeline(float[] times, SkeletonEvent[] events) : SkeletonTimeline(times)
{
    public IReadOnlyList<SkeletonEvent> Events => events;

    /// <summary>Adds the events keyed after <paramref name="from"/> (or at it, when inclusive) up to and including <paramref name="to"/>.</summary>
    public void Collect(float from, float to, bool inclusive, List<SkeletonEvent> output)
    {
        var times = Times;
        for (var i = 0; i < times.Length; i++)
        {
            var t = times[i];
            if ((t > from || (inclusive && t >= from)) && t <= to)
                output.Add(events[i]);
        }
    }
}

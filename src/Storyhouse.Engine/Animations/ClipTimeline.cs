namespace Storyhouse.Engine.Animations;

/// <summary>Maps a playing clip's running time onto the clip and finds the events a step of time passes.</summary>
internal static class ClipTimeline
{
    // A clip a few milliseconds long played for a long frame must not spin here.
    private const int MaxPassesPerStep = 1000;

    private static readonly Comparison<(double At, int Index)> s_earlierFirst = static (a, b) => a.At.CompareTo(b.At);
    private static readonly Comparison<(double At, int Index)> s_laterFirst = static (a, b) => b.At.CompareTo(a.At);

    public static bool Repeats(WrapMode mode) => mode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>The time within the clip for a running time that may lie past its end.</summary>
    public static float Local(double time, float length, WrapMode mode)
    {
        if (length <= 0f)
            return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
            {
                var r = time % length;
                return (float)(r < 0 ? r + length : r);
            }
            case WrapMode.PingPong:
            {
                var span = 2.0 * length;
                var m = time % span;
                if (m < 0)
                    m += span;
                return (float)(m <= length ? m : span - m);
            }
            default:
                return (float)Math.Clamp(time, 0.0, length);
        }
    }

    /// <summary>
    /// Adds the events whose moments lie in (from, to] (or [from, to] when <paramref name="inclusive"/>, for
    /// the first step after a start) in the order they are passed. A repeating clip has one moment per event
    /// and pass, so an event fires once per pass even when one step spans several; a ping-pong pass runs
    /// backwards. Playing backwards (to below from) finds them in reverse.
    /// </summary>
    public static void PassedEvents(AnimationClip clip, double from, double to, bool inclusive, WrapMode mode, List<AnimationEvent> into,
        List<(double At, int Index)> scratch)
    {
        var events = clip.Events;
        if (events.Count == 0 || (from == to && !inclusive))
            return;
        var length = clip.Length;
        var forward = to >= from;
        var found = scratch;
        found.Clear();
        if (length <= 0f || !Repeats(mode))
        {
            for (var i = 0; i < events.Count; i++)
            {
                if (length <= 0f && !inclusive)
                    break;
                var at = length <= 0f ? from : (double)events[i].time;
                if (Inside(at, from, to, inclusive, forward))
                    found.Add((at, i));
            }
        }
        else
        {
            var lo = Math.Min(from, to);
            var hi = Math.Max(from, to);
            var first = (long)Math.Floor(lo / length);
            var last = (long)Math.Floor(hi / length);
            if (last - first > MaxPassesPerStep)
                first = forward ? last - MaxPassesPerStep : first;
            if (last - first > MaxPassesPerStep)
                last = first + MaxPassesPerStep;
            for (var k = first; k <= last; k++)
            {
                var backwards = mode == WrapMode.PingPong && (k & 1) == 1;
                for (var i = 0; i < events.Count; i++)
                {
                    var at = k * (double)length + (backwards ? length - events[i].time : events[i].time);
                    // The turn of a ping-pong and the seam of a loop belong to two passes: count them once.
                    if (Inside(at, from, to, inclusive, forward) && !Contains(found, at, i))
                        found.Add((at, i));
                }
            }
        }
        if (found.Count == 0)
            return;
        found.Sort(forward ? s_earlierFirst : s_laterFirst);
        foreach (var (_, index) in found)
            into.Add(events[index]);
    }

    private static bool Contains(List<(double At, int Index)> found, double at, int index)
    {
        foreach (var f in found)
        {
            if (f.Index == index && Math.Abs(f.At - at) < 1e-9)
                return true;
        }
        return false;
    }

    private static bool Inside(double at, double from, double to, bool inclusive, bool forward) =>
        forward
            ? (at > from || (inclusive && at == from)) && at <= to
            : (at < from || (inclusive && at == from)) && at >= to;
}

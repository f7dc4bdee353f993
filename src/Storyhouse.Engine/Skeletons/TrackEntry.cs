namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// One animation playing (or waiting to play) on a track of a <see cref="SkeletonAnimationState"/>. Its
/// events fire before the state's own events of the same kind. <see cref="Start"/> when it becomes the
/// track's current entry; <see cref="Interrupt"/> when another replaces it and mixes from it;
/// <see cref="Complete"/> each time it reaches its end (every loop, or once); <see cref="End"/> when it
/// stops being applied (replaced without a mix, its mix out finished, or its track cleared); <see cref="Event"/>
/// for each event key it passes while current.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonClip animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public SkeletonClip Animation { get; }

    public bool Loop { get; set; }

    /// <summary>
    /// Seconds before it starts: for the first entry of an empty track, waited out on its own; for an entry
    /// queued behind another, the time on that entry's track at which this one takes over.
    /// </summary>
    public float Delay { get; set; }

    /// <summary>Seconds played since it started (keeps counting past the end of a non-looping animation).</summary>
    public float TrackTime { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>How much the entry moves the pose: 1 sets what it keys, 0.5 goes half way from what lies under it.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Seconds over which it blends in from the entry it replaced.</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>The entry it blends in from, while the mix lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued to follow it.</summary>
    public TrackEntry? Next { get; internal set; }

    public float Duration => Animation.Duration;

    /// <summary>The time shown: track time wrapped for a loop, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0f)
                return 0f;
            return Loop ? TrackTime % d : Math.Min(TrackTime, d);
        }
    }

    /// <summary>True once a non-looping entry reached its end, or a looping one its first end.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Interrupt;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>Track time when it was last applied; negative before its first application.</summary>
    internal float LastApplied { get; set; } = -1f;

    internal bool Completed { get; set; }

    internal bool Ended { get; set; }

    internal float MixFraction => MixDuration <= 0f ? 1f : Math.Min(1f, MixTime / MixDuration);

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseInterrupt() => Interrupt?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"{Animation.Name} on track {TrackIndex} at {TrackTime:0.###}";
}

using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// Plays animations of one skeleton data on numbered tracks. <see cref="Update"/> advances time (and
/// promotes queued entries, finishes mixes); <see cref="Apply"/> poses a skeleton: it returns the bones, slot
/// colours and draw order to the setup pose, then lays the tracks over it in ascending order, so the pose is
/// the setup pose plus what the playing animations key. An entry replacing another blends in over its
/// <see cref="TrackEntry.MixDuration"/> (the data's mix for the pair): a property both key goes from one
/// to the other, a property only the old one keyed goes back to what lies under the track. Attachment and
/// draw-order keys and events come from each track's current entry only; a slot whose attachment the old
/// entry keyed and nothing keys now gets its setup attachment back. Listeners run after the update or
/// apply that raised them, in order, and may set animations.
/// </summary>
public sealed class SkeletonAnimationState
{
    private readonly List<TrackEntry?> _tracks = [];
    private readonly List<(Kind Kind, TrackEntry Entry, SkeletonEvent? Event)> _queue = [];
    private readonly List<SkeletonEvent> _fired = [];
    private readonly List<int> _restoreSlots = [];
    private readonly SkeletonPose _base = new();
    private int[] _stamps = [];
    private int _stamp;
    private bool _draining;

    public SkeletonAnimationState(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    private enum Kind
    {
        Start,
        Interrupt,
        End,
        Complete,
        Event,
    }

    public SkeletonData Data { get; }

    /// <summary>Speeds every track up (2) or slows it down (0.5); 0 holds them.</summary>
    public float TimeScale { get; set; } = 1f;

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Interrupt;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>
    /// Plays an animation by name on a track now, replacing what it plays. A name the data lacks is logged
    /// and plays nothing: the track keeps what it had and the result is null.
    /// </summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop) =>
        Resolve(animationName) is { } clip ? SetAnimation(track, clip, loop) : null;

    public TrackEntry? SetAnimation(int track, AnimationReferenceAsset reference, bool loop) =>
        Resolve(reference) is { } clip ? SetAnimation(track, clip, loop) : null;

    public TrackEntry SetAnimation(int track, SkeletonClip animation, bool loop) => Set(track, animation, loop, null);

    /// <summary>Plays an animation now, blending in from what the track played over <paramref name="mixDuration"/> seconds.</summary>
    public TrackEntry SetAnimation(int track, SkeletonClip animation, bool loop, float mixDuration) =>
        Set(track, animation, loop, Math.Max(0f, mixDuration));

    public TrackEntry? SetAnimation(int track, string animationName, bool loop, float mixDuration) =>
        Resolve(animationName) is { } clip ? SetAnimation(track, clip, loop, mixDuration) : null;

    /// <summary>
    /// Queues an animation after the last one on a track. A <paramref name="delay"/> above 0 starts it that
    /// many seconds after the one before it started; 0 or less starts it when the one before ends (a loop:
    /// the end of its current pass), earlier by the mix between them and by -delay. On an empty track it
    /// starts after <paramref name="delay"/> seconds.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string animationName, bool loop, float delay = 0f) =>
        Resolve(animationName) is { } clip ? AddAnimation(track, clip, loop, delay) : null;

    public TrackEntry? AddAnimation(int track, AnimationReferenceAsset reference, bool loop, float delay = 0f) =>
        Resolve(reference) is { } clip ? AddAnimation(track, clip, loop, delay) : null;

    public TrackEntry AddAnimation(int track, SkeletonClip animation, bool loop, float delay = 0f) =>
        Add(track, animation, loop, delay, null);

    /// <summary>Mixes a track back to the setup pose over <paramref name="mixDuration"/> seconds.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration) =>
        Set(track, SkeletonClip.Empty, false, Math.Max(0f, mixDuration));

    /// <summary>Queues a mix back to the setup pose, timed as <see cref="AddAnimation(int, SkeletonClip, bool, float)"/>.</summary>
    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay = 0f) =>
        Add(track, SkeletonClip.Empty, false, delay, Math.Max(0f, mixDuration));

    /// <summary>Stops a track at once: its entries end and its figure parts return to the setup pose.</summary>
    public void ClearTrack(int track)
    {
        if (GetCurrent(track) is not { } current)
            return;
        _tracks[track] = null;
        EndChain(current);
        QueueRestore(current);
        Drain();
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++)
            ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times <see cref="TimeScale"/>).</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current is null)
                continue;
            var step = delta * current.TimeScale;
            if (current.Delay > 0f)
            {
                current.Delay -= step;
                if (current.Delay > 0f)
                    continue;
                step = -current.Delay;
                current.Delay = 0f;
            }
            Advance(current, step, complete: true);

            if (current.Next is { } next && current.TrackTime >= next.Delay)
            {
                var overflow = current.TrackTime - next.Delay;
                current.Next = null;
                next.Delay = 0f;
                SetCurrent(i, next);
                Advance(next, overflow, complete: true);
                next.MixTime = overflow;
                continue;
            }
            UpdateMixing(current, step);
        }
        Drain();
    }

    /// <summary>Poses <paramref name="skeleton"/> (made from this state's data) from the setup pose and the tracks.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (skeleton.Data != Data)
            throw new ArgumentException("the skeleton is made from other skeleton data than this animation state", nameof(skeleton));
        skeleton.SetBonesToSetupPose();
        foreach (var slot in skeleton.SlotArray)
            slot.Color = slot.Data.Color;
        skeleton.ResetDrawOrder();
        RestoreAttachments(skeleton);
        if (_stamps.Length != Data.PropertyCount)
            _stamps = new int[Data.PropertyCount];

        for (var i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null || entry.Delay > 0f)
                continue;
            _base.Capture(skeleton);
            ApplyChain(entry, skeleton, entry.Alpha);

            var time = entry.AnimationTime;
            var clip = entry.Animation;
            foreach (var t in clip.AttachmentTimelines)
                t.Apply(skeleton, time);
            clip.DrawOrder?.Apply(skeleton, time);
            if (clip.EventKeys is { } keys)
                QueueEvents(entry, keys);
            entry.LastApplied = entry.TrackTime;
        }
        Drain();
    }

    // ---- tracks ----

    private TrackEntry Set(int track, SkeletonClip animation, bool loop, float? mix)
    {
        Check(animation, track);
        var current = GetCurrent(track);
        var entry = new TrackEntry(track, animation, loop)
        {
            MixDuration = mix ?? (current is null ? 0f : Data.GetMix(current.Animation, animation)),
        };
        SetCurrent(track, entry);
        Drain();
        return entry;
    }

    private TrackEntry Add(int track, SkeletonClip animation, bool loop, float delay, float? mix)
    {
        Check(animation, track);
        var last = GetCurrent(track);
        if (last is null)
        {
            var first = new TrackEntry(track, animation, loop) { Delay = Math.Max(0f, delay), MixDuration = mix ?? 0f };
            SetCurrent(track, first);
            Drain();
            return first;
        }
        while (last.Next is not null)
            last = last.Next;
        var entry = new TrackEntry(track, animation, loop) { MixDuration = mix ?? Data.GetMix(last.Animation, animation) };
        entry.Delay = StartTime(last, delay, entry.MixDuration);
        last.Next = entry;
        return entry;
    }

    private void Check(SkeletonClip animation, int track)
    {
        ArgumentNullException.ThrowIfNull(animation);
        CheckTrack(track);
        if (animation.Owner is { } owner && owner != Data)
            throw new ArgumentException($"'{animation.Name}' animates other skeleton data than this state's", nameof(animation));
    }

    private void SetCurrent(int track, TrackEntry entry)
    {
        while (_tracks.Count <= track)
            _tracks.Add(null);
        var old = _tracks[track];
        _tracks[track] = entry;
        if (old is not null)
        {
            // Queued entries behind the replaced one never started: they go silently.
            old.Next = null;
            if (old.LastApplied < 0f || entry.MixDuration <= 0f)
            {
                // Never shown, or no mix: the old entry (and what it was mixing from) simply ends.
                if (old.LastApplied >= 0f)
                    _queue.Add((Kind.Interrupt, old, null));
                EndChain(old);
            }
            else
            {
                _queue.Add((Kind.Interrupt, old, null));
                entry.MixingFrom = old;
                entry.MixTime = 0f;
            }
            QueueRestore(old);
        }
        _queue.Add((Kind.Start, entry, null));
    }

    private void Advance(TrackEntry entry, float step, bool complete)
    {
        var before = entry.TrackTime;
        entry.TrackTime += step;
        if (!complete)
            return;
        var duration = entry.Animation.Duration;
        var after = entry.TrackTime;
        bool completed;
        if (entry.Loop && duration > 0f)
            completed = MathF.Floor(after / duration) > MathF.Floor(before / duration);
        else
            completed = !entry.Completed && after >= duration;
        if (completed)
        {
            entry.Completed = true;
            _queue.Add((Kind.Complete, entry, null));
        }
    }

    private void UpdateMixing(TrackEntry entry, float step)
    {
        for (var to = entry; to.MixingFrom is { } from; to = from)
        {
            Advance(from, step * from.TimeScale, complete: false);
            to.MixTime += step;
            if (to.MixTime >= to.MixDuration)
            {
                to.MixingFrom = null;
                EndChain(from);
                return;
            }
        }
    }

    private void EndChain(TrackEntry entry)
    {
        for (TrackEntry? e = entry; e is not null; e = e.MixingFrom)
        {
            if (e.Ended)
                continue;
            e.Ended = true;
            _queue.Add((Kind.End, e, null));
        }
        for (TrackEntry? e = entry, from; e is not null; e = from)
        {
            from = e.MixingFrom;
            e.MixingFrom = null;
        }
    }

    private static float StartTime(TrackEntry previous, float delay, float mix)
    {
        if (delay > 0f)
            return delay;
        var duration = previous.Animation.Duration;
        float end;
        if (duration <= 0f)
            end = previous.TrackTime;
        else if (previous.Loop)
            end = duration * (1f + MathF.Floor(previous.TrackTime / duration));
        else
            end = Math.Max(duration, previous.TrackTime);
        return Math.Max(0f, end - mix + delay);
    }

    // ---- posing ----

    /// <summary>
    /// Lays an entry and the entries it mixes from over the pose at <paramref name="weight"/>: the oldest
    /// first, then each newer one blends in by its mix fraction, and what the older ones alone keyed fades
    /// back to the pose under the track by the same fraction.
    /// </summary>
    private void ApplyChain(TrackEntry entry, Skeleton skeleton, float weight)
    {
        if (entry.MixingFrom is not { } from)
        {
            ApplyTimelines(entry, skeleton, weight);
            return;
        }
        var m = entry.MixFraction;
        ApplyChain(from, skeleton, weight);
        _stamp++;
        var clip = entry.Animation;
        for (TrackEntry? e = from; e is not null; e = e.MixingFrom)
        {
            foreach (var t in e.Animation.BoneTimelines)
                FadeToBase(skeleton, clip, t.PropertyIndex, m);
            foreach (var t in e.Animation.ColorTimelines)
                FadeToBase(skeleton, clip, t.PropertyIndex, m);
        }
        ApplyTimelines(entry, skeleton, weight * m);
    }

    private void FadeToBase(Skeleton skeleton, SkeletonClip newer, int property, float fraction)
    {
        if (newer.Keys(property) || _stamps[property] == _stamp)
            return;
        _stamps[property] = _stamp;
        _base.Restore(skeleton, property, fraction);
    }

    private static void ApplyTimelines(TrackEntry entry, Skeleton skeleton, float weight)
    {
        if (weight <= 0f)
            return;
        var time = entry.AnimationTime;
        var clip = entry.Animation;
        foreach (var t in clip.BoneTimelines)
            t.Apply(skeleton, time, weight);
        foreach (var t in clip.ColorTimelines)
            t.Apply(skeleton, time, weight);
    }

    private void QueueRestore(TrackEntry entry)
    {
        foreach (var slot in entry.Animation.AttachmentSlots)
        {
            if (!_restoreSlots.Contains(slot))
                _restoreSlots.Add(slot);
        }
    }

    private void RestoreAttachments(Skeleton skeleton)
    {
        foreach (var slotIndex in _restoreSlots)
        {
            var keyed = false;
            foreach (var entry in _tracks)
                keyed |= entry is not null && entry.Animation.KeysAttachment(slotIndex);
            if (keyed)
                continue;
            var slot = skeleton.SlotArray[slotIndex];
            slot.Attachment = slot.Data.AttachmentName is { } name ? skeleton.GetAttachment(slotIndex, name) : null;
        }
        _restoreSlots.Clear();
    }

    private void QueueEvents(TrackEntry entry, EventTimeline keys)
    {
        _fired.Clear();
        var duration = entry.Animation.Duration;
        var last = entry.LastApplied;
        var now = entry.TrackTime;
        var first = last < 0f;
        if (entry.Loop && duration > 0f)
        {
            var startCycle = first ? 0f : MathF.Floor(last / duration);
            var endCycle = MathF.Floor(now / duration);
            // A frame longer than many passes fires the last few, not thousands.
            startCycle = Math.Max(startCycle, endCycle - 8f);
            for (var c = startCycle; c <= endCycle; c++)
            {
                var own = c == startCycle && !first && last >= c * duration;
                var from = own ? last - c * duration : 0f;
                var to = c == endCycle ? now - c * duration : duration;
                keys.Collect(from, to, inclusive: !own, _fired);
            }
        }
        else
        {
            var to = Math.Min(now, duration);
            var from = first ? 0f : Math.Min(last, duration);
            if (first || to > from)
                keys.Collect(from, to, inclusive: first, _fired);
        }
        foreach (var e in _fired)
            _queue.Add((Kind.Event, entry, e));
    }

    // ---- names and listeners ----

    private SkeletonClip? Resolve(string name)
    {
        if (Data.FindAnimation(name) is { } clip)
            return clip;
        Log.Error($"Skeleton '{Describe()}' has no animation '{name}' (it has {string.Join(", ", Data.Animations.Select(a => a.Name))}): nothing plays");
        return null;
    }

    private SkeletonClip? Resolve(AnimationReferenceAsset reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        if (reference.SkeletonData == Data)
            return reference.Animation;
        // A reference made for another figure plays this figure's animation of the same name.
        return Resolve(reference.AnimationName);
    }

    private string Describe() => Data.ResourcePath.Length > 0 ? Data.ResourcePath : Data.Name;

    private static void CheckTrack(int track) => ArgumentOutOfRangeException.ThrowIfNegative(track);

    private void Drain()
    {
        if (_draining)
            return;
        _draining = true;
        try
        {
            // By index: a listener that sets an animation queues more, handled in this same pass.
            for (var i = 0; i < _queue.Count; i++)
            {
                var (kind, entry, e) = _queue[i];
                try
                {
                    switch (kind)
                    {
                        case Kind.Start:
                            entry.RaiseStart();
                            Start?.Invoke(entry);
                            break;
                        case Kind.Interrupt:
                            entry.RaiseInterrupt();
                            Interrupt?.Invoke(entry);
                            break;
                        case Kind.End:
                            entry.RaiseEnd();
                            End?.Invoke(entry);
                            break;
                        case Kind.Complete:
                            entry.RaiseComplete();
                            Complete?.Invoke(entry);
                            break;
                        case Kind.Event:
                            entry.RaiseEvent(e!);
                            Event?.Invoke(entry, e!);
                            break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{kind} listener of '{entry.Animation.Name}' on skeleton '{Describe()}'");
                }
            }
        }
        finally
        {
            _queue.Clear();
            _draining = false;
        }
    }
}

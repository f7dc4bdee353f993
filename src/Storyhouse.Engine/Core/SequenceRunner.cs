using System.Collections;

namespace Storyhouse.Engine.Core;

/// <summary>
/// Hosts the iterator sequences of one engine. A sequence's first step runs inside the call that starts it;
/// later steps run once per frame after the updates (or at the end of the frame for
/// <see cref="WaitEndOfFrame"/>). Yielding another iterator runs it as a nested sequence, starting at once;
/// yielding a <see cref="SequenceHandle"/> waits until that sequence ends.
/// </summary>
public sealed class SequenceRunner
{
    private readonly EngineContext _context;
    private readonly List<SequenceHandle> _running = [];
    private bool _hasFinished;

    internal SequenceRunner(EngineContext context) => _context = context;

    public int Count => _running.Count(s => s.IsRunning);

    internal SequenceHandle Start(Behaviour host, IEnumerator routine, string? tag)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new SequenceHandle(host, routine, tag);
        if (host.IsDestroyed || !host.IsAttached || !host.GameObject.ActiveInHierarchy)
        {
            Diagnostics.Log.Error($"Sequence could not start: object '{host.Name}' is inactive or destroyed");
            handle.Finish();
            return handle;
        }
        (host.Sequences ??= []).Add(handle);
        _running.Add(handle);
        Step(handle);
        return handle;
    }

    internal void StopAll(Behaviour host)
    {
        if (host.Sequences is null)
            return;
        foreach (var s in host.Sequences)
            s.Finish();
        _hasFinished = true;
    }

    internal void StopTagged(Behaviour host, string? tag)
    {
        if (host.Sequences is null)
            return;
        foreach (var s in host.Sequences)
        {
            if (s.Tag is not null && (tag is null || s.Tag == tag))
                s.Finish();
        }
        _hasFinished = true;
    }

    /// <summary>Resumes every sequence whose wait is over (the per-frame phase after the updates).</summary>
    internal void ResumeFrame()
    {
        var frame = _context.Time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning || s.Waiting is WaitEndOfFrame || s.LastStepFrame >= frame)
                continue;
            bool ready;
            try
            {
                ready = IsReady(s);
            }
            catch (Exception e)
            {
                // A wait condition is game code: its fault ends this sequence, not the frame.
                Diagnostics.Log.Exception(e, $"Sequence on '{s.Host.Name}' ({s.Host.GetType().Name}) failed in its wait");
                s.Finish();
                _hasFinished = true;
                continue;
            }
            if (ready)
                Step(s);
        }
    }

    /// <summary>Resumes the sequences waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && s.Waiting is WaitEndOfFrame)
                Step(s);
        }
        Compact();
    }

    private bool IsReady(SequenceHandle s) => s.Waiting switch
    {
        null => true,
        SequenceWait w => w.IsReady(_context.Time, s.WaitDeadline),
        SequenceHandle other => !other.IsRunning,
        _ => true,
    };

    private void Step(SequenceHandle s)
    {
        s.LastStepFrame = _context.Time.FrameCount;
        s.Waiting = null;
        while (s.IsRunning && s.Stack.Count > 0)
        {
            var top = s.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, $"Sequence on '{s.Host.Name}' ({s.Host.GetType().Name}) failed");
                s.Finish();
                _hasFinished = true;
                return;
            }
            if (!s.IsRunning)
                break;
            if (!moved)
            {
                s.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                case SequenceHandle other when other.IsRunning:
                    s.Waiting = other;
                    return;
                case SequenceHandle:
                    continue;
                case SequenceWait wait:
                    s.WaitDeadline = wait.Begin(_context.Time);
                    s.Waiting = wait;
                    return;
                default:
                    // null or any other value waits one frame.
                    return;
            }
        }
        s.Finish();
        _hasFinished = true;
    }

    private void Compact()
    {
        if (!_hasFinished)
            return;
        _running.RemoveAll(static s =>
        {
            if (s.IsRunning)
                return false;
            s.Host.Sequences?.Remove(s);
            return true;
        });
        _hasFinished = false;
    }
}

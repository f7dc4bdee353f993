using System.Collections;

namespace Storyhouse.Engine.Core;

/// <summary>A running sequence. Keep it to stop the sequence, or yield it from another to wait for its end.</summary>
public sealed class SequenceHandle
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal SequenceHandle(Behaviour host, IEnumerator routine, string? tag)
    {
        Host = host;
        Tag = tag;
        Stack.Push(routine);
    }

    public Behaviour Host { get; }

    /// <summary>Set for delayed method calls: the method's name.</summary>
    public string? Tag { get; }

    public bool IsRunning { get; private set; } = true;

    internal object? Waiting;
    internal long LastStepFrame;
    internal double WaitDeadline;

    public void Stop() => Finish();

    internal void Finish()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Stack.Clear();
        Waiting = null;
    }
}

namespace Storyhouse.Engine.Core;

/// <summary>
/// Base of the things a sequence may yield to wait on. Yielding null waits one frame. A wait holds no state
/// of its own, so one instance may be kept and yielded by many sequences at once.
/// </summary>
public abstract class SequenceWait
{
    /// <summary>Called once when a sequence yields this wait; the sequence keeps the returned deadline.</summary>
    internal virtual double Begin(EngineTime time) => 0;

    internal abstract bool IsReady(EngineTime time, double deadline);
}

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

/// <summary>Waits a number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : SequenceWait
{
    public float Seconds { get; } = seconds;

    internal override double Begin(EngineTime time) => time.GameTime + Seconds;

    internal override bool IsReady(EngineTime time, double deadline) => time.GameTime >= deadline - 1e-9;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : SequenceWait
{
    public float Seconds { get; } = seconds;

    internal override double Begin(EngineTime time) => time.RealtimeSinceStartup + Seconds;

    internal override bool IsReady(EngineTime time, double deadline) => time.RealtimeSinceStartup >= deadline - 1e-9;
}

/// <summary>Waits until the condition holds; it is tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : SequenceWait
{
    internal override bool IsReady(EngineTime time, double deadline) => condition();
}

/// <summary>Waits while the condition holds; it is tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : SequenceWait
{
    internal override bool IsReady(EngineTime time, double deadline) => !condition();
}

/// <summary>Waits until the end of the current frame, after late updates and before drawing.</summary>
public sealed class WaitEndOfFrame : SequenceWait
{
    public static readonly WaitEndOfFrame Instance = new();

    internal override bool IsReady(EngineTime time, double deadline) => true;
}

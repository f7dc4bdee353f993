namespace Storyhouse.Engine.Core;

/// <summary>Base of the things a sequence may yield to wait on. Yielding null waits one frame.</summary>
public abstract class SequenceWait
{
    /// <summary>Called once when the sequence yields this wait.</summary>
    internal virtual void Begin(EngineTime time)
    {
    }

    internal abstract bool IsReady(EngineTime time);
}

/// <summary>Waits a number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : SequenceWait
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(EngineTime time) => _until = time.GameTime + Seconds;

    internal override bool IsReady(EngineTime time) => time.GameTime >= _until - 1e-9;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : SequenceWait
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(EngineTime time) => _until = time.RealtimeSinceStartup + Seconds;

    internal override bool IsReady(EngineTime time) => time.RealtimeSinceStartup >= _until - 1e-9;
}

/// <summary>Waits until the condition holds; it is tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : SequenceWait
{
    internal override bool IsReady(EngineTime time) => condition();
}

/// <summary>Waits while the condition holds; it is tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : SequenceWait
{
    internal override bool IsReady(EngineTime time) => !condition();
}

/// <summary>Waits until the end of the current frame, after late updates and before drawing.</summary>
public sealed class WaitEndOfFrame : SequenceWait
{
    public static readonly WaitEndOfFrame Instance = new();

    internal override bool IsReady(EngineTime time) => true;
}

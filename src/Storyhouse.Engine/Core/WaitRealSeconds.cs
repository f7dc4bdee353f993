namespace Storyhouse.Engine.Core;

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : SequenceWait
{
    public float Seconds { get; } = seconds;

    internal override double Begin(EngineTime time) => time.RealtimeSinceStartup + Seconds;

    internal override bool IsReady(EngineTime time, double deadline) => time.RealtimeSinceStartup >= deadline - 1e-9;
}

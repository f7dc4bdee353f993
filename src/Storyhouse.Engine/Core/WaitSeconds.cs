namespace Storyhouse.Engine.Core;

/// <summary>Waits a number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : SequenceWait
{
    public float Seconds { get; } = seconds;

    internal override double Begin(EngineTime time) => time.GameTime + Seconds;

    internal override bool IsReady(EngineTime time, double deadline) => time.GameTime >= deadline - 1e-9;
}

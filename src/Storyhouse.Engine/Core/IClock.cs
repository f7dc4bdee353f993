namespace Storyhouse.Engine.Core;

/// <summary>The host's wall clock: real seconds since start-up. Tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "a clock does not run backwards");
        Now += seconds;
    }
}

public sealed class StopwatchClock : IClock
{
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();

    public double Now => System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

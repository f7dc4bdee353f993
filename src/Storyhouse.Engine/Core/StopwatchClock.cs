namespace Storyhouse.Engine.Core;

/// <summary>Real seconds since start-up, less the time spent paused (a desktop window without focus).</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();
    private long _pausedAt = -1;
    private double _pausedSeconds;

    public double Now => System.Diagnostics.Stopwatch.GetElapsedTime(_start, IsPaused ? _pausedAt : System.Diagnostics.Stopwatch.GetTimestamp()).TotalSeconds
        - _pausedSeconds;

    public bool IsPaused => _pausedAt >= 0;

    /// <summary>Stops the clock where it is; a second pause changes nothing.</summary>
    public void Pause()
    {
        if (!IsPaused)
            _pausedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>Runs on from where it stopped, as if no time had passed.</summary>
    public void Resume()
    {
        if (!IsPaused)
            return;
        _pausedSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(_pausedAt).TotalSeconds;
        _pausedAt = -1;
    }
}

namespace Storyhouse.Engine.Core;

/// <summary>
/// The calendar as the game sees it: dates for daily logins, gaps between advertisements, receipts. The
/// desktop reads the system clock; a host with a manual clock fixes a start date and lets the calendar run
/// with its frames, so a test can set "today" and move it on by days without waiting.
/// </summary>
public sealed class WallClock
{
    private readonly IClock _clock;
    private readonly DateTime? _start;
    private TimeSpan _shift;

    /// <summary>The system's clock.</summary>
    public WallClock()
        : this(new StopwatchClock(), null)
    {
    }

    /// <param name="clock">The host's real-time clock, added to <paramref name="start"/>.</param>
    /// <param name="start">Local date and time at clock zero; null follows the system's clock.</param>
    public WallClock(IClock clock, DateTime? start)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _start = start is { } s ? DateTime.SpecifyKind(s, DateTimeKind.Local) : null;
    }

    /// <summary>True when the dates come from the system's clock.</summary>
    public bool IsSystem => _start is null;

    /// <summary>Local date and time.</summary>
    public DateTime Now => (_start is { } s ? s.AddSeconds(_clock.Now) : DateTime.Now) + _shift;

    public DateTime UtcNow => Now.ToUniversalTime();

    public DateTime Today => Now.Date;

    /// <summary>Moves the calendar on (or back) by <paramref name="by"/>: a test's next day.</summary>
    public void Shift(TimeSpan by) => _shift += by;
}

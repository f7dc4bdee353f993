namespace Storyhouse.Platform.Identity;

/// <summary>
/// The limits the identity library puts on a verified minor: at most <see cref="DailyLimit"/> of play per
/// calendar day, and none between <see cref="CurfewStartHour"/> and <see cref="CurfewEndHour"/> o'clock.
/// </summary>
public sealed record PlayTimeRules
{
    public int AdultAge { get; init; } = 18;

    public TimeSpan DailyLimit { get; init; } = TimeSpan.FromMinutes(90);

    public int CurfewStartHour { get; init; } = 22;

    public int CurfewEndHour { get; init; } = 8;

    /// <summary>True when <paramref name="time"/> lies in the night-time curfew.</summary>
    public bool InCurfew(DateTime time) =>
        CurfewStartHour > CurfewEndHour
            ? time.Hour >= CurfewStartHour || time.Hour < CurfewEndHour
            : time.Hour >= CurfewStartHour && time.Hour < CurfewEndHour;
}

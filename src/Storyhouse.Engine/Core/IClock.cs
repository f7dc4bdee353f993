namespace Storyhouse.Engine.Core;

/// <summary>The host's wall clock: real seconds since start-up. Tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double Now { get; }
}

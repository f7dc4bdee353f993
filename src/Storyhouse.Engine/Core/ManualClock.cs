/*
 * Reports a time that starts at 0 and moves only when Advance adds seconds.
 */
namespace Storyhouse.Engine.Core;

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

namespace Storyhouse.Engine.Core;

/// <summary>Static access to the current engine's clocks.</summary>
public static class Time
{
    private static EngineTime Clock => EngineContext.CurrentTime;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    /// <summary>The fixed step in unscaled seconds; the fixed step itself while the time scale is 0.</summary>
    public static float FixedUnscaledDeltaTime => Clock.FixedUnscaledDeltaTime;

    /// <summary>Game time since start-up in seconds.</summary>
    public static float GameTime => (float)Clock.GameTime;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    public static long FrameCount => Clock.FrameCount;

    /// <summary>Local date and time from the engine's calendar (the system's, or the one a test set).</summary>
    public static DateTime Now => EngineContext.Current.WallClock.Now;

    public static DateTime UtcNow => EngineContext.Current.WallClock.UtcNow;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}

namespace Storyhouse.Engine.Core;

/// <summary>
/// One engine's clocks. Game time advances by frame time times <see cref="TimeScale"/>; unscaled time by
/// frame time alone; real time comes from the host's <see cref="IClock"/>. A frame's time is clamped to
/// <see cref="MaximumDeltaTime"/> so a stalled or minimised window does not jump the game ahead.
/// </summary>
public sealed class EngineTime
{
    private float _timeScale = 1f;

    internal EngineTime(IClock clock) => Clock = clock;

    public IClock Clock { get; }

    /// <summary>Game time of the current frame (or the fixed step while inside one).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start-up; stands still while the time scale is 0.</summary>
    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>
    /// The fixed step in unscaled seconds: <see cref="FixedDeltaTime"/> divided by the time scale, and
    /// <see cref="FixedDeltaTime"/> itself while the time scale is 0 (no fixed steps run then), so a
    /// per-frame countdown by this step still ends while game time is stopped.
    /// </summary>
    public float FixedUnscaledDeltaTime => _timeScale > 0f ? FixedDeltaTime / _timeScale : FixedDeltaTime;

    /// <summary>Game time at the start of the current fixed step.</summary>
    public double FixedTime { get; internal set; }

    public float MaximumDeltaTime { get; set; } = 0.25f;

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite value of 0 or more");
            _timeScale = value;
        }
    }

    public double RealtimeSinceStartup => Clock.Now;

    internal float FrameDelta { get; private set; }

    internal void BeginFrame(float rawDelta)
    {
        var delta = float.IsFinite(rawDelta) && rawDelta > 0f ? Math.Min(rawDelta, MaximumDeltaTime) : 0f;
        FrameCount++;
        UnscaledDeltaTime = delta;
        FrameDelta = delta * _timeScale;
        DeltaTime = FrameDelta;
        UnscaledTime += delta;
        GameTime += FrameDelta;
    }

    internal void RestoreFrameDelta() => DeltaTime = FrameDelta;
}

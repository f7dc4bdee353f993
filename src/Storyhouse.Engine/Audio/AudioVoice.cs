namespace Storyhouse.Engine.Audio;

/// <summary>
/// One clip playing on a source: the source's own playback or one of its one-shots. The audio system keeps
/// the voice's clock (real time, frozen while the listener is paused); a device only renders it. Voices are
/// pooled, so a device must not keep one past <see cref="IAudioDevice.Stop"/>.
/// </summary>
public sealed class AudioVoice
{
    // Position(t) = AnchorPosition + max(0, t - AnchorTime) * Pitch while playing; a start delay puts
    // AnchorTime in the future.
    internal double AnchorTime;
    internal double AnchorPosition;
    internal double PausedDelay;
    internal int ActiveIndex = -1;
    internal float Scale = 1f;

    internal AudioVoice()
    {
    }

    public AudioClip? Clip { get; internal set; }

    /// <summary>The source that plays the voice and sets its volume and mute.</summary>
    public AudioSource? Source { get; internal set; }

    public bool IsOneShot { get; internal set; }

    public VoiceState State { get; internal set; }

    public bool Loop { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    /// <summary>What the voice should be heard at: the source's volume (times the one-shot scale), 0 when muted.</summary>
    public float Gain => Source is not { } s || s.Mute ? 0f : s.Volume * Scale;

    /// <summary>True between the device's Start and Stop calls for this voice.</summary>
    public bool IsOnDevice { get; internal set; }

    /// <summary>Free for the device's own bookkeeping (its slot for the voice); -1 when unused.</summary>
    public int DeviceHandle { get; set; } = -1;

    /// <summary>Seconds into the clip at audio time <paramref name="now"/>, not wrapped for loops.</summary>
    internal double PositionAt(double now) => State switch
    {
        VoiceState.Playing => AnchorPosition + Math.Max(0.0, now - AnchorTime) * Pitch,
        VoiceState.Paused => AnchorPosition,
        _ => 0.0,
    };

    internal bool HasEnded(double now) =>
        State == VoiceState.Playing && !Loop && (Clip is null || PositionAt(now) >= Clip.Duration);

    internal bool IsPlayingAt(double now) => State == VoiceState.Playing && !HasEnded(now);

    /// <summary>Position within the clip, wrapped for loops.</summary>
    internal double TimeAt(double now)
    {
        if (State == VoiceState.Idle || Clip is null || Clip.Duration <= 0 || HasEnded(now))
            return 0.0;
        var p = PositionAt(now);
        return Loop ? p % Clip.Duration : Math.Min(p, Clip.Duration);
    }

    internal void Reset()
    {
        Clip = null;
        Source = null;
        IsOneShot = false;
        State = VoiceState.Idle;
        Loop = false;
        Pitch = 1f;
        Scale = 1f;
        AnchorTime = AnchorPosition = PausedDelay = 0;
        DeviceHandle = -1;
        IsOnDevice = false;
    }
}

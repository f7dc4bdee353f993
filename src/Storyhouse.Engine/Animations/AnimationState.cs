namespace Storyhouse.Engine.Animations;

/// <summary>One named clip of an <see cref="Animation"/> with its own running time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    private float _speed = 1f;

    internal AnimationState(string name, AnimationClip clip, WrapMode wrapMode)
    {
        Name = name;
        Clip = clip;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds since the start; keeps counting past the end while a looping clip repeats.</summary>
    public float Time
    {
        get => (float)RunningTime;
        set => RunningTime = value;
    }

    /// <summary>Time in clip lengths (1.5 = halfway through the second pass).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public float Length => Clip.Length;

    /// <summary>Playback rate; negative plays backwards.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a speed must be a finite number");
            _speed = value;
        }
    }

    /// <summary>Once (stops at the end), Loop, PingPong or ClampForever (holds the last frame and keeps playing).</summary>
    public WrapMode WrapMode { get; set; }

    public bool IsPlaying { get; internal set; }

    internal double RunningTime { get; set; }

    /// <summary>Set by a start: the next pass samples the current time and fires the events there.</summary>
    internal bool Fresh { get; set; }

    internal ClipBinding? Binding { get; set; }

    internal WrapMode EffectiveWrapMode => WrapMode == WrapMode.Default ? Clip.WrapMode : WrapMode;
}

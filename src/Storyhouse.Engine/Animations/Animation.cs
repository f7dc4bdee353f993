using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Animations;

/// <summary>
/// Plays keyframe clips on its object and the object's children, one clip at a time, by name. The clips
/// are <see cref="clip"/> (the default) and <see cref="clips"/>, each named after its asset; code adds more
/// with <see cref="AddClip"/>. With <see cref="playAutomatically"/> the default clip starts whenever the
/// component is enabled; disabling stops every clip. Clips advance by game time (by frame time whatever the
/// time scale when <see cref="updateMode"/> is <see cref="AnimationUpdateMode.UnscaledTime"/>), scaled by
/// <see cref="speed"/> and the state's own speed, in the animation system after the frame's updates; the
/// first pass after a start shows the clip's start. Events call methods on the object's behaviours.
/// In content: <c>{ "type": "Animation", "clip": "Anim/Swing", "clips": ["Anim/Close"], "playAutomatically": true, "updateMode": "UnscaledTime" }</c>.
/// </summary>
public sealed class Animation : Behaviour, IAnimationPlayer
{
    public AnimationClip? clip;
    public List<AnimationClip> clips = [];
    public bool playAutomatically = true;

    /// <summary>Overrides the clips' own wrap modes unless <see cref="WrapMode.Default"/>.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    public float speed = 1f;

    /// <summary>Game time (the default) or unscaled time, for clips that play while the game is paused.</summary>
    public AnimationUpdateMode updateMode = AnimationUpdateMode.Normal;

    private readonly List<AnimationState> _states = [];
    private readonly HashSet<AnimationClip> _known = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<AnimationState> States
    {
        get
        {
            SyncStates();
            return _states;
        }
    }

    public AnimationState? this[string name] => Find(name);

    public int GetClipCount() => States.Count;

    public AnimationClip? GetClip(string name) => Find(name)?.Clip;

    /// <summary>Adds a clip under a name, replacing a state of that name.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(newName);
        SyncStates();
        _states.RemoveAll(s => s.Name == newName);
        _states.Add(new AnimationState(newName, clip, wrapMode));
    }

    public void RemoveClip(string name)
    {
        SyncStates();
        _states.RemoveAll(s => s.Name == name);
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (clip is null)
            return false;
        SyncStates();
        var state = _states.FirstOrDefault(s => s.Clip == clip);
        return state is not null && Play(state);
    }

    /// <summary>
    /// Plays the named clip and stops the others. A clip that is already playing goes on where it is; a
    /// stopped one starts from its time (0 unless set). False when there is no clip of that name.
    /// </summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state is null)
        {
            Log.Warning($"Animation on '{Name}': no clip named '{name}' to play");
            return false;
        }
        return Play(state);
    }

    /// <summary>Stops every clip and rewinds it; the objects keep the values last shown.</summary>
    public void Stop()
    {
        foreach (var s in _states)
            StopState(s);
    }

    public void Stop(string name)
    {
        if (Find(name) is { } s)
            StopState(s);
    }

    public bool IsPlaying() => _states.Any(s => s.IsPlaying);

    public bool IsPlaying(string name) => Find(name)?.IsPlaying ?? false;

    public void Rewind()
    {
        foreach (var s in _states)
            RewindState(s);
    }

    public void Rewind(string name)
    {
        if (Find(name) is { } s)
            RewindState(s);
    }

    /// <summary>Shows the playing clips at their current times at once, without events.</summary>
    public void Sample()
    {
        foreach (var s in _states)
        {
            if (s.IsPlaying)
                BindingOf(s).Sample(ClipTimeline.Local(s.RunningTime, s.Length, s.EffectiveWrapMode));
        }
    }

    /// <summary>Finds the animated objects and components again (after children were added or replaced).</summary>
    public void Rebind()
    {
        foreach (var s in _states)
            s.Binding = null;
    }

    protected override void OnEnable()
    {
        AnimationSystem.Of(GameObject.Context).Add(this);
        if (playAutomatically && clip is not null)
            Play();
    }

    protected override void OnDisable()
    {
        AnimationSystem.Of(GameObject.Context).Remove(this);
        Stop();
    }

    AnimationUpdateMode IAnimationPlayer.UpdateMode => updateMode;

    void IAnimationPlayer.Advance(float deltaTime, long frame)
    {
        if (!IsActiveAndEnabled)
            return;
        // By index: an event may start or add clips while the states are stepped.
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.IsPlaying)
                Step(s, deltaTime);
        }
    }

    private void Step(AnimationState s, float deltaTime)
    {
        var from = s.RunningTime;
        var inclusive = s.Fresh;
        s.Fresh = false;
        var rate = (double)speed * s.Speed;
        var to = inclusive ? from : from + deltaTime * rate;
        var mode = s.EffectiveWrapMode;
        var length = s.Length;
        var ends = false;
        if (mode is WrapMode.Once or WrapMode.Default)
        {
            if (rate >= 0 && to >= length)
            {
                to = length;
                ends = true;
            }
            else if (rate < 0 && to <= 0)
            {
                to = 0;
                ends = true;
            }
        }
        s.RunningTime = to;
        var binding = BindingOf(s);
        binding.Sample(ClipTimeline.Local(to, length, mode));
        var passed = binding.PassedEvents(from, to, inclusive, mode);
        for (var i = 0; i < passed.Count && s.IsPlaying && !IsDestroyed; i++)
            binding.Send(passed[i]);
        if (ends && s.IsPlaying && s.RunningTime == to)
            StopState(s);
    }

    private bool Play(AnimationState state)
    {
        foreach (var other in _states)
        {
            if (other != state)
                StopState(other);
        }
        if (!state.IsPlaying)
        {
            state.IsPlaying = true;
            state.Fresh = true;
        }
        return true;
    }

    private static void StopState(AnimationState s)
    {
        s.IsPlaying = false;
        s.Fresh = false;
        s.RunningTime = 0;
    }

    private static void RewindState(AnimationState s)
    {
        s.RunningTime = 0;
        if (s.IsPlaying)
            s.Fresh = true;
    }

    private ClipBinding BindingOf(AnimationState s) => s.Binding ??= ClipBinding.Bind(s.Clip, Transform);

    private AnimationState? Find(string name)
    {
        SyncStates();
        foreach (var s in _states)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }

    /// <summary>Gives every authored clip a state named after it, the first time the clip is seen.</summary>
    private void SyncStates()
    {
        if (clip is not null)
            AddAuthored(clip);
        foreach (var c in clips)
        {
            if (c is not null)
                AddAuthored(c);
        }
    }

    private void AddAuthored(AnimationClip c)
    {
        if (!_known.Add(c) || _states.Any(s => s.Clip == c))
            return;
        _states.Add(new AnimationState(c.Name, c, wrapMode));
    }
}

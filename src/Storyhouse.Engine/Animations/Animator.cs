using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Animations;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: one current state whose clip plays, parameters
/// set from code, and transitions taken at once when their conditions hold. The animator starts in the
/// default state at its first frame; each frame, in the animation system after the updates, the current
/// state advances by game time times <see cref="speed"/> and the state's speed (by frame time whatever the
/// time scale when <see cref="updateMode"/> is <see cref="AnimationUpdateMode.UnscaledTime"/>), its clip is
/// shown and its events fire, then at most one transition is taken (clearing the triggers it tested) and
/// the new state shows its start. A disabled animator does not advance; deactivating its object resets it
/// to the default state and parameter values. In content:
/// <c>{ "type": "Animator", "controller": "Anim/Hero", "updateMode": "UnscaledTime" }</c>.
/// </summary>
public sealed class Animator : Behaviour, IAnimationPlayer
{
    public AnimatorController? controller;
    public float speed = 1f;

    /// <summary>Game time (the default) or unscaled time, for animators that move while the game is paused.</summary>
    public AnimationUpdateMode updateMode = AnimationUpdateMode.Normal;

    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimatorState, StateMachineBehaviour[]> _behaviours = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, float> _stateLengths = new(StringComparer.Ordinal);
    private AnimatorController? _initialised;
    private AnimatorState? _current;
    private double _time;
    private bool _fresh;

    /// <summary>Raised after the behaviours of a state that has just become current.</summary>
    public event Action<Animator, AnimatorStateInfo>? StateEntered;

    /// <summary>Raised after the behaviours of a state that is being left.</summary>
    public event Action<Animator, AnimatorStateInfo>? StateExited;

    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);

    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0f;

    /// <summary>Whether a trigger is set and waits for a transition to use it.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorControllerParameterType.Trigger) != 0f;

    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);

    public bool HasParameter(string name)
    {
        Initialise();
        return _parameters.ContainsKey(name);
    }

    public bool HasState(string stateName) => controller?.FindState(stateName) is not null;

    /// <summary>Transitions are instant, so an animator is never between two states.</summary>
    public bool IsInTransition(int layerIndex = 0) => false;

    /// <summary>
    /// Makes the named state current at once (leaving the current one, even when it is the same), starting
    /// at a normalized time. Its clip shows that time in the next animation pass.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        Initialise();
        var state = controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning(controller is null
                ? $"Animator on '{Name}' has no controller: cannot play '{stateName}'"
                : $"Animator on '{Name}': no state named '{stateName}' to play in {Describe(controller)}");
            return;
        }
        Switch(state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>The current state; before the first frame, the default state at its start.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        Initialise();
        var state = _current ?? controller?.DefaultState;
        return state is null ? default : Info(state, _current is null ? 0.0 : _time);
    }

    /// <summary>This animator's instance of a behaviour class on any state, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour => GetBehaviours<T>().FirstOrDefault();

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        Initialise();
        return _behaviours.Values.SelectMany(b => b).OfType<T>().ToArray();
    }

    /// <summary>
    /// Times a state by something this animator drives instead of a clip (a skeleton animation played for
    /// the state): one pass of the state lasts <paramref name="seconds"/>, for exit times and normalized
    /// times. A state with a clip keeps its clip's length.
    /// </summary>
    public void SetStateLength(string stateName, float seconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (!(seconds > 0f) || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a state lasts more than 0 seconds");
        _stateLengths[stateName] = seconds;
    }

    /// <summary>Seconds one pass of a state takes here: its clip's length, the length set for it, or 1.</summary>
    public float LengthOf(AnimatorState state) =>
        state.Clip is { Length: > 0f } || !_stateLengths.TryGetValue(state.Name, out var seconds) ? state.Length : seconds;

    /// <summary>Back to the default state and parameter values, with the animated objects found again.</summary>
    public void Rebind()
    {
        _initialised = null;
        _bindings.Clear();
    }

    protected override void OnEnable() => AnimationSystem.Of(GameObject.Context).Add(this);

    protected override void OnDisable()
    {
        AnimationSystem.Of(GameObject.Context).Remove(this);
        if (!GameObject.ActiveInHierarchy)
            _initialised = null;
    }

    AnimationUpdateMode IAnimationPlayer.UpdateMode => updateMode;

    void IAnimationPlayer.Advance(float deltaTime, long frame)
    {
        if (!IsActiveAndEnabled)
            return;
        Initialise();
        if (controller is null)
            return;
        if (_current is null)
        {
            if (controller.DefaultState is not { } first)
                return;
            Switch(first, 0f);
        }
        var state = _current!;
        var from = _time;
        var inclusive = _fresh;
        _fresh = false;
        var to = inclusive ? from : from + deltaTime * (double)speed * state.Speed;
        _time = to;
        Show(state, from, to, inclusive);
        if (_current != state || IsDestroyed)
            return;

        var length = LengthOf(state);
        if (FindTransition(state, from / length, to / length, inclusive) is { } transition)
        {
            foreach (var c in transition.Conditions)
            {
                if (_parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorControllerParameterType.Trigger)
                    p.Value = 0f;
            }
            Switch(transition.Destination, 0f);
            if (_current == transition.Destination && !IsDestroyed)
            {
                _fresh = false;
                Show(_current, _time, _time, inclusive: true);
            }
        }
        if (_current is { } now && !IsDestroyed)
        {
            var info = Info(now, _time);
            foreach (var b in BehavioursOf(now))
            {
                try
                {
                    b.OnStateUpdate(this, info);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{b.GetType().Name}.OnStateUpdate on '{Name}'");
                }
            }
        }
    }

    private AnimatorStateTransition? FindTransition(AnimatorState state, double fromNormalized, double toNormalized, bool inclusive)
    {
        // Index loops: these run for every animator every frame and must not allocate enumerators.
        var any = controller!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.Destination != state || t.CanTransitionToSelf) && Holds(t, state, fromNormalized, toNormalized, inclusive))
                return t;
        }
        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i], state, fromNormalized, toNormalized, inclusive))
                return own[i];
        }
        return null;
    }

    private bool Holds(AnimatorStateTransition t, AnimatorState state, double from, double to, bool inclusive)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (!_parameters.TryGetValue(c.Parameter, out var p))
                return false;
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => p.Value != 0f,
                AnimatorConditionMode.IfNot => p.Value == 0f,
                AnimatorConditionMode.Greater => p.Value > c.Threshold,
                AnimatorConditionMode.Less => p.Value < c.Threshold,
                AnimatorConditionMode.Equal => p.Value == c.Threshold,
                AnimatorConditionMode.NotEqual => p.Value != c.Threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        if (!t.HasExitTime)
            return true;
        var exit = t.ExitTime;
        if (state.IsLooping && exit <= 1f)
        {
            // Once per pass: the moment k + exit for a whole k must lie in this step.
            var before = Math.Floor(from - exit);
            var after = Math.Floor(to - exit);
            return after >= 0 && (after > before || (inclusive && from - exit == before));
        }
        return to >= exit;
    }

    private void Show(AnimatorState state, double from, double to, bool inclusive)
    {
        if (state.Clip is not { } clip)
            return;
        if (!_bindings.TryGetValue(clip, out var binding))
            _bindings[clip] = binding = ClipBinding.Bind(clip, Transform);
        binding.Sample(ClipTimeline.Local(to, clip.Length, clip.WrapMode));
        var passed = binding.PassedEvents(from, to, inclusive, clip.WrapMode);
        for (var i = 0; i < passed.Count && _current == state && !IsDestroyed; i++)
            binding.Send(passed[i]);
    }

    private void Switch(AnimatorState state, float normalizedTime)
    {
        if (_current is { } old)
        {
            var info = Info(old, _time);
            foreach (var b in BehavioursOf(old))
                Guard(b, "OnStateExit", () => b.OnStateExit(this, info));
            Notify(StateExited, info, "StateExited");
        }
        _current = state;
        _time = normalizedTime * (double)LengthOf(state);
        _fresh = true;
        var entered = Info(state, _time);
        foreach (var b in BehavioursOf(state))
            Guard(b, "OnStateEnter", () => b.OnStateEnter(this, entered));
        Notify(StateEntered, entered, "StateEntered");
    }

    private AnimatorStateInfo Info(AnimatorState state, double time)
    {
        var length = LengthOf(state);
        return new(state.Name, (float)(time / length), length, state.Speed, state.IsLooping);
    }

    private StateMachineBehaviour[] BehavioursOf(AnimatorState state) =>
        _behaviours.TryGetValue(state, out var list) ? list : [];

    /// <summary>Fresh parameters, behaviours and no current state when the controller is new or the animator was reset.</summary>
    private void Initialise()
    {
        if (ReferenceEquals(_initialised, controller) && controller is not null)
            return;
        _initialised = controller;
        _parameters.Clear();
        _behaviours.Clear();
        _current = null;
        _time = 0;
        _fresh = false;
        if (controller is null)
            return;
        foreach (var p in controller.Parameters)
            _parameters[p.Name] = new Parameter(p.Type, p.DefaultValue);
        foreach (var s in controller.States)
        {
            if (s.BehaviourCount > 0)
                _behaviours[s] = s.CreateBehaviours();
        }
    }

    private void Set(string name, AnimatorControllerParameterType type, float value)
    {
        if (Slot(name, type) is { } p)
            p.Value = value;
    }

    private float Get(string name, AnimatorControllerParameterType type) => Slot(name, type)?.Value ?? 0f;

    private Parameter? Slot(string name, AnimatorControllerParameterType type)
    {
        Initialise();
        if (!_parameters.TryGetValue(name, out var p))
        {
            Log.Warning(controller is null
                ? $"Animator on '{Name}' has no controller: parameter '{name}' ignored"
                : $"Animator on '{Name}': parameter '{name}' does not exist in {Describe(controller)}");
            return null;
        }
        if (p.Type != type)
        {
            Log.Warning($"Animator on '{Name}': parameter '{name}' is a {p.Type}, not a {type}");
            return null;
        }
        return p;
    }

    private static string Describe(AnimatorController c) =>
        c.SourceFile.Length > 0 ? c.SourceFile : c.ResourcePath.Length > 0 ? c.ResourcePath : "its controller";

    private void Guard(StateMachineBehaviour b, string hook, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name}.{hook} on '{Name}'");
        }
    }

    private void Notify(Action<Animator, AnimatorStateInfo>? handler, AnimatorStateInfo info, string what)
    {
        try
        {
            handler?.Invoke(this, info);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Animator.{what} on '{Name}'");
        }
    }

    private sealed class Parameter(AnimatorControllerParameterType type, float value)
    {
        public AnimatorControllerParameterType Type { get; } = type;

        public float Value { get; set; } = value;
    }
}

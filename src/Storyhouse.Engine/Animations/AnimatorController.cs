using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Animations;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, states with clips, and transitions. A
/// controller file (".controller") is JSON:
/// <code>
/// { "parameters": [ { "name": "action", "type": "Trigger" }, { "name": "speed", "type": "Float", "default": 1 } ],
///   "defaultState": "Idle",
///   "states": [
///     { "name": "Idle", "clip": "Anim/Idle", "speed": 1,
///       "behaviours": [ { "type": "SoundEffectStateMachine", "m_SoundKey": "get" } ],
///       "transitions": [ { "to": "Action", "conditions": [ { "parameter": "action" } ] } ] },
///     { "name": "Action", "clip": "Anim/Action",
///       "transitions": [ { "to": "Idle", "exitTime": 1 },
///                        { "to": "Run", "conditions": [ { "parameter": "speed", "mode": "Greater", "threshold": 2 } ] } ] },
///     { "name": "Run" } ],
///   "anyStateTransitions": [ { "to": "Action", "conditions": [ { "parameter": "action" } ], "canTransitionToSelf": false } ] }
/// </code>
/// Parameter types: Float, Int, Bool, Trigger. Condition modes: If and IfNot (switches; If for triggers,
/// the default for both), Greater and Less (numbers), Equals and NotEqual (Int). A transition needs
/// conditions, an "exitTime", or both. "defaultState" defaults to the first state.
/// </summary>
public sealed class AnimatorController : Asset
{
    public const string Extension = ".controller";

    private readonly List<AnimatorControllerParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorStateTransition> _anyState = [];
    private AnimatorState? _default;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator starts in: the one set, else the first.</summary>
    public AnimatorState? DefaultState
    {
        get => _default ?? (_states.Count > 0 ? _states[0] : null);
        set => _default = value;
    }

    /// <summary>The file the controller came from, for messages; empty for controllers made in code.</summary>
    public string SourceFile { get; internal set; } = "";

    public override IEnumerable<Asset> Dependencies => _states.Select(s => s.Clip).OfType<AnimationClip>().Distinct();

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindParameter(name) is not null)
            throw new ArgumentException($"the controller already has a parameter '{name}'", nameof(name));
        var p = new AnimatorControllerParameter(name, type, defaultValue);
        _parameters.Add(p);
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null)
            throw new ArgumentException($"the controller already has a state '{name}'", nameof(name));
        var s = new AnimatorState(name) { Clip = clip };
        _states.Add(s);
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => _states.FirstOrDefault(s => s.Name == name);

    public AnimatorControllerParameter? FindParameter(string name) => _parameters.FirstOrDefault(p => p.Name == name);
}

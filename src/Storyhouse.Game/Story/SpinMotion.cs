using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Story;

#pragma warning disable IDE1006 // the design's names: transformMode, targetPosition, actionTriggers, ponging, ...

namespace Storyhouse.Game.Story;

/// <summary>
/// Moves, turns or scales the agent (its local position, local Euler angles or local scale) along
/// <see cref="curve"/> over <see cref="time"/> seconds, firing animator triggers on the way.
/// <list type="bullet">
/// <item>Each run starts from the property's current value. In <see cref="TweenMode.Absolute"/> it goes to
/// <see cref="targetPosition"/>, in <see cref="TweenMode.Additive"/> to the start plus it.</item>
/// <item>In <see cref="PlayMode.PingPong"/> the first run goes to the target and every later run of the same
/// task goes back to where the previous run started, so the agent swings between the two ends.</item>
/// <item>A run whose end lies within 0.1 of its start ends at once: no motion, no trigger.</item>
/// <item>Triggers fire at most one per frame: the first at its own delay, each later one once the running
/// time has passed the previous trigger's moment plus its own delay (the delays are counted from the
/// second trigger on). Triggers still pending when the time is up do not fire.</item>
/// </list>
/// In content: <c>{ "type": "SpinMotion", "transformMode": "Position", "mode": "Additive", "targetPosition": [0, 1, 0], "time": 0.6,
/// "actionTriggers": [ { "target": "Stage/Hero", "key": "jump", "delay": 0.2 } ] }</c>.
/// </summary>
public sealed class SpinMotion : ActionTask
{
    /// <summary>Which property moves.</summary>
    public enum TransformMode
    {
        Position = 0,
        Rotation = 1,
        Scale = 2,
    }

    /// <summary>Where the target lies.</summary>
    public enum TweenMode
    {
        Absolute = 0,
        Additive = 1,
    }

    /// <summary>Whether repeated runs swing back and forth.</summary>
    public enum PlayMode
    {
        Normal = 0,
        PingPong = 1,
    }

    /// <summary>An animator trigger set on the way.</summary>
    public sealed class ActionTrigger
    {
        public Animator? target;

        public string key = "";

        public float delay;
    }

    public TransformMode transformMode = TransformMode.Position;

    public TweenMode mode = TweenMode.Absolute;

    public PlayMode playMode = PlayMode.Normal;

    public BBParameter<Vector3> targetPosition = Vector3.Zero;

    public BBParameter<AnimationCurve> curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public BBParameter<float> time = 0.5f;

    public List<ActionTrigger> actionTriggers = [];

    // Working state; ponging and the start persist between runs of this task so ping-pong can swing back.
    private Vector3 _original;
    private Vector3 _final;
    private bool _ponging;
    private int _nowActionIndex;
    private float _nowActionTime;

    /// <summary>Where the current run started.</summary>
    public Vector3 original => _original;

    /// <summary>Where the current run ends.</summary>
    public Vector3 final => _final;

    protected override void OnExecute()
    {
        if (Agent is not Transform agent)
        {
            EndAction(true);
            return;
        }
        if (_ponging)
            _final = _original;
        _original = Read(agent);
        if (!_ponging)
            _final = targetPosition.Value + (mode == TweenMode.Additive ? _original : Vector3.Zero);
        _ponging = playMode == PlayMode.PingPong;
        _nowActionIndex = 0;
        _nowActionTime = 0f;
        if (Vector3.Distance(_original, _final) < 0.1f)
            EndAction(true);
    }

    protected override void OnUpdate()
    {
        if (Agent is not Transform agent)
            return;
        var duration = time.Value;
        var elapsed = ElapsedTime;
        var along = duration > 0f ? elapsed / duration : 1f;
        var c = Math.Clamp(curve.Value?.Evaluate(along) ?? along, 0f, 1f);
        Write(agent, _original + (_final - _original) * c);

        if (_nowActionIndex < actionTriggers.Count && actionTriggers[_nowActionIndex] is var trigger
            && (trigger?.delay ?? 0f) <= elapsed - _nowActionTime)
        {
            if (trigger?.target is { } animator && animator.IsAlive())
                animator.SetTrigger(trigger.key);
            _nowActionIndex++;
            if (_nowActionIndex < actionTriggers.Count)
                _nowActionTime += actionTriggers[_nowActionIndex]?.delay ?? 0f;
        }

        if (elapsed >= duration)
            EndAction(true);
    }

    private Vector3 Read(Transform t) => transformMode switch
    {
        TransformMode.Rotation => t.LocalEulerAngles,
        TransformMode.Scale => t.LocalScale,
        _ => t.LocalPosition,
    };

    private void Write(Transform t, Vector3 value)
    {
        switch (transformMode)
        {
            case TransformMode.Rotation:
                t.LocalEulerAngles = value;
                break;
            case TransformMode.Scale:
                t.LocalScale = value;
                break;
            default:
                t.LocalPosition = value;
                break;
        }
    }
}

using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// Plays the states of the <see cref="Animator"/> on its object as animations of the
/// <see cref="SkeletonAnimation"/> beside it: whenever the animator enters a state, the animation listed for
/// it in <see cref="States"/> plays on <see cref="Track"/>, or else the animation named like the state,
/// looping unless the state leaves by an exit time. States without a clip last as long as their animation,
/// so exit times follow the figure ("Action" returns to "Idle" when the action is over). Triggers and
/// parameters stay the animator's: the wardrobe's preview fires "action" on it.
/// In content: <c>{ "type": "SkeletonAnimator", "States": [ { "State": "Action", "Animation": "happy", "Loop": false } ] }</c>.
/// </summary>
public sealed class SkeletonAnimator : Behaviour
{
    private Animator? _animator;
    private SkeletonAnimation? _figure;
    private AnimatorController? _timed;

    public int Track { get; set; }

    public List<SkeletonStateAnimation> States { get; set; } = [];

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _figure = GetComponent<SkeletonAnimation>();
        if (_animator is null || _figure is null)
        {
            Log.Error($"SkeletonAnimator on '{Transform.GetPath()}' needs an Animator and a SkeletonAnimation on the same object");
            return;
        }
        _animator.StateEntered += OnStateEntered;
        TimeStates();
    }

    protected override void OnDestroy()
    {
        if (_animator is not null)
            _animator.StateEntered -= OnStateEntered;
    }

    /// <summary>The animation played for a state (empty: back to the setup pose), whether it loops, and its mix (below 0: the data's).</summary>
    public (string Animation, bool Loop, float Mix) AnimationFor(AnimatorState state)
    {
        foreach (var entry in States)
        {
            if (entry.State == state.Name)
                return (entry.Animation, entry.Loop, entry.Mix);
        }
        var leavesAtEnd = state.Transitions.Any(t => t.HasExitTime);
        return (state.Name, !leavesAtEnd, -1f);
    }

    private void OnStateEntered(Animator animator, AnimatorStateInfo info)
    {
        TimeStates();
        if (_figure?.AnimationState is not { } playing || animator.controller?.FindState(info.Name) is not { } state)
            return;
        var chosen = AnimationFor(state);
        if (chosen.Animation.Length == 0)
        {
            playing.SetEmptyAnimation(Track, Math.Max(0f, chosen.Mix));
            return;
        }
        if (playing.Data.FindAnimation(chosen.Animation) is not { } clip)
        {
            Log.Error($"SkeletonAnimator on '{Transform.GetPath()}': state '{state.Name}' plays '{chosen.Animation}', which '{playing.Data.ResourcePath}' does not have; nothing plays");
            return;
        }
        if (chosen.Mix >= 0f)
            playing.SetAnimation(Track, clip, chosen.Loop, chosen.Mix);
        else
            playing.SetAnimation(Track, clip, chosen.Loop);
    }

    /// <summary>Gives clip-less states the length of their animation, once per controller.</summary>
    private void TimeStates()
    {
        if (_animator?.controller is not { } controller || ReferenceEquals(controller, _timed) || _figure?.SkeletonData is not { } data)
            return;
        _timed = controller;
        foreach (var state in controller.States)
        {
            if (state.Clip is null && AnimationFor(state) is { Animation.Length: > 0 } chosen
                && data.FindAnimation(chosen.Animation) is { Duration: > 0f } clip)
                _animator.SetStateLength(state.Name, clip.Duration);
        }
    }
}

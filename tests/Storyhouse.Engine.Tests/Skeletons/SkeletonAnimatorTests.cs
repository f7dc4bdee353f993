/*
 * Checks that SkeletonAnimator carries the states of an Animator over to track 0 of a figure's
 * skeleton animation. Each test builds a controller in code, puts the Animator and the bridge on
 * the figure's object and steps the host. The animations come from AnimationFixture, where "turn"
 * and "hold" last one second.
 */
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Skeletons;

namespace Storyhouse.Engine.Tests.Skeletons;

public sealed class SkeletonAnimatorTests : IDisposable
{
    private readonly SkeletonContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void An_action_trigger_plays_the_states_animation_once_and_the_animator_returns_when_it_is_over()
    {
        var controller = new AnimatorController();
        controller.AddParameter("action", AnimatorControllerParameterType.Trigger);
        var idle = controller.AddState("Idle");
        var action = controller.AddState("Action");
        idle.AddTransition(action).AddCondition(AnimatorConditionMode.If, "action");
        var back = action.AddTransition(idle);
        // An exit time of 1 is one full pass of the state, so the return to Idle depends on the
        // bridge giving the state the length of "turn".
        back.HasExitTime = true;
        back.ExitTime = 1f;

        var figure = _content.Figure(_content.Load(AnimationFixture.Json));
        var animator = figure.GameObject.AddComponent<Animator>();
        animator.controller = controller;
        var bridge = figure.GameObject.AddComponent<SkeletonAnimator>();
        // "Idle" leaves Loop unset and is expected to loop; "Action" turns it off.
        bridge.States = [new() { State = "Idle", Animation = "hold" }, new() { State = "Action", Animation = "turn", Loop = false }];
        _content.Host.Step();
        Assert.Equal("hold", figure.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.True(figure.AnimationState.GetCurrent(0)!.Loop);

        animator.SetTrigger("action");
        _content.Host.Step();
        var played = figure.AnimationState.GetCurrent(0)!;
        Assert.Equal(("turn", false), (played.Animation.Name, played.Loop));
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo().Length);

        var frames = 0;
        // The counter rises at every call, and the first call is false whatever is playing.
        Assert.True(_content.Host.RunUntil(() => frames++ > 0 && figure.AnimationState.GetCurrent(0)!.Animation.Name == "hold", 120));
        Assert.InRange(frames, 59, 62); // one second of "turn" at 60 frames a second
    }

    /// <summary>
    /// "walk" has no transition out, so it loops; "turn" leaves by exit time, so it plays once.
    /// AnimationFor answers before any frame has run.
    /// </summary>
    [Fact]
    public void A_state_without_an_entry_plays_the_animation_of_its_name_looping_unless_it_leaves_by_exit_time()
    {
        var controller = new AnimatorController();
        var walk = controller.AddState("walk");
        var turn = controller.AddState("turn");
        turn.AddTransition(walk).HasExitTime = true;
        var figure = _content.Figure(_content.Load(AnimationFixture.Json));
        figure.GameObject.AddComponent<Animator>().controller = controller;
        var bridge = figure.GameObject.AddComponent<SkeletonAnimator>();

        Assert.Equal(("walk", true, -1f), bridge.AnimationFor(walk));
        Assert.Equal(("turn", false, -1f), bridge.AnimationFor(turn));
        _content.Host.Step();
        Assert.Equal("walk", figure.AnimationState!.GetCurrent(0)!.Animation.Name);
    }
}

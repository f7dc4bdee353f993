/*
 * Exercises SkeletonUIAutoOrder, AnimationEventInvoke and SoundEffectStateMachine on a headless
 * engine, with an animation clip and an animator controller written as text into a content
 * overlay. The constructor writes both assets before it starts the host on that overlay and makes
 * its engine current, because the tests load them through Resources. A test builds its objects,
 * steps the host, and then reads sorting orders, a call counter or the active voices. Figure,
 * Voices and the nested Door supply the objects and readings for this.
 */
using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Audio;
using Storyhouse.Game.Core;
using Storyhouse.Game.Effects;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Effects;

/// <summary>The small helpers of authored figures: drawing over a window, animation events by name, a sound per animator state.</summary>
public sealed class SkeletonHelpersTests : IDisposable
{
    private readonly ContentOverlay _content = new();
    private readonly HeadlessHost _host;

    public SkeletonHelpersTests()
    {
        // The curve holds the scale at 1 throughout, so the clip matters only for its event, which
        // calls DoEvent with the text "Open" 0.2 s into its half second.
        _content.Write("TestAnim/Knock.anim", """
            { "length": 0.5, "curves": [ { "path": "", "property": "scale.x", "keys": [[0, 1], [0.5, 1]] } ],
              "events": [ { "time": 0.2, "functionName": "DoEvent", "stringParameter": "Open" } ] }
            """);
        // Idle leads to Show or Quiet, and Show only to Quiet. The states share one clip and
        // differ in sound: Idle has no sound behaviour, Show has the key "get", and Quiet has the
        // behaviour with an empty key.
        _content.Write("TestAnim/Sounds.controller", """
            { "parameters": [ { "name": "show", "type": "Trigger" }, { "name": "hush", "type": "Trigger" } ],
              "defaultState": "Idle",
              "states": [
                { "name": "Idle", "clip": "TestAnim/Knock", "transitions": [
                    { "to": "Show", "conditions": [ { "parameter": "show" } ] }, { "to": "Quiet", "conditions": [ { "parameter": "hush" } ] } ] },
                { "name": "Show", "clip": "TestAnim/Knock", "transitions": [ { "to": "Quiet", "conditions": [ { "parameter": "hush" } ] } ], "behaviours": [ { "type": "SoundEffectStateMachine", "m_SoundKey": "get" } ] },
                { "name": "Quiet", "clip": "TestAnim/Knock", "behaviours": [ { "type": "SoundEffectStateMachine", "m_SoundKey": "" } ] } ] }
            """);
        // Frames of 0.05 s put the clip's event at 0.2 s four frames in.
        _host = new HeadlessHost(new HostOptions { ContentRoot = _content.Root, FixedDelta = 0.05f });
        _host.Engine.MakeCurrent();
        GameStart.Configure(_host.Engine, new GameOptions { Language = SystemLanguage.English });
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_figure_inside_a_window_draws_just_above_it_and_one_outside_any_window_keeps_its_order()
    {
        var window = new GameObject("Window", typeof(RectTransform));
        window.AddComponent<Canvas>();
        window.AddComponent<CanvasGroup>();
        var win = window.AddComponent<UIWindowBase>();
        var inside = Figure("Inside", window.Transform, offset: 2);
        var outside = Figure("Outside", null, offset: 2);
        _host.Step();

        Assert.Equal(UIWindowBase.FirstDepth, win.Depth);
        // The order of 7 set in Figure is replaced by the window's depth plus the offset. The
        // figure outside has the same offset of 2 and still keeps its 7, so the offset counts only
        // within a window.
        Assert.Equal(win.Depth + 2, inside.SortingOrder);
        Assert.Equal(7, outside.SortingOrder);
    }

    private SkeletonRenderer Figure(string name, Transform? parent, int offset)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.Transform.SetParent(parent, worldPositionStays: false);
        var renderer = go.AddComponent<SkeletonRenderer>();
        renderer.SortingOrder = 7;
        renderer.SkeletonData = Resources.Load<SkeletonData>("Figures/Heroine/Heroine");
        // The offset is set before the caller steps the host, so it is in place by the component's
        // first frame.
        go.AddComponent<SkeletonUIAutoOrder>().offsetOrder = offset;
        return renderer;
    }

    [Fact]
    public void An_animation_event_runs_a_method_by_name_on_the_target_the_component_type_picks()
    {
        var go = new GameObject("Door");
        var door = go.AddComponent<Door>();
        var relay = go.AddComponent<AnimationEventInvoke>();
        relay.Target = go.Transform; // authored on the object; the type picks the component
        relay.TargetType = nameof(Door);
        // Replaces the authored Transform with the component of the named type on the same object,
        // which is why Target becomes the door.
        relay.InitTarget();
        Assert.Same(door, relay.Target);

        var animation = go.AddComponent<Animation>();
        animation.AddClip(Resources.Load<AnimationClip>("TestAnim/Knock")!, "Knock");
        animation.Play("Knock");
        // Six frames of 0.05 s pass the event at 0.2 s but stop short of the clip's end at 0.5 s,
        // so Open runs exactly once.
        _host.StepSeconds(0.3f);
        Assert.Equal(1, door.Opened);

        relay.TargetType = "NoSuchComponent";
        // A type name that matches nothing clears Target instead of leaving the previous one, so
        // the door has to be set by hand for the next check.
        relay.InitTarget();
        Assert.Null(relay.Target);
        relay.Target = door;
        _host.ExpectError("Door has no method 'Slam'");
        // A method name the target lacks ends in a logged error, not an exception, and leaves the
        // counter at 1.
        relay.DoEvent("Slam");
        _host.Step();
        Assert.Equal(1, door.Opened);
    }

    [Fact]
    public void Entering_a_state_plays_its_sound_and_a_state_with_no_key_plays_none()
    {
        new GameObject("SoundPlayer2D").AddComponent<SoundPlayer2D>();
        var go = new GameObject("Chest");
        var animator = go.AddComponent<Animator>();
        animator.controller = Resources.Load<AnimatorController>("TestAnim/Sounds");
        _host.Step();
        Assert.Equal(0, Voices("get"));

        animator.SetTrigger("show");
        _host.Step(2);
        Assert.Equal(1, Voices("get"));

        // Taken as an upper bound, because the "get" voice may run out by itself during the next
        // two frames. A sound started for the empty key would add to the count.
        var before = _host.Engine.GetSystem<AudioSystem>().ActiveVoices.Count;
        animator.SetTrigger("hush");
        _host.Step(2);
        Assert.Equal("Quiet", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(_host.Engine.GetSystem<AudioSystem>().ActiveVoices.Count <= before);
    }

    /// <summary>
    /// A voice without a clip compares as null and is not counted.
    /// </summary>
    private int Voices(string clip) => _host.Engine.GetSystem<AudioSystem>().ActiveVoices.Count(v => v.Clip?.Name == clip);

    private sealed class Door : Behaviour
    {
        public int Opened;

        /// <summary>
        /// Found by name at run time: the text "Open" in the Knock clip must change together with
        /// this method's name.
        /// </summary>
        public void Open() => Opened++;
    }
}

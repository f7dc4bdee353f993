/*
 * Checks how an Animator changes state, fires clip events, reads parameters and refuses broken
 * controllers, by driving a headless engine in fixed frames. Hero builds an animated object on a
 * controller from the fixture folder; a first Step enters its default state, and later parameter
 * changes, Play calls and steps move it on. Results are read from the current state's name and
 * normalized time, and from the calls noted by recorders on the object and on its states. The
 * closing tests need no frames: they load, validate and unload content.
 */
using Storyhouse.Testing;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Animations;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Resolved from the test assembly's output folder, so the fixtures must be copied there and
    /// the working directory does not matter.
    /// </summary>
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "Animations", "Fixtures");

    /// <summary>
    /// xUnit creates the class anew for each test, so no engine state carries over. The step counts
    /// and normalized times below depend on the 0.1 s frame: Jump's one-second clip at speed 2
    /// gains 0.2 per step and needs five steps to finish.
    /// </summary>
    private readonly HeadlessHost _host = new(contentRoot: s_content, frameDelta: 0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>A heroine with the parts the door clip of her jump animates.</summary>
    private (Animator Animator, EventRecorder Events, StateRecorder Idle, StateRecorder Jump) Hero()
    {
        var hero = new GameObject("Hero");
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(hero.Transform);
        // AddComponent returns the sprite, whose Transform is that of the Light object, giving the
        // path Leaf/Light below the hero.
        new GameObject("Light").AddComponent<FixtureSprite>().Transform.SetParent(leaf.Transform);
        new GameObject("Handle").Transform.SetParent(hero.Transform);
        hero.AddComponent<FixtureSprite>();
        var events = hero.AddComponent<EventRecorder>();
        var animator = hero.AddComponent<Animator>();
        animator.controller = _host.Engine.Resources.Load<AnimatorController>("Anim/Hero");
        // The recorders belong to the controller's states, so they can be asked for only after the
        // controller is assigned. Single makes the set-up fail if a label is missing or occurs
        // twice.
        var recorders = animator.GetBehaviours<StateRecorder>();
        return (animator, events, recorders.Single(r => r.label == "idle"), recorders.Single(r => r.label == "jump"));
    }

    [Fact]
    public void A_trigger_moves_the_animator_and_the_state_is_told_once()
    {
        var (animator, events, idle, jump) = Hero();
        // The default state is already current before any frame has run, though its entry is told
        // only in the first step.
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo().Name);
        _host.Step();
        Assert.Equal(["enter idle Idle"], idle.Calls);

        animator.SetTrigger("action");
        // Setting a trigger only marks it; the state changes when the next step evaluates the
        // transitions.
        Assert.True(animator.GetTrigger("action"));
        _host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Jump"));
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Base Layer.Jump"));
        Assert.Equal(["enter idle Idle", "exit idle Idle"], idle.Calls);
        Assert.Equal(["enter jump Jump"], jump.Calls);
        Assert.False(animator.GetTrigger("action")); // used up by the transition it fired
        Assert.Equal(["Hit"], events.Calls); // the new state shows its start at once

        _host.Step(2);
        Assert.Equal(["enter jump Jump"], jump.Calls);
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4); // speed 2: 0.2 s of clip per frame
        // The frame that entered Jump counts as an update too: 1 + 2 = 3.
        Assert.Equal(3, jump.Updates);
    }

    [Fact]
    public void An_exit_time_brings_the_state_back_after_its_clip_and_its_events_all_fire()
    {
        var (animator, events, idle, jump) = Hero();
        _host.Step();
        animator.SetTrigger("action");
        _host.Step(); // Jump at 0
        _host.Step(4); // normalized 0.8
        Assert.Equal("Jump", animator.GetCurrentAnimatorStateInfo().Name);
        _host.Step(); // reaches 1: the last events fire, then the transition
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo().NormalizedTime);
        // Count entries are filtered out, so this pins the order of the other three events and
        // that each fires once. "Amount 2.5" must arrive although the state is left in the same
        // frame.
        Assert.Equal(["Hit", "Say half", "Amount 2.5"], events.Calls.Where(c => !c.StartsWith("Count", StringComparison.Ordinal)));
        Assert.Equal(["enter jump Jump", "exit jump Jump"], jump.Calls);
        // Idle is entered twice: by the first step and again on the return from Jump.
        Assert.Equal(2, idle.Calls.Count(c => c.StartsWith("enter", StringComparison.Ordinal)));
    }

    [Fact]
    public void At_time_scale_zero_an_unscaled_animator_runs_its_states_and_a_normal_one_waits()
    {
        // Both heroes live in one engine and share its clock, so the update mode is the only
        // difference between them.
        var normal = Hero();
        var unscaled = Hero();
        unscaled.Animator.updateMode = AnimationUpdateMode.UnscaledTime;
        _host.Engine.Time.TimeScale = 0f;
        _host.Step();
        normal.Animator.SetTrigger("action");
        unscaled.Animator.SetTrigger("action");

        _host.Step(); // a trigger needs no time: both jump
        Assert.Equal("Jump", normal.Animator.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal("Jump", unscaled.Animator.GetCurrentAnimatorStateInfo().Name);

        _host.Step(5); // speed 2: the unscaled jump's clip is over and its exit time brings it back
        Assert.Equal("Idle", unscaled.Animator.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal(["Hit", "Say half", "Amount 2.5"], unscaled.Events.Calls);
        Assert.Equal("Jump", normal.Animator.GetCurrentAnimatorStateInfo().Name);
        // Scaled time adds 0 per frame, so five steps leave the clip at its start, and only the
        // event at that start has fired.
        Assert.Equal(0f, normal.Animator.GetCurrentAnimatorStateInfo().NormalizedTime);
        Assert.Equal(["Hit"], normal.Events.Calls);

        _host.Engine.Time.TimeScale = 1f;
        // The waiting Jump now gets its full run, 5 × 0.2 = 1, and meets its exit time.
        _host.Step(5);
        Assert.Equal("Idle", normal.Animator.GetCurrentAnimatorStateInfo().Name);
    }

    [Fact]
    public void A_trigger_no_transition_can_take_waits_until_one_can()
    {
        var (animator, _, _, jump) = Hero();
        _host.Step();
        animator.SetTrigger("action");
        _host.Step();
        animator.SetTrigger("action"); // from any state to Jump, but not from Jump to itself
        _host.Step(2);
        Assert.True(animator.GetTrigger("action"));
        // The single call is the first entry: the pending trigger has neither restarted Jump nor
        // ended it.
        Assert.Single(jump.Calls);
        _host.Step(3); // back to Idle at the end of the clip, and at the next frame off again
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo().Name);
        _host.Step();
        Assert.Equal("Jump", animator.GetCurrentAnimatorStateInfo().Name);
        Assert.False(animator.GetTrigger("action"));

        animator.SetTrigger("action");
        animator.ResetTrigger("action");
        Assert.False(animator.GetTrigger("action"));
    }

    [Fact]
    public void Number_and_switch_conditions_must_all_hold()
    {
        var (animator, _, _, _) = Hero();
        _host.Step();
        // The way to Cry needs both parameters. With sad on and mood at its default of 1 nothing
        // moves; setting mood to 0 completes the pair.
        animator.SetBool("sad", true);
        _host.Step();
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo().Name); // mood is still 1
        animator.SetInteger("mood", 0);
        _host.Step();
        Assert.Equal("Cry", animator.GetCurrentAnimatorStateInfo().Name);

        // Play leaves Cry without a transition. The switch must go off before the next step,
        // because sad on with mood 0 would lead from Idle straight back to Cry.
        animator.Play("Idle");
        animator.SetBool("sad", false);
        // 0.5 must not pass the comparison and 0.6 must, which holds the limit for Run to at least
        // 0.5 and below or at 0.6.
        animator.SetFloat("speed", 0.5f);
        _host.Step();
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo().Name);
        animator.SetFloat("speed", 0.6f);
        _host.Step();
        Assert.Equal("Run", animator.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal(0.6f, animator.GetFloat("speed"));
        // Unlike a trigger, a number is not used up by the transition that tested it.
        Assert.Equal(0, animator.GetInteger("mood"));
    }

    [Fact]
    public void A_disabled_animator_does_not_advance_and_resumes_where_it_was()
    {
        var (animator, _, idle, jump) = Hero();
        _host.Step(4);
        var before = animator.GetCurrentAnimatorStateInfo().NormalizedTime;
        animator.Enabled = false;
        // A disabled animator still accepts parameters. The trigger stays pending through the five
        // idle frames and is taken by the first step after enabling.
        animator.SetTrigger("action");
        _host.Step(5);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal(before, animator.GetCurrentAnimatorStateInfo().NormalizedTime);
        Assert.Empty(jump.Calls);
        animator.Enabled = true;
        _host.Step();
        Assert.Equal("Jump", animator.GetCurrentAnimatorStateInfo().Name);
        // Enabling resumes Idle and does not enter it again, whereas deactivating the whole
        // object, as in the next test, starts over.
        Assert.Single(idle.Calls, c => c.StartsWith("enter", StringComparison.Ordinal));
    }

    [Fact]
    public void Deactivating_the_object_resets_state_and_parameters()
    {
        var (animator, _, _, _) = Hero();
        _host.Step();
        animator.SetInteger("mood", 5);
        animator.Play("Run");
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        // No step runs after the reactivation, so the reset is visible at once: the default state,
        // and mood back from 5 to its default 1.
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal(1, animator.GetInteger("mood"));
    }

    [Fact]
    public void Play_switches_at_once_telling_both_states_and_unknown_names_are_warnings()
    {
        var (animator, _, idle, jump) = Hero();
        var entered = new List<string>();
        // Subscribed before the first step, so the list also holds the default state's entry. The
        // exit handler writes to the same list, which proves that the old state is left before the
        // new one is entered.
        animator.StateEntered += (_, info) => entered.Add(info.Name);
        animator.StateExited += (_, info) => entered.Add("left " + info.Name);
        _host.Step();
        animator.Play("Jump", 0.5f);
        Assert.Equal("exit idle Idle", idle.Calls[^1]);
        Assert.Equal(["enter jump Jump"], jump.Calls);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo().NormalizedTime);
        Assert.Equal(["Idle", "left Idle", "Jump"], entered);

        // Three misuses: an unknown state, an unknown parameter and a setter of the wrong type.
        // None throws or disturbs Jump; each is only logged.
        animator.Play("Fly");
        animator.SetTrigger("fly");
        animator.SetBool("action", true);
        Assert.Equal("Jump", animator.GetCurrentAnimatorStateInfo().Name);
        Assert.True(_host.Log.Contains("no state named 'Fly'"));
        Assert.True(_host.Log.Contains("parameter 'fly' does not exist in Fixtures/Anim/Hero.controller"));
        Assert.True(_host.Log.Contains("parameter 'action' is a Trigger, not a Bool"));
    }

    [Fact]
    public void An_exit_time_on_a_looping_state_is_met_once_per_pass()
    {
        var controller = new AnimatorController();
        var blink = _host.Engine.Resources.Load<AnimationClip>("Anim/Blink")!;
        var a = controller.AddState("A", blink);
        var b = controller.AddState("B", blink);
        controller.AddParameter("go", AnimatorControllerParameterType.Bool);
        // Condition and exit time must hold together in the same frame. A moment that passes while
        // "go" is off is not remembered; the next chance comes one full loop later.
        a.AddTransition(b).AddCondition(AnimatorConditionMode.If, "go").HasExitTime = true;
        a.Transitions[0].ExitTime = 0.5f;
        var go = new GameObject("G");
        go.AddComponent<FixtureSprite>();
        go.AddComponent<EventRecorder>();
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        // The first step enters A at 0 and the other seven add 0.1 each, giving 0.7.
        _host.Step(8); // normalized 0.7: the moment 0.5 has passed with the switch off
        animator.SetBool("go", true);
        _host.Step(7); // 1.4: not yet
        Assert.Equal("A", animator.GetCurrentAnimatorStateInfo().Name);
        _host.Step(1); // 1.5
        Assert.Equal("B", animator.GetCurrentAnimatorStateInfo().Name);
    }

    /// <summary>
    /// Each row holds a controller broken in one way, the JSON path the error must point at, and a
    /// fragment of its reason. The path goes down to the offending property, or stops at the
    /// enclosing object when something is absent.
    /// </summary>
    [Theory]
    [InlineData("{ \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"B\", \"exitTime\": 1 } ] } ] }", "$.states[0].transitions[0].to", "no state named 'B'")]
    [InlineData("{ \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"A\", \"conditions\": [ { \"parameter\": \"go\" } ] } ] } ] }", "$.states[0].transitions[0].conditions[0].parameter", "no parameter named 'go'")]
    [InlineData("{ \"parameters\": [ { \"name\": \"go\", \"type\": \"Trigger\" } ], \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"A\", \"conditions\": [ { \"parameter\": \"go\", \"mode\": \"Greater\" } ] } ] } ] }", "$.states[0].transitions[0].conditions[0].mode", "Greater does not apply")]
    [InlineData("{ \"parameters\": [ { \"name\": \"n\", \"type\": \"Float\" } ], \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"A\", \"conditions\": [ { \"parameter\": \"n\" } ] } ] } ] }", "$.states[0].transitions[0].conditions[0]", "say how to compare it")]
    [InlineData("{ \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"A\" } ] } ] }", "$.states[0].transitions[0]", "needs \"conditions\", an \"exitTime\"")]
    [InlineData("{ \"states\": [ { \"name\": \"A\", \"behaviours\": [ { \"type\": \"NoSuchBehaviour\" } ] } ] }", "$.states[0].behaviours[0].type", "unknown StateMachineBehaviour type 'NoSuchBehaviour'")]
    [InlineData("{ \"states\": [ { \"name\": \"A\", \"behaviours\": [ { \"type\": \"StateRecorder\", \"lable\": \"x\" } ] } ] }", "$.states[0].behaviours[0].lable", "has no field 'lable'")]
    [InlineData("{ \"states\": [ { \"name\": \"A\", \"clip\": \"Anim/Missing\" } ] }", "$.states[0].clip", "no AnimationClip resource 'Anim/Missing'")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] }", "$.states[1].name", "a second state named 'A'")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" } ], \"defaultState\": \"B\" }", "$.defaultState", "no state named 'B'")]
    [InlineData("{ \"states\": [] }", "$.states", "at least one state")]
    [InlineData("{ \"parameters\": [ { \"name\": \"go\", \"type\": \"Switch\" } ], \"states\": [ { \"name\": \"A\" } ] }", "$.parameters[0].type", "expected one of")]
    public void A_broken_controller_fails_to_load_naming_file_and_place(string json, string location, string reason)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Anim"));
        File.WriteAllText(Path.Combine(folder.Path, "Anim", "Broken.controller"), json);
        // A separate host is rooted at the temporary folder. Using declarations dispose in reverse
        // order, so the host is gone before the folder.
        using var host = new HeadlessHost(contentRoot: folder.Path);
        var e = Assert.Throws<ContentException>(() => host.Engine.Resources.Load<AnimatorController>("Anim/Broken"));
        // Only the end of the file name and part of the reason are compared, while the location
        // must match exactly.
        Assert.EndsWith("Anim/Broken.controller", e.File);
        Assert.Equal(location, e.Location);
        Assert.Contains(reason, e.Reason);
    }

    /// <summary>
    /// Validates the same folder the other tests load from, so a fixture edit that breaks the
    /// content rules shows up here by itself.
    /// </summary>
    [Fact]
    public void The_example_clips_and_controller_pass_the_content_validator() =>
        Assert.Empty(ContentValidator.Validate(s_content));

    [Fact]
    public void A_controller_keeps_its_clips_loaded()
    {
        var (animator, _, _, _) = Hero();
        _host.Engine.Resources.UnloadUnusedAssets();
        // OfType skips states whose Clip is null, leaving only real clips to be checked for
        // release.
        Assert.All(animator.controller!.States.Select(s => s.Clip).OfType<AnimationClip>(), c => Assert.False(c.IsReleased));
    }
}

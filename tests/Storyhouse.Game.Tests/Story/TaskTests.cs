/*
 * Checks the story tasks that move, scale and rotate objects, zoom cameras, reset objects, switch
 * physics bodies and play sounds. Each test puts tasks into a TaskRig, whose graph runs them node
 * by node on its own agent, and reads the outcome from the scene and from the rig's Passed flag.
 * Motion tests step a host with 0.05 s frames, so positions and trigger times can be predicted.
 * The sound tests form a separate class because they run on a SoundRig with clips of known length.
 */
using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Physics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Game.Story;
using Storyhouse.Game.Tests.Audio;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Story;

public sealed class TaskTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly TestContent _content = new(Frame);

    public TaskTests()
    {
        _content.Host.Engine.MakeCurrent();
        // Three triggers but a single state without transitions, so the tests can read the trigger
        // flags themselves. It is written here because the Animator helper loads it later.
        _content.Write("Anim/Probe.controller", """
            { "parameters": [ { "name": "a", "type": "Trigger" }, { "name": "b", "type": "Trigger" }, { "name": "c", "type": "Trigger" } ],
              "defaultState": "Idle", "states": [ { "name": "Idle" } ] }
            """);
    }

    public void Dispose() => _content.Dispose();

    private float Now => (float)_content.Host.Engine.Time.GameTime;

    [Fact]
    public void Ping_pong_runs_swing_start_target_start_target()
    {
        var spin = new SpinMotion { playMode = SpinMotion.PlayMode.PingPong, targetPosition = new Vector3(2f, 0f, 0f), time = 0.5f };
        // The same SpinMotion object sits in all three nodes, because the direction of the next
        // swing depends on the runs before it. Separate objects would each be on their first
        // swing.
        var rig = new TaskRig("Cup", [spin], [spin], [spin]).Start();
        var stops = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            // One swing lasts 0.5 s, or ten frames, so the samples fall at the end of each swing:
            // 2, back at 0, then 2 again.
            _content.Host.StepSeconds(0.5f);
            stops.Add(rig.Agent.Transform.LocalPosition.X);
        }
        _content.Host.Step();
        Assert.Equal([2f, 0f, 2f], stops.Select(x => MathF.Round(x, 3)));
        Assert.True(rig.Passed);
    }

    [Fact]
    public void A_motion_already_at_its_target_ends_at_once_without_moving_or_triggering()
    {
        var animator = Animator("Hero");
        var spin = new SpinMotion
        {
            mode = SpinMotion.TweenMode.Additive,
            targetPosition = new Vector3(0.05f, 0f, 0f),
            actionTriggers = [new SpinMotion.ActionTrigger { target = animator, key = "a", delay = 0f }],
        };
        var rig = new TaskRig("Cup", [spin]).Start();

        Assert.True(rig.Passed);
        Assert.Equal(Vector3.Zero, rig.Agent.Transform.LocalPosition);
        Assert.False(animator.GetTrigger("a"));
    }

    [Fact]
    public void Triggers_fire_one_a_frame_each_after_the_previous_moment_plus_its_own_delay()
    {
        var animator = Animator("Hero");
        var spin = new SpinMotion
        {
            transformMode = SpinMotion.TransformMode.Rotation,
            targetPosition = new Vector3(0f, 0f, 90f),
            time = 2f,
            actionTriggers =
            [
                new SpinMotion.ActionTrigger { target = animator, key = "a", delay = 0.1f },
                new SpinMotion.ActionTrigger { target = animator, key = "b", delay = 0.2f },
                new SpinMotion.ActionTrigger { target = animator, key = "c", delay = 0.3f },
            ],
        };
        var start = Now;
        new TaskRig("Door", [spin]).Start();
        var fired = new Dictionary<string, float>();
        // Stops at 1.5 s, before the 2 s motion ends, so the triggers are seen while the door is
        // still turning.
        while (Now - start < 1.5f)
        {
            foreach (var key in new[] { "a", "b", "c" })
            {
                // A flag may stay set over several frames; only the first sighting is kept as the
                // firing time.
                if (animator.GetTrigger(key) && !fired.ContainsKey(key))
                    fired[key] = MathF.Round(Now - start, 2);
            }
            _content.Host.Step();
        }
        Assert.Equal(0.1f, fired["a"]);
        // The moments are not the plain sums of the delays, which would be 0.3 and 0.6. From "a"
        // to "b" is 0.3 s and from "b" to "c" 0.4 s, each 0.1 s more than the trigger's own delay.
        Assert.Equal(0.4f, fired["b"]);
        Assert.Equal(0.8f, fired["c"]);
    }

    [Fact]
    public void A_motion_follows_its_curve_and_adds_to_the_start_in_additive_mode()
    {
        var spin = new SpinMotion
        {
            transformMode = SpinMotion.TransformMode.Scale,
            mode = SpinMotion.TweenMode.Additive,
            targetPosition = new Vector3(1f, 1f, 0f),
            curve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
            time = 1f,
        };
        var rig = new TaskRig("Balloon", [spin]).Start();
        _content.Host.StepSeconds(0.5f);
        // The scale starts at 1 and the linear curve is at one half, so 1 + 0.5 × 1 = 1.5. At the
        // end it is 2 in X and Y, while Z gains nothing and stays 1.
        Assert.Equal(1.5f, rig.Agent.Transform.LocalScale.X, 3);
        _content.Host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(2f, 2f, 1f), rig.Agent.Transform.LocalScale);
        Assert.True(rig.Passed);
    }

    [Fact]
    public void A_camera_zooms_linearly_to_its_size_and_no_camera_means_no_zoom()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        var zoom = new TaskRig("Stage", [new CameraFOV { target = camera, FOV = 9f, time = 1f }]).Start();
        _content.Host.StepSeconds(0.5f);
        // Halfway from 5 to 9 is 7.
        Assert.Equal(7f, camera.OrthographicSize, 3);
        Assert.False(zoom.Passed);
        _content.Host.StepSeconds(0.5f);
        Assert.Equal(9f, camera.OrthographicSize);
        Assert.True(zoom.Passed);

        // A missing camera, like a time of 0, ends the task within Start; the difference is that
        // the zero time still applies the size.
        var none = new TaskRig("Other", [new CameraFOV { time = 1f }]).Start();
        Assert.True(none.Passed);
        var snap = new TaskRig("Snap", [new CameraFOV { target = camera, FOV = 4f, time = 0f }]).Start();
        Assert.True(snap.Passed);
        Assert.Equal(4f, camera.OrthographicSize);
    }

    [Fact]
    public void Objects_go_back_to_their_state_and_bodies_leave_and_join_the_simulation()
    {
        var cup = new GameObject("Cup");
        var body = cup.AddComponent<Rigidbody2D>();
        // Two nodes in a row, and neither needs a frame: the assertions follow Start directly. The
        // tasks act on the cup they are given, not on the rig's "Stage" object.
        new TaskRig("Stage",
            [new ObjectDefaultState { Target = cup, position = new Vector3(1f, -2f, 0f), rotation = new Vector3(0f, 0f, 30f) }],
            [new Rigidbody2DSimulated { overrideAgent = cup, isSimulated = false }]).Start();

        Assert.Equal(new Vector3(1f, -2f, 0f), cup.Transform.Position);
        Assert.Equal(30f, cup.Transform.EulerAngles.Z, 3);
        Assert.False(body.Simulated);
    }

    private static Animator Animator(string name)
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        // Loads the file written by the constructor, so the engine must already be current.
        animator.controller = Storyhouse.Engine.Resources.Resources.Load<AnimatorController>("Anim/Probe");
        return animator;
    }
}

public sealed class AudioTaskTests
{
    [Fact]
    public void A_delayed_sound_plays_in_the_first_frame_after_its_delay_and_only_then_lets_the_node_go_on()
    {
        using var rig = new SoundRig(clips: [("Audio/door", 0.3), ("Audio/067_rain", 2.0)]);
        var start = rig.Host.Engine.Time.GameTime;
        var tasks = new TaskRig("Stage", [new PlayAudio { audioKey = "door", delay = 1.5f }]).Start();
        double? played = null;
        // Looks after every frame, since the clip lasts only 0.3 s, and gives up after 40 frames
        // if it never plays.
        for (var i = 0; i < 40 && played is null; i++)
        {
            // The loop runs only while nothing has played, so this asserts that the node is still
            // held back before each step.
            Assert.Equal(played is not null, tasks.Passed);
            rig.Host.Step();
            if (Storyhouse.Game.Core.Common.IsPlaySoundEffect("Common:door"))
                played = rig.Host.Engine.Time.GameTime - start;
        }
        // The sound is first heard 1.5 s after the start, to two decimals, and in that same frame
        // the graph has moved on.
        Assert.Equal(1.5, played!.Value, 2);
        Assert.True(tasks.Passed);

        new TaskRig("Rain", [new PlayAudio { audioKey = "067_rain" }]).Start();
        // Without a delay the sound starts within Start. No frame passes before the stop below, so
        // the 2 s clip cannot have run out by itself.
        Assert.True(Storyhouse.Game.Core.Common.IsPlaySoundEffect("Common:067_rain"));
        new TaskRig("Dry", [new StopAudio { audioKey = "067_rain" }]).Start();
        Assert.False(Storyhouse.Game.Core.Common.IsPlaySoundEffect("Common:067_rain"));
    }
}

/*
 * Runs Animation players in a headless engine and checks what they do to objects, members and
 * events as time passes. A test builds objects, takes clips from the fixture content or makes them
 * in code, starts a player and moves time on with Step. The first step after a start shows the
 * clip at time 0, and each later one adds a frame's length, so "1 + n" steps stand for n frames of
 * playing time. Tests of faulty or special content write their files to a temporary folder and
 * load them through a second host of their own.
 */
using Storyhouse.Testing;
using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using Anim = Storyhouse.Engine.Animations.Animation;

namespace Storyhouse.Engine.Tests.Animations;

/// <summary>
/// The test framework makes a new instance for each test case, so every case has its own host,
/// clock and log, and Dispose ends that host afterwards.
/// </summary>
public sealed class AnimationTests : IDisposable
{
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "Animations", "Fixtures");

    /// <summary>
    /// Unless a test sets FrameDelta, a step is 0.1 s, so ten steps after the first cover a
    /// one-second clip.
    /// </summary>
    private readonly HeadlessHost _host = new(contentRoot: s_content, frameDelta: 0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>Door (Animation, EventRecorder) / Leaf / Light (FixtureSprite), Door / Handle (inactive).</summary>
    private (Anim Player, EventRecorder Events, Transform Leaf, FixtureSprite Light, GameObject Handle) Door(bool autoPlay = false)
    {
        var door = new GameObject("Door");
        // Kept inactive until the clip and playAutomatically are set: a player starts when it is
        // enabled, which on an active object would come before it had anything to play.
        door.SetActive(false);
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(door.Transform);
        var light = new GameObject("Light").AddComponent<FixtureSprite>();
        light.Transform.SetParent(leaf.Transform);
        // No call here sets the handle's own switch; the clip does that on its first pass, so
        // tests step once before they look at it.
        var handle = new GameObject("Handle");
        handle.Transform.SetParent(door.Transform);
        var events = door.AddComponent<EventRecorder>();
        var player = door.AddComponent<Anim>();
        // Assigning the clip also makes it known to the player under its own name, which is why
        // the tests can ask for "Door" without AddClip.
        player.clip = _host.Engine.Resources.Load<AnimationClip>("Anim/Door");
        player.playAutomatically = autoPlay;
        door.SetActive(true);
        return (player, events, leaf.Transform, light, handle);
    }

    [Fact]
    public void A_clip_animates_the_object_its_children_and_component_members()
    {
        var (player, _, leaf, light, handle) = Door();
        Assert.Equal(1f, player.GetClip("Door")!.Length);
        Assert.True(player.Play("Door"));

        _host.Step(); // the first pass shows the start
        Assert.Equal(0f, player.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(1f, light.color.A, 4);
        Assert.False(handle.ActiveSelf);

        _host.Step(5); // 0.5 s
        // Halfway through the one-second clip each blended value is halfway to its end: 45 of 90
        // degrees, (1, 2, 0) of (2, 4, 0), and an alpha of 0.5.
        Assert.Equal(45f, player.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(1f, 2f, 0f), leaf.LocalPosition);
        Assert.Equal(0.5f, light.color.A, 4);
        Assert.Equal(1f, light.color.R); // the other channels are left alone
        Assert.Equal(1f, light.fillAmount, 4);
        Assert.False(handle.ActiveSelf); // a switch jumps at its key, it does not blend

        _host.Step(3); // 0.8 s
        // The switch's key lies after 0.5 s and no later than 0.8 s, so it is seen off at the
        // first check and on at this one.
        Assert.True(handle.ActiveSelf);
        _host.Step(2); // reaches the end: shows it and stops
        Assert.Equal(90f, player.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(2f, 4f, 0f), leaf.LocalPosition);
        Assert.False(player.IsPlaying());
        // Stopping at the end rewinds the clock but leaves the objects in the end pose, so the
        // time reads 0 while the door stands at 90 degrees.
        Assert.Equal(0f, player["Door"]!.Time);
    }

    [Fact]
    public void At_time_scale_zero_an_unscaled_animation_plays_on_and_a_normal_one_stands_still()
    {
        // Both doors live in one engine and share its time scale, so the update mode is the one
        // thing that sets them apart.
        var normal = Door();
        var unscaled = Door();
        unscaled.Player.updateMode = AnimationUpdateMode.UnscaledTime;
        normal.Player.Play("Door");
        unscaled.Player.Play("Door");
        _host.Engine.Time.TimeScale = 0f;

        _host.Step(1 + 5); // the start, then 0.5 s of frame time
        Assert.Equal(45f, unscaled.Player.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(["Hit", "Say half"], unscaled.Events.Calls);
        Assert.Equal(0f, normal.Player.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(0f, normal.Player["Door"]!.Time);
        Assert.Equal(["Hit"], normal.Events.Calls); // its start is shown, and nothing more
        // Standing still is not stopping: with a scale of 0 the normal player gains no time and
        // stays in its playing state.
        Assert.True(normal.Player.IsPlaying());

        _host.Step(5);
        Assert.False(unscaled.Player.IsPlaying());
        Assert.True(unscaled.Handle.ActiveSelf);
        Assert.False(normal.Handle.ActiveSelf);

        _host.Engine.Time.TimeScale = 1f;
        _host.Step(5);
        // The normal player resumes from 0 and reaches 0.5 s in five steps; the ten frames it
        // stood still are not made up for.
        Assert.Equal(45f, normal.Player.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Events_fire_once_each_with_their_argument()
    {
        var (player, events, _, _, _) = Door();
        player.Play("Door");
        // Fifteen steps are 1.4 s, past the end of the one-second clip, so an event fired again
        // after the end would show up in the list.
        _host.Step(15);
        Assert.Equal(["Hit", "Say half", "Amount 2.5"], events.Calls);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.07f)]  // frames fall between the event times
    [InlineData(0.24f)]  // frames jump over whole stretches of the clip
    public void Looping_events_fire_once_per_pass_whatever_the_frame_length(float frame)
    {
        // The length is changed before the player starts, so every frame of the run has it.
        _host.FrameDelta = frame;
        var go = new GameObject("Blinker");
        var events = go.AddComponent<EventRecorder>();
        go.AddComponent<FixtureSprite>();
        var player = go.AddComponent<Anim>();
        player.clip = _host.Engine.Resources.Load<AnimationClip>("Anim/Blink");
        player.Play();
        _host.Step(1);
        // The state's time runs on through the loops and is not folded back into the clip, so it
        // can reach 3.1. The three frame lengths leave the loop at about 3.1 (or one frame more),
        // 3.15 and 3.12 s, each short of the fourth event at 3.25.
        while (player["Blink"]!.Time < 3.1f)
            _host.Step();
        // The event at 0.25 s of a 1 s loop: passes at 0.25, 1.25, 2.25 and 3.25 (not reached).
        Assert.Equal(3, events.Calls.Count);
        Assert.All(events.Calls, c => Assert.Equal("Count 7", c));
    }

    [Fact]
    public void Ping_pong_passes_run_backwards_and_their_events_fire_on_the_way_back()
    {
        // In playing time the event at 0.25 s comes up again at 2 - 0.25 = 1.75 s, on the way
        // back. The checks at 1.3, 1.6 and 1.8 s therefore see one, one and two calls.
        var go = new GameObject("Blinker");
        var events = go.AddComponent<EventRecorder>();
        var sprite = go.AddComponent<FixtureSprite>();
        var player = go.AddComponent<Anim>();
        var clip = _host.Engine.Resources.Load<AnimationClip>("Anim/Blink")!;
        player.AddClip(clip, "swing");
        // The wrap mode is set on the player's state for "swing", the name the clip was added
        // under, before Play starts it.
        player["swing"]!.WrapMode = WrapMode.PingPong;
        player.Play("swing");
        _host.Step(1 + 13); // 1.3 s: 0.3 s back from the end
        Assert.Equal(["Count 7"], events.Calls);
        Assert.Equal(0.4f, sprite.color.G, 3); // clip time 0.7: 40 % of the way from red back to white
        _host.Step(3); // 1.6 s = clip time 0.4
        Assert.Single(events.Calls);
        _host.Step(2); // 1.8 s = clip time 0.2: the event at 0.25 is passed going back
        Assert.Equal(2, events.Calls.Count);
    }

    [Fact]
    public void Whole_colour_keys_blend_in_straight_lines()
    {
        var go = new GameObject("Blinker");
        var sprite = go.AddComponent<FixtureSprite>();
        go.AddComponent<EventRecorder>();
        var player = go.AddComponent<Anim>();
        player.clip = _host.Engine.Resources.Load<AnimationClip>("Anim/Blink");
        player.Play();
        _host.Step(1 + 2); // 0.2 s of 0.5 s towards #FF000080
        Assert.Equal(1f, sprite.color.R, 4);
        // At 40 % of the way green has fallen from 1 to 0.6. An eased blend would have covered 3 ×
        // 0.16 - 2 × 0.064 = 35.2 % and left 0.648, which four decimals tell apart.
        Assert.Equal(1f - 0.4f, sprite.color.G, 4);
        // The end alpha is hex 80, 128 of 255 or about 0.502, so 40 % of the way there leaves
        // about 0.801.
        Assert.Equal(1f - 0.4f * (1f - 128 / 255f), sprite.color.A, 4);
    }

    [Fact]
    public void A_swinging_arrow_built_in_code_passes_its_keys_and_freezes_where_it_is_stopped()
    {
        const float maxAngle = 45f, duration = 1f;
        var arrow = new GameObject("Arrow");
        var player = arrow.AddComponent<Anim>();
        var clip = new AnimationClip { Name = arrow.Name, WrapMode = WrapMode.Loop };
        // An empty path means the player's own object. The clip is given no Length, and its last
        // key at 1 s is where the loop turns over.
        clip.SetCurve("", typeof(Transform), "localEulerAngles.z",
            new AnimationCurve(new Keyframe(0f, maxAngle), new Keyframe(duration * 0.5f, -maxAngle), new Keyframe(duration, maxAngle)));
        player.AddClip(clip, clip.Name);
        player.Play(clip.Name);
        // At 0.05 s a frame the swing from one side to the other takes ten steps, so five steps
        // land on the upright middle.
        _host.FrameDelta = 0.05f;

        _host.Step();
        Assert.Equal(45f, Angle(arrow), 3);
        _host.Step(5);
        Assert.Equal(0f, Angle(arrow), 3);
        _host.Step(5);
        Assert.Equal(-45f, Angle(arrow), 3);
        _host.Step(10);
        Assert.Equal(45f, Angle(arrow), 3);
        _host.Step(5);
        // Now at 1.25 s, a quarter into the second loop, with the same angle as at 0.25 s.
        Assert.Equal(0f, Angle(arrow), 3);
        _host.Step(2);
        player.Stop();
        // Taken at 1.35 s, between two keys, so a Stop that jumped to a key or to the start would
        // be noticed.
        var stoppedAt = Angle(arrow);
        _host.Step(10);
        Assert.Equal(stoppedAt, Angle(arrow), 4);
        Assert.False(player.IsPlaying(clip.Name));
    }

    /// <summary>
    /// Turns the angle into a signed one around 0, so a lean to the other side compares as -45 even
    /// where the Euler angle reads 315.
    /// </summary>
    private static float Angle(GameObject go) => MathUtil.DeltaAngle(0f, go.Transform.LocalEulerAngles.Z);

    [Fact]
    public void Play_automatically_on_enable_and_a_disabled_player_does_not_advance()
    {
        var (player, events, _, _, _) = Door(autoPlay: true);
        // Already playing before any step: Door switches the object on as its last act, and that
        // enables the player.
        Assert.True(player.IsPlaying("Door"));
        _host.Step(3);
        player.Enabled = false; // stops and rewinds
        Assert.False(player.IsPlaying());
        var angle = player.Transform.LocalEulerAngles.Z;
        _host.Step(5);
        // Compared without a tolerance, since a disabled player must not write to the object at
        // all.
        Assert.Equal(angle, player.Transform.LocalEulerAngles.Z);
        player.Enabled = true;
        _host.Step();
        Assert.Equal(0f, player.Transform.LocalEulerAngles.Z, 3);
        // One "Hit" for each start: enabling begins again at time 0, where that event sits. The
        // first run got to 0.2 s, too early for the later events.
        Assert.Equal(["Hit", "Hit"], events.Calls);
    }

    [Fact]
    public void Playing_again_does_not_rewind_and_speed_scales_the_time()
    {
        var (player, _, _, _, _) = Door();
        player.speed = 2f;
        player.Play();
        _host.Step(3);
        // Three steps are the start and two frames, 2 × 0.1 s × speed 2 = 0.4.
        Assert.Equal(0.4f, player["Door"]!.Time, 4);
        player.Play("Door");
        _host.Step();
        // A repeated Play neither rewinds nor spends a step on showing the start again, so this
        // step adds its full 0.2.
        Assert.Equal(0.6f, player["Door"]!.Time, 4);
        player["Door"]!.Speed = 0.5f;
        _host.Step();
        // The state's speed multiplies the player's: 0.1 s × 2 × 0.5 = 0.1. If it replaced the
        // player's, the time would be 0.65.
        Assert.Equal(0.7f, player["Door"]!.Time, 4);
        // An unknown name is answered with false and a log line, not an exception, and the test
        // goes on without expecting an error.
        Assert.False(player.Play("Missing"));
        Assert.True(_host.Log.Contains("no clip named 'Missing'"));
    }

    [Fact]
    public void Clamp_forever_holds_the_last_frame_and_keeps_playing()
    {
        var (player, events, _, _, _) = Door();
        player["Door"]!.WrapMode = WrapMode.ClampForever;
        player.Play();
        // 2.9 s, almost three lengths of the clip, so events repeated while the end is held would
        // bring the count above three.
        _host.Step(30);
        Assert.True(player.IsPlaying());
        Assert.Equal(90f, player.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(3, events.Calls.Count);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_clip_goes_on()
    {
        // Errors a test causes on purpose are announced before they happen, because the host
        // otherwise treats a logged error as a failure.
        _host.ExpectError("event handler broke");
        _host.ExpectError("has a method 'Nobody'");
        var go = new GameObject("Thrower");
        var events = go.AddComponent<EventRecorder>();
        var player = go.AddComponent<Anim>();
        // With no curves there is no last key to end the clip, so the loop's length is given here.
        var clip = new AnimationClip { Name = "c", WrapMode = WrapMode.Loop, Length = 1f };
        clip.AddEvent(new AnimationEvent(0.1f, "Fail"));
        clip.AddEvent(new AnimationEvent(0.2f, "Hit"));
        clip.AddEvent(new AnimationEvent(0.3f, "Nobody"));
        player.AddClip(clip, "c");
        player.Play("c");
        // 1.4 s takes the clip past all three events twice. The two "Hit" calls show that the
        // throw at 0.1 s does not keep the event at 0.2 s from firing, in either pass.
        _host.Step(15);
        Assert.Equal(["Hit", "Hit"], events.Calls);
        Assert.True(_host.Log.Contains("event handler broke"));
        // A missing receiver is reported once, not on every pass.
        Assert.Single(_host.Log.Messages, m => m.Contains("events[2]: no behaviour on 'Thrower' has a method 'Nobody'"));
        Assert.True(player.IsPlaying());
    }

    [Fact]
    public void A_curve_whose_object_or_component_is_missing_is_reported_when_bound_and_the_rest_plays()
    {
        _host.ExpectError("Fixtures/Anim/Door.anim");
        _host.ExpectError("Fixtures/Anim/Blink.anim");
        var door = new GameObject("Door");
        new GameObject("Leaf").Transform.SetParent(door.Transform); // no Light, no Handle
        var player = door.AddComponent<Anim>();
        player.clip = _host.Engine.Resources.Load<AnimationClip>("Anim/Door");
        player.playAutomatically = false;
        player.Play();
        // Half a second in, the door and leaf are checked for their halfway values, which shows
        // that the unbound curves did not hold up the others.
        _host.Step(6);
        var errors = _host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, m => m.Contains("Fixtures/Anim/Door.anim: curves[2] (path 'Leaf/Light'): no object at this path under 'Door'"));
        Assert.Contains(errors, m => m.Contains("curves[4] (path 'Handle')"));
        Assert.Equal(45f, door.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(1f, 2f, 0f), door.Transform.Find("Leaf")!.LocalPosition);

        // Here the object is found and the component is missing, which is reported with a
        // different text from a path that leads nowhere.
        var bare = new GameObject("Bare");
        var blink = bare.AddComponent<Anim>();
        blink.clip = _host.Engine.Resources.Load<AnimationClip>("Anim/Blink");
        blink.Play();
        _host.Step();
        Assert.True(_host.Log.Contains("Anim/Blink.anim: curves[0] (path '', property 'FixtureSprite.color'): 'Bare' has no FixtureSprite"));
    }

    [Fact]
    public void Members_are_found_by_name_ignoring_case_when_unique_and_properties_work_too()
    {
        var go = new GameObject("Sprite");
        var sprite = go.AddComponent<FixtureSprite>();
        var player = go.AddComponent<Anim>();
        var clip = new AnimationClip { Name = "c" };
        // "Color.A" finds the field color and, in the next curve, "alpha" finds the property
        // Alpha: a differing case is accepted as long as one member fits.
        clip.SetCurve("", "FixtureSprite.Color.A", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("", "FixtureSprite.alpha", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("", "FixtureSprite.offset.y", AnimationCurve.Linear(0f, 0f, 1f, 10f));
        clip.SetCurve("", "FixtureSprite.frame", AnimationCurve.Linear(0f, 0f, 1f, 10f));
        // A switch takes its curve as 0 for off and 1 for on.
        clip.SetCurve("", "FixtureSprite.lit", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f)));
        player.AddClip(clip, "c");
        player.Play("c");
        _host.Step(1 + 4);
        Assert.Equal(0.6f, sprite.color.A, 4);
        Assert.Equal(0.6f, sprite.Alpha, 4);
        Assert.Equal(4f, sprite.offset.Y, 4);
        // Blended, the whole number would be 4 by now, just as the offset is.
        Assert.Equal(0, sprite.frame); // stepped: the key at 0 holds until the next key
        Assert.False(sprite.lit);
        _host.Step(1);
        // At 0.5 s the second key is reached, and its value holds from that very frame.
        Assert.True(sprite.lit);
    }

    [Fact]
    public void Animated_members_allocate_nothing_per_frame()
    {
        // Colours, vectors, switches and properties: every kind a looping hint animates on its renderers.
        var go = new GameObject("Hint");
        go.AddComponent<FixtureSprite>();
        var renderer = go.AddComponent<SpriteRenderer>();
        var player = go.AddComponent<Anim>();
        var clip = new AnimationClip { Name = "loop", WrapMode = WrapMode.Loop };
        clip.SetCurve("", "SpriteRenderer.Color.a", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("", "FixtureSprite.color.r", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("", "FixtureSprite.offset.y", AnimationCurve.Linear(0f, 0f, 1f, 10f));
        clip.SetCurve("", "FixtureSprite.lit", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f)));
        clip.SetCurve("", "FixtureSprite.Alpha", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        player.AddClip(clip, "loop");
        player.Play("loop");
        // Twenty steps take the clip through its start and past its first loop, so whatever is
        // allocated once for binding or on first use is out of the way before the count begins.
        _host.Step(20);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Three hundred frames are thirty loops, so even one small allocation per loop would show.
        // The counter covers this thread, the one that steps the host.
        _host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // After 320 steps the clock is at about 31.9 s, 0.9 into a loop, which puts the alpha near
        // 0.1.
        Assert.InRange(renderer.Color.A, 0f, 0.999f); // still moving: the frames measured did animate
    }

    [Fact]
    public void The_sprite_renderer_colour_animates_under_its_content_name()
    {
        var go = new GameObject("Light");
        var renderer = go.AddComponent<SpriteRenderer>();
        var player = go.AddComponent<Anim>();
        var clip = new AnimationClip { Name = "fade" };
        clip.SetCurve("", "SpriteRenderer.color.a", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        player.AddClip(clip, "fade");
        player.Play("fade");
        _host.Step(1 + 3);
        // Three frames after the start, 0.3 s of a one-second fade, leave an alpha of 0.7; the
        // renderer's property is Color, the curve's name for it color.
        Assert.Equal(0.7f, renderer.Color.A, 4);
        Assert.Equal(1f, renderer.Color.R);
    }

    /// <summary>
    /// The location must match exactly, while the reason need only contain the given words. A
    /// property animated twice is blamed on its second curve, and a bad key is named by its own
    /// index.
    /// </summary>
    [Theory]
    [InlineData("{ \"curves\": [ { \"property\": \"FixtureSprite.colour.a\", \"keys\": [[0, 1]] } ] }", "$.curves[0].property", "FixtureSprite has no public field or property 'colour'")]
    [InlineData("{ \"curves\": [ { \"property\": \"NoSuchRenderer.color.A\", \"keys\": [[0, 1]] } ] }", "$.curves[0].property", "unknown component type 'NoSuchRenderer'")]
    [InlineData("{ \"curves\": [ { \"property\": \"position.w\", \"keys\": [[0, 1]] } ] }", "$.curves[0].property", "x, y and z")]
    [InlineData("{ \"curves\": [ { \"property\": \"FixtureSprite.color\", \"keys\": [[0, 1]] } ] }", "$.curves[0].keys[0]", "[time, \"#RRGGBBAA\"]")]
    [InlineData("{ \"curves\": [ { \"property\": \"FixtureSprite.fillAmount\", \"keys\": [[0, 1], [1]] } ] }", "$.curves[0].keys[1]", "expected [time, value]")]
    [InlineData("{ \"curves\": [ { \"property\": \"scale.x\", \"keys\": [[0, 1]] }, { \"property\": \"scale.x\", \"keys\": [[0, 2]] } ] }", "$.curves[1]", "animated twice")]
    [InlineData("{ \"length\": 1, \"events\": [ { \"time\": 2, \"functionName\": \"Hit\" } ] }", "$.events[0].time", "outside the clip")]
    [InlineData("{ \"events\": [ { \"time\": 0 } ] }", "$.events[0]", "needs a \"functionName\"")]
    [InlineData("{ \"wrap\": \"Loop\" }", "$.wrap", "unknown key 'wrap'")]
    [InlineData("{ \"wrapMode\": \"Sometimes\" }", "$.wrapMode", "expected one of")]
    public void A_broken_clip_file_fails_to_load_naming_file_and_place(string json, string location, string reason)
    {
        // Declared before the host so that it is disposed after it: the files stay until the host
        // using them is gone.
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Anim"));
        File.WriteAllText(Path.Combine(folder.Path, "Anim", "Broken.anim"), json);
        using var host = new HeadlessHost(contentRoot: folder.Path);
        var e = Assert.Throws<ContentException>(() => host.Engine.Resources.Load<AnimationClip>("Anim/Broken"));
        // The front part of the name depends on the temporary folder, so the end alone is
        // compared.
        Assert.EndsWith("Anim/Broken.anim", e.File);
        Assert.Equal(location, e.Location);
        Assert.Contains(reason, e.Reason);
    }

    /// <summary>
    /// The value keeps its JSON quotes because it is pasted into the prefab as it stands. A null
    /// fault means that the prefab must load.
    /// </summary>
    [Theory]
    [InlineData("\"UnscaledTime\"", null)]
    [InlineData("\"Normal\"", null)]
    [InlineData("\"Realtime\"", "expected one of Normal, UnscaledTime")]
    public void The_update_mode_of_animations_and_animators_is_read_from_content(string value, string? fault)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Anim"));
        foreach (var file in new[] { "Blink.anim", "Door.anim", "Hero.controller" })
            File.Copy(Path.Combine(s_content, "Anim", file), Path.Combine(folder.Path, "Anim", file));
        // With two dollar signs, double braces mark the inserted value and single ones remain
        // plain JSON.
        File.WriteAllText(Path.Combine(folder.Path, "Ring.prefab"), $$"""
            { "name": "Ring", "components": [
                { "type": "FixtureSprite" },
                { "type": "Animation", "clip": "Anim/Blink", "updateMode": {{value}} },
                { "type": "Animator", "controller": "Anim/Hero", "updateMode": {{value}} } ] }
            """);
        using var host = new HeadlessHost(contentRoot: folder.Path, frameDelta: 0.1f);
        if (fault is not null)
        {
            var e = Assert.Throws<ContentException>(() => host.Engine.Resources.Load<Prefab>("Ring"));
            Assert.EndsWith("Ring.prefab", e.File);
            // The Animation at index 1 and the Animator at index 2 have the same bad value;
            // reading stops at the first.
            Assert.Equal("$.components[1].updateMode", e.Location);
            Assert.Contains(fault, e.Reason);
            return;
        }
        var ring = EngineObject.Instantiate(host.Engine.Resources.Load<Prefab>("Ring")!);
        var expected = Enum.Parse<AnimationUpdateMode>(value.Trim('"'));
        Assert.Equal(expected, ring.GetComponent<Anim>()!.updateMode);
        Assert.Equal(expected, ring.GetComponent<Animator>()!.updateMode);
        // This copies the live object, not the prefab, so the mode has to pass from component to
        // component.
        Assert.Equal(expected, EngineObject.Instantiate(ring).GetComponent<Animator>()!.updateMode); // copies keep it

        host.Engine.Time.TimeScale = 0f;
        // No Play call is needed, as both components start by themselves. Two frames of 0.1 s
        // count for the unscaled mode, and none for the normal one at time scale 0.
        host.Step(1 + 2);
        var moved = expected == AnimationUpdateMode.UnscaledTime;
        Assert.Equal(moved ? 0.2f : 0f, ring.GetComponent<Anim>()!["Blink"]!.Time, 4);
        Assert.Equal(moved ? 0.2f : 0f, ring.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void An_animation_in_a_prefab_names_its_clips_by_resource_path()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Anim"));
        File.Copy(Path.Combine(s_content, "Anim", "Blink.anim"), Path.Combine(folder.Path, "Anim", "Blink.anim"));
        File.WriteAllText(Path.Combine(folder.Path, "Tip.prefab"), """
            { "name": "Tip", "components": [
                { "type": "FixtureSprite" },
                { "type": "EventRecorder" },
                { "type": "Animation", "clip": "Anim/Blink", "clips": ["Anim/Blink"], "speed": 2 } ] }
            """);
        using var host = new HeadlessHost(contentRoot: folder.Path, frameDelta: 0.1f);
        var tip = EngineObject.Instantiate(host.Engine.Resources.Load<Prefab>("Tip")!);
        var player = tip.GetComponent<Anim>()!;
        // "clip" and "clips" name the same resource, and the player counts it once.
        Assert.Equal(1, player.GetClipCount());
        Assert.True(player.IsPlaying("Blink"));
        host.Step(1 + 2);
        // Two frames at speed 2 give 2 × 0.1 × 2 = 0.4 s, past the event at 0.25, hence the single
        // call below.
        Assert.Equal(0.4f, player["Blink"]!.Time, 4);
        Assert.Equal(["Count 7"], tip.GetComponent<EventRecorder>()!.Calls);
        host.Engine.Resources.UnloadUnusedAssets();
        // The player still refers to the clip, so the clean-up must leave it loaded.
        Assert.False(player.clip!.IsReleased);
    }
}

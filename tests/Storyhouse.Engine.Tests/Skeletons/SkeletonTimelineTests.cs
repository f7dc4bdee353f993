/*
 * Checks what each kind of timeline does to a skeleton at a given time, and how tracks queue
 * animations and raise events. Every test starts with a fresh skeleton and animation state built
 * on the same AnimationFixture data. Most go through PlayAt or the same cycle by hand: set an
 * animation, let Update move the time, let Apply write the pose. Pose values and slots are meant
 * to be read after Apply.
 */
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Skeletons;

namespace Storyhouse.Engine.Tests.Skeletons;

public sealed class SkeletonTimelineTests : IDisposable
{
    private readonly SkeletonContent _content = new();
    private readonly SkeletonData _data;
    private readonly Skeleton _skeleton;
    private readonly SkeletonAnimationState _state;

    public SkeletonTimelineTests()
    {
        _data = _content.Load(AnimationFixture.Json);
        _skeleton = new Skeleton(_data);
        _state = new SkeletonAnimationState(_data);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// A newly set entry starts at time zero, so a single Update brings it to the wanted time. Use
    /// it in sequence only for pairs without a mix in the fixture; going from "turn" to "hold" or
    /// "move" would give a blended pose.
    /// </summary>
    private void PlayAt(string animation, float time, bool loop = false)
    {
        _state.SetAnimation(0, animation, loop);
        _state.Update(time);
        _state.Apply(_skeleton);
    }

    private Bone A => _skeleton.FindBone("a")!;

    /// <summary>
    /// "turn" runs evenly from 0 to 90 degrees in one second, so 0.25 gives 22.5. "steps" has the
    /// same keys but keeps the first value until the second key is reached, hence 0 at 0.99 and 90
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData("turn", 0f, 0f)]
    [InlineData("turn", 0.25f, 22.5f)]
    [InlineData("turn", 1f, 90f)]
    [InlineData("turn", 3f, 90f)] // held after the last key
    [InlineData("steps", 0.99f, 0f)]
    [InlineData("steps", 1f, 90f)]
    [InlineData("ease", 0.5f, 45f)]
    [InlineData("hold", 0.7f, 45f)]
    [InlineData("late", 0.5f, 0f)] // before its first key a timeline leaves the setup pose alone
    [InlineData("late", 1.5f, 30f)]
    public void A_rotation_is_the_keyed_value_on_a_key_and_follows_the_keys_curve_between_them(string animation, float time, float degrees)
    {
        PlayAt(animation, time);
        Assert.Equal(degrees, A.Rotation, 2);
    }

    /// <summary>
    /// The middle of the curve matches a line at 45 degrees, so only a time near a key tells the
    /// two apart.
    /// </summary>
    [Fact]
    public void An_ease_in_out_is_slower_than_a_line_near_its_keys()
    {
        PlayAt("ease", 0.2f);
        Assert.InRange(A.Rotation, 3f, 12f); // a line would be at 18
    }

    [Fact]
    public void Positions_add_to_the_setup_pose_in_world_units_and_scales_multiply_it()
    {
        PlayAt("move", 0.5f);
        var b = _skeleton.FindBone("b")!;
        // "move" is half way, at (0.5, -0.25), and adds to b's setup position of (0, 0.5).
        Assert.Equal((0.5f, 0.25f), (b.X, b.Y));

        PlayAt("grow", 0.5f);
        // Half way from (1, 1) to (2, 3), multiplied by a setup scale of 1.
        Assert.Equal((1.5f, 2f), (A.ScaleX, A.ScaleY));
        Assert.Equal((5f, 10f), (A.ShearX, A.ShearY));
        // What the new animation does not key is back at the setup pose.
        Assert.Equal((0f, 0.5f), (b.X, b.Y));
    }

    /// <summary>
    /// The attachment and the order are keyed at 0.5 and jump there, while the colour fades evenly
    /// over the whole second. At 0.25 only the colour has changed; at 0.5 exactly the keys already
    /// count.
    /// </summary>
    [Fact]
    public void Slot_keys_swap_the_attachment_fade_the_colour_and_reorder_the_slots_until_the_animation_is_left()
    {
        var s = _skeleton.FindSlot("s")!;
        var hand = s.Attachment;
        PlayAt("look", 0.25f);
        Assert.Same(hand, s.Attachment);
        Assert.Equal(["s", "t"], _skeleton.DrawOrder.Select(x => x.Name));
        Assert.Equal(0.75f, s.Color.A, 3);

        _state.Update(0.25f);
        _state.Apply(_skeleton);
        Assert.Equal("arm", s.Attachment!.Name);
        // The key moves "s" one place later, past "t".
        Assert.Equal(["t", "s"], _skeleton.DrawOrder.Select(x => x.Name));
        Assert.Equal(0.5f, s.Color.A, 3);

        // "turn" keys no slots, and the pair has no mix, so everything "look" changed must be back
        // at the first Apply.
        PlayAt("turn", 0f);
        Assert.Same(hand, s.Attachment);
        Assert.Equal(["s", "t"], _skeleton.DrawOrder.Select(x => x.Name));
        Assert.Equal(Color.White, s.Color);
    }

    [Fact]
    public void Events_fire_as_the_time_passes_their_keys_once_per_pass_with_their_values()
    {
        var fired = new List<(string Name, int Int, string Text)>();
        var completions = 0;
        // Subscribed before playing, because the key at time zero fires in the first pass.
        _state.Event += (_, e) => fired.Add((e.Name, e.Int, e.String));
        _state.Complete += _ => completions++;

        PlayAt("walk", 0f, loop: true);
        // This key gives no values of its own, so 1 and "left" come from the event's declaration;
        // the key at 0.5 overrides both.
        Assert.Equal([("step", 1, "left")], fired);

        _state.Update(0.5f);
        _state.Apply(_skeleton);
        Assert.Equal(("step", 2, "right"), fired[^1]);
        Assert.Equal(2, fired.Count);

        // The track is now at 1.1, which is 0.1 into the second pass. That completes the first
        // pass once and fires the key at zero again; the next key is not due until 1.5.
        _state.Update(0.6f); // past the end: the next pass's first key
        _state.Apply(_skeleton);
        Assert.Equal(3, fired.Count);
        Assert.Equal(1, completions);

        _state.Update(0.3f); // 1.4: nothing keyed between
        _state.Apply(_skeleton);
        Assert.Equal(3, fired.Count);
    }

    /// <summary>
    /// The handlers are added after SetAnimation has already started "turn", so the log has no
    /// start for it. "turn" passes its end at 1.1 and completes, and the further second to 2.1 adds
    /// nothing because it does not loop.
    /// </summary>
    [Fact]
    public void A_track_entry_reports_start_complete_interrupt_and_end_in_order()
    {
        var log = new List<string>();
        var first = _state.SetAnimation(0, "turn", false)!;
        first.Start += e => log.Add("start " + e.Animation.Name);
        first.Complete += e => log.Add("complete " + e.Animation.Name);
        first.Interrupt += e => log.Add("interrupt " + e.Animation.Name);
        first.End += e => log.Add("end " + e.Animation.Name);
        _state.Start += e => log.Add("state start " + e.Animation.Name);

        _state.Update(0.5f);
        _state.Apply(_skeleton);
        _state.Update(0.6f);
        _state.Apply(_skeleton);
        _state.Update(1f); // completes once only
        _state.Apply(_skeleton);
        _state.SetAnimation(0, "steps", false); // no mix set for this pair: the old one ends at once

        Assert.Equal(["complete turn", "interrupt turn", "end turn", "state start steps"], log);
    }

    [Fact]
    public void A_queued_animation_follows_when_the_one_before_ends()
    {
        _state.SetAnimation(0, "turn", false);
        var next = _state.AddAnimation(0, "steps", false)!;
        // With no delay given, the queued entry waits for the length of "turn", which is 1 second.
        Assert.Equal(1f, next.Delay);
        _state.Update(0.9f);
        _state.Apply(_skeleton);
        Assert.Equal("turn", _state.GetCurrent(0)!.Animation.Name);

        _state.Update(0.2f);
        _state.Apply(_skeleton);
        Assert.Same(next, _state.GetCurrent(0));
        // The time left over is carried on: 0.9 + 0.2 passes the end by 0.1, and "steps" starts
        // there instead of at zero.
        Assert.Equal(0.1f, next.TrackTime, 4);
        Assert.Equal(0f, A.Rotation, 3);
    }

    /// <summary>
    /// A missing name gives null and a log entry, and the entry already playing must stay the
    /// current one.
    /// </summary>
    [Fact]
    public void An_animation_name_the_skeleton_lacks_is_logged_and_plays_nothing()
    {
        var playing = _state.SetAnimation(0, "turn", false);
        Assert.Null(_state.SetAnimation(0, "dance", true));
        Assert.Null(_state.AddAnimation(0, "dance", true));

        Assert.Same(playing, _state.GetCurrent(0));
        Assert.True(_content.Host.Log.Contains("has no animation 'dance'"));
        _content.Host.Log.Clear();
    }

    [Fact]
    public void Animation_references_load_with_their_duration_and_a_reference_to_a_missing_animation_fails()
    {
        _content.Write("Figures/Anim/turn.animref", """{ "skeleton": "Figures/Test", "animation": "turn" }""");
        var reference = _content.Host.Engine.Resources.Load<AnimationReferenceAsset>("Figures/Anim/turn")!;
        Assert.Equal(1f, reference.Duration);
        // "Figures/Test" is the name SkeletonContent.Load uses by default, and loading it again
        // must give the same object, since the reference is then played on a state built from
        // _data.
        Assert.Same(_data, reference.SkeletonData);
        Assert.Equal("turn", _state.SetAnimation(0, reference, false)!.Animation.Name);

        _content.Write("Figures/Anim/dance.animref", """{ "skeleton": "Figures/Test", "animation": "dance" }""");
        // Unlike SetAnimation, which logs a missing name, a reference file is checked when it
        // loads and throws.
        var fault = Assert.Throws<Engine.Content.ContentException>(() => _content.Host.Engine.Resources.Load<AnimationReferenceAsset>("Figures/Anim/dance"));
        Assert.Equal("$.animation", fault.Location);
        Assert.Contains("no animation 'dance'", fault.Reason);
    }
}

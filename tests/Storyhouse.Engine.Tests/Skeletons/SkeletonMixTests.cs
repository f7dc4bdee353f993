/*
 * Checks how animations blend when one replaces another or plays on a second track. The
 * constructor leaves "turn" at its last key on track 0, so each test starts with bone a at 90
 * degrees. From there a test sets another animation and moves on with Step, comparing the pose
 * with hand-worked values.
 */
using Storyhouse.Engine.Skeletons;

namespace Storyhouse.Engine.Tests.Skeletons;

public sealed class SkeletonMixTests : IDisposable
{
    private readonly SkeletonContent _content = new();
    private readonly Skeleton _skeleton;
    private readonly SkeletonAnimationState _state;

    public SkeletonMixTests()
    {
        var data = _content.Load(AnimationFixture.Json);
        _skeleton = new Skeleton(data);
        _state = new SkeletonAnimationState(data);
        _state.SetAnimation(0, "turn", false);
        Step(1f); // "turn" holds a at 90 degrees
    }

    public void Dispose() => _content.Dispose();

    private Bone A => _skeleton.FindBone("a")!;

    private Bone B => _skeleton.FindBone("b")!;

    /// <summary>
    /// Update moves the time and Apply writes the pose, so both are needed before a bone is read. A
    /// step of zero shows a changed track without moving time.
    /// </summary>
    private void Step(float seconds)
    {
        _state.Update(seconds);
        _state.Apply(_skeleton);
    }

    /// <summary>
    /// The mix lasts 0.5 seconds, so at 0.25 the pose is half way from 90 to 45, or 67.5. After the
    /// mix it stays at 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(0.25f, 67.5f)]
    [InlineData(0.5f, 45f)]
    [InlineData(2f, 45f)]
    public void A_property_both_animations_key_blends_from_the_old_value_to_the_new_over_the_mix(float time, float degrees)
    {
        var entry = _state.SetAnimation(0, "hold", false)!;
        Assert.Equal(0.5f, entry.MixDuration);
        Step(time);
        Assert.Equal(degrees, A.Rotation, 2);
    }

    [Fact]
    public void What_only_the_old_animation_keyed_goes_back_to_the_setup_pose_while_the_new_one_comes_in()
    {
        _state.SetAnimation(0, "move", false);
        Step(0.25f); // mix half way; "move" at 0.25 puts b 0.25 units right
        Assert.Equal(45f, A.Rotation, 2);
        // Half of the 0.25 units that "move" has reached by now.
        Assert.Equal(0.125f, B.X, 3);

        Step(0.25f);
        Assert.Equal(0f, A.Rotation, 2);
        Assert.Equal(0.5f, B.X, 3);
    }

    /// <summary>
    /// After 0.1 of 0.4 seconds a quarter of the turn is gone: 90 times 0.75 is 67.5. End waits
    /// until the mix is over.
    /// </summary>
    [Fact]
    public void An_empty_animation_mixes_the_track_back_to_the_setup_pose_then_the_old_entry_ends()
    {
        var ended = new List<string>();
        _state.End += e => ended.Add(e.Animation.Name);
        _state.SetEmptyAnimation(0, 0.4f);
        Step(0.1f);
        Assert.Equal(67.5f, A.Rotation, 2);
        Assert.Empty(ended);

        Step(0.3f);
        Assert.Equal(0f, A.Rotation, 2);
        Assert.Equal(["turn"], ended);
        Assert.Null(_state.GetCurrent(0)!.MixingFrom);
    }

    [Fact]
    public void Replacing_an_animation_in_the_middle_of_a_mix_keeps_blending_from_where_the_figure_is()
    {
        _state.SetAnimation(0, "hold", false);
        Step(0.25f); // 67.5
        _state.SetEmptyAnimation(0, 0.5f);
        Step(0f);
        Assert.Equal(67.5f, A.Rotation, 2);
        Step(0.25f); // "hold" has come fully in (45), and is half way out to the setup pose
        Assert.Equal(22.5f, A.Rotation, 2);
        Step(0.25f);
        Assert.Equal(0f, A.Rotation, 2);
    }

    /// <summary>
    /// Alpha 0.5 goes half way from the 90 of track 0 to the 45 of track 1. Clearing track 1 brings
    /// 90 back at the next Apply.
    /// </summary>
    [Fact]
    public void A_second_track_lays_its_keys_over_the_first_by_its_alpha()
    {
        var over = _state.SetAnimation(1, "hold", false)!;
        over.Alpha = 0.5f;
        Step(0f);
        Assert.Equal(67.5f, A.Rotation, 2);
        _state.ClearTrack(1);
        Step(0f);
        Assert.Equal(90f, A.Rotation, 2);
    }
}

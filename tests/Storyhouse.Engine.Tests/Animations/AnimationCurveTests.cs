/*
 * Checks how an AnimationCurve evaluates between and beyond its keys, how it keeps those keys in
 * order, and how it comes out of content and JSON. The evaluation tests build curves in code and
 * compare them with values worked out by hand. The content tests go through Read, which hands a
 * parsed JSON text to ValueReader under the path $.curve, so an expected fault location starts
 * with that path and its file name is the one in the shared read context.
 */
using System.Text.Json;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Serialization;

namespace Storyhouse.Engine.Tests.Animations;

public sealed class AnimationCurveTests
{
    private static readonly ReadContext s_ctx = new() { File = "Test/curve.json" };

    /// <summary>
    /// At a quarter of the way 3 × 0.0625 - 2 × 0.015625 = 0.15625, where a straight line would
    /// give 0.25.
    /// </summary>
    [Theory]
    // ease-in-out (flat tangents): smooth step 3s² - 2s³
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void Ease_in_out_passes_its_keys_and_eases_between(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Theory]
    [InlineData(2f, 10f)]
    [InlineData(3f, 15f)]
    [InlineData(4f, 20f)]
    public void Linear_is_a_straight_line(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(2f, 10f, 4f, 20f).Evaluate(t), 4);

    [Fact]
    public void Tangents_shape_the_segment_and_an_infinite_one_makes_a_step()
    {
        // Out-slope 2 at the first key, in-slope -2 at the second: a hump of height 0.5 in the middle.
        var hump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f, -2f, 0f));
        // In the middle of a one-second segment the value is the keys' average plus (out-slope -
        // in-slope) / 8, here 0 + (2 + 2) / 8 = 0.5.
        Assert.Equal(0.5f, hump.Evaluate(0.5f), 5);
        Assert.Equal(0f, hump.Evaluate(1f), 5);

        var step = new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 7f));
        // Compared without a tolerance: a step holds the left key's exact value until the next
        // key's time.
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));

        var three = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 4f));
        Assert.Equal(10f, three.Evaluate(1f));
        Assert.Equal(7f, three.Evaluate(1.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(5f));
        Assert.Equal(2f, new AnimationCurve(new Keyframe(1f, 2f)).Evaluate(-9f));
    }

    /// <summary>
    /// Loop keeps the remainder of the time (2.5 becomes 0.5, -0.25 becomes 0.75), but exactly 1
    /// still gives the last key and not the first. PingPong mirrors it: 1.25 becomes 0.75, and 2.25
    /// and -0.25 both become 0.25.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Clamp, 3f, 10f)]
    [InlineData(WrapMode.Loop, 2.5f, 5f)]
    [InlineData(WrapMode.Loop, 1f, 10f)]
    [InlineData(WrapMode.Loop, -0.25f, 7.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f)]
    [InlineData(WrapMode.PingPong, 2.25f, 2.5f)]
    [InlineData(WrapMode.PingPong, -0.25f, 2.5f)]
    public void Outside_the_keys_the_curve_clamps_loops_or_ping_pongs(WrapMode mode, float t, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        curve.preWrapMode = mode;
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Keys_stay_sorted_and_a_second_key_at_one_time_is_refused()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f));
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.time));
        Assert.Equal(1, curve.AddKey(0.5f, 9f));
        // A refused key returns -1 in place of an index, and the value already there (9) stays.
        Assert.Equal(-1, curve.AddKey(0.5f, 2f));
        Assert.Equal(9f, curve.Evaluate(0.5f));
        curve.Keys[0].value = 100f; // a copy
        // Would be 100 if Keys handed out the curve's own storage.
        Assert.Equal(0f, curve.Evaluate(0f));
    }

    /// <summary>
    /// Four numbers are time, value, in-tangent and out-tangent; with three, the last one serves as
    /// both tangents.
    /// </summary>
    [Theory]
    [InlineData("[[0, 0, 0, 10], [1, 10, 10, 10]]")]
    [InlineData("[[0, 0, 10], [1, 10, 10]]")]
    [InlineData("{ \"keys\": [ { \"time\": 0, \"value\": 0, \"outTangent\": 10 }, { \"time\": 1, \"value\": 10, \"inTangent\": 10 } ] }")]
    public void Content_writes_keys_as_arrays_or_objects(string json)
    {
        var curve = Read(json);
        Assert.Equal(2, curve.Length);
        Assert.Equal(10f, curve[0].outTangent);
        Assert.Equal(10f, curve[1].inTangent);
        if (json.StartsWith('{'))
            Assert.Equal(5f, curve.Evaluate(0.5f), 4);
    }

    [Fact]
    public void Wrap_modes_come_from_the_curve_object()
    {
        var curve = Read("{ \"keys\": [[0, 0, 10, 10], [1, 10, 10, 10]], \"postWrapMode\": \"Loop\", \"preWrapMode\": \"PingPong\" }");
        Assert.Equal(WrapMode.Loop, curve.postWrapMode);
        Assert.Equal(WrapMode.PingPong, curve.preWrapMode);
        // 1.25 loops to 0.25, hence 2.5; had the two modes been swapped, ping-pong would give 7.5.
        Assert.Equal(2.5f, curve.Evaluate(1.25f), 4);
    }

    [Theory]
    [InlineData("[[0, 0], [1]]", "$.curve[1]")]
    [InlineData("[[0, 0], [\"a\", 1]]", "$.curve[1][0]")]
    [InlineData("{ \"keys\": [[0, 0]], \"wrap\": 1 }", "$.curve.wrap")]
    [InlineData("{ \"keys\": [ { \"time\": 0, \"valu\": 1 } ] }", "$.curve.keys[0].valu")]
    [InlineData("7", "$.curve")]
    public void Broken_curves_name_the_place(string json, string location)
    {
        var e = Assert.Throws<ContentException>(() => Read(json));
        Assert.Equal("Test/curve.json", e.File);
        Assert.Equal(location, e.Location);
    }

    public sealed class Record
    {
        /// <summary>
        /// The default differs from the curve the round trip stores, so a field skipped on the way
        /// back would show.
        /// </summary>
        public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    }

    [Fact]
    public void A_curve_in_a_record_round_trips_through_the_json_utility()
    {
        // JSON has no number for infinity, so the step's tangent is the part most easily lost.
        var record = new Record { curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(2f, 3f)) };
        record.curve.postWrapMode = WrapMode.PingPong;
        var back = JsonUtility.FromJson<Record>(JsonUtility.ToJson(record));
        Assert.Equal(WrapMode.PingPong, back.curve.postWrapMode);
        Assert.Equal(record.curve.Keys, back.curve.Keys);
        Assert.Equal(1f, back.curve.Evaluate(1.9f));
    }

    private static AnimationCurve Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return (AnimationCurve)ValueReader.Read(doc.RootElement, typeof(AnimationCurve), "$.curve", s_ctx)!;
    }
}

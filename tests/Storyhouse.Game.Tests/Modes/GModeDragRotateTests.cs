using System.Numerics;
using Storyhouse.Game.Modes;

namespace Storyhouse.Game.Tests.Modes;

public sealed class GModeDragRotateTests : IDisposable
{
    private readonly ModeScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private GModeDragRotate Valve(float goal, float startTurn = 0f)
    {
        var valve = _scene.Draggable<GModeDragRotate>("Valve", Vector2.Zero, v => v.m_TargetAngle = goal);
        valve.Transform.Rotation = ModeGeometry.AboutViewAxis(startTurn);
        return valve;
    }

    /// <summary>Turns the finger around the valve at radius 2 from one angle to another, a few degrees a frame.</summary>
    private void Turn(float fromDegrees, float toDegrees) =>
        _scene.DragAlong(Enumerable.Range(0, 25).Select(i =>
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / 24f) * MathF.PI / 180f;
            return new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2f;
        }).ToArray());

    private static float Degrees(GModeDragRotate valve) => ModeGeometry.AngleBetween(valve.Transform.Rotation, Quaternion.Identity) *
        MathF.Sign(valve.Transform.Rotation.Z * valve.Transform.Rotation.W);

    [Fact]
    public void Released_outside_the_tolerance_it_stays_where_it_was_let_go()
    {
        var valve = Valve(-90f);
        _scene.Begin(valve);

        Turn(0f, -87f);
        _scene.Host.StepSeconds(1f);

        Assert.Equal(-87f, Degrees(valve), 1);
        Assert.True(valve.Enabled);
        Assert.Empty(_scene.Reports);
    }

    [Theory]
    [InlineData(-90f, 0f, 0f, -88.5f)]    // the example: within 2 degrees it snaps and ends
    [InlineData(270f, 0f, 0f, -88.5f)]    // the same goal written past 360
    [InlineData(450f, 0f, 0f, 88.6f)]     // 450 is 90
    [InlineData(180f, 170f, 0f, 11f)]     // turned across the 180 seam to -179
    [InlineData(-180f, 170f, 0f, 9f)]     // up to 179, for a goal written as -180
    [InlineData(0f, 350f, 20f, 30f)]      // from just below 360 up to 360, which is 0
    [InlineData(-90f, 45f, 100f, -33.5f)] // already turned and pressed off its right axis: the grip holds, -88.5 is reached
    public void Turned_within_the_tolerance_it_snaps_exactly_to_its_goal_and_ends_once(float goal, float startTurn, float from, float to)
    {
        var valve = Valve(goal, startTurn);
        _scene.Begin(valve);

        Turn(from, to);
        _scene.Host.RunUntil(() => _scene.Reports.Count > 0, maxFrames: 120);
        _scene.Host.Step(10);

        Assert.Equal([""], _scene.Reports);
        Assert.Equal(0f, ModeGeometry.AngleBetween(valve.Transform.Rotation, ModeGeometry.AboutViewAxis(goal)));
        Assert.False(valve.Enabled);
    }

    [Fact]
    public void It_takes_the_finger_only_after_its_node_begins_it()
    {
        var valve = Valve(-90f);
        Assert.False(valve.Enabled);
        Turn(0f, -89f);
        Assert.Equal(0f, Degrees(valve), 3);
        Assert.Empty(_scene.Reports);
    }
}

using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Physics;
using Storyhouse.Game.Modes;

namespace Storyhouse.Game.Tests.Modes;

public sealed class GModeEraseRollTests : IDisposable
{
    private readonly ModeScene _scene = new();
    private readonly GModeEraseRoll _roll;

    public GModeEraseRollTests()
    {
        // A dark 4 x 4 unit room; the finger takes it through a trigger, so balls inside are not pushed out.
        _roll = _scene.Picture<GModeEraseRoll>("Room", ModeScene.Texture(400, 400, (_, _) => ModeScene.Ink));
        _roll.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        _roll.m_BrushSize = 30;
        _roll.Enabled = false; // stored disabled: it waits for its node
    }

    public void Dispose() => _scene.Dispose();

    private GModeEraseBall Ball(Vector2 local, Transform? parent = null)
    {
        var go = new GameObject("Ball");
        go.Transform.SetParent(parent ?? _roll.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(local, 0f);
        return go.AddComponent<GModeEraseBall>();
    }

    [Theory]
    [InlineData(0f, 0f, 90f, 90f)]       // a quarter turn anticlockwise
    [InlineData(0f, 0f, -135f, -135f)]
    [InlineData(45f, 30f, 120f, 135f)]   // already turned, pressed off its right axis: the grip angle holds
    [InlineData(0f, 170f, 190f, 20f)]    // across the 180 seam: no jump
    public void The_picture_turns_with_the_finger_about_its_centre(float startTurn, float fromDegrees, float toDegrees, float expectedTurn)
    {
        _roll.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, startTurn * MathF.PI / 180f);
        _scene.Begin(_roll);
        var path = Arc(fromDegrees, toDegrees, radius: 1.5f);
        _scene.DragAlong(path);
        Assert.Equal(Normalise(expectedTurn), Normalise(_roll.Transform.EulerAngles.Z), 1);
    }

    [Fact]
    public void The_picture_does_not_turn_before_its_node_begins_it()
    {
        _scene.DragAlong(Arc(0f, 90f, 1.5f));
        Assert.Equal(0f, Normalise(_roll.Transform.EulerAngles.Z), 3);
    }

    [Fact]
    public void A_ball_brushes_once_it_has_gone_its_threshold_from_its_start_and_only_while_the_roll_runs()
    {
        var ball = Ball(new Vector2(0f, 1.5f));
        _scene.Host.Step(2);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), ball.lastPos);

        ball.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f); // 2 units away, but the roll waits
        _scene.Host.Step();
        Assert.Equal(0, _roll.nowCount);

        _scene.Begin(_roll);
        ball.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f); // 0.7 from the start: not yet
        _scene.Host.Step();
        Assert.Equal(0, _roll.nowCount);
        ball.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        _scene.Host.Step();
        var once = _roll.nowCount;
        Assert.True(once > 0);
        ball.Transform.LocalPosition = new Vector3(1f, 0.4f, 0f);
        _scene.Host.Step();
        Assert.True(_roll.nowCount > once); // it brushes wherever it goes from then on
    }

    [Fact]
    public void Balls_falling_through_the_turned_room_reveal_it_until_the_mode_ends_with_the_empty_key()
    {
        _roll.m_FinishRate = 60;
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(_roll.Transform, worldPositionStays: false);
        walls.AddComponent<EdgeCollider2D>().Points = [new(-2f, -2f), new(2f, -2f), new(2f, 2f), new(-2f, 2f), new(-2f, -2f)];
        foreach (var x in new[] { -1.5f, 0f, 1.5f })
        {
            var ball = Ball(new Vector2(x, 1.6f));
            ball.GameObject.AddComponent<Rigidbody2D>();
            ball.GameObject.AddComponent<CircleCollider2D>().Radius = 0.3f;
        }
        _scene.Begin(_roll);

        _scene.Host.StepSeconds(1.5f); // they fall to the floor, revealing a strip on the way
        var fallen = _roll.nowRate;
        Assert.True(fallen > 0f);
        Assert.Empty(_scene.Reports);

        for (var turn = 0; turn < 4 && _scene.Reports.Count == 0; turn++)
        {
            _scene.DragAlong(Arc(0f, 90f, 1.5f)); // a quarter turn: the floor becomes a wall, they roll again
            _scene.Host.StepSeconds(1.5f);
        }

        Assert.Equal([""], _scene.Reports);
        Assert.True(_roll.nowRate >= 60f);
        Assert.False(_roll.Enabled);
    }

    [Fact]
    public void A_finished_room_begun_again_reports_again_on_its_next_frame()
    {
        _roll.m_FinishRate = 1;
        _scene.Begin(_roll);
        _roll.CheckPoint(Vector3.Zero);
        Assert.Equal([""], _scene.Reports);

        _scene.Begin(_roll); // a replayed node: nothing is left to reveal, so the stage must not wait for ever
        Assert.Single(_scene.Reports);
        _scene.Host.Step();
        Assert.Equal(["", ""], _scene.Reports);
    }

    [Fact]
    public void A_ball_outside_any_roll_warns_and_stays_still()
    {
        var ball = Ball(Vector2.Zero, parent: new GameObject("Shelf").Transform);
        _scene.Host.Step();
        Assert.False(ball.Enabled);
        Assert.Contains(_scene.Host.Log.Messages, m => m.Contains("no GModeEraseRoll among its parents"));
    }

    private static Vector2[] Arc(float fromDegrees, float toDegrees, float radius, int steps = 12) =>
        Enumerable.Range(0, steps + 1).Select(i =>
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            return new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }).ToArray();

    private static float Normalise(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}

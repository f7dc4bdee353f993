/*
 * Checks transform arithmetic through parents, Euler conversion, and the path of injected pointers
 * from world points to touches. The transform tests place objects with simple angles and compare
 * world and local values worked out by hand, through Near where rounding matters. The pointer
 * tests queue input on the headless host and then step a frame, because touches are read from the
 * engine's input only after that frame.
 */
using Storyhouse.Testing;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_placement_composes_through_parents()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // The local (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and moved
        // by the parent's position to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(0, 1, 0), child.Right);
        Near(new Vector3(-1, 0, 0), child.Up);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);
        // The child's own position is its local origin, so the inverse gives zero and only the
        // added (1, 0, 0) remains.
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.Position) + new Vector3(1, 0, 0));

        child.Position = new Vector3(10, 4, 0);
        // The world offset (0, 4, 0) is turned back to (4, 0, 0) and divided by the scale of 2.
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_placement()
    {
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(5, 5, 0);
        a.EulerAngles = new Vector3(0, 0, 30);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(1, 2, 0);
        b.EulerAngles = new Vector3(0, 0, 45);

        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 2, 0), b.Position);
        Assert.Equal(45f, b.EulerAngles.Z, 2);
        // Keeping 45 degrees in the world under a parent at 30 leaves 15 locally.
        Assert.Equal(15f, b.LocalEulerAngles.Z, 2);
        Assert.DoesNotContain(b.GameObject, _host.Engine.Scenes.ActiveScene.RootObjects);

        var local = b.LocalPosition;
        b.SetParent(null, worldPositionStays: false);
        // With worldPositionStays false the local values are kept, and without a parent they are
        // the world values.
        Near(local, b.Position);
        Assert.Contains(b.GameObject, _host.Engine.Scenes.ActiveScene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 200f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 300f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Compares rotations, not angles, since different angle triples can mean the same
        // rotation. The absolute value is needed because q and -q also describe one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Pointers_injected_at_world_points_land_on_the_matching_screen_pixels()
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        // The size is half the view's height, so world y -9.6 is the bottom edge, pixel 0.
        cam.AddComponent<Camera>().OrthographicSize = 9.6f;
        _host.PointerDownAtWorld(new Vector2(5.4f, -9.6f));
        _host.Step();
        var touch = Assert.Single(_host.Engine.Input.Touches);
        Assert.Equal(TouchPhase.Began, touch.Phase);
        Assert.Equal(1080f, touch.Position.X, 2);
        Assert.Equal(0f, touch.Position.Y, 2);
        _host.PointerMoveToWorld(new Vector2(0, 0));
        _host.Step();
        Assert.Equal(TouchPhase.Moved, _host.Engine.Input.GetTouch(0).Phase);
        _host.PointerUpAtWorld(Vector2.Zero);
        _host.Step();
        Assert.Equal(TouchPhase.Ended, _host.Engine.Input.GetTouch(0).Phase);
        // An ended touch is reported for one frame and is gone in the next.
        _host.Step();
        Assert.Equal(0, _host.Engine.Input.TouchCount);
    }

    [Fact]
    public void Multi_touch_off_keeps_only_the_first_finger()
    {
        _host.Engine.Input.MultiTouchEnabled = false;
        _host.PointerDown(new Vector2(10, 10), finger: 0);
        _host.PointerDown(new Vector2(20, 20), finger: 1);
        _host.Step();
        Assert.Equal(1, _host.Engine.Input.TouchCount);
        _host.Engine.Input.MultiTouchEnabled = true;
        // The second finger was hidden, not forgotten: it appears without a new press.
        _host.Step();
        Assert.Equal(2, _host.Engine.Input.TouchCount);
    }
}

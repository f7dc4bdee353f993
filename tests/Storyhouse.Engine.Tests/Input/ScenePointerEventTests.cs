/*
 * Runs pointer events through a real camera, 2D colliders and a canvas in place of the fake
 * rectangles. Prop builds a scene object with a box collider and a recorder, and all recorders
 * write to one log. Positions are given in world units and the host's world helpers turn them into
 * pointer input, so the main camera set up in the constructor has to exist before any of them is
 * used.
 */
using Storyhouse.Testing;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Physics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;

namespace Storyhouse.Engine.Tests.Input;

/// <summary>Pointer events reaching scene objects through their 2D colliders, under an interface that lies above them.</summary>
public sealed class ScenePointerEventTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None);
    private readonly List<string> _log = [];

    public ScenePointerEventTests()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        // The size is half the visible height: 2 × 9.6 = 19.2 units, which on a screen 1920 pixels
        // high makes 100 pixels each.
        cameraObject.AddComponent<Camera>().OrthographicSize = 9.6f; // 100 pixels per unit
    }

    public void Dispose() => _host.Dispose();

    private PointerRecorder Prop(string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<BoxCollider2D>().Size = size;
        var recorder = go.AddComponent<PointerRecorder>();
        recorder.Log = _log;
        return recorder;
    }

    [Fact]
    public void A_collider_takes_taps_and_drags_unless_a_window_covers_it()
    {
        // Reaches from -1 to 1 on both axes, so (0.5, 0.5) lies inside and the drag to x = 3 ends
        // well outside.
        var lens = Prop("Lens", Vector2.Zero, new Vector2(2f, 2f));
        _host.TapAtWorld(new Vector2(0.5f, 0.5f));
        Assert.Contains("Click:Lens", _log);
        // A collider takes the tap, yet it does not count as interface.
        Assert.False(EventSystem.IsPointerOverGameObject());

        _log.Clear();
        _host.DragInWorld(Vector2.Zero, new Vector2(3f, 0f), steps: 5);
        Assert.Contains("BeginDrag:Lens", _log);
        Assert.Equal("EndDrag:Lens", _log.Last());

        // The interface is built only now, so that the steps above run with nothing over the lens.
        var root = new GameObject("UIRoot");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var cover = new GameObject("Cover");
        var rect = cover.AddComponent<RectTransform>();
        cover.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Anchors from zero to one with no extra size stretch the cover over its whole parent, so
        // it lies over every point the test taps.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        cover.AddComponent<Image>();

        _log.Clear();
        _host.TapAtWorld(new Vector2(0.5f, 0.5f));
        Assert.Empty(_log);
        Assert.True(EventSystem.IsPointerOverGameObject());

        lens.Enabled = false;
        // With the cover gone the tap reaches the collider again, so the empty log can only come
        // from the disabled recorder.
        cover.SetActive(false);
        _host.TapAtWorld(new Vector2(0.5f, 0.5f));
        Assert.Empty(_log); // a disabled behaviour gets nothing, though its collider is still there
    }

    [Fact]
    public void Dragging_from_one_collider_enters_the_next_with_several_fingers_at_once()
    {
        Prop("Start", Vector2.Zero, Vector2.One);
        // Unit boxes around x = 0 and x = 1 meet at x = 0.5, so the finger passes straight from
        // Start into Next.
        Prop("Next", new Vector2(1f, 0f), Vector2.One);
        Prop("Other", new Vector2(-3f, 0f), Vector2.One);

        _host.PointerDownAtWorld(Vector2.Zero, finger: 1);
        _host.PointerDownAtWorld(new Vector2(-3f, 0f), finger: 2);
        _host.Step();
        for (var i = 1; i <= 4; i++)
        {
            // Moves to 0.25, 0.5, 0.75 and 1. A quarter unit is 25 pixels, so the first move is
            // already past the drag threshold and Start gets no click.
            _host.PointerMoveToWorld(new Vector2(i * 0.25f, 0f), finger: 1);
            _host.Step();
        }
        _host.PointerUpAtWorld(new Vector2(1f, 0f), finger: 1);
        // Finger 2 has not moved since its press, so its release is a click even while finger 1 is
        // dragging.
        _host.PointerUpAtWorld(new Vector2(-3f, 0f), finger: 2);
        _host.Step();

        Assert.Contains("Down:Other", _log);
        Assert.Contains("Click:Other", _log);
        Assert.Contains("Enter:Next", _log);
        Assert.Contains("Drop:Next", _log);
        Assert.DoesNotContain("Click:Start", _log);
    }
}

/*
 * Covers the three canvas render modes: how each is placed, which pass draws it, and how screen
 * points map back onto it. MakeCamera gives a view in which 100 pixels equal one world unit, so
 * canvas units, world units and pixels convert by simple factors. The drawing tests set the mode,
 * call Host.Step and read Host.LastFrame, while the conversion test steps no frame and works from
 * the transforms as they were just set.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;

namespace Storyhouse.Engine.Tests.UI;

public sealed class CanvasModeTests : UiScene
{
    private static Camera MakeCamera(float orthographicSize = 9.6f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize; // 1 world unit = 100 pixels on the 1920-pixel screen
        return camera;
    }

    [Fact]
    public void A_world_space_canvas_is_drawn_by_the_camera_among_the_scene()
    {
        var camera = MakeCamera();
        var go = new GameObject("SceneCanvas");
        var rect = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = 5;
        rect.SizeDelta = new Vector2(400f, 400f);
        // One canvas unit becomes 0.01 world units, so the 100-unit label spans -0.5 to 0.5 around
        // the origin.
        go.Transform.LocalScale = new Vector3(0.01f);
        var label = MakeRect("Label", canvas, Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<Image>();
        Host.Step();

        var frame = Host.LastFrame;
        var cameraPass = frame.Passes.Single(p => p.Camera == camera);
        var command = Assert.Single(frame.CommandsOf(cameraPass));
        Assert.Same(label, command.Source);
        var v = frame.Vertices.Slice(command.VertexStart, command.VertexCount).ToArray();
        Assert.Equal(-0.5f, v.Min(x => x.Position.X), 4); // world units
        Assert.Equal(0.5f, v.Max(x => x.Position.Y), 4);
        // The test never adds this renderer itself; after the step it is on the canvas object and
        // carries the canvas's order of 5.
        Assert.Equal(5, go.GetComponent<WorldCanvasRenderer>()!.SortingOrder);
        Assert.DoesNotContain(frame.Passes.Where(p => p.Camera is null).SelectMany(frame.CommandsOf), c => c.Source == label);

        // Switching the mode on a live canvas must take the label out of the camera's pass by the
        // next frame.
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        Host.Step();
        Assert.Empty(Host.LastFrame.CommandsOf(Host.LastFrame.Passes.Single(p => p.Camera == camera)));
    }

    [Fact]
    public void A_camera_canvas_fills_the_camera_view_and_draws_in_screen_pixels()
    {
        var camera = MakeCamera();
        var go = new GameObject("UIRoot");
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 50f;
        var (button, clicks) = MakeButton("Ok", canvas, new Vector2(200f, 0f), new Vector2(100f, 100f));
        Host.Step();

        Assert.Equal(new Vector2(1080f, 1920f), canvas.RectTransform.Size);
        // The camera stands at z = -10, so a plane 50 in front of it lies at z = 40.
        Assert.Equal(new Vector3(0f, 0f, 40f), go.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 40f), button.Transform.Position) < 1e-4f); // 200 canvas units = 2 world units

        var frame = Host.LastFrame;
        var command = frame.CommandsOf(frame.Passes[^1]).Single();
        var v = frame.Vertices.Slice(command.VertexStart, command.VertexCount).ToArray();
        // The button's centre is 200 right of 540 and its half width is 50, so its left edge is at
        // 690.
        Assert.Equal(540f + 150f, v.Min(x => x.Position.X), 2);

        Host.Tap(Screen(200f, 0f));
        Assert.Equal(1, clicks());
        // The second argument is a fraction of the rectangle: 0.9 across gives 150 + 90 = 240 and
        // 0.1 up gives -50 + 10 = -40, near the corner but still on the button.
        var target = RectTransformUtility.ScreenPointOf(button.GetComponent<RectTransform>()!, new Vector2(0.9f, 0.1f));
        Assert.Equal(Screen(240f, -40f).X, target.X, 2);
        Assert.Equal(Screen(240f, -40f).Y, target.Y, 2);
        Host.Tap(target);
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void Screen_points_convert_to_rectangle_points_on_every_kind_of_canvas()
    {
        var overlay = MakeCanvas();
        var panel = MakeRect("Panel", overlay, new Vector2(100f, 100f), new Vector2(200f, 200f));
        // The answer is measured from the panel's centre: (150 - 100, 80 - 100) = (50, -20). An
        // overlay canvas needs no camera, hence the null.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, Screen(150f, 80f), null, out var local));
        Assert.Equal(new Vector2(50f, -20f), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, Screen(190f, 190f)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, Screen(210f, 100f)));

        var camera = MakeCamera();
        var go = new GameObject("World");
        var rect = go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        rect.SizeDelta = new Vector2(300f, 300f);
        go.Transform.LocalScale = new Vector3(0.01f);
        go.Transform.Position = new Vector3(-1f, 1f, 0f);
        // World (-1, 1) shows at pixel (440, 1060); the point lies 50 pixels above it, which is
        // 0.5 world units or 50 canvas units.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(540f - 100f, 960f + 150f), camera, out var worldLocal));
        Assert.Equal(0f, worldLocal.X, 2);
        Assert.Equal(50f, worldLocal.Y, 2);
    }
}

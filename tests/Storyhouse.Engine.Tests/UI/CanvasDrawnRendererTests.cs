/*
 * Checks where a sprite renderer is drawn when its object hangs below a canvas: in the canvas's
 * pass, placed by sorting order, instead of the scene's. The constructor puts a main camera in
 * place, the tests build canvases and a figure with Figure, and Host.Step renders a frame whose
 * commands, passes and vertices are read from Host.LastFrame. Changes to the objects show up after
 * another Step, so LastFrame is fetched again each time.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;

namespace Storyhouse.Engine.Tests.UI;

/// <summary>A figure inside a window: a renderer below a screen-space canvas draws among the canvases.</summary>
public sealed class CanvasDrawnRendererTests : UiScene
{
    private readonly Camera _camera;

    /// <summary>
    /// Runs before each test, as xUnit builds a new instance for each. An orthographic size of 9.6
    /// is half the view height, so 19.2 world units span the 1920-pixel screen, 100 pixels to a
    /// unit.
    /// </summary>
    public CanvasDrawnRendererTests()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = go.AddComponent<Camera>();
        _camera.OrthographicSize = 9.6f;
    }

    private static SpriteRenderer Figure(Component parent, int order, Vector2 at)
    {
        var go = new GameObject("Figure");
        // The pose set below is local, so it is read in the parent's canvas units and not as world
        // units.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(100f); // a one-unit sprite, 100 canvas units wide
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(new Texture2D(100, 100));
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void A_renderer_at_its_windows_order_plus_one_draws_above_the_windows_panel_and_below_the_window_on_top()
    {
        var window = MakeCanvas("Skin", sortingOrder: 10);
        var panel = MakeRect("Panel", window, Vector2.Zero, new Vector2(800f, 800f)).GameObject.AddComponent<Image>();
        var figure = Figure(window, 11, new Vector2(0f, -100f));
        var tabs = MakeRect("Tabs", window, new Vector2(0f, 300f), new Vector2(400f, 100f)).GameObject;
        var tabCanvas = tabs.AddComponent<Canvas>();
        // With its own order the nested canvas can draw after the figure, which sits at 11 between
        // the window's 10 and this canvas's 12.
        tabCanvas.OverrideSorting = true;
        tabCanvas.SortingOrder = 12;
        var tab = tabs.AddComponent<Image>();
        var top = MakeCanvas("Message", sortingOrder: 20);
        var message = MakeRect("Box", top, Vector2.Zero, new Vector2(300f, 200f)).GameObject.AddComponent<Image>();
        Host.Step();

        var frame = Host.LastFrame;
        Assert.True(figure.DrawnByCanvas);
        // The figure must not be drawn a second time by the scene camera, whose pass has nothing
        // else to draw either.
        Assert.Empty(frame.CommandsOf(frame.Passes.Single(p => p.Camera == _camera)));
        var order = frame.Commands.Select(c => c.Source).Where(s => s == panel || s == figure || s == tab || s == message).ToList();
        Assert.Equal([panel, figure, tab, message], order);

        // Overlay positions are screen pixels: the figure sits 100 below the screen's centre, 100 wide.
        var draw = frame.Commands.Single(c => c.Source == figure);
        var v = frame.Vertices.Slice(draw.VertexStart, draw.VertexCount).ToArray();
        // The screen's centre is (540, 960), so x runs from 540 - 50 to 540 + 50 and y from 860 -
        // 50 to 860 + 50.
        Assert.Equal((490f, 810f, 590f, 910f), (v.Min(x => x.Position.X), v.Min(x => x.Position.Y), v.Max(x => x.Position.X), v.Max(x => x.Position.Y)));
        Assert.Null(frame.Passes[draw.Pass].Camera);

        // Equal orders: the renderer comes after its own canvas, before a later one.
        figure.SortingOrder = 10;
        Host.Step();
        order = Host.LastFrame.Commands.Select(c => c.Source).Where(s => s == panel || s == figure).ToList();
        Assert.Equal([panel, figure], order);
        figure.SortingOrder = 9;
        Host.Step();
        order = Host.LastFrame.Commands.Select(c => c.Source).Where(s => s == panel || s == figure).ToList();
        Assert.Equal([figure, panel], order);
    }

    [Fact]
    public void A_renderer_in_a_scrolling_list_is_cut_to_its_clip_and_leaves_the_canvas_pass_when_it_leaves_the_canvas()
    {
        var window = MakeCanvas("Shop", sortingOrder: 3);
        var view = MakeRect("View", window, Vector2.Zero, new Vector2(200f, 200f));
        view.GameObject.AddComponent<RectMask2D>();
        var figure = Figure(view, 4, Vector2.Zero);
        Host.Step();
        var draw = Host.LastFrame.Commands.Single(c => c.Source == figure);
        // The 200-unit view is centred on (540, 960), so its clip starts at 540 - 100 and 960 -
        // 100.
        Assert.Equal(new RectInt(440, 860, 200, 200), draw.State.Clip);

        figure.Transform.SetParent(null, worldPositionStays: false);
        // The local scale of 100 survives the move to the scene root, where it would make the
        // sprite 100 world units wide.
        figure.Transform.LocalScale = Vector3.One;
        Host.Step();
        Assert.False(figure.DrawnByCanvas);
        var frame = Host.LastFrame;
        Assert.Single(frame.CommandsOf(frame.Passes.Single(p => p.Camera == _camera)), c => c.Source == figure);
    }

    [Fact]
    public void A_renderer_below_a_camera_canvas_draws_through_that_camera_in_the_canvas_order()
    {
        var root = new GameObject("UIRoot");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = _camera;
        canvas.SortingOrder = 1;
        var panel = MakeRect("Panel", canvas, Vector2.Zero, new Vector2(400f, 400f)).GameObject.AddComponent<Image>();
        var figure = Figure(canvas, 2, Vector2.Zero);
        Host.Step();

        var frame = Host.LastFrame;
        var draw = frame.Commands.Single(c => c.Source == figure);
        var pass = frame.Passes[draw.Pass];
        Assert.Same(_camera, pass.Camera);
        Assert.False(pass.ClearStencil);
        Assert.True(frame.Commands.ToList().FindIndex(c => c.Source == panel) < frame.Commands.ToList().FindIndex(c => c.Source == figure));
        // The same camera has an earlier pass for the scene; the figure belongs to the canvas's
        // later one and must not be in both.
        Assert.DoesNotContain(frame.CommandsOf(frame.Passes.First(p => p.Camera == _camera)), c => c.Source == figure);
    }
}

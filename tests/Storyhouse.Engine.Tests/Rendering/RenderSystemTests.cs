/*
 * Tests what a rendered frame contains and how a camera converts between world and screen.
 * NewCamera and NewSprite place objects in the scene of the headless host; the drawing tests then
 * step the host once and inspect the commands or vertices of the resulting frame. The coordinate
 * tests ask the camera directly and need no step. Objects have to be in place before the step,
 * since the frame is read straight after it.
 */
using Storyhouse.Testing;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

public sealed class RenderSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The orthographic size is half the visible height, so 9.6 shows 19.2 units over 1920 pixels,
    /// or 100 pixels per unit. The camera stands at z = -10, ten units in front of the plane z = 0.
    /// </summary>
    private static Camera NewCamera(float size = 9.6f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    /// <summary>
    /// A 100 x 100 texture makes a sprite of 1 x 1 unit. The order of calls matters to the caller,
    /// because creation order settles ties in the draw order.
    /// </summary>
    private static SpriteRenderer NewSprite(string name, int order, Vector3 position, string layer = "Default")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(new Texture2D(100, 100));
        r.SortingOrder = order;
        r.SortingLayerName = layer;
        return r;
    }

    /// <summary>
    /// Screen coordinates start at the bottom left and the camera looks at the centre, so x = 5.4
    /// gives 540 + 5.4 * 100 = 1080 and y = -9.6 gives 960 - 960 = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 540f, 960f)]
    [InlineData(5.4f, 9.6f, 1080f, 1920f)]
    [InlineData(-5.4f, -9.6f, 0f, 0f)]
    public void Orthographic_camera_maps_world_to_screen_and_back(float wx, float wy, float sx, float sy)
    {
        var camera = NewCamera();
        var screen = camera.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        // Z holds the distance from the camera along its view, here from z = -10 to z = 0.
        Assert.Equal(10f, screen.Z, 3);
        var world = camera.ScreenToWorld2D(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
    }

    [Fact]
    public void Perspective_camera_round_trips_through_the_z0_plane()
    {
        var camera = NewCamera();
        camera.Orthographic = false;
        camera.FieldOfView = 60f;
        // The point must lie on z = 0: ScreenToWorld2D gets no depth, so only points of that plane
        // can come back unchanged.
        var screen = camera.WorldToScreenPoint(new Vector3(1.5f, -2f, 0f));
        var back = camera.ScreenToWorld2D(new Vector2(screen.X, screen.Y));
        Assert.Equal(1.5f, back.X, 3);
        Assert.Equal(-2f, back.Y, 3);
    }

    [Fact]
    public void Draw_order_is_layer_then_order_then_distance_then_registration()
    {
        NewCamera();
        // One sprite or pair for each rule: bg has the highest order but a lower layer, so it is
        // first. far is 15 units from the camera and near 11, so far precedes near. tieA equals
        // near in everything but its later creation.
        var front = NewSprite("front", 5, Vector3.Zero);
        var back = NewSprite("back", -1, Vector3.Zero);
        var farSame = NewSprite("far", 0, new Vector3(0, 0, 5));
        var nearSame = NewSprite("near", 0, new Vector3(0, 0, 1));
        var tieA = NewSprite("tieA", 0, new Vector3(0, 0, 1));
        var bg = NewSprite("bg", 100, Vector3.Zero, "Background");
        _host.Step();

        var device = (RecordingGraphicsDevice)_host.Engine.GetSystem<RenderSystem>().Device;
        // The cast of Source holds because sprites are all that this scene draws.
        var order = device.LastFrame!.Commands.Select(c => ((SpriteRenderer)c.Source!).Name).ToArray();
        Assert.Equal(["bg", "back", "far", "near", "tieA", "front"], order);
    }

    [Fact]
    public void Culling_mask_inactive_objects_and_disabled_renderers_are_not_drawn()
    {
        var camera = NewCamera();
        var hidden = NewSprite("ui", 0, Vector3.Zero);
        hidden.GameObject.Layer = Layers.UI;
        // Clears just the UI bit, leaving the other layers visible. Each of the three missing
        // sprites is held back by one cause alone, so a failure names the broken rule.
        camera.CullingMask = ~(1 << Layers.UI);
        var off = NewSprite("off", 0, Vector3.Zero);
        off.Enabled = false;
        var inactive = NewSprite("inactive", 0, Vector3.Zero);
        inactive.GameObject.SetActive(false);
        var shown = NewSprite("shown", 0, Vector3.Zero);
        _host.Step();

        var frame = _host.Engine.GetSystem<RenderSystem>().Frame;
        Assert.Equal(["shown"], frame.Commands.Select(c => ((SpriteRenderer)c.Source!).Name));
    }

    [Fact]
    public void Sprite_quad_follows_transform_pivot_and_flip()
    {
        NewCamera();
        var r = NewSprite("s", 0, new Vector3(2, 1, 0));
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        r.FlipX = true;
        _host.Step();
        var frame = _host.Engine.GetSystem<RenderSystem>().Frame;
        var v = frame.Vertices;
        // Around the position (2, 1) the scaled quad reaches 1 unit sideways and 0.5 up and down.
        // Flipping leaves the positions alone and swaps U, so the left corner reads U = 1.
        Assert.Equal(new Vector3(1, 0.5f, 0), v[0].Position); // bottom-left: 1 unit wide sprite, scaled x2
        Assert.Equal(new Vector3(3, 1.5f, 0), v[2].Position); // top-right
        Assert.Equal(1f, v[0].Uv.X); // flipped
        Assert.Equal(1f, v[0].Uv.Y); // bottom row of the texture
    }
}

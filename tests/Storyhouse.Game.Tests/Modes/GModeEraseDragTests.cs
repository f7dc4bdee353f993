/*
 * Checks how GModeEraseDrag rubs out a picture under a finger, using a headless host that is
 * driven frame by frame. The constructor builds the picture and a sponge handle, a test begins the
 * mode through ModeScene, and HostSteps turns world points into pointer events with a frame after
 * them. Results are read from the mode's counters, its brush points, the alpha of its working
 * texture and the keys collected in ModeScene.Reports. xUnit makes a new instance of the class for
 * each test, so no erased texels carry over.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Modes;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Modes;

public sealed class GModeEraseDragTests : IDisposable
{
    private readonly ModeScene _scene = new();
    private readonly GModeEraseDrag _mode;
    private readonly GameObject _handle;

    public GModeEraseDragTests()
    {
        // A 4 x 4 unit window of dirt over the screen's centre (400 x 400 screen pixels).
        _mode = _scene.Picture<GModeEraseDrag>("Dirt", ModeScene.Texture(400, 400, (_, _) => ModeScene.Ink));
        _mode.m_BrushSize = 20;
        _handle = new GameObject("Sponge");
        _mode.handleObj = _handle.Transform;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A new HostSteps on every use loses nothing, because the struct holds only the scene; the
    /// finger's position lives in the host's input.
    /// </summary>
    private HostSteps Finger => new(_scene);

    [Fact]
    public void A_press_erases_nothing_and_the_sponge_follows_the_finger_only_while_it_is_down()
    {
        _scene.Begin(_mode);
        _scene.Host.Step();
        Assert.False(_handle.ActiveSelf);

        Finger.Down(new Vector2(-1f, 0.5f));
        Finger.Hold(5);
        // Six frames have passed with the finger down but still: erasing needs movement, so the
        // count is 0 although the sponge already shows.
        Assert.Equal(0, _mode.nowCount);
        Assert.True(_handle.ActiveSelf);
        Assert.Equal(-1f, _handle.Transform.Position.X, 4);
        Assert.Equal(0.5f, _handle.Transform.Position.Y, 4);

        Finger.MoveTo(new Vector2(-0.5f, 0.5f));
        Assert.True(_mode.nowCount > 0);
        Assert.Equal(-0.5f, _handle.Transform.Position.X, 4);

        Finger.Up();
        Assert.False(_handle.ActiveSelf);
        Assert.False(_mode.twoPoints);
    }

    /// <summary>
    /// A step of n parts gives n + 1 points: the start, C(2/n) to C(n/n), then the finger itself.
    /// C(1/n) is left out, so n = 5 begins its curve at 0.4, and with n = 1 only the start and the
    /// finger remain.
    /// </summary>
    [Theory]
    [InlineData(20f, new[] { 0f, 1f })]                       // n = 1: the last point and the finger
    [InlineData(60f, new[] { 0f, 0.4f, 0.6f, 0.8f, 1f, 1f })] // n = 5: C(0.4) ... C(1), then the finger
    [InlineData(340f, new[] { 0f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1f })] // n capped at 10
    public void A_finger_step_brushes_the_points_of_its_curve(float pixels, float[] curveTs)
    {
        _scene.Begin(_mode);
        // Starting at x = -1.8, which is screen x 360, leaves room for the longest step: 340
        // pixels end at 700, short of the picture's right edge at 740.
        var start = _scene.Screen(new Vector2(-1.8f, 0f));
        _scene.Host.PointerDown(start);
        _scene.Host.Step();
        var to = start + new Vector2(pixels, 0f);
        _scene.Host.PointerMove(to);
        _scene.Host.Step();

        // A fresh stroke's curve has its start as control point: the points lie on the straight way.
        var expected = curveTs.Select(t => GModeEraseDrag.Curve(start, start, to, t)).ToArray();
        Assert.Equal(expected.Length, _mode.points.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, _mode.points[i].X, 3);
            Assert.Equal(expected[i].Y, _mode.points[i].Y, 3);
        }
        Assert.Equal(to, _mode.lastPos);
    }

    [Fact]
    public void A_new_press_starts_a_new_stroke_and_leaving_the_picture_joins_the_points_on_it()
    {
        _scene.Begin(_mode);
        Finger.Down(new Vector2(-1.5f, 1.5f));
        Finger.MoveTo(new Vector2(-1.4f, 1.5f));
        Finger.Up();
        Finger.Down(new Vector2(1.4f, 1.5f));
        Finger.MoveTo(new Vector2(1.5f, 1.5f));
        Finger.Up();
        // Texel columns 55 and 345 lie inside the two short strokes, while column 200 lies halfway
        // between them, where only a join would have erased.
        Assert.True(IsErased(-1.45f, 1.5f) && IsErased(1.45f, 1.5f));
        Assert.False(IsErased(0f, 1.5f)); // the two strokes are not joined

        Finger.Down(new Vector2(-1.5f, -1.5f));
        Finger.MoveTo(new Vector2(-1.4f, -1.5f));
        Finger.MoveTo(new Vector2(-1.4f, -3f)); // off the picture: nothing happens
        Finger.MoveTo(new Vector2(1.5f, -3f));
        // Taken after both moves below the picture's edge at y = -2, so the growth checked next
        // comes from the return step alone.
        var before = _mode.nowCount;
        Finger.MoveTo(new Vector2(1.5f, -1.5f)); // back on: one brush step from the last point on it
        Assert.True(_mode.nowCount > before);
        Assert.Equal(_scene.Screen(new Vector2(-1.4f, -1.5f)), _mode.points[0]);
        Assert.Equal(_scene.Screen(new Vector2(1.5f, -1.5f)), _mode.points[^1]);
        Assert.True(IsErased(0f, -1.5f));
    }

    [Fact]
    public void A_stroke_over_the_picture_erases_it_to_the_finish_rate_then_hides_it_and_ends_once()
    {
        _mode.m_BrushSize = 50;
        _scene.Begin(_mode);
        var zigzag = new List<Vector2>();
        // Five rows from y = -1.8 to 1.8, 90 texels apart, run in alternating directions, so the
        // finger climbs along the side between rows instead of crossing back over the picture.
        for (var row = 0; row < 5; row++)
        {
            var y = -1.8f + row * 0.9f;
            zigzag.Add(new Vector2(row % 2 == 0 ? -1.9f : 1.9f, y));
            zigzag.Add(new Vector2(row % 2 == 0 ? 1.9f : -1.9f, y));
        }

        _scene.Host.Play(new TestScript()
            .Stroke("rub the dirt away", zigzag, seconds: 1.5f)
            .WaitUntil("the mode ends", () => _scene.Reports.Count > 0, seconds: 1f));

        // Exactly one entry is allowed: a mode that reported again while the stroke went on would
        // fail here.
        Assert.Equal([""], _scene.Reports);
        Assert.True(_mode.nowRate >= 90f);
        Assert.False(_mode.GameObject.ActiveSelf);
        Assert.False(_handle.ActiveSelf);
    }

    [Fact]
    public void A_finger_on_a_hud_button_over_the_picture_does_not_rub_it()
    {
        // A 300 x 300 pixel button in the middle of the screen, over the dirt's centre.
        var canvas = new GameObject("Hud");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var button = new GameObject("Btn_Hint");
        var rect = button.AddComponent<RectTransform>();
        button.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // At 100 pixels per unit the button covers world -1.5 to 1.5 both ways, so the drag from
        // -0.5 to 0.5 stays on it and the later one near (-1.8, 1.8) is clear of it.
        rect.SizeDelta = new Vector2(300f, 300f);
        button.AddComponent<Image>();
        _scene.Begin(_mode);

        Finger.Down(new Vector2(-0.5f, 0f));
        Finger.MoveTo(new Vector2(0.5f, 0f));
        Finger.Up();
        Assert.Equal(0, _mode.nowCount);

        Finger.Down(new Vector2(-1.8f, 1.8f)); // beside the button the dirt comes off
        Finger.MoveTo(new Vector2(-1.6f, 1.8f));
        Assert.True(_mode.nowCount > 0);
    }

    [Fact]
    public void A_stopped_mode_ignores_the_finger()
    {
        _mode.Enabled = false;
        Finger.Down(new Vector2(-1f, 0f));
        Finger.MoveTo(new Vector2(1f, 0f));
        Assert.Equal(0, _mode.nowCount);
    }

    /// <summary>
    /// Maps a world point to a texel at 100 texels per unit, with the origin at texel (200, 200)
    /// and rows counted from the top: (0, 1.5) becomes (200, 50). This holds only while the picture
    /// sits unturned at the origin, and x must stay below 2, which would give column 400 of 0 to
    /// 399.
    /// </summary>
    private bool IsErased(float x, float y)
    {
        var t = _mode.showTexture!;
        return t.GetPixel((int)(x * 100f + 200f), (int)(200f - y * 100f)).A == 0;
    }

    /// <summary>One finger on the scene, in world points, a frame per action.</summary>
    private readonly struct HostSteps(ModeScene scene)
    {
        /// <summary>
        /// The frame after the event gives the mode an update in which to see the press before any
        /// move follows.
        /// </summary>
        public void Down(Vector2 world)
        {
            scene.Host.PointerDown(scene.Screen(world));
            scene.Host.Step();
        }

        public void MoveTo(Vector2 world)
        {
            scene.Host.PointerMove(scene.Screen(world));
            scene.Host.Step();
        }

        public void Hold(int frames) => scene.Host.Step(frames);

        /// <summary>
        /// Lifts where the pointer already is, so the release adds no movement of its own to the
        /// stroke.
        /// </summary>
        public void Up()
        {
            scene.Host.PointerUp(scene.Host.Engine.Input.MousePosition);
            scene.Host.Step();
        }
    }
}

/*
 * Tests a mode in which an object is pulled away from its place: released far enough off it stays
 * and the mode ends, otherwise it glides home and the mode goes on. ModeScene supplies the host,
 * the draggable object, the world-to-screen conversion and the list of reports. Tests either use
 * its whole-drag helpers or send pointer down, move and up themselves with a step after each,
 * which lets them look at the object between frames.
 */
using System.Numerics;
using Storyhouse.Game.Modes;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Modes;

public sealed class GModeDragAwayTests : IDisposable
{
    private readonly ModeScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private GModeDragAway Pillow(Action<GModeDragAway>? configure = null) =>
        _scene.Draggable("Pillow", new Vector2(0f, -1f), configure);

    /// <summary>
    /// The pillow starts at x 0 and is pulled sideways, so the value is also its distance from
    /// home. The limit of 2 belongs to the mode, not to the test, and is inclusive: 1.99 goes back,
    /// 2.0 ends.
    /// </summary>
    [Theory]
    [InlineData(1.99f, false)]
    [InlineData(2.0f, true)]
    [InlineData(7f, true)] // far off the screen's edge: the release still ends it
    public void Released_short_of_the_distance_it_glides_back_and_at_the_distance_it_stays_and_ends(float pulled, bool ends)
    {
        var pillow = Pillow();
        _scene.Begin(pillow);

        _scene.Host.DragTo(pillow.GameObject, new Vector2(pulled, -1f));

        // Checked before more time is stepped: the report comes with the release, not after a
        // wait.
        Assert.Equal(ends ? [""] : [], _scene.Reports);
        _scene.Host.StepSeconds(1f);
        var expected = ends ? new Vector3(pulled, -1f, 0f) : new Vector3(0f, -1f, 0f);
        Assert.Equal(expected.X, pillow.Transform.Position.X, 3);
        Assert.Equal(expected.Y, pillow.Transform.Position.Y, 3);
        Assert.Equal(!ends, pillow.Enabled);
    }

    [Fact]
    public void The_object_keeps_the_grip_where_the_finger_went_down_from_the_first_drag_frame()
    {
        var pillow = Pillow();
        _scene.Begin(pillow);
        // The press lands at (0.8, -0.5). With the finger at (1.1, -0.5) the centre must be at
        // (0.3, -1), so the object never jumps to centre itself under the finger.
        var grip = new Vector2(0.8f, 0.5f); // pressed up and right of its centre
        var press = new Vector2(0f, -1f) + grip;

        _scene.Host.PointerDown(_scene.Screen(press));
        _scene.Host.Step();
        foreach (var finger in new[] { press + new Vector2(0.3f, 0f), press + new Vector2(1f, 0.4f), press + new Vector2(1.5f, -0.2f) })
        {
            _scene.Host.PointerMove(_scene.Screen(finger));
            _scene.Host.Step();
            var expected = finger - grip;
            Assert.Equal(expected.X, pillow.Transform.Position.X, 3);
            Assert.Equal(expected.Y, pillow.Transform.Position.Y, 3);
        }
        _scene.Host.PointerUp(_scene.Screen(press + new Vector2(1.5f, -0.2f)));
        _scene.Host.Step();
    }

    [Theory]
    [InlineData(true, false, true)]   // waits for its node
    [InlineData(true, true, false)]
    [InlineData(false, false, false)] // runs from the start
    public void Start_disable_keeps_the_finger_off_until_the_node_begins_the_mode(bool startDisable, bool begun, bool staysPut)
    {
        var pillow = Pillow(p => p.StartDisable = startDisable);
        if (begun)
            _scene.Begin(pillow);
        // A pull of 1 is short of the ending distance, so waiting after it would let a moved
        // pillow glide back to 0 and look as if it had stayed.
        _scene.DragAlong(new Vector2(0f, -1f), new Vector2(0.5f, -1f), new Vector2(1f, -1f));
        Assert.Equal(staysPut, pillow.Transform.Position.X == 0f);
    }

    [Fact]
    public void Lock_x_moves_it_only_up_and_down_while_dragged_and_gliding_even_when_released_far_to_the_side()
    {
        var pillow = Pillow(p => p.LockX = true);
        _scene.Begin(pillow);
        var xs = new List<float>();

        _scene.Host.PointerDown(_scene.Screen(new Vector2(0f, -1f)));
        _scene.Host.Step();
        // The finger ends 4 to the side, but the pillow rises only from -1 to -0.2. That is 0.8
        // from home, below the limit of 2, so the release must not end the mode: the object's
        // distance counts, not the finger's.
        foreach (var finger in new[] { new Vector2(0.5f, -0.5f), new Vector2(2f, 0f), new Vector2(4f, -0.2f) })
        {
            _scene.Host.PointerMove(_scene.Screen(finger));
            _scene.Host.Step();
            xs.Add(pillow.Transform.Position.X);
        }
        Assert.Equal(-0.2f, pillow.Transform.Position.Y, 3);
        _scene.Host.PointerUp(_scene.Screen(new Vector2(4f, -0.2f))); // the finger is well off the object
        for (var i = 0; i < 60; i++)
        {
            _scene.Host.Step();
            xs.Add(pillow.Transform.Position.X);
        }

        // Compared without tolerance, since a locked axis must not drift even slightly in a drag
        // or glide frame.
        Assert.All(xs, x => Assert.Equal(0f, x));
        Assert.Equal(-1f, pillow.Transform.Position.Y, 3);
        Assert.False(pillow.b_IsDrag);
        Assert.Empty(_scene.Reports);
    }

    [Fact]
    public void A_mode_stopped_mid_drag_starts_its_next_run_with_the_finger_off()
    {
        var pillow = Pillow();
        _scene.Begin(pillow);
        _scene.Host.PointerDown(_scene.Screen(new Vector2(0f, -1f)));
        _scene.Host.Step();
        _scene.Host.PointerMove(_scene.Screen(new Vector2(0.5f, -1f)));
        _scene.Host.Step();
        pillow.End("other"); // another mode of the node won

        Assert.False(pillow.b_IsDrag);
        // The release comes while the mode is stopped, so the next run cannot rely on seeing it.
        // If End left b_IsDrag set, the pillow would hang at x 0.5.
        _scene.Host.PointerUp(_scene.Screen(new Vector2(0.5f, -1f)));
        _scene.Host.Step();
        _scene.Begin(pillow);
        _scene.Host.StepSeconds(1f);
        Assert.Equal(0f, pillow.Transform.Position.X, 3); // glides home instead of waiting for a lost finger
    }
}

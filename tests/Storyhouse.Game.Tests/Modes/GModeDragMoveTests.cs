/*
 * Tests a mode in which an object is dragged to one of several named places. Coming within
 * m_DistanceClose of a place captures it: b_IsDrag goes off, b_IsLerpTo goes on, and it glides
 * onto the place before the mode reports that place's key and stops. Dropped elsewhere, it eases
 * back to defaultPos and the mode keeps running. Because the report follows the glide, tests step
 * with RunUntil, capped at 120 frames, before they read the reports.
 */
using System.Numerics;
using Storyhouse.Game.Modes;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Modes;

public sealed class GModeDragMoveTests : IDisposable
{
    private readonly ModeScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The cake's home is (0, -3) and a place takes it within 1 unit. The order of the places
    /// matters: ResultKeys lists their keys in it, and it settles ties.
    /// </summary>
    private GModeDragMove Cake(params (string Key, Vector2 At)[] places) =>
        _scene.Draggable<GModeDragMove>("Cake", new Vector2(0f, -3f), m =>
        {
            m.m_DistanceClose = 1f;
            m.m_TargetPosition = places.Select(p => new DragPosition { key = p.Key, target = ModeScene.Marker(p.Key, p.At) }).ToArray();
        });

    [Fact]
    public void Brought_near_a_place_it_is_captured_glides_onto_it_and_ends_with_that_places_key()
    {
        var cake = Cake(("table", new Vector2(-2f, 2f)), ("dog", new Vector2(2f, 2f)));
        _scene.Begin(cake);
        Assert.Equal(["table", "dog"], cake.ResultKeys);

        // This point is about 0.58 from the dog and over 4 from the table, so only the dog can
        // take the cake.
        _scene.Host.DragTo(cake.GameObject, new Vector2(2.5f, 2.3f));
        _scene.Host.RunUntil(() => _scene.Reports.Count > 0, maxFrames: 120);

        Assert.Equal(["dog"], _scene.Reports);
        Assert.Equal(new Vector3(2f, 2f, 0f), cake.Transform.Position); // set exactly in its place
        Assert.False(cake.Enabled);
    }

    [Fact]
    public void With_two_places_in_reach_the_one_listed_first_wins()
    {
        var cake = Cake(("plate", new Vector2(0.6f, 0f)), ("bowl", new Vector2(-0.4f, 0f)));
        _scene.Begin(cake);

        // From the origin the bowl is 0.4 away and the plate 0.6, so choosing the nearest would
        // give "bowl". A gradual drag up from y -3 would also meet the bowl first, at about y
        // -0.92 against -0.8 for the plate.
        _scene.Host.DragTo(cake.GameObject, Vector2.Zero, steps: 1); // one jump: both places are in reach at once
        _scene.Host.RunUntil(() => _scene.Reports.Count > 0, maxFrames: 120);

        Assert.Equal(["plate"], _scene.Reports);
    }

    [Fact]
    public void A_captured_object_leaves_the_finger_at_once_and_further_dragging_moves_nothing()
    {
        var cake = Cake(("table", new Vector2(0f, 0f)));
        _scene.Begin(cake);
        _scene.Host.PointerDown(_scene.Screen(new Vector2(0f, -3f)));
        _scene.Host.Step();
        // Half a unit from the table, so the capture must happen within the next frame, with the
        // finger still down.
        _scene.Host.PointerMove(_scene.Screen(new Vector2(0f, -0.5f)));
        _scene.Host.Step();
        Assert.True(cake.b_IsLerpTo);
        Assert.False(cake.b_IsDrag);

        _scene.Host.PointerMove(_scene.Screen(new Vector2(3f, -2f))); // the finger goes on; the cake does not follow
        _scene.Host.Step();
        // The finger is at x 3, while the cake has kept its x and already risen above -0.5 on its
        // way to the table.
        Assert.True(cake.Transform.Position.X < 0.01f && cake.Transform.Position.Y > -0.5f);
        _scene.Host.RunUntil(() => _scene.Reports.Count > 0, maxFrames: 120);
        Assert.Equal(["table"], _scene.Reports);
    }

    [Theory]
    [InlineData(3f, 0f)]   // nowhere near a place
    [InlineData(9f, 12f)]  // dropped off the screen
    public void Dropped_where_no_place_takes_it_it_glides_back_and_the_mode_goes_on(float x, float y)
    {
        var cake = Cake(("table", new Vector2(-3f, 3f)));
        _scene.Begin(cake);

        _scene.Host.DragTo(cake.GameObject, new Vector2(x, y));
        // Read straight after the release, before the glide has had time to run, to show that the
        // cake really was carried off.
        var away = cake.Transform.Position;
        _scene.Host.Step();
        var distances = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            _scene.Host.Step();
            distances.Add(Vector3.Distance(cake.Transform.Position, cake.defaultPos));
        }

        Assert.True(Vector3.Distance(away, cake.defaultPos) > 3f);
        // Sorting the distances from far to near must change nothing, so no frame may end farther
        // from home than the one before; equal values after arrival are fine.
        Assert.Equal(distances.OrderByDescending(d => d), distances); // an ease home, never overshooting
        Assert.Equal(cake.defaultPos, cake.Transform.Position); // and it arrives exactly
        Assert.Empty(_scene.Reports);
        Assert.True(cake.Enabled);
    }

    [Fact]
    public void A_stored_mode_ignores_the_finger_until_its_node_begins_it()
    {
        var cake = Cake(("table", new Vector2(0f, 0f)));
        // The drop is right on the table, so a mode that listened would capture the cake and
        // report.
        _scene.Host.DragTo(cake.GameObject, Vector2.Zero);
        _scene.Host.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, -3f, 0f), cake.Transform.Position);
        Assert.Empty(_scene.Reports);
    }

    [Fact]
    public void Lock_y_keeps_it_on_its_shelf_so_only_a_place_on_the_shelf_can_take_it()
    {
        var cake = Cake(("high", new Vector2(2f, 0f)), ("shelf", new Vector2(4f, -3f)));
        cake.LockY = true;
        _scene.Begin(cake);

        // The finger reaches "high", but the locked cake is at (2, -3): 3 from that place and 2
        // from "shelf", both out of reach.
        _scene.Host.DragTo(cake.GameObject, new Vector2(2f, 0f));
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(-3f, cake.Transform.Position.Y);
        Assert.Empty(_scene.Reports);

        // The finger is again at y 0, yet the cake slides along y -3 and comes within 1 of "shelf"
        // once its x passes 3.
        _scene.Host.DragTo(cake.GameObject, new Vector2(4f, 0f));
        _scene.Host.RunUntil(() => _scene.Reports.Count > 0, maxFrames: 120);
        Assert.Equal(["shelf"], _scene.Reports);
    }
}

/*
 * Exercises 2D colliders as they are resized, switched on and off, scaled, re-parented, layered or
 * given bad data. The tests share a pattern: build objects in the world held by `_w`, change a
 * collider, then either query `Physics2D` straight away or step the host and read where a body
 * came to rest. Immediate queries show that a change needs no step, while resting heights show
 * that the simulation uses the new shape. The static `Physics2D` calls act on the current engine,
 * so the world has to exist before them.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Physics;

namespace Storyhouse.Engine.Tests.Physics;

public sealed class Collider2DTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no shapes, layer pairs or
    /// log lines carry over from one test to another.
    /// </summary>
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The ray runs right from x -10 to x 10, so the result is the left face of the first collider
    /// at height y. A box 1 wide at the origin gives -0.5.
    /// </summary>
    private static float HitX(float y = 0f) => Physics2D.Raycast(new Vector2(-10f, y), Vector2.UnitX, 20f).Point.X;

    [Fact]
    public void A_collider_resized_at_run_time_takes_effect_at_once_and_on_the_next_step()
    {
        var wall = PhysicsWorld.StaticBox("Wall", Vector2.Zero, Vector2.One);
        Assert.Equal(-0.5f, HitX(), 1e-4f);
        // The box grows about its centre, so the left face moves from -0.5 to -1.5. No step runs
        // in between, which makes the query itself prove that the new size is in force.
        wall.Size = new Vector2(3f, 1f);
        Assert.Equal(-1.5f, HitX(), 1e-4f);

        _w.Floor(top: 0.5f);
        // At x 5 the crate is clear of the wall, which now spans -1.5 to 1.5, and can reach the
        // floor. It rests at 0.5 + 0.5 = 1.0.
        var rb = _w.Crate("Crate", new Vector2(5f, 1f));
        _w.Host.StepSeconds(0.5f);
        Assert.Equal(1.0, rb.Transform.Position.Y, 0.03);
        ((BoxCollider2D)rb.AttachedColliders[0]).Size = new Vector2(1f, 2f);
        // Doubling the height about the centre leaves the crate's bottom at 0, half a unit inside
        // the floor. The solver has to push it out until the centre is at 0.5 + 1 = 1.5.
        _w.Host.StepSeconds(1f);
        Assert.Equal(1.5, rb.Transform.Position.Y, 0.03);
    }

    [Fact]
    public void A_collider_enabled_or_disabled_at_run_time_enters_or_leaves_the_world()
    {
        var floor = _w.Floor(top: 0.5f);
        floor.Enabled = false;
        var rb = _w.Crate("Crate", new Vector2(0f, 3f));
        // The short run lets the crate start falling yet keeps it above 1.5, so its bottom is
        // still over the floor's top when the floor comes back. A longer fall would let it pass,
        // and the landing below could not happen.
        _w.Host.Step(15);
        Assert.Equal(0, floor.ShapeCount);
        Assert.True(rb.Transform.Position.Y > 1.5f);

        floor.Enabled = true;
        _w.Host.StepSeconds(2f);
        Assert.Equal(1.0, rb.Transform.Position.Y, 0.03);

        floor.Enabled = false;
        _w.Host.StepSeconds(0.5f);
        Assert.True(rb.Transform.Position.Y < 0f, "it falls once the floor is gone");

        floor.Enabled = true;
        // `Enabled` stays true here, so the shape count follows the object's active state alone,
        // and it does so without a step.
        floor.GameObject.SetActive(false);
        Assert.Equal(0, floor.ShapeCount);
        floor.GameObject.SetActive(true);
        Assert.Equal(1, floor.ShapeCount);
    }

    [Fact]
    public void Shapes_take_the_objects_world_scale_offset_and_turn()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        var box = child.AddComponent<BoxCollider2D>();
        Assert.Equal(-1.5f, HitX(), 1e-4f); // 1 x 3 = 3 wide

        box.Offset = new Vector2(1f, 0f); // local units: 3 world units right
        // The offset is scaled too: 1 x 3 puts the centre at x 3, and half of the width of 3 puts
        // the left face at 1.5.
        Assert.Equal(1.5f, HitX(), 1e-4f);

        box.Offset = Vector2.Zero;
        parent.Transform.EulerAngles = new Vector3(0f, 0f, 90f); // the long side now stands up
        // After the quarter turn the short side of 1 lies along x, giving -0.5, and the long side
        // reaches from y -1.5 to 1.5, so the point at 1.4 is inside.
        Assert.Equal(-0.5f, HitX(), 1e-3f);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(0f, 1.4f)));

        var circle = new GameObject("Ball");
        circle.Transform.Position = new Vector3(0f, 10f, 0f);
        circle.Transform.LocalScale = new Vector3(0.5f, 3f, 1f);
        circle.AddComponent<CircleCollider2D>().Radius = 1f;
        Assert.Equal(-3f, HitX(10f), 1e-3f); // the larger axis scale
    }

    [Fact]
    public void A_mirrored_object_keeps_a_solid_shape()
    {
        var go = new GameObject("Ramp");
        // A negative scale on one axis reverses the winding of the outline, which a polygon shape
        // depends on to tell inside from outside.
        go.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.Points = [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)];
        // Mirrored, the L covers x -2 to 0. The first two points probe its upright arm and its
        // foot, the third the empty notch, and the last the side it would fill without mirroring.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-0.5f, 1.5f)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-1.5f, 0.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-1.5f, 1.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void A_collider_on_a_child_becomes_part_of_the_nearest_body_above_it()
    {
        var line = new GameObject("Line");
        var segment = new GameObject("Collider");
        segment.Transform.SetParent(line.Transform);
        segment.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var box = segment.AddComponent<BoxCollider2D>();
        Assert.Null(box.AttachedRigidbody);

        _w.Host.Step(5);
        Assert.Equal(Vector3.Zero, line.Transform.Position); // static until it has a body

        // The body is added after the child's collider already exists, so the collider has to be
        // handed over to it. Both ends of the link are checked before any step.
        var rb = line.AddComponent<Rigidbody2D>();
        Assert.Same(rb, box.AttachedRigidbody);
        Assert.Same(box, Assert.Single(rb.AttachedColliders));
        _w.Host.StepSeconds(0.5f);
        Assert.True(line.Transform.Position.Y < -1f);
        // The child keeps its local offset of 1 while the parent falls, so its x must not drift.
        Assert.Equal(1f, segment.Transform.Position.X, 1e-3f);

        EngineObject.Destroy(rb);
        // The destroyed body gets one step to go before y is read. Reading it earlier could
        // include movement from the body's last step and spoil the exact comparison below.
        _w.Host.Step();
        Assert.Null(box.AttachedRigidbody);
        var y = segment.Transform.Position.Y;
        _w.Host.Step(10);
        Assert.Equal(y, segment.Transform.Position.Y); // static again
        // The collider must be static where the fall left it, not back where it began.
        Assert.True(box.OverlapPoint(new Vector2(1f, y)));
    }

    [Fact]
    public void Layers_that_ignore_each_other_do_not_collide_and_each_engine_keeps_its_own_pairs()
    {
        var floor = _w.Floor(top: 0.5f);
        floor.GameObject.Layer = Layers.Ground;
        var rb = _w.Crate("Hero", new Vector2(0f, 2f));
        rb.GameObject.Layer = Layers.Character;
        Physics2D.IgnoreLayerCollision(Layers.Character, Layers.Ground);
        // The pair was set as Character, Ground and is read as Ground, Character, so the order of
        // the layers must not matter. Default with Ground shows that other pairs are untouched.
        Assert.True(Physics2D.GetIgnoreLayerCollision(Layers.Ground, Layers.Character));
        Assert.False(Physics2D.GetIgnoreLayerCollision(Layers.Default, Layers.Ground));

        _w.Host.StepSeconds(1f);
        Assert.True(rb.Transform.Position.Y < 0f, "the hero fell through the ground");

        using (var other = new PhysicsWorld())
            Assert.False(other.System.GetIgnoreLayerCollision(Layers.Character, Layers.Ground));
        // Static `Physics2D` calls go to the current engine. After the second world has come and
        // gone, this one is made current again so that lifting the pair below reaches the right
        // world.
        _w.Host.Engine.MakeCurrent();

        // Moving the body to another layer lets it land.
        Physics2D.IgnoreLayerCollision(Layers.Character, Layers.Ground, ignore: false);
        // Both objects keep their layers; what changed is that the pair is no longer ignored. The
        // hero is already under the floor, so it is lifted to y 2 and its speed cleared to give it
        // a fresh fall onto the top.
        rb.Transform.Position = new Vector3(0f, 2f, 0f);
        rb.Velocity = Vector2.Zero;
        _w.Host.StepSeconds(1.5f);
        Assert.Equal(1.0, rb.Transform.Position.Y, 0.03);
    }

    [Fact]
    public void An_edge_chain_carries_a_body_and_can_be_reassigned()
    {
        var go = new GameObject("Rope");
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.Points = [new(-5f, 1f), new(0f, 0f), new(5f, 1f)];
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var rb = ball.AddComponent<Rigidbody2D>();
        _w.Host.StepSeconds(2f);
        // The chain is a shallow V with its lowest point at the origin, so the ball settles at x 0
        // with its centre about one radius up.
        Assert.Equal(0.25, rb.Transform.Position.Y, 0.05);
        Assert.Equal(0.0, rb.Transform.Position.X, 0.05);

        // The ball drops onto the new flat line at -3 and rests at -3 + 0.25 = -2.75. Two points
        // make one segment, hence a shape count of 1.
        edge.SetPoints([new Vector2(-5f, -3f), new Vector2(5f, -3f)]);
        _w.Host.StepSeconds(1.5f);
        Assert.Equal(-2.75, rb.Transform.Position.Y, 0.05);
        Assert.Equal(1, edge.ShapeCount);
    }

    [Fact]
    public void A_closed_band_of_edges_keeps_what_is_inside_in()
    {
        // The band a rope builds around its line: 2n entries and the first repeated.
        var go = new GameObject("Band");
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.Points = [new(-2f, -2f), new(2f, -2f), new(2f, 2f), new(-2f, 2f), new(-2f, -2f)];
        // Five entries with the first repeated give four segments, one shape for each. Without the
        // repeat the left side would stay open.
        Assert.Equal(4, edge.ShapeCount);
        var rb = _w.Crate("Inside", Vector2.Zero, new Vector2(0.5f, 0.5f));
        _w.Host.StepSeconds(1.5f);
        // The bottom edge is at -2 and the crate's half height is 0.25, which gives -1.75. The
        // band has no solid interior, so the crate can start inside it.
        Assert.Equal(-1.75, rb.Transform.Position.Y, 0.05);
    }

    [Fact]
    public void Bad_shapes_are_reported_once_by_path_and_stay_out_until_fixed()
    {
        _w.Host.ExpectError("stays out of the physics world");
        var level = new GameObject("Level");
        var shelf = new GameObject("Shelf");
        shelf.Transform.SetParent(level.Transform);
        var box = shelf.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0f, 1f);

        var slab = new GameObject("Slab");
        var poly = slab.AddComponent<PolygonCollider2D>();
        // Four entries, but just two distinct corners, so there is no area to build from.
        poly.Points = [new(0f, 0f), new(1f, 0f), new(1f, 0f), new(0f, 0f)];

        var wire = new GameObject("Wire");
        wire.AddComponent<EdgeCollider2D>().Points = [new(1f, 1f)];

        var ball = new GameObject("Ball");
        ball.AddComponent<CircleCollider2D>().Radius = -1f;

        // Twenty steps give a repeated report the chance to show up: with one report per bad
        // collider the count stays at 4.
        _w.Host.Step(20);
        var errors = _w.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(4, errors.Count);
        Assert.Contains(errors, e => e.Contains("BoxCollider2D on 'Level/Shelf'") && e.Contains("size"));
        Assert.Contains(errors, e => e.Contains("PolygonCollider2D on 'Slab'") && e.Contains("fewer than three distinct corners"));
        Assert.Contains(errors, e => e.Contains("EdgeCollider2D on 'Wire'") && e.Contains("two distinct points"));
        Assert.Contains(errors, e => e.Contains("CircleCollider2D on 'Ball'") && e.Contains("radius"));
        Assert.Equal(0, box.ShapeCount);
        Assert.Equal(0, poly.ShapeCount);

        // Valid data brings the shapes in at once, with no step and no need to recreate the
        // component.
        box.Size = new Vector2(1f, 1f);
        poly.Points = [new(3f, 0f), new(4f, 0f), new(4f, 1f)];
        Assert.Equal(1, box.ShapeCount);
        Assert.Equal(1, poly.ShapeCount);
        Assert.DoesNotContain(_w.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Exception"));
    }

    [Fact]
    public void A_zero_scale_hides_the_shape_without_an_error()
    {
        var go = new GameObject("Popup");
        go.Transform.LocalScale = Vector3.Zero;
        var box = go.AddComponent<BoxCollider2D>();
        _w.Host.Step(3);
        Assert.Equal(0, box.ShapeCount);
        // Scale zero is treated as hidden rather than as bad data, unlike the zero size in the
        // test above. Restoring the scale brings the shape back without a step.
        go.Transform.LocalScale = Vector3.One;
        Assert.Equal(1, box.ShapeCount);
        Assert.DoesNotContain(_w.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_concave_polygon_is_split_and_collides_where_it_is_solid()
    {
        // A cup: a body dropped into it rests on its floor, not on the rim.
        var cup = new GameObject("Cup");
        var poly = cup.AddComponent<PolygonCollider2D>();
        poly.Points = [new(-2f, 0f), new(2f, 0f), new(2f, 3f), new(1.5f, 3f), new(1.5f, 0.5f), new(-1.5f, 0.5f), new(-1.5f, 3f), new(-2f, 3f)];
        // Two walls and a floor cannot be covered by fewer than three convex pieces. The exact
        // number is left open because it depends on how the outline is split.
        Assert.True(poly.ShapeCount >= 3);
        var rb = _w.Crate("Crate", new Vector2(0f, 5f));
        _w.Host.StepSeconds(2.5f);
        // Resting on the cup's floor gives 0.5 + 0.5 = 1.0. If the hollow were filled in, the
        // crate would stop at 3.5, level with the rim.
        Assert.Equal(1.0, rb.Transform.Position.Y, 0.05);
    }

    [Fact]
    public void Setting_one_path_keeps_the_pieces_of_the_other_outlines()
    {
        var terrain = new GameObject("Terrain");
        var poly = terrain.AddComponent<PolygonCollider2D>();
        poly.SetPath(0, [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);
        poly.SetPath(1, [new(2f, 0f), new(3f, 0f), new(3f, 1f), new(2f, 1f)]);
        Assert.Equal(2, poly.ShapeCount);
        // Picks the piece whose corners all lie at x 1.01 or less, which is the first block.
        // Holding the fixture itself lets the later checks tell a kept piece from a rebuilt one of
        // equal shape.
        var first = poly.Fixtures.Single(f => f.Shape is nkast.Aether.Physics2D.Collision.Shapes.PolygonShape s && s.Vertices.Max(v => v.X) <= 1.01f);

        // Dig a hole into the second block: it becomes an outline with a hole, the first is untouched.
        poly.SetPath(1, [new(2f, 0f), new(3f, 0f), new(3f, 1f), new(2f, 1f)]);
        poly.SetPath(2, [new(2.4f, 0.4f), new(2.6f, 0.4f), new(2.6f, 0.6f), new(2.4f, 0.6f)]);
        Assert.True(poly.ShapeCount > 2);
        Assert.Contains(first, poly.Fixtures);
        // The hole spans 2.4 to 2.6, so 2.5 is empty, while 2.2 is in the solid rim around it and
        // 0.5 in the first block.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(2.2f, 0.5f)));
        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)));

        // Shrinking the count drops the second block along with its hole, and the first block's
        // fixture must survive that as well.
        poly.PathCount = 1;
        Assert.Equal(1, poly.ShapeCount);
        Assert.Contains(first, poly.Fixtures);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.2f, 0.5f)));
    }
}

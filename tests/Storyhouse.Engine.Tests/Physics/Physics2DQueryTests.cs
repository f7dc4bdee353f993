/*
 * Checks what rays, point, circle and box overlaps and the scene pointer raycaster report. The
 * tests place static boxes and circles at known positions, query without stepping the host, and
 * compare the result with distances worked out by hand. Layer masks, the query switches on
 * `Physics2D` and depth or sorting order decide what is found and in which order. The last test
 * goes further, from a screen pixel through the main camera to the colliders under it.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Physics;
using Storyhouse.Engine.Rendering;
using Physics3D = Storyhouse.Engine.Physics.Physics;

namespace Storyhouse.Engine.Tests.Physics;

public sealed class Physics2DQueryTests : IDisposable
{
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_ray_returns_the_nearest_hit_on_the_layers_asked_for()
    {
        // The closest box to the origin, with its face at 0.9, lies on a layer that a query
        // without a mask skips. If it were not skipped, `Near` would lose.
        var hidden = PhysicsWorld.StaticBox("Hidden", new Vector2(1f, 0f), new Vector2(0.2f, 1f), Layers.IgnoreRaycast);
        var near = PhysicsWorld.StaticBox("Near", new Vector2(2f, 0f), Vector2.One);
        var water = PhysicsWorld.StaticBox("Pool", new Vector2(4f, 0f), Vector2.One, Layers.Water);
        PhysicsWorld.StaticBox("Far", new Vector2(6f, 0f), Vector2.One);

        // The direction has length 3, yet the distance is 1.5 and the fraction 1.5 / 10 = 0.15, so
        // the direction is normalised and both values are measured along the 10 units asked for.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(3f, 0f), 10f);
        Assert.True(hit);
        Assert.Same(near, hit.Collider);
        Assert.Equal(1.5f, hit.Distance, 1e-4f);
        Assert.Equal(0.15f, hit.Fraction, 1e-4f);
        Assert.Equal(new Vector2(1.5f, 0f), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 1e-4f);
        Assert.Null(hit.Rigidbody);

        // The mask lets the ray pass through `Near` to the pool behind it, and the full mask on
        // the next line brings the hidden box back.
        Assert.Same(water, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, Layers.Mask("Water")).Collider);
        Assert.Same(hidden, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, Physics2D.AllLayers).Collider);
        // The nearest face is at 1.5, so 1.4 falls short. The next two lines cover a ray pointing
        // away from all the boxes and a direction of zero, which gives an empty hit rather than an
        // error.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1.4f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        Assert.Equal(default, Physics2D.Raycast(Vector2.Zero, Vector2.Zero));

        var all = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f);
        // Sorted by distance. The water layer is part of the default mask, the ignored one is not.
        Assert.Equal(["Near", "Pool", "Far"], all.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_hits_it_at_once_unless_told_otherwise()
    {
        var box = PhysicsWorld.StaticBox("Box", Vector2.Zero, new Vector2(2f, 2f));
        PhysicsWorld.StaticBox("Wall", new Vector2(5f, 0f), Vector2.One);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f);
        Assert.Same(box, hit.Collider);
        Assert.Equal(0f, hit.Distance);

        // With the switch off the box around the start is passed over completely, its far face
        // included, so the ray goes on to the wall.
        Physics2D.QueriesStartInColliders = false;
        Assert.Equal("Wall", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f).Collider!.Name);
    }

    [Fact]
    public void Triggers_are_hit_unless_queries_skip_them()
    {
        var zone = PhysicsWorld.StaticBox("Zone", new Vector2(2f, 0f), Vector2.One);
        zone.IsTrigger = true;
        Assert.Same(zone, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
        // The switch covers overlaps as well as rays, so both kinds of query are tried.
        Physics2D.QueriesHitTriggers = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2f, 0f)));
    }

    /// <summary>
    /// With radius 0.02 the pebble at 0.2 is wholly inside, at 0.24 it straddles the edge at 0.25
    /// and still counts, and at 0.3 its near side is at 0.28 and out of reach.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.24f, true)]
    [InlineData(0.3f, false)]
    [InlineData(-0.3f, false)]
    public void A_box_overlap_counts_what_is_inside_and_not_what_is_just_outside(float x, bool counted)
    {
        // A watched box of size 0.5 spans +-0.25; pebbles of radius 0.02 and a thin plank just beyond the edge.
        var pebble = new GameObject("Pebble");
        pebble.Transform.Position = new Vector3(x, 0f, 0f);
        pebble.AddComponent<CircleCollider2D>().Radius = 0.02f;
        // The plank's lower face is at y 0.255, a gap of 0.005 from the box. A query that padded
        // its shapes by more than that would wrongly count it.
        var plank = PhysicsWorld.StaticBox("Plank", new Vector2(0f, 0.255f + 0.05f), new Vector2(0.1f, 0.1f));

        var found = Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(0.5f, 0.5f), 0f);
        Assert.Equal(counted, found.Contains(pebble.GetComponent<Collider2D>()));
        Assert.DoesNotContain(plank, found);

        // The same watched region asked the "3D" way: half extents of 0.25 around the centre.
        var boxed = Physics3D.OverlapBox(new Vector3(0f, 0f, 5f), new Vector3(0.25f, 0.25f, 0.25f));
        // The centre is at z 5 with a half depth of 0.25 while the pebble is at z 0, so the two
        // answers agree because depth plays no part.
        Assert.Equal(counted, boxed.Contains(pebble.GetComponent<Collider2D>()));
    }

    [Fact]
    public void Box_overlap_counts_each_collider_once_and_respects_angle_and_mask()
    {
        var cup = new GameObject("Cup");
        cup.AddComponent<PolygonCollider2D>().Points =
            [new(-2f, 0f), new(2f, 0f), new(2f, 3f), new(1.5f, 3f), new(1.5f, 0.5f), new(-1.5f, 0.5f), new(-1.5f, 3f), new(-2f, 3f)];
        var ball = new GameObject("Ball") { Layer = Layers.Water };
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        ball.AddComponent<CircleCollider2D>().Radius = 0.3f;

        // The cup is made of several pieces but counts once, which with the ball makes 2.
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(0f, 1f), new Vector2(5f, 5f), 0f).Length);
        Assert.Equal(["Ball"], Physics2D.OverlapBoxAll(new Vector2(0f, 1f), new Vector2(5f, 5f), 0f, Layers.Mask("Water")).Select(c => c.Name));
        // A long thin box along X misses the ball above it; turned upright it reaches it.
        Assert.Empty(Physics2D.OverlapBoxAll(new Vector2(0f, 2f), new Vector2(1f, 0.1f), 0f, Layers.Mask("Water")));
        // The ball covers y 0.7 to 1.3. Lying flat at y 2 the box reaches down to 1.95, but
        // upright its length of 2.2 takes it down to 0.9.
        Assert.Single(Physics2D.OverlapBoxAll(new Vector2(0f, 2f), new Vector2(2.2f, 0.1f), 90f, Layers.Mask("Water")));

        var results = new List<Collider2D>();
        // The unit box spans y 0.6 to 1.6, above the cup's floor at 0.5 and between its walls, so
        // the ball is the one result even with all layers. The count is returned and the list
        // filled.
        Assert.Equal(1, Physics2D.OverlapBox(new Vector2(0f, 1.1f), Vector2.One, 0f, Physics2D.AllLayers, results));
        Assert.Equal("Ball", results[0].Name);
    }

    [Fact]
    public void Point_and_circle_overlaps_skip_ignore_raycast_by_default()
    {
        var plain = PhysicsWorld.StaticBox("Plain", Vector2.Zero, Vector2.One);
        var ignored = PhysicsWorld.StaticBox("Ignored", Vector2.Zero, Vector2.One, Layers.IgnoreRaycast);
        Assert.Same(plain, Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Equal(2, Physics2D.OverlapPointAll(Vector2.Zero, Physics2D.AllLayers).Length);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.6f, 0f)));

        // The box's face is 0.5 from the circle's centre, so a radius of 0.45 misses and 0.55
        // touches.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1f, 0f), 0.45f));
        Assert.Same(plain, Physics2D.OverlapCircle(new Vector2(1f, 0f), 0.55f));
        Assert.Contains(ignored, Physics2D.OverlapCircleAll(new Vector2(1f, 0f), 0.55f, Physics2D.AllLayers));
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_is_found_where_it_went()
    {
        var box = PhysicsWorld.StaticBox("Handle", Vector2.Zero, Vector2.One);
        // No step follows the move, so the query has to pick up the changed transform by itself.
        box.Transform.Position = new Vector3(3f, 1f, 0f);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(3f, 1f)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        box.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
        // Turned by 45 degrees, the corner is about 0.707 above the centre, at y 1.707. Unturned,
        // the top would be at 1.5 and this point would miss.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(3f, 1.68f)));
    }

    [Fact]
    public void The_scene_pointer_raycaster_finds_colliders_through_the_main_camera_topmost_first()
    {
        var caster = _w.System.PointerRaycaster;
        Assert.Contains(caster, _w.Host.Engine.PointerRaycasters.Items);
        Assert.Equal(0, caster.Priority);
        // The middle of a screen of 1080 x 1920 pixels.
        var centre = new Vector2(540f, 960f);
        var hits = new List<PointerHit>();
        var back = PhysicsWorld.StaticBox("Back", Vector2.Zero, new Vector2(4f, 4f));
        back.Transform.Position = new Vector3(0f, 0f, 5f);
        caster.Raycast(centre, hits);
        Assert.Empty(hits); // no camera to look through yet

        // 1080 x 1920 pixels over a view 19.2 units high: 100 pixels per unit, the centre at the origin.
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera looks along +z from -10, so a smaller z is nearer: `Front` at -1, `Back` at
        // 5, `Catcher` at 10.
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        // `Unseen` sits on the water layer at the origin, so it would be among the hits if the
        // camera's mask were not applied.
        camera.CullingMask = ~Layers.Mask("Water");
        var front = PhysicsWorld.StaticBox("Front", Vector2.Zero, Vector2.One);
        front.Transform.Position = new Vector3(0f, 0f, -1f);
        var catcher = PhysicsWorld.StaticBox("Catcher", Vector2.Zero, new Vector2(50f, 50f));
        catcher.IsTrigger = true;
        catcher.Transform.Position = new Vector3(0f, 0f, 10f);
        PhysicsWorld.StaticBox("Unseen", Vector2.Zero, Vector2.One, Layers.Water);

        caster.Raycast(centre, hits);
        Assert.Equal(["Front", "Back", "Catcher"], hits.Select(h => h.Target.Name));
        Assert.All(hits, h => Assert.Same(caster, h.Source));

        // A renderer's sorting wins over depth.
        back.GameObject.AddComponent<SpriteRenderer>().SortingOrder = 5;
        // The list is emptied before another cast so that the names compared belong to that cast.
        hits.Clear();
        caster.Raycast(centre, hits);
        Assert.Equal(["Back", "Front", "Catcher"], hits.Select(h => h.Target.Name));

        hits.Clear();
        // 150 pixels are 1.5 units to the right: outside `Front`, which ends at 0.5, but inside
        // `Back`, which ends at 2.
        caster.Raycast(centre + new Vector2(150f, 0f), hits);
        Assert.Equal(["Back", "Catcher"], hits.Select(h => h.Target.Name));

        // The replacement mapping takes over from the camera's. The point (20, 20) is inside the
        // catcher, which reaches 25 each way, and outside the other boxes.
        caster.ScreenToWorld = _ => new Vector2(20f, 20f);
        hits.Clear();
        caster.Raycast(centre, hits);
        Assert.Equal(["Catcher"], hits.Select(h => h.Target.Name));
    }
}

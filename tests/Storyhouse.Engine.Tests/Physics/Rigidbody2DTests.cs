/*
 * Checks how Rigidbody2D moves its object under gravity, by velocity, by MovePosition and by
 * direct writes to the transform, and what happens when it is switched off, copied, unloaded or
 * fed bad numbers. Tests build a small scene with PhysicsWorld, step the host for a known time and
 * compare the transform with a value worked out by hand. Tolerances leave room for stepped motion
 * and resting contacts. xUnit creates a new instance for each test, so no world is shared between
 * them.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Physics;

namespace Storyhouse.Engine.Tests.Physics;

public sealed class Rigidbody2DTests : IDisposable
{
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_dynamic_body_falls_and_comes_to_rest_on_a_static_box()
    {
        _w.Floor(top: 0.5f);
        var rb = _w.Crate("Crate", new Vector2(0f, 5f));
        var log = rb.GameObject.AddComponent<ContactLog>();

        _w.Host.Step(10);
        // Ten frames are 0.2 seconds, a fall of about 0.2 units, so the crate must have started to
        // fall but cannot be far below 4.8.
        Assert.InRange(rb.Transform.Position.Y, 4f, 4.9f);
        _w.Host.StepSeconds(3f);

        // The floor's top at 0.5 plus half the crate's height gives 1.
        Assert.Equal(1.0, rb.Transform.Position.Y, 0.03);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        var hit = Assert.Single(log.Enters);
        Assert.Equal("Floor", hit.GameObject.Name);
        // The floor has a collider but no body, so Rigidbody is null; OtherRigidbody is the body
        // of the object that receives the notification.
        Assert.Null(hit.Rigidbody);
        Assert.Same(rb, hit.OtherRigidbody);
        Assert.True(hit.ContactCount > 0);
        Assert.True(hit.GetContact(0).Normal.Y > 0.99f, "the normal points from the floor to the crate");
        // After falling 4 units the crate moves at about 8.9 units a second (the square root of 2
        // × 9.81 × 4). The sign is positive because the velocity is the floor's as seen from the
        // crate.
        Assert.True(hit.RelativeVelocity.Y > 5f, $"the floor comes at the falling crate: {hit.RelativeVelocity}");
    }

    [Fact]
    public void Gravity_scale_and_the_world_gravity_set_how_fast_bodies_fall()
    {
        var normal = _w.Crate("Normal", new Vector2(0f, 0f));
        var floating = _w.Crate("Floating", new Vector2(5f, 0f));
        floating.GravityScale = 0f;
        var heavy = _w.Crate("Heavy", new Vector2(10f, 0f));
        heavy.GravityScale = 2f;
        Assert.Equal(new Vector2(0f, -9.81f), Physics2D.Gravity);

        _w.Host.StepSeconds(1f);

        // Free fall from rest covers half of g t², which is 4.905 after one second and twice that
        // at scale 2. Stepped motion comes close to these values without hitting them, so the
        // tolerance doubles with the distance.
        Assert.Equal(-9.81 / 2, normal.Transform.Position.Y, 0.2);
        Assert.Equal(0.0, floating.Transform.Position.Y, 1e-4);
        Assert.Equal(-9.81, heavy.Transform.Position.Y, 0.4);

        Physics2D.Gravity = new Vector2(0f, 9.81f);
        // The crate is already falling at nearly 10 units a second, which half a second of
        // reversed gravity could not turn into a rise. From rest it climbs about 1.2 units.
        normal.Velocity = Vector2.Zero;
        var y = normal.Transform.Position.Y;
        _w.Host.StepSeconds(0.5f);
        Assert.True(normal.Transform.Position.Y > y + 0.5f);
    }

    [Fact]
    public void A_kinematic_body_stays_put_and_moves_only_as_told()
    {
        _w.Floor(top: 0.5f);
        var rb = _w.Crate("Lift", new Vector2(0f, 5f));
        rb.BodyType = RigidbodyType2D.Kinematic;

        _w.Host.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, 5f, 0f), rb.Transform.Position);

        rb.MovePosition(new Vector2(1f, 4.5f));
        // MovePosition only sets a target, and the step carries the body there.
        _w.Host.Step();
        Assert.Equal(1.0, rb.Transform.Position.X, 1e-3);
        Assert.Equal(4.5, rb.Transform.Position.Y, 1e-3);
        rb.MovePosition(new Vector2(2f, 4f)); // further than the solver moves in a step: it jumps
        rb.MoveRotation(30f);
        _w.Host.Step();
        Assert.Equal(2.0, rb.Transform.Position.X, 1e-3);
        Assert.Equal(4.0, rb.Transform.Position.Y, 1e-3);
        Assert.Equal(30.0, rb.Transform.EulerAngles.Z, 0.1);
        Assert.Equal(Vector2.Zero, rb.Velocity); // the move did not leave a velocity behind
        // Ten more steps without a new order would show any drift left over from the move.
        _w.Host.Step(10);
        Assert.Equal(2.0, rb.Transform.Position.X, 1e-3);

        rb.Velocity = new Vector2(1f, 0f);
        _w.Host.StepSeconds(1f);
        Assert.Equal(3.0, rb.Transform.Position.X, 0.03);
        Assert.Equal(4.0, rb.Transform.Position.Y, 1e-3);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_depth()
    {
        _w.Floor(top: 0.5f);
        var rb = _w.Crate("Crate", new Vector2(0f, 1f));
        _w.Host.StepSeconds(1f);
        Assert.Equal(1.0, rb.Transform.Position.Y, 0.03);

        // The depth of 2.5 has no part in the 2D simulation, so the body must write back x, y and
        // the turn about z while leaving this value alone.
        rb.Transform.Position = new Vector3(6f, 3f, 2.5f);
        rb.Transform.EulerAngles = new Vector3(0f, 0f, 30f);
        _w.Host.Step();

        Assert.Equal(6f, rb.Position.X, 1e-3f);
        Assert.InRange(rb.Position.Y, 2.9f, 3f);
        Assert.Equal(30f, MathUtil.Wrap360(rb.Rotation), 0.5f);
        Assert.Equal(2.5f, rb.Transform.Position.Z);

        // It falls from there and lands on the floor again.
        _w.Host.StepSeconds(3f);
        // Flat on the floor the centre is at 1; balanced on a corner it is at about 1.21 (0.5 plus
        // half the diagonal), so the range accepts whichever way the tilted crate settles.
        Assert.InRange(rb.Transform.Position.Y, 0.9f, 1.3f);
        Assert.Equal(2.5f, rb.Transform.Position.Z);
    }

    [Fact]
    public void The_object_turns_with_its_body_about_z()
    {
        var rb = _w.Crate("Wheel", Vector2.Zero);
        rb.GravityScale = 0f;
        // With no drag the spin stays at 90 degrees a second, so one second makes a quarter turn.
        rb.AngularDrag = 0f;
        rb.AngularVelocity = 90f;
        _w.Host.StepSeconds(1f);
        Assert.Equal(90f, rb.Transform.EulerAngles.Z, 1f);
        Assert.Equal(90f, rb.Rotation, 1f);

        rb.FreezeRotation = true;
        rb.AngularVelocity = 0f;
        // An impulse that would spin a free crate must leave the angle at 90 once rotation is
        // frozen.
        rb.AddTorque(50f, ForceMode2D.Impulse);
        _w.Host.StepSeconds(0.5f);
        Assert.Equal(90f, rb.Transform.EulerAngles.Z, 1f);
    }

    [Fact]
    public void Automatic_mass_comes_from_the_enabled_colliders_and_a_set_mass_replaces_it()
    {
        var line = new GameObject("Line");
        foreach (var x in new[] { 0f, 2f })
        {
            var segment = new GameObject("Collider");
            segment.Transform.SetParent(line.Transform);
            segment.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            segment.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.05f);
        }
        var rb = line.AddComponent<Rigidbody2D>();
        Assert.False(rb.UseAutoMass);
        Assert.Equal(1f, rb.Mass);

        rb.UseAutoMass = true;
        var computed = rb.Mass;
        // Two colliders of 2 by 0.05 have an area of 0.1 each, so a mass of 0.2 means one unit of
        // mass per unit of area. Both sit on children, which shows that their colliders count
        // towards the parent's body.
        Assert.Equal(0.2f, computed, 1e-4f);
        rb.UseAutoMass = false;
        rb.Mass = computed * 500f;
        Assert.Equal(100f, rb.Mass, 1e-3f);

        // Mass does not change how fast it falls.
        _w.Host.StepSeconds(0.5f);
        Assert.Equal(-9.81 * 0.125, line.Transform.Position.Y, 0.1);
    }

    [Fact]
    public void A_body_that_is_not_simulated_stays_and_is_not_found_by_queries()
    {
        var rb = _w.Crate("Crate", new Vector2(0f, 2f));
        rb.Simulated = false;
        _w.Host.StepSeconds(0.5f);
        Assert.Equal(2f, rb.Transform.Position.Y);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 2f)));

        rb.Simulated = true;
        // The query finds the crate as soon as it is simulated again, with no step in between.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0f, 2f)));
        _w.Host.StepSeconds(0.5f);
        Assert.True(rb.Transform.Position.Y < 1.5f);
    }

    [Fact]
    public void Continuous_detection_keeps_a_fast_body_from_passing_through_a_moving_one()
    {
        // The wall has a body of its own and is dynamic, so this covers two moving bodies. Its
        // mass of 1000 keeps the small bullet from pushing it away.
        var wall = _w.Crate("Wall", new Vector2(5f, 0f), new Vector2(0.1f, 4f));
        wall.GravityScale = 0f;
        wall.Mass = 1000f;
        var bullet = _w.Crate("Bullet", new Vector2(0f, 0f), new Vector2(0.1f, 0.1f));
        bullet.GravityScale = 0f;
        bullet.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
        // At 300 units a second a step of 0.02 seconds asks for 6 units, enough to carry the
        // bullet from 0 past the wall at 5 without touching it at either end.
        bullet.Velocity = new Vector2(300f, 0f);
        _w.Host.Step(5);
        Assert.True(bullet.Transform.Position.X < 5f, $"the bullet passed the wall: {bullet.Transform.Position}");
    }

    [Fact]
    public void A_copied_body_starts_where_its_copy_is_put()
    {
        var template = _w.Crate("Drop", new Vector2(0f, 10f), new Vector2(0.2f, 0.2f));
        template.GravityScale = 0f;
        template.Drag = 0.5f;

        var copy = EngineObject.Instantiate(template.GameObject);
        copy.Transform.Position = new Vector3(3f, 5f, 0f);
        var rb = copy.GetComponent<Rigidbody2D>()!;
        Assert.Equal(0f, rb.GravityScale);
        Assert.Equal(0.5f, rb.Drag);
        // Only the copy gets gravity. The template must still be at its starting point at the end,
        // which shows that the two do not share a body or settings.
        rb.GravityScale = 1f;
        _w.Host.StepSeconds(0.5f);

        Assert.Equal(3f, copy.Transform.Position.X, 1e-3f);
        Assert.InRange(copy.Transform.Position.Y, 3.5f, 4.9f);
        Assert.Equal(new Vector3(0f, 10f, 0f), template.Transform.Position);
    }

    [Fact]
    public void Bodies_of_an_unloaded_scene_leave_the_world()
    {
        var scenes = _w.Host.Engine.Scenes;
        scenes.Register("A", _ =>
        {
            _w.Crate("Crate", Vector2.Zero);
            _w.Floor(top: -2f);
        });
        scenes.Register("B", _ => { });
        scenes.LoadScene("A");
        _w.Host.Step();
        // The floor has no Rigidbody2D and so adds to the colliders but not to the bodies.
        Assert.Equal(1, _w.System.BodyCount);
        Assert.Equal(2, _w.System.ColliderCount);

        scenes.LoadScene("B");
        _w.Host.Step();
        Assert.Equal(0, _w.System.BodyCount);
        Assert.Equal(0, _w.System.ColliderCount);
        // Looks into the underlying world as well, since the system's own counts could reach zero
        // while a body stayed behind there.
        Assert.Empty(_w.System.World.BodyList);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Time_scale_zero_stops_the_simulation()
    {
        var rb = _w.Crate("Crate", new Vector2(0f, 2f));
        _w.Host.Step();
        // Taken after one step, when the crate already has some speed, so the equality below shows
        // that a moving body is halted too.
        var y = rb.Transform.Position.Y;
        _w.Host.Engine.Time.TimeScale = 0f;
        _w.Host.Step(30);
        Assert.Equal(y, rb.Transform.Position.Y);
        _w.Host.Engine.Time.TimeScale = 1f;
        _w.Host.Step(5);
        Assert.True(rb.Transform.Position.Y < y);
    }

    [Fact]
    public void Numbers_that_are_not_finite_are_refused_where_they_come_from()
    {
        _w.Host.ExpectError("not a finite number");
        _w.Floor(top: 0.5f);
        var rb = _w.Crate("Crate", new Vector2(0f, 1f));
        // Calls on the body throw at once in the caller, so the bad value never enters the
        // simulation and the crate can still rest at 1 afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Velocity = new Vector2(float.NaN, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.AddForce(new Vector2(0f, float.PositiveInfinity)));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.MovePosition(new Vector2(float.NaN, 1f)));

        var stray = _w.Crate("Stray", new Vector2(3f, 1f));
        // Writing the transform does not throw. The bad position is noticed during the steps that
        // follow and logged as an error naming the object.
        stray.Transform.Position = new Vector3(float.NaN, 1f, 0f);
        _w.Host.Step(5);
        Assert.Contains(_w.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Stray'") && l.Message.Contains("not a finite number"));
        Assert.Equal(1.0, rb.Transform.Position.Y, 0.03); // the rest of the world carries on

        // A finite position brings the body back into play: it falls from 2 and lands at 1 like
        // any other crate.
        stray.Transform.Position = new Vector3(3f, 2f, 0f);
        _w.Host.StepSeconds(1.5f);
        Assert.Equal(1.0, stray.Transform.Position.Y, 0.03);
    }
}

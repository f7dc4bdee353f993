/*
 * Checks which enter and exit notifications objects receive when colliders touch, overlap, change
 * or go away. A `ContactLog` is attached to the objects of interest, the host is stepped, and the
 * recorded text is compared as a whole list, so a duplicate, a missing event or a wrong order
 * fails the test. Where the text is not enough, the recorded contacts in `Enters` are examined, or
 * `OnEnter` runs code in the middle of a notification. The logs have to be attached before the
 * steps that produce the events.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Physics;

namespace Storyhouse.Engine.Tests.Physics;

public sealed class ContactNotificationTests : IDisposable
{
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// An L shape. It is concave, so it takes at least two convex pieces, which is what makes
    /// several piece pairs overlap for one pair of colliders.
    /// </summary>
    private static readonly Vector2[] s_ell = [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)];

    [Fact]
    public void A_trigger_reports_one_enter_and_one_exit_per_pair_however_many_pieces_touch()
    {
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(-1f, -1f, 0f);
        var trigger = zone.AddComponent<PolygonCollider2D>();
        trigger.Points = s_ell;
        trigger.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();

        // A concave body falling straight through the concave zone: several piece pairs overlap at once.
        var drop = new GameObject("Drop");
        // The zone covers y -1 to 1 and the body starts with its lower edge at 3, so no overlap
        // exists before the first step and the enter is a real one.
        drop.Transform.Position = new Vector3(-1f, 3f, 0f);
        drop.AddComponent<PolygonCollider2D>().Points = s_ell;
        drop.AddComponent<Rigidbody2D>();
        var dropLog = drop.AddComponent<ContactLog>();
        Assert.True(trigger.ShapeCount >= 2);

        _w.Host.StepSeconds(2f);

        // Comparing the full list is the point: an event per piece pair would give more than one
        // enter or exit. Both objects get their own pair, each naming the other.
        Assert.Equal(["trigger enter Drop", "trigger exit Drop"], zoneLog.Events);
        Assert.Equal(["trigger enter Zone", "trigger exit Zone"], dropLog.Events);
        Assert.True(drop.Transform.Position.Y < -3f, "a trigger does not stop the body");
    }

    [Fact]
    public void A_contact_with_a_child_collider_reaches_the_body_object_and_names_the_body()
    {
        var floor = _w.Floor(top: 0.5f);
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        var basket = new GameObject("Basket");
        basket.Transform.Position = new Vector3(0f, 3f, 0f);
        var bottom = new GameObject("Bottom");
        bottom.Transform.SetParent(basket.Transform, worldPositionStays: false);
        bottom.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // `Bottom` has a collider but no body of its own, so it belongs to the body added to
        // `Basket` below.
        var bottomBox = bottom.AddComponent<BoxCollider2D>();
        bottomBox.Size = new Vector2(2f, 0.2f);
        var rb = basket.AddComponent<Rigidbody2D>();
        var basketLog = basket.AddComponent<ContactLog>();
        var bottomLog = bottom.AddComponent<ContactLog>();

        _w.Host.StepSeconds(2f);

        // The contact is described from the receiver's side: `Collider` is the other party, while
        // `OtherCollider` and `OtherRigidbody` are the receiver's own. The same contact reaches
        // the body's object and the child that holds the collider.
        var atBody = Assert.Single(basketLog.Enters);
        Assert.Same(floor, atBody.Collider);
        Assert.Same(bottomBox, atBody.OtherCollider);
        Assert.Same(rb, atBody.OtherRigidbody);
        Assert.Single(bottomLog.Enters);
        // Seen from the floor, the other side is the child collider and its body is the basket's.
        var atFloor = Assert.Single(floorLog.Enters);
        Assert.Equal("Bottom", atFloor.GameObject.Name);
        Assert.Same(basket, atFloor.Rigidbody!.GameObject);
        Assert.True(atFloor.GetContact(0).Normal.Y < -0.99f, "from the floor's side the normal points down into it");
    }

    [Fact]
    public void Notifications_reach_disabled_behaviours_but_not_inactive_objects()
    {
        _w.Floor(top: 0.5f);
        var rb = _w.Crate("Crate", new Vector2(0f, 2f));
        var log = rb.GameObject.AddComponent<ContactLog>();
        log.Enabled = false;
        var watcher = new GameObject("Watcher");
        watcher.Transform.SetParent(rb.Transform, worldPositionStays: false);
        var watcherBox = watcher.AddComponent<BoxCollider2D>();
        watcherBox.Size = new Vector2(0.5f, 0.5f);
        var watcherLog = watcher.AddComponent<ContactLog>();
        // The watcher has its own collider and log and rides on the crate, so what silences it is
        // being inactive. The log on the crate is disabled but its object is active, and it still
        // hears the floor.
        watcher.SetActive(false);

        _w.Host.StepSeconds(1f);
        Assert.Equal(["enter Floor"], log.Events);
        Assert.Empty(watcherLog.Events);
    }

    [Fact]
    public void Changes_made_inside_a_notification_apply_after_the_step_without_errors()
    {
        _w.Floor(top: 0.5f);
        var shelf = PhysicsWorld.StaticBox("Shelf", new Vector2(15f, 0f), Vector2.One);
        var doomed = _w.Crate("Doomed", new Vector2(-10f, 0f));
        doomed.GravityScale = 0f;
        var rb = _w.Crate("Crate", new Vector2(0f, 2f));
        var log = rb.GameObject.AddComponent<ContactLog>();
        GameObject? spawned = null;
        // Runs while a step is delivering contacts. It adds a body and colliders, disables one
        // collider, destroys an object and changes the crate's own body type, so the changes must
        // be held until the step can take them.
        log.OnEnter = _ =>
        {
            spawned = new GameObject("Spawned");
            spawned.Transform.Position = new Vector3(5f, 5f, 0f);
            spawned.AddComponent<CircleCollider2D>();
            spawned.AddComponent<Rigidbody2D>();
            shelf.Enabled = false;
            EngineObject.Destroy(doomed.GameObject);
            rb.BodyType = RigidbodyType2D.Kinematic;
            rb.Velocity = Vector2.Zero;
            rb.GameObject.AddComponent<CircleCollider2D>().Radius = 0.1f;
            Assert.Null(Physics2D.OverlapPoint(new Vector2(15f, 0f))); // a query in a notification sees the change
        };

        Assert.True(_w.Host.RunUntil(() => spawned is not null, 100));
        Assert.True(doomed.IsDestroyed);
        // The crate became kinematic with no velocity, so it must stay at this height. A change of
        // body type that was lost would let it move on.
        var y = rb.Transform.Position.Y;
        _w.Host.StepSeconds(0.5f);
        Assert.Equal(y, rb.Transform.Position.Y, 1e-4);
        Assert.True(spawned!.Transform.Position.Y < 4.5f, "the body added in the notification falls");
        Assert.Null(Physics2D.OverlapPoint(new Vector2(15f, 0f)));
        // The crate's own box and the circle added in the notification.
        Assert.Equal(2, rb.AttachedColliders.Count);
        // Warnings count too, so a change that was merely refused with a message would also fail.
        Assert.DoesNotContain(_w.Host.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_kinematic_body_entering_a_static_trigger_is_reported()
    {
        var zone = PhysicsWorld.StaticBox("Goal", new Vector2(3f, 0f), Vector2.One);
        zone.IsTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var mover = _w.Crate("Mover", Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Neither side is dynamic, so nothing gets pushed and the overlap has to be reported
        // without any collision response.
        mover.BodyType = RigidbodyType2D.Kinematic;
        mover.Velocity = new Vector2(2f, 0f);

        // At 2 units per second the mover is at x 2.6 after 1.3 seconds, its right edge at 2.85
        // and so inside the zone, which spans 2.5 to 3.5. At 2.8 seconds it is at 5.6, well past
        // it.
        _w.Host.StepSeconds(1.3f);
        Assert.Equal(["trigger enter Mover"], zoneLog.Events);
        Assert.True(zone.IsTouching(mover.AttachedColliders[0]));
        _w.Host.StepSeconds(1.5f);
        Assert.Equal(["trigger enter Mover", "trigger exit Mover"], zoneLog.Events);

        // Dragged back by its transform.
        mover.Velocity = Vector2.Zero;
        mover.Transform.Position = new Vector3(3f, 0f, 0f);
        // With zero velocity the new enter can come from nothing but the changed transform.
        _w.Host.Step(2);
        Assert.Equal("trigger enter Mover", zoneLog.Events[^1]);
    }

    [Fact]
    public void Resizing_or_retyping_a_touching_collider_does_not_report_an_exit()
    {
        var floor = _w.Floor(top: 0.5f);
        var rb = _w.Crate("Crate", new Vector2(0f, 1.2f));
        var log = rb.GameObject.AddComponent<ContactLog>();
        _w.Host.StepSeconds(1f);
        Assert.Equal(["enter Floor"], log.Events);

        // The crate stays on the floor through the resize and through the switch to static and
        // back. Such changes can renew the underlying shapes or contacts, but the pair has not
        // parted, so the log must not grow.
        floor.Size = new Vector2(22f, 1f);
        _w.Host.Step(10);
        rb.BodyType = RigidbodyType2D.Static;
        rb.BodyType = RigidbodyType2D.Dynamic;
        _w.Host.Step(10);
        Assert.Equal(["enter Floor"], log.Events);

        // Disabling really ends the contact, which shows that the silence above was not a lost
        // exit.
        floor.Enabled = false;
        _w.Host.Step(2);
        Assert.Equal(["enter Floor", "exit Floor"], log.Events);
    }

    [Fact]
    public void Switching_a_collider_to_a_trigger_ends_the_contact_and_starts_an_overlap()
    {
        var floor = _w.Floor(top: 0.5f);
        // Centre 1.0 puts the crate's bottom exactly on the floor's top at 0.5, so contact begins
        // almost at once.
        var rb = _w.Crate("Crate", new Vector2(0f, 1f));
        var log = rb.GameObject.AddComponent<ContactLog>();
        _w.Host.StepSeconds(0.5f);
        floor.IsTrigger = true;
        _w.Host.Step(2);
        // The order matters: the solid contact is closed before the overlap opens, so a listener
        // does not hold both for the same pair.
        Assert.Equal(["enter Floor", "exit Floor", "trigger enter Floor"], log.Events);
    }
}

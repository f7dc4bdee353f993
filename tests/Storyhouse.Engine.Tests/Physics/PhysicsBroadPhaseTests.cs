/*
 * Checks which pairs of bodies the physics broad phase passes on, and that contacts and queries
 * still come out right. CountPairs swaps the contact manager's callback for a counting wrapper,
 * runs a scene builder, steps the host twice and puts the callback back, so it sees only the pairs
 * reported between swap and restore. The other tests judge by effect, through logged contacts and
 * the results of rays and box overlaps.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Physics;

namespace Storyhouse.Engine.Tests.Physics;

/// <summary>Bodies that cannot touch are never paired; everything else finds what it did before.</summary>
public sealed class PhysicsBroadPhaseTests : IDisposable
{
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Counts the pairs the broad phase hands to the contact manager.</summary>
    private int CountPairs(Action build)
    {
        var contacts = _w.System.World.ContactManager;
        var pairs = 0;
        var original = contacts.OnBroadphaseCollision;
        contacts.OnBroadphaseCollision = (a, b) =>
        {
            pairs++;
            // The saved callback must still run, because it takes the pair on to become a contact;
            // with counting alone the ContactLog in the dynamic test would stay empty.
            original(a, b);
        };
        build();
        _w.Host.Step(2);
        contacts.OnBroadphaseCollision = original;
        return pairs;
    }

    [Fact]
    public void Copies_of_static_and_kinematic_colliders_in_one_place_make_no_pairs()
    {
        // 300 copies in one place are 44,850 overlapping pairs, none of which can ever touch.
        var pairs = CountPairs(() =>
        {
            for (var i = 0; i < 200; i++)
                PhysicsWorld.StaticBox("Stone", Vector2.Zero, Vector2.One);
            for (var i = 0; i < 100; i++)
                _w.Crate("Zone", Vector2.Zero).BodyType = RigidbodyType2D.Kinematic;
        });
        Assert.Equal(0, pairs);
    }

    [Fact]
    public void A_dynamic_body_among_them_is_paired_with_each()
    {
        // The ball is a 1 by 1 crate centred 0.2 above the stones, so it overlaps all 50 of them
        // from the start.
        var log = _w.Crate("Ball", new Vector2(0f, 0.2f)).GameObject.AddComponent<ContactLog>();
        var pairs = CountPairs(() =>
        {
            for (var i = 0; i < 50; i++)
                PhysicsWorld.StaticBox("Stone" + i, Vector2.Zero, Vector2.One);
        });
        // A pair may be offered again when the other box moves; the contact is made once.
        Assert.InRange(pairs, 50, 100);
        Assert.Equal(50, log.Events.Count(e => e.StartsWith("enter Stone", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_body_that_turns_dynamic_starts_touching_what_it_overlaps()
    {
        PhysicsWorld.StaticBox("Stone", Vector2.Zero, Vector2.One);
        var crate = _w.Crate("Crate", new Vector2(0.3f, 0.3f));
        crate.BodyType = RigidbodyType2D.Kinematic;
        var log = crate.GameObject.AddComponent<ContactLog>();
        _w.Host.Step(3);
        Assert.Empty(log.Events);

        // The crate stood still as a kinematic body, so the contact has to come from the change of
        // type and not from boxes moving into each other.
        crate.BodyType = RigidbodyType2D.Dynamic;
        _w.Host.Step(2);
        Assert.Contains("enter Stone", log.Events);
    }

    [Theory]
    [InlineData(3f, 6f, "Moving")]
    [InlineData(6f, 3f, "Fixed")]
    public void Rays_and_overlaps_see_both_kinds_of_body_and_stop_at_the_nearest(float moving, float fixedAt, string nearest)
    {
        // Without gravity the crate stays on the line y = 0 that the ray follows.
        _w.Crate("Moving", new Vector2(moving, 0f)).GravityScale = 0f;
        PhysicsWorld.StaticBox("Fixed", new Vector2(fixedAt, 0f), Vector2.One);
        _w.Host.Step();

        Assert.Equal(nearest, _w.System.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.Name);
        Assert.Equal(2, _w.System.RaycastAll(Vector2.Zero, Vector2.UnitX).Length);
        // The box spans x from 2.5 to 6.5 and so reaches both bodies in either arrangement. Names
        // are sorted because the order of the results is not under test.
        Assert.Equal(["Fixed", "Moving"], _w.System.OverlapBoxAll(new Vector2(4.5f, 0f), new Vector2(4f, 1f), 0f).Select(c => c.Name).Order());
    }
}

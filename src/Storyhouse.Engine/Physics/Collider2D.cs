using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// A shape in the 2D physics world. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or a
/// parent (several colliders, on child objects too, make one body); without one it is static and follows its
/// object when moved. Only an enabled collider on an active object is in the world. Shapes take the object's
/// world scale (and any mirroring); changes take effect at the next physics step or query.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _density = 1f;
    private float _friction = 0.4f;
    private float _bounciness;
    private string? _reportedProblem;

    internal readonly List<Fixture> Fixtures = [];
    internal PhysicsSystem2D? System;
    internal int Id;

    /// <summary>The body the collider currently belongs to (null: static, on its own body).</summary>
    internal Rigidbody2D? Attached;

    /// <summary>The simulation body the fixtures are on: the attached body's, or <see cref="OwnBody"/>.</summary>
    internal Body? Host;

    /// <summary>The static body of a collider without a rigid body.</summary>
    internal Body? OwnBody;

    internal Pose2D OwnPose;
    internal int SeenVersion = -1;
    internal Affine2D BuiltToHost;
    internal int BuiltLayer = -1;
    internal bool BadPlacement;

    /// <summary>The outline changed: the fixtures must be made again.</summary>
    internal bool ShapeDirty = true;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            ShapeDirty = true; // remade, so existing contacts end and start again as the new kind
        }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value)
                return;
            _offset = value;
            ShapeDirty = true;
        }
    }

    /// <summary>Mass per square unit when the body computes its mass from its colliders.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (_density == value)
                return;
            _density = MathF.Max(0f, value);
            ShapeDirty = true;
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            foreach (var f in Fixtures)
                f.Friction = _friction;
        }
    }

    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            foreach (var f in Fixtures)
                f.Restitution = _bounciness;
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            System?.RefreshAttachments();
            return Attached;
        }
    }

    /// <summary>Number of convex pieces in the world now (0 when the collider is out of the world or invalid).</summary>
    [NotSerialized]
    public int ShapeCount
    {
        get
        {
            System?.Sync();
            return Host is null ? 0 : Fixtures.Count;
        }
    }

    /// <summary>True when the world point lies inside this collider (false while it is out of the world).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        System?.Sync();
        var p = point.ToAether();
        foreach (var f in Fixtures)
        {
            if (f.Body is { Enabled: true } && f.TestPoint(ref p))
                return true;
        }
        return false;
    }

    /// <summary>True while this collider and <paramref name="other"/> touch (or overlap, for triggers).</summary>
    public bool IsTouching(Collider2D other) => System is not null && System.Contacts.IsTouching(this, other);

    protected internal override void OnAttached()
    {
        System = GameObject.Context.GetSystem<PhysicsSystem2D>();
        System.AddCollider(this);
    }

    protected internal override void OnDetached() => System?.RemoveCollider(this);

    /// <summary>
    /// The collider's shapes in the host body's frame. Returns false when there is nothing to put in the world:
    /// with <paramref name="problem"/> set for bad authored values (logged, collider stays out), without it for
    /// a shape collapsed by a zero scale (silently out until it grows again).
    /// </summary>
    internal abstract bool BuildShapes(Affine2D toHost, List<Shape> shapes, out string? problem);

    /// <summary>Remakes the fixtures on <see cref="Host"/> for the placement <paramref name="toHost"/>.</summary>
    internal virtual void Rebuild(Affine2D toHost)
    {
        RemoveFixtures();
        BuiltToHost = toHost;
        ShapeDirty = false;
        var shapes = new List<Shape>();
        if (!float.IsFinite(_offset.X) || !float.IsFinite(_offset.Y))
        {
            Report($"the offset ({_offset.X}, {_offset.Y}) is not a finite number");
            return;
        }
        if (!BuildShapes(toHost, shapes, out var problem))
        {
            Report(problem);
            return;
        }
        Report(null);
        foreach (var shape in shapes)
            AddFixture(shape, null);
        System!.WakeAround(Fixtures, 0);
        if (Attached is not null)
            Attached.MassDirty = true;
    }

    internal Fixture AddFixture(Shape shape, List<Fixture>? group)
    {
        // A static collider needs no mass, and a massless fixture spares the body a mass sum per add.
        shape.Density = Attached is null ? 0f : _density;
        var fixture = new Fixture(shape)
        {
            Tag = this,
            IsSensor = _isTrigger,
            Friction = _friction,
            Restitution = _bounciness,
        };
        Host!.Add(fixture);
        ApplyFilter(fixture, BuiltLayer < 0 ? GameObject.Layer : BuiltLayer);
        Fixtures.Add(fixture);
        group?.Add(fixture);
        return fixture;
    }

    internal void ApplyFilter(Fixture fixture, int layer)
    {
        fixture.CollisionCategories = (Category)(1 << layer);
        fixture.CollidesWith = (Category)System!.CollisionMaskOf(layer);
    }

    internal void RemoveFixtures()
    {
        if (Fixtures.Count == 0)
            return;
        if (Host is not null && Host == OwnBody && Fixtures.Count > 8)
        {
            // Aether removes fixtures one by one in quadratic time; a fresh static body is linear.
            System!.ReplaceOwnBody(this);
        }
        else
        {
            foreach (var f in Fixtures)
                RemoveFixture(f);
        }
        Fixtures.Clear();
        if (Attached is not null)
            Attached.MassDirty = true;
        OnFixturesCleared();
    }

    internal void RemoveFixtures(List<Fixture> subset)
    {
        if (subset.Count > 0 && subset.Count == Fixtures.Count)
        {
            RemoveFixtures();
            subset.Clear();
            return;
        }
        foreach (var f in subset)
        {
            RemoveFixture(f);
            Fixtures.Remove(f);
        }
        subset.Clear();
        if (Attached is not null)
            Attached.MassDirty = true;
    }

    /// <summary>Takes a fixture out of the world, waking what rested on it (a sleeping body would hang in the air).</summary>
    private static void RemoveFixture(Fixture f)
    {
        if (f.Body is not { } body)
            return;
        for (var e = body.ContactList; e is not null; e = e.Next)
        {
            if (e.Contact.FixtureA == f || e.Contact.FixtureB == f)
                e.Other.Awake = true;
        }
        body.Remove(f);
    }

    /// <summary>Lets a collider that caches fixtures per piece forget them.</summary>
    internal virtual void OnFixturesCleared()
    {
    }

    /// <summary>Logs a problem once per distinct message, naming the object by its hierarchy path.</summary>
    internal void Report(string? problem)
    {
        if (problem == _reportedProblem)
            return;
        _reportedProblem = problem;
        if (problem is not null)
            Log.Error($"{GetType().Name} on '{Transform.GetPath()}': {problem}; the collider stays out of the physics world");
    }

    internal static AVector2 A(Vector2 v) => new(v.X, v.Y);
}

using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// Puts an object under 2D physics. Its colliders are those on the object and on children without a body of
/// their own. After each step the object takes the body's position (X, Y; Z is kept) and its rotation about
/// Z; moving the object's transform in between teleports the body (velocity kept). Angles are degrees, angular
/// velocity degrees per second, lengths metres (world units).
/// </summary>
public sealed class Rigidbody2D : Component
{
    private PhysicsSystem2D? _system;
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private bool _simulated = true;
    private bool _useAutoMass;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private CollisionDetectionMode2D _collisionDetection;

    internal Body Body = null!;
    internal readonly List<Collider2D> Colliders = [];
    internal int SeenVersion = -1;
    internal Pose2D SyncedPose;
    internal bool MassDirty = true;
    internal bool BadPlacement;
    internal Vector2? MoveTarget;
    internal float? MoveAngle;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
                return;
            _bodyType = value;
            Body.BodyType = ToAether(value);
            MassDirty = true;
        }
    }

    /// <summary>Shortcut for <see cref="BodyType"/>: kinematic, or dynamic when cleared.</summary>
    [NotSerialized]
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders leave the world (no contacts, no queries) until switched on.</summary>
    public bool Simulated
    {
        get => _simulated;
        set => _simulated = value;
    }

    /// <summary>On: the mass comes from the colliders' areas and densities. Off: <see cref="Mass"/> is used.</summary>
    public bool UseAutoMass
    {
        get => _useAutoMass;
        set
        {
            if (_useAutoMass == value)
                return;
            _useAutoMass = value;
            MassDirty = true;
        }
    }

    /// <summary>
    /// With automatic mass, the mass computed from the enabled colliders now (setting it is ignored); otherwise
    /// the mass set here (default 1), spread over the colliders' shapes for the rotational inertia.
    /// </summary>
    public float Mass
    {
        get
        {
            if (!_useAutoMass)
                return _mass;
            _system?.Sync();
            return AutoMass();
        }
        set
        {
            if (_useAutoMass || !float.IsFinite(value))
                return;
            _mass = MathF.Max(value, 1e-4f);
            MassDirty = true;
        }
    }

    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = Finite(value, nameof(GravityScale));
            Body.IgnoreGravity = value == 0f;
        }
    }

    /// <summary>Linear damping.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, Finite(value, nameof(Drag)));
            Body.LinearDamping = _drag;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, Finite(value, nameof(AngularDrag)));
            Body.AngularDamping = _angularDrag;
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value)
                return;
            _freezeRotation = value;
            Body.FixedRotation = value;
            MassDirty = true;
        }
    }

    public CollisionDetectionMode2D CollisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            Body.IsBullet = value == CollisionDetectionMode2D.Continuous;
        }
    }

    [NotSerialized]
    public Vector2 Velocity
    {
        get => Body.LinearVelocity.ToNumerics();
        set => Body.LinearVelocity = Finite(value, nameof(Velocity)).ToAether();
    }

    [NotSerialized]
    public float AngularVelocity
    {
        get => Body.AngularVelocity * MathUtil.Rad2Deg;
        set => Body.AngularVelocity = Finite(value, nameof(AngularVelocity)) * MathUtil.Deg2Rad;
    }

    /// <summary>The body's position; setting it moves the body and its object at once.</summary>
    [NotSerialized]
    public Vector2 Position
    {
        get
        {
            _system?.Sync();
            return Body.Position.ToNumerics();
        }
        set
        {
            _system?.Sync();
            var p = Finite(value, nameof(Position)).ToAether();
            Body.SetTransformIgnoreContacts(ref p, Body.Rotation);
            _system?.WriteBack(this);
        }
    }

    /// <summary>The body's angle about Z in degrees; setting it turns the body and its object at once.</summary>
    [NotSerialized]
    public float Rotation
    {
        get
        {
            _system?.Sync();
            return Body.Rotation * MathUtil.Rad2Deg;
        }
        set
        {
            _system?.Sync();
            var p = Body.Position;
            Body.SetTransformIgnoreContacts(ref p, Finite(value, nameof(Rotation)) * MathUtil.Deg2Rad);
            _system?.WriteBack(this);
        }
    }

    public Vector2 WorldCenterOfMass
    {
        get
        {
            _system?.Sync();
            return Body.WorldCenter.ToNumerics();
        }
    }

    /// <summary>Rotational inertia about the centre of mass.</summary>
    public float Inertia
    {
        get
        {
            _system?.Sync();
            var lc = Body.LocalCenter;
            return Body.Inertia - Body.Mass * (lc.X * lc.X + lc.Y * lc.Y);
        }
    }

    /// <summary>The colliders that currently make up this body.</summary>
    public IReadOnlyList<Collider2D> AttachedColliders
    {
        get
        {
            _system?.RefreshAttachments();
            return Colliders;
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        Finite(force, nameof(force));
        if (mode == ForceMode2D.Impulse)
            Body.ApplyLinearImpulse(force.ToAether());
        else
            Body.ApplyForce(force.ToAether());
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        Finite(force, nameof(force));
        Finite(position, nameof(position));
        _system?.Sync();
        if (mode == ForceMode2D.Impulse)
            Body.ApplyLinearImpulse(force.ToAether(), position.ToAether());
        else
            Body.ApplyForce(force.ToAether(), position.ToAether());
    }

    /// <summary>A torque in newton metres (impulse: newton metre seconds), counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        Finite(torque, nameof(torque));
        if (mode == ForceMode2D.Impulse)
            Body.ApplyAngularImpulse(torque);
        else
            Body.ApplyTorque(torque);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step, sweeping it there (so it pushes what
    /// is in the way) instead of teleporting. Meant for kinematic bodies.
    /// </summary>
    public void MovePosition(Vector2 position) => MoveTarget = Finite(position, nameof(position));

    /// <summary>Turns the body to <paramref name="angle"/> degrees during the next step.</summary>
    public void MoveRotation(float angle) => MoveAngle = Finite(angle, nameof(angle)) * MathUtil.Deg2Rad;

    public Vector2 GetPointVelocity(Vector2 point) => Body.GetLinearVelocityFromWorldPoint(point.ToAether()).ToNumerics();

    public bool IsAwake() => Body.Awake;

    public bool IsSleeping() => !Body.Awake;

    public void WakeUp() => Body.Awake = true;

    public void Sleep() => Body.Awake = false;

    protected internal override void OnAttached()
    {
        _system = GameObject.Context.GetSystem<PhysicsSystem2D>();
        Body = _system.World.CreateBody(default, 0f, ToAether(_bodyType));
        Body.Tag = this;
        Body.Enabled = false; // switched on by the first sync once the object is active
        Body.AngularDamping = _angularDrag;
        _system.AddBody(this);
    }

    protected internal override void OnDetached() => _system?.RemoveBody(this);

    /// <summary>Mass as the colliders' areas and densities give it, whatever the body type.</summary>
    internal float AutoMass()
    {
        var mass = 0f;
        foreach (var f in Body.FixtureList)
            mass += f.Shape.MassData.Mass;
        return mass > 0f ? mass : 1f;
    }

    /// <summary>Recomputes mass and inertia after the fixtures, body type or mass settings changed.</summary>
    internal void ApplyMass()
    {
        MassDirty = false;
        if (Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            return;
        Body.ResetMassData();
        if (_useAutoMass)
            return;
        var auto = Body.Mass;
        var lc = Body.LocalCenter;
        var lc2 = lc.X * lc.X + lc.Y * lc.Y;
        var centralInertia = Body.Inertia - auto * lc2;
        Body.Mass = _mass;
        if (!_freezeRotation && centralInertia > 0f)
            Body.Inertia = centralInertia * (_mass / auto) + _mass * lc2;
    }

    // A NaN let into the solver spreads through every body it touches; refuse it where it comes from.
    private static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "must be a finite number");

    private static Vector2 Finite(Vector2 value, string name) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : throw new ArgumentOutOfRangeException(name, value, "must be finite numbers");

    private static nkast.Aether.Physics2D.Dynamics.BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}

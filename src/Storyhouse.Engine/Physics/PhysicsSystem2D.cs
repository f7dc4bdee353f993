using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// The 2D physics world of one engine (Aether.Physics2D underneath), stepped once per fixed step after the
/// behaviours' fixed updates; a time scale of 0 runs no fixed steps, so it stops too. Metres, Y up.
/// <para>
/// Components only mark what changed; the world catches up at the start of each step and before each query:
/// bodies and colliders enter or leave as their objects activate and their flags switch, objects whose
/// transform moved teleport their bodies, edited shapes are rebuilt. After the step the bodies' objects take
/// the simulated placement, then contact and trigger notifications are delivered. Nothing of the game runs
/// while the simulation is locked, so notifications may add, remove, enable or destroy anything; the world
/// takes it at the next step.
/// </para>
/// <para>Layers: each collider is on its object's layer; <see cref="IgnoreLayerCollision"/> keeps two layers apart.</para>
/// </summary>
public sealed partial class PhysicsSystem2D : EngineSystem
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    internal readonly World World;
    internal readonly ContactTracker Contacts = new();

    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly int[] _collisionMasks = new int[32];
    private readonly QueryReportFixtureDelegate _kinematicQuery;
    private readonly BroadPhaseQueryCallback _wakeQuery;
    private HashSet<(Fixture, Fixture)> _kinematicPairs = [];
    private HashSet<(Fixture, Fixture)> _kinematicNext = [];
    private Fixture? _probe;
    private int _probeChild;
    private int _seenHierarchy = int.MinValue;
    private bool _attachmentsDirty = true;
    private bool _syncing;
    private int _nextColliderId;

    public PhysicsSystem2D()
    {
        World = new World(new PhysicsBroadPhase()) { Gravity = DefaultGravity.ToAether() };
        World.ContactManager.BeginContact = OnBeginContact;
        World.ContactManager.EndContact = OnEndContact;
        Array.Fill(_collisionMasks, ~0);
        _kinematicQuery = KinematicTriggerCandidate;
        _wakeQuery = WakeCandidate;
        _rayCallback = RayCallback;
        _overlapCallback = OverlapCallback;
        PointerRaycaster = new ScenePointerRaycaster(this);
    }

    /// <summary>Finds scene colliders under the pointer; registered with the engine's pointer raycasters.</summary>
    public ScenePointerRaycaster PointerRaycaster { get; }

    public Vector2 Gravity
    {
        get => World.Gravity.ToNumerics();
        set => World.Gravity = value.ToAether();
    }

    /// <summary>Whether ray casts and overlap queries report trigger colliders (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray that starts inside a collider reports it at distance 0 (default true).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Touching pairs of colliders (contacts and trigger overlaps) right now.</summary>
    public int TouchingPairCount => Contacts.PairCount;

    protected override void OnAttached() => Context.PointerRaycasters.Add(PointerRaycaster);

    public override void OnFixedStep(float step) => Step(step);

    public override void OnShutdown()
    {
        Context.PointerRaycasters.Remove(PointerRaycaster);
        Contacts.Clear();
    }

    /// <summary>Keeps colliders on layers a and b from touching each other (or lets them again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            _collisionMasks[layerA] &= ~(1 << layerB);
            _collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collisionMasks[layerA] |= 1 << layerB;
            _collisionMasks[layerB] |= 1 << layerA;
        }
        foreach (var c in _colliders)
        {
            if (c.BuiltLayer == layerA || c.BuiltLayer == layerB)
                c.BuiltLayer = -1; // filter applied again at the next sync
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_collisionMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The layers that colliders on <paramref name="layer"/> touch.</summary>
    public int CollisionMaskOf(int layer) => _collisionMasks[layer];

    /// <summary>Brings the world up to date with the objects now, instead of at the next step or query.</summary>
    public void SyncTransforms() => Sync();

    /// <summary>One simulation step of <paramref name="dt"/> seconds, with its write-back and notifications.</summary>
    internal void Step(float dt)
    {
        Sync();
        BeforeStep(dt);
        Contacts.InStep = true;
        try
        {
            World.Step(dt);
            UpdateKinematicTriggers();
        }
        finally
        {
            Contacts.InStep = false;
        }
        AfterStep();
        Contacts.ResolveExits();
        Contacts.Dispatch();
    }

    internal void AddBody(Rigidbody2D rb)
    {
        _bodies.Add(rb);
        _attachmentsDirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        _bodies.Remove(rb);
        foreach (var c in rb.Colliders)
        {
            c.RemoveFixtures();
            c.Attached = null;
            c.Host = null;
            c.ShapeDirty = true;
        }
        rb.Colliders.Clear();
        if (rb.Body.World == World)
            World.Remove(rb.Body);
        _attachmentsDirty = true;
    }

    internal void AddCollider(Collider2D c)
    {
        c.Id = ++_nextColliderId;
        _colliders.Add(c);
        _attachmentsDirty = true;
    }

    internal void RemoveCollider(Collider2D c)
    {
        _colliders.Remove(c);
        c.RemoveFixtures();
        c.Attached?.Colliders.Remove(c);
        if (c.Attached is not null)
            c.Attached.MassDirty = true;
        c.Attached = null;
        c.Host = null;
        if (c.OwnBody is not null && c.OwnBody.World == World)
            World.Remove(c.OwnBody);
        c.OwnBody = null;
    }

    /// <summary>Catches the world up with the objects: activation, switches, moved transforms, edited shapes, masses.</summary>
    internal void Sync()
    {
        if (_syncing || World.IsLocked)
            return;
        _syncing = true;
        try
        {
            RefreshAttachments();
            foreach (var rb in _bodies)
                SyncBody(rb);
            foreach (var c in _colliders)
                SyncCollider(c);
            foreach (var rb in _bodies)
            {
                if (rb.MassDirty)
                    rb.ApplyMass();
            }
        }
        finally
        {
            _syncing = false;
        }
    }

    /// <summary>Each collider belongs to the nearest body on its object or a parent; recomputed when the hierarchy changed.</summary>
    internal void RefreshAttachments()
    {
        var hierarchy = Context.HierarchyVersion;
        if (!_attachmentsDirty && hierarchy == _seenHierarchy)
            return;
        _attachmentsDirty = false;
        _seenHierarchy = hierarchy;
        foreach (var c in _colliders)
        {
            var rb = FindBody(c);
            if (rb == c.Attached)
                continue;
            c.RemoveFixtures();
            if (c.Attached is not null)
            {
                c.Attached.Colliders.Remove(c);
                c.Attached.MassDirty = true;
            }
            c.Attached = rb;
            if (rb is not null)
            {
                rb.Colliders.Add(c);
                rb.MassDirty = true;
            }
            c.ShapeDirty = true;
        }
    }

    /// <summary>Moves a body's object to where the simulation put the body.</summary>
    internal void WriteBack(Rigidbody2D rb)
    {
        var body = rb.Body;
        var pose = new Pose2D(body.Position.ToNumerics(), body.Rotation);
        if (pose.Position == rb.SyncedPose.Position && pose.Angle == rb.SyncedPose.Angle)
            return;
        var t = rb.Transform;
        var delta = pose.Angle - rb.SyncedPose.Angle;
        if (MathF.Abs(delta) > 1e-7f)
        {
            var q = t.Rotation;
            t.Rotation = MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pose.Angle)
                : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, delta) * q;
        }
        var z = t.Position.Z;
        t.Position = new Vector3(pose.Position.X, pose.Position.Y, z);
        rb.SyncedPose = pose;
        rb.SeenVersion = t.Version;
        // The colliders moved with the body: their shapes already sit right on it.
        foreach (var c in rb.Colliders)
            c.SeenVersion = c.Transform.Version;
    }

    private Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb is not null && !rb.IsDestroyed)
                return rb;
        }
        return null;
    }

    private void SyncBody(Rigidbody2D rb)
    {
        var body = rb.Body;
        var t = rb.Transform;
        if (t.Version != rb.SeenVersion)
        {
            rb.SeenVersion = t.Version;
            var pose = Pose2D.Of(t);
            rb.BadPlacement = !pose.IsFinite;
            if (rb.BadPlacement)
                ReportBadPlacement(rb);
            else if (!pose.NearlyEquals(rb.SyncedPose))
                rb.SyncedPose = Teleport(body, pose);
        }
        var active = rb.Simulated && !rb.BadPlacement && !rb.IsDestroyed && rb.GameObject.ActiveInHierarchy;
        if (body.Enabled != active)
            body.Enabled = active;
    }

    private static void ReportBadPlacement(Component c) =>
        Diagnostics.Log.Error($"{c.GetType().Name} on '{c.Transform.GetPath()}': the object's placement is not a finite number; it stays out of the physics world until it is moved somewhere real");

    private void SyncCollider(Collider2D c)
    {
        var t = c.Transform;
        if (t.Version != c.SeenVersion)
        {
            var bad = !float.IsFinite(t.LocalToWorldMatrix.GetDeterminant()) || !Pose2D.Of(t).IsFinite;
            if (bad && !c.BadPlacement)
                ReportBadPlacement(c);
            c.BadPlacement = bad;
        }
        Body? host = null;
        if (c.IsActiveAndEnabled && !c.BadPlacement)
            host = c.Attached is { } rb ? rb.Body : EnsureOwnBody(c);
        var hostChanged = host != c.Host;
        if (hostChanged)
        {
            c.RemoveFixtures();
            c.Host = host;
            c.ShapeDirty = true;
        }
        if (host is null)
        {
            c.SeenVersion = t.Version;
            return;
        }

        var moved = t.Version != c.SeenVersion;
        c.SeenVersion = t.Version;
        if (c.Attached is null && (moved || hostChanged))
        {
            var pose = Pose2D.Of(t);
            if (!pose.NearlyEquals(c.OwnPose))
                c.OwnPose = Teleport(c.OwnBody!, pose);
        }

        var layer = c.GameObject.Layer;
        if (layer != c.BuiltLayer)
        {
            c.BuiltLayer = layer;
            foreach (var f in c.Fixtures)
                c.ApplyFilter(f, layer);
        }

        if (moved || c.ShapeDirty)
        {
            var frame = c.Attached is { } body ? body.SyncedPose : c.OwnPose;
            var toHost = Affine2D.Relative(t.LocalToWorldMatrix, frame);
            if (c.ShapeDirty || !toHost.NearlyEquals(c.BuiltToHost))
                c.Rebuild(toHost);
        }
    }

    private Body EnsureOwnBody(Collider2D c)
    {
        if (c.OwnBody is not null)
            return c.OwnBody;
        c.OwnPose = Pose2D.Of(c.Transform);
        c.OwnBody = World.CreateBody(c.OwnPose.Position.ToAether(), c.OwnPose.Angle, BodyType.Static);
        c.OwnBody.Tag = c;
        return c.OwnBody;
    }

    /// <summary>Puts a body at a pose (keeping its velocity), wakes what touches it, and returns the pose it took.</summary>
    private static Pose2D Teleport(Body body, Pose2D pose)
    {
        // Keep the angle continuous with the body's own, which runs past a full turn.
        var angle = body.Rotation + MathUtil.DeltaAngle(body.Rotation * MathUtil.Rad2Deg, pose.Angle * MathUtil.Rad2Deg) * MathUtil.Deg2Rad;
        body.SetTransform(pose.Position.ToAether(), angle);
        if (body.BodyType != BodyType.Static)
            body.Awake = true;
        for (var e = body.ContactList; e is not null; e = e.Next)
            e.Other.Awake = true;
        return new Pose2D(body.Position.ToNumerics(), angle);
    }

    private void BeforeStep(float dt)
    {
        var gravity = World.Gravity;
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (!body.Enabled)
                continue;
            if (rb.MoveTarget is not null || rb.MoveAngle is not null)
                StartMove(rb, dt);
            var scale = rb.GravityScale;
            if (scale != 1f && scale != 0f && body.BodyType == BodyType.Dynamic && body.Awake)
                body.ApplyForce(gravity * (body.Mass * (scale - 1f)));
        }
    }

    private readonly Dictionary<Rigidbody2D, (nkast.Aether.Physics2D.Common.Vector2 Linear, float Angular)> _moving = [];

    /// <summary>MovePosition / MoveRotation: a velocity that arrives in one step, restored after it.</summary>
    private void StartMove(Rigidbody2D rb, float dt)
    {
        var body = rb.Body;
        var target = rb.MoveTarget;
        var angle = rb.MoveAngle;
        rb.MoveTarget = null;
        rb.MoveAngle = null;
        if (body.BodyType == BodyType.Static || dt <= 0f)
        {
            body.SetTransform((target ?? body.Position.ToNumerics()).ToAether(), angle ?? body.Rotation);
            WriteBack(rb);
            return;
        }
        // The solver moves a body at most 2 units and a quarter turn per step: a longer move is a teleport.
        var move = target is { } p ? p - body.Position.ToNumerics() : Vector2.Zero;
        var turn = angle is { } a ? MathUtil.DeltaAngle(body.Rotation * MathUtil.Rad2Deg, a * MathUtil.Rad2Deg) * MathUtil.Deg2Rad : 0f;
        if (move.Length() > 0.9f * nkast.Aether.Physics2D.Settings.MaxTranslation || MathF.Abs(turn) > 0.9f * nkast.Aether.Physics2D.Settings.MaxRotation)
        {
            body.SetTransform((body.Position.ToNumerics() + move).ToAether(), body.Rotation + turn);
            body.Awake = true;
            WriteBack(rb);
            return;
        }
        _moving[rb] = (body.LinearVelocity, body.AngularVelocity);
        if (target is not null)
            body.LinearVelocity = move.ToAether() * (1f / dt);
        if (angle is not null)
            body.AngularVelocity = turn / dt;
        body.Awake = true;
    }

    private void AfterStep()
    {
        if (_moving.Count > 0)
        {
            foreach (var (rb, (linear, angular)) in _moving)
            {
                rb.Body.LinearVelocity = linear;
                rb.Body.AngularVelocity = angular;
            }
            _moving.Clear();
        }
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body.Enabled && body.BodyType != BodyType.Static)
                WriteBack(rb);
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b && a != b)
        {
            var trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
            Contacts.Begin(a, b, trigger, trigger ? null : contact);
        }
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b && a != b)
            Contacts.End(a, b);
    }

    /// <summary>
    /// The simulation only finds contacts where a dynamic body takes part. A trigger should also notice a
    /// kinematic body (a dragged or scripted object) and the reverse, so those overlaps are found here.
    /// </summary>
    private void UpdateKinematicTriggers()
    {
        _kinematicNext.Clear();
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body.BodyType != BodyType.Kinematic || !body.Enabled)
                continue;
            var xf = body.GetTransform();
            foreach (var f in body.FixtureList)
            {
                for (var i = 0; i < f.Shape.ChildCount; i++)
                {
                    _probe = f;
                    _probeChild = i;
                    // Not f.Proxies[i].AABB: Aether updates a copy of the proxy, so that box stays where the body was made.
                    f.Shape.ComputeAABB(out var aabb, ref xf, i);
                    World.QueryAABB(_kinematicQuery, ref aabb);
                }
            }
        }
        _probe = null;
        if (_kinematicNext.Count == 0 && _kinematicPairs.Count == 0)
            return;
        foreach (var pair in _kinematicNext)
        {
            if (!_kinematicPairs.Contains(pair))
                Contacts.Begin((Collider2D)pair.Item1.Tag, (Collider2D)pair.Item2.Tag, trigger: true, null);
        }
        foreach (var pair in _kinematicPairs)
        {
            if (!_kinematicNext.Contains(pair))
                Contacts.End((Collider2D)pair.Item1.Tag, (Collider2D)pair.Item2.Tag);
        }
        (_kinematicPairs, _kinematicNext) = (_kinematicNext, _kinematicPairs);
    }

    private bool KinematicTriggerCandidate(Fixture g)
    {
        var f = _probe!;
        var other = g.Body;
        if (other == f.Body || other.BodyType == BodyType.Dynamic || (!f.IsSensor && !g.IsSensor))
            return true;
        if (((int)f.CollidesWith & (int)g.CollisionCategories) == 0 || ((int)g.CollidesWith & (int)f.CollisionCategories) == 0)
            return true;
        var key = ((Collider2D)f.Tag).Id < ((Collider2D)g.Tag).Id ? (f, g) : (g, f);
        if (_kinematicNext.Contains(key))
            return true;
        var xfA = f.Body.GetTransform();
        var xfB = other.GetTransform();
        for (var j = 0; j < g.Shape.ChildCount; j++)
        {
            if (Collision.TestOverlap(f.Shape, _probeChild, g.Shape, j, ref xfA, ref xfB))
            {
                _kinematicNext.Add(key);
                break;
            }
        }
        return true;
    }

    /// <summary>Wakes the bodies near new fixtures: a sleeping body would not notice a new trigger or support.</summary>
    internal void WakeAround(List<Fixture> fixtures, int from)
    {
        if (World.IsLocked || from >= fixtures.Count || fixtures[from].ProxyCount == 0)
            return;
        var xf = fixtures[from].Body.GetTransform();
        var any = false;
        var all = default(AABB);
        for (var k = from; k < fixtures.Count; k++)
        {
            var f = fixtures[k];
            for (var i = 0; i < f.Shape.ChildCount; i++)
            {
                f.Shape.ComputeAABB(out var aabb, ref xf, i);
                if (any)
                    all.Combine(ref aabb);
                else
                    all = aabb;
                any = true;
            }
        }
        // Only dynamic and kinematic bodies sleep: the static boxes, perhaps thousands in one place, are skipped.
        var boxes = (PhysicsBroadPhase)World.ContactManager.BroadPhase;
        boxes.QueryMoving(_wakeQuery, ref all);
    }

    /// <summary>Swaps a static collider's own body for an empty one at the same place, waking what touched it.</summary>
    internal void ReplaceOwnBody(Collider2D c)
    {
        var old = c.OwnBody!;
        for (var e = old.ContactList; e is not null; e = e.Next)
            e.Other.Awake = true;
        World.Remove(old);
        c.OwnBody = World.CreateBody(c.OwnPose.Position.ToAether(), old.Rotation, BodyType.Static);
        c.OwnBody.Tag = c;
        if (c.Host == old)
            c.Host = c.OwnBody;
    }

    private bool WakeCandidate(int proxyId)
    {
        var body = World.ContactManager.BroadPhase.GetProxy(proxyId).Fixture.Body;
        if (body.BodyType != BodyType.Static && !body.Awake)
            body.Awake = true;
        return true;
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(name, layer, "layers are 0 to 31");
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// Turns the simulation's contact begin and end calls into one enter and one exit per pair of colliders: a pair
/// counts its touching contacts (several pieces, several points) and enters on 0 to 1, exits on 1 to 0. A pair
/// that separates during a step exits at the end of that step. A pair dropped between steps (a collider rebuilt
/// because it was resized, a body retyped or switched) waits one more step, because the simulation finds the
/// new contacts only at the end of the next step; if it touches again by then nothing is reported, so such
/// edits do not flicker out and in. Notifications are queued during the step and delivered after it, when the
/// world can be changed again.
/// </summary>
internal sealed class ContactTracker
{
    private struct PairState
    {
        public Collider2D A;
        public Collider2D B;
        public int Count;
        public bool Trigger;
        public bool PendingExit;
        public int ExitDue;
    }

    private readonly record struct ContactEvent(
        Collider2D A, Collider2D B, bool Enter, bool Trigger, ContactPoint2D[] Points, Vector2 RelativeVelocity);

    private readonly Dictionary<(int, int), PairState> _pairs = new();
    private readonly List<(int, int)> _pendingExits = [];
    private int _step;
    private List<ContactEvent> _events = [];
    private List<ContactEvent> _dispatching = [];

    public int PairCount => _pairs.Count;

    /// <summary>Set while the simulation steps: a drop then is a real separation.</summary>
    public bool InStep { get; set; }

    public bool IsTouching(Collider2D a, Collider2D b) => _pairs.TryGetValue(Key(a, b), out var s) && s.Count > 0;

    /// <summary>A contact of a and b started touching. <paramref name="contact"/> gives the points of a solid contact.</summary>
    public void Begin(Collider2D a, Collider2D b, bool trigger, Contact? contact)
    {
        var key = Key(a, b);
        ref var s = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var existed);
        if (!existed)
        {
            s.A = a.Id < b.Id ? a : b;
            s.B = a.Id < b.Id ? b : a;
        }
        s.Count++;
        if (s.Count != 1)
            return;
        if (s.PendingExit)
        {
            s.PendingExit = false;
            if (s.Trigger == trigger)
                return; // touching again before the exit was due: nothing happened
            _events.Add(new ContactEvent(s.A, s.B, Enter: false, s.Trigger, [], default));
        }
        s.Trigger = trigger;
        _events.Add(Snapshot(a, b, trigger, contact));
    }

    public void End(Collider2D a, Collider2D b)
    {
        var key = Key(a, b);
        ref var s = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (Unsafe.IsNullRef(ref s) || s.Count == 0)
            return;
        s.Count--;
        if (s.Count == 0 && !s.PendingExit)
        {
            s.PendingExit = true;
            s.ExitDue = InStep ? _step : _step + 1;
            _pendingExits.Add(key);
        }
    }

    /// <summary>At the end of a step: queues the exits of pairs that stayed apart long enough.</summary>
    public void ResolveExits()
    {
        var write = 0;
        for (var i = 0; i < _pendingExits.Count; i++)
        {
            var key = _pendingExits[i];
            if (!_pairs.TryGetValue(key, out var s) || !s.PendingExit || s.Count > 0)
                continue;
            if (s.ExitDue > _step)
            {
                _pendingExits[write++] = key;
                continue;
            }
            _pairs.Remove(key);
            _events.Add(new ContactEvent(s.A, s.B, Enter: false, s.Trigger, [], default));
        }
        _pendingExits.RemoveRange(write, _pendingExits.Count - write);
        _step++;
    }

    /// <summary>Delivers what the step queued. Notifications raised while delivering wait for the next step.</summary>
    public void Dispatch()
    {
        if (_events.Count == 0)
            return;
        (_events, _dispatching) = (_dispatching, _events);
        foreach (var e in _dispatching)
        {
            Deliver(e.A, e.B, e, normalSign: -1f, e.RelativeVelocity);
            Deliver(e.B, e.A, e, normalSign: 1f, -e.RelativeVelocity);
        }
        _dispatching.Clear();
    }

    public void Clear()
    {
        _pairs.Clear();
        _pendingExits.Clear();
        _events.Clear();
    }

    private static (int, int) Key(Collider2D a, Collider2D b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    private static ContactEvent Snapshot(Collider2D a, Collider2D b, bool trigger, Contact? contact)
    {
        if (trigger || contact is null)
            return new ContactEvent(a, b, Enter: true, trigger, [], default);
        contact.GetWorldManifold(out var normal, out var points);
        var count = contact.Manifold.PointCount;
        var result = new ContactPoint2D[count];
        var n = normal.ToNumerics();
        for (var i = 0; i < count; i++)
            result[i] = new ContactPoint2D(points[i].ToNumerics(), n);
        var at = count > 0 ? points[0] : contact.FixtureA.Body.WorldCenter;
        var va = contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(at).ToNumerics();
        var vb = contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(at).ToNumerics();
        return new ContactEvent(a, b, Enter: true, Trigger: false, result, vb - va);
    }

    /// <summary>To the receiver's object and, if it is another one, the object of the receiver's body.</summary>
    private static void Deliver(Collider2D self, Collider2D other, in ContactEvent e, float normalSign, Vector2 relativeVelocity)
    {
        if (!self.IsAttached)
            return;
        var own = self.GameObject;
        var body = self.Attached?.GameObject;
        Collision2D? collision = null;
        if (!own.IsDestroyed && own.ActiveInHierarchy)
            DeliverTo(own, self, other, e, normalSign, relativeVelocity, ref collision);
        if (body is not null && body != own && !body.IsDestroyed && body.ActiveInHierarchy)
            DeliverTo(body, self, other, e, normalSign, relativeVelocity, ref collision);
    }

    private static void DeliverTo(GameObject target, Collider2D self, Collider2D other, in ContactEvent e, float normalSign,
        Vector2 relativeVelocity, ref Collision2D? collision)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is not Behaviour || c.IsDestroyed)
                continue;
            try
            {
                if (e.Trigger)
                {
                    if (e.Enter && c is ITriggerEnter2D enter)
                        enter.OnTriggerEnter2D(other);
                    else if (!e.Enter && c is ITriggerExit2D exit)
                        exit.OnTriggerExit2D(other);
                }
                else if (e.Enter ? c is ICollisionEnter2D : c is ICollisionExit2D)
                {
                    collision ??= new Collision2D(other, self, Flip(e.Points, normalSign), relativeVelocity);
                    if (e.Enter)
                        ((ICollisionEnter2D)c).OnCollisionEnter2D(collision);
                    else
                        ((ICollisionExit2D)c).OnCollisionExit2D(collision);
                }
            }
            catch (Exception ex)
            {
                var hook = e.Trigger ? (e.Enter ? "OnTriggerEnter2D" : "OnTriggerExit2D") : (e.Enter ? "OnCollisionEnter2D" : "OnCollisionExit2D");
                Log.Exception(ex, $"{c.GetType().Name}.{hook} on '{target.Name}'");
            }
        }
    }

    private static ContactPoint2D[] Flip(ContactPoint2D[] points, float sign)
    {
        if (points.Length == 0)
            return points;
        var result = new ContactPoint2D[points.Length];
        for (var i = 0; i < points.Length; i++)
            result[i] = points[i] with { Normal = points[i].Normal * sign };
        return result;
    }
}

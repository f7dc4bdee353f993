using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// The physics world's broad phase: the fixtures' boxes in three trees, by the type of their body (dynamic,
/// kinematic, static), and only pairs with a dynamic side are reported. The library's own broad phase pairs
/// every overlapping box and then drops the pairs of two bodies that cannot touch (neither dynamic), which
/// costs the square of their number when many sit in one place: copies of an object, a pile of scenery.
/// Contacts are only ever made with a dynamic body, so nothing is lost; kinematic trigger overlaps the
/// engine finds itself, by query. A box moves between the trees when its body changes type (the library
/// touches the proxies then).
/// </summary>
internal sealed class PhysicsBroadPhase : IBroadPhase
{
    private const int Free = -1;

    private readonly Tree[] _trees = [new(), new(), new()];
    private readonly Stack<int> _freeIds = new();
    private readonly List<int> _moved = [];
    private readonly List<long> _pairs = [];
    private readonly BroadPhaseRayCastCallback[] _rays;

    // Proxy ids handed out index this: which tree holds the box, and its id there.
    private Entry[] _entries = new Entry[64];
    private int _nextId;
    private int _queryId;
    private BroadPhaseQueryCallback? _userQuery;
    private bool _queryStopped;
    private BroadPhaseRayCastCallback? _userRay;
    private float _rayMax;
    private bool _rayStopped;

    public PhysicsBroadPhase()
    {
        foreach (var tree in _trees)
        {
            var t = tree;
            t.Pair = inner => AddPair(t.OuterOf[inner]);
            t.Report = inner => Report(t.OuterOf[inner]);
        }
        _rays = [.. _trees.Select(t => (BroadPhaseRayCastCallback)((ref RayCastInput input, int inner) => Ray(ref input, t.OuterOf[inner])))];
    }

    private enum Kind
    {
        Dynamic,
        Kinematic,
        Static,
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        if (id >= _entries.Length)
            Array.Resize(ref _entries, _entries.Length * 2);
        // Until the fixture is known (SetProxy follows at once), the box waits with the dynamic ones.
        var tree = _trees[(int)Kind.Dynamic];
        var inner = tree.Boxes.AddProxy(ref aabb);
        tree.Map(inner, id);
        _entries[id] = new Entry(Kind.Dynamic, inner);
        ProxyCount++;
        _moved.Add(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        var e = _entries[proxyId];
        _trees[(int)e.Kind].Boxes.RemoveProxy(e.Inner);
        _entries[proxyId] = new Entry(Kind.Dynamic, Free);
        _freeIds.Push(proxyId);
        ProxyCount--;
        // Left in the moved list: skipped there while free, harmlessly queried if the id is taken again.
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector2 displacement)
    {
        var e = _entries[proxyId];
        if (_trees[(int)e.Kind].Boxes.MoveProxy(e.Inner, ref aabb, displacement))
            _moved.Add(proxyId);
    }

    public void TouchProxy(int proxyId)
    {
        // Touched when the body changes type: the box may belong in another tree now.
        Place(proxyId);
        _moved.Add(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        var e = _entries[proxyId];
        _trees[(int)e.Kind].Boxes.SetUserData(e.Inner, proxy);
        Place(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId)
    {
        var e = _entries[proxyId];
        return _trees[(int)e.Kind].Boxes.GetUserData(e.Inner);
    }

    public void GetFatAABB(int proxyId, out AABB aabb)
    {
        var e = _entries[proxyId];
        _trees[(int)e.Kind].Boxes.GetFatAABB(e.Inner, out aabb);
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    /// <summary>Reports each new pair with a dynamic side once, the lower proxy id first.</summary>
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairs.Clear();
        for (var i = 0; i < _moved.Count; i++)
        {
            var id = _moved[i];
            var e = _entries[id];
            if (e.Inner == Free)
                continue;
            _queryId = id;
            GetFatAABB(id, out var fat);
            var dynamic = _trees[(int)Kind.Dynamic];
            dynamic.Boxes.Query(dynamic.Pair, ref fat);
            if (e.Kind == Kind.Dynamic)
            {
                var kinematic = _trees[(int)Kind.Kinematic];
                var fixedBoxes = _trees[(int)Kind.Static];
                kinematic.Boxes.Query(kinematic.Pair, ref fat);
                fixedBoxes.Boxes.Query(fixedBoxes.Pair, ref fat);
            }
        }
        _moved.Clear();
        _pairs.Sort();
        for (var i = 0; i < _pairs.Count; i++)
        {
            if (i > 0 && _pairs[i] == _pairs[i - 1])
                continue;
            var pair = _pairs[i];
            callback((int)(pair >> 32), (int)(pair & 0xFFFFFFFF));
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => Query(callback, ref aabb, movingOnly: false);

    /// <summary>The boxes of dynamic and kinematic bodies only: what a new fixture may need to wake.</summary>
    public void QueryMoving(BroadPhaseQueryCallback callback, ref AABB aabb) => Query(callback, ref aabb, movingOnly: true);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        _userRay = callback;
        _rayStopped = false;
        _rayMax = input.MaxFraction;
        for (var t = 0; t < _trees.Length && !_rayStopped; t++)
        {
            // Each tree sees the ray as short as the ones before left it.
            var ray = input;
            ray.MaxFraction = _rayMax;
            _trees[t].Boxes.RayCast(_rays[t], ref ray);
        }
        _userRay = null;
    }

    public void ShiftOrigin(AetherVector2 newOrigin)
    {
        foreach (var tree in _trees)
            tree.Boxes.ShiftOrigin(newOrigin);
    }

    private void Query(BroadPhaseQueryCallback callback, ref AABB aabb, bool movingOnly)
    {
        var outer = _userQuery;
        var outerStopped = _queryStopped;
        _userQuery = callback;
        _queryStopped = false;
        for (var t = 0; t < (movingOnly ? 2 : 3) && !_queryStopped; t++)
            _trees[t].Boxes.Query(_trees[t].Report, ref aabb);
        // A query may run inside another one's callback.
        _userQuery = outer;
        _queryStopped = outerStopped;
    }

    /// <summary>Moves a box to the tree its body's type calls for.</summary>
    private void Place(int proxyId)
    {
        var e = _entries[proxyId];
        var tree = _trees[(int)e.Kind];
        var proxy = tree.Boxes.GetUserData(e.Inner);
        var kind = proxy.Fixture?.Body?.BodyType switch
        {
            BodyType.Static => Kind.Static,
            BodyType.Kinematic => Kind.Kinematic,
            _ => Kind.Dynamic,
        };
        if (kind == e.Kind)
            return;
        var fat = tree.Boxes.GetFatAABB(e.Inner);
        tree.Boxes.RemoveProxy(e.Inner);
        var target = _trees[(int)kind];
        var inner = target.Boxes.AddProxy(ref fat);
        target.Boxes.SetUserData(inner, proxy);
        target.Map(inner, proxyId);
        _entries[proxyId] = new Entry(kind, inner);
    }

    private bool AddPair(int other)
    {
        if (other == _queryId)
            return true;
        long a = Math.Min(other, _queryId), b = Math.Max(other, _queryId);
        _pairs.Add((a << 32) | b);
        return true;
    }

    private bool Report(int proxyId)
    {
        if (_userQuery!(proxyId))
            return true;
        _queryStopped = true;
        return false;
    }

    private float Ray(ref RayCastInput input, int proxyId)
    {
        var value = _userRay!(ref input, proxyId);
        if (value == 0f)
            _rayStopped = true;
        else if (value > 0f && value < _rayMax)
            _rayMax = value;
        return value;
    }

    private readonly record struct Entry(Kind Kind, int Inner);

    /// <summary>One tree, the proxy ids of its boxes, and its query callbacks (made once, not per query).</summary>
    private sealed class Tree
    {
        public DynamicTree<FixtureProxy> Boxes { get; } = new();

        public int[] OuterOf { get; private set; } = new int[64];

        public BroadPhaseQueryCallback Pair { get; set; } = null!;

        public BroadPhaseQueryCallback Report { get; set; } = null!;

        public void Map(int inner, int outer)
        {
            if (inner >= OuterOf.Length)
            {
                var grown = OuterOf;
                Array.Resize(ref grown, Math.Max(inner + 1, OuterOf.Length * 2));
                OuterOf = grown;
            }
            OuterOf[inner] = outer;
        }
    }
}

/*
 * Answers ray casts and point, box and circle overlaps from the Aether world, reporting colliders
 * instead of fixtures. A query checks its input, calls Sync so that the world matches the objects,
 * stores its parameters in instance fields, then passes a cached delegate to the world. The
 * callbacks read those fields to filter and test each fixture, and write what they find back into
 * fields or the caller's list. As this state is shared, one query must finish before another
 * starts, except where a ray query nests a point query before its own cast.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Storyhouse.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Storyhouse.Engine.Physics;

// Ray casts and overlap queries. Candidates come from the broad phase (bounding boxes); each is then tested
// against the exact shape, without the small skin the solver keeps around polygons.
public sealed partial class PhysicsSystem2D
{
    /// <summary>
    /// Replaces an infinite distance and caps finite ones, because the cast needs a finite end
    /// point. Fractions are relative to the capped length: on an unlimited ray, a hit 250 units
    /// away has fraction 0.0025.
    /// </summary>
    private const float MaxRayLength = 100_000f;

    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _overlapCallback;
    /// <summary>
    /// Colliders already reported by the running query, as one collider may own several fixtures.
    /// RunOverlap and RaycastAll both use it and leave it empty.
    /// </summary>
    private readonly HashSet<Collider2D> _seen = [];
    private readonly List<Collider2D> _scratchColliders = [];
    private readonly List<RaycastHit2D> _scratchHits = [];

    /// <summary>
    /// The mask and trigger switch are set by TryBeginRay or RunOverlap and read by Accepts.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private float _rayLength;
    private bool _rayAll;
    private RaycastHit2D _rayBest;
    /// <summary>
    /// Null selects the point test on _queryPoint; otherwise this shape, placed by _queryXf, is
    /// tested.
    /// </summary>
    private Shape? _queryShape;
    private nkast.Aether.Physics2D.Common.Transform _queryXf;
    private AVector2 _queryPoint;
    private bool _queryFirstOnly;
    private List<Collider2D>? _overlapResults;
    private List<RaycastHit2D>? _rayHits;

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray, or an empty hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Physics2D.DefaultRaycastLayers)
    {
        if (!TryBeginRay(origin, direction, distance, layerMask, out var dir))
            return default;
        // Must follow TryBeginRay, whose mask and trigger setting StartInside reuses.
        if (QueriesStartInColliders && StartInside(origin, dir) is { } inside)
            return inside;
        _rayAll = false;
        _rayBest = default;
        // A zero or negative distance ends up as length 0 and skips the cast; only the inside
        // check above can then report a hit.
        if (_rayLength > 0f)
            World.RayCast(_rayCallback, origin.ToAether(), (origin + dir * _rayLength).ToAether());
        // Copied out and reset so that the field does not keep the collider referenced after the
        // call.
        var hit = _rayBest;
        _rayBest = default;
        return hit;
    }

    /// <summary>Every collider along the ray, nearest first, one hit per collider.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Physics2D.DefaultRaycastLayers)
    {
        _scratchHits.Clear();
        RaycastAll(origin, direction, distance, layerMask, _scratchHits);
        var result = _scratchHits.ToArray();
        _scratchHits.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) and returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        // Cleared before validation, so a rejected ray leaves an empty list and not the previous
        // results.
        results.Clear();
        if (!TryBeginRay(origin, direction, distance, layerMask, out var dir))
            return 0;
        if (QueriesStartInColliders)
        {
            var inside = new List<Collider2D>();
            // This nested query overwrites _queryMask and _queryTriggers, but with the values they
            // already hold, so the cast below still filters correctly.
            OverlapPoint(origin, layerMask, inside, _queryTriggers);
            foreach (var c in inside)
                results.Add(new RaycastHit2D(c, origin, -dir, 0f, 0f));
        }
        if (_rayLength > 0f)
        {
            _rayAll = true;
            _rayHits = results;
            World.RayCast(_rayCallback, origin.ToAether(), (origin + dir * _rayLength).ToAether());
            _rayHits = null;
            _rayAll = false;
        }
        // One hit per collider (a concave one is several pieces), the nearest.
        results.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        // Sorting first makes the first entry of each collider its nearest, and a hit from the
        // inside check, at distance 0, comes before later crossings. Hits A at 2, B at 3 and A at
        // 5 compact to A, B with write = 2, and the last entry is cut off.
        _seen.Clear();
        var write = 0;
        for (var i = 0; i < results.Count; i++)
        {
            if (_seen.Add(results[i].Collider!))
                results[write++] = results[i];
        }
        results.RemoveRange(write, results.Count - write);
        _seen.Clear();
        return results.Count;
    }

    /// <summary>
    /// Returns whichever match the broad phase reports first, which implies no order by depth or
    /// distance; null if there is none.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        _scratchColliders.Clear();
        QueryPoint(point, layerMask, _scratchColliders, QueriesHitTriggers, firstOnly: true);
        return TakeFirst();
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        _scratchColliders.Clear();
        QueryPoint(point, layerMask, _scratchColliders, QueriesHitTriggers, firstOnly: false);
        return TakeAll();
    }

    public int OverlapPoint(Vector2 point, int layerMask, List<Collider2D> results) =>
        OverlapPoint(point, layerMask, results, QueriesHitTriggers);

    /// <summary>
    /// Lets the caller decide about triggers instead of QueriesHitTriggers; RaycastAll passes the
    /// setting its ray began with.
    /// </summary>
    internal int OverlapPoint(Vector2 point, int layerMask, List<Collider2D> results, bool includeTriggers)
    {
        results.Clear();
        QueryPoint(point, layerMask, results, includeTriggers, firstOnly: false);
        return results.Count;
    }

    /// <summary>A collider overlapping the box of full <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    public Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        _scratchColliders.Clear();
        QueryBox(point, size, angle, layerMask, _scratchColliders, firstOnly: true);
        return TakeFirst();
    }

    public Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        _scratchColliders.Clear();
        QueryBox(point, size, angle, layerMask, _scratchColliders, firstOnly: false);
        return TakeAll();
    }

    public int OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        QueryBox(point, size, angle, layerMask, results, firstOnly: false);
        return results.Count;
    }

    /// <summary>
    /// A radius of zero or less is treated as a point query.
    /// </summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        _scratchColliders.Clear();
        QueryCircle(point, radius, layerMask, _scratchColliders, firstOnly: true);
        return TakeFirst();
    }

    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        _scratchColliders.Clear();
        QueryCircle(point, radius, layerMask, _scratchColliders, firstOnly: false);
        return TakeAll();
    }

    public int OverlapCircle(Vector2 point, float radius, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        QueryCircle(point, radius, layerMask, results, firstOnly: false);
        return results.Count;
    }

    /// <summary>
    /// Validates the ray and sets the state that the callback and StartInside depend on. On false,
    /// none of that state has changed and the caller must not cast.
    /// </summary>
    private bool TryBeginRay(Vector2 origin, Vector2 direction, float distance, int layerMask, out Vector2 dir)
    {
        dir = default;
        var length = direction.Length();
        // The negated comparison also rejects a NaN length, which a plain "length <= 1e-12f" would
        // let through.
        if (!(length > 1e-12f) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(distance))
            return false;
        Sync();
        dir = direction / length;
        // Negative distances become 0.
        _rayLength = float.IsPositiveInfinity(distance) ? MaxRayLength : Math.Clamp(distance, 0f, MaxRayLength);
        _queryMask = layerMask;
        _queryTriggers = QueriesHitTriggers;
        return true;
    }

    private RaycastHit2D? StartInside(Vector2 origin, Vector2 dir)
    {
        _scratchColliders.Clear();
        QueryPoint(origin, _queryMask, _scratchColliders, _queryTriggers, firstOnly: true);
        var c = TakeFirst();
        return c is null ? null : new RaycastHit2D(c, origin, -dir, 0f, 0f);
    }

    /// <summary>
    /// The return value steers Aether's cast: -1 skips the fixture, 1 continues at full length, and
    /// a fraction shortens the ray to that point.
    /// </summary>
    private float RayCallback(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c))
            return -1f;
        // Fraction 0.25 on a ray of length 20 gives distance 5.
        var hit = new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * _rayLength, fraction);
        if (_rayAll)
        {
            _rayHits!.Add(hit);
            return 1f;
        }
        if (_rayBest.Collider is null || fraction < _rayBest.Fraction)
            _rayBest = hit;
        // Clipping here spares the world from looking at anything behind this hit.
        return fraction;
    }

    /// <summary>
    /// Layer 3 is bit 8, so mask 8 accepts it and mask 7 does not. The layer is read from the
    /// object at query time.
    /// </summary>
    private bool Accepts(Collider2D c) =>
        (_queryMask & (1 << c.GameObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    private void QueryPoint(Vector2 point, int layerMask, List<Collider2D> results, bool includeTriggers, bool firstOnly)
    {
        // Non-finite input returns before results is touched, so callers see the empty list they
        // passed in.
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
            return;
        Sync();
        _queryShape = null;
        _queryPoint = point.ToAether();
        // The tiny box only gathers candidates; TestPoint in OverlapCallback decides.
        var e = new AVector2(1e-6f, 1e-6f);
        var aabb = new AABB(_queryPoint - e, _queryPoint + e);
        RunOverlap(ref aabb, layerMask, results, includeTriggers, firstOnly);
    }

    private void QueryBox(Vector2 center, Vector2 size, float angle, int layerMask, List<Collider2D> results, bool firstOnly)
    {
        // The sign of the size is ignored: (-4, 2) gives half extents (2, 1).
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(half.X) || !float.IsFinite(half.Y) || !float.IsFinite(angle))
            return;
        Sync();
        // Corners are relative to the box's centre and run counter-clockwise; _queryXf adds
        // position and rotation, in radians.
        var vertices = new Vertices(4)
        {
            new AVector2(-half.X, -half.Y), new AVector2(half.X, -half.Y), new AVector2(half.X, half.Y), new AVector2(-half.X, half.Y),
        };
        var box = new PolygonShape(vertices, 0f);
        _queryXf = new nkast.Aether.Physics2D.Common.Transform(center.ToAether(), angle * MathUtil.Deg2Rad);
        box.ComputeAABB(out var aabb, ref _queryXf, 0);
        _queryShape = box;
        RunOverlap(ref aabb, layerMask, results, QueriesHitTriggers, firstOnly);
        _queryShape = null;
    }

    private void QueryCircle(Vector2 center, float radius, int layerMask, List<Collider2D> results, bool firstOnly)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(radius))
            return;
        if (radius <= 0f)
        {
            QueryPoint(center, layerMask, results, QueriesHitTriggers, firstOnly);
            return;
        }
        Sync();
        var circle = new CircleShape(radius, 0f);
        _queryXf = new nkast.Aether.Physics2D.Common.Transform(center.ToAether(), 0f);
        circle.ComputeAABB(out var aabb, ref _queryXf, 0);
        _queryShape = circle;
        RunOverlap(ref aabb, layerMask, results, QueriesHitTriggers, firstOnly);
        _queryShape = null;
    }

    private void RunOverlap(ref AABB aabb, int layerMask, List<Collider2D> results, bool includeTriggers, bool firstOnly)
    {
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryFirstOnly = firstOnly;
        _overlapResults = results;
        _seen.Clear();
        // Seeding with existing entries keeps a collider already in the list from being added
        // twice.
        foreach (var c in results)
            _seen.Add(c);
        World.QueryAABB(_overlapCallback, ref aabb);
        _overlapResults = null;
        _seen.Clear();
    }

    /// <summary>
    /// Returning true asks the broad phase for the next candidate; false ends the query.
    /// </summary>
    private bool OverlapCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c) || _seen.Contains(c))
            return true;
        bool inside;
        if (_queryShape is null)
        {
            inside = fixture.TestPoint(ref _queryPoint);
        }
        else
        {
            inside = false;
            var xf = fixture.Body.GetTransform();
            // A shape can have several children, and one overlapping child is enough.
            for (var child = 0; child < fixture.Shape.ChildCount && !inside; child++)
                inside = ShapesOverlap(_queryShape, ref _queryXf, fixture.Shape, child, ref xf);
        }
        if (!inside)
            return true;
        // Marked only after the exact test succeeds: if one piece of a concave collider misses,
        // its other pieces must still be tried.
        _seen.Add(c);
        _overlapResults!.Add(c);
        return !_queryFirstOnly;
    }

    /// <summary>Exact overlap of two shapes: their cores' distance against the circles' radii, no polygon skin.</summary>
    private static bool ShapesOverlap(Shape a, ref nkast.Aether.Physics2D.Common.Transform xfA, Shape b, int childB,
        ref nkast.Aether.Physics2D.Common.Transform xfB)
    {
        // With UseRadii off, a circle counts as its centre point, so the circle radii are added
        // back below. Circles of radius 1 and 0.5 with centres 1.4 apart overlap, since 1.4 <=
        // 1.5. The small tolerance makes shapes that just touch count as overlapping.
        var input = new DistanceInput
        {
            ProxyA = new DistanceProxy(a, 0),
            ProxyB = new DistanceProxy(b, childB),
            TransformA = xfA,
            TransformB = xfB,
            UseRadii = false,
        };
        Distance.ComputeDistance(out var output, out _, input);
        var radii = (a is CircleShape ca ? ca.Radius : 0f) + (b is CircleShape cb ? cb.Radius : 0f);
        return output.Distance <= radii + 1e-6f;
    }

    /// <summary>
    /// Reads the result before emptying the scratch list, so that no colliders stay referenced
    /// between queries.
    /// </summary>
    private Collider2D? TakeFirst()
    {
        var c = _scratchColliders.Count > 0 ? _scratchColliders[0] : null;
        _scratchColliders.Clear();
        return c;
    }

    private Collider2D[] TakeAll()
    {
        var all = _scratchColliders.ToArray();
        _scratchColliders.Clear();
        return all;
    }
}

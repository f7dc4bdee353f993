using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// A chain of line segments through <see cref="Points"/> (local space, plus <see cref="Collider2D.Offset"/>). A
/// chain whose last point repeats the first is closed. Edges have no area: they give a body no mass and do not
/// collide with other edges. Assigning new points rebuilds the chain at the next step.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>A copy of the chain's points; assigning copies the given ones.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = value is null ? [] : (Vector2[])value.Clone();
            ShapeDirty = true;
        }
    }

    public int PointCount => _points.Length;

    /// <summary>Replaces the chain with the given points without an intermediate array.</summary>
    public void SetPoints(IReadOnlyList<Vector2> points)
    {
        if (_points.Length != points.Count)
            _points = new Vector2[points.Count];
        for (var i = 0; i < points.Count; i++)
            _points[i] = points[i];
        ShapeDirty = true;
    }

    internal override bool BuildShapes(Affine2D toHost, List<Shape> shapes, out string? problem)
    {
        problem = null;
        var local = new List<Vector2>(_points.Length);
        foreach (var p in _points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                problem = "a point is not a finite number";
                return false;
            }
            if (local.Count == 0 || Vector2.DistanceSquared(local[^1], p) > 1e-12f)
                local.Add(p);
        }
        if (local.Count < 2)
        {
            problem = $"an edge needs at least two distinct points, it has {local.Count}";
            return false;
        }

        var pts = new List<Vector2>(local.Count);
        foreach (var p in local)
        {
            var q = toHost.Apply(p + Offset);
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], q) > 1e-12f)
                pts.Add(q);
        }
        if (pts.Count < 2)
            return false; // scaled to nothing

        // One edge shape per segment, with its neighbours as ghost corners so bodies slide over the joints.
        var closed = pts.Count >= 4 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f;
        var n = pts.Count;
        for (var i = 0; i + 1 < n; i++)
        {
            var edge = new EdgeShape(A(pts[i]), A(pts[i + 1]));
            if (i > 0)
            {
                edge.Vertex0 = A(pts[i - 1]);
                edge.HasVertex0 = true;
            }
            else if (closed)
            {
                edge.Vertex0 = A(pts[n - 2]);
                edge.HasVertex0 = true;
            }
            if (i + 2 < n)
            {
                edge.Vertex3 = A(pts[i + 2]);
                edge.HasVertex3 = true;
            }
            else if (closed)
            {
                edge.Vertex3 = A(pts[1]);
                edge.HasVertex3 = true;
            }
            shapes.Add(edge);
        }
        return true;
    }
}

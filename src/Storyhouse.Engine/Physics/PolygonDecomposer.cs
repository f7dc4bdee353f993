using System.Numerics;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// Splits outlines into convex pieces of at most <see cref="MaxVertices"/> corners, which is all the physics
/// engine accepts. Outlines may wind either way and may be concave; paths lying inside another path are holes
/// of it (even-odd nesting). Triangulates by ear clipping (holes bridged into their outline first), then merges
/// neighbouring triangles while the union stays convex (Hertel-Mehlhorn). Quadratic in the corners of one
/// outline, so a few hundred points rebuild in well under a millisecond.
/// </summary>
internal static class PolygonDecomposer
{
    public const int MaxVertices = 8;

    private const float WeldDistanceSquared = 1e-12f;
    private const float CollinearSine = 1e-6f;
    private const float MinPieceArea = 1e-10f;

    /// <summary>
    /// Copies an outline without repeated points, the closing repeat and straight-through corners. Returns null
    /// when it keeps at least three corners, else what is wrong with it.
    /// </summary>
    public static string? Clean(IReadOnlyList<Vector2> input, List<Vector2> output)
    {
        output.Clear();
        foreach (var p in input)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                return "has a point that is not a finite number";
            if (output.Count == 0 || Vector2.DistanceSquared(output[^1], p) > WeldDistanceSquared)
                output.Add(p);
        }
        while (output.Count > 1 && Vector2.DistanceSquared(output[0], output[^1]) <= WeldDistanceSquared)
            output.RemoveAt(output.Count - 1);

        // Drop corners where the outline runs straight on or turns straight back; repeat until none is left.
        var removed = true;
        while (removed && output.Count >= 3)
        {
            removed = false;
            for (var i = 0; i < output.Count && output.Count >= 3; i++)
            {
                var a = output[(i + output.Count - 1) % output.Count];
                var b = output[i];
                var c = output[(i + 1) % output.Count];
                var e1 = b - a;
                var e2 = c - b;
                var cross = e1.X * e2.Y - e1.Y * e2.X;
                if (MathF.Abs(cross) <= CollinearSine * e1.Length() * e2.Length() || Vector2.DistanceSquared(a, c) <= WeldDistanceSquared)
                {
                    output.RemoveAt(i);
                    i--;
                    removed = true;
                }
            }
        }
        return output.Count < 3 ? "has fewer than three distinct corners (or no area)" : null;
    }

    public static float SignedArea(IReadOnlyList<Vector2> path)
    {
        var area = 0f;
        for (int i = 0, j = path.Count - 1; i < path.Count; j = i++)
            area += path[j].X * path[i].Y - path[i].X * path[j].Y;
        return area * 0.5f;
    }

    /// <summary>Even-odd point in polygon.</summary>
    public static bool Contains(IReadOnlyList<Vector2> path, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = path.Count - 1; i < path.Count; j = i++)
        {
            var a = path[i];
            var b = path[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Groups cleaned paths into outlines with their holes: a path inside an odd number of others is a hole of
    /// the smallest outline around it. Returns, per outline, its path index followed by its holes' indices.
    /// </summary>
    public static List<List<int>> GroupHoles(IReadOnlyList<IReadOnlyList<Vector2>> paths)
    {
        var count = paths.Count;
        var bounds = new (Vector2 Min, Vector2 Max)[count];
        var areas = new float[count];
        for (var i = 0; i < count; i++)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in paths[i])
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            bounds[i] = (min, max);
            areas[i] = MathF.Abs(SignedArea(paths[i]));
        }

        var depth = new int[count];
        var parent = new int[count];
        for (var i = 0; i < count; i++)
        {
            parent[i] = -1;
            var probe = paths[i][0];
            for (var j = 0; j < count; j++)
            {
                if (j == i || areas[j] <= areas[i])
                    continue;
                var (min, max) = bounds[j];
                if (probe.X < min.X || probe.X > max.X || probe.Y < min.Y || probe.Y > max.Y || !Contains(paths[j], probe))
                    continue;
                depth[i]++;
                if (parent[i] < 0 || areas[j] < areas[parent[i]])
                    parent[i] = j;
            }
        }

        var groups = new List<List<int>>();
        var groupOf = new int[count];
        for (var i = 0; i < count; i++)
        {
            groupOf[i] = -1;
            if (depth[i] % 2 == 0)
            {
                groupOf[i] = groups.Count;
                groups.Add([i]);
            }
        }
        for (var i = 0; i < count; i++)
        {
            if (depth[i] % 2 == 1 && parent[i] >= 0 && groupOf[parent[i]] >= 0)
                groups[groupOf[parent[i]]].Add(i);
        }
        return groups;
    }

    /// <summary>Convex pieces (counter-clockwise, 3..8 corners) covering a cleaned outline minus its cleaned holes.</summary>
    public static void Decompose(IReadOnlyList<Vector2> outline, IReadOnlyList<IReadOnlyList<Vector2>> holes, List<Vector2[]> pieces)
    {
        if (holes.Count == 0 && outline.Count <= MaxVertices && IsConvex(outline))
        {
            var piece = outline.ToArray();
            if (SignedArea(piece) < 0f)
                Array.Reverse(piece);
            pieces.Add(piece);
            return;
        }

        var points = new List<Vector2>();
        var outer = BuildRing(outline, points, counterClockwise: true);
        if (holes.Count > 0)
            outer = BridgeHoles(outer, holes, points);

        var triangles = new List<(int A, int B, int C)>();
        EarClip(outer, triangles);
        Merge(triangles, points, pieces);
    }

    private sealed class Node(int index, Vector2 p)
    {
        public readonly int Index = index;
        public readonly Vector2 P = p;
        public Node Prev = null!;
        public Node Next = null!;
    }

    private static float Orient(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool IsConvex(IReadOnlyList<Vector2> path)
    {
        var sign = 0;
        for (var i = 0; i < path.Count; i++)
        {
            var o = Orient(path[i], path[(i + 1) % path.Count], path[(i + 2) % path.Count]);
            var s = o > 0f ? 1 : o < 0f ? -1 : 0;
            if (s == 0)
                continue;
            if (sign != 0 && s != sign)
                return false;
            sign = s;
        }
        return sign != 0;
    }

    private static Node BuildRing(IReadOnlyList<Vector2> path, List<Vector2> points, bool counterClockwise)
    {
        var reverse = SignedArea(path) > 0f != counterClockwise;
        Node? first = null;
        Node? last = null;
        for (var k = 0; k < path.Count; k++)
        {
            var p = path[reverse ? path.Count - 1 - k : k];
            var node = new Node(points.Count, p);
            points.Add(p);
            if (first is null)
            {
                first = node;
            }
            else
            {
                last!.Next = node;
                node.Prev = last;
            }
            last = node;
        }
        last!.Next = first!;
        first!.Prev = last;
        return first;
    }

    /// <summary>Joins each hole to the outline by a pair of coincident edges, rightmost holes first.</summary>
    private static Node BridgeHoles(Node outer, IReadOnlyList<IReadOnlyList<Vector2>> holes, List<Vector2> points)
    {
        var rings = new List<Node>();
        foreach (var hole in holes)
        {
            var ring = BuildRing(hole, points, counterClockwise: false);
            var rightmost = ring;
            for (var n = ring.Next; n != ring; n = n.Next)
            {
                if (n.P.X > rightmost.P.X || (n.P.X == rightmost.P.X && n.P.Y < rightmost.P.Y))
                    rightmost = n;
            }
            rings.Add(rightmost);
        }
        rings.Sort((a, b) => b.P.X.CompareTo(a.P.X));
        foreach (var m in rings)
        {
            var bridge = FindBridge(m, outer);
            if (bridge is not null)
                Split(bridge, m, points);
            // A hole that touches nothing (numerically outside its outline) is left out.
        }
        return outer;
    }

    /// <summary>An outline corner that sees hole corner <paramref name="m"/> (Eberly's rightward ray).</summary>
    private static Node? FindBridge(Node m, Node outer)
    {
        var hx = m.P.X;
        var hy = m.P.Y;
        var bestX = float.PositiveInfinity;
        Node? edgeEnd = null;
        var n = outer;
        do
        {
            var a = n.P;
            var b = n.Next.P;
            // The ray leaves the region through an edge running upwards (interior on its left).
            if (a.Y <= hy && hy <= b.Y && a.Y != b.Y)
            {
                var x = a.X + (hy - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                if (x >= hx && x < bestX)
                {
                    bestX = x;
                    edgeEnd = a.X > b.X ? n : n.Next;
                }
            }
            n = n.Next;
        }
        while (n != outer);
        if (edgeEnd is null)
            return null;

        // Corners inside the triangle (hole corner, ray hit, edge end) could hide the edge end: take the one
        // closest in angle to the ray whose interior sector looks at the hole corner.
        var hit = new Vector2(bestX, hy);
        var tri0 = m.P;
        var tri1 = hit;
        var tri2 = edgeEnd.P;
        if (Orient(tri0, tri1, tri2) < 0f)
            (tri1, tri2) = (tri2, tri1);
        Node? chosen = null;
        var bestTan = float.PositiveInfinity;
        var bestDist = float.PositiveInfinity;
        n = outer;
        do
        {
            var p = n.P;
            var candidate = n == edgeEnd || p == edgeEnd.P
                || (p.X >= hx && Orient(tri0, tri1, p) >= 0f && Orient(tri1, tri2, p) >= 0f && Orient(tri2, tri0, p) >= 0f);
            if (candidate && p.X >= hx && SectorContains(n, m.P))
            {
                var dx = p.X - hx;
                var tan = dx > 0f ? MathF.Abs(hy - p.Y) / dx : float.PositiveInfinity;
                var dist = Vector2.DistanceSquared(p, m.P);
                if (tan < bestTan || (tan == bestTan && dist < bestDist))
                {
                    chosen = n;
                    bestTan = tan;
                    bestDist = dist;
                }
            }
            n = n.Next;
        }
        while (n != outer);
        return chosen ?? edgeEnd;
    }

    /// <summary>True when <paramref name="q"/> lies in the interior angle at corner <paramref name="n"/>.</summary>
    private static bool SectorContains(Node n, Vector2 q)
    {
        var left1 = Orient(n.Prev.P, n.P, q) >= 0f;
        var left2 = Orient(n.P, n.Next.P, q) >= 0f;
        return Orient(n.Prev.P, n.P, n.Next.P) >= 0f ? left1 && left2 : left1 || left2;
    }

    /// <summary>Links a to b and duplicates both, so the ring runs a, b, (hole), b', a', (rest of outline).</summary>
    private static void Split(Node a, Node b, List<Vector2> points)
    {
        var a2 = new Node(points.Count, a.P);
        points.Add(a.P);
        var b2 = new Node(points.Count, b.P);
        points.Add(b.P);
        var an = a.Next;
        var bp = b.Prev;
        a.Next = b;
        b.Prev = a;
        a2.Next = an;
        an.Prev = a2;
        b2.Next = a2;
        a2.Prev = b2;
        bp.Next = b2;
        b2.Prev = bp;
    }

    /// <summary>
    /// Ear clipping over flat arrays. Only reflex (or flat) corners can lie inside an ear, and in a simple
    /// outline a reflex corner only turns convex as its neighbours are cut away, so ears are tested against a
    /// shrinking list of reflex corners.
    /// </summary>
    private static void EarClip(Node start, List<(int, int, int)> triangles)
    {
        var n = 1;
        for (var node = start.Next; node != start; node = node.Next)
            n++;
        var xs = new float[n];
        var ys = new float[n];
        var ids = new int[n];
        var prev = new int[n];
        var next = new int[n];
        var reflex = new bool[n];
        var k = 0;
        var cur = start;
        do
        {
            xs[k] = cur.P.X;
            ys[k] = cur.P.Y;
            ids[k] = cur.Index;
            prev[k] = (k + n - 1) % n;
            next[k] = (k + 1) % n;
            k++;
            cur = cur.Next;
        }
        while (cur != start);

        bool IsReflex(int i)
        {
            int a = prev[i], c = next[i];
            return (xs[i] - xs[a]) * (ys[c] - ys[a]) - (ys[i] - ys[a]) * (xs[c] - xs[a]) <= 0f;
        }

        var reflexList = new List<int>();
        for (var i = 0; i < n; i++)
        {
            reflex[i] = IsReflex(i);
            if (reflex[i])
                reflexList.Add(i);
        }

        bool IsEar(int b)
        {
            if (reflex[b])
                return false;
            int a = prev[b], c = next[b];
            float ax = xs[a], ay = ys[a], bx = xs[b], by = ys[b], cx = xs[c], cy = ys[c];
            var minX = MathF.Min(ax, MathF.Min(bx, cx));
            var maxX = MathF.Max(ax, MathF.Max(bx, cx));
            var minY = MathF.Min(ay, MathF.Min(by, cy));
            var maxY = MathF.Max(ay, MathF.Max(by, cy));
            foreach (var r in reflexList)
            {
                if (!reflex[r] || r == a || r == c)
                    continue;
                float px = xs[r], py = ys[r];
                if (px < minX || px > maxX || py < minY || py > maxY)
                    continue;
                if ((px == ax && py == ay) || (px == bx && py == by) || (px == cx && py == cy))
                    continue; // a corner repeated by a hole bridge
                if ((bx - ax) * (py - ay) - (by - ay) * (px - ax) >= 0f
                    && (cx - bx) * (py - by) - (cy - by) * (px - bx) >= 0f
                    && (ax - cx) * (py - cy) - (ay - cy) * (px - cx) >= 0f)
                    return false;
            }
            return true;
        }

        void Clip(int b)
        {
            int a = prev[b], c = next[b];
            triangles.Add((ids[a], ids[b], ids[c]));
            next[a] = c;
            prev[c] = a;
            reflex[b] = false; // out of the ring: no longer blocks anything
            Update(a);
            Update(c);
        }

        void Update(int i)
        {
            var was = reflex[i];
            reflex[i] = IsReflex(i);
            if (reflex[i] && !was)
                reflexList.Add(i); // only when the outline folds onto itself
        }

        var remaining = n;
        var ear = 0;
        var stop = ear;
        var sinceCompact = 0;
        while (remaining > 3)
        {
            if (IsEar(ear))
            {
                var after = next[ear];
                Clip(ear);
                remaining--;
                ear = after;
                stop = after;
                if (++sinceCompact == 32)
                {
                    reflexList.RemoveAll(r => !reflex[r]);
                    sinceCompact = 0;
                }
                continue;
            }
            ear = next[ear];
            if (ear != stop)
                continue;

            // A whole round without an ear: the outline touches or crosses itself. Clip a convex corner anyway
            // (or any corner) so the loop always ends; the pieces may overlap a little, which the solver tolerates.
            var forced = ear;
            for (var i = next[ear]; i != ear; i = next[i])
            {
                if (!reflex[i])
                {
                    forced = i;
                    break;
                }
            }
            var then = next[forced];
            Clip(forced);
            remaining--;
            ear = then;
            stop = then;
        }
        triangles.Add((ids[prev[ear]], ids[ear], ids[next[ear]]));
    }

    /// <summary>Hertel-Mehlhorn: drop diagonals whose two sides form a convex piece of at most eight corners.</summary>
    private static void Merge(List<(int A, int B, int C)> triangles, List<Vector2> points, List<Vector2[]> output)
    {
        var pieces = new List<List<int>?>();
        var owner = new Dictionary<long, int>();
        foreach (var (a, b, c) in triangles)
        {
            if (MathF.Abs(Orient(points[a], points[b], points[c])) <= MinPieceArea * 2f)
                continue;
            var id = pieces.Count;
            pieces.Add([a, b, c]);
            owner[EdgeKey(a, b)] = id;
            owner[EdgeKey(b, c)] = id;
            owner[EdgeKey(c, a)] = id;
        }

        var parent = new int[pieces.Count];
        for (var i = 0; i < parent.Length; i++)
            parent[i] = i;
        int Find(int x)
        {
            while (parent[x] != x)
                x = parent[x] = parent[parent[x]];
            return x;
        }

        foreach (var (key, first) in owner)
        {
            var u = (int)(key >> 32);
            var v = (int)(uint)key;
            if (u > v || !owner.TryGetValue(EdgeKey(v, u), out var second))
                continue;
            var p = Find(first);
            var q = Find(second);
            if (p == q)
                continue;
            var merged = TryMerge(pieces[p]!, pieces[q]!, u, v, points);
            if (merged is null)
                continue;
            pieces[p] = merged;
            pieces[q] = null;
            parent[q] = p;
        }

        foreach (var piece in pieces)
        {
            if (piece is null)
                continue;
            var corners = new List<Vector2>(piece.Count);
            foreach (var index in piece)
                corners.Add(points[index]);
            // Merging can leave a straight-through corner where a diagonal was.
            for (var i = 0; i < corners.Count && corners.Count > 3; i++)
            {
                var a = corners[(i + corners.Count - 1) % corners.Count];
                var c = corners[(i + 1) % corners.Count];
                if (MathF.Abs(Orient(a, corners[i], c)) <= MinPieceArea)
                {
                    corners.RemoveAt(i);
                    i--;
                }
            }
            if (SignedArea(corners) > MinPieceArea)
                output.Add(corners.ToArray());
        }
    }

    /// <summary>
    /// Joins piece p (which runs u then v) and piece q (which runs v then u) across the diagonal, or null when the
    /// result would be concave or too large.
    /// </summary>
    private static List<int>? TryMerge(List<int> p, List<int> q, int u, int v, List<Vector2> points)
    {
        if (p.Count + q.Count - 2 > MaxVertices)
            return null;
        var pu = IndexOfEdge(p, u, v);
        var qv = IndexOfEdge(q, v, u);
        if (pu < 0 || qv < 0)
            return null;

        // Without the diagonal, u lies between p's corner before it and q's corner after it; v likewise.
        var beforeU = points[p[(pu + p.Count - 1) % p.Count]];
        var afterU = points[q[(qv + 2) % q.Count]];
        var beforeV = points[q[(qv + q.Count - 1) % q.Count]];
        var afterV = points[p[(pu + 2) % p.Count]];
        if (Orient(beforeU, points[u], afterU) < -MinPieceArea || Orient(beforeV, points[v], afterV) < -MinPieceArea)
            return null;

        // p from v round to u, then q's corners strictly between u and v.
        var merged = new List<int>(p.Count + q.Count - 2);
        for (var k = 1; k <= p.Count; k++)
            merged.Add(p[(pu + k) % p.Count]);
        for (var k = 2; k < q.Count; k++)
            merged.Add(q[(qv + k) % q.Count]);
        return merged;
    }

    private static long EdgeKey(int from, int to) => ((long)from << 32) | (uint)to;

    private static int IndexOfEdge(List<int> piece, int from, int to)
    {
        for (var i = 0; i < piece.Count; i++)
        {
            if (piece[i] == from && piece[(i + 1) % piece.Count] == to)
                return i;
        }
        return -1;
    }
}

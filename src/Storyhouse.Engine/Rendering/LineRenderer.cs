using System.Numerics;
using System.Runtime.InteropServices;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// A polyline drawn as a triangle strip in the XY plane (the flat scene's view plane): positions in world
/// space or in the object's space, width along the line (start to end width, or a width curve, times the
/// width multiplier), colour along the line (a gradient; start and end colours set a two-key one), round
/// corners and caps made of extra vertices, optionally closed into a loop. Along the line "along" means the
/// share of the line's length; texture u runs 0..1 along it and v 0..1 across it.
/// <para>
/// The triangles are built once and kept: the line rebuilds only when its positions, widths, colours,
/// rounding, loop or space change, when its transform moves (local positions only) or when the camera's
/// pixels per unit change. Corners and caps take only as many of their extra vertices as the width on
/// screen needs to look round (the arc stays within half a pixel of the circle): a 5 to 15 pixel line
/// takes one or two per corner whatever the maximum. A <see cref="WidthCurve"/> is read when the line
/// rebuilds: set it again after changing what it returns.
/// </para>
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>Miter joins longer than this many half-widths are cut to it, so hairpin turns stay near the line.</summary>
    public const float MiterLimit = 4f;

    /// <summary>More corner or cap vertices than this add nothing visible.</summary>
    public const int MaxRoundVertices = 90;

    /// <summary>How far, in screen pixels, a rounded corner or cap may fall inside the true circle.</summary>
    public const float MaxRoundError = 0.5f;

    private Vector3[] _positions = [];
    private Gradient _gradient = new();
    private int _cornerVertices;
    private int _capVertices;
    private readonly List<Vertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<Vector3> _points = [];
    private readonly List<float> _along = [];
    private int[] _pairs = [];
    private float _pixelsPerUnit = 1f;
    private readonly BuiltFrom _built = new();

    /// <summary>What the kept triangles were built from; a difference in any of it rebuilds them.</summary>
    private sealed class BuiltFrom
    {
        public bool Valid;
        public Vector3[] Positions = [];
        public int PositionCount;
        public bool UseWorldSpace;
        public bool Loop;
        public float StartWidth;
        public float EndWidth;
        public float WidthMultiplier;
        public Func<float, float>? WidthCurve;
        public int CornerVertices;
        public int CapVertices;
        public int TransformVersion;
        public float PixelsPerUnit;
        public Gradient? Gradient;
        public GradientMode Mode;
        public GradientColorKey[]? ColorKeyArray;
        public GradientAlphaKey[]? AlphaKeyArray;
        public GradientColorKey[] ColorKeys = [];
        public GradientAlphaKey[] AlphaKeys = [];
    }

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; } = 1f;

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Width over the line's length (0..1), replacing the start and end widths when set.</summary>
    [Content.NotSerialized]
    public Func<float, float>? WidthCurve { get; set; }

    public Gradient ColorGradient
    {
        get => _gradient;
        set => _gradient = value ?? new Gradient();
    }

    /// <summary>The gradient's colour at the start; setting it makes the gradient a two-key blend.</summary>
    public Color StartColor
    {
        get => _gradient.Evaluate(0f);
        set => _gradient = new Gradient(value, EndColor);
    }

    public Color EndColor
    {
        get => _gradient.Evaluate(1f);
        set => _gradient = new Gradient(StartColor, value);
    }

    /// <summary>Extra vertices rounding each corner at most (fewer where the line is thin on screen); 0 joins segments with a mitred point.</summary>
    public int NumCornerVertices
    {
        get => _cornerVertices;
        set => _cornerVertices = Math.Clamp(value, 0, MaxRoundVertices);
    }

    /// <summary>Extra vertices rounding each end at most (fewer where the line is thin on screen); 0 ends the line square.</summary>
    public int NumCapVertices
    {
        get => _capVertices;
        set => _capVertices = Math.Clamp(value, 0, MaxRoundVertices);
    }

    /// <summary>The positions, in world or object space per <see cref="UseWorldSpace"/>.</summary>
    public Vector3[] Positions
    {
        get => _positions;
        set => _positions = value ?? [];
    }

    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref _positions, value);
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    /// <summary>Copies the positions in (into the array the line has when the count is the same).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (_positions.Length != positions.Length)
            _positions = new Vector3[positions.Length];
        positions.CopyTo(_positions);
    }

    public int GetPositions(Span<Vector3> destination)
    {
        var n = Math.Min(destination.Length, _positions.Length);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>The width at a share of the line's length.</summary>
    public float WidthAt(float along) =>
        (WidthCurve is { } curve ? curve(along) : StartWidth + (EndWidth - StartWidth) * Math.Clamp(along, 0f, 1f)) * WidthMultiplier;

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_positions.Length == 0)
                return base.Bounds;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var half = MathF.Max(MathF.Abs(WidthAt(0f)), MathF.Abs(WidthAt(1f))) / 2f;
            foreach (var p in _positions)
            {
                var w = UseWorldSpace ? p : Transform.TransformPoint(p);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            var grow = new Vector3(half, half, 0f);
            return (min - grow, max + grow);
        }
    }

    /// <summary>Times the kept triangles were built: a steady line builds once.</summary>
    internal int GeometryBuilds { get; private set; }

    public override void Render(in RenderContext context)
    {
        var pixelsPerUnit = PixelsPerUnit(context.Camera);
        if (!IsBuiltFor(pixelsPerUnit))
        {
            _pixelsPerUnit = pixelsPerUnit;
            BuildGeometry();
            Remember();
        }
        if (_indices.Count == 0)
            return;
        var state = DrawState.For(MainTextureOr(null), SharedMaterial);
        state.Properties = PropertyBlock;
        context.List.Draw(state, CollectionsMarshal.AsSpan(_vertices), CollectionsMarshal.AsSpan(_indices), this);
    }

    /// <summary>Screen pixels per world unit where the camera sees the line; 1 in a canvas pass (positions are pixels).</summary>
    private float PixelsPerUnit(Camera? camera)
    {
        if (camera is null)
            return 1f;
        if (camera.Orthographic)
            return camera.PixelsPerUnitAt(Vector3.Zero);
        var at = _positions.Length == 0 ? Transform.Position : UseWorldSpace ? _positions[0] : Transform.TransformPoint(_positions[0]);
        return camera.PixelsPerUnitAt(at);
    }

    private bool IsBuiltFor(float pixelsPerUnit)
    {
        var b = _built;
        if (!b.Valid || b.UseWorldSpace != UseWorldSpace || b.Loop != Loop || b.StartWidth != StartWidth || b.EndWidth != EndWidth
            || b.WidthMultiplier != WidthMultiplier || b.WidthCurve != WidthCurve || b.CornerVertices != _cornerVertices
            || b.CapVertices != _capVertices || b.PixelsPerUnit != pixelsPerUnit)
            return false;
        if (!UseWorldSpace && b.TransformVersion != Transform.Version)
            return false;
        if (!_positions.AsSpan().SequenceEqual(b.Positions.AsSpan(0, b.PositionCount)))
            return false;
        var g = _gradient;
        if (!ReferenceEquals(g, b.Gradient) || g.Mode != b.Mode)
            return false;
        // The key arrays are public fields: a new array, or keys changed inside the old one, both count.
        if (!ReferenceEquals(g.ColorKeys, b.ColorKeyArray) || !ReferenceEquals(g.AlphaKeys, b.AlphaKeyArray)
            || g.ColorKeys.Length != b.ColorKeys.Length || g.AlphaKeys.Length != b.AlphaKeys.Length)
            return false;
        for (var i = 0; i < g.ColorKeys.Length; i++)
        {
            if (g.ColorKeys[i].Color != b.ColorKeys[i].Color || g.ColorKeys[i].Time != b.ColorKeys[i].Time)
                return false;
        }
        for (var i = 0; i < g.AlphaKeys.Length; i++)
        {
            if (g.AlphaKeys[i].Alpha != b.AlphaKeys[i].Alpha || g.AlphaKeys[i].Time != b.AlphaKeys[i].Time)
                return false;
        }
        return true;
    }

    private void Remember()
    {
        var b = _built;
        b.Valid = true;
        if (b.Positions.Length < _positions.Length)
            b.Positions = new Vector3[_positions.Length];
        _positions.CopyTo(b.Positions, 0);
        b.PositionCount = _positions.Length;
        b.UseWorldSpace = UseWorldSpace;
        b.Loop = Loop;
        b.StartWidth = StartWidth;
        b.EndWidth = EndWidth;
        b.WidthMultiplier = WidthMultiplier;
        b.WidthCurve = WidthCurve;
        b.CornerVertices = _cornerVertices;
        b.CapVertices = _capVertices;
        b.TransformVersion = Transform.Version;
        b.PixelsPerUnit = _pixelsPerUnit;
        var g = _gradient;
        b.Gradient = g;
        b.Mode = g.Mode;
        b.ColorKeyArray = g.ColorKeys;
        b.AlphaKeyArray = g.AlphaKeys;
        if (b.ColorKeys.Length != g.ColorKeys.Length)
            b.ColorKeys = new GradientColorKey[g.ColorKeys.Length];
        g.ColorKeys.CopyTo(b.ColorKeys, 0);
        if (b.AlphaKeys.Length != g.AlphaKeys.Length)
            b.AlphaKeys = new GradientAlphaKey[g.AlphaKeys.Length];
        g.AlphaKeys.CopyTo(b.AlphaKeys, 0);
    }

    /// <summary>Fills the kept buffers with the line's triangles (none when there is nothing to draw).</summary>
    private void BuildGeometry()
    {
        GeometryBuilds++;
        _vertices.Clear();
        _indices.Clear();
        CollectPoints();
        var count = _points.Count;
        if (count < 2)
            return;
        var segments = count - 1;
        if (NumCornerVertices == 0)
            BuildMitred(segments);
        else
            BuildRounded(segments);
        if (!Loop && NumCapVertices > 0)
        {
            var first = Direction(0);
            AddCap(0, -first, Normal(first));
            var last = Direction(segments - 1);
            AddCap(count - 1, last, -Normal(last));
        }
    }

    /// <summary>World points without repeats, closed for a loop, with each point's share of the length.</summary>
    private void CollectPoints()
    {
        _points.Clear();
        _along.Clear();
        var m = Transform.LocalToWorldMatrix;
        foreach (var p in _positions)
        {
            var w = UseWorldSpace ? p : Vector3.Transform(p, m);
            if (_points.Count == 0 || Flat(w - _points[^1]).LengthSquared() > 1e-12f)
                _points.Add(w);
        }
        if (Loop && _points.Count >= 3 && Flat(_points[0] - _points[^1]).LengthSquared() > 1e-12f)
            _points.Add(_points[0]);
        var total = 0f;
        _along.Add(0f);
        for (var i = 1; i < _points.Count; i++)
        {
            total += Flat(_points[i] - _points[i - 1]).Length();
            _along.Add(total);
        }
        for (var i = 0; i < _along.Count; i++)
            _along[i] = total > 0f ? _along[i] / total : 0f;
    }

    private bool Closed => Loop && _points.Count >= 4 && _points[0] == _points[^1];

    /// <summary>Shared vertices per point, offset along the bisector of the two segments' normals.</summary>
    private void BuildMitred(int segments)
    {
        var count = _points.Count;
        for (var i = 0; i < count; i++)
        {
            Vector2 offset;
            var dirIn = i > 0 ? Direction(i - 1) : (Closed ? Direction(segments - 1) : Vector2.Zero);
            var dirOut = i < segments ? Direction(i) : (Closed ? Direction(0) : Vector2.Zero);
            if (dirIn == Vector2.Zero)
                offset = Normal(dirOut);
            else if (dirOut == Vector2.Zero)
                offset = Normal(dirIn);
            else
            {
                var nIn = Normal(dirIn);
                var nOut = Normal(dirOut);
                var sum = nIn + nOut;
                if (sum.LengthSquared() < 1e-8f)
                    offset = nOut; // the line turns straight back
                else
                {
                    var miter = Vector2.Normalize(sum);
                    var scale = 1f / MathF.Max(Vector2.Dot(miter, nOut), 1f / MiterLimit);
                    offset = miter * scale;
                }
            }
            var half = WidthAt(_along[i]) / 2f;
            AddPair(i, offset * half);
            if (i > 0)
                AddStripQuad(_vertices.Count - 4);
        }
    }

    /// <summary>
    /// Corners meet at the mitre point on the inner side; on the outer side an arc around the corner point
    /// joins the two edges, filled by a fan from the mitre point, so no triangle covers another
    /// (half-transparent lines stay even).
    /// </summary>
    private void BuildRounded(int segments)
    {
        var count = _points.Count;
        if (_pairs.Length < count * 4)
            _pairs = new int[count * 8];
        var inLeft = _pairs.AsSpan(0, count);
        var inRight = _pairs.AsSpan(count, count);
        var outLeft = _pairs.AsSpan(count * 2, count);
        var outRight = _pairs.AsSpan(count * 3, count);
        for (var i = 0; i < count; i++)
        {
            var hasIn = i > 0 || Closed;
            var hasOut = i < segments || Closed;
            var dirIn = i > 0 ? Direction(i - 1) : (Closed ? Direction(segments - 1) : Vector2.Zero);
            var dirOut = i < segments ? Direction(i) : (Closed ? Direction(0) : Vector2.Zero);
            var p = _points[i];
            var half = WidthAt(_along[i]) / 2f;
            var cross = dirIn.X * dirOut.Y - dirIn.Y * dirOut.X;
            var straight = !hasIn || !hasOut || (MathF.Abs(cross) < 1e-6f && Vector2.Dot(dirIn, dirOut) > 0f);
            if (straight)
            {
                var n = Normal(hasOut ? dirOut : dirIn) * half;
                inLeft[i] = outLeft[i] = AddVertex(i, p, n, 0f);
                inRight[i] = outRight[i] = AddVertex(i, p, -n, 1f);
                continue;
            }
            var nIn = Normal(dirIn);
            var nOut = Normal(dirOut);
            // The closing point of a loop is its first corner again: that one already filled the corner.
            var fill = !(Closed && i == count - 1);
            var sum = nIn + nOut;
            if (sum.LengthSquared() < 1e-8f)
            {
                // Straight back: round the turn with a half circle on the left.
                inLeft[i] = AddVertex(i, p, nIn * half, 0f);
                inRight[i] = AddVertex(i, p, -nIn * half, 1f);
                outLeft[i] = AddVertex(i, p, nOut * half, 0f);
                outRight[i] = AddVertex(i, p, -nOut * half, 1f);
                if (fill)
                    AddFan(i, nIn, MathF.PI, NumCornerVertices);
                continue;
            }
            var miter = Vector2.Normalize(sum);
            var scale = 1f / MathF.Max(Vector2.Dot(miter, nOut), 1f / MiterLimit);
            var leftTurn = cross > 0f;
            var side = leftTurn ? -1f : 1f; // the outer side
            var inner = AddVertex(i, p, -side * miter * scale * half, leftTurn ? 0f : 1f);
            var outerIn = AddVertex(i, p, side * nIn * half, leftTurn ? 1f : 0f);
            var outerOut = AddVertex(i, p, side * nOut * half, leftTurn ? 1f : 0f);
            if (leftTurn)
            {
                inLeft[i] = outLeft[i] = inner;
                inRight[i] = outerIn;
                outRight[i] = outerOut;
            }
            else
            {
                inRight[i] = outRight[i] = inner;
                inLeft[i] = outerIn;
                outLeft[i] = outerOut;
            }
            if (!fill)
                continue;
            var from = side * nIn;
            var to = side * nOut;
            AddCornerFan(i, inner, outerIn, outerOut, from, MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)), leftTurn ? 1f : 0f);
        }
        for (var s = 0; s < segments; s++)
        {
            AddTriangle(outLeft[s], outRight[s], inRight[s + 1]);
            AddTriangle(outLeft[s], inRight[s + 1], inLeft[s + 1]);
        }
    }

    private int AddVertex(int point, Vector3 p, Vector2 offset, float v)
    {
        _vertices.Add(new Vertex(p + new Vector3(offset, 0f), new Vector2(_along[point], v), ColorAt(point)));
        return _vertices.Count - 1;
    }

    private void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// The outer side of a corner: arc vertices between the two edges' outer vertices at half the width
    /// around the corner point, and a triangle from the inner mitre vertex to each step of the arc.
    /// </summary>
    private void AddCornerFan(int point, int inner, int outerIn, int outerOut, Vector2 from, float sweep, float v)
    {
        var centre = _points[point];
        var half = WidthAt(_along[point]) / 2f;
        var color = ColorAt(point);
        var u = _along[point];
        var steps = RoundSteps(sweep, half * _pixelsPerUnit, NumCornerVertices);
        var previous = outerIn;
        for (var k = 1; k < steps; k++)
        {
            var (sin, cos) = MathF.SinCos(sweep * k / steps);
            var dir = new Vector2(from.X * cos - from.Y * sin, from.X * sin + from.Y * cos);
            _vertices.Add(new Vertex(centre + new Vector3(dir * half, 0f), new Vector2(u, v), color));
            var next = _vertices.Count - 1;
            AddTriangle(inner, previous, next);
            previous = next;
        }
        AddTriangle(inner, previous, outerOut);
    }

    /// <summary>A half circle at an end, from <paramref name="side"/> through <paramref name="outward"/>.</summary>
    private void AddCap(int point, Vector2 outward, Vector2 side)
    {
        var sweep = MathF.PI * MathF.Sign(side.X * outward.Y - side.Y * outward.X);
        AddFan(point, side, sweep == 0f ? MathF.PI : sweep, NumCapVertices);
    }

    /// <summary>Triangles around a point from direction <paramref name="from"/> turning by <paramref name="sweep"/> radians.</summary>
    private void AddFan(int point, Vector2 from, float sweep, int extraVertices)
    {
        var centre = _points[point];
        var half = WidthAt(_along[point]) / 2f;
        var color = ColorAt(point);
        var u = _along[point];
        var c = _vertices.Count;
        _vertices.Add(new Vertex(centre, new Vector2(u, 0.5f), color));
        var steps = RoundSteps(sweep, half * _pixelsPerUnit, extraVertices);
        for (var k = 0; k <= steps; k++)
        {
            var a = sweep * k / steps;
            var (sin, cos) = MathF.SinCos(a);
            var dir = new Vector2(from.X * cos - from.Y * sin, from.X * sin + from.Y * cos);
            _vertices.Add(new Vertex(centre + new Vector3(dir * half, 0f), new Vector2(u, 0.5f), color));
            if (k > 0)
            {
                _indices.Add(c);
                _indices.Add(c + k);
                _indices.Add(c + k + 1);
            }
        }
    }

    /// <summary>
    /// Steps of an arc of <paramref name="sweep"/> radians at a radius of <paramref name="radiusPixels"/> on
    /// screen: as few as keep each chord within <see cref="MaxRoundError"/> of the circle, at most
    /// <paramref name="extraVertices"/> + 1.
    /// </summary>
    internal static int RoundSteps(float sweep, float radiusPixels, int extraVertices)
    {
        if (extraVertices <= 0 || !(radiusPixels > MaxRoundError))
            return 1;
        var step = 2f * MathF.Acos(1f - MaxRoundError / radiusPixels);
        var steps = (int)MathF.Ceiling(MathF.Abs(sweep) / step - 1e-4f);
        return Math.Clamp(steps, 1, extraVertices + 1);
    }

    /// <summary>The left (v = 0) and right (v = 1) vertices of a point.</summary>
    private void AddPair(int point, Vector2 leftOffset)
    {
        var p = _points[point];
        var color = ColorAt(point);
        var u = _along[point];
        _vertices.Add(new Vertex(p + new Vector3(leftOffset, 0f), new Vector2(u, 0f), color));
        _vertices.Add(new Vertex(p - new Vector3(leftOffset, 0f), new Vector2(u, 1f), color));
    }

    private void AddStripQuad(int first)
    {
        _indices.Add(first);
        _indices.Add(first + 1);
        _indices.Add(first + 3);
        _indices.Add(first);
        _indices.Add(first + 3);
        _indices.Add(first + 2);
    }

    private Rgba32 ColorAt(int point) => Rgba32.From(_gradient.Evaluate(_along[point]));

    private Vector2 Direction(int segment) => Vector2.Normalize(Flat(_points[segment + 1] - _points[segment]));

    private static Vector2 Normal(Vector2 direction) => new(-direction.Y, direction.X);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

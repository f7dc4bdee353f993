using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Dynamics;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// A solid area bounded by one or more closed paths (local space, plus <see cref="Collider2D.Offset"/>), wound
/// either way. A path inside another is a hole in it. Concave outlines are split into convex pieces. Changing
/// one path with <see cref="SetPath"/> keeps the pieces of the other outlines, so an outline that changes often
/// (dug terrain) only rebuilds what changed.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private sealed class PathSlot(Vector2[] points, int serial)
    {
        public readonly Vector2[] Points = points;
        public readonly int Serial = serial;
        public List<Vector2>? Cleaned;
        public string? Problem;
    }

    /// <summary>One outline with its holes: its convex pieces (local space) and the fixtures made from them.</summary>
    private sealed class Group
    {
        public required List<Vector2[]> Pieces;
        public readonly List<Fixture> Fixtures = [];
    }

    private readonly List<PathSlot> _paths = [];
    private Dictionary<string, Group> _groups = new();
    private int _serial;
    private bool _pathsChanged = true;
    private (Vector2 Offset, float Density, bool Trigger) _builtWith;

    /// <summary>The outline of path 0; assigning replaces every path with this one.</summary>
    [NotSerialized]
    public Vector2[] Points
    {
        get => _paths.Count > 0 ? (Vector2[])_paths[0].Points.Clone() : [];
        set
        {
            _paths.Clear();
            if (value is { Length: > 0 })
                _paths.Add(new PathSlot((Vector2[])value.Clone(), ++_serial));
            PathsChanged();
        }
    }

    /// <summary>All paths (copies). Assigning replaces them.</summary>
    public Vector2[][] Paths
    {
        get => _paths.Select(p => (Vector2[])p.Points.Clone()).ToArray();
        set
        {
            _paths.Clear();
            foreach (var path in value ?? [])
                _paths.Add(new PathSlot(path is null ? [] : (Vector2[])path.Clone(), ++_serial));
            PathsChanged();
        }
    }

    /// <summary>Number of paths; growing adds empty ones, shrinking drops the last ones.</summary>
    [NotSerialized]
    public int PathCount
    {
        get => _paths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == _paths.Count)
                return;
            while (_paths.Count > value)
                _paths.RemoveAt(_paths.Count - 1);
            while (_paths.Count < value)
                _paths.Add(new PathSlot([], ++_serial));
            PathsChanged();
        }
    }

    /// <summary>Total number of points over all paths.</summary>
    public int TotalPointCount => _paths.Sum(p => p.Points.Length);

    public Vector2[] GetPath(int index) => (Vector2[])Slot(index).Points.Clone();

    /// <summary>Sets one path (growing <see cref="PathCount"/> when needed); an empty path counts as none.</summary>
    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentNullException.ThrowIfNull(points);
        while (_paths.Count <= index)
            _paths.Add(new PathSlot([], ++_serial));
        _paths[index] = new PathSlot(points.ToArray(), ++_serial);
        PathsChanged();
    }

    private PathSlot Slot(int index) =>
        index >= 0 && index < _paths.Count ? _paths[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"the collider has {_paths.Count} paths");

    private void PathsChanged()
    {
        _pathsChanged = true;
        ShapeDirty = true;
    }

    internal override void OnFixturesCleared()
    {
        foreach (var g in _groups.Values)
            g.Fixtures.Clear();
    }

    internal override void Rebuild(Affine2D toHost)
    {
        var settings = (Offset, Density, IsTrigger);
        var placementKept = Host is not null && Fixtures.Count > 0 && toHost.NearlyEquals(BuiltToHost) && settings == _builtWith;
        if (!placementKept)
            RemoveFixtures();
        _builtWith = settings;
        BuiltToHost = toHost;
        ShapeDirty = false;

        if (!float.IsFinite(Offset.X) || !float.IsFinite(Offset.Y))
        {
            RemoveFixtures();
            Report($"the offset ({Offset.X}, {Offset.Y}) is not a finite number");
            return;
        }
        if (!TryUpdateGroups(out var problem))
        {
            RemoveFixtures();
            Report(problem);
            return;
        }
        Report(null);
        if (MathF.Abs(toHost.Determinant) <= 1e-12f)
        {
            RemoveFixtures(); // scaled to nothing
            return;
        }

        // Only outlines without fixtures (new ones, or all of them after a move) get pieces made.
        var firstNew = Fixtures.Count;
        var added = false;
        foreach (var group in _groups.Values)
        {
            if (group.Fixtures.Count > 0)
                continue;
            foreach (var piece in group.Pieces)
            {
                var vertices = new Vertices(piece.Length);
                foreach (var p in piece)
                    vertices.Add(A(toHost.Apply(p + Offset)));
                if (MathF.Abs(vertices.GetSignedArea()) <= 1e-10f)
                    continue;
                AddFixture(new PolygonShape(vertices, Density), group.Fixtures);
                added = true;
            }
        }
        System!.WakeAround(Fixtures, firstNew);
        if (added && Attached is not null)
            Attached.MassDirty = true;
    }

    /// <summary>Re-groups the paths into outlines with holes, reusing the pieces (and fixtures) of unchanged outlines.</summary>
    private bool TryUpdateGroups(out string? problem)
    {
        problem = null;
        if (!_pathsChanged)
            return true;

        var live = new List<PathSlot>();
        for (var i = 0; i < _paths.Count; i++)
        {
            var slot = _paths[i];
            if (slot.Points.Length == 0)
                continue;
            if (slot.Cleaned is null && slot.Problem is null)
            {
                slot.Cleaned = [];
                slot.Problem = PolygonDecomposer.Clean(slot.Points, slot.Cleaned);
            }
            if (slot.Problem is not null)
            {
                problem = _paths.Count == 1 ? $"the outline {slot.Problem}" : $"path {i} {slot.Problem}";
                return false;
            }
            live.Add(slot);
        }

        var next = new Dictionary<string, Group>();
        if (live.Count > 0)
        {
            var outlines = PolygonDecomposer.GroupHoles(live.Select(s => (IReadOnlyList<Vector2>)s.Cleaned!).ToList());
            foreach (var members in outlines)
            {
                var key = string.Join(',', members.Select(m => live[m].Serial));
                if (_groups.Remove(key, out var kept))
                {
                    next[key] = kept;
                    continue;
                }
                var pieces = new List<Vector2[]>();
                var holes = members.Skip(1).Select(m => (IReadOnlyList<Vector2>)live[m].Cleaned!).ToList();
                PolygonDecomposer.Decompose(live[members[0]].Cleaned!, holes, pieces);
                next[key] = new Group { Pieces = pieces };
            }
        }
        foreach (var stale in _groups.Values)
            RemoveFixtures(stale.Fixtures);
        _groups = next;
        _pathsChanged = false;
        return true;
    }

    internal override bool BuildShapes(Affine2D toHost, List<Shape> shapes, out string? problem) =>
        throw new NotSupportedException("polygon colliders build their pieces in Rebuild");
}

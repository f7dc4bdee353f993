using System.Numerics;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Triangles over shared vertices, split into sub-meshes that each draw with their own material. Texture
/// coordinates have v = 0 at the bottom of the picture (as authored meshes and the terrain expect); colours
/// default to white and normals are kept for those who read them. Set the vertices before the triangles that
/// index them; <see cref="RecalculateBounds"/> after changing vertices.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private Vector3[] _normals = [];
    private int[][] _subMeshes = [[]];

    /// <summary>Bumped by every change, so those who cache derived data (colliders) know to rebuild.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            Version++;
        }
    }

    /// <summary>One per vertex, or empty for (0, 0).</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            Version++;
        }
    }

    /// <summary>One per vertex, or empty for white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            var old = _subMeshes;
            Array.Resize(ref _subMeshes, value);
            for (var i = old.Length; i < value; i++)
                _subMeshes[i] = [];
            Version++;
        }
    }

    /// <summary>All triangles of all sub-meshes; setting it makes one sub-mesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes.Length == 1 ? _subMeshes[0] : _subMeshes.SelectMany(t => t).ToArray();
        set
        {
            _subMeshes = [Checked(value ?? [], 0)];
            Version++;
        }
    }

    /// <summary>Local-space bounds, as of the last <see cref="RecalculateBounds"/>.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public int[] GetTriangles(int subMesh)
    {
        CheckSubMesh(subMesh);
        return _subMeshes[subMesh];
    }

    public void SetTriangles(int[] triangles, int subMesh)
    {
        CheckSubMesh(subMesh);
        _subMeshes[subMesh] = Checked(triangles ?? [], subMesh);
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = (Vector3.Zero, Vector3.Zero);
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = (min, max);
    }

    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _colors = [];
        _normals = [];
        _subMeshes = [[]];
        Bounds = default;
        Version++;
    }

    private void CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"the mesh '{Name}' has {_subMeshes.Length} sub-meshes");
    }

    private int[] Checked(int[] triangles, int subMesh)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"sub-mesh {subMesh} of mesh '{Name}': {triangles.Length} indices are not whole triangles", nameof(triangles));
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), $"sub-mesh {subMesh} of mesh '{Name}': index {index} is outside its {_vertices.Length} vertices");
        }
        return triangles;
    }
}

using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// A picture drawn as triangles over points that follow one bone (the slot's) or, when weighted, several
/// bones each pulling a point by its weight. Texture coordinates are kept across the region (0, 0 at its
/// top-left, 1, 1 at its bottom-right), so the mesh can be moved onto another region of the same shape.
/// </summary>
public sealed class MeshAttachment : Attachment
{
    // Unweighted: x, y per point in the slot bone's space. Weighted: per point its influence count in
    // _bones followed by that many bone indices; _vertices holds x, y, weight per influence (bone space).
    private readonly float[] _vertices;
    private readonly int[]? _bones;
    private readonly float[] _regionUvs;
    private readonly int[] _triangles;
    private readonly Vector2[] _pageUvs;

    internal MeshAttachment(string name, AtlasRegion region, float[] vertices, int[]? bones, float[] regionUvs, int[] triangles)
        : base(name, region)
    {
        _vertices = vertices;
        _bones = bones;
        _regionUvs = regionUvs;
        _triangles = triangles;
        VertexCount = regionUvs.Length / 2;
        _pageUvs = PageUvs(region);
    }

    public int VertexCount { get; }

    public bool IsWeighted => _bones is not null;

    /// <summary>Indices into the points, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Texture coordinates across the region, u then v per point (v = 0 at the region's top).</summary>
    public ReadOnlySpan<float> RegionUvs => _regionUvs;

    /// <summary>Texture coordinates on the region's page, one per point.</summary>
    public ReadOnlySpan<Vector2> Uvs => _pageUvs;

    public override Attachment CloneOnto(AtlasRegion region, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(region);
        return new MeshAttachment(name ?? Name, region, _vertices, _bones, _regionUvs, _triangles) { Color = Color };
    }

    /// <summary>The points in skeleton space for <paramref name="slot"/>, as x, y pairs.</summary>
    public void ComputeWorldVertices(Slot slot, Span<float> output)
    {
        if (_bones is null)
        {
            var bone = slot.Bone;
            float a = bone.A, b = bone.B, c = bone.C, d = bone.D, x = bone.WorldX, y = bone.WorldY;
            for (var i = 0; i < _vertices.Length; i += 2)
            {
                var vx = _vertices[i];
                var vy = _vertices[i + 1];
                output[i] = a * vx + b * vy + x;
                output[i + 1] = c * vx + d * vy + y;
            }
            return;
        }
        var bones = slot.Skeleton.Bones;
        var v = 0;
        var o = 0;
        for (var b = 0; b < _bones.Length;)
        {
            var count = _bones[b++];
            float wx = 0f, wy = 0f;
            for (var k = 0; k < count; k++, v += 3)
            {
                var bone = bones[_bones[b++]];
                float vx = _vertices[v], vy = _vertices[v + 1], w = _vertices[v + 2];
                wx += (bone.A * vx + bone.B * vy + bone.WorldX) * w;
                wy += (bone.C * vx + bone.D * vy + bone.WorldY) * w;
            }
            output[o++] = wx;
            output[o++] = wy;
        }
    }

    private Vector2[] PageUvs(AtlasRegion region)
    {
        var uvs = new Vector2[VertexCount];
        for (var i = 0; i < uvs.Length; i++)
            uvs[i] = new Vector2(region.U + (region.U2 - region.U) * _regionUvs[2 * i], region.V + (region.V2 - region.V) * _regionUvs[2 * i + 1]);
        return uvs;
    }
}

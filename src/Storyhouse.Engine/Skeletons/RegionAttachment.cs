using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// A picture drawn as a rectangle centred at (<see cref="X"/>, <see cref="Y"/>) in its bone's space, turned by
/// <see cref="Rotation"/> degrees and scaled, <see cref="Width"/> by <see cref="Height"/> skeleton units.
/// </summary>
public sealed class RegionAttachment : Attachment
{
    private readonly float[] _offsets = new float[8];
    private float _x, _y, _rotation, _scaleX = 1f, _scaleY = 1f, _width, _height;
    private bool _dirty = true;

    public RegionAttachment(string name, AtlasRegion region, float width, float height)
        : base(name, region)
    {
        _width = width;
        _height = height;
    }

    /// <summary>
    /// A rectangle the size of <paramref name="region"/> (picture pixels times <paramref name="scale"/>),
    /// centred on its bone, unturned: how a skin atlas's picture goes on a slot that has no attachment to copy.
    /// </summary>
    public static RegionAttachment FromRegion(AtlasRegion region, string? name = null, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(region);
        return new RegionAttachment(name ?? region.Name, region, region.Width * scale, region.Height * scale);
    }

    public float X { get => _x; set => Set(ref _x, value); }

    public float Y { get => _y; set => Set(ref _y, value); }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set => Set(ref _rotation, value); }

    public float ScaleX { get => _scaleX; set => Set(ref _scaleX, value); }

    public float ScaleY { get => _scaleY; set => Set(ref _scaleY, value); }

    public float Width { get => _width; set => Set(ref _width, value); }

    public float Height { get => _height; set => Set(ref _height, value); }

    public override Attachment CloneOnto(AtlasRegion region, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(region);
        return new RegionAttachment(name ?? Name, region, _width, _height)
        {
            _x = _x, _y = _y, _rotation = _rotation, _scaleX = _scaleX, _scaleY = _scaleY, Color = Color,
        };
    }

    /// <summary>
    /// The corners in skeleton space through <paramref name="bone"/>: bottom-left, bottom-right, top-right,
    /// top-left, as x, y pairs.
    /// </summary>
    public void ComputeWorldVertices(Bone bone, Span<float> corners)
    {
        if (_dirty)
            UpdateOffsets();
        float a = bone.A, b = bone.B, c = bone.C, d = bone.D, x = bone.WorldX, y = bone.WorldY;
        for (var i = 0; i < 8; i += 2)
        {
            var ox = _offsets[i];
            var oy = _offsets[i + 1];
            corners[i] = a * ox + b * oy + x;
            corners[i + 1] = c * ox + d * oy + y;
        }
    }

    /// <summary>The corners' page texture coordinates, in the order of <see cref="ComputeWorldVertices"/>.</summary>
    public void GetUvs(Span<Vector2> uvs)
    {
        var r = Region;
        uvs[0] = new Vector2(r.U, r.V2);
        uvs[1] = new Vector2(r.U2, r.V2);
        uvs[2] = new Vector2(r.U2, r.V);
        uvs[3] = new Vector2(r.U, r.V);
    }

    private void Set(ref float field, float value)
    {
        field = value;
        _dirty = true;
    }

    private void UpdateOffsets()
    {
        var hw = _width * _scaleX / 2f;
        var hh = _height * _scaleY / 2f;
        var cos = MathF.Cos(_rotation * MathUtil.Deg2Rad);
        var sin = MathF.Sin(_rotation * MathUtil.Deg2Rad);
        Span<float> local = [-hw, -hh, hw, -hh, hw, hh, -hw, hh];
        for (var i = 0; i < 8; i += 2)
        {
            _offsets[i] = local[i] * cos - local[i + 1] * sin + _x;
            _offsets[i + 1] = local[i] * sin + local[i + 1] * cos + _y;
        }
        _dirty = false;
    }
}

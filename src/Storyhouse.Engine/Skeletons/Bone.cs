using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// A bone of a live skeleton: its local pose (what animations and code set) and, after
/// <see cref="Skeleton.UpdateWorldTransform"/>, its placement in skeleton space as a 2 x 3 matrix
/// (<see cref="A"/>, <see cref="B"/>, <see cref="C"/>, <see cref="D"/>, <see cref="WorldX"/>, <see cref="WorldY"/>):
/// a point (x, y) of the bone lies at (A x + B y + WorldX, C x + D y + WorldY).
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Skeleton Skeleton { get; }

    public Bone? Parent { get; }

    public string Name => Data.Name;

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise, relative to the parent.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    public float ShearX { get; set; }

    public float ShearY { get; set; }

    public float A { get; private set; }

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; }

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    /// <summary>Degrees the bone's x axis makes with the skeleton's x axis.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * MathUtil.Rad2Deg;

    public float WorldScaleX => MathF.Sqrt(A * A + C * C);

    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void SetToSetupPose()
    {
        var d = Data;
        X = d.X;
        Y = d.Y;
        Rotation = d.Rotation;
        ScaleX = d.ScaleX;
        ScaleY = d.ScaleY;
        ShearX = d.ShearX;
        ShearY = d.ShearY;
    }

    /// <summary>A point of the bone's space in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>A point of skeleton space in the bone's space (the bone must not be scaled to nothing).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var det = A * D - B * C;
        if (det == 0f)
            return Vector2.Zero;
        var x = world.X - WorldX;
        var y = world.Y - WorldY;
        return new Vector2((x * D - y * B) / det, (y * A - x * C) / det);
    }

    /// <summary>Places the bone under its parent (or the skeleton's placement for a root) from its local pose.</summary>
    internal void UpdateWorldTransform()
    {
        var rx = (Rotation + ShearX) * MathUtil.Deg2Rad;
        var ry = (Rotation + 90f + ShearY) * MathUtil.Deg2Rad;
        var la = MathF.Cos(rx) * ScaleX;
        var lb = MathF.Cos(ry) * ScaleY;
        var lc = MathF.Sin(rx) * ScaleX;
        var ld = MathF.Sin(ry) * ScaleY;
        float pa, pb, pc, pd, px, py;
        if (Parent is { } p)
        {
            (pa, pb, pc, pd, px, py) = (p.A, p.B, p.C, p.D, p.WorldX, p.WorldY);
        }
        else
        {
            var s = Skeleton;
            (pa, pb, pc, pd, px, py) = (s.ScaleX, 0f, 0f, s.ScaleY, s.X, s.Y);
        }
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
    }

    public override string ToString() => Name;
}

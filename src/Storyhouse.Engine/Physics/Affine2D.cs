using System.Numerics;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// The XY part of an object's world matrix, expressed in a body's frame: how a collider's local points land on
/// the body it is attached to (scale, mirroring, offset and rotation relative to the body).
/// </summary>
internal readonly record struct Affine2D(float M11, float M12, float M21, float M22, float Tx, float Ty)
{
    public static readonly Affine2D Identity = new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>The object's world matrix (row vectors) seen from a frame at <paramref name="frame"/>.</summary>
    public static Affine2D Relative(in Matrix4x4 world, Pose2D frame)
    {
        var c = MathF.Cos(frame.Angle);
        var s = MathF.Sin(frame.Angle);
        // Inverse of the frame: translate by -p, then rotate by -angle. Row vector v' = v * M.
        static Vector2 Rot(Vector2 v, float c, float s) => new(v.X * c + v.Y * s, -v.X * s + v.Y * c);
        var ax = Rot(new Vector2(world.M11, world.M12), c, s);
        var ay = Rot(new Vector2(world.M21, world.M22), c, s);
        var t = Rot(new Vector2(world.M41 - frame.Position.X, world.M42 - frame.Position.Y), c, s);
        return new Affine2D(ax.X, ax.Y, ay.X, ay.Y, t.X, t.Y);
    }

    public Vector2 Apply(Vector2 p) => new(p.X * M11 + p.Y * M21 + Tx, p.X * M12 + p.Y * M22 + Ty);

    /// <summary>The larger stretch of the two axes: how a circle's radius scales.</summary>
    public float MaxAxisScale => MathF.Max(MathF.Sqrt(M11 * M11 + M12 * M12), MathF.Sqrt(M21 * M21 + M22 * M22));

    /// <summary>Signed area factor: zero for a collapsed object, negative for a mirrored one.</summary>
    public float Determinant => M11 * M22 - M12 * M21;

    public bool NearlyEquals(Affine2D o)
    {
        const float Eps = 1e-5f;
        return MathF.Abs(M11 - o.M11) <= Eps && MathF.Abs(M12 - o.M12) <= Eps && MathF.Abs(M21 - o.M21) <= Eps
            && MathF.Abs(M22 - o.M22) <= Eps && MathF.Abs(Tx - o.Tx) <= Eps && MathF.Abs(Ty - o.Ty) <= Eps;
    }
}

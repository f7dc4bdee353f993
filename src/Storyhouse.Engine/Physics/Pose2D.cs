using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Physics;

/// <summary>Where a physics body stands: a position in the XY plane and an angle about Z in radians.</summary>
internal readonly record struct Pose2D(Vector2 Position, float Angle)
{
    /// <summary>The object's pose as the simulation sees it: its world XY and the heading of its right axis.</summary>
    public static Pose2D Of(Transform t)
    {
        var p = t.Position;
        var right = t.Right;
        var angle = right.X * right.X + right.Y * right.Y > 1e-12f
            ? MathF.Atan2(right.Y, right.X)
            : MathF.Atan2(-t.Up.X, t.Up.Y); // rotated edge-on about Y: fall back to the up axis
        return new Pose2D(new Vector2(p.X, p.Y), angle);
    }

    public bool IsFinite => float.IsFinite(Position.X) && float.IsFinite(Position.Y) && float.IsFinite(Angle);

    public bool NearlyEquals(Pose2D other) =>
        MathF.Abs(Position.X - other.Position.X) <= 1e-6f && MathF.Abs(Position.Y - other.Position.Y) <= 1e-6f
        && MathF.Abs(MathUtil.DeltaAngle(Angle * MathUtil.Rad2Deg, other.Angle * MathUtil.Rad2Deg)) <= 1e-4f;
}

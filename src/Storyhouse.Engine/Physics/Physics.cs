using System.Numerics;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// The few "3D" physics calls of the game. The game is a flat side view, so they are answered by the same 2D
/// world: depth is ignored and a rotation counts only by its turn about Z.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>The colliders overlapping the box centred on <paramref name="center"/> with the given half extents.</summary>
    public static Collider2D[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers)
    {
        var right = Vector3.Transform(Vector3.UnitX, orientation);
        var angle = right.X * right.X + right.Y * right.Y > 1e-12f ? MathF.Atan2(right.Y, right.X) * Core.MathUtil.Rad2Deg : 0f;
        return Physics2D.OverlapBoxAll(new Vector2(center.X, center.Y), new Vector2(halfExtents.X, halfExtents.Y) * 2f, angle, layerMask);
    }

    public static Collider2D[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);
}

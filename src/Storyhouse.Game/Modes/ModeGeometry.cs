using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Game.Modes;

/// <summary>
/// Screen and world arithmetic the finger-driven modes share: screen pixels to the z = 0 plane through the
/// mode's own main camera, angles about the view axis, planar distances and the frame-rate independent glide.
/// </summary>
internal static class ModeGeometry
{
    public static Camera? MainCamera(Component mode) => mode.Engine.GetSystem<RenderSystem>().MainCamera;

    /// <summary>The world point (z = 0) under a screen point, or null without a main camera.</summary>
    public static Vector3? ScreenToWorld(Component mode, Vector2 screen) =>
        MainCamera(mode) is { } camera ? new Vector3(camera.ScreenToWorld2D(screen), 0f) : null;

    /// <summary>Degrees (atan2) of the vector from the object's place on the screen to a screen point.</summary>
    public static float ScreenAngle(Component mode, Vector2 screen)
    {
        if (MainCamera(mode) is not { } camera)
            return 0f;
        var centre = camera.WorldToScreenPoint(mode.Transform.Position);
        return MathF.Atan2(screen.Y - centre.Y, screen.X - centre.X) * MathUtil.Rad2Deg;
    }

    /// <summary>Degrees (atan2) of the object's right axis in the world.</summary>
    public static float RightAngle(Transform transform)
    {
        var right = transform.Right;
        return MathF.Atan2(right.Y, right.X) * MathUtil.Rad2Deg;
    }

    public static Quaternion AboutViewAxis(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);

    /// <summary>Degrees between two rotations (0 when they are closer than the arithmetic can tell).</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 1f - 1e-6f ? 0f : 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>Distance in the x-y plane (depth ignored).</summary>
    public static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>The share of the way to its goal a glide covers this frame: clamp(frame time x rate, 0, 1).</summary>
    public static float Glide(Component mode, float rate) => Math.Clamp(mode.Engine.Time.DeltaTime * rate, 0f, 1f);
}

using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// Conversions between screen points and rectangles. On an overlay canvas world units are screen pixels and
/// the camera is ignored; on a camera or world canvas the screen point becomes a ray from the given camera
/// (or the canvas's own camera when none is given) meeting the rectangle's plane.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point of the rectangle's plane under a screen point, in the rectangle's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
            return false;
        var local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point of the rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        var (origin, direction) = RayFor(rect, screenPoint, camera);
        var t = rect.Transform;
        var normal = t.TransformDirection(Vector3.UnitZ);
        var denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-8f)
        {
            worldPoint = default;
            return false;
        }
        var distance = Vector3.Dot(t.Position - origin, normal) / denominator;
        worldPoint = origin + direction * distance;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen point of a world point: itself without a camera (overlay), else through the camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null)
            return new Vector2(worldPoint.X, worldPoint.Y);
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The screen point of a point of the rectangle given as a fraction of its size (the centre by default):
    /// where a test or a tool taps to press a control.
    /// </summary>
    public static Vector2 ScreenPointOf(RectTransform rect, Vector2? fraction = null)
    {
        var f = fraction ?? new Vector2(0.5f);
        var r = rect.Rect;
        var world = rect.Transform.TransformPoint(new Vector3(r.X + r.Width * f.X, r.Y + r.Height * f.Y, 0f));
        return Canvas.Of(rect.Transform)?.WorldToScreen(world) ?? new Vector2(world.X, world.Y);
    }

    /// <summary>The bounds of <paramref name="child"/>'s rectangle (and its descendants' rectangles) in <paramref name="root"/>'s local space.</summary>
    public static (Vector3 Min, Vector3 Max) CalculateRelativeRectTransformBounds(RectTransform root, RectTransform child)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toRoot = root.Transform.WorldToLocalMatrix;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var r in child.GameObject.GetComponentsInChildren<RectTransform>())
        {
            r.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                var p = Vector3.Transform(c, toRoot);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X)
            return (Vector3.Zero, Vector3.Zero);
        return (min, max);
    }

    /// <summary>The screen-pixel bounding box of a rectangle as its canvas shows it.</summary>
    public static RectF ScreenRect(RectTransform rect, Canvas? canvas)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = canvas?.WorldToScreen(c) ?? new Vector2(c.X, c.Y);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return RectF.FromMinMax(min, max);
    }

    private static (Vector3 Origin, Vector3 Direction) RayFor(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        var canvas = Canvas.Of(rect.Transform);
        if (canvas is not null && canvas.RootRenderMode == RenderMode.ScreenSpaceOverlay)
            return canvas.ScreenRay(screenPoint);
        camera ??= canvas?.EventCamera;
        if (camera is null)
            return (new Vector3(screenPoint, -100000f), Vector3.UnitZ);
        return camera.ScreenPointToRay(screenPoint);
    }
}

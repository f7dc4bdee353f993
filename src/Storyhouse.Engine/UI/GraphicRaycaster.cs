using System.Numerics;
using Storyhouse.Engine.Input;

namespace Storyhouse.Engine.UI;

/// <summary>
/// Finds the graphics under a screen point on every active canvas, topmost first: screen canvases by
/// descending sorting layer, sorting order and hierarchy order, each from its last-drawn graphic back, then
/// world canvases. A graphic is hit when it takes raycasts, the point lies in its rectangle and inside the
/// clip rectangles above it, and no raycast filter above it refuses (a canvas group that does not block).
/// </summary>
public sealed class GraphicRaycaster : IPointerRaycaster
{
    private readonly CanvasSystem _system;

    internal GraphicRaycaster(CanvasSystem system) => _system = system;

    public int Priority => PointerSystem.UserInterfacePriority;

    public void Raycast(Vector2 screenPosition, List<PointerHit> results)
    {
        _system.EnsureCurrent();
        var units = _system.Units;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var u = units.Count - 1; u >= 0; u--)
            {
                var unit = units[u];
                var world = unit.Canvas.RootRenderMode == RenderMode.WorldSpace;
                if (world != (pass == 1))
                    continue;
                var camera = unit.Canvas.EventCamera;
                if (world && camera is null)
                    continue;
                for (var i = unit.Items.Count - 1; i >= 0; i--)
                {
                    var item = unit.Items[i];
                    var g = item.Graphic;
                    if (!g.RaycastTarget || !g.IsActiveAndEnabled)
                        continue;
                    if (item.Clip is { } clip && !clip.Contains(screenPosition))
                        continue;
                    if (!Hits(g, unit.Canvas, screenPosition, out var point, out var distance))
                        continue;
                    if (!g.Raycast(screenPosition, camera))
                        continue;
                    results.Add(new PointerHit(g.GameObject, this, unit.Layer, unit.Order, distance, point));
                }
            }
        }
    }

    private static bool Hits(Graphic g, Canvas canvas, Vector2 screen, out Vector3 world, out float distance)
    {
        var (origin, direction) = canvas.ScreenRay(screen);
        var t = g.Transform;
        var normal = t.TransformDirection(Vector3.UnitZ);
        var denominator = Vector3.Dot(direction, normal);
        world = default;
        distance = 0f;
        if (MathF.Abs(denominator) < 1e-8f)
            return false;
        var along = Vector3.Dot(t.Position - origin, normal) / denominator;
        world = origin + direction * along;
        var local = t.InverseTransformPoint(world);
        if (!g.RectTransform.Rect.Contains(new Vector2(local.X, local.Y)))
            return false;
        distance = canvas.RootRenderMode == RenderMode.ScreenSpaceOverlay ? 0f : along;
        return true;
    }
}

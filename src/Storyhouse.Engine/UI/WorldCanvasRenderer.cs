using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// Draws a world-space canvas through the cameras, sorted with the scene's renderers by the canvas's sorting
/// layer and order. The canvas adds it to its own object while it is in world space; nothing else needs it.
/// </summary>
public sealed class WorldCanvasRenderer : Renderer
{
    [NotSerialized]
    internal Canvas? Canvas { get; set; }

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Canvas?.RectTransform is not { } rect)
                return base.Bounds;
            var corners = rect.GetWorldCorners();
            var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
            var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
            return (min, max);
        }
    }

    public override void Render(in RenderContext context)
    {
        if (Canvas is { IsActiveAndEnabled: true, RenderMode: RenderMode.WorldSpace } canvas && canvas.IsRootCanvas)
            Engine.GetSystem<CanvasSystem>().RenderWorldCanvas(canvas, context.List);
    }
}

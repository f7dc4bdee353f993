using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>A camera or overlay pass: where the frame draws and with which view.</summary>
public sealed class RenderPass
{
    /// <summary>The camera, or null for a screen-space overlay (canvas) pass.</summary>
    public Rendering.Camera? Camera { get; init; }

    /// <summary>Row-vector matrix from the pass's space to clip space.</summary>
    public Matrix4x4 ViewProjection { get; init; } = Matrix4x4.Identity;

    /// <summary>Null draws to the screen.</summary>
    public RenderTexture? Target { get; init; }

    /// <summary>Viewport in target pixels, origin bottom-left.</summary>
    public RectInt Viewport { get; init; }

    public Color? ClearColor { get; init; }

    /// <summary>Clears the stencil at the start of the pass.</summary>
    public bool ClearStencil { get; init; } = true;

    /// <summary>Image effects applied, in order, to what the pass drew before it reaches its target.</summary>
    public IReadOnlyList<Material> Effects { get; init; } = [];

    public int FirstCommand { get; internal set; }

    public int CommandCount { get; internal set; }

    /// <summary>
    /// The pass for these settings (without image effects): <paramref name="cached"/> again when it has them
    /// and <paramref name="list"/> does not hold it yet this frame, else a new one, kept in
    /// <paramref name="cached"/>. Frames are rebuilt every frame; reusing an unchanged pass keeps a still
    /// scene from allocating one pass object per camera and overlay each frame.
    /// </summary>
    internal static RenderPass Reuse(ref RenderPass? cached, DrawList list, Camera? camera, Matrix4x4 viewProjection,
        RenderTexture? target, RectInt viewport, Color? clearColor, bool clearStencil)
    {
        if (cached is { } pass && pass.Camera == camera && pass.ViewProjection == viewProjection && pass.Target == target
            && pass.Viewport == viewport && pass.ClearColor == clearColor && pass.ClearStencil == clearStencil
            && pass.Effects.Count == 0 && !list.Holds(pass))
            return pass;
        return cached = new RenderPass
        {
            Camera = camera,
            ViewProjection = viewProjection,
            Target = target,
            Viewport = viewport,
            ClearColor = clearColor,
            ClearStencil = clearStencil,
        };
    }
}

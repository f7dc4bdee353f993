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
}

using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>Everything about a draw except its geometry.</summary>
public struct DrawState
{
    public Texture? Texture;
    public Material? Material;
    public BlendMode Blend;
    public StencilMode Stencil;

    /// <summary>Screen-pixel scissor (origin bottom-left), or null for none.</summary>
    public RectInt? Clip;

    /// <summary>Alpha below which a mask-writing draw writes nothing.</summary>
    public float AlphaCutoff;

    /// <summary>Per-renderer values over the material's (see <see cref="MaterialPropertyBlock"/>), or null.</summary>
    public MaterialPropertyBlock? Properties;

    /// <summary>A draw of a texture with a material, blending as the material says (straight alpha without one).</summary>
    public static DrawState For(Texture? texture, Material? material = null) =>
        new() { Texture = texture, Material = material, Blend = material?.Blend ?? BlendMode.Alpha, AlphaCutoff = 0.1f };

    /// <summary>True when two draws can go to the device as one (same texture, material, blend, stencil, clip).</summary>
    public readonly bool Matches(in DrawState other) =>
        ReferenceEquals(Texture, other.Texture) && ReferenceEquals(Material, other.Material)
        && ReferenceEquals(Properties, other.Properties) && Blend == other.Blend && Stencil == other.Stencil
        && Clip == other.Clip && (Stencil is not (StencilMode.WriteMask or StencilMode.EraseMask) || AlphaCutoff == other.AlphaCutoff);
}

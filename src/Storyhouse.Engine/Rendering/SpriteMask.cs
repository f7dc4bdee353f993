using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// A sprite whose opaque texels (alpha above <see cref="AlphaCutoff"/>) form a mask: sprites set to draw
/// inside masks show only where a mask is, sprites set to draw outside only where none is. Nothing of the
/// mask itself is visible. By default a mask affects every masked sprite its camera draws; with a custom
/// range only those sorted after the back bound, up to and including the front bound. The property block's
/// "_MainTex" replaces the sprite's texture, so erasing can shrink a mask texel by texel.
/// </summary>
public sealed class SpriteMask : Renderer
{
    public Sprite? Sprite { get; set; }

    public float AlphaCutoff { get; set; } = 0.1f;

    public bool IsCustomRangeActive { get; set; }

    public string FrontSortingLayerName { get; set; } = "Default";

    public int FrontSortingOrder { get; set; }

    public string BackSortingLayerName { get; set; } = "Default";

    public int BackSortingOrder { get; set; }

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Sprite is null)
                return base.Bounds;
            var (a, b, c, d) = Corners();
            return (Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        }
    }

    /// <summary>World corners: bottom-left, bottom-right, top-right, top-left.</summary>
    public (Vector3 BL, Vector3 BR, Vector3 TR, Vector3 TL) Corners()
    {
        var sprite = Sprite ?? throw new InvalidOperationException("no sprite");
        var (min, max) = sprite.LocalBounds;
        var m = Transform.LocalToWorldMatrix;
        return (Vector3.Transform(new Vector3(min.X, min.Y, 0), m), Vector3.Transform(new Vector3(max.X, min.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, max.Y, 0), m), Vector3.Transform(new Vector3(min.X, max.Y, 0), m));
    }

    /// <summary>Masks draw through the render system at the bounds of their range, not in the sorted list.</summary>
    public override void Render(in RenderContext context)
    {
    }

    /// <summary>Adds the mask's shape to the stencil (<see cref="StencilMode.WriteMask"/>) or takes it away (<see cref="StencilMode.EraseMask"/>).</summary>
    internal void Emit(DrawList list, StencilMode mode)
    {
        if (Sprite is null)
            return;
        var state = DrawState.For(MainTextureOr(Sprite.Texture));
        state.Stencil = mode;
        state.AlphaCutoff = AlphaCutoff;
        var (bl, br, tr, tl) = Corners();
        var (uvTl, uvBr) = Sprite.Uv;
        list.DrawQuad(state, bl, br, tr, tl, uvTl, uvBr, new Rgba32(255, 255, 255, 255), this);
    }
}

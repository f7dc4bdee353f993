using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>Draws a sprite at its object's placement, tinted, optionally flipped, at the sprite's size or a given draw size.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size in world units to draw at; zero draws at the sprite's own size.</summary>
    public Vector2 Size { get; set; }

    public Vector2 DrawSize => Size == Vector2.Zero && Sprite is not null ? Sprite.Size : Size;

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Sprite is null)
                return base.Bounds;
            var (a, b, c, d) = Corners();
            var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
            var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
            return (min, max);
        }
    }

    /// <summary>World corners: bottom-left, bottom-right, top-right, top-left.</summary>
    public (Vector3 BL, Vector3 BR, Vector3 TR, Vector3 TL) Corners()
    {
        var sprite = Sprite ?? throw new InvalidOperationException("no sprite");
        var size = DrawSize;
        var min = -sprite.Pivot * size;
        var max = min + size;
        var m = Transform.LocalToWorldMatrix;
        return (Vector3.Transform(new Vector3(min.X, min.Y, 0), m), Vector3.Transform(new Vector3(max.X, min.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, max.Y, 0), m), Vector3.Transform(new Vector3(min.X, max.Y, 0), m));
    }

    public override void Render(in RenderContext context)
    {
        if (Sprite is null || Color.A <= 0f)
            return;
        var (bl, br, tr, tl) = Corners();
        var (uvTl, uvBr) = Sprite.Uv;
        if (FlipX)
            (uvTl.X, uvBr.X) = (uvBr.X, uvTl.X);
        if (FlipY)
            (uvTl.Y, uvBr.Y) = (uvBr.Y, uvTl.Y);
        var state = DrawState.For(Sprite.Texture, SharedMaterial);
        context.List.DrawQuad(state, bl, br, tr, tl, uvTl, uvBr, Rgba32.From(Color), this);
    }
}

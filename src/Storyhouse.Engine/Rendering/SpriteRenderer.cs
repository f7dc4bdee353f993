/*
 * Turns a sprite into quads or indexed triangles in world space and adds them to the context's
 * draw list. Render builds the draw state and tint once, then picks the simple, sliced or tiled
 * path; sliced without borders and tiled with an unusable tile count end up on the simple path.
 * Each path lays out a local rectangle from the pivot and DrawSize, then moves it through the
 * object's matrix. Flipping mirrors the picture inside that rectangle, so Bounds and Corners do
 * not depend on it.
 */
using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>Draws a sprite at its object's placement, tinted, optionally flipped, at the sprite's size or a given draw size.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>More tiles than this draw the sprite stretched instead: a tiny sprite over a huge area is a mistake.</summary>
    public const int MaxTiles = 4096;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size in world units to draw at; zero draws at the sprite's own size.</summary>
    public Vector2 Size { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    public SpriteMaskInteraction MaskInteraction { get; set; }

    internal override bool InteractsWithMasks => MaskInteraction != SpriteMaskInteraction.None;

    /// <summary>
    /// Only a size of zero on both axes selects the sprite's own; (2, 0) is taken as given and has
    /// no height.
    /// </summary>
    public Vector2 DrawSize => Size == Vector2.Zero && Sprite is not null ? Sprite.Size : Size;

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Sprite is null)
                return base.Bounds;
            var (a, b, c, d) = Corners();
            // Rotation can make any corner the lowest or highest, so all four are compared on each
            // axis.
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
        // Puts the pivot at the local origin: pivot (0.5, 0) with size (2, 4) gives min (-1, 0)
        // and max (1, 4).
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
        var state = DrawState.For(MainTextureOr(Sprite.Texture), SharedMaterial);
        state.Properties = PropertyBlock;
        state.Stencil = MaskInteraction switch
        {
            SpriteMaskInteraction.VisibleInsideMask => StencilMode.VisibleInsideMask,
            SpriteMaskInteraction.VisibleOutsideMask => StencilMode.VisibleOutsideMask,
            _ => StencilMode.None,
        };
        var color = Rgba32.From(Color);
        switch (DrawMode)
        {
            case SpriteDrawMode.Sliced when Sprite.Border != Vector4.Zero:
                RenderSliced(context.List, state, color);
                break;
            case SpriteDrawMode.Tiled:
                RenderTiled(context.List, state, color);
                break;
            default:
                RenderSimple(context.List, state, color);
                break;
        }
    }

    private void RenderSimple(DrawList list, in DrawState state, Rgba32 color)
    {
        var (bl, br, tr, tl) = Corners();
        var (uvTl, uvBr) = Sprite!.Uv;
        // The corners stay put and the texture coordinates swap, which mirrors the picture in
        // place.
        if (FlipX)
            (uvTl.X, uvBr.X) = (uvBr.X, uvTl.X);
        if (FlipY)
            (uvTl.Y, uvBr.Y) = (uvBr.Y, uvTl.Y);
        list.DrawQuad(state, bl, br, tr, tl, uvTl, uvBr, color, this);
    }

    private void RenderSliced(DrawList list, in DrawState state, Rgba32 color)
    {
        var sprite = Sprite!;
        var size = DrawSize;
        var min = -sprite.Pivot * size;
        var max = min + size;
        // Texels become world units here: a border of 24 at 100 texels per unit is 0.24 wide.
        var b = sprite.Border / sprite.PixelsPerUnit;
        // Borders wider than the draw size shrink together, as the picture would be cut otherwise.
        var sx = b.X + b.Z > size.X && b.X + b.Z > 0f ? size.X / (b.X + b.Z) : 1f;
        // Bottom 0.2 and top 0.6 over a height of 0.4 scale by 0.5 to 0.1 and 0.3, leaving the
        // middle row no height.
        var sy = b.Y + b.W > size.Y && b.Y + b.W > 0f ? size.Y / (b.Y + b.W) : 1f;
        Span<float> xs = [min.X, min.X + b.X * sx, max.X - b.Z * sx, max.X];
        Span<float> ys = [min.Y, min.Y + b.Y * sy, max.Y - b.W * sy, max.Y];
        var r = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var border = sprite.Border;
        // These cuts use the unscaled borders, so a shrunken border still shows its whole strip of
        // the texture.
        Span<float> us = [r.X / tw, (r.X + border.X) / tw, (r.XMax - border.Z) / tw, r.XMax / tw];
        // v counts from the texture's top row, so the bottom of the sprite is its rectangle's last row.
        Span<float> vs = [r.YMax / th, (r.YMax - border.Y) / th, (r.Y + border.W) / th, r.Y / th];

        var m = Transform.LocalToWorldMatrix;
        var vertices = list.AddVertices(16, out var start);
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                // Mirrors the position about the rectangle's centre and leaves the texture
                // coordinate alone, so unequal borders change sides with their widths. From -1 to
                // 1, a cut at -0.7 lands on 0.7.
                var x = FlipX ? min.X + max.X - xs[col] : xs[col];
                var y = FlipY ? min.Y + max.Y - ys[row] : ys[row];
                vertices[row * 4 + col] = new Vertex(Vector3.Transform(new Vector3(x, y, 0f), m), new Vector2(us[col], vs[row]), color);
            }
        }
        // Room for nine cells of two triangles, six indices each; skipped cells leave the tail
        // unused.
        Span<int> indices = stackalloc int[54];
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            // A strip without height, from a zero border or borders that meet, gets no triangles.
            // The test reads the unflipped cuts, which run upwards.
            if (ys[row + 1] - ys[row] <= 0f)
                continue;
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f)
                    continue;
                // Neighbouring cells share vertices of the 4x4 grid: the centre cell has bl 5, br
                // 6, tl 9 and tr 10.
                int bl = row * 4 + col, br = bl + 1, tl = bl + 4, tr = tl + 1;
                indices[n++] = bl;
                indices[n++] = br;
                indices[n++] = tr;
                indices[n++] = bl;
                indices[n++] = tr;
                indices[n++] = tl;
            }
        }
        list.DrawIndexed(state, start, 16, indices[..n], this);
    }

    private void RenderTiled(DrawList list, in DrawState state, Rgba32 color)
    {
        var sprite = Sprite!;
        var size = DrawSize;
        var tile = sprite.Size;
        // The small subtraction keeps rounding from adding a sliver: a ratio of 3.00001 gives 3
        // columns, while 2.5 still gives 3 with the last one cut.
        var columns = (int)MathF.Ceiling(size.X / tile.X - 1e-4f);
        var rows = (int)MathF.Ceiling(size.Y / tile.Y - 1e-4f);
        // The product is widened to long so that a huge count cannot overflow int and slip under
        // the limit.
        if (columns <= 0 || rows <= 0 || (long)columns * rows > MaxTiles)
        {
            RenderSimple(list, state, color);
            return;
        }
        var min = -sprite.Pivot * size;
        var max = min + size;
        var m = Transform.LocalToWorldMatrix;
        var (uvTl, uvBr) = sprite.Uv;
        var vertices = list.AddVertices(columns * rows * 4, out var start);
        var indices = new int[columns * rows * 6];
        var k = 0;
        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < columns; col++)
            {
                var x0 = min.X + col * tile.X;
                var y0 = min.Y + row * tile.Y;
                // The last column stops at the rectangle's edge: tiles 1 wide over a width of 2.5
                // leave the third 0.5 wide, and u1 then stops halfway across the sprite.
                var x1 = MathF.Min(x0 + tile.X, max.X);
                var y1 = MathF.Min(y0 + tile.Y, max.Y);
                // A cut tile shows the part of the sprite from its bottom-left corner.
                var u1 = uvTl.X + (uvBr.X - uvTl.X) * ((x1 - x0) / tile.X);
                // v grows downwards, so the cut is measured up from the bottom row.
                var v1 = uvBr.Y - (uvBr.Y - uvTl.Y) * ((y1 - y0) / tile.Y);
                // Tiles share no vertices, because a common edge needs the sprite's right side for
                // one tile and its left side for the next.
                var q = k * 4;
                vertices[q] = Corner(x0, y0, uvTl.X, uvBr.Y);
                vertices[q + 1] = Corner(x1, y0, u1, uvBr.Y);
                vertices[q + 2] = Corner(x1, y1, u1, v1);
                vertices[q + 3] = Corner(x0, y1, uvTl.X, v1);
                var i = k * 6;
                indices[i] = q;
                indices[i + 1] = q + 1;
                indices[i + 2] = q + 2;
                indices[i + 3] = q;
                indices[i + 4] = q + 2;
                indices[i + 5] = q + 3;
                k++;
            }
        }
        list.DrawIndexed(state, start, columns * rows * 4, indices, this);

        Vertex Corner(float x, float y, float u, float v)
        {
            // Mirrors the whole tiled area, not each tile in its place, so with FlipX the cut
            // column moves to the left edge.
            if (FlipX)
                x = min.X + max.X - x;
            if (FlipY)
                y = min.Y + max.Y - y;
            return new Vertex(Vector3.Transform(new Vector3(x, y, 0f), m), new Vector2(u, v), color);
        }
    }
}

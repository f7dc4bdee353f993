using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// A named picture inside a <see cref="TextureAtlas"/>: where it lies on its page (<see cref="Rect"/>, texels,
/// origin top-left), its size in picture pixels (100 per world unit, whatever the atlas's texel scale), and
/// how it shows as a sprite (pivot, nine-slice border).
/// </summary>
public sealed class AtlasRegion
{
    private Sprite? _sprite;

    internal AtlasRegion(TextureAtlas atlas, string name, int index, Texture2D page, RectInt rect, float texelScale, Sprite sprite)
    {
        Atlas = atlas;
        Name = name;
        Index = index;
        Texture = page;
        Rect = rect;
        TexelScale = texelScale;
        _sprite = sprite;
    }

    /// <summary>A region over a whole picture, for figures that use a picture outside any atlas.</summary>
    public AtlasRegion(string name, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Texture = sprite.Texture;
        Rect = sprite.Rect;
        TexelScale = sprite.PixelsPerUnit / Sprite.DefaultPixelsPerUnit;
        _sprite = sprite;
    }

    /// <summary>
    /// The atlas the region belongs to (null for a whole picture); holding a region keeps its atlas loaded,
    /// so a figure dressed from a skin atlas keeps that atlas's pages.
    /// </summary>
    public TextureAtlas? Atlas { get; }

    public string Name { get; }

    /// <summary>Position in the atlas's order (the order its file lists the pictures in).</summary>
    public int Index { get; }

    /// <summary>The atlas page the region lies on.</summary>
    public Texture2D Texture { get; }

    /// <summary>Texels of the page, origin top-left.</summary>
    public RectInt Rect { get; }

    /// <summary>Texels per picture pixel (1 unless the atlas rasterises its pictures finer).</summary>
    public float TexelScale { get; }

    /// <summary>Width in picture pixels: 100 make one world unit at scale 0.01.</summary>
    public float Width => Rect.Width / TexelScale;

    public float Height => Rect.Height / TexelScale;

    /// <summary>Left texture coordinate (0..1 across the page).</summary>
    public float U => Rect.X / (float)Texture.Width;

    /// <summary>Top texture coordinate (v = 0 at the page's top row).</summary>
    public float V => Rect.Y / (float)Texture.Height;

    public float U2 => Rect.XMax / (float)Texture.Width;

    public float V2 => Rect.YMax / (float)Texture.Height;

    /// <summary>Page coordinates of a point given across the region from its bottom-left (0, 0) to its top-right (1, 1).</summary>
    public Vector2 PageUv(float u, float v) => new(U + (U2 - U) * u, V2 + (V - V2) * v);

    /// <summary>The region as a sprite, with the pivot and border its atlas entry gives.</summary>
    public Sprite Sprite => _sprite ??= new Sprite(Texture, Rect, null, Sprite.DefaultPixelsPerUnit * TexelScale);

    public override string ToString() => $"AtlasRegion '{Name}' {Rect}";
}

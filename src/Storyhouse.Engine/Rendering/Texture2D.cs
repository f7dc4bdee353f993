namespace Storyhouse.Engine.Rendering;

/// <summary>
/// A picture in memory (RGBA8, straight alpha, row 0 at the top) and on the device. Pixels stay readable on
/// the CPU: erasing and masks read and write texels, then upload the whole picture or only changed rectangles.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly List<RectInt> _dirty = [];
    private bool _allDirty = true;

    public Texture2D(PixelImage pixels)
    {
        Pixels = pixels ?? throw new ArgumentNullException(nameof(pixels));
    }

    public Texture2D(int width, int height)
        : this(new PixelImage(width, height))
    {
    }

    public PixelImage Pixels { get; }

    public override int Width => Pixels.Width;

    public override int Height => Pixels.Height;

    public Rgba32 GetPixel(int x, int y) => Pixels.GetPixel(x, y);

    public void SetPixel(int x, int y, Rgba32 colour) => Pixels.SetPixel(x, y, colour);

    /// <summary>Marks the whole picture for upload.</summary>
    public void Apply()
    {
        _allDirty = true;
        _dirty.Clear();
        Version++;
    }

    /// <summary>Marks one rectangle (texel coordinates, row 0 at the top) for upload.</summary>
    public void ApplyRect(RectInt rect)
    {
        var clipped = rect.Intersect(new RectInt(0, 0, Width, Height));
        if (clipped.Width <= 0 || clipped.Height <= 0)
            return;
        if (!_allDirty)
            _dirty.Add(clipped);
        Version++;
    }

    /// <summary>For the device: what changed since the last upload. Clears the record.</summary>
    internal (bool All, IReadOnlyList<RectInt> Rects) TakeChanges()
    {
        var all = _allDirty;
        var rects = _dirty.ToArray();
        _allDirty = false;
        _dirty.Clear();
        return (all, rects);
    }
}

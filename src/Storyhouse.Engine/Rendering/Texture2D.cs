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

    /// <summary>
    /// Marks one rectangle (texel coordinates, row 0 at the top) for upload. Pending rectangles whose union
    /// covers no more texels than the two apart are merged (the overlapping stamps of one brush stroke go up
    /// as one rectangle); once the pending rectangles cover as many texels as the picture, or grow too many,
    /// the whole picture goes up in one call instead.
    /// </summary>
    public void ApplyRect(RectInt rect)
    {
        var clipped = rect.Intersect(new RectInt(0, 0, Width, Height));
        if (clipped.Width <= 0 || clipped.Height <= 0)
            return;
        Version++;
        if (_allDirty)
            return;
        var merged = clipped;
        for (var i = _dirty.Count - 1; i >= 0; i--)
        {
            var union = Union(_dirty[i], merged);
            if (Area(union) > Area(_dirty[i]) + Area(merged))
                continue;
            merged = union;
            _dirty.RemoveAt(i);
            i = _dirty.Count; // the grown rectangle may now take in one already passed
        }
        _dirty.Add(merged);
        long pending = 0;
        foreach (var r in _dirty)
            pending += Area(r);
        if (pending >= Area(new RectInt(0, 0, Width, Height)) || _dirty.Count > MaxPendingRects)
        {
            _allDirty = true;
            _dirty.Clear();
        }
    }

    /// <summary>More pending rectangles than this upload as the whole picture: each upload is a driver call.</summary>
    public const int MaxPendingRects = 32;

    /// <summary>The rectangles waiting for upload (empty when the whole picture is); for tests and benchmarks.</summary>
    public IReadOnlyList<RectInt> PendingRects => _dirty;

    /// <summary>Whether the whole picture waits for upload.</summary>
    public bool WholePending => _allDirty;

    private static long Area(RectInt r) => (long)r.Width * r.Height;

    private static RectInt Union(RectInt a, RectInt b)
    {
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new RectInt(x, y, Math.Max(a.XMax, b.XMax) - x, Math.Max(a.YMax, b.YMax) - y);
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

using System.Numerics;
using System.Runtime.InteropServices;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Typography;

/// <summary>
/// The glyphs of one face at one pixel size, rasterised when first shown and packed on shelves into atlas
/// pages (white texels whose alpha is the glyph's coverage, so vertex colours tint them). A full page is not
/// grown: the next glyph starts a new page. Each added glyph marks only its rectangle for upload.
/// </summary>
public sealed class GlyphAtlas
{
    public const int MinPageSize = 256;
    public const int MaxPageSize = 4096;

    // Transparent white, so that filtering at glyph edges does not darken the tint.
    private static readonly Rgba32 s_clear = new(255, 255, 255, 0);

    private readonly Dictionary<int, AtlasGlyph> _glyphs = [];
    private readonly List<Page> _pages = [];
    private readonly int _laterPageSize;

    public GlyphAtlas(FontFace face, int pixelSize)
    {
        if (pixelSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "a glyph size must be above 0");
        Face = face;
        PixelSize = pixelSize;
        // The first page has room for a handful of glyphs (a title's few), the next for a few dozen each:
        // small pages cost little to make and upload, and the device draws pages of up to 512 texels from
        // shared texture pages.
        PageSize = Math.Clamp(NextPowerOfTwo(pixelSize * 3), MinPageSize, 1024);
        _laterPageSize = Math.Clamp(NextPowerOfTwo(pixelSize * 6), MinPageSize, 1024);
    }

    public FontFace Face { get; }

    public int PixelSize { get; }

    /// <summary>Side of the first page in texels (later pages are larger).</summary>
    public int PageSize { get; }

    public IReadOnlyList<Texture2D> Pages => _pages.Select(p => p.Texture).ToArray();

    public int GlyphCount => _glyphs.Count;

    /// <summary>The glyph of a character, rasterised and packed on first use. False when it cannot fit a page.</summary>
    public bool TryGet(int codepoint, out AtlasGlyph glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph))
            return true;
        var bitmap = Face.Rasterize(codepoint, PixelSize, MaxPageSize - 2);
        if (bitmap.IsTooLarge)
            return false;
        if (bitmap.IsEmpty)
        {
            glyph = new AtlasGlyph(EnsurePage().Texture, Vector2.Zero, Vector2.Zero, 0, 0, 0, 0);
            _glyphs[codepoint] = glyph;
            return true;
        }
        if (!TryPlace(bitmap.Width + 2, bitmap.Height + 2, out var page, out var x, out var y))
            return false;

        // One texel of padding on every side keeps filtering from picking up the neighbours: transparent
        // white, so that filtering at the glyph's edge does not darken the tint. The rest of the page is
        // never sampled and stays as it was made.
        var image = page.Texture.Pixels;
        var w = bitmap.Width + 2;
        for (var row = 0; row < bitmap.Height + 2; row++)
        {
            var texels = MemoryMarshal.Cast<byte, Rgba32>(image.Pixels.AsSpan(((y + row) * image.Width + x) * PixelImage.BytesPerPixel, w * PixelImage.BytesPerPixel));
            texels.Fill(s_clear);
            if (row == 0 || row == bitmap.Height + 1)
                continue;
            var coverage = bitmap.Coverage.AsSpan((row - 1) * bitmap.Width, bitmap.Width);
            for (var col = 0; col < coverage.Length; col++)
                texels[col + 1] = s_clear with { A = coverage[col] };
        }
        page.Texture.ApplyRect(new RectInt(x, y, bitmap.Width + 2, bitmap.Height + 2));

        var size = (float)page.Texture.Width;
        glyph = new AtlasGlyph(page.Texture,
            new Vector2((x + 1) / size, (y + 1) / size),
            new Vector2((x + 1 + bitmap.Width) / size, (y + 1 + bitmap.Height) / size),
            bitmap.Left, bitmap.Top, bitmap.Width, bitmap.Height);
        _glyphs[codepoint] = glyph;
        return true;
    }

    internal void Release()
    {
        foreach (var page in _pages)
            page.Texture.Release();
        _pages.Clear();
        _glyphs.Clear();
    }

    private bool TryPlace(int w, int h, out Page page, out int x, out int y)
    {
        foreach (var p in _pages)
        {
            if (p.TryPlace(w, h, out x, out y))
            {
                page = p;
                return true;
            }
        }
        var side = _pages.Count == 0 ? PageSize : _laterPageSize;
        while (side < Math.Max(w, h) && side < MaxPageSize)
            side *= 2;
        if (w > side || h > side)
        {
            page = null!;
            x = y = 0;
            return false;
        }
        page = AddPage(side);
        return page.TryPlace(w, h, out x, out y);
    }

    private Page EnsurePage() => _pages.Count > 0 ? _pages[0] : AddPage(PageSize);

    private Page AddPage(int side)
    {
        var image = new PixelImage(side, side);
        var texture = new Texture2D(image) { Name = $"{Face.Family} {PixelSize}px page {_pages.Count}" };
        var page = new Page(texture);
        _pages.Add(page);
        return page;
    }

    private static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v && p < MaxPageSize)
            p <<= 1;
        return p;
    }

    private sealed class Page(Texture2D texture)
    {
        private readonly List<(int Y, int Height, int X)> _shelves = [];
        private int _nextY;

        public Texture2D Texture { get; } = texture;

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            var side = Texture.Width;
            for (var i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                // A shelf takes glyphs up to its height and not much shorter, so tall shelves are not wasted.
                if (h <= s.Height && h * 4 >= s.Height * 3 - 4 && s.X + w <= side)
                {
                    x = s.X;
                    y = s.Y;
                    _shelves[i] = s with { X = s.X + w };
                    return true;
                }
            }
            if (_nextY + h <= side && w <= side)
            {
                x = 0;
                y = _nextY;
                _shelves.Add((_nextY, h, w));
                _nextY += h;
                return true;
            }
            x = y = 0;
            return false;
        }
    }
}

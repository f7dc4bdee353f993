using System.Numerics;
using Raylib_cs;
using Storyhouse.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Storyhouse.Engine.Raylib;

/// <summary>
/// Small textures packed together on shared GPU pages, so that draws of different small pictures (and of
/// plain colour, from each page's white corner) with the default sprite shader reach the GPU as one draw
/// call, where the draw order alone would switch textures at nearly every sprite. Each texture sits on its
/// page with a one-texel border of its own edge texels, so bilinear filtering inside its spot reads what
/// clamping to its edge would. Only clamped textures of at most <see cref="MaxSide"/> texels a side are
/// placed; pages are per filter mode; a page whose textures are all gone starts empty again; at most
/// <see cref="MaxPages"/> are made, and what does not fit draws from its own texture. GL thread only.
/// </summary>
internal sealed unsafe class TexturePages : IDisposable
{
    // A page costs its memory when it is made (Mesa's software renderer clears it): 4 MB at this size.
    public const int PageSize = 1024;
    public const int MaxSide = 512;
    public const int MaxPages = 8;
    private const int Border = 1;
    private const int WhiteSide = 4;

    private readonly List<Page> _pages = [];
    private byte[] _scratch = [];

    /// <summary>Bumped whenever room is freed, so textures that found none may try again.</summary>
    public int FreedGeneration { get; private set; }

    public IReadOnlyList<Page> Pages => _pages;

    internal sealed class Page(RlTexture texture, FilterMode filter)
    {
        public RlTexture Texture { get; } = texture;

        public FilterMode Filter { get; } = filter;

        public uint Id => Texture.Id;

        /// <summary>The middle of the page's white corner: plain colour draws sample it.</summary>
        public Vector2 WhiteUv { get; } = new(WhiteSide / 2f / PageSize, WhiteSide / 2f / PageSize);

        public List<(int Y, int Height, int X)> Shelves { get; } = [];

        public int NextY { get; set; }

        public int Live { get; set; }

        public void Reset()
        {
            Shelves.Clear();
            Shelves.Add((0, WhiteSide, WhiteSide));
            NextY = WhiteSide;
            Live = 0;
        }
    }

    /// <summary>Where a texture sits: its page and the rectangle of its texels there.</summary>
    internal readonly record struct Spot(Page Page, int X, int Y, int Width, int Height)
    {
        /// <summary>A texture coordinate of the texture as the page's.</summary>
        public Vector2 Map(Vector2 uv) => new((X + uv.X * Width) / PageSize, (Y + uv.Y * Height) / PageSize);
    }

    public static bool Fits(Rendering.Texture2D texture) =>
        texture.WrapMode == TextureWrapMode.Clamp && texture.Width is > 0 and <= MaxSide && texture.Height is > 0 and <= MaxSide;

    /// <summary>Finds room for the texture on a page of its filter mode (making one if allowed) and copies it there.</summary>
    public bool TryPlace(Rendering.Texture2D texture, out Spot spot)
    {
        spot = default;
        if (!Fits(texture))
            return false;
        var w = texture.Width + 2 * Border;
        var h = texture.Height + 2 * Border;
        foreach (var page in _pages)
        {
            if (page.Filter == texture.FilterMode && TryRoom(page, w, h, out var x, out var y))
                return Placed(page, x, y, texture, out spot);
        }
        if (_pages.Count >= MaxPages)
            return false;
        var fresh = AddPage(texture.FilterMode);
        return TryRoom(fresh, w, h, out var fx, out var fy) && Placed(fresh, fx, fy, texture, out spot);
    }

    /// <summary>
    /// A page for a plain colour draw: <paramref name="preferred"/> when there is one, else the first; none
    /// before a picture has made one (a page is not worth its making for plain colour alone).
    /// </summary>
    public Page? WhitePage(Page? preferred) => preferred ?? (_pages.Count > 0 ? _pages[0] : null);

    /// <summary>Copies texels of the image to its spot (all of them, or a rectangle), with the border where it reaches the edge.</summary>
    public void Upload(in Spot spot, PixelImage image, RectInt? rect = null)
    {
        var r = rect ?? new RectInt(0, 0, image.Width, image.Height);
        // One texel more on each side, clamped to the border: edge texels repeat into it.
        var x0 = Math.Max(r.X - Border, -Border);
        var y0 = Math.Max(r.Y - Border, -Border);
        var x1 = Math.Min(r.X + r.Width + Border, image.Width + Border);
        var y1 = Math.Min(r.Y + r.Height + Border, image.Height + Border);
        var w = x1 - x0;
        var h = y1 - y0;
        if (w <= 0 || h <= 0)
            return;
        var bytes = w * h * PixelImage.BytesPerPixel;
        if (_scratch.Length < bytes)
            _scratch = new byte[Math.Max(bytes, _scratch.Length * 2)];
        var pixels = image.Pixels;
        var stride = image.Stride;
        for (var row = 0; row < h; row++)
        {
            var sy = Math.Clamp(y0 + row, 0, image.Height - 1);
            var line = _scratch.AsSpan(row * w * PixelImage.BytesPerPixel, w * PixelImage.BytesPerPixel);
            var inside = Math.Max(0, x0);
            var insideEnd = Math.Min(image.Width, x1);
            // Left border, the row itself, right border.
            for (var x = x0; x < inside; x++)
                pixels.AsSpan(sy * stride, PixelImage.BytesPerPixel).CopyTo(line[((x - x0) * PixelImage.BytesPerPixel)..]);
            pixels.AsSpan(sy * stride + inside * PixelImage.BytesPerPixel, (insideEnd - inside) * PixelImage.BytesPerPixel)
                .CopyTo(line[((inside - x0) * PixelImage.BytesPerPixel)..]);
            for (var x = insideEnd; x < x1; x++)
                pixels.AsSpan(sy * stride + (image.Width - 1) * PixelImage.BytesPerPixel, PixelImage.BytesPerPixel).CopyTo(line[((x - x0) * PixelImage.BytesPerPixel)..]);
        }
        Write(spot.Page, spot.X + x0, spot.Y + y0, w, h, _scratch);
    }

    public void Free(in Spot spot)
    {
        var page = spot.Page;
        page.Live--;
        if (page.Live <= 0)
            page.Reset();
        FreedGeneration++;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            RL.UnloadTexture(page.Texture);
        _pages.Clear();
    }

    private bool Placed(Page page, int x, int y, Rendering.Texture2D texture, out Spot spot)
    {
        page.Live++;
        spot = new Spot(page, x + Border, y + Border, texture.Width, texture.Height);
        Upload(spot, texture.Pixels);
        return true;
    }

    /// <summary>Shelf packing: the first shelf tall enough (and not far too tall) with room left, else a new shelf.</summary>
    private static bool TryRoom(Page page, int w, int h, out int x, out int y)
    {
        var shelves = page.Shelves;
        for (var i = 0; i < shelves.Count; i++)
        {
            var (sy, sh, sx) = shelves[i];
            if (sh >= h && sh <= h * 2 + 8 && sx + w <= PageSize)
            {
                shelves[i] = (sy, sh, sx + w);
                (x, y) = (sx, sy);
                return true;
            }
        }
        if (page.NextY + h <= PageSize && w <= PageSize)
        {
            shelves.Add((page.NextY, h, w));
            (x, y) = (0, page.NextY);
            page.NextY += h;
            return true;
        }
        (x, y) = (0, 0);
        return false;
    }

    private Page AddPage(FilterMode filter)
    {
        Rlgl.DrawRenderBatchActive();
        var id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
            throw new InvalidOperationException($"The GPU refused a {PageSize}x{PageSize} texture page.");
        var texture = new RlTexture { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(texture, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page(texture, filter);
        page.Reset();
        var white = new byte[WhiteSide * WhiteSide * PixelImage.BytesPerPixel];
        Array.Fill(white, (byte)255);
        Write(page, 0, 0, WhiteSide, WhiteSide, white);
        _pages.Add(page);
        return page;
    }

    private static void Write(Page page, int x, int y, int w, int h, byte[] texels)
    {
        Gl.BindTexture(Gl.TEXTURE_2D, page.Id);
        Gl.PixelStorei(Gl.UNPACK_ALIGNMENT, 4);
        fixed (byte* p = texels)
            Gl.TexSubImage2D(Gl.TEXTURE_2D, 0, x, y, w, h, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
    }
}

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Packs pictures onto pages in shelves: tallest first, left to right, a new shelf when a row is full and a
/// new page when a page is. Each picture gets <c>padding</c> texels around it filled with its own edge
/// texels, so bilinear filtering at a region's border never reads its neighbour.
/// </summary>
internal static class AtlasPacker
{
    public readonly record struct Placement(int Page, int X, int Y);

    /// <summary>Places the pictures (in any order) and returns their spots and the pages' sizes.</summary>
    public static (Placement[] Spots, List<(int Width, int Height)> Pages) Pack(IReadOnlyList<PixelImage> images, int padding, int maxSize)
    {
        var order = Enumerable.Range(0, images.Count)
            .OrderByDescending(i => images[i].Height).ThenByDescending(i => images[i].Width).ThenBy(i => i).ToArray();
        long area = 0;
        var widest = 0;
        foreach (var image in images)
        {
            area += (long)(image.Width + 2 * padding) * (image.Height + 2 * padding);
            widest = Math.Max(widest, image.Width + 2 * padding);
        }
        var width = 64;
        while (width < maxSize && (width < widest || (long)width * width < area))
            width *= 2;
        width = Math.Min(width, maxSize);

        var spots = new Placement[images.Count];
        var pages = new List<(int Width, int Height)>();
        int page = 0, x = 0, y = 0, shelf = 0;
        pages.Add((width, 0));
        foreach (var i in order)
        {
            var w = images[i].Width + 2 * padding;
            var h = images[i].Height + 2 * padding;
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (y + h > maxSize)
            {
                page++;
                pages.Add((width, 0));
                x = y = shelf = 0;
            }
            spots[i] = new Placement(page, x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
            pages[page] = (width, Math.Max(pages[page].Height, y + h));
        }
        return (spots, pages);
    }

    /// <summary>Copies a picture onto a page at (x, y) and repeats its edge texels into the padding around it.</summary>
    public static void Blit(PixelImage source, PixelImage page, int x, int y, int padding)
    {
        const int bpp = PixelImage.BytesPerPixel;
        var rowBytes = source.Width * bpp;
        for (var row = -padding; row < source.Height + padding; row++)
        {
            var ty = y + row;
            if ((uint)ty >= (uint)page.Height)
                continue;
            var sy = Math.Clamp(row, 0, source.Height - 1);
            Buffer.BlockCopy(source.Pixels, sy * rowBytes, page.Pixels, (ty * page.Width + x) * bpp, rowBytes);
            for (var p = 1; p <= padding; p++)
            {
                if (x - p >= 0)
                    Buffer.BlockCopy(source.Pixels, sy * rowBytes, page.Pixels, (ty * page.Width + x - p) * bpp, bpp);
                if (x + source.Width - 1 + p < page.Width)
                    Buffer.BlockCopy(source.Pixels, sy * rowBytes + rowBytes - bpp, page.Pixels, (ty * page.Width + x + source.Width - 1 + p) * bpp, bpp);
            }
        }
    }
}

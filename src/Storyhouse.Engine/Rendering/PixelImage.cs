using SkiaSharp;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// A picture in CPU memory: RGBA8 texels, straight alpha, row 0 at the top, rows tightly packed. Kept on the
/// CPU where texels matter (erasing, masks, hit tests) and uploaded to the GPU by the backend.
/// </summary>
public sealed class PixelImage
{
    public const int BytesPerPixel = 4;

    /// <summary>A fully transparent image.</summary>
    public PixelImage(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * BytesPerPixel)];
    }

    /// <summary>Wraps <paramref name="pixels"/> without copying; the image owns the buffer from now on.</summary>
    public PixelImage(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        CheckSize(width, height);
        var expected = (long)width * height * BytesPerPixel;
        if (pixels.LongLength != expected)
            throw new ArgumentException($"A {width}x{height} image needs {expected} bytes, got {pixels.LongLength}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, straight alpha, row 0 = top, stride = Width * 4.</summary>
    public byte[] Pixels { get; }

    public int Stride => Width * BytesPerPixel;

    public Rgba32 GetPixel(int x, int y)
    {
        var i = IndexOf(x, y);
        return new Rgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba32 colour)
    {
        var i = IndexOf(x, y);
        Pixels[i] = colour.R;
        Pixels[i + 1] = colour.G;
        Pixels[i + 2] = colour.B;
        Pixels[i + 3] = colour.A;
    }

    public PixelImage Clone() => new(Width, Height, (byte[])Pixels.Clone());

    /// <summary>
    /// The texels of a rectangle as a tightly packed buffer (stride = w * 4), the layout a partial texture
    /// update expects. The rectangle must lie inside the image.
    /// </summary>
    public byte[] CopyRect(int x, int y, int w, int h)
    {
        CheckRect(x, y, w, h);
        var result = new byte[w * h * BytesPerPixel];
        CopyRect(x, y, w, h, result);
        return result;
    }

    /// <summary>
    /// The texels of a rectangle packed into <paramref name="destination"/> (at least w * h * 4 bytes), so a
    /// caller uploading every frame can reuse one buffer.
    /// </summary>
    public void CopyRect(int x, int y, int w, int h, Span<byte> destination)
    {
        CheckRect(x, y, w, h);
        var rowBytes = w * BytesPerPixel;
        if (destination.Length < rowBytes * h)
            throw new ArgumentException($"A {w}x{h} rectangle needs {rowBytes * h} bytes, the buffer has {destination.Length}.", nameof(destination));
        var source = Pixels.AsSpan();
        for (var row = 0; row < h; row++)
            source.Slice(((y + row) * Width + x) * BytesPerPixel, rowBytes).CopyTo(destination.Slice(row * rowBytes, rowBytes));
    }

    private void CheckRect(int x, int y, int w, int h)
    {
        if (w < 0 || h < 0 || x < 0 || y < 0 || x > Width - w || y > Height - h)
            throw new ArgumentOutOfRangeException(nameof(w), $"Rectangle ({x}, {y}, {w}, {h}) is not inside the {Width}x{Height} image.");
    }

    public byte[] EncodePng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = Pixels)
            {
                using var pixmap = new SKPixmap(info, (nint)p, Stride);
                using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                    ?? throw new InvalidOperationException($"PNG encoding of a {Width}x{Height} image failed.");
                return data.ToArray();
            }
        }
    }

    public void SavePng(string path) => File.WriteAllBytes(path, EncodePng());

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Texel ({x}, {y}) is outside the {Width}x{Height} image.");
        return (y * Width + x) * BytesPerPixel;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} must be positive.");
        if ((long)width * height * BytesPerPixel > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} is too large.");
    }
}

using System.Buffers;
using Raylib_cs;
using Storyhouse.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;

namespace Storyhouse.Engine.Raylib;

/// <summary>
/// Moves <see cref="PixelImage"/>s to and from GL textures. Every call is a GL call: only on the thread that
/// opened the window. Texels stay straight alpha both ways; raylib's default blending expects that.
/// </summary>
public static unsafe class RaylibPixels
{
    public static Texture2D LoadTexture(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        fixed (byte* p = image.Pixels)
        {
            // raylib copies the texels to the GPU inside the call, so pinning for its duration is enough.
            var source = new Image
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = RL.LoadTextureFromImage(source);
            if (texture.Id == 0)
                throw new InvalidOperationException($"The GPU refused a {image.Width}x{image.Height} texture.");
            return texture;
        }
    }

    /// <summary>Replaces all texels of a texture made by <see cref="LoadTexture"/> from an image of the same size.</summary>
    public static void UpdateTexture(Texture2D texture, PixelImage image)
    {
        CheckMatches(texture, image);
        fixed (byte* p = image.Pixels)
            RL.UpdateTexture(texture, p);
    }

    /// <summary>Re-uploads one rectangle of <paramref name="image"/> (in image coordinates) to the same place in the texture.</summary>
    public static void UpdateTextureRect(Texture2D texture, PixelImage image, int x, int y, int width, int height)
    {
        CheckMatches(texture, image);
        if (width == 0 || height == 0)
            return;
        if (width < 0 || height < 0 || x < 0 || y < 0 || x > image.Width - width || y > image.Height - height)
            throw new ArgumentOutOfRangeException(nameof(width), $"Rectangle ({x}, {y}, {width}, {height}) is not inside the {image.Width}x{image.Height} image.");
        // With the GL entry points loaded (a device exists), the rectangle goes up straight from the picture's
        // rows: the unpack row length tells GL the picture's stride, so nothing is copied first.
        if (Gl.IsLoaded && Gl.TexSubImage2D != null && Gl.PixelStorei != null)
        {
            fixed (byte* p = &image.Pixels[(y * image.Width + x) * PixelImage.BytesPerPixel])
            {
                Gl.BindTexture(Gl.TEXTURE_2D, texture.Id);
                Gl.PixelStorei(Gl.UNPACK_ROW_LENGTH, image.Width);
                Gl.TexSubImage2D(Gl.TEXTURE_2D, 0, x, y, width, height, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
                Gl.PixelStorei(Gl.UNPACK_ROW_LENGTH, 0); // rlgl's uploads expect tightly packed rows
                Gl.BindTexture(Gl.TEXTURE_2D, 0);
            }
            return;
        }
        // raylib reads exactly width * height * 4 bytes without checking: hand it a packed copy of that size.
        // Whole rows are packed already; other rectangles are copied into a pooled buffer (a brush stroke
        // uploads every frame, and a fresh array each time would only feed the collector).
        if (x == 0 && width == image.Width)
        {
            fixed (byte* p = &image.Pixels[y * image.Stride])
                RL.UpdateTextureRec(texture, new Rectangle(x, y, width, height), p);
            return;
        }
        var size = width * height * PixelImage.BytesPerPixel;
        var texels = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            image.CopyRect(x, y, width, height, texels.AsSpan(0, size));
            fixed (byte* p = texels)
                RL.UpdateTextureRec(texture, new Rectangle(x, y, width, height), p);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(texels);
        }
    }

    /// <summary>Reads a texture back, row 0 at the top as it was uploaded.</summary>
    public static PixelImage ReadTexture(Texture2D texture) => Read(texture, flip: false);

    /// <summary>
    /// Reads what was drawn into a render texture, row 0 at the top of the drawing. GL stores render targets
    /// bottom row first, so the rows are flipped on the way out.
    /// </summary>
    public static PixelImage ReadRenderTexture(RenderTexture2D target) => Read(target.Texture, flip: true);

    private static PixelImage Read(Texture2D texture, bool flip)
    {
        if (texture.Id == 0 || texture.Width <= 0 || texture.Height <= 0)
            throw new ArgumentException("The texture is not loaded.", nameof(texture));
        var read = RL.LoadImageFromTexture(texture);
        try
        {
            if (read.Data == null)
                throw new InvalidOperationException($"Reading back texture {texture.Id} failed.");
            if (read.Format != PixelFormat.UncompressedR8G8B8A8)
                RL.ImageFormat(&read, PixelFormat.UncompressedR8G8B8A8);
            var image = new PixelImage(read.Width, read.Height);
            var stride = image.Stride;
            var source = new ReadOnlySpan<byte>(read.Data, stride * read.Height);
            for (var row = 0; row < read.Height; row++)
            {
                var from = flip ? read.Height - 1 - row : row;
                source.Slice(from * stride, stride).CopyTo(image.Pixels.AsSpan(row * stride, stride));
            }
            return image;
        }
        finally
        {
            RL.UnloadImage(read);
        }
    }

    private static void CheckMatches(Texture2D texture, PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (texture.Width != image.Width || texture.Height != image.Height || texture.Format != PixelFormat.UncompressedR8G8B8A8)
            throw new ArgumentException(
                $"Texture {texture.Id} is {texture.Width}x{texture.Height} {texture.Format}; the image is {image.Width}x{image.Height} RGBA8.",
                nameof(texture));
    }
}

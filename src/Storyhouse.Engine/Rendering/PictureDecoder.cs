using System.Xml;
using SkiaSharp;
using Storyhouse.Engine.Diagnostics;
using Svg;
using Svg.Skia;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Turns picture files into <see cref="PixelImage"/>s. SVG user units are pixels; the game rasterises at
/// scale 1, which with 100 SVG px per world unit gives 100 texels per world unit. Safe to call from worker
/// threads: SVG rasterisation runs one at a time.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Largest width or height accepted: what a GL texture can hold on common hardware.</summary>
    public const int MaxSide = 16384;

    /// <summary>Largest area accepted: 256 MB of texels, so a few bytes of picture cannot ask for gigabytes.</summary>
    public const long MaxTexels = 8192L * 8192;

    // Svg.Skia keeps per-load state we have not proven thread-safe; decoding happens on workers.
    private static readonly object s_rasterLock = new();

    private static readonly SKColorSpace s_srgb = SKColorSpace.CreateSrgb();

    /// <summary>Decodes by extension: .svg at <paramref name="scale"/>, .png at its own size (scale must be 1).</summary>
    public static PixelImage Decode(string path, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(path);
        var extension = System.IO.Path.GetExtension(path);
        if (extension.Equals(".svg", StringComparison.OrdinalIgnoreCase))
            return DecodeSvg(path, scale);
        if (extension.Equals(".png", StringComparison.OrdinalIgnoreCase))
        {
            if (scale != 1f)
                throw new ArgumentOutOfRangeException(nameof(scale), scale, $"{path}: PNG pictures decode at their own size; scale must be 1.");
            return DecodePng(path);
        }
        throw new PictureException(path, $"unknown picture type '{extension}' (expected .svg or .png)");
    }

    public static PixelImage DecodeSvg(string path, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!(scale > 0f) || float.IsInfinity(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "Scale must be a positive finite number.");
        return DecodeSvg(ReadFile(path), path, scale);
    }

    /// <summary>Rasterises SVG bytes read from <paramref name="path"/> (which names the picture in errors and resolves its references).</summary>
    internal static PixelImage DecodeSvg(byte[] bytes, string path, float scale)
    {
        if (!(scale > 0f) || float.IsInfinity(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "Scale must be a positive finite number.");
        return DecodeSvg(bytes, path, new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri, scale);
    }

    /// <summary>
    /// Rasterises a tiny picture, so the SVG library and its native code are loaded and compiled before the
    /// first real picture needs them: a window host runs it on a worker while its window opens.
    /// </summary>
    public static void WarmUp() =>
        DecodeSvg("""<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" rx="1" fill="#3B2F4A" stroke="#FFF4E0"/></svg>"""u8.ToArray(),
            "warm-up picture", "file:///warm-up.svg", 1f);

    private static PixelImage DecodeSvg(byte[] bytes, string path, string baseUri, float scale)
    {
        lock (s_rasterLock)
        {
            using var svg = new SKSvg();
            svg.Settings.EnableJavaScript = false;
            svg.Settings.EnableExternalJavaScript = false;

            SKPicture? picture;
            try
            {
                // Our own reader: no resolver, so a DOCTYPE cannot pull in other files or URLs, and entity
                // expansion is bounded.
                var settings = new XmlReaderSettings
                {
                    DtdProcessing = DtdProcessing.Parse,
                    XmlResolver = null,
                    MaxCharactersFromEntities = 1 << 20,
                };
                // The SVG loader fails obscurely on a foreign root element, so look at it first. It wants a
                // reader it positions itself, hence a second one.
                using (var probe = XmlReader.Create(new MemoryStream(bytes, writable: false), settings, baseUri))
                {
                    probe.MoveToContent();
                    if (probe.NodeType != XmlNodeType.Element || probe.LocalName != "svg")
                        throw new PictureException(path, $"not an SVG: the root element is <{probe.Name}>, not <svg>");
                }
                SvgLimits.Check(bytes, settings, baseUri, path);
                using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), settings, baseUri);
                picture = svg.Load(reader);
            }
            catch (XmlException e)
            {
                throw new PictureException(path, $"not readable as SVG: {e.Message}", e);
            }
            catch (Exception e) when (e is not PictureException and not OutOfMemoryException)
            {
                throw new PictureException(path, $"not readable as SVG ({e.GetType().Name}: {e.Message})", e);
            }
            if (picture is null)
                throw new PictureException(path, "not readable as SVG: nothing could be drawn from it");

            if (svg.SourceDocument is { } document && document.Descendants().OfType<SvgTextBase>().Any())
                Log.Warning($"{path}: contains SVG text, which the rasteriser cannot draw (convert text to paths)");

            var bounds = picture.CullRect;
            if (!(bounds.Width > 0f) || !(bounds.Height > 0f))
                throw new PictureException(path, $"the picture has zero size ({bounds.Width}x{bounds.Height} px): give the <svg> a width and height or a viewBox");
            var width = (int)MathF.Round(bounds.Width * scale);
            var height = (int)MathF.Round(bounds.Height * scale);
            CheckSize(path, width, height, $"{bounds.Width}x{bounds.Height} px at scale {scale}");
            if (svg.Model is { } model)
                SvgCost.Check(model, bounds, width / bounds.Width, height / bounds.Height, path);

            var image = new PixelImage(width, height);
            Rasterise(picture, bounds, image);
            return image;
        }
    }

    public static PixelImage DecodePng(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return DecodePng(ReadFile(path), path);
    }

    public static PixelImage DecodePng(ReadOnlySpan<byte> data) => DecodePng(data, "PNG data");

    private static PixelImage DecodePng(ReadOnlySpan<byte> data, string name)
    {
        if (data.IsEmpty)
            throw new PictureException(name, "not a PNG: it is empty");
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec is null)
            throw new PictureException(name, "not a PNG: the data is not an image format we can read");
        if (codec.EncodedFormat != SKEncodedImageFormat.Png)
            throw new PictureException(name, $"not a PNG: it is {codec.EncodedFormat}");
        var width = codec.Info.Width;
        var height = codec.Info.Height;
        CheckSize(name, width, height, $"{width}x{height} px");

        var image = new PixelImage(width, height);
        // PNG stores straight alpha: asking for Unpremul copies the values without a premultiply round trip.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = image.Pixels)
                result = codec.GetPixels(info, (nint)p);
        }
        if (result != SKCodecResult.Success)
            throw new PictureException(name, result == SKCodecResult.IncompleteInput
                ? "the PNG is truncated"
                : $"the PNG cannot be decoded ({result})");
        return image;
    }

    private static void Rasterise(SKPicture picture, SKRect bounds, PixelImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul, s_srgb);
        unsafe
        {
            fixed (byte* p = image.Pixels)
            {
                using var bitmap = new SKBitmap();
                if (!bitmap.InstallPixels(info, (nint)p, image.Stride))
                    throw new InvalidOperationException($"Cannot rasterise into a {image.Width}x{image.Height} buffer.");
                using var canvas = new SKCanvas(bitmap);
                canvas.Clear(SKColors.Transparent);
                // Stretch to the rounded size so the picture fills every texel edge to edge.
                canvas.Scale(image.Width / bounds.Width, image.Height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
    }

    internal static byte[] ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new PictureException(path, "file not found", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureException(path, $"cannot be read: {e.Message}", e);
        }
    }

    private static void CheckSize(string name, int width, int height, string what)
    {
        if (width <= 0 || height <= 0)
            throw new PictureException(name, $"the picture has zero size ({what} gives {width}x{height} texels)");
        if (width > MaxSide || height > MaxSide)
            throw new PictureException(name, $"the picture is too large ({what} gives {width}x{height} texels; at most {MaxSide} a side)");
        if ((long)width * height > MaxTexels)
            throw new PictureException(name, $"the picture is too large ({what} gives {width}x{height} texels; at most {MaxTexels} in all)");
    }
}

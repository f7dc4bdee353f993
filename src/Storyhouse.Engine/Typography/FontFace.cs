using System.Collections.Concurrent;
using SkiaSharp;

namespace Storyhouse.Engine.Typography;

/// <summary>
/// One typeface of a font file, shared by every engine of the process: which characters it has, their
/// advances and the face's vertical metrics in em (multiples of the font size), and glyph rasterisation.
/// Metrics are taken unhinted with linear advances, so a layout scales exactly with the font size and is the
/// same whatever the screen.
/// </summary>
public sealed class FontFace
{
    // Metrics are read at this size and divided by it: large enough that Skia's rounding is far below a pixel.
    private const float ReferenceSize = 1024f;

    private static readonly ConcurrentDictionary<(string Path, int Index), FontFace> s_open = new();

    private readonly object _gate = new();
    private readonly SKTypeface _typeface;
    private readonly SKFont _reference;
    private readonly Dictionary<int, (ushort Glyph, float Advance)> _glyphs = [];

    private FontFace(FontFaceInfo info, SKTypeface typeface)
    {
        Info = info;
        _typeface = typeface;
        _reference = CreateFont(typeface, ReferenceSize);
        var m = _reference.Metrics;
        Ascent = -m.Ascent / ReferenceSize;
        Descent = m.Descent / ReferenceSize;
        LineGap = m.Leading / ReferenceSize;
    }

    public FontFaceInfo Info { get; }

    public string Family => Info.Family;

    /// <summary>Height above the baseline, in em.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in em (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Baseline-to-baseline distance at line spacing 1, in em.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>The face for a catalogue entry, opened once per process.</summary>
    public static FontFace Open(FontFaceInfo info) =>
        s_open.GetOrAdd((info.Path, info.Index), _ =>
        {
            var typeface = OpenTypeface(info.Path, info.Index)
                ?? throw new IOException($"font file {info.Path} (face {info.Index}) could not be opened");
            return new FontFace(info, typeface);
        });

    /// <summary>Opens a face of a font file; null when the file holds no usable face at that index.</summary>
    internal static SKTypeface? OpenTypeface(string path, int index)
    {
        try
        {
            return SKTypeface.FromFile(path, index);
        }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            return null;
        }
    }

    public bool HasGlyph(int codepoint) => Lookup(codepoint).Glyph != 0;

    /// <summary>Advance width in em; 0 for a character the face does not have.</summary>
    public float Advance(int codepoint) => Lookup(codepoint).Advance;

    /// <summary>
    /// Rasterises a character at a size in pixels (antialiased coverage, no hinting). A glyph wider or taller
    /// than <paramref name="maxSide"/> comes back with its size but no pixels, so nothing huge is allocated.
    /// </summary>
    public GlyphBitmap Rasterize(int codepoint, int pixelSize, int maxSide = int.MaxValue)
    {
        var (glyph, _) = Lookup(codepoint);
        lock (_gate)
        {
            using var font = CreateFont(_typeface, pixelSize);
            using var path = font.GetGlyphPath(glyph);
            if (path is null || path.IsEmpty)
                return new GlyphBitmap(0, 0, 0, 0, []);
            var bounds = path.Bounds; // y down, pen at the origin
            var x0 = (int)MathF.Floor(bounds.Left);
            var y0 = (int)MathF.Floor(bounds.Top);
            var w = (int)MathF.Ceiling(bounds.Right) - x0;
            var h = (int)MathF.Ceiling(bounds.Bottom) - y0;
            if (w <= 0 || h <= 0)
                return new GlyphBitmap(0, 0, 0, 0, []);
            if (w > maxSide || h > maxSide)
                return new GlyphBitmap(w, h, x0, -y0, []);
            var info = new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill })
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(-x0, -y0);
                canvas.DrawPath(path, paint);
            }
            var coverage = new byte[w * h];
            var span = bitmap.GetPixelSpan();
            for (var y = 0; y < h; y++)
                span.Slice(y * bitmap.RowBytes, w).CopyTo(coverage.AsSpan(y * w, w));
            return new GlyphBitmap(w, h, x0, -y0, coverage);
        }
    }

    public override string ToString() => Info.ToString();

    private (ushort Glyph, float Advance) Lookup(int codepoint)
    {
        lock (_gate)
        {
            if (_glyphs.TryGetValue(codepoint, out var known))
                return known;
            var glyph = _reference.GetGlyph(codepoint);
            var advance = 0f;
            if (glyph != 0)
            {
                Span<float> widths = stackalloc float[1];
                _reference.GetGlyphWidths([glyph], widths, [], null);
                advance = widths[0] / ReferenceSize;
            }
            _glyphs[codepoint] = (glyph, advance);
            return (glyph, advance);
        }
    }

    private static SKFont CreateFont(SKTypeface typeface, float size) => new(typeface, size)
    {
        Subpixel = true,
        LinearMetrics = true,
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
    };
}

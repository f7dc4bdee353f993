namespace Storyhouse.Engine.Typography;

/// <summary>
/// Lays out a text in a box: picks the face of the font chain for each character, wraps lines at the box
/// width (at spaces, and between CJK characters except before closing or after opening punctuation; a word
/// wider than the box is cut), aligns them, drops the lines that do not fit (or shrinks the size with best
/// fit), and reads colour and size tags. Pure computation from the font files: the same text gives the same
/// layout headless and in the window. A text component lays out through a <see cref="TextShaping"/> it
/// keeps, into a result it keeps, so a change costs one reading, its line breaks and one placement, and
/// allocates nothing once the buffers are large enough.
/// </summary>
public static class TextLayout
{
    private const float Epsilon = 1e-3f;

    public static TextLayoutResult Layout(string? text, TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var shaping = new TextShaping();
        shaping.Read(text ?? "", settings.Font, settings.RichText);
        var result = new TextLayoutResult();
        Place(result, shaping, TextRequest.From(settings), settings);
        return result;
    }

    /// <summary>Width and height the text wants: unwrapped width, and height when wrapped at the box width.</summary>
    public static (float Width, float Height) PreferredSize(string? text, TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var shaping = new TextShaping();
        shaping.Read(text ?? "", settings.Font, settings.RichText);
        var request = TextRequest.From(settings);
        return (UnwrappedWidth(shaping, request), WrappedHeight(shaping, request));
    }

    public static bool IsSpace(int codepoint) => codepoint is ' ' or '\t' or 0x00A0 or 0x3000 or 0x2002 or 0x2003 or 0x2009;

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x2FFF or >= 0x3000 and <= 0x303F or >= 0x3040 and <= 0x30FF or >= 0x3100 and <= 0x31FF
            or >= 0x3200 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7AF
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>The widest line when the text breaks at its newlines only, at its font size.</summary>
    internal static float UnwrappedWidth(TextShaping shaping, in TextRequest request)
    {
        var widest = 0f;
        foreach (var line in shaping.LinesAt(request.FontSize, float.PositiveInfinity))
            widest = Math.Max(widest, line.Width);
        return widest;
    }

    /// <summary>The height of all lines when wrapped at the box width, at the font size, nothing cut.</summary>
    internal static float WrappedHeight(TextShaping shaping, in TextRequest request)
    {
        var lineEm = shaping.Primary?.LineHeight ?? 1f;
        var height = 0f;
        foreach (var line in shaping.LinesAt(request.FontSize, MaxWidth(request)))
            height += lineEm * line.Size * request.LineSpacing;
        return height;
    }

    /// <summary>
    /// Lays the read text out into <paramref name="result"/> (its lists are cleared and reused). Best fit
    /// tries sizes by measuring only and places the text once, at the size chosen.
    /// </summary>
    internal static void Place(TextLayoutResult result, TextShaping shaping, in TextRequest request, TextSettings? settings = null)
    {
        var size = request.FontSize;
        if (request.BestFit)
        {
            var lo = Math.Max(1, Math.Min(request.MinSize, request.MaxSize));
            var hi = Math.Max(lo, request.MaxSize);
            if (Fits(Lay(shaping, request, lo, null), request))
            {
                while (lo < hi)
                {
                    var mid = (lo + hi + 1) / 2;
                    if (Fits(Lay(shaping, request, mid, null), request))
                        lo = mid;
                    else
                        hi = mid - 1;
                }
            }
            size = lo;
        }
        result.Begin(request, settings, size);
        var block = Lay(shaping, request, size, result);
        result.End(block.Width, block.Height, block.Truncated, shaping.Missing);
    }

    private static float MaxWidth(in TextRequest request) => request.Wraps ? Math.Max(0f, request.Width) : float.PositiveInfinity;

    private static bool Fits(Block b, in TextRequest s)
    {
        if (b.Truncated)
            return false;
        if (b.Height > s.Height + Epsilon)
            return false;
        return s.HorizontalOverflow == HorizontalWrapMode.Wrap || b.Width <= s.Width + Epsilon;
    }

    private readonly record struct Block(float Width, float Height, bool Truncated);

    /// <summary>Stacks the lines at a size, dropping those below the box; places glyphs and lines into <paramref name="into"/> when given.</summary>
    private static Block Lay(TextShaping shaping, in TextRequest s, int size, TextLayoutResult? into)
    {
        var lines = shaping.LinesAt(size, MaxWidth(s));
        var items = shaping.Items;
        var primary = shaping.Primary;
        var top = 0f;
        var widest = 0f;
        var height = 0f;
        var truncated = false;
        var ascentEm = primary?.Ascent ?? 0.8f;
        var descentEm = primary?.Descent ?? 0.2f;
        var lineEm = primary?.LineHeight ?? 1f;
        var boxHeight = s.VerticalOverflow == VerticalWrapMode.Truncate ? s.Height : float.PositiveInfinity;

        foreach (var line in lines)
        {
            var ascent = ascentEm * line.Size;
            var lineHeight = lineEm * line.Size * s.LineSpacing;
            if (-top + (ascentEm + descentEm) * line.Size > boxHeight + Epsilon)
            {
                truncated = true;
                break;
            }
            if (into is not null)
            {
                var glyphs = into.GlyphList;
                var lineIndex = into.LineList.Count;
                var baseline = top - ascent;
                var first = glyphs.Count;
                var pen = 0f;
                for (var k = line.Start; k < line.End; k++)
                {
                    var it = items[k];
                    var advance = it.AdvanceAt(size);
                    glyphs.Add(new PlacedGlyph(it.Codepoint, it.CharIndex, it.Face, it.SizeAt(size), pen, baseline, advance,
                        it.HasTagColor ? it.Color : s.Color, lineIndex));
                    pen += advance;
                }
                var charStart = line.Start < items.Count ? items[line.Start].CharIndex : shaping.Text.Length;
                var charEnd = line.End > line.Start ? items[line.End - 1].CharIndex + 1 : charStart;
                into.LineList.Add(new TextLine(first, glyphs.Count - first, charStart, charEnd, 0f, line.Width, top, baseline, lineHeight));
            }
            widest = Math.Max(widest, line.Width);
            top -= lineHeight;
            height += lineHeight;
        }
        if (into is not null)
            Align(into, s, widest, height);
        return new Block(widest, height, truncated);
    }

    /// <summary>Shifts lines horizontally within the box width, the block vertically within its height.</summary>
    private static void Align(TextLayoutResult into, in TextRequest s, float widest, float height)
    {
        var (column, row) = ((int)s.Alignment % 3, (int)s.Alignment / 3);
        var boxWidth = float.IsFinite(s.Width) ? s.Width : widest;
        var blockOffset = row switch
        {
            1 when float.IsFinite(s.Height) => -(s.Height - height) * 0.5f,
            2 when float.IsFinite(s.Height) => -(s.Height - height),
            _ => 0f,
        };
        var lines = into.LineList;
        var glyphs = into.GlyphList;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var dx = column switch
            {
                1 => (boxWidth - line.Width) * 0.5f,
                2 => boxWidth - line.Width,
                _ => 0f,
            };
            if (dx == 0f && blockOffset == 0f)
                continue;
            lines[l] = line with { X = dx, Top = line.Top + blockOffset, Baseline = line.Baseline + blockOffset };
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                glyphs[g] = glyphs[g] with { X = glyphs[g].X + dx, Baseline = glyphs[g].Baseline + blockOffset };
        }
    }
}

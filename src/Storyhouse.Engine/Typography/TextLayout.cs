using System.Globalization;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Typography;

/// <summary>
/// Lays out a text in a box: picks the face of the font chain for each character, wraps lines at the box
/// width (at spaces, and between CJK characters except before closing or after opening punctuation; a word
/// wider than the box is cut), aligns them, drops the lines that do not fit (or shrinks the size with best
/// fit), and reads colour and size tags. Pure computation from the font files: the same text gives the same
/// layout headless and in the window.
/// </summary>
public static class TextLayout
{
    private const float Epsilon = 1e-3f;

    // Characters a line must not start with, and ones it must not end with (CJK line-breaking rules, short form).
    private const string NoLineStart = "!%),.:;?]}¢°·'\"’”†‡›℃∶、。〃〆〕〗〞﹚﹜！＂％＇），．：；？］｝～」』】〉》〙〛ー…‥ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ";
    private const string NoLineEnd = "([{£¥'\"‘“‵〈《「『【〔〖（［｛￡￥〝〘〚";

    public static TextLayoutResult Layout(string? text, TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        text ??= "";
        if (!settings.BestFit)
            return LayoutAt(text, settings, settings.FontSize);

        var lo = Math.Max(1, Math.Min(settings.MinSize, settings.MaxSize));
        var hi = Math.Max(lo, settings.MaxSize);
        var best = LayoutAt(text, settings, lo);
        if (!Fits(best, settings))
            return best;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            var attempt = LayoutAt(text, settings, mid);
            if (Fits(attempt, settings))
            {
                lo = mid;
                best = attempt;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    /// <summary>Width and height the text wants: unwrapped width, and height when wrapped at the box width.</summary>
    public static (float Width, float Height) PreferredSize(string? text, TextSettings settings)
    {
        var unwrapped = LayoutAt(text ?? "", settings with { Width = float.PositiveInfinity, Height = float.PositiveInfinity }, settings.FontSize);
        var wrapped = LayoutAt(text ?? "", settings with { Height = float.PositiveInfinity }, settings.FontSize);
        return (unwrapped.Width, wrapped.Height);
    }

    public static bool IsSpace(int codepoint) => codepoint is ' ' or '\t' or 0x00A0 or 0x3000 or 0x2002 or 0x2003 or 0x2009;

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x2FFF or >= 0x3000 and <= 0x303F or >= 0x3040 and <= 0x30FF or >= 0x3100 and <= 0x31FF
            or >= 0x3200 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7AF
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private static bool Fits(TextLayoutResult r, TextSettings s)
    {
        if (r.Truncated)
            return false;
        if (r.Height > s.Height + Epsilon)
            return false;
        return s.HorizontalOverflow == HorizontalWrapMode.Wrap || r.Width <= s.Width + Epsilon;
    }

    private struct Item
    {
        public int Codepoint;
        public int CharIndex;
        public FontFace Face;
        public int Size;
        public float Advance;
        public Color Color;
        public bool Newline;
        public bool Space;
    }

    private static TextLayoutResult LayoutAt(string text, TextSettings s, int size)
    {
        var font = s.Font;
        var primary = font.Primary;
        var missing = new List<int>();
        var items = primary is null ? [] : Parse(text, s, size, font, primary, missing);
        var wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap && float.IsFinite(s.Width);
        var maxWidth = wrap ? Math.Max(0f, s.Width) : float.PositiveInfinity;

        // Greedy line breaking over [start, end) ranges of items.
        var ranges = new List<(int Start, int End)>();
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        var i = 0;
        while (i < items.Count)
        {
            var it = items[i];
            if (it.Newline)
            {
                ranges.Add((lineStart, i));
                lineStart = i + 1;
                x = 0f;
                lastBreak = -1;
                i++;
                continue;
            }
            if (i > lineStart && CanBreakBefore(items, i))
                lastBreak = i;
            if (!it.Space && i > lineStart && x + it.Advance > maxWidth + Epsilon)
            {
                var at = lastBreak > lineStart ? lastBreak : i;
                ranges.Add((lineStart, at));
                lineStart = at;
                x = 0f;
                lastBreak = -1;
                i = at;
                continue;
            }
            x += it.Advance;
            i++;
        }
        ranges.Add((lineStart, items.Count));

        var glyphs = new List<PlacedGlyph>();
        var lines = new List<TextLine>();
        var top = 0f;
        var widest = 0f;
        var height = 0f;
        var truncated = false;
        var ascentEm = primary?.Ascent ?? 0.8f;
        var descentEm = primary?.Descent ?? 0.2f;
        var lineEm = primary?.LineHeight ?? 1f;
        var boxHeight = s.VerticalOverflow == VerticalWrapMode.Truncate ? s.Height : float.PositiveInfinity;

        foreach (var (start, end) in ranges)
        {
            var lineSize = size;
            for (var k = start; k < end; k++)
                lineSize = Math.Max(lineSize, items[k].Size);
            var ascent = ascentEm * lineSize;
            var lineHeight = lineEm * lineSize * s.LineSpacing;
            if (-top + (ascentEm + descentEm) * lineSize > boxHeight + Epsilon)
            {
                truncated = true;
                break;
            }

            var width = 0f;
            var pen = 0f;
            for (var k = start; k < end; k++)
            {
                pen += items[k].Advance;
                if (!items[k].Space)
                    width = pen;
            }

            var lineIndex = lines.Count;
            var baseline = top - ascent;
            var first = glyphs.Count;
            pen = 0f;
            for (var k = start; k < end; k++)
            {
                var it = items[k];
                glyphs.Add(new PlacedGlyph(it.Codepoint, it.CharIndex, it.Face, it.Size, pen, baseline, it.Advance, it.Color, lineIndex));
                pen += it.Advance;
            }
            var charStart = start < items.Count ? items[start].CharIndex : text.Length;
            var charEnd = end > start ? items[end - 1].CharIndex + 1 : charStart;
            lines.Add(new TextLine(first, glyphs.Count - first, charStart, charEnd, 0f, width, top, baseline, lineHeight));
            widest = Math.Max(widest, width);
            top -= lineHeight;
            height += lineHeight;
        }

        // Alignment: shift lines horizontally within the box width, the block vertically within its height.
        var (column, row) = Split(s.Alignment);
        var boxWidth = float.IsFinite(s.Width) ? s.Width : widest;
        var blockOffset = row switch
        {
            1 when float.IsFinite(s.Height) => -(s.Height - height) * 0.5f,
            2 when float.IsFinite(s.Height) => -(s.Height - height),
            _ => 0f,
        };
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var dx = column switch
            {
                1 => (boxWidth - line.Width) * 0.5f,
                2 => boxWidth - line.Width,
                _ => 0f,
            };
            lines[l] = line with { X = dx, Top = line.Top + blockOffset, Baseline = line.Baseline + blockOffset };
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                glyphs[g] = glyphs[g] with { X = glyphs[g].X + dx, Baseline = glyphs[g].Baseline + blockOffset };
        }

        return new TextLayoutResult(s, size, glyphs, lines, widest, height, truncated, missing);
    }

    private static (int Column, int Row) Split(TextAnchor a) => ((int)a % 3, (int)a / 3);

    private static bool CanBreakBefore(List<Item> items, int i)
    {
        var prev = items[i - 1];
        var cur = items[i];
        if (cur.Space)
            return false;
        if (prev.Space)
            return true;
        if (!IsCjk(prev.Codepoint) && !IsCjk(cur.Codepoint))
            return false;
        return !Contains(NoLineStart, cur.Codepoint) && !Contains(NoLineEnd, prev.Codepoint);
    }

    private static bool Contains(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp);

    private static List<Item> Parse(string text, TextSettings s, int size, Font font, FontFace primary, List<int> missing)
    {
        var items = new List<Item>(text.Length);
        var colors = new Stack<Color>();
        var sizes = new Stack<int>();
        var color = s.Color;
        var current = size;
        for (var i = 0; i < text.Length;)
        {
            if (s.RichText && text[i] == '<' && TryTag(text, i, out var tagLength, out var tag, out var value))
            {
                switch (tag)
                {
                    case "color":
                        colors.Push(color);
                        color = value is Color c ? c : color;
                        break;
                    case "/color":
                        color = colors.Count > 0 ? colors.Pop() : s.Color;
                        break;
                    case "size":
                        sizes.Push(current);
                        current = value is int n ? n : current;
                        break;
                    case "/size":
                        current = sizes.Count > 0 ? sizes.Pop() : size;
                        break;
                }
                i += tagLength;
                continue;
            }

            int cp;
            var length = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                length = 2;
            }
            else
            {
                cp = text[i];
            }

            if (cp == '\n')
            {
                items.Add(new Item { Codepoint = cp, CharIndex = i, Face = primary, Size = current, Newline = true, Color = color });
            }
            else if (IsSpace(cp))
            {
                var face = font.FaceFor(cp) ?? primary;
                var advance = face.HasGlyph(cp) ? face.Advance(cp) : primary.Advance(' ');
                if (cp == '\t')
                    advance = primary.Advance(' ') * 4f;
                items.Add(new Item { Codepoint = cp, CharIndex = i, Face = face, Size = current, Advance = advance * current, Space = true, Color = color });
            }
            else if (cp < 0x20 || cp is 0x7F or 0x200B or 0xFEFF || char.GetUnicodeCategory(text, i) == UnicodeCategory.Format)
            {
                // Control and zero-width characters take no room and draw nothing.
            }
            else
            {
                var face = font.FaceFor(cp);
                if (face is null)
                {
                    if (!missing.Contains(cp))
                        missing.Add(cp);
                }
                else
                {
                    items.Add(new Item { Codepoint = cp, CharIndex = i, Face = face, Size = current, Advance = face.Advance(cp) * current, Color = color });
                }
            }
            i += length;
        }
        return items;
    }

    private static readonly Dictionary<string, Color> s_colorNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["cyan"] = new(0f, 1f, 1f),
        ["magenta"] = new(1f, 0f, 1f),
        ["orange"] = new(1f, 0.647f, 0f),
    };

    /// <summary>Reads a known tag at <paramref name="at"/>; anything else stays literal text.</summary>
    private static bool TryTag(string text, int at, out int length, out string tag, out object? value)
    {
        length = 0;
        tag = "";
        value = null;
        var close = text.IndexOf('>', at + 1);
        if (close < 0 || close - at > 40)
            return false;
        var body = text.Substring(at + 1, close - at - 1);
        length = close - at + 1;
        switch (body)
        {
            case "b" or "/b" or "i" or "/i":
                tag = body;
                return true;
            case "/color" or "/size":
                tag = body;
                return true;
        }
        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            var v = body[6..].Trim('"', '\'');
            if (Color.TryParseHex(v, out var c) || s_colorNames.TryGetValue(v, out c))
            {
                tag = "color";
                value = c;
                return true;
            }
            return false;
        }
        if (body.StartsWith("size=", StringComparison.Ordinal)
            && int.TryParse(body.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            tag = "size";
            value = n;
            return true;
        }
        return false;
    }
}

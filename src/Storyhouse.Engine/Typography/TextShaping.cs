using System.Globalization;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Typography;

/// <summary>
/// A text read once for layout: each character's face and advance in ems, the size and colour its tags
/// give it, and the characters no face has; with the line breaks last found for it at two size and width
/// pairs (a label's unwrapped one and its box's). A text component keeps one and reads its text again only
/// when the text or the font changes, so measuring it and placing it after a change share one reading, and
/// every buffer is kept for the next.
/// </summary>
internal sealed class TextShaping
{
    private const float Epsilon = 1e-3f;

    // Characters a line must not start with, and ones it must not end with (CJK line-breaking rules, short form).
    private const string NoLineStart = "!%),.:;?]}¢°·'\"’”†‡›℃∶、。〃〆〕〗〞﹚﹜！＂％＇），．：；？］｝～」』】〉》〙〛ー…‥ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ";
    private const string NoLineEnd = "([{£¥'\"‘“‵〈《「『【〔〖（［｛￡￥〝〘〚";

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

    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> s_colorByName =
        s_colorNames.GetAlternateLookup<ReadOnlySpan<char>>();

    private readonly List<Color?> _colorTags = [];
    private readonly List<int> _sizeTags = [];
    private readonly Breaks[] _breaks = [new(), new()];
    private int _breakUse;

    /// <summary>One character as read: a tag size of 0 and no tag colour mean the text's own.</summary>
    public struct Item
    {
        public int Codepoint;
        public int CharIndex;
        public FontFace Face;
        public int TagSize;
        public float EmAdvance;
        public Color Color;
        public bool HasTagColor;
        public bool Newline;
        public bool Space;

        public readonly int SizeAt(int size) => TagSize > 0 ? TagSize : size;

        public readonly float AdvanceAt(int size) => EmAdvance * SizeAt(size);
    }

    /// <summary>A line of items [Start, End): its largest size, and its width without trailing spaces.</summary>
    public readonly record struct Line(int Start, int End, int Size, float Width);

    private sealed class Breaks
    {
        public int Stamp = -1;
        public int Size;
        public float MaxWidth;
        public int LastUse;
        public readonly List<Line> Lines = [];
    }

    public List<Item> Items { get; } = [];

    /// <summary>Characters no face has, in the order first met.</summary>
    public List<int> Missing { get; } = [];

    /// <summary>The font's first face; null when none of its families is installed (nothing is read).</summary>
    public FontFace? Primary { get; private set; }

    public string Text { get; private set; } = "";

    /// <summary>How many times lines were broken (each size and width once per reading).</summary>
    public int LineBreaks { get; private set; }

    /// <summary>Changes with every reading, so what was computed from an earlier one is known stale.</summary>
    public int Stamp { get; private set; }

    public void Read(string text, Font font, bool richText)
    {
        Stamp++;
        Text = text;
        Items.Clear();
        Missing.Clear();
        _colorTags.Clear();
        _sizeTags.Clear();
        Primary = font.Primary;
        if (Primary is not { } primary)
            return;
        Color? tagColor = null;
        var tagSize = 0;
        for (var i = 0; i < text.Length;)
        {
            if (richText && text[i] == '<' && TryTag(text, i, out var tagLength, out var tag, out var color, out var size))
            {
                switch (tag)
                {
                    case Tag.Color:
                        _colorTags.Add(tagColor);
                        tagColor = color;
                        break;
                    case Tag.EndColor:
                        tagColor = Pop(_colorTags, null);
                        break;
                    case Tag.Size:
                        _sizeTags.Add(tagSize);
                        tagSize = size;
                        break;
                    case Tag.EndSize:
                        tagSize = Pop(_sizeTags, 0);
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

            var item = new Item { Codepoint = cp, CharIndex = i, TagSize = tagSize, Color = tagColor ?? default, HasTagColor = tagColor is not null };
            if (cp == '\n')
            {
                item.Face = primary;
                item.Newline = true;
                Items.Add(item);
            }
            else if (TextLayout.IsSpace(cp))
            {
                var face = font.FaceFor(cp) ?? primary;
                item.Face = face;
                item.EmAdvance = cp == '\t' ? primary.Advance(' ') * 4f : face.HasGlyph(cp) ? face.Advance(cp) : primary.Advance(' ');
                item.Space = true;
                Items.Add(item);
            }
            else if (cp < 0x20 || cp is 0x7F or 0x200B or 0xFEFF || char.GetUnicodeCategory(text, i) == UnicodeCategory.Format)
            {
                // Control and zero-width characters take no room and draw nothing.
            }
            else if (font.FaceFor(cp) is { } face)
            {
                item.Face = face;
                item.EmAdvance = face.Advance(cp);
                Items.Add(item);
            }
            else if (!Missing.Contains(cp))
            {
                Missing.Add(cp);
            }
            i += length;
        }
    }

    /// <summary>The lines at a size, broken at <paramref name="maxWidth"/> (infinite: at newlines only); kept until the next reading.</summary>
    public List<Line> LinesAt(int size, float maxWidth)
    {
        Breaks? slot = null;
        foreach (var b in _breaks)
        {
            if (b.Stamp == Stamp && b.Size == size && b.MaxWidth.Equals(maxWidth))
            {
                b.LastUse = ++_breakUse;
                return b.Lines;
            }
            if (slot is null || b.LastUse < slot.LastUse)
                slot = b;
        }
        slot!.Stamp = Stamp;
        slot.Size = size;
        slot.MaxWidth = maxWidth;
        slot.LastUse = ++_breakUse;
        LineBreaks++;
        Break(size, maxWidth, slot.Lines);
        return slot.Lines;
    }

    /// <summary>Greedy line breaking over the items, at spaces and between CJK characters; a word wider than the box is cut.</summary>
    private void Break(int size, float maxWidth, List<Line> lines)
    {
        lines.Clear();
        var items = Items;
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        var i = 0;
        while (i < items.Count)
        {
            var it = items[i];
            if (it.Newline)
            {
                lines.Add(Measure(lineStart, i, size));
                lineStart = i + 1;
                x = 0f;
                lastBreak = -1;
                i++;
                continue;
            }
            if (i > lineStart && CanBreakBefore(i))
                lastBreak = i;
            var advance = it.AdvanceAt(size);
            if (!it.Space && i > lineStart && x + advance > maxWidth + Epsilon)
            {
                var at = lastBreak > lineStart ? lastBreak : i;
                lines.Add(Measure(lineStart, at, size));
                lineStart = at;
                x = 0f;
                lastBreak = -1;
                i = at;
                continue;
            }
            x += advance;
            i++;
        }
        lines.Add(Measure(lineStart, items.Count, size));
    }

    private Line Measure(int start, int end, int size)
    {
        var lineSize = size;
        var width = 0f;
        var pen = 0f;
        for (var k = start; k < end; k++)
        {
            var it = Items[k];
            lineSize = Math.Max(lineSize, it.SizeAt(size));
            pen += it.AdvanceAt(size);
            if (!it.Space)
                width = pen;
        }
        return new Line(start, end, lineSize, width);
    }

    private bool CanBreakBefore(int i)
    {
        var prev = Items[i - 1];
        var cur = Items[i];
        if (cur.Space)
            return false;
        if (prev.Space)
            return true;
        if (!TextLayout.IsCjk(prev.Codepoint) && !TextLayout.IsCjk(cur.Codepoint))
            return false;
        return !Contains(NoLineStart, cur.Codepoint) && !Contains(NoLineEnd, prev.Codepoint);
    }

    private static bool Contains(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp);

    private static T Pop<T>(List<T> stack, T empty)
    {
        if (stack.Count == 0)
            return empty;
        var top = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return top;
    }

    private enum Tag
    {
        Other,
        Color,
        EndColor,
        Size,
        EndSize,
    }

    /// <summary>Reads a known tag at <paramref name="at"/>; anything else stays literal text.</summary>
    private static bool TryTag(string text, int at, out int length, out Tag tag, out Color color, out int size)
    {
        length = 0;
        tag = Tag.Other;
        color = default;
        size = 0;
        var close = text.IndexOf('>', at + 1);
        if (close < 0 || close - at > 40)
            return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        length = close - at + 1;
        if (body is "b" or "/b" or "i" or "/i")
            return true; // bold and italic are read and dropped
        if (body is "/color")
        {
            tag = Tag.EndColor;
            return true;
        }
        if (body is "/size")
        {
            tag = Tag.EndSize;
            return true;
        }
        if (body.StartsWith("color="))
        {
            var v = body[6..].Trim("\"'");
            if (Color.TryParseHex(v, out color) || s_colorByName.TryGetValue(v, out color))
            {
                tag = Tag.Color;
                return true;
            }
            return false;
        }
        if (body.StartsWith("size=") && int.TryParse(body[5..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            tag = Tag.Size;
            size = n;
            return true;
        }
        return false;
    }
}

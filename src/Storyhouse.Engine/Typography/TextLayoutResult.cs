namespace Storyhouse.Engine.Typography;

/// <summary>What a layout produced: placed glyphs, lines, the size of the text block and the size used.</summary>
public sealed class TextLayoutResult
{
    internal TextLayoutResult(TextSettings settings, int fontSize, List<PlacedGlyph> glyphs, List<TextLine> lines,
        float width, float height, bool truncated, IReadOnlyList<int> missing)
    {
        Settings = settings;
        FontSize = fontSize;
        Glyphs = glyphs;
        Lines = lines;
        Width = width;
        Height = height;
        Truncated = truncated;
        MissingCharacters = missing;
    }

    public TextSettings Settings { get; }

    /// <summary>The font size used: the settings' size, or the one best fit chose.</summary>
    public int FontSize { get; }

    public IReadOnlyList<PlacedGlyph> Glyphs { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The widest line, in layout units.</summary>
    public float Width { get; }

    /// <summary>The height of the lines kept, in layout units.</summary>
    public float Height { get; }

    /// <summary>True when lines were dropped because they did not fit the box height.</summary>
    public bool Truncated { get; }

    /// <summary>Characters no face of the font has, in the order first met; they are left out.</summary>
    public IReadOnlyList<int> MissingCharacters { get; }

    /// <summary>Where a caret before source character <paramref name="charIndex"/> stands: x and the line.</summary>
    public (float X, int Line) CaretPosition(int charIndex)
    {
        foreach (var g in Glyphs)
        {
            if (g.CharIndex >= charIndex)
                return (g.X, g.Line);
        }
        if (Lines.Count == 0)
            return (0f, 0);
        var last = Lines[^1];
        if (last.GlyphCount == 0)
            return (last.X, Lines.Count - 1);
        var lastGlyph = Glyphs[last.FirstGlyph + last.GlyphCount - 1];
        return (lastGlyph.X + lastGlyph.Advance, Lines.Count - 1);
    }
}

namespace Storyhouse.Engine.Typography;

/// <summary>
/// What a layout produced: placed glyphs, lines, the size of the text block and the size used. A text
/// component lays out into the same result again after each change: read it before the text changes.
/// </summary>
public sealed class TextLayoutResult
{
    private readonly List<PlacedGlyph> _glyphs = [];
    private readonly List<TextLine> _lines = [];
    private readonly List<int> _missing = [];
    private TextRequest _request;
    private TextSettings? _settings;

    internal TextLayoutResult()
    {
    }

    /// <summary>What the text was laid out with (made on first request for a component's layout).</summary>
    public TextSettings Settings => _settings ??= _request.ToSettings();

    /// <summary>The font size used: the settings' size, or the one best fit chose.</summary>
    public int FontSize { get; private set; }

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The widest line, in layout units.</summary>
    public float Width { get; private set; }

    /// <summary>The height of the lines kept, in layout units.</summary>
    public float Height { get; private set; }

    /// <summary>True when lines were dropped because they did not fit the box height.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Characters no face of the font has, in the order first met; they are left out.</summary>
    public IReadOnlyList<int> MissingCharacters => _missing;

    internal List<PlacedGlyph> GlyphList => _glyphs;

    internal List<TextLine> LineList => _lines;

    internal void Begin(in TextRequest request, TextSettings? settings, int fontSize)
    {
        _request = request;
        _settings = settings;
        FontSize = fontSize;
        _glyphs.Clear();
        _lines.Clear();
        _missing.Clear();
    }

    internal void End(float width, float height, bool truncated, List<int> missing)
    {
        Width = width;
        Height = height;
        Truncated = truncated;
        _missing.AddRange(missing);
    }

    /// <summary>Where a caret before source character <paramref name="charIndex"/> stands: x and the line.</summary>
    public (float X, int Line) CaretPosition(int charIndex)
    {
        for (var i = 0; i < _glyphs.Count; i++)
        {
            var g = _glyphs[i];
            if (g.CharIndex >= charIndex)
                return (g.X, g.Line);
        }
        if (_lines.Count == 0)
            return (0f, 0);
        var last = _lines[^1];
        if (last.GlyphCount == 0)
            return (last.X, _lines.Count - 1);
        var lastGlyph = _glyphs[last.FirstGlyph + last.GlyphCount - 1];
        return (lastGlyph.X + lastGlyph.Advance, _lines.Count - 1);
    }
}

using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Typography;

namespace Storyhouse.Engine.UI;

/// <summary>
/// A label: <see cref="Value"/> laid out in the rectangle with the font chain, size, alignment, wrapping,
/// line spacing and best fit (see <see cref="TextLayout"/>), drawn from glyph atlases rasterised at the
/// size the text has on screen. Colour tags replace the colour (keeping the label's alpha). A character no
/// font of the chain has is logged as an error once and left out. As a layout element it asks for its
/// unwrapped width and its height when wrapped at its width.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _value = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment;
    private HorizontalWrapMode _horizontalOverflow;
    private VerticalWrapMode _verticalOverflow;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    // Read once per change of the text or its settings; measured and placed from that reading.
    private readonly TextShaping _shaping = new();
    private readonly TextLayoutResult _layout = new();
    private readonly List<Quad> _quads = [];
    private readonly List<Texture2D> _pages = [];
    private int _version;
    private (int Version, string? Text) _shaped = (-1, null);
    private (int Stamp, Color Color, float Width, float Height) _placed = (-1, default, 0f, 0f);
    private (int Stamp, float Width) _measuredWidth = (-1, 0f);
    private (int Stamp, float Width) _measuredHeight = (-1, 0f);
    private float _builtPixelScale;
    private int _placements;
    private float _preferredWidth;
    private float _preferredHeight;

    private readonly record struct Quad(Texture2D Page, Vector2 Min, Vector2 Max, Vector2 UvTl, Vector2 UvBr, Rgba32 Color);

    /// <summary>The text shown.</summary>
    public string Value
    {
        get => _value;
        set => SetField(ref _value, value ?? "");
    }

    /// <summary>The font chain; null uses <see cref="Typography.Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            if (_font == value)
                return;
            _font = value;
            _version++;
            SetVerticesDirty();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set => SetField(ref _fontSize, Math.Max(0, value));
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => SetField(ref _fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => SetField(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => SetField(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => SetField(ref _verticalOverflow, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetField(ref _lineSpacing, value);
    }

    public bool SupportRichText
    {
        get => _richText;
        set => SetField(ref _richText, value);
    }

    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        set => SetField(ref _bestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => _minSize;
        set => SetField(ref _minSize, value);
    }

    public int ResizeTextMaxSize
    {
        get => _maxSize;
        set => SetField(ref _maxSize, value);
    }

    /// <summary>The font in use: the chosen one (or the default) in the chosen style.</summary>
    public Font ResolvedFont
    {
        get
        {
            var font = _font ?? Storyhouse.Engine.Typography.Font.Default;
            return _fontStyle == FontStyle.Normal
                ? font
                : font.WithStyle(_fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, _fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic);
        }
    }

    /// <summary>The layout in the current rectangle (computed on demand; the same object is laid out again after a change).</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var r = RectTransform.Rect;
            return LayoutIn(r.Width, r.Height);
        }
    }

    public float MinWidth => 0f;

    public float PreferredWidth => _preferredWidth;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => _preferredHeight;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
        var shaping = Shaped();
        if (_measuredWidth.Stamp != shaping.Stamp)
        {
            _preferredWidth = TextLayout.UnwrappedWidth(shaping, Request(float.PositiveInfinity, float.PositiveInfinity, bestFit: false));
            _measuredWidth = (shaping.Stamp, 0f);
        }
    }

    public void CalculateLayoutInputVertical()
    {
        var width = RectTransform.Rect.Width;
        var shaping = Shaped();
        if (_measuredHeight.Stamp != shaping.Stamp || !_measuredHeight.Width.Equals(width))
        {
            _preferredHeight = TextLayout.WrappedHeight(shaping, Request(width, float.PositiveInfinity, bestFit: false));
            _measuredHeight = (shaping.Stamp, width);
        }
    }

    /// <summary>Screen pixels per canvas unit where the text is drawn; glyphs are rasterised at that scale.</summary>
    public float PixelScale
    {
        get
        {
            var canvas = Canvas;
            if (canvas is null)
                return 1f;
            var t = Transform;
            var a = canvas.WorldToScreen(t.TransformPoint(Vector3.Zero));
            var b = canvas.WorldToScreen(t.TransformPoint(Vector3.UnitY));
            var scale = Vector2.Distance(a, b);
            return scale > 1e-4f ? scale : 1f;
        }
    }

    internal override bool MeshStale => MathF.Abs(PixelScale - _builtPixelScale) > _builtPixelScale * 1e-3f;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rect = RectTransform.Rect;
        var font = ResolvedFont;
        var system = Engine.GetSystem<TextSystem>();
        system.ReportFamilies(font);
        var layout = LayoutIn(rect.Width, rect.Height);
        for (var i = 0; i < layout.MissingCharacters.Count; i++)
            system.ReportMissing(font, layout.MissingCharacters[i], Transform);

        var scale = PixelScale;
        _builtPixelScale = scale;
        _quads.Clear();
        _pages.Clear();
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!g.IsVisible || g.FontSize <= 0)
                continue;
            var pixels = Math.Clamp((int)MathF.Round(g.FontSize * scale), 1, TextSystem.MaxPixelSize);
            if (system.Glyph(g.Face, g.Codepoint, pixels, Transform) is not { IsEmpty: false } glyph)
                continue;
            var unit = g.FontSize / (float)pixels;
            var x0 = rect.X + g.X + glyph.Left * unit;
            var yTop = rect.YMax + g.Baseline + glyph.Top * unit;
            var min = new Vector2(x0, yTop - glyph.Height * unit);
            var max = new Vector2(x0 + glyph.Width * unit, yTop);
            var color = g.Color == Color ? Color : g.Color with { A = g.Color.A * Color.A };
            _quads.Add(new Quad(glyph.Page, min, max, glyph.UvTopLeft, glyph.UvBottomRight, Rgba32.From(color)));
            if (!_pages.Contains(glyph.Page))
                _pages.Add(glyph.Page);
        }

        // One section per atlas page, in the order pages first appear.
        foreach (var page in _pages)
        {
            vh.SetTexture(page);
            foreach (var q in _quads)
            {
                if (q.Page != page)
                    continue;
                var i = vh.CurrentVertCount;
                vh.AddVert(new Vector3(q.Min.X, q.Min.Y, 0f), q.Color, new Vector2(q.UvTl.X, q.UvBr.Y));
                vh.AddVert(new Vector3(q.Min.X, q.Max.Y, 0f), q.Color, q.UvTl);
                vh.AddVert(new Vector3(q.Max.X, q.Max.Y, 0f), q.Color, new Vector2(q.UvBr.X, q.UvTl.Y));
                vh.AddVert(new Vector3(q.Max.X, q.Min.Y, 0f), q.Color, q.UvBr);
                vh.AddTriangle(i, i + 1, i + 2);
                vh.AddTriangle(i + 2, i + 3, i);
            }
        }
    }

    private TextRequest Request(float width, float height, bool bestFit) => new(ResolvedFont, _fontSize, Color, _alignment,
        _horizontalOverflow, _verticalOverflow, _lineSpacing, _richText, bestFit, _minSize, _maxSize, width, height);

    /// <summary>How often the text was read, broken into lines and placed: once each per change.</summary>
    internal (int Readings, int LineBreaks, int Placements) LayoutWork => (_shaping.Stamp, _shaping.LineBreaks, _placements);

    /// <summary>The text read for layout, again only when the text or a setting changed since.</summary>
    private TextShaping Shaped()
    {
        if (_shaped.Version != _version || !ReferenceEquals(_shaped.Text, _value))
        {
            _shaping.Read(_value, ResolvedFont, _richText);
            _shaped = (_version, _value);
        }
        return _shaping;
    }

    private TextLayoutResult LayoutIn(float width, float height)
    {
        var shaping = Shaped();
        if (_placed.Stamp != shaping.Stamp || _placed.Color != Color || !_placed.Width.Equals(width) || !_placed.Height.Equals(height))
        {
            TextLayout.Place(_layout, shaping, Request(width, height, _bestFit));
            _placed = (shaping.Stamp, Color, width, height);
            _placements++;
        }
        return _layout;
    }

    private void SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _version++;
        SetVerticesDirty();
    }
}

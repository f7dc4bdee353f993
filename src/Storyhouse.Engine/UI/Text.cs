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
    // The rectangle's layout and the two measuring layouts, each kept until its inputs change.
    private readonly Slot[] _layouts = [new(), new(), new()];
    private int _version;

    private sealed class Slot
    {
        public int Version = -1;
        public string? Text;
        public Color Color;
        public float Width;
        public float Height;
        public TextLayoutResult? Result;
    }
    private float _builtPixelScale;
    private float _preferredWidth;
    private float _preferredHeight;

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

    /// <summary>The layout in the current rectangle (computed on demand).</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var r = RectTransform.Rect;
            return LayoutFor(r.Width, r.Height, bestFit: _bestFit, 0);
        }
    }

    public float MinWidth => 0f;

    public float PreferredWidth => _preferredWidth;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => _preferredHeight;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() =>
        _preferredWidth = LayoutFor(float.PositiveInfinity, float.PositiveInfinity, bestFit: false, 1).Width;

    public void CalculateLayoutInputVertical()
    {
        var width = RectTransform.Rect.Width;
        _preferredHeight = LayoutFor(width, float.PositiveInfinity, bestFit: false, 2).Height;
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
        var layout = LayoutFor(rect.Width, rect.Height, _bestFit, 0);
        var where = Transform.GetPath();
        foreach (var cp in layout.MissingCharacters)
            system.ReportMissing(font, cp, where);

        var scale = PixelScale;
        _builtPixelScale = scale;
        var quads = new List<(Texture2D Page, int Order, Vector2 Min, Vector2 Max, Vector2 UvTl, Vector2 UvBr, Rgba32 Color)>();
        foreach (var g in layout.Glyphs)
        {
            if (!g.IsVisible || g.FontSize <= 0)
                continue;
            var pixels = Math.Clamp((int)MathF.Round(g.FontSize * scale), 1, TextSystem.MaxPixelSize);
            if (system.Glyph(g.Face, g.Codepoint, pixels, where) is not { IsEmpty: false } glyph)
                continue;
            var unit = g.FontSize / (float)pixels;
            var x0 = rect.X + g.X + glyph.Left * unit;
            var yTop = rect.YMax + g.Baseline + glyph.Top * unit;
            var min = new Vector2(x0, yTop - glyph.Height * unit);
            var max = new Vector2(x0 + glyph.Width * unit, yTop);
            var color = g.Color == Color ? Color : g.Color with { A = g.Color.A * Color.A };
            quads.Add((glyph.Page, quads.Count, min, max, glyph.UvTopLeft, glyph.UvBottomRight, Rgba32.From(color)));
        }

        // One section per atlas page, in the order pages first appear.
        var pageOrder = new List<Texture2D>();
        foreach (var q in quads)
        {
            if (!pageOrder.Contains(q.Page))
                pageOrder.Add(q.Page);
        }
        foreach (var page in pageOrder)
        {
            vh.SetTexture(page);
            foreach (var q in quads)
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

    private TextSettings Settings(float width, float height, bool bestFit) => new()
    {
        Font = ResolvedFont,
        FontSize = _fontSize,
        Color = Color,
        Alignment = _alignment,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        BestFit = bestFit,
        MinSize = _minSize,
        MaxSize = _maxSize,
        Width = width,
        Height = height,
    };

    private TextLayoutResult LayoutFor(float width, float height, bool bestFit, int slot)
    {
        var s = _layouts[slot];
        if (s.Result is not null && s.Version == _version && s.Text == _value && s.Color == Color && s.Width.Equals(width) && s.Height.Equals(height))
            return s.Result;
        s.Result = TextLayout.Layout(_value, Settings(width, height, bestFit));
        s.Version = _version;
        s.Text = _value;
        s.Color = Color;
        s.Width = width;
        s.Height = height;
        return s.Result;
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

using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Typography;

/// <summary>
/// <see cref="TextSettings"/> as a value: what a text component lays out with, changed in place without a
/// new settings object per change.
/// </summary>
internal readonly record struct TextRequest(
    Font Font,
    int FontSize,
    Color Color,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    float LineSpacing,
    bool RichText,
    bool BestFit,
    int MinSize,
    int MaxSize,
    float Width,
    float Height)
{
    public static TextRequest From(TextSettings s) => new(s.Font, s.FontSize, s.Color, s.Alignment, s.HorizontalOverflow,
        s.VerticalOverflow, s.LineSpacing, s.RichText, s.BestFit, s.MinSize, s.MaxSize, s.Width, s.Height);

    public TextSettings ToSettings() => new()
    {
        Font = Font,
        FontSize = FontSize,
        Color = Color,
        Alignment = Alignment,
        HorizontalOverflow = HorizontalOverflow,
        VerticalOverflow = VerticalOverflow,
        LineSpacing = LineSpacing,
        RichText = RichText,
        BestFit = BestFit,
        MinSize = MinSize,
        MaxSize = MaxSize,
        Width = Width,
        Height = Height,
    };

    /// <summary>True when lines break at the box width.</summary>
    public bool Wraps => HorizontalOverflow == HorizontalWrapMode.Wrap && float.IsFinite(Width);
}

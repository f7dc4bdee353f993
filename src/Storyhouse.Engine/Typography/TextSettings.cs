using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Typography;

/// <summary>How one text is laid out: font, size, colour, box, alignment, wrapping and spacing.</summary>
public sealed record TextSettings
{
    public Font Font { get; init; } = Font.Default;

    /// <summary>The em size in layout units (canvas units for interface texts).</summary>
    public int FontSize { get; init; } = 14;

    public Color Color { get; init; } = Color.White;

    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; init; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; init; } = VerticalWrapMode.Truncate;

    /// <summary>Multiplies the font's baseline-to-baseline distance.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Reads &lt;color=#rrggbb&gt;, &lt;size=n&gt;, &lt;b&gt; and &lt;i&gt; tags (bold and italic are stripped).</summary>
    public bool RichText { get; init; } = true;

    /// <summary>Uses the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits the box.</summary>
    public bool BestFit { get; init; }

    public int MinSize { get; init; } = 10;

    public int MaxSize { get; init; } = 40;

    /// <summary>The box in layout units; an infinite width never wraps, an infinite height never truncates.</summary>
    public float Width { get; init; } = float.PositiveInfinity;

    public float Height { get; init; } = float.PositiveInfinity;
}

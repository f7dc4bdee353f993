using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Typography;

/// <summary>
/// One character as laid out: its pen position on the baseline, relative to the box's upper-left corner (x to
/// the right, y up, so baselines are negative), its advance, the face and size that draw it and its colour.
/// Spaces are placed too (for carets) but draw nothing.
/// </summary>
public readonly record struct PlacedGlyph(
    int Codepoint,
    int CharIndex,
    FontFace Face,
    int FontSize,
    float X,
    float Baseline,
    float Advance,
    Color Color,
    int Line)
{
    public bool IsVisible => !TextLayout.IsSpace(Codepoint);
}

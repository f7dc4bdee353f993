namespace Storyhouse.Engine.Typography;

/// <summary>
/// One laid-out line: its glyphs, the source characters it covers, its width without trailing spaces, its
/// left edge after alignment, and its top and baseline relative to the box's upper edge (y up).
/// </summary>
public readonly record struct TextLine(
    int FirstGlyph,
    int GlyphCount,
    int CharStart,
    int CharEnd,
    float X,
    float Width,
    float Top,
    float Baseline,
    float Height);

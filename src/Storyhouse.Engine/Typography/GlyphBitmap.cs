namespace Storyhouse.Engine.Typography;

/// <summary>
/// One glyph rasterised at a pixel size: 8-bit coverage, row 0 at the top, and where the box sits relative to
/// the pen on the baseline (Left to the right, Top upwards, in pixels). Empty glyphs (spaces) have no pixels.
/// </summary>
public sealed record GlyphBitmap(int Width, int Height, int Left, int Top, byte[] Coverage)
{
    public bool IsEmpty => Width == 0 || Height == 0;

    /// <summary>Measured but not rasterised: larger than the caller could hold.</summary>
    public bool IsTooLarge => !IsEmpty && Coverage.Length == 0;
}

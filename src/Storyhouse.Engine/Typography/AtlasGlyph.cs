using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Typography;

/// <summary>
/// Where a rasterised glyph lies in an atlas page: the page texture, its texture coordinates (v = 0 at the
/// top) and the pixel box relative to the pen on the baseline (left, top upwards, width, height).
/// </summary>
public readonly record struct AtlasGlyph(Texture2D Page, Vector2 UvTopLeft, Vector2 UvBottomRight, int Left, int Top, int Width, int Height)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}

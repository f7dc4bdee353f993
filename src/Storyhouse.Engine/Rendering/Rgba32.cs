/*
 * Carries one texel between byte buffers and the engine's float-style Color, comparing by value
 * across all four channels.
 */
namespace Storyhouse.Engine.Rendering;

/// <summary>One texel: 8 bits per channel, straight (not premultiplied) alpha.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba32 Transparent = new(0, 0, 0, 0);

    public static Rgba32 Opaque(byte r, byte g, byte b) => new(r, g, b, 255);

    public static Rgba32 From(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    /// <summary>
    /// Two uppercase hex digits per channel, alpha last: (255, 0, 10, 255) gives #FF000AFF.
    /// </summary>
    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}

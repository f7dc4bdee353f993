/*
 * Pins down the texel layout, bounds checks and copying of PixelImage. Each test builds a small
 * image and reads it back through GetPixel, CopyRect or the raw Pixels bytes, so the public calls
 * and the byte order are checked against each other. Nothing is shared between the tests.
 */
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

public sealed class PixelImageTests
{
    [Fact]
    public void Texels_are_rgba_in_rows_from_the_top()
    {
        var image = new PixelImage(3, 2);
        image.SetPixel(2, 1, new Rgba32(10, 20, 30, 40));

        // The texel at (2, 1) of a 3 x 2 image starts at byte (1 * 3 + 2) * 4 = 20 of 24, so it
        // fills the last four.
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, image.Pixels[^4..]);
        Assert.Equal(new Rgba32(10, 20, 30, 40), image.GetPixel(2, 1));
        Assert.Equal(Rgba32.Transparent, image.GetPixel(0, 0));
    }

    [Fact]
    public void CopyRect_returns_the_rectangle_tightly_packed()
    {
        var image = new PixelImage(4, 3);
        // Each texel stores its own coordinates in red and green, so the copied bytes tell where
        // they came from.
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 4; x++)
                image.SetPixel(x, y, new Rgba32((byte)x, (byte)y, 0, 255));

        var rect = image.CopyRect(1, 1, 2, 2);

        Assert.Equal(new byte[] { 1, 1, 0, 255, 2, 1, 0, 255, 1, 2, 0, 255, 2, 2, 0, 255 }, rect);
        // An empty rectangle is allowed even at the far corner (4, 3), where no texel exists.
        Assert.Empty(image.CopyRect(4, 3, 0, 0));
    }

    /// <summary>
    /// The int.MaxValue row guards against overflow: x + w wraps to a negative number, which a
    /// plain comparison with the width would let through.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1, 1)]
    [InlineData(0, 0, 5, 1)]
    [InlineData(3, 2, 2, 2)]
    [InlineData(0, 0, -1, 1)]
    [InlineData(int.MaxValue, 0, 1, 1)]
    public void CopyRect_outside_the_image_is_refused(int x, int y, int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelImage(4, 3).CopyRect(x, y, w, h));

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 3)]
    public void Texels_outside_the_image_are_refused(int x, int y)
    {
        var image = new PixelImage(4, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.SetPixel(x, y, Rgba32.Transparent));
    }

    [Fact]
    public void Clone_does_not_share_texels()
    {
        var image = new PixelImage(2, 2);
        var copy = image.Clone();
        copy.SetPixel(0, 0, new Rgba32(1, 1, 1, 1));

        Assert.Equal(Rgba32.Transparent, image.GetPixel(0, 0));
    }

    [Fact]
    public void A_buffer_of_the_wrong_length_or_a_size_that_is_not_positive_is_refused()
    {
        // A 2 x 2 image needs 16 bytes, so 15 is one short. Further down, 65536 x 65536 is 2^32
        // texels, which wraps to 0 in 32-bit arithmetic.
        Assert.Throws<ArgumentException>(() => new PixelImage(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelImage(0, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelImage(65536, 65536));
    }
}

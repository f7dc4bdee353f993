/*
 * Checks RaylibPixels against a real OpenGL window: pictures are uploaded as textures, drawn or
 * partly overwritten, and read back for comparison. The raylib calls run inside delegates passed
 * to window.Run, which return plain values, and the assertions then work on those values. Textures
 * and render targets are released in finally blocks within the same delegate, so a failing step
 * does not leave them behind in the shared window.
 */
using Raylib_cs;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;
using BlendMode = Raylib_cs.BlendMode;
using Color = Raylib_cs.Color;

namespace Storyhouse.Window.Tests;

/// <summary>
/// xunit does not run the classes of one collection in parallel, so tests that share this window do
/// not draw into it at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibPixelsTests(WindowFixture window)
{
    private static readonly string s_target = Path.Combine(AppContext.BaseDirectory, "Fixtures", "target.svg");

    [Fact]
    public void The_window_opens_with_a_gl_33_context()
    {
        // The cast turns raylib-cs's CBool into a plain bool before it leaves the delegate.
        var (ready, version) = window.Run(() => ((bool)Raylib.IsWindowReady(), Rlgl.GetVersion()));

        Assert.True(ready);
        Assert.Equal(GlVersion.OpenGl33, version);
    }

    [Fact]
    public void A_decoded_svg_drawn_into_a_render_texture_reads_back_top_down()
    {
        const int left = 100, top = 300;
        var picture = PictureDecoder.DecodeSvg(s_target);
        // The sample points below depend on this size: the picture covers columns 100 to 299 and
        // rows 300 to 399 of the frame.
        Assert.Equal((200, 100), (picture.Width, picture.Height));

        var frame = window.Run(() =>
        {
            var texture = RaylibPixels.LoadTexture(picture);
            var target = Raylib.LoadRenderTexture(1080, 1920);
            try
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.White);
                // raylib's alpha blend applies SRC_ALPHA to the alpha channel too: half green over opaque
                // white would leave alpha 0.75 in the render texture. Blend alpha as "over" instead.
                Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                // The factors set above take effect when this mode begins. Green at half alpha
                // over white then gives alpha 0.5 * 1 + 1 * 0.5 = 1, so the frame stays opaque.
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                Raylib.DrawTexture(texture, left, top, Color.White);
                Raylib.EndBlendMode();
                // Ending texture mode flushes raylib's batch, so the quad has reached the target
                // before it is read.
                Raylib.EndTextureMode();
                return RaylibPixels.ReadRenderTexture(target);
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
                Raylib.UnloadTexture(texture);
            }
        });

        Assert.Equal((1080, 1920), (frame.Width, frame.Height));
        // Points in picture pixels; the picture sits at (left, top) on a white frame.
        AssertNear(new Rgba32(255, 0, 0, 255), frame.GetPixel(left + 50, top + 25));
        AssertNear(new Rgba32(127, 255, 127, 255), frame.GetPixel(left + 150, top + 25)); // half green over white
        AssertNear(new Rgba32(0, 0, 255, 255), frame.GetPixel(left + 50, top + 75));
        AssertNear(new Rgba32(255, 255, 255, 255), frame.GetPixel(left + 160, top + 75)); // the hole
        AssertNear(new Rgba32(255, 255, 255, 255), frame.GetPixel(left - 10, top + 25));
        AssertNear(new Rgba32(255, 255, 255, 255), frame.GetPixel(left + 50, top + 110));
        AssertNear(new Rgba32(255, 255, 255, 255), frame.GetPixel(5, 5));
    }

    [Fact]
    public void Texels_survive_an_upload_and_a_partial_update_unchanged()
    {
        var image = new PixelImage(37, 23); // odd sizes catch row-stride and alignment slips
        // The largest values are 36 * 7 = 252, 22 * 11 = 242 and 36 + 110 + 1 = 147, so no channel
        // wraps. Alpha runs from 1 to 147, so a transfer that blends or premultiplies would change
        // the colours.
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                image.SetPixel(x, y, new Rgba32((byte)(x * 7), (byte)(y * 11), (byte)(x ^ y), (byte)(x + y * 5 + 1)));

        var (uploaded, updated, expected) = window.Run(() =>
        {
            var texture = RaylibPixels.LoadTexture(image);
            try
            {
                var first = RaylibPixels.ReadTexture(texture);
                // Erase a rectangle, as a scratch-off would, and send only that rectangle.
                var erased = image.Clone();
                for (var y = 4; y < 9; y++)
                    for (var x = 10; x < 31; x++)
                        erased.SetPixel(x, y, Rgba32.Transparent);
                // Columns 10 to 30 and rows 4 to 8 make the 21 x 5 texels erased above.
                RaylibPixels.UpdateTextureRect(texture, erased, 10, 4, 21, 5);
                return (first, RaylibPixels.ReadTexture(texture), erased);
            }
            finally
            {
                Raylib.UnloadTexture(texture);
            }
        });

        Assert.Equal(image.Pixels, uploaded.Pixels);
        // Comparing the full texture also catches a write outside the rectangle.
        Assert.Equal(expected.Pixels, updated.Pixels);
    }

    private static void AssertNear(Rgba32 expected, Rgba32 actual)
    {
        var close = Math.Abs(expected.R - actual.R) <= 2 && Math.Abs(expected.G - actual.G) <= 2
            && Math.Abs(expected.B - actual.B) <= 2 && Math.Abs(expected.A - actual.A) <= 2;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}

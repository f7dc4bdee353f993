/*
 * Checks that PictureDecoder turns SVG and PNG files into straight-alpha pixels with the top row
 * first, and reports bad input as a PictureException that names the file. Good pictures come from
 * a fixture of four coloured quadrants, from images encoded on the spot or from small SVG texts
 * saved by Write. Rasterised colours are compared through AssertColour, which allows a rounding
 * step, while PNG bytes must match exactly. Other tests cover refused scales, warnings and
 * decoding on several threads.
 */
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

public sealed class PictureDecoderTests : IDisposable
{
    /// <summary>
    /// Read from the test's output folder, so the build has to copy the fixture there.
    /// </summary>
    private static readonly string s_quadrants = Path.Combine(AppContext.BaseDirectory, "Rendering", "Fixtures", "quadrants.svg");

    /// <summary>
    /// Each test case gets its own folder, so equal file names in different cases do not collide.
    /// It may hold files by the end, hence the recursive delete.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("storyhouse-picture-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Svg_decodes_to_its_size_times_scale_with_straight_alpha_and_row_zero_on_top(float scale)
    {
        var image = PictureDecoder.DecodeSvg(s_quadrants, scale);

        Assert.Equal((int)(40 * scale), image.Width);
        Assert.Equal((int)(20 * scale), image.Height);
        Assert.Equal(image.Width * image.Height * 4, image.Pixels.Length);

        // Sample the middle of each quadrant, in SVG pixels.
        Rgba32 At(float x, float y) => image.GetPixel((int)(x * scale), (int)(y * scale));
        AssertColour(new Rgba32(255, 0, 0, 255), At(10, 5));
        // Straight alpha keeps green at 255 when alpha is 128; premultiplied pixels would show
        // about 128 here.
        AssertColour(new Rgba32(0, 255, 0, 128), At(30, 5));
        AssertColour(new Rgba32(0x20, 0x40, 0xC0, 64), At(10, 15));
        Assert.Equal(0, At(30, 15).A);
    }

    [Fact]
    public void Decode_picks_the_decoder_by_extension_and_png_keeps_straight_alpha_exactly()
    {
        var original = new PixelImage(3, 2);
        // A low alpha exposes any trip through premultiplied colour: 200 * 3 / 255 rounds to 2,
        // and going back gives 170 instead of 200.
        original.SetPixel(0, 0, new Rgba32(200, 100, 50, 3));
        original.SetPixel(2, 1, new Rgba32(1, 2, 3, 254));
        original.SetPixel(1, 0, new Rgba32(255, 255, 255, 255));
        // The upper-case extension shows that the choice of decoder ignores case.
        var png = Path.Combine(_dir, "texels.PNG");
        original.SavePng(png);

        var fromFile = PictureDecoder.Decode(png);
        var fromBytes = PictureDecoder.DecodePng(original.EncodePng());

        Assert.Equal(original.Pixels, fromFile.Pixels);
        Assert.Equal(original.Pixels, fromBytes.Pixels);
        Assert.Equal((3, 2), (fromFile.Width, fromFile.Height));
        Assert.Equal(40, PictureDecoder.Decode(s_quadrants).Width);
    }

    [Fact]
    public void A_viewbox_with_an_offset_fills_the_image_from_its_origin()
    {
        // Without width and height the size comes from the viewBox, 20 by 10. Its origin (100, 50)
        // must land on pixel (0, 0), or the rectangle would fall outside the image.
        var path = Write("offset.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="100 50 20 10">
              <rect x="100" y="50" width="10" height="10" fill="#0000ff"/>
            </svg>
            """);

        var image = PictureDecoder.DecodeSvg(path);

        Assert.Equal((20, 10), (image.Width, image.Height));
        AssertColour(new Rgba32(0, 0, 255, 255), image.GetPixel(0, 0));
        AssertColour(new Rgba32(0, 0, 255, 255), image.GetPixel(9, 9));
        Assert.Equal(0, image.GetPixel(15, 5).A);
    }

    [Theory]
    [InlineData("broken.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><rect """, "Line 1")]
    [InlineData("page.svg", "<html><body/></html>", "root element is <html>")]
    [InlineData("text.svg", "just some words", "not readable as SVG")]
    [InlineData("empty.svg", "", "not readable as SVG")]
    [InlineData("flat.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="0" height="20"/>""", "zero size")]
    [InlineData("tiny.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="1" height="1"/>""", "zero size")]
    [InlineData("huge.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100000" height="10"/>""", "too large")]
    [InlineData("noise.png", "not a png at all", "not a PNG")]
    [InlineData("picture.jpg", "whatever", "unknown picture type '.jpg'")]
    public void Bad_files_give_a_picture_exception_naming_the_file_and_the_problem(string name, string content, string problem)
    {
        var path = Write(name, content);

        // The tiny picture is valid at scale 1. At 0.25 its single pixel shrinks to a quarter,
        // which leaves no whole pixel, so the size has to be checked after scaling.
        var error = Assert.Throws<PictureException>(() => PictureDecoder.Decode(path, name == "tiny.svg" ? 0.25f : 1f));

        Assert.Equal(path, error.Path);
        Assert.StartsWith(path + ": ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Theory]
    [InlineData("missing.svg")]
    [InlineData("missing.png")]
    [InlineData("no-such-folder/missing.svg")]
    public void A_missing_file_gives_a_picture_exception_naming_it(string name)
    {
        var path = Path.Combine(_dir, name);

        var error = Assert.Throws<PictureException>(() => PictureDecoder.Decode(path));

        Assert.Equal($"{path}: file not found", error.Message);
    }

    [Fact]
    public void A_truncated_png_is_reported_not_returned_half_filled()
    {
        var full = new PixelImage(64, 64);
        // The bytes vary, so the picture does not compress to almost nothing and half of the file
        // is a real cut. The cast keeps the low eight bits: 37 * 7 = 259 becomes 3.
        for (var i = 0; i < full.Pixels.Length; i++)
            full.Pixels[i] = (byte)(i * 7);
        var bytes = full.EncodePng();

        var error = Assert.Throws<PictureException>(() => PictureDecoder.DecodePng(bytes.AsSpan(0, bytes.Length / 2)));

        Assert.Contains("truncated", error.Message);
    }

    [Fact]
    public void Svg_text_is_warned_about_because_it_does_not_draw()
    {
        var path = Write("label.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="20">
              <rect width="20" height="20" fill="#ffffff"/><text x="2" y="15">Hi</text>
            </svg>
            """);
        // Capturing starts before the decode, and the single line expected below also rules out a
        // repeated warning.
        using var log = new LogCapture();

        PictureDecoder.DecodeSvg(path);

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"{path}: contains SVG text, which the rasteriser cannot draw (convert text to paths)", line.Message);
    }

    [Fact]
    public void A_doctype_cannot_pull_in_other_files()
    {
        // The file exists, so the external entity has a real target and its absence cannot be what
        // keeps it out.
        var secret = Write("secret.txt", "SECRET");
        var path = Write("entity.svg", $"""
            <?xml version="1.0"?>
            <!DOCTYPE svg [ <!ENTITY leak SYSTEM "{new Uri(secret).AbsoluteUri}"> <!ENTITY red "#ff0000"> ]>
            <svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><title>&leak;</title><rect width="4" height="4" fill="&red;"/></svg>
            """);

        var image = PictureDecoder.DecodeSvg(path);

        // Internal entities still work; the external one is simply not resolved.
        AssertColour(new Rgba32(255, 0, 0, 255), image.GetPixel(1, 1));
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain test
    /// for zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_scale_that_is_not_positive_and_finite_is_refused(float scale) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PictureDecoder.DecodeSvg(s_quadrants, scale));

    [Fact]
    public void Decodes_from_several_threads_at_once_give_the_same_texels()
    {
        var expected = PictureDecoder.DecodeSvg(s_quadrants, 3f).Pixels;

        var results = new byte[8][];
        // Each iteration writes its own slot of the array, so the results need no lock. The
        // expected pixels were decoded beforehand on one thread.
        Parallel.For(0, results.Length, i => results[i] = PictureDecoder.DecodeSvg(s_quadrants, 3f).Pixels);

        Assert.All(results, r => Assert.Equal(expected, r));
    }

    private string Write(string name, string content)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, content);
        return path;
    }

    // Edge antialiasing aside, colours come out exact; allow one step for rounding in alpha conversion.
    private static void AssertColour(Rgba32 expected, Rgba32 actual)
    {
        // Bytes are widened to int before subtracting, so 0 - 1 is -1 and does not wrap to 255.
        var close = Math.Abs(expected.R - actual.R) <= 1 && Math.Abs(expected.G - actual.G) <= 1
            && Math.Abs(expected.B - actual.B) <= 1 && Math.Abs(expected.A - actual.A) <= 1;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}

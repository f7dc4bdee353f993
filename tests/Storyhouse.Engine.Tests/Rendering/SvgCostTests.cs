/*
 * Checks that an SVG whose drawing would cost too much is refused with a PictureException, while
 * cheap pictures with many elements are still decoded. The pictures are built by repeating an
 * element inside a common head, and Decode writes each to a temporary file and runs
 * PictureDecoder.DecodeSvg on it. Both sides of the limit are tested, so a change to the weighing
 * can fail by being too strict or too lax.
 */
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

/// <summary>A picture of few elements can still take the rasteriser many seconds: its drawing is weighed first.</summary>
public sealed class SvgCostTests : IDisposable
{
    /// <summary>
    /// One full-size element covers 1000 x 1000, or a million pixels, so 400 of them paint 400
    /// million.
    /// </summary>
    private const string Head = "<svg xmlns='http://www.w3.org/2000/svg' width='1000' height='1000'>";

    /// <summary>
    /// xUnit makes a new instance for each case, so each has a folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("storyhouse-svg-cost-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    /// <summary>
    /// The decoder takes a path, so the text goes through a file, which a second call in the same
    /// test overwrites.
    /// </summary>
    private PixelImage Decode(string svg)
    {
        var file = Path.Combine(_dir, "picture.svg");
        File.WriteAllText(file, svg);
        return PictureDecoder.DecodeSvg(file);
    }

    /// <summary>
    /// The first string only labels the case in a failure message. Cost is not a matter of element
    /// count: three morphologies suffice, because radius 32 spans some 64 x 64 pixels around each
    /// pixel.
    /// </summary>
    public static TheoryData<string, string> Dear => new()
    {
        { "400 translucent rectangles over the whole picture", Head + Repeat("<rect width='1000' height='1000' fill='#80808080'/>", 400) + "</svg>" },
        { "200 gradient fills", Head + "<linearGradient id='g'><stop offset='0' stop-color='red'/><stop offset='1' stop-color='blue'/></linearGradient>" + Repeat("<rect width='1000' height='1000' fill='url(#g)'/>", 200) + "</svg>" },
        { "500 elements through one blur", Head + "<filter id='f'><feGaussianBlur stdDeviation='2'/></filter>" + Repeat("<rect width='1000' height='1000' filter='url(#f)'/>", 500) + "</svg>" },
        { "500 masked elements", Head + "<mask id='m'><rect width='1000' height='1000' fill='white'/></mask>" + Repeat("<rect width='1000' height='1000' mask='url(#m)'/>", 500) + "</svg>" },
        { "three morphologies of radius 32", Head + "<filter id='f'><feMorphology radius='32'/></filter>" + Repeat("<rect width='1000' height='1000' filter='url(#f)'/>", 3) + "</svg>" },
    };

    [Theory]
    [MemberData(nameof(Dear))]
    public void Drawing_that_would_take_seconds_is_refused_before_it_starts(string what, string svg)
    {
        var e = Assert.Throws<PictureException>(() => Decode(svg));
        // Assert.True is used for its message, which shows the label and the actual problem.
        Assert.True(e.Problem.Contains("too much drawing", StringComparison.Ordinal), $"{what}: {e.Problem}");
    }

    [Fact]
    public void Opaque_fills_are_cheap_and_small_effects_pass()
    {
        // Opaque colour is copied, not blended: thousands of full-size fills cost little.
        var opaque = Decode(Head + Repeat("<rect width='1000' height='1000' fill='#808080'/>", 2000) + "</svg>");
        // There are five times as many rectangles here as in the refused translucent case, and
        // still the picture is drawn.
        Assert.Equal(255, opaque.GetPixel(500, 500).A);
        // Each circle is only 80 pixels across, so its blur touches a small part of the picture,
        // and fifty stay affordable.
        var shadows = Decode(Head + "<filter id='s'><feGaussianBlur stdDeviation='3'/><feOffset dx='2' dy='2'/></filter>" +
            Repeat("<circle cx='500' cy='500' r='40' fill='#3B2F4A80' filter='url(#s)'/>", 50) + "</svg>");
        // The fill is translucent and blurred, so the test asks only that something was painted at
        // the centre.
        Assert.True(shadows.GetPixel(500, 500).A > 0);
    }
}

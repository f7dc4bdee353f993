/*
 * Feeds the SVG decoder small files that are cheap to write but costly to draw, and checks that
 * each is refused with a message about the cause. The picture table holds complete SVG texts built
 * by the string helpers, and the theory writes each to a temporary folder and decodes it from
 * there. A second test draws a picture that uses the same features in modest amounts, so limits
 * set too tight fail here as well. The folder is made per test instance and deleted in Dispose.
 */
using System.Text;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

/// <summary>Pictures that would take the rasteriser seconds or for ever are refused before it starts.</summary>
public sealed class SvgLimitsTests : IDisposable
{
    private const string Head = "<svg xmlns='http://www.w3.org/2000/svg' xmlns:xlink='http://www.w3.org/1999/xlink' width='1000' height='1000'>";

    private readonly string _dir = Directory.CreateTempSubdirectory("storyhouse-svg-limits-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    /// <summary>
    /// Element a0 is one rectangle and each later group uses the one before it twice, so the final
    /// use expands to 2^(levels - 1) rectangles. UseBomb(3) draws 4; UseBomb(25) draws 16,777,216
    /// from a few lines of text.
    /// </summary>
    private static string UseBomb(int levels)
    {
        var svg = new StringBuilder(Head + "<defs><rect id='a0' width='1' height='1'/>");
        for (var i = 1; i < levels; i++)
            svg.Append($"<g id='a{i}'><use xlink:href='#a{i - 1}'/><use xlink:href='#a{i - 1}'/></g>");
        return svg.Append($"</defs><use xlink:href='#a{levels - 1}'/></svg>").ToString();
    }

    private static string Filtered(string primitive) =>
        Head + $"<filter id='f'>{primitive}</filter><rect width='1000' height='1000' filter='url(#f)'/></svg>";

    /// <summary>
    /// Each row holds a label for the failure message, the SVG text, and a word the reported
    /// problem must contain. The marker row has 10,000 point pairs, so 20,000 vertices, of which
    /// the 19,998 between the ends carry a marker.
    /// </summary>
    public static TheoryData<string, string, string> Pictures => new()
    {
        { "groups nested 5,000 deep", Head + Repeat("<g>", 5000) + "<rect width='1' height='1'/>" + Repeat("</g>", 5000) + "</svg>", "nested" },
        { "20,000 elements", Head + Repeat("<rect width='1' height='1'/>", 20_000) + "</svg>", "elements" },
        { "uses that double 25 times", UseBomb(25), "elements" },
        { "a marker at 20,000 vertices", Head + "<marker id='m'><circle r='5'/></marker><polyline marker-mid='url(#m)' points='" + Repeat("1,2 3,4 ", 10_000) + "'/></svg>", "elements" },
        { "a use of its own group", Head + "<g id='a'><use xlink:href='#a'/></g></svg>", "refers to itself" },
        { "a morphology radius of 1,000", Filtered("<feMorphology radius='1000'/>"), "feMorphology" },
        { "a 9 by 9 convolution", Filtered("<feConvolveMatrix order='9' kernelMatrix='" + string.Join(" ", Enumerable.Repeat("1", 81)) + "'/>"), "feConvolveMatrix" },
        { "a blur of a million pixels", Filtered("<feGaussianBlur stdDeviation='1000000'/>"), "feGaussianBlur" },
        { "a filter of 100 steps", Filtered(Repeat("<feGaussianBlur stdDeviation='2'/>", 100)), "steps" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_beyond_sane_limits_is_refused_before_it_is_drawn(string what, string svg, string problem)
    {
        var file = Path.Combine(_dir, "bad.svg");
        File.WriteAllText(file, svg);
        var e = Assert.Throws<PictureException>(() => PictureDecoder.DecodeSvg(file));
        // The exception must carry the file's path, so that whoever reads it can tell which
        // picture to mend.
        Assert.Equal(file, e.Path);
        Assert.True(e.Problem.Contains(problem, StringComparison.Ordinal), $"{what}: {e.Problem}");
    }

    [Fact]
    public void Pictures_within_the_limits_still_draw()
    {
        var file = Path.Combine(_dir, "fine.svg");
        var shadows = Repeat("<rect x='10' y='10' width='50' height='50' filter='url(#f)'/>", 8);
        File.WriteAllText(file, Head + "<defs><filter id='f'><feGaussianBlur stdDeviation='4'/><feOffset dx='2' dy='2'/></filter>" +
            "<g id='leaf'><circle r='3' cx='5' cy='5' fill='green'/></g></defs>" + Repeat("<g>", 40) + shadows + Repeat("<use xlink:href='#leaf'/>", 200) + Repeat("</g>", 40) + "</svg>");
        var image = PictureDecoder.DecodeSvg(file);
        Assert.Equal((1000, 1000), (image.Width, image.Height));
        // The centre of the green circle, so the 40 nested groups and the uses were really drawn
        // and not skipped.
        Assert.True(image.GetPixel(5, 5).A > 0);
    }
}

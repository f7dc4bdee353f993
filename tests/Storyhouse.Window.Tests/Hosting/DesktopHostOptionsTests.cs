/*
 * Checks the host's command-line parser and its window geometry without opening a window.
 * DesktopHostOptions.Parse gets short argument lists, and the options, the leftover list or the
 * DesktopOptionException that comes out is compared with literal values. FitToMonitor and
 * Letterbox.Fit get sizes whose answers can be worked out by hand. The tests share no state, so
 * their order does not matter.
 */
using System.Numerics;
using Storyhouse.Engine.Raylib;

namespace Storyhouse.Window.Tests.Hosting;

public sealed class DesktopHostOptionsTests
{
    [Fact]
    public void Defaults_are_a_portrait_window_at_60_fps_on_the_real_clock()
    {
        var o = DesktopHostOptions.Parse([]);

        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal((1080, 1920), (o.CanvasWidth, o.CanvasHeight));
        Assert.True(o.Resizable);
        Assert.Equal("Storyhouse", o.Title);
        Assert.Equal(60, o.TargetFps);
        Assert.Null(o.FixedDelta);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void Host_options_are_read_and_the_others_left_in_order()
    {
        var rest = new List<string>();
        // Both spellings are mixed here, --frames=10 and --size 720x1280. The parser does not
        // claim --lang, so its value de lands in the rest list as an entry of its own, and only
        // the kept order still pairs the two.
        var o = DesktopHostOptions.Parse(["--offline", "--frames=10", "--lang", "de", "--screenshot", "out.png", "--size", "720x1280", "--no-vsync", "--fullscreen"], rest);

        Assert.Equal(["--offline", "--lang", "de"], rest);
        Assert.Equal(10, o.Frames);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.False(o.VSync);
        Assert.True(o.FullScreen);
    }

    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--size", "540by960", "--size")]
    [InlineData("--size", "0x960", "--size")]
    [InlineData("--fixed-delta", "-1", "--fixed-delta")]
    [InlineData("--fps", "-5", "--fps")]
    public void Bad_values_name_the_option_and_the_value(string option, string value, string named)
    {
        var e = Assert.Throws<DesktopOptionException>(() => DesktopHostOptions.Parse([option, value]));

        Assert.Equal(named, e.Option);
        Assert.Contains(value, e.Message);
    }

    [Fact]
    public void A_missing_value_or_an_unknown_option_without_a_rest_list_is_an_error()
    {
        Assert.Equal("needs a value", Assert.Throws<DesktopOptionException>(() => DesktopHostOptions.Parse(["--frames"])).Problem);
        // The next argument is itself an option, so it must not be swallowed as the screenshot's
        // file name.
        Assert.Equal("needs a value", Assert.Throws<DesktopOptionException>(() => DesktopHostOptions.Parse(["--screenshot", "--frames", "2"])).Problem);
        Assert.Equal("--bogus", Assert.Throws<DesktopOptionException>(() => DesktopHostOptions.Parse(["--bogus"])).Option);
    }

    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]   // fits
    [InlineData(540, 960, 1280, 1024, 540, 960)]   // fits with the margin (1024 - 48 = 976)
    [InlineData(540, 960, 1366, 768, 405, 720)]    // shrunk to 720 high, 9:16 kept
    [InlineData(1080, 1920, 2560, 1440, 783, 1392)]
    [InlineData(540, 960, 0, 0, 540, 960)]         // monitor unknown
    public void The_window_shrinks_to_fit_the_monitor_keeping_its_shape(int w, int h, int mw, int mh, int ew, int eh)
    {
        // 48 pixels of the monitor's height are held back: 768 - 48 = 720, and 720 * 9 / 16 = 405.
        // A window that already fits is not enlarged.
        Assert.Equal((ew, eh), DesktopHostOptions.FitToMonitor(w, h, mw, mh));
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // same shape: no bars
    [InlineData(1000, 960, 230, 0, 540, 960)]  // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall window: bars above and below
    public void The_letterbox_centres_the_canvas_at_the_largest_scale(int ww, int wh, float x, float y, float w, float h)
    {
        // The smaller ratio wins: for 1000x960 the choice is between 1000 / 1080 and 960 / 1920 =
        // 0.5, so the box is 540 wide and (1000 - 540) / 2 = 230 stays free on each side.
        var box = Letterbox.Fit(1080, 1920, ww, wh);

        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
        Assert.Equal(0.5f, box.Scale);
    }

    [Theory]
    [InlineData(230, 960, 0, 0)]        // bottom-left corner of the canvas
    [InlineData(770, 0, 1080, 1920)]    // top-right corner
    [InlineData(500, 480, 540, 960)]    // centre
    [InlineData(100, 480, -260, 960)]   // on the left bar: outside the canvas
    public void Mouse_points_map_into_canvas_pixels_with_y_up(float mx, float my, float cx, float cy)
    {
        var box = Letterbox.Fit(1080, 1920, 1000, 960);

        // The box starts at x = 230 with scale 0.5 and y is flipped, so (770, 0) becomes ((770 -
        // 230) / 0.5, 1920 - 0) = (1080, 1920). Nothing is clamped: x = 100 gives -260.
        var canvas = box.WindowToCanvas(new Vector2(mx, my));

        Assert.Equal(new Vector2(cx, cy), canvas);
        Assert.Equal(new Vector2(mx, my), box.CanvasToWindow(canvas));
    }
}

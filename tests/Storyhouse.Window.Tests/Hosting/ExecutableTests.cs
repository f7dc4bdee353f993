/*
 * Starts the whole game through Storyhouse.Program.Run, inside the test process, and judges it by
 * its exit code and by what it leaves in its data folder. One test looks at the launch screen's
 * picture, the settings store and the log. The other starts the game twice on one folder, so that
 * the second start depends on the placement file saved by the first.
 */
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Window.Tests.Hosting;

[Collection(WindowCollection.Name)]
public sealed class ExecutableTests(WindowFixture window) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "storyhouse-exe-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_game_starts_in_a_window_on_its_launch_screen_and_keeps_its_files_in_the_data_folder()
    {
        var shot = Path.Combine(_folder, "launch.png");
        var data = Path.Combine(_folder, "data");
        var output = new StringWriter();
        var error = new StringWriter();

        var code = window.RunWithoutWindow(() =>
            Storyhouse.Program.Run(["--frames", "5", "--screenshot", shot, "--data-dir", data], output, error));

        Assert.True(code == 0, $"exit {code}: {error}");
        var image = PictureDecoder.DecodePng(shot);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        var colours = new HashSet<Rgba32>();
        var dark = 0;
        // Every eighth pixel each way gives 135 x 240 samples. The title's band covers rows 888 to
        // 1072, which is 24 rows or 3240 samples, and more than 100 of them must be dark.
        for (var y = 0; y < image.Height; y += 8)
            for (var x = 0; x < image.Width; x += 8)
            {
                var p = image.GetPixel(x, y);
                colours.Add(p);
                if (y is > 880 and < 1080 && p.R < 90 && p.G < 80 && p.B < 100)
                    dark++; // the launch screen's plum title under its logo
            }
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the frame looks empty");
        Assert.True(dark > 100, $"the title drew {dark} dark samples");
        Assert.True(File.Exists(Path.Combine(data, "settings.db")));
        Assert.Contains("Scene loaded: ApplicationScene", File.ReadAllText(Path.Combine(data, "storyhouse.log")));
    }

    [Fact]
    public void The_window_opens_at_the_size_the_player_left_it()
    {
        var data = Path.Combine(_folder, "data");
        var log = Path.Combine(data, "storyhouse.log");

        var first = window.RunWithoutWindow(() => Storyhouse.Program.Run(["--frames", "3", "--size", "600x900", "--data-dir", data], new StringWriter(), new StringWriter()));
        Assert.Equal(0, first);
        // The size has to be on disk once the first run has ended, or the second would have
        // nothing to read.
        Assert.Equal(new Storyhouse.Engine.Raylib.WindowPlacement(600, 900, false),
            Storyhouse.Engine.Raylib.WindowPlacement.Load(Path.Combine(data, Storyhouse.Engine.Raylib.WindowPlacement.FileName)));
        // Without this, a line logged by the first run could satisfy the last check.
        File.Delete(log);

        // No --size is given this time, so 600x900 can only come from the saved placement.
        var second = window.RunWithoutWindow(() => Storyhouse.Program.Run(["--frames", "3", "--data-dir", data], new StringWriter(), new StringWriter()));
        Assert.Equal(0, second);
        Assert.Contains("Window opened at 600x900", File.ReadAllText(log));
    }
}

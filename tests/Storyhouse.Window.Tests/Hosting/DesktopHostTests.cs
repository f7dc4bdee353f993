/*
 * Runs DesktopHost for a few frames at a time and checks what it draws, what it caches and when it
 * opens the sound device. Each run happens inside window.RunWithoutWindow: a host is built from
 * options, its Run callback sets up the scene, and the counters are read before the host is
 * disposed. Those values are then compared outside, together with the screenshot where one was
 * asked for. The display check at the end needs no host, because it takes its environment lookup
 * as an argument.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Window.Tests.Hosting;

[Collection(WindowCollection.Name)]
public sealed class DesktopHostTests(WindowFixture window) : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so the Guid gives each one a
    /// folder of its own. It is only a path at this point; the folder appears when a test writes to
    /// it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "storyhouse-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The display check never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_scripted_run_draws_its_frames_and_writes_the_whole_canvas_as_a_screenshot()
    {
        var shot = Path.Combine(_folder, "shots", "first.png");
        // The fixed step makes the picture repeatable: three frames of 0.05 s are 0.15 s of game
        // time, however long the run really takes.
        var options = DesktopHostOptions.Parse(["--frames", "3", "--screenshot", shot, "--fixed-delta=0.05", "--fps", "0"]);
        var seen = new List<string>();

        var (code, frames, windowSize) = window.RunWithoutWindow(() =>
        {
            using var host = new DesktopHost(options);
            var result = host.Run(engine =>
            {
                seen.Add($"screen {engine.Screen.Width}x{engine.Screen.Height}");
                var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                cameraObject.Transform.Position = new Vector3(0, 0, -10);
                var camera = cameraObject.AddComponent<Camera>();
                // Half the view's height in units: 19.2 units over 1920 canvas pixels make 100
                // pixels per unit, so the mover's 0.15 units are 15 pixels in the checks below.
                camera.OrthographicSize = 9.6f;
                camera.BackgroundColor = Color.Blue;
                var sprite = new GameObject("Mover").AddComponent<SpriteRenderer>();
                sprite.Sprite = Rendering.WindowScene.Solid(new Rgba32(255, 0, 0, 255), 100);
                sprite.GameObject.AddComponent<Mover>();
            });
            // The counters have to be read here, while the host is still open; it is disposed as
            // the lambda returns.
            return (result, host.FramesRun, host.WindowSize);
        });

        Assert.Equal(0, code);
        Assert.Equal(3, frames);
        // One entry shows that the setup callback ran once, and that the engine's screen is the
        // canvas and not the window's own size.
        Assert.Equal(["screen 1080x1920"], seen);
        // Only the shape is checked, because the window's size may be reduced to fit the monitor.
        Assert.Equal(9f / 16f, windowSize.Width / (float)windowSize.Height, 2);
        var image = PictureDecoder.DecodePng(shot);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        // The sprite moved 1 unit per second for three frames of 0.05 s: its centre is at x = 0.15.
        Rendering.WindowScene.AssertNear(new Rgba32(255, 0, 0, 255), image.GetPixel(540 + 15 + 45, 960 - 40), where: "the sprite, upright");
        Rendering.WindowScene.AssertNear(new Rgba32(255, 0, 0, 255), image.GetPixel(540 + 15 - 45, 960 + 40), where: "the sprite's other corner");
        // This point proves the movement. It lies 60 pixels left of the moved centre at 555 but
        // only 45 from the unmoved centre at 540, a distance at which the sample above still finds
        // the sprite.
        Rendering.WindowScene.AssertNear(new Rgba32(0, 0, 255, 255), image.GetPixel(540 - 45, 960), where: "the background left of the moved sprite");
        Rendering.WindowScene.AssertNear(new Rgba32(0, 0, 255, 255), image.GetPixel(5, 5), where: "the canvas corner, not a letterbox bar");
    }

    [Fact]
    public void A_second_start_on_the_same_data_folder_gets_its_first_pictures_from_the_prefetch()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(content);
        File.Copy(Path.Combine(Rendering.WindowScene.Fixtures, "target.svg"), Path.Combine(content, "target.svg"));
        var options = new DesktopHostOptions { Frames = 2, ContentRoot = content, DataFolder = Path.Combine(_folder, "data"), PlacementFile = null, TargetFps = 0 };

        // Both runs use the same options and so the same data folder, which is what lets the
        // second find the first one's files. Select is lazy: ToArray makes both runs happen inside
        // RunWithoutWindow and in order.
        var runs = window.RunWithoutWindow(() => Enumerable.Range(0, 2).Select(_ =>
        {
            using var host = new DesktopHost(options);
            host.Run(engine =>
            {
                var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                camera.Transform.Position = new Vector3(0, 0, -10);
                new GameObject("Picture").AddComponent<SpriteRenderer>().Sprite = engine.Resources.Load<Sprite>("target");
            });
            var cache = host.Engine.Options.PictureCache!;
            return (cache.Rasterised, cache.ReadFromDisk, cache.ServedPrefetched);
        }).ToArray());

        Assert.Equal((1, 0, 0), runs[0]); // rasterised, written, put on the start-up list
        Assert.Equal((0, 1, 1), runs[1]); // read from its file by the prefetch, before the scene asked
    }

    [Fact]
    public void The_sound_device_opens_once_the_first_frame_is_on_screen()
    {
        var opened = new List<int>();
        Engine.Audio.SilentAudioDevice? device = null;
        // The options are built before the host exists, so the device factory reaches it through
        // this variable, which is assigned before Run starts.
        DesktopHost? running = null;
        var options = new DesktopHostOptions
        {
            Frames = 3,
            DataFolder = Path.Combine(_folder, "data"),
            PlacementFile = null,
            TargetFps = 0,
            AudioDevice = () =>
            {
                // Notes how many frames were complete at the moment of opening. A second call
                // would add a second entry and fail the comparison with [1].
                opened.Add(running!.FramesRun);
                return device = new Engine.Audio.SilentAudioDevice();
            },
        };

        var (drawnBefore, inUse) = window.RunWithoutWindow(() =>
        {
            using var host = running = new DesktopHost(options);
            var framesBefore = -1;
            // Takes the device's count during setup, so the subtraction leaves just the frames
            // drawn after it and ignores whatever was rendered earlier.
            host.Run(engine => framesBefore = host.Device!.FramesRendered);
            return (host.Device!.FramesRendered - framesBefore, host.Engine.GetSystem<Engine.Audio.AudioSystem>().Device);
        });

        Assert.Equal([1], opened); // after the first frame was drawn and shown, not before
        Assert.Equal(3, drawnBefore);
        // The audio system must end up on the very device the factory returned, although that was
        // opened after the scene had been set up.
        Assert.Same(device, inUse);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(":0", null, false)]
    [InlineData(null, "wayland-0", false)]
    public void Without_a_display_the_host_names_the_problem(string? x11, string? wayland, bool fails)
    {
        // Stands in for the process environment, which stays untouched. One of the two variables
        // is enough for the check to pass.
        string? Env(string name) => name == "DISPLAY" ? x11 : name == "WAYLAND_DISPLAY" ? wayland : null;

        var e = Record.Exception(() => DesktopHost.CheckDisplay(Env));

        // On other systems the check passes whatever the variables say, so the failing rows expect
        // an exception on Linux only.
        if (!fails || !OperatingSystem.IsLinux())
        {
            Assert.Null(e);
            return;
        }
        var noDisplay = Assert.IsType<NoDisplayException>(e);
        Assert.StartsWith("No display: ", noDisplay.Message);
        Assert.Equal(2, NoDisplayException.ExitCode);
    }

    /// <summary>Moves its object right by one unit per second of game time.</summary>
    private sealed class Mover : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(Time.DeltaTime, 0, 0);
    }
}

using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Text = Storyhouse.Engine.UI.Text;

namespace Storyhouse.Window.Tests.UI;

/// <summary>
/// The launch screen in a real window, in the device language: its texts are the translations, and they
/// are drawn (ink where the label is, different ink for a different language). The game starts as the
/// executable starts it: wired, then "ApplicationScene", whose bootstrap makes the window manager, which
/// opens the launch screen; and the executable itself with --lang draws the same line.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LaunchScreenTests(WindowFixture window) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "storyhouse-launch-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private sealed record Seen(string Loading, string Tagline, bool LabelDrawn, PixelImage Shot, RectF LabelRect, List<string> Errors);

    private Seen Launch(string language)
    {
        var shot = Path.Combine(_folder, language + ".png");
        Assert.True(DeviceInfo.TryParseLanguage(language, out var device));
        return window.RunWithoutWindow(() =>
        {
            using var log = new LogCapture();
            var options = new DesktopHostOptions
            {
                Frames = 20, ScreenshotPath = shot, FixedDelta = 1f / 30f, TargetFps = 0, VSync = false,
                DataFolder = Path.Combine(_folder, "data-" + language),
            };
            UILaunchLoading? launch = null;
            Text? label = null;
            var drawn = false;
            RectF rect = default;
            using var host = new DesktopHost(options);
            var code = host.Run(engine =>
            {
                GameStart.Configure(engine, new GameOptions { Language = device, Ads = Storyhouse.Platform.Ads.AdNetworkMode.Offline });
                GameStart.Begin(engine);
                launch = UIManager.Instance!.GetOpenWindow<UILaunchLoading>(EUIName.LaunchLoading);
                label = launch?.Label_Loading;
            });
            Assert.Equal(0, code);
            Assert.NotNull(launch);
            host.Engine.MakeCurrent();
            drawn = host.Engine.GetSystem<RenderSystem>().Frame.Commands.Any(c => ReferenceEquals(c.Source, label));
            rect = RectTransformUtility.ScreenRect(label!.RectTransform, label.Canvas);
            var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            return new Seen(label.Value, launch!.Label_Tagline!.Value, drawn, PictureDecoder.DecodePng(shot), rect, errors);
        });
    }

    /// <summary>The dark (plum ink) pixels inside a screen rectangle of the shot, as a set of positions.</summary>
    private static HashSet<(int, int)> Ink(PixelImage image, RectF rect)
    {
        var ink = new HashSet<(int, int)>();
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                var p = image.GetPixel(x, image.Height - 1 - y); // screen rows count up, picture rows down
                if (p.R < 110 && p.G < 100 && p.B < 120)
                    ink.Add((x, y));
            }
        return ink;
    }

    [Fact]
    public void The_launch_screen_draws_its_texts_in_the_device_language()
    {
        var ja = Launch("ja");
        var de = Launch("de");

        Assert.Equal("絵本をひらいています…", ja.Loading);
        Assert.Equal("ちいさな物語を、ひとつずつ謎解き", ja.Tagline);
        Assert.Equal("Das Geschichtenbuch wird aufgeschlagen …", de.Loading);
        Assert.Empty(ja.Errors); // every glyph found its font
        Assert.Empty(de.Errors);
        Assert.True(ja.LabelDrawn && de.LabelDrawn);
        var jaInk = Ink(ja.Shot, ja.LabelRect);
        var deInk = Ink(de.Shot, de.LabelRect);
        Assert.True(jaInk.Count > 400, $"the Japanese line left {jaInk.Count} ink pixels");
        Assert.True(deInk.Count > 400, $"the German line left {deInk.Count} ink pixels");
        var shared = jaInk.Intersect(deInk).Count();
        Assert.True(shared < Math.Min(jaInk.Count, deInk.Count) * 0.6, "the two languages drew the same line");

        // The executable, started with --lang, draws the same line where the launch screen has it.
        var exeJa = Executable("ja");
        var exeInk = Ink(exeJa, ja.LabelRect);
        Assert.True(exeInk.Count > 400, $"the executable's Japanese line left {exeInk.Count} ink pixels");
        Assert.True(exeInk.Intersect(jaInk).Count() > exeInk.Count * 0.8, "the executable drew another line than the Japanese one");
        var exeDe = Executable("de");
        Assert.True(Ink(exeDe, de.LabelRect).Intersect(deInk).Count() > deInk.Count * 0.8, "the executable drew another line than the German one");
    }

    private PixelImage Executable(string language)
    {
        var shot = Path.Combine(_folder, "exe-" + language + ".png");
        var data = Path.Combine(_folder, "exe-data-" + language);
        var error = new StringWriter();
        var code = window.RunWithoutWindow(() => Storyhouse.Program.Run(
            ["--lang", language, "--frames", "20", "--screenshot", shot, "--data-dir", data, "--offline"], new StringWriter(), error));
        Assert.True(code == 0, $"exit {code}: {error}");
        var log = File.ReadAllText(Path.Combine(data, "storyhouse.log"));
        Assert.Contains("========UI OnScene Loaded", log);
        Assert.DoesNotContain("[Error]", log);
        return PictureDecoder.DecodePng(shot);
    }
}

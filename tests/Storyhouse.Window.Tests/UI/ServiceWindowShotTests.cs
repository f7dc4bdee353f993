/*
 * Runs the desktop host for a few frames with one game window open, then checks both what was
 * drawn and the saved picture. Each test passes Take a way to open its window and a set of named
 * scene positions, and gets back a Shot that outlives the engine. The tests first require an empty
 * error list and no undrawn label, then compare single pixels near the named positions with
 * palette colours through Near. Positions stay in 1080 x 1920 screen units with y counting up
 * until At turns them into picture pixels.
 */
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Compliance;
using Storyhouse.Game.Core;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Text = Storyhouse.Engine.UI.Text;

namespace Storyhouse.Window.Tests.UI;

/// <summary>
/// The settings, the shop and the consent window in a real window: each opens as the game opens it, over
/// the window manager of the start-up, and its last frame is kept (beside the test binaries, under
/// "shots/"). The shots are read back where the layout puts the switches, the offers and the buttons, and
/// every label the window shows is among what was drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ServiceWindowShotTests(WindowFixture window) : IDisposable
{
    private static readonly Rgba32 s_coral = new(0xF2, 0x8B, 0x82, 255);
    private static readonly Rgba32 s_leaf = new(0x7B, 0xC4, 0x7F, 255);
    private static readonly Rgba32 s_cream = new(0xFF, 0xF4, 0xE0, 255);
    private static readonly Rgba32 s_mint = new(0xA8, 0xE6, 0xCF, 255);

    /// <summary>
    /// xunit builds a new instance for each test, so each gets its own folder and no saved data
    /// passes between them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "storyhouse-service-window", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Lies outside _folder, so the pictures survive Dispose.
    /// </summary>
    private static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "shots");

    public void Dispose()
    {
        // A test that fails before anything is written has no folder, and Directory.Delete would
        // throw on a missing one.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private sealed record Shot(PixelImage Image, List<string> Errors, Dictionary<string, Vector2> Points, List<string> UndrawnLabels);

    /// <summary>
    /// The name picks both the picture file and the data folder, so two calls in one test need
    /// different names. The points function is called after the last frame, while the engine still
    /// exists, so it sees the final layout.
    /// </summary>
    private Shot Take(string name, SystemLanguage language, Action<UIManager> open, Func<EngineContext, Dictionary<string, Vector2>> points)
    {
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, name + ".png");
        // The host opens its own window, so the test window is closed meanwhile. A failed
        // assertion in here is rethrown on the test's thread.
        return window.RunWithoutWindow(() =>
        {
            using var log = new LogCapture();
            var options = new DesktopHostOptions
            {
                Frames = 20, ScreenshotPath = path, FixedDelta = 1f / 30f, TargetFps = 0, VSync = false,
                DataFolder = Path.Combine(_folder, name),
            };
            using var host = new DesktopHost(options);
            var code = host.Run(engine =>
            {
                // Configuration comes before the UI root is instantiated, and the window is opened
                // through the manager found on that root.
                GameStart.Configure(engine, new GameOptions { Language = language, Ads = Storyhouse.Platform.Ads.AdNetworkMode.Offline });
                var root = EngineObject.Instantiate(Resources.Load<Prefab>(ApplicationScene.UIRootResource)!);
                open(root.GetComponent<UIManager>()!);
            });
            Assert.Equal(0, code);
            host.Engine.MakeCurrent();
            var named = points(host.Engine);
            // Labels that issued a draw command in the last frame, matched below against the
            // labels in the scene.
            var drawn = host.Engine.GetSystem<RenderSystem>().Frame.Commands.Select(c => c.Source).OfType<Text>().ToHashSet();
            // Inactive objects and empty texts are left out, as they are not expected to draw.
            // Paths are kept so that a failure names the label.
            var undrawn = host.Engine.Scenes.AllObjects(includeInactive: false)
                .Select(g => g.GetComponent<Text>()).Where(t => t is not null && t.Value.Length > 0 && !drawn.Contains(t))
                .Select(t => t!.Transform.GetPath()).ToList();
            var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            return new Shot(PictureDecoder.DecodePng(path), errors, named, undrawn);
        });
    }

    /// <summary>
    /// A wrong path ends in a null reference, which fails the test instead of sampling a wrong
    /// place.
    /// </summary>
    private static Vector2 ScreenOf(EngineContext engine, string path) =>
        RectTransformUtility.ScreenPointOf(engine.Scenes.Find(path)!.GetComponent<RectTransform>()!);

    /// <summary>
    /// Scales screen units to the picture's size and flips y. In a 540 x 960 picture, (540, 960)
    /// becomes x = 270 and y = 959 - 480 = 479. Clamping keeps points on the border readable: y =
    /// 1920 would give row -1 and is read as row 0.
    /// </summary>
    private static Rgba32 At(Shot shot, Vector2 screen)
    {
        var image = shot.Image;
        var x = (int)Math.Clamp(screen.X * image.Width / 1080f, 0, image.Width - 1);
        var y = (int)Math.Clamp(image.Height - 1 - screen.Y * image.Height / 1920f, 0, image.Height - 1);
        return image.GetPixel(x, y);
    }

    /// <summary>
    /// The tolerance bounds the sum of the three channel differences, not each one, and alpha is
    /// ignored. Against leaf (123, 196, 127), a pixel of (140, 210, 140) is 17 + 14 + 13 = 44 away
    /// and passes at 60; mint is 159 away and fails.
    /// </summary>
    private static void Near(Shot shot, string point, Vector2 offset, Rgba32 expected, int tolerance, string what)
    {
        var seen = At(shot, shot.Points[point] + offset);
        var distance = Math.Abs(seen.R - expected.R) + Math.Abs(seen.G - expected.G) + Math.Abs(seen.B - expected.B);
        Assert.True(distance < tolerance, $"{what}: expected about {expected} at {point}, saw {seen}");
    }

    [Fact]
    public void The_settings_show_their_switches_in_the_players_language()
    {
        var shot = Take("settings", SystemLanguage.German, m => m.OpenWindow<UISetting>(EUIName.Setting), engine => new()
        {
            ["sound"] = ScreenOf(engine, "UIRoot/Root/Setting/Frame/Row_Sound/On"),
            ["restore"] = ScreenOf(engine, "UIRoot/Root/Setting/Frame/Btn_Restore"),
        });
        Assert.Empty(shot.Errors);
        Assert.Empty(shot.UndrawnLabels);
        // The two samples lie on one row, 95 units apart: the switch's body on the left, its knob
        // on the right.
        Near(shot, "sound", new Vector2(-50f, 0f), s_leaf, 60, "a switch that is on is leaf green");
        Near(shot, "sound", new Vector2(45f, 0f), s_cream, 40, "its knob sits on the right");
        Near(shot, "restore", new Vector2(-150f, 0f), s_mint, 60, "the restore button is a mint pill");
    }

    [Fact]
    public void The_shop_shows_both_offers_with_their_prices()
    {
        var shot = Take("shop", SystemLanguage.English, m => m.OpenWindow<UIShop>(EUIName.Shop), engine => new()
        {
            ["bundle"] = ScreenOf(engine, "UIRoot/Root/Shop/Frame/Root_Bundle/Btn_Package"),
            ["noads"] = ScreenOf(engine, "UIRoot/Root/Shop/Frame/Root_NoAds/Btn_NoAds"),
            ["card"] = ScreenOf(engine, "UIRoot/Root/Shop/Frame/Root_NoAds"),
        });
        Assert.Empty(shot.Errors);
        Assert.Empty(shot.UndrawnLabels);
        Near(shot, "bundle", new Vector2(-170f, 0f), s_coral, 60, "the bundle's buy button is coral");
        Near(shot, "noads", new Vector2(-170f, 0f), s_coral, 60, "the ad removal's buy button is coral");
        // With y counting up, this offset goes right and down from the card's point.
        Near(shot, "card", new Vector2(420f, -200f), s_cream, 40, "the offers lie on cream cards");
    }

    [Fact]
    public void The_consent_window_shows_its_first_page_and_its_switches()
    {
        var first = Take("consent-welcome", SystemLanguage.English, m => m.OpenGDPRWin(UIGDPR.PageWelcome, null), engine => new()
        {
            ["accept"] = ScreenOf(engine, "UIRoot/Root/GDPR/Frame/Page0/Btn_Accept0"),
            ["emblem"] = ScreenOf(engine, "UIRoot/Root/GDPR/Frame/Page0/Emblem"),
        });
        Assert.Empty(first.Errors);
        Assert.Empty(first.UndrawnLabels);
        Near(first, "accept", new Vector2(-180f, 0f), s_coral, 60, "Accept all is the coral main action");
        Near(first, "emblem", new Vector2(-50f, -30f), s_mint, 60, "the shield is mint");

        // A second host with its own data folder, opened directly on the choices page. Nothing is
        // pressed, so the switch is seen in the state the window opens with.
        var choices = Take("consent-choices", SystemLanguage.Japanese, m => m.OpenGDPRWin(UIGDPR.PageChoices, null), engine => new()
        {
            ["analytics"] = ScreenOf(engine, "UIRoot/Root/GDPR/Frame/Page2/Analytics/Toggle/On"),
        });
        Assert.Empty(choices.Errors);
        Assert.Empty(choices.UndrawnLabels);
        Near(choices, "analytics", new Vector2(-50f, 0f), s_leaf, 60, "a consent given shows its switch on");
    }
}

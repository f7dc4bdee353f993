using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;
using Storyhouse.Platform;

namespace Storyhouse.Window.Tests.UI;

/// <summary>
/// The wardrobe in a real window, screenshot and read back: the heroine in the outfit she wears over her
/// dressing room, drawn above the window's own pictures, and the list of cards over her feet, the worn one
/// framed. The shot is kept beside the test's output ("wardrobe.png") for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WardrobeScreenTests(WindowFixture window) : IDisposable
{
    private static readonly Rgba32 s_night = new(0x4B, 0x3F, 0x72, 255); // the sailor suit's skirt and collar
    private static readonly Rgba32 s_butter = new(0xFF, 0xE0, 0x8A, 255); // the worn card's glow
    private static readonly Rgba32 s_coral = new(0xF2, 0x8B, 0x82, 255); // the chosen tab

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "storyhouse-wardrobe-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private sealed record Seen(PixelImage Shot, RectF Preview, RectF WornCard, RectF Tab, List<string> Errors, bool FigureDrawn);

    [Fact]
    public void The_wardrobe_shows_the_heroine_in_her_outfit_over_her_room_with_the_worn_card_framed()
    {
        var shotFile = Path.Combine(_folder, "wardrobe.png");
        var seen = window.RunWithoutWindow(() =>
        {
            using var log = new LogCapture();
            var options = new DesktopHostOptions
            {
                Frames = 30, ScreenshotPath = shotFile, FixedDelta = 1f / 30f, TargetFps = 0, VSync = false,
                DataFolder = Path.Combine(_folder, "data"),
            };
            UISkin? wardrobe = null;
            using var host = new DesktopHost(options);
            var code = host.Run(engine =>
            {
                GameStart.Configure(engine, new GameOptions { Language = SystemLanguage.English });
                AdsManager.Init();
                var skins = new GameObject("SkinManager").AddComponent<SkinManager>();
                skins.AddSkin("cloth12");
                skins.SetUseSkin("cloth12");
                EngineObject.Instantiate(Resources.Load<Prefab>("UI/UIRoot")!);
                wardrobe = UIManager.Instance!.OpenWindow<UISkin>(EUIName.Skin);
            });
            Assert.Equal(0, code);
            host.Engine.MakeCurrent();
            var canvas = wardrobe!.m_Canvas;
            var preview = RectTransformUtility.ScreenRect(wardrobe.Im_RoleBG!.RectTransform, canvas);
            var worn = RectTransformUtility.ScreenRect(wardrobe.SelectedItem!.GetComponent<RectTransform>()!, canvas);
            var tab = RectTransformUtility.ScreenRect(wardrobe.Btn_Tab[0].GetComponent<RectTransform>()!, canvas);
            var drawn = host.Engine.GetSystem<RenderSystem>().Frame.Commands.Any(c => ReferenceEquals(c.Source, wardrobe.m_Spine));
            var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            return new Seen(PictureDecoder.DecodePng(shotFile), preview, worn, tab, errors, drawn);
        });
        File.Copy(shotFile, Path.Combine(AppContext.BaseDirectory, "wardrobe.png"), overwrite: true);

        Assert.Empty(seen.Errors);
        Assert.True(seen.FigureDrawn, "the heroine was not drawn");
        // The navy of the sailor suit only comes from her clothes: the room has none.
        var navy = Count(seen.Shot, seen.Preview, s_night);
        Assert.True(navy > 150, $"the preview shows {navy} pixels of the sailor suit");
        var glow = Count(seen.Shot, seen.WornCard, s_butter);
        Assert.True(glow > 200, $"the worn card shows {glow} pixels of its frame");
        Assert.True(Count(seen.Shot, seen.Tab, s_coral) > seen.Tab.Width * seen.Tab.Height * 0.3f, "the outfits tab is not marked chosen");
    }

    /// <summary>Pixels of the shot inside a screen rectangle within a small distance of <paramref name="colour"/>.</summary>
    private static int Count(PixelImage image, RectF rect, Rgba32 colour, int tolerance = 14)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)rect.Y); y < Math.Min(image.Height, (int)rect.YMax); y++)
            for (var x = Math.Max(0, (int)rect.X); x < Math.Min(image.Width, (int)rect.XMax); x++)
            {
                var p = image.GetPixel(x, image.Height - 1 - y); // screen rows count up, picture rows down
                if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance)
                    count++;
            }
        return count;
    }
}

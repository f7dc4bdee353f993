/*
 * Draws the house through the game's own start-up code and compares single pixels of the saved
 * frame with expected colours. Take does the running and hands back a Shot: the decoded picture,
 * the logged errors and the screen points measured while the engine was still alive. ScreenOf
 * turns an object into such a point, At reads the picture there, and Distance says how far the
 * colour is from the one wanted. Points measured in one shot may be used on another as long as
 * both have the same camera position.
 */
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Storage;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.House;
using Storyhouse.Game.UI;
using Storyhouse.Platform;

namespace Storyhouse.Window.Tests.House;

/// <summary>
/// The house in a real window: the main menu over the drifting house, and the house screen with furniture
/// bought. Each shot starts the game's wiring on a data folder of its own, sets the profile, loads the house
/// as the loading screen would and keeps the last frame (beside the test binaries, under "shots/").
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HouseWindowTests(WindowFixture window) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "storyhouse-house-window", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Outside the folder that Dispose deletes, so the pictures remain after the tests.
    /// </summary>
    private static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "shots");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Holds plain values only, because the engine and its objects are gone by the time a test
    /// reads it.
    /// </summary>
    private sealed record Shot(PixelImage Image, List<string> Errors, Dictionary<string, Vector2> Points);

    /// <summary>Runs the house for <paramref name="frames"/> frames; <paramref name="points"/> names screen points to read back afterwards.</summary>
    private Shot Take(string name, int levelIndex, RoomSceneManager.EOpenMode mode, string[] owned, int frames, Func<EngineContext, Dictionary<string, Vector2>>? points = null, float? cameraX = null)
    {
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, name + ".png");
        return window.RunWithoutWindow(() =>
        {
            using var log = new LogCapture();
            // The fixed step ties the frame count to game time: 40 frames are 1.33 s, however fast
            // the machine draws. The data folder is named after the shot, so what one shot buys
            // cannot show up in the next.
            var options = new DesktopHostOptions
            {
                Frames = frames, ScreenshotPath = path, FixedDelta = 1f / 30f, TargetFps = 0, VSync = false,
                DataFolder = Path.Combine(_folder, name),
            };
            using var host = new DesktopHost(options);
            var code = host.Run(engine =>
            {
                // The order matters from here on: the game is configured first, then the profile
                // and the owned items are set, and only then is the house loaded, so that it is
                // built from them.
                GameStart.Configure(engine, new GameOptions { Language = SystemLanguage.English });
                Prefs.SetInt(GameData.KeyLevelIndex, levelIndex);
                Prefs.SetInt(GameData.KeyCoin, 1200);
                Prefs.SetInt(RoomSceneManager.FirstShowKey, 1);
                Prefs.Save();
                foreach (var key in owned)
                    RoomDataManager.Instance.AddItem(key);
                EngineObject.Instantiate(Resources.Load<Prefab>(ApplicationScene.UIRootResource)!);
                // Set before the load, so the scene finds the mode already chosen when it starts.
                RoomSceneManager.CurrentOpenMode = mode;
                engine.Scenes.LoadScene(UIManager.HouseSceneName);
                // The move is skipped silently if the scene has no manager or camera; a shot with
                // the wrong view is then the only sign.
                if (cameraX is { } x && RoomSceneManager.Instance?.HouseCamera is { } camera)
                    camera.Transform.Position = camera.Transform.Position with { X = x };
            });
            Assert.Equal(0, code);
            // The points are looked up after Run has returned, so this engine is made the current
            // one again before the game's shared instances are used.
            host.Engine.MakeCurrent();
            var named = points?.Invoke(host.Engine) ?? [];
            // ToList copies the messages out now, before the capture is disposed.
            var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            return new Shot(PictureDecoder.DecodePng(path), errors, named);
        });
    }

    /// <summary>The shot's pixel at a screen point (origin bottom-left, as the engine counts).</summary>
    private static Rgba32 At(Shot shot, Vector2 screen)
    {
        var image = shot.Image;
        var x = (int)Math.Clamp(screen.X * image.Width / 1080f, 0, image.Width - 1);
        // Picture rows count from the top, so y is flipped: screen y = 0 reads row 1919 of a
        // 1920-high picture. y = 1920 would give -1 and is clamped to row 0.
        var y = (int)Math.Clamp(image.Height - 1 - screen.Y * image.Height / 1920f, 0, image.Height - 1);
        return image.GetPixel(x, y);
    }

    /// <summary>
    /// Sums the three channel differences, from 0 for equal colours to 765 for black against white.
    /// Alpha is ignored.
    /// </summary>
    private static int Distance(Rgba32 a, Rgba32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static Vector2 ScreenOf(EngineContext engine, GameObject target)
    {
        // Interface objects have a RectTransform and are placed by their canvas. Anything else
        // stands in the world and goes through the main camera, which must exist.
        if (target.GetComponent<RectTransform>() is { } rect)
            return RectTransformUtility.ScreenPointOf(rect);
        var p = engine.GetSystem<RenderSystem>().MainCamera!.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_main_menu_shows_over_the_house_with_its_buttons_drawn()
    {
        var shot = Take("main-menu", 7, RoomSceneManager.EOpenMode.None, ["3_Living_sofa", "1_Living_rug", "2_Living_lamp"], 40, cameraX: 9f, points: engine => new()
        {
            ["play"] = ScreenOf(engine, engine.Scenes.Find("UIRoot/Root/MainMenu/Bottom/Btn_Play")!),
            ["plate"] = ScreenOf(engine, engine.Scenes.Find("UIRoot/Root/MainMenu/Bottom/Btn_Play")!) + new Vector2(-420f, 0f),
        });

        Assert.Empty(shot.Errors);
        // Sampled 150 pixels left of the button's centre. The tolerance of 60 is spread over all
        // three channels together.
        Assert.True(Distance(At(shot, shot.Points["play"] + new Vector2(-150f, 0f)), new Rgba32(0xF2, 0x8B, 0x82, 255)) < 60, "the play button is coral");
        Assert.True(Distance(At(shot, shot.Points["plate"]), new Rgba32(0xFF, 0xF4, 0xE0, 255)) < 40, "the menu's plate is cream");
        // Above the plate the house shows: its rooms, not the bare sky.
        var colours = new HashSet<Rgba32>();
        var sky = 0;
        var samples = 0;
        // The grid has 28 rows of 40 points, 1120 in all, so fewer than 224 may be close to the
        // sky's colour.
        for (var y = 1000; y < 1700; y += 25)
            for (var x = 40; x < 1040; x += 25)
            {
                var p = At(shot, new Vector2(x, y));
                colours.Add(p);
                samples++;
                if (Distance(p, new Rgba32(0xBD, 0xE4, 0xF4, 255)) < 12)
                    sky++;
            }
        Assert.True(colours.Count > 12, $"the house above the menu drew {colours.Count} colours");
        Assert.True(sky < samples / 5, $"{sky} of {samples} points above the menu are bare sky");
    }

    [Fact]
    public void The_house_screen_shows_the_bought_furniture_and_the_cards()
    {
        // Nothing is owned here, so this shot gives both the "before" picture and the points. The
        // bench is looked up because it holds the place the sofa takes over.
        var bare = Take("house-bare", 7, RoomSceneManager.EOpenMode.Normal, [], 30, cameraX: 9f, points: engine => new()
        {
            ["sofa"] = ScreenOf(engine, engine.Scenes.Find("House/Area_Living/Items/0_Living_bench")!) + new Vector2(0f, 0f),
            // The middle card: the first one has the pointing hand over it on a first opening.
            ["card"] = ScreenOf(engine, UIRoom.Instance!.Cards[1].GameObject),
        });
        // The camera stands at the same x = 9 as in the bare shot; otherwise the bench's point
        // would fall on another part of this picture.
        var furnished = Take("house-furnished", 7, RoomSceneManager.EOpenMode.Normal, ["3_Living_sofa", "1_Living_rug", "2_Living_lamp", "4_Living_table", "Pet_1_Cat"], 30, cameraX: 9f);

        Assert.Empty(bare.Errors);
        Assert.Empty(furnished.Errors);
        var sofa = bare.Points["sofa"] + new Vector2(0f, 95f); // the middle of the sofa's back
        Assert.True(Distance(At(furnished, sofa), new Rgba32(0xF2, 0x8B, 0x82, 255)) < 70, "the coral sofa stands where the bench was");
        // The same point is read in both pictures. Below 70 there and above 90 here leaves a gap,
        // so one unchanged colour cannot pass both checks.
        Assert.True(Distance(At(bare, sofa), new Rgba32(0xF2, 0x8B, 0x82, 255)) > 90, "before it was bought the spot was no sofa");
        Assert.True(Distance(At(bare, bare.Points["card"] + new Vector2(0f, 164f)), new Rgba32(0xFF, 0xF4, 0xE0, 255)) < 30, "the cards are drawn along the bottom");
    }
}

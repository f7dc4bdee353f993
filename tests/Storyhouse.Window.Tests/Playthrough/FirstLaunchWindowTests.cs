using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Services;
using Storyhouse.Game.Tools;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Window.Tests.Playthrough;

/// <summary>
/// The first launch in a real window: the launch screen, level one played by the same solution script the
/// headless playthrough replays (the finger moved by the script), and the result screen of the win, whose
/// last frame is kept as a screenshot.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstLaunchWindowTests(WindowFixture window) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "storyhouse-playthrough-window", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_first_launch_plays_level_one_to_its_result_screen_in_the_window()
    {
        var shot = Path.Combine(_folder, "result.png");
        var (code, failure, errors, titleDrawn, titleRect, coins, money) = window.RunWithoutWindow(() =>
        {
            using var log = new LogCapture();
            var options = new DesktopHostOptions
            {
                Frames = 4000, ScreenshotPath = shot, FixedDelta = 1f / 30f, TargetFps = 0, VSync = false,
                ScriptedPointer = true, DataFolder = Path.Combine(_folder, "data"),
            };
            ScriptPlayer? player = null;
            using var host = new DesktopHost(options);
            var exit = host.Run(engine =>
            {
                GameStart.Configure(engine, new GameOptions { Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });
                GameStart.Begin(engine);
                var level = LevelSetting.Instance.GetLevelByIndex(0);
                var win = SolutionScripts.Load(engine, level.SceneName).Branch(SolutionOutcome.Win)!;
                var script = new TestScript()
                    .WaitUntil("the first level starts", () => UIGamePlay.Instance is not null, seconds: 8f)
                    .Then(SolutionScripts.ToTestScript(engine, win))
                    .WaitUntil("the coins are paid", () => GameData.GetCoin() == level.Money)
                    .WaitUntil("the interstitial is over", () => !AdsManager.IsPlayingInterstitial && engine.Time.TimeScale == 1f)
                    .Wait(2f);
                player = ScriptPlayer.Start(engine, script);
                player.Ended += _ => host.RequestQuit();
            });
            host.Engine.MakeCurrent();
            var result = UIManager.Instance?.GetOpenWindow<UIGameOver>(EUIName.GameOver);
            var title = result?.Label_Title;
            var drawn = title is not null && host.Engine.GetSystem<RenderSystem>().Frame.Commands.Any(c => ReferenceEquals(c.Source, title));
            var rect = title is null ? default : RectTransformUtility.ScreenRect(title.RectTransform, title.Canvas);
            var faults = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            return (exit, player?.Failure, faults, drawn, rect, GameData.GetCoin(), LevelSetting.Instance.GetLevelByIndex(0).Money);
        });

        Assert.Equal(0, code);
        Assert.Null(failure);
        Assert.Empty(errors);
        Assert.Equal(money, coins);
        Assert.True(titleDrawn, "the result screen's title was not drawn in the last frame");
        File.Copy(shot, "/tmp/lr-result.png", true);
        var image = PictureDecoder.DecodePng(shot);
        var ink = 0;
        for (var y = (int)titleRect.Y; y < (int)titleRect.YMax; y += 2)
            for (var x = (int)titleRect.X; x < (int)titleRect.XMax; x += 2)
            {
                var p = image.GetPixel(x, image.Height - 1 - y);
                if (p.R > 235 && p.G > 225 && p.B > 200)
                    ink++; // the title's cream letters on the coral band
            }
        Assert.True(ink > 200, $"the title left {ink} cream samples in its band");
    }
}

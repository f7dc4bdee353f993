using System.Diagnostics;
using System.Text;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Storage;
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
/// The first launch in a real window, as a player has it: the executable started as a process of its own on
/// a fresh data folder and played with nothing but a finger, from the launch screen through level 1 to the
/// result screen of the win. The finger's part is made first, headless: the game started as the executable
/// starts it, level 1 played by the solution script the headless playthrough replays, the finger noted frame
/// by frame and a picture asked for just before each move of each stage. The executable plays that
/// recording (--replay) at its frame time and seed, saves the pictures and its last frame, and is judged by
/// what it leaves: its exit code, its log, its store and its pictures. The last run's pictures stay in the
/// temporary folder, storyhouse-window-tests/first-launch, for a person to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstLaunchWindowTests(WindowFixture window) : IDisposable
{
    private const float FrameTime = 1f / 30f;
    private const int Seed = 4242;

    /// <summary>Where the recording and the pictures of the last run are kept.</summary>
    public static readonly string Shots = Path.Combine(Path.GetTempPath(), "storyhouse-window-tests", "first-launch");

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_executable_plays_level_one_from_the_first_launch_to_its_result_screen_with_a_finger_and_keeps_a_picture_of_each_stage()
    {
        if (Directory.Exists(Shots))
            Directory.Delete(Shots, recursive: true);
        Directory.CreateDirectory(Shots);
        var made = Record();
        var recording = Path.Combine(Shots, "level1.replay.json");
        made.Recording.Save(recording);
        var result = Path.Combine(Shots, "result.png");

        var (code, output) = RunExecutable("--replay", recording, "--frames", made.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", result, "--data-dir", _data.Path, "--content", ContentLocator.Find(), "--lang", "en", "--ads", "instant");

        Assert.True(code == 0, $"exit {code}:\n{output}");
        var log = File.ReadAllText(DataFolder.LogFile(_data.Path));
        Assert.DoesNotContain("[Error]", log);
        Assert.Contains("Scene loaded: " + made.Scene, log);
        Assert.Contains("Game Win", log);
        using (var store = SettingsStore.Open(DataFolder.SettingsFile(_data.Path)))
        {
            Assert.Equal(made.Money, store.GetInt(GameData.KeyCoin));
            Assert.Equal(1, store.GetInt("LevelIndex"));
        }

        // A picture of each stage as the player meets it, each a full frame of the level, and no two alike.
        Assert.Equal(["stage0-1.png", "stage1-1.png"], made.Recording.Shots.Select(s => s.File));
        var pictures = made.Recording.Shots.Select(s => PictureDecoder.DecodePng(Path.Combine(Shots, s.File))).ToList();
        foreach (var (picture, shot) in pictures.Zip(made.Recording.Shots))
        {
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            var colours = new HashSet<Rgba32>();
            for (var y = 0; y < picture.Height; y += 40)
                for (var x = 0; x < picture.Width; x += 40)
                    colours.Add(picture.GetPixel(x, y));
            Assert.True(colours.Count > 40, $"{shot.File} shows only {colours.Count} colours");
        }
        Assert.True(Differing(pictures[0], pictures[1]) > 200, "the two stages' pictures look the same");

        // The result screen's title where the headless run laid it out.
        var image = PictureDecoder.DecodePng(result);
        var ink = 0;
        var title = made.Title;
        for (var y = (int)title.Y; y < (int)title.YMax; y += 2)
            for (var x = (int)title.X; x < (int)title.XMax; x += 2)
            {
                var p = image.GetPixel(x, image.Height - 1 - y);
                if (p.R > 235 && p.G > 225 && p.B > 200)
                    ink++; // the title's cream letters on the coral band
            }
        Assert.True(ink > 200, $"the title left {ink} cream samples in its band");
    }

    // The finger's part of the first launch, played headless as the executable would start the game, and
    // what the window run should show at its end.
    private static (PointerRecording Recording, long Frames, string Scene, int Money, RectF Title) Record()
    {
        var clock = new DateTime(2026, 3, 2, 10, 0, 0);
        using var game = new GameTestHost(options: new HostOptions { FixedDelta = FrameTime, Seed = Seed, WallClockStart = clock },
            game: new GameOptions { Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });
        var engine = game.Host.Engine;
        engine.MakeCurrent();
        game.Start();
        var first = LevelSetting.Instance.GetLevelByIndex(0);
        var win = SolutionScripts.Load(engine, first.SceneName).Branch(SolutionOutcome.Win)!;
        var shots = new List<ReplayShot>();
        // Just before each move of the finger: the puzzle settles (the hint's hand comes round), then its picture.
        TestScript Shot(SolutionStep step) => new TestScript().Wait(0.8f).Act($"a picture before: {step}", () =>
        {
            var stage = GameManager.Instance!.NowIndex;
            var prefix = $"stage{stage}-";
            shots.Add(new ReplayShot(engine.Time.FrameCount, $"{prefix}{shots.Count(s => s.File.StartsWith(prefix, StringComparison.Ordinal)) + 1}.png"));
        });
        var player = ScriptPlayer.Start(engine, new TestScript()
            .WaitUntil("the launch screen hands over to the first level", () => UIGamePlay.Instance is not null, seconds: 8f)
            .Then(SolutionScripts.ToTestScript(engine, win, beforeEachMove: Shot))
            .WaitUntil("the coins are paid", () => GameData.GetCoin() == first.Money)
            .WaitUntil("the interstitial is over", () => !AdsManager.IsPlayingInterstitial && engine.Time.TimeScale == 1f)
            .Wait(1f));
        var pointer = new List<PointerSample>();
        for (var i = 0; i < 4000 && !player.Finished; i++)
        {
            game.Host.Step();
            var input = engine.Input;
            if (!input.HasMouse)
                continue;
            var seen = new PointerSample(engine.Time.FrameCount, input.MousePosition.X, input.MousePosition.Y, input.MouseHeld);
            if (pointer.Count == 0 || pointer[^1] with { Frame = seen.Frame } != seen)
                pointer.Add(seen);
        }
        if (player.Failure is { } failure)
            throw failure;
        Assert.True(player.Finished, $"the first launch did not play through; it was at '{player.CurrentStep}'");

        var screen = UIManager.Instance?.GetOpenWindow<UIGameOver>(EUIName.GameOver);
        var label = screen?.Label_Title ?? throw new InvalidOperationException("the result screen has no title");
        Assert.Contains(engine.GetSystem<RenderSystem>().Frame.Commands, c => ReferenceEquals(c.Source, label));
        var recording = new PointerRecording { FrameTime = FrameTime, Seed = Seed, Clock = clock, Pointer = pointer, Shots = shots };
        return (recording, game.Host.FramesRun, first.SceneName, first.Money, RectTransformUtility.ScreenRect(label.RectTransform, label.Canvas));
    }

    // The game's own executable, beside the tests (the build copies it with its runtime files), as a process
    // of its own on the test display; a run that hangs is ended and fails.
    private (int Code, string Output) RunExecutable(params string[] args)
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Storyhouse.exe" : "Storyhouse");
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Storyhouse.dll") } };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment["DISPLAY"] = window.Display;
        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the game did not end within 4 minutes:\n{output}");
        }
        process.WaitForExit(); // the output's last lines
        lock (output)
            return (process.ExitCode, output.ToString());
    }

    private static int Differing(PixelImage a, PixelImage b)
    {
        var count = 0;
        for (var y = 0; y < a.Height; y += 20)
            for (var x = 0; x < a.Width; x += 20)
                if (a.GetPixel(x, y) != b.GetPixel(x, y))
                    count++;
        return count;
    }
}

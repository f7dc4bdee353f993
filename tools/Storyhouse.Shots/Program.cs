using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Tools;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Shots;

/// <summary>
/// Plays one branch of a level's solution script in the real window and saves screenshots of the moments
/// a level author wants to look at: each line of dialogue once typed, each puzzle once it runs, the result
/// screen, and (with --every) a picture every few seconds.
/// Usage: Storyhouse.Shots LEVEL BRANCH OUTDIR [--lang CODE] [--every SECONDS] [--hint] [--pause SECONDS]
/// LEVEL is a level record's resource path ("Levels/L06_GardenGnome"); BRANCH a branch name of its script.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("Usage: Storyhouse.Shots LEVEL BRANCH OUTDIR [--lang CODE] [--every SECONDS] [--hint] [--pause SECONDS]");
            return 2;
        }
        var levelPath = args[0];
        var branchName = args[1];
        var outDir = Path.GetFullPath(args[2]);
        SystemLanguage language = SystemLanguage.English;
        var every = 0f;
        var hint = false;
        var pause = 0f;
        for (var i = 3; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--lang":
                    language = LanguageOption.Parse(args[++i]);
                    break;
                case "--every":
                    every = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--hint":
                    hint = true;
                    break;
                case "--pause":
                    pause = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
            }
        }
        Directory.CreateDirectory(outDir);
        // Only the pictures of an earlier run go: the folder may hold other files.
        foreach (var old in Directory.GetFiles(outDir, "???_*.png").Append(Path.Combine(outDir, "sheet.png")).Where(File.Exists))
            File.Delete(old);
        var data = Path.Combine(Path.GetTempPath(), "storyhouse-shots", Guid.NewGuid().ToString("N"));
        var options = new DesktopHostOptions
        {
            Frames = 20000, FixedDelta = 1f / 30f, TargetFps = 0, VSync = false, ScriptedPointer = true,
            DataFolder = data, PauseWhenUnfocused = false,
        };
        ScriptPlayer? player = null;
        ShotTaker? shots = null;
        using var host = new DesktopHost(options);
        var code = host.Run(engine =>
        {
            GameStart.Configure(engine, new GameOptions { Language = language, Ads = AdNetworkMode.Instant });
            Prefs.SetInt(UILaunchLoading.FirstPlayKey, 1);
            GameStart.Begin(engine);
            var level = engine.Resources.Load<LevelConfig>(levelPath) ?? throw new InvalidOperationException($"no level record {levelPath}");
            var branch = SolutionScripts.Load(engine, level.SceneName).branches.First(b => b.name == branchName);

            var script = new TestScript()
                .Wait(0.2f)
                .Act("load the level", () => GameManager.SetConfigToLoadScene(level, isAsync: false))
                .WaitUntil("the level starts", () => UIGamePlay.Instance is not null, seconds: 8f)
                .Then(pause > 0f ? Slowed(engine, branch, pause) : SolutionScripts.ToTestScript(engine, branch))
                .Wait(2.5f);
            player = ScriptPlayer.Start(engine, script);
            player.Ended += _ => host.RequestQuit();
            var taker = new GameObject("[Shots]");
            EngineObject.DontDestroyOnLoad(taker);
            shots = taker.AddComponent<ShotTaker>();
            shots.Setup(host, outDir, every, hint);
        });
        shots?.SaveSheet(Path.Combine(outDir, "sheet.png"));
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
        if (player?.Failure is { } failure)
        {
            Console.Error.WriteLine($"script failed: {failure.Message}");
            return 1;
        }
        Console.WriteLine($"shots in {outDir}");
        return code;
    }

    // The branch step by step, with a pause before each finger step so a puzzle or a choice is seen before it is solved.
    private static TestScript Slowed(EngineContext engine, SolutionBranch branch, float seconds)
    {
        var script = new TestScript();
        foreach (var step in branch.steps)
        {
            if (step.step == SolutionStepKind.Choose)
            {
                var index = step.choice;
                script.WaitUntil("the pictures show", () => UIBranchChoice.Instance is { } box && box.List_Choice.Count > index, 30f).Wait(seconds);
            }
            else if (step.step is SolutionStepKind.Tap or SolutionStepKind.Drag or SolutionStepKind.Hold or SolutionStepKind.Rub)
            {
                script.Wait(seconds);
            }
            script.Then(SolutionScripts.ToTestScript(engine, new SolutionBranch { name = branch.name, outcome = branch.outcome, steps = [step] }, waitForResult: false));
        }
        return script.Then(SolutionScripts.ToTestScript(engine, new SolutionBranch { name = branch.name, outcome = branch.outcome }));
    }
}

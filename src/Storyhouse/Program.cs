using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Raylib.Audio;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Platform;

namespace Storyhouse;

public static class Program
{
    public const int ExitUsage = 64;
    public const int ExitNoDisplay = 2;
    public const int ExitNoContent = 2;
    public const int ExitFailure = 1;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the program with its output going to the given writers (tests pass their own).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            error.WriteLine($"storyhouse: {e.Message}");
            error.WriteLine("Run with --help for the options.");
            return ExitUsage;
        }
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Game types must be loadable by name before any content is read (the validator reads content too).
        _ = GameAssembly.Assembly;
        var content = options.ContentDir ?? ContentLocator.Find();
        if (!Directory.Exists(content))
        {
            // A build without its content (a publish that lost it, a moved executable) says where it looked.
            var looked = options.ContentDir is not null ? [Path.GetFullPath(content)] : ContentLocator.Candidates();
            error.WriteLine("storyhouse: no game content found; looked in:");
            foreach (var folder in looked)
                error.WriteLine("  " + folder);
            error.WriteLine("Put the content folder beside the program, or name it with --content DIR.");
            return ExitNoContent;
        }
        if (options.Validate)
            return RunValidator(options.ValidateFolder ?? content, output, error);
        return RunGame(options, content);
    }

    private static int RunValidator(string folder, TextWriter output, TextWriter error)
    {
        var faults = Storyhouse.Game.Tools.GameContentValidator.Validate(folder);
        foreach (var fault in faults)
            error.WriteLine(fault);
        output.WriteLine(faults.Count == 0 ? $"{folder}: content is valid" : $"{folder}: {faults.Count} fault(s)");
        return faults.Count == 0 ? 0 : ExitFailure;
    }

    private static int RunGame(CommandLine options, string content)
    {
        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine($"storyhouse: cannot use the data folder: {e.Message}");
            return ExitUsage;
        }

        var console = new ConsoleLogSink();
        using var file = new FileLogSink(DataFolder.LogFile(dataDir));
        Log.AddSink(console);
        Log.AddSink(file);
        try
        {
            Log.Info($"Storyhouse starting; data folder {dataDir}, content {content}");
            using var store = SettingsStore.Open(DataFolder.SettingsFile(dataDir));
            return options.Headless ? RunHeadless(options, content, dataDir, store) : RunWindow(options, content, dataDir, store);
        }
        catch (ContentException e)
        {
            Log.Error($"Content fault: {e.Message}");
            return ExitFailure;
        }
        catch (IOException e)
        {
            Log.Error($"Storage fault: {e.Message}");
            return ExitFailure;
        }
        finally
        {
            Log.RemoveSink(file);
            Log.RemoveSink(console);
        }
    }

    private static int RunHeadless(CommandLine options, string content, string dataDir, ISettingsStore store)
    {
        // A headless run keeps to frame time, but its chance and its calendar are the player's: a fresh seed
        // unless one is given, and today's date.
        var seed = options.Seed ?? RandomGenerator.FreshSeed();
        using var host = new HeadlessHost(HostOptionsFor(options, content, dataDir) with
        {
            FixedDelta = 1f / 60f,
            Seed = seed,
            WallClockStart = DateTime.Now,
        });
        if (options.Seed is null)
            Log.Info($"Random seed {seed} (repeat this run with --seed {seed})");
        // A player's headless run keeps going past a logged fault, as the window does.
        host.FailOnUnexpectedErrors = false;
        host.Run(engine => StartGame(engine, options, store, browser: null));
        Log.Info($"Ran {host.FramesRun} frames without a window");
        return 0;
    }

    private static int RunWindow(CommandLine options, string content, string dataDir, ISettingsStore store)
    {
        // The window opens as the player left it, unless the command line names a size.
        var placementFile = Path.Combine(dataDir, WindowPlacement.FileName);
        var placement = WindowPlacement.Load(placementFile);
        var hostOptions = new DesktopHostOptions
        {
            ContentRoot = content,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            Seed = options.Seed,
            DataFolder = dataDir,
            Offline = options.Offline,
            PlacementFile = placementFile,
            FullScreen = placement?.FullScreen ?? false,
            AudioDevice = AudioDevices.CreateBest, // opened after the first frame, so it never holds it back
        };
        if ((options.Size ?? (placement is null ? null : (placement.Width, placement.Height))) is { } size)
            hostOptions = hostOptions with { Width = size.Width, Height = size.Height };
        PointerRecording? replay = null;
        if (options.Replay is { } replayFile)
        {
            try
            {
                replay = PointerRecording.Load(replayFile);
            }
            catch (InvalidDataException e)
            {
                Log.Error($"--replay: {e.Message}");
                return ExitUsage;
            }
            // The recorded frames, as they were made: the frame time and chance of the recording, its calendar,
            // the finger from the recording only, and no waiting on the display between frames.
            hostOptions = hostOptions with
            {
                FixedDelta = replay.FrameTime,
                Seed = replay.Seed,
                WallClockStart = replay.Clock ?? hostOptions.WallClockStart,
                ScriptedPointer = true,
                TargetFps = 0,
                VSync = false,
            };
        }
        try
        {
            using var host = new DesktopHost(hostOptions);
            return host.Run(engine =>
            {
                StartGame(engine, options, store, SystemBrowser.DesktopLauncher());
                if (replay is not null)
                    PointerReplayer.Start(engine, replay, Path.GetDirectoryName(Path.GetFullPath(options.Replay!))!);
            });
        }
        catch (NoDisplayException e)
        {
            Log.Error(e.Message);
            return ExitNoDisplay;
        }
    }

    private static HostOptions HostOptionsFor(CommandLine options, string content, string dataDir) => new()
    {
        ContentRoot = content,
        Frames = options.Frames,
        Seed = options.Seed,
        DataFolder = dataDir,
        Offline = options.Offline,
    };

    /// <summary>The same wiring in both modes: the player's store, the chosen language, sound, the outside services.</summary>
    private static void StartGame(EngineContext engine, CommandLine options, ISettingsStore store, Action<Uri>? browser)
    {
        GameStart.Configure(engine, new GameOptions
        {
            Store = store,
            Language = options.Language,
            Ads = options.Ads,
            StoreMode = options.Store,
            Edition = options.Edition,
            Country = options.Country,
            BrowserLauncher = browser,
        });
        GameStart.Begin(engine);
    }
}

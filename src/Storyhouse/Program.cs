using Storyhouse.Engine.Audio;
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

        // Game types must be loadable by name before any content is read.
        _ = GameAssembly.Assembly;
        var content = options.ContentDir ?? ContentLocator.Find();
        if (options.Validate)
            return RunValidator(options.ValidateFolder ?? content, output, error);
        return RunGame(options, content);
    }

    private static int RunValidator(string folder, TextWriter output, TextWriter error)
    {
        var faults = ContentValidator.Validate(folder);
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
            return options.Headless ? RunHeadless(options, content, store) : RunWindow(options, content, store);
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

    private static int RunHeadless(CommandLine options, string content, ISettingsStore store)
    {
        using var host = new HeadlessHost(content);
        Configure(host.Engine, options, store);
        GameStart.Begin(host.Engine);
        host.Step(options.Frames!.Value);
        Log.Info($"Ran {options.Frames} frames without a window");
        return 0;
    }

    /// <summary>What every host gets before the game starts: the player's store and the chosen language.</summary>
    private static void Configure(EngineContext engine, CommandLine options, ISettingsStore store)
    {
        engine.Settings = store;
        if (options.Language is { } language)
            engine.GetSystem<DeviceInfo>().SystemLanguage = language;
    }

    private static int RunWindow(CommandLine options, string content, ISettingsStore store)
    {
        var hostOptions = new DesktopHostOptions
        {
            ContentRoot = content,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
        };
        if (options.Size is { } size)
            hostOptions = hostOptions with { Width = size.Width, Height = size.Height };
        try
        {
            using var host = new DesktopHost(hostOptions, engine =>
            {
                Configure(engine, options, store);
                engine.GetSystem<AudioSystem>().SetDevice(AudioDevices.CreateBest());
                GameStart.Begin(engine);
            });
            return host.Run();
        }
        catch (NoDisplayException e)
        {
            Log.Error(e.Message);
            return ExitNoDisplay;
        }
    }

}

using System.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Raylib.Audio;
using Storyhouse.Game.Core;
using Storyhouse.Game.UI;
using Storyhouse.Platform;

namespace Storyhouse.Bench;

/// <summary>
/// Process start to the first drawn frame of the launch screen, in a real window, against a bare raylib
/// window: "--launch [runs]" starts this program again and again, in turns, in "--launch-frame" mode, which
/// opens the game's window, starts the game as the executable does (its sound device, then "ApplicationScene", whose bootstrap makes
/// the window manager, which opens the launch screen), draws one frame and reports how long after its
/// process began that frame was on screen, and in "--launch-bare" mode, which opens a raylib window the way
/// the desktop host does and presents one cleared frame. The game's runs share one data folder, as a
/// player's do: the very first, on an empty folder (nothing cached yet), is reported on its own. A plain
/// timed run, not a BenchmarkDotNet job: what is measured is a fresh process. Run under a display or
/// xvfb-run:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Storyhouse.Bench -- --launch 10</c>
/// That measures a just-in-time compiled start. The game ships compiled ahead (tools/publish.sh); to measure
/// that start, publish the benchmark the same way and run it from there:
/// <c>dotnet publish bench/Storyhouse.Bench -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o OUT
/// &amp;&amp; cp -r content OUT/ &amp;&amp; xvfb-run -a -s "-screen 0 1280x1024x24" OUT/Storyhouse.Bench --launch 10</c>
/// </summary>
public static class LaunchBench
{
    /// <summary>What one run measured: median milliseconds to the first frame of the game and of the bare window, the first launch's, the ratio.</summary>
    public readonly record struct Result(double GameMs, double BareMs, double FirstLaunchMs, double Ratio);

    public static int Run(string[] args)
    {
        var runs = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 10;
        Measure(runs);
        return 0;
    }

    public static Result Measure(int runs)
    {
        var data = Directory.CreateTempSubdirectory("storyhouse-launch-bench-").FullName;
        try
        {
            var first = Child("--launch-frame", data);
            var game = new List<double>();
            var bare = new List<double>();
            var ratios = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                // Who goes first alternates, so a drift in the machine's load falls on both alike.
                double g, b;
                if (i % 2 == 0)
                {
                    g = Child("--launch-frame", data);
                    b = Child("--launch-bare", null);
                }
                else
                {
                    b = Child("--launch-bare", null);
                    g = Child("--launch-frame", data);
                }
                game.Add(g);
                bare.Add(b);
                ratios.Add(g / b);
            }
            Console.WriteLine($"Launch benchmark: {runs} fresh processes of each, in turns, to their first presented frame");
            Console.WriteLine(System.FormattableString.Invariant($"  first launch ever (empty data folder)          {first,7:F1} ms"));
            Report("game: start to the launch screen's frame", game);
            Report("bare raylib window: start to a frame", bare);
            var sorted = ratios.Order().ToArray();
            Console.WriteLine(System.FormattableString.Invariant(
                $"  ratio game / bare: median {Median(game) / Median(bare):0.00}x   (pairs: {sorted[0]:0.00}x..{sorted[^1]:0.00}x)"));
            return new Result(Median(game), Median(bare), first, Median(game) / Median(bare));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Runs this program once in a child mode and returns the milliseconds it reported.</summary>
    private static double Child(string mode, string? data)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var entry = typeof(LaunchBench).Assembly.Location;
        // The apphost when there is one, else "dotnet bench.dll".
        var start = Path.GetFileNameWithoutExtension(self) == "dotnet" ? new ProcessStartInfo(self) { ArgumentList = { entry } } : new ProcessStartInfo(self);
        start.ArgumentList.Add(mode);
        if (data is not null)
            start.ArgumentList.Add(data);
        start.RedirectStandardOutput = true;
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"{mode}: exit {child.ExitCode}\n{output}");
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("first-frame-ms ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"{mode} reported no first frame:\n{output}");
        return double.Parse(line["first-frame-ms ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> ms) => ms.Order().ElementAt(ms.Count / 2);

    private static void Report(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        Console.WriteLine(System.FormattableString.Invariant(
            $"  {what,-46} min {sorted[0],7:F1} ms   median {sorted[sorted.Length / 2],7:F1} ms   max {sorted[^1],7:F1} ms"));
    }

    /// <summary>A bare raylib window opened as the desktop host opens its own, and one cleared frame presented.</summary>
    public static int Bare()
    {
        var options = new DesktopHostOptions();
        var flags = Raylib_cs.ConfigFlags.HiddenWindow | Raylib_cs.ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= Raylib_cs.ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, "Storyhouse");
        if (!Raylib_cs.Raylib.IsWindowReady())
            return NoDisplayException.ExitCode;
        Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.SetTargetFPS(options.TargetFps);
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(System.FormattableString.Invariant($"first-frame-ms {sinceStart.TotalMilliseconds:0.0}"));
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>One fresh process: the window, the launch screen's first frame, the time it took.</summary>
    public static int Frame(string[] args)
    {
        var data = args.Length > 1 ? args[1] : Path.GetTempPath();
        TimeSpan? presented = null;
        // The host opens the sound device once the first frame is on screen: that is the moment to read the
        // clock (the bare window reads it right after its frame too), not after the device has opened.
        var options = new DesktopHostOptions
        {
            Frames = 1,
            DataFolder = data,
            PlacementFile = null,
            AudioDevice = () =>
            {
                presented = DateTime.Now - Process.GetCurrentProcess().StartTime;
                return AudioDevices.CreateBest();
            },
        };
        using var host = new DesktopHost(options);
        var code = host.Run(engine =>
        {
            GameStart.Configure(engine, new GameOptions { Language = SystemLanguage.English });
            GameStart.Begin(engine);
        });
        var sinceStart = presented ?? throw new InvalidOperationException("the host did not open its sound device after the first frame");
        if (UIManager.Instance?.GetOpenWindow<UIWindowBase>(EUIName.LaunchLoading) is null)
        {
            Console.Error.WriteLine("the launch screen did not open");
            return 1;
        }
        Console.WriteLine(System.FormattableString.Invariant($"first-frame-ms {sinceStart.TotalMilliseconds:0.0}"));
        return code;
    }
}

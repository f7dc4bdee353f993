using System.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Raylib;
using Storyhouse.Game.Core;
using Storyhouse.Game.UI;
using Storyhouse.Platform;

namespace Storyhouse.Bench;

/// <summary>
/// Process start to the first drawn frame of the launch screen, in a real window: "--launch [runs]" starts
/// this program again that many times in "--launch-frame" mode, which opens the game's window, starts the
/// game as the executable does ("ApplicationScene", whose bootstrap makes the window manager, which opens the
/// launch screen), draws one frame and reports how
/// long after its process began that frame was on screen. A plain timed run, not a BenchmarkDotNet job: what
/// is measured is a fresh process. Run under a display or xvfb-run:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Storyhouse.Bench -- --launch 10</c>
/// That measures a just-in-time compiled start. The game ships compiled ahead (tools/publish.sh); to measure
/// that start, publish the benchmark the same way and run it from there:
/// <c>dotnet publish bench/Storyhouse.Bench -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o OUT
/// &amp;&amp; cp -r content OUT/ &amp;&amp; xvfb-run -a -s "-screen 0 1280x1024x24" OUT/Storyhouse.Bench --launch 10</c>
/// </summary>
public static class LaunchBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 10;
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var entry = typeof(LaunchBench).Assembly.Location;
        var firstFrame = new List<double>();
        var whole = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("storyhouse-launch-bench-").FullName;
            try
            {
                // The apphost when there is one, else "dotnet bench.dll".
                var start = Path.GetFileNameWithoutExtension(self) == "dotnet"
                    ? new ProcessStartInfo(self) { ArgumentList = { entry, "--launch-frame", data } }
                    : new ProcessStartInfo(self) { ArgumentList = { "--launch-frame", data } };
                start.RedirectStandardOutput = true;
                var watch = Stopwatch.StartNew();
                using var child = Process.Start(start)!;
                var output = child.StandardOutput.ReadToEnd();
                child.WaitForExit();
                watch.Stop();
                if (child.ExitCode != 0)
                {
                    Console.Error.WriteLine($"run {i + 1}: exit {child.ExitCode}\n{output}");
                    return child.ExitCode;
                }
                var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("first-frame-ms ", StringComparison.Ordinal))
                    ?? throw new InvalidOperationException("the run reported no first frame:\n" + output);
                firstFrame.Add(double.Parse(line["first-frame-ms ".Length..], System.Globalization.CultureInfo.InvariantCulture));
                whole.Add(watch.Elapsed.TotalMilliseconds);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        Console.WriteLine($"Launch benchmark: {runs} fresh processes, each to its first drawn launch-screen frame");
        Report("process start to first launch frame", firstFrame);
        Report("whole run (start, frame, close)", whole);
        return 0;
    }

    private static void Report(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        Console.WriteLine($"  {what,-38} min {sorted[0],7:F1} ms   median {sorted[sorted.Length / 2],7:F1} ms   max {sorted[^1],7:F1} ms");
    }

    /// <summary>One fresh process: the window, the launch screen's first frame, the time it took.</summary>
    public static int Frame(string[] args)
    {
        var data = args.Length > 1 ? args[1] : Path.GetTempPath();
        var options = new DesktopHostOptions { Frames = 1, DataFolder = data, PlacementFile = null };
        using var host = new DesktopHost(options);
        var code = host.Run(engine =>
        {
            GameStart.Configure(engine, new GameOptions { Language = SystemLanguage.English });
            GameStart.Begin(engine);
        });
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        if (UIManager.Instance?.GetOpenWindow<UIWindowBase>(EUIName.LaunchLoading) is null)
        {
            Console.Error.WriteLine("the launch screen did not open");
            return 1;
        }
        Console.WriteLine(System.FormattableString.Invariant($"first-frame-ms {sinceStart.TotalMilliseconds:0.0}"));
        return code;
    }
}

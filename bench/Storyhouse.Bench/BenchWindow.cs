using Storyhouse.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Bench;

/// <summary>
/// The real window the window benchmarks draw in: 540 x 960, no vsync (they measure the work, not the
/// refresh rate), closed again whatever the body does. With no display the benchmark says so and exits
/// with <see cref="NoDisplayException.ExitCode"/>.
/// </summary>
internal static class BenchWindow
{
    /// <summary>Opens the window titled after <paramref name="what"/>, runs <paramref name="body"/> and returns its exit code.</summary>
    public static int Run(string what, Func<int> body)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine($"No display: run the {what} benchmark under xvfb-run or in a desktop session.");
            return NoDisplayException.ExitCode;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(0);
        RL.InitWindow(540, 960, $"Storyhouse {what} benchmark");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("No display: the window could not be opened.");
            return NoDisplayException.ExitCode;
        }
        try
        {
            return body();
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}

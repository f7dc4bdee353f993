using System.Globalization;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Raylib;

/// <summary>
/// How the desktop host opens its window and runs. <see cref="Parse"/> reads the host's own command-line
/// options and leaves the others to the caller:
/// <code>
/// --size WxH          window size (default 540x960; always shrunk to fit the monitor, keeping its shape)
/// --fullscreen        start in borderless full screen (F11 toggles it)
/// --frames N          quit after N frames
/// --screenshot FILE   write the last frame as PNG (the whole canvas, no letterbox) before quitting
/// --fixed-delta S     every frame advances S seconds (scripted runs); default: the real clock
/// --fps N             frame rate cap (default 60; 0 for none)
/// --no-vsync          do not wait for the display's refresh
/// </code>
/// Options take their value as the next argument or after "=".
/// </summary>
public sealed record DesktopHostOptions : HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Space kept free on the monitor for the title bar and panels when the window must shrink.</summary>
    public const int MonitorMargin = 48;

    /// <summary>A window's start-up reads the pictures the last one rasterised.</summary>
    public DesktopHostOptions() => CachePictures = true;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Resizable { get; init; } = true;

    public bool FullScreen { get; init; }

    public string Title { get; init; } = "Storyhouse";

    /// <summary>PNG file for the last drawn frame, written before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>The finger is moved by a script inside the engine (scripted window runs), not by the mouse.</summary>
    public bool ScriptedPointer { get; init; }

    /// <summary>Frame rate cap; 0 for none.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Hold the game (game time, real time and sound) while the window has lost the focus it had. Runs with
    /// a frame limit never hold: nobody is there to give the focus back.
    /// </summary>
    public bool PauseWhenUnfocused { get; init; } = true;

    /// <summary>
    /// Opens the sound device (<see cref="Audio.AudioDevices.CreateBest"/>) once the first frame is on screen,
    /// and the engine plays through it from then on: opening it and loading the first sounds into it never
    /// hold the first frame back. Until then the silent device keeps every voice's time, so sound started
    /// earlier (the launch music) goes on from its beginning a frame later. Null keeps the device the game set.
    /// </summary>
    public Func<Engine.Audio.IAudioDevice>? AudioDevice { get; init; }

    /// <summary>Where the window's size and full-screen choice are kept when it closes or changes (<see cref="WindowPlacement"/>); null keeps nothing.</summary>
    public string? PlacementFile { get; init; }

    /// <summary>
    /// Reads the host's options from <paramref name="args"/>. Arguments it does not know go to
    /// <paramref name="rest"/> in order; without a list they are an error.
    /// </summary>
    public static DesktopHostOptions Parse(IReadOnlyList<string> args, IList<string>? rest = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        int width = DefaultWidth, height = DefaultHeight, fps = 60;
        int? frames = null;
        string? screenshot = null;
        float? fixedDelta = null;
        bool fullScreen = false, vsync = true;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=');
            var name = arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? arg[..eq] : arg;
            string Value()
            {
                if (eq > 0 && name.Length < arg.Length)
                    return arg[(eq + 1)..];
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new DesktopOptionException(name, "needs a value");
                return args[++i];
            }
            switch (name)
            {
                case "--size":
                    (width, height) = ParseSize(Value());
                    break;
                case "--fullscreen":
                    fullScreen = true;
                    break;
                case "--frames":
                    frames = ParseInt(name, Value(), 1, "a whole number of frames, 1 or more");
                    break;
                case "--screenshot":
                    screenshot = Value();
                    if (screenshot.Trim().Length == 0)
                        throw new DesktopOptionException(name, "needs a file name");
                    break;
                case "--fixed-delta":
                    var text = Value();
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d > 0f) || d > 1f)
                        throw new DesktopOptionException(name, $"expected seconds per frame above 0 and at most 1, got '{text}'");
                    fixedDelta = d;
                    break;
                case "--fps":
                    fps = ParseInt(name, Value(), 0, "a frame rate, 0 for no cap");
                    break;
                case "--no-vsync":
                    vsync = false;
                    break;
                default:
                    if (rest is null)
                        throw new DesktopOptionException(arg, "unknown option");
                    rest.Add(arg);
                    break;
            }
        }
        return new DesktopHostOptions
        {
            Width = width,
            Height = height,
            FullScreen = fullScreen,
            Frames = frames,
            ScreenshotPath = screenshot,
            FixedDelta = fixedDelta,
            TargetFps = fps,
            VSync = vsync,
        };
    }

    /// <summary>
    /// The window size for a monitor: the requested size, shrunk with its shape kept when it does not fit
    /// inside the monitor less <see cref="MonitorMargin"/>. An unknown monitor (0 x 0) keeps the request.
    /// </summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (width, height);
        var room = (W: Math.Max(1, monitorWidth - MonitorMargin), H: Math.Max(1, monitorHeight - MonitorMargin));
        var scale = Math.Min(1.0, Math.Min(room.W / (double)width, room.H / (double)height));
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is > 0 and <= 16384 && h is > 0 and <= 16384)
            return (w, h);
        throw new DesktopOptionException("--size", $"expected WIDTHxHEIGHT in pixels such as 540x960, got '{text}'");
    }

    private static int ParseInt(string option, string text, int min, string expected)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min)
            return n;
        throw new DesktopOptionException(option, $"expected {expected}, got '{text}'");
    }
}

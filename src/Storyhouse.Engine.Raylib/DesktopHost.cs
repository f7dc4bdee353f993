using System.Diagnostics;
using Raylib_cs;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Engine.Raylib;

/// <summary>
/// Runs an engine in a Raylib window: a portrait window that fits the monitor, resizable, the game's
/// 1080 x 1920 canvas letterboxed into it. Each frame: the window's input goes to the engine (mouse as
/// finger 0 in canvas pixels, keys, typed text, wheel; F11 also toggles full screen, Esc is delivered as the
/// back key and never closes the window), the engine runs one frame and draws into the canvas, the canvas is
/// shown. Frame time comes from a real clock, or a fixed step for scripted runs. Everything runs on the
/// thread that calls <see cref="Run"/>.
/// <code>
/// using var host = new DesktopHost(DesktopHostOptions.Parse(args, rest), engine => SceneManager.LoadScene("ApplicationScene"));
/// return host.Run(); // NoDisplayException: print its message, exit with NoDisplayException.ExitCode
/// </code>
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly Action<EngineContext> _start;
    private bool _quit;
    private bool _disposed;

    public DesktopHost(DesktopHostOptions options, Action<EngineContext> start)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        _start = start ?? throw new ArgumentNullException(nameof(start));
    }

    public DesktopHostOptions Options { get; }

    /// <summary>The running engine; null before <see cref="Run"/> and after it returned.</summary>
    public EngineContext? Engine { get; private set; }

    public RaylibGraphicsDevice? Device { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>The window size the host opened, after fitting the monitor.</summary>
    public (int Width, int Height) WindowSize { get; private set; }

    /// <summary>Ends the loop after the current frame (from the game's quit, for instance).</summary>
    public void RequestQuit() => _quit = true;

    /// <summary>
    /// Throws <see cref="NoDisplayException"/> when a Linux or BSD desktop has neither DISPLAY nor
    /// WAYLAND_DISPLAY: raylib would otherwise fail inside native code.
    /// </summary>
    public static void CheckDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
            return;
        if (string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            throw new NoDisplayException("No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run Storyhouse in a desktop session, or under xvfb-run for a virtual screen.");
    }

    /// <summary>Opens the window, runs until it closes, the frame limit is reached or quit is requested; 0 on success.</summary>
    public int Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Engine is not null)
            throw new InvalidOperationException("The desktop host is already running.");
        CheckDisplay(Environment.GetEnvironmentVariable);
        OpenWindow();
        try
        {
            var clock = Options.FixedDelta is null ? (IClock)new StopwatchClock() : new ManualClock();
            Engine = new EngineContext(new EngineOptions
            {
                ContentRoot = Options.ContentRoot ?? ContentLocator.Find(),
                Clock = clock,
                ScreenWidth = Options.CanvasWidth,
                ScreenHeight = Options.CanvasHeight,
            });
            Device = new RaylibGraphicsDevice(Options.CanvasWidth, Options.CanvasHeight);
            Engine.GetSystem<RenderSystem>().Device = Device;
            _start(Engine);
            Loop(clock as ManualClock);
            return WriteScreenshot() ? 0 : 1;
        }
        finally
        {
            Shutdown();
        }
    }

    private void OpenWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until sized for the monitor, so the window does not jump; no high-DPI flag (raylib 5.5
        // gets sizes wrong after a resize with it).
        var flags = ConfigFlags.HiddenWindow;
        if (Options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (Options.VSync)
            flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!RL.IsWindowReady())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
            throw new NoDisplayException($"No display: the window system refused the window (display '{display}'). Check that the display is reachable, or run under xvfb-run.");
        }
        var monitor = RL.GetCurrentMonitor();
        var (w, h) = DesktopHostOptions.FitToMonitor(Options.Width, Options.Height, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if ((w, h) != (Options.Width, Options.Height))
            RL.SetWindowSize(w, h);
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (mw > 0 && mh > 0)
            RL.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        WindowSize = (w, h);
        RL.SetWindowMinSize(90, 160);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        // Esc is the game's back key, not a way to close the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(Options.TargetFps);
        if (Options.FullScreen)
            RL.ToggleBorderlessWindowed();
    }

    private void Loop(ManualClock? manual)
    {
        var engine = Engine!;
        var device = Device!;
        var last = Stopwatch.GetTimestamp();
        while (!_quit && !RL.WindowShouldClose())
        {
            if (Options.Frames is { } limit && FramesRun >= limit)
                break;
            var box = Letterbox.Fit(Options.CanvasWidth, Options.CanvasHeight, RL.GetScreenWidth(), RL.GetScreenHeight());
            RaylibInput.Poll(engine.Input, box);
            if (RL.IsKeyPressed(KeyboardKey.F11))
                RL.ToggleBorderlessWindowed();

            float delta;
            var now = Stopwatch.GetTimestamp();
            if (manual is not null)
            {
                delta = Options.FixedDelta!.Value;
                manual.Advance(delta);
            }
            else
                delta = FramesRun == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;

            engine.RunFrame(delta);

            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            device.DrawCanvasToWindow(RL.GetRenderWidth(), RL.GetRenderHeight());
            RL.EndDrawing();
            FramesRun++;
        }
    }

    private bool WriteScreenshot()
    {
        if (Options.ScreenshotPath is not { } path)
            return true;
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
            var frame = Device!.CaptureLastFrame() ?? throw new InvalidOperationException("the device read back nothing");
            frame.SavePng(full);
            Log.Info($"Screenshot of frame {FramesRun} written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Screenshot '{path}' could not be written: {e.Message}");
            return false;
        }
    }

    private void Shutdown()
    {
        try
        {
            Engine?.Dispose();
        }
        finally
        {
            Engine = null;
            Device?.Dispose();
            Device = null;
            if (RL.IsWindowReady())
                RL.CloseWindow();
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (Engine is not null)
            Shutdown();
    }
}

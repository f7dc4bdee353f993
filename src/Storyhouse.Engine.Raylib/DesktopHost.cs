using Raylib_cs;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Engine.Raylib;

/// <summary>
/// The game host with a Raylib window: a portrait window that fits the monitor, resizable, the game's
/// 1080 x 1920 canvas letterboxed into it. Beyond the base host it adds the window and its GL device, the
/// window's input (mouse as finger 0 in canvas pixels, keys, typed text, wheel; F11 and Alt+Enter also
/// toggle full screen, Esc is delivered as the back key and never closes the window) and showing the
/// canvas. Everything runs on the thread that calls <see cref="GameHost.Run"/>.
/// <code>
/// using var host = new DesktopHost(DesktopHostOptions.Parse(args, rest));
/// return host.Run(engine => engine.Scenes.LoadScene("ApplicationScene")); // NoDisplayException: print, exit 2
/// </code>
/// </summary>
public sealed class DesktopHost(DesktopHostOptions options) : GameHost(options)
{
    public new DesktopHostOptions Options => (DesktopHostOptions)base.Options;

    public RaylibGraphicsDevice? Device { get; private set; }

    /// <summary>The window size the host opened, after fitting the monitor.</summary>
    public (int Width, int Height) WindowSize { get; private set; }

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

    protected override void Open()
    {
        if (Device is not null)
            throw new InvalidOperationException("The desktop host is already running.");
        CheckDisplay(Environment.GetEnvironmentVariable);
        OpenWindow();
        Device = new RaylibGraphicsDevice(Options.CanvasWidth, Options.CanvasHeight);
        Engine.GetSystem<RenderSystem>().Device = Device;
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
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        var (w, h) = DesktopHostOptions.FitToMonitor(Options.Width, Options.Height, mw, mh);
        if ((w, h) != (Options.Width, Options.Height))
            RL.SetWindowSize(w, h);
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

    protected override void PollInput()
    {
        var box = Letterbox.Fit(Options.CanvasWidth, Options.CanvasHeight, RL.GetScreenWidth(), RL.GetScreenHeight());
        RaylibInput.Poll(Engine.Input, box, pointer: !Options.ScriptedPointer);
        var altEnter = RL.IsKeyPressed(KeyboardKey.Enter) && (RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt));
        if (RL.IsKeyPressed(KeyboardKey.F11) || altEnter)
            RL.ToggleBorderlessWindowed();
    }

    protected override void Present()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        Device!.DrawCanvasToWindow(RL.GetRenderWidth(), RL.GetRenderHeight());
        RL.EndDrawing();
    }

    protected override bool WindowClosing => RL.WindowShouldClose();

    protected override int Finish() => WriteScreenshot() ? 0 : 1;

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

    protected override void Close()
    {
        Device?.Dispose();
        Device = null;
        if (RL.IsWindowReady())
            RL.CloseWindow();
    }
}

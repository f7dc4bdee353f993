using Raylib_cs;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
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
/// canvas. When the window loses the focus it had, the game holds (game time, real time and sound) until
/// the focus comes back, and goes on without a jump. The window's size and full-screen choice are written
/// to <see cref="DesktopHostOptions.PlacementFile"/> when they change and when the window closes.
/// Everything runs on the thread that calls <see cref="GameHost.Run"/>.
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

    /// <summary>True while the game is held because the window lost its focus.</summary>
    public bool HeldForFocus { get; private set; }

    private bool _hadFocus;
    private bool _fullScreen;
    private bool _pausedAudio;
    private (int Width, int Height) _windowedSize;

    protected override bool Suspended => HeldForFocus;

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
        // Opening a window takes a while: meanwhile workers decode the pictures the last start showed first
        // (from the picture cache) and load what the first frames need anyway (the font catalogue and faces,
        // the SVG rasteriser, the component names). No GL is touched there.
        Engine.Options.PictureCache?.PrefetchStartupList();
        _ = Task.Run(WarmUp);
        OpenWindow();
        Device = new RaylibGraphicsDevice(Options.CanvasWidth, Options.CanvasHeight);
        Engine.GetSystem<RenderSystem>().Device = Device;
    }

    private static void WarmUp()
    {
        try
        {
            _ = Typography.SystemFonts.Faces.Count;
            _ = Content.TypeRegistry.Find(typeof(Core.Component), nameof(Camera), out _);
            // The faces of the default chain open once per process, its bold ones too (titles are bold); a
            // first glyph readies the rasteriser.
            foreach (var face in Typography.Font.Default.Faces)
                _ = face.Rasterize('a', 32);
            foreach (var face in Typography.Font.Default.WithStyle(bold: true, italic: false).Faces)
                _ = face.Rasterize('a', 32);
            PictureDecoder.WarmUp();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: whatever failed here fails again where it is used, and is reported there.
            _ = e;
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
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        var (w, h) = DesktopHostOptions.FitToMonitor(Options.Width, Options.Height, mw, mh);
        if ((w, h) != (Options.Width, Options.Height))
            RL.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
            RL.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        WindowSize = (w, h);
        _windowedSize = (w, h);
        RL.SetWindowMinSize(90, 160);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        // Esc is the game's back key, not a way to close the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(Options.TargetFps);
        if (Options.FullScreen)
            ToggleFullScreen(save: false);
        Log.Info($"Window opened at {w}x{h}{(Options.FullScreen ? ", full screen" : "")}");
    }

    private void ToggleFullScreen(bool save)
    {
        RL.ToggleBorderlessWindowed();
        _fullScreen = !_fullScreen;
        if (save)
            SavePlacement();
    }

    private void SavePlacement()
    {
        if (Options.PlacementFile is { } file)
            new WindowPlacement(_windowedSize.Width, _windowedSize.Height, _fullScreen).Save(file);
    }

    /// <summary>Holds the game while the window is away from a focus it had, and lets it go on when it returns.</summary>
    private void FollowFocus()
    {
        var focused = RL.IsWindowFocused();
        if (focused)
            _hadFocus = true;
        var hold = !focused && _hadFocus && Options.PauseWhenUnfocused && Options.Frames is null;
        if (hold == HeldForFocus)
            return;
        HeldForFocus = hold;
        var audio = Engine.GetSystem<AudioSystem>();
        if (hold)
        {
            // The sound stops with the clock; sound the game paused itself stays paused afterwards.
            _pausedAudio = !audio.ListenerPaused;
            if (_pausedAudio)
                audio.ListenerPaused = true;
            (Clock as StopwatchClock)?.Pause();
            Log.Info("Window lost focus: the game holds");
        }
        else
        {
            (Clock as StopwatchClock)?.Resume();
            if (_pausedAudio)
                audio.ListenerPaused = false;
            _pausedAudio = false;
            Log.Info("Window has focus again: the game goes on");
        }
    }

    protected override void PollInput()
    {
        var box = Letterbox.Fit(Options.CanvasWidth, Options.CanvasHeight, RL.GetScreenWidth(), RL.GetScreenHeight());
        RaylibInput.Poll(Engine.Input, box, pointer: !Options.ScriptedPointer);
        var altEnter = RL.IsKeyPressed(KeyboardKey.Enter) && (RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt));
        if (RL.IsKeyPressed(KeyboardKey.F11) || altEnter)
            ToggleFullScreen(save: true);
        else if (!_fullScreen && (RL.GetScreenWidth(), RL.GetScreenHeight()) is var size && size != _windowedSize && size.Item1 > 0 && size.Item2 > 0)
            _windowedSize = size;
        FollowFocus();
    }

    protected override void Present()
    {
        if (HeldForFocus)
            RL.WaitTime(0.05); // nothing moves while held: a few frames a second keep the window drawn
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        Device!.DrawCanvasToWindow(RL.GetRenderWidth(), RL.GetRenderHeight());
        RL.EndDrawing();
    }

    /// <summary>Frames after which pictures prefetched for the first scene but not asked for are let go.</summary>
    private const int PrefetchFrames = 120;

    protected override void AfterFrame()
    {
        if (FramesRun == 1)
        {
            // The first frame is on screen: what it decoded is what the next start prefetches, and now the
            // sound device may take its time to open.
            Engine.Options.PictureCache?.SaveStartupList();
            if (Options.AudioDevice is { } open)
                Engine.GetSystem<AudioSystem>().SetDevice(open());
        }
        else if (FramesRun == PrefetchFrames)
            Engine.Options.PictureCache?.DiscardPrefetched();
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
        if (Device is not null)
            SavePlacement();
        Device?.Dispose();
        Device = null;
        if (RL.IsWindowReady())
            RL.CloseWindow();
    }
}

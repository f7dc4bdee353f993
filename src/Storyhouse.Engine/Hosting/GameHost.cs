using System.Diagnostics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Hosting;

/// <summary>
/// Runs one engine frame by frame. The base owns the options, the engine, its clock and the stepping; a
/// host below it adds only what differs: a window and a graphics device, where input comes from, and how a
/// drawn frame is shown. Each frame, in order:
/// <list type="number">
/// <item><see cref="PollInput"/>: the host hands the engine this frame's input.</item>
/// <item>Time: a manual clock advances by <see cref="FrameDelta"/>; a real clock is read.</item>
/// <item>The engine's frame (<see cref="EngineContext.RunFrame"/>), which ends by drawing.</item>
/// <item><see cref="Present"/>, then <see cref="AfterFrame"/>.</item>
/// </list>
/// While <see cref="Suspended"/> holds (a desktop window without focus) a frame only polls input and
/// presents: the engine does not run, no frame is counted, and the first frame after it takes
/// <see cref="FrameDelta"/> instead of the time that passed, so the game goes on without a jump.
/// <see cref="Run"/> opens the host (<see cref="Open"/>), lets the caller start the game, and steps until
/// quit is asked (by the host or the game), the frame limit is reached or the window closes.
/// </summary>
public abstract class GameHost : IDisposable
{
    private long _lastFrame;
    private bool _wasSuspended;
    private bool _quit;
    private bool _disposed;

    protected GameHost(HostOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        if (options.FixedDelta is { } d && !(d > 0f))
            throw new ArgumentOutOfRangeException(nameof(options), d, "a frame step must be above 0");
        Clock = options.FixedDelta is null ? new StopwatchClock() : new ManualClock();
        FrameDelta = options.FixedDelta ?? 1f / 60f;
        var content = options.ContentRoot ?? ContentLocator.Find();
        Engine = new EngineContext(new EngineOptions
        {
            ContentRoot = content,
            Clock = Clock,
            Seed = options.Seed,
            WallClockStart = options.WallClockStart,
            ScreenWidth = options.CanvasWidth,
            ScreenHeight = options.CanvasHeight,
            ScreenDpi = options.ScreenDpi,
            DataFolder = options.DataFolder,
            Offline = options.Offline,
            PictureCache = options.CachePictures && options.DataFolder is { } data
                ? new Rendering.PictureCache(Path.Combine(data, Rendering.PictureCache.FolderName), content)
                : null,
        });
        if (options.Seed is null)
            Log.Info($"Random seed {Engine.Random.Seed} (repeat this run with --seed {Engine.Random.Seed})");
    }

    public HostOptions Options { get; }

    public EngineContext Engine { get; }

    public IClock Clock { get; }

    /// <summary>Seconds each frame advances a manual clock; the first frame on a real clock takes it too.</summary>
    public float FrameDelta { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>True once the host or the game (<see cref="AppServices.Quit"/>) asked to end.</summary>
    public bool QuitRequested => _quit || Engine.App.QuitRequested;

    /// <summary>Ends the loop after the current frame.</summary>
    public void RequestQuit() => _quit = true;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (var i = 0; i < frames; i++)
            RunOneFrame();
    }

    /// <summary>Opens the host, starts the game, and runs until quit, the frame limit or the window's close.</summary>
    /// <returns>The host's exit code (<see cref="Finish"/>): 0 when all went well.</returns>
    public int Run(Action<EngineContext>? start = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Open();
        Engine.MakeCurrent();
        start?.Invoke(Engine);
        while (!QuitRequested && !WindowClosing && (Options.Frames is not { } limit || FramesRun < limit))
            RunOneFrame();
        return Finish();
    }

    private void RunOneFrame()
    {
        Engine.MakeCurrent();
        PollInput();
        if (Suspended)
        {
            _wasSuspended = true;
            Present();
            return;
        }
        float delta;
        if (Clock is ManualClock manual)
        {
            delta = FrameDelta;
            manual.Advance(delta);
        }
        else
        {
            var now = Stopwatch.GetTimestamp();
            delta = FramesRun == 0 || _wasSuspended ? FrameDelta : (float)Stopwatch.GetElapsedTime(_lastFrame, now).TotalSeconds;
            _lastFrame = now;
        }
        _wasSuspended = false;
        Engine.RunFrame(delta);
        Present();
        FramesRun++;
        AfterFrame();
    }

    /// <summary>Opens the window and the graphics device, if the host has them. Runs once, in <see cref="Run"/>.</summary>
    protected virtual void Open()
    {
    }

    /// <summary>True while the host holds the game still: frames poll input and present, the engine does not run.</summary>
    protected virtual bool Suspended => false;

    /// <summary>Hands the engine this frame's input.</summary>
    protected virtual void PollInput()
    {
    }

    /// <summary>Shows the frame the engine drew.</summary>
    protected virtual void Present()
    {
    }

    /// <summary>After each frame: checks a host makes on what happened.</summary>
    protected virtual void AfterFrame()
    {
    }

    /// <summary>True when the host's window was asked to close.</summary>
    protected virtual bool WindowClosing => false;

    /// <summary>What <see cref="Run"/> returns once the loop ends.</summary>
    protected virtual int Finish() => 0;

    /// <summary>Releases the host's own resources, after the engine is disposed.</summary>
    protected virtual void Close()
    {
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            Engine.Dispose();
        }
        finally
        {
            Close();
        }
        GC.SuppressFinalize(this);
    }
}

using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Hosting;

/// <summary>
/// Runs an engine with no window: fixed frame steps, a manual clock that advances with each frame, injected
/// pointer and key input, and a capture of the lines the engine logged on this thread. Tests and tools drive
/// the game through it; never waiting on wall-clock time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly LogCapture _log = new();

    public HeadlessHost(string? contentRoot = null, float frameDelta = 1f / 60f, int screenWidth = 1080, int screenHeight = 1920)
    {
        if (!(frameDelta > 0f))
            throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, "a frame step must be above 0");
        FrameDelta = frameDelta;
        Clock = new ManualClock();
        Engine = new EngineContext(new EngineOptions
        {
            ContentRoot = contentRoot ?? ContentLocator.Find(),
            Clock = Clock,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
    }

    public EngineContext Engine { get; }

    public ManualClock Clock { get; }

    /// <summary>Seconds of real and frame time per <see cref="Step"/>.</summary>
    public float FrameDelta { get; set; }

    public LogCapture Log => _log;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameDelta"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameDelta);
            Engine.RunFrame(FrameDelta);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    // ---- pointer injection, in screen pixels (origin bottom-left) ----

    public void PointerDown(Vector2 screen, int finger = 0) => Engine.Input.SetPointer(finger, screen, down: true);

    public void PointerMove(Vector2 screen, int finger = 0, bool down = true) => Engine.Input.SetPointer(finger, screen, down);

    public void PointerUp(Vector2 screen, int finger = 0) => Engine.Input.SetPointer(finger, screen, down: false);

    /// <summary>Presses, steps a frame, releases and steps another: a tap at a screen point.</summary>
    public void Tap(Vector2 screen, int finger = 0)
    {
        PointerDown(screen, finger);
        Step();
        PointerUp(screen, finger);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, int finger = 0)
    {
        PointerDown(from, finger);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps), finger);
            Step();
        }
        PointerUp(to, finger);
        Step();
    }

    /// <summary>The screen point under a world point, through the main camera.</summary>
    public Vector2 ScreenOf(Vector2 world)
    {
        var camera = Rendering.Camera.Main
            ?? throw new InvalidOperationException("no camera in the scene: world points need a main camera");
        var p = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    public void PointerDownAtWorld(Vector2 world, int finger = 0) => PointerDown(ScreenOf(world), finger);

    public void PointerMoveToWorld(Vector2 world, int finger = 0, bool down = true) => PointerMove(ScreenOf(world), finger, down);

    public void PointerUpAtWorld(Vector2 world, int finger = 0) => PointerUp(ScreenOf(world), finger);

    public void TapAtWorld(Vector2 world, int finger = 0) => Tap(ScreenOf(world), finger);

    public void DragInWorld(Vector2 from, Vector2 to, int steps = 10, int finger = 0) => Drag(ScreenOf(from), ScreenOf(to), steps, finger);

    /// <summary>What the last frame asked the renderer to draw.</summary>
    public Rendering.DrawList LastFrame => Engine.GetSystem<Rendering.RenderSystem>().Frame;

    public void KeyPress(Input.Key key)
    {
        Engine.Input.SetKey(key, true);
        Step();
        Engine.Input.SetKey(key, false);
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        _log.Dispose();
    }
}

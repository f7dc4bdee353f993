using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Hosting;

/// <summary>
/// The game host minus the window: a manual clock that advances by a fixed step each frame, input injected
/// by the caller, a draw list recorded instead of shown, silent audio, and a capture of the lines the
/// engine logged on this thread. Tests and tools drive the game through it, never waiting on wall-clock
/// time; its calendar starts on a fixed date unless the options say otherwise.
/// <para>
/// A logged error fails the test that caused it: after every frame, the first Error line that no
/// <see cref="ExpectError"/> announced throws <see cref="UnexpectedErrorException"/>. The engine logs and
/// swallows faults to keep a player's frame alive; this is how a test notices them.
/// </para>
/// </summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>The calendar of a headless run unless its options name another: a Monday morning.</summary>
    public static readonly DateTime DefaultStart = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    /// <summary>The seed of a headless run unless its options name another.</summary>
    public const int DefaultSeed = 20260302;

    private readonly LogCapture _log = new();
    private readonly List<string> _expected = [];
    private int _checkedLines;

    public HeadlessHost(string? contentRoot = null, float frameDelta = 1f / 60f, int screenWidth = 1080, int screenHeight = 1920)
        : this(new HostOptions
        {
            ContentRoot = contentRoot,
            FixedDelta = frameDelta,
            CanvasWidth = screenWidth,
            CanvasHeight = screenHeight,
        })
    {
    }

    public HeadlessHost(HostOptions options)
        : base(WithHeadlessDefaults(options))
    {
    }

    private static HostOptions WithHeadlessDefaults(HostOptions options) => options with
    {
        FixedDelta = options.FixedDelta ?? 1f / 60f,
        Seed = options.Seed ?? DefaultSeed,
        WallClockStart = options.WallClockStart ?? DefaultStart,
    };

    public new ManualClock Clock => (ManualClock)base.Clock;

    public LogCapture Log => _log;

    /// <summary>Fail on unexpected Error lines (the default); off for tools that only want the log.</summary>
    public bool FailOnUnexpectedErrors { get; set; } = true;

    /// <summary>Announces that Error lines containing <paramref name="fragment"/> are expected from here on.</summary>
    public void ExpectError(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        _expected.Add(fragment);
    }

    /// <summary>Throws for the first Error line logged since the last check that nothing announced.</summary>
    public void CheckErrors()
    {
        var lines = _log.Lines;
        for (; _checkedLines < lines.Count; _checkedLines++)
        {
            var (level, message) = lines[_checkedLines];
            if (level != LogLevel.Error || !FailOnUnexpectedErrors)
                continue;
            if (!_expected.Exists(f => message.Contains(f, StringComparison.Ordinal)))
            {
                _checkedLines++;
                throw new UnexpectedErrorException(message);
            }
        }
    }

    protected override void AfterFrame() => CheckErrors();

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
        Engine.MakeCurrent();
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

    protected override void Close() => _log.Dispose();
}

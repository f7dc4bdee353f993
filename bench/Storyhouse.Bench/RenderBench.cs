using System.Diagnostics;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;
using Color = Storyhouse.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Bench;

/// <summary>
/// Frame time of a busy scene in a real window: 1,000 moving sprites over four textures in interleaved
/// sorting orders and 100 ten-point lines with round corners and caps, drawn through the Raylib device into
/// the 1080 x 1920 canvas and shown letterboxed. A plain timed loop rather than a BenchmarkDotNet job: the GL
/// context belongs to one thread of one process. Run under a display or xvfb-run:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Storyhouse.Bench -- --window [frames]</c>
/// BENCH_SPRITES, BENCH_LINES and BENCH_TEXTURES change the scene, to see where the time goes.
/// </summary>
public static class RenderBench
{
    public static int Sprites = int.TryParse(Environment.GetEnvironmentVariable("BENCH_SPRITES"), out var s) ? s : 1000;
    public static int Lines = int.TryParse(Environment.GetEnvironmentVariable("BENCH_LINES"), out var l) ? l : 100;
    public static int Texts = int.TryParse(Environment.GetEnvironmentVariable("BENCH_TEXTS"), out var t) ? t : 50;

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 300;
        const int warmUp = 30;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display: run the window benchmark under xvfb-run or in a desktop session.");
            return NoDisplayException.ExitCode;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(0); // no vsync: measure the work, not the refresh rate
        RL.InitWindow(540, 960, "Storyhouse render benchmark");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("No display: the window could not be opened.");
            return NoDisplayException.ExitCode;
        }
        try
        {
            using var host = new HeadlessHost(Path.GetTempPath(), 1f / 60f);
            var system = host.Engine.GetSystem<RenderSystem>();
            using var device = new RaylibGraphicsDevice(1080, 1920);
            var timing = new TimingDevice(device);
            system.Device = timing;
            BuildScene();

            var total = new List<double>(frames);
            var engine = new List<double>(frames);
            var submit = new List<double>(frames);
            var present = new List<double>(frames);
            for (var i = 0; i < warmUp + frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.Step();
                var stepped = Stopwatch.GetTimestamp();
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.Black);
                device.DrawCanvasToWindow(RL.GetRenderWidth(), RL.GetRenderHeight());
                RL.EndDrawing();
                var end = Stopwatch.GetTimestamp();
                if (i < warmUp)
                    continue;
                total.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                submit.Add(timing.LastMilliseconds);
                engine.Add(Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds - timing.LastMilliseconds);
                present.Add(Stopwatch.GetElapsedTime(stepped, end).TotalMilliseconds);
            }

            var frame = system.Frame;
            Console.WriteLine($"Render benchmark: {Sprites} sprites, {Lines} lines, {Texts} texts, canvas 1080x1920, {frames} frames after {warmUp} warm-up");
            Console.WriteLine($"  GL: {Raylib_cs.Rlgl.GetVersion()}, renderer under DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}");
            Console.WriteLine($"  per frame: {frame.Commands.Count} draw commands, {device.StateChanges} state changes, {frame.Vertices.Length} vertices, {frame.Indices.Length} indices");
            Report("frame (all)", total);
            Report("  engine frame + draw list", engine);
            Report("  device submit", submit);
            Report("  canvas to window + swap", present);
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static void BuildScene()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = new Color(0.9f, 0.9f, 0.85f);

        var random = new Random(7);
        var textures = int.TryParse(Environment.GetEnvironmentVariable("BENCH_TEXTURES"), out var tc) && tc > 0 ? tc : 4;
        var sprites = Enumerable.Range(0, textures).Select(i => Disc(64, new Rgba32((byte)(60 * i), (byte)(255 - 50 * i), 128, 255))).ToArray();
        for (var i = 0; i < Sprites; i++)
        {
            var go = new GameObject($"Sprite {i}");
            go.Transform.Position = new Vector3(random.NextSingle() * 10 - 5, random.NextSingle() * 18 - 9, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[i % sprites.Length];
            r.SortingOrder = random.Next(0, 20);
            go.AddComponent<Drift>().Speed = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
        }
        for (var i = 0; i < Lines; i++)
        {
            var line = new GameObject($"Line {i}").AddComponent<LineRenderer>();
            var points = new Vector3[10];
            var at = new Vector3(random.NextSingle() * 8 - 4, random.NextSingle() * 16 - 8, 0);
            for (var p = 0; p < points.Length; p++)
            {
                points[p] = at;
                at += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0);
            }
            line.SetPositions(points);
            line.StartWidth = 0.05f;
            line.EndWidth = 0.15f;
            line.NumCornerVertices = 4;
            line.NumCapVertices = 4;
            line.StartColor = Color.Red;
            line.EndColor = Color.Blue.WithAlpha(0.6f);
            line.SortingOrder = random.Next(0, 20);
        }

        // Texts on an overlay canvas, half of them changing every frame (a counter), half still.
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Storyhouse.Engine.UI.RectTransform>();
        canvas.AddComponent<Storyhouse.Engine.UI.Canvas>();
        canvas.AddComponent<Storyhouse.Engine.UI.CanvasScaler>();
        for (var i = 0; i < Texts; i++)
        {
            var go = new GameObject($"Text {i}");
            var rect = go.AddComponent<Storyhouse.Engine.UI.RectTransform>();
            go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(500, 60);
            rect.AnchoredPosition = new Vector2(40 + i % 2 * 520, 40 + i / 2 * 72);
            var text = go.AddComponent<Storyhouse.Engine.UI.Text>();
            text.FontSize = 40;
            text.Color = Color.Black;
            text.Value = i % 3 == 0 ? $"小屋 {i} 号 — story" : $"Level {i}: the little house";
            if (i % 2 == 0)
                go.AddComponent<Counter>();
        }
    }

    /// <summary>Rewrites its text every frame, as a coin counter does.</summary>
    private sealed class Counter : Behaviour
    {
        private int _n;

        protected override void Update() => GetComponent<Storyhouse.Engine.UI.Text>()!.Value = $"Coins {_n++}";
    }

    private static Sprite Disc(int size, Rgba32 color)
    {
        var texture = new Texture2D(size, size);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                if ((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r) <= r * r)
                    texture.SetPixel(x, y, color);
        return new Sprite(texture, pixelsPerUnit: 200f);
    }

    private static void Report(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        Console.WriteLine($"  {what,-28} mean {ms.Average(),6:F2} ms   median {sorted[sorted.Length / 2],6:F2} ms   p95 {sorted[(int)(sorted.Length * 0.95)],6:F2} ms");
    }

    /// <summary>Moves its sprite slowly so every frame's geometry changes.</summary>
    private sealed class Drift : Behaviour
    {
        public Vector2 Speed;

        protected override void Update() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0);
    }

    private sealed class TimingDevice(RaylibGraphicsDevice inner) : IGraphicsDevice
    {
        public double LastMilliseconds { get; private set; }

        public void Render(DrawList frame)
        {
            var start = Stopwatch.GetTimestamp();
            inner.Render(frame);
            LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        public PixelImage? CaptureLastFrame() => inner.CaptureLastFrame();
    }
}

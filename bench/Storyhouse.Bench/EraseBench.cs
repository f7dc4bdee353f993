using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Physics;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;
using Storyhouse.Game.Modes;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Bench;

/// <summary>
/// What erasing costs in a real window, through the Raylib backend:
/// <list type="number">
/// <item>One brush step of radius 50 on a 1024 x 1024 picture: <see cref="GModeEraseBase.CheckPoint"/> on
/// fresh texels and the upload of what it changed through the device's upload calls, once as the erase mode
/// does it (the rectangle the step changed) and once as the whole texture, in alternating batches of one run,
/// each batch closed by glFinish so that every copy is done on the GPU inside the timing.</item>
/// <item>The same steps in whole engine frames drawn by the Raylib device into an 8 x 8 canvas (the upload
/// where the game makes it), against a frame with no change.</item>
/// <item>A finger stroke across the full-size picture at 60 Hz (one pointer move per frame), each frame
/// stepped, drawn into the 1080 x 1920 canvas, shown and finished, against the 16.7 ms budget; the same stroke
/// forcing whole-texture uploads, and a finger held still, for comparison.</item>
/// </list>
/// The eraser's sound loads from the game's content, as in a level. A timed loop rather than a
/// BenchmarkDotNet job: the GL context belongs to one thread of one process. From the repository:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Storyhouse.Bench -- --erase [steps]</c>
/// </summary>
public static class EraseBench
{
    private const int Size = 1024;
    private const int Brush = 50;
    private const double BudgetMs = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        var steps = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 400;
        return BenchWindow.Run("erase", () =>
        {
            // The game's content, so that the eraser's sound ("Common:erase") loads as it does in a level.
            using var host = new HeadlessHost(ContentFolder(), 1f / 60f);
            // The brush steps draw into an 8 x 8 canvas, so a frame is the upload and next to nothing else;
            // the stroke draws the real 1080 x 1920 canvas and shows it in the window.
            using var small = new RaylibGraphicsDevice(8, 8);
            using var device = new RaylibGraphicsDevice(1080, 1920);
            var render = host.Engine.GetSystem<RenderSystem>();
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Camera>().OrthographicSize = 9.6f;
            var source = Cover();

            Console.WriteLine($"Erase benchmark: {Size}x{Size} picture, brush radius {Brush}, GL {Raylib_cs.Rlgl.GetVersion()} under DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}");
            render.Device = small;
            BrushSteps(host, source, steps);
            DeviceFrames(host, source, steps);
            render.Device = device;
            Stroke(host, device, source);
            return 0;
        });
    }

    // One brush step is the texels written and the upload of what they changed. Steps run in batches of 50
    // fresh spots, each batch closed by one glFinish, so every copy is done on the GPU when its batch's time
    // stops while the fixed cost of one sync is shared out; the two kinds of upload alternate batch by batch.
    private static void BrushSteps(HeadlessHost host, PixelImage source, int steps)
    {
        const int batch = 50;
        var rect = new List<double>();
        var whole = new List<double>();
        var brush = new List<double>();
        var uploadRect = new List<double>();
        var uploadWhole = new List<double>();
        var rectTexels = 0L;
        var spots = Enumerable.Range(0, 100).Select(i => new Vector2(62 + i % 10 * 100, 62 + i / 10 * 100)).ToArray();
        var batches = Math.Max(2, steps / batch) + 2; // the first two warm up
        for (var b = 0; b < batches; b++)
        {
            foreach (var dirtyRect in new[] { true, false })
            {
                var mode = Picture(host, source, tiny: true);
                var texture = mode.showTexture!;
                var raw = RaylibPixels.LoadTexture(texture.Pixels);
                texture.TakeChanges();
                var first = b % 2 * batch; // two batches use the 100 spots of one picture
                Finish();
                var brushTicks = 0L;
                var uploadTicks = 0L;
                var t0 = Stopwatch.GetTimestamp();
                for (var k = 0; k < batch; k++)
                {
                    var s0 = Stopwatch.GetTimestamp();
                    mode.CheckPoint(TexelToWorld(mode, spots[first + k]));
                    brushTicks += Stopwatch.GetTimestamp() - s0;
                    var u0 = Stopwatch.GetTimestamp();
                    var (all, rects) = texture.TakeChanges();
                    if (!dirtyRect || all)
                        RaylibPixels.UpdateTexture(raw, texture.Pixels);
                    else
                    {
                        foreach (var r in rects)
                        {
                            RaylibPixels.UpdateTextureRect(raw, texture.Pixels, r.X, r.Y, r.Width, r.Height);
                            if (b >= 2)
                                rectTexels += (long)r.Width * r.Height;
                        }
                    }
                    uploadTicks += Stopwatch.GetTimestamp() - u0;
                }
                var f0 = Stopwatch.GetTimestamp();
                Finish();
                uploadTicks += Stopwatch.GetTimestamp() - f0;
                var elapsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / batch;
                RL.UnloadTexture(raw);
                Discard(host, mode);
                if (b < 2)
                    continue;
                (dirtyRect ? rect : whole).Add(elapsed);
                (dirtyRect ? uploadRect : uploadWhole).Add(Stopwatch.GetElapsedTime(0, uploadTicks).TotalMilliseconds / batch);
                if (dirtyRect)
                    brush.Add(Stopwatch.GetElapsedTime(0, brushTicks).TotalMilliseconds / batch);
            }
        }
        var measured = rect.Count * batch;
        Console.WriteLine($"  one brush step (texels written + their upload through the device's upload calls), {measured} steps of each kind in batches of {batch}, per step:");
        Report("dirty rectangle", rect);
        Report("whole texture", whole);
        Report("  of which the brush on the CPU", brush);
        Report("  of which the upload, rectangle", uploadRect);
        Report("  of which the upload, whole", uploadWhole);
        Console.WriteLine($"    uploaded per step: {rectTexels / (double)measured:F0} texels against {Size * Size}");
        Console.WriteLine($"    whole / dirty rectangle (medians): the step {Median(whole) / Median(rect):F1}x, its upload {Median(uploadWhole) / Median(uploadRect):F1}x");
    }

    // The same two kinds of step in whole engine frames drawn by the Raylib device into an 8 x 8 canvas: the
    // upload happens where the game does it, when the picture is drawn; a frame with no change is the floor.
    private static void DeviceFrames(HeadlessHost host, PixelImage source, int steps)
    {
        var rect = new List<double>();
        var whole = new List<double>();
        var idle = new List<double>();
        var spots = Enumerable.Range(0, 100).Select(i => new Vector2(62 + i % 10 * 100, 62 + i / 10 * 100)).ToArray();
        GModeEraseDrag? a = null, b = null;
        for (var i = 0; i < steps + 20; i++)
        {
            var spot = spots[i % spots.Length];
            if (i % spots.Length == 0)
            {
                Discard(host, a);
                Discard(host, b);
                a = Picture(host, source, tiny: true);
                b = Picture(host, source, tiny: true);
                host.Step(); // both load whole once, outside the timing
                Finish();
            }
            var t0 = Stopwatch.GetTimestamp();
            a!.CheckPoint(TexelToWorld(a, spot));
            host.Step();
            Finish();
            var t1 = Stopwatch.GetTimestamp();
            b!.CheckPoint(TexelToWorld(b, spot));
            b.showTexture!.Apply();
            host.Step();
            Finish();
            var t2 = Stopwatch.GetTimestamp();
            host.Step();
            Finish();
            var t3 = Stopwatch.GetTimestamp();
            if (i < 20)
                continue;
            rect.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            whole.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            idle.Add(Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
        }
        Discard(host, a);
        Discard(host, b);
        Console.WriteLine($"  the same step in a whole engine frame through the Raylib device (8 x 8 canvas, glFinish each frame), {steps} frames of each:");
        Report("dirty rectangle", rect);
        Report("whole texture", whole);
        Report("frame with no change", idle);
    }

    private enum Rub
    {
        Still,
        DirtyRectangles,
        WholeTexture,
    }

    private static void Stroke(HeadlessHost host, RaylibGraphicsDevice device, PixelImage source)
    {
        // Passes take turns, so that a busy machine slows every kind alike; the first round warms up.
        var kinds = new[] { Rub.DirtyRectangles, Rub.WholeTexture, Rub.Still };
        var frames = kinds.ToDictionary(k => k, _ => new List<double>());
        var steps = kinds.ToDictionary(k => k, _ => new List<double>());
        var rates = new Dictionary<Rub, float>();
        for (var round = 0; round < 4; round++)
        {
            // Each round starts with another kind, so none always follows the same one.
            foreach (var kind in kinds.Skip(round % 3).Concat(kinds.Take(round % 3)))
            {
                var mode = Picture(host, source, tiny: false);
                mode.m_FinishRate = 101; // keep rubbing: every frame is a stroke frame
                if (kind == Rub.WholeTexture)
                    mode.GameObject.AddComponent<WholeUpload>().Mode = mode;
                mode.Begin(null);
                Frame(host, device, out _);
                Finish();

                // Back and forth across the picture, 24 px a frame (1440 px/s, a brisk rub), 300 frames;
                // or the finger held still on it, for the frame's floor.
                var path = Zigzag();
                host.PointerDown(path[0]);
                Frame(host, device, out _);
                for (var i = 1; i < path.Count; i++)
                {
                    host.PointerMove(kind == Rub.Still ? path[0] : path[i]);
                    var t0 = Stopwatch.GetTimestamp();
                    Frame(host, device, out var step);
                    if (round == 0)
                        continue;
                    frames[kind].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    steps[kind].Add(step);
                }
                host.PointerUp(path[^1]);
                Frame(host, device, out _);
                rates[kind] = mode.nowRate;
                Discard(host, mode);
            }
        }
        Console.WriteLine($"  finger stroke at 60 Hz over the full-size picture (1080 x 1920 canvas shown in the window), {frames[Rub.Still].Count} frames of each:");
        foreach (var kind in kinds)
        {
            var what = kind switch
            {
                Rub.DirtyRectangles => $"rubbing, dirty rectangles (the mode), {rates[kind]:F1} % erased a pass",
                Rub.WholeTexture => "rubbing, whole-texture uploads",
                _ => "finger held still (no erasing)",
            };
            Console.WriteLine($"    {what}: {frames[kind].Count(f => f > BudgetMs)} frames over the {BudgetMs:F1} ms budget");
            Report("  frame (step, draw, present)", frames[kind]);
            Report("  of which the engine step", steps[kind]);
        }
    }

    // One frame as the window runs it, to the end of its drawing; the engine step (input, the brush, queuing
    // the canvas's draws) timed apart.
    private static void Frame(HeadlessHost host, RaylibGraphicsDevice device, out double stepMs)
    {
        var t0 = Stopwatch.GetTimestamp();
        host.Step();
        stepMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        device.DrawCanvasToWindow(RL.GetRenderWidth(), RL.GetRenderHeight());
        RL.EndDrawing();
        Finish(); // the frame is done when it is on the screen: no frame's work spills into the next
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "Audio", "erase.wav")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("run the erase benchmark inside the repository: it reads the game's content folder");
    }

    private static List<Vector2> Zigzag()
    {
        // Screen pixels: the picture spans 1024 px around the canvas centre (540, 960).
        var points = new List<Vector2>();
        var at = new Vector2(60f, 480f);
        var dir = 1f;
        for (var i = 0; i < 300; i++)
        {
            at += new Vector2(24f * dir, 3f);
            if (at.X > 1020f || at.X < 60f)
                dir = -dir;
            points.Add(at);
        }
        return points;
    }

    private static GModeEraseDrag Picture(HeadlessHost host, PixelImage source, bool tiny)
    {
        host.Engine.MakeCurrent();
        var go = new GameObject("Cover");
        go.SetActive(false);
        go.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture2D(source.Clone()));
        go.AddComponent<BoxCollider2D>().Size = new Vector2(Size / 100f, Size / 100f);
        if (tiny)
            go.Transform.LocalScale = new Vector3(0.001f, 0.001f, 1f);
        var mode = go.AddComponent<GModeEraseDrag>();
        mode.m_BrushSize = Brush;
        go.SetActive(true);
        return mode;
    }

    // Destroys a picture and frees its texels, so one pass's garbage does not slow the next.
    private static void Discard(HeadlessHost host, GModeEraseBase? mode)
    {
        if (mode is null)
            return;
        EngineObject.Destroy(mode.GameObject);
        host.Step();
        host.Engine.Resources.UnloadUnusedAssets();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    private static Vector3 TexelToWorld(GModeEraseBase mode, Vector2 texel) =>
        mode.Transform.TransformPoint(new Vector3((texel.X - Size / 2f) / 100f, (texel.Y - Size / 2f) / 100f, 0f));

    // The fixture scene, made fully opaque: a cover whose every texel counts.
    private static PixelImage Cover()
    {
        var image = PictureDecoder.DecodeSvg(Path.Combine(AppContext.BaseDirectory, "Fixtures", "scene-1024.svg"));
        if (image.Width != Size || image.Height != Size)
            throw new InvalidOperationException($"the fixture is {image.Width}x{image.Height}, expected {Size}x{Size}");
        for (var i = 3; i < image.Pixels.Length; i += 4)
            image.Pixels[i] = 255;
        return image;
    }

    private static void Report(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        Console.WriteLine($"    {what,-30} mean {ms.Average(),7:F3} ms   median {sorted[sorted.Length / 2],7:F3} ms   p95 {sorted[(int)(sorted.Length * 0.95)],7:F3} ms   max {sorted[^1],7:F3} ms");
    }

    private static double Median(List<double> ms) => ms.Order().ElementAt(ms.Count / 2);

    // glFinish through the GL library the window's context lives in, so an upload is done when the timing stops.
    private static void Finish()
    {
        if (!s_canFinish)
            return;
        try
        {
            GlFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_canFinish = false;
            Console.WriteLine("    (no glFinish in libGL.so.1: uploads are timed as the driver queues them)");
        }
    }

    private static bool s_canFinish = true;

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>Marks its picture's whole working copy after the mode brushed: the upload a brush without rectangles makes.</summary>
    private sealed class WholeUpload : Behaviour
    {
        public GModeEraseBase? Mode;

        private float _seen;

        protected override void LateUpdate()
        {
            if (Mode?.showTexture is not { } texture || Mode.nowCount == _seen)
                return;
            _seen = Mode.nowCount;
            texture.Apply();
        }
    }
}

using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Color = Storyhouse.Engine.Rendering.Color;

namespace Storyhouse.Bench;

/// <summary>
/// The window render benchmark's scene as plain data, so the engine and the straight raylib drawing show the
/// very same thing: 1,000 sprites over four disc textures drifting slowly, 100 ten-point lines (5 to 15 px
/// wide, red to half-transparent blue, round corners and caps), both in interleaved sorting orders, and 50
/// texts on top, every other one rewritten each frame like a coin counter. The camera shows 19.2 world units
/// over the 1920 canvas rows: 100 pixels per unit. BENCH_SPRITES, BENCH_LINES, BENCH_TEXTS and
/// BENCH_TEXTURES change the counts, to see where the time goes.
/// </summary>
public sealed class BenchScene
{
    public const int CanvasWidth = 1080;
    public const int CanvasHeight = 1920;
    public const float PixelsPerUnit = 100f;
    public const float CameraSize = 9.6f;
    public const int DiscSize = 64;
    public const float DiscPixelsPerUnit = 200f;
    public const int TextSize = 40;
    public const int Orders = 20;

    /// <summary>The counter texts cycle through these, made once, so the scene itself allocates nothing per frame.</summary>
    public static readonly string[] CounterTexts = Enumerable.Range(0, 1000).Select(n => $"Coins {n}").ToArray();

    public static readonly Color Background = new(0.9f, 0.9f, 0.85f);
    public static readonly Color LineStart = Color.Red;
    public static readonly Color LineEnd = Color.Blue.WithAlpha(0.6f);
    public const float LineStartWidth = 0.05f;
    public const float LineEndWidth = 0.15f;
    public const int RoundVertices = 4;

    public static int EnvCount(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var n) && n >= 0 ? n : fallback;

    public BenchScene()
    {
        var random = new Random(7);
        var textures = Math.Max(1, EnvCount("BENCH_TEXTURES", 4));
        Discs = Enumerable.Range(0, textures).Select(i => Disc(new Rgba32((byte)(60 * i), (byte)(255 - 50 * i), 128, 255))).ToArray();
        Sprites = new SpriteData[EnvCount("BENCH_SPRITES", 1000)];
        for (var i = 0; i < Sprites.Length; i++)
        {
            var position = new Vector2(random.NextSingle() * 10 - 5, random.NextSingle() * 18 - 9);
            var order = random.Next(0, Orders);
            var speed = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            Sprites[i] = new SpriteData(position, speed, order, i % textures);
        }
        Lines = new LineData[EnvCount("BENCH_LINES", 100)];
        for (var i = 0; i < Lines.Length; i++)
        {
            var points = new Vector2[10];
            var at = new Vector2(random.NextSingle() * 8 - 4, random.NextSingle() * 16 - 8);
            for (var p = 0; p < points.Length; p++)
            {
                points[p] = at;
                at += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            }
            Lines[i] = new LineData(points, random.Next(0, Orders));
        }
        Texts = new TextData[EnvCount("BENCH_TEXTS", 50)];
        for (var i = 0; i < Texts.Length; i++)
        {
            var value = i % 3 == 0 ? $"小屋 {i} 号 — story" : $"Level {i}: the little house";
            Texts[i] = new TextData(new Vector2(40 + i % 2 * 520, 40 + i / 2 * 72), new Vector2(500, 60), value, Counter: i % 2 == 0);
        }
    }

    public PixelImage[] Discs { get; }

    public SpriteData[] Sprites { get; }

    public LineData[] Lines { get; }

    public TextData[] Texts { get; }

    /// <summary>A sprite: its start (world units), its drift per second, its sorting order and disc.</summary>
    public readonly record struct SpriteData(Vector2 Position, Vector2 Speed, int Order, int Disc);

    /// <summary>A line: its points in world units and its sorting order.</summary>
    public sealed record LineData(Vector2[] Points, int Order);

    /// <summary>A text: its box's lower-left corner and size in canvas pixels (y up), its first value, and whether it counts.</summary>
    public readonly record struct TextData(Vector2 Corner, Vector2 Size, string Value, bool Counter);

    /// <summary>Builds the scene in the engine running on this thread: camera, renderers, an overlay canvas of texts.</summary>
    public void BuildInEngine()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Background;

        var sprites = Discs.Select(d => new Sprite(new Texture2D(d), pixelsPerUnit: DiscPixelsPerUnit)).ToArray();
        for (var i = 0; i < Sprites.Length; i++)
        {
            var s = Sprites[i];
            var go = new GameObject($"Sprite {i}");
            go.Transform.Position = new Vector3(s.Position, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[s.Disc];
            r.SortingOrder = s.Order;
            go.AddComponent<Drift>().Speed = s.Speed;
        }
        for (var i = 0; i < Lines.Length; i++)
        {
            var data = Lines[i];
            var line = new GameObject($"Line {i}").AddComponent<LineRenderer>();
            line.SetPositions(data.Points.Select(p => new Vector3(p, 0)).ToArray());
            line.StartWidth = LineStartWidth;
            line.EndWidth = LineEndWidth;
            line.NumCornerVertices = RoundVertices;
            line.NumCapVertices = RoundVertices;
            line.StartColor = LineStart;
            line.EndColor = LineEnd;
            line.SortingOrder = data.Order;
        }

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Storyhouse.Engine.UI.RectTransform>();
        canvas.AddComponent<Storyhouse.Engine.UI.Canvas>();
        canvas.AddComponent<Storyhouse.Engine.UI.CanvasScaler>();
        for (var i = 0; i < Texts.Length; i++)
        {
            var data = Texts[i];
            var go = new GameObject($"Text {i}");
            var rect = go.AddComponent<Storyhouse.Engine.UI.RectTransform>();
            go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = data.Size;
            rect.AnchoredPosition = data.Corner;
            var text = go.AddComponent<Storyhouse.Engine.UI.Text>();
            text.FontSize = TextSize;
            text.Color = Color.Black;
            text.Value = data.Value;
            if (data.Counter)
                go.AddComponent<Counter>();
        }
    }

    private static PixelImage Disc(Rgba32 color)
    {
        var image = new PixelImage(DiscSize, DiscSize);
        var r = DiscSize / 2f;
        for (var y = 0; y < DiscSize; y++)
        {
            for (var x = 0; x < DiscSize; x++)
            {
                if ((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r) <= r * r)
                    image.SetPixel(x, y, color);
            }
        }
        return image;
    }

    /// <summary>Rewrites its text every frame, as a coin counter does.</summary>
    private sealed class Counter : Behaviour
    {
        private Storyhouse.Engine.UI.Text? _text;
        private int _n;

        protected override void Start() => _text = GetComponent<Storyhouse.Engine.UI.Text>();

        protected override void Update() => _text!.Value = CounterTexts[_n++ % CounterTexts.Length];
    }

    /// <summary>Moves its sprite slowly so every frame's geometry changes.</summary>
    private sealed class Drift : Behaviour
    {
        public Vector2 Speed;

        protected override void Update() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0);
    }
}

using System.Buffers.Text;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Storyhouse.Engine.Typography;
using Font = Raylib_cs.Font;
using RL = Raylib_cs.Raylib;

namespace Storyhouse.Bench;

/// <summary>
/// The benchmark scene drawn the way a raylib program would draw it by hand, with no engine: sprites with
/// DrawTexturePro in sorting order, lines as immediate-mode triangles made from their points every frame (a
/// quad per segment with the colour and width running along the line, a fan on the outer side of each corner
/// and a half disc at each end, with as many fan steps as raylib's own circles take for that radius), texts
/// with DrawTextEx from fonts raylib loaded itself; all into a 1080 x 1920 render texture that is then drawn
/// letterboxed into the window, as the engine's device does. Same data, same window, same frame step.
/// </summary>
public sealed unsafe class StraightScene : IDisposable
{
    private const float Step = 1f / 60f;
    private const float SmoothCircleErrorRate = 0.5f; // raylib's, in pixels

    private readonly BenchScene _scene;
    private readonly Texture2D[] _discs;
    private readonly Vector2[] _positions;
    private readonly int[] _drawOrder;
    private readonly int[] _lineOrder;
    private readonly RenderTexture2D _canvas;
    private readonly Font _latin;
    private readonly Font _cjk;
    private readonly byte[][] _textBytes;
    private readonly Vector2[] _work = new Vector2[32];
    private readonly byte[] _counterBytes = new byte[32];
    private int _frame;

    public StraightScene(BenchScene scene)
    {
        _scene = scene;
        _discs = scene.Discs.Select(Storyhouse.Engine.Raylib.RaylibPixels.LoadTexture).ToArray();
        _positions = scene.Sprites.Select(s => s.Position).ToArray();
        // The engine sorts by order and then by creation, sprites before lines: so does this program, once.
        _drawOrder = Enumerable.Range(0, scene.Sprites.Length).OrderBy(i => scene.Sprites[i].Order).ThenBy(i => i).ToArray();
        _lineOrder = Enumerable.Range(0, scene.Lines.Length).OrderBy(i => scene.Lines[i].Order).ThenBy(i => i).ToArray();
        _canvas = RL.LoadRenderTexture(BenchScene.CanvasWidth, BenchScene.CanvasHeight);
        RL.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        var texts = scene.Texts.Select(t => t.Value).Concat(BenchScene.CounterTexts.Take(10)).ToArray();
        _latin = LoadFont("DejaVu Sans", texts.Where(t => !t.Any(IsCjk)));
        // A font of one glyph upsets raylib's atlas packer: without CJK texts the Latin font stands in.
        _cjk = texts.Any(t => t.Any(IsCjk)) ? LoadFont("Noto Sans CJK SC", texts.Where(t => t.Any(IsCjk))) : _latin;
        _textBytes = scene.Texts.Select(t => Encoding.UTF8.GetBytes(t.Value + "\0")).ToArray();
    }

    /// <summary>Moves the sprites one frame step and draws the frame into the window.</summary>
    public void Frame()
    {
        for (var i = 0; i < _positions.Length; i++)
            _positions[i] += _scene.Sprites[i].Speed * Step;
        _frame++;

        RL.BeginTextureMode(_canvas);
        Rlgl.DisableBackfaceCulling(); // the fans turn either way, as the engine's device allows
        RL.ClearBackground(ToRaylib(BenchScene.Background));
        var sprite = 0;
        var line = 0;
        for (var order = 0; order < BenchScene.Orders; order++)
        {
            for (; sprite < _drawOrder.Length && _scene.Sprites[_drawOrder[sprite]].Order == order; sprite++)
                DrawSprite(_drawOrder[sprite]);
            for (; line < _lineOrder.Length && _scene.Lines[_lineOrder[line]].Order == order; line++)
                DrawLine(_scene.Lines[_lineOrder[line]].Points);
        }
        for (var i = 0; i < _scene.Texts.Length; i++)
            DrawText(i);
        RL.EndTextureMode();
        Rlgl.EnableBackfaceCulling();

        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        var box = Storyhouse.Engine.Raylib.Letterbox.Fit(BenchScene.CanvasWidth, BenchScene.CanvasHeight, RL.GetRenderWidth(), RL.GetRenderHeight());
        RL.DrawTexturePro(_canvas.Texture, new Rectangle(0, 0, BenchScene.CanvasWidth, -BenchScene.CanvasHeight),
            new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, Color.White);
        RL.EndDrawing();
    }

    private static Vector2 ToCanvas(Vector2 world) => new(
        BenchScene.CanvasWidth / 2f + world.X * BenchScene.PixelsPerUnit,
        BenchScene.CanvasHeight / 2f - world.Y * BenchScene.PixelsPerUnit);

    private void DrawSprite(int index)
    {
        var side = BenchScene.DiscSize / BenchScene.DiscPixelsPerUnit * BenchScene.PixelsPerUnit;
        var at = ToCanvas(_positions[index]);
        RL.DrawTexturePro(_discs[_scene.Sprites[index].Disc], new Rectangle(0, 0, BenchScene.DiscSize, BenchScene.DiscSize),
            new Rectangle(at.X - side / 2f, at.Y - side / 2f, side, side), Vector2.Zero, 0f, Color.White);
    }

    private void DrawLine(Vector2[] worldPoints)
    {
        var n = worldPoints.Length;
        var p = _work.AsSpan(0, n);
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            p[i] = ToCanvas(worldPoints[i]);
            if (i > 0)
                total += Vector2.Distance(p[i], p[i - 1]);
        }
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        var along = 0f;
        for (var i = 0; i < n - 1; i++)
        {
            var next = along + Vector2.Distance(p[i], p[i + 1]) / total;
            var dir = Vector2.Normalize(p[i + 1] - p[i]);
            var normal = new Vector2(-dir.Y, dir.X);
            var (w0, c0) = (Width(along) / 2f, ColorAt(along));
            var (w1, c1) = (Width(next) / 2f, ColorAt(next));
            Vertex(p[i] + normal * w0, c0);
            Vertex(p[i] - normal * w0, c0);
            Vertex(p[i + 1] - normal * w1, c1);
            Vertex(p[i] + normal * w0, c0);
            Vertex(p[i + 1] - normal * w1, c1);
            Vertex(p[i + 1] + normal * w1, c1);
            if (i == 0)
                Fan(p[i], w0, normal, MathF.PI, c0); // start cap: from the left side back round to the right
            if (i + 1 < n - 1)
            {
                // The outer side of the corner at the next point: between this segment's normal and the next one's.
                var outDir = Vector2.Normalize(p[i + 2] - p[i + 1]);
                var outNormal = new Vector2(-outDir.Y, outDir.X);
                var cross = dir.X * outDir.Y - dir.Y * outDir.X;
                var from = cross > 0f ? -normal : normal;
                var to = cross > 0f ? -outNormal : outNormal;
                Fan(p[i + 1], w1, from, MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)), c1);
            }
            else
            {
                Fan(p[i + 1], w1, -normal, MathF.PI, c1); // end cap
            }
            along = next;
        }
        Rlgl.End();
    }

    private static float Width(float along) =>
        (BenchScene.LineStartWidth + (BenchScene.LineEndWidth - BenchScene.LineStartWidth) * along) * BenchScene.PixelsPerUnit;

    private static Color ColorAt(float along)
    {
        var a = BenchScene.LineStart;
        var b = BenchScene.LineEnd;
        return ToRaylib(new Storyhouse.Engine.Rendering.Color(a.R + (b.R - a.R) * along, a.G + (b.G - a.G) * along,
            a.B + (b.B - a.B) * along, a.A + (b.A - a.A) * along));
    }

    /// <summary>A triangle fan around <paramref name="centre"/>, as many steps as raylib's circle sectors take for the radius.</summary>
    private static void Fan(Vector2 centre, float radius, Vector2 from, float sweep, Color color)
    {
        var th = MathF.Acos(2f * MathF.Pow(1f - SmoothCircleErrorRate / radius, 2f) - 1f);
        var steps = radius > SmoothCircleErrorRate ? (int)(MathF.Abs(sweep) * MathF.Ceiling(2f * MathF.PI / th) / (2f * MathF.PI)) : 1;
        steps = Math.Max(steps, 1);
        var previous = centre + from * radius;
        for (var k = 1; k <= steps; k++)
        {
            var (sin, cos) = MathF.SinCos(sweep * k / steps);
            var next = centre + new Vector2(from.X * cos - from.Y * sin, from.X * sin + from.Y * cos) * radius;
            Vertex(centre, color);
            Vertex(previous, color);
            Vertex(next, color);
            previous = next;
        }
    }

    private static void Vertex(Vector2 at, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private void DrawText(int index)
    {
        var data = _scene.Texts[index];
        var at = new Vector2(data.Corner.X, BenchScene.CanvasHeight - data.Corner.Y - data.Size.Y);
        var font = _textBytes[index].Length > data.Value.Length + 1 ? _cjk : _latin; // more bytes than characters: CJK
        if (data.Counter)
        {
            // What the engine's counter shows this frame, formatted without allocating, as C would with a buffer.
            var value = (_frame - 1) % BenchScene.CounterTexts.Length;
            "Coins "u8.CopyTo(_counterBytes);
            Utf8Formatter.TryFormat(value, _counterBytes.AsSpan(6), out var written);
            _counterBytes[6 + written] = 0;
            fixed (byte* text = _counterBytes)
                RL.DrawTextEx(_latin, (sbyte*)text, at, _latin.BaseSize, 0f, Color.Black);
            return;
        }
        fixed (byte* text = _textBytes[index])
            RL.DrawTextEx(font, (sbyte*)text, at, font.BaseSize, 0f, Color.Black);
    }

    private static bool IsCjk(char c) => c >= 0x2E80;

    private static Color ToRaylib(Storyhouse.Engine.Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Font LoadFont(string family, IEnumerable<string> texts)
    {
        var face = SystemFonts.Find(family) ?? throw new InvalidOperationException($"the font '{family}' is not installed");
        var codepoints = texts.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Append('?').Distinct().ToArray();
        var path = TrueTypeFile(face.Path, face.Index);
        // raylib sizes a font by its ascent-to-descent height, the engine by its em: load it at the em's height.
        var open = FontFace.Open(face);
        var size = (int)MathF.Round(BenchScene.TextSize * (open.Ascent + open.Descent));
        var font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (path != face.Path)
            File.Delete(path); // raylib has read the copy whole; 16 MB left in /tmp each run adds up
        if (font.GlyphCount == 0)
            throw new InvalidOperationException($"raylib could not load '{path}'");
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// raylib reads .ttf and .otf files only: a face of a collection (.ttc) is copied out into a file of its
    /// own (its table directory with the tables it points to), removed once raylib has read it.
    /// </summary>
    private static string TrueTypeFile(string path, int faceIndex)
    {
        if (!path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
            return path;
        var data = File.ReadAllBytes(path);
        var start = (int)BigEndian(data, 12 + 4 * faceIndex);
        var tables = (data[start + 4] << 8) | data[start + 5];
        var header = 12 + 16 * tables;
        using var output = new MemoryStream();
        output.Write(data, start, header);
        var bytes = output.GetBuffer();
        var at = header;
        var bodies = new List<(int Offset, int Length)>();
        for (var t = 0; t < tables; t++)
        {
            var record = start + 12 + 16 * t;
            var offset = (int)BigEndian(data, record + 8);
            var length = (int)BigEndian(data, record + 12);
            bodies.Add((offset, length));
            WriteBigEndian(bytes, 12 + 16 * t + 8, (uint)at);
            at += (length + 3) & ~3;
        }
        output.Position = header;
        foreach (var (offset, length) in bodies)
        {
            output.Write(data, offset, length);
            output.Write(new byte[((length + 3) & ~3) - length]);
        }
        var file = Path.Combine(Path.GetTempPath(), $"storyhouse-bench-{Path.GetFileNameWithoutExtension(path)}-{faceIndex}.ttf");
        File.WriteAllBytes(file, output.ToArray());
        return file;
    }

    private static uint BigEndian(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);

    private static void WriteBigEndian(byte[] b, int at, uint value)
    {
        b[at] = (byte)(value >> 24);
        b[at + 1] = (byte)(value >> 16);
        b[at + 2] = (byte)(value >> 8);
        b[at + 3] = (byte)value;
    }

    /// <summary>The last frame's canvas, row 0 at the top.</summary>
    public Storyhouse.Engine.Rendering.PixelImage Capture() => Storyhouse.Engine.Raylib.RaylibPixels.ReadRenderTexture(_canvas);

    public void Dispose()
    {
        foreach (var t in _discs)
            RL.UnloadTexture(t);
        RL.UnloadRenderTexture(_canvas);
        RL.UnloadFont(_latin);
        if (_cjk.Texture.Id != _latin.Texture.Id)
            RL.UnloadFont(_cjk);
    }
}

using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Window.Tests.Rendering;

/// <summary>
/// An engine drawn through the real device into the 1080 x 1920 canvas. Build it, step it and read it back
/// inside <see cref="WindowFixture.Run{T}"/>: the engine and the device live on the window's thread. The main
/// camera shows 10.8 x 19.2 units around the origin, so one unit is 100 canvas pixels.
/// </summary>
public sealed class WindowScene : IDisposable
{
    public const int Width = 1080;
    public const int Height = 1920;

    public static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public WindowScene(string? contentRoot = null)
    {
        Host = new HeadlessHost(contentRoot ?? ContentLocator.Find());
        Device = new RaylibGraphicsDevice(Width, Height);
        Host.Engine.GetSystem<RenderSystem>().Device = Device;
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        Camera = go.AddComponent<Camera>();
        Camera.OrthographicSize = 9.6f;
        Camera.BackgroundColor = Color.White;
    }

    public HeadlessHost Host { get; }

    public RaylibGraphicsDevice Device { get; }

    public Camera Camera { get; }

    public PixelImage Draw(int frames = 1)
    {
        Host.Step(frames);
        return Device.CaptureLastFrame()!;
    }

    /// <summary>The canvas pixel under a world point of the main camera (row 0 at the top of the read-back).</summary>
    public static Rgba32 At(PixelImage frame, float worldX, float worldY) =>
        frame.GetPixel((int)MathF.Round(Width / 2f + worldX * 100f), (int)MathF.Round(Height / 2f - worldY * 100f));

    public static SpriteRenderer AddSprite(string name, Sprite sprite, Vector3 position, int order = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A sprite of one colour, <paramref name="size"/> texels square (100 texels per unit).</summary>
    public static Sprite Solid(Rgba32 color, int size = 100)
    {
        var texture = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                texture.SetPixel(x, y, color);
        return new Sprite(texture);
    }

    public static Sprite FromSvg(string file) => new(new Texture2D(PictureDecoder.DecodeSvg(Path.Combine(Fixtures, file))));

    public static void AssertNear(Rgba32 expected, Rgba32 actual, int tolerance = 3, string? where = null)
    {
        var close = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(close, $"expected {expected}, got {actual}{(where is null ? "" : " at " + where)}");
    }

    public void Dispose()
    {
        // The engine releases its textures first, so the device frees them before it goes.
        Host.Dispose();
        Device.Dispose();
    }
}

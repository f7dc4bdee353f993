using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Physics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Game.Modes;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Modes;

/// <summary>
/// A bare scene for mode tests: a headless host and a main camera at which 1 world unit is 100 screen pixels
/// and the screen's centre (540, 960) looks at the world's origin, plus builders for pictures and dragged
/// objects. Modes report into <see cref="Reports"/>.
/// </summary>
public sealed class ModeScene : IDisposable
{
    public ModeScene()
    {
        Host = new HeadlessHost(TestContent.None);
        Host.Engine.MakeCurrent();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 9.6f;
    }

    public HeadlessHost Host { get; }

    public List<string> Reports { get; } = [];

    public RecordingGraphicsDevice Device => (RecordingGraphicsDevice)Host.Engine.GetSystem<RenderSystem>().Device;

    public void Dispose() => Host.Dispose();

    public void Begin(GModeBase mode) => mode.Begin(Reports.Add);

    /// <summary>A texture whose texel (x, y), y counted from the bottom row, has the colour <paramref name="texel"/> gives.</summary>
    public static Texture2D Texture(int width, int height, Func<int, int, Rgba32> texel)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                texture.SetPixel(x, height - 1 - y, texel(x, y));
        return texture;
    }

    public static readonly Rgba32 Ink = new(90, 60, 40, 255);

    /// <summary>A picture object at <paramref name="at"/> (100 texels per unit, centred) with a box collider over it, then the mode.</summary>
    public T Picture<T>(string name, Texture2D texture, Vector2 at = default) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<SpriteRenderer>().Sprite = new Sprite(texture);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(texture.Width, texture.Height) / 100f;
        return go.AddComponent<T>();
    }

    /// <summary>World position of the centre of texel (x, y) of a picture, y counted from the bottom row.</summary>
    public static Vector3 TexelCentre(GModeEraseBase mode, int x, int y) =>
        mode.Transform.TransformPoint(new Vector3((x + 0.5f - mode.texWidth / 2f) / 100f, (y + 0.5f - mode.texHeight / 2f) / 100f, 0f));

    /// <summary>A draggable object: a circle collider of radius 2.5 (a finger finds it easily) with the mode on it.</summary>
    public T Draggable<T>(string name, Vector2 at, Action<T>? configure = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false); // authored fields are set before the mode wakes, as content sets them
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<CircleCollider2D>().Radius = 2.5f;
        var mode = go.AddComponent<T>();
        configure?.Invoke(mode);
        go.SetActive(true);
        return mode;
    }

    public static Transform Marker(string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        return go.Transform;
    }

    /// <summary>The screen point of a world point.</summary>
    public Vector2 Screen(Vector2 world) => Host.ScreenOf(world);

    /// <summary>Presses at the first world point, moves through the others one frame each, and lifts on the last.</summary>
    public void DragAlong(params Vector2[] world)
    {
        Host.PointerDown(Screen(world[0]));
        Host.Step();
        foreach (var p in world.Skip(1))
        {
            Host.PointerMove(Screen(p));
            Host.Step();
        }
        Host.PointerUp(Screen(world[^1]));
        Host.Step();
    }

    /// <summary>Texels of the picture's working copy whose alpha is not 0.</summary>
    public static int Showing(GModeEraseBase mode)
    {
        var px = mode.showTexture!.Pixels.Pixels;
        var n = 0;
        for (var i = 3; i < px.Length; i += 4)
        {
            if (px[i] != 0)
                n++;
        }
        return n;
    }
}

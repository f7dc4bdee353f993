/*
 * Checks how skeleton figures and particles mix with UI canvases, and how a clip rectangle cuts
 * particles, by reading pixels from a rendered frame. The helpers build canvases, boxes and
 * particle bursts at points measured from the canvas centre, and Screen turns such a point into a
 * read-back pixel. Each test builds its scene inside window.Run, returns the frame and the log
 * messages, and checks them after the scene is disposed. The sorting orders decide what covers
 * what, so the positions, sizes and orders in a test have to be changed together with its sample
 * points.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Particles;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Engine.UI;
using static Storyhouse.Window.Tests.Rendering.WindowScene;

namespace Storyhouse.Window.Tests.Rendering;

/// <summary>A figure and a particle burst drawn inside a window, between the window's panel and the window above it.</summary>
[Collection(WindowCollection.Name)]
public sealed class FigureInWindowTests(WindowFixture window)
{
    private static readonly Rgba32 s_panel = new(0xC9, 0xB6, 0xE4, 255);
    private static readonly Rgba32 s_top = new(0xF2, 0x8B, 0x82, 255);
    private static readonly Rgba32 s_skin = new(0xFF, 0xD3, 0xB6, 255);
    private static readonly Rgba32 s_green = new(0, 255, 0, 255);

    /// <summary>
    /// The canvas order is what the figure and the bursts are sorted against, so a renderer with
    /// order 11 falls between canvases of order 10 and 12.
    /// </summary>
    private static Canvas WindowCanvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>A child at a canvas point (from the centre), scaled so one world unit is 100 canvas units.</summary>
    private static GameObject Child(string name, Component parent, Vector2 at)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        // With worldPositionStays false the local values are not recalculated to hold a world
        // position, so the position and scale set next are relative to the parent.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(100f);
        return go;
    }

    private static Image Box(string name, Component parent, Vector2 at, Vector2 size, Rgba32 color)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Both anchors at the parent's centre make AnchoredPosition count from there and make
        // SizeDelta the full size of the box.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        var image = go.AddComponent<Image>();
        image.Color = color.ToColor();
        return image;
    }

    /// <summary>
    /// Makes a still green spot: five particles stacked on one point, coloured by StartColor over a
    /// white sprite.
    /// </summary>
    private static ParticleSystem Burst(Component parent, Vector2 at, int order)
    {
        var go = Child("Burst", parent, at);
        // The object stays inactive while it is set up, so PlayOnAwake is already false when it is
        // activated. The explicit Emit is then the source of the particles.
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        // No speed and a point shape keep the particles on the emission point, and ten seconds of
        // life outlast the drawing.
        system.StartSpeed = 0f;
        system.StartLifetime = 10f;
        system.StartColor = Color.Green;
        system.Shape.Type = ParticleShapeType.Point;
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.Sprite = Solid(new Rgba32(255, 255, 255, 255), 8);
        renderer.SortingOrder = order;
        go.SetActive(true);
        system.Emit(5);
        return system;
    }

    /// <summary>The read-back pixel of a screen point given from the screen's centre (y up).</summary>
    private static Rgba32 Screen(PixelImage frame, float x, float y) =>
        frame.GetPixel((int)MathF.Round(Width / 2f + x), (int)MathF.Round(Height / 2f - y));

    [Fact]
    public void A_figure_and_a_burst_at_the_windows_order_plus_one_show_over_its_panel_and_under_the_window_above()
    {
        var (frame, log) = window.Run(() =>
        {
            using var scene = new WindowScene();
            // The stack from back to front is: burst 9, panel canvas 10, figure and burst 11,
            // message canvas 12.
            var skin = WindowCanvas("Skin", 10);
            // Centred on the canvas, the panel spans x -450 to 450 and y -600 to 600. The samples
            // at (300, 300) and (-300, -100) lie on it, while (500, 800) lies outside.
            Box("Panel", skin, Vector2.Zero, new Vector2(900f, 1200f), s_panel);
            var figure = Child("Preview", skin, new Vector2(0f, -300f)).AddComponent<SkeletonRenderer>();
            figure.SkeletonData = scene.Host.Engine.Resources.Load<SkeletonData>("Figures/Heroine/Heroine");
            figure.SortingOrder = 11;
            Burst(skin, new Vector2(-300f, 300f), order: 11);
            Burst(skin, new Vector2(300f, 300f), order: 9); // under the panel: hidden
            var message = WindowCanvas("Message", 12);
            // The box spans x 0 to 500 and y -200 to 200, so its left edge runs through the
            // figure's middle and separates the two cheek samples.
            Box("Box", message, new Vector2(250f, 0f), new Vector2(500f, 400f), s_top); // covers the figure's right half
            // The messages are copied here because the scene is disposed when the delegate
            // returns.
            return (scene.Draw(2), scene.Host.Log.Messages.ToArray());
        });

        // An empty log also means that loading and drawing the figure reported no problem.
        Assert.Empty(log);
        // The heroine stands at (0, -300): her cheeks are 278 px above her feet, 30 px either side of her middle.
        AssertNear(s_skin, Screen(frame, -30f, -22f), tolerance: 6, where: "her left cheek, over the panel");
        AssertNear(s_top, Screen(frame, 30f, -22f), where: "her right cheek, under the window above");
        AssertNear(s_green, Screen(frame, -300f, 300f), where: "the burst over the panel");
        AssertNear(s_panel, Screen(frame, 300f, 300f), where: "the burst under the panel");
        AssertNear(s_panel, Screen(frame, -300f, -100f), where: "the panel beside her");
        AssertNear(new Rgba32(255, 255, 255, 255), Screen(frame, 500f, 800f), where: "the scene outside the window");
    }

    [Fact]
    public void The_particle_shader_cuts_particles_to_the_clip_rectangle_a_mask_sets_on_its_materials()
    {
        var (frame, log) = window.Run(() =>
        {
            using var scene = new WindowScene();
            var go = new GameObject("Sparkle");
            go.SetActive(false);
            var system = go.AddComponent<ParticleSystem>();
            system.PlayOnAwake = false;
            system.StartSpeed = 0f;
            system.StartLifetime = 10f;
            // At size 2 a particle at the origin reaches one unit each way, so the three sample
            // points would be green without the clip.
            system.StartSize = 2f;
            system.StartColor = Color.Green;
            system.Shape.Type = ParticleShapeType.Point;
            var renderer = go.AddComponent<ParticleSystemRenderer>();
            // The shader under test comes with this material, so it has to be assigned before the
            // clip values are written to the renderer's materials.
            renderer.SharedMaterial = scene.Host.Engine.Resources.Load<Material>("Particles/Materials/Dust");
            renderer.Sprite = Solid(new Rgba32(255, 255, 255, 255), 8);
            go.SetActive(true);
            system.Emit(3);
            // What a mask does: the world corners of its area on every material of the effect.
            foreach (var material in renderer.Materials)
            {
                // The vector holds min x, min y, max x and max y. Here x from -1 to 0 and y from 0
                // to 1 leave the top-left quarter of the particle.
                material.SetVector("_ClipRect", new Vector4(-1f, 0f, 0f, 1f));
                material.SetFloat("_UseClipRect", 1f);
            }
            return (scene.Draw(), scene.Host.Log.Messages.ToArray());
        });

        Assert.Empty(log);
        AssertNear(s_green, At(frame, -0.5f, 0.5f), where: "inside the clip rectangle");
        AssertNear(new Rgba32(255, 255, 255, 255), At(frame, 0.5f, 0.5f), where: "outside it");
        AssertNear(new Rgba32(255, 255, 255, 255), At(frame, -0.5f, -0.5f), where: "below it");
    }
}

/*
 * Checks object identity of render passes across and within frames of a headless host. Both tests
 * build a scene of cameras and canvases, then call Passes, which steps the host once and copies
 * out that frame's pass references. The first test compares these lists between frames, the second
 * looks for repeats inside one list. The host belongs to the test instance and is disposed with
 * it.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;
using Storyhouse.Testing;

namespace Storyhouse.Engine.Tests.Rendering;

/// <summary>Frames draw with the same pass objects, changed or not (the draw list keeps them); a pass needed twice in a frame is two.</summary>
public sealed class RenderPassReuseTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each call advances the host by one frame. The list is a copy, so a later step cannot change
    /// its length or order, but its elements are still the frame's own pass objects.
    /// </summary>
    private List<RenderPass> Passes()
    {
        _host.Step();
        return [.. _host.LastFrame.Passes];
    }

    [Fact]
    public void Passes_are_the_same_objects_from_frame_to_frame_and_a_moved_camera_s_has_its_new_view()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        go.AddComponent<Camera>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var label = new GameObject("Label");
        label.AddComponent<RectTransform>();
        label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        label.AddComponent<Image>();

        var first = Passes();
        var second = Passes();
        // Zip stops at the shorter list, so without this count check an extra or missing pass
        // would go unnoticed.
        Assert.Equal(first.Count, second.Count);
        Assert.All(first.Zip(second), p => Assert.Same(p.First, p.Second));

        go.Transform.Position = new Vector3(2, 0, -10);
        var moved = Passes();
        // Identity alone would also hold for a stale pass, so the next line compares its matrix
        // with the camera's current one. Index 0 relies on the camera's scene pass coming first.
        Assert.Same(first[0], moved[0]);
        Assert.Equal(moved[0].ViewProjection, go.GetComponent<Camera>()!.ViewProjectionMatrix);
    }

    [Fact]
    public void A_frame_never_holds_one_pass_object_twice()
    {
        // Camera canvases and screen canvases in turn: the camera's canvas pass is begun twice a frame.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        for (var i = 0; i < 4; i++)
        {
            var go = new GameObject("Canvas" + i);
            go.AddComponent<RectTransform>();
            var c = go.AddComponent<Canvas>();
            // Canvases 0 and 2 belong to the camera, 1 and 3 to the screen. With i as sorting
            // order the two kinds alternate, which keeps the camera canvases from being drawn in
            // one run.
            c.RenderMode = i % 2 == 0 ? RenderMode.ScreenSpaceCamera : RenderMode.ScreenSpaceOverlay;
            c.WorldCamera = camera;
            c.SortingOrder = i;
            var child = new GameObject("Part" + i);
            child.Transform.SetParent(go.Transform, worldPositionStays: false);
            if (i % 2 == 0)
            {
                // A figure in a camera canvas draws in that camera's pass.
                var sprite = child.AddComponent<SpriteRenderer>();
                sprite.Sprite = new Sprite(new Texture2D(10, 10));
                sprite.SortingOrder = i;
            }
            else
            {
                child.AddComponent<RectTransform>();
                child.AddComponent<Image>();
            }
        }
        // The first frame has no earlier passes to reuse, so the later rounds are the ones that
        // exercise reuse.
        for (var frame = 0; frame < 3; frame++)
        {
            var passes = Passes();
            Assert.True(passes.Count >= 5, $"{passes.Count} passes"); // the scene, then camera, screen, camera, screen
            // Distinct drops repeats, so the counts agree only if no pass occurs twice.
            Assert.Equal(passes.Count, passes.Distinct().Count());
        }
    }
}

using Storyhouse.Bench;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using Storyhouse.Testing;

namespace Storyhouse.Engine.Tests.Rendering;

/// <summary>
/// A steady frame allocates nothing: measured by the runtime's own counter of the bytes this thread
/// allocated, over 300 frames after a warm-up. Not a timing: the count does not depend on the machine.
/// </summary>
public sealed class FrameAllocationTests
{
    private const int Frames = 300;

    [Fact]
    public void The_render_benchmark_scene_allocates_nothing_per_frame_with_half_its_texts_changing()
    {
        using var host = new HeadlessHost(TestContent.None);
        var scene = new BenchScene();
        scene.BuildInEngine();
        host.Step(120); // past "Coins 100": the texts' buffers have grown to their longest value

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(host.Engine.GetSystem<RenderSystem>().Frame.Commands.Count > scene.Sprites.Length);
    }
}

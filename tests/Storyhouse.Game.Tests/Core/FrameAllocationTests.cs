using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Core;

/// <summary>
/// The game's steady frames allocate nothing: the launch screen, the first level and the house, each run
/// headless as the executable starts them and held to the runtime's count of the bytes this thread
/// allocated over 300 frames. A count, not a timing: the machine does not change it.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class FrameAllocationTests : IDisposable
{
    private const int Frames = 300;

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static long Allocated(GameTestHost game)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(Frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_launch_screen_allocates_nothing_per_frame()
    {
        // Frames of 1/150 s, so 300 fit in the bar's 3.2 s after the services' start-up work (their first
        // half second); the instant ad network starts without building a banner halfway through.
        using var game = new GameTestHost(_data.Path, new HostOptions { FixedDelta = 1f / 150f },
            new GameOptions { Language = SystemLanguage.English, Ads = AdNetworkMode.Instant });
        game.Start();
        Assert.True(game.Host.RunUntil(() => UIManager.Instance?.GetOpenWindow<UILaunchLoading>(EUIName.LaunchLoading) is not null, 30));
        game.Host.StepSeconds(0.6f);

        Assert.Equal(0, Allocated(game));
        Assert.False(UIManager.Instance!.GetOpenWindow<UILaunchLoading>(EUIName.LaunchLoading)!.HandedOver);
    }

    [Fact]
    public void The_first_level_and_the_house_allocate_nothing_per_frame()
    {
        using (var first = new GameTestHost(_data.Path))
        {
            first.Start();
            // The first launch plays the first level; its opening dialog has run its course after ten seconds.
            Assert.True(first.Host.RunUntil(() => UIGamePlay.Instance is not null, 600));
            first.Host.StepSeconds(10f);

            Assert.Equal(0, Allocated(first));
            Assert.NotNull(UIGamePlay.Instance);
        }

        // A later launch goes home to the house.
        using var second = new GameTestHost(_data.Path);
        second.Start();
        Assert.True(second.Host.RunUntil(() => second.Host.Engine.Scenes.ActiveScene.Name == UIManager.HouseSceneName, 600));
        second.Host.StepSeconds(2f);

        Assert.Equal(0, Allocated(second));
        Assert.Equal(UIManager.HouseSceneName, second.Host.Engine.Scenes.ActiveScene.Name);
    }
}

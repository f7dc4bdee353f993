/*
 * Checks the simulated ad network by stepping a headless engine by hand and reading the events and
 * states that result. Make builds the host and the network in a chosen mode and installs the one
 * into the other, so that stepped frames drive the network's timers. One test follows start-up and
 * failing loads, the other the order and timing of the events around a rewarded ad.
 */
using Storyhouse.Engine.Hosting;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Platform;

public sealed class LocalAdNetworkTests
{
    private static (HeadlessHost Host, LocalAdNetwork Network) Make(AdNetworkMode mode, bool offline = false)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = TestContent.None, FixedDelta = 0.1f, Offline = offline });
        var network = new LocalAdNetwork(mode);
        AdNetwork.Install(host.Engine, network);
        return (host, network);
    }

    [Theory]
    [InlineData(AdNetworkMode.Normal, false, true, AdError.NoNetworkCode)]
    [InlineData(AdNetworkMode.NoFill, false, true, AdError.NoFillCode)]
    [InlineData(AdNetworkMode.Offline, false, false, AdError.NotInitializedCode)]
    [InlineData(AdNetworkMode.Normal, true, false, AdError.NotInitializedCode)]
    public void The_network_starts_after_a_moment_only_when_it_can_reach_its_servers_and_failed_loads_say_why(
        AdNetworkMode mode, bool offline, bool starts, int failure)
    {
        var (host, network) = Make(mode, offline);
        using var _ = host;
        var started = 0;
        var failures = new List<int>();
        network.Initialized += _ => started++;
        network.RewardedAdLoadFailed += (_, error) => failures.Add(error.Code);

        // Ten steps of 0.1 s make one second, in which no mode may have started yet; the full
        // InitSeconds then come on top of it.
        host.Step(10);
        Assert.False(network.IsInitialized);
        host.StepSeconds(network.Timings.InitSeconds);
        Assert.Equal(starts, network.IsInitialized);
        Assert.Equal(starts ? 1 : 0, started);

        // The connection drops only after the start. Dropped earlier, the load would fail with
        // NotInitializedCode, as in the row with offline true, and not with NoNetworkCode.
        if (starts && mode == AdNetworkMode.Normal)
            host.Engine.App.IsNetworkReachable = false;
        network.LoadRewardedAd("unit");
        host.StepSeconds(network.Timings.LoadSeconds + 0.2f);
        Assert.False(network.IsRewardedAdReady("unit"));
        Assert.Equal([failure], failures);
    }

    [Fact]
    public void Notifications_come_on_a_later_frame_never_inside_the_call_and_a_throwing_listener_does_not_stop_the_ad()
    {
        var (host, network) = Make(AdNetworkMode.Instant);
        using var _ = host;
        var seen = new List<string>();
        // The faulty listener is subscribed first, so a plain event call would end at it. The
        // "displayed" entry below shows that the next listener still got its turn.
        network.RewardedAdDisplayed += _ => throw new InvalidOperationException("listener fault");
        network.RewardedAdDisplayed += info => seen.Add("displayed " + info.Placement);
        network.RewardedAdReceivedReward += _ => seen.Add("reward");
        network.RewardedAdHidden += _ => seen.Add("hidden");
        host.ExpectError("listener fault");

        network.LoadRewardedAd("unit");
        Assert.False(network.IsRewardedAdReady("unit"));
        host.Step();
        Assert.True(network.IsRewardedAdReady("unit"));
        network.ShowRewardedAd("unit", "GamePlayHint");
        // Showing only queues the notifications: the list stays empty until frames are stepped,
        // and two are enough for all three.
        Assert.Empty(seen);
        host.Step(2);

        Assert.Equal(["displayed GamePlayHint", "reward", "hidden"], seen);
        Assert.False(network.IsRewardedAdReady("unit"));
        Assert.Null(network.ShowingAd);
    }
}

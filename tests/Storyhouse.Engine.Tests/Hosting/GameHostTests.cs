/*
 * Checks that a suspended host keeps presenting while engine time stands still, and that a paused
 * stopwatch clock does not count the pause. HoldingHost exposes the suspension as a settable
 * property and counts its Present calls, to be compared with the engine frames run.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Hosting;

public sealed class GameHostTests
{
    [Fact]
    public void A_suspended_host_presents_but_runs_no_engine_frame_and_the_game_goes_on_where_it_was()
    {
        using var host = new HoldingHost();
        host.Step(3);
        var time = host.Engine.Time.GameTime;
        var frames = host.Engine.Time.FrameCount;

        host.Holding = true;
        host.Step(10);
        Assert.Equal(time, host.Engine.Time.GameTime);
        Assert.Equal(frames, host.Engine.Time.FrameCount);
        Assert.Equal(3, host.FramesRun);
        // Three normal frames and ten suspended ones were presented, but only the first three ran
        // the engine.
        Assert.Equal(13, host.Presented);

        host.Holding = false;
        host.Step();
        // Exactly one frame's time is added; the ten suspended frames are not caught up.
        Assert.Equal(time + host.FrameDelta, host.Engine.Time.GameTime, 6);
        Assert.Equal(4, host.FramesRun);
    }

    [Fact]
    public void A_paused_stopwatch_clock_stands_still_and_runs_on_from_there()
    {
        var clock = new StopwatchClock();
        clock.Pause();
        var stopped = clock.Now;
        Assert.True(clock.IsPaused);
        Assert.Equal(stopped, clock.Now);
        // A second Pause changes nothing: pauses do not nest, and one Resume ends them.
        clock.Pause();
        clock.Resume();
        Assert.False(clock.IsPaused);
        Assert.True(clock.Now >= stopped);
        Assert.True(clock.Now - stopped < 1.0, "the paused span does not count");
    }

    private sealed class HoldingHost() : GameHost(new HostOptions { ContentRoot = "none", FixedDelta = 0.05f })
    {
        public bool Holding { get; set; }

        public int Presented { get; private set; }

        protected override bool Suspended => Holding;

        protected override void Present() => Presented++;
    }
}

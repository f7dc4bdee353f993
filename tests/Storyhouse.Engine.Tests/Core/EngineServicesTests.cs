/*
 * Covers services that hang off one Engine: typed slots, random numbers, the wall clock and the
 * application object. Most tests start headless hosts with no content and read the services
 * through host.Engine; the random test needs no host. Where a service belongs to an engine or a
 * data folder, two of them are set side by side to show that nothing leaks between them.
 */
using Storyhouse.Testing;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Core;

/// <summary>The per-engine slots, the seeded random numbers, the calendar and the application services.</summary>
public sealed class EngineServicesTests
{
    private sealed class Manager;

    private sealed class FlowState
    {
        public int Level;
    }

    [Fact]
    public void Each_engine_has_its_own_slots_and_a_destroyed_singleton_leaves_a_newer_one_alone()
    {
        using var a = new HeadlessHost(contentRoot: "none");
        using var b = new HeadlessHost(contentRoot: "none");
        var first = new Manager();
        var second = new Manager();

        a.Engine.Slots.Set(first);
        b.Engine.Slots.GetOrCreate<FlowState>().Level = 7;

        Assert.Same(first, a.Engine.Slots.Get<Manager>());
        Assert.Null(b.Engine.Slots.Get<Manager>());
        // Engine a gets a fresh state with level 0, although b already stored 7 under the same
        // type.
        Assert.Equal(0, a.Engine.Slots.GetOrCreate<FlowState>().Level);
        Assert.Same(b.Engine.Slots.GetOrCreate<FlowState>(), b.Engine.Slots.GetOrCreate<FlowState>());

        a.Engine.Slots.Set(second);
        // Clear removes a value only if it is the one now in the slot, so an old manager going
        // away late cannot wipe out its successor.
        Assert.False(a.Engine.Slots.Clear(first));
        Assert.Same(second, a.Engine.Slots.Get<Manager>());
        Assert.True(a.Engine.Slots.Clear(second));
        Assert.Null(a.Engine.Slots.Get<Manager>());

        // EngineState and EngineSlot take no engine argument and read from the current one, so b
        // has to be made current first.
        b.Engine.MakeCurrent();
        Assert.Equal(7, EngineState<FlowState>.Current.Level);
        Assert.Null(EngineSlot<Manager>.Value);
    }

    [Fact]
    public void A_seed_repeats_its_sequence_and_ranges_keep_their_bounds()
    {
        var one = new RandomGenerator(42);
        var two = new RandomGenerator(42);
        // ToArray fixes the draws. Left lazy, each later comparison would run the query again and
        // pull new numbers from the generator.
        var draws = Enumerable.Range(0, 200).Select(_ => one.Range(0, 3)).ToArray();
        Assert.Equal(draws, Enumerable.Range(0, 200).Select(_ => two.Range(0, 3)));
        // Whole-number ranges leave out the upper bound, so Range(0, 3) gives 0, 1 and 2.
        Assert.Equal([0, 1, 2], draws.Distinct().Order());

        one.InitState(42);
        Assert.Equal(draws[..20], Enumerable.Range(0, 20).Select(_ => one.Range(0, 3)));
        Assert.NotEqual(draws[..20], Enumerable.Range(0, 20).Select(_ => new RandomGenerator(43).Range(0, 3)));

        var r = new RandomGenerator(7);
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(r.Range(-5, 5), -5, 4);
            Assert.InRange(r.Range(1.5f, 2.5f), 1.5f, 2.5f);
            // The small excess over 1 allows for float rounding in the length.
            Assert.InRange(r.InsideUnitCircle.Length(), 0f, 1.0001f);
        }
        // An empty or reversed range returns its first argument and does not throw.
        Assert.Equal(9, r.Range(9, 9));
        Assert.Equal(9, r.Range(9, 3));
    }

    [Fact]
    public void A_headless_calendar_starts_on_its_date_runs_with_the_frames_and_can_jump_days()
    {
        var start = new DateTime(2024, 1, 31, 23, 59, 0);
        using var host = new HeadlessHost(new HostOptions { WallClockStart = start, FixedDelta = 0.5f, ContentRoot = "none" });

        // Four frames of 0.5 seconds move the clock from 23:59:00 to 23:59:02. The shift of one
        // day then crosses the end of the month, from 31 January to 1 February.
        host.Step(4);
        Assert.Equal(start.AddSeconds(2), host.Engine.WallClock.Now);
        host.Engine.WallClock.Shift(TimeSpan.FromDays(1));
        Assert.Equal(new DateTime(2024, 2, 1), host.Engine.WallClock.Today);
        Assert.False(host.Engine.WallClock.IsSystem);
    }

    [Fact]
    public void The_device_identifier_is_kept_per_data_folder_and_paths_stay_inside_it()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        // Each call opens and disposes its own host, so an equal identifier on the second call
        // must have come from the folder and not from memory.
        string IdIn(string folder)
        {
            using var host = new HeadlessHost(new HostOptions { DataFolder = folder, ContentRoot = "none" });
            return host.Engine.App.DeviceUniqueIdentifier;
        }

        var id = IdIn(first.Path);
        Assert.Equal(32, id.Length);
        Assert.Equal(id, IdIn(first.Path));
        Assert.NotEqual(id, IdIn(second.Path));

        using var host = new HeadlessHost(new HostOptions { DataFolder = first.Path, ContentRoot = "none", Offline = true });
        Assert.False(host.Engine.App.IsNetworkReachable);
        Assert.Equal(Path.Combine(first.Path, "share.png"), host.Engine.App.PathInDataFolder("share.png"));
        // Climbing out with ".." and giving an absolute path are both refused.
        Assert.Throws<ArgumentException>(() => host.Engine.App.PathInDataFolder("../elsewhere.png"));
        Assert.Throws<ArgumentException>(() => host.Engine.App.PathInDataFolder("/etc/passwd"));
    }

    [Fact]
    public void A_quit_from_the_game_ends_the_host_loop_after_its_frame()
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = "none", Frames = 100 });
        var quitting = 0;
        host.Engine.App.Quitting += () => quitting++;

        // The limit is 100 frames, so a count of 3 shows that the quit ended the loop, and that
        // the third frame was still counted.
        host.Run(engine => new GameObject("q").AddComponent<QuitsOnThirdFrame>());

        Assert.Equal(3, host.FramesRun);
        Assert.Equal(1, quitting);
    }

    private sealed class QuitsOnThirdFrame : Behaviour
    {
        protected override void Update()
        {
            // Quit is called twice in the same frame to show that Quitting is raised only once.
            if (Engine.Time.FrameCount == 3)
            {
                Engine.App.Quit();
                Engine.App.Quit();
            }
        }
    }
}

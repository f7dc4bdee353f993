using Storyhouse.Testing;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Core;

/// <summary>Delayed calls by real time, and the clocks a paused game still has.</summary>
public sealed class RealTimeTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None, frameDelta: 0.1f);

    public void Dispose() => _host.Dispose();

    private sealed class Caller : Behaviour
    {
        public readonly List<string> Calls = [];

        private void Ring() => Calls.Add("Ring");

        public void Show() => Calls.Add("Show");
    }

    private Caller NewCaller() => new GameObject("caller").AddComponent<Caller>();

    [Fact]
    public void A_realtime_call_runs_by_the_hosts_clock_while_game_time_stands_still()
    {
        var c = NewCaller();
        _host.Engine.Time.TimeScale = 0f;
        // Delays between frames (0.1 s each), so float rounding cannot move a call by one frame.
        c.Invoke("Ring", 0.45f);
        c.InvokeRealtime("Ring", 0.45f);
        c.InvokeRealtime(c.Show, 0.25f);
        c.InvokeRealtime("Show", 0f); // no delay: at once, inside the call
        Assert.Equal(["Show"], c.Calls);

        _host.Step(2);
        Assert.Equal(["Show"], c.Calls);
        _host.Step();
        Assert.Equal(["Show", "Show"], c.Calls);
        _host.Step(2);
        Assert.Equal(["Show", "Show", "Ring"], c.Calls);
        Assert.True(c.IsInvoking("Ring")); // the game-time one still waits
        _host.Step(20);
        Assert.Equal(3, c.Calls.Count);

        // Real time is the host's clock, not the clamped frame time: a stalled frame still counts in full.
        c.InvokeRealtime("Ring", 1.95f);
        _host.FrameDelta = 2f;
        _host.Step();
        Assert.Equal(0.25f, _host.Engine.Time.UnscaledDeltaTime);
        Assert.Equal(2, c.Calls.Count(x => x == "Ring"));
    }

    [Fact]
    public void A_realtime_call_is_cancelled_by_name_by_handle_or_with_all_others()
    {
        var c = NewCaller();
        _host.Engine.Time.TimeScale = 0f;

        c.InvokeRealtime("Ring", 0.2f);
        c.InvokeRealtime(c.Show, 0.2f);
        c.CancelInvoke("Ring");
        c.CancelInvoke(nameof(Caller.Show)); // a method group is known by its method's name
        Assert.False(c.IsInvoking("Ring"));

        var handle = c.InvokeRealtime(() => c.Calls.Add("lambda"), 0.2f);
        handle.Stop();

        c.InvokeRealtime("Ring", 0.2f);
        c.InvokeRealtime(() => c.Calls.Add("lambda"), 0.2f);
        c.CancelInvoke();

        _host.Step(5);
        Assert.Empty(c.Calls);
        Assert.Throws<MissingMethodException>(() => c.InvokeRealtime("Nobody", 1f));
    }

    public enum Ending
    {
        Destroyed,
        Deactivated,
        Disabled,
    }

    [Theory]
    [InlineData(Ending.Destroyed, false)]
    [InlineData(Ending.Deactivated, false)] // and it does not come back with the object
    [InlineData(Ending.Disabled, true)] // a disabled behaviour's sequences go on, as for Invoke
    public void A_realtime_call_ends_with_its_object_as_a_game_time_call_does(Ending ending, bool called)
    {
        var c = NewCaller();
        _host.Engine.Time.TimeScale = 0f;
        c.InvokeRealtime("Ring", 0.25f);
        c.InvokeRealtime(c.Show, 0.25f);
        _host.Step();
        switch (ending)
        {
            case Ending.Destroyed:
                EngineObject.Destroy(c.GameObject);
                break;
            case Ending.Deactivated:
                c.GameObject.SetActive(false);
                _host.Step();
                c.GameObject.SetActive(true);
                break;
            case Ending.Disabled:
                c.Enabled = false;
                break;
        }
        _host.Step(5);
        Assert.Equal(called ? ["Ring", "Show"] : [], c.Calls.Order());
    }

    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(0.5f, 0.04f)]
    [InlineData(0f, 0.02f)] // no fixed steps run: a countdown by this step still ends
    public void The_fixed_step_in_unscaled_seconds_follows_the_time_scale(float scale, float expected)
    {
        _host.Engine.Time.TimeScale = scale;
        Assert.Equal(expected, Time.FixedUnscaledDeltaTime, 6);
    }
}

/*
 * Checks when sequences advance, what they can wait for and what ends them, along with the
 * fixed-step loop. The iterators append to the shared _log, so a test starts one on a Host
 * behaviour, steps the headless host in frames of 0.1 s and compares the entries with the frames
 * passed. A sequence runs up to its first yield inside StartSequence, so entries exist before any
 * frame is stepped.
 */
using Storyhouse.Testing;
using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Core;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None, frameDelta: 0.1f);
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour;

    private Host NewHost() => new GameObject("h").AddComponent<Host>();

    /// <summary>
    /// Passes through a one-frame wait, a timed wait and a nested iterator, with an entry after
    /// each so that a late or early resume shows.
    /// </summary>
    private IEnumerator Steps()
    {
        _log.Add("first");
        yield return null;
        _log.Add("second");
        yield return new WaitSeconds(0.25f);
        _log.Add("after wait");
        yield return Nested();
        _log.Add("after nested");
    }

    private IEnumerator Nested()
    {
        _log.Add("nested");
        yield return null;
        _log.Add("nested end");
    }

    [Fact]
    public void First_step_runs_inside_start_then_once_per_frame()
    {
        var host = NewHost();
        var handle = host.StartSequence(Steps());
        Assert.Equal(["first"], _log);
        _host.Step();
        Assert.Equal(["first", "second"], _log);
        _host.Step(2); // 0.2 s of the 0.25 s wait
        Assert.Equal(2, _log.Count);
        // The third frame brings the wait to 0.3 s, past 0.25 s, and Nested's first step runs in
        // that same frame.
        _host.Step();
        Assert.Equal(["first", "second", "after wait", "nested"], _log);
        // The outer sequence resumes in the frame in which the nested one ends, with no extra
        // frame between them.
        _host.Step();
        Assert.Equal(["first", "second", "after wait", "nested", "nested end", "after nested"], _log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Game_time_waits_stop_while_time_scale_is_zero_but_real_time_waits_do_not()
    {
        var host = NewHost();
        var game = host.StartSequence(Wait(new WaitSeconds(0.3f), "game"));
        var real = host.StartSequence(Wait(new WaitRealSeconds(0.3f), "real"));
        _host.Engine.Time.TimeScale = 0f;
        // Ten frames are 1 s of real time but no game time, so only the real-time wait of 0.3 s
        // can end.
        _host.Step(10);
        Assert.Equal(["real"], _log);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
        _host.Engine.Time.TimeScale = 1f;
        // One frame more than 0.3 s needs, so float rounding cannot leave the wait just short.
        _host.Step(4);
        Assert.Equal(["real", "game"], _log);
    }

    private IEnumerator Wait(object wait, string label)
    {
        yield return wait;
        _log.Add(label);
    }

    [Fact]
    public void Stopping_by_handle_and_by_host_deactivation_or_destruction()
    {
        var host = NewHost();
        var a = host.StartSequence(Forever("a"));
        var b = host.StartSequence(Forever("b"));
        a.Stop();
        _host.Step();
        // Skips the "a" and "b" logged inside the two StartSequence calls; only entries from the
        // stepped frame count.
        Assert.DoesNotContain("a", _log.Skip(2));
        Assert.Contains("b", _log.Skip(2));

        host.Enabled = false; // disabling alone keeps sequences running
        _host.Step();
        Assert.True(b.IsRunning);
        host.Enabled = true;

        host.GameObject.SetActive(false);
        // Deactivation stops the sequence inside SetActive, without waiting for a frame.
        Assert.False(b.IsRunning);

        host.GameObject.SetActive(true);
        var c = host.StartSequence(Forever("c"));
        EngineObject.Destroy(host.GameObject);
        _host.Step();
        Assert.False(c.IsRunning);
    }

    private IEnumerator Forever(string label)
    {
        while (true)
        {
            _log.Add(label);
            yield return null;
        }
    }

    [Fact]
    public void Wait_until_handle_and_end_of_frame()
    {
        var host = NewHost();
        var flag = false;
        var inner = host.StartSequence(Wait(new WaitUntil(() => flag), "until"));
        // Yielding a handle waits until the sequence behind it has ended.
        host.StartSequence(Wait(inner, "after inner"));
        host.StartSequence(Wait(WaitEndOfFrame.Instance, "eof"));
        Assert.Empty(_log);
        _host.Step();
        Assert.Equal(["eof"], _log);
        flag = true;
        _host.Step(); // the waiting sequence resumes in the same pass as the one it waited for
        Assert.Equal(["eof", "until", "after inner"], _log);
    }

    [Fact]
    public void A_failing_sequence_ends_and_is_logged()
    {
        var host = NewHost();
        var h = host.StartSequence(Failing());
        // The throw happens inside StartSequence, which does not pass it on; the handle comes back
        // already ended.
        Assert.False(h.IsRunning);
        Assert.True(_host.Log.Contains("broken step"));
    }

    private static IEnumerator Failing()
    {
        throw new InvalidOperationException("broken step");
#pragma warning disable CS0162
        // Never reached, but a yield in the body makes this an iterator. Without it the exception
        // would leave Failing() itself, before StartSequence is called.
        yield break;
#pragma warning restore CS0162
    }

    [Fact]
    public void Fixed_steps_accumulate_and_stop_with_time_scale_zero()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        _host.FrameDelta = 0.05f;
        _host.Step(); // start frame: 0.05 s -> 2 steps, 0.01 left
        _host.Step(); // 0.06 -> 3 steps
        Assert.Equal(5, counter.Steps);
        _host.Engine.Time.TimeScale = 0f;
        _host.Step(10);
        Assert.Equal(5, counter.Steps);
        _host.Engine.Time.TimeScale = 1f;
        _host.FrameDelta = 10f; // a stall is clamped
        _host.Step();
        // The clamped 0.25 s holds 12.5 steps of 0.02 s, so at most 13 with time left over from
        // earlier frames; an unclamped 10 s would give 500.
        Assert.True(counter.Steps <= 5 + 13);
        Assert.Equal(0.25f, _host.Engine.Time.UnscaledDeltaTime);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }
}

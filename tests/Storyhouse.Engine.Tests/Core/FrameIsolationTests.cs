/*
 * Puts faults into a wait condition and into a fixed-step system, then checks that the rest of the
 * frame still happens. Each test places healthy parts beside the faulty one and steps the host a
 * known number of frames, so their counters show whether any stage was skipped. The host's log is
 * then searched for the fault's message.
 */
using Storyhouse.Testing;
using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Core;

/// <summary>A fault in game code is logged and the frame carries on; it never escapes into the host's loop.</summary>
public sealed class FrameIsolationTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None, frameDelta: 0.1f);

    public void Dispose() => _host.Dispose();

    private sealed class Late : Behaviour
    {
        public int LateUpdates;

        protected override void LateUpdate() => LateUpdates++;
    }

    private sealed class Host : Behaviour;

    private static IEnumerator WaitOn(Func<bool> condition, List<string> log)
    {
        // The line after this runs only if the condition becomes true, so "after" in the log marks
        // a wait that ended normally.
        yield return new WaitUntil(condition);
        log.Add("after");
    }

    [Fact]
    public void A_throwing_wait_condition_ends_its_sequence_and_the_frame_goes_on()
    {
        _host.ExpectError("bad condition");
        var late = new GameObject("late").AddComponent<Late>();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        // Destroyed below before stepping, to show that the removal of destroyed objects is still
        // reached after the fault.
        var doomed = new GameObject("doomed");
        // The doomed sequence starts before the healthy one, so a fault that stopped the whole
        // group would leave the log empty.
        var handle = host.StartSequence(WaitOn(() => throw new InvalidOperationException("bad condition"), log));
        var healthy = host.StartSequence(WaitOn(() => true, log));
        EngineObject.Destroy(doomed);

        _host.Step();
        _host.Step();

        Assert.False(handle.IsRunning);
        Assert.False(healthy.IsRunning);
        Assert.Equal(["after"], log);
        Assert.Equal(2, late.LateUpdates);
        Assert.True(doomed.IsDestroyed);
        // The error appears once over two frames, because the sequence is ended and its condition
        // is not tried again.
        Assert.Single(_host.Log.Lines, l => l.Message.Contains("bad condition"));
    }

    private sealed class FaultyStepSystem : EngineSystem
    {
        public int Steps;

        public override void OnFixedStep(float step)
        {
            // Counted before the throw, so Steps shows how often the system was entered even
            // though it never finishes.
            Steps++;
            throw new InvalidOperationException("step fault");
        }
    }

    private sealed class LateSystem : EngineSystem
    {
        public int Steps;

        public override void OnFixedStep(float step) => Steps++;
    }

    private sealed class CreatesSystemOnStep : EngineSystem
    {
        /// <summary>
        /// Asks for a system that does not exist yet, which adds it to the engine while the systems
        /// are being stepped.
        /// </summary>
        public override void OnFixedStep(float step) => Context.GetSystem<LateSystem>();
    }

    [Fact]
    public void A_failing_fixed_step_system_is_logged_and_later_systems_still_step()
    {
        _host.ExpectError("step fault");
        // With 0.02 seconds a frame each Step makes one fixed step, so three frames mean exactly
        // three steps.
        _host.FrameDelta = 0.02f;
        // Created before the healthy system, so that one comes after the fault.
        var faulty = _host.Engine.GetSystem<FaultyStepSystem>();
        var late = _host.Engine.GetSystem<LateSystem>();
        var updates = new GameObject("late").AddComponent<Late>();

        _host.Step(3);

        // The failing system is entered on each step; one fault does not remove it.
        Assert.Equal(3, faulty.Steps);
        Assert.Equal(3, late.Steps);
        Assert.Equal(3, updates.LateUpdates);
        Assert.Equal(3, _host.Log.Lines.Count(l => l.Message.Contains("step fault")));
    }

    [Fact]
    public void A_system_created_during_a_fixed_step_joins_without_breaking_the_step()
    {
        _host.FrameDelta = 0.02f;
        _host.Engine.GetSystem<CreatesSystemOnStep>();
        var updates = new GameObject("late").AddComponent<Late>();

        _host.Step(2);

        Assert.Equal(2, updates.LateUpdates);
        // Whether the new system joins in the step that creates it or in the next is left open, so
        // only a minimum is required.
        Assert.True(_host.Engine.FindSystem<LateSystem>()!.Steps >= 1);
        // This is the text .NET gives when a list changes during foreach.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Message.Contains("Collection was modified"));
    }
}

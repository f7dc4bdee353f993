/*
 * Follows a mode through its life, with GModeClickSelect as the concrete mode: Begin enables it
 * and stores a callback, and End passes a key to that callback, drops it and disables the mode.
 * The constructor makes the engine current and adds a main camera before a test creates its
 * objects, so that world taps can be mapped to the screen. xUnit builds a new instance for each
 * test, so no host or camera is shared.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Physics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Game.Modes;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Modes;

public sealed class GModeBaseTests : IDisposable
{
    private readonly HeadlessHost _host = new(TestContent.None);

    public GModeBaseTests()
    {
        _host.Engine.MakeCurrent();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 9.6f;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Starts disabled unless asked, so that Begin is what turns it on. The 2 by 2 collider keeps
    /// boxes at x -3 and 3 apart: they cover -4 to -2 and 2 to 4.
    /// </summary>
    private static GModeClickSelect Clickable(string name, Vector2 at, bool enabled = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        var mode = go.AddComponent<GModeClickSelect>();
        mode.Enabled = enabled;
        return mode;
    }

    [Fact]
    public void A_mode_reports_once_per_begin_whatever_ends_it_after()
    {
        var mode = Clickable("Box", Vector2.Zero);
        var reports = new List<string>();

        mode.End("early"); // before any begin
        mode.Begin(reports.Add);
        Assert.True(mode.Enabled);
        mode.End("a");
        // No step lies between the two calls, so reporting once cannot depend on a frame having
        // passed.
        mode.End("a"); // a second trigger in the same frame
        _host.Step();
        mode.End("late");

        Assert.Equal(["a"], reports);
        Assert.False(mode.Enabled);
        Assert.Null(mode.OnFinishEvent);
    }

    [Fact]
    public void A_callback_that_begins_the_mode_again_keeps_its_new_callback()
    {
        var mode = Clickable("Box", Vector2.Zero);
        var reports = new List<string>();
        // The callback begins the mode again from inside End. Were End to clear OnFinishEvent
        // after the call, it would wipe the new callback and "y" would reach no one.
        mode.Begin(key =>
        {
            reports.Add("first " + key);
            mode.Begin(k => reports.Add("second " + k));
        });

        mode.End("x");
        mode.End("y");

        Assert.Equal(["first x", "second y"], reports);
    }

    [Fact]
    public void A_click_ends_a_running_click_mode_with_the_empty_key_and_a_stopped_one_ignores_it()
    {
        var running = Clickable("Lamp", new Vector2(-3f, 0f));
        var idle = Clickable("Chair", new Vector2(3f, 0f));
        var reports = new List<string>();
        running.Begin(k => reports.Add("lamp:" + k));
        _host.Step();

        // The first tap hits the mode that was never begun, the second ends the lamp, and the
        // third finds it already stopped.
        _host.TapAtWorld(new Vector2(3f, 0f));
        _host.TapAtWorld(new Vector2(-3f, 0f));
        _host.TapAtWorld(new Vector2(-3f, 0f));

        Assert.Equal(["lamp:"], reports);
        Assert.False(idle.Enabled);
        Assert.Equal([""], running.ResultKeys);
    }

    [Fact]
    public void A_mode_started_on_its_own_runs_and_reports_to_no_one()
    {
        var mode = Clickable("Lamp", Vector2.Zero);
        mode.TestBegin();
        _host.Step();
        _host.TapAtWorld(Vector2.Zero);
        Assert.False(mode.Enabled);
        // A tap has stopped the mode, yet IsFinish stays false, since there was no callback to
        // report to.
        Assert.False(mode.IsFinish);
    }
}

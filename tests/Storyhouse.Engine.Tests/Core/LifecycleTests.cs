/*
 * Pins down when a behaviour's hooks run and how objects are activated, destroyed, messaged and
 * found. Recorder writes down each hook as it is called, and the tests compare that list after a
 * known number of frames, so a missing, extra or misplaced call shows up. Some hooks run at once,
 * inside AddComponent or SetActive, while others wait for the host to step a frame, so the point
 * at which a test steps is part of what it checks.
 */
using Storyhouse.Testing;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None);

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = [];

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override void Start() => Calls.Add("Start");

        protected override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected override void Update() => Calls.Add("Update");

        protected override void LateUpdate() => Calls.Add("LateUpdate");

        protected override void OnDisable() => Calls.Add("OnDisable");

        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        // Matches one fixed step to a frame, so FixedUpdate appears exactly once for each Step.
        _host.FrameDelta = 0.02f;
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable have run by the time AddComponent returns; Start waits for the first
        // frame.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        _host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        // This only marks the object. It still gets its updates in the next frame, and OnDisable
        // and OnDestroy follow LateUpdate.
        EngineObject.Destroy(go);
        Assert.Empty(r.Calls); // deferred to the end of the frame
        Assert.False(go.IsDestroyed);
        _host.Step();
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        Assert.True(go.IsDestroyed);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void Inactive_object_defers_awake_and_gets_no_frames()
    {
        var go = new GameObject("a");
        // Must come before AddComponent, which would otherwise call Awake and OnEnable straight
        // away.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        _host.Step(3);
        Assert.Empty(r.Calls);

        // The deferred Awake runs inside this call, with no frame in between.
        go.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        go.SetActive(false);
        Assert.Equal("OnDisable", r.Calls[^1]);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_updates_and_start_waits_for_enable()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Disabled before any frame has run, so Start is still owed and must be kept until the
        // behaviour is enabled again.
        r.Enabled = false;
        _host.Step(2);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], r.Calls);
        r.Enabled = true;
        _host.Step();
        Assert.Contains("Start", r.Calls);
        Assert.Equal(1, r.Calls.Count(c => c == "Start"));
        Assert.Contains("Update", r.Calls);
    }

    [Fact]
    public void Parent_deactivation_reaches_children_and_keeps_their_own_flag()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and ActiveInHierarchy also counts its parents. Since
        // the first is left alone, the child comes back when the parent does.
        Assert.True(child.ActiveSelf);
        Assert.Equal("OnDisable", r.Calls[^1]);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_with_delay_uses_game_time()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // With time stopped, 60 frames use up none of the 0.5 second delay.
        _host.Engine.Time.TimeScale = 0f;
        _host.Step(60);
        Assert.False(go.IsDestroyed);
        _host.Engine.Time.TimeScale = 1f;
        // 0.45 seconds is just short of the delay; the further 0.1 makes 0.55 and passes it.
        _host.StepSeconds(0.45f);
        Assert.False(go.IsDestroyed);
        _host.StepSeconds(0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_removes_it_from_the_scene()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        EngineObject.Destroy(parent);
        // Only the parent was passed to Destroy, but the child goes in the same frame and gets its
        // own OnDestroy.
        _host.Step();
        Assert.True(child.IsDestroyed);
        Assert.Contains("OnDestroy", r.Calls);
        Assert.DoesNotContain(parent, _host.Engine.Scenes.ActiveScene.RootObjects);
        Assert.Null(GameObject.Find("p"));
    }

    [Fact]
    public void Exception_in_one_behaviour_does_not_stop_the_others()
    {
        _host.ExpectError("boom");
        var go = new GameObject("a");
        // Added before the recorder, on the same object, so the recorder's Update shows that a
        // fault does not cut off its neighbours.
        go.AddComponent<Thrower>();
        var r = go.AddComponent<Recorder>();
        _host.Step();
        Assert.Contains("Update", r.Calls);
        Assert.Contains(_host.Log.Lines, l => l.Message.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<object?> Received = [];

        /// <summary>
        /// Private, and called only by name, so it shows that messages and delayed calls do not
        /// need a public method.
        /// </summary>
        private void Close() => Received.Add("Close");

        public void Hit(int damage) => Received.Add(damage);
    }

    [Fact]
    public void Messages_and_delayed_calls_by_name()
    {
        var go = new GameObject("w");
        var l = go.AddComponent<Listener>();
        go.SendMessage("Close");
        go.SendMessage("Hit", 3);
        // A message nobody handles is ignored by default; only requireReceiver turns it into an
        // exception.
        go.SendMessage("Nobody");
        Assert.Equal(["Close", 3], l.Received);
        Assert.Throws<MissingMethodException>(() => go.SendMessage("Nobody", requireReceiver: true));

        l.Invoke("Close", 0.1f);
        Assert.True(l.IsInvoking("Close"));
        // 0.12 seconds passes the 0.1 delay, so "Close" arrives a second time and the list grows
        // from two entries to three.
        _host.StepSeconds(0.12f);
        Assert.Equal(3, l.Received.Count);
        l.Invoke("Close", 0.1f);
        // Cancelled before its time, so 0.2 seconds later the list still has three entries.
        l.CancelInvoke("Close");
        _host.StepSeconds(0.2f);
        Assert.Equal(3, l.Received.Count);
    }

    [Fact]
    public void Lookups_by_name_path_and_type()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A");
        a.Transform.SetParent(root.Transform);
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform);
        var r = b.AddComponent<Recorder>();

        // A bare name is found at any depth. A path given to GameObject.Find starts from a root
        // object, while Transform.Find below starts under the transform and leaves out its own
        // name.
        Assert.Same(b, GameObject.Find("B"));
        Assert.Same(b, GameObject.Find("Root/A/B"));
        Assert.Same(b.Transform, root.Transform.Find("A/B"));
        Assert.Null(root.Transform.Find("A/C"));
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Same(r, b.GetComponentInParent<Recorder>());
        // GetComponent looks only at the object itself, so the recorder two levels down is not
        // found.
        Assert.Null(root.GetComponent<Recorder>());
        Assert.Equal("Root/A/B", b.Transform.GetPath());
        // B's own flag stays true, but with A inactive B is inactive in the hierarchy, and lookups
        // skip it unless asked to include inactive objects.
        a.SetActive(false);
        Assert.Null(GameObject.Find("B"));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }
}

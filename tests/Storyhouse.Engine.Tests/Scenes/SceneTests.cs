/*
 * Exercises scene loading from start to end: fixture files, persistent objects, the timing of
 * direct and asynchronous loads, competing requests, and failures. Most scenes are registered in
 * code under a name, while Patrol comes from the fixtures folder. A load requested outside a frame
 * runs at once, one requested during a frame waits for its end, and an asynchronous one needs a
 * later step. Tests therefore depend on exactly where they call Step. Small behaviours make
 * requests from within a frame or wait on an operation.
 */
using Storyhouse.Testing;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Scenes;

namespace Storyhouse.Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private static readonly string s_fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");
    /// <summary>
    /// The fixed step of 0.1 s makes positions predictable; the expected walk below is worked out
    /// from it.
    /// </summary>
    private readonly HeadlessHost _host = new(contentRoot: s_fixtures, frameDelta: 0.1f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_fixture_scene_loads_and_its_guard_walks_frame_by_frame()
    {
        SceneManager.LoadScene("Patrol");
        var guard = GameObject.Find("Yard/Guard")!;
        var patroller = guard.GetComponent<Patroller>()!;
        Assert.Equal(0f, guard.Transform.Position.X);

        // Frame 1 starts the sequence at t = 0; each later frame adds 0.1 s of a 0.5 s walk to x = 3.
        var expected = new[] { 0f, 0.6f, 1.2f, 1.8f, 2.4f, 3f, 3f, 3f, 3f, 2.4f, 1.8f };
        // Frame 6 reaches x = 3 and the pause holds the guard there. Frame 9 is the return leg at
        // t = 0, so frames 10 and 11 show 3 - 0.6 = 2.4 and then 1.8.
        var seen = new List<float>();
        foreach (var _ in expected)
        {
            _host.Step();
            // Rounded because adding 0.1 repeatedly leaves small float errors that would fail an
            // exact comparison.
            seen.Add(MathF.Round(guard.Transform.Position.X, 3));
        }
        Assert.Equal(expected, seen);
        Assert.Equal(1f, guard.Transform.Position.Y);
        // The second leg is counted after the guard has been set to its home position, so the
        // check on x that follows can be exact.
        Assert.True(_host.RunUntil(() => patroller.Legs == 2, maxFrames: 20));
        Assert.Equal(0f, guard.Transform.Position.X);
    }

    private sealed class Keeper : Behaviour
    {
        public int Destroyed;

        protected override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void A_load_replaces_everything_but_persistent_objects_and_notifies_by_name()
    {
        var events = new List<string>();
        SceneManager.SceneLoaded += s => events.Add("loaded " + s.Name);
        SceneManager.SceneUnloaded += s => events.Add("unloaded " + s.Name);

        _host.Engine.Scenes.Register("Empty", _ => new GameObject("Marker"));
        SceneManager.LoadScene("Patrol");
        var stays = new GameObject("Services");
        var keeper = stays.AddComponent<Keeper>();
        EngineObject.DontDestroyOnLoad(stays);
        // Looked up before the load, since afterwards the name no longer finds it; the reference
        // is kept to ask whether it was destroyed.
        var goes = GameObject.Find("Yard")!;

        SceneManager.LoadScene("Empty");
        Assert.Equal("Empty", SceneManager.ActiveSceneName);
        Assert.True(goes.IsDestroyed);
        Assert.False(stays.IsDestroyed);
        Assert.Equal(0, keeper.Destroyed);
        Assert.NotNull(GameObject.Find("Marker"));
        Assert.NotNull(GameObject.Find("Services"));
        Assert.Equal(["unloaded Untitled", "loaded Patrol", "unloaded Patrol", "loaded Empty"], events);
    }

    [Fact]
    public void Dont_destroy_on_load_on_a_child_keeps_its_whole_hierarchy_as_it_is_and_says_so_once()
    {
        _host.Engine.Scenes.Register("Empty", _ => { });
        SceneManager.LoadScene("Patrol");
        var root = new GameObject("UIRoot");
        var window = new GameObject("Window");
        window.Transform.SetParent(root.Transform);
        window.Transform.LocalPosition = new System.Numerics.Vector3(1f, 2f, 0f);
        var keeper = new GameObject("Keeper").AddComponent<Keeper>();
        keeper.Transform.SetParent(window.Transform);
        var sibling = new GameObject("Sibling");
        sibling.Transform.SetParent(root.Transform);

        // Asked on a grandchild, yet the root, the window between and the sibling must all
        // survive. Moving the keeper out to the top level instead would break the parent check
        // below.
        EngineObject.DontDestroyOnLoad(keeper);
        EngineObject.DontDestroyOnLoad(keeper.GameObject); // already kept: nothing more to say
        EngineObject.DontDestroyOnLoad(root);
        SceneManager.LoadScene("Empty");

        Assert.All([root, window, keeper.GameObject, sibling], g => Assert.False(g.IsDestroyed));
        Assert.Equal(0, keeper.Destroyed);
        Assert.Same(window.Transform, keeper.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 0f), window.Transform.LocalPosition);
        // The sibling was never passed to the call, so finding it in the persistent scene shows
        // that the hierarchy moved as one.
        Assert.Same(_host.Engine.Scenes.Persistent, sibling.Scene);
        // Three calls were made but one warning is expected: the second and third concern a
        // hierarchy that is already kept.
        var warning = Assert.Single(_host.Log.Lines, l => l.Message.Contains("DontDestroyOnLoad"));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'UIRoot/Window/Keeper', which is not a root object: the whole hierarchy of 'UIRoot' survives", warning.Message);
        Assert.Null(GameObject.Find("Yard")); // the scene itself went
    }

    [Fact]
    public void Loads_asked_inside_a_frame_happen_at_its_end_and_async_loads_a_frame_later()
    {
        _host.Engine.Scenes.Register("A", _ => new GameObject("InA"));
        _host.Engine.Scenes.Register("B", _ => new GameObject("InB"));
        SceneManager.LoadScene("A");
        // Lives in scene A and is destroyed with it, so when A becomes active again further down
        // nothing asks for B.
        var loader = new GameObject("Loader").AddComponent<LoadOnUpdate>();
        _host.Step();
        Assert.Equal("B", SceneManager.ActiveSceneName);

        var op = SceneManager.LoadSceneAsync("A");
        // Requested between frames, yet still pending: unlike a direct load, this one waits for
        // the next step.
        Assert.False(op.IsDone);
        var completed = 0;
        op.Completed += _ => completed++;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, completed);
        Assert.Equal("A", SceneManager.ActiveSceneName);

        var held = SceneManager.LoadSceneAsync("B");
        held.AllowSceneActivation = false;
        // Three frames are more than an unheld load needs, so staying at 0.9 with A active is due
        // to the activation flag alone.
        _host.Step(3);
        Assert.Equal(0.9f, held.Progress);
        Assert.Equal("A", SceneManager.ActiveSceneName);
        held.AllowSceneActivation = true;
        _host.Step();
        Assert.Equal("B", SceneManager.ActiveSceneName);
        _ = loader;
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        protected override void Update()
        {
            if (SceneManager.ActiveSceneName == "A")
            {
                SceneManager.LoadScene("B");
                Assert.Equal("A", SceneManager.ActiveSceneName); // not yet: at the end of the frame
            }
        }
    }

    public enum Request
    {
        Sync,
        Async,
    }

    /// <summary>A menu button: writes the hand-over value, then asks for its scene, in its first update.</summary>
    private sealed class LoadButton : Behaviour
    {
        public string Scene = "";
        public Request Kind;
        /// <summary>
        /// Does nothing by default; the test replaces it to record which button wrote last.
        /// </summary>
        public Action<string> Handover = _ => { };
        /// <summary>
        /// Stays null for a direct load, which is how the test tells the two kinds apart.
        /// </summary>
        public SceneLoadOperation? Operation;
        /// <summary>
        /// Keeps the button to one request. An asynchronous load can leave the menu active for
        /// another frame, and a second request would disturb the count of warnings.
        /// </summary>
        private bool _fired;

        protected override void Update()
        {
            if (_fired)
                return;
            _fired = true;
            Handover(Scene);
            if (Kind == Request.Async)
                Operation = SceneManager.LoadSceneAsync(Scene);
            else
                SceneManager.LoadScene(Scene);
        }
    }

    private sealed class Waiter : Behaviour
    {
        public bool Resumed;

        public void WaitFor(SceneLoadOperation op) => StartSequence(Wait(op));

        private System.Collections.IEnumerator Wait(SceneLoadOperation op)
        {
            // Waiting on the operation itself hands control back until the engine treats it as
            // finished or dropped.
            yield return op;
            Resumed = true;
        }
    }

    /// <summary>
    /// All four pairings of direct and asynchronous requests must end alike, so the outcome depends
    /// on the order of asking and not on the kind.
    /// </summary>
    [Theory]
    [InlineData(Request.Sync, Request.Sync)]
    [InlineData(Request.Sync, Request.Async)]
    [InlineData(Request.Async, Request.Sync)]
    [InlineData(Request.Async, Request.Async)]
    public void Of_two_loads_asked_for_in_one_frame_the_last_wins_and_the_first_is_dropped_with_a_warning(Request first, Request second)
    {
        var handover = "";
        var events = new List<string>();
        _host.Engine.Scenes.Register("Level1", _ => new GameObject("InLevel1"));
        _host.Engine.Scenes.Register("Level2", _ => new GameObject("InLevel2"));
        _host.Engine.Scenes.Register("Menu", _ =>
        {
            var a = new GameObject("Btn_Continue").AddComponent<LoadButton>();
            (a.Scene, a.Kind, a.Handover) = ("Level1", first, s => handover = s);
            var b = new GameObject("Btn_Replay").AddComponent<LoadButton>();
            (b.Scene, b.Kind, b.Handover) = ("Level2", second, s => handover = s);
        });
        SceneManager.LoadScene("Menu");
        // Taken before the Services object is added, since that has no LoadButton and would put a
        // null in the array. Index 0 is the button for Level1, index 1 the one for Level2.
        var buttons = _host.Engine.Scenes.ActiveScene.RootObjects.Select(r => r.GetComponent<LoadButton>()!).ToArray();
        var waiter = new GameObject("Services").AddComponent<Waiter>();
        EngineObject.DontDestroyOnLoad(waiter);
        // Subscribed after the menu has loaded, so the list holds only what the two buttons cause.
        SceneManager.SceneLoaded += s => events.Add("loaded " + s.Name);
        SceneManager.SceneUnloaded += s => events.Add("unloaded " + s.Name);

        _host.Step(); // both buttons fire
        if (buttons[0].Operation is { } dropped)
        {
            var completed = false;
            dropped.Completed += _ => completed = true;
            // The wait begins after the operation was cancelled, so the engine must release a
            // waiter that arrives late too.
            waiter.WaitFor(dropped);
            Assert.True(dropped.IsCancelled);
            Assert.False(completed);
        }
        // Two frames cover the slower case, in which the winning load is asynchronous and lands a
        // frame after the request.
        Assert.True(_host.RunUntil(() => SceneManager.ActiveSceneName != "Menu", maxFrames: 2));
        // Further frames let a dropped load show itself if it were still queued.
        _host.Step(3);

        Assert.Equal("Level2", SceneManager.ActiveSceneName);
        Assert.Equal(handover, SceneManager.ActiveSceneName); // the scene agrees with the hand-over value left standing
        Assert.Equal(["unloaded Menu", "loaded Level2"], events);
        Assert.Null(GameObject.Find("InLevel1"));
        var warning = Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Scene load of"));
        Assert.Contains("Scene load of 'Level1' dropped: 'Level2' was asked for before it ran", warning.Message);
        if (buttons[0].Operation is { } op1)
        {
            // A dropped operation never counts as done, although a sequence waiting on it resumes.
            // Code that resumes must look at IsCancelled to tell the two endings apart.
            Assert.False(op1.IsDone);
            Assert.True(waiter.Resumed); // a wait on a dropped load does not hang
        }
        if (buttons[1].Operation is { } op2)
            Assert.True(op2.IsDone && !op2.IsCancelled);
    }

    [Fact]
    public void A_load_waiting_between_frames_is_replaced_by_a_later_request_too()
    {
        _host.Engine.Scenes.Register("A", _ => new GameObject("InA"));
        _host.Engine.Scenes.Register("B", _ => new GameObject("InB"));
        _host.Engine.Scenes.Register("C", _ => new GameObject("InC"));
        SceneManager.LoadScene("A");

        var held = SceneManager.LoadSceneAsync("B");
        held.AllowSceneActivation = false;
        _host.Step(2);
        Assert.Equal(0.9f, held.Progress);
        SceneManager.LoadScene("C"); // outside a frame: at once, and the held load is dropped
        Assert.Equal("C", SceneManager.ActiveSceneName);
        Assert.True(held.IsCancelled);
        // Allowing activation after the cancellation must not revive the load; the two frames that
        // follow would show B if it did.
        held.AllowSceneActivation = true;
        _host.Step(2);
        Assert.Equal("C", SceneManager.ActiveSceneName);
        Assert.False(held.IsDone);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Scene load of 'B' dropped: 'C'"));
    }

    [Fact]
    public void A_missing_scene_is_an_error_and_a_broken_one_leaves_the_running_scene_alone()
    {
        SceneManager.LoadScene("Patrol");
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("no scene named 'Nowhere'", e.Message);

        using var broken = new TempFolder();
        Directory.CreateDirectory(Path.Combine(broken.Path, "Scenes"));
        // Valid JSON with an unknown component type, so the failure comes from building the scene
        // and not from parsing the text.
        File.WriteAllText(Path.Combine(broken.Path, "Scenes", "Bad.scene"), """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        // Two hosts are alive here, so the calls go through this host's own Scenes rather than the
        // static SceneManager. It is declared after the folder and so is disposed before the
        // folder is deleted.
        using var host = new HeadlessHost(contentRoot: broken.Path);
        host.Engine.Scenes.Register("Good", _ => new GameObject("Alive"));
        host.Engine.Scenes.LoadScene("Good");
        var fault = Assert.Throws<ContentException>(() => host.Engine.Scenes.LoadScene("Bad"));
        Assert.Equal("$.objects[0].components[0].type", fault.Location);
        // The old scene must still be active after the failure, so a broken file has to be
        // detected before anything is unloaded.
        Assert.Equal("Good", host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Engine.Scenes.Find("Alive"));
    }
}

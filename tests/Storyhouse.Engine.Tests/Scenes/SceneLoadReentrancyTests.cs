/*
 * Covers scene changes requested from inside other scene changes, and the order of the
 * notifications that follow. Small behaviours ask for a load, or create an object, from Awake,
 * OnDestroy or Update, while scenes registered in code supply the surroundings. The constructor
 * subscribes to the loaded and unloaded notifications and records them in a shared list, which
 * tests clear before the part they measure. The host has to exist before that, and field
 * initialisers run ahead of the constructor body.
 */
using Storyhouse.Testing;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Scenes;

namespace Storyhouse.Engine.Tests.Scenes;

/// <summary>Loads asked for by the hooks of a load or an unload, and faults in the handlers of the notifications.</summary>
public sealed class SceneLoadReentrancyTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None, frameDelta: 0.1f);
    private readonly List<string> _events = [];

    public SceneLoadReentrancyTests()
    {
        SceneManager.SceneLoaded += s => _events.Add("loaded " + s.Name);
        SceneManager.SceneUnloaded += s => _events.Add("unloaded " + s.Name);
    }

    public void Dispose() => _host.Dispose();

    private sealed class LoadsInAwake : Behaviour
    {
        /// <summary>
        /// Static, because the component is created inside the scene builder; the test sets the
        /// name before it loads the scene.
        /// </summary>
        public static string Next = "";

        protected override void Awake() => SceneManager.LoadScene(Next);
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_built_runs_after_that_load_has_finished()
    {
        LoadsInAwake.Next = "House";
        // Created after the component that asks for the next load, so it shows that the rest of
        // the builder still runs and that what it made is then unloaded.
        Counter? bootLeftover = null;
        _host.Engine.Scenes.Register("Boot", _ =>
        {
            new GameObject("Bootstrap").AddComponent<LoadsInAwake>();
            bootLeftover = new GameObject("BootLeftover").AddComponent<Counter>();
        });
        _host.Engine.Scenes.Register("House", _ => new GameObject("Room"));
        _events.Clear();

        SceneManager.LoadScene("Boot");

        Assert.Equal("House", SceneManager.ActiveSceneName);
        Assert.Equal(["unloaded Untitled", "loaded Boot", "unloaded Boot", "loaded House"], _events);
        Assert.True(bootLeftover!.IsDestroyed);
        Assert.NotNull(GameObject.Find("Room"));
        Assert.Null(GameObject.Find("BootLeftover"));
    }

    private sealed class SpawnsOnDestroy : Behaviour
    {
        public Counter? Spawned;

        /// <summary>
        /// Runs while the scene is being torn down, so the new object appears after the unload has
        /// begun.
        /// </summary>
        protected override void OnDestroy() => Spawned = new GameObject("Farewell").AddComponent<Counter>();
    }

    [Fact]
    public void An_object_created_by_a_hook_while_its_scene_unloads_goes_with_that_scene()
    {
        SpawnsOnDestroy? spawner = null;
        _host.Engine.Scenes.Register("A", _ => spawner = new GameObject("Spawner").AddComponent<SpawnsOnDestroy>());
        _host.Engine.Scenes.Register("B", _ => new GameObject("InB"));
        SceneManager.LoadScene("A");

        SceneManager.LoadScene("B");
        // Two frames give a survivor the chance to update, which would raise its counter above 0.
        _host.Step(2);

        var farewell = spawner!.Spawned!;
        Assert.True(farewell.IsDestroyed);
        Assert.Equal(0, farewell.Updates);
        Assert.DoesNotContain(farewell.GameObject, _host.Engine.Scenes.AllObjects(includeInactive: true));
    }

    private sealed class LoadsOnDestroy : Behaviour
    {
        protected override void OnDestroy() => SceneManager.LoadScene("C");
    }

    [Fact]
    public void A_load_asked_for_by_an_unload_hook_outside_a_frame_follows_the_load_under_way()
    {
        _host.Engine.Scenes.Register("A", _ => new GameObject("Leaves").AddComponent<LoadsOnDestroy>());
        _host.Engine.Scenes.Register("B", _ => new GameObject("InB"));
        _host.Engine.Scenes.Register("C", _ => new GameObject("InC"));
        SceneManager.LoadScene("A");
        // Forgets the load of A, so the list holds just what the load of B sets off.
        _events.Clear();

        SceneManager.LoadScene("B");

        Assert.Equal("C", SceneManager.ActiveSceneName);
        Assert.Equal(["unloaded A", "loaded B", "unloaded B", "loaded C"], _events);
        // The one root left is InC: neither the object from A nor the one from B was carried
        // along.
        Assert.Single(_host.Engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_throwing_notification_handler_is_logged_and_the_others_still_hear_of_the_load()
    {
        _host.ExpectError("handler fault");
        _host.Engine.Scenes.Register("A", _ => new GameObject("InA"));
        var counter = new GameObject("Services").AddComponent<Counter>();
        EngineObject.DontDestroyOnLoad(counter);
        // Subscribed ahead of the counting handler, so that one is reached only if the
        // notification goes on after a throw.
        SceneManager.SceneLoaded += _ => throw new InvalidOperationException("handler fault");
        var heard = 0;
        SceneManager.SceneLoaded += _ => heard++;
        // Belongs to the scene being replaced, so it asks for A in the first frame and is gone by
        // the second. That is why one load is heard over two frames.
        var loader = new GameObject("Loader").AddComponent<LoadsOnce>();

        _host.Step();
        _host.Step();

        Assert.Equal("A", SceneManager.ActiveSceneName);
        Assert.Equal(1, heard);
        // The persistent counter updated in both frames, so the fault did not break off the frame
        // loop.
        Assert.Equal(2, counter.Updates);
        Assert.Contains(_host.Log.Lines, l => l.Message.Contains("handler fault"));
        _ = loader;
    }

    private sealed class LoadsOnce : Behaviour
    {
        protected override void Update() => SceneManager.LoadScene("A");
    }
}

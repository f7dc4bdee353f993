using Storyhouse.Testing;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Scenes;

namespace Storyhouse.Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private static readonly string s_fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");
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
        var seen = new List<float>();
        foreach (var _ in expected)
        {
            _host.Step();
            seen.Add(MathF.Round(guard.Transform.Position.X, 3));
        }
        Assert.Equal(expected, seen);
        Assert.Equal(1f, guard.Transform.Position.Y);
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
    public void Loads_asked_inside_a_frame_happen_at_its_end_and_async_loads_a_frame_later()
    {
        _host.Engine.Scenes.Register("A", _ => new GameObject("InA"));
        _host.Engine.Scenes.Register("B", _ => new GameObject("InB"));
        SceneManager.LoadScene("A");
        var loader = new GameObject("Loader").AddComponent<LoadOnUpdate>();
        _host.Step();
        Assert.Equal("B", SceneManager.ActiveSceneName);

        var op = SceneManager.LoadSceneAsync("A");
        Assert.False(op.IsDone);
        var completed = 0;
        op.Completed += _ => completed++;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, completed);
        Assert.Equal("A", SceneManager.ActiveSceneName);

        var held = SceneManager.LoadSceneAsync("B");
        held.AllowSceneActivation = false;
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

    [Fact]
    public void A_missing_scene_is_an_error_and_a_broken_one_leaves_the_running_scene_alone()
    {
        SceneManager.LoadScene("Patrol");
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("no scene named 'Nowhere'", e.Message);

        using var broken = new TempFolder();
        Directory.CreateDirectory(Path.Combine(broken.Path, "Scenes"));
        File.WriteAllText(Path.Combine(broken.Path, "Scenes", "Bad.scene"), """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        using var host = new HeadlessHost(contentRoot: broken.Path);
        host.Engine.Scenes.Register("Good", _ => new GameObject("Alive"));
        host.Engine.Scenes.LoadScene("Good");
        var fault = Assert.Throws<ContentException>(() => host.Engine.Scenes.LoadScene("Bad"));
        Assert.Equal("$.objects[0].components[0].type", fault.Location);
        Assert.Equal("Good", host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Engine.Scenes.Find("Alive"));
    }
}

using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Scenes;

/// <summary>
/// Loads scenes by name, one at a time: a load replaces every object except those marked to survive loads.
/// A scene is the content file "Scenes/&lt;name&gt;.scene", or a builder registered in code. A load asked for
/// outside a frame happens at once; inside a frame it happens at the end of that frame, after destruction.
/// A load asked for by the hooks of a load or unload under way (outside a frame) follows once that one ends.
/// </summary>
public sealed class SceneLoader
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineContext _context;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = [];
    private string? _pendingSync;
    private int _nextHandle = 1;
    private bool _busy;

    internal SceneLoader(EngineContext context)
    {
        _context = context;
        ActiveScene = new Scene("Untitled", _nextHandle++);
        Persistent = new Scene(PersistentSceneName, _nextHandle++);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>The objects that survive loads.</summary>
    public Scene Persistent { get; }

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Registers a scene built in code (fixtures, tools); it wins over a content file of that name.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool Exists(string name) =>
        _builders.ContainsKey(name) || _context.Resources.Exists(ScenePath(name), typeof(SceneAsset));

    public static string ScenePath(string name) => "Scenes/" + name;

    public void LoadScene(string name)
    {
        CheckExists(name);
        if (_context.InFrame || _busy)
        {
            _pendingSync = name;
            return;
        }
        Load(name);
        // Hooks of that load may have asked for another.
        while (!_context.InFrame && _pendingSync is { } next)
        {
            _pendingSync = null;
            Load(next);
        }
    }

    /// <summary>Starts a load that completes in a later frame, returning its operation.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        CheckExists(name);
        var op = new SceneLoadOperation(name) { RequestedFrame = _context.Time.FrameCount };
        _pending.Add(op);
        return op;
    }

    internal void MarkPersistent(GameObject root)
    {
        if (root.Scene == Persistent)
            return;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    internal void RunPendingLoads()
    {
        if (_pendingSync is { } name)
        {
            _pendingSync = null;
            Load(name);
        }
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.RequestedFrame >= _context.Time.FrameCount)
                continue;
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation)
                continue;
            _pending.RemoveAt(i--);
            Load(op.SceneName);
            op.Complete();
        }
    }

    internal void UnloadAll()
    {
        _busy = true;
        try
        {
            Unload(ActiveScene);
            DestroyRoots(Persistent);
        }
        finally
        {
            _busy = false;
            _pendingSync = null; // the engine is going away: nothing more to load
        }
    }

    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        var rest = slash < 0 ? null : nameOrPath[(slash + 1)..];
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.IsDestroyed)
                    continue;
                if (rest is null)
                {
                    var hit = FindByName(root, first);
                    if (hit is not null)
                        return hit;
                }
                else if (root.Name == first && root.ActiveInHierarchy)
                {
                    var t = root.Transform.Find(rest);
                    if (t is not null && t.GameObject.ActiveInHierarchy)
                        return t.GameObject;
                }
            }
        }
        return null;
    }

    public IEnumerable<GameObject> FindAll(Func<GameObject, bool> predicate) =>
        AllObjects(includeInactive: false).Where(predicate);

    /// <summary>Every object of the loaded scenes, depth first in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
            }
        }
    }

    private IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return Persistent;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
            yield break;
        yield return go;
        foreach (var child in go.Transform.Children.ToArray())
        {
            foreach (var c in Walk(child.GameObject, includeInactive))
                yield return c;
        }
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
            return null;
        if (go.Name == name)
            return go;
        foreach (var child in go.Transform.Children)
        {
            var hit = FindByName(child.GameObject, name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    private void CheckExists(string name)
    {
        if (!Exists(name))
            throw new ContentException(ScenePath(name) + SceneAsset.Extension, "$", $"there is no scene named '{name}'");
    }

    private void Load(string name)
    {
        // Parse before anything is torn down, so a broken scene file leaves the running scene intact.
        SceneAsset? asset = null;
        if (!_builders.TryGetValue(name, out var builder))
            asset = _context.Resources.Load<SceneAsset>(ScenePath(name))
                ?? throw new ContentException(ScenePath(name) + SceneAsset.Extension, "$", $"there is no scene named '{name}'");

        var wasBusy = _busy;
        _busy = true;
        try
        {
            Unload(ActiveScene);
            var scene = new Scene(name, _nextHandle++);
            ActiveScene = scene;
            if (builder is not null)
                builder(scene);
            else
                asset!.Build(_context, scene);
            _context.HierarchyVersion++;
            Log.Info($"Scene loaded: {name}");
            foreach (var s in _context.Systems.ToArray())
                Notify(s.GetType().Name + ".OnSceneLoaded", () => s.OnSceneLoaded(scene));
            Raise(SceneLoaded, scene, nameof(SceneLoaded));
        }
        finally
        {
            _busy = wasBusy;
        }
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded)
            return;
        foreach (var s in _context.Systems.ToArray())
            Notify(s.GetType().Name + ".OnSceneUnloading", () => s.OnSceneUnloading(scene));
        DestroyRoots(scene);
        _context.FlushDestroyed();
        scene.IsLoaded = false;
        Raise(SceneUnloaded, scene, nameof(SceneUnloaded));
    }

    /// <summary>Destroys a scene's roots, and the ones their hooks create meanwhile (an effect spawned in OnDestroy).</summary>
    private void DestroyRoots(Scene scene)
    {
        for (var round = 0; scene.RootObjects.Any(static r => !r.IsDestroyed); round++)
        {
            if (round == 100)
            {
                Log.Error($"Scene '{scene.Name}': destruction hooks keep creating objects; some are left behind");
                return;
            }
            foreach (var root in scene.RootObjects.ToArray())
                _context.DestroyImmediate(root);
        }
    }

    // Handlers are game code: one that fails is logged and the others still hear of the change.
    private static void Raise(Action<Scene>? handlers, Scene scene, string name)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
            Notify(name, () => ((Action<Scene>)handler)(scene));
    }

    private static void Notify(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }
}

using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Scenes;

/// <summary>
/// Loads scenes by name, one at a time: a load replaces every object except those marked to survive loads.
/// A scene is the content file "Scenes/&lt;name&gt;.scene", or a builder registered in code. A load asked for
/// outside a frame happens at once; inside a frame it happens at the end of that frame, after destruction;
/// an asynchronous one at the end of a later frame. A load asked for by the hooks of a load or unload under
/// way (outside a frame) follows once that one ends.
/// <para>
/// At most one load waits at a time, and the last request wins: a request, synchronous or asynchronous,
/// replaces the one still waiting (two buttons pressed in one frame, a countdown running out as the player
/// taps), and one warning names the dropped scene. The dropped operation never completes and is marked
/// <see cref="SceneLoadOperation.IsCancelled"/>. Last rather than first because game code writes its
/// hand-over values (the level to play, why it starts) just before it asks for a load: when two requests
/// meet, the values left standing are the last caller's, so only its scene agrees with them. Running both
/// would build a scene only to tear it down at once, its start-up hooks run for nothing.
/// </para>
/// </summary>
public sealed class SceneLoader
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineContext _context;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private PendingLoad? _pending;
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

    /// <summary>
    /// Loads a scene: at once outside a frame, at the end of the frame inside one. Replaces a load still
    /// waiting (the last request wins).
    /// </summary>
    public void LoadScene(string name)
    {
        CheckExists(name);
        if (_context.InFrame || _busy)
        {
            Replace(name, new PendingLoad(name, null));
            return;
        }
        Replace(name, null);
        Load(name);
        // Hooks of that load may have asked for another.
        while (!_context.InFrame && _pending is { Operation: null } next)
        {
            _pending = null;
            Load(next.Name);
        }
    }

    /// <summary>
    /// Starts a load that completes at the end of a later frame, returning its operation. Replaces a load
    /// still waiting, and is replaced by any request made before it runs (the last request wins).
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        CheckExists(name);
        var op = new SceneLoadOperation(name) { RequestedFrame = _context.Time.FrameCount };
        Replace(name, new PendingLoad(name, op));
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
        if (_pending is not { } next)
            return;
        if (next.Operation is { } op)
        {
            if (op.RequestedFrame >= _context.Time.FrameCount)
                return;
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation)
                return;
        }
        _pending = null;
        Load(next.Name);
        next.Operation?.Complete();
    }

    /// <summary>
    /// Puts <paramref name="next"/> (none for a load that runs at once) in the waiting load's place, dropping
    /// that one with a warning that names both scenes.
    /// </summary>
    private void Replace(string by, PendingLoad? next)
    {
        if (_pending is { } dropped)
        {
            Log.Warning($"Scene load of '{dropped.Name}' dropped: '{by}' was asked for before it ran (the last request wins)");
            dropped.Operation?.Cancel();
        }
        _pending = next;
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
            // The engine is going away: nothing more to load.
            _pending?.Operation?.Cancel();
            _pending = null;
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

    /// <summary>The load waiting to run: a synchronous one has no operation.</summary>
    private sealed record PendingLoad(string Name, SceneLoadOperation? Operation);
}

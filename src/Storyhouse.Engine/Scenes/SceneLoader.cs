using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Scenes;

/// <summary>
/// Loads scenes by name, one at a time: a load replaces every object except those marked to survive loads.
/// A scene is the content file "Scenes/&lt;name&gt;.scene", or a builder registered in code. A load asked for
/// outside a frame happens at once; inside a frame it happens at the end of that frame, after destruction.
/// </summary>
public sealed class SceneLoader
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineContext _context;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = [];
    private string? _pendingSync;
    private int _nextHandle = 1;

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
        if (_context.InFrame)
            _pendingSync = name;
        else
            Load(name);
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
        Unload(ActiveScene);
        foreach (var root in Persistent.RootObjects.ToArray())
            _context.DestroyImmediate(root);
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

        Unload(ActiveScene);
        var scene = new Scene(name, _nextHandle++);
        ActiveScene = scene;
        if (builder is not null)
            builder(scene);
        else
            asset!.Build(_context, scene);
        _context.HierarchyVersion++;
        Log.Info($"Scene loaded: {name}");
        foreach (var s in _context.Systems)
            s.OnSceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded)
            return;
        foreach (var s in _context.Systems)
            s.OnSceneUnloading(scene);
        foreach (var root in scene.RootObjects.ToArray())
            _context.DestroyImmediate(root);
        _context.FlushDestroyed();
        scene.IsLoaded = false;
        SceneUnloaded?.Invoke(scene);
    }
}

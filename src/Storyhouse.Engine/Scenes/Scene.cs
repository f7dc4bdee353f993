using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Scenes;

/// <summary>A loaded scene: its name and its root objects, in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly HashSet<GameObject> _members = [];
    private readonly HashSet<GameObject> _leaving = [];

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Unique per load: loading the same scene again gives a new handle.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects
    {
        get
        {
            SettleRemovals();
            return _roots;
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (_leaving.Remove(go))
        {
            // Removed and added back before the list settled: it goes to the end, as a fresh add would.
            _members.Add(go);
            _roots.Remove(go);
            _roots.Add(go);
            return;
        }
        if (_members.Add(go))
            _roots.Add(go);
    }

    // Removal is settled lazily so destroying thousands of roots in one frame stays linear.
    internal void RemoveRoot(GameObject go)
    {
        if (_members.Remove(go))
            _leaving.Add(go);
    }

    internal int RootIndexOf(GameObject go)
    {
        SettleRemovals();
        return _roots.IndexOf(go);
    }

    internal void SetRootIndex(GameObject go, int index)
    {
        SettleRemovals();
        if (!_roots.Remove(go))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    private void SettleRemovals()
    {
        if (_leaving.Count == 0)
            return;
        _roots.RemoveAll(_leaving.Contains);
        _leaving.Clear();
    }

    public override string ToString() => Name;
}

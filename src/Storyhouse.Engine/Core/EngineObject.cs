namespace Storyhouse.Engine.Core;

/// <summary>
/// Base of everything that lives in an engine: game objects and their components. Destruction is deferred
/// to the end of the frame (or a delay in game time); <see cref="IsDestroyed"/> turns true once it happened.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set from the moment <see cref="Destroy(EngineObject?, float)"/> is asked until the object is gone.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.Engine.Destroy(obj, delay);
    }

    /// <summary>Copies an object and its whole hierarchy, or builds a prefab, and runs the copies' creation hooks.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        original.Context.Instantiate(original, parent, worldPositionStays);

    public static GameObject Instantiate(Content.Prefab prefab, Transform? parent = null, bool worldPositionStays = false) =>
        EngineContext.Current.Instantiate(prefab, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        var copy = original.GameObject.Context.Instantiate(original.GameObject, parent, worldPositionStays);
        var index = original.GameObject.IndexOfComponent(original);
        return (T)copy.ComponentAt(index);
    }

    /// <summary>
    /// Keeps an object alive across scene loads, with the whole hierarchy it belongs to: the call applies to
    /// the root of the object's hierarchy, so the root and everything below it (the object's siblings and
    /// their children too) survive as they are, with their parent links, placements, components and running
    /// sequences. Called on a child, it logs one warning naming the child (only when the call changes
    /// something), since that keeps more than the child. A child is not lifted out of its parent: that would
    /// break the layout and references it was built with. To keep a child alone, detach it first
    /// (<c>SetParent(null)</c>) and call this on it.
    /// </summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("only objects and components can survive scene loads", nameof(obj)),
        };
        var root = go.Transform.Root.GameObject;
        var scenes = go.Context.Scenes;
        if (root != go && root.Scene != scenes.Persistent)
            Diagnostics.Log.Warning($"DontDestroyOnLoad on '{go.Transform.GetPath()}', which is not a root object: the whole hierarchy of '{root.Name}' survives loads");
        scenes.MarkPersistent(root);
    }

    /// <summary>
    /// The engine the object lives in, whichever engine the thread's facades point at. A component not yet
    /// attached to an object belongs to the thread's current engine.
    /// </summary>
    public EngineContext Engine => this switch
    {
        GameObject g => g.Context,
        Component { IsAttached: true } c => c.GameObject.Context,
        _ => EngineContext.Current,
    };

    public override string ToString() => $"{Name} ({GetType().Name})";
}

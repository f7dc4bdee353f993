/*
 * Keeps one scene object's components, active state, scene and root status in step with the
 * transform tree. The constructor attaches the Transform and registers the object as a root of the
 * active scene; AddComponent then creates further components and reports each to the engine
 * context. SetActive and OnParentChanged both end in RefreshActive, which carries the active flag
 * down the subtree and has the context activate or deactivate behaviours. Component lookups skip
 * destroyed components. The public constructors and static searches go through
 * EngineContext.Current, so they need a current engine.
 */
using Storyhouse.Engine.Scenes;

namespace Storyhouse.Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and components.
/// New objects are roots of the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private string _tag = Untagged;
    private int _layer;

    public GameObject(string name = "GameObject")
        : this(EngineContext.Current, name, building: false)
    {
    }

    /// <summary>
    /// Components are added in array order, and AddComponent does not look for an existing one of
    /// the listed type. If A requires B, passing A and then B therefore gives the object two Bs.
    /// </summary>
    public GameObject(string name, params Type[] components)
        : this(name)
    {
        foreach (var type in components)
            AddComponent(type);
    }

    internal GameObject(EngineContext context, string name, bool building)
    {
        Context = context;
        Name = name;
        Building = building;
        Transform = new Transform();
        Transform.Attach(this);
        // The Transform goes straight into the list because AddComponent refuses that type. It
        // starts at index 0, ahead of whatever is added later.
        _components.Add(Transform);
        Scene = context.Scenes.ActiveScene;
        Scene.AddRoot(this);
        // Set directly rather than through RefreshActive: a new object is a root with its own flag
        // on, so only building can hold it inactive. Clearing Building later changes nothing by
        // itself; RefreshActive has to run to activate the object.
        ActiveInHierarchy = !building;
    }

    internal EngineContext Context { get; }

    /// <summary>True while a prefab or scene is being built; hooks run once building ends.</summary>
    internal bool Building { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene Scene { get; internal set; }

    public string Tag
    {
        get => _tag;
        // Null and empty both become Untagged, so the stored tag is never null or empty.
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Layer index 0..31; see <see cref="Layers"/> for names.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Sets only the object's own wish; the effective state also depends on the ancestors.
    /// Switching on a child of an inactive parent makes ActiveSelf true, while ActiveInHierarchy
    /// stays false and no hooks run until the parent becomes active.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added", nameof(type));
        if (type == typeof(Transform))
            throw new InvalidOperationException("every object already has a Transform");
        if (IsDestroyed)
            throw new InvalidOperationException($"cannot add {type.Name} to destroyed object '{Name}'");
        // Required components come first, recursively, so they are present when this component's
        // OnAttached runs. An existing component of the required type, or of one derived from it,
        // satisfies the requirement.
        foreach (var required in ComponentTypeInfo.Get(type).Required)
        {
            if (GetComponent(required) is null)
                AddComponent(required);
        }

        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"could not create {type.Name}"));
        // The order matters: the component knows its object before it is listed, and is listed
        // before OnAttached, so that hook can already find it through GetComponent. The context
        // hears of it last, once it is attached.
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        Context.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Returns the earliest added match; derived types count, and so do implementations when the
    /// type is an interface.
    /// </summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when the method returns false, despite the non-nullable out type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since its descendants are
        // inactive too. Otherwise the search is depth first: the object itself, then each child's
        // subtree in order.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Inactive levels are skipped instead of ending the walk, because an inactive object
            // can still have active ancestors. The walk begins with the object itself.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
                continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Calls the named method (no parameter, or one) on every behaviour of this object.</summary>
    public void SendMessage(string method, object? argument = null, bool requireReceiver = false)
    {
        var received = false;
        // Iterates over a copy, so a called method may add or remove components. One that gets
        // destroyed by an earlier call is caught by the check below.
        foreach (var c in _components.ToArray())
        {
            if (c is not Behaviour b || c.IsDestroyed)
                continue;
            // The lookup takes the most derived class that declares the name and prefers a method
            // without parameters, which then runs without the argument.
            var target = MessageDispatcher.Find(b.GetType(), method);
            if (target is null)
                continue;
            received = true;
            MessageDispatcher.Call(b, target, argument);
        }
        if (requireReceiver && !received)
            throw new MissingMethodException($"no behaviour on '{Name}' has a method '{method}'");
    }

    /// <summary>Sends the message to this object and every active descendant.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        // This object receives the message without an active check; only descendants are tested. A
        // child that is inactive when its turn comes is skipped with its whole subtree, and a
        // missing receiver is no error.
        SendMessage(method, argument);
        foreach (var child in Transform.Children.ToArray())
        {
            if (child.GameObject.ActiveInHierarchy)
                child.GameObject.BroadcastMessage(method, argument);
        }
    }

    /// <summary>Finds an active object by name, or by a path "Root/Child/Grandchild", in the loaded scenes.</summary>
    public static GameObject? Find(string nameOrPath) => EngineContext.Current.Scenes.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => EngineContext.Current.Scenes.FindAll(g => g.CompareTag(tag)).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineContext.Current.Scenes.FindAll(g => g.CompareTag(tag)).ToArray();

    /// <summary>The first active component of a type in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Scenes.AllObjects(includeInactive).Select(g => g.GetComponent<T>()).FirstOrDefault(c => c is not null);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Scenes.AllObjects(includeInactive).SelectMany(g => g.GetComponents<T>()).ToArray();

    internal int IndexOfComponent(Component component) => _components.IndexOf(component);

    internal Component ComponentAt(int index) => _components[index];

    /// <summary>
    /// Removal closes the gap, so the indices of later components drop by one.
    /// </summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Runs after Transform.Parent has changed, so the caller must pass whether the object was a
    /// root before. The old scene's root entry has to go before SetSceneRecursive overwrites Scene,
    /// and a new root is added only afterwards. A root of scene A moved under an object in scene B
    /// leaves A's roots, and its subtree then belongs to B. An object that loses its parent stays
    /// in its current scene.
    /// </summary>
    internal void OnParentChanged(bool wasRoot)
    {
        var isRoot = Transform.Parent is null;
        if (wasRoot && !isRoot)
            Scene.RemoveRoot(this);
        var newScene = Transform.Parent?.GameObject.Scene ?? Scene;
        SetSceneRecursive(newScene);
        if (!wasRoot && isRoot)
            Scene.AddRoot(this);
        Context.HierarchyVersion++;
        // The new parent may differ in active state from the old one.
        RefreshActive();
    }

    /// <summary>
    /// Changes only the Scene references of the subtree; the scenes' root lists are left to the
    /// caller.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
            child.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes the hierarchy-active flag for this subtree and runs enable/disable hooks.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent?.GameObject;
        // Reads the parent's computed flag, so parents must be refreshed before their children.
        var active = _activeSelf && !Building && !IsDestroyed && (parent is null || parent.ActiveInHierarchy);
        // An unchanged flag ends the descent, as the children's inputs have not changed either. A
        // child switched off by its own flag thus runs no hooks when its parent toggles.
        if (active == ActiveInHierarchy)
            return;
        // Stored before the hooks run, so they see the new state and a nested SetActive compares
        // against it.
        ActiveInHierarchy = active;
        foreach (var c in _components.ToArray())
        {
            // A hook that switched the object back (SetActive inside OnEnable or OnDisable) has already
            // brought this subtree to the new state; carrying on would enable components of an inactive object.
            if (ActiveInHierarchy != active)
                return;
            if (c is not Behaviour b || c.IsDestroyed)
                continue;
            if (active)
                Context.ActivateBehaviour(b);
            else
                Context.DeactivateBehaviour(b, objectDeactivated: true);
        }
        foreach (var child in Transform.Children.ToArray())
        {
            if (ActiveInHierarchy != active)
                return;
            child.GameObject.RefreshActive();
        }
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        // Adds the object's own matches before those of its children, in the order
        // GetComponentInChildren searches.
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                result.Add(t);
        }
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(result, includeInactive);
    }
}

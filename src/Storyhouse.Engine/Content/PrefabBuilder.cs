/*
 * Turns parsed nodes into live objects, and can check the same nodes without creating any. Build
 * fills two shared collections while CreateObject recurses: a map from node to object, used to
 * resolve references and to undo a failed build, and a list of components still waiting for their
 * values. An exception while creating or populating destroys what was made and is rethrown.
 * Validate answers the same path questions from the parsed tree through FindNode, so its path
 * rules and those of ResolveObject must stay in step.
 */
using System.Text.Json;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Content;

/// <summary>
/// Builds objects from parsed nodes in three passes: objects and components (no hooks yet), authored
/// values with references resolved, then activation, which runs the creation and enable hooks in hierarchy
/// order once every reference is in place.
/// </summary>
internal static class PrefabBuilder
{
    /// <summary>
    /// Keys of a component entry that the parser has already consumed; they are not looked up as
    /// members of the component.
    /// </summary>
    private static readonly HashSet<string> s_entryKeys = ["type", "enabled"];

    public static List<GameObject> Build(EngineContext context, IReadOnlyList<PrefabNode> roots, Transform? parent, bool worldPositionStays)
    {
        // Keyed by node instance, so two nodes with equal names and values still map to separate
        // objects.
        var built = new Dictionary<PrefabNode, GameObject>(ReferenceEqualityComparer.Instance);
        var pending = new List<(ComponentEntry Entry, Component Component)>();
        var result = new List<GameObject>();
        try
        {
            foreach (var root in roots)
            {
                var go = CreateObject(context, root, built, pending);
                if (parent is not null)
                    go.Transform.SetParent(parent, worldPositionStays);
                result.Add(go);
            }

            // Values wait until every root exists, so a component can refer to an object that
            // comes later in the list or under another root.
            foreach (var (entry, component) in pending)
            {
                // A context per entry, because paths start at that entry's own reference root and
                // errors name its own file, which differs for components from a nested prefab.
                var ctx = new ReadContext
                {
                    File = entry.File,
                    ResolveObject = (path, type, location) => ResolveObject(entry, path, type, location, built, result),
                    ResolveAsset = (path, type, location) => context.Resources.LoadReferenced(path, type, entry.File, location),
                };
                ValueReader.Populate(component, entry.Values, entry.Location, ctx, withProperties: true, s_entryKeys);
            }
        }
        catch
        {
            // Everything made so far goes, including the part-built tree of the object that failed.
            foreach (var go in built.Values)
            {
                // Skips objects that are already gone by the time the loop reaches them, such as
                // one destroyed along with its parent.
                if (!go.IsDestroyed)
                    context.DestroyImmediate(go);
            }
            throw;
        }

        // The flag is cleared on every object, children included, before the first root is
        // refreshed, so no hook started by a refresh meets an object of this build still marked as
        // building.
        foreach (var go in built.Values)
            go.Building = false;
        foreach (var go in result)
            go.RefreshActive();
        context.HierarchyVersion++;
        return result;
    }

    /// <summary>Checks a component's values without building: member names, value types, paths and assets.</summary>
    public static void Validate(EngineContext context, ComponentEntry entry, IReadOnlyList<PrefabNode> sceneRoots)
    {
        var ctx = new ReadContext
        {
            File = entry.File,
            ResolveObject = (path, type, location) =>
            {
                var node = FindNode(entry.ReferenceRoot, sceneRoots, path)
                    ?? throw new ContentException(entry.File, location, $"no object at path '{path}'");
                // Mirrors GetComponent on the parsed entries: a declared base type accepts a
                // component of a subclass. Transform is exempt because the parser rejects it as an
                // entry, and a GameObject reference needs only the path to exist.
                if (typeof(Component).IsAssignableFrom(type) && type != typeof(Transform)
                    && !node.Components.Any(c => type.IsAssignableFrom(c.Type)))
                    throw new ContentException(entry.File, location, $"object '{path}' has no {type.Name}");
                // Null is enough, since the value read below is discarded and only the exceptions
                // matter.
                return null;
            },
            ResolveAsset = (path, type, location) => context.Resources.LoadReferenced(path, type, entry.File, location),
        };
        foreach (var p in entry.Values.EnumerateObject())
        {
            if (s_entryKeys.Contains(p.Name))
                continue;
            var at = entry.Location + "." + p.Name;
            var member = SerializedMember.Find(entry.Type, p.Name, withProperties: true)
                ?? throw new ContentException(entry.File, at, $"{entry.Type.Name} has no field '{p.Name}'");
            ValueReader.Read(p.Value, member.Type, at, ctx);
        }
    }

    private static GameObject CreateObject(EngineContext context, PrefabNode node, Dictionary<PrefabNode, GameObject> built,
        List<(ComponentEntry, Component)> pending)
    {
        var go = new GameObject(context, node.Name, building: true);
        // Registered before the steps that can throw, so the catch in Build also finds an object
        // whose components or children failed.
        built[node] = go;
        go.Tag = node.Tag ?? GameObject.Untagged;
        go.Layer = node.Layer;
        go.SetActive(node.Active);
        var t = go.Transform;
        t.LocalPosition = node.Position;
        t.LocalRotation = node.Rotation;
        t.LocalScale = node.Scale;
        foreach (var entry in node.Components)
        {
            Component component;
            try
            {
                component = go.AddComponent(entry.Type);
            }
            catch (Exception e) when (e is not ContentException)
            {
                // An exception from a constructor called by reflection arrives wrapped, so the
                // message comes from the inner exception while the whole chain is kept as the
                // cause.
                var reason = (e as System.Reflection.TargetInvocationException)?.InnerException ?? e;
                throw new ContentException(entry.File, entry.Location, $"could not add {entry.Type.Name}: {reason.Message}", e);
            }
            // Only a Behaviour has an enabled state to set; for other components the entry's value
            // is not applied.
            if (component is Behaviour b)
                b.Enabled = entry.Enabled;
            pending.Add((entry, component));
        }
        foreach (var child in node.Children)
        {
            var c = CreateObject(context, child, built, pending);
            // The child's position, rotation and scale were written as local values, so they must
            // be kept as they are when the parent is attached.
            c.Transform.SetParent(t, worldPositionStays: false);
        }
        return go;
    }

    /// <summary>
    /// Components from a prefab look up paths below the object built from their reference root.
    /// Components declared in a scene have no reference root, so the first part of their path names
    /// a root object.
    /// </summary>
    private static object ResolveObject(ComponentEntry entry, string path, Type type, string location,
        Dictionary<PrefabNode, GameObject> built, List<GameObject> roots)
    {
        GameObject? target;
        if (entry.ReferenceRoot is not null && built.TryGetValue(entry.ReferenceRoot, out var root))
            target = root.Transform.Find(path)?.GameObject;
        else
            target = FindFromRoots(roots, path);
        if (target is null)
            throw new ContentException(entry.File, location, $"no object at path '{path}'");
        if (type == typeof(GameObject))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        return target.GetComponent(type)
            ?? throw new ContentException(entry.File, location, $"object '{path}' has no {type.Name}");
    }

    /// <summary>
    /// For "Door/Handle" the slash is at 4, so "Door" picks the root and "Handle" is searched below
    /// it; plain "Door" returns the root itself. The first root with the name decides the result,
    /// even if the rest of the path is not found.
    /// </summary>
    private static GameObject? FindFromRoots(List<GameObject> roots, string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name == first)
                return slash < 0 ? r : r.Transform.Find(path[(slash + 1)..])?.GameObject;
        }
        return null;
    }

    /// <summary>
    /// With a root, all parts are followed from it, and an empty path gives the root itself.
    /// Without one, the first part must name a scene root and the walk starts at part 1, so an
    /// empty path gives null. A "." part stays on the current node, and among children with equal
    /// names the first is taken.
    /// </summary>
    internal static PrefabNode? FindNode(PrefabNode? root, IReadOnlyList<PrefabNode> sceneRoots, string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        PrefabNode? node;
        var start = 0;
        if (root is not null)
            node = root;
        else
        {
            if (parts.Length == 0)
                return null;
            node = sceneRoots.FirstOrDefault(r => r.Name == parts[0]);
            start = 1;
        }
        for (var i = start; i < parts.Length && node is not null; i++)
        {
            if (parts[i] == ".")
                continue;
            node = node.Children.FirstOrDefault(c => c.Name == parts[i]);
        }
        return node;
    }

}

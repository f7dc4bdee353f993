using System.Reflection;

namespace Storyhouse.Engine.Content;

/// <summary>
/// Finds the classes content names: components, data assets, graph nodes and tasks, by class name (or full
/// name when two share one). Scans the loaded assemblies that can hold such classes (this one and those
/// built against it, not the framework's or the libraries') and rescans when new ones appear.
/// </summary>
public static class TypeRegistry
{
    private static readonly object s_gate = new();
    private static readonly Dictionary<Type, Dictionary<string, List<Type>>> s_byBase = [];
    private static int s_assemblyCount = -1;

    /// <summary>The concrete type named <paramref name="name"/> deriving from <paramref name="baseType"/>, or an explanation why not.</summary>
    public static Type? Find(Type baseType, string name, out string? problem)
    {
        lock (s_gate)
        {
            var map = MapFor(baseType, rescan: false);
            if (!map.ContainsKey(name))
                map = MapFor(baseType, rescan: true);
            if (!map.TryGetValue(name, out var candidates) || candidates.Count == 0)
            {
                problem = $"unknown {Describe(baseType)} type '{name}'";
                return null;
            }
            if (candidates.Count > 1)
            {
                problem = $"'{name}' names several {Describe(baseType)} types: {string.Join(", ", candidates.Select(c => c.FullName))}; use the full name";
                return null;
            }
            problem = null;
            return candidates[0];
        }
    }

    private static Dictionary<string, List<Type>> MapFor(Type baseType, bool rescan)
    {
        // Asked for every component a file names: the assembly list (a new array each time) only on a miss.
        if (!rescan && s_byBase.TryGetValue(baseType, out var known))
            return known;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (rescan && assemblies.Length != s_assemblyCount)
        {
            s_byBase.Clear();
            s_assemblyCount = assemblies.Length;
        }
        if (s_byBase.TryGetValue(baseType, out var map))
            return map;
        if (s_assemblyCount < 0)
            s_assemblyCount = assemblies.Length;
        map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic || !CanHoldContentTypes(assembly))
                continue;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !baseType.IsAssignableFrom(t))
                    continue;
                Add(map, t.Name, t);
                if (t.FullName is { } full)
                    Add(map, full, t);
            }
        }
        s_byBase[baseType] = map;
        return map;
    }

    // A class content names derives from one of this assembly's: it lives here or in an assembly built
    // against this one. Looking at no other saves loading every type of the framework at start-up.
    private static readonly string s_engineName = typeof(TypeRegistry).Assembly.GetName().Name!;
    private static readonly Dictionary<Assembly, bool> s_holds = [];

    private static bool CanHoldContentTypes(Assembly assembly)
    {
        if (s_holds.TryGetValue(assembly, out var holds))
            return holds;
        holds = assembly == typeof(TypeRegistry).Assembly;
        if (!holds)
        {
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name == s_engineName)
                {
                    holds = true;
                    break;
                }
            }
        }
        s_holds[assembly] = holds;
        return holds;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = [];
        if (!list.Contains(t))
            list.Add(t);
    }

    private static string Describe(Type baseType) => baseType.Name switch
    {
        "Component" => "component",
        "DataAsset" => "data asset",
        _ => baseType.Name,
    };
}

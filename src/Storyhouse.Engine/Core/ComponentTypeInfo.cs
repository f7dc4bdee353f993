/*
 * Reflects over a component type on first request and caches the result for all threads, so
 * EngineContext can put a behaviour only in the frame lists whose hooks its type overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Storyhouse.Engine.Core;

/// <summary>What the engine needs to know of a component type, computed once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    private ComponentTypeInfo(Type type)
    {
        Required = type.GetCustomAttributes<RequireComponentAttribute>(true).Select(a => a.Required).Distinct().ToArray();
        HasUpdate = Overrides(type, "Update");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasLateUpdate = Overrides(type, "LateUpdate");
    }

    public Type[] Required { get; }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasLateUpdate { get; }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but all get the one that was stored.
    /// </summary>
    public static ComponentTypeInfo Get(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type))
            return false;
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The lookup finds the most derived declaration, so an override inherited from an
        // intermediate class counts too.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/*
 * Turns an animation event into reflection calls on the target's behaviours. Send walks the
 * components, asks Find for the method matching each behaviour's runtime type and the event's
 * name, and has Argument pick the payload that fits its parameter. Lookups share one static cache,
 * so later events with the same type and name skip the search.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Animations;

/// <summary>Delivers animation events to the behaviours of the animated object by method name.</summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// DeclaredOnly lets Find search one class at a time, which also reaches private methods of
    /// base classes.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Preferred parameter types, best first; a method without parameters comes last.
    private static readonly Type[] s_parameterTypes = [typeof(AnimationEvent), typeof(string), typeof(float), typeof(int)];
    /// <summary>
    /// A null value records a miss, so it is not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>Calls the event's method on every behaviour of the object that has it; false when none has.</summary>
    public static bool Send(GameObject target, AnimationEvent ev)
    {
        var received = false;
        var components = target.Components;
        var count = components.Count; // a handler may add components: they wait for the next event
        // The second bound keeps the index valid when a handler shrinks the list.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is not Behaviour b || c.IsDestroyed)
                continue;
            var method = Find(b.GetType(), ev.functionName);
            if (method is null)
                continue;
            // Set before the call, so a handler that throws still counts as received.
            received = true;
            var parameters = method.GetParameters();
            object[]? args = parameters.Length == 0 ? null : [Argument(parameters[0].ParameterType, ev)];
            try
            {
                method.Invoke(b, args);
            }
            catch (Exception e)
            {
                // Invoke wraps what the handler throws; unwrapping logs the real cause, and the
                // loop goes on to the next behaviour.
                var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                Log.Exception(cause, $"Animation event '{ev.functionName}' on '{target.Name}' ({b.GetType().Name})");
            }
        }
        return received;
    }

    private static object Argument(Type type, AnimationEvent ev)
    {
        if (type == typeof(AnimationEvent))
            return ev;
        if (type == typeof(string))
            return ev.stringParameter;
        if (type == typeof(float))
            return ev.floatParameter;
        // Only int is left, since Find accepts no other parameter type.
        return ev.intParameter;
    }

    private static MethodInfo? Find(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            // The nearest class outranks the parameter type: DoEvent() on a derived class beats
            // DoEvent(string) on its base. Methods declared by Behaviour itself are not matched.
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                var candidates = t.GetMethods(Flags).Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition).ToArray();
                foreach (var p in s_parameterTypes)
                {
                    var hit = candidates.FirstOrDefault(m => m.GetParameters() is { Length: 1 } ps && ps[0].ParameterType == p);
                    if (hit is not null)
                        return hit;
                }
                var plain = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
                if (plain is not null)
                    return plain;
            }
            return null;
        });
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Storyhouse.Engine.Core;

/// <summary>Finds and calls methods by name for messages ("Close" sent to a window) and delayed calls.</summary>
internal static class MessageDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    public static MethodInfo? Find(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                var candidates = t.GetMethods(Flags | BindingFlags.DeclaredOnly)
                    .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                    .OrderBy(m => m.GetParameters().Length)
                    .ToArray();
                if (candidates.Length > 0)
                    return candidates[0];
            }
            return null;
        });

    /// <summary>A call of a method without arguments, made once for calling often (a direct delegate where it can be one).</summary>
    public static Action Bind(object target, MethodInfo method)
    {
        if (method.ReturnType == typeof(void) && method.GetParameters().Length == 0)
            return method.CreateDelegate<Action>(target);
        return () => Call(target, method, null);
    }

    public static void Call(object target, MethodInfo method, object? argument)
    {
        var parameters = method.GetParameters();
        try
        {
            method.Invoke(target, parameters.Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

using System.Collections;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Story;

/// <summary>Visits the values stored in a graph's nodes and tasks (through their stored fields, lists and nested objects).</summary>
internal static class GraphWalker
{
    /// <summary>Calls <paramref name="visit"/> for every parameter and asset reachable from <paramref name="root"/>.</summary>
    public static void Walk(object root, Action<object> visit)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var value = stack.Pop();
            if (!seen.Add(value))
                continue;
            switch (value)
            {
                case Asset:
                    visit(value);
                    continue;
                case BBParameter:
                    visit(value); // and on into its own value, which may be an asset
                    break;
                case string or EngineObject or Delegate:
                    continue;
                case IList list:
                    foreach (var item in list)
                    {
                        if (item is not null && !item.GetType().IsValueType)
                            stack.Push(item);
                    }
                    continue;
            }
            var type = value.GetType();
            if (type.IsValueType)
                continue;
            foreach (var member in SerializedMember.For(type, withProperties: false))
            {
                if (member.Type.IsValueType)
                    continue;
                if (member.Get(value) is { } child && !child.GetType().IsValueType)
                    stack.Push(child);
            }
        }
    }

    /// <summary>
    /// The first task parameter or task under <paramref name="root"/> that is null (authored as null, or a
    /// parameter field without a value that content never set), with its place below <paramref name="location"/>.
    /// Tasks read their parameters without a check, so a null one would stop the graph when it runs.
    /// </summary>
    public static (string Where, string Reason)? FindMissing(object root, string location) =>
        FindMissing(root, location, new HashSet<object>(ReferenceEqualityComparer.Instance));

    private static (string Where, string Reason)? FindMissing(object value, string location, HashSet<object> seen)
    {
        if (!seen.Add(value))
            return null;
        foreach (var member in SerializedMember.For(value.GetType(), withProperties: false))
        {
            if (member.Type.IsValueType || !Holds(member.Type))
                continue;
            var at = $"{location}.{member.Name}";
            var child = member.Get(value);
            if (child is null)
            {
                if (typeof(BBParameter).IsAssignableFrom(member.Type))
                    return (at, "a parameter needs a value or { \"bb\": variable }, not null");
                continue;
            }
            if (child is IList list)
            {
                var element = member.Type.IsArray ? member.Type.GetElementType() : member.Type.IsGenericType ? member.Type.GetGenericArguments()[0] : null;
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is { } item)
                    {
                        if (FindMissing(item, $"{at}[{i}]", seen) is { } inner)
                            return inner;
                    }
                    else if (element is not null && typeof(ActionTask).IsAssignableFrom(element))
                    {
                        return ($"{at}[{i}]", "a task cannot be null");
                    }
                }
                continue;
            }
            if (child is not BBParameter && FindMissing(child, at, seen) is { } found)
                return found;
        }
        return null;
    }

    // Values that can hold parameters or tasks: the game's own classes and lists of them, not engine
    // objects, assets, text or framework types.
    private static bool Holds(Type type)
    {
        if (type == typeof(string) || typeof(EngineObject).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type))
            return false;
        if (type.IsArray)
            return Holds(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Holds(type.GetGenericArguments()[0]);
        if (typeof(BBParameter).IsAssignableFrom(type))
            return true;
        return type.Namespace is not { } ns || !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
    }
}

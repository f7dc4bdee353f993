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
}

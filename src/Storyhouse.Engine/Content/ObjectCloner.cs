using System.Collections;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Content;

/// <summary>
/// Copies a live object tree: objects, components and their stored values. References to objects inside the
/// copied tree point at their copies; references outside it, and assets, are shared. Nested plain objects
/// and lists are copied, not shared.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(EngineContext context, GameObject original, Transform? parent, bool worldPositionStays)
    {
        // A copy placed inside what it copies would be copied again by any behaviour that builds from a
        // template when it starts (a window whose card template names the window itself): refused here.
        if (parent is not null && (parent == original.Transform || parent.IsChildOf(original.Transform)))
            throw new InvalidOperationException(
                $"cannot copy '{original.Transform.GetPath()}' into its own hierarchy (under '{parent.GetPath()}')");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CreateCopy(context, original, map, pairs);

        if (parent is null || worldPositionStays)
        {
            // Start from the original's world placement; SetParent below keeps it under the new parent.
            copy.Transform.LocalPosition = original.Transform.Position;
            copy.Transform.LocalRotation = original.Transform.Rotation;
            copy.Transform.LocalScale = original.Transform.LossyScale;
        }
        if (parent is not null)
            copy.Transform.SetParent(parent, worldPositionStays);

        foreach (var (from, to) in pairs)
        {
            foreach (var member in SerializedMember.For(from.GetType(), withProperties: true))
                member.Set(to, CopyValue(member.Get(from), map));
            if (from is Behaviour fb && to is Behaviour tb)
                tb.Enabled = fb.Enabled;
        }

        foreach (var go in map.Values.OfType<GameObject>())
            go.Building = false;
        copy.RefreshActive();
        context.HierarchyVersion++;
        return copy;
    }

    private static GameObject CreateCopy(EngineContext context, GameObject source, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        var go = new GameObject(context, source.Name, building: true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        go.SetActive(source.ActiveSelf);
        map[source] = go;
        map[source.Transform] = go.Transform;
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var existing = go.GetComponent(c.GetType());
            // A required component added along with an earlier one is reused rather than doubled.
            var copy = existing is not null && !pairs.Any(p => p.Item2 == existing) ? existing : go.AddComponent(c.GetType());
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.GameObject.IsDestroyed)
                continue;
            var childCopy = CreateCopy(context, child.GameObject, map, pairs);
            childCopy.Transform.SetParent(go.Transform, worldPositionStays: false);
        }
        return go;
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null or string or Asset or Delegate:
                return value;
            case EngineObject obj:
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is null || value is IEnumerable)
            return value;
        var clone = Activator.CreateInstance(type)!;
        foreach (var member in SerializedMember.For(type, withProperties: false))
            member.Set(clone, CopyValue(member.Get(value), map));
        return clone;
    }
}

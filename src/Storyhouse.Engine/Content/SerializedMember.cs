/*
 * Decides which fields and properties of a type are stored, and reads and writes them by
 * reflection. For returns the list for a type, built once by Build and then served from a cache;
 * Find searches that list by name. Each instance wraps either a field or a property, and Get and
 * Set choose between them.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Content;

/// <summary>A field (or, for components in content, a settable property) that content and records store.</summary>
public sealed class SerializedMember
{
    /// <summary>
    /// The flag is part of the key because the same type gives different lists with and without
    /// properties. Callers of For receive the cached array itself, so they must not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, bool), SerializedMember[]> s_cache = new();

    /// <summary>
    /// Each constructor sets exactly one of these two, which is why Get and Set may use the
    /// property whenever the field is null.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null)
            _field.SetValue(target, value);
        else
            _property!.SetValue(target, value);
    }

    /// <summary>
    /// Fields in declaration order, base class first: public instance fields and fields marked
    /// <see cref="SerializeFieldAttribute"/>. With <paramref name="withProperties"/> also public settable
    /// properties of component types (how engine components expose their authored values).
    /// </summary>
    public static SerializedMember[] For(Type type, bool withProperties) =>
        s_cache.GetOrAdd((type, withProperties), static key => Build(key.Item1, key.Item2));

    /// <summary>
    /// The match is exact and case-sensitive. If a subclass hides a member under the same name, the
    /// base class's member wins, because it comes first.
    /// </summary>
    public static SerializedMember? Find(Type type, string name, bool withProperties)
    {
        foreach (var m in For(type, withProperties))
        {
            if (m.Name == name)
                return m;
        }
        return null;
    }

    private static SerializedMember[] Build(Type type, bool withProperties)
    {
        // Collected from the type upwards, then reversed: for B deriving from A the list [B, A]
        // becomes [A, B].
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();

        var result = new List<SerializedMember>();
        foreach (var t in chain)
        {
            // Each class is asked only for its own fields, since reflection on a subclass does not
            // return private fields of its bases. Sorting by metadata token gives a stable order
            // within the class.
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var f in fields)
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NotSerializedAttribute)))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                    result.Add(new SerializedMember(f));
            }
            // Properties count only from classes below Component, and those of Component and
            // Behaviour themselves are left out; their fields have already been considered above.
            if (!withProperties || !typeof(Component).IsAssignableFrom(t) || t == typeof(Component) || t == typeof(Behaviour))
                continue;
            var properties = t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .OrderBy(p => p.MetadataToken);
            foreach (var p in properties)
            {
                // Indexers need arguments that Get and Set do not pass, and both accessors must be
                // public.
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || p.GetMethod is not { IsPublic: true })
                    continue;
                if (p.IsDefined(typeof(NotSerializedAttribute)))
                    continue;
                result.Add(new SerializedMember(p));
            }
        }
        return result.ToArray();
    }
}

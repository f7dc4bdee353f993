/*
 * Looks up a public instance field or property by name and wraps it for reflection access. Find
 * asks Of for exact-case matches, then for matches ignoring case, and the private constructors
 * record name, type, declaring type and writability once. Get and Set then go through whichever of
 * the two stored infos is non-null, boxing value types on the way.
 */
using System.Reflection;

namespace Storyhouse.Engine.Animations;

/// <summary>A public field or property found by name once, read and written through reflection afterwards.</summary>
internal sealed class MemberAccessor
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberAccessor(FieldInfo field)
    {
        _field = field;
        Declaring = field.DeclaringType!;
        Name = field.Name;
        Type = field.FieldType;
        // Readonly fields count as not writable, and so do properties without a public setter.
        CanWrite = !field.IsInitOnly && !field.IsLiteral;
    }

    private MemberAccessor(PropertyInfo property)
    {
        _property = property;
        Declaring = property.DeclaringType!;
        Name = property.Name;
        Type = property.PropertyType;
        CanWrite = property.SetMethod is { IsPublic: true };
    }

    public string Name { get; }

    public Type Declaring { get; }

    /// <summary>The field or property itself.</summary>
    public MemberInfo Member => (MemberInfo?)_field ?? _property!;

    public Type Type { get; }

    public bool CanWrite { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>
    /// CanWrite is not checked here, so callers test it first. If target is a boxed struct, only
    /// that box changes and must be stored back by the caller.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (_field is not null)
            _field.SetValue(target, value);
        else
            _property!.SetValue(target, value);
    }

    /// <summary>The member of that name (exact case first, then the only one ignoring case), or null.</summary>
    public static MemberAccessor? Find(Type type, string name)
    {
        var exact = Of(type, name, StringComparison.Ordinal);
        if (exact.Count == 1)
            return exact[0];
        // Two members differing only in case make a loose match ambiguous: with Size and size,
        // "SIZE" gives null while "size" matches exactly.
        var loose = Of(type, name, StringComparison.OrdinalIgnoreCase);
        return loose.Count == 1 ? loose[0] : null;
    }

    private static List<MemberAccessor> Of(Type type, string name, StringComparison comparison)
    {
        var result = new List<MemberAccessor>();
        foreach (var f in type.GetFields(Flags))
        {
            if (string.Equals(f.Name, name, comparison))
                result.Add(new MemberAccessor(f));
        }
        foreach (var p in type.GetProperties(Flags))
        {
            // Indexers are left out because Get and Set pass no index arguments.
            if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && string.Equals(p.Name, name, comparison))
                result.Add(new MemberAccessor(p));
        }
        // A property hiding a base one shows up twice: keep the most derived.
        return result.GroupBy(m => m.Name).Select(g => g.OrderByDescending(m => Depth(m.Declaring)).First()).ToList();
    }

    /// <summary>
    /// Counts base types up to object: object is 0, a class directly below it 1, so the larger
    /// number is the more derived.
    /// </summary>
    private static int Depth(Type t)
    {
        var d = 0;
        for (var b = t.BaseType; b is not null; b = b.BaseType)
            d++;
        return d;
    }
}

using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Animations;

internal enum AnimatedKind
{
    Position,
    Rotation,
    Scale,
    Active,
    Member,
}

/// <summary>
/// What a clip curve drives on its object: the local position, Euler rotation or scale ("position.x",
/// "rotation.z", "scale"), the active flag ("active"), or a member of a component named by type and member
/// path ("SpriteRenderer.color.a", "Image.fillAmount"). Member paths are resolved by reflection once, when
/// the clip is read; the component itself is found when the clip binds to an object.
/// </summary>
internal sealed class AnimatedProperty
{
    private AnimatedProperty(AnimatedKind kind, Type valueType, string key, Type? componentType, MemberAccessor[] chain)
    {
        Kind = kind;
        ValueType = valueType;
        Key = key;
        ComponentType = componentType;
        Chain = chain;
        Channels = chain.Length == 1 ? MemberChannels.For(chain[0]) : null;
    }

    public AnimatedKind Kind { get; }

    /// <summary>The type of the whole animated value (Vector3 for the transform, Color for "Image.color").</summary>
    public Type ValueType { get; }

    /// <summary>Equal for curves on channels of the same value, so one read and one write serve them all.</summary>
    public string Key { get; }

    public Type? ComponentType { get; }

    private MemberAccessor[] Chain { get; }

    /// <summary>Typed access for a member straight on the component; null for the transform and for longer paths.</summary>
    public MemberChannels? Channels { get; }

    public int ChannelCount => ValueChannels.Count(ValueType);

    /// <summary>
    /// Reads a property name. <paramref name="channel"/> is the channel it names (x of "position.x") or -1
    /// for the whole value; null with a <paramref name="problem"/> when the name does not resolve.
    /// </summary>
    public static AnimatedProperty? Parse(string text, out int channel, out string? problem)
    {
        channel = -1;
        problem = null;
        var parts = text.Split('.');
        if (text.Length == 0 || parts.Any(p => p.Length == 0))
        {
            problem = $"'{text}' is not a property name: use \"position.x\", \"rotation.z\", \"scale\", \"active\" or \"Component.member\"";
            return null;
        }
        var kind = parts[0] switch
        {
            "position" or "localPosition" => AnimatedKind.Position,
            "rotation" or "localEulerAngles" or "eulerAngles" => AnimatedKind.Rotation,
            "scale" or "localScale" => AnimatedKind.Scale,
            "active" => AnimatedKind.Active,
            _ => AnimatedKind.Member,
        };
        if (kind == AnimatedKind.Active)
        {
            if (parts.Length != 1)
            {
                problem = "\"active\" has no parts";
                return null;
            }
            return new AnimatedProperty(kind, typeof(bool), "active", null, []);
        }
        if (kind != AnimatedKind.Member)
        {
            if (parts.Length > 2 || (parts.Length == 2 && (channel = ValueChannels.IndexOf(typeof(Vector3), parts[1])) < 0))
            {
                problem = $"'{text}': {parts[0]} has the parts x, y and z";
                return null;
            }
            return new AnimatedProperty(kind, typeof(Vector3), kind.ToString(), null, []);
        }
        return ParseMember(text, parts, out channel, out problem);
    }

    private static AnimatedProperty? ParseMember(string text, string[] parts, out int channel, out string? problem)
    {
        channel = -1;
        problem = null;
        if (parts.Length < 2)
        {
            problem = $"'{text}' is not a property: name a component and its member, like \"SpriteRenderer.color.a\"";
            return null;
        }
        // The type name may itself contain dots (a full name): take the shortest prefix that names a component.
        Type? type = null;
        var used = 0;
        string? firstProblem = null;
        for (var k = 1; k < parts.Length && type is null; k++)
        {
            type = TypeRegistry.Find(typeof(Component), string.Join('.', parts[..k]), out var p);
            firstProblem ??= p;
            used = k;
        }
        if (type is null)
        {
            problem = $"'{text}': {firstProblem}";
            return null;
        }

        var chain = new List<MemberAccessor>();
        var current = type;
        for (var j = used; j < parts.Length; j++)
        {
            if (j == parts.Length - 1 && chain.Count > 0 && ValueChannels.IsComposite(current)
                && (channel = ValueChannels.IndexOf(current, parts[j])) >= 0)
                break;
            var member = MemberAccessor.Find(current, parts[j]);
            if (member is null)
            {
                problem = $"'{text}': {current.Name} has no public field or property '{parts[j]}'";
                return null;
            }
            chain.Add(member);
            current = member.Type;
        }
        if (ValueChannels.Count(current) == 0)
        {
            problem = $"'{text}' is a {current.Name}: only numbers, switches, vectors and colours are animated";
            return null;
        }
        // Every struct on the way is copied out and written back, so it must be writable too.
        for (var i = 0; i < chain.Count; i++)
        {
            var needsWrite = i == chain.Count - 1 || chain[i].Type.IsValueType;
            if (needsWrite && !chain[i].CanWrite)
            {
                problem = $"'{text}': {chain[i].Name} cannot be set";
                return null;
            }
        }
        return new AnimatedProperty(AnimatedKind.Member, current, type.FullName + ":" + string.Join('.', chain.Select(m => m.Name)), type, chain.ToArray());
    }

    /// <summary>The object the value lives on for an animated object, or null when it lacks the component.</summary>
    public object? TargetOn(Transform t) => Kind == AnimatedKind.Member ? t.GameObject.GetComponent(ComponentType!) : t;

    public object? Read(object target)
    {
        switch (Kind)
        {
            case AnimatedKind.Position: return ((Transform)target).LocalPosition;
            case AnimatedKind.Rotation: return ((Transform)target).LocalEulerAngles;
            case AnimatedKind.Scale: return ((Transform)target).LocalScale;
            case AnimatedKind.Active: return ((Transform)target).GameObject.ActiveSelf;
        }
        object? v = target;
        foreach (var m in Chain)
            v = m.Get(v!);
        return v;
    }

    public void Write(object target, object value)
    {
        switch (Kind)
        {
            case AnimatedKind.Position: ((Transform)target).LocalPosition = (Vector3)value; return;
            case AnimatedKind.Rotation: ((Transform)target).LocalEulerAngles = (Vector3)value; return;
            case AnimatedKind.Scale: ((Transform)target).LocalScale = (Vector3)value; return;
            case AnimatedKind.Active: ((Transform)target).GameObject.SetActive((bool)value); return;
        }
        var n = Chain.Length;
        if (n == 1)
        {
            Chain[0].Set(target, value);
            return;
        }
        var owners = new object[n];
        owners[0] = target;
        for (var i = 1; i < n; i++)
            owners[i] = Chain[i - 1].Get(owners[i - 1])!;
        Chain[n - 1].Set(owners[n - 1], value);
        for (var i = n - 2; i >= 0; i--)
        {
            if (Chain[i].Type.IsValueType)
                Chain[i].Set(owners[i], owners[i + 1]);
        }
    }
}

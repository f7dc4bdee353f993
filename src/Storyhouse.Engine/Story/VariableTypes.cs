/*
 * Turns a type name declared in content into a Type and decides which variable types a parameter
 * may read. Find tries the fixed aliases, then component classes, then asset classes, and gives
 * null with a problem text when none matches. CanRead accepts assignable types and the widenings
 * int to float and int or float to double, but not the reverse: an int parameter cannot read a
 * float variable.
 */
using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Story;

/// <summary>The type names blackboard variables are declared with in content.</summary>
internal static class VariableTypes
{
    /// <summary>
    /// Ordinal keys are case-sensitive, hence the separate spellings; "FLOAT" matches no alias and
    /// goes on to the registry lookups.
    /// </summary>
    private static readonly Dictionary<string, Type> s_aliases = new(StringComparer.Ordinal)
    {
        ["float"] = typeof(float), ["Float"] = typeof(float), ["Single"] = typeof(float),
        ["double"] = typeof(double), ["Double"] = typeof(double),
        ["int"] = typeof(int), ["Int"] = typeof(int), ["Int32"] = typeof(int),
        ["bool"] = typeof(bool), ["Bool"] = typeof(bool), ["Boolean"] = typeof(bool),
        ["string"] = typeof(string), ["String"] = typeof(string),
        ["Vector2"] = typeof(Vector2), ["Vector3"] = typeof(Vector3), ["Vector4"] = typeof(Vector4),
        ["Quaternion"] = typeof(Quaternion), ["Color"] = typeof(Color),
        ["AnimationCurve"] = typeof(AnimationCurve),
        ["GameObject"] = typeof(GameObject), ["Transform"] = typeof(Transform),
    };

    /// <summary>A number, switch, text, vector, colour, curve, object, component type or asset type by name.</summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        if (s_aliases.TryGetValue(name, out var t))
            return t;
        // The out result is dropped because a name that is no component may still be an asset. A
        // name that fits both resolves to the component.
        if (TypeRegistry.Find(typeof(Component), name, out _) is { } component)
            return component;
        if (TypeRegistry.Find(typeof(Asset), name, out _) is { } asset)
            return asset;
        problem = $"unknown variable type '{name}': use float, int, bool, string, Vector2, Vector3, Color, AnimationCurve, GameObject, Transform, or a component or asset class";
        return null;
    }

    /// <summary>Whether a parameter of one type can read a variable of another.</summary>
    public static bool CanRead(Type parameter, Type variable) =>
        parameter.IsAssignableFrom(variable)
        || (parameter == typeof(float) && variable == typeof(int))
        || (parameter == typeof(double) && (variable == typeof(int) || variable == typeof(float)));
}

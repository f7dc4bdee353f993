/*
 * Converts the supported value types to and from float channels, so curves can work on plain
 * floats. Count, Names and IndexOf describe the channel layout of a type. Read and Write carry
 * boxed values, while Split and Join do the same conversions for a type known at compile time, as
 * MemberChannels uses them. Both pairs must keep the same channel order and rounding, or a member
 * would animate differently depending on its access path. Nothing is stored between calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Animations;

/// <summary>The animatable value types, split into float channels: x y z w of vectors, r g b a of colours.</summary>
internal static class ValueChannels
{
    /// <summary>
    /// Zero marks a type that cannot be animated. Spans passed to the conversions need at least
    /// this many elements.
    /// </summary>
    public static int Count(Type t)
    {
        if (t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(bool))
            return 1;
        if (t == typeof(Vector2))
            return 2;
        if (t == typeof(Vector3))
            return 3;
        if (t == typeof(Vector4) || t == typeof(Color))
            return 4;
        return 0;
    }

    public static bool IsComposite(Type t) => Count(t) > 1;

    /// <summary>Switches and counters take the value of the last key instead of blending between keys.</summary>
    public static bool IsDiscrete(Type t) => t == typeof(bool) || t == typeof(int);

    /// <summary>
    /// Types other than Color, Vector2 and Vector3 get the four vector names, even a float, so
    /// IndexOf tests IsComposite before asking.
    /// </summary>
    public static string[] Names(Type t) =>
        t == typeof(Color) ? ["r", "g", "b", "a"] : t == typeof(Vector2) ? ["x", "y"] : t == typeof(Vector3) ? ["x", "y", "z"] : ["x", "y", "z", "w"];

    /// <summary>
    /// Gives the channel position for a name in any case, such as 1 for "G" on a Color, or -1 if
    /// the type has no named channels or lacks that one.
    /// </summary>
    public static int IndexOf(Type t, string name)
    {
        if (!IsComposite(t))
            return -1;
        var names = Names(t);
        for (var i = 0; i < Count(t); i++)
        {
            if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }

    /// <summary>
    /// A null or unsupported value matches no case and leaves the span as it was, whereas Split
    /// throws for an unsupported type.
    /// </summary>
    public static void Read(object? value, Span<float> into)
    {
        switch (value)
        {
            case float f: into[0] = f; break;
            case double d: into[0] = (float)d; break;
            // A float holds whole numbers exactly only up to 16,777,216, so larger counters can
            // lose their last digits.
            case int i: into[0] = i; break;
            case bool b: into[0] = b ? 1f : 0f; break;
            case Vector2 v: into[0] = v.X; into[1] = v.Y; break;
            case Vector3 v: into[0] = v.X; into[1] = v.Y; into[2] = v.Z; break;
            case Vector4 v: into[0] = v.X; into[1] = v.Y; into[2] = v.Z; into[3] = v.W; break;
            case Color c: into[0] = c.R; into[1] = c.G; into[2] = c.B; into[3] = c.A; break;
        }
    }

    public static object Write(Type t, ReadOnlySpan<float> v)
    {
        if (t == typeof(float))
            return v[0];
        if (t == typeof(double))
            return (double)v[0];
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (t == typeof(int))
            return (int)MathF.Round(v[0]);
        // Exactly 0.5 is still false.
        if (t == typeof(bool))
            return v[0] > 0.5f;
        if (t == typeof(Vector2))
            return new Vector2(v[0], v[1]);
        if (t == typeof(Vector3))
            return new Vector3(v[0], v[1], v[2]);
        if (t == typeof(Vector4))
            return new Vector4(v[0], v[1], v[2], v[3]);
        if (t == typeof(Color))
            return new Color(v[0], v[1], v[2], v[3]);
        throw new ArgumentException($"{t.Name} values cannot be animated", nameof(t));
    }

    /// <summary>
    /// <see cref="Read"/> without boxing: the type tests are constants to the JIT for each value type, so only
    /// one branch is left of each.
    /// </summary>
    public static void Split<T>(T value, Span<float> into)
    {
        if (typeof(T) == typeof(float))
            into[0] = Unsafe.As<T, float>(ref value);
        else if (typeof(T) == typeof(double))
            into[0] = (float)Unsafe.As<T, double>(ref value);
        else if (typeof(T) == typeof(int))
            into[0] = Unsafe.As<T, int>(ref value);
        else if (typeof(T) == typeof(bool))
            into[0] = Unsafe.As<T, bool>(ref value) ? 1f : 0f;
        else if (typeof(T) == typeof(Vector2))
            Unsafe.As<T, Vector2>(ref value).CopyTo(into);
        else if (typeof(T) == typeof(Vector3))
            Unsafe.As<T, Vector3>(ref value).CopyTo(into);
        else if (typeof(T) == typeof(Vector4))
            Unsafe.As<T, Vector4>(ref value).CopyTo(into);
        else if (typeof(T) == typeof(Color))
        {
            var c = Unsafe.As<T, Color>(ref value);
            (into[0], into[1], into[2], into[3]) = (c.R, c.G, c.B, c.A);
        }
        else
            throw new ArgumentException($"{typeof(T).Name} values cannot be animated", nameof(value));
    }

    /// <summary><see cref="Write"/> without boxing.</summary>
    public static T Join<T>(ReadOnlySpan<float> v)
    {
        if (typeof(T) == typeof(float))
            return As<float, T>(v[0]);
        // The float widens to double before As, which only reinterprets bits and would not convert
        // it.
        if (typeof(T) == typeof(double))
            return As<double, T>(v[0]);
        if (typeof(T) == typeof(int))
            return As<int, T>((int)MathF.Round(v[0]));
        if (typeof(T) == typeof(bool))
            return As<bool, T>(v[0] > 0.5f);
        if (typeof(T) == typeof(Vector2))
            return As<Vector2, T>(new Vector2(v[0], v[1]));
        if (typeof(T) == typeof(Vector3))
            return As<Vector3, T>(new Vector3(v[0], v[1], v[2]));
        if (typeof(T) == typeof(Vector4))
            return As<Vector4, T>(new Vector4(v[0], v[1], v[2], v[3]));
        if (typeof(T) == typeof(Color))
            return As<Color, T>(new Color(v[0], v[1], v[2], v[3]));
        throw new ArgumentException($"{typeof(T).Name} values cannot be animated", nameof(v));
    }

    /// <summary>
    /// Relabels the value's storage without conversion, so it is valid only where the caller's
    /// typeof test has shown that TFrom and TTo are the same type.
    /// </summary>
    private static TTo As<TFrom, TTo>(TFrom value) => Unsafe.As<TFrom, TTo>(ref value);
}

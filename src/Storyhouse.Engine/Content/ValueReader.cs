/*
 * Converts one JSON element into a value of a declared .NET type by testing that type against a
 * fixed series of cases, in which the first match decides. Read is the centre: lists, arrays and
 * plain objects come back to it for their elements and members, and each level lengthens the
 * location string that ends up in error messages. Populate fills an existing object member by
 * member and then runs its rebuild callback. The context passed down supplies the file name for
 * faults, the strictness towards unknown keys, and the delegates that turn paths into objects and
 * assets. Class names in the data are looked up through TypeRegistry.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Content;

/// <summary>
/// Turns JSON values into .NET values of the type a member declares, naming the JSON location on every fault.
/// Types with a format of their own implement <see cref="IContentReadable"/>; class families marked
/// <see cref="PolymorphicContentAttribute"/> name the concrete class in a "type" key.
/// </summary>
public static class ValueReader
{
    /// <summary>
    /// The key ReadPolymorphic has already used to choose the class. Populate must pass over it, or
    /// a strict read would reject it on a class that has no such member.
    /// </summary>
    private static readonly HashSet<string> s_typeKey = ["type"];

    /// <summary>
    /// The order of the tests matters: the special families come before the general object case at
    /// the end, which would otherwise construct them and fill their members. What a JSON null means
    /// depends on the case: null for strings and references, an empty collection for arrays and
    /// lists, the default for plain structs, and a fault for numbers, enums, vectors and colours.
    /// </summary>
    public static object? Read(JsonElement e, Type type, string location, ReadContext ctx)
    {
        // Unwrapped first so that the later cases see only the inner type. A null stops here, so
        // int? accepts null although int faults on it.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return e.ValueKind == JsonValueKind.Null ? null : Read(e, underlying, location, ctx);

        // Numbers and booleans are kept exactly as spelled in the JSON, so 1.50 becomes "1.50" and
        // not "1.5".
        if (type == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
                _ => throw Fault(ctx, location, "expected a string"),
            };
        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number when e.TryGetInt32(out var n) && n is 0 or 1 => n == 1,
                _ => throw Fault(ctx, location, "expected true or false"),
            };
        if (type.IsEnum)
            return ReadEnum(e, type, location, ctx);
        // decimal is named separately because .NET does not count it as a primitive. char is one,
        // so it also comes here and ends in a fault.
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(e, type, location, ctx);
        if (type == typeof(Vector2))
        {
            var v = ReadFloats(e, location, ctx, ["x", "y"], 2, 2);
            return new Vector2(v[0], v[1]);
        }
        // Two numbers are enough: [3, 4] gives (3, 4, 0). The object form yields three entries,
        // with 0 for a key left out.
        if (type == typeof(Vector3))
        {
            var v = ReadFloats(e, location, ctx, ["x", "y", "z"], 2, 3);
            return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f);
        }
        if (type == typeof(Vector4))
        {
            var v = ReadFloats(e, location, ctx, ["x", "y", "z", "w"], 4, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        // The JSON shape selects the meaning: a single number is the third Euler angle alone, an
        // array is three Euler angles, and an object holds the raw x, y, z and w components. An
        // array of four numbers is therefore a fault, not a raw quaternion.
        if (type == typeof(Quaternion))
        {
            if (e.ValueKind == JsonValueKind.Number)
                return MathUtil.FromEuler(0f, 0f, ReadSingle(e, location, ctx));
            if (e.ValueKind == JsonValueKind.Array)
            {
                var v = ReadFloats(e, location, ctx, [], 3, 3);
                return MathUtil.FromEuler(v[0], v[1], v[2]);
            }
            var q = ReadFloats(e, location, ctx, ["x", "y", "z", "w"], 4, 4);
            return new Quaternion(q[0], q[1], q[2], q[3]);
        }
        if (type == typeof(Color))
            return ReadColor(e, location, ctx);

        // References to things in the hierarchy are looked up by path, not built, so this case has
        // to come before the one that constructs objects.
        if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
        {
            if (e.ValueKind == JsonValueKind.Null)
                return null;
            if (e.ValueKind != JsonValueKind.String)
                throw Fault(ctx, location, $"expected the path of an object in the hierarchy for {type.Name}");
            // Checked only after null has returned, so an empty reference can be read even where
            // the context offers no way to resolve one.
            if (ctx.ResolveObject is null)
                throw Fault(ctx, location, "object references cannot be stored here");
            return ctx.ResolveObject(e.GetString()!, type, location);
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            if (e.ValueKind == JsonValueKind.Null)
                return null;
            // Only data assets may be written in place; for other assets an object falls through
            // to the fault below.
            if (e.ValueKind == JsonValueKind.Object && typeof(DataAsset).IsAssignableFrom(type))
                return ReadInlineAsset(e, type, location, ctx);
            if (e.ValueKind != JsonValueKind.String)
                throw Fault(ctx, location, typeof(DataAsset).IsAssignableFrom(type)
                    ? $"expected a resource path for {type.Name}, or the record written in place with its \"name\""
                    : $"expected a resource path for {type.Name}");
            var path = e.GetString()!;
            // An empty path means no asset, the same as null, and needs no resolver.
            if (path.Length == 0)
                return null;
            if (ctx.ResolveAsset is null)
                throw Fault(ctx, location, "asset references cannot be stored here");
            return ctx.ResolveAsset(path, type, location);
        }

        // Tested before IContentReadable so that a class with both has its concrete type chosen
        // first; ReadPolymorphic then calls ReadContent itself.
        if (type.IsDefined(typeof(PolymorphicContentAttribute), inherit: true))
            return ReadPolymorphic(e, type, location, ctx);
        if (typeof(IContentReadable).IsAssignableFrom(type))
        {
            if (e.ValueKind == JsonValueKind.Null)
                return type.IsValueType ? Activator.CreateInstance(type) : null;
            // For a struct this variable refers to the boxed copy, so what ReadContent changes is
            // in the value returned. Unboxing it before the call would lose the changes.
            var readable = (IContentReadable)Create(type, location, ctx);
            readable.ReadContent(e, location, ctx);
            return readable;
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // The items are gathered first because an array needs its length when it is created. A
            // JSON null gives an empty array, not null.
            var items = ReadList(e, element, location, ctx);
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadList(e, type.GetGenericArguments()[0], location, ctx))
                list.Add(item);
            return list;
        }
        // Refused explicitly, since the object case below would take the map's keys for member
        // names.
        if (typeof(IDictionary).IsAssignableFrom(type) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
            throw Fault(ctx, location, $"maps ({type.Name}) are not stored: keep a list and rebuild the map after parsing");

        if (e.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (e.ValueKind != JsonValueKind.Object)
            throw Fault(ctx, location, $"expected an object for {type.Name}");
        // A struct stays boxed from here through Populate to the return, so the members set on it
        // are kept.
        var target = Create(type, location, ctx);
        Populate(target, e, location, ctx, withProperties: false);
        return target;
    }

    /// <summary>
    /// Keys ReadInlineAsset handles itself; Populate skips them so they are neither set a second
    /// time nor reported as unknown.
    /// </summary>
    private static readonly HashSet<string> s_inlineAssetKeys = ["name", "type"];

    /// <summary>
    /// A record written in place of a reference: <c>{ "name": "2004", "English": "Level {0}", ... }</c>, with
    /// "type" naming a subclass where the field's type is a base. Its name is its key, as a file's name is.
    /// </summary>
    private static DataAsset ReadInlineAsset(JsonElement e, Type declared, string location, ReadContext ctx)
    {
        var type = declared;
        if (e.TryGetProperty("type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
                throw Fault(ctx, location + ".type", "expected the name of a record class");
            // The search is limited to types deriving from the declared one, so the result fits
            // the member. Names match case-sensitively, and a name shared by several types is a
            // fault that asks for the full name.
            type = TypeRegistry.Find(declared, typeName.GetString()!, out var problem) ?? throw Fault(ctx, location + ".type", problem!);
        }
        // TypeRegistry returns only concrete types, so this catches an abstract declared type with
        // no "type" key.
        if (type.IsAbstract)
            throw Fault(ctx, location, $"{type.Name} is abstract: say which record it is with \"type\"");
        // Trimming serves only to reject a blank name; the name is stored as written, surrounding
        // spaces included.
        if (!e.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || name.GetString()!.Trim().Length == 0)
            throw Fault(ctx, location + ".name", "a record written in place needs a \"name\": it is the record's key");
        var asset = (DataAsset)Create(type, location, ctx);
        // Set before Populate, whose last step is the rebuild callback, so the callback can
        // already rely on the name.
        asset.Name = name.GetString()!;
        Populate(asset, e, location, ctx, withProperties: false, s_inlineAssetKeys);
        return asset;
    }

    /// <summary>Sets the members of <paramref name="target"/> named in a JSON object; other members keep their values.</summary>
    public static void Populate(object target, JsonElement e, string location, ReadContext ctx, bool withProperties, ISet<string>? skip = null)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fault(ctx, location, $"expected an object for {target.GetType().Name}");
        // The runtime type, not a declared one, so the members of a subclass can be found.
        var type = target.GetType();
        // Members are set in document order. A key written twice is read and set twice, so the
        // later value stands.
        foreach (var prop in e.EnumerateObject())
        {
            if (skip is not null && skip.Contains(prop.Name))
                continue;
            var member = SerializedMember.Find(type, prop.Name, withProperties);
            var at = location + "." + prop.Name;
            if (member is null)
            {
                // When not strict, an unknown key is passed over without reading its value, so
                // mistakes inside that value go unreported too.
                if (ctx.Strict)
                    throw Fault(ctx, at, $"{type.Name} has no field '{prop.Name}'");
                continue;
            }
            var value = Read(prop.Value, member.Type, at, ctx);
            // A plain value type cannot hold null, so the member keeps the value it had. A
            // Nullable member is set to null.
            if (value is null && member.Type.IsValueType && Nullable.GetUnderlyingType(member.Type) is null)
                continue;
            try
            {
                // A member may reject the value. The two exception types caught here become faults
                // at this key; others pass through unchanged.
                member.Set(target, value);
            }
            catch (Exception ex) when (ex is ArgumentException or System.Reflection.TargetInvocationException)
            {
                // Reflection wraps what a setter throws, so the inner message is the useful one. A
                // direct ArgumentException supplies its own.
                var reason = (ex as System.Reflection.TargetInvocationException)?.InnerException?.Message ?? ex.Message;
                throw Fault(ctx, at, $"cannot set {type.Name}.{member.Name}: {reason}");
            }
        }
        // Runs after the members are in place, even when the JSON object was empty, because a
        // rebuild needs the complete data.
        if (target is ISerializationCallbackReceiver receiver)
        {
            // A ContentException passes through as it is, keeping its more exact location. Other
            // failures are wrapped with the original as inner exception, except running out of
            // memory.
            try
            {
                receiver.OnAfterDeserialize();
            }
            catch (Exception ex) when (ex is not ContentException and not OutOfMemoryException)
            {
                // A type that rebuilds itself from what was read (a map from a list) may find it unusable.
                throw new ContentException(ctx.File, location, $"{type.Name} cannot be rebuilt from what was read: {ex.Message}", ex);
            }
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw in switch arms and
    /// after ??, and the compiler sees that the path ends.
    /// </summary>
    public static ContentException Fault(ReadContext ctx, string location, string reason) => new(ctx.File, location, reason);

    private static object Create(Type type, string location, ReadContext ctx)
    {
        // Only a missing public parameterless constructor becomes a fault. An exception thrown
        // inside the constructor is not caught here.
        try
        {
            return Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException)
        {
            throw Fault(ctx, location, $"{type.Name} has no parameterless constructor");
        }
    }

    /// <summary>An object whose "type" key names its class among the subclasses of the declared type.</summary>
    private static object? ReadPolymorphic(JsonElement e, Type declared, string location, ReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null)
            return null;
        if (e.ValueKind != JsonValueKind.Object)
            throw Fault(ctx, location, $"expected an object with a \"type\" naming a {declared.Name} class");
        var type = declared;
        // The key is optional when the declared class is concrete: without it, that class itself
        // is created.
        if (e.TryGetProperty("type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
                throw Fault(ctx, location + ".type", $"expected the name of a {declared.Name} class");
            type = TypeRegistry.Find(declared, typeName.GetString()!, out var problem)
                ?? throw Fault(ctx, location + ".type", problem!);
        }
        else if (declared.IsAbstract)
        {
            throw Fault(ctx, location, $"a {declared.Name} needs a \"type\" naming its class");
        }
        var target = Create(type, location, ctx);
        // A class with its own format receives the whole object, "type" key included, so its
        // ReadContent has to tolerate that key.
        if (target is IContentReadable readable)
            readable.ReadContent(e, location, ctx);
        else
            Populate(target, e, location, ctx, withProperties: false, s_typeKey);
        return target;
    }

    private static List<object?> ReadList(JsonElement e, Type element, string location, ReadContext ctx)
    {
        var result = new List<object?>();
        if (e.ValueKind == JsonValueKind.Null)
            return result;
        if (e.ValueKind != JsonValueKind.Array)
            throw Fault(ctx, location, $"expected an array of {element.Name}");
        var i = 0;
        // The index goes into the location, so a fault in the third item of "root.items" is
        // reported at "root.items[2]".
        foreach (var item in e.EnumerateArray())
            result.Add(Read(item, element, $"{location}[{i++}]", ctx));
        return result;
    }

    private static object ReadEnum(JsonElement e, Type type, string location, ReadContext ctx)
    {
        // Numbers are converted without checking that the enum defines them, so combined flags
        // work and an undefined number is accepted. A fraction such as 1.5 fails both integer
        // tests and reaches the fault.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
            return Enum.ToObject(type, n);
        // Reached by whole numbers above long.MaxValue, which an enum based on ulong can hold.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out var u))
            return Enum.ToObject(type, u);
        // Enum.TryParse also accepts digits in text, so "3" would pass as a value; the int test
        // refuses it. Names must match in case, and a comma-separated list such as "A, B" is
        // accepted.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var value)
            && !int.TryParse(e.GetString(), out _))
            return value!;
        throw Fault(ctx, location, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>A float: a JSON number within its range, or text ("NaN", "Infinity", "-Infinity", "1.5").</summary>
    public static float ReadSingle(JsonElement e, string location, ReadContext ctx) => (float)ReadReal(e, typeof(float), location, ctx);

    private static object ReadReal(JsonElement e, Type type, string location, ReadContext ctx)
    {
        var single = type == typeof(float);
        if (e.ValueKind == JsonValueKind.Number)
        {
            // The reader rounds a number too large for the type to infinity; it was not written as one.
            var value = single ? e.GetSingle() : e.GetDouble();
            // One test serves both types, since a float infinity stays infinite when widened to
            // double. 1e39 is refused for a float but is an ordinary double.
            if (double.IsInfinity(value))
                throw OutOfRange(e.GetRawText(), type, location, ctx);
            // The cast to object keeps the float a float. Without it both branches would become
            // double, and the unboxing in ReadSingle would throw.
            return single ? (object)(float)value : value;
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            // Non-finite values are written as text by the JSON utility; numbers may be written as text too.
            var text = e.GetString()!;
            // The invariant culture makes "1.5" mean the same on machines whose decimal separator
            // is a comma.
            object? parsed = single
                ? float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null
                : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
            if (parsed is not null)
            {
                var infinite = parsed is float pf ? float.IsInfinity(pf) : double.IsInfinity((double)parsed);
                // Parsing "1e39" as a float also gives infinity. Only text that spells infinity
                // out may yield it; otherwise the number was too large.
                if (infinite && !text.Contains("Infinity", StringComparison.OrdinalIgnoreCase) && !text.Contains('\u221E'))
                    throw OutOfRange($"\"{text}\"", type, location, ctx);
                return parsed;
            }
        }
        throw Fault(ctx, location, $"expected a number ({type.Name})");
    }

    private static ContentException OutOfRange(string spelled, Type type, string location, ReadContext ctx) =>
        Fault(ctx, location, $"{spelled} is beyond the range of {type.Name} (at most {(type == typeof(float) ? float.MaxValue : double.MaxValue).ToString(CultureInfo.InvariantCulture)} either way)");

    private static object ReadNumber(JsonElement e, Type type, string location, ReadContext ctx)
    {
        // Split off because these two also accept text. The types below need a JSON number, so "5"
        // in quotes is a fault for an int.
        if (type == typeof(float) || type == typeof(double))
            return ReadReal(e, type, location, ctx);
        if (e.ValueKind != JsonValueKind.Number)
            throw Fault(ctx, location, $"expected a number ({type.Name})");
        try
        {
            // The cast in the first arm makes the whole switch an object. Without it the arms
            // would share the type decimal, and an int member would receive a boxed decimal. A
            // value that does not fit, such as 300 for a byte or 1.5 for an int, raises the
            // FormatException caught below.
            return Type.GetTypeCode(type) switch
            {
                TypeCode.Decimal => (object)e.GetDecimal(),
                TypeCode.Int32 => e.GetInt32(),
                TypeCode.Int64 => e.GetInt64(),
                TypeCode.Int16 => e.GetInt16(),
                TypeCode.Byte => e.GetByte(),
                TypeCode.SByte => e.GetSByte(),
                TypeCode.UInt16 => e.GetUInt16(),
                TypeCode.UInt32 => e.GetUInt32(),
                TypeCode.UInt64 => e.GetUInt64(),
                _ => throw Fault(ctx, location, $"{type.Name} values are not supported"),
            };
        }
        catch (FormatException)
        {
            throw Fault(ctx, location, $"{e.GetRawText()} is not a valid {type.Name}");
        }
    }

    /// <summary>
    /// The min and max limits bind only the array form, whose result is as long as the array. The
    /// object form returns one entry per name. An empty names list switches the object form off.
    /// </summary>
    private static float[] ReadFloats(JsonElement e, string location, ReadContext ctx, string[] names, int min, int max)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var n = e.GetArrayLength();
            if (n < min || n > max)
                throw Fault(ctx, location, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
            var result = new float[n];
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                result[i] = ReadSingle(item, $"{location}[{i}]", ctx);
                i++;
            }
            return result;
        }
        if (e.ValueKind == JsonValueKind.Object && names.Length > 0)
        {
            var result = new float[names.Length];
            for (var i = 0; i < names.Length; i++)
            {
                // A missing key leaves 0: with names x and y, {"y": 2} gives [0, 2]. Keys outside
                // the list are ignored.
                if (e.TryGetProperty(names[i], out var v))
                    result[i] = ReadSingle(v, $"{location}.{names[i]}", ctx);
            }
            return result;
        }
        throw Fault(ctx, location, names.Length > 0 ? $"expected [{string.Join(", ", names.Take(max))}]" : $"expected {min} numbers");
    }

    private static Color ReadColor(JsonElement e, string location, ReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(e.GetString()!, out var c))
                return c;
            throw Fault(ctx, location, "expected a colour like \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            var v = ReadFloats(e, location, ctx, ["r", "g", "b", "a"], 4, 4);
            // A missing alpha comes back from ReadFloats as 0, the same as a written 0, so the key
            // itself is looked up again. {"r": 1, "g": 0.5, "b": 0} becomes opaque, while "a": 0
            // stays transparent.
            return new Color(v[0], v[1], v[2], e.TryGetProperty("a", out _) ? v[3] : 1f);
        }
        // With no names given only an array gets through, and null or a bare number is a fault.
        // The array keeps its own length, so three numbers are enough to tell that alpha was left
        // out and should be 1.
        var f = ReadFloats(e, location, ctx, [], 3, 4);
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }
}

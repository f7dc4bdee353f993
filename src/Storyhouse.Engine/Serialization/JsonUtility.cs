using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Serialization;

/// <summary>
/// The game's JSON records: public fields (and fields marked <see cref="SerializeFieldAttribute"/>) in
/// declaration order, nested objects and lists of objects; <see cref="ISerializationCallbackReceiver"/> hooks
/// run before writing and after reading. Maps are not stored: records rebuild them after parsing. Reading
/// ignores unknown fields, so records written by a newer build still load.
/// What <see cref="ToJson"/> writes, <see cref="FromJson{T}"/> reads back equal (a null string comes back
/// as "", a null list as an empty one; NaN and the infinities are written as "NaN", "Infinity" and
/// "-Infinity"). What could not be read back is refused when written, with
/// <see cref="InvalidOperationException"/> naming the field, rather than being found unreadable later.
/// </summary>
public static class JsonUtility
{
    // As deep as the reader goes (JsonDocument's default): a deeper record would be written but never read.
    private const int MaxDepth = 64;

    /// <exception cref="InvalidOperationException">A value cannot be stored so that it reads back: a map, a
    /// reference to an engine object or asset, text with half a surrogate pair, a type records do not keep
    /// (a char, a date), an object of a subclass of its field's type, a record that contains itself or nests
    /// deeper than 64 levels, or a value its own reader refuses (a curve key at a time that is not a number).</exception>
    public static string ToJson(object value, bool pretty = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        var options = new JsonWriterOptions { Indented = pretty, MaxDepth = MaxDepth + 1 };
        var bytes = new RecordWriter(options).Write(value);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Reads a record. Throws <see cref="ContentException"/> naming <paramref name="source"/> and the location of a fault.</summary>
    public static T FromJson<T>(string json, string source = "json") where T : new()
    {
        var target = new T();
        FromJsonOverwrite(json, target, source);
        return target;
    }

    public static object FromJson(string json, Type type, string source = "json")
    {
        var target = Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.Name} cannot be created", nameof(type));
        FromJsonOverwrite(json, target, source);
        return target;
    }

    /// <summary>Reads the fields a JSON object names into an existing object; the others keep their values.</summary>
    public static void FromJsonOverwrite(string json, object target, string source = "json")
    {
        ArgumentNullException.ThrowIfNull(target);
        var doc = PrefabParser.ParseDocument(json, source);
        using (doc)
            ValueReader.Populate(target, doc.RootElement, "$", new ReadContext { File = source, Strict = false }, withProperties: false);
    }

    /// <summary>One write: the path to the value being written (for messages) and the objects on it (for cycles).</summary>
    private sealed class RecordWriter(JsonWriterOptions options)
    {
        private readonly List<(string? Name, int Index)> _path = [];
        private readonly HashSet<object> _open = new(ReferenceEqualityComparer.Instance);
        private int _depth;

        public byte[] Write(object value)
        {
            using var stream = new MemoryStream();
            using (var writer = new Utf8JsonWriter(stream, options))
                WriteValue(writer, value, value.GetType());
            return stream.ToArray();
        }

        private void WriteValue(Utf8JsonWriter w, object? value, Type declared)
        {
            declared = Nullable.GetUnderlyingType(declared) ?? declared;
            if (value is null)
            {
                if (declared == typeof(string))
                    w.WriteStringValue("");
                else if (IsList(declared))
                {
                    w.WriteStartArray();
                    w.WriteEndArray();
                }
                else
                    w.WriteNullValue();
                return;
            }
            switch (value)
            {
                case string s:
                    if (!IsText(s))
                        throw Refuse("holds text with half of a surrogate pair, which JSON cannot carry");
                    w.WriteStringValue(s);
                    return;
                case bool b:
                    w.WriteBooleanValue(b);
                    return;
                case Enum e:
                    if (Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) is TypeCode.UInt64)
                        w.WriteNumberValue(Convert.ToUInt64(e, CultureInfo.InvariantCulture));
                    else
                        w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                    return;
                case float f:
                    if (float.IsFinite(f))
                        w.WriteNumberValue(f);
                    else
                        w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                    return;
                case double d:
                    if (double.IsFinite(d))
                        w.WriteNumberValue(d);
                    else
                        w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                    return;
                case int or long or short or byte or sbyte or ushort or uint:
                    w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                    return;
                case ulong ul:
                    w.WriteNumberValue(ul);
                    return;
                case decimal m:
                    w.WriteNumberValue(m);
                    return;
                case Vector2 v2:
                    WriteFloats(w, ("x", v2.X), ("y", v2.Y));
                    return;
                case Vector3 v3:
                    WriteFloats(w, ("x", v3.X), ("y", v3.Y), ("z", v3.Z));
                    return;
                case Vector4 v4:
                    WriteFloats(w, ("x", v4.X), ("y", v4.Y), ("z", v4.Z), ("w", v4.W));
                    return;
                case Quaternion q:
                    WriteFloats(w, ("x", q.X), ("y", q.Y), ("z", q.Z), ("w", q.W));
                    return;
                case Color c:
                    WriteFloats(w, ("r", c.R), ("g", c.G), ("b", c.B), ("a", c.A));
                    return;
                case EngineObject or Asset:
                    throw Refuse($"holds a {value.GetType().Name}: references are not stored in JSON records");
                case IDictionary:
                    throw Refuse($"holds a map ({value.GetType().Name}); maps are not stored: keep a list and rebuild the map after parsing");
            }

            var type = value.GetType();
            if (type != declared)
                throw Refuse($"is declared as {declared.Name} but holds a {type.Name}; records keep no class names, so it would read back as a {declared.Name}");
            if (type.IsPrimitive || type.IsPointer || (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) && !IsList(type)))
                throw Refuse($"holds a {type.Name}, which records do not store");
            if (!type.IsValueType && !_open.Add(value))
                throw Refuse("holds an object that contains it: a record is a tree, not a graph");
            try
            {
                if (value is IList list)
                    WriteList(w, list, type);
                else if (value is IContentReadable)
                    WriteReadBack(w, value, type);
                else
                    WriteObject(w, value, type);
            }
            finally
            {
                if (!type.IsValueType)
                    _open.Remove(value);
            }
        }

        private void WriteList(Utf8JsonWriter w, IList list, Type type)
        {
            if (!IsList(type) || (type.IsArray && type.GetArrayRank() != 1))
                throw Refuse($"holds a {type.Name}; records store arrays and List<T> only");
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            Enter(w, array: true);
            var i = 0;
            foreach (var item in list)
            {
                _path.Add((null, i++));
                WriteValue(w, item, element);
                _path.RemoveAt(_path.Count - 1);
            }
            w.WriteEndArray();
            _depth--;
        }

        private void WriteObject(Utf8JsonWriter w, object value, Type type)
        {
            if (value is ISerializationCallbackReceiver receiver)
                receiver.OnBeforeSerialize();
            Enter(w, array: false);
            foreach (var member in SerializedMember.For(type, withProperties: false))
            {
                w.WritePropertyName(member.Name);
                _path.Add((member.Name, 0));
                WriteValue(w, member.Get(value), member.Type);
                _path.RemoveAt(_path.Count - 1);
            }
            w.WriteEndObject();
            _depth--;
        }

        /// <summary>
        /// A value with a reader of its own (a curve, a key) is written field by field and read straight
        /// back with that reader, which may refuse what its fields allow (a key at a time that is NaN).
        /// </summary>
        private void WriteReadBack(Utf8JsonWriter w, object value, Type type)
        {
            using var stream = new MemoryStream();
            using (var inner = new Utf8JsonWriter(stream, options))
            {
                var depth = _depth;
                WriteObject(inner, value, type);
                _depth = depth;
            }
            using (var doc = JsonDocument.Parse(stream.ToArray()))
            {
                var check = (IContentReadable)Activator.CreateInstance(type)!;
                try
                {
                    check.ReadContent(doc.RootElement, Location(), new ReadContext { File = "record", Strict = false });
                }
                catch (ContentException e)
                {
                    throw Refuse($"holds a {type.Name} that would not read back: {e.Reason}");
                }
            }
            w.WriteRawValue(stream.ToArray(), skipInputValidation: true);
        }

        private void Enter(Utf8JsonWriter w, bool array)
        {
            if (++_depth > MaxDepth)
                throw Refuse($"nests deeper than {MaxDepth} levels, more than records are read back to");
            if (array)
                w.WriteStartArray();
            else
                w.WriteStartObject();
        }

        private void WriteFloats(Utf8JsonWriter w, params (string Name, float Value)[] parts)
        {
            Enter(w, array: false);
            foreach (var (name, v) in parts)
            {
                w.WritePropertyName(name);
                WriteValue(w, v, typeof(float));
            }
            w.WriteEndObject();
            _depth--;
        }

        private InvalidOperationException Refuse(string why) => new($"Cannot store the record: {Location()} {why}.");

        private string Location()
        {
            var location = new StringBuilder("$");
            foreach (var (name, index) in _path)
            {
                if (name is null)
                    location.Append('[').Append(index).Append(']');
                else
                    location.Append('.').Append(name);
            }
            return location.ToString();
        }

        private static bool IsText(string s)
        {
            for (var i = 0; i < s.Length; i++)
            {
                if (!char.IsSurrogate(s[i]))
                    continue;
                if (!char.IsHighSurrogate(s[i]) || i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]))
                    return false;
                i++;
            }
            return true;
        }
    }

    private static bool IsList(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
}

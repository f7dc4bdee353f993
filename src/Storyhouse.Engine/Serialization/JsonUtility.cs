using System.Collections;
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
/// </summary>
public static class JsonUtility
{
    public static string ToJson(object value, bool pretty = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = pretty }))
            WriteValue(writer, value, value.GetType());
        return Encoding.UTF8.GetString(stream.ToArray());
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

    private static void WriteValue(Utf8JsonWriter w, object? value, Type declared)
    {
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
                w.WriteStringValue(s);
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case Enum e:
                w.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case float f:
                if (float.IsFinite(f))
                    w.WriteNumberValue(f);
                else
                    w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            case double d:
                if (double.IsFinite(d))
                    w.WriteNumberValue(d);
                else
                    w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            case int or long or short or byte or sbyte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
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
                throw new InvalidOperationException($"{value.GetType().Name} references are not stored in JSON records");
            case IDictionary:
                throw new InvalidOperationException($"maps ({value.GetType().Name}) are not stored: keep a list and rebuild the map after parsing");
            case IList list:
                var element = declared.IsArray ? declared.GetElementType()! : declared.IsGenericType ? declared.GetGenericArguments()[0] : typeof(object);
                w.WriteStartArray();
                foreach (var item in list)
                    WriteValue(w, item, element);
                w.WriteEndArray();
                return;
        }

        if (value is ISerializationCallbackReceiver receiver)
            receiver.OnBeforeSerialize();
        w.WriteStartObject();
        foreach (var member in SerializedMember.For(value.GetType(), withProperties: false))
        {
            w.WritePropertyName(member.Name);
            WriteValue(w, member.Get(value), member.Type);
        }
        w.WriteEndObject();
    }

    private static bool IsList(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private static void WriteFloats(Utf8JsonWriter w, params (string Name, float Value)[] parts)
    {
        w.WriteStartObject();
        foreach (var (name, v) in parts)
        {
            w.WritePropertyName(name);
            WriteValue(w, v, typeof(float));
        }
        w.WriteEndObject();
    }
}

using System.Numerics;
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Content;

/// <summary>
/// Reads the one object format that scenes, windows and templates share (JSON, comments allowed):
/// <code>
/// { "name": "Door", "active": true, "tag": "Player", "layer": "Default",
///   "position": [x, y, z], "rotation": zDegrees | [x, y, z], "scale": s | [x, y] | [x, y, z],
///   "components": [ { "type": "SpriteRenderer", "enabled": true, "SortingOrder": 3, "Sprite": "Texture/door" } ],
///   "children": [ ... ],
///   "prefab": "UI/Button" }
/// </code>
/// Components set their fields and settable properties by their exact code names. docs/content-format.md
/// describes every file kind with examples the tests validate.
/// A node with "prefab" starts as a copy of that prefab: its own keys rename, move or switch it, and its
/// components and children are added. In component values, object references are hierarchy paths from the
/// root of the declaring prefab ("" is the root itself, "Panel/Ok" a descendant); in a scene they start with
/// a root object's name. Asset references are resource paths.
/// </summary>
public static class PrefabParser
{
    private static readonly HashSet<string> s_nodeKeys =
        ["name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "prefab"];

    /// <summary>
    /// Parses a file's JSON (comments and trailing commas allowed); syntax errors name the line and column.
    /// Every string and key is checked to be text .NET can hold, so readers may take any of them.
    /// </summary>
    public static JsonDocument ParseDocument(string text, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}",
                "not valid JSON: " + FirstSentence(e.Message), e);
        }
        catch (ArgumentException e)
        {
            // Only text handed over as a .NET string (a record) can carry a bare surrogate; files decode as UTF-8.
            throw new ContentException(file, LoneSurrogatePlace(text), "not valid text: it holds half of a surrogate pair", e);
        }
        try
        {
            JsonText.Check(doc.RootElement, file);
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    private static string LoneSurrogatePlace(string text)
    {
        int line = 1, column = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                column++;
                continue;
            }
            if (char.IsSurrogate(c))
                break;
            if (c == '\n')
            {
                line++;
                column = 1;
            }
            else
            {
                column++;
            }
        }
        return $"line {line}, column {column}";
    }

    /// <summary>Reads and parses a content file; <paramref name="display"/> is the name faults use.</summary>
    public static JsonDocument ParseFile(string file, ResourceManager resources, out string display)
    {
        display = resources.Relative(file);
        return ParseDocument(File.ReadAllText(file), display);
    }

    private static string FirstSentence(string message)
    {
        var i = message.IndexOf(". ", StringComparison.Ordinal);
        return i < 0 ? message : message[..(i + 1)];
    }

    public static PrefabNode ParseNode(JsonElement e, string location, string file, ResourceManager resources)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, location, "expected an object with \"name\", \"components\" and \"children\"");
        foreach (var p in e.EnumerateObject())
        {
            if (!s_nodeKeys.Contains(p.Name))
                throw new ContentException(file, $"{location}.{p.Name}", $"unknown key '{p.Name}'; an object has {string.Join(", ", s_nodeKeys)}");
        }
        var ctx = new ReadContext { File = file };

        PrefabNode node;
        if (e.TryGetProperty("prefab", out var prefabRef))
        {
            if (prefabRef.ValueKind != JsonValueKind.String)
                throw new ContentException(file, location + ".prefab", "expected a prefab resource path");
            var nested = (Prefab)resources.LoadReferenced(prefabRef.GetString()!, typeof(Prefab), file, location + ".prefab");
            node = nested.Root.DeepCopy();
        }
        else
        {
            node = new PrefabNode();
        }
        node.Location = location;
        node.File = file;

        if (e.TryGetProperty("name", out var name))
            node.Name = (string?)ValueReader.Read(name, typeof(string), location + ".name", ctx) ?? node.Name;
        if (e.TryGetProperty("active", out var active))
            node.Active = (bool)ValueReader.Read(active, typeof(bool), location + ".active", ctx)!;
        if (e.TryGetProperty("tag", out var tag))
            node.Tag = (string?)ValueReader.Read(tag, typeof(string), location + ".tag", ctx);
        if (e.TryGetProperty("layer", out var layer))
            node.Layer = ReadLayer(layer, location + ".layer", file);
        if (e.TryGetProperty("position", out var position))
            node.Position = (Vector3)ValueReader.Read(position, typeof(Vector3), location + ".position", ctx)!;
        if (e.TryGetProperty("rotation", out var rotation))
            node.Rotation = (Quaternion)ValueReader.Read(rotation, typeof(Quaternion), location + ".rotation", ctx)!;
        if (e.TryGetProperty("scale", out var scale))
            node.Scale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(ValueReader.ReadSingle(scale, location + ".scale", ctx))
                : ReadScale(scale, location + ".scale", ctx);

        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, location + ".components", "expected an array of components");
            var i = 0;
            foreach (var c in components.EnumerateArray())
                node.Components.Add(ParseComponent(c, $"{location}.components[{i++}]", file));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, location + ".children", "expected an array of objects");
            var i = 0;
            foreach (var c in children.EnumerateArray())
                node.Children.Add(ParseNode(c, $"{location}.children[{i++}]", file, resources));
        }
        return node;
    }

    /// <summary>Sets the reference root of every component declared directly in this file (nested prefabs keep theirs).</summary>
    internal static void AssignReferenceRoots(PrefabNode node, PrefabNode? root, string file)
    {
        foreach (var c in node.Components)
        {
            if (c.File == file && c.ReferenceRoot is null)
                c.ReferenceRoot = root;
        }
        foreach (var child in node.Children)
            AssignReferenceRoots(child, root, file);
    }

    private static ComponentEntry ParseComponent(JsonElement e, string location, string file)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, location, "expected an object with a \"type\"");
        if (!e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentException(file, location, "a component needs a \"type\" naming its class");
        var type = TypeRegistry.Find(typeof(Component), typeName.GetString()!, out var problem)
            ?? throw new ContentException(file, location + ".type", problem!);
        if (type == typeof(Transform))
            throw new ContentException(file, location + ".type", "every object has a Transform: set \"position\", \"rotation\" and \"scale\" on the object");
        var enabled = true;
        if (e.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new ContentException(file, location + ".enabled", "expected true or false");
            enabled = en.GetBoolean();
        }
        return new ComponentEntry { Type = type, Values = e.Clone(), Enabled = enabled, Location = location, File = file };
    }

    private static int ReadLayer(JsonElement e, string location, string file)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n is >= 0 and < 32)
            return n;
        if (e.ValueKind == JsonValueKind.String)
        {
            var layer = Layers.NameToLayer(e.GetString()!);
            if (layer >= 0)
                return layer;
            throw new ContentException(file, location, $"there is no layer named '{e.GetString()}'");
        }
        throw new ContentException(file, location, "expected a layer name or a number 0 to 31");
    }

    private static Vector3 ReadScale(JsonElement e, string location, ReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2)
        {
            var v = (Vector2)ValueReader.Read(e, typeof(Vector2), location, ctx)!;
            return new Vector3(v.X, v.Y, 1f);
        }
        return (Vector3)ValueReader.Read(e, typeof(Vector3), location, ctx)!;
    }
}

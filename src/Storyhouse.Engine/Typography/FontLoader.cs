/*
 * Turns a JSON font description into a Font, checking the content before building anything. Load
 * rejects a root that is not an object, unknown keys and bad family entries, reads the two
 * optional style flags through ReadBool, and then constructs the Font, which looks up the
 * installed families. Each check made here throws a ContentException with the file and the JSON
 * path at fault.
 */
using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Typography;

/// <summary>
/// Loads ".font" files: <c>{ "families": ["DejaVu Sans", "Noto Sans CJK TC"], "bold": false, "italic": false }</c>.
/// A family that is not installed is skipped; a file none of whose families is installed is an error.
/// </summary>
internal sealed class FontLoader : IAssetLoader
{
    private static readonly HashSet<string> s_keys = ["families", "bold", "italic"];

    public string Extension => ".font";

    public Type AssetType => typeof(Font);

    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        using var doc = PrefabParser.ParseDocument(File.ReadAllText(file), file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, "$", "expected an object with \"families\"");
        // Refusing unknown keys makes a misspelling such as "Bold" an error instead of a silently
        // missing style; names are compared case-sensitively.
        foreach (var p in root.EnumerateObject())
        {
            if (!s_keys.Contains(p.Name))
                throw new ContentException(file, "$." + p.Name, $"unknown key '{p.Name}'; a font has {string.Join(", ", s_keys)}");
        }
        if (!root.TryGetProperty("families", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw new ContentException(file, "$.families", "expected a non-empty array of font family names");
        var families = new List<string>();
        // Counts entries only for the error path: a blank second name is reported at
        // $.families[1].
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
                throw new ContentException(file, $"$.families[{i}]", "expected a font family name");
            families.Add(e.GetString()!);
            i++;
        }
        var bold = ReadBool(root, "bold", file);
        var italic = ReadBool(root, "italic", file);
        var font = new Font(Path.GetFileNameWithoutExtension(file), families, bold, italic);
        // This can only be checked after construction, since the Font constructor records missing
        // families without throwing.
        if (font.Faces.Count == 0)
            throw new ContentException(file, "$.families", $"none of the families is installed: {string.Join(", ", families)}");
        return font;
    }

    private static bool ReadBool(JsonElement root, string key, string file)
    {
        if (!root.TryGetProperty(key, out var e))
            return false;
        // Only an absent key means false; an explicit null, a number or the text "true" throws.
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentException(file, "$." + key, "expected true or false"),
        };
    }
}

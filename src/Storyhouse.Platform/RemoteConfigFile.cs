using System.Text.Json;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;

namespace Storyhouse.Platform;

/// <summary>
/// The remote-configuration service's stand-in: at start-up it takes the values of "remote-config.json" in
/// the data folder and leaves them in the player's store as the service's own component would, each value as
/// text under "rmtcfg_" + its key, then "rmtcfg_inited" = 1. The file is one JSON object (comments allowed):
/// <c>{ "interstitial_timer": 30, "confversion": "1140" }</c>; numbers and true/false are stored as their
/// text, objects and arrays as their JSON, null as no value. What a previous start stored is taken away first,
/// so with no file every remote value has its default and the game is told the service is not ready. A file
/// that cannot be read or parsed is reported with its path and the place of the fault and ignored as a whole.
/// Nothing here waits for anything.
/// </summary>
public static class RemoteConfigFile
{
    public const string FileName = "remote-config.json";
    public const string Prefix = "rmtcfg_";
    public const string InitedKey = "rmtcfg_inited";

    /// <summary>The stand-in's own note of the keys it stored, one a line, so a later start can take them back.</summary>
    public const string StoredKeysKey = "rmtcfg__stored";

    /// <summary>Stores the file's values (see the class summary); returns how many were stored, 0 with no usable file.</summary>
    public static int Apply(string? dataFolder, ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Forget(store);
        if (dataFolder is null)
            return 0;
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            Log.Info($"Remote config: no {path}; every remote value keeps its default");
            return 0;
        }

        Dictionary<string, string> values;
        try
        {
            values = Read(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Remote config {path}: cannot be read ({e.Message}); ignored, every remote value keeps its default");
            return 0;
        }
        catch (FormatException e)
        {
            Log.Error($"Remote config {e.Message}; the file is ignored, every remote value keeps its default");
            return 0;
        }

        foreach (var (key, value) in values)
            store.SetString(Prefix + key, value);
        store.SetString(StoredKeysKey, string.Join('\n', values.Keys));
        store.SetInt(InitedKey, 1);
        store.Save();
        Log.Info($"Remote config: {values.Count} value(s) from {path}");
        return values.Count;
    }

    /// <summary>Parses the file's text; a fault throws a <see cref="FormatException"/> naming the file and the place.</summary>
    public static Dictionary<string, string> Read(string text, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{file}: at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: not valid JSON");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{file}: at $: expected an object of remote values, such as {{ \"interstitial_timer\": 30 }}, not {Describe(root.ValueKind)}");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                var name = property.Name;
                if (name.Length == 0 || name.Any(char.IsControl))
                    throw new FormatException($"{file}: at $['{name}']: a remote key must be a non-empty name without control characters");
                var value = property.Value;
                switch (value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[name] = value.GetString()!;
                        break;
                    case JsonValueKind.Null:
                        values.Remove(name);
                        break;
                    case JsonValueKind.True:
                        values[name] = "true";
                        break;
                    case JsonValueKind.False:
                        values[name] = "false";
                        break;
                    default:
                        values[name] = value.GetRawText();
                        break;
                }
            }
            return values;
        }
    }

    /// <summary>Takes back what an earlier start stored.</summary>
    private static void Forget(ISettingsStore store)
    {
        var stored = store.GetString(StoredKeysKey, "");
        foreach (var key in stored.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            store.DeleteKey(Prefix + key);
        if (stored.Length > 0 || store.HasKey(StoredKeysKey))
            store.DeleteKey(StoredKeysKey);
        if (store.HasKey(InitedKey))
            store.DeleteKey(InitedKey);
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };
}

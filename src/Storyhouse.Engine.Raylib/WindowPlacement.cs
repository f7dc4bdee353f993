using System.Globalization;
using System.Text.Json;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Raylib;

/// <summary>
/// How the player left the window: its size (as a window, not full screen) and whether it was full screen.
/// Kept as a small JSON file in the data folder (<c>{ "width": 540, "height": 960, "fullScreen": false }</c>)
/// so the next start opens the same way.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";

    /// <summary>The placement stored in <paramref name="file"/>; null when there is none or it cannot be read (logged, naming the file and the fault).</summary>
    public static WindowPlacement? Load(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!File.Exists(file))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Refuse(file, "$", "expected an object with \"width\", \"height\" and \"fullScreen\"");
            if (!root.TryGetProperty("width", out var w) || w.ValueKind != JsonValueKind.Number || !w.TryGetInt32(out var width) || width is < 1 or > 16384)
                return Refuse(file, "$.width", "expected a width in pixels, 1 to 16384");
            if (!root.TryGetProperty("height", out var h) || h.ValueKind != JsonValueKind.Number || !h.TryGetInt32(out var height) || height is < 1 or > 16384)
                return Refuse(file, "$.height", "expected a height in pixels, 1 to 16384");
            var full = root.TryGetProperty("fullScreen", out var f) && f.ValueKind == JsonValueKind.True;
            if (f.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.True or JsonValueKind.False))
                return Refuse(file, "$.fullScreen", "expected true or false");
            return new WindowPlacement(width, height, full);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Refuse(file, "$", e.Message);
        }
    }

    /// <summary>Writes the placement (a new file moved over the old one); a failure is logged, never thrown.</summary>
    public void Save(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(file)) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
            var temp = file + ".tmp";
            File.WriteAllText(temp, string.Create(CultureInfo.InvariantCulture,
                $"{{ \"width\": {Width}, \"height\": {Height}, \"fullScreen\": {(FullScreen ? "true" : "false")} }}\n"));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{file}: the window's size cannot be kept ({e.Message})");
        }
    }

    private static WindowPlacement? Refuse(string file, string at, string reason)
    {
        Log.Warning($"{file}: at {at}: {reason}; the window opens at its default size");
        return null;
    }
}

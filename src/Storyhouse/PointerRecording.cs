using System.Globalization;
using System.Text.Json;

namespace Storyhouse;

/// <summary>
/// A finger's part of a run, frame by frame, for the executable to play again ("--replay FILE"): the frame
/// time and seed the run was made with (and its calendar, when it had a fixed one), finger 0 wherever it
/// changed (the frame that first sees the change, counted from 1), and the frames to keep as pictures.
/// Played at the same frame time and seed on a fresh data folder, the game makes the same moves, so a
/// recording made headless plays through in the window. The file is JSON (comments allowed):
/// <code>
/// { "frameTime": 0.0333333, "seed": 7, "clock": "2026-03-02T10:00:00",
///   "pointer": [ { "frame": 120, "x": 540, "y": 1210, "down": true },
///                { "frame": 121, "x": 540, "y": 1210, "down": false } ],
///   "shots": [ { "frame": 118, "file": "before-the-tap.png" } ] }
/// </code>
/// <see cref="Load"/> reports a fault as an <see cref="InvalidDataException"/> naming the file, the place
/// and the problem.
/// </summary>
public sealed class PointerRecording
{
    /// <summary>Seconds every frame advances.</summary>
    public float FrameTime { get; init; } = 1f / 30f;

    /// <summary>The seed of the game's random numbers.</summary>
    public int Seed { get; init; }

    /// <summary>Where the game's calendar started; null for today's.</summary>
    public DateTime? Clock { get; init; }

    /// <summary>Finger 0's changes, frames rising.</summary>
    public IReadOnlyList<PointerSample> Pointer { get; init; } = [];

    /// <summary>Frames to save as pictures, frames rising.</summary>
    public IReadOnlyList<ReplayShot> Shots { get; init; } = [];

    public static PointerRecording Load(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{file}: cannot be read: {e.Message}", e);
        }
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Read(document.RootElement, file);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: not JSON: {e.Message}", e);
        }
    }

    private static PointerRecording Read(JsonElement root, string file)
    {
        InvalidDataException Fault(string place, string problem) => new($"{file}: {place}: {problem}");
        if (root.ValueKind != JsonValueKind.Object)
            throw Fault("$", "expected an object with \"frameTime\", \"seed\", \"pointer\" and \"shots\"");
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name is not ("frameTime" or "seed" or "clock" or "pointer" or "shots"))
                throw Fault("$." + property.Name, "unknown key; expected frameTime, seed, clock, pointer or shots");
        }
        if (!root.TryGetProperty("frameTime", out var frameTime) || !frameTime.TryGetSingle(out var delta) || !(delta > 0f) || delta > 1f)
            throw Fault("$.frameTime", "expected the seconds of a frame, above 0 and at most 1");
        if (!root.TryGetProperty("seed", out var seedValue) || !seedValue.TryGetInt32(out var seed))
            throw Fault("$.seed", "expected the run's seed, a whole number");
        DateTime? clock = null;
        if (root.TryGetProperty("clock", out var clockValue))
        {
            if (clockValue.ValueKind != JsonValueKind.String
                || !DateTime.TryParse(clockValue.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var start))
                throw Fault("$.clock", "expected a date and time such as \"2026-03-02T10:00:00\"");
            clock = start;
        }

        var pointer = new List<PointerSample>();
        long last = 0;
        foreach (var (item, place) in Items(root, "pointer", file))
        {
            var frame = Frame(item, place, last, file);
            if (!item.TryGetProperty("x", out var x) || !x.TryGetSingle(out var px) || !float.IsFinite(px)
                || !item.TryGetProperty("y", out var y) || !y.TryGetSingle(out var py) || !float.IsFinite(py))
                throw Fault(place, "expected \"x\" and \"y\", the finger's canvas position in pixels");
            if (!item.TryGetProperty("down", out var down) || down.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Fault(place + ".down", "expected true or false");
            pointer.Add(new PointerSample(frame, px, py, down.GetBoolean()));
            last = frame;
        }

        var shots = new List<ReplayShot>();
        last = 0;
        foreach (var (item, place) in Items(root, "shots", file))
        {
            var frame = Frame(item, place, last - 1, file);
            if (!item.TryGetProperty("file", out var name) || name.ValueKind != JsonValueKind.String)
                throw Fault(place + ".file", "expected the picture's file name");
            var fileName = name.GetString()!;
            // A name only: the pictures go beside the recording, nowhere else.
            if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName is "." or ".."
                || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || !fileName.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw Fault(place + ".file", $"'{fileName}' is not a plain PNG file name (no folders)");
            shots.Add(new ReplayShot(frame, fileName));
            last = frame;
        }
        return new PointerRecording { FrameTime = delta, Seed = seed, Clock = clock, Pointer = pointer, Shots = shots };
    }

    private static IEnumerable<(JsonElement Item, string Place)> Items(JsonElement root, string key, string file)
    {
        if (!root.TryGetProperty(key, out var list))
            yield break;
        if (list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{file}: $.{key}: expected a list");
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var place = $"$.{key}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{file}: {place}: expected an object");
            yield return (item, place);
        }
    }

    // Frames count from 1 and go forward: past "after" (a pointer's frames strictly, shots may share one).
    private static long Frame(JsonElement item, string place, long after, string file)
    {
        if (!item.TryGetProperty("frame", out var value) || !value.TryGetInt64(out var frame) || frame < 1)
            throw new InvalidDataException($"{file}: {place}.frame: expected a frame number, 1 or more");
        if (frame <= after)
            throw new InvalidDataException($"{file}: {place}.frame: frame {frame} comes after frame {after}; frames must go forward");
        return frame;
    }

    /// <summary>Writes the recording in the format <see cref="Load"/> reads.</summary>
    public void Save(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        using var stream = File.Create(file);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("frameTime", FrameTime);
        json.WriteNumber("seed", Seed);
        if (Clock is { } clock)
            json.WriteString("clock", clock.ToString("s", CultureInfo.InvariantCulture));
        json.WriteStartArray("pointer");
        foreach (var p in Pointer)
        {
            json.WriteStartObject();
            json.WriteNumber("frame", p.Frame);
            json.WriteNumber("x", p.X);
            json.WriteNumber("y", p.Y);
            json.WriteBoolean("down", p.Down);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("shots");
        foreach (var s in Shots)
        {
            json.WriteStartObject();
            json.WriteNumber("frame", s.Frame);
            json.WriteString("file", s.File);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }
}

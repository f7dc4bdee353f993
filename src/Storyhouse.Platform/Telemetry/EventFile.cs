using System.Globalization;
using System.Text;
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Platform.Telemetry;

/// <summary>
/// Where the stand-ins of the analytics, social and attribution services send their events: one JSON line
/// per event in "events.jsonl" in the data folder (<c>{"time":"2026-03-02T09:00:01.250","service":"adjust",
/// "name":"level_achieved_5","params":{}}</c>), the time from the engine's calendar. The last
/// <see cref="RecentCount"/> events are also kept in memory for the test panel. One per engine. A file that
/// cannot be written is reported once; the events are still kept in memory. Services write only what their
/// server would receive: no secrets, tokens or identity numbers reach this file.
/// </summary>
public sealed class EventFile
{
    public const string FileName = "events.jsonl";
    public const int RecentCount = 50;

    private readonly string? _path;
    private readonly WallClock _clock;
    private readonly LinkedList<TelemetryEvent> _recent = new();
    private bool _reported;

    public EventFile(string? path, WallClock clock)
    {
        _path = path;
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>The current engine's event file; null before a host installed one.</summary>
    public static EventFile? Current => EngineSlot<EventFile>.Value;

    /// <summary>The file's path; null for an engine without a data folder (events are kept in memory only).</summary>
    public string? Path => _path;

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<TelemetryEvent> Recent => _recent.ToArray();

    /// <summary>Makes the engine's event file in its data folder (in memory only without one).</summary>
    public static EventFile Install(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var path = engine.App.DataFolder is null ? null : engine.App.PathInDataFolder(FileName);
        var file = new EventFile(path, engine.WallClock);
        engine.Slots.Set(file);
        return file;
    }

    /// <summary>Writes one event; parameter values are texts, numbers or true/false (anything else is written as its text).</summary>
    public TelemetryEvent Write(string service, string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(name);
        var copy = parameters is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(parameters);
        var item = new TelemetryEvent(_clock.Now, service, name, copy);
        _recent.AddLast(item);
        while (_recent.Count > RecentCount)
            _recent.RemoveFirst();
        if (_path is null)
            return item;
        try
        {
            File.AppendAllText(_path, Line(item) + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_reported)
                Log.Warning($"Events: {_path} cannot be written ({e.Message}); events are kept in memory only");
            _reported = true;
        }
        return item;
    }

    /// <summary>The JSON line of an event.</summary>
    public static string Line(TelemetryEvent item)
    {
        ArgumentNullException.ThrowIfNull(item);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", item.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            writer.WriteString("service", item.Service);
            writer.WriteString("name", item.Name);
            writer.WriteStartObject("params");
            foreach (var (key, value) in item.Parameters)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}

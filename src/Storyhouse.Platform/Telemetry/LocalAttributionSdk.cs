using System.Globalization;
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Platform.Telemetry;

/// <summary>
/// The attribution SDK's stand-in (service "adjust" in the event file). It sends only after
/// <see cref="Start"/> with a well-formed application token (12 lower-case letters and digits) and while
/// enabled; events sent otherwise are dropped with a log line. Switching it off is kept in its own file,
/// "attribution-state.json" in the data folder, so it stays off across starts until switched on again.
/// Tokens are the service's identifiers and never reach the log or the event file: an event is written by
/// the name its token has in <see cref="Dashboard"/> (the service's dashboard), or "unknown event".
/// Session parameters are written by name only.
/// </summary>
public sealed class LocalAttributionSdk(EventFile file) : EngineSystem, IAttributionSdk
{
    public const string Service = "adjust";
    public const string StateFileName = "attribution-state.json";

    private readonly EventFile _file = file ?? throw new ArgumentNullException(nameof(file));
    private readonly Dictionary<string, string> _session = new(StringComparer.Ordinal);
    private bool? _enabled;

    public bool IsStarted { get; private set; }

    public bool PurchaseVerificationStarted { get; private set; }

    public bool IsEnabled => _enabled ??= LoadEnabled();

    /// <summary>The service's dashboard: each event token and the event's name.</summary>
    public Dictionary<string, string> Dashboard { get; } = new(StringComparer.Ordinal);

    /// <summary>The names of the session parameters added so far.</summary>
    public IReadOnlyCollection<string> SessionParameterNames => _session.Keys;

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IsStarted)
            return;
        if (!IsWellFormedAppToken(config.AppToken))
        {
            Log.Warning("Attribution SDK: the application token is not well formed; the SDK is not started");
            return;
        }
        IsStarted = true;
        Log.Info($"Attribution SDK: started ({config.Environment}, log level {config.LogLevel}){(IsEnabled ? "" : "; it is switched off")}");
        Send("session_start", new Dictionary<string, object?> { ["session_params"] = string.Join(",", _session.Keys) });
    }

    public void StartPurchaseVerification(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!IsWellFormedAppToken(config.AppToken))
        {
            Log.Warning("Attribution SDK: the purchase verification's application token is not well formed; it is not started");
            return;
        }
        PurchaseVerificationStarted = true;
    }

    public void AddSessionCallbackParameter(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _session[key] = value ?? "";
    }

    public void TrackEvent(AttributionEvent item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var name = Dashboard.GetValueOrDefault(item.Token, "unknown event");
        var values = new Dictionary<string, object?>();
        foreach (var (key, value) in item.CallbackParameters)
            values[key] = value;
        if (item.Revenue is { } revenue)
        {
            values["revenue"] = revenue;
            values["currency"] = item.Currency;
        }
        if (!string.IsNullOrEmpty(item.TransactionId))
            values["transaction_id"] = item.TransactionId;
        Send(name, values);
    }

    public void SetEnabled(bool enabled)
    {
        if (IsEnabled == enabled)
            return;
        _enabled = enabled;
        Log.Info($"Attribution SDK: switched {(enabled ? "on" : "off")}");
        SaveEnabled(enabled);
    }

    /// <summary>An application token as the service issues it: 12 lower-case letters and digits.</summary>
    public static bool IsWellFormedAppToken(string? token) => token is { Length: 12 } && token.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');

    private void Send(string name, Dictionary<string, object?> values)
    {
        if (!IsStarted)
        {
            Log.Info($"Attribution SDK: \"{name}\" dropped: the SDK has not been started");
            return;
        }
        if (!IsEnabled)
        {
            Log.Info($"Attribution SDK: \"{name}\" dropped: the SDK is switched off");
            return;
        }
        _file.Write(Service, name, values);
    }

    private string? StatePath() => Context.App.DataFolder is null ? null : Context.App.PathInDataFolder(StateFileName);

    private bool LoadEnabled()
    {
        if (StatePath() is not { } path || !File.Exists(path))
            return true;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("enabled", out var value)
                && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return value.GetBoolean();
            Log.Warning($"Attribution SDK: {path} has no \"enabled\": true or false; the SDK stays switched off");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Attribution SDK: {path} cannot be read ({e.Message}); the SDK stays switched off");
        }
        // A record that cannot be read keeps the SDK off: sending for a player who may have said no is worse.
        return false;
    }

    private void SaveEnabled(bool enabled)
    {
        if (StatePath() is not { } path)
            return;
        try
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, "{ \"enabled\": " + (enabled ? "true" : "false") + " }\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Attribution SDK: {0} cannot be written ({1}); the switch holds for this run only", path, e.Message));
        }
    }
}

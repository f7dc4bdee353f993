using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Platform.Purchasing;

namespace Storyhouse.Platform.Telemetry;

/// <summary>
/// The publisher SDK's stand-in (service "tavick" in the event file). Its core starts
/// <see cref="InitSeconds"/> after the run began; events logged before are held (at most
/// <see cref="HeldLimit"/>) and written when it has. Live-operations values are the publisher's remote values,
/// which the remote-configuration stand-in leaves in the player's store under "rmtcfg_". Receipts are
/// checked against their order's checksum; a receipt that does not hold is logged as an error event and its
/// success callback never runs.
/// </summary>
public sealed class LocalPublisherAnalytics(EventFile file) : EngineSystem, IPublisherAnalytics
{
    public const string Service = "tavick";
    public const float InitSeconds = 0.5f;
    public const int HeldLimit = 100;

    private readonly EventFile _file = file ?? throw new ArgumentNullException(nameof(file));
    private readonly List<(string Name, IReadOnlyDictionary<string, object?>? Parameters)> _held = [];
    private double _startedAt;

    public bool IsInitialized { get; private set; }

    /// <summary>The level set with <see cref="SetWhitelistPriorityLevel"/>; null before.</summary>
    public string? WhitelistPriorityLevel { get; private set; }

    public event Action? Initialized;

    public string? GetLiveOpsValue(string key)
    {
        var value = Context.Settings.GetString("rmtcfg_" + key, "");
        return value.Length == 0 ? null : value;
    }

    public void SetWhitelistPriorityLevel(string level) => WhitelistPriorityLevel = level;

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsInitialized)
        {
            if (_held.Count < HeldLimit)
                _held.Add((name, parameters is null ? null : new Dictionary<string, object?>(parameters)));
            return;
        }
        _file.Write(Service, name, parameters);
    }

    public void ValidateAndLogReceipt(string productId, string receipt, IReadOnlyDictionary<string, object?> gameplayInfo, Action? onValid)
    {
        ArgumentNullException.ThrowIfNull(gameplayInfo);
        if (ReadOrder(receipt) is not { } order)
        {
            LogError("receipt validation failed: the receipt does not hold");
            return;
        }
        var parameters = new Dictionary<string, object?>(gameplayInfo)
        {
            ["product_identifier"] = productId,
            ["order_id"] = order,
        };
        LogEvent("purchase", parameters);
        if (onValid is null)
            return;
        try
        {
            onValid();
        }
        catch (Exception e)
        {
            Log.Exception(e, "receipt validation callback");
        }
    }

    public void LogError(string message) => LogEvent("error", new Dictionary<string, object?> { ["message"] = message });

    protected override void OnAttached() => _startedAt = Context.Time.RealtimeSinceStartup;

    public override void OnUpdate()
    {
        if (IsInitialized || Context.Time.RealtimeSinceStartup - _startedAt < InitSeconds)
            return;
        IsInitialized = true;
        foreach (var (name, parameters) in _held)
            _file.Write(Service, name, parameters);
        _held.Clear();
        try
        {
            Initialized?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "publisher SDK listener");
        }
    }

    /// <summary>The order identifier of a sound store receipt; null when it is not one or its checksum fails.</summary>
    internal static string? ReadOrder(string? receipt)
    {
        if (string.IsNullOrEmpty(receipt))
            return null;
        try
        {
            using var outer = JsonDocument.Parse(receipt);
            if (!outer.RootElement.TryGetProperty("Payload", out var payloadText) || payloadText.ValueKind != JsonValueKind.String)
                return null;
            using var payload = JsonDocument.Parse(payloadText.GetString()!);
            if (!payload.RootElement.TryGetProperty("json", out var json) || json.ValueKind != JsonValueKind.String
                || !payload.RootElement.TryGetProperty("signature", out var signature) || signature.ValueKind != JsonValueKind.String)
                return null;
            var order = json.GetString()!;
            if (!string.Equals(LocalPurchaseStore.Checksum(order), signature.GetString(), StringComparison.Ordinal))
                return null;
            using var orderDoc = JsonDocument.Parse(order);
            return orderDoc.RootElement.TryGetProperty("orderId", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

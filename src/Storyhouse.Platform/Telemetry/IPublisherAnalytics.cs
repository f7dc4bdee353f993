namespace Storyhouse.Platform.Telemetry;

/// <summary>
/// The publisher's analytics, live-settings and receipt-validation SDK as the game uses it. Events logged
/// before its core has started are held and sent once it has.
/// </summary>
public interface IPublisherAnalytics
{
    /// <summary>True once the SDK's core has started.</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once, when the core has started.</summary>
    event Action? Initialized;

    /// <summary>A live-operations value by key; null when the publisher set none.</summary>
    string? GetLiveOpsValue(string key);

    /// <summary>Which of the publisher's test-device lists this installation reports to ("P1", "P2", ...).</summary>
    void SetWhitelistPriorityLevel(string level);

    void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);

    /// <summary>Checks a store receipt and logs the purchase with the gameplay info; <paramref name="onValid"/> runs when the receipt holds.</summary>
    void ValidateAndLogReceipt(string productId, string receipt, IReadOnlyDictionary<string, object?> gameplayInfo, Action? onValid);

    /// <summary>An error event with its message.</summary>
    void LogError(string message);
}

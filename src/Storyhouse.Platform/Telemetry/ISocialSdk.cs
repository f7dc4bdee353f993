namespace Storyhouse.Platform.Telemetry;

/// <summary>The social network SDK's app events as the game uses them.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on a later frame, when it has (or has failed: see <see cref="IsInitialized"/>).</summary>
    void Init(Action? onInitComplete);

    /// <summary>Reports that the app was opened or brought back.</summary>
    void ActivateApp();

    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters);

    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters);
}

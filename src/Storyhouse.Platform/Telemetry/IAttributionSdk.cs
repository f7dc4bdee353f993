namespace Storyhouse.Platform.Telemetry;

/// <summary>
/// The install-attribution SDK and its purchase-verification companion as the game uses them. It sends only
/// after <see cref="Start"/> and while it is enabled; switching it off is remembered across starts.
/// </summary>
public interface IAttributionSdk
{
    bool IsStarted { get; }

    /// <summary>False once switched off (consent declined); kept across starts.</summary>
    bool IsEnabled { get; }

    void Start(AttributionConfig config);

    /// <summary>Starts the purchase-verification companion (same application token).</summary>
    void StartPurchaseVerification(AttributionConfig config);

    void AddSessionCallbackParameter(string key, string value);

    void TrackEvent(AttributionEvent item);

    void SetEnabled(bool enabled);
}

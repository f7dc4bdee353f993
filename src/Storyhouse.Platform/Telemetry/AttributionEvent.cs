/*
 * Carries one event's data: the token is fixed and non-null from construction, the rest is filled
 * in afterwards.
 */
namespace Storyhouse.Platform.Telemetry;

/// <summary>One attribution event: its token (issued by the attribution service), revenue and callback parameters.</summary>
public sealed class AttributionEvent(string token)
{
    public string Token { get; } = token ?? throw new ArgumentNullException(nameof(token));

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public string? TransactionId { get; set; }

    public Dictionary<string, string> CallbackParameters { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Sets amount and currency together, so neither is present without a call here; a second call
    /// replaces both.
    /// </summary>
    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string value) => CallbackParameters[key] = value;
}

using Storyhouse.Engine.Typography;

namespace Storyhouse.Platform.Purchasing;

/// <summary>
/// The words and the font of the store's purchase sheet. The defaults are English; the game hands over its
/// translations and the device font, as a real store speaks the device's language.
/// </summary>
public sealed record StoreSheetTexts
{
    /// <summary>The store's own name at the top of the sheet.</summary>
    public string StoreName { get; init; } = "Storyhouse Store";

    public string Buy { get; init; } = "Buy";

    public string Cancel { get; init; } = "Cancel";

    public string Ok { get; init; } = "OK";

    /// <summary>While a payment is pending.</summary>
    public string Processing { get; init; } = "Processing your payment…";

    public string Declined { get; init; } = "Your payment was declined. Nothing was charged.";

    /// <summary>A product bought before: the sheet offers to deliver it again for free.</summary>
    public string AlreadyOwned { get; init; } = "You already own this item. It will be restored for free.";

    /// <summary>The line under the price: one-time purchase.</summary>
    public string OneTime { get; init; } = "One-time purchase";

    /// <summary>The font of the sheet; null uses the default font chain.</summary>
    public Font? Font { get; init; }
}

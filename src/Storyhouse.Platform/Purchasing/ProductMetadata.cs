namespace Storyhouse.Platform.Purchasing;

/// <summary>What the store tells about a product in the player's country: its name and its price.</summary>
/// <param name="LocalizedPriceString">The price as the store shows it ("$2.99", "2,99 €", "¥480").</param>
/// <param name="LocalizedTitle">The product's name in the store listing.</param>
/// <param name="IsoCurrencyCode">The currency of the price ("USD", "EUR", ...).</param>
/// <param name="LocalizedPrice">The price as a number in that currency.</param>
public sealed record ProductMetadata(string LocalizedPriceString, string LocalizedTitle, string IsoCurrencyCode, decimal LocalizedPrice);

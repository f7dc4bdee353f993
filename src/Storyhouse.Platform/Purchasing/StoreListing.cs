namespace Storyhouse.Platform.Purchasing;

/// <summary>
/// A product as the developer listed it in the store's console: its name and its base price in US dollars.
/// The store turns the base price into the price tier of the player's country.
/// </summary>
public sealed record StoreListing(string Title, decimal PriceUsd);

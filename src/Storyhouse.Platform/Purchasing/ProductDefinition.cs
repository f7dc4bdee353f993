namespace Storyhouse.Platform.Purchasing;

/// <summary>A product the game registers with the store: its store identifier and its kind.</summary>
public sealed record ProductDefinition(string Id, ProductType Type);

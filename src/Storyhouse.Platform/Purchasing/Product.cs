namespace Storyhouse.Platform.Purchasing;

/// <summary>
/// A product as the store knows it: its definition, its listing in the player's country and, while a
/// purchase or restore hands it to the game, the receipt and transaction of that purchase.
/// </summary>
public sealed class Product
{
    public Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase)
    {
        Definition = definition ?? throw new ArgumentNullException(nameof(definition));
        Metadata = metadata ?? throw new ArgumentNullException(nameof(metadata));
        AvailableToPurchase = availableToPurchase;
    }

    public ProductDefinition Definition { get; }

    public ProductMetadata Metadata { get; }

    /// <summary>False for a product the store does not sell (not in its listing).</summary>
    public bool AvailableToPurchase { get; }

    /// <summary>The receipt of the transaction being handed over (the store's JSON); null when there is none.</summary>
    public string? Receipt { get; internal set; }

    /// <summary>The transaction being handed over; null when there is none.</summary>
    public string? TransactionId { get; internal set; }

    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);
}

namespace Storyhouse.Platform.Purchasing;

/// <summary>One delivered transaction: the product, carrying its receipt and transaction identifier.</summary>
public sealed record PurchaseEventArgs(Product PurchasedProduct);

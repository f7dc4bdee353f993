namespace Storyhouse.Platform.Purchasing;

/// <summary>One transaction in the store's own records (its receipt file in the data folder).</summary>
public sealed record StoreTransaction(string Id, string ProductId, ProductType Type, TransactionState State, DateTime Purchased);

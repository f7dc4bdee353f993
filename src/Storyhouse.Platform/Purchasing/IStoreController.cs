namespace Storyhouse.Platform.Purchasing;

/// <summary>Sells the registered products once the store is set up.</summary>
public interface IStoreController
{
    /// <summary>Every registered product, in the order it was registered.</summary>
    IReadOnlyList<Product> Products { get; }

    /// <summary>The registered product with that store identifier; null when there is none.</summary>
    Product? WithId(string id);

    /// <summary>Shows the store's purchase sheet; the outcome arrives through the listener.</summary>
    void InitiatePurchase(string productId);

    /// <summary>Closes a transaction the game answered as pending, once it is granted.</summary>
    void ConfirmPendingPurchase(Product product);
}

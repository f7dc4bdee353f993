namespace Storyhouse.Platform.Purchasing;

/// <summary>The platform's purchase service: set up once with the game's products and its listener.</summary>
public interface IPurchaseStore
{
    /// <summary>
    /// Registers <paramref name="products"/> and sets the store up; the listener hears the outcome on a later
    /// frame, and then every purchase that was paid for but not yet granted (a purchase completed while the
    /// game was away).
    /// </summary>
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);
}

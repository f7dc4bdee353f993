namespace Storyhouse.Platform.Purchasing;

/// <summary>
/// The game's side of the store. Every call arrives on the main thread during a frame, never inside the
/// store call that caused it.
/// </summary>
public interface IStoreListener
{
    /// <summary>The store is set up; its controller sells and its extensions restore.</summary>
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    void OnInitializeFailed(InitializationFailureReason reason, string message);

    /// <summary>
    /// A bought or restored transaction, with its receipt on the product. Answer <see cref="PurchaseProcessingResult.Complete"/>
    /// once it is granted; a <see cref="PurchaseProcessingResult.Pending"/> one is delivered again at the next start.
    /// </summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase);

    /// <summary>A purchase that did not go through; <paramref name="product"/> is null when the store does not know it.</summary>
    void OnPurchaseFailed(Product? product, PurchaseFailureReason reason);
}

using Storyhouse.Engine.UI;
using Storyhouse.Platform.Purchasing;

namespace Storyhouse.Game.Services;

/// <summary>
/// A product of the purchase catalogue: its store identifier, a fallback price in dollars shown until the
/// store answers, and what it grants (for the publisher SDK's gameplay info). Authored data, not a
/// component. <see cref="OnPurchased"/> fires <see cref="OnPurchasedEvent"/> and then
/// <see cref="OnProductPurchased"/>.
/// </summary>
public abstract class IAP : Storyhouse.Engine.Content.DataAsset
{
    /// <summary>The store product identifier (a build setting).</summary>
    public string Id = "";

    /// <summary>The price in dollars shown before the store has answered.</summary>
    public double Price;

    public virtual ProductType ProductType => ProductType.NonConsumable;

    public virtual IReadOnlyList<IAPReceivedItem> ReceivedItems => [];

    public virtual IReadOnlyList<IAPReceivedItem> ReceivedCurrencies => [];

    public virtual string PurchaseLocation => "";

    /// <summary>Listeners bound to the product's purchase; null when it has none.</summary>
    public virtual UIEvent? OnPurchasedEvent => null;

    /// <summary>The product's name in the store's listing; its fulfilment key when it has none.</summary>
    public virtual string StoreTitle => Name;

    public void OnPurchased()
    {
        OnPurchasedEvent?.Invoke();
        OnProductPurchased();
    }

    public void AddPurchaseListener(Action callback) => OnPurchasedEvent?.AddListener(callback);

    /// <summary>What the purchase gave, where: the gameplay info the publisher SDK's validation takes.</summary>
    public Dictionary<string, object?> GetGameplayInfo() => new()
    {
        ["received_items"] = string.Join(",", ReceivedItems),
        ["received_currencies"] = string.Join(",", ReceivedCurrencies),
        ["purchase_location"] = PurchaseLocation,
    };

    protected virtual void OnProductPurchased()
    {
    }
}

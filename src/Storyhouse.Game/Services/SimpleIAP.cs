using Storyhouse.Engine.Content;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Localization;
using Storyhouse.Platform.Purchasing;

namespace Storyhouse.Game.Services;

/// <summary>The catalogue's product: its kind, goods and location as authored fields; nothing of its own happens on purchase.</summary>
public sealed class SimpleIAP : IAP
{
    public ProductType productType = ProductType.NonConsumable;
    public List<IAPReceivedItem> receivedItems = [];
    public List<IAPReceivedItem> receivedCurrencies = [];
    public string purchaseLocation = "";

    /// <summary>The product's name in the store listing (a translation entry, "Localization/Shop#6001").</summary>
    public LocalizatoinConfig? storeTitle;

    [NotSerialized]
    public UIEvent onPurchased = new();

    public override ProductType ProductType => productType;

    public override IReadOnlyList<IAPReceivedItem> ReceivedItems => receivedItems;

    public override IReadOnlyList<IAPReceivedItem> ReceivedCurrencies => receivedCurrencies;

    public override string PurchaseLocation => purchaseLocation;

    public override UIEvent? OnPurchasedEvent => onPurchased;

    public override string StoreTitle => storeTitle is { } title && title.ToString() is { Length: > 0 } text ? text : Name;
}

namespace Storyhouse.Platform.Purchasing;

/// <summary>The store's kinds of product.</summary>
public enum ProductType
{
    /// <summary>Bought again and again; used up when the game confirms it, so it is never restored.</summary>
    Consumable = 0,

    /// <summary>Bought once and owned for good; restored on a new installation.</summary>
    NonConsumable = 1,

    Subscription = 2,
}

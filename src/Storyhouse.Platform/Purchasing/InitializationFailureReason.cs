namespace Storyhouse.Platform.Purchasing;

/// <summary>Why the store could not be set up.</summary>
public enum InitializationFailureReason
{
    /// <summary>The store cannot be reached (no network) or purchases are switched off on the device.</summary>
    PurchasingUnavailable = 0,

    /// <summary>None of the registered products is in the store's listing.</summary>
    NoProductsAvailable = 1,

    AppNotKnown = 2,
}

namespace Storyhouse.Platform.Purchasing;

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    /// <summary>The store is not set up or cannot be reached.</summary>
    PurchasingUnavailable = 0,

    /// <summary>Another purchase is still under way.</summary>
    ExistingPurchasePending = 1,

    /// <summary>The store does not sell the product.</summary>
    ProductUnavailable = 2,

    SignatureInvalid = 3,

    /// <summary>The player pressed Cancel.</summary>
    UserCancelled = 4,

    /// <summary>The payment was refused.</summary>
    PaymentDeclined = 5,

    DuplicateTransaction = 6,

    Unknown = 7,
}

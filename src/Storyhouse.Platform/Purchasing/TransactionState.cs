namespace Storyhouse.Platform.Purchasing;

/// <summary>Where a transaction of the store stands.</summary>
public enum TransactionState
{
    /// <summary>Buy was pressed and the payment is still being settled.</summary>
    Processing = 0,

    /// <summary>Paid for, not yet confirmed by the game: delivered again at every start until it is.</summary>
    Pending = 1,

    /// <summary>Paid for and granted; a non-consumable stays owned and is delivered again by a restore.</summary>
    Completed = 2,

    /// <summary>A consumable that was granted and used up.</summary>
    Consumed = 3,
}

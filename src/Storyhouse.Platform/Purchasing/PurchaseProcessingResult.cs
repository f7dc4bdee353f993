namespace Storyhouse.Platform.Purchasing;

/// <summary>What the game answers to a delivered purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>Granted: the store closes the transaction and never delivers it again (restores aside).</summary>
    Complete = 0,

    /// <summary>Not yet granted: the store delivers it again at the next start until it is confirmed.</summary>
    Pending = 1,
}

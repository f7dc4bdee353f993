namespace Storyhouse.Platform.Purchasing;

/// <summary>How the purchase store stand-in behaves (<c>--store</c>).</summary>
public enum StoreMode
{
    /// <summary>Buy completes at once.</summary>
    Normal,

    /// <summary>Every payment is declined after a moment.</summary>
    Fail,

    /// <summary>Payments are pending for a few seconds before they complete (a slow bank).</summary>
    Slow,
}

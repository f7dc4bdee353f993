namespace Storyhouse.Platform.Purchasing;

/// <summary>How long the stand-in store takes, in real seconds.</summary>
public sealed record StoreTimings
{
    /// <summary>From <see cref="IPurchaseStore.Initialize"/> to the answer.</summary>
    public float InitSeconds { get; init; } = 0.4f;

    /// <summary>A pending payment of <see cref="StoreMode.Slow"/> settles after this long.</summary>
    public float SlowSeconds { get; init; } = 4f;

    /// <summary>A payment of <see cref="StoreMode.Fail"/> is declined after this long.</summary>
    public float DeclineSeconds { get; init; } = 1.5f;

    /// <summary>From a restore request to its deliveries.</summary>
    public float RestoreSeconds { get; init; } = 0.8f;
}

namespace Storyhouse.Game.Services;

/// <summary>The purchase manager's busy flags, one set per engine.</summary>
internal sealed class PurchaseState
{
    public bool IsInitializing;
    public bool IsPurchasing;
    public bool IsVerifying;
}

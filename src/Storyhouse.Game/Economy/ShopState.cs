namespace Storyhouse.Game.Economy;

/// <summary>What the shop remembers of the last request, one per engine, and who hears of granted goods.</summary>
internal sealed class ShopState
{
    public EIAPSource LastSource = EIAPSource.None;
    public int LastPurchaseType;

    /// <summary>A request from a screen is waiting for the store's answer.</summary>
    public bool RequestOutstanding;

    public Action<string>? GoodsGranted;
}

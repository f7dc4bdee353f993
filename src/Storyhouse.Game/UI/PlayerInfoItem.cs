using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Game.Economy;

#pragma warning disable IDE1006 // the design's names: ButtonEvent_CoinAdd

namespace Storyhouse.Game.UI;

/// <summary>
/// The coin counter every money screen carries ("UI/Unit/PlayerInfo", made by
/// <see cref="UIManager.CreatPlayerInfoItem"/>). While enabled it shows the balance and follows every coin
/// change, counting to the new balance; a hidden counter keeps its number and refreshes when shown again.
/// </summary>
public sealed class PlayerInfoItem : Behaviour
{
    public Engine.Core.Transform? Root_CoinAnime;
    public PlayerInfoCurrency? Cur_Coin;
    public float Duration_AddExp = 2f;

    /// <summary>Where a purchase opened from this counter would come from; kept for the shop.</summary>
    [Engine.Content.NotSerialized]
    public Enum? IAPSource;

    [Engine.Content.NotSerialized]
    public Action? OnCloseShopOpen;

    [Engine.Content.NotSerialized]
    public Action? OnClickCoin;

    [Engine.Content.NotSerialized]
    public int m_oldLv;

    [Engine.Content.NotSerialized]
    public int m_oldExp;

    private bool _clickable;

    /// <summary>Stores where purchases come from and the callbacks; the counter itself does not use them.</summary>
    public void Init(Enum? source, Action? clickCoin, Action? closeShopOpen, bool click)
    {
        IAPSource = source;
        OnClickCoin = clickCoin;
        OnCloseShopOpen = closeShopOpen;
        _clickable = click;
    }

    /// <summary>True when the opener asked for a clickable counter.</summary>
    public bool IsClickable => _clickable;

    /// <summary>Shows the balance without counting.</summary>
    public void InitInfo() => Cur_Coin?.Init(GameData.GetCoin());

    public void ButtonEvent_CoinAdd()
    {
    }

    protected override void OnEnable()
    {
        InitInfo();
        GameData.OnCoinUpdate += OnCoinUpdate;
    }

    protected override void OnDisable() => GameData.OnCoinUpdate -= OnCoinUpdate;

    private void OnCoinUpdate(int num, Vector3? startPos) => Cur_Coin?.UpdateNum(num, startPos);
}

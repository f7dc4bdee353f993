using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;

#pragma warning disable IDE1006 // the design's names: Label_PriceDefault, Label_PriceSale, IAPSource, closwShowCross

namespace Storyhouse.Game.UI;

/// <summary>
/// The sale offer (window SaleBundle): the starter bundle at its sale price, its regular price struck
/// through beside it. Its opener says where it was opened from (<see cref="Open"/>), which the purchase
/// request carries; the purchase service closes the offer once the bundle is granted.
/// </summary>
public sealed class UISaleBundle : UIWindowBase
{
    public Text? Label_PriceDefault;
    public Text? Label_PriceSale;
    public Button? Btn_Buy;
    public Button? Btn_Close;

    /// <summary>Where the offer was opened from.</summary>
    [Engine.Content.NotSerialized]
    public EIAPSource IAPSource = EIAPSource.None;

    /// <summary>Whether the cross-promotion view was showing when the offer opened; nothing reads it.</summary>
    [Engine.Content.NotSerialized]
    public bool closwShowCross;

    public void Open(EIAPSource source) => IAPSource = source;

    public void ButtonEvent_Buy()
    {
        ShopManager.RequestPurchase(ShopManager.KeyBundle299, IAPSource);
        ServiceWindows.Click();
    }

    public void ButtonEvent_Close()
    {
        Close();
        ServiceWindows.Click();
    }

    protected override void Awake()
    {
        base.Awake();
        ServiceWindows.Bind(Btn_Buy, ButtonEvent_Buy);
        ServiceWindows.Bind(Btn_Close, ButtonEvent_Close);
    }

    protected override void Start()
    {
        closwShowCross = AdsManager.b_CrossIsOpening;
        var purchases = PurchaseManager.Instance;
        UIText.Set(Label_PriceDefault, UIShop.Price(purchases, ShopManager.KeyBundle499));
        UIText.Set(Label_PriceSale, UIShop.Price(purchases, ShopManager.KeyBundle299));
    }
}

using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;

#pragma warning disable IDE1006 // the design's names: Root_Bundle, Root_NoAds, NoAdsPriceText, BundlePriceText, ButtonEvent_Package

namespace Storyhouse.Game.UI;

/// <summary>
/// The shop (window Shop): the ad removal and the starter bundle, each shown only while it is not owned, with
/// the store's price in the player's currency (the catalogue's dollar price until the store has answered).
/// Its buttons only ask for the purchase; when goods are granted the offers bought disappear at once.
/// Closing the shop opens the main menu.
/// </summary>
public sealed class UIShop : UIWindowBase
{
    public GameObject? Root_Bundle;
    public GameObject? Root_NoAds;
    public Text? NoAdsPriceText;
    public Text? BundlePriceText;

    public Button? Btn_Package;
    public Button? Btn_NoAds;
    public Button? Btn_Close;

    private bool _pricesFromStore;

    /// <summary>The starter bundle at its regular price.</summary>
    public void ButtonEvent_Package()
    {
        ShopManager.RequestPurchase(ShopManager.KeyBundle499, EIAPSource.Shop);
        ServiceWindows.Click();
    }

    public void ButtonEvent_NoAds()
    {
        ShopManager.RequestPurchase(ShopManager.KeyNoAds, EIAPSource.Shop);
        ServiceWindows.Click();
    }

    public void ButtonEvent_Close()
    {
        Close();
        ServiceWindows.Click();
    }

    public override void Close()
    {
        if (IsClosing)
            return;
        base.Close();
        ServiceWindows.OpenMainMenu();
    }

    /// <summary>Shows only the offers not owned yet.</summary>
    public void RefreshOffers()
    {
        ServiceWindows.Show(Root_Bundle, !GameData.GetBuyBundle());
        ServiceWindows.Show(Root_NoAds, !GameData.GetNoAds());
    }

    protected override void Awake()
    {
        base.Awake();
        ServiceWindows.Bind(Btn_Package, ButtonEvent_Package);
        ServiceWindows.Bind(Btn_NoAds, ButtonEvent_NoAds);
        ServiceWindows.Bind(Btn_Close, ButtonEvent_Close);
        ShopManager.GoodsGranted += OnGoodsGranted;
    }

    protected override void Start()
    {
        RefreshOffers();
        ShowPrices();
    }

    protected override void Update()
    {
        // The store may answer after the shop opened: its prices replace the fallback ones once it has.
        if (!_pricesFromStore && PurchaseManager.Instance is { } purchases && purchases.IsInitialized())
            ShowPrices();
    }

    protected override void OnDestroy()
    {
        ShopManager.GoodsGranted -= OnGoodsGranted;
        base.OnDestroy();
    }

    private void ShowPrices()
    {
        var purchases = PurchaseManager.Instance;
        _pricesFromStore = purchases?.IsInitialized() ?? false;
        UIText.Set(NoAdsPriceText, Price(purchases, ShopManager.KeyNoAds));
        UIText.Set(BundlePriceText, Price(purchases, ShopManager.KeyBundle499));
    }

    /// <summary>The price of a shop entry: the store's, else the catalogue's fallback, else the table's.</summary>
    internal static string Price(PurchaseManager? purchases, string key)
    {
        var id = ServiceSettings.Instance.ProductId(key);
        if (purchases is not null && purchases.GetIAPData(id) is not null)
            return purchases.GetLocalizedPrice(id);
        return ShopManager.GetTemplate(key)?.productPrice ?? "";
    }

    private void OnGoodsGranted(string key)
    {
        if (this.IsAlive())
            RefreshOffers();
    }
}

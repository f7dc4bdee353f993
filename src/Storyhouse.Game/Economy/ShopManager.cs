using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.House;
using Storyhouse.Game.Localization;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Storyhouse.Platform.Purchasing;

namespace Storyhouse.Game.Economy;

/// <summary>
/// The bridge between the screens that sell and the purchase service. <see cref="RequestPurchase"/> turns a
/// shop entry into a store purchase; the goods are granted only when the purchase service reports the
/// completed (or restored) purchase back through <see cref="OnShopPurchaseSuccess"/>: coins, the ad
/// removal, and for a bundle two skins, five house items, two visitors and every house area. Each step
/// writes through at once and skips what is owned already, so a repeated grant adds no goods twice (coins
/// are the purchase service's to guard). Afterwards the open windows drop the offers already bought.
/// <para>
/// A request the player made hears back in words: a failure other than their own cancel shows a tip, and a
/// completed purchase shows a thank-you tip; a bundle bought from the result screen's offer leaves the level
/// for the house instead. Grants that come unasked (a restore, a purchase delivered at start) show nothing here.
/// </para>
/// </summary>
public static class ShopManager
{
    public const string KeyNoAds = "NoAds";
    public const string KeyBundle299 = "Bundle299";
    public const string KeyBundle499 = "Bundle499";

    public const int BundleCoins = 15000;

    /// <summary>The skins of the bundle.</summary>
    public static readonly IReadOnlyList<string> BundleSkins = ["cloth10", "cloth16"];

    /// <summary>The house items of the bundle.</summary>
    public static readonly IReadOnlyList<string> BundleItems = ["Pet_1_Cat", "Pet_2_Dog", "3_Living_sofa", "4_Living_table", "7_Sleeping_table"];

    /// <summary>The visitors of the bundle, moved in in this order.</summary>
    public static readonly IReadOnlyList<string> BundleVisitors = ["Visitor11", "Visitor13"];

    private static readonly EUIName[] s_offerWindows = [EUIName.MainMenu, EUIName.GameOver, EUIName.Skin, EUIName.Room];

    /// <summary>Raised after goods were granted, with the entry key; open windows refresh their offers.</summary>
    public static event Action<string>? GoodsGranted
    {
        add => State.GoodsGranted += value;
        remove => State.GoodsGranted -= value;
    }

    /// <summary>The screen the last request came from.</summary>
    public static EIAPSource LastSource => State.LastSource;

    /// <summary>The last request's kind: 1 "NoAds", 2 "Bundle499", 3 "Bundle299", 0 otherwise.</summary>
    public static int LastPurchaseType => State.LastPurchaseType;

    private static ShopState State => EngineState<ShopState>.Current;

    /// <summary>The shop's table; the store identifiers come from the service settings.</summary>
    public static IReadOnlyList<StoreTemplate> Table
    {
        get
        {
            var settings = ServiceSettings.Instance;
            return
            [
                new(KeyNoAds, "", settings.ProductId(KeyNoAds), "$2.99", 0),
                new(KeyBundle299, "", settings.ProductId(KeyBundle299), "$2.99", BundleCoins),
                new(KeyBundle499, "", settings.ProductId(KeyBundle499), "$4.99", BundleCoins),
            ];
        }
    }

    public static StoreTemplate? GetTemplate(string key) => Table.FirstOrDefault(t => t.key == key);

    /// <summary>
    /// Starts the store purchase of the entry <paramref name="configKey"/> from <paramref name="iapSource"/>.
    /// <paramref name="onSuccess"/> and <paramref name="coinPos"/> are not used: goods come only with the store's report.
    /// </summary>
    public static void RequestPurchase(string configKey, EIAPSource iapSource, Action? onSuccess = null, Vector3? coinPos = null)
    {
        _ = onSuccess;
        _ = coinPos;
        var state = State;
        var source = (int)iapSource > 10000 ? (EIAPSource)((int)iapSource % 10000) : iapSource;
        state.LastSource = source;
        state.LastPurchaseType = configKey switch
        {
            KeyNoAds => 1,
            KeyBundle499 => 2,
            KeyBundle299 => 3,
            _ => 0,
        };
        if (GetTemplate(configKey) is not { } row)
        {
            Log.Warning($"ShopManager: the shop has no entry \"{configKey}\"");
            return;
        }
        state.RequestOutstanding = true;
        InAppPurchase(row.IapId, row.key);
    }

    /// <summary>Asks the purchase service to buy the store product <paramref name="sku"/>.</summary>
    public static void InAppPurchase(string sku) => InAppPurchase(sku, null);

    /// <summary>Grants the goods of the entry <paramref name="key"/> (see the class summary).</summary>
    public static void OnShopPurchaseSuccess(string key, Vector3? coinPos = null)
    {
        if (GetTemplate(key) is { GetCoin: > 0 } row)
            GameData.SetCoin(row.GetCoin, coinPos, isAdd: true);
        if (key == KeyNoAds)
            OnBuyAds();
        else if (key is KeyBundle299 or KeyBundle499)
            OnBuyBundle();
        var state = State;
        try
        {
            state.GoodsGranted?.Invoke(key);
        }
        catch (Exception e)
        {
            Log.Exception(e, "shop listener");
        }
        if (!state.RequestOutstanding)
            return;
        state.RequestOutstanding = false;
        if (key != KeyNoAds && state.LastSource == EIAPSource.GameOverSaleBundle && UIManager.Instance is { } manager)
        {
            // Bought from the offer after a level: the level is left for the house, where the goods are.
            manager.ReturnMainMenu(null);
            return;
        }
        Tip(TranslationKeys.PurchaseDone);
    }

    /// <summary>A purchase that did not go through: logged, and for a request the player made, said in a tip unless they cancelled it.</summary>
    public static void OnShopPurchaseFail(string result)
    {
        Log.Info("=== IAP Callback: Fail " + result);
    }

    /// <summary>The purchase service's failure report (<see cref="PurchaseManager.OnPurchaseFail"/>).</summary>
    internal static void OnPurchaseFailed(PurchaseFailureReason reason)
    {
        OnShopPurchaseFail(reason.ToString());
        var state = State;
        if (!state.RequestOutstanding)
            return;
        if (reason == PurchaseFailureReason.ExistingPurchasePending)
        {
            // The purchase under way is still the player's: its own answer comes later.
            Tip(TranslationKeys.PurchasePending);
            return;
        }
        state.RequestOutstanding = false;
        switch (reason)
        {
            case PurchaseFailureReason.UserCancelled:
                break;
            case PurchaseFailureReason.PurchasingUnavailable:
                Tip(TranslationKeys.StoreUnavailable);
                break;
            default:
                Tip(TranslationKeys.PurchaseFailed);
                break;
        }
    }

    /// <summary>The ad removal: the profile's flag, the open windows' no-ads buttons, and the ad gateway told.</summary>
    public static void OnBuyAds()
    {
        GameData.SetNoAds(true);
        if (UIManager.Instance is { } manager)
            HideInOpenWindows(manager, "Btn_NoAds");
        AdsManager.BuyNoAds();
    }

    /// <summary>The bundle's goods, in order: the flag, the ad removal, the house's areas, skins, items, visitors, the windows.</summary>
    public static void OnBuyBundle()
    {
        GameData.SetBuyBundle();
        OnBuyAds();
        var house = RoomSceneManager.Instance;
        house?.UnlockAllRoom();
        if (SkinManager.Instance is { } skins)
        {
            foreach (var skin in BundleSkins)
                skins.AddSkin(skin);
        }
        else
        {
            Log.Warning("ShopManager: no skin manager; the bundle's skins are not added");
        }
        var rooms = RoomDataManager.Instance;
        foreach (var item in BundleItems)
            rooms.AddItem(item);
        if (house is not null)
        {
            foreach (var unit in house.Units)
            {
                if (unit.m_Config is { } config && BundleItems.Contains(config.Key))
                    unit.Show(false);
            }
            if (UIManager.Instance?.GetOpenWindow<UIRoom>(EUIName.Room) is { } room)
            {
                UIRoom.ResetVideoItemIndex();
                room.RecreatRoomItem();
            }
        }
        foreach (var visitor in BundleVisitors)
        {
            var area = rooms.AddVisitor(visitor);
            if (area.Length > 0)
                house?.AddRoomVisitor(visitor, area, false);
        }
        if (UIManager.Instance is { } manager)
        {
            manager.CloseWindow<UIWindowBase>(EUIName.Shop);
            manager.CloseWindow<UIWindowBase>(EUIName.SaleBundle);
            HideInOpenWindows(manager, "Btn_Shop");
        }
    }

    private static void InAppPurchase(string sku, string? key)
    {
        // The store identifier is a build setting: the log names the shop's entry instead.
        Log.Info("SKU ID :" + (key ?? "a store product"));
        if (PurchaseManager.Instance is not { } purchases)
        {
            Log.Warning("ShopManager: no purchase manager; nothing is bought");
            OnPurchaseFailed(PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        purchases.BuyProduct(sku);
    }

    /// <summary>Hides the object named <paramref name="button"/> in each offer window that is open.</summary>
    private static void HideInOpenWindows(UIManager manager, string button)
    {
        foreach (var name in s_offerWindows)
        {
            if (manager.GetOpenWindow<UIWindowBase>(name) is not { } window)
                continue;
            foreach (var transform in window.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                if (transform.GameObject.Name == button)
                    transform.GameObject.SetActive(false);
            }
        }
    }

    private static void Tip(string key)
    {
        if (UIManager.Instance is { } manager && LocalizationSetting.InstanceOrNull is { } words)
            manager.CreatFloatingTips(words.GetString(key));
    }
}

using System.Globalization;
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Localization;
using Storyhouse.Platform.Purchasing;
using Storyhouse.Platform.Telemetry;

#pragma warning disable IDE1006 // the design's names: iapKeyPrefix, iaps, rewardMode, IsProductPuchased, ...

namespace Storyhouse.Game.Services;

/// <summary>
/// The game's side of the platform store. It registers the catalogue <see cref="iaps"/> at start, starts the
/// shop's purchases (one at a time), completes every transaction the store delivers, has the publisher SDK
/// validate and log it, and grants it through the shop (<see cref="ShopManager.OnShopPurchaseSuccess"/>):
/// "NoAds", "Bundle299" or "Bundle499", each also removing advertisements.
/// <para>
/// A transaction is granted once: its identifier joins the profile's list of granted transactions when the
/// grant is done, and a transaction on that list that comes again (a purchase the game granted but was
/// killed before the store heard back, a restore) only re-applies the ad removal. A grant cut short by a
/// kill is finished at the next start from the note written before it began, with the coin balance it
/// started from, so its coins are paid once. An erased profile forgets the list, so a restore grants again.
/// </para>
/// </summary>
public sealed class PurchaseManager : Behaviour, IStoreListener
{
    /// <summary>Prefix of the per-product purchased flag ("iap_" + product id holds 1).</summary>
    public const string iapKeyPrefix = "iap_";

    /// <summary>The transactions already granted, one identifier a line.</summary>
    public const string KeyGrantedTransactions = "_IAPGranted_";

    /// <summary>The grant under way: what it grants and the coin balance it started from.</summary>
    public const string KeyGrantNote = "_IAPGranting_";

    public RewardMode rewardMode = RewardMode.GiveAnyway;

    /// <summary>The product catalogue, in registration order.</summary>
    public List<IAP> iaps = [];

    [Engine.Content.NotSerialized] public Action? OnPurchaseStart;
    [Engine.Content.NotSerialized] public Action<PurchaseFailureReason>? OnPurchaseFail;
    [Engine.Content.NotSerialized] public Action? OnPurchaseSuccess;

    private IStoreController? _controller;
    private IExtensionProvider? _extensions;
    private bool _failMessageAdded;

    public static PurchaseManager? Instance => EngineSlot<PurchaseManager>.Value is { IsDestroyed: false } m ? m : null;

    public static bool IsPurchasing => State.IsPurchasing;

    public static bool IsVerifying => State.IsVerifying;

    public static bool IsInitializing => State.IsInitializing;

    /// <summary>The store's controller once it is set up (screens read localized prices through it).</summary>
    public IStoreController? StoreController => _controller;

    private static PurchaseState State => EngineState<PurchaseState>.Current;

    public bool IsInitialized() => _controller is not null && _extensions is not null;

    /// <summary>Registers the catalogue with the store; nothing when set up already or while setting up.</summary>
    public void InitializePurchasing()
    {
        var state = State;
        if (IsInitialized() || state.IsInitializing)
            return;
        if (PurchaseStore.Current is not { } store)
        {
            Log.Warning("PurchaseManager: no purchase store is installed; purchases are off");
            return;
        }
        state.IsInitializing = true;
        if (!_failMessageAdded)
        {
            OnPurchaseFail += ShowFailMessage;
            _failMessageAdded = true;
        }
        if (store is LocalPurchaseStore local)
            HandOverListing(local);
        var products = iaps.Where(i => i is not null).Select(i => new ProductDefinition(i.Id, i.ProductType)).ToArray();
        store.Initialize(this, products);
    }

    public void BuyProduct(IAP data) => BuyProduct(data.Id);

    /// <summary>Starts the store's purchase of <paramref name="id"/>; refused while another purchase is under way.</summary>
    public void BuyProduct(string id)
    {
        var state = State;
        if (!IsInitialized())
        {
            Fail(PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        if (state.IsPurchasing || state.IsVerifying)
        {
            Fail(PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        Run(OnPurchaseStart, "purchase start listener");
        state.IsPurchasing = true;
        _controller!.InitiatePurchase(id);
    }

    /// <summary>Asks the store to deliver every owned product again; <paramref name="onRestoreResult"/> hears whether it could.</summary>
    public void RestorePurchases(Action<bool>? onRestoreResult)
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        Log.Info("RestorePurchases started ...");
        if (_extensions!.GetExtension<IStoreRestoreExtension>() is not { } restore)
        {
            Log.Warning("RestorePurchases: this store cannot restore");
            return;
        }
        restore.RestoreTransactions((success, result) =>
        {
            try
            {
                onRestoreResult?.Invoke(success);
            }
            finally
            {
                Log.Info("RestorePurchases continuing: " + (success ? "True" : "False") + ". If no further messages, no purchases available to restore.");
                Log.Info("RestorePurchases resultStr: " + result);
            }
        });
    }

    public string GetLocalizedPrice(IAP data) => GetLocalizedPrice(data.Id);

    /// <summary>The store's price text; "$" and the fallback price before it answered; "null" for a product not in the catalogue.</summary>
    public string GetLocalizedPrice(string id)
    {
        var data = GetIAPData(id);
        if (data is null)
            return "null";
        if (IsInitialized() && _controller!.WithId(id) is { } product && product.Metadata.LocalizedPriceString.Length > 0)
            return product.Metadata.LocalizedPriceString;
        return string.Format(CultureInfo.InvariantCulture, "${0}", data.Price);
    }

    public static bool IsProductPuchased(string prodId) => GameData.ReadInt(iapKeyPrefix + prodId) == 1;

    public IAP? GetIAPData(string id) => iaps.Find(i => i is not null && i.Id == id);

    public void AddPurchaseListener(string id, Action callback) => GetIAPData(id)?.AddPurchaseListener(callback);

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        _controller = controller;
        _extensions = extensions;
        State.IsInitializing = false;
        Log.Info("PurchaseManager: purchasing is initialised");
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        Log.Warning("OnInitializeFailed reason:" + reason);
        State.IsInitializing = false;
    }

    public void OnInitializeFailed(InitializationFailureReason reason, string message)
    {
        Log.Warning("OnInitializeFailed reason:" + reason + " Message: " + message);
        State.IsInitializing = false;
        TelemetryServices.Publisher?.LogError("Error" + reason + " Message:" + message);
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase)
    {
        State.IsPurchasing = false;
        var product = purchase.PurchasedProduct;
        var data = GetIAPData(product.Definition.Id);
        var label = data?.Name ?? "a product outside the catalogue";
        // The receipt and the product's store identifier are the store's business: the log says what it is, not what it holds.
        Log.Info("Product Receipt:" + (product.HasReceipt ? $" {product.Receipt!.Length} characters, transaction on file" : " none"));
        Log.Info("OnProcessPurchase -> " + label);
        if (!product.HasReceipt)
        {
            Log.Error("No Receipt");
            Fail(PurchaseFailureReason.Unknown);
            return PurchaseProcessingResult.Complete;
        }
        if (!product.AvailableToPurchase)
        {
            Log.Error("Not Available To Purchase");
            Fail(PurchaseFailureReason.ProductUnavailable);
            return PurchaseProcessingResult.Complete;
        }
        var info = data?.GetGameplayInfo() ?? [];
        if (rewardMode == RewardMode.GiveAnyway)
        {
            Validate(product, info, null);
            GrantOnce(product);
        }
        else
        {
            State.IsVerifying = true;
            Validate(product, info, () =>
            {
                try
                {
                    GrantOnce(product);
                }
                finally
                {
                    State.IsVerifying = false;
                }
            });
        }
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product? product, PurchaseFailureReason reason)
    {
        State.IsPurchasing = false;
        Fail(reason);
    }

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }
        Engine.Slots.Set(this);
        DontDestroyOnLoad(GameObject);
        OnPurchaseFail += ShopManager.OnPurchaseFailed;
        FinishCutShortGrant();
    }

    protected override void Start()
    {
        if (Instance == this)
            InitializePurchasing();
    }

    protected override void OnDestroy()
    {
        if (Engine.Slots.Get<PurchaseManager>() == this)
            Engine.Slots.Clear(this);
    }

    /// <summary>
    /// The built-in failure listener. What players do or the device lacks (a cancel, a second press, no
    /// store) is noted; a failure of the purchase itself is an error of the log.
    /// </summary>
    private static void ShowFailMessage(PurchaseFailureReason reason)
    {
        var line = string.Format(CultureInfo.InvariantCulture, "Purchase Failure: {0}", reason);
        switch (reason)
        {
            case PurchaseFailureReason.UserCancelled:
                Log.Info(line);
                break;
            case PurchaseFailureReason.ExistingPurchasePending or PurchaseFailureReason.PurchasingUnavailable:
                Log.Warning(line);
                break;
            default:
                Log.Error(line);
                break;
        }
    }

    private void Fail(PurchaseFailureReason reason)
    {
        if (OnPurchaseFail is not { } fail)
            return;
        foreach (var listener in fail.GetInvocationList())
        {
            try
            {
                ((Action<PurchaseFailureReason>)listener)(reason);
            }
            catch (Exception e)
            {
                Log.Exception(e, "purchase failure listener");
            }
        }
    }

    private static void Validate(Product product, Dictionary<string, object?> info, Action? onValid)
    {
        if (TelemetryServices.Publisher is not { } publisher)
        {
            // Nothing can check the receipt here; the store delivered it, so the player gets the goods.
            if (onValid is not null)
                Log.Warning("PurchaseManager: no publisher SDK to validate the receipt; granted as delivered");
            onValid?.Invoke();
            return;
        }
        publisher.ValidateAndLogReceipt(product.Definition.Id, product.Receipt!, info, onValid);
    }

    /// <summary>Grants a delivered transaction unless it was granted before, when only the ad removal is applied again.</summary>
    private void GrantOnce(Product product)
    {
        var transaction = product.TransactionId ?? "";
        var key = FulfilmentKey(product.Definition.Id);
        if (transaction.Length > 0 && GrantedTransactions().Contains(transaction))
        {
            Log.Info($"PurchaseManager: the {key ?? "product"} transaction was granted before; only the ad removal is applied again");
            if (key is not null)
                AdsManager.BuyNoAds();
            return;
        }
        if (transaction.Length > 0)
            WriteNote(new GrantNote(transaction, product.Definition.Id, GameData.GetCoin()));
        Grant(product.Definition.Id, resume: false);
        if (transaction.Length > 0)
            CloseNote(transaction);
    }

    /// <summary>The grant of a product: its catalogue entry's listeners, the success listeners, then the goods.</summary>
    private void Grant(string productId, bool resume)
    {
        var data = GetIAPData(productId);
        try
        {
            data?.OnPurchased();
        }
        catch (Exception e)
        {
            Log.Exception(e, "product purchase listener");
        }
        Run(OnPurchaseSuccess, "purchase success listener");
        var label = data?.Name ?? "a product outside the catalogue";
        Log.Info("PRODUCT ID :" + label);
        Log.Info("IAP KEY: " + label);
        var key = FulfilmentKey(productId);
        if (key == ShopManager.KeyNoAds)
        {
            if (resume || !GameData.GetNoAds())
                ShopManager.OnShopPurchaseSuccess(key, null);
            AdsManager.BuyNoAds();
        }
        else if (key is ShopManager.KeyBundle299 or ShopManager.KeyBundle499)
        {
            // Every bundle removes advertisements too; a bundle already owned only applies that again.
            if (resume || !GameData.GetBuyBundle())
                ShopManager.OnShopPurchaseSuccess(key, null);
            AdsManager.BuyNoAds();
        }
        Prefs.SetInt(iapKeyPrefix + productId, 1);
        Prefs.Save();
    }

    /// <summary>The fulfilment key of a store identifier: "NoAds", "Bundle299", "Bundle499", or null for any other.</summary>
    private static string? FulfilmentKey(string productId)
    {
        if (productId.Length == 0)
            return null;
        var settings = ServiceSettings.Instance;
        foreach (var key in new[] { ShopManager.KeyNoAds, ShopManager.KeyBundle299, ShopManager.KeyBundle499 })
        {
            if (settings.ProductId(key) == productId)
                return key;
        }
        return null;
    }

    private static HashSet<string> GrantedTransactions() =>
        new(GameData.ReadString(KeyGrantedTransactions, "").Split('\n', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);

    /// <summary>A grant that a kill cut short: coins back to where they were, the goods granted in full, the transaction noted.</summary>
    private void FinishCutShortGrant()
    {
        if (ReadNote() is not { } note)
            return;
        if (GrantedTransactions().Contains(note.Transaction))
        {
            Prefs.DeleteKey(KeyGrantNote);
            Prefs.Save();
            return;
        }
        Log.Warning($"PurchaseManager: the last grant ({GetIAPDataOrSettings(note.Product)}) was cut short; it is finished now");
        GameData.SetCoin(note.CoinsBefore, null, isAdd: false);
        Grant(note.Product, resume: true);
        CloseNote(note.Transaction);
    }

    private string GetIAPDataOrSettings(string productId) =>
        GetIAPData(productId)?.Name ?? ServiceSettings.Instance.Products.Find(p => p.Id == productId)?.Name ?? "a product outside the catalogue";

    private static void WriteNote(GrantNote note)
    {
        Prefs.SetString(KeyGrantNote, JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["transaction"] = note.Transaction,
            ["product"] = note.Product,
            ["coins"] = note.CoinsBefore,
        }));
        Prefs.Save();
    }

    private static GrantNote? ReadNote()
    {
        var text = GameData.ReadString(KeyGrantNote, "");
        if (text.Length == 0)
            return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.TryGetProperty("transaction", out var t) && t.ValueKind == JsonValueKind.String
                && root.TryGetProperty("product", out var p) && p.ValueKind == JsonValueKind.String
                && root.TryGetProperty("coins", out var c) && c.TryGetInt32(out var coins))
                return new GrantNote(t.GetString()!, p.GetString()!, coins);
        }
        catch (JsonException)
        {
        }
        Log.Warning($"PurchaseManager: the profile's note \"{KeyGrantNote}\" cannot be read; it is dropped");
        Prefs.DeleteKey(KeyGrantNote);
        Prefs.Save();
        return null;
    }

    private static void CloseNote(string transaction)
    {
        var granted = GameData.ReadString(KeyGrantedTransactions, "");
        Prefs.SetString(KeyGrantedTransactions, granted.Length == 0 ? transaction : granted + "\n" + transaction);
        Prefs.DeleteKey(KeyGrantNote);
        Prefs.Save();
    }

    /// <summary>The catalogue's listing and the sheet's words for the store stand-in, as a developer fills the store's console.</summary>
    private void HandOverListing(LocalPurchaseStore store)
    {
        foreach (var item in iaps)
        {
            if (item is not null && item.Id.Length > 0)
                store.Listings[item.Id] = new StoreListing(item.StoreTitle, (decimal)item.Price);
        }
        if (LocalizationSetting.InstanceOrNull is not { } words)
            return;
        store.Texts = new StoreSheetTexts
        {
            StoreName = words.GetString(TranslationKeys.StoreName),
            Buy = words.GetString(TranslationKeys.StoreBuy),
            Cancel = words.GetString(TranslationKeys.StoreCancel),
            Ok = words.GetString(TranslationKeys.StoreOk),
            Processing = words.GetString(TranslationKeys.StoreProcessing),
            Declined = words.GetString(TranslationKeys.StoreDeclined),
            AlreadyOwned = words.GetString(TranslationKeys.StoreAlreadyOwned),
            OneTime = words.GetString(TranslationKeys.StoreOneTime),
            Font = words.LocalizationFont,
        };
    }

    private static void Run(Action? action, string what)
    {
        if (action is null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }

    private sealed record GrantNote(string Transaction, string Product, int CoinsBefore);
}

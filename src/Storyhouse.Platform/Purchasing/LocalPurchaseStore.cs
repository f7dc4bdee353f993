using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Platform.Purchasing;

/// <summary>
/// The purchase store stand-in: an engine system that behaves like a platform store.
/// <list type="bullet">
/// <item>Set-up: answers <see cref="StoreTimings.InitSeconds"/> after <see cref="Initialize"/>: unavailable without
/// a network, otherwise every registered product with its listing's title and its price in the player's
/// currency (<see cref="StorePrices"/>). Right after, it delivers every transaction that was paid for and not
/// yet granted, so a purchase completed while the game was away reaches it at the next start.</item>
/// <item>Buying: a sheet with the product, its price and Buy / Cancel. Cancel fails with
/// <see cref="PurchaseFailureReason.UserCancelled"/>. Buy depends on <see cref="Mode"/>: the payment completes
/// at once, is declined after a moment, or stays pending for <see cref="StoreTimings.SlowSeconds"/>. A
/// product already owned is offered again for free and delivered as a restore.</item>
/// <item>Records: every transaction is in the store's own file, "store-receipts.json" in the data folder,
/// written before the game hears of it. A transaction is delivered until the game answers
/// <see cref="PurchaseProcessingResult.Complete"/> (or confirms it later); owned non-consumables are
/// delivered again by <see cref="RestoreTransactions"/>, also after the player's profile was erased.</item>
/// </list>
/// Every answer is raised during <see cref="OnUpdate"/>, never inside the call that asked; one purchase at
/// a time. The sheet runs on real time, so it works while the game's time stands still. Receipts carry an
/// integrity checksum of their order (no signing key exists on the device). A listener that throws is
/// logged and its transaction stays pending.
/// </summary>
public sealed class LocalPurchaseStore : EngineSystem, IPurchaseStore, IStoreController, IExtensionProvider, IStoreRestoreExtension
{
    public const string StoreName = "StoryhouseStore";

    private readonly List<Action> _queued = [];
    private readonly List<Product> _products = [];
    private ReceiptBook? _book;
    private IStoreListener? _listener;
    private IReadOnlyList<ProductDefinition> _definitions = [];
    private double? _initAt;
    private Sheet? _sheet;
    private (double At, Action<bool, string> Callback)? _restore;

    public LocalPurchaseStore(StoreMode mode = StoreMode.Normal, StoreTimings? timings = null)
    {
        Mode = mode;
        Timings = timings ?? new StoreTimings();
    }

    public StoreMode Mode { get; }

    public StoreTimings Timings { get; set; }

    /// <summary>The developer's listing in the store's console, by product identifier; a product not listed is not sold.</summary>
    public Dictionary<string, StoreListing> Listings { get; } = new(StringComparer.Ordinal);

    /// <summary>The words and font of the purchase sheet; the game hands over its translations.</summary>
    public StoreSheetTexts Texts { get; set; } = new();

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<Product> Products => _products;

    /// <summary>The store's records, oldest first.</summary>
    public IReadOnlyList<StoreTransaction> Transactions => _book?.Entries.Select(e => e.ToRecord()).ToArray() ?? [];

    /// <summary>The product the purchase sheet offers, while it is up.</summary>
    public string? SheetProductId => _sheet?.Product.Definition.Id;

    /// <summary>Where the damaged receipt file of this run was moved; null when it was sound.</summary>
    public string? DamagedReceiptsMovedTo => _book?.MovedAside;

    private double Now => Context.Time.RealtimeSinceStartup;

    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(products);
        if (_listener is not null)
        {
            Log.Warning("Store: already set up; a second set-up is ignored");
            return;
        }
        _listener = listener;
        _definitions = products.ToArray();
        _book ??= ReceiptBook.Load(ReceiptPath(), Context.WallClock.Now);
        _initAt = Now + Timings.InitSeconds;
    }

    public Product? WithId(string id) => _products.Find(p => p.Definition.Id == id);

    public T? GetExtension<T>() where T : class => this as T;

    public void InitiatePurchase(string productId)
    {
        var product = productId is null ? null : WithId(productId);
        if (!IsInitialized)
        {
            Fail(product, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        if (_sheet is not null)
        {
            Fail(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        if (product is null || !product.AvailableToPurchase)
        {
            Fail(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        var owned = product.Definition.Type != ProductType.Consumable
            ? _book!.Entries.FirstOrDefault(e => e.ProductId == product.Definition.Id && e.State is TransactionState.Pending or TransactionState.Completed)
            : null;
        _sheet = new Sheet(product);
        _sheet.View = new PurchaseSheet(Texts, product.Metadata.LocalizedTitle, product.Metadata.LocalizedPriceString,
            onBuy: () => Buy(product), onCancel: Cancel);
        _sheet.OpenedAt = Now;
        _sheet.View.Tick(0);
        if (owned is not null)
            _sheet.View.ShowNotice(Texts.AlreadyOwned, () => DeliverOwned(owned), cancel: true);
    }

    public void ConfirmPendingPurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var entry = _book?.Entries.FirstOrDefault(e => e.Id == product.TransactionId && e.State == TransactionState.Pending);
        if (entry is null)
            return;
        Finish(entry);
    }

    public void RestoreTransactions(Action<bool, string> onRestored)
    {
        ArgumentNullException.ThrowIfNull(onRestored);
        if (_restore is not null)
        {
            _queued.Add(() => onRestored(false, "A restore is already under way."));
            return;
        }
        _restore = (Now + Timings.RestoreSeconds, onRestored);
    }

    public override void OnUpdate()
    {
        if (_queued.Count > 0)
        {
            var queued = _queued.ToArray();
            _queued.Clear();
            foreach (var action in queued)
                Run(action, "store listener");
        }
        var now = Now;
        if (_initAt is { } initAt && now >= initAt - 1e-9)
        {
            _initAt = null;
            CompleteInitialize();
        }
        AdvanceSheet(now);
        if (_restore is { } restore && now >= restore.At - 1e-9)
        {
            _restore = null;
            CompleteRestore(restore.Callback);
        }
    }

    private string? ReceiptPath() => Context.App.DataFolder is null ? null : Context.App.PathInDataFolder(ReceiptBook.FileName);

    private void CompleteInitialize()
    {
        var listener = _listener!;
        if (!Context.App.IsNetworkReachable)
        {
            Run(() => listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, "the store cannot be reached: no network"), "store listener");
            _listener = null; // a later set-up may try again
            return;
        }
        var language = DeviceInfo.Current.SystemLanguage;
        _products.Clear();
        foreach (var definition in _definitions)
        {
            var listed = Listings.TryGetValue(definition.Id, out var listing);
            var (price, currency, text) = StorePrices.For(listed ? listing!.PriceUsd : 0m, language);
            _products.Add(new Product(definition, new ProductMetadata(text, listed ? listing!.Title : "", currency, price), listed));
        }
        if (!_products.Exists(p => p.AvailableToPurchase))
        {
            Run(() => listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, "none of the registered products is in the store's listing"), "store listener");
            _listener = null;
            return;
        }
        IsInitialized = true;
        Log.Info($"Store ({Mode}): set up with {_products.Count(p => p.AvailableToPurchase)} product(s) on sale");
        Run(() => listener.OnInitialized(this, this), "store listener");
        // Payments that settled while the game was away (or were never confirmed) are handed over now.
        foreach (var entry in _book!.Entries.Where(e => e.State is TransactionState.Processing or TransactionState.Pending).ToArray())
        {
            if (entry.State == TransactionState.Processing)
            {
                entry.State = TransactionState.Pending;
                _book.Save();
            }
            Deliver(entry);
        }
    }

    private void Buy(Product product)
    {
        if (_sheet is not { Stage: SheetStage.Offer } sheet)
            return; // a second press on a sheet that is already paying
        switch (Mode)
        {
            case StoreMode.Normal:
                var entry = Record(product, TransactionState.Pending);
                CloseSheet();
                _queued.Add(() => Deliver(entry));
                break;
            case StoreMode.Slow:
                sheet.Entry = Record(product, TransactionState.Processing);
                sheet.Stage = SheetStage.Paying;
                sheet.SettlesAt = Now + Timings.SlowSeconds;
                sheet.View!.ShowProcessing(Texts.Processing);
                break;
            case StoreMode.Fail:
                sheet.Stage = SheetStage.Paying;
                sheet.SettlesAt = Now + Timings.DeclineSeconds;
                sheet.View!.ShowProcessing(Texts.Processing);
                break;
        }
    }

    private void Cancel()
    {
        if (_sheet is not { Stage: SheetStage.Offer } sheet)
            return;
        CloseSheet();
        Fail(sheet.Product, PurchaseFailureReason.UserCancelled);
    }

    private void DeliverOwned(ReceiptBook.Entry owned)
    {
        if (_sheet is not { Stage: SheetStage.Offer })
            return;
        CloseSheet();
        _queued.Add(() => Deliver(owned));
    }

    private void AdvanceSheet(double now)
    {
        if (_sheet is not { } sheet)
            return;
        sheet.View?.Tick(now - sheet.OpenedAt);
        if (sheet.Stage != SheetStage.Paying || now < sheet.SettlesAt - 1e-9)
            return;
        if (sheet.Entry is { } entry)
        {
            entry.State = TransactionState.Pending;
            _book!.Save();
            CloseSheet();
            Deliver(entry);
            return;
        }
        Decline(sheet);
    }

    // Apart from AdvanceSheet: a lambda there would make its captured sheet a closure on every frame.
    private void Decline(Sheet sheet)
    {
        sheet.Stage = SheetStage.Declined;
        sheet.View!.ShowNotice(Texts.Declined, () =>
        {
            CloseSheet();
            Fail(sheet.Product, PurchaseFailureReason.PaymentDeclined);
        });
    }

    private void CloseSheet()
    {
        _sheet?.View?.Destroy();
        _sheet = null;
    }

    private ReceiptBook.Entry Record(Product product, TransactionState state) =>
        _book!.Add(NewTransactionId(), product.Definition.Id, product.Definition.Type, state, Context.WallClock.Now);

    private void CompleteRestore(Action<bool, string> callback)
    {
        if (!IsInitialized || !Context.App.IsNetworkReachable)
        {
            Run(() => callback(false, "The store cannot be reached."), "store restore callback");
            return;
        }
        var owned = _book!.Entries.Where(e => e.State == TransactionState.Completed && e.Type != ProductType.Consumable).ToArray();
        foreach (var entry in owned)
            Deliver(entry);
        var line = string.Format(CultureInfo.InvariantCulture, "{0} purchase(s) restored.", owned.Length);
        Run(() => callback(true, line), "store restore callback");
    }

    private void Deliver(ReceiptBook.Entry entry)
    {
        var product = WithId(entry.ProductId);
        if (product is null || _listener is not { } listener)
        {
            Log.Warning($"Store: transaction {entry.Id} is for a product the game did not register; kept for a later start");
            return;
        }
        product.Receipt = Receipt(entry);
        product.TransactionId = entry.Id;
        var result = PurchaseProcessingResult.Pending;
        try
        {
            result = listener.ProcessPurchase(new PurchaseEventArgs(product));
        }
        catch (Exception e)
        {
            Log.Exception(e, "store listener (the transaction stays pending)");
        }
        if (result == PurchaseProcessingResult.Complete && entry.State == TransactionState.Pending)
            Finish(entry);
    }

    private void Finish(ReceiptBook.Entry entry)
    {
        entry.State = entry.Type == ProductType.Consumable ? TransactionState.Consumed : TransactionState.Completed;
        _book!.Save();
    }

    private void Fail(Product? product, PurchaseFailureReason reason)
    {
        if (_listener is not { } listener)
            return;
        _queued.Add(() => listener.OnPurchaseFailed(product, reason));
    }

    /// <summary>The store's receipt: its name, the transaction and a payload of the order with its checksum.</summary>
    internal static string Receipt(ReceiptBook.Entry entry)
    {
        var order = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["orderId"] = entry.Id,
            ["productId"] = entry.ProductId,
            ["purchaseTime"] = new DateTimeOffset(DateTime.SpecifyKind(entry.Purchased, DateTimeKind.Local)).ToUnixTimeMilliseconds(),
            ["purchaseState"] = 0,
        });
        var payload = JsonSerializer.Serialize(new Dictionary<string, string> { ["json"] = order, ["signature"] = Checksum(order) });
        return JsonSerializer.Serialize(new Dictionary<string, string> { ["Store"] = StoreName, ["TransactionID"] = entry.Id, ["Payload"] = payload });
    }

    /// <summary>The integrity checksum of an order text (SHA-256, hexadecimal).</summary>
    public static string Checksum(string order) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(order)));

    /// <summary>An order number in the store's style, "SHS.1234-5678-9012-34567", unique to the purchase.</summary>
    private static string NewTransactionId()
    {
        var digits = new StringBuilder(17);
        foreach (var b in Guid.NewGuid().ToByteArray())
        {
            digits.Append((b % 100).ToString("00", CultureInfo.InvariantCulture));
            if (digits.Length >= 17)
                break;
        }
        var d = digits.ToString(0, 17);
        return $"SHS.{d[..4]}-{d[4..8]}-{d[8..12]}-{d[12..17]}";
    }

    private static void Run(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }

    private enum SheetStage
    {
        Offer,
        Paying,
        Declined,
    }

    private sealed class Sheet(Product product)
    {
        public Product Product { get; } = product;
        public PurchaseSheet? View;
        public SheetStage Stage = SheetStage.Offer;
        public double OpenedAt;
        public double SettlesAt;
        public ReceiptBook.Entry? Entry;
    }
}

/*
 * Runs purchases end to end: ShopManager.RequestPurchase opens the store's sheet, a press on the
 * sheet settles the payment, PurchaseManager grants the goods and the store marks the transaction
 * Completed. WaitForStore comes first, because a purchase tried before the store has answered
 * fails with PurchasingUnavailable. The player's profile in Prefs and the store's receipts are
 * separate records that both outlive a rig. Disposing one rig and launching another therefore
 * stands for a kill and a restart, and a test can damage or erase one record while the other
 * stays.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Platform;
using Storyhouse.Platform.Purchasing;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Services;

/// <summary>
/// Purchases from the shop's request to the goods: the store's sheet, its outcomes, its own receipt file, and
/// a grant that happens once whatever is pressed twice, killed mid-way or restored.
/// </summary>
public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// Shared by all launches within one test, which is how a later rig finds what an earlier one
    /// left.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private ServiceRig Launch(StoreMode mode = StoreMode.Normal, SystemLanguage language = SystemLanguage.English) =>
        new(_data.Path, new GameOptions { StoreMode = mode, Language = language });

    private static int Transactions(ServiceRig rig, TransactionState state) => rig.Store.Transactions.Count(t => t.State == state);

    [Fact]
    public void A_bundle_bought_once_grants_its_goods_once_however_often_the_buttons_are_pressed()
    {
        using var rig = Launch();
        rig.WaitForStore();
        // With isAdd false the balance is set, not raised, which gives the later sums a known
        // start of 100.
        GameData.SetCoin(100, null, isAdd: false);
        var failures = new List<PurchaseFailureReason>();
        rig.Purchases.OnPurchaseFail += failures.Add;

        ShopManager.RequestPurchase(ShopManager.KeyBundle499, EIAPSource.Shop);
        // The second press comes before any step, while the first request is still pending. It is
        // refused with ExistingPurchasePending and leaves the first one alone.
        ShopManager.RequestPurchase(ShopManager.KeyBundle499, EIAPSource.Shop);
        rig.WaitForSheet();
        Assert.Equal([PurchaseFailureReason.ExistingPurchasePending], failures);
        // Fetched before the tap, because the sheet may be destroyed by it. The check below
        // accepts either a destroyed button or a hidden one.
        var buy = rig.Host.Find("StoreSheet/Card/Buy");
        rig.Host.TapOn(buy);
        rig.Host.Step(3);
        Assert.False(buy.IsAlive() && buy.ActiveInHierarchy, "the sheet stays up after Buy");

        Assert.Equal(100 + ShopManager.BundleCoins, GameData.GetCoin());
        Assert.True(GameData.GetBuyBundle() && GameData.GetNoAds() && Common.IsAdsRemoved());
        Assert.True(SkinManager.Instance!.CheckSkinOwn("cloth10") && SkinManager.Instance.CheckSkinOwn("cloth16"));
        Assert.All(ShopManager.BundleItems, item => Assert.True(RoomDataManager.Instance.CheckItemOwn(item), item));
        Assert.All(ShopManager.BundleVisitors, visitor => Assert.True(RoomDataManager.Instance.CheckVisitorOwn(visitor), visitor));
        Assert.Single(rig.Store.Transactions);
        Assert.Equal(TransactionState.Completed, rig.Store.Transactions[0].State);
        Assert.True(PurchaseManager.IsProductPuchased(ServiceSettings.Instance.ProductId(ShopManager.KeyBundle499)));
        Assert.False(PurchaseManager.IsPurchasing);

        // The same bundle again: the store offers it for free as owned, and the grant only re-applies the ad removal.
        ShopManager.RequestPurchase(ShopManager.KeyBundle499, EIAPSource.Shop);
        rig.WaitForSheet();
        // An owned product shows Ok in place of Buy. Coins and transaction count must both stay as
        // they were, so nothing is paid or granted twice.
        rig.PressSheet("Ok");
        rig.Host.Step(3);
        Assert.Equal(100 + ShopManager.BundleCoins, GameData.GetCoin());
        Assert.Single(rig.Store.Transactions);
    }

    [Fact]
    public void A_purchase_paid_while_the_game_was_killed_arrives_at_the_next_start_and_only_then()
    {
        string bought;
        // Slow mode keeps the payment in Processing long enough to dispose the rig in the middle
        // of it.
        using (var first = Launch(StoreMode.Slow))
        {
            first.WaitForStore();
            ShopManager.RequestPurchase(ShopManager.KeyBundle299, EIAPSource.GameOverSaleBundle);
            first.WaitForSheet();
            first.PressSheet("Buy");
            first.Host.Step(2);
            Assert.Equal(TransactionState.Processing, first.Store.Transactions.Single().State);
            Assert.False(GameData.GetBuyBundle());
            // Kept so that the next launch can be shown to finish this very transaction and not a
            // new one.
            bought = first.Store.Transactions[0].Id;
        } // killed while the payment is pending

        using (var second = Launch())
        {
            // Nothing is requested in this launch: the store delivers the paid transaction by
            // itself once it has started. The balance was zero before, so exactly one BundleCoins
            // proves a single grant.
            second.WaitForStore();
            second.Host.Step(2);
            Assert.Equal(ShopManager.BundleCoins, GameData.GetCoin());
            Assert.True(GameData.GetBuyBundle());
            var record = Assert.Single(second.Store.Transactions);
            Assert.Equal((bought, TransactionState.Completed), (record.Id, record.State));
        }

        using var third = Launch();
        // The transaction is Completed by now, so another start must not deliver it again.
        third.WaitForStore();
        third.Host.Step(5);
        Assert.Equal(ShopManager.BundleCoins, GameData.GetCoin());
    }

    [Fact]
    public void A_grant_cut_short_by_a_kill_is_finished_at_the_next_start_with_its_coins_paid_once()
    {
        var id = "";
        using (var first = Launch())
        {
            first.WaitForStore();
            GameData.SetCoin(500, null, isAdd: false);
            id = ServiceSettings.Instance.ProductId(ShopManager.KeyBundle499);
            // As a kill leaves it: the note written and the coins paid, then nothing more; the store still pending.
            Prefs.SetString(PurchaseManager.KeyGrantNote, $$"""{"transaction":"SHS.1111-2222-3333-44444","product":"{{id}}","coins":500}""");
            GameData.SetCoin(ShopManager.BundleCoins, null, isAdd: true);
        }
        // Written after the first rig is disposed and before the second starts, so that the second
        // store reads it at launch. The Pending state makes the store deliver the purchase again.
        // In a $$ string single braces are plain JSON and only the double ones insert a value.
        File.WriteAllText(Path.Combine(_data.Path, "store-receipts.json"), $$"""
            { "version": 1, "transactions": [ { "id": "SHS.1111-2222-3333-44444", "product": "{{id}}", "type": "NonConsumable",
              "state": "Pending", "purchased": "2026-03-02T09:00:00" } ] }
            """);

        using var second = Launch();
        second.WaitForStore();
        second.Host.Step(3);
        Assert.Equal(500 + ShopManager.BundleCoins, GameData.GetCoin());
        Assert.True(GameData.GetBuyBundle());
        // The note exists only while a grant is under way, so finishing the grant has to remove
        // it.
        Assert.False(Prefs.HasKey(PurchaseManager.KeyGrantNote));
        Assert.Equal(TransactionState.Completed, second.Store.Transactions.Single().State);
    }

    [Fact]
    public void Restore_after_the_profile_was_erased_gives_the_purchases_back_once()
    {
        using (var first = Launch())
        {
            first.WaitForStore();
            ShopManager.RequestPurchase(ShopManager.KeyNoAds, EIAPSource.Shop);
            first.WaitForSheet();
            first.PressSheet("Buy");
            first.Host.Step(3);
            Assert.True(GameData.GetNoAds());
            Prefs.DeleteAll(); // the player erases the profile; the store keeps its own records
        }

        using var second = Launch();
        second.WaitForStore();
        // Starting the store does not bring back a completed purchase; that takes an explicit
        // restore.
        Assert.False(GameData.GetNoAds());
        var answers = new List<bool>();
        second.Purchases.RestorePurchases(answers.Add);
        // The answer arrives during later steps, so the host has to run until the callback has
        // been called.
        Assert.True(second.Host.RunUntil(() => answers.Count == 1, 40));
        Assert.Equal([true], answers);
        Assert.True(GameData.GetNoAds() && Common.IsAdsRemoved());

        // A second restore also answers true, but finds the grant already made: it adds no
        // transaction and repeats only the ad removal.
        second.Purchases.RestorePurchases(answers.Add);
        Assert.True(second.Host.RunUntil(() => answers.Count == 2, 40));
        Assert.Contains(second.Host.Log.Messages, m => m.Contains("was granted before; only the ad removal is applied again", StringComparison.Ordinal));
        Assert.Single(second.Store.Transactions);
    }

    /// <summary>
    /// The first row is not JSON at all. The second is well-formed but has an unknown product type,
    /// and one such entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "version": 1, "transactions": [ { "id": "SHS.1", "product": "x", "type": "Gift", "state": "Pending", "purchased": "2026-03-02T09:00:00" } ] }""")]
    public void A_damaged_receipt_file_is_moved_aside_reported_and_delivers_nothing(string damaged)
    {
        File.WriteAllText(Path.Combine(_data.Path, "store-receipts.json"), damaged);
        // The receipts are read during launch, so the expected error has to be announced in
        // beforeStart; after the constructor it would be too late.
        using var rig = new ServiceRig(_data.Path, beforeStart: r => r.Host.ExpectError("store-receipts.json"));
        rig.WaitForStore();
        rig.Host.Step(3);

        // The damaged text is kept unchanged under another name, so its contents are not lost.
        var aside = rig.Store.DamagedReceiptsMovedTo!;
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Empty(rig.Store.Transactions);
        Assert.False(GameData.GetNoAds());
        // The store goes on with an empty record, and a new purchase works as usual.
        ShopManager.RequestPurchase(ShopManager.KeyNoAds, EIAPSource.Shop);
        rig.WaitForSheet();
        rig.PressSheet("Buy");
        rig.Host.Step(3);
        Assert.True(GameData.GetNoAds());
    }

    [Fact]
    public void Cancel_and_a_declined_payment_grant_nothing_and_say_so()
    {
        using (var rig = Launch(StoreMode.Fail))
        {
            rig.WaitForStore();
            var failures = new List<PurchaseFailureReason>();
            rig.Purchases.OnPurchaseFail += failures.Add;
            ShopManager.RequestPurchase(ShopManager.KeyNoAds, EIAPSource.Shop);
            rig.WaitForSheet();
            // A cancel counts as a failure for listeners but logs no error, so none is announced
            // here. The declined payment below does log one.
            rig.PressSheet("Cancel");
            rig.Host.Step(2);
            ShopManager.RequestPurchase(ShopManager.KeyNoAds, EIAPSource.Shop);
            rig.WaitForSheet();
            rig.Host.ExpectError("Purchase Failure: PaymentDeclined");
            rig.PressSheet("Buy");
            // The decline takes DeclineSeconds to arrive; the extra 0.2 seconds makes sure the
            // sheet already shows its answer when Ok is pressed.
            rig.Host.StepSeconds(ServiceRig.QuickStore.DeclineSeconds + 0.2f);
            rig.PressSheet("Ok");
            rig.Host.Step(2);
            Assert.Equal([PurchaseFailureReason.UserCancelled, PurchaseFailureReason.PaymentDeclined], failures);
            Assert.False(GameData.GetNoAds());
            // Neither a cancel nor a decline leaves a transaction behind, so a later start has
            // nothing to deliver.
            Assert.Empty(rig.Store.Transactions);
            Assert.Contains("The purchase didn't go through. You were not charged.", Tips(rig));
        }
    }

    [Fact]
    public void Before_the_store_answers_prices_are_the_catalogues_and_nothing_can_be_bought_or_restored()
    {
        // The store needs 30 seconds to start and the test runs only five frames, so it stays
        // unavailable throughout. The other timings are copied from QuickStore.
        using var rig = new ServiceRig(_data.Path, new GameOptions { StoreTimings = ServiceRig.QuickStore with { InitSeconds = 30f } });
        var failures = new List<PurchaseFailureReason>();
        rig.Purchases.OnPurchaseFail += failures.Add;
        var noAds = ServiceSettings.Instance.ProductId(ShopManager.KeyNoAds);

        Assert.Equal("$2.99", rig.Purchases.GetLocalizedPrice(noAds));
        // An unknown product gives the text "null", not a null reference, so callers cannot detect
        // it with a null check.
        Assert.Equal("null", rig.Purchases.GetLocalizedPrice("com.storyhouse.unknown"));
        rig.Purchases.BuyProduct(noAds);
        // Unlike a purchase, which reports its failure, a restore without the store only writes to
        // the log and leaves its callback uncalled.
        var restored = false;
        rig.Purchases.RestorePurchases(_ => restored = true);
        rig.Host.Step(5);
        Assert.Equal([PurchaseFailureReason.PurchasingUnavailable], failures);
        Assert.Null(rig.Store.SheetProductId);
        Assert.False(restored);
        Assert.Contains("RestorePurchases FAIL. Not initialized.", rig.Host.Log.Messages);
    }

    /// <summary>
    /// Language decides both currency and format: German puts the sign last and uses a decimal
    /// comma. Japanese and Chinese prices share the ¥ sign and differ in their decimals, ¥480
    /// against ¥18.00.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "$2.99", "$4.99")]
    [InlineData(SystemLanguage.German, "2,99 €", "4,99 €")]
    [InlineData(SystemLanguage.Japanese, "¥480", "¥800")]
    [InlineData(SystemLanguage.ChineseSimplified, "¥18.00", "¥30.00")]
    public void The_store_answers_with_prices_in_the_players_currency(SystemLanguage language, string noAds, string bundle)
    {
        using var rig = Launch(language: language);
        rig.WaitForStore();
        var settings = ServiceSettings.Instance;
        Assert.Equal(noAds, rig.Purchases.GetLocalizedPrice(settings.ProductId(ShopManager.KeyNoAds)));
        Assert.Equal(bundle, rig.Purchases.GetLocalizedPrice(settings.ProductId(ShopManager.KeyBundle499)));
    }

    [Fact]
    public void No_identifier_token_or_receipt_reaches_the_log()
    {
        using var rig = Launch();
        rig.WaitForStore();
        // Attribution must be running as well, or the milestones raised below would be dropped and
        // their tokens never used.
        rig.WaitForAttribution();
        ShopManager.RequestPurchase(ShopManager.KeyBundle499, EIAPSource.Shop);
        rig.WaitForSheet();
        rig.PressSheet("Buy");
        rig.Host.Step(3);
        // A high level cursor makes level milestones fall due, so that their tokens are really in
        // use before the log is searched.
        GameData.SetLevelIndex(30);
        rig.Host.StepSeconds(1f); // the publisher's SDK sends what it held once its core has started

        var settings = ServiceSettings.Instance;
        // Gathers ad unit ids, the app and event tokens, product ids and the store's transaction
        // id. The lookup of Transactions[0] relies on the purchase above having gone through.
        var secrets = new[] { settings.BannerId, settings.InterId, settings.RewardedId, settings.AttributionAppTokenGooglePlay, settings.PurchaseEventToken }
            .Concat(settings.Products.Select(p => p.Id)).Concat(settings.MilestoneTokens.Select(t => t.token))
            .Append(rig.Store.Transactions[0].Id).ToArray();
        var log = string.Join("\n", rig.Host.Log.Messages);
        Assert.All(secrets, secret => Assert.DoesNotContain(secret, log, StringComparison.Ordinal));
        var events = File.ReadAllText(rig.EventsPath);
        // The event file is held to a narrower rule than the log: only the milestone and app
        // tokens are barred. The added quotes make a match count only when a token is a whole JSON
        // string.
        Assert.All(settings.MilestoneTokens.Select(t => t.token).Append(settings.AttributionAppTokenGooglePlay),
            token => Assert.DoesNotContain("\"" + token + "\"", events, StringComparison.Ordinal));
        // Shows that the purchase event was really written, so the checks above did not pass
        // merely because nothing had been sent.
        Assert.Contains("purchase", rig.EventNames("tavick"));
    }

    /// <summary>
    /// Collects the texts of the tips now active in the scene. A tip without a label counts as an
    /// empty string, so one incomplete window does not fail the search.
    /// </summary>
    private static List<string> Tips(ServiceRig rig) =>
        rig.Host.Engine.Scenes.AllObjects(includeInactive: false)
            .Select(g => g.GetComponent<Storyhouse.Game.UI.UIFloatingTips>()).Where(t => t is not null)
            .Select(t => t!.Label_Info?.Value ?? "").ToList();
}

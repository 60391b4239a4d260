/*
 * Tests the desktop store on a real folder: buying, signing and checking receipts, and keeping
 * transactions in a file across restarts. Start creates a store with a scripted answer and
 * collects its events in two lists; Pump alternates between waiting for the store's file work and
 * running a frame, since the answers arrive in frames. Restart replaces the host but keeps the
 * folder, so the next Start reads what the previous store wrote. The stores share one key, which
 * lets a receipt still be checked after a restart.
 */
using System.Security.Cryptography;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services.Store;

namespace Roost.Tests.Shop;

/// <summary>The desktop store: purchases, their signed receipts, the transaction record and its damage.</summary>
public sealed class LocalStoreTests : IDisposable
{
    private const string Gems = "com.roost.game.gem_100";
    private const string NoAds = "com.roost.game.no_ads";
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(StoreReceipt.KeySize);

    /// <summary>
    /// A random name per test instance keeps cases from reading each other's transaction record.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-store-test-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;
    private readonly List<StorePurchase> _completed = new();
    private readonly List<(string product, StorePurchaseFailure failure)> _failed = new();

    public LocalStoreTests()
    {
        Directory.CreateDirectory(_folder);
        _host = Roost.Tests.Popups.PopupScene.StartIn(_folder);
    }

    /// <summary>
    /// The host goes first, so that it no longer uses the folder when the folder is deleted. A file
    /// that is still held raises an IOException, which is ignored because leftovers in the temp
    /// folder should not fail a test.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static StoreListing Listing() => new()
    {
        currency = "USD",
        products = { new() { id = Gems, title = "100 Gems", price = 4.99m }, new() { id = NoAds, title = "No Ads", price = 2.99m } },
    };

    /// <summary>
    /// The third product is defined but has no entry in the listing, so the tests can ask for
    /// something the game knows and the store does not sell.
    /// </summary>
    private static readonly StoreProductDefinition[] Definitions =
    {
        new(Gems, StoreProductKind.Consumable), new(NoAds, StoreProductKind.NonConsumable), new("com.roost.game.not_listed", StoreProductKind.Consumable),
    };

    private LocalStoreService Start(StoreAnswer? answer = StoreAnswer.Buy, bool fail = false)
    {
        var store = new LocalStoreService(() => Key, Listing(), Path.Combine(_folder, "store")) { ScriptedAnswer = answer, FailInitialization = fail };
        // The handlers are attached before Initialize, because purchases left unconfirmed by an
        // earlier run are reported again during the start.
        store.PurchaseCompleted += _completed.Add;
        store.PurchaseFailed += (p, f, _) => _failed.Add((p, f));
        bool failed = false;
        store.Initialize(Definitions, () => { }, _ => failed = true);
        // Pump waits on this field, so it has to point to the new store before the first call
        // below.
        _store = store;
        // Either outcome ends the wait, so a start that is meant to fail passes here too and the
        // caller checks IsInitialized.
        Assert.True(Pump(() => store.IsInitialized || failed), "the store never answered its initialisation");
        return store;
    }

    private LocalStoreService? _store;

    /// <summary>Lets the store's file work finish and the frames run its answers, until the condition holds.</summary>
    private bool Pump(Func<bool> until)
    {
        // Each round waits for the file work, then runs the frame that delivers its result, and
        // only then tests the condition. After 20 rounds it gives up and returns false, which the
        // callers assert on.
        for (int i = 0; i < 20; i++)
        {
            _store?.Idle.Wait(TimeSpan.FromSeconds(30));
            _host.Frame();
            if (until()) return true;
        }
        return false;
    }

    /// <summary>
    /// Keeps the folder and empties both lists, so anything in them afterwards was reported after
    /// the restart. It creates no store; the test has to call Start itself.
    /// </summary>
    private void Restart()
    {
        _host.Dispose();
        _host = Roost.Tests.Popups.PopupScene.StartIn(_folder);
        _completed.Clear();
        _failed.Clear();
    }

    /// <summary>
    /// Confirming a purchase is written in the background. Restarting before the write ends could
    /// bring the confirmed purchase back.
    /// </summary>
    private void Settle(LocalStoreService store) => Assert.True(Pump(() => !store.IsWriting));

    [Fact]
    public void A_bought_product_is_reported_with_a_receipt_that_checks_out_and_is_kept_until_confirmed()
    {
        var store = Start();
        Assert.Equal("$4.99", store.GetProduct(Gems)!.LocalizedPriceString);
        Assert.Null(store.GetProduct("com.roost.game.not_listed"));

        store.Purchase(Gems);
        Assert.True(Pump(() => _completed.Count == 1));
        var purchase = _completed[0];
        Assert.Equal(Gems, purchase.ProductId);
        Assert.True(StoreReceipt.Verify(Key, Gems, purchase.TransactionId, purchase.Receipt));
        // The transaction is already on disk when the purchase is reported, so a crash before the
        // confirmation cannot lose it.
        Assert.Contains(purchase.TransactionId, File.ReadAllText(store.FilePath));

        // Not confirmed: the next start reports it again.
        Restart();
        store = Start();
        Assert.Equal(purchase.TransactionId, Assert.Single(_completed).TransactionId);

        // Confirmed: never again.
        store.ConfirmPendingPurchase(purchase.TransactionId);
        Settle(store);
        Restart();
        Start();
        Assert.Empty(_completed);
    }

    /// <summary>
    /// The last two Buy rows differ in how the product is missing: one is defined but not listed,
    /// the other is neither. Both fail as unavailable although the scripted answer would buy. A
    /// null answer means nothing is there to answer the purchase.
    /// </summary>
    [Theory]
    [InlineData(StoreAnswer.Cancel, Gems, StorePurchaseFailure.UserCancelled)]
    [InlineData(StoreAnswer.Decline, Gems, StorePurchaseFailure.PaymentDeclined)]
    [InlineData(StoreAnswer.Buy, "com.roost.game.not_listed", StorePurchaseFailure.ProductUnavailable)]
    [InlineData(StoreAnswer.Buy, "com.roost.game.nothing", StorePurchaseFailure.ProductUnavailable)]
    [InlineData(null, Gems, StorePurchaseFailure.PurchasingUnavailable)]
    public void A_purchase_that_does_not_complete_reports_why_and_records_nothing(StoreAnswer? answer, string product, StorePurchaseFailure failure)
    {
        var store = Start(answer);
        store.Purchase(product);
        Assert.True(Pump(() => _failed.Count == 1));
        Assert.Equal((product, failure), _failed[0]);
        Assert.Empty(_completed);
        Assert.Empty(store.Transactions);
    }

    [Fact]
    public void A_non_consumable_is_sold_once_and_nothing_sells_before_the_store_is_ready()
    {
        var store = Start();
        store.Purchase(NoAds);
        Assert.True(Pump(() => _completed.Count == 1));
        // The first purchase completed but was not confirmed, and that is already enough to refuse
        // a second one.
        store.Purchase(NoAds);
        Assert.True(Pump(() => _failed.Count == 1));
        Assert.Equal((NoAds, StorePurchaseFailure.DuplicateTransaction), _failed[0]);

        Restart();
        var off = Start(fail: true);
        Assert.False(off.IsInitialized);
        Assert.Null(off.GetProduct(Gems));
        // A store that failed to start still answers a purchase with a failure event, so a caller
        // waiting for an outcome gets one.
        off.Purchase(Gems);
        Assert.True(Pump(() => _failed.Count == 1));
        Assert.Equal(StorePurchaseFailure.PurchasingUnavailable, _failed[0].failure);
    }

    /// <summary>
    /// Covers text that does not parse, a JSON null, another version number, a missing transaction
    /// list and a list of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("this is not JSON")]
    [InlineData("null")]
    [InlineData("{\"version\": 2, \"transactions\": []}")]
    [InlineData("{\"version\": 1}")]
    [InlineData("{\"version\": 1, \"transactions\": {\"id\": 3}}")]
    public void A_damaged_record_is_set_aside_logged_and_the_store_still_sells(string damaged)
    {
        // Must be the same path that Start gives the store, or the damaged file would never be
        // read.
        var path = Path.Combine(_folder, "store", LocalStoreService.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, damaged);
        // Capturing begins before the store starts, since the error is logged while the record is
        // being loaded.
        using var log = new LogCapture();

        var store = Start();

        Assert.True(store.IsInitialized);
        // The old path stays empty after the start: the damaged file was moved away and no new
        // record is written until there is something to record.
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, LocalStoreService.FileName + ".corrupt-*"));
        // The file set aside keeps its exact content, so the record can still be examined or
        // restored by hand.
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains("damaged"));
        store.Purchase(Gems);
        Assert.True(Pump(() => _completed.Count == 1));
    }

    [Theory]
    [InlineData(0)] // as signed
    [InlineData(1)] // another product
    [InlineData(2)] // another transaction
    [InlineData(3)] // another key
    [InlineData(4)] // a receipt that is not Base64
    [InlineData(5)] // no receipt
    public void A_receipt_checks_out_only_for_its_own_product_transaction_and_key(int change)
    {
        // The signature covers the product and the transaction id, so cases 1 to 3 each change one
        // input and leave the receipt as it is.
        var receipt = StoreReceipt.Sign(Key, Gems, "T-1");
        // The malformed and the empty receipt must come back as false; an exception from either
        // would fail the test.
        bool ok = change switch
        {
            0 => StoreReceipt.Verify(Key, Gems, "T-1", receipt),
            1 => StoreReceipt.Verify(Key, NoAds, "T-1", receipt),
            2 => StoreReceipt.Verify(Key, Gems, "T-2", receipt),
            3 => StoreReceipt.Verify(RandomNumberGenerator.GetBytes(StoreReceipt.KeySize), Gems, "T-1", receipt),
            4 => StoreReceipt.Verify(Key, Gems, "T-1", "not base64!"),
            _ => StoreReceipt.Verify(Key, Gems, "T-1", ""),
        };
        Assert.Equal(change == 0, ok);
    }
}

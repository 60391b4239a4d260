using System.Globalization;
using System.Security.Cryptography;
using Roost.Platform.Storage;

namespace Roost.Platform.Services.Store;

/// <summary>Asks the player to confirm a purchase: the game draws its own dialog and answers once.</summary>
public interface IPurchasePresenter
{
    void ShowPurchase(StoreProduct product, Action onBuy, Action onCancel);
}

/// <summary>A scripted answer to the purchase dialog (tests and tools that run without a window).</summary>
public enum StoreAnswer
{
    Buy = 0,
    Cancel = 1,
    Decline = 2,
}

/// <summary>
/// The store of the desktop build. It sells the products of its price list (<see cref="StoreListing"/>) that the
/// game asks for, asks the player through the game's purchase dialog (<see cref="Presenter"/>; nothing is
/// charged), signs every completed purchase with the game's receipt key and keeps its transactions in
/// "store/transactions.json" of the player's data folder, written whole and flushed on a worker before the
/// purchase is reported. A purchase stays pending until the game confirms it; pending ones are reported again
/// after the next initialisation. A non-consumable is sold once. Tests answer the dialog with
/// <see cref="ScriptedAnswer"/> and can make the initialisation fail.
/// </summary>
public sealed class LocalStoreService : IStoreService
{
    public const string FolderName = "store";
    public const string FileName = "transactions.json";

    private readonly Func<byte[]> _receiptKey;
    private readonly Func<StoreListing> _listingSource;
    private StoreListing _listing = new();
    private readonly string? _folder;
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private List<StoreProduct> _productList = new();
    private List<StoreTransaction> _transactions = new();
    // Every file access, in order, on a worker: the first read, then the writes.
    private Task _io = Task.CompletedTask;
    private bool _initStarted;
    private string? _awaitingAnswer;

    /// <param name="receiptKey">The key purchases are signed with (at least 16 bytes); read at each purchase.</param>
    /// <param name="listing">What the store sells and at what price.</param>
    /// <param name="folder">The folder of the transaction record; null: "store" in the player's data folder.</param>
    public LocalStoreService(Func<byte[]> receiptKey, StoreListing listing, string? folder = null)
        : this(receiptKey, () => listing, folder)
    {
        ArgumentNullException.ThrowIfNull(listing);
    }

    /// <param name="listing">Makes the price list; it runs on the worker that reads the transaction record.</param>
    public LocalStoreService(Func<byte[]> receiptKey, Func<StoreListing> listing, string? folder = null)
    {
        _receiptKey = receiptKey ?? throw new ArgumentNullException(nameof(receiptKey));
        _listingSource = listing ?? throw new ArgumentNullException(nameof(listing));
        _folder = folder;
    }

    /// <summary>Draws the purchase dialog; without it (and without a scripted answer) purchases are unavailable.</summary>
    public IPurchasePresenter? Presenter { get; set; }

    /// <summary>When set, every purchase is answered so, in a later frame, without the dialog.</summary>
    public StoreAnswer? ScriptedAnswer { get; set; }

    /// <summary>When set, the initialisation reports a failure.</summary>
    public bool FailInitialization { get; set; }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<StoreProduct> Products => _productList;

    public event Action<StorePurchase>? PurchaseCompleted;
    public event Action<string, StorePurchaseFailure, string>? PurchaseFailed;

    /// <summary>The transaction record's path.</summary>
    public string FilePath => Path.Combine(_folder ?? Path.Combine(DataFolders.PersistentDataPath, FolderName), FileName);

    /// <summary>The transactions known now (pending and confirmed), in the order they were made.</summary>
    public IReadOnlyList<StoreTransaction> Transactions => _transactions;

    /// <summary>True while a read or write of the record is still running.</summary>
    public bool IsWriting => !_io.IsCompleted;

    /// <summary>Done once the file work started so far has finished (its reports are then queued for the next frame).</summary>
    public Task Idle => _io;

    public StoreProduct? GetProduct(string productId) =>
        IsInitialized && productId is not null && _products.TryGetValue(productId, out var p) ? p : null;

    public void Initialize(IReadOnlyList<StoreProductDefinition> products, Action onInitialized, Action<string> onInitializeFailed)
    {
        ArgumentNullException.ThrowIfNull(products);
        if (_initStarted) return;
        _initStarted = true;
        var definitions = products.Where(d => d is not null && !string.IsNullOrEmpty(d.Id)).ToList();
        string path = FilePath;
        _io = _io.ContinueWith(_ =>
        {
            List<StoreTransaction> transactions;
            StoreListing listing;
            try { transactions = StoreTransactionFile.Load(path); }
            catch (Exception ex)
            {
                Log.Error($"Store: reading {path} failed ({ex.Message}); starting without it");
                transactions = new List<StoreTransaction>();
            }
            try { listing = _listingSource() ?? new StoreListing(); }
            catch (Exception ex)
            {
                Log.Error($"Store: the price list could not be made ({ex.Message}); the store sells nothing");
                listing = new StoreListing();
            }
            MainThread.Post(() =>
            {
                _listing = listing;
                FinishInitialize(definitions, transactions, onInitialized, onInitializeFailed);
            });
        }, TaskScheduler.Default);
    }

    private void FinishInitialize(List<StoreProductDefinition> definitions, List<StoreTransaction> transactions,
                                  Action onInitialized, Action<string> onInitializeFailed)
    {
        _transactions = transactions;
        if (FailInitialization)
        {
            Log.Warning("Store: initialisation failed (the store is switched off)");
            onInitializeFailed?.Invoke("The store is not available");
            return;
        }
        var prices = new Dictionary<string, StoreListingEntry>(StringComparer.Ordinal);
        foreach (var entry in _listing.products) prices.TryAdd(entry.id, entry);
        foreach (var definition in definitions)
        {
            if (_products.ContainsKey(definition.Id) || !prices.TryGetValue(definition.Id, out var entry)) continue;
            var product = new StoreProduct(definition.Id, definition.Kind, entry.title ?? "", entry.price, _listing.currency,
                StoreListing.FormatPrice(entry.price, _listing.currency));
            _products[definition.Id] = product;
            _productList.Add(product);
        }
        IsInitialized = true;
        ResignPending();
        int pending = _transactions.Count(t => t.IsPending);
        Log.Info($"Store: ready with {_productList.Count} of {definitions.Count} products; {pending} purchases waiting to be granted");
        onInitialized?.Invoke();
        foreach (var t in _transactions.Where(t => t.IsPending).ToList()) Report(t);
    }

    /// <summary>
    /// The receipts of purchases still waiting for their grant, made again with the key of now where they no longer
    /// check out under it: the key went with the credentials (a lost or reset data folder), and the store, which
    /// keeps these transactions itself, still stands behind them. Without this a paid purchase would be refused
    /// at every start for a receipt nobody can check any more.
    /// </summary>
    private void ResignPending()
    {
        var stale = _transactions.Where(t => t.IsPending).ToList();
        if (stale.Count == 0) return;
        byte[] key;
        try { key = _receiptKey(); }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException or InvalidOperationException or IOException)
        {
            Log.Error($"Store: the receipt key can't be read ({ex.GetType().Name}); the waiting purchases keep their receipts");
            return;
        }
        int resigned = 0;
        foreach (var t in stale)
        {
            if (StoreReceipt.Verify(key, t.productId, t.id, t.receipt)) continue;
            t.receipt = StoreReceipt.Sign(key, t.productId, t.id);
            resigned++;
        }
        if (resigned == 0) return;
        Log.Warning($"Store: {resigned} waiting purchases carried receipts of a key that is gone; signed again with the key of this install");
        Save(null);
    }

    public void Purchase(string productId)
    {
        string? problem = null;
        var failure = StorePurchaseFailure.PurchasingUnavailable;
        var product = GetProduct(productId);
        if (!IsInitialized) problem = "the store is not ready";
        else if (product is null) (failure, problem) = (StorePurchaseFailure.ProductUnavailable, "the store does not sell it");
        else if (_awaitingAnswer is not null) (failure, problem) = (StorePurchaseFailure.ExistingPurchasePending, "another purchase is waiting");
        else if (product.Kind == StoreProductKind.NonConsumable && _transactions.Any(t => t.productId == productId))
            (failure, problem) = (StorePurchaseFailure.DuplicateTransaction, "it is owned already");
        else if (ScriptedAnswer is null && Presenter is null) problem = "there is no purchase dialog";
        if (problem is not null)
        {
            Fail(productId ?? "", failure, problem);
            return;
        }

        _awaitingAnswer = productId;
        bool answered = false;
        void Answer(StoreAnswer answer)
        {
            if (answered) return;
            answered = true;
            _awaitingAnswer = null;
            switch (answer)
            {
                case StoreAnswer.Buy: Complete(product!); break;
                case StoreAnswer.Cancel: Fail(productId!, StorePurchaseFailure.UserCancelled, "the player cancelled"); break;
                default: Fail(productId!, StorePurchaseFailure.PaymentDeclined, "the payment was declined"); break;
            }
        }

        Log.Info($"Store: purchase of {productId} started");
        if (ScriptedAnswer is { } scripted)
        {
            MainThread.Post(() => Answer(scripted));
            return;
        }
        try { Presenter!.ShowPurchase(product!, () => Answer(StoreAnswer.Buy), () => Answer(StoreAnswer.Cancel)); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Store: the purchase dialog failed");
            _awaitingAnswer = null;
            answered = true;
            Fail(productId!, StorePurchaseFailure.PurchasingUnavailable, "the purchase dialog failed");
        }
    }

    private void Complete(StoreProduct product)
    {
        var id = "LS-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(10));
        string receipt;
        try { receipt = StoreReceipt.Sign(_receiptKey(), product.Id, id); }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException or InvalidOperationException)
        {
            Log.Error($"Store: the purchase of {product.Id} can't be signed ({ex.GetType().Name}); nothing was charged");
            Fail(product.Id, StorePurchaseFailure.PurchasingUnavailable, "the purchase can't be signed");
            return;
        }
        var transaction = new StoreTransaction
        {
            id = id,
            productId = product.Id,
            time = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            receipt = receipt,
            currency = product.IsoCurrencyCode,
            price = product.Price,
        };
        _transactions.Add(transaction);
        Log.Info($"Store: {product.Id} bought, transaction {id}");
        // Reported once the record holds it, so a purchase is never reported without being kept.
        Save(() => Report(transaction));
    }

    public void ConfirmPendingPurchase(string transactionId)
    {
        var t = _transactions.FirstOrDefault(x => x.id == transactionId);
        if (t is null)
        {
            Log.Warning($"Store: no transaction {transactionId} to confirm");
            return;
        }
        if (!t.IsPending) return;
        t.state = StoreTransaction.Confirmed;
        Save(null);
    }

    private void Report(StoreTransaction t)
    {
        // A transaction confirmed meanwhile (a second report of the same purchase) is not reported again.
        if (!t.IsPending) return;
        var purchase = new StorePurchase(t.productId, t.id, t.receipt, t.currency,
            StoreListing.FormatPrice(t.price, string.IsNullOrEmpty(t.currency) ? _listing.currency : t.currency), t.price);
        try { PurchaseCompleted?.Invoke(purchase); }
        catch (Exception ex) { Log.Exception(ex, $"Store: the completion of {t.productId} was not handled"); }
    }

    private void Fail(string productId, StorePurchaseFailure failure, string message)
    {
        Log.Info($"Store: purchase of {productId} did not complete: {failure} ({message})");
        MainThread.Post(() =>
        {
            try { PurchaseFailed?.Invoke(productId, failure, message); }
            catch (Exception ex) { Log.Exception(ex, $"Store: the failure of {productId} was not handled"); }
        });
    }

    // One write at a time, in order, on a worker; then the continuation on the main thread.
    private void Save(Action? then)
    {
        string json = StoreTransactionFile.ToJson(_transactions);
        string path = FilePath;
        _io = _io.ContinueWith(_ =>
        {
            try { StoreTransactionFile.Write(path, json); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Store: the transaction record {path} can't be written ({ex.Message}); it is kept in memory for this run");
            }
            if (then is not null) MainThread.Post(then);
        }, TaskScheduler.Default);
    }
}

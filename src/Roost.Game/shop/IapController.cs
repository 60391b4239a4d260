using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services.Store;
using Roost.Platform.Storage;

namespace Roost.Game.Shop;

/// <summary>
/// The store side of the packs, on the app root for the whole run: it starts the platform store with every
/// real-money product of the pack catalog, gives price texts, starts real-money purchases and grants a completed
/// one (<see cref="ProcessEventSuccess"/>) once its receipt checks out; packs without money go through
/// <see cref="BuyProductNotInapp"/>. A transaction is granted once only (kept in <see cref="PurchaseLedger"/>) and
/// confirmed to the store after its grant, so a purchase cut short by a restart is granted at the next start.
/// Reports that arrive while the loading screen is up wait for the first scene after it.
/// </summary>
public sealed class IapController : Component
{
    public const string StoreListingFile = "store_listing.json";
    public const string PlaceShop = "shop";

    /// <summary>The pack catalog (the registry's).</summary>
    public IAPDatabase inappDatabase = new();

    /// <summary>Set once the store completed its initialisation.</summary>
    public bool isInited;

    /// <summary>Run once when the store completes its initialisation; price cells add their refresh while visible.</summary>
    public List<Action> onInitSuccess = new();

    public Action? actBuySuccess;
    public Action? actBuyFault;

    /// <summary>A purchase did not end in a grant: product id (or pack name) and why.</summary>
    public event Action<string, StorePurchaseFailure>? PurchaseFailed;

    private IStoreService? _store;
    private readonly List<StorePurchase> _waiting = new();
    // Reports of purchases from earlier runs while a lost device store waits for the cloud record: which of them
    // the wallet already holds is known only once the record is back.
    private readonly List<StorePurchase> _awaitingCloud = new();
    // Products whose purchase the player started in this run: a new transaction, in no list of grants anywhere.
    private readonly HashSet<string> _buying = new(StringComparer.Ordinal);
    private bool _started;

    /// <summary>The store in use, once started.</summary>
    public IStoreService? Store => _store;

    /// <summary>The store can price and sell: it is started and its initialisation succeeded.</summary>
    public bool IsReady => isInited && _store is { IsInitialized: true };

    public void ActBuySuccess(Action? action) => actBuySuccess = action;

    public void ActBuyFault(Action? action) => actBuyFault = action;

    // ---------------------------------------------------------------- start

    /// <summary>The store's start (a boot step): the catalog's products go to the store, which reports back later.</summary>
    public void Init()
    {
        if (_started) return;
        _started = true;
        inappDatabase = DataContain.Current.iapDatabase;
        _store = StoreServices.GetOrInstall(MakeLocalStore);
        if (_store is LocalStoreService local && local.Presenter is null) local.Presenter = PurchaseDialog.Presenter;
        _store.PurchaseCompleted += OnPurchaseCompleted;
        _store.PurchaseFailed += OnPurchaseFailed;
        SceneManager.SceneLoaded += OnSceneLoaded;
        StoreRecovery.LossSettled += OnLossSettled;
        _store.Initialize(ProductDefinitions(inappDatabase), OnInitialized, reason => Log.Warning("Store: not started: " + reason));
    }

    private static IStoreService MakeLocalStore() =>
        new LocalStoreService(ReceiptKey.Get, () => StoreListing.Load(Path.Combine(AssetPaths.Root, StoreListingFile)));

    /// <summary>
    /// Every real-money product of the catalog: each pack's own id, and for a sale pack its regular-price twin
    /// and its second id, each once.
    /// </summary>
    public static List<StoreProductDefinition> ProductDefinitions(IAPDatabase catalog)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<StoreProductDefinition>();
        void Add(string id, ProductType type)
        {
            if (seen.Add(id)) list.Add(new StoreProductDefinition(id, (StoreProductKind)(int)type));
        }
        foreach (var pack in catalog.lstPacksInapp)
        {
            if (pack is null) continue;
            Add(pack.ProductID, pack.productType);
            if (!pack.isSale) continue;
            Add(pack.ProductID_Origin, pack.productType);
            Add(pack.ProductID_SaleTwin, pack.productType);
        }
        return list;
    }

    private void OnInitialized()
    {
        isInited = true;
        foreach (var action in onInitSuccess.ToArray())
        {
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "Store: a price refresh failed"); }
        }
    }

    protected override void OnDestroy()
    {
        if (_store is not null)
        {
            _store.PurchaseCompleted -= OnPurchaseCompleted;
            _store.PurchaseFailed -= OnPurchaseFailed;
        }
        SceneManager.SceneLoaded -= OnSceneLoaded;
        StoreRecovery.LossSettled -= OnLossSettled;
    }

    // ---------------------------------------------------------------- prices

    /// <summary>The store's price text of a product id once the store is ready and sells it; "?" otherwise.</summary>
    public string GetPrice(string productId) =>
        IsReady && _store!.GetProduct(productId) is { } product ? product.LocalizedPriceString : "?";

    /// <summary>
    /// The price text of a real-money pack: "?" for a pack not in the catalog; its default price while the store
    /// is not ready or does not sell it; the store's price otherwise.
    /// </summary>
    public string GetPrice(TypePackIAP type)
    {
        if (inappDatabase.GetPack(type) is not { } pack) return "?";
        if (!IsReady) return pack.defaultPrice;
        return _store!.GetProduct(pack.ProductID) is { } product ? product.LocalizedPriceString : pack.defaultPrice;
    }

    /// <summary>The price text of a sale pack's second product: "?" without the pack, else the store's, else the default price.</summary>
    public string GetPriceSale(TypePackIAP type)
    {
        if (inappDatabase.GetPack(type) is not { } pack) return "?";
        return IsReady && _store!.GetProduct(pack.ProductID_SaleTwin) is { } product ? product.LocalizedPriceString : pack.defaultPrice;
    }

    /// <summary>The coin or gem price of a pack not sold for money (0, logged, for a pack the catalog lacks).</summary>
    public int GetPriceNotInapp(TypePackIAP type)
    {
        if (inappDatabase.GetPackNotInapp(type) is { } pack) return pack.price;
        Log.Warning($"Store: {type} is not among the packs sold without money; it has no price");
        return 0;
    }

    /// <summary>The store's listing of a product once the store is ready and sells it, else null.</summary>
    public StoreProduct? GetPackInfo(string productId) => IsReady ? _store!.GetProduct(productId) : null;

    // ---------------------------------------------------------------- real money

    /// <summary>Starts the real-money purchase of a pack; the grant follows the store's report.</summary>
    public void BuyProduct(TypePackIAP type)
    {
        if (inappDatabase.GetPack(type) is { } pack) BuyProduct(pack.ProductID);
        else OnPurchaseFailed(type.ToString(), StorePurchaseFailure.ProductUnavailable, "not in the catalog");
    }

    /// <summary>Starts the real-money purchase of a product id through the platform store.</summary>
    public void BuyProduct(string productId)
    {
        if (_store is null || !IsReady)
        {
            OnPurchaseFailed(productId, StorePurchaseFailure.PurchasingUnavailable, "the store is not ready");
            return;
        }
        _buying.Add(productId);
        _store.Purchase(productId);
    }

    private void OnPurchaseCompleted(StorePurchase purchase)
    {
        if (SceneManager.ActiveScene.Name == SceneName.LOADING_SCENE)
        {
            _waiting.Add(purchase);
            return;
        }
        Process(purchase);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == SceneName.LOADING_SCENE || _waiting.Count == 0) return;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var purchase in waiting) Process(purchase);
    }

    // A purchase of an earlier run waits while the device store's loss waits for the cloud record.
    private void Process(StorePurchase purchase)
    {
        bool boughtNow = _buying.Remove(purchase.ProductId ?? "");
        StoreRecovery.CheckStore();
        if (!boughtNow && StoreRecovery.Pending != 0)
        {
            Log.Info($"Store: transaction {purchase.TransactionId} of {purchase.ProductId} waits for the cloud record to come back before it is granted");
            _awaitingCloud.Add(purchase);
            return;
        }
        ProcessEventSuccess(purchase);
    }

    private void OnLossSettled(bool cloudApplied)
    {
        if (_awaitingCloud.Count == 0) return;
        var waiting = _awaitingCloud.ToArray();
        _awaitingCloud.Clear();
        // After the record's values are in the store (this runs inside the login's settling).
        MainThread.Post(() =>
        {
            foreach (var purchase in waiting) ProcessEventSuccess(purchase);
        });
    }

    /// <summary>
    /// A completed store purchase: checked (receipt, not granted before), then granted: the first real-money pack
    /// whose id (or sale twin id) is the product gets its claim, the transaction is noted as granted in the same
    /// write and confirmed to the store; then "BUY_PRODUCT_SUCCESS" with the product id, the router's message and
    /// the two purchase logs. A bad receipt or a product without a pack is a failure: nothing is granted, nothing
    /// is confirmed (the store keeps it for a later grant) and no success is posted.
    /// </summary>
    public void ProcessEventSuccess(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        string productId = purchase.ProductId ?? "";
        if (!StoreReceipt.Verify(ReceiptKey.Get(), productId, purchase.TransactionId, purchase.Receipt))
        {
            Log.Error($"Store: the report of {productId} (transaction {purchase.TransactionId}) has no valid receipt; nothing is granted");
            OnPurchaseFailed(productId, StorePurchaseFailure.Unknown, "the receipt does not check out");
            return;
        }
        if (PurchaseLedger.Contains(purchase.TransactionId))
        {
            Log.Info($"Store: transaction {purchase.TransactionId} of {productId} was granted before; not again");
            _store?.ConfirmPendingPurchase(purchase.TransactionId);
            return;
        }

        EventDispatcher.PostEvent(EventID.BUY_PRODUCT_SUCCESS_FIRST, productId);
        var pack = inappDatabase.lstPacksInapp.FirstOrDefault(p => p is not null && p.MatchesProduct(productId));
        if (pack is null)
        {
            Log.Error($"Store: no pack of the catalog is the product {productId}; it stays with the store for a later grant");
            OnPurchaseFailed(productId, StorePurchaseFailure.Unknown, "no pack for it");
            return;
        }

        try
        {
            DeviceStore.Current.Batch(() =>
            {
                pack.actClaimDone = actBuySuccess;
                pack.Claim(isInited);
                PurchaseLedger.Add(purchase.TransactionId);
            });
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Store: granting {productId} failed; it stays with the store for a later grant");
            OnPurchaseFailed(productId, StorePurchaseFailure.Unknown, "the grant failed");
            return;
        }
        DeviceStore.Sync();
        // On the disk, away from the device store, before the store forgets the purchase.
        PurchaseLedger.Keep(purchase.TransactionId);
        _store?.ConfirmPendingPurchase(purchase.TransactionId);

        EventDispatcher.PostEvent(EventID.BUY_PRODUCT_SUCCESS, productId);
        GameUtils.RaiseMessage(new GameEvent.OnIAPSucsses());
        AnalyticsController.LogBuyInapp(productId, purchase.TransactionId);
        DWHLog.Log.InAppLog(UseProfile.CurrentLevel, productId, purchase.IsoCurrencyCode, purchase.Price, purchase.TransactionId, "", PlaceShop);
    }

    private void OnPurchaseFailed(string productId, StorePurchaseFailure failure, string message)
    {
        _buying.Remove(productId);
        Log.Info($"Store: {productId} not granted: {failure} ({message})");
        try { actBuyFault?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Store: the purchase failure action failed"); }
        try { PurchaseFailed?.Invoke(productId, failure); }
        catch (Exception ex) { Log.Exception(ex, "Store: a purchase failure listener failed"); }
        string key = failure switch
        {
            StorePurchaseFailure.UserCancelled => LocalizationKey.PURCHASE_CANCELLED,
            StorePurchaseFailure.PurchasingUnavailable or StorePurchaseFailure.ProductUnavailable => LocalizationKey.STORE_UNAVAILABLE,
            StorePurchaseFailure.DuplicateTransaction => LocalizationKey.ALREADY_OWNED,
            _ => LocalizationKey.PURCHASE_FAILED,
        };
        RisingNotice.Show(Localization.Get(key), null);
    }

    // ---------------------------------------------------------------- without money

    /// <summary>
    /// Buys a pack of the list not sold for money: a video pack after a rewarded video, a coin or gem pack when the
    /// balance covers its price (the charge and the grant in one write; <paramref name="isSync"/> is the charge's
    /// save flag), any other kind at once. "BUY_PRODUCT_SUCCESS_FIRST" goes first, "BUY_PRODUCT_SUCCESS" after a
    /// grant, "NOT_ENOUGH_COIN_TO_BUY" / "NOT_ENOUGH_GEM_TO_BUY" when the balance is short, all with the pack's name.
    /// </summary>
    public void BuyProductNotInapp(TypePackIAP typePack, bool isSync)
    {
        string name = typePack.ToString();
        EventDispatcher.PostEvent(EventID.BUY_PRODUCT_SUCCESS_FIRST, name);
        if (inappDatabase.GetPackNotInapp(typePack) is not { } pack)
        {
            Log.Warning($"Store: {name} is not among the packs sold without money; nothing bought");
            return;
        }
        switch (pack.typeBuy)
        {
            case TypeBuy.Video:
                var ads = GameController.Instance?.admobAds;
                if (!ads.IsAlive())
                {
                    NoVideo();
                    return;
                }
                ads.ShowVideoReward(() =>
                {
                    pack.Claim(true);
                    EventDispatcher.PostEvent(EventID.BUY_PRODUCT_SUCCESS, name);
                }, NoVideo, null, ActionWatchVideo.None, null, "");
                return;
            case TypeBuy.Coin:
                if (!Pay(pack, GiftType.Coin, UseProfile.Coin, EventID.NOT_ENOUGH_COIN_TO_BUY, isSync)) return;
                break;
            case TypeBuy.Gem:
                if (!Pay(pack, GiftType.Gem, UseProfile.Gem, EventID.NOT_ENOUGH_GEM_TO_BUY, isSync)) return;
                break;
            default:
                pack.Claim(true);
                break;
        }
        EventDispatcher.PostEvent(EventID.BUY_PRODUCT_SUCCESS, name);
    }

    // The charge and the grant as one write; a balance short of the price posts the "not enough" event instead.
    private static bool Pay(IAPPack pack, GiftType currency, int balance, EventID shortOf, bool isSync)
    {
        if (balance < pack.price)
        {
            EventDispatcher.PostEvent(shortOf, pack.type.ToString());
            return false;
        }
        var gifts = DataContain.Current.giftDatabase;
        try
        {
            DeviceStore.Current.Batch(() =>
            {
                gifts.Claim(currency, -pack.price, Reason.none, isSync);
                pack.Claim(true);
            });
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Store: buying {pack.type} with {currency} failed; nothing was charged");
            return false;
        }
    }

    // The "no video" notice rises where the player tapped.
    private static void NoVideo()
    {
        var text = Localization.Get(LocalizationKey.NOADS_MOMENT);
        var fx = GameController.Instance?.moneyEffectController;
        if (fx.IsAlive() && Camera.Main is { } camera)
        {
            var at = camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0));
            fx.SpawnEffectText_FlyUp(at, text, Color.White, true);
            return;
        }
        RisingNotice.Show(text, null);
    }
}

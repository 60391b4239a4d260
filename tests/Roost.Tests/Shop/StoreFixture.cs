using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services.Store;
using Roost.Tests.Popups;
using Roost.Tests.Rewards;

namespace Roost.Tests.Shop;

/// <summary>
/// A popup scene with the store side on the app root: a pack catalog, a local store on the test's data folder
/// answering its dialog by script, the reward catalog counting main-record saves, and the purchase events heard.
/// </summary>
internal sealed class StoreFixture : IDisposable
{
    public const string App = "com.roost.game.";

    public readonly HeadlessHost Host;
    public readonly LogCapture Log = new();
    public readonly IapController Iap;
    public readonly IStoreService Store;
    public readonly LocalStoreService Local;
    public readonly CountingGiftDatabase Gifts;
    public readonly List<object?> First = new(), Success = new(), RemoveAds = new(), NotEnoughGem = new(), NotEnoughCoin = new();
    public readonly List<(string product, StorePurchaseFailure failure)> Failures = new();

    /// <param name="folder">The player's data folder (kept by the caller across restarts); null: a fresh one.</param>
    /// <param name="wrap">Puts something between the game and the local store (a store that forgets to confirm, say).</param>
    public StoreFixture(IAPDatabase? catalog = null, StoreListing? listing = null, string? folder = null, StoreAnswer? answer = StoreAnswer.Buy,
        bool storeFails = false, Func<LocalStoreService, IStoreService>? wrap = null, bool shippedCatalogs = false)
    {
        Host = PopupScene.StartIn(folder);
        var root = GameController.Root;
        root.moneyEffectController = root.GameObject.AddComponent<MoneyEffectController>();
        var data = DataContain.Current;
        if (!shippedCatalogs) data.iapDatabase = catalog ?? SmallCatalog();
        Gifts = new CountingGiftDatabase(data.giftDatabase);
        data.giftDatabase = Gifts;
        Local = new LocalStoreService(ReceiptKey.Get, listing ?? ListingOf(data.iapDatabase), Path.Combine(Host.DataFolder, LocalStoreService.FolderName))
        {
            ScriptedAnswer = answer,
            FailInitialization = storeFails,
        };
        Store = wrap?.Invoke(Local) ?? Local;
        StoreServices.Current = Store;
        foreach (var (id, list) in new[] { (EventID.BUY_PRODUCT_SUCCESS_FIRST, First), (EventID.BUY_PRODUCT_SUCCESS, Success),
                     (EventID.REMOVE_ADS, RemoveAds), (EventID.NOT_ENOUGH_GEM_TO_BUY, NotEnoughGem), (EventID.NOT_ENOUGH_COIN_TO_BUY, NotEnoughCoin) })
            EventDispatcher.RegisterListener(id, list.Add);
        Iap = root.GameObject.AddComponent<IapController>();
        root.iapController = Iap;
        Iap.PurchaseFailed += (p, f) => Failures.Add((p, f));
        Iap.Init();
        Pump(() => Local.IsInitialized || storeFails);
    }

    /// <summary>Lets the store's file work finish and the frames deliver its answers, until the condition holds.</summary>
    public bool Pump(Func<bool> until)
    {
        for (int i = 0; i < 30; i++)
        {
            Local.Idle.Wait(TimeSpan.FromSeconds(30));
            Host.Frame();
            if (until()) return true;
        }
        return false;
    }

    /// <summary>Lets everything in flight settle.</summary>
    public void Settle()
    {
        for (int i = 0; i < 5; i++)
        {
            Local.Idle.Wait(TimeSpan.FromSeconds(30));
            Host.Frame();
        }
    }

    public static IAPPack Pack(TypePackIAP type, string shortId, TypeBuy buy, ProductType product, string defaultPrice, params (GiftType type, int amount)[] items)
    {
        var pack = new IAPPack { type = type, shortID = shortId, typeBuy = buy, productType = product, defaultPrice = defaultPrice, namePack = type.ToString() };
        foreach (var (t, n) in items) pack.itemsResult[t] = n;
        return pack;
    }

    /// <summary>
    /// Gems for money (consumable), remove-ads with coins (non-consumable), a sale starter pack, a pack the store
    /// does not sell; a coin pack for gems, a gem pack for coins and a free pack.
    /// </summary>
    public static IAPDatabase SmallCatalog() => new()
    {
        lstPacksInapp =
        {
            Pack(TypePackIAP.Gem100_Pack, "gem_100", TypeBuy.Inapp, ProductType.Consumable, "$4.99", (GiftType.Gem, 100)),
            Pack(TypePackIAP.NoAdsPack, "no_ads", TypeBuy.Inapp, ProductType.NonConsumable, "$2.99", (GiftType.RemoveAds, 1), (GiftType.Coin, 500)),
            new IAPPack
            {
                type = TypePackIAP.StarterPack, shortID = "starter_pack", typeBuy = TypeBuy.Inapp, productType = ProductType.Consumable,
                defaultPrice = "$1.99", isSale = true, idSale = "starter", itemsResult = { [GiftType.Gem] = 50 },
            },
            Pack(TypePackIAP.Gem20_Pack, "gem_20_unlisted", TypeBuy.Inapp, ProductType.Consumable, "$0.99", (GiftType.Gem, 20)),
        },
        lstPacksNotInapp =
        {
            new IAPPack { type = TypePackIAP.Coin1000_Pack, typeBuy = TypeBuy.Gem, price = 20, itemsResult = { [GiftType.Coin] = 1000 } },
            new IAPPack { type = TypePackIAP.Gem20_Pack, typeBuy = TypeBuy.Coin, price = 3000, itemsResult = { [GiftType.Gem] = 20 } },
            new IAPPack { type = TypePackIAP.BirdSkin_1_0_Pack, typeBuy = TypeBuy.Free, itemsResult = { [GiftType.Coin] = 7 } },
        },
    };

    /// <summary>A price list for a catalog: every real-money pack but the one whose id says "unlisted", at 3.49, the twins at 9.99.</summary>
    public static StoreListing ListingOf(IAPDatabase catalog)
    {
        var listing = new StoreListing { currency = "USD" };
        foreach (var pack in catalog.lstPacksInapp)
        {
            if (pack.shortID.Contains("unlisted")) continue;
            listing.products.Add(new StoreListingEntry { id = pack.ProductID, title = pack.namePack, price = 3.49m });
            if (!pack.isSale) continue;
            listing.products.Add(new StoreListingEntry { id = pack.ProductID_Origin, title = pack.namePack, price = 9.99m });
            listing.products.Add(new StoreListingEntry { id = pack.ProductID_SaleTwin, title = pack.namePack, price = 2.49m });
        }
        return listing;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

/// <summary>A store that never hears the game's confirmations: a game closed right after it granted.</summary>
internal sealed class ForgetfulStore : IStoreService
{
    private readonly IStoreService _inner;

    public ForgetfulStore(IStoreService inner) => _inner = inner;

    public bool IsInitialized => _inner.IsInitialized;
    public IReadOnlyList<StoreProduct> Products => _inner.Products;
    public StoreProduct? GetProduct(string productId) => _inner.GetProduct(productId);

    public event Action<StorePurchase>? PurchaseCompleted
    {
        add => _inner.PurchaseCompleted += value;
        remove => _inner.PurchaseCompleted -= value;
    }

    public event Action<string, StorePurchaseFailure, string>? PurchaseFailed
    {
        add => _inner.PurchaseFailed += value;
        remove => _inner.PurchaseFailed -= value;
    }

    public void Initialize(IReadOnlyList<StoreProductDefinition> products, Action onInitialized, Action<string> onInitializeFailed) =>
        _inner.Initialize(products, onInitialized, onInitializeFailed);

    public void Purchase(string productId) => _inner.Purchase(productId);

    public void ConfirmPendingPurchase(string transactionId) { }
}

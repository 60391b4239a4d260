namespace Roost.Platform.Services.Store;

/// <summary>How the store sells a product.</summary>
public enum StoreProductKind
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>A product the game asks the store to sell.</summary>
public sealed record StoreProductDefinition(string Id, StoreProductKind Kind);

/// <summary>A product the store sells, as the store lists it: its price as a number and as the store writes it.</summary>
public sealed record StoreProduct(string Id, StoreProductKind Kind, string Title, decimal Price, string IsoCurrencyCode, string LocalizedPriceString);

/// <summary>
/// A completed purchase. <see cref="Receipt"/> is the store's signature over the product and the transaction
/// (<see cref="StoreReceipt"/>); the granting side checks it before it grants anything.
/// </summary>
public sealed record StorePurchase(string ProductId, string TransactionId, string Receipt, string IsoCurrencyCode, string LocalizedPriceString, decimal Price);

/// <summary>Why a purchase did not complete.</summary>
public enum StorePurchaseFailure
{
    /// <summary>The store is not ready (not initialised, or it has no way to ask the player).</summary>
    PurchasingUnavailable = 0,
    /// <summary>The store does not sell this product.</summary>
    ProductUnavailable = 1,
    /// <summary>Another purchase is waiting for the player's answer.</summary>
    ExistingPurchasePending = 2,
    /// <summary>The player cancelled.</summary>
    UserCancelled = 3,
    /// <summary>The payment did not go through.</summary>
    PaymentDeclined = 4,
    /// <summary>A non-consumable the player already owns.</summary>
    DuplicateTransaction = 5,
    /// <summary>The purchase completed but its report was refused (bad receipt, or no pack for it).</summary>
    Unknown = 6,
}

/// <summary>
/// The platform's in-app store as the game uses it: initialisation with the products the game sells, their
/// listing, purchases and their completion. Every callback and event arrives on the main thread, in a later
/// frame. A completed purchase stays pending until the game confirms it with
/// <see cref="ConfirmPendingPurchase"/>; a pending purchase is reported again after every initialisation, so a
/// purchase whose grant was cut short (the game was closed between report and grant) is not lost.
/// </summary>
public interface IStoreService
{
    /// <summary>The store finished its initialisation successfully.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the store with the game's products. <paramref name="onInitialized"/> runs once it is ready (the
    /// pending purchases are reported right after); <paramref name="onInitializeFailed"/> gets a reason otherwise.
    /// Only the first call counts.
    /// </summary>
    void Initialize(IReadOnlyList<StoreProductDefinition> products, Action onInitialized, Action<string> onInitializeFailed);

    /// <summary>The products the store sells of those the game asked for; empty before initialisation.</summary>
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The listing of one product, or null when the store does not sell it (or is not ready).</summary>
    StoreProduct? GetProduct(string productId);

    /// <summary>A purchase completed (now, or in an earlier run and not confirmed since).</summary>
    event Action<StorePurchase>? PurchaseCompleted;

    /// <summary>A purchase started by <see cref="Purchase"/> did not complete: product id, reason, a short message.</summary>
    event Action<string, StorePurchaseFailure, string>? PurchaseFailed;

    /// <summary>Starts the purchase of a product; the outcome comes through one of the two events.</summary>
    void Purchase(string productId);

    /// <summary>The game has granted this transaction: the store stops reporting it.</summary>
    void ConfirmPendingPurchase(string transactionId);
}

/// <summary>
/// Where the game finds its store. Nothing is made by default: the game installs its store (usually the local
/// one, which needs the game's receipt key). Every new engine starts over.
/// </summary>
public static class StoreServices
{
    private static IStoreService? _current;

    static StoreServices()
    {
        Engine.Created += _ => _current = null;
    }

    /// <summary>The installed store, or null.</summary>
    public static IStoreService? Current
    {
        get => _current;
        set => _current = value;
    }

    /// <summary>The installed store; when none is installed, the one <paramref name="make"/> builds, which is installed.</summary>
    public static IStoreService GetOrInstall(Func<IStoreService> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return _current ??= make();
    }
}

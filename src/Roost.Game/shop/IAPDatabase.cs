using System.Text.Json.Serialization;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;

namespace Roost.Game.Shop;

/// <summary>What kind of product the store sells a pack as.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>
/// The pack catalog: the packs sold for money and the packs obtained otherwise, each list in authored order.
/// Lookups take the first match.
/// </summary>
public sealed class IAPDatabase
{
    public const string FileName = "iap_database.json";

    public List<IAPPack> lstPacksInapp = new();
    public List<IAPPack> lstPacksNotInapp = new();

    /// <summary>
    /// The catalog from its file under assets/catalogs. A missing or corrupt file gives an empty catalog (logged);
    /// empty entries are dropped and absent texts and contents read as empty.
    /// </summary>
    public static IAPDatabase Load()
    {
        var catalog = CatalogFile.Load<IAPDatabase>(FileName);
        catalog.lstPacksInapp ??= new();
        catalog.lstPacksNotInapp ??= new();
        int dropped = catalog.lstPacksInapp.RemoveAll(p => p is null) + catalog.lstPacksNotInapp.RemoveAll(p => p is null);
        if (dropped > 0) Roost.Platform.Log.Warning($"Catalog {FileName}: {dropped} empty pack entries skipped");
        foreach (var pack in catalog.lstPacksInapp.Concat(catalog.lstPacksNotInapp))
        {
            pack.shortID ??= "";
            pack.idSale ??= "";
            pack.defaultPrice ??= "";
            pack.namePack ??= "";
            pack.iconPath ??= "";
            pack.itemsResult ??= new();
        }
        return catalog;
    }

    /// <summary>The first real-money pack of that identity, or null.</summary>
    public IAPPack? GetPack(TypePackIAP type) => First(lstPacksInapp, type);

    /// <summary>The first pack of that identity among those not sold for money, or null.</summary>
    public IAPPack? GetPackNotInapp(TypePackIAP type) => First(lstPacksNotInapp, type);

    /// <summary>The real-money pack of that identity, else the other one, else null.</summary>
    public IAPPack? GetPackAll(TypePackIAP type) => GetPack(type) ?? GetPackNotInapp(type);

    private static IAPPack? First(List<IAPPack>? packs, TypePackIAP type)
    {
        if (packs is null) return null;
        foreach (var pack in packs)
            if (pack is not null && pack.type == type) return pack;
        return null;
    }
}

/// <summary>One pack of the catalog; <see cref="type"/> identifies it.</summary>
public sealed class IAPPack
{
    /// <summary>The suffix of the regular-price twin of a sale pack.</summary>
    public const string SALE = "sale";

    /// <summary>The prefix of a pack's bought flag in the device store; the product id follows.</summary>
    public const string KEY_IS_BUY = "Is_Buy_";

    public string namePack = "";
    public TypePackIAP type;
    public ProductType productType;
    public TypeBuy typeBuy;

    /// <summary>The product id's suffix after the application id.</summary>
    public string shortID = "";

    /// <summary>Run when the player presses claim on the reward popup after a grant; never stored.</summary>
    [JsonIgnore] public Action? actClaimDone;

    /// <summary>The contents, in the order the catalog lists them, each kind by the name the catalog gave it.</summary>
    public PackContents itemsResult = new();

    /// <summary>The price text shown for a real-money pack while the store cannot supply one.</summary>
    public string defaultPrice = "";

    /// <summary>The cost in coins or gems of a coin or gem pack.</summary>
    public int price;

    public string tittle = "";

    /// <summary>The art path of the pack's picture (under Art/, without extension); empty for none.</summary>
    public string iconPath = "";

    [JsonIgnore] public Sprite? icon;

    /// <summary>The pack's picture, loaded from <see cref="iconPath"/> on first use; null when it has none.</summary>
    [JsonIgnore]
    public Sprite? Icon => icon ??= string.IsNullOrEmpty(iconPath) ? null : Roost.Platform.Resources.Load<Sprite>(iconPath);

    public bool isSale;
    public string idSale = "";
    public float percentSale;

    /// <summary>The application id, "." and the short id: the product in the store and the key of the bought flag.</summary>
    [JsonIgnore] public string ProductID => Application.Identifier + "." + shortID;

    /// <summary>The regular-price product of a sale pack.</summary>
    [JsonIgnore] public string ProductID_Origin => ProductID + "." + SALE;

    /// <summary>
    /// Whether the pack was bought: 1 in the device store; anything else reads false. Written straight to the
    /// store (it does not count as a local change of the snapshot) and saved at once.
    /// </summary>
    [JsonIgnore]
    public bool IsBought
    {
        get => DeviceStore.GetInt(KEY_IS_BUY + ProductID, 0) == 1;
        set
        {
            DeviceStore.SetInt(KEY_IS_BUY + ProductID, value ? 1 : 0);
            DeviceStore.Save();
        }
    }

    [JsonIgnore] public bool isNotInappPack => typeBuy != TypeBuy.Inapp;

    /// <summary>The amount the pack lists for that reward, 0 when it lists none.</summary>
    public int GetAmount(GiftType giftType) => itemsResult is not null && itemsResult.TryGetValue(giftType, out int amount) ? amount : 0;

    /// <summary>The amount the pack lists for the kind of that name, 0 when it lists none.</summary>
    public int GetAmount(GiftKind kind) => itemsResult is not null && itemsResult.TryGetValue(kind, out int amount) ? amount : 0;

    /// <summary>The second product id that also grants a sale pack: <see cref="ProductID"/> + "._sale." + <see cref="idSale"/>.</summary>
    [JsonIgnore] public string ProductID_SaleTwin => ProductID + "._sale." + idSale;

    /// <summary>Whether a store report of <paramref name="productId"/> is this pack (its own id, or a sale pack's twin id).</summary>
    public bool MatchesProduct(string productId) =>
        string.Equals(ProductID, productId, StringComparison.Ordinal)
        || (isSale && string.Equals(ProductID_SaleTwin, productId, StringComparison.Ordinal));

    /// <summary>Sets the action run when the player presses claim on the reward popup of the next grant.</summary>
    public void ActClaimDone(Action? action) => actClaimDone = action;

    /// <summary>
    /// Grants the pack: its contents through the reward model (random skins drawn first), the sale row marked
    /// bought, the bought flag, and the reward popup. See <see cref="PackGrant"/>.
    /// </summary>
    public void Claim(bool isIapInited) => PackGrant.Claim(this, isIapInited);
}

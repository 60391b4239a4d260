namespace Roost.Game.Shop;

/// <summary>
/// The pack catalog: the packs sold for money and the packs obtained otherwise, each list in authored order
/// (the order indexes the bought flags of the cloud snapshot).
/// </summary>
public sealed class IAPDatabase
{
    public List<IAPPack> lstPacksInapp = new();
    public List<IAPPack> lstPacksNotInapp = new();
}

/// <summary>One pack of the catalog; <see cref="type"/> identifies it.</summary>
public sealed class IAPPack
{
    /// <summary>The pack's identity, the same text the sale packs use as their name.</summary>
    public string type = "";

    /// <summary>The store's product id of a pack sold for money; empty otherwise.</summary>
    public string productId = "";

    public TypeBuy typeBuy;
}

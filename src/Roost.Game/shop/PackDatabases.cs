namespace Roost.Game.Shop;

/// <summary>The catalog of timed sale packs, in authored order.</summary>
public sealed class SalePackDatabase
{
    public List<SalePackDataModel> packs = new();

    /// <summary>The sale pack of that name (the last match), or null.</summary>
    public SalePackDataModel? GetPack(string packName) => packs.LastOrDefault(p => p.packName == packName);
}

/// <summary>One sale pack of the catalog.</summary>
public sealed class SalePackDataModel
{
    public string packName = "";

    /// <summary>Starts the pack's day again; its timers and showings come with the shop.</summary>
    public void ResetPack() => Roost.Platform.Log.Info($"Sale pack '{packName}': new day");
}

/// <summary>The currency shop's packs, in shop order.</summary>
public sealed class CurrencyPackDatabase
{
    public List<CurrencyPackData> listPack = new();
}

/// <summary>One currency pack of the shop.</summary>
public sealed class CurrencyPackData
{
    public string packName = "";
    public int amount;
}

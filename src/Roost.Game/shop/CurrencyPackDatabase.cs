using Roost.Game.Data;

namespace Roost.Game.Shop;

/// <summary>Which currency the currency shop opens on.</summary>
public enum CurrencyType
{
    None = 0,
    Gem = 1,
    Coin = 2,
}

/// <summary>The currency shop's packs, in shop order.</summary>
public sealed class CurrencyPackDatabase
{
    public const string FileName = "currency_pack_database.json";

    public List<CurrencyPackData> listPack = new();

    /// <summary>The last row of that regular pack; a fresh empty row (all zero) when there is none, never null.</summary>
    public CurrencyPackData GetPack(TypePackIAP type) =>
        listPack.LastOrDefault(p => p is not null && p.originaTypePack == type) ?? new CurrencyPackData();

    /// <summary>
    /// The amount a pack gives: the last content entry of its catalog record (real-money list first, then the
    /// other); 0 when neither list has it or its contents are empty.
    /// </summary>
    public static int GetQuantityReward(TypePackIAP type)
    {
        var catalog = DataContain.Current.iapDatabase;
        var pack = catalog.GetPack(type) ?? catalog.GetPackNotInapp(type);
        if (pack?.itemsResult is not { Count: > 0 } items) return 0;
        return items.Last().Value;
    }

    /// <summary>The daily reset of the video packs: no videos watched, every turn back.</summary>
    public void ResetDayPack()
    {
        foreach (var pack in listPack)
            if (pack is not null && pack.typeBuy == TypeBuy.Video) pack.ResetPack();
    }
}

/// <summary>
/// One currency pack: the regular pack, its one-time offer (real-money packs only) and the video counts
/// (video packs only). Its state is kept per regular pack, by member name, through the versioned store, so
/// every change counts as a local change.
/// </summary>
public sealed class CurrencyPackData
{
    public const string KEY_ONE_TIME_OFFER = "one_time_offer_pack_";
    public const string KEY_WATCH_TIME = "watch_time_pack_";
    public const string KEY_WATCH_TIME_PER_DAY = "watch_time_perday_pack_";

    public TypePackIAP originaTypePack;
    public TypePackIAP offerTypePack;
    public TypeBuy typeBuy;

    /// <summary>Rewards a video pack can give per day.</summary>
    public int watchTimePerDay;

    /// <summary>Videos needed for one reward.</summary>
    public int watchTime;

    private string Name => originaTypePack.ToString();

    /// <summary>The first purchase still gets the offer; once used it stays used.</summary>
    public bool OneTimeOffer
    {
        get => CorvelPlayerPrefs.GetBool(KEY_ONE_TIME_OFFER + Name, true);
        set => Save(() => CorvelPlayerPrefs.SetBool(KEY_ONE_TIME_OFFER + Name, value));
    }

    /// <summary>Videos watched towards the next reward, 0 to <see cref="watchTime"/>.</summary>
    public int CurrentWatchTime
    {
        get => CorvelPlayerPrefs.GetInt(KEY_WATCH_TIME + Name, 0);
        set => Save(() => CorvelPlayerPrefs.SetInt(KEY_WATCH_TIME + Name, Math.Clamp(value, 0, Math.Max(watchTime, 0))));
    }

    /// <summary>Rewards left today, 0 to <see cref="watchTimePerDay"/>.</summary>
    public int CurrentWatchTimePerDay
    {
        get => CorvelPlayerPrefs.GetInt(KEY_WATCH_TIME_PER_DAY + Name, watchTimePerDay);
        set => Save(() => CorvelPlayerPrefs.SetInt(KEY_WATCH_TIME_PER_DAY + Name, Math.Clamp(value, 0, Math.Max(watchTimePerDay, 0))));
    }

    /// <summary>The pack every cell buys: the offer while a real-money pack still has it, else the regular pack.</summary>
    public TypePackIAP TypePack => typeBuy == TypeBuy.Inapp && OneTimeOffer ? offerTypePack : originaTypePack;

    public int GetQuantityReward() => CurrencyPackDatabase.GetQuantityReward(TypePack);

    public int GetOriginalQuantityReward() => CurrencyPackDatabase.GetQuantityReward(originaTypePack);

    public int GetOfferQuantityReward() => CurrencyPackDatabase.GetQuantityReward(offerTypePack);

    public void OffOneTimeOffer() => OneTimeOffer = false;

    /// <summary>The next video is the last one this reward needs.</summary>
    public bool CheckGetReward() => CurrentWatchTime + 1 == watchTime;

    /// <summary>No videos watched and every turn of the day back.</summary>
    public void ResetPack()
    {
        CurrentWatchTime = 0;
        CurrentWatchTimePerDay = watchTimePerDay;
    }

    private static void Save(Action write)
    {
        write();
        CorvelPlayerPrefs.Save();
    }
}

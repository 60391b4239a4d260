using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;

namespace Roost.Game.Shop;

/// <summary>What kind of offer a sale pack is.</summary>
public enum TypeSale
{
    Starter = 0,
    FlashSale = 1,
    InWeek = 2,
    Weekend = 3,
    Config = 4,
    Weekday = 5,
}

public enum TypeWeekday
{
    Even = 0,
    Odd = 1,
}

/// <summary>The seasonal campaign of a configured sale pack.</summary>
public enum TypeConfigSale
{
    Halloween = 0,
    BlackFriday = 1,
    Christmas = 2,
}

/// <summary>The unit of a sale pack's lifetime.</summary>
public enum TimeType
{
    Second = 0,
    Minute = 1,
    Hour = 2,
    Day = 3,
    Week = 4,
}

/// <summary>The catalog of timed sale packs, in authored order; rows are never added or removed at run time.</summary>
public sealed class SalePackDatabase
{
    public const string FileName = "sale_pack_database.json";

    public List<SalePackDataModel> packs = new();

    /// <summary>The row of that pack (the last match), or null.</summary>
    public SalePackDataModel? GetPack(TypePackIAP typePackIAP) => packs.LastOrDefault(p => p is not null && p.typePackIAP == typePackIAP);

    /// <summary>The last seasonal row of that pack, or null.</summary>
    public SalePackDataModel? GetConfigPack(TypePackIAP typePackIAP) =>
        packs.LastOrDefault(p => p is not null && p.typePackIAP == typePackIAP && p.typeSale == TypeSale.Config);

    /// <summary>
    /// A Sunday pack, chosen at random among the weekend rows of <see cref="TypePackIAP.SaleWeekend_1_Pack"/>,
    /// each admitted only while at least three real-money bird skins are left to give; null when none is.
    /// </summary>
    public SalePackDataModel? GetRandomWeekendPack() => RandomPick(TypeSale.Weekend, TypePackIAP.SaleWeekend_1_Pack);

    /// <summary>The same for the Monday, Wednesday and Friday pack (<see cref="TypePackIAP.ThreeSkinBirdPack"/>).</summary>
    public SalePackDataModel? GetRandomInWeekPack() => RandomPick(TypeSale.InWeek, TypePackIAP.ThreeSkinBirdPack);

    /// <summary>The active rows, in catalog order.</summary>
    public List<SalePackDataModel> GetActivePack() => packs.Where(p => p is not null && p.IsActivated).ToList();

    private SalePackDataModel? RandomPick(TypeSale typeSale, TypePackIAP typePack)
    {
        var candidates = new List<SalePackDataModel>();
        foreach (var p in packs)
        {
            if (p is null || p.typeSale != typeSale || p.typePackIAP != typePack) continue;
            if (DataContain.Current.birdSkinDatabase.GetRandomListIAPBirdSkinData(3).Count > 2) candidates.Add(p);
        }
        return candidates.Count == 0 ? null : candidates[SkinRandom.Rng.Next(candidates.Count)];
    }
}

/// <summary>
/// One timed sale pack: the catalog row and its stored state. The state lives in five keys of the device store,
/// each a prefix and the member name of <see cref="typePackIAP"/>, written directly (no local-change count) and
/// flushed at every write; it is in no cloud record. The two flags are stored inverted (0 is true, anything
/// else false), so a fresh install reads both false. Time comes from the clock-change-resistant clock and is
/// counted in 64 bits; a time between two dates is the whole seconds between them whichever comes first, so a
/// clock set back before a sale's start uses up its lifetime as well (it never gives a sale its time again).
/// </summary>
public sealed class SalePackDataModel : IEquatable<SalePackDataModel>
{
    public const string KEY_IS_PACK_PURCHASED = "IS_PACK_PURCHASED_";
    public const string KEY_IS_PACK_ACTIVATED = "IS_PACK_ACTIVATED_";
    public const string KEY_NUM_OF_PURCHASED = "NUM_OF_PURCHASED_";
    public const string KEY_LAST_TIME_PACK_ACTIVE = "LAST_TIME_PACK_ACTIVE_";
    public const string KEY_LAST_TIME_PACK_SHOW_HOME = "LAST_TIME_PACK_SHOW_HOME_";
    public const string KEY_LEVEL_UNLOCK = "level_unlock_sale_pack_";
    public const string KEY_TIME_DELAY_SHOW_POPUP = "time_delay_show_popup_sale_pack_";

    /// <summary>The art path of the pack's picture on the level screen's pack item; empty for none.</summary>
    public string iconPath = "";

    [JsonIgnore] public Sprite? icon;

    /// <summary>The name of the skin shop's banner layout for this pack; empty for none.</summary>
    public string shopBanner = "";

    public TypePackIAP typePackIAP;
    public TypeSale typeSale;

    /// <summary>The sale ends at the next midnight instead of after its lifetime.</summary>
    public bool saleInDay;

    public bool buyMany;
    public int buyTimes;
    public TypeWeekday typeWeekday;
    public TypeConfigSale typeConfigSale;
    public TimeType timeLifeType;
    public int timeLife;

    /// <summary>Hours between two automatic popups of this pack, unless the remote configuration says otherwise.</summary>
    public int delayShowInDay;

    /// <summary>The campaign level from which the pack may be offered, unless the remote configuration says otherwise.</summary>
    public int levelUnlockDefault;

    private string Name => typePackIAP.ToString();

    private static DateTime Now => GameClock.ResistantNow;

    // ---------------------------------------------------------------- stored state

    public bool IsPurchased
    {
        get => DeviceStore.GetInt(FlagKey(ref _purchasedKey, KEY_IS_PACK_PURCHASED), 1) == 0;
        set => WriteInt(FlagKey(ref _purchasedKey, KEY_IS_PACK_PURCHASED), value ? 0 : 1);
    }

    public bool IsActivated
    {
        get => DeviceStore.GetInt(FlagKey(ref _activatedKey, KEY_IS_PACK_ACTIVATED), 1) == 0;
        set => WriteInt(FlagKey(ref _activatedKey, KEY_IS_PACK_ACTIVATED), value ? 0 : 1);
    }

    // The flags are read every frame by the countdowns; their keys are made once per pack.
    private (TypePackIAP pack, string key)? _purchasedKey, _activatedKey;

    private string FlagKey(ref (TypePackIAP pack, string key)? cached, string prefix)
    {
        if (cached is { } c && c.pack == typePackIAP) return c.key;
        cached = (typePackIAP, prefix + Name);
        return cached.Value.key;
    }

    public int NumOfPurchased
    {
        get => DeviceStore.GetInt(KEY_NUM_OF_PURCHASED + Name, 0);
        set => WriteInt(KEY_NUM_OF_PURCHASED + Name, value);
    }

    /// <summary>When the sale started; reading it while it was never set stores a day before now.</summary>
    public DateTime LastTimeActive
    {
        get => UseProfile.GetBinaryDate(KEY_LAST_TIME_PACK_ACTIVE + Name);
        set => UseProfile.SetBinaryDate(KEY_LAST_TIME_PACK_ACTIVE + Name, value);
    }

    /// <summary>When the pack's popup last appeared; reading it while it was never set stores a day before now.</summary>
    public DateTime LastTimeShowHome
    {
        get => UseProfile.GetBinaryDate(KEY_LAST_TIME_PACK_SHOW_HOME + Name);
        set => UseProfile.SetBinaryDate(KEY_LAST_TIME_PACK_SHOW_HOME + Name, value);
    }

    private static void WriteInt(string key, int value)
    {
        DeviceStore.SetInt(key, value);
        DeviceStore.Save();
    }

    // ---------------------------------------------------------------- derived values

    /// <summary>The level from which the pack may be offered: remote "level_unlock_sale_pack_" + name, else the default.</summary>
    public int LevelUnlock => RemoteConfigController.GetIntConfig(KEY_LEVEL_UNLOCK + Name, levelUnlockDefault);

    /// <summary>Deals left of a pack sold several times.</summary>
    public int RemainPurchase => buyTimes - NumOfPurchased;

    /// <summary>The lifetime of an active sale in seconds, counted in 64 bits (a lifetime of weeks does not wrap); 0 for seconds.</summary>
    public long CalculateTimeLife() => timeLifeType switch
    {
        TimeType.Minute => timeLife * 60L,
        TimeType.Hour => timeLife * 3600L,
        TimeType.Day => timeLife * 86400L,
        TimeType.Week => timeLife * 604800L,
        _ => 0L,
    };

    /// <summary>
    /// Seconds left of the sale (may be negative): to the next midnight for a sale of the day, else the lifetime
    /// less the time since the sale started.
    /// </summary>
    public long GetRemainTime()
    {
        if (saleInDay)
        {
            var now = Now;
            return TimeManager.CaculateTime2(now, now.Date.AddDays(1));
        }
        // The start is read before now: a first read stores a day before the time it reads, never after now.
        var since = LastTimeActive;
        return CalculateTimeLife() - TimeManager.CaculateTime(since, Now);
    }

    /// <summary>The countdown text of a number of seconds.</summary>
    public string GetRemainTimeFormat(long time) => TimeManager.ShowTime3(time);

    // ---------------------------------------------------------------- operations

    /// <summary>Starts the sale: the start and popup times are now and the row is active. An active row is left as it is.</summary>
    public void StartActive()
    {
        if (IsActivated) return;
        var now = Now;
        LastTimeActive = now;
        LastTimeShowHome = now;
        IsActivated = true;
    }

    /// <summary>
    /// Ends an active sale whose time is up (<paramref name="remainTime"/> at or below 0); the end of the starter
    /// pack's sale completes the starter phase.
    /// </summary>
    public void CheckEndSale(long remainTime)
    {
        if (!IsActivated || remainTime > 0) return;
        IsActivated = false;
        if (typePackIAP == TypePackIAP.StarterPack) UseProfile.StarterPackIsCompleted = true;
    }

    /// <summary>
    /// Whether an automatic popup may appear: at least the delay (remote "time_delay_show_popup_sale_pack_" + name,
    /// else <see cref="delayShowInDay"/>, in hours) since the last one. When it may, the popup time becomes now.
    /// </summary>
    public bool CheckShowHome()
    {
        // The last popup time is read before now, so a first read (a day before the time it reads) is a full day ago.
        var since = LastTimeShowHome;
        var now = Now;
        long elapsed = TimeManager.CaculateTime(since, now);
        long delay = RemoteConfigController.GetIntConfig(KEY_TIME_DELAY_SHOW_POPUP + Name, delayShowInDay) * 3600L;
        if (elapsed < delay) return false;
        LastTimeShowHome = now;
        return true;
    }

    /// <summary>The popup time becomes now (every pack popup does this when it is set up).</summary>
    public void SetTimeShowHomeNow() => LastTimeShowHome = Now;

    /// <summary>
    /// A new day for a daily pack: not bought and not active any more (the times stay). The big remove-ads pack
    /// also starts the day's and the run's interstitial counts over.
    /// </summary>
    public void ResetPack()
    {
        if (typePackIAP == TypePackIAP.BigRemoveAdsPack)
        {
            UseProfile.NumberOfAdsInDay = 0;
            UseProfile.NumberOfAdsInPlay = 0;
        }
        IsPurchased = false;
        IsActivated = false;
    }

    // ---------------------------------------------------------------- identity

    public bool Equals(SalePackDataModel? other) => other is not null && other.typePackIAP == typePackIAP;

    public override bool Equals(object? obj) => Equals(obj as SalePackDataModel);

    public override int GetHashCode() => (int)typePackIAP;
}

using System.Globalization;
using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.Shop;

/// <summary>
/// The remote record of a seasonal campaign: its switch, the client version it was written for, the level its packs
/// start at and its window as two date texts ("2022/11/15 00:00:00"). Whether the campaign runs is its switch, its
/// version and its level alone; the dates only feed the countdowns to its end. The texts are read with the
/// invariant culture, whatever the device's language and calendar; a text that does not read as a date leaves that
/// date unset, and without an end date the countdowns hide.
/// </summary>
public class SalePackConfig
{
    /// <summary>The forms a date text may take: year/month/day with an optional time, a dash form and ISO 8601.</summary>
    public static readonly string[] DateFormats =
    {
        "yyyy/M/d H:mm:ss", "yyyy/M/d H:mm", "yyyy/M/d",
        "yyyy-M-d H:mm:ss", "yyyy-M-d H:mm", "yyyy-M-d",
        "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-ddTHH:mm",
    };

    /// <summary>The longest date text read; anything longer is not a date.</summary>
    public const int MaxDateText = 40;

    public int version;
    public int version_accept;
    public bool is_active;
    public int min_level;
    public string? str_start_date;
    public string? str_end_date;

    /// <summary>The campaign's start and end on the game's clock (local time); null when unset or unreadable.</summary>
    [JsonIgnore] public DateTime? start_date;
    [JsonIgnore] public DateTime? end_date;

    /// <summary>The switch and, in the campaigns' own records, the accepted version.</summary>
    [JsonIgnore] public virtual bool IsActive => is_active;

    /// <summary>
    /// Reads both date texts (the invariant culture, the Gregorian calendar). A date that can't stand (no date, a year
    /// outside the game's span, an end not after the start) is logged once and left unset.
    /// </summary>
    public void ParseDates(string campaign) =>
        (start_date, end_date) = RemoteDates.Window($"seasonal sale {campaign}", "the start date", str_start_date, TryParseDate(str_start_date),
            "the end date", str_end_date, TryParseDate(str_end_date),
            "that date is left unset (the campaign runs by its switch, version and level; without an end no countdown shows)");

    /// <summary>A date text read with the invariant culture, as local time; null for an empty, too long or unreadable text.</summary>
    public static DateTime? TryParseDate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxDateText) return null;
        return DateTime.TryParseExact(text.Trim(), DateFormats, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var date)
            ? DateTime.SpecifyKind(date, DateTimeKind.Local)
            : null;
    }

    /// <summary>The date text of a date, in the record's own form.</summary>
    public static string DateText(DateTime date) => date.ToString("yyyy/M/d HH:mm:ss", CultureInfo.InvariantCulture);
}

public sealed class HalloweenPackConfig : SalePackConfig
{
    [JsonIgnore] public override bool IsActive => is_active && version_accept == HalloweenPackController.versionAccept;
}

public sealed class BlackFridayPackConfig : SalePackConfig
{
    [JsonIgnore] public override bool IsActive => is_active && version_accept == BlackFridayPackController.versionAccept;
}

public sealed class ChristmasPackConfig : SalePackConfig
{
    [JsonIgnore] public override bool IsActive => is_active && version_accept == ChristmasPackController.versionAccept;
}

/// <summary>
/// The base of the seasonal campaigns' controllers. A campaign offers its packs while its remote record is switched
/// on for this client's version and the player has reached its level; its dates are not compared with now (they
/// only end the countdowns). Nothing at a level start runs these controllers; a caller that does runs
/// <see cref="PackBaseController.Init"/> and then <see cref="PackBaseController.CheckActive"/>.
/// </summary>
public abstract class ConfigSalePackController : PackBaseController
{
    public DateTime startDay, endDay;

    /// <summary>The campaign's record: read once per run from its remote key, else the default record.</summary>
    public abstract SalePackConfig Config { get; }

    /// <summary>The campaign's name in log lines.</summary>
    protected abstract string Campaign { get; }

    protected static DateTime Now => GameClock.ResistantNow;

    /// <summary>Whether the campaign runs for this player: its switch and version, and its level reached.</summary>
    public bool IsRunning()
    {
        var config = Config;
        return UseProfile.CurrentLevel >= config.min_level && config.IsActive;
    }

    /// <summary>The end of the campaign, or null without a readable end date (the countdowns then hide).</summary>
    public DateTime? CampaignEnd => Config.end_date;

    /// <summary>The starter pack's rule, kept for a caller that lists seasonal packs in the shop.</summary>
    public override void CheckAddToShop(List<SalePackDataModel> listInShop)
    {
        if (packModel is not { } row) return;
        if (UseProfile.StarterPackIsCompleted || UseProfile.CurrentLevel < row.LevelUnlock || row.IsPurchased) return;
        if (!listInShop.Contains(row)) listInShop.Add(row);
    }

    /// <summary>
    /// Reads the campaign's record from <paramref name="key"/>: the record when it reads, with its dates parsed, else
    /// <paramref name="fallback"/> ("NoGameConfig").
    /// </summary>
    protected T ReadConfig<T>(string key, Func<T> fallback) where T : SalePackConfig, new()
    {
        if (RemoteConfigController.GetJsonConfig(key, out T record))
        {
            record.ParseDates(Campaign);
            Log.Info("GameConfig " + record.min_level.ToString(CultureInfo.InvariantCulture));
            Log.Info("GameConfigisActive " + (record.is_active ? "True" : "False"));
            return record;
        }
        Log.Info("NoGameConfig");
        return fallback();
    }

    /// <summary>The level of the campaign's current row, or 15 without one.</summary>
    protected int RowLevel() => packModel?.LevelUnlock ?? 15;

    /// <summary>A default record: version 1, switched off, the given window and level.</summary>
    protected static T Default<T>(DateTime start, DateTime end, int minLevel, int versionAccept, bool withTexts) where T : SalePackConfig, new() => new()
    {
        version = 1,
        version_accept = versionAccept,
        is_active = false,
        min_level = minLevel,
        str_start_date = withTexts ? SalePackConfig.DateText(start) : null,
        str_end_date = withTexts ? SalePackConfig.DateText(end) : null,
        start_date = start,
        end_date = end,
    };

    /// <summary>Puts a row on offer: listed, its popup check, its sale started.</summary>
    protected void Offer(SalePackDataModel row)
    {
        controller!.AddPack(row);
        PopupCheck(row);
        row.StartActive();
    }
}

/// <summary>The Halloween and Black Friday campaigns: a first pack, and a second one once the first is bought.</summary>
public abstract class TwoPackSeasonController : ConfigSalePackController
{
    protected abstract TypePackIAP FirstPack { get; }
    protected abstract TypePackIAP SecondPack { get; }

    /// <summary>Sets up the popup of the first or the second pack.</summary>
    protected abstract PackBox SetupPopup(bool second);

    public override void ShowPopup()
    {
        if (packModel?.typePackIAP == SecondPack) SetupPopup(second: true).Show();
        else if (packModel?.typePackIAP == FirstPack) SetupPopup(second: false).Show();
    }

    public override void HandleGetPack()
    {
        packModel = Data.salePackDatabase.GetConfigPack(FirstPack);
        if (packModel is { IsPurchased: true }) packModel = Data.salePackDatabase.GetConfigPack(SecondPack);
    }

    public override void CheckActive()
    {
        var config = Config;
        if (UseProfile.CurrentLevel < config.min_level || packModel is not { } row || controller is null) return;
        if (config.IsActive) Offer(row);
        if (row.IsPurchased && Listed(row)) controller.RemovePack(row);
    }
}

public sealed class HalloweenPackController : TwoPackSeasonController
{
    public const string KEY = "config_sale_pack_halloween";
    public static int versionAccept = 2;

    public HalloweenPackConfig? config;

    protected override string Campaign => "Halloween";
    protected override TypePackIAP FirstPack => TypePackIAP.HalloweenSalePack_1;
    protected override TypePackIAP SecondPack => TypePackIAP.HalloweenSalePack_2;

    public override SalePackConfig Config => config ??= ReadConfig(KEY, () =>
    {
        var start = new DateTime(Now.Year, 10, 1, 0, 0, 0, DateTimeKind.Local);
        return Default<HalloweenPackConfig>(start, start.AddMonths(1).AddDays(-1), RowLevel(), 2, withTexts: false);
    });

    protected override PackBox SetupPopup(bool second) => second ? HalloweenSalePack2Box.Setup() : HalloweenSalePack1Box.Setup();
}

public sealed class BlackFridayPackController : TwoPackSeasonController
{
    public const string KEY = "config_sale_pack_black_friday";
    public static int versionAccept = 3;

    public BlackFridayPackConfig? config;

    protected override string Campaign => "Black Friday";
    protected override TypePackIAP FirstPack => TypePackIAP.BlackFridaySalePack_1;
    protected override TypePackIAP SecondPack => TypePackIAP.BlackFridaySalePack_2;

    public override SalePackConfig Config => config ??= ReadConfig(KEY, () =>
        Default<BlackFridayPackConfig>(new DateTime(2022, 11, 15, 0, 0, 0, DateTimeKind.Local), new DateTime(2022, 11, 30, 0, 0, 0, DateTimeKind.Local),
            RowLevel(), 3, withTexts: true));

    protected override PackBox SetupPopup(bool second) => second ? BlackFridaySalePack2Box.Setup() : BlackFridaySalePack1Box.Setup();
}

/// <summary>
/// The Christmas campaign: the reindeer pack (free items, each paid its own way) while one of its three items is not
/// owned, and the first pack until it is bought, then the second.
/// </summary>
public sealed class ChristmasPackController : ConfigSalePackController
{
    public const string KEY = "config_sale_pack_christmas";
    public static int versionAccept = 4;

    public ChristmasPackConfig? config;

    protected override string Campaign => "Christmas";

    public override SalePackConfig Config => config ??= ReadConfig(KEY, () =>
        Default<ChristmasPackConfig>(new DateTime(2022, 12, 1, 0, 0, 0, DateTimeKind.Local), new DateTime(2022, 12, 31, 0, 0, 0, DateTimeKind.Local),
            5, 4, withTexts: true));

    /// <summary>All three reindeer items (bird skin, house, theme) are owned.</summary>
    public static bool ReindeerOwned =>
        Data.birdSkinDatabase.OwnedBirdSkin(TypePackIAP.BirdSkinChristmasReindeerPack)
        && BranchSkinDatabase.OwnedBranchSkin(ChristmasSalePack3Box.ReindeerBranch)
        && ThemeSkinDatabase.OwnedThemeSkin(ChristmasSalePack3Box.ReindeerTheme);

    public override void HandleGetPack()
    {
        activePacks = new List<SalePackDataModel>();
        var db = Data.salePackDatabase;
        var first = db.GetConfigPack(TypePackIAP.ChristmasSalePack_1);
        var second = db.GetConfigPack(TypePackIAP.ChristmasSalePack_2);
        var reindeer = db.GetConfigPack(TypePackIAP.ChristmasSalePack_3);
        int level = UseProfile.CurrentLevel;
        if (reindeer is not null && !reindeer.IsPurchased && level >= reindeer.LevelUnlock && !ReindeerOwned) activePacks.Add(reindeer);
        if (first is not null && level >= first.LevelUnlock)
        {
            bool firstBought = first.IsPurchased || Data.iapDatabase.GetPack(TypePackIAP.ChristmasSalePack_1)?.IsBought == true;
            if (!firstBought) activePacks.Add(first);
            else if (second is { IsPurchased: false }) activePacks.Add(second);
        }
        packModel = activePacks.Count > 0 ? activePacks[0] : null;
    }

    public override void CheckActive()
    {
        var config = Config;
        if (controller is null || UseProfile.CurrentLevel < config.min_level || !config.IsActive) return;
        foreach (var row in activePacks) Offer(row);
        foreach (var row in activePacks)
        {
            if (!Listed(row)) continue;
            if (row.IsPurchased || (row.typePackIAP == TypePackIAP.ChristmasSalePack_3 && ReindeerOwned)) controller.RemovePack(row);
        }
    }

    public override void ShowPopup()
    {
        switch (packModel?.typePackIAP)
        {
            case TypePackIAP.ChristmasSalePack_1: ChristmasSalePack1Box.Setup().Show(); break;
            case TypePackIAP.ChristmasSalePack_2: ChristmasSalePack2Box.Setup().Show(); break;
            case TypePackIAP.ChristmasSalePack_3: ChristmasSalePack3Box.Setup().Show(); break;
        }
    }
}

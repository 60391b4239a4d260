using System.Globalization;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.PvP;

/// <summary>The backend's configuration of a feature with seasons.</summary>
public class PlayfabConfig
{
    public int version;
    public string time_start = "";
    public string timeEnd = "";
    public int min_level;

    /// <summary>The start of the season, read as <see cref="PVP1Config.EndSeason"/> is.</summary>
    public DateTime StartDate => PVP1Config.ParseDate(time_start);

    /// <summary>The end of the season's result period, read as <see cref="PVP1Config.EndSeason"/> is.</summary>
    public DateTime EndDate => PVP1Config.ParseDate(timeEnd);
}

/// <summary>The versus season: when it ends and whether it is closed.</summary>
public sealed class PVP1Config : PlayfabConfig
{
    public string timeEndSeason = "";
    public bool clampRewardPvP;

    /// <summary>
    /// The season's end, read culture-free (ISO 8601 and the invariant form); an unreadable text gives the
    /// minimum date, so the countdown shows the season as over rather than failing.
    /// </summary>
    public DateTime EndSeason => ParseDate(timeEndSeason);

    /// <summary>A season date in UTC (a text without a zone counts as UTC); an unreadable one is the minimum date.</summary>
    public static DateTime ParseDate(string? text) => TryParseDate(text) ?? DateTime.MinValue;

    /// <summary>The same reading; null where <see cref="ParseDate"/> gives the minimum date.</summary>
    public static DateTime? TryParseDate(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)
            ? DateTime.SpecifyKind(date, DateTimeKind.Utc) : null;

    /// <summary>
    /// The season as it may be used: with dates that can't stand (no date, a year outside the game's span, a season
    /// that ends before it starts or a result period that ends before the season) the season is the built-in one, no
    /// season at all, logged once; a broken record never resets the player's season either.
    /// </summary>
    public static PVP1Config Sound(PVP1Config config)
    {
        ArgumentNullException.ThrowIfNull(config);
        DateTime? start = TryParseDate(config.time_start), endSeason = TryParseDate(config.timeEndSeason), end = TryParseDate(config.timeEnd);
        string? problem = RemoteDates.Problem(nameof(time_start), config.time_start, start)
                          ?? RemoteDates.Problem(nameof(timeEndSeason), config.timeEndSeason, endSeason)
                          ?? RemoteDates.Problem(nameof(timeEnd), config.timeEnd, end)
                          ?? RemoteDates.WindowProblem(nameof(time_start), start, nameof(timeEndSeason), endSeason)
                          ?? RemoteDates.WindowProblem(nameof(timeEndSeason), endSeason, nameof(timeEnd), end, sameAllowed: true);
        if (problem is null) return config;
        RemoteDates.Tell($"the versus season \"{nameof(PVP1Config)}\"", problem, "the built-in season (none) is used");
        return new PVP1Config();
    }
}

/// <summary>A season record of another form the hosted configuration may carry; nothing creates or reads it yet.</summary>
public sealed class PvPConfigPvPConfig
{
    public int version;
    public bool isActive;
    public string time_start = "";
    public string timeEnd = "";
    public int min_level;

    public bool IsActive => isActive;
    public DateTime StartDate => PVP1Config.ParseDate(time_start);
    public DateTime EndDate => PVP1Config.ParseDate(timeEnd);
}

/// <summary>The backend game configuration as the store "Config" serves it.</summary>
public sealed class ConfigGamePlayfab
{
    public PVP1Config PVP1Config = new();
}

/// <summary>
/// The backend game configuration, read once per run from the store item of "ConfigGame" (store "Config", item 0).
/// </summary>
public static class UserSegmentConfig
{
    public const string CONFIG_GAME = "ConfigGame";

    static UserSegmentConfig()
    {
        Engine.Created += _ =>
        {
            isLoadedConfig = false;
            Loaded = null;
        };
    }

    /// <summary>The configuration has been read in this run.</summary>
    public static bool isLoadedConfig;

    /// <summary>The configuration read in this run; none until the first successful read.</summary>
    public static ConfigGamePlayfab? Loaded { get; set; }

    /// <summary>
    /// Runs <paramref name="actionDone"/> at once when the configuration is loaded; otherwise reads it, keeps it, marks it
    /// loaded and then runs <paramref name="actionDone"/>. A failure is logged and runs <paramref name="onError"/> when given.
    /// A build without the backend store keeps the defaults and counts them as loaded, so nothing waits for a store that
    /// is not there.
    /// </summary>
    public static void LoadPlayfabConfig(Action? actionDone, Action? onError)
    {
        if (isLoadedConfig)
        {
            Run(actionDone);
            return;
        }
        if (RemoteConfigController.StoreItemsReader is null)
        {
            Log.Info("The backend game configuration has no store in this build; its defaults stand");
            Loaded = new ConfigGamePlayfab();
            isLoadedConfig = true;
            Run(actionDone);
            return;
        }
        RemoteConfigController.GetPlayFabConfig<ConfigGamePlayfab>(CONFIG_GAME, config =>
        {
            Loaded = new ConfigGamePlayfab { PVP1Config = PVP1Config.Sound(config.PVP1Config ?? new PVP1Config()) };
            isLoadedConfig = true;
            Run(actionDone);
        }, error =>
        {
            Log.Warning("The backend game configuration could not be read: " + error);
            Run(onError);
        });
    }

    private static void Run(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "Backend configuration: a follow-up action failed"); }
    }
}

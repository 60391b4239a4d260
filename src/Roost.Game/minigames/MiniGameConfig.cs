using System.Globalization;
using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Game.Data;

namespace Roost.Game.MiniGames;

/// <summary>The two event mini-games; the remote selector names one of them by its number.</summary>
public enum TypeMiniGame
{
    ConnectBird = 1,
    TripleBird = 2,
}

/// <summary>
/// The event's parameters, read from the remote value "config_event_game". Fields keep their JSON names; the two
/// date-times are never read from the text but parsed from their two date texts after reading.
/// </summary>
public sealed class MiniGameConfig
{
    public int version;
    public int version_accept;
    public int num_watch_video_buy_egg;
    public int num_turn_free;
    public bool is_active;
    public string? time_start;
    public string? time_end;
    public int min_level;
    public string? str_start_date;
    public string? str_end_date;

    /// <summary>Filled from <see cref="str_start_date"/>; nothing reads it (the start does not hold the event back).</summary>
    [JsonIgnore] public DateTime start_date;
    /// <summary>Filled from <see cref="str_end_date"/>; the target of the event countdown.</summary>
    [JsonIgnore] public DateTime end_date;

    /// <summary>
    /// Switched on and written for the configuration version this build accepts. The dates do not gate the event:
    /// the end date is only the target of its countdown, and the start date is carried along.
    /// </summary>
    [JsonIgnore] public bool IsActive => is_active && version_accept == MiniGameController.Version_Except;

    /// <summary>
    /// Fills both date-times from their texts. A date that can't stand (no date, a year outside the game's span, an
    /// end not after the start) is logged once and read as the minimum date, as a missing one is.
    /// </summary>
    public void ParseDates()
    {
        var (start, end) = RemoteDates.Window($"the event record \"{FirebaseConfig.CONFIG_EVENT_GAME}\"", "the start date", str_start_date, TryParseDate(str_start_date),
            "the end date", str_end_date, TryParseDate(str_end_date),
            "that date is read as the earliest one (the dates never open or close the event; the countdown shows it as ended)");
        start_date = start ?? DateTime.MinValue;
        end_date = end ?? DateTime.MinValue;
    }

    private static readonly string[] DateForms = ["yyyy/M/d H:m:s", "yyyy/M/d HH:mm:ss", "yyyy/M/d"];

    /// <summary>
    /// "year/month/day hours:minutes:seconds" in local time, as in "2022/12/1 00:00:00". A missing text, or one that
    /// does not read as a date, gives the minimum date (year 1, January 1, 00:00:00).
    /// </summary>
    public static DateTime ParseDate(string? text) => TryParseDate(text) ?? DateTime.MinValue;

    /// <summary>The same reading; null where <see cref="ParseDate"/> gives the minimum date.</summary>
    public static DateTime? TryParseDate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var trimmed = text.Trim();
        if (DateTime.TryParseExact(trimmed, DateForms, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var exact))
            return DateTime.SpecifyKind(exact, DateTimeKind.Local);
        return DateTime.TryParse(trimmed, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var loose)
            ? DateTime.SpecifyKind(loose, DateTimeKind.Local)
            : null;
    }

    /// <summary>The connect-pairs register's record when the remote one is missing: switched off.</summary>
    public static MiniGameConfig BuiltInConnect() => new()
    {
        is_active = false, version = 1, version_accept = 4, num_watch_video_buy_egg = 3, num_turn_free = 3, min_level = 16,
        str_start_date = "2022/12/1 00:00:00", str_end_date = "2022/12/31 00:00:00",
    };

    /// <summary>The triple-match register's record when the remote one is missing: switched off, an older version.</summary>
    public static MiniGameConfig BuiltInTriple() => new()
    {
        is_active = false, version = 1, version_accept = 3, num_watch_video_buy_egg = 3, num_turn_free = 3, min_level = 16,
        str_start_date = "2022/11/1 00:00:00", str_end_date = "2022/11/30 00:00:00",
    };
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Game.MiniGames;

/// <summary>
/// The event calendar of the remote configuration (key "event_calendar"): events of a fixed number of days follow one
/// another from a first day on, the games taking turns in the listed order, each event with the next version number,
/// so every new event starts the player's event state over. When a fetch delivers a calendar, the day's event is
/// written into the two values the game reads, "current_id_mini_game" and "config_event_game"; every day of every year
/// has one.
/// <code>
/// "event_calendar": { "first_day": "2026/12/28", "days_per_event": 14, "games": [1, 2], "first_version": 2,
///                     "config": { "version_accept": 4, "num_watch_video_buy_egg": 3, "num_turn_free": 3,
///                                 "is_active": true, "min_level": 6 } }
/// </code>
/// </summary>
public sealed class EventCalendar
{
    public const string Key = "event_calendar";
    public const int MaxDaysPerEvent = 366;

    public string? first_day { get; set; }
    public int days_per_event { get; set; }
    public List<int>? games { get; set; }
    public int first_version { get; set; }
    /// <summary>The event record every event of the calendar carries; its version and dates are the calendar's.</summary>
    public MiniGameConfig? config { get; set; }

    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions WriteOptions = new() { IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    /// <summary>One event of the calendar.</summary>
    public readonly record struct Event(TypeMiniGame Game, int Version, DateTime Start, DateTime End);

    /// <summary>Why the calendar cannot be used, or null when it can.</summary>
    public string? Problem()
    {
        if (FirstDay() is not { } first) return $"first_day '{Log.Clip(first_day ?? "", 40)}' is not a year/month/day date";
        if (RemoteDates.Problem("first_day", first_day, first) is { } bad) return bad;
        if (days_per_event < 1 || days_per_event > MaxDaysPerEvent) return $"days_per_event {days_per_event} is outside 1..{MaxDaysPerEvent}";
        if (games is null || games.Count == 0) return "no games";
        foreach (var g in games)
            if (g != (int)TypeMiniGame.ConnectBird && g != (int)TypeMiniGame.TripleBird) return $"game {g} is neither connect-pairs (1) nor triple-match (2)";
        if (config is null) return "no config record";
        return null;
    }

    private DateTime? FirstDay() =>
        DateTime.TryParseExact(first_day?.Trim(), ["yyyy/M/d", "yyyy/M/d H:m:s"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d.Date : null;

    /// <summary>The event of the day that holds <paramref name="now"/> (local time); the calendar must have no problem.</summary>
    public Event At(DateTime now)
    {
        var first = FirstDay()!.Value;
        long days = (long)Math.Floor((now.Date - first).TotalDays);
        long k = days >= 0 ? days / days_per_event : -((-days + days_per_event - 1) / days_per_event);
        int n = games!.Count;
        var game = (TypeMiniGame)games[(int)(((k % n) + n) % n)];
        var start = first.AddDays(k * days_per_event);
        return new Event(game, (int)Math.Clamp(first_version + k, int.MinValue, int.MaxValue), start, start.AddDays(days_per_event));
    }

    /// <summary>The event record of one event: the calendar's record with the event's version and dates.</summary>
    public MiniGameConfig RecordOf(Event e)
    {
        var c = config!;
        return new MiniGameConfig
        {
            version = e.Version, version_accept = c.version_accept, num_watch_video_buy_egg = c.num_watch_video_buy_egg,
            num_turn_free = c.num_turn_free, is_active = c.is_active, time_start = c.time_start, time_end = c.time_end, min_level = c.min_level,
            str_start_date = DateText(e.Start), str_end_date = DateText(e.End),
        };
    }

    private static string DateText(DateTime d) => d.ToString("yyyy/M/d", CultureInfo.InvariantCulture) + " 00:00:00";

    /// <summary>
    /// Writes the day's event into the fetched values when they carry a calendar. A calendar that does not read
    /// leaves the values as they were, with one log line.
    /// </summary>
    public static void Apply(IDictionary<string, ConfigValue> values, DateTime now)
    {
        if (!values.TryGetValue(Key, out var text) || string.IsNullOrWhiteSpace(text.StringValue)) return;
        EventCalendar? calendar;
        try
        {
            calendar = JsonSerializer.Deserialize<EventCalendar>(text.StringValue, ReadOptions);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            RemoteDates.Tell("Event calendar", $"not readable ({ex.Message})", "the event values stay as fetched");
            return;
        }
        var problem = calendar is null ? "it is empty" : calendar.Problem();
        if (problem is not null)
        {
            RemoteDates.Tell("Event calendar", "refused: " + problem, "the event values stay as fetched");
            return;
        }
        var e = calendar!.At(now);
        values[StringHelper.CURRENT_ID_MINI_GAME] = new ConfigValue(((int)e.Game).ToString(CultureInfo.InvariantCulture), ValueSource.RemoteValue);
        values[FirebaseConfig.CONFIG_EVENT_GAME] = new ConfigValue(JsonSerializer.Serialize(calendar.RecordOf(e), WriteOptions), ValueSource.RemoteValue);
    }
}

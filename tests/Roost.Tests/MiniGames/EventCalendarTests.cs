/*
 * Checks how EventCalendar.Apply turns one calendar entry into the two values the event code
 * reads: the selector naming the game and the event record. Resolve applies the calendar for a
 * given moment and reads both values back, and the tests compare game, version and dates with it.
 * A calendar that cannot be used must leave the dictionary as it was apart from a log message.
 */
using System.Globalization;
using Roost.Game.App;
using Roost.Game.MiniGames;
using Roost.Platform.Services;

namespace Roost.Tests.MiniGames;

/// <summary>The remote configuration's event calendar: which event a day gets, and what a broken calendar leaves.</summary>
public sealed class EventCalendarTests
{
    /// <summary>
    /// An event lasts 14 days, the games alternate, and the first event has version 2. The dates
    /// and the version are not in the config part; they are worked out for the day asked.
    /// </summary>
    private const string Calendar = """
        { "first_day": "2026/12/28", "days_per_event": 14, "games": [1, 2], "first_version": 2,
          "config": { "version_accept": 4, "num_watch_video_buy_egg": 3, "num_turn_free": 3, "is_active": true, "min_level": 6 } }
        """;

    private static Dictionary<string, ConfigValue> Values(string calendar) =>
        new() { [EventCalendar.Key] = new ConfigValue(calendar, ValueSource.RemoteValue), ["other"] = new ConfigValue("7", ValueSource.RemoteValue) };

    /// <summary>
    /// Apply writes into the dictionary it is given, so the results are read from the same object.
    /// ParseDates runs before the record is returned, because the tests compare start_date and
    /// end_date as dates.
    /// </summary>
    private static (int game, MiniGameConfig config) Resolve(string calendar, DateTime now)
    {
        var values = Values(calendar);
        EventCalendar.Apply(values, now);
        Assert.True(Roost.Game.Data.RemoteValueReader.ReadJson<MiniGameConfig>("t", values[FirebaseConfig.CONFIG_EVENT_GAME].StringValue, out var config));
        config.ParseDates();
        return ((int)values[StringHelper.CURRENT_ID_MINI_GAME].LongValue, config);
    }

    /// <summary>
    /// The event number is the count of whole 14-day spans since the first day. 2027-01-11 is day
    /// 14, so number 1: second game, version 2 + 1 = 3. The day before the first day belongs to
    /// number -1, which must round down and still pick a valid game: game 2, version 1. The row of
    /// 2035 is number 222: even, so game 1, and version 224.
    /// </summary>
    [Theory]
    // day and time, game, version, first day, last day + 1
    [InlineData("2026-12-28 00:00", 1, 2, "2026-12-28", "2027-01-11")]
    [InlineData("2027-01-10 23:59", 1, 2, "2026-12-28", "2027-01-11")]
    [InlineData("2027-01-11 00:00", 2, 3, "2027-01-11", "2027-01-25")]
    [InlineData("2027-01-25 08:00", 1, 4, "2027-01-25", "2027-02-08")]
    [InlineData("2026-12-27 23:00", 2, 1, "2026-12-14", "2026-12-28")]
    [InlineData("2035-07-04 12:00", 1, 224, "2035-07-02", "2035-07-16")]
    public void A_day_gets_its_event_its_game_in_turn_and_its_version_in_order(string now, int game, int version, string first, string end)
    {
        var (g, config) = Resolve(Calendar, DateTime.Parse(now, CultureInfo.InvariantCulture));
        Assert.Equal((game, version), (g, config.version));
        Assert.Equal(DateTime.Parse(first, CultureInfo.InvariantCulture), config.start_date);
        Assert.Equal(DateTime.Parse(end, CultureInfo.InvariantCulture), config.end_date);
        Assert.True(config.IsActive);
        Assert.Equal((6, 3, 3), (config.min_level, config.num_turn_free, config.num_watch_video_buy_egg));
    }

    [Fact]
    public void Every_day_of_thirty_years_has_an_event_and_each_new_one_is_the_other_game_with_the_next_version()
    {
        var (lastGame, last) = Resolve(Calendar, new DateTime(2026, 12, 28, 10, 0, 0));
        for (var day = new DateTime(2026, 12, 29, 10, 0, 0); day < new DateTime(2057, 1, 1); day = day.AddDays(1))
        {
            var (game, config) = Resolve(Calendar, day);
            // The end date is exclusive: it is the first day of the next event, so a day equal to
            // end_date already belongs to that one.
            Assert.True(config.start_date <= day && day < config.end_date, $"{day:yyyy-MM-dd} lies outside its own event");
            // The stricter checks run only on the day an event changes. The version must rise by
            // exactly one and the new start must equal the old end, which rules out gaps and
            // overlaps.
            if (config.version != last.version)
            {
                Assert.Equal(last.version + 1, config.version);
                Assert.NotEqual(lastGame, game);
                Assert.Equal(last.end_date, config.start_date);
            }
            (lastGame, last) = (game, config);
        }
    }

    /// <summary>
    /// In order: a date in another format, a length of zero, a game number that does not exist, no
    /// games, no config, JSON of the wrong shape, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "first_day": "28.12.2026", "days_per_event": 14, "games": [1, 2], "first_version": 2, "config": { "is_active": true } }""")]
    [InlineData("""{ "first_day": "2026/12/28", "days_per_event": 0, "games": [1, 2], "first_version": 2, "config": { "is_active": true } }""")]
    [InlineData("""{ "first_day": "2026/12/28", "days_per_event": 14, "games": [1, 3], "first_version": 2, "config": { "is_active": true } }""")]
    [InlineData("""{ "first_day": "2026/12/28", "days_per_event": 14, "games": [], "first_version": 2, "config": { "is_active": true } }""")]
    [InlineData("""{ "first_day": "2026/12/28", "days_per_event": 14, "games": [1, 2], "first_version": 2 }""")]
    [InlineData("""[ "not", "a", "calendar" ]""")]
    [InlineData("""{ this is not json""")]
    public void A_calendar_that_does_not_read_leaves_the_fetched_values_as_they_are(string calendar)
    {
        var values = Values(calendar);
        // A fetched selector is put in beforehand, so the test can tell a value left alone from
        // one overwritten before the calendar was rejected.
        values[StringHelper.CURRENT_ID_MINI_GAME] = new ConfigValue("2", ValueSource.RemoteValue);
        using var log = new LogCapture();
        EventCalendar.Apply(values, new DateTime(2027, 5, 1));
        Assert.Equal("2", values[StringHelper.CURRENT_ID_MINI_GAME].StringValue);
        Assert.False(values.ContainsKey(FirebaseConfig.CONFIG_EVENT_GAME));
        Assert.True(log.Contains("Event calendar"));
    }
}

/*
 * Feeds pairs of date texts to the reader of each dated record and checks which dates survive and
 * what is logged. Read builds the record, runs its reader and brings the result to one shape, a
 * nullable start and end; Expected works out what a surviving date must equal, and Formatted gives
 * the spelling a log line may use. Each pair is read twice inside one log capture, which is how a
 * repeated complaint would show. A second test checks that refused dates leave a record's active
 * state alone.
 */
using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.MiniGames;
using Roost.Game.PvP;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Tests.Data;

/// <summary>
/// Dates of the remote records that can't be: texts that are no date, years no season lies in, windows that end
/// before they start. None is taken as it stands, none throws, and each is told once however often it is read.
/// </summary>
public sealed class RemoteDatesTests
{
    /// <summary>The dated records: a seasonal campaign, the event record, the event calendar, the versus season.</summary>
    public enum Record { Campaign, Event, Calendar, Versus }

    /// <summary>
    /// Campaign and event keep the good half of a pair: start 11/30 with end 11/15 leaves the start
    /// in use and drops the end. A campaign's end equal to its start is refused as well. The
    /// calendar has a first day and no end, so both columns repeat it. The versus season drops both
    /// dates as soon as one is bad. Refused texts differ from row to row, so a complaint already
    /// made for one row can't silence another.
    /// </summary>
    [Theory]
    // record, start text, end text, start used, end used, what the one log line says (null: no line)
    [InlineData(Record.Campaign, "2026/11/15 00:00:00", "2026/11/30 00:00:00", true, true, null)]
    [InlineData(Record.Campaign, "2026/13/41 00:00:00", "2026/11/27 00:00:00", false, true, "is not a date")]
    [InlineData(Record.Campaign, "2026/11/13 00:00:00", "in a week or two", true, false, "is not a date")]
    [InlineData(Record.Campaign, "2026/11/30 00:00:00", "2026/11/15 00:00:00", true, false, "is not after")]
    [InlineData(Record.Campaign, "2026/11/16 00:00:00", "2026/11/16 00:00:00", true, false, "is not after")]
    [InlineData(Record.Campaign, "1900/11/15 00:00:00", "2026/11/29 00:00:00", false, true, "outside the years")]
    [InlineData(Record.Campaign, "2026/11/14 00:00:00", "9999/12/31 23:59:59", true, false, "outside the years")]
    [InlineData(Record.Campaign, "0001/1/1", "2026/11/28", false, true, "outside the years")]
    [InlineData(Record.Event, "2026/12/1 00:00:00", "2026/12/31 00:00:00", true, true, null)]
    [InlineData(Record.Event, "2026/12/2 00:00:00", "2026/12/45 00:00:00", true, false, "is not a date")]
    [InlineData(Record.Event, "2026/12/31 00:00:00", "2026/12/3 00:00:00", true, false, "is not after")]
    [InlineData(Record.Event, "2026/12/4 00:00:00", "3026/12/31 00:00:00", true, false, "outside the years")]
    [InlineData(Record.Event, "1970/1/1 00:00:00", "2026/12/30 00:00:00", false, true, "outside the years")]
    [InlineData(Record.Calendar, "2026/12/28", "2026/12/28", true, true, null)]
    [InlineData(Record.Calendar, "1999/12/27", "1999/12/27", false, false, "outside the years")]
    [InlineData(Record.Calendar, "2101/1/1", "2101/1/1", false, false, "outside the years")]
    [InlineData(Record.Versus, "2026-12-01T00:00:00Z", "2027-03-01T00:00:00Z", true, true, null)]
    [InlineData(Record.Versus, "2026-12-02T00:00:00Z", "whenever", false, false, "is not a date")]
    [InlineData(Record.Versus, "2027-03-02T00:00:00Z", "2026-12-03T00:00:00Z", false, false, "is not after")]
    [InlineData(Record.Versus, "2026-12-04T00:00:00Z", "2999-03-01T00:00:00Z", false, false, "outside the years")]
    public void An_impossible_date_is_told_once_and_never_used_as_it_stands(Record record, string start, string end, bool startUsed, bool endUsed, string? told)
    {
        using var log = new LogCapture();

        var first = Read(record, start, end);
        var again = Read(record, start, end);

        // The second read must give the same dates, so staying quiet about a bad date doesn't mean
        // accepting it.
        Assert.Equal(first, again);
        // A date that is not used has to come back as null, not as some corrected date.
        Assert.Equal(startUsed ? Expected(record, start) : null, first.start);
        Assert.Equal(endUsed ? Expected(record, end) : null, first.end);
        // The line names the text it refused, or the two dates out of order; the second read says nothing more.
        var names = new[] { start, end }.Concat(new[] { start, end }.Select(Formatted).OfType<string>()).ToList();
        // Both spellings are searched for, since "2026/12/3 00:00:00" may be logged as
        // "2026/12/03". Warnings that name neither date come from elsewhere and are left out.
        var lines = log.Lines.Where(l => l.level >= LogLevel.Warning && names.Any(n => l.text.Contains(n, StringComparison.Ordinal)))
            .Select(l => l.text).ToList();
        // A good pair allows no warning that names its dates. For a bad pair the second read would
        // add a second matching line if the complaint were repeated, and Single would fail.
        if (told is null) Assert.Empty(lines);
        else Assert.Single(lines, l => l.Contains(told, StringComparison.Ordinal));
    }

    /// <summary>
    /// The campaign ends a day before it starts and the event ends on 30 February, so both ends are
    /// dropped. The versions come from the controllers' own constants, which leaves the dates as
    /// the one thing that could switch the records off.
    /// </summary>
    [Fact]
    public void A_campaign_and_an_event_with_impossible_dates_stay_switched_on_as_their_switches_say()
    {
        // The dates never open or close either; the record's switch and version do.
        var campaign = new BlackFridayPackConfig { is_active = true, version_accept = BlackFridayPackController.versionAccept, str_start_date = "2026/11/20", str_end_date = "2026/11/19" };
        campaign.ParseDates("test");
        var e = new MiniGameConfig { is_active = true, version_accept = MiniGameController.Version_Except, str_end_date = "2026/02/30 00:00:00" };
        e.ParseDates();

        Assert.True(campaign.IsActive);
        // A dropped end is null in a campaign but DateTime.MinValue in an event, whose field isn't
        // nullable.
        Assert.Null(campaign.end_date);
        Assert.True(e.IsActive);
        Assert.Equal(DateTime.MinValue, e.end_date);
    }

    // ---------------------------------------------------------------- the readers

    private static readonly DateTime CalendarDay = new(2027, 5, 1);

    /// <summary>The record's start and end as its reader leaves them (null: not used).</summary>
    private static (DateTime? start, DateTime? end) Read(Record record, string start, string end)
    {
        // Each case runs the record's own reader and turns its mark for "not used" into null, so
        // the theory can compare the four in the same way.
        switch (record)
        {
            case Record.Campaign:
            {
                var c = new BlackFridayPackConfig { is_active = true, version_accept = 3, str_start_date = start, str_end_date = end };
                c.ParseDates("test");
                return (c.start_date, c.end_date);
            }
            case Record.Event:
            {
                var c = new MiniGameConfig { is_active = true, version_accept = 4, str_start_date = start, str_end_date = end };
                c.ParseDates();
                return (Used(c.start_date), Used(c.end_date));
            }
            case Record.Calendar:
            {
                // In the $$ raw string single braces are plain JSON and just {{start}} is filled
                // in.
                var values = new Dictionary<string, ConfigValue>
                {
                    [EventCalendar.Key] = new($$"""{ "first_day": "{{start}}", "days_per_event": 14, "games": [1, 2], "first_version": 2, "config": { "is_active": true } }""", ValueSource.RemoteValue),
                };
                EventCalendar.Apply(values, CalendarDay);
                // Apply shows that it accepted the calendar by adding the event's configuration to
                // the dictionary. No parsed day comes back, so the expected one stands for both
                // halves; a calendar row therefore tests acceptance and the log line, not the
                // value of the date.
                bool applied = values.ContainsKey(FirebaseConfig.CONFIG_EVENT_GAME);
                return applied ? (Expected(record, start), Expected(record, start)) : (null, null);
            }
            default:
            {
                // Sound's return value is what gets checked, not the object passed in. The end
                // text goes into both end fields, but EndSeason is the one compared.
                var c = PVP1Config.Sound(new PVP1Config { version = 2, time_start = start, timeEndSeason = end, timeEnd = end });
                return (Used(c.StartDate), Used(c.EndSeason));
            }
        }
    }

    /// <summary>
    /// Gives null for a text that is no date, which the caller filters out. Reading and keeping the
    /// date as UTC holds on to the written day: "2026-12-01T00:00:00Z" gives 2026/12/01 in any time
    /// zone.
    /// </summary>
    private static string? Formatted(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var d)
            ? d.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Event and versus dates aren't nullable; MinValue marks one that was not taken.
    /// </summary>
    private static DateTime? Used(DateTime date) => date == DateTime.MinValue ? null : date;

    /// <summary>
    /// Versus texts carry a Z and must stay in UTC, or the hour would shift by the machine's
    /// offset. DateTime equality compares ticks and ignores Kind, so the Local kind set in the last
    /// arm isn't itself checked by the asserts.
    /// </summary>
    private static DateTime Expected(Record record, string text) => record switch
    {
        Record.Versus => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
        Record.Calendar => DateTime.ParseExact(text, "yyyy/M/d", CultureInfo.InvariantCulture),
        _ => DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Local),
    };
}

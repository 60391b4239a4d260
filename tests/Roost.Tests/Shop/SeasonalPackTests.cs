/*
 * Checks which sale packs the Halloween, Black Friday and Christmas campaigns offer for a given
 * remote record, and how their countdowns read. Apart from the tests of date reading, each test
 * calls StartAt, which builds a level, fixes the clock, installs the remote values and resets the
 * pack rows, then runs Packs.CheckSeasonalPacks and reads the outcome through Listed. The
 * controllers, catalog rows and profile are shared static state, so a test must change a row after
 * StartAt, or the reset wipes the change.
 */
using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Tests.Data;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Shop;

/// <summary>The seasonal campaigns: their records and dates, the rows they offer and their countdowns to the end.</summary>
public sealed class SeasonalPackTests : BoardTestBase
{
    /// <summary>
    /// Both links are taken as present, so reading this before the game controller exists throws.
    /// </summary>
    private static PackController Packs => GameController.Instance!.packController!;
    /// <summary>
    /// The controllers see a flag set on the returned row, which is how a test plays a purchase
    /// without the store.
    /// </summary>
    private static SalePackDataModel Row(TypePackIAP type) => DataContain.Current.salePackDatabase.GetPack(type)!;
    /// <summary>
    /// Joins the names in list order without spaces, so an expected text also fixes the order of
    /// the offers; an empty list gives "".
    /// </summary>
    private static string Listed() => string.Join(",", Packs.activeSalePacks.Select(p => p.typePackIAP));

    /// <summary>
    /// The exact format and invariant culture keep the expected dates independent of the device
    /// culture a test has set. Month and day need two digits here, which is why the expected column
    /// says 2026/12/01 where the record says 2026/12/1.
    /// </summary>
    private static DateTime At(string text) => DateTime.ParseExact(text, "yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// The JSON text of one campaign record. The flag is spelled out because a formatted bool gives
    /// "True", which JSON does not accept. Halloween accepts version 2, Black Friday 3 and
    /// Christmas 4; the default minimum level of 10 lies below StartAt's default of 40, so a record
    /// is held back only by what a test changes.
    /// </summary>
    private static string Record(int versionAccept, string start = "2026/11/15 00:00:00", string end = "2026/11/30 00:00:00", bool active = true, int minLevel = 10) =>
        $$"""{"version":1,"version_accept":{{versionAccept}},"is_active":{{(active ? "true" : "false")}},"min_level":{{minLevel}},"str_start_date":"{{start}}","str_end_date":"{{end}}"}""";

    // ---------------------------------------------------------------- the date table

    [Theory]
    // start text, end text, device culture: the dates read (null: no date)
    [InlineData("2026/11/15 00:00:00", "2026/11/30 00:00:00", "en-US", "2026/11/15 00:00:00", "2026/11/30 00:00:00")]
    [InlineData("2026/12/31 22:00:00", "2027/1/1 02:00:00", "en-US", "2026/12/31 22:00:00", "2027/01/01 02:00:00")]
    [InlineData("2026/12/1 00:00:00", "2026/12/31 00:00:00", "th-TH", "2026/12/01 00:00:00", "2026/12/31 00:00:00")] // Buddhist calendar on the device
    [InlineData("2026/12/1 00:00:00", "2026/12/31 00:00:00", "ar-SA", "2026/12/01 00:00:00", "2026/12/31 00:00:00")] // Hijri calendar on the device
    [InlineData("2026/12/1 00:00:00", "2026/12/31 00:00:00", "fa-IR", "2026/12/01 00:00:00", "2026/12/31 00:00:00")] // Persian calendar on the device
    [InlineData("2026/11/15 00:00:00", "2026/11/30 00:00:00", "de-DE", "2026/11/15 00:00:00", "2026/11/30 00:00:00")] // day-first device dates
    [InlineData("2026/11/15", "2026/11/30", "fr-FR", "2026/11/15 00:00:00", "2026/11/30 00:00:00")]                   // dates without a time
    [InlineData("2026/13/40 00:00:00", "2026/11/30 00:00:00", "en-US", null, "2026/11/30 00:00:00")]                  // a start that is no date
    [InlineData("2026/11/15 00:00:00", "soon", "en-US", "2026/11/15 00:00:00", null)]                                 // an end that is no date
    [InlineData("", "2026/11/30 00:00:00", "en-US", null, "2026/11/30 00:00:00")]                                     // no start
    [InlineData("15/11/2026 00:00:00", "30/11/2026 00:00:00", "de-DE", null, null)]                                    // a day-first text is not read by the device's order
    public void A_campaigns_dates_read_the_same_whatever_the_device_culture(string start, string end, string culture, string? startRead, string? endRead)
    {
        // The culture outlives the test on its thread, so it is put back in the finally block even
        // when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // The new culture brings its own calendar: read by the Thai one, the year 2026 would
            // become 1483.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var config = new BlackFridayPackConfig { is_active = true, version_accept = 3, str_start_date = start, str_end_date = end };
            config.ParseDates("test");

            // Each date is judged alone: month 13 and day 40 in the start must leave it null while
            // the end is still read.
            Assert.Equal(startRead is null ? null : At(startRead), config.start_date);
            Assert.Equal(endRead is null ? null : At(endRead), config.end_date);
            // Whatever its dates read as, a switched-on record of the accepted version is active.
            Assert.True(config.IsActive);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void An_overlong_date_text_is_no_date()
    {
        // A valid 19-character date followed by 30 spaces and an x, 50 characters in all: the good
        // beginning must not be accepted by itself.
        Assert.Null(SalePackConfig.TryParseDate("2026/11/15 00:00:00" + new string(' ', 30) + "x"));
        // Five thousand digits must come back as null and not as an exception.
        Assert.Null(SalePackConfig.TryParseDate(new string('9', 5000)));
    }

    // ---------------------------------------------------------------- the controllers

    private LogCapture StartAt(string now, int level = 40, params (string key, string value)[] remote)
    {
        // The level is running before anything below is set, so whatever its start writes to the
        // profile, the rows or the active list is overwritten.
        Play(B4(-1, 0, 0, 1), B4(1, 1, 1, 0));
        WaitPlayable();
        // A clock set by hand lets the countdown test expect exactly 01:00:00.
        var clock = new ManualClock(At(now));
        GameClock.Current = clock;
        SetRemote(remote);
        UseProfile.CurrentLevel = level;
        UseProfile.StarterPackIsCompleted = true;
        // The rows outlive a single test. A first pack left as purchased, for example, would make
        // its campaign offer the second.
        foreach (var row in DataContain.Current.salePackDatabase.packs)
        {
            row.IsPurchased = false;
            row.IsActivated = false;
            row.SetTimeShowHomeNow();
            row.NumOfPurchased = 0;
        }
        Packs.activeSalePacks.Clear();
        // Capture starts after the set-up, so the lines a test counts come from its own calls. The
        // caller disposes it.
        return new LogCapture();
    }

    private static void SetRemote(params (string key, string value)[] remote)
    {
        // The new values go in before the configs are dropped, so that the next read of a config
        // cannot pick up the old record.
        ScriptedRemoteConfig.Install(remote);
        // The record is read once per run: start with fresh controllers.
        Packs.halloweenPackController!.config = null;
        Packs.blackFridayPackController!.config = null;
        Packs.christmasPackController!.config = null;
    }

    [Fact]
    public void Without_remote_records_no_campaign_runs_and_the_defaults_are_logged()
    {
        // The clock stands ten days before the default Black Friday end, so the empty list is not
        // owed to that end having passed.
        using var log = StartAt("2022/11/20 12:00:00");

        Packs.CheckSeasonalPacks();

        Assert.Equal("", Listed());
        // One line from each of the three controllers whose config SetRemote cleared.
        Assert.Equal(3, log.Lines.Count(l => l.text == "NoGameConfig"));
        Assert.False(Packs.halloweenPackController!.Config.IsActive);
        Assert.Equal(new DateTime(2022, 10, 31), Packs.halloweenPackController.Config.end_date);
        Assert.Equal(new DateTime(2022, 11, 30), Packs.blackFridayPackController!.Config.end_date);
        Assert.Equal(5, Packs.christmasPackController!.Config.min_level);
    }

    [Fact]
    public void A_record_counts_only_under_the_version_its_campaign_accepts()
    {
        // Both campaigns get the same text, so only the accepted version can explain why one runs
        // and the other does not.
        string record = Record(versionAccept: 3);
        using var log = StartAt("2026/11/20 12:00:00", remote: new[] { (HalloweenPackController.KEY, record), (BlackFridayPackController.KEY, record) });

        Packs.CheckSeasonalPacks();

        Assert.Equal("BlackFridaySalePack_1", Listed());
        Assert.False(Packs.halloweenPackController!.Config.IsActive);
        Assert.True(Row(TypePackIAP.BlackFridaySalePack_1).IsActivated);
        Assert.Contains(log.Lines, l => l.text == "GameConfig 10");
        Assert.Contains(log.Lines, l => l.text == "GameConfigisActive True");
    }

    /// <summary>
    /// The record runs from 2026/11/15 to 2026/11/30. The first case is one second before it and
    /// the last over four years after it, yet the pack is offered, because the dates do not gate
    /// the offer.
    /// </summary>
    [Theory]
    // now on the game's clock: before, inside and after the record's dates, and years later
    [InlineData("2026/11/14 23:59:59")]
    [InlineData("2026/11/15 00:00:00")]
    [InlineData("2026/11/30 00:00:00")]
    [InlineData("2031/03/02 09:00:00")]
    public void A_switched_on_record_offers_its_pack_whatever_its_dates_say_of_now(string now)
    {
        using var _ = StartAt(now, remote: (BlackFridayPackController.KEY, Record(3)));

        Packs.CheckSeasonalPacks();

        Assert.Equal("BlackFridaySalePack_1", Listed());
    }

    [Fact]
    public void A_switched_off_record_offers_nothing_inside_its_dates()
    {
        // Version, level and dates would all let the pack through, which leaves the switch as the
        // only reason for an empty list.
        using var _ = StartAt("2026/11/20 12:00:00", remote: (BlackFridayPackController.KEY, Record(3, active: false)));

        Packs.CheckSeasonalPacks();

        Assert.Equal("", Listed());
    }

    /// <summary>
    /// The minimum is inclusive: with min_level 10, level 9 gets nothing and level 10 gets the
    /// pack.
    /// </summary>
    [Theory]
    [InlineData(9, "")]
    [InlineData(10, "HalloweenSalePack_1")]
    public void A_campaign_waits_for_its_level(int level, string listed)
    {
        using var _ = StartAt("2026/10/20 12:00:00", level, (HalloweenPackController.KEY, Record(2, "2026/10/1 00:00:00", "2026/11/1 00:00:00")));

        Packs.CheckSeasonalPacks();

        Assert.Equal(listed, Listed());
    }

    [Fact]
    public void With_the_first_pack_bought_the_campaign_offers_the_second()
    {
        using var _ = StartAt("2026/11/20 12:00:00", remote: (BlackFridayPackController.KEY, Record(3)));
        Row(TypePackIAP.BlackFridaySalePack_1).IsPurchased = true;

        Packs.CheckSeasonalPacks();

        Assert.Equal(TypePackIAP.BlackFridaySalePack_2, Packs.blackFridayPackController!.packModel?.typePackIAP);
        Assert.Equal("BlackFridaySalePack_2", Listed());
    }

    [Theory]
    // reindeer items owned, first Christmas pack bought: the rows offered
    [InlineData(false, false, "ChristmasSalePack_3,ChristmasSalePack_1")]
    [InlineData(true, false, "ChristmasSalePack_1")]
    [InlineData(true, true, "ChristmasSalePack_2")]
    public void Christmas_offers_the_reindeer_pack_until_its_items_are_owned_and_the_first_pack_until_it_is_bought(bool reindeerOwned, bool firstBought, string listed)
    {
        using var _ = StartAt("2026/12/10 12:00:00", remote: (ChristmasPackController.KEY, Record(4, "2026/12/1 00:00:00", "2026/12/31 00:00:00")));
        if (reindeerOwned)
        {
            // Ownership is written straight into the bird, branch and theme lists, without buying
            // the pack. All three are filled together, as ReindeerOwned is expected to be true
            // afterwards.
            var bird = DataContain.Current.birdSkinDatabase.listBirdSkinData.Last(r => r.typePack == TypePackIAP.BirdSkinChristmasReindeerPack);
            Root.skinController!.listOwnedSkin.Add(bird.birdSkin);
            UseProfile.OwnedBranchSkin = (UseProfile.OwnedBranchSkin ?? new()).Append(ChristmasSalePack3Box.ReindeerBranch).ToList();
            UseProfile.OwnedThemeSkin = (UseProfile.OwnedThemeSkin ?? new()).Append(ChristmasSalePack3Box.ReindeerTheme).ToList();
        }
        Row(TypePackIAP.ChristmasSalePack_1).IsPurchased = firstBought;

        Packs.CheckSeasonalPacks();

        Assert.Equal(reindeerOwned, ChristmasPackController.ReindeerOwned);
        Assert.Equal(listed, Listed());
    }

    [Fact]
    public void The_pack_item_and_the_popup_count_down_to_the_campaign_end_and_hide_without_a_readable_end()
    {
        // One hour before the record's end of 2026/11/30 00:00:00, hence 01:00:00 in both places
        // below.
        using var _ = StartAt("2026/11/29 23:00:00", remote: (BlackFridayPackController.KEY, Record(3)));
        Packs.CheckSeasonalPacks();
        var item = Root.packItem!;

        item.ChangePack(Row(TypePackIAP.BlackFridaySalePack_1));
        // A tick of zero refreshes the text without letting time pass.
        item.Tick(0);
        Assert.Equal("01:00:00", item.timeTxt!.Value);

        var popup = BlackFridaySalePack1Box.Setup();
        popup.Show();
        Host.Frame();
        Assert.True(popup.timeTxt!.GameObject.ActiveSelf);
        // Only the ending is compared, which leaves room for words in front of the time.
        Assert.EndsWith("01:00:00", popup.timeTxt.Value);
        popup.Close();

        // A record whose end is not a date: no countdown at all.
        SetRemote((BlackFridayPackController.KEY, Record(3, end: "30.11.2026")));
        // SetRemote dropped the config, so choosing the pack again reads the new record, whose
        // dotted end date gives null.
        item.ChangePack(Row(TypePackIAP.BlackFridaySalePack_1));
        Assert.False(item.timeTxt.GameObject.ActiveSelf);
    }
}

using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Tests.Data;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Shop;

/// <summary>The seasonal campaigns: their records, their dates on the game's clock, the rows they offer and their countdowns.</summary>
public sealed class SeasonalPackTests : BoardTestBase
{
    private static PackController Packs => GameController.Instance!.packController!;
    private static SalePackDataModel Row(TypePackIAP type) => DataContain.Current.salePackDatabase.GetPack(type)!;
    private static string Listed() => string.Join(",", Packs.activeSalePacks.Select(p => p.typePackIAP));

    private static DateTime At(string text) => DateTime.ParseExact(text, "yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string Record(int versionAccept, string start = "2026/11/15 00:00:00", string end = "2026/11/30 00:00:00", bool active = true, int minLevel = 10) =>
        $$"""{"version":1,"version_accept":{{versionAccept}},"is_active":{{(active ? "true" : "false")}},"min_level":{{minLevel}},"str_start_date":"{{start}}","str_end_date":"{{end}}"}""";

    // ---------------------------------------------------------------- the date table

    [Theory]
    // start text, end text, now (resistant clock), device culture: whether the campaign runs
    [InlineData("2026/11/15 00:00:00", "2026/11/30 00:00:00", "2026/11/14 23:59:59", "en-US", false)] // before the start
    [InlineData("2026/11/15 00:00:00", "2026/11/30 00:00:00", "2026/11/15 00:00:00", "en-US", true)]  // at the start
    [InlineData("2026/11/15 00:00:00", "2026/11/30 00:00:00", "2026/11/22 12:00:00", "en-US", true)]  // inside
    [InlineData("2026/11/15 00:00:00", "2026/11/30 00:00:00", "2026/11/29 23:59:59", "en-US", true)]  // the last second before the midnight end
    [InlineData("2026/11/15 00:00:00", "2026/11/30 00:00:00", "2026/11/30 00:00:00", "en-US", false)] // at the end
    [InlineData("2026/11/15 00:00:00", "2026/11/30 00:00:00", "2027/01/02 09:00:00", "en-US", false)] // after the end
    [InlineData("2026/12/31 22:00:00", "2027/1/1 02:00:00", "2027/01/01 00:30:00", "en-US", true)]    // a window across midnight and the new year
    [InlineData("2026/12/31 22:00:00", "2027/1/1 02:00:00", "2026/12/31 21:59:59", "en-US", false)]
    [InlineData("2026/12/1 00:00:00", "2026/12/31 00:00:00", "2026/12/10 08:00:00", "th-TH", true)]   // Buddhist calendar on the device
    [InlineData("2026/12/1 00:00:00", "2026/12/31 00:00:00", "2026/12/10 08:00:00", "ar-SA", true)]   // Hijri calendar on the device
    [InlineData("2026/12/1 00:00:00", "2026/12/31 00:00:00", "2026/12/10 08:00:00", "fa-IR", true)]   // Persian calendar on the device
    [InlineData("2026/11/15 00:00:00", "2026/11/30 00:00:00", "2026/11/22 12:00:00", "de-DE", true)]  // day-first device dates
    [InlineData("2026/11/15 00:00:00", "2026/11/30 00:00:00", "2026/11/30 00:00:01", "ja-JP", false)]
    [InlineData("2026/11/15", "2026/11/30", "2026/11/22 12:00:00", "fr-FR", true)]                    // dates without a time
    [InlineData("2026/13/40 00:00:00", "2026/11/30 00:00:00", "2026/11/22 12:00:00", "en-US", false)] // a start that is no date
    [InlineData("2026/11/15 00:00:00", "soon", "2026/11/22 12:00:00", "en-US", false)]                // an end that is no date
    [InlineData("", "2026/11/30 00:00:00", "2026/11/22 12:00:00", "en-US", false)]                    // no start
    [InlineData("15/11/2026 00:00:00", "30/11/2026 00:00:00", "2026/11/22 12:00:00", "de-DE", false)] // a day-first text is not read by the device's order
    [InlineData("2026/11/30 00:00:00", "2026/11/15 00:00:00", "2026/11/22 12:00:00", "en-US", false)] // the end before the start
    public void A_campaign_runs_from_its_start_up_to_its_end_on_the_game_clock_whatever_the_device_culture(
        string start, string end, string now, string culture, bool runs)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var config = new BlackFridayPackConfig { is_active = true, version_accept = 3, str_start_date = start, str_end_date = end };
            config.ParseDates("test");

            Assert.Equal(runs, config.IsRunningAt(At(now)));
            if (SalePackConfig.TryParseDate(start) is { } s) Assert.Equal(int.Parse(start[..4], CultureInfo.InvariantCulture), s.Year);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void An_overlong_date_text_is_no_date()
    {
        Assert.Null(SalePackConfig.TryParseDate("2026/11/15 00:00:00" + new string(' ', 30) + "x"));
        Assert.Null(SalePackConfig.TryParseDate(new string('9', 5000)));
    }

    // ---------------------------------------------------------------- the controllers

    private LogCapture StartAt(string now, int level = 40, params (string key, string value)[] remote)
    {
        Play(B4(-1, 0, 0, 1), B4(1, 1, 1, 0));
        WaitPlayable();
        var clock = new ManualClock(At(now));
        GameClock.Current = clock;
        SetRemote(remote);
        UseProfile.CurrentLevel = level;
        UseProfile.StarterPackIsCompleted = true;
        foreach (var row in DataContain.Current.salePackDatabase.packs)
        {
            row.IsPurchased = false;
            row.IsActivated = false;
            row.SetTimeShowHomeNow();
            row.NumOfPurchased = 0;
        }
        Packs.activeSalePacks.Clear();
        return new LogCapture();
    }

    private static void SetRemote(params (string key, string value)[] remote)
    {
        ScriptedRemoteConfig.Install(remote);
        // The record is read once per run: start with fresh controllers.
        Packs.halloweenPackController!.config = null;
        Packs.blackFridayPackController!.config = null;
        Packs.christmasPackController!.config = null;
    }

    [Fact]
    public void Without_remote_records_no_campaign_runs_and_the_defaults_are_logged()
    {
        using var log = StartAt("2022/11/20 12:00:00");

        Packs.CheckSeasonalPacks();

        Assert.Equal("", Listed());
        Assert.Equal(3, log.Lines.Count(l => l.text == "NoGameConfig"));
        Assert.False(Packs.halloweenPackController!.Config.IsActive);
        Assert.Equal(new DateTime(2022, 10, 31), Packs.halloweenPackController.Config.end_date);
        Assert.Equal(new DateTime(2022, 11, 30), Packs.blackFridayPackController!.Config.end_date);
        Assert.Equal(5, Packs.christmasPackController!.Config.min_level);
    }

    [Fact]
    public void A_record_counts_only_under_the_version_its_campaign_accepts()
    {
        string record = Record(versionAccept: 3);
        using var log = StartAt("2026/11/20 12:00:00", remote: new[] { (HalloweenPackController.KEY, record), (BlackFridayPackController.KEY, record) });

        Packs.CheckSeasonalPacks();

        Assert.Equal("BlackFridaySalePack_1", Listed());
        Assert.False(Packs.halloweenPackController!.Config.IsActive);
        Assert.True(Row(TypePackIAP.BlackFridaySalePack_1).IsActivated);
        Assert.Contains(log.Lines, l => l.text == "GameConfig 10");
        Assert.Contains(log.Lines, l => l.text == "GameConfigisActive True");
    }

    [Theory]
    [InlineData("2026/11/14 23:59:59", "")]
    [InlineData("2026/11/15 00:00:00", "BlackFridaySalePack_1")]
    [InlineData("2026/11/29 23:59:59", "BlackFridaySalePack_1")]
    [InlineData("2026/11/30 00:00:00", "")]
    public void A_switched_on_record_offers_its_pack_only_inside_its_dates(string now, string listed)
    {
        using var _ = StartAt(now, remote: (BlackFridayPackController.KEY, Record(3)));

        Packs.CheckSeasonalPacks();

        Assert.Equal(listed, Listed());
    }

    [Fact]
    public void The_resistant_clock_decides_not_the_device_clock()
    {
        using var _ = StartAt("2026/11/20 12:00:00", remote: (BlackFridayPackController.KEY, Record(3)));
        var clock = (ManualClock)GameClock.Current;
        // The player set the device clock a month back to keep a sale: the game's clock did not follow.
        clock.Now = At("2026/10/20 12:00:00");

        Packs.CheckSeasonalPacks();

        Assert.Equal("BlackFridaySalePack_1", Listed());
    }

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
        using var _ = StartAt("2026/11/29 23:00:00", remote: (BlackFridayPackController.KEY, Record(3)));
        Packs.CheckSeasonalPacks();
        var item = Root.packItem!;

        item.ChangePack(Row(TypePackIAP.BlackFridaySalePack_1));
        item.Tick(0);
        Assert.Equal("01:00:00", item.timeTxt!.Value);

        var popup = BlackFridaySalePack1Box.Setup();
        popup.Show();
        Host.Frame();
        Assert.True(popup.timeTxt!.GameObject.ActiveSelf);
        Assert.EndsWith("01:00:00", popup.timeTxt.Value);
        popup.Close();

        // A record whose end is not a date: no countdown at all.
        SetRemote((BlackFridayPackController.KEY, Record(3, end: "30.11.2026")));
        item.ChangePack(Row(TypePackIAP.BlackFridaySalePack_1));
        Assert.False(item.timeTxt.GameObject.ActiveSelf);
    }
}

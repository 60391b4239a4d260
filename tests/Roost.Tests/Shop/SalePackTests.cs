/*
 * Checks one sale pack row at a time against the device store and a clock the test controls. A row
 * keeps its flags in the store under keys built from its pack type, and works out the time left
 * and the popup delay from the clock's ResistantNow. The headless host is started before the
 * manual clock is installed, and both are undone after each test because the current clock is
 * static. The last test turns to the catalog, first a small one built in place and then the
 * shipped file.
 */
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Storage;
using Roost.Tests.Popups;

namespace Roost.Tests.Shop;

/// <summary>A sale pack's stored state: inverted flags, its lifetime, the clock, popup pacing, the end of a sale and the day's reset.</summary>
public sealed class SalePackTests : IDisposable
{
    private static readonly DateTime Start = new(2025, 6, 10, 12, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// Field initializers run in the order written, before the constructor body, so the old clock
    /// is saved before the host starts and before the manual clock replaces it.
    /// </summary>
    private readonly IClock _oldClock = GameClock.Current;
    private readonly ManualClock _clock = new(Start);
    private readonly HeadlessHost _host = PopupScene.Start();

    public SalePackTests() => GameClock.Current = _clock;

    public void Dispose()
    {
        _host.Dispose();
        GameClock.Current = _oldClock;
    }

    /// <summary>
    /// Unless told otherwise, a row lives three days, which is 259,200 seconds, and waits 24 hours
    /// between popups. Its flags are in the device store, so two rows of the same type share them.
    /// </summary>
    private static SalePackDataModel Row(TypePackIAP type = TypePackIAP.ThreeSkinBirdPack, TimeType unit = TimeType.Day, int life = 3, bool saleInDay = false) =>
        new() { typePackIAP = type, timeLifeType = unit, timeLife = life, saleInDay = saleInDay, delayShowInDay = 24, buyTimes = 3 };

    /// <summary>
    /// Only a stored 0 reads as true. A missing key and every other integer tried here read as
    /// false, so a fresh install has nothing bought or active.
    /// </summary>
    [Theory]
    // stored integer (null: no key), reads as true
    [InlineData(null, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Both_flags_are_stored_inverted(int? stored, bool reads)
    {
        var row = Row();
        foreach (var prefix in new[] { SalePackDataModel.KEY_IS_PACK_PURCHASED, SalePackDataModel.KEY_IS_PACK_ACTIVATED })
            if (stored is { } v) DeviceStore.SetInt(prefix + "ThreeSkinBirdPack", v);
        Assert.Equal((reads, reads), (row.IsPurchased, row.IsActivated));

        row.IsPurchased = true;
        row.IsActivated = false;
        // The fallback 9 is neither of the values written, so a key that was never stored cannot
        // pass for a correct one.
        Assert.Equal(0, DeviceStore.GetInt("IS_PACK_PURCHASED_ThreeSkinBirdPack", 9));
        Assert.Equal(1, DeviceStore.GetInt("IS_PACK_ACTIVATED_ThreeSkinBirdPack", 9));
    }

    /// <summary>
    /// 4,000 weeks of 604,800 seconds make 2,419,200,000, above the 32-bit limit of 2,147,483,647.
    /// The Second unit and an undefined unit both give 0, whatever the count.
    /// </summary>
    [Theory]
    [InlineData(TimeType.Second, 5, 0L)]
    [InlineData(TimeType.Minute, 90, 5_400L)]
    [InlineData(TimeType.Hour, 6, 21_600L)]
    [InlineData(TimeType.Day, 3, 259_200L)]
    [InlineData(TimeType.Week, 4_000, 2_419_200_000L)] // beyond 32 bits
    [InlineData((TimeType)9, 5, 0L)]
    public void A_lifetime_is_counted_in_64_bits(TimeType unit, int life, long seconds) =>
        Assert.Equal(seconds, Row(unit: unit, life: life).CalculateTimeLife());

    /// <summary>
    /// The distance from the start is taken without its sign and subtracted from 259,200. Two days
    /// back is 172,800 seconds, which leaves 86,400, the same as two days forward would. Past the
    /// end the result goes negative and is not held at zero.
    /// </summary>
    [Theory]
    // seconds from the start to now (negative: the clock was set back), seconds left
    [InlineData(0, 259_200L)]
    [InlineData(2 * 86400 + 23 * 3600 + 59 * 60 + 59, 1L)]
    [InlineData(3 * 86400, 0L)]
    [InlineData(4 * 86400, -86_400L)]
    [InlineData(-2 * 86400, 86_400L)]   // set back two days: two days of the sale are used up all the same
    [InlineData(-1, 259_199L)]
    public void The_time_left_counts_the_time_between_the_start_and_now_either_way(int offsetSeconds, long left)
    {
        var row = Row();
        row.StartActive();
        Assert.Equal(Start, row.LastTimeActive);

        _clock.ResistantNow = Start.AddSeconds(offsetSeconds);

        Assert.Equal(left, row.GetRemainTime());
        // The start never moves, and the device clock's own value plays no part.
        Assert.Equal(Start, row.LastTimeActive);
        _clock.Now = Start.AddYears(-3);
        Assert.Equal(left, row.GetRemainTime());
    }

    [Fact]
    public void A_sale_of_the_day_ends_at_midnight_whatever_its_start()
    {
        // The row still has a life of three days, but saleInDay takes precedence: started at
        // 23:59:30, it has the 30 seconds to midnight.
        var row = Row(saleInDay: true);
        _clock.ResistantNow = new DateTime(2025, 6, 10, 23, 59, 30, DateTimeKind.Local);
        row.StartActive();
        Assert.Equal(30, row.GetRemainTime());
    }

    [Fact]
    public void A_fresh_install_reads_nothing_bought_or_active_and_its_first_popup_is_due()
    {
        var row = Row();
        Assert.False(row.IsPurchased);
        Assert.False(row.IsActivated);
        // Without a stored stamp both times read as one day before now. That equals the 24-hour
        // delay, so the first popup is due at once.
        Assert.Equal(Start.AddDays(-1), row.LastTimeShowHome);
        Assert.Equal(Start.AddDays(-1), row.LastTimeActive);

        // CheckShowHome does more than answer: when the popup is due it also stamps the current
        // time, so each true below moves the point from which the next check counts.
        Assert.True(row.CheckShowHome());
        Assert.Equal(Start, row.LastTimeShowHome);
        // The stamp moved: not again before the delay.
        _clock.ResistantNow = Start.AddHours(23);
        Assert.False(row.CheckShowHome());
        _clock.ResistantNow = Start.AddHours(24);
        Assert.True(row.CheckShowHome());
        // A clock set back counts the time between as well.
        _clock.ResistantNow = Start.AddDays(-5);
        // The last stamp is one day after the start and the clock now stands five days before it,
        // a gap of six days.
        Assert.True(row.CheckShowHome());
    }

    /// <summary>A clock that has moved on a millisecond at every read, as a real one has.</summary>
    private sealed class MovingClock(DateTime start) : IClock
    {
        private DateTime _resistant = start;
        public DateTime Now => _resistant;
        public DateTime UtcNow => _resistant.ToUniversalTime();
        /// <summary>
        /// Only this property advances the time; reading Now or UtcNow leaves it alone, so a test
        /// can look at the clock without moving it.
        /// </summary>
        public DateTime ResistantNow => _resistant = _resistant.AddMilliseconds(1);
        public double MonotonicSeconds => 0;
        public void Set(DateTime at) => _resistant = at;
    }

    /// <summary>
    /// With no stamp, the default of one day ago and the current time may come from separate reads
    /// a millisecond apart, and the popup must be due even so. At 23.99 hours 36 seconds are
    /// missing, far more than a few reads can add.
    /// </summary>
    [Theory]
    // hours from the last popup to now (null: never stamped, a fresh install), whether the popup is due
    [InlineData(null, true)]
    [InlineData(23.99, false)]
    [InlineData(24.0, true)]
    [InlineData(-48.0, true)]
    public void The_first_popup_of_a_fresh_install_is_due_on_a_clock_that_moves_between_reads(double? hoursSince, bool due)
    {
        var clock = new MovingClock(Start);
        GameClock.Current = clock;
        var row = Row();
        if (hoursSince is { } h)
        {
            row.LastTimeShowHome = Start;
            clock.Set(Start.AddHours(h));
        }
        Assert.Equal(due, row.CheckShowHome());
        // A due popup has just been stamped, so its time lies within the last second. One that is
        // not due keeps its stamp from almost a day earlier.
        Assert.Equal(due, row.LastTimeShowHome > clock.Now.AddSeconds(-1));
    }

    [Fact]
    public void Starting_an_active_sale_again_keeps_its_start()
    {
        var row = Row();
        row.StartActive();
        _clock.ResistantNow = Start.AddHours(5);
        row.StartActive();
        Assert.Equal(Start, row.LastTimeActive);
        // The second start changes nothing: 259,200 minus the 18,000 seconds already gone leaves
        // 241,200.
        Assert.Equal(3 * 86400 - 5 * 3600, row.GetRemainTime());
    }

    /// <summary>
    /// CheckEndSale goes by the time left it is given, and zero already ends the sale. A starter
    /// row that is not active is left alone, so the starter phase is not completed either.
    /// </summary>
    [Theory]
    // pack, active, time left given, active after, starter phase completed after
    [InlineData(TypePackIAP.StarterPack, true, 0L, false, true)]
    [InlineData(TypePackIAP.StarterPack, true, -5L, false, true)]
    [InlineData(TypePackIAP.StarterPack, true, 1L, true, false)]
    [InlineData(TypePackIAP.StarterPack, false, 0L, false, false)]
    [InlineData(TypePackIAP.BigRemoveAdsPack, true, 0L, false, false)]
    public void A_sale_ends_when_its_time_is_up_and_only_the_starter_completes_the_starter_phase(TypePackIAP type, bool active, long left,
        bool activeAfter, bool starterDone)
    {
        var row = Row(type);
        if (active) row.StartActive();
        row.CheckEndSale(left);
        Assert.Equal((activeAfter, starterDone), (row.IsActivated, UseProfile.StarterPackIsCompleted));
    }

    [Theory]
    [InlineData(TypePackIAP.BigRemoveAdsPack, 0, 0)]
    [InlineData(TypePackIAP.ThreeSkinBirdPack, 6, 4)]
    [InlineData(TypePackIAP.SaleWeekend_1_Pack, 6, 4)]
    public void A_reset_clears_both_flags_and_the_remove_ads_pack_also_the_interstitial_counts(TypePackIAP type, int inDay, int inPlay)
    {
        var row = Row(type);
        row.StartActive();
        row.IsPurchased = true;
        // The two counts differ, so the untouched cases also show that neither overwrites the
        // other.
        UseProfile.NumberOfAdsInDay = 6;
        UseProfile.NumberOfAdsInPlay = 4;

        row.ResetPack();

        Assert.False(row.IsPurchased);
        Assert.False(row.IsActivated);
        // A removed stamp would read as one day before the start, so this shows that the reset
        // leaves the time of activation in place.
        Assert.Equal(Start, row.LastTimeActive);
        Assert.Equal((inDay, inPlay), (UseProfile.NumberOfAdsInDay, UseProfile.NumberOfAdsInPlay));
    }

    [Fact]
    public void The_catalog_finds_the_last_row_of_a_pack_and_ships_the_rows_the_offers_need()
    {
        // Two rows share a type, and GetPack must return the later one. GetConfigPack finds a row
        // only when its typeSale is Config, which is why the same type gives null there.
        var catalog = new SalePackDatabase { packs = { Row(), Row(unit: TimeType.Hour), Row(TypePackIAP.HalloweenSalePack_1) } };
        catalog.packs[2].typeSale = TypeSale.Config;
        Assert.Same(catalog.packs[1], catalog.GetPack(TypePackIAP.ThreeSkinBirdPack));
        Assert.Same(catalog.packs[2], catalog.GetConfigPack(TypePackIAP.HalloweenSalePack_1));
        Assert.Null(catalog.GetConfigPack(TypePackIAP.ThreeSkinBirdPack));
        Assert.Null(catalog.GetPack(TypePackIAP.PremiumPack));

        var shipped = Roost.Game.Data.CatalogFile.Load<SalePackDatabase>(SalePackDatabase.FileName);
        // A pack missing from the shipped file gives null here and fails the comparison, so
        // presence and sale type are checked together.
        foreach (var (type, sale) in new[] { (TypePackIAP.StarterPack, TypeSale.Starter), (TypePackIAP.ThreeSkinBirdPack, TypeSale.InWeek),
                     (TypePackIAP.BigRemoveAdsPack, TypeSale.FlashSale), (TypePackIAP.SaleWeekend_1_Pack, TypeSale.Weekend) })
            Assert.Equal(sale, shipped.GetPack(type)?.typeSale);
        foreach (var seasonal in new[] { TypePackIAP.HalloweenSalePack_1, TypePackIAP.HalloweenSalePack_2, TypePackIAP.BlackFridaySalePack_1,
                     TypePackIAP.BlackFridaySalePack_2, TypePackIAP.ChristmasSalePack_1, TypePackIAP.ChristmasSalePack_2, TypePackIAP.ChristmasSalePack_3 })
            Assert.NotNull(shipped.GetConfigPack(seasonal));
    }
}

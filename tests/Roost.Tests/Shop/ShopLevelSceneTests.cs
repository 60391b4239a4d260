/*
 * Runs the shop against a booted game with a level on screen. Each test seeds saved state through
 * UseProfile or the store's file, calls Play to start a level, then acts through Root, the shop
 * boxes or clicks at screen points. What the start of the level must see, such as the remove-ads
 * flag or a leftover purchase, is written before Play; the daily reset test seeds afterwards and
 * calls ResetDay itself. Tests that need the store go through WaitForStore, and results that
 * arrive over several frames are awaited with StepUntilSettled.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Shop;

/// <summary>The shop on a booted game: the level scene's daily reset, the store's start and a purchase left from the last run.</summary>
public sealed class ShopLevelSceneTests : BoardTestBase
{
    /// <summary>
    /// From noon, an offset of -2 hours stays on 10 June while -30 hours lands on 9 June at 06:00,
    /// so the two cases fall on either side of midnight.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 6, 10, 12, 0, 0, DateTimeKind.Local);

    [Theory]
    [InlineData(-30, true)]  // the day before
    [InlineData(-2, false)]  // earlier today
    public void A_new_day_frees_the_three_daily_sale_packs_the_ad_counts_and_the_video_turns(double lastVisitHours, bool newDay)
    {
        Play(B4(-1, 0), B4(1, 1));
        var oldClock = GameClock.Current;
        try
        {
            // The clock is swapped after Play, so the boot runs on the old one and the explicit
            // ResetDay call below is the reset under test. GameClock.Current is static, hence the
            // finally block that restores it even when an assertion fails.
            GameClock.Current = new ManualClock(Noon);
            UseProfile.LastTimeOnline = Noon.AddHours(lastVisitHours);
            var data = GameController.Instance!.dataContain!;
            var rows = new[] { TypePackIAP.StarterPack, TypePackIAP.BigRemoveAdsPack, TypePackIAP.SaleWeekend_1_Pack, TypePackIAP.ThreeSkinBirdPack }
                .Select(t => data.salePackDatabase.GetPack(t)!).ToList();
            // Each pack is both started and purchased, so on a new day a reset that clears only
            // one of the two flags still fails the combined check below.
            foreach (var row in rows)
            {
                row.StartActive();
                row.IsPurchased = true;
            }
            UseProfile.NumberOfAdsInDay = 5;
            UseProfile.NumberOfAdsInPlay = 3;
            var video = data.currencyPackDatabase.GetPack(TypePackIAP.VideoGem1_Pack);
            // Both counters go to zero so that a refill to watchTimePerDay can be told from a
            // value nobody touched.
            video.CurrentWatchTimePerDay = 0;
            video.CurrentWatchTime = 0;

            Root.ResetDay();

            // The starter pack is never reset.
            Assert.True(rows[0].IsPurchased && rows[0].IsActivated);
            Assert.All(rows.Skip(1), r => Assert.Equal(!newDay, r.IsPurchased || r.IsActivated));
            Assert.Equal(newDay ? (0, 0) : (5, 3), (UseProfile.NumberOfAdsInDay, UseProfile.NumberOfAdsInPlay));
            Assert.Equal(newDay ? video.watchTimePerDay : 0, video.CurrentWatchTimePerDay);
        }
        finally
        {
            GameClock.Current = oldClock;
        }
    }

    /// <summary>
    /// Waits for the store in at most 20 rounds: each blocks on Idle for up to 30 seconds, then
    /// runs a frame so the controller can pick up the finished work. It returns quietly when the
    /// rounds run out, so a test learns of a store that never got ready from its own assertions.
    /// </summary>
    private void WaitForStore(IapController iap)
    {
        var store = Assert.IsType<Roost.Platform.Services.Store.LocalStoreService>(iap.Store);
        for (int i = 0; i < 20 && !iap.IsReady; i++)
        {
            store.Idle.Wait(TimeSpan.FromSeconds(30));
            Host.Frame();
        }
    }

    [Fact]
    public void The_boot_starts_the_store_with_the_catalog_and_the_level_screen_opens_the_currency_shop()
    {
        Play(B4(-1, 0), B4(1, 1));
        var iap = GameController.Instance!.iapController!;
        WaitForStore(iap);
        Assert.True(iap.IsReady);
        // Compared by reference: the controller has to hold the data container's own catalog, not
        // an equal copy.
        Assert.Same(GameController.Instance.dataContain!.iapDatabase, iap.inappDatabase);
        Assert.Equal("$4.99", iap.GetPrice(TypePackIAP.Gem100_Pack));

        Host.ClickAt(Roost.Platform.Hosting.HeadlessHost.ScreenPointOf(Root.gameScene!.gemShopBtn!.GameObject));
        Host.Step(0.5f);
        Assert.True(CurrencyShopBox.instance.IsAlive() && CurrencyShopBox.instance.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_the_plus_of_a_currency_counter_opens_the_currency_shop_on_that_currency(bool gem)
    {
        Play(B4(-1, 0), B4(1, 1));
        var counter = gem ? Root.gameScene!.gemCounter! : Root.gameScene!.coinCounter!;
        var plus = counter.Transform.Find("Plus")!;

        Host.ClickAt(Roost.Platform.Hosting.HeadlessHost.ScreenPointOf(plus.GameObject));
        Host.Step(0.5f);

        Assert.True(CurrencyShopBox.instance.IsAlive() && CurrencyShopBox.instance.GameObject.ActiveSelf, "the plus did not answer");
        // The last argument rounds both positions to one decimal place, so tiny layout differences
        // do not fail the test.
        Assert.Equal(gem ? CurrencyShopBox.GemPosition : CurrencyShopBox.CoinPosition, CurrencyShopBox.instance.container!.AnchoredPosition.Y, 1);
    }

    [Theory]
    // a sale pack on offer at the level start, ads removed: whether the remove-ads button shows
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_remove_ads_button_gives_way_to_the_packs_on_offer_and_goes_once_ads_are_removed(bool packOnOffer, bool adsRemoved, bool shown)
    {
        // A Tuesday: no weekday pack; no interstitials: no remove-ads pack; the starter pack while its phase runs.
        GameClock.Current = new ManualClock(Noon);
        // The starter pack is on offer while it is not completed, hence the negation. Both flags
        // are saved before Play so that the level starts with them.
        UseProfile.StarterPackIsCompleted = !packOnOffer;
        UseProfile.IsRemoveAds = adsRemoved;
        Play(B4(-1, 0), B4(1, 1));
        var button = Root.gameScene!.removeADSBtn!;
        // Checks the row's premise first; with the wrong packs on offer, the button's state would
        // prove nothing.
        Assert.Equal(packOnOffer, GameController.Instance!.packController!.HasPack());
        Assert.Equal(shown, button.GameObject.ActiveSelf);
        if (!shown) return;

        var iap = GameController.Instance.iapController!;
        WaitForStore(iap);
        Host.ClickAt(Roost.Platform.Hosting.HeadlessHost.ScreenPointOf(button.GameObject));
        Assert.True(StepUntilSettled(() => PurchaseDialog.Current is not null), "no purchase was started");
        Assert.Equal(DataContain.Current.iapDatabase.GetPack(TypePackIAP.NoAdsPack)!.ProductID, PurchaseDialog.Current!.Product!.Id);
        // Accepting the dialog only starts the grant, so the test steps until the flag turns true
        // before it looks at the button.
        PurchaseDialog.Current.Answer(true);
        Assert.True(StepUntilSettled(() => UseProfile.IsRemoveAds), "ads were not removed");
        Assert.False(button.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_purchase_left_over_from_the_last_run_is_granted_on_the_level_screen_once_the_loading_screen_is_gone()
    {
        // The last run took the money and closed before the grant: the store kept it, signed with this install's key.
        const string product = "com.roost.game.gem_100";
        // The receipt covers the product and the transaction id, so both must be the same in the
        // file written below.
        var receipt = Roost.Platform.Services.Store.StoreReceipt.Sign(ReceiptKey.Get(), product, "T-left");
        var file = Path.Combine(Host.DataFolder, Roost.Platform.Services.Store.LocalStoreService.FolderName, Roost.Platform.Services.Store.LocalStoreService.FileName);
        // WriteAllText does not create folders, and the store has not run yet to make its own.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"version\": 1, \"transactions\": [{\"id\": \"T-left\", \"productId\": \"" + product
            + "\", \"state\": \"pending\", \"receipt\": \"" + receipt + "\", \"currency\": \"USD\", \"price\": 4.99}]}");
        UseProfile.Gem = 0;

        Play(B4(-1, 0), B4(1, 1));
        Assert.True(StepUntilSettled(() => UseProfile.Gem == 100), "the purchase was not granted");

        // The box must belong to the level scene; one raised while loading would carry another
        // scene's name.
        Assert.Equal(SceneName.GAME_PLAY, RewardIAPBox.Instance!.GameObject.Scene?.Name);
        Assert.True(RewardIAPBox.Instance.GameObject.ActiveSelf);
        var store = Assert.IsType<Roost.Platform.Services.Store.LocalStoreService>(GameController.Instance!.iapController!.Store);
        // The confirmation reaches the disk apart from the gem grant, so the file is read only
        // when nothing is pending and no write is running.
        Assert.True(StepUntilSettled(() => store.Transactions.All(t => !t.IsPending) && !store.IsWriting));
        Assert.Contains("\"confirmed\"", File.ReadAllText(file));
    }
}

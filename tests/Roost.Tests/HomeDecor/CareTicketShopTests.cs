/*
 * Checks the cells of the care-ticket shop against the data they stand for. Pack cells are
 * compared with the gift amounts in the purchase catalog, and the video cell with the daily
 * counter and the clock. Profile counters and the clock are set before Setup, because the cell's
 * texts and button state are checked right after it. The last test follows a reward from the offer
 * to the claim press, which is where the counters change.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.UI;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The care-ticket shop: its pack cells against the packs they sell, and its video cell.</summary>
public sealed class CareTicketShopTests : ProfileTestBase
{
    [Fact]
    public void Each_pack_cell_says_how_many_tickets_its_pack_gives()
    {
        // The table must be loaded before the shop is set up, since the cell text is compared with
        // its English wording.
        Roost.Game.App.LocalizeService.Instance.Init();
        Roost.Game.App.Localization.LoadTable("English");
        Roost.Game.App.Localization.SetLanguage("English");
        var shop = ShopTickitPlayWithBirdBox.Setup();
        var packs = shop.lsGridbase.OfType<GridIap>().ToList();

        Assert.Equal(2, packs.Count);
        foreach (var cell in packs)
        {
            // The amount is looked up through the cell's own pack type, so the test follows the
            // catalog and fails only when cell and pack disagree.
            int tickets = DataContain.Current.iapDatabase.GetPack(cell.typePack)!.GetAmount(GiftType.TickitPlayWithBirdHomeDecor);
            Assert.True(tickets > 0, cell.typePack.ToString());
            Assert.Equal(tickets, cell.num);
            Assert.Equal("x" + tickets, cell.tvAmount!.Value);
            Assert.Equal(tickets.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Tickit", cell.tvContent!.Value);
        }
    }

    /// <summary>
    /// The time left is 24 hours minus the time of day. 10:30:15 leaves 13:29:45, which is 48585
    /// seconds, and exactly midnight counts as a full day, not as zero.
    /// </summary>
    [Theory]
    [InlineData(23, 0, 0, 3600)]
    [InlineData(0, 0, 0, 86400)]
    [InlineData(10, 30, 15, 13 * 3600 + 29 * 60 + 45)]
    public void With_no_video_left_the_button_counts_down_to_the_devices_midnight_and_takes_no_tap(int hour, int minute, int second, long left)
    {
        GameClock.Current = new ManualClock(new DateTime(2026, 5, 4, hour, minute, second, DateTimeKind.Local));
        UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor = 0;

        var videos = ShopTickitPlayWithBirdBox.Setup().Videos!;

        Assert.Equal(left, (long)videos.countTimeEndDay);
        Assert.False(videos.btnBuy!.Interactable);
        Assert.Equal(TimeManager.ShowTime2(left), videos.tvBtnBuy!.Value);
        Assert.Equal("0/3", videos.tvShowNumTickit!.Value);
    }

    [Fact]
    public void A_watched_video_offers_one_ticket_that_comes_only_with_the_claim_press()
    {
        UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor = 2;
        UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor = 0;
        var videos = ShopTickitPlayWithBirdBox.Setup().Videos!;

        videos.OfferTicket();
        var reward = RewardIAPBox.Instance!;
        Assert.True(reward.GameObject.ActiveSelf);
        // Opening the reward changes neither counter, so a player who has not pressed claim has
        // used no video and gained no ticket.
        Assert.Equal((2, 0), (UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor, UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor));

        reward.claimBtn!.OnClick.Invoke();
        Host.Step(1f);

        // The claim moves both counters by one in opposite directions: videos left go from 2 to 1
        // and tickets from 0 to 1.
        Assert.Equal((1, 1), (UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor, UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor));
        Assert.Equal("1/3", videos.tvShowNumTickit!.Value);
        Assert.Equal(Roost.Game.App.Localization.Get(LocalizationKey.DECOR_CLAIM_NOW), videos.tvBtnBuy!.Value);
    }
}

using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Shop;

/// <summary>What the daily controllers put on offer at a level start, the one automatic popup, and the rotation.</summary>
public sealed class SalePackOfferTests : BoardTestBase
{
    // 8 June 2025 is a Sunday.
    private static DateTime Noon(DayOfWeek day) => new DateTime(2025, 6, 8, 12, 0, 0, DateTimeKind.Local).AddDays((int)day);

    private readonly IClock _oldClock = GameClock.Current;
    private ManualClock _clock = new(Noon(DayOfWeek.Tuesday));

    private static PackController Packs => GameController.Instance!.packController!;
    private static List<SalePackDataModel> Rows => DataContain.Current.salePackDatabase.packs;
    private static SalePackDataModel Row(TypePackIAP type) => DataContain.Current.salePackDatabase.GetPack(type)!;
    private static string Listed() => string.Join(",", Packs.activeSalePacks.Select(p => p.typePackIAP));
    private static bool Open(Component? c) => c.IsAlive() && c.GameObject.ActiveInHierarchy;

    public override void Dispose()
    {
        GameClock.Current = _oldClock;
        base.Dispose();
    }

    /// <summary>A level on screen, the clock on a day, every sale row fresh and its popup delay not yet passed.</summary>
    private void Start(DayOfWeek day, int level, bool starterDone, int adsToday = 0, int adsThisRun = 0, bool adsRemoved = false)
    {
        Play(B4(-1, 0, 0, 1), B4(1, 1, 1, 0));
        WaitPlayable();
        foreach (var box in new BaseBox?[] { StarterPackBox.Current, BigRemoveAdsPackBox.Current }) box?.Close();
        _clock = new ManualClock(Noon(day));
        GameClock.Current = _clock;
        PackController.AutomaticPopups = true;
        UseProfile.CurrentLevel = level;
        UseProfile.StarterPackIsCompleted = starterDone;
        UseProfile.NumberOfAdsInDay = adsToday;
        UseProfile.NumberOfAdsInPlay = adsThisRun;
        UseProfile.IsRemoveAds = adsRemoved;
        foreach (var row in Rows)
        {
            row.IsPurchased = false;
            row.IsActivated = false;
            // The level start above ran on the machine's clock: the sales it started are forgotten.
            Roost.Platform.Storage.DeviceStore.DeleteKey(SalePackDataModel.KEY_LAST_TIME_PACK_ACTIVE + row.typePackIAP);
            row.SetTimeShowHomeNow();
        }
    }

    [Theory]
    // day, level, starter phase over, interstitials today, in this run, ads removed: the packs listed, in order
    [InlineData(DayOfWeek.Tuesday, 3, false, 0, 0, false, "")]
    [InlineData(DayOfWeek.Tuesday, 12, false, 0, 0, false, "StarterPack")]
    [InlineData(DayOfWeek.Tuesday, 12, false, 5, 0, false, "StarterPack,BigRemoveAdsPack")]
    [InlineData(DayOfWeek.Tuesday, 12, false, 0, 3, false, "StarterPack,BigRemoveAdsPack")]
    [InlineData(DayOfWeek.Tuesday, 12, false, 4, 2, false, "StarterPack")]
    [InlineData(DayOfWeek.Tuesday, 12, false, 5, 0, true, "StarterPack")]
    [InlineData(DayOfWeek.Sunday, 12, false, 0, 0, false, "StarterPack")]
    [InlineData(DayOfWeek.Sunday, 3, true, 0, 0, false, "SaleWeekend_1_Pack")]
    [InlineData(DayOfWeek.Monday, 12, true, 0, 0, false, "ThreeSkinBirdPack")]
    [InlineData(DayOfWeek.Wednesday, 5, true, 0, 0, false, "")]
    [InlineData(DayOfWeek.Friday, 12, true, 5, 0, false, "BigRemoveAdsPack,ThreeSkinBirdPack")]
    [InlineData(DayOfWeek.Saturday, 12, true, 0, 0, false, "")]
    public void A_level_start_lists_the_packs_of_the_day_in_check_order(DayOfWeek day, int level, bool starterDone, int adsToday, int adsThisRun, bool adsRemoved, string listed)
    {
        Start(day, level, starterDone, adsToday, adsThisRun, adsRemoved);

        Packs.InitState();

        Assert.Equal(listed, Listed());
        Assert.All(Packs.activeSalePacks, p => Assert.True(p.IsActivated));
        Assert.Equal(adsRemoved && level >= Row(TypePackIAP.BigRemoveAdsPack).LevelUnlock, Row(TypePackIAP.BigRemoveAdsPack).IsPurchased);
    }

    [Theory]
    // the level of a fresh install's first level start, whether the starter pack's popup opens
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(12, true)]
    public void A_fresh_install_from_the_starters_level_on_sees_its_popup_at_the_first_level_start(int level, bool opens)
    {
        PackController.AutomaticPopups = true;
        WriteLevel(level, B4(-1, 0, 0, 1), B4(1, 1, 1, 0));
        BootOnto(level);
        WaitPlayable();
        Host.Step(0.5f);

        Assert.Equal(opens ? "StarterPack" : "", Listed());
        Assert.Equal(opens, Open(StarterPackBox.Current));
    }

    [Fact]
    public void Two_packs_admitted_at_one_level_start_open_one_popup_after_the_birds_land()
    {
        Start(DayOfWeek.Tuesday, 12, starterDone: false, adsToday: 5);
        foreach (var row in Rows) row.LastTimeShowHome = _clock.ResistantNow.AddDays(-2);
        Board.isBirdFlying = true;

        Packs.InitState();
        Host.Step(0.5f);
        Assert.Equal("StarterPack,BigRemoveAdsPack", Listed());
        Assert.True(Packs.hasPackShowed);
        Assert.False(Open(StarterPackBox.Current));

        Board.isBirdFlying = false;
        Host.Step(0.2f);
        Assert.True(Open(StarterPackBox.Current));
        Assert.False(Open(BigRemoveAdsPackBox.Current));
        // The second pack's delay had passed too: its show time was stamped all the same.
        Assert.Equal(_clock.ResistantNow, Row(TypePackIAP.BigRemoveAdsPack).LastTimeShowHome);

        // The next level start may open one popup again, once the delay allows it.
        StarterPackBox.Current!.Close();
        Packs.InitState();
        Host.Step(0.2f);
        Assert.False(Open(StarterPackBox.Current));
    }

    [Fact]
    public void The_rotation_shows_the_second_pack_first_steps_every_period_and_hides_the_item_without_packs()
    {
        Start(DayOfWeek.Tuesday, 12, starterDone: false, adsToday: 5);
        Packs.InitState();
        Packs.timeBetweenPacks = 5;
        var item = Root.packItem!;

        Host.Frame();
        Assert.Equal(TypePackIAP.BigRemoveAdsPack, item.currentSalePack?.typePackIAP);
        Assert.True(item.GameObject.ActiveSelf);
        Host.Step(5.2f);
        Assert.Equal(TypePackIAP.StarterPack, item.currentSalePack?.typePackIAP);

        // The starter row's copy of its countdown runs out: its sale ends, and the rotation drops it.
        Row(TypePackIAP.StarterPack).CheckEndSale(0);
        Host.Frame();
        Assert.Equal("BigRemoveAdsPack", Listed());
        Assert.True(UseProfile.StarterPackIsCompleted);

        Packs.RemovePack(Row(TypePackIAP.BigRemoveAdsPack));
        Host.Frame();
        Assert.False(item.GameObject.ActiveSelf);
    }

    [Theory]
    // the day, the level, real-money bird skins left unowned after a purchase: the pack stays listed, and is listed again at the next level start
    [InlineData(DayOfWeek.Monday, 12, 4, true, true)]
    [InlineData(DayOfWeek.Monday, 12, 3, false, true)]
    [InlineData(DayOfWeek.Monday, 12, 2, false, false)]
    [InlineData(DayOfWeek.Sunday, 12, 4, true, true)]
    [InlineData(DayOfWeek.Sunday, 12, 3, false, true)]
    [InlineData(DayOfWeek.Sunday, 5, 3, true, true)]   // the Sunday pack is on offer at any level, and taken off only from its level on
    public void After_a_grant_a_three_skin_pack_stays_on_offer_only_while_four_skins_are_left(DayOfWeek day, int level, int left, bool listed, bool listedNextStart)
    {
        Start(day, level, starterDone: true);
        string pack = day == DayOfWeek.Sunday ? "SaleWeekend_1_Pack" : "ThreeSkinBirdPack";
        var inapp = DataContain.Current.birdSkinDatabase.listBirdSkinData.Where(r => r.typeBuy == TypeBuy.Inapp).Select(r => r.birdSkin).ToList();
        Assert.True(inapp.Count >= 4, "the catalog needs four real-money bird skins for this test");
        Packs.InitState();
        Assert.Equal(pack, Listed());

        var owned = UseProfile.OwnedBirdSkin ?? new List<BirdSkin>();
        owned.AddRange(inapp.Take(inapp.Count - left));
        UseProfile.OwnedBirdSkin = owned;
        Root.skinController!.UpdateOwnedSkins();
        EventDispatcher.PostEvent(EventID.BUY_PRODUCT_SUCCESS, "BirdSkin_2_1_Pack");

        Assert.Equal(listed ? pack : "", Listed());
        Packs.InitState();
        Assert.Equal(listedNextStart ? pack : "", Listed());
    }

    [Fact]
    public void A_shop_refresh_after_the_last_pack_was_bought_keeps_the_banner_hidden()
    {
        Start(DayOfWeek.Tuesday, 12, starterDone: false);
        Packs.InitState();
        Host.Frame();
        var shop = ShopBox.Setup(true);
        shop.Show();
        Host.Step(0.6f);
        var banner = shop.shopBannerController!.salePackBanner!;
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.Equal(TypePackIAP.StarterPack, banner.currentSalePack?.typePackIAP);

        // The grant marks the row bought and takes it off the offer; the current pack stays as it was.
        var row = Row(TypePackIAP.StarterPack);
        row.IsPurchased = true;
        Packs.RemovePack(row);
        ShopBox.Setup(false);
        Host.Frame();
        Assert.False(banner.GameObject.ActiveSelf);
        ShopBox.Setup(false);
        Assert.False(banner.GameObject.ActiveSelf);
        Assert.Empty(shop.packItems);
    }

    [Fact]
    public void The_in_app_shop_keeps_the_banner_ad_down_while_it_is_open_even_when_the_level_screen_shows_it_again()
    {
        Start(DayOfWeek.Tuesday, 3, starterDone: false);
        var ads = GameController.Instance!.admobAds!;
        var service = (Roost.Platform.Services.Ads.LocalAdService)Roost.Platform.Services.Ads.AdServices.Current;
        ads.ShowBanner();
        Assert.True(BannerShown());
        var box = InappBox.Setup();
        box.Show();
        Host.Frame();
        Assert.False(BannerShown());

        ads.ShowBanner();
        Host.Frame();
        Assert.False(BannerShown());

        box.Close();
        Host.Frame();
        Assert.True(BannerShown());

        bool BannerShown() => service.IsBannerShown(Roost.Platform.Services.Ads.AdFormat.AdaptiveBanner);
    }
}

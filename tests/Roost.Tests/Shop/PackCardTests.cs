/*
 * Tests the shop's pack cards, sale banner, purchase and reward dialogs, and the pack item with
 * its countdown. Most tests open a StoreFixture with the shipped catalogs, build a card or popup
 * under the first canvas found, act on it, and inspect the live object tree for what is active and
 * which skin or tint it carries. Purchases need pumping before their popup exists, while the
 * countdown is driven directly through Tick.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;

namespace Roost.Tests.Shop;

/// <summary>The pack cards and the level screen's pack item, with the shipped catalogs and the local store.</summary>
public sealed class PackCardTests
{
    /// <summary>
    /// Prices come from the shipped catalog itself, so the amounts expected on cards are the
    /// catalog's own.
    /// </summary>
    private static StoreFixture Store() => new(listing: StoreFixture.ListingOf(IAPDatabase.Load()), shippedCatalogs: true);

    /// <summary>
    /// The switch lies at exactly 86400 seconds: that value already reads in days, while 86399 is
    /// 23 hours, 59 minutes and 59 seconds. Zero still gives a full clock text.
    /// </summary>
    [Theory]
    // seconds left, the pack item's countdown (null: the "s_end_in" pattern around the days)
    [InlineData(2 * 86400 + 5 * 3600, null)]
    [InlineData(86400, null)]
    [InlineData(86399, "23:59:59")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    public void The_pack_item_counts_down_in_hours_below_a_day_and_in_days_above(long seconds, string? text)
    {
        using var host = Roost.Tests.Popups.PopupScene.Start();
        Assert.Equal(text ?? Roost.Game.App.Localization.Format(LocalizationKey.END_IN, TimeManager.ShowTime3(seconds)), PackItem.CountdownText(seconds));
    }

    [Theory]
    // the device language, what one day and five hours left reads
    [InlineData("en-US", "1 Day")]
    [InlineData("fr-FR", "1 jour")]
    [InlineData("de-DE", "1 Tag")]
    public void One_day_left_reads_as_one_day(string culture, string text)
    {
        // The culture is in place before the host and Init, so that the language is chosen from
        // it.
        using var scope = new Roost.Tests.Localization.LocalizationScope(culture);
        using var host = new Roost.Platform.Hosting.HeadlessHost();
        Roost.Game.App.LocalizeService.Instance.Init();

        // 104400 seconds are one whole day and five hours; the hours are dropped and the singular
        // form is used.
        Assert.Equal(text, TimeManager.ShowTime3(86400 + 5 * 3600));
        Assert.NotEqual(text, TimeManager.ShowTime3(2 * 86400));
    }

    [Fact]
    public void A_rotation_step_of_the_shop_banner_never_shows_the_old_pack_picture_with_the_new_price()
    {
        using var f = Store();
        var data = DataContain.Current;
        var shop = ShopBox.Setup(true);
        shop.Show();
        f.Host.Step(0.6f);
        var banner = shop.shopBannerController!.salePackBanner!;
        var art = shop.shopBannerController.saleBannerParent!;
        var starter = data.salePackDatabase.GetPack(TypePackIAP.StarterPack)!;
        var noAds = data.salePackDatabase.GetPack(TypePackIAP.BigRemoveAdsPack)!;
        banner.ChangePack(starter);
        // A frame runs so the starter artwork is really in place before it is replaced.
        f.Host.Frame();

        // In the frame of the step, before the old artwork is gone: only the new one is shown.
        banner.ChangePack(noAds);
        // No frame runs between the change and this check, so the old artwork may still be a child
        // here. Only children active in the hierarchy count as shown.
        var shown = Enumerable.Range(0, art.ChildCount).Select(i => art.GetChild(i).GameObject).Where(g => g.ActiveInHierarchy).ToList();
        var only = Assert.Single(shown);
        // The tint tells which pack the remaining picture belongs to, so keeping the old picture
        // and hiding the new one would fail too.
        Assert.Equal(BannerArt.TintOf(TypePackIAP.BigRemoveAdsPack), only.GetComponent<Roost.Platform.UI.Image>()!.Color);
    }

    [Theory]
    // the product bought, whether the dialog shows a bird wearing the skin
    [InlineData(TypePackIAP.CatSkinWandaPack, true)]
    [InlineData(TypePackIAP.BirdSkinDraculaPack, true)]
    [InlineData(TypePackIAP.ThemeWandaPack, false)]
    [InlineData(TypePackIAP.BranchWandaPack, false)]
    [InlineData(TypePackIAP.Gem100_Pack, false)]
    public void The_purchase_dialog_shows_the_skin_a_skin_pack_gives_not_a_gem(TypePackIAP pack, bool bird)
    {
        // Leaving the answer null keeps the dialog on screen for inspection; the test declines it
        // at the end.
        using var f = new StoreFixture(listing: StoreFixture.ListingOf(IAPDatabase.Load()), answer: null, shippedCatalogs: true);
        f.Iap.BuyProduct(pack);
        Assert.True(f.Pump(() => PurchaseDialog.Current is not null));

        var dialog = PurchaseDialog.Current!;
        var icon = dialog.GameObject.GetComponentsInChildren<Roost.Platform.UI.Image>().Single(i => i.Name == "ProductIcon");
        // Allows no bird or one; a second skeleton under the icon would throw here.
        var worn = icon.GameObject.GetComponentsInChildren<Roost.Platform.Animation.SkeletonGraphic>().SingleOrDefault();
        Assert.Equal(bird, worn is not null);
        if (worn is not null)
            Assert.Equal(Roost.Game.Progression.SkinPreview.SkinName(PurchaseDialog.BirdOf(DataContain.Current.iapDatabase.GetPack(pack))!.birdSkin), worn.Skeleton.Skin?.Name);
        // Only a product no pack grants falls back to the plain gem.
        Assert.NotEqual(Roost.Game.App.GameArt.Gem(), icon.Sprite);
        dialog.Answer(false);
    }

    [Theory]
    // a bird skin wearing a little hat, and a dressed-up one
    [InlineData(TypePackIAP.CatSkinIAP_8_1_Pack)]
    [InlineData(TypePackIAP.BirdSkinDraculaPack)]
    public void The_reward_popup_of_a_bird_skin_shows_the_bird_wearing_it(TypePackIAP pack)
    {
        using var f = Store();
        // The row is looked up from the pack before buying and gives the skin that the popup must
        // show.
        var row = PurchaseDialog.BirdOf(DataContain.Current.iapDatabase.GetPack(pack))!;
        f.Iap.BuyProduct(pack);
        Assert.True(f.Pump(() => f.Success.Count > 0));
        f.Host.Step(0.5f);

        var box = RewardIAPBox.Instance!;
        Assert.True(box.GameObject.ActiveInHierarchy);
        var birds = box.GameObject.GetComponentsInChildren<ShopBird>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        // Exactly one bird may be visible, so leftovers from the popup's other reward slots would
        // fail the test.
        var bird = Assert.Single(birds);
        Assert.Equal(Roost.Game.Progression.SkinPreview.SkinName(row.birdSkin), bird.body!.Skeleton.Skin?.Name);
        // Bird ids start at 1 and the skeleton lookup at 0, so bird 1 uses skeleton 0. The skin
        // name alone would not show that the right bird wears it.
        Assert.Same(Roost.Game.App.Art.BirdSkeletons.For(row.birdSkin.idBird - 1), bird.body.SkeletonData);
    }

    [Fact]
    public void The_pack_item_never_counts_below_zero_and_ends_the_sale_of_its_pack_at_zero()
    {
        using var f = Store();
        var row = DataContain.Current.salePackDatabase.GetPack(TypePackIAP.BigRemoveAdsPack)!;
        // The sale has to be running before the item takes the pack, since the remaining time is
        // read from it: six hours, or 21600 seconds.
        row.StartActive();
        var item = PackItem.Build(Roost.Platform.GameObject.FindObjectsOfType<Roost.Platform.UI.Canvas>().First().Transform, new System.Numerics.Vector2(1, 0), default);
        item.Init();
        item.ChangePack(row);
        Assert.Equal(6 * 3600, item.remainTime, 1);

        // Leaves one second, so the sale must still be active. The next tick of five seconds
        // overshoots by four, and the time must stop at 0 instead of going to -4.
        item.Tick(6 * 3600 - 1);
        Assert.True(row.IsActivated);
        item.Tick(5);
        Assert.Equal(0, item.remainTime);
        Assert.False(row.IsActivated);
        Assert.Equal("00:00:00", item.timeTxt!.Value);
    }

    [Fact]
    public void A_skin_card_rebound_keeps_one_listener_per_button_and_shows_only_its_new_picture()
    {
        using var f = Store();
        var parent = Roost.Platform.GameObject.FindObjectsOfType<Roost.Platform.UI.Canvas>().First().Transform;
        var card = ShopPackItem.Build(parent, "Card", packCard: false);
        var data = DataContain.Current;
        // Taken by purchase type instead of by name, so the test does not depend on a particular
        // skin staying in the catalog.
        var bird = data.birdSkinDatabase.listBirdSkinData.First(r => r.typeBuy == TypeBuy.Inapp);
        var branch = data.branchSkinDatabase.listBranchSkinData.First(r => r.typeBuy == TypeBuy.Inapp);

        card.SetBird(bird);
        Assert.True(card.birdAnimParent!.GameObject.ActiveSelf);
        card.SetBranch(branch);
        // Binding the same branch again is the case in which a listener that is added without
        // removing the last one would pile up: three binds, yet one tap must buy once.
        card.SetBranch(branch);

        Assert.Equal(ShopType.Branch, card.itemType);
        Assert.Equal(1, card.buyBtn!.OnClick.ListenerCount);
        Assert.False(card.birdAnimParent.GameObject.ActiveSelf);
        Assert.True(card.branchAnimParent!.GameObject.ActiveSelf);
        // The struck price is hidden through its parent, which takes everything else under that
        // parent with it.
        Assert.False(card.defaultPriceText!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal("$3.49", card.priceText!.Value);

        // A fresh card made grey keeps the bird kind: its struck price stays hidden.
        var grey = ShopPackItem.Build(parent, "Grey", packCard: false);
        grey.SetGrayBird(bird);
        // The grey look shows the tick in place of the buy button, and the kind must be set on
        // this path too, not just by SetBird.
        Assert.Equal((ShopType.Bird, true, false), (grey.itemType, grey.tick!.GameObject.ActiveSelf, grey.buyBtn!.GameObject.ActiveSelf));
    }

    [Theory]
    // the pack of a pack card, the popup its tap opens (null: none)
    [InlineData(TypePackIAP.StarterPack, typeof(StarterPackBox))]
    [InlineData(TypePackIAP.BigRemoveAdsPack, typeof(BigRemoveAdsPackBox))]
    [InlineData(TypePackIAP.ThreeSkinBirdPack, typeof(ThreeSkinBirdPackBox))]
    [InlineData(TypePackIAP.SaleWeekend_1_Pack, typeof(SaleWeekend1PackBox))]
    [InlineData(TypePackIAP.PremiumPack, null)]
    public void A_pack_card_opens_the_popup_of_its_pack_and_a_pack_without_one_does_nothing(TypePackIAP pack, Type? popup)
    {
        using var f = Store();
        var parent = Roost.Platform.GameObject.FindObjectsOfType<Roost.Platform.UI.Canvas>().First().Transform;
        var card = ShopPackItem.Build(parent, "Card", packCard: true);
        // Set before Init, which prepares the card for the pack it finds.
        card.typePack = pack;
        card.Init();
        Assert.Equal(ShopType.Pack, card.itemType);

        card.OnClickBuy();
        f.Host.Step(0.6f);

        // Compares exact runtime types across the open pack popups, so a second popup, or one of a
        // different class, fails as well.
        var open = Roost.Platform.GameObject.FindObjectsOfType<PackBox>().Where(b => b.IsAlive() && b.GameObject.ActiveInHierarchy).Select(b => b.GetType()).ToList();
        Assert.Equal(popup is null ? Array.Empty<Type>() : new[] { popup }, open);
        // A tap on a pack card only opens its popup; no purchase may have been recorded yet.
        Assert.Empty(f.First);
    }
}

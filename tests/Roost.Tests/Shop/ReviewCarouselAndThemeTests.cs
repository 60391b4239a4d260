/*
 * Drives the product carousel and the seasonal button decorations on a running level screen built
 * by the board test base. Each test scripts the remote configuration, starts a level, then works
 * the live controllers and reads back what they show. The carousel tests mostly put their own
 * product list into the controller before showing it, so they depend on neither the size nor the
 * names of the catalog. The theme tests compare the decorations placed on the buttons with a
 * compact text form.
 */
using System.Globalization;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Tests.Data;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Shop;

/// <summary>The product carousel behind its remote switch, and the seasonal dress-up of the level screen.</summary>
public sealed class ReviewCarouselAndThemeTests : BoardTestBase
{
    /// <summary>
    /// The remote values go in before the level starts, so whatever reads them during the start
    /// already sees them. Called without pairs, it installs an empty set, which stands for absent
    /// keys.
    /// </summary>
    private void Level(params (string key, string value)[] remote)
    {
        SetRemote(remote);
        Play(B4(-1, 0, 0, 1), B4(1, 1, 1, 0));
        WaitPlayable();
    }

    private static void SetRemote(params (string key, string value)[] remote)
    {
        ScriptedRemoteConfig.Install(remote);
    }

    private static ReviewIAPController Carousel => GameObject.FindObjectOfType<ReviewIAPController>()!;

    private static ReviewIAPController.ReviewData Product(TypePackIAP type, string name, Sprite? icon = null) =>
        new() { typePack = type, namePack = name, shortID = type.ToString().ToLowerInvariant(), iconPack = icon };

    private static (bool pre, bool next) Arrows(ReviewIAPController c) => (c.preBtn!.GameObject.ActiveSelf, c.nextBtn!.GameObject.ActiveSelf);

    [Theory]
    // remote "review_iap_version" relative to the build's version code (null: absent): the button shows
    [InlineData(null, false)]
    [InlineData(0, true)]
    [InlineData(-7, true)]
    [InlineData(1, false)]
    public void The_carousel_button_shows_only_when_the_remote_version_is_at_most_the_build(int? offset, bool shown)
    {
        // With offset 1 the remote version is one above the build and the button stays hidden; 0
        // and -7 are at or below it and show the button. A null offset installs no key.
        if (offset is { } o) Level((ReviewIAPController.KEY_REVIEW_IAP_VERSION, (Config.versionCode + o).ToString(CultureInfo.InvariantCulture)));
        else Level();

        Assert.Equal(shown, Carousel.reviewBtn!.GameObject.ActiveSelf);
        if (!shown) return;
        Carousel.reviewBtn.OnClick.Invoke();
        Assert.True(Carousel.IsOpen);
        // Opening through the button must leave the list holding as many products as the catalog,
        // with the first one on display.
        Assert.Equal(DataContain.Current.iapDatabase.lstPacksInapp.Count, Carousel.packs.Count);
        Assert.Equal(DataContain.Current.iapDatabase.lstPacksInapp[0].namePack, Carousel.reviewElement!.namePack_Txt!.Value);
    }

    [Fact]
    public void Stepping_stops_at_both_ends_and_every_opening_starts_at_the_first_product()
    {
        Level((ReviewIAPController.KEY_REVIEW_IAP_VERSION, Config.versionCode.ToString(CultureInfo.InvariantCulture)));
        var c = Carousel;
        // The list is replaced before Show, and the names expected below hold only if Show uses
        // the list it finds instead of loading the catalog again.
        c.packs = new() { Product(TypePackIAP.Gem20_Pack, "A"), Product(TypePackIAP.Gem100_Pack, "B"), Product(TypePackIAP.Gem250_Pack, "C") };

        c.Show();
        Assert.Equal((false, true), Arrows(c));
        // Two clicks go from index 0 to 2, the last of three products, where only the back arrow
        // remains.
        c.nextBtn!.OnClick.Invoke();
        c.nextBtn.OnClick.Invoke();
        Assert.Equal(2, c.currentIndex);
        Assert.Equal("C", c.reviewElement!.namePack_Txt!.Value);
        Assert.Equal((true, false), Arrows(c));
        // A step past the end does nothing.
        c.nextBtn.OnClick.Invoke();
        Assert.Equal(2, c.currentIndex);

        c.closeBtn!.OnClick.Invoke();
        Assert.False(c.IsOpen);
        // The carousel was closed at index 2, so opening it at 0 proves that Show resets the
        // position.
        c.Show();
        Assert.Equal(0, c.currentIndex);
        Assert.Equal("A", c.reviewElement.namePack_Txt.Value);
        Assert.Equal((false, true), Arrows(c));
        c.preBtn!.OnClick.Invoke();
        Assert.Equal(0, c.currentIndex);
    }

    [Fact]
    public void A_single_product_shows_no_arrow_and_a_product_without_a_picture_keeps_the_last_one()
    {
        Level((ReviewIAPController.KEY_REVIEW_IAP_VERSION, Config.versionCode.ToString(CultureInfo.InvariantCulture)));
        var c = Carousel;
        var picture = SeasonalArt.Bell();
        c.packs = new() { Product(TypePackIAP.Gem20_Pack, "Only", picture) };
        c.Show();
        Assert.Equal((false, false), Arrows(c));

        c.packs = new() { Product(TypePackIAP.Gem20_Pack, "With", picture), Product(TypePackIAP.Gem100_Pack, "Without") };
        // SetIndex(0) draws the picture first, so that the step to the product with a null icon
        // has something to keep: the name changes while the sprite remains the same instance.
        c.SetIndex(0);
        c.SetIndex(1);
        Assert.Same(picture, c.reviewElement!.iconPack!.Sprite);
        Assert.Equal("Without", c.reviewElement.namePack_Txt!.Value);
    }

    [Fact]
    public void A_one_time_product_bought_can_no_longer_be_bought_while_a_consumable_stays_buyable()
    {
        Level((ReviewIAPController.KEY_REVIEW_IAP_VERSION, Config.versionCode.ToString(CultureInfo.InvariantCulture)));
        var c = Carousel;
        var catalog = DataContain.Current.iapDatabase;
        c.packs = new() { Product(TypePackIAP.NoAdsPack, "No ads"), Product(TypePackIAP.Gem20_Pack, "Gems") };
        c.Show();
        Assert.True(c.buyBtn!.Interactable);

        // The bought mark is set on the catalog rows, not on the carousel's own entries, so the
        // carousel has to find it through the pack type. Both rows are marked, which leaves the
        // kind of product as the only difference.
        catalog.GetPack(TypePackIAP.NoAdsPack)!.IsBought = true;
        catalog.GetPack(TypePackIAP.Gem20_Pack)!.IsBought = true;
        // The carousel is already open on the first product; this message is what makes it read
        // the bought mark again.
        GameUtils.RaiseMessage(new GameEvent.OnIAPSucsses());
        Assert.False(c.buyBtn.Interactable);
        Assert.Equal(Roost.Game.App.Localization.Get(LocalizationKey.REVIEW_OWNED), c.priceTxt!.Value);

        c.nextBtn!.OnClick.Invoke();
        Assert.True(c.buyBtn.Interactable);
    }

    [Fact]
    public void The_catalog_list_keeps_catalog_order_and_gives_every_product_a_picture()
    {
        Level();
        var c = Carousel;
        c.LoadReviewPack();
        var catalog = DataContain.Current.iapDatabase.lstPacksInapp;
        // Comparing the sequences checks order and count together. The picture check below covers
        // only products that have at least one entry in itemsResult.
        Assert.Equal(catalog.Select(p => p.type), c.packs.Select(p => p.typePack));
        Assert.All(c.packs.Where(p => catalog.First(q => q.type == p.typePack).itemsResult.Count > 0), p => Assert.NotNull(p.iconPack));
        Assert.Equal(Application.Identifier + "." + catalog[0].shortID, c.packs[0].IDIAP);
    }

    // ---------------------------------------------------------------- the seasonal theme

    private static GameThemeController Theme => Game.Puzzle.GamePlayController.Instance!.gameThemeController!;

    /// <summary>
    /// Gives one "button:decoration" entry for each placed decoration, in placement order, such as
    /// "BtnShop:SantaHat". A dash means that no child is active, and an empty string that nothing
    /// was placed.
    /// </summary>
    private static string Shown() =>
        string.Join(",", Theme.placed.Select(d => d.Transform.Parent!.GameObject.Name + ":" + (d.decorObjects.FirstOrDefault(o => o.ActiveSelf)?.Name ?? "-")));

    /// <summary>
    /// Versions 2 and 4 both fail where 3 passes, so the accepted version must match exactly. The
    /// type is read under either of two key names. Type 0, the unknown type 7 and a record cut off
    /// in the middle all leave the buttons bare, without an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"game_theme_type":2,"version_accept":3}""", "BtnShop:SantaHat,BtnFeatures:SantaHat,BtnReplay:Bell,BtnSkip:Bell")]
    [InlineData("""{"game_theme_type_Int":1,"version_accept":3}""", "BtnShop:SantaHat,BtnFeatures:SantaHat,BtnReplay:Bell,BtnSkip:Bell")]
    [InlineData("""{"game_theme_type":2,"version_accept":2}""", "")]
    [InlineData("""{"game_theme_type":2,"version_accept":4}""", "")]
    [InlineData("""{"game_theme_type":0,"version_accept":3}""", "")]
    [InlineData("""{"game_theme_type":7,"version_accept":3}""", "")]
    [InlineData("""{"game_theme_type":""", "")]
    public void The_season_record_dresses_the_buttons_only_under_the_accepted_version(string record, string shown)
    {
        Level((GameThemeController.KEY_GAME_THEME_CONFIG, record));

        Theme.Init();

        Assert.Equal(shown, Shown());
    }

    [Fact]
    public void The_record_is_kept_once_read_and_the_default_is_not()
    {
        Level();
        Assert.Equal(GameThemeType.None, Theme.Config.game_theme_type);
        // Reading Config without a record returns a default but leaves the backing field null.
        // That is why the record installed next is picked up without a new level.
        Assert.Null(Theme.config);

        SetRemote((GameThemeController.KEY_GAME_THEME_CONFIG, """{"game_theme_type":2,"version_accept":3}"""));
        Assert.True(Theme.Config.IsActive);
        Assert.Same(Theme.Config, Theme.config);
    }

    [Theory]
    [InlineData(ThemeDecorType.None, "")]
    [InlineData(ThemeDecorType.Bell, "Bell")]
    [InlineData(ThemeDecorType.SantaHat, "SantaHat")]
    [InlineData((ThemeDecorType)5, "")]
    public void A_decoration_shows_the_child_of_its_type_and_takes_its_parents_size(ThemeDecorType type, string shown)
    {
        Level();
        // Works on a copy, so the controller's own template keeps its parent and size.
        var decor = GameObject.Instantiate(Theme.themeDecor!);
        var target = (RectTransform)Game.Puzzle.GamePlayController.Instance!.gameScene!.shopBtn!.Transform;

        decor.SetDecor(type, target);

        // Joins the names of all active children, so a second one left on would fail the case as
        // well. The undefined value 5 must show none.
        Assert.Equal(shown, string.Join(",", decor.decorObjects.Where(o => o.ActiveSelf).Select(o => o.Name)));
        Assert.Same(target, decor.Transform.Parent);
        Assert.Equal(target.SizeDelta, decor.container!.SizeDelta);
    }
}

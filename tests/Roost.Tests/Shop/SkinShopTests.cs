/*
 * Drives the skin shop over a running level. Start builds the level, swaps in a small bird catalog
 * with one checkpoint and resets the owned and worn birds, so a test's own settings come after it.
 * OpenShop then shows the box, and tests tap cells, switch tabs or read its lists. Opening is when
 * the shop picks its tab and decides whether to redraw the sale row, so state changed later counts
 * after a reopening, a tab switch or a reward. The rules for cell state, starting tab, list look
 * and owned order are also tested alone through static methods.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Shop;

/// <summary>The skin shop on the level screen: its tabs, lists, cells, the day's sale row and a skin got with a video.</summary>
public sealed class SkinShopTests : BoardTestBase
{
    private static DataContain Data => DataContain.Current;
    /// <summary>
    /// Read when the test object is built, before a test can install a ManualClock, and restored in
    /// Dispose because GameClock.Current outlives the test.
    /// </summary>
    private readonly IClock _oldClock = GameClock.Current;

    public override void Dispose()
    {
        GameClock.Current = _oldClock;
        base.Dispose();
    }
    private static BirdSkin Skin(int bird, int skin) => new() { idBird = bird, idSkin = skin };

    /// <summary>A small bird catalog: two free skins, three video skins, three real-money skins.</summary>
    private static BirdSkinDatabase Birds() => new()
    {
        listBirdSkinData =
        {
            Row(1, 0, GiftType.BirdSkin_1_0, TypeBuy.Free, TypePackIAP.BirdSkin_1_0_Pack),
            Row(2, 0, GiftType.BirdSkin_2_0, TypeBuy.Free, TypePackIAP.BirdSkin_2_0_Pack),
            Row(1, 1, GiftType.BirdSkin_1_1, TypeBuy.Video, TypePackIAP.BirdSkin_1_1_Pack),
            Row(2, 1, GiftType.BirdSkin_2_1, TypeBuy.Video, TypePackIAP.BirdSkin_2_1_Pack),
            Row(3, 1, GiftType.BirdSkin_3_1, TypeBuy.Video, TypePackIAP.BirdSkin_3_1_Pack),
            Row(1, 2, GiftType.CatSkinWanda, TypeBuy.Inapp, TypePackIAP.CatSkinWandaPack),
            Row(3, 2, GiftType.CatSkinAquaman, TypeBuy.Inapp, TypePackIAP.CatSkinAquamanPack),
            Row(4, 2, GiftType.CatSkinRocket, TypeBuy.Inapp, TypePackIAP.CatSkinRocketPack),
        },
    };

    private static BirdSkinData Row(int bird, int skin, GiftType type, TypeBuy buy, TypePackIAP pack) =>
        new() { birdSkin = Skin(bird, skin), birdType = type, typeBuy = buy, typePack = pack };

    /// <summary>
    /// Replaces the whole owned list, then has the skin controller update itself so that it and the
    /// profile agree. It needs a level on screen, since the controller is reached through Root.
    /// </summary>
    private static void Own(params BirdSkin[] skins)
    {
        UseProfile.OwnedBirdSkin = skins.ToList();
        Root.skinController!.UpdateOwnedSkins();
    }

    /// <summary>
    /// Like Own, this replaces the list: a bird not named here has no worn entry afterwards.
    /// </summary>
    private static void Wear(params BirdSkin[] skins)
    {
        UseProfile.CurrentBirdSkin = skins.ToList();
        Root.skinController!.UpdateUsedSkins();
    }

    /// <summary>A level on screen with the small bird catalog and one checkpoint naming the first video skin at level 30.</summary>
    private void Start(int level = 40)
    {
        Play(B4(-1, 0, 0, 1), B4(1, 1, 1, 0));
        WaitPlayable();
        // Swapped once the level is playable, so the level itself starts on the loaded catalogs
        // and the shop opened later reads the small ones.
        Data.birdSkinDatabase = Birds();
        Data.accumulationRewardDatabase = new AccumulationRewardDatabase
        {
            listAccumulationReward = { new AccumulationRewardData { id = 0, birdType = GiftType.BirdSkin_1_1, branchType = GiftType.AutumnBranch, themeType = GiftType.AutumnTheme, _checkpointLevel = 30 } },
        };
        // The default of 40 lies past the checkpoint at 30, so skin 1/1 can be got with a video
        // unless a test passes a lower level.
        UseProfile.CurrentLevel = level;
        // With the starter pack completed, the starter rule keeps no skin out of the shop.
        UseProfile.StarterPackIsCompleted = true;
        Own(Skin(1, 0), Skin(2, 0));
        Wear(Skin(1, 0), Skin(2, 0));
        foreach (var row in Data.salePackDatabase.packs) row.SetTimeShowHomeNow();
    }

    /// <summary>
    /// The 0.6 seconds let the box finish opening before a test taps or reads it. Opening again
    /// after Close reuses the sale controller, so a reference taken from the first opening stays
    /// good.
    /// </summary>
    private ShopBox OpenShop()
    {
        var shop = ShopBox.Setup(true);
        shop.Show();
        Host.Step(0.6f);
        return shop;
    }

    /// <summary>
    /// Clicks at the button's place on the screen instead of invoking it, so a button that is
    /// hidden or covered does not answer.
    /// </summary>
    private void Tap(Roost.Platform.UI.Button? button)
    {
        Assert.NotNull(button);
        Host.ClickAt(HeadlessHost.ScreenPointOf(button.GameObject));
        Host.Frame();
    }

    /// <summary>
    /// Also an assertion: Single throws when the current list has no live cell for the pack or has
    /// two. Cells dropped by a refresh are no longer alive and do not count.
    /// </summary>
    private static ShopItem Cell(ShopBox shop, TypePackIAP pack) => shop.shopItems.Single(c => c.IsAlive() && c.typePack == pack);

    /// <summary>
    /// Ownership is settled before the checkpoint: an owned skin offers Select even with unlocked
    /// false. The checkpoint only splits the skins not owned into Video and Lock.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, ShopItemState.Lock)]
    [InlineData(false, false, true, ShopItemState.Video)]
    [InlineData(true, false, false, ShopItemState.Select)]
    [InlineData(true, true, true, ShopItemState.Used)]
    public void A_cell_state_follows_ownership_use_and_the_checkpoint(bool owned, bool used, bool unlocked, ShopItemState state) =>
        Assert.Equal(state, ShopItem.StateOf(owned, used, unlocked));

    /// <summary>
    /// The checkpoint is 30 and the skin opens one level later: at 30 the cell is locked and names
    /// level 30, at 31 it offers the video. No checkpoint names skin 2/1, so it is still locked at
    /// 99.
    /// </summary>
    [Theory]
    // highest level, the skin, its state, the lock text's level (0: no lock text)
    [InlineData(30, TypePackIAP.BirdSkin_1_1_Pack, ShopItemState.Lock, 30)]
    [InlineData(31, TypePackIAP.BirdSkin_1_1_Pack, ShopItemState.Video, 0)]
    [InlineData(99, TypePackIAP.BirdSkin_2_1_Pack, ShopItemState.Lock, 0)]
    public void A_video_skin_is_locked_until_the_level_after_its_checkpoint(int level, TypePackIAP pack, ShopItemState state, int lockLevel)
    {
        Start(level);
        var shop = OpenShop();
        var cell = Cell(shop, pack);

        Assert.Equal(state, cell.state);
        // A locked cell must show both the icon and the dark cover; for any other state it is
        // enough that one of them is hidden.
        Assert.Equal(state == ShopItemState.Lock, cell.lockIcon!.GameObject.ActiveSelf && cell.darkBG!.GameObject.ActiveSelf);
        Assert.Equal(state == ShopItemState.Video, cell.videoBtn!.GameObject.ActiveSelf);
        // The text is compared for every locked row, so the skin without a checkpoint must show
        // the unlock text formatted with level 0.
        if (state == ShopItemState.Lock)
            Assert.Equal(Roost.Game.App.Localization.Format(LocalizationKey.UNLOCK_AT_LEVEL, lockLevel.ToString()), cell.unlockTxt!.Value);
    }

    /// <summary>
    /// Themes go before branches although branches come first in the arguments: (false, true, true)
    /// opens on Theme. With nothing left anywhere the answer falls back to Bird.
    /// </summary>
    [Theory]
    // the three "left to get" tests, the starting tab
    [InlineData(true, true, true, ShopType.Bird)]
    [InlineData(true, false, false, ShopType.Bird)]
    [InlineData(false, true, true, ShopType.Theme)]
    [InlineData(false, true, false, ShopType.Branch)]
    [InlineData(false, false, true, ShopType.Theme)]
    [InlineData(false, false, false, ShopType.Bird)]
    public void The_shop_opens_on_birds_else_themes_else_branches(bool bird, bool branch, bool theme, ShopType tab) =>
        Assert.Equal(tab, ShopBox.StartingTab(bird, branch, theme));

    [Fact]
    public void With_every_bird_owned_the_shop_opens_on_the_first_tab_with_something_left_and_on_the_owned_list_without()
    {
        Start();
        Own(Data.birdSkinDatabase.listBirdSkinData.Select(r => r.birdSkin).ToArray());
        var shop = OpenShop();
        // Branches and themes come from the loaded catalogs, so the expected tab is worked out
        // from what they still offer, in the order theme, branch, bird.
        Assert.Equal(Data.themeSkinDatabase.HasThemeCanBuy() ? ShopType.Theme : Data.branchSkinDatabase.HasBranchCanBuy() ? ShopType.Branch : ShopType.Bird, shop.shopType);
        // currentTab is false for the shop list and true for the owned list.
        Assert.False(shop.currentTab);

        // Nothing left in any tab: the bird tab's owned list.
        UseProfile.OwnedBranchSkin = Data.branchSkinDatabase.listBranchSkinData.Select(r => r.id).ToList();
        UseProfile.OwnedThemeSkin = Data.themeSkinDatabase.listThemeSkinData.Select(r => r.id).ToList();
        // The starting tab is chosen on opening, so the shop is closed and opened again for the
        // new ownership to count.
        shop.Close();
        shop = OpenShop();
        Assert.Equal((ShopType.Bird, true), (shop.shopType, shop.currentTab));
        Assert.True(shop.ownedContainer!.ActiveSelf);
    }

    /// <summary>
    /// The list block stays while either kind is left. In-app skins alone bring the sale row and
    /// the coming notice, videos alone drop the sale row, and with neither left only the full
    /// notice remains.
    /// </summary>
    [Theory]
    // video left, in-app left: the list block, the sale row, the two notices
    [InlineData(true, true, true, true, false, false)]
    [InlineData(true, false, true, false, false, false)]
    [InlineData(false, true, true, true, true, false)]
    [InlineData(false, false, false, false, false, true)]
    public void The_shop_list_shows_what_is_left(bool video, bool inapp, bool list, bool sale, bool coming, bool full) =>
        Assert.Equal((list, sale, coming, full), ShopBox.NormalTabLook(video, inapp));

    [Fact]
    public void With_only_real_money_birds_left_the_bird_tab_shows_the_sale_row_and_the_coming_notice()
    {
        Start();
        // Leaves just the three in-app birds. They are sold from the sale row and get no cell in
        // the list, which is why shopItems must be empty.
        Own(Data.birdSkinDatabase.listBirdSkinData.Where(r => r.typeBuy != TypeBuy.Inapp).Select(r => r.birdSkin).ToArray());
        var shop = OpenShop();
        shop.OnClickBird();
        Host.Frame();
        Assert.Equal(ShopType.Bird, shop.shopType);
        // ActiveInHierarchy takes the parents into account, so a notice switched on inside a
        // hidden container would not pass.
        Assert.True(shop.comingTxt!.GameObject.ActiveInHierarchy);
        Assert.False(shop.fullComingTxt!.GameObject.ActiveInHierarchy);
        Assert.True(shop.shopSaleItemController!.salePacksParent!.ActiveInHierarchy);
        Assert.Empty(shop.shopItems);
    }

    /// <summary>
    /// Cells in use move to the front in catalog order, not in the order they are named: DB over
    /// ABCDE gives BD, then ACE. With none or all of them in use the list is unchanged.
    /// </summary>
    [Theory]
    // in use (by letter), the order the owned list shows
    [InlineData("ABCDE", "", "ABCDE")]
    [InlineData("ABCDE", "C", "CABDE")]
    [InlineData("ABCDE", "DB", "BDACE")]
    [InlineData("ABCDE", "ABCDE", "ABCDE")]
    [InlineData("ABCDE", "E", "EABCD")]
    public void The_owned_list_puts_the_cells_in_use_first_and_keeps_catalog_order(string cells, string inUse, string shown) =>
        Assert.Equal(shown, string.Concat(ShopBox.StableInUseFirst(cells.ToList(), c => inUse.Contains(c))));

    [Fact]
    public void The_owned_bird_list_shows_every_worn_skin_first()
    {
        Start();
        Own(Skin(1, 0), Skin(2, 0), Skin(1, 1), Skin(2, 1), Skin(3, 1));
        // Worn in the order 1/0, 3/1, 2/1 but expected as 1/0, 2/1, 3/1, because the catalog lists
        // 2/1 before 3/1. The unworn 2/0 and 1/1 follow, again in catalog order.
        Wear(Skin(1, 0), Skin(3, 1), Skin(2, 1));
        var shop = OpenShop();
        shop.OnClickBird();
        shop.OnClickOwnedTab();
        Host.Frame();

        var shown = ShopUi_Children(shop).Select(c => c.typePack).ToList();
        Assert.Equal(new[] { TypePackIAP.BirdSkin_1_0_Pack, TypePackIAP.BirdSkin_2_1_Pack, TypePackIAP.BirdSkin_3_1_Pack, TypePackIAP.BirdSkin_2_0_Pack, TypePackIAP.BirdSkin_1_1_Pack }, shown);
        Assert.Equal(new[] { true, true, true, false, false }, ShopUi_Children(shop).Select(c => c.used));
    }

    /// <summary>
    /// Reads the cells in the order of the content's children, which is the order under test, and
    /// not in that of shopItems. Destroyed and inactive children are left out because they are not
    /// shown.
    /// </summary>
    private static List<ShopItem> ShopUi_Children(ShopBox shop) =>
        Enumerable.Range(0, shop.ownedContent!.ChildCount).Select(i => shop.ownedContent.GetChild(i).GameObject)
            .Where(g => !g.IsDestroyed && g.ActiveSelf).Select(g => g.GetComponent<ShopItem>()!).ToList();

    [Fact]
    public void A_bird_skin_got_with_a_video_is_owned_selected_and_worn_on_the_board()
    {
        Start();
        Online();
        var shop = OpenShop();
        var cell = Cell(shop, TypePackIAP.BirdSkin_1_1_Pack);
        Assert.Equal(ShopItemState.Video, cell.state);

        // The tap starts the ad, WatchAd sees it through and the short step lets the reward land;
        // the checks below need all three.
        Tap(cell.videoBtn);
        WatchAd();
        Host.Step(0.3f);

        Assert.Contains(Skin(1, 1), UseProfile.OwnedBirdSkin!);
        // The shop has stayed open since the tap, so the list must have dropped the cell by
        // itself.
        Assert.DoesNotContain(shop.shopItems, c => c.IsAlive() && c.typePack == TypePackIAP.BirdSkin_1_1_Pack);
        Assert.True(RewardIAPBox.Instance.IsAlive() && RewardIAPBox.Instance.GameObject.ActiveSelf);
        // The reward box is still active at this point, so it is closed before the shop behind it
        // is used again.
        RewardIAPBox.Instance.Close();
        Host.Frame();

        // The reward puts the new skin on at once: the owned list shows it in use, and so does the board.
        shop.OnClickOwnedTab();
        Host.Frame();
        Assert.Equal(ShopItemState.Used, Cell(shop, TypePackIAP.BirdSkin_1_1_Pack).state);
        Assert.Equal(ShopItemState.Select, Cell(shop, TypePackIAP.BirdSkin_1_0_Pack).state);
        AssertRedBirdsWear("skin-2");

        // Selecting the plain skin again swaps the two cells' states in place and redresses the board.
        var cells = shop.shopItems.ToList();
        Tap(Cell(shop, TypePackIAP.BirdSkin_1_0_Pack).selectBtn);
        // The copy taken before the tap must equal the list after it, so selecting a skin may not
        // add, remove or reorder cells.
        Assert.Equal(cells, shop.shopItems);
        Assert.Equal(ShopItemState.Used, Cell(shop, TypePackIAP.BirdSkin_1_0_Pack).state);
        Assert.Equal(ShopItemState.Select, Cell(shop, TypePackIAP.BirdSkin_1_1_Pack).state);
        Assert.Contains(Skin(1, 0), UseProfile.CurrentBirdSkin!);
        // A bird wears one skin at a time, so putting 1/0 back on has to take 1/1 off the worn
        // list.
        Assert.DoesNotContain(Skin(1, 1), UseProfile.CurrentBirdSkin!);
        AssertRedBirdsWear("skin-1");
    }

    /// <summary>
    /// Birds of id 0 wear the skin equipped for idBird 1, with idSkin 0 named skin-1 and idSkin 1
    /// named skin-2. The NotEmpty check matters because Assert.All passes on an empty list.
    /// </summary>
    private static void AssertRedBirdsWear(string skin)
    {
        var red = AllBirds().Where(b => b.id == 0).ToList();
        Assert.NotEmpty(red);
        Assert.All(red, b => Assert.Equal(skin, b.body.Skeleton.Skin?.Name));
    }

    [Theory]
    // a real-money bird left to buy: the shop stays on its shop list (with the coming notice), else it shows the owned list
    [InlineData(true)]
    [InlineData(false)]
    public void Getting_the_last_video_bird_refreshes_the_shop_in_place(bool inappLeft)
    {
        Start();
        Online();
        // Leaves 1/1 as the only video skin to get, plus in-app skin 1/2 when inappLeft is set.
        // After the ad the shop therefore has either one bird for the sale row or nothing to sell.
        Own(Data.birdSkinDatabase.listBirdSkinData.Select(r => r.birdSkin)
            .Where(b => b != Skin(1, 1) && (!inappLeft || b != Skin(1, 2))).ToArray());
        var shop = OpenShop();
        // Both cases start on the bird shop list, so a later move to the owned list can only come
        // from the reward.
        Assert.Equal((ShopType.Bird, false), (shop.shopType, shop.currentTab));

        Tap(Cell(shop, TypePackIAP.BirdSkin_1_1_Pack).videoBtn);
        WatchAd();
        Host.Step(0.3f);

        Assert.Equal((ShopType.Bird, !inappLeft), (shop.shopType, shop.currentTab));
        Assert.Equal(inappLeft, shop.comingTxt!.GameObject.ActiveInHierarchy);
        Assert.Equal(!inappLeft, shop.ownedContainer!.ActiveInHierarchy);
        Assert.Equal(inappLeft, shop.shopSaleItemController!.salePacksParent!.ActiveInHierarchy);
    }

    [Fact]
    public void The_level_screen_shop_button_opens_the_shop()
    {
        Start();
        Tap(Root.gameScene!.shopBtn);
        Host.Step(0.6f);
        Assert.True(ShopBox.instance.IsAlive() && ShopBox.instance.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The weekdays of the two times decide, not the hours between them. From Tuesday noon, 12
    /// hours reach Wednesday 00:00 and redraw, while exactly 7 days reach another Tuesday and keep
    /// the row. 14 days and 11 hours is still Tuesday 23:00; one hour more redraws. Back 24 hours
    /// is Monday and redraws, back 2 hours is still Tuesday.
    /// </summary>
    [Theory]
    // hours from the last draw to now (negative: the clock reads before it), whether the row is drawn anew
    [InlineData(1, false)]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(24, true)]
    [InlineData(24 * 7, false)]
    [InlineData(24 * 14 + 11, false)]
    [InlineData(24 * 14 + 12, true)]
    [InlineData(-24, true)]
    [InlineData(-2, false)]
    public void The_daily_sale_is_drawn_anew_on_another_weekday_and_kept_on_the_same_one(int hours, bool redrawn)
    {
        Start();
        // A Tuesday at noon; the last draw kept a single real-money skin.
        var now = new DateTime(2025, 6, 10, 12, 0, 0, DateTimeKind.Local);
        var clock = new ManualClock(now);
        GameClock.Current = clock;
        // One saved skin marks the old draw: a redraw gives three, so the two outcomes cannot be
        // taken for each other.
        UseProfile.RandomBirdSkinInShop = new List<BirdSkin> { Skin(4, 2) };
        UseProfile.LastTimeResetSalePackShop = now;
        // The shift goes into ResistantNow, the time the sale compares with the last draw and
        // stores after a new one.
        clock.ResistantNow = now.AddHours(hours);

        var shop = OpenShop();
        var sale = shop.shopSaleItemController!;

        // The small catalog's three real-money birds fill the three cells in catalog order.
        var expected = redrawn ? new[] { Skin(1, 2), Skin(3, 2), Skin(4, 2) } : new[] { Skin(4, 2) };
        Assert.Equal(expected, sale.BirdDraw);
        Assert.Equal(expected, UseProfile.RandomBirdSkinInShop!);
        // A kept draw keeps its time, even when the clock reads before it.
        Assert.Equal(redrawn ? clock.ResistantNow : now, UseProfile.LastTimeResetSalePackShop);
        // Cells without a drawn skin are hidden, so a kept draw of one skin leaves one card
        // active.
        Assert.Equal(expected.Length, sale.salePacks.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_first_shop_of_a_fresh_install_draws_all_three_rows()
    {
        Start();
        GameClock.Current = new ManualClock(new DateTime(2025, 6, 10, 12, 0, 0, DateTimeKind.Local));
        // Without a saved time there is no weekday to compare, and the draw counts as due even
        // though a bird draw is already saved.
        Roost.Platform.Storage.DeviceStore.DeleteKey(StringHelper.LAST_TIME_RESET_SALE_PACK_SHOP);
        UseProfile.RandomBirdSkinInShop = new List<BirdSkin> { Skin(4, 2) };
        UseProfile.RandomBranchInShop = new List<int>();
        UseProfile.RandomThemeInShop = new List<int>();

        var sale = OpenShop().shopSaleItemController!;

        Assert.Equal(3, sale.BirdDraw.Count);
        // Branches come from the loaded catalog, so the expected size is asked from the same pick
        // with the same quantity; it is below 3 when fewer branches can be bought.
        Assert.Equal(Data.branchSkinDatabase.GetRandomListIAPBranchData(3).Count, sale.BranchDraw.Count);
        Assert.NotEmpty(sale.ThemeDraw);
    }

    [Fact]
    public void A_skin_bought_from_the_sale_row_stays_in_it_greyed_and_ticked_until_the_next_draw()
    {
        Start();
        var clock = new ManualClock(new DateTime(2025, 6, 10, 12, 0, 0, DateTimeKind.Local));
        GameClock.Current = clock;
        var shop = OpenShop();
        var sale = shop.shopSaleItemController!;
        Assert.Equal(3, sale.BirdDraw.Count);
        Assert.All(sale.salePacks, c => Assert.False(c.tick!.GameObject.ActiveSelf));
        // Three candidates for three cells keep catalog order, 1/2, 3/2, 4/2, so the second card
        // is the Aquaman skin whose state is followed below.
        Assert.Equal(TypePackIAP.CatSkinAquamanPack, sale.salePacks[1].typePack);

        // Ownership is written directly in place of a purchase. Two hours after noon it is the
        // same weekday, so reopening keeps the draw and the owned skin keeps its card.
        Own(Skin(1, 0), Skin(2, 0), Skin(3, 2));
        shop.Close();
        clock.ResistantNow = clock.ResistantNow.AddHours(2);
        OpenShop();

        Assert.Equal(3, sale.BirdDraw.Count);
        Assert.Equal((true, false), (sale.salePacks[1].tick!.GameObject.ActiveSelf, sale.salePacks[1].buyBtn!.GameObject.ActiveSelf));
        Assert.False(sale.salePacks[0].tick!.GameObject.ActiveSelf);
        Assert.True(sale.resetBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_a_redraw_the_sale_rows_cards_are_back_at_their_laid_out_size_clear_of_each_other()
    {
        Start();
        Online();
        var shop = OpenShop();
        var sale = shop.shopSaleItemController!;
        var cards = sale.salePacks;
        // Scales are noted before the redraw and compared once two seconds have been stepped, by
        // when any movement of the cards must have ended.
        var laidOut = cards.Select(c => c.Transform.LocalScale).ToList();
        Assert.All(laidOut, s => Assert.Equal(ShopBoxLayout.SaleCardScale, s.X, 3));

        Tap(sale.resetBtn);
        WatchAd();
        Host.Step(2f);

        Assert.Equal(laidOut, cards.Select(c => c.Transform.LocalScale));
        // Side by side, each card's drawn width fits in its slot.
        var xs = cards.Select(c => ((Roost.Platform.RectTransform)c.Transform).AnchoredPosition.X).ToList();
        // Compares each card with its left neighbour: the gap between their positions must hold
        // the card's width at its present scale, so a card left enlarged would fail here.
        for (int i = 1; i < xs.Count; i++)
            Assert.True(xs[i] - xs[i - 1] >= ShopPackItem.Width * cards[i].Transform.LocalScale.X, $"cards {i - 1} and {i} overlap");
    }

    [Fact]
    public void The_sale_countdown_reads_the_time_to_midnight_on_the_resistant_clock()
    {
        Start();
        var clock = new ManualClock(new DateTime(2025, 6, 10, 21, 30, 0, DateTimeKind.Local));
        GameClock.Current = clock;
        // Now falls back to 16:30 while the resistant time stays at 21:30. Midnight is 2:30:00
        // away on the resistant clock and 7:30:00 on the other, so the text shows which one was
        // read.
        clock.Now = clock.Now.AddHours(-5);
        var shop = OpenShop();
        Assert.Equal(Roost.Game.App.Localization.Format(LocalizationKey.RESET_IN, "2:30:00"), shop.shopSaleItemController!.resetTimeTxt!.Value);
    }
}

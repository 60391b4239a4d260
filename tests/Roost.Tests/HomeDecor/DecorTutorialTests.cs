/*
 * Checks the home decor room's tutorial, whose progress lives in static flags on
 * TutorialHomeDecorController. A test usually sets the flags with Done, starts the room with
 * Enter, then works the popups as a player would and checks which hand, tags and buttons are
 * active. Done comes before Enter because entering the room picks the stage from the stored flags.
 * Finishing a stage inside a popup sets its flag, and closing that popup moves the room on to the
 * next hand.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The room's staged lesson: what each stage points at and locks on entry, and how the stages hand on.</summary>
public sealed class DecorTutorialTests : ProfileTestBase
{
    /// <summary>
    /// The catalogs have to be in place before a room starts; xUnit builds a new instance for each
    /// test case, so this runs ahead of each one.
    /// </summary>
    public DecorTutorialTests() => RoomFixture.InstallCatalogs();

    /// <summary>
    /// The arguments are the ids of the birds the room starts with; none gives a room without
    /// birds.
    /// </summary>
    private BirdHomeDecorController Enter(params int[] owned) => RoomFixture.StartRoom(Host, owned);

    /// <summary>
    /// Looked up on each use, so it is valid only once Enter has started a room.
    /// </summary>
    private static GameDecorController Room => GameDecorController.Instance!;

    /// <summary>Flags done so far, in lesson order: open, feed, update, table, sofa, rank.</summary>
    private static void Done(int stages)
    {
        // Each flag is assigned, not just raised: Done(3) sets the first three and clears table,
        // sofa and rank, whatever they held before.
        TutorialHomeDecorController.CompleteTutOpenHomeDecor = stages >= 1;
        TutorialHomeDecorController.CompleteTutFeedBird = stages >= 2;
        TutorialHomeDecorController.CompleteTutUpdateBird = stages >= 3;
        TutorialHomeDecorController.CompleteTutUnlockTable = stages >= 4;
        TutorialHomeDecorController.CompleteTutUnlockSofa = stages >= 5;
        TutorialHomeDecorController.CompleteTutRankHappyScore = stages >= 6;
    }

    /// <summary>
    /// A missing or destroyed hand counts as not shown. ActiveSelf reads the hand's own switch and
    /// ignores inactive parents.
    /// </summary>
    private static bool Shown(GameObject? hand) => hand.IsAlive() && hand.ActiveSelf;

    /// <summary>
    /// True when no tag of the slot is inactive, which also holds if the slot has no tag at all.
    /// </summary>
    private static bool TagShown(DecorType slot) => Room.decorController!.listDecorTags.Where(t => t.data.type == slot).All(t => t.GameObject.ActiveSelf);

    /// <summary>
    /// Rows 0 and 2 expect the same picture because feeding and upgrading both start from bird 0.
    /// From 3 to 5 the birds are locked and the hand moves from table to sofa to ranking; at 6 no
    /// hand is left and everything is open.
    /// </summary>
    [Theory]
    // stages done before the entry => hand on bird 0, on the table's tag, on the sofa's mark, on the ranking; bird 0 taps; ranking taps
    [InlineData(0, true, false, false, false, true, false)]
    [InlineData(2, true, false, false, false, true, false)]
    [InlineData(3, false, true, false, false, false, false)]
    [InlineData(4, false, false, true, false, false, false)]
    [InlineData(5, false, false, false, true, false, true)]
    [InlineData(6, false, false, false, false, true, true)]
    public void Each_entry_points_at_the_stage_the_stored_flags_reached_and_locks_the_rest(
        int stagesDone, bool handOnBird, bool handOnTable, bool handOnSofa, bool handOnRank, bool birdTaps, bool rankTaps)
    {
        Done(stagesDone);
        Enter(0, 1);
        var birds = Room.decorBirdController!;
        var sence = Room.gameDecorSence!;

        // Holds for the row with no stages done too, since entering the room is what completes the
        // opening stage.
        Assert.True(TutorialHomeDecorController.CompleteTutOpenHomeDecor);
        Assert.Equal(handOnBird, Shown(birds.handTut));
        Assert.Equal(handOnTable, Shown(Room.decorController!.handTutTable));
        Assert.Equal(handOnSofa, Shown(Room.decorController.handTutSofa));
        Assert.Equal(handOnRank, Shown(sence.handTutRank));
        Assert.Equal(birdTaps, birds.DecorBird(0)!.btnShowBirdCareBox!.Interactable);
        Assert.Equal(stagesDone == 6, birds.DecorBird(1)!.btnShowBirdCareBox!.Interactable);
        Assert.Equal(rankTaps, sence.rankBtn!.Interactable);
        Assert.Equal(stagesDone == 6, sence.shopBtn!.Interactable);
        Assert.Equal(stagesDone == 6, sence.birdCareBtn!.Interactable);
        // The way out of the room stays open at each stage, unlike the shop and bird care buttons.
        Assert.True(sence.backBtn!.Interactable);
        // Only the stage's own tag shows during the lesson; every empty slot's tag shows once it is over.
        Assert.Equal(handOnTable || stagesDone == 6, TagShown(DecorType.Table));
        Assert.Equal(handOnSofa || stagesDone == 6, TagShown(DecorType.Sofa));
        Assert.Equal(stagesDone == 6, TagShown(DecorType.Lamp));
        Assert.All(sence.lsDecorFree, image => Assert.Equal(stagesDone == 6, image.RaycastTarget));
    }

    [Fact]
    public void The_feed_lesson_locks_the_panel_until_the_first_feed_and_two_upgrades_lead_to_the_tables_tag()
    {
        // Both currencies are needed, because the lesson takes one upgrade paid with coins and
        // then one paid with gems.
        UseProfile.Coin = 1000;
        UseProfile.Gem = 10;
        Enter(0, 1).HandleTutMakeBirdWeakness();
        var first = Room.decorBirdController!.DecorBird(0)!;
        // Opening the care panel through the bird is what creates BirdShopBox.instance, so the
        // panel can be read only after this call.
        first.HandlesPersonShowPopup();
        var panel = BirdShopBox.instance!;
        var stats = panel.birdShopController!;
        var care = panel.birdFeatureController!;
        var list = panel.shopView!.listItem;

        Assert.False(first.btnShowBirdCareBox!.Interactable);
        Assert.True(Shown(care.handTut));
        Assert.False(panel.closeBtn!.Interactable);
        Assert.True(care.blindBtnUpdate!.ActiveSelf);
        Assert.True(list[0].selectButton!.Interactable);
        Assert.False(list[1].selectButton!.Interactable);
        Assert.False(Shown(Room.decorBirdController.handTut));

        // The first feed: once the bird has eaten a hand points at OK; OK starts the upgrade lesson with the help over it.
        care.OnClickFeed();
        Assert.False(Shown(care.handTut));
        var feed = FeedBirdBox.instance!;
        feed.HandleActionSkip();
        Assert.True(Shown(feed.handOk));
        feed.OnClose();
        // The step lets the closing of the feed box take effect before the next stage is checked.
        Host.Step(0.1f);
        Assert.True(TutorialHomeDecorController.CompleteTutFeedBird);
        Assert.False(Shown(feed.handOk));
        Assert.True(care.tutUpdate!.ActiveSelf);
        Assert.False(care.blindBtnUpdate.ActiveSelf);
        Assert.False(stats.upLevelGemBtn!.Interactable);
        Assert.True(TutorialHomeDecorBox.instance!.GameObject.ActiveInHierarchy);

        // The two buttons take turns: only coins can be used at first, and the coin upgrade locks
        // that button and frees the gem one.
        Assert.True(stats.Upgrade(TypeBuy.Coin));
        Assert.True(stats.upLevelGemBtn.Interactable);
        Assert.False(stats.upLevelCoinBtn!.Interactable);
        Assert.True(care.arrowRight!.ActiveSelf);
        Assert.True(stats.Upgrade(TypeBuy.Gem));
        Assert.False(care.tutUpdate.ActiveSelf);
        Assert.True(Shown(stats.handTut));
        Assert.True(panel.closeBtn.Interactable);
        // After the second upgrade neither currency can be spent, leaving the close button as the
        // way forward.
        Assert.False(stats.upLevelCoinBtn.Interactable || stats.upLevelGemBtn.Interactable);
        // The upgrades alone do not finish the stage; its flag is set when the panel closes.
        Assert.False(TutorialHomeDecorController.CompleteTutUpdateBird);

        panel.OnClickClose();
        Assert.True(TutorialHomeDecorController.CompleteTutUpdateBird);
        Assert.True(TutorialHomeDecorController.StepUpdateBird);
        Assert.True(Shown(Room.decorController!.handTutTable));
        Assert.True(TagShown(DecorType.Table));
        // Closing also releases the cards the feed lesson had locked, such as list[1].
        Assert.All(list, i => Assert.True(i.selectButton!.Interactable));
    }

    [Fact]
    public void A_bird_that_cannot_eat_now_leaves_the_panel_free_to_close()
    {
        var roster = Enter(0);
        // The feed stage normally keeps the panel shut in until a feed. A sick bird cannot be fed,
        // so that lock would leave the player stuck.
        roster.DataBirdHomeDecor(0)!.fSMController.ChangeState(StateType.Sick, false);
        BirdShopBox.Setup(Room.gameDecorSence, 0).Show();

        Assert.True(TutorialHomeDecorController.StepOpenHomeDecorDone);
        Assert.True(BirdShopBox.instance!.closeBtn!.Interactable);
    }

    [Theory]
    [InlineData(DecorType.Table, 3, false)]
    [InlineData(DecorType.Sofa, 4, false)]
    // the list was refreshed before the lesson's step: the card already shows the next item and stays
    [InlineData(DecorType.Table, 3, true)]
    public void The_shop_blinds_all_but_the_first_card_and_its_coin_purchase_finishes_the_stage(DecorType slot, int stagesDone, bool refilled)
    {
        Done(stagesDone);
        // Enough coins for the lesson to hold the player in the shop; a player who cannot pay is
        // let out.
        UseProfile.Coin = 5000;
        Enter(0);
        var tag = slot == DecorType.Table ? Room.decorController!.tagTable! : Room.decorController!.tagSofa!;
        tag.HandleClickOpenShop();
        var shop = DecorShopBox.instance!;
        var list = shop.decorShopItemController!;
        // The blinds and the hand are checked only after the popup has had time to appear.
        Host.Step(0.3f);

        Assert.True(list.blindScrollTut!.GameObject.ActiveSelf);
        Assert.True(list.blindPanelTut!.GameObject.ActiveSelf);
        var card = shop.listItem[0];
        // A later place among the siblings puts the first card in front of the blind while the
        // other cards stay behind it.
        Assert.True(card.Transform.GetSiblingIndex() > list.blindScrollTut.Transform.GetSiblingIndex());
        Assert.False(shop.closeBtn!.Interactable);
        Assert.All(shop.decorShopTabController!.listTab, t => Assert.False(t.selectBtn!.Interactable));
        // A hand on the first card (the shop's table hand when this scene's shop has not pointed yet).
        Assert.True(Shown(list.handTutTable) || Shown(list.handTutSofa));

        // The purchase itself is the shop's; its last step is the lesson's.
        var bought = card.data!;
        // Here the card already holds the second item when HandleTut receives the bought one. The
        // two differ, so the card stays visible; in the plain rows they match and the card is
        // hidden.
        if (refilled) card.Init(shop.listItem[1].data!, shop, owned: false);
        card.HandleTut(bought);
        Assert.Equal(refilled, card.GameObject.ActiveSelf);
        Assert.True(shop.closeBtn.Interactable);
        Assert.True(Shown(list.handTutClose));
        Assert.True(slot == DecorType.Table ? TutorialHomeDecorController.CompleteTutUnlockTable : TutorialHomeDecorController.CompleteTutUnlockSofa);

        // Closing the shop hands the lesson on: the table's shop leads to the sofa's hand and tag,
        // the sofa's shop to the ranking button.
        shop.OnClickClose();
        if (slot == DecorType.Table)
        {
            Assert.True(TutorialHomeDecorController.StepUnlockTable);
            Assert.True(Shown(Room.decorController.handTutSofa));
            Assert.True(TagShown(DecorType.Sofa));
        }
        else
        {
            Assert.True(TutorialHomeDecorController.StepUnlockSofa);
            Assert.True(Room.gameDecorSence!.rankBtn!.Interactable);
            Assert.True(Shown(Room.gameDecorSence.handTutRank));
        }
    }

    /// <summary>
    /// In each row the slot is not the one the lesson is waiting for. With 3 stages done it wants
    /// the table but the sofa's shop opens; with 4 the table is already behind it.
    /// </summary>
    [Theory]
    // stages done before the entry, the slot the shop opens on, whether the room has its first bird
    [InlineData(0, DecorType.Sofa, false)]
    [InlineData(0, DecorType.Sofa, true)]
    [InlineData(1, DecorType.Sofa, true)]
    [InlineData(1, DecorType.Table, true)]
    [InlineData(2, DecorType.Table, true)]
    [InlineData(3, DecorType.Sofa, true)]
    [InlineData(4, DecorType.Table, true)]
    public void A_shop_opened_off_its_furniture_stage_closes_freely_and_a_purchase_there_completes_no_stage(int stagesDone, DecorType slot, bool firstBird)
    {
        Done(stagesDone);
        UseProfile.Coin = 5000;
        if (firstBird) Enter(0);
        else Enter();
        // The shop is opened directly, not through a furniture tag, so it can appear at a stage
        // that shows no tag for it.
        var shop = DecorShopBox.Setup(slot, true);
        shop.Show();
        Host.Step(0.3f);

        var list = shop.decorShopItemController!;
        Assert.True(shop.closeBtn!.Interactable);
        Assert.False(list.blindScrollTut!.GameObject.ActiveSelf);
        Assert.False(Shown(list.handTutTable) || Shown(list.handTutSofa));
        var card = shop.listItem[0];
        card.HandleTut();
        // The flags must be just as Done left them: with 3 stages both stay false, with 4 the
        // table is true and the sofa still false.
        Assert.Equal(stagesDone >= 4, TutorialHomeDecorController.CompleteTutUnlockTable);
        Assert.Equal(stagesDone >= 5, TutorialHomeDecorController.CompleteTutUnlockSofa);
        Assert.True(card.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_room_that_already_has_its_table_and_sofa_goes_straight_to_the_ranking_stage()
    {
        Done(3);
        var catalog = DataContain.Current.decorationDatabase;
        foreach (var slot in new[] { DecorType.Table, DecorType.Sofa })
        {
            // Each item is marked as owned and also put to use, so both slots are filled when the
            // room starts.
            catalog.UpdateOwnedDecor(slot, ConceptType.Forest);
            catalog.UpdateUsedDecorByType(slot, ConceptType.Forest);
        }
        Enter(0);

        // One entry passes over two stages, since pointing at a filled slot would leave the lesson
        // with nothing to buy.
        Assert.True(TutorialHomeDecorController.StepUnlockSofa);
        Assert.True(Shown(Room.gameDecorSence!.handTutRank));
        Assert.False(Shown(Room.decorController!.handTutTable));
    }

    [Fact]
    public void A_player_short_of_coins_can_still_close_the_lessons_shop()
    {
        Done(3);
        // Ten coins do not pay for the table, so a locked close button would trap the player in a
        // purchase that cannot be made.
        UseProfile.Coin = 10;
        Enter(0);
        Room.decorController!.tagTable!.HandleClickOpenShop();
        Host.Step(0.3f);

        Assert.True(DecorShopBox.instance!.closeBtn!.Interactable);
    }

    [Fact]
    public void The_rankings_first_close_ends_the_lesson_and_unlocks_the_room_and_a_second_close_changes_nothing()
    {
        Done(5);
        Enter(0, 1);
        var sence = Room.gameDecorSence!;
        sence.HandleClickRank();
        Assert.False(Shown(sence.handTutRank));
        Assert.Equal(1, TutorialHomeDecorBox.instance!.page);

        // The first close completes the last stage and lifts the locks on the buttons, birds and
        // tags together.
        LeaderBoardHappyScoreBox.instance!.OnClose();
        Assert.True(TutorialHomeDecorController.StepUnlockHappyScore);
        Assert.All(sence.lsBtnTut, b => Assert.True(b.Interactable));
        Assert.All(Room.decorBirdController!.listBirds, b => Assert.True(b.btnShowBirdCareBox!.Interactable));
        Assert.True(TagShown(DecorType.Lamp));
        // The sofa's tag may show only while its slot is empty; the check passes either way if the
        // slot is empty.
        Assert.False(TagShown(DecorType.Sofa) && !Room.decorController!.IsEmpty(DecorType.Sofa));

        // Locked by hand as a probe: if the second close ran the unlocking again, this button
        // would come back on.
        sence.shopBtn!.Interactable = false;
        LeaderBoardHappyScoreBox.Setup().Show();
        LeaderBoardHappyScoreBox.instance.OnClose();
        Assert.False(sence.shopBtn.Interactable);
    }

    [Fact]
    public void Before_the_lesson_ends_a_decor_object_only_gives_press_feedback()
    {
        Done(3);
        Enter(0);
        Room.decorController!.ObjectOf(DecorType.Wall)!.HandleClickOpenShop();
        Assert.Null(DecorShopBox.instance);

        // The room is not entered again, so the second click shows that the object reads the flags
        // when it is clicked.
        Done(6);
        Room.decorController.ObjectOf(DecorType.Wall)!.HandleClickOpenShop();
        Assert.NotNull(DecorShopBox.instance);
    }
}

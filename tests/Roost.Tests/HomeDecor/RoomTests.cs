/*
 * Checks the decor room from four sides: perch points, the running scene, decor purchases and the
 * bird panel's rules. The constructor installs the fixture catalogs for every test, and expected
 * numbers such as the 500 coin price and 12 happy score come from there. Scene tests go through
 * StartRoom and then read GameDecorController.Instance, while purchase and panel tests call the
 * rules directly on the catalog and the profile. Profile values, tutorial flags and the catalogs
 * are static state, so each test sets what it depends on before acting.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The room: perch points, birds perched in the scene, purchases in the decor shop, the bird panel's rules.</summary>
public sealed class RoomTests : ProfileTestBase
{
    /// <summary>
    /// xUnit creates a new instance per test, so decor or bird levels changed by one test are
    /// replaced with new catalogs before the next.
    /// </summary>
    public RoomTests() => RoomFixture.InstallCatalogs();

    private static DecorationDatabase Catalog => DataContain.Current.decorationDatabase;

    // ---------------------------------------------------------------- perch rule

    public static TheoryData<bool, bool, bool, bool, bool, bool, bool> PerchCases => new()
    {
        // shown, parent shown, depends on table, table placed, taken => usable, can perch
        { true, true, false, false, false, true, true },
        { true, true, false, false, true, true, false },
        { false, true, false, false, false, false, false },
        { true, false, false, false, false, false, false },
        { true, true, true, false, false, true, true },
        { true, true, true, true, false, false, true },
        { true, true, false, true, false, true, true },
    };

    /// <summary>
    /// The two answers differ on purpose. CheckActive ignores whether a bird sits there, so a taken
    /// point is still usable; CanPerch ignores the slots the point depends on, so in the sixth case
    /// a placed table gives usable false but can perch true. A placed table matters only to a point
    /// that lists it, as the last case shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(PerchCases))]
    public void A_perch_point_is_usable_when_it_and_its_object_show_and_the_slots_it_depends_on_are_empty(
        bool shown, bool parentShown, bool dependsOnTable, bool tablePlaced, bool taken, bool usable, bool canPerch)
    {
        var parent = new GameObject("Sofa");
        var go = new GameObject("Point");
        go.Transform.SetParent(parent.Transform, false);
        var point = go.AddComponent<PerchPoint>();
        if (dependsOnTable) point.decorDependencies.Add(DecorType.Table);
        if (tablePlaced) Catalog.UpdateUsedDecorByType(DecorType.Table, ConceptType.Forest);
        point.hasBird = taken;
        go.SetActive(shown);
        // The parent is switched after the child, so the child's own flag stays on in the
        // hidden-parent case and only the hierarchy can make the point unusable.
        parent.SetActive(parentShown);

        Assert.Equal(usable, point.CheckActive());
        Assert.Equal(canPerch && parentShown, point.CanPerch());
    }

    /// <summary>
    /// The points are visible, free and without decor dependencies, so only hasBird decides whether
    /// one can be picked.
    /// </summary>
    private static PerchPointController Points(int count, out List<PerchPoint> points)
    {
        var ctl = new GameObject("Perches").AddComponent<PerchPointController>();
        points = new List<PerchPoint>();
        for (int i = 0; i < count; i++)
        {
            var p = new GameObject("P" + i).AddComponent<PerchPoint>();
            points.Add(p);
            ctl.listPerchPoints.Add(p);
        }
        return ctl;
    }

    [Fact]
    public void A_taken_random_pick_falls_back_to_the_last_free_point_and_with_none_free_there_is_no_point()
    {
        var ctl = Points(3, out var p);
        // The pick is pinned to index 2, which is taken along with index 1, so the search has to
        // fall back to index 0.
        ctl.Random = _ => 2;
        p[2].hasBird = true;
        p[1].hasBird = true;

        Assert.Same(p[0], ctl.FindPointCanPerch());
        // Finding a point also reserves it, which is why the same call straight afterwards has
        // nothing left and returns null.
        Assert.True(p[0].hasBird);
        Assert.Null(ctl.FindPointCanPerch());

        var empty = Points(0, out _);
        Assert.Null(empty.FindPointCanPerch());
    }

    // ---------------------------------------------------------------- the room scene

    private BirdHomeDecorController StartRoom(params int[] owned) => RoomFixture.StartRoom(Host, owned);

    [Fact]
    public void Entering_the_room_perches_every_bird_on_its_own_point_and_completes_the_opening_stage()
    {
        StartRoom(0, 1, 2);
        var room = GameDecorController.Instance!;
        var birds = room.decorBirdController!.listBirds;

        // The ids are sorted first because the order in which birds enter the list is not part of
        // the rule.
        Assert.Equal([0, 1, 2], birds.Select(b => b.id).Order());
        Assert.All(birds, b => Assert.NotNull(b.currPoint));
        // Three distinct points for three birds rules out two birds sharing one perch.
        Assert.Equal(3, birds.Select(b => b.currPoint).Distinct().Count());
        Assert.True(TutorialHomeDecorController.CompleteTutOpenHomeDecor);
        Assert.True(room.decorController!.ObjectOf(DecorType.Wall)!.GameObject.ActiveSelf);
        Assert.False(room.decorController.ObjectOf(DecorType.Table)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Watch_mode_fades_the_interface_and_the_players_avatar_and_waits_for_the_last_fade_to_toggle_again()
    {
        TutorialHomeDecorController.CompleteTutOpenHomeDecor = true;
        // Setters cannot be collected in a list directly, so each stage is wrapped in a lambda.
        // All are marked done before the room loads, which keeps unfinished tutorial stages out of
        // this test.
        foreach (var done in new Action<bool>[] { v => TutorialHomeDecorController.CompleteTutFeedBird = v, v => TutorialHomeDecorController.CompleteTutUpdateBird = v,
            v => TutorialHomeDecorController.CompleteTutUnlockTable = v, v => TutorialHomeDecorController.CompleteTutUnlockSofa = v,
            v => TutorialHomeDecorController.CompleteTutRankHappyScore = v }) done(true);
        RoomFixture.StartRoom(Host, 0);
        var room = GameDecorController.Instance!;
        var sence = room.gameDecorSence!;
        Assert.NotNull(room.lableInfo);
        Assert.Same(room.lableInfo!.thumnail, sence.rawImageAvt);

        sence.HandleOnClickBtnWatchUI();
        Assert.True(sence.wasWatchingUI);
        Assert.True(sence.watchUIBigBtn!.GameObject.ActiveSelf);
        // No time has passed since the first tap, so the fades are still running and this tap must
        // be ignored; if it toggled, wasWatchingUI would already be false.
        sence.HandleOnClickBtnWatchUI();
        Assert.True(sence.wasWatchingUI);

        // A step of 0.4 seconds outlasts the fades, after which alpha is 0 and the next tap is
        // accepted.
        Host.Step(0.4f);
        Assert.Equal(0f, sence.rawImageAvt!.Color.A, 2);
        Assert.All(sence.lsImageFade.SelectMany(f => f.objectFade), g => Assert.Equal(0f, g.Color.A, 2));
        sence.HandleOnClickBtnWatchUI();
        Host.Step(0.4f);
        Assert.False(sence.wasWatchingUI);
        Assert.False(sence.watchUIBigBtn.GameObject.ActiveSelf);
        Assert.Equal(1f, sence.rawImageAvt.Color.A, 2);
    }

    [Fact]
    public void A_perched_birds_touch_area_covers_its_picture_from_its_feet_up()
    {
        StartRoom(0);
        var bird = GameDecorController.Instance!.decorBirdController!.listBirds.Single();
        var area = ((RectTransform)bird.Transform).WorldRect;
        var feet = bird.body!.Transform.Position;
        var size = GameDecorController.Instance.decorBirdController.birdSize;

        // Two probes on the vertical line through the feet, one unit above them and at 90 percent
        // of the bird's height, fail if the area is centred on the feet or is too short.
        Assert.True(area.Contains(new System.Numerics.Vector2(feet.X, feet.Y + 1)));
        Assert.True(area.Contains(new System.Numerics.Vector2(feet.X, feet.Y + size.Y * 0.9f)));
    }

    [Fact]
    public void Placing_a_table_moves_the_birds_on_the_tables_spot_and_keeps_its_tag_hidden()
    {
        StartRoom(0);
        var room = GameDecorController.Instance!;
        var perches = room.decorBirdController!.perchPointController!;
        var bird = room.decorBirdController.listBirds.Single();
        // First throws if the room has no point that depends on the table, so a scene change that
        // removes it fails here and not in a later assertion.
        var tableSpot = perches.listPerchPoints.First(p => p.decorDependencies.Contains(DecorType.Table));
        bird.ChangePoint(tableSpot);

        Catalog.UpdateOwnedDecor(DecorType.Table, ConceptType.Forest);
        // Marking the table as used is what makes the point unusable; the two calls after it bring
        // the scene in line with the catalog.
        Catalog.UpdateUsedDecorByType(DecorType.Table, ConceptType.Forest);
        room.decorController!.UpdateRoom(DecorType.Table);
        // The type passed is Floor, not Table, yet the bird still has to leave, because its point
        // no longer passes CheckActive.
        room.decorBirdController.ChangeBirdActionByType(DecorType.Floor);

        Assert.NotSame(tableSpot, bird.currPoint);
        // Leaving must release the old point as well, or it would stay reserved with no bird on
        // it.
        Assert.False(tableSpot.hasBird);
        Assert.False(tableSpot.CheckActive());
        Assert.True(room.decorController.ObjectOf(DecorType.Table)!.GameObject.ActiveSelf);
        Assert.All(room.decorController.listDecorTags.Where(t => t.data.type == DecorType.Table), t => Assert.False(t.GameObject.ActiveSelf));
    }

    // ---------------------------------------------------------------- purchases

    [Fact]
    public void Taps_while_the_art_comes_charge_once_and_the_item_is_owned_used_and_scores()
    {
        UseProfile.Coin = 500;
        UseProfile.BirdHappyScore = 10;
        var row = Catalog.GetDecorData(DecorType.Sofa, ConceptType.Forest)!;
        var fetches = new List<Action>();
        var outcomes = new List<DecorPurchase.Outcome>();

        // The success callback is stored and not run, which holds the first purchase in its
        // fetching state. The second and third calls then answer Busy without starting another
        // fetch.
        for (int i = 0; i < 3; i++)
            DecorPurchase.Buy(row, false, (ok, _) => fetches.Add(ok), (o, _) => outcomes.Add(o));
        Assert.Single(fetches);
        // Finishing the fetch is what charges the coins and reports Bought; the call after it also
        // gets Busy, now that the item is owned.
        fetches[0]();
        DecorPurchase.Buy(row, false, (ok, _) => fetches.Add(ok), (o, _) => outcomes.Add(o));

        Assert.Equal([DecorPurchase.Outcome.Busy, DecorPurchase.Outcome.Busy, DecorPurchase.Outcome.Bought, DecorPurchase.Outcome.Busy], outcomes);
        // The price of 500 is taken once from 500, and the row's 12 happy score is added once to
        // 10, giving 22.
        Assert.Equal(0, UseProfile.Coin);
        Assert.Equal(22, UseProfile.BirdHappyScore);
        Assert.Contains(row.Iden, Catalog.GetListOwnedDecorIden());
        Assert.True(Catalog.HasUsed(row));
    }

    [Fact]
    public void A_paid_purchase_reports_the_items_product_entry_once_after_the_charge()
    {
        UseProfile.Coin = 700;
        var row = Catalog.GetDecorData(DecorType.Sofa, ConceptType.Forest)!;
        var reported = new List<(DecorData row, int coins)>();
        var old = DecorPurchase.ReportProduct;
        // Coins are read at the moment of the report, so 700 - 500 = 200 proves that the charge
        // came first.
        DecorPurchase.ReportProduct = r => reported.Add((r, UseProfile.Coin));
        try
        {
            DecorPurchase.Buy(row, false, (ok, _) => ok(), (_, _) => { });
            DecorPurchase.Buy(row, false, (ok, _) => ok(), (_, _) => { });
        }
        finally
        {
            // The hook is static, so it is put back even when an assertion throws, or later tests
            // would report into this list.
            DecorPurchase.ReportProduct = old;
        }

        // One entry after two purchases shows that buying an owned item reports nothing.
        Assert.Equal([(row, 200)], reported);
    }

    [Fact]
    public void Every_shipped_decor_item_has_a_product_entry_that_grants_it_and_charges_nothing_more()
    {
        // This reads the shipped catalog file and not the fixture's, so a decor row added without
        // a product entry fails here.
        var decor = CatalogFile.Load<DecorationDatabase>("decoration_database.json");
        var packs = IAPDatabase.Load();
        // Without this check an empty catalog would skip the loop and pass.
        Assert.NotEmpty(decor.GetAllDecorData());
        foreach (var row in decor.GetAllDecorData())
        {
            var entry = packs.GetPackNotInapp(row.typePack);
            Assert.True(entry is not null, row.typePack.ToString());
            // The row's own price is charged by the purchase, so any price on the product entry
            // would come on top of it.
            Assert.Equal(0, entry!.price);
            Assert.Contains(entry.typeBuy, new[] { TypeBuy.Coin, TypeBuy.Gem });
            Assert.Equal(1, entry.GetAmount(row.giftType));
        }
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void A_purchase_needs_the_price_and_a_failed_fetch_charges_nothing(int coins, bool fetchStarts)
    {
        UseProfile.Coin = coins;
        var row = Catalog.GetDecorData(DecorType.Lamp, ConceptType.Forest)!;
        var outcomes = new List<DecorPurchase.Outcome>();
        bool fetched = false;

        // The fetch fails at once inside the call. With 499 coins, one short of the price, it must
        // not even start; with 500 it starts and fails.
        DecorPurchase.Buy(row, false, (_, fail) => { fetched = true; fail(AssetBundleController.ErrorCode.DownloadFail); }, (o, _) => outcomes.Add(o));

        Assert.Equal(fetchStarts, fetched);
        Assert.Equal(fetchStarts ? DecorPurchase.Outcome.FetchFailed : DecorPurchase.Outcome.NotEnough, Assert.Single(outcomes));
        Assert.Equal(coins, UseProfile.Coin);
        Assert.DoesNotContain(row.Iden, Catalog.GetListOwnedDecorIden());
        // A failed purchase has to clear its pending mark, or the next try would be answered Busy.
        Assert.False(DecorPurchase.IsPending(row.Iden));
    }

    // ---------------------------------------------------------------- bird panel rules

    [Theory]
    [InlineData(1, false, BirdPanelButtons.Upgrade)]
    [InlineData(24, false, BirdPanelButtons.Upgrade)]
    [InlineData(25, false, BirdPanelButtons.Evolve)]
    [InlineData(26, false, BirdPanelButtons.Upgrade)]
    [InlineData(50, false, BirdPanelButtons.Evolve)]
    [InlineData(100, false, BirdPanelButtons.Evolve)]
    [InlineData(124, false, BirdPanelButtons.Upgrade)]
    [InlineData(125, false, BirdPanelButtons.MaxLevel)]
    [InlineData(10, true, BirdPanelButtons.BuyIap)]
    public void The_panel_shows_upgrades_inside_a_star_evolve_at_its_top_and_the_max_note_at_125(int level, bool inapp, BirdPanelButtons expected)
    {
        // The level is set on the bird first because CurrentLevelPerStar is read from it. Levels
        // 25, 50 and 100 end a star and offer Evolve, 26 is inside the next star and offers
        // Upgrade, and 125 has nothing above it. A bird sold for money shows its buy button
        // whatever its level.
        var bird = DataContain.Current.birdHomeDecorDatabase.GetBird(0)!;
        bird.CurrentLevel = level;
        Assert.Equal(expected, BirdPanelRules.ButtonsFor(level, bird.CurrentLevelPerStar, inapp));
    }

    /// <summary>
    /// Half of 15 is 7.5, so 7 can be fed and 8 cannot. The limit is inclusive, which lets a bird
    /// with 0 of 0 energy be fed.
    /// </summary>
    [Theory]
    [InlineData(7, 15, true)]
    [InlineData(8, 15, false)]
    [InlineData(0, 0, true)]
    public void A_normal_bird_can_be_fed_from_half_its_energy(int current, int baseEnergy, bool canFeed) =>
        Assert.Equal(canFeed, BirdPanelRules.CanFeedNormal(current, baseEnergy));

    /// <summary>
    /// Two digits is a minimum width, so 120 keeps all three.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(12, "12")]
    [InlineData(0, "00")]
    [InlineData(120, "120")]
    public void Piece_counts_show_two_digits(int n, string text) => Assert.Equal(text, BirdPanelRules.FormatPieceNumber(n));

    [Fact]
    public void The_after_stats_are_the_next_levels_and_the_bonus_shows_only_when_above_zero()
    {
        var bird = DataContain.Current.birdHomeDecorDatabase.GetBird(0)!;
        // The fixture's happy bonus is 5 + 24 / 5 = 9 at level 24 and 10 at level 25, so returning
        // the current level's stats by mistake would show.
        bird.CurrentLevel = 24;
        // The preview is taken before UpdateLevel, which changes the bird itself; the stats read
        // afterwards are the expected values.
        var (eu, es, sh) = BirdPanelRules.StatsAfter(bird);
        bird.UpdateLevel();

        Assert.Equal((bird.BaseEnergyUp, bird.BaseEnergySurvival, bird.BaseScoreHappy), (eu, es, sh));
        Assert.Equal("12 <color=#FFFF33>+3</color>", BirdPanelRules.WithBonus(12, 3));
        Assert.Equal("12", BirdPanelRules.WithBonus(12, 0));
    }

    /// <summary>
    /// The bird carries nothing but a gift name, so the mapping has to rest on that alone, and a
    /// gift without a product gives null.
    /// </summary>
    [Theory]
    [InlineData(GiftType.BirdCepheus, TypePackIAP.Pack_Bird_Cepheus)]
    [InlineData(GiftType.BirdSharos, TypePackIAP.Pack_Bird_Sharos)]
    [InlineData(GiftType.BirdSpix, null)]
    public void Only_the_birds_sold_for_money_map_to_a_product(GiftType gift, TypePackIAP? product) =>
        Assert.Equal(product, BirdPanelRules.ProductOf(new BirdHomeDecorData { giftName = gift }));
}

/*
 * Tests the home-decoration record that travels between device and cloud, and the catalog's owned
 * and used decor. The constructor puts three birds and a small decor catalog into the shared
 * DataContain.Current, and the tests set profile values through UseProfile. Record tests serialise
 * the live profile, edit the JSON and apply it with SetData, then read the profile back. Merge
 * tests leave the profile alone: they edit parsed copies and pass them to Merge as local, cloud,
 * agreed. The login test drives the same rule through LoginController and the test service.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Tests.Online;

namespace Roost.Tests.HomeDecor;

/// <summary>The home-decoration cloud record: its members, round trip, refusals, and the merge at login; and decor ownership.</summary>
public sealed class HomeDecorRecordTests : CloudTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one, after the base
    /// constructor, and replaces the shared catalogs that an earlier test may have changed.
    /// </summary>
    public HomeDecorRecordTests()
    {
        GameClock.Current = new ManualClock(new DateTime(2026, 3, 7, 9, 5, 0, DateTimeKind.Local));
        var birds = new BirdHomeDecorDatabase();
        // The gift is looked up by name, so Enum.Parse throws here if GiftType lacks a matching
        // member, such as BirdSpix for Spix.
        foreach (var (id, name) in new[] { (0, BirdName.Spix), (1, BirdName.Andes), (2, BirdName.Mono) })
            birds.listBirdHomeDecor.Add(new BirdHomeDecorData
            {
                id = id, birdName = name, giftName = Enum.Parse<GiftType>("Bird" + name),
                stat = new BirdHomeDecorStat { energyUp = 100, energySurvival = 50 }, birdPieceData = new BirdPieceData { pieceType = name },
            });
        DataContain.Current.birdHomeDecorDatabase = birds;
        DataContain.Current.decorationDatabase = Decor();
    }

    /// <summary>
    /// Builds four slots with three concepts each, twelve items. Basic is free for Wall and Floor
    /// only; the other ten items cost coins, so the free grant has exactly two items to give.
    /// </summary>
    private static DecorationDatabase Decor()
    {
        var db = new DecorationDatabase();
        foreach (var slot in new[] { DecorType.Wall, DecorType.Floor, DecorType.Sofa, DecorType.Table })
            db.listDecorItem.Add(new DecorItemDatabase
            {
                decorType = slot,
                data = new[] { ConceptType.Basic, ConceptType.Forest, ConceptType.Sweet }.Select(c => new DecorData
                {
                    type = slot, conceptType = c,
                    typeBuy = c == ConceptType.Basic && slot != DecorType.Sofa && slot != DecorType.Table ? TypeBuy.Free : TypeBuy.Coin,
                }).ToList(),
            });
        return db;
    }

    /// <summary>
    /// Read from DataContain on each use, so it is the same catalog that the record code sees.
    /// </summary>
    private static DecorationDatabase Catalog => DataContain.Current.decorationDatabase;

    /// <summary>
    /// The key names, odd spellings included, are the stored format. Renaming or reordering a
    /// member changes the JSON and fails this test.
    /// </summary>
    [Fact]
    public void The_record_has_its_fourteen_members_in_order_and_one_entry_per_catalog_bird()
    {
        DataContain.Current.birdHomeDecorDatabase.specialPiece.Quantity = 4;
        DataContain.Current.birdHomeDecorDatabase.GetBird(2)!.birdPieceData.Quantity = 9;
        UseProfile.LastTimeResetBirdCare = new DateTime(2026, 3, 7, 9, 5, 0);

        var json = JsonNode.Parse(new HomeDecorPlayerData().ToJson())!.AsObject();

        Assert.Equal(["birdHappyScore", "gem", "coin", "tickitPlayWithBirdHomeDeCorFree", "iapAdsTickitPlayWithBirdHomeDeCor", "listBirdWasUnlock",
            "listBirdLevel", "listTimeBirdHungry", "listTimeBirdSick", "listPiece", "lastTimeResetBirdCare", "listOwnedDecor", "listUsedDecor",
            "firtOpenHomeDecor"], json.Select(p => p.Key));
        Assert.Equal(3, json["listBirdLevel"]!.AsArray().Count);
        // The special piece comes first and the birds follow in id order, so bird 2 sits at index
        // 3 and three birds give four entries.
        Assert.Equal([4, 0, 0, 9], json["listPiece"]!.AsArray().Select(n => (int)n!));
        Assert.Equal("03/07/2026 09:05:00", (string)json["lastTimeResetBirdCare"]!);
        // One entry per catalog slot, four here, although this test puts no item in use.
        Assert.Equal(4, json["listUsedDecor"]!.AsArray().Count);
    }

    [Fact]
    public void A_record_read_back_on_a_device_of_another_culture_restores_every_member()
    {
        // German formatting writes dates with dots and the Saudi culture below defaults to another
        // calendar, so the round trip only works if the record formats and parses its times
        // independently of the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        UseProfile.BirdHappyScore = 77;
        UseProfile.Coin = 1234;
        UseProfile.BirdOfPlayer = "[0,2]";
        var bird = DataContain.Current.birdHomeDecorDatabase.GetBird(1)!;
        // Bird 1 is not in the unlocked list [0,2], yet its level must travel too, because the
        // level list covers the catalog and not only the birds owned.
        bird.CurrentLevel = 40;
        bird.TimeBirdHungry = new DateTime(2026, 3, 8, 23, 59, 58, DateTimeKind.Local);
        Catalog.UpdateOwnedDecor(DecorType.Sofa, ConceptType.Forest);
        Catalog.UpdateUsedDecorByType(DecorType.Sofa, ConceptType.Forest);
        string json = new HomeDecorPlayerData().ToJson();

        // Wiping the store makes the second half act as another device, so the values cannot come
        // from prefs left by the first half.
        CorvelPlayerPrefs.DeleteAll();
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        Assert.True(new HomeDecorPlayerData().SetData(json));

        Assert.Equal((77, 1234, "[0,2]", 40), (UseProfile.BirdHappyScore, UseProfile.Coin, UseProfile.BirdOfPlayer, bird.CurrentLevel));
        Assert.Equal(new DateTime(2026, 3, 8, 23, 59, 58), bird.TimeBirdHungry);
        Assert.Contains(new DecorIden(DecorType.Sofa, ConceptType.Forest), Catalog.GetListOwnedDecorIden());
        Assert.Equal(ConceptType.Forest, Catalog.GetUsedDecorByType(DecorType.Sofa).conceptType);
        // Applying also grants the free items (the owned lists start from them); a second apply changes nothing more.
        string applied = new HomeDecorPlayerData().ToJson();
        Assert.True(new HomeDecorPlayerData().SetData(applied));
        Assert.Equal(applied, new HomeDecorPlayerData().ToJson());
    }

    /// <summary>
    /// Each row names one member and the JSON text that replaces it. With three birds, [1] is too
    /// short for the levels and [1,2] too short for the pieces, which need four; [1,2,999] has the
    /// right length but is refused for its last value.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "listBirdLevel", "[1]" },
        { "listTimeBirdSick", "[]" },
        { "listPiece", "[1,2]" },
        { "coin", "-5" },
        { "gem", "\"lots\"" },
        { "listBirdLevel", "[1,2,999]" },
        { "listOwnedDecor", "[{\"type\":77,\"conceptType\":1}]" },
        { "firtOpenHomeDecor", null! },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_that_is_short_misses_a_member_or_holds_values_out_of_range_is_refused_whole(string member, string? value)
    {
        UseProfile.Coin = 500;
        var node = JsonNode.Parse(new HomeDecorPlayerData().ToJson())!.AsObject();
        // A good coin value that differs from the local 500 shows up a partial apply: if members
        // were written before the whole record was checked, the profile would end at 99,999. The
        // coin row then overwrites it with -5.
        node["coin"] = 99_999;
        // A null removes the key itself, so that row tests a missing member and not a JSON null.
        if (value is null) node.Remove(member);
        else node[member] = JsonNode.Parse(value);
        // Opened before SetData so that the refusal message is captured.
        using var log = new LogCapture();

        Assert.False(new HomeDecorPlayerData().SetData(node.ToJsonString()));

        Assert.Equal(500, UseProfile.Coin);
        Assert.True(log.Contains("not applied"));
    }

    /// <summary>
    /// A list of the wrong length refuses the whole record, but a single time that cannot be parsed
    /// does not: the record is accepted and only that bird's moment stays as it was.
    /// </summary>
    [Fact]
    public void A_need_moment_that_does_not_read_keeps_the_local_one()
    {
        var bird = DataContain.Current.birdHomeDecorDatabase.GetBird(0)!;
        var local = bird.TimeBirdHungry;
        var node = JsonNode.Parse(new HomeDecorPlayerData().ToJson())!.AsObject();
        node["listTimeBirdHungry"]![0] = "soon";

        Assert.True(new HomeDecorPlayerData().SetData(node.ToJsonString()));
        Assert.Equal(local, bird.TimeBirdHungry);
    }

    /// <summary>
    /// Takes a record of the current profile through JSON and then edits the result. Copies made in
    /// one test therefore start equal, differ only by their change, share no lists, and leave the
    /// profile untouched.
    /// </summary>
    private static HomeDecorPlayerData Copy(Action<HomeDecorPlayerData> change)
    {
        var r = new HomeDecorPlayerData();
        Assert.True(HomeDecorPlayerData.TryParse(r.ToJson(), out var copy, out _));
        change(copy!);
        return copy!;
    }

    /// <summary>
    /// The second row shows why the agreed copy is needed: 40 beats the larger 100 because the
    /// cloud still equals the agreed 100, so only the local side has moved.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Winners => new()
    {
        // what changed since both agreed: agreed coin, local coin, cloud coin -> merged coin
        { "only the cloud changed", 100, 100, 250, 250 },
        { "only the local copy changed (never uploaded)", 100, 40, 100, 40 },
        { "neither changed", 100, 100, 100, 100 },
        { "both changed, the cloud has more progress", 100, 40, 250, 250 },
    };

    [Theory]
    [MemberData(nameof(Winners))]
    public void The_merge_keeps_the_side_that_changed_and_on_a_conflict_the_copy_with_more_progress(string why, int agreed, int local, int cloud, int merged)
    {
        // The text only labels the row in the test output; the discard counts as a use of the
        // parameter.
        _ = why;
        var a = Copy(r => r.coin = agreed);
        var l = Copy(r => r.coin = local);
        var c = Copy(r =>
        {
            r.coin = cloud;
            // Only the conflict row gets a score, which gives the cloud more progress. Setting it
            // in the other rows would itself be a cloud change and spoil what they test.
            if (cloud != agreed && local != agreed) r.birdHappyScore = 10;
        });

        Assert.Equal(merged, HomeDecorPlayerData.Merge(l, c, a).coin);
    }

    [Fact]
    public void The_merge_never_loses_an_owned_bird_or_decor_item_nor_a_level()
    {
        var a = Copy(r => { });
        var l = Copy(r =>
        {
            r.listBirdWasUnlock = [0];
            r.listBirdLevel[1] = 30;
            r.listOwnedDecor = [new DecorIden(DecorType.Sofa, ConceptType.Sweet)];
        });
        var c = Copy(r =>
        {
            r.listBirdWasUnlock = [2];
            r.listBirdLevel[1] = 12;
            r.listOwnedDecor = [new DecorIden(DecorType.Table, ConceptType.Forest)];
            r.birdHappyScore = 500;
        });

        // The cloud has the higher score and supplies 500, but ownership and levels are combined:
        // birds [0] and [2] give [0, 2], levels 30 and 12 give 30, and the Sofa and Table items
        // give two.
        var m = HomeDecorPlayerData.Merge(l, c, a);

        Assert.Equal([0, 2], m.listBirdWasUnlock);
        Assert.Equal(30, m.listBirdLevel[1]);
        Assert.Equal(2, m.listOwnedDecor.Count);
        Assert.Equal(500, m.birdHappyScore);
    }

    [Fact]
    public void A_level_the_device_alone_shows_lower_than_both_agreed_on_is_not_taken_levels_only_go_up()
    {
        // A damaged store read the bird's level back as its first one; the copy both agreed on still says 12.
        var a = Copy(r => r.listBirdLevel[1] = 12);
        var l = Copy(r => r.listBirdLevel[1] = 1);
        var c = Copy(r => r.listBirdLevel[1] = 12);

        // By the plain rule the local 1 would win, since the cloud still matches the agreed 12.
        // Levels are an exception and keep the higher number.
        Assert.Equal(12, HomeDecorPlayerData.Merge(l, c, a).listBirdLevel[1]);
    }

    [Fact]
    public void At_login_a_local_change_not_uploaded_survives_a_cloud_copy_that_did_not_change()
    {
        string me = LogInDirectly().PlayerId;
        UseProfile.Coin = 100;
        // The agreed copy and the cloud copy are both stored while the coin is 100, and only then
        // does it drop to 40. Done the other way round, 40 would be agreed too and there would be
        // no local change to keep.
        HomeDecorPlayerData.MarkSynced(new HomeDecorPlayerData().ToJson());
        Upload(DataPlayFab.HOME_DECOR_PLAYER_DATA, new HomeDecorPlayerData().ToJson());
        UseProfile.Coin = 40;

        var homeDecor = GameController.Root.homeDecorPlayerData = new HomeDecorPlayerData();
        // Cleared first, so that the wait below ends only when this login has set it.
        homeDecor.isSyncData = false;
        LoginController.Instance.Init();
        Assert.True(Host.StepUntil(() => homeDecor.isSyncData, 5f));
        // The extra second gives the upload of the merged record time to arrive before the service
        // is read.
        Host.Step(1f);

        Assert.Equal(40, UseProfile.Coin);
        Assert.True(HomeDecorPlayerData.TryParse(Service.PeekUserData(me, DataPlayFab.HOME_DECOR_PLAYER_DATA), out var cloud, out _));
        Assert.Equal(40, cloud!.coin);
    }

    // ---------------------------------------------------------------- decor ownership

    [Fact]
    public void The_free_grant_runs_once_and_keeps_items_owned_before_it_with_the_one_in_use()
    {
        Catalog.UpdateOwnedDecor(DecorType.Wall, ConceptType.Sweet);
        Catalog.UpdateUsedDecorByType(DecorType.Wall, ConceptType.Sweet);

        Catalog.Init();

        // The grant appends to what is there: Sweet was owned first and stays first, and the free
        // Basic follows it.
        Assert.Equal([new DecorIden(DecorType.Wall, ConceptType.Sweet), new DecorIden(DecorType.Wall, ConceptType.Basic)],
            DecorationDatabase.GetListOwnedDecorIden(DecorType.Wall));
        Assert.Equal(ConceptType.Sweet, Catalog.GetUsedDecorByType(DecorType.Wall).conceptType);
        Assert.Equal(ConceptType.Basic, Catalog.GetUsedDecorByType(DecorType.Floor).conceptType);
        Assert.True(UseProfile.DecorationInited);

        // Floor holds Basic from the grant and Forest from here, so a count of two shows that the
        // second Init added nothing.
        Catalog.UpdateOwnedDecor(DecorType.Floor, ConceptType.Forest);
        Catalog.UpdateUsedDecorByType(DecorType.Floor, ConceptType.None);
        Catalog.Init();
        Assert.Equal(2, DecorationDatabase.GetListOwnedDecorIden(DecorType.Floor).Count);
    }

    /// <summary>
    /// A null means no stored key. Wall and Floor fall back to Basic, even for a stored 0, while
    /// Sofa and Table may be bare and read None. A stored 3 is Sweet; 42 matches no catalog item
    /// and reads None.
    /// </summary>
    [Theory]
    [InlineData(DecorType.Wall, 0, ConceptType.Basic)]
    [InlineData(DecorType.Floor, null, ConceptType.Basic)]
    [InlineData(DecorType.Sofa, null, ConceptType.None)]
    [InlineData(DecorType.Sofa, 3, ConceptType.Sweet)]
    [InlineData(DecorType.Table, 42, ConceptType.None)]
    public void The_used_item_of_a_slot_reads_its_default_and_walls_and_floors_always_show_one(DecorType slot, int? stored, ConceptType expected)
    {
        // The key is the prefix followed by the slot's enum name, so renaming a DecorType member
        // would orphan the saved choice.
        if (stored is { } v) CorvelPlayerPrefs.SetInt(StringHelper.USED_DECOR_ + slot, v);
        Assert.Equal(expected, Catalog.GetUsedDecorByType(slot).conceptType);
    }

    [Fact]
    public void Ownership_adds_once_lists_the_shop_and_picks_the_next_slot_with_something_for_sale()
    {
        Catalog.UpdateOwnedDecor(DecorType.Sofa, ConceptType.Forest);
        Catalog.UpdateOwnedDecor(DecorType.Sofa, ConceptType.Forest);
        // The saved text holds enum numbers, 14 for Sofa and 2 for Forest, so renumbering either
        // enum would change the meaning of existing saves.
        Assert.Equal("[{\"type\":14,\"conceptType\":2}]", CorvelPlayerPrefs.GetString(DecorationDatabase.OwnedKey(DecorType.Sofa)));
        Assert.Equal([ConceptType.Basic, ConceptType.Sweet], Catalog.GetListShopDecorData(DecorType.Sofa).Select(d => d.conceptType));
        Assert.Equal(DecorType.Sofa, Catalog.GetPrioryType(DecorType.Sofa));

        Catalog.UpdateOwnedDecor(DecorType.Sofa, ConceptType.Basic);
        Catalog.UpdateOwnedDecor(DecorType.Sofa, ConceptType.Sweet);
        // With Sofa sold out the answer moves to another slot. Table still has unowned items as
        // well, yet Wall, the first slot in the catalog, is expected.
        Assert.Equal(DecorType.Wall, Catalog.GetPrioryType(DecorType.Sofa));

        foreach (var row in Catalog.GetAllDecorData()) Catalog.UpdateOwnedDecor(row.Iden);
        // With nothing left to buy anywhere, the slot that was asked about comes back.
        Assert.Equal(DecorType.Sofa, Catalog.GetPrioryType(DecorType.Sofa));
        Assert.Empty(Catalog.GetListShopDecorIden());
    }

    [Fact]
    public void A_cloud_owned_list_replaces_the_owned_items_with_the_free_ones_and_its_own_and_an_unreadable_list_reads_empty()
    {
        Catalog.UpdateOwnedDecor(DecorType.Table, ConceptType.Sweet);
        Catalog.LoadOwnedData([new DecorIden(DecorType.Sofa, ConceptType.Forest)]);
        Catalog.LoadUsedData([new DecorIden(DecorType.Sofa, ConceptType.Forest)]);

        // Table's Sweet is neither free nor in the loaded list, so it is dropped, while Wall's
        // Basic appears because the free items are added to whatever the cloud sends.
        Assert.Empty(DecorationDatabase.GetListOwnedDecorIden(DecorType.Table));
        Assert.Equal([new DecorIden(DecorType.Wall, ConceptType.Basic)], DecorationDatabase.GetListOwnedDecorIden(DecorType.Wall));
        Assert.True(Catalog.HasUsed(new DecorIden(DecorType.Sofa, ConceptType.Forest)));

        // Broken text counts as an empty list for reading, and the next purchase writes a new list
        // over it and does not fail.
        CorvelPlayerPrefs.SetString(DecorationDatabase.OwnedKey(DecorType.Table), "{not json");
        Assert.Empty(DecorationDatabase.GetListOwnedDecorIden(DecorType.Table));
        Catalog.UpdateOwnedDecor(DecorType.Table, ConceptType.Forest);
        Assert.Equal([new DecorIden(DecorType.Table, ConceptType.Forest)], DecorationDatabase.GetListOwnedDecorIden(DecorType.Table));
    }
}

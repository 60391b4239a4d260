/*
 * Runs reward claims against a fresh store and checks what each kind grants, which events it
 * posts, what it logs and whether it triggers a save. Most tests create a RewardFixture, set a
 * starting profile, register listeners, call Claim and then read UseProfile or another store. The
 * fixture's catalog keeps the shipped entries but counts main-record saves, so the save decision
 * can be tested without an upload. A claim's last argument asks for saving; the kind's SyncTable
 * then decides between a main-record save and a "Not Sync" log line.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.MiniGames;
using Roost.Game.Online;
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Storage;

namespace Roost.Tests.Rewards;

/// <summary>A reward catalog that counts main-record saves instead of uploading.</summary>
internal sealed class CountingGiftDatabase : GiftDatabase
{
    /// <summary>
    /// Goes up once per SaveMainRecord call, so a test can tell a single save from none or a
    /// repeated one.
    /// </summary>
    public int Saves;

    /// <summary>
    /// Takes over the loaded entries instead of parsing again, so the SyncTable values that steer
    /// saving are those of the source catalog.
    /// </summary>
    public CountingGiftDatabase(GiftDatabase source) => giftList = source.giftList;

    /// <summary>
    /// The base method is deliberately not called; the claim's decision to save stays real while
    /// the save itself is replaced by the count.
    /// </summary>
    protected override void SaveMainRecord() => Saves++;
}

/// <summary>A fresh engine and store, the shipped catalogs, and a reward catalog whose saves are counted.</summary>
internal sealed class RewardFixture : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order and before the constructor body, so the host exists
    /// and the log is capturing by the time the constructor reads DataContain.Current.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly LogCapture Log = new();
    public readonly CountingGiftDatabase Gifts;

    public RewardFixture() => Gifts = new CountingGiftDatabase(DataContain.Current.giftDatabase);

    /// <summary>
    /// Returns a live list that grows as events arrive, so call this before the claim and assert on
    /// the list afterwards. A post without a payload is stored as a null entry and therefore still
    /// counts.
    /// </summary>
    public List<object?> Listen(EventID id)
    {
        var heard = new List<object?>();
        EventDispatcher.RegisterListener(id, heard.Add);
        return heard;
    }

    /// <summary>
    /// Filters on level as well as text, so an ordinary log line that mentions the same kind is not
    /// counted as a warning.
    /// </summary>
    public int Warnings(string fragment) =>
        Log.Lines.Count(l => l.level == LogLevel.Warning && l.text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        // Released in reverse order of creation, so the log capture ends while the host is still
        // alive.
        Log.Dispose();
        Host.Dispose();
    }
}

public class RewardClaimTests
{
    /// <summary>
    /// The sign of the amount picks the flow, Sink for negative and Source for positive, and the
    /// log holds its absolute value. In the first row 200 - 300 stops at 0, yet the full 300 is
    /// logged rather than the 200 actually taken.
    /// </summary>
    [Theory]
    [InlineData(GiftType.Coin, 200, -300, 0, FlowType.Sink, 300)]
    [InlineData(GiftType.Coin, 200, 50, 250, FlowType.Source, 50)]
    [InlineData(GiftType.Gem, 15, -4, 11, FlowType.Sink, 4)]
    [InlineData(GiftType.Gem, 15, 1, 16, FlowType.Source, 1)]
    public void A_currency_claim_writes_the_profile_posts_the_old_amount_and_logs_the_flow(
        GiftType kind, int before, int amount, int after, FlowType flow, long logged)
    {
        using var f = new RewardFixture();
        bool coin = kind == GiftType.Coin;
        if (coin) UseProfile.Coin = before; else UseProfile.Gem = before;
        var heard = f.Listen(coin ? EventID.CHANGE_COIN : EventID.CHANGE_GEM);

        f.Gifts.Claim(kind, amount, Reason.none, false);

        Assert.Equal(after, coin ? UseProfile.Coin : UseProfile.Gem);
        // The event carries the balance from before the claim, and it is posted once. A listener
        // that wants the new balance has to read the profile.
        Assert.Equal(new object?[] { before }, heard);
        // Single also requires that nothing was pending beforehand, so the starting balance set
        // above must not produce a flow message of its own.
        var message = Assert.Single(DWHLog.Pending);
        Assert.Equal(new ResourceLogMessage(UseProfile.CurrentLevel, flow, "gift", "gift_pack", coin ? "coin" : "gem", logged), message);
        Assert.True(f.Log.Contains($"{flow} {logged} {(coin ? "coin" : "gem")}"));
    }

    [Fact]
    public void A_booster_claim_adds_the_amount()
    {
        using var f = new RewardFixture();
        UseProfile.CurrentNumReturn = 1;
        UseProfile.CurrentNumRemoveJail = 0;

        // Two boosters with different starting counts, 1 + 3 = 4 and 0 + 2 = 2, show that each
        // claim reaches its own counter.
        f.Gifts.Claim(GiftType.Return, 3, Reason.none, false);
        f.Gifts.Claim(GiftType.RemoveJail, 2, Reason.none, false);

        Assert.Equal(4, UseProfile.CurrentNumReturn);
        Assert.Equal(2, UseProfile.CurrentNumRemoveJail);
    }

    [Fact]
    public void A_second_skin_replaces_the_one_its_bird_wears_and_moves_to_the_end()
    {
        using var f = new RewardFixture();
        UseProfile.OwnedBirdSkin = [new BirdSkin(3, 0), new BirdSkin(1, 0)];
        UseProfile.CurrentBirdSkin = [new BirdSkin(3, 0), new BirdSkin(1, 0)];

        // The first claim takes (3,0) out of the worn list and appends (3,1), because a bird wears
        // one skin at a time; the owned list keeps both. The repeated claim must leave both lists
        // as they are, without a duplicate.
        f.Gifts.Claim(GiftType.BirdSkin_3_1, 1, Reason.none, false);
        f.Gifts.Claim(GiftType.BirdSkin_3_1, 1, Reason.none, false);

        Assert.Equal([new BirdSkin(3, 0), new BirdSkin(1, 0), new BirdSkin(3, 1)], UseProfile.OwnedBirdSkin);
        Assert.Equal([new BirdSkin(1, 0), new BirdSkin(3, 1)], UseProfile.CurrentBirdSkin);
    }

    [Fact]
    public void A_default_skin_on_a_fresh_profile_is_the_only_owned_and_worn_skin()
    {
        using var f = new RewardFixture();

        // On a fresh profile the skin lists are null rather than empty, so the grant has to create
        // them before it can add to them.
        f.Gifts.Claim(GiftType.BirdSkin_2_0, 1, Reason.none, false);

        Assert.Equal([new BirdSkin(2, 0)], UseProfile.OwnedBirdSkin);
        Assert.Equal([new BirdSkin(2, 0)], UseProfile.CurrentBirdSkin);
    }

    [Theory]
    [InlineData(GiftType.BirdSkin_10_0, 10, 0)]
    [InlineData(GiftType.BirdSkin_1_1, 1, 1)]
    [InlineData(GiftType.CatSkinLoki, 7, 2)]
    [InlineData(GiftType.CatSkinWonderWoman, 10, 2)]
    [InlineData(GiftType.CatSkinJasmine, 9, 2)]
    [InlineData(GiftType.BirdSkin_8_3, 8, 3)]
    public void Bird_skin_kinds_grant_their_skin(GiftType kind, int idBird, int idSkin)
    {
        using var f = new RewardFixture();

        // The amount of 5 is ignored: a skin is owned or not, so one entry is expected. The named
        // cat skins are listed because their ids cannot be read from the kind's name.
        f.Gifts.Claim(kind, 5, Reason.none, false);

        Assert.Equal([new BirdSkin(idBird, idSkin)], UseProfile.OwnedBirdSkin);
    }

    [Fact]
    public void A_new_branch_is_owned_and_equipped_and_an_owned_one_changes_nothing()
    {
        using var f = new RewardFixture();

        f.Gifts.Claim(GiftType.SummerBranch, 1, Reason.none, false);
        Assert.Equal([9], UseProfile.OwnedBranchSkin);
        Assert.Equal(9, UseProfile.CurrentBranchSkin);

        f.Gifts.Claim(GiftType.AutumnBranch, 1, Reason.none, false);
        // Summer is already owned at this point, so this claim must neither add a second 9 nor
        // equip it again; the branch in use stays at 1 from the autumn claim.
        f.Gifts.Claim(GiftType.SummerBranch, 1, Reason.none, false);
        Assert.Equal([9, 1], UseProfile.OwnedBranchSkin);
        Assert.Equal(1, UseProfile.CurrentBranchSkin);
    }

    /// <summary>
    /// The flag chooses which pair of profile fields to check. Branches and themes number their ids
    /// separately, so 18 is valid in both, and 0 is an ordinary id that must be stored as owned.
    /// </summary>
    [Theory]
    [InlineData(GiftType.DefaultBranch, true, 0)]
    [InlineData(GiftType.BranchWanda, true, 11)]
    [InlineData(GiftType.BranchWonderWoman, true, 17)]
    [InlineData(GiftType.BranchJasmine, true, 18)]
    [InlineData(GiftType.WinterTheme, false, 10)]
    [InlineData(GiftType.ThemeSpiderman, false, 12)]
    [InlineData(GiftType.ThemeJasmine, false, 18)]
    [InlineData(GiftType.EventTripleBirdTheme, false, 49)]
    public void Branch_and_theme_kinds_equip_their_id(GiftType kind, bool branch, int id)
    {
        using var f = new RewardFixture();

        f.Gifts.Claim(kind, 1, Reason.none, false);

        Assert.Equal([id], branch ? UseProfile.OwnedBranchSkin : UseProfile.OwnedThemeSkin);
        Assert.Equal(id, branch ? UseProfile.CurrentBranchSkin : UseProfile.CurrentTheme);
        // The other list must still be null, which proves that a branch claim does not touch
        // themes and a theme claim does not touch branches.
        Assert.Null(branch ? UseProfile.OwnedThemeSkin : UseProfile.OwnedBranchSkin);
    }

    [Theory]
    [InlineData(GiftType.Health, "Health")]
    [InlineData(GiftType.RandomSkin, "RandomSkin")]
    [InlineData(GiftType.RandomBranch, "RandomBranch")]
    [InlineData(GiftType.BranchIAP_9_1, "BranchIAP_9_1")]
    [InlineData(GiftType.BranchIAP_8_1, "BranchIAP_8_1")]
    [InlineData(GiftType.BirdSkinRainbow, "BirdSkinRainbow")]
    [InlineData(GiftType.ThemeIAP_10_1, "ThemeIAP_10_1")]
    // a number whose first name is no skin grants nothing alone, though its second name (ThemeEgypt) has a row
    [InlineData(GiftType.pointConnectBirdMNG, "pointConnectBirdMNG")]
    [InlineData(GiftType.TowerTicket, "TowerTicket")]
    public void A_kind_without_a_grant_logs_one_warning_naming_it_and_gives_nothing(GiftType kind, string name)
    {
        using var f = new RewardFixture();
        int coins = UseProfile.Coin;

        f.Gifts.Claim(kind, 3, Reason.none, true);

        // Exactly one warning is required, so a kind without a grant is reported but not repeated
        // by a second step of the claim.
        Assert.Equal(1, f.Warnings(name));
        Assert.Equal(coins, UseProfile.Coin);
        Assert.Null(UseProfile.OwnedBirdSkin);
        Assert.Null(UseProfile.OwnedBranchSkin);
        Assert.Null(UseProfile.OwnedThemeSkin);
        // The save step still runs for a kind that granted nothing.
        Assert.Equal(1, f.Gifts.Saves);
    }

    /// <summary>
    /// Two names share number 109, so an enum value alone cannot say which was meant and resolves
    /// to the first. GiftKind.Named keeps the name, which is the way to reach the second grant.
    /// </summary>
    [Fact]
    public void Value_109_alone_grants_its_first_name_and_the_second_name_only_by_name()
    {
        using var f = new RewardFixture();
        var birds = DataContain.Current.birdSkinDatabase;
        // The expected skins are looked up by name instead of being written as ids, so the test
        // keeps holding if the skin table is renumbered.
        var ironMan = birds.GetBirdSkinData(GiftKind.Named(nameof(GiftType.BirdSkinIronMan)))!.birdSkin;
        var egypt = birds.GetBirdSkinData(GiftKind.Named(nameof(GiftType.BirdSkinEgypt)))!.birdSkin;

        f.Gifts.Claim(GiftType.BirdSkinEgypt, 1, Reason.none, false); // the number: 109 is BirdSkinIronMan first
        Assert.Equal([ironMan], UseProfile.OwnedBirdSkin);

        f.Gifts.Claim(GiftKind.Named(nameof(GiftType.BirdSkinEgypt)), 1, Reason.none, false);
        Assert.Equal([ironMan, egypt], UseProfile.OwnedBirdSkin);
        Assert.Null(UseProfile.OwnedBranchSkin);
        Assert.Equal(0, f.Warnings("has no grant"));
    }

    [Fact]
    public void Shared_values_0_and_97_grant_play_and_PvP_tickets()
    {
        using var f = new RewardFixture();
        // Starting counts are read first and the assertions use differences, so the test does not
        // depend on how many tickets a new profile begins with.
        int play = UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor;
        int pvp = UseProfile.AdsAndIapTickit;
        var playPosts = f.Listen(EventID.TICKIT_PLAY_WITH_BIRD_HOME_DECOR);
        var pvpPosts = f.Listen(EventID.CLAIM_TICKIT_PVP);

        // None is number 0 and grants play tickets; RandomSet is number 97 and grants PvP tickets.
        // Despite their names, neither is an empty or random reward when claimed alone.
        f.Gifts.Claim(GiftType.None, 2, Reason.none, false);
        f.Gifts.Claim(GiftType.RandomSet, 1, Reason.none, false);

        Assert.Equal(play + 2, UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor);
        Assert.Equal(pvp + 1, UseProfile.AdsAndIapTickit);
        Assert.Equal(new object?[] { null }, playPosts);
        Assert.Equal(new object?[] { null }, pvpPosts);
    }

    /// <summary>
    /// The rows cover the values just outside the range 0 to 360, the three unused numbers inside
    /// it, and both ends of int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(143)]
    [InlineData(227)]
    [InlineData(264)]
    [InlineData(361)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_value_without_a_member_warns_and_does_not_crash(int value)
    {
        using var f = new RewardFixture();

        f.Gifts.Claim((GiftType)value, 1, Reason.none, true);

        Assert.Equal(1, f.Warnings($"unknown kind {value} has no grant"));
        // Without a catalog entry there is no table that points to the main record, so a requested
        // save ends in the log line and the counter stays at 0.
        Assert.True(f.Log.Contains("Not Sync"));
        Assert.Equal(0, f.Gifts.Saves);
    }

    /// <summary>
    /// Plain int addition of 10 and int.MaxValue would wrap to -2147483639 and leave the player
    /// with a negative balance. The sum must stop at int.MaxValue instead.
    /// </summary>
    [Fact]
    public void Extreme_amounts_saturate_instead_of_wrapping()
    {
        using var f = new RewardFixture();
        UseProfile.Coin = 10;
        UseProfile.CurrentNumReturn = 10;

        f.Gifts.Claim(GiftType.Coin, int.MaxValue, Reason.none, false);
        f.Gifts.Claim(GiftType.Return, int.MaxValue, Reason.none, false);

        Assert.Equal(int.MaxValue, UseProfile.Coin);
        Assert.Equal(int.MaxValue, UseProfile.CurrentNumReturn);
    }

    [Fact]
    public void A_saving_decor_claim_grants_the_item_and_logs_Not_Sync_without_uploading()
    {
        using var f = new RewardFixture();
        // Guards the premise of the test: if the catalog moved this kind to another table, the
        // claim would take a different save path and the assertions below would no longer test
        // this one.
        Assert.Equal(GDataTable.HomeDecorPlayerData, f.Gifts.giftList[GiftType.WallForest].SyncTable);

        f.Gifts.Claim(GiftType.WallForest, 1, Reason.none, true);

        Assert.Equal([new DecorIden(DecorType.Wall, ConceptType.Forest)], DecorationDatabase.GetListOwnedDecorIden(DecorType.Wall));
        Assert.True(f.Log.Contains("Not Sync"));
        Assert.Equal(0, f.Gifts.Saves);
    }

    [Fact]
    public void A_saving_claim_of_a_main_record_kind_saves_it_once()
    {
        using var f = new RewardFixture();

        f.Gifts.Claim(GiftType.Return, 5, Reason.none, true);

        // The counterpart of the decor case: a PlayerData kind takes the save branch alone, so one
        // save is counted and the "Not Sync" line is absent.
        Assert.Equal(1, f.Gifts.Saves);
        Assert.False(f.Log.Contains("Not Sync"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_saving_claim_runs_the_main_snapshots_quick_save(bool isSaveData)
    {
        using var host = new HeadlessHost();
        var root = GameController.Root;
        // Uses the loaded catalog itself rather than the counting one, because the real
        // SaveMainRecord has to run for the snapshot to change.
        var gifts = DataContain.Current.giftDatabase;
        // The snapshot must be filled before the claim. It then holds branch 0, and it can only
        // become 9 if the save copies the store again; without saving it stays 0 although the
        // profile has changed.
        root.playerData.InitData();

        gifts.Claim(GiftType.SummerBranch, 1, Reason.none, isSaveData);

        // The quick save refreshes the snapshot from the store before it decides whether it can upload.
        Assert.Equal(isSaveData ? 9 : 0, root.playerData.currentBranchSkin);
    }

    /// <summary>
    /// The kinds mix main-record rewards, home-decoration rewards and Health, which grants nothing.
    /// For these the whole save step must be skipped, so even the "Not Sync" line is absent.
    /// </summary>
    [Theory]
    [InlineData(GiftType.Coin)]
    [InlineData(GiftType.BirdSkin_3_1)]
    [InlineData(GiftType.WallForest)]
    [InlineData(GiftType.BirdSpix)]
    [InlineData(GiftType.Health)]
    public void A_claim_without_saving_never_uploads(GiftType kind)
    {
        using var f = new RewardFixture();

        f.Gifts.Claim(kind, 1, Reason.none, false);

        Assert.Equal(0, f.Gifts.Saves);
        Assert.False(f.Log.Contains("Not Sync"));
    }

    [Theory]
    [InlineData(GiftType.WallBasic, DecorType.Wall, ConceptType.Basic)]
    [InlineData(GiftType.DoorSweet, DecorType.Door, ConceptType.Sweet)]
    [InlineData(GiftType.WindowBasic, DecorType.Window, ConceptType.Basic)]
    [InlineData(GiftType.FlowersSweet, DecorType.Flowers, ConceptType.Sweet)]
    [InlineData(GiftType.WallSpring, DecorType.Wall, ConceptType.Spring)]
    [InlineData(GiftType.SmallRugWinter, DecorType.SmallRug, ConceptType.Winter)]
    [InlineData(GiftType.FlowersCyberpunk, DecorType.Flowers, ConceptType.Cyberpunk)]
    public void Decor_kinds_own_the_item_of_their_slot_and_style(GiftType kind, DecorType slot, ConceptType style)
    {
        using var f = new RewardFixture();

        f.Gifts.Claim(kind, 1, Reason.none, false);
        // The second claim checks that an item already owned is not added again; the list must
        // still hold one entry.
        f.Gifts.Claim(kind, 1, Reason.none, false);

        Assert.Equal([new DecorIden(slot, style)], DecorationDatabase.GetListOwnedDecorIden(slot));
    }

    [Theory]
    [InlineData(GiftType.BirdSpix, 0, false)]
    [InlineData(GiftType.BirdLoria, 5, false)]
    [InlineData(GiftType.BirdBengal, 7, false)]
    [InlineData(GiftType.BirdCepheus, 10, true)]
    [InlineData(GiftType.BirdSharos, 11, true)]
    public void A_care_bird_joins_the_roster_and_the_ones_sold_for_money_announce_it(GiftType kind, int id, bool posts)
    {
        using var f = new RewardFixture();
        var heard = f.Listen(EventID.BUY_COMPLETE_IAP_BIRD_HOMEDECOR);

        f.Gifts.Claim(kind, 1, Reason.none, false);

        Assert.Equal([id], BirdHomeDecorController.LoadOwnedBirds());
        // Ids 10 and 11 post the purchase event with the bird's id as payload. For the other birds
        // the list must be empty, since a post would announce a purchase that did not happen.
        Assert.Equal(posts ? new object?[] { id } : [], heard);
    }

    [Theory]
    [InlineData(GiftType.SpixPiece, "Spix")]
    [InlineData(GiftType.SharosPiece, "Sharos")]
    [InlineData(GiftType.SpecialPiece, "Special")]
    public void Piece_kinds_add_the_amount_to_that_birds_pieces(GiftType kind, string bird)
    {
        using var f = new RewardFixture();

        f.Gifts.Claim(kind, 3, Reason.none, false);
        f.Gifts.Claim(kind, 2, Reason.none, false);

        // Amounts accumulate, 3 + 2 = 5. The storage key is spelled out here, so changing its
        // prefix or a bird's name in it, which would orphan counts already stored on a device,
        // fails this test.
        Assert.Equal(5, DeviceStore.GetInt("quantity_piece_" + bird));
    }

    [Fact]
    public void Both_mini_game_eggs_add_bought_turns_and_tell_both_event_popups()
    {
        using var f = new RewardFixture();
        var connect = f.Listen(EventID.MINI_GAME_CONNECT_CAT_EGG);
        var triple = f.Listen(EventID.MINI_GAME_TRIPLE_BIRD_EGG);

        // Each claim uses a different egg kind, and each must post both events, which gives two
        // posts per listener; the shared turn count becomes 2 + 3 = 5.
        f.Gifts.Claim(GiftType.ConnectCatMiniGameEgg, 2, Reason.none, false);
        f.Gifts.Claim(GiftType.TripleBirdMiniGame_Egg, 3, Reason.none, false);

        // The two events keep their turns under one key, so each grant tells both popups (the turn packs grant
        // connect-pairs eggs while the triple-match popup may be the one on screen).
        Assert.Equal(5, ConnectBirdMGController.ConnectBirdTurnBuy);
        Assert.Equal(5, TripleBirdMGController.TripleBirdTurnBuy);
        Assert.Equal(2, connect.Count);
        Assert.Equal(2, triple.Count);
    }

    [Fact]
    public void Remove_ads_switches_ads_off_and_hides_the_banners()
    {
        using var f = new RewardFixture();
        int hidden = 0;
        // HideAllBanners is a static hook, so the counter is detached in the finally block;
        // otherwise claims in later tests would still call it.
        GiftDatabase.HideAllBanners = () => hidden++;
        try
        {
            f.Gifts.Claim(GiftType.RemoveAds, 1, Reason.none, false);
        }
        finally
        {
            GiftDatabase.HideAllBanners = null;
        }

        Assert.True(UseProfile.IsRemoveAds);
        Assert.Equal(1, hidden);
    }
}

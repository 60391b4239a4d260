/*
 * Checks that uploads merge with the cloud record instead of overwriting it when the device holds
 * less than the record does. PlayerWithEverything fills the local profile, LogInAndSettle gets it
 * into the cloud and logs in again so that both records have been read, and Lose takes one thing
 * off the device. After an upload, Holds looks for that thing in the records and in the device's
 * own state. Two further tests cover a record this run has not read yet and a store that still
 * waits for its cloud copy.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Storage;

namespace Roost.Tests.Online;

/// <summary>
/// What an upload may do to a record the login read: the device lost something after the login (a value the
/// store dropped, a list read back short) and then saves; the record keeps what it owned and its progress.
/// </summary>
public sealed class CloudRecordGuardTests : CloudTestBase
{
    /// <summary>
    /// Level, Skin and Granted are what the full player has and the poorer device lacks;
    /// PlayerWithEverything writes them and Holds looks for them.
    /// </summary>
    private const int Level = 30;
    private static readonly BirdSkin Skin = new(2, 3);
    private const string Granted = "txn-0001";

    /// <summary>
    /// Notices are silenced through a static hook, and the gameplay scene is registered because a
    /// login that applies a cloud record loads it.
    /// </summary>
    public CloudRecordGuardTests()
    {
        StoreRecovery.PostNotice = _ => { };
        Host.Engine.Scenes.Register(SceneName.GAME_PLAY, _ => { });
    }

    /// <summary>
    /// The hook is static, so without this the silent version would stay in place for the tests
    /// that run next.
    /// </summary>
    public override void Dispose()
    {
        StoreRecovery.PostNotice = StartupNotices.Post;
        base.Dispose();
    }

    /// <summary>
    /// Each value needs a row in the theory and a case in both Lose and Holds. The last arm of
    /// Holds is the default and checks the care bird's level, so a value without an arm of its own
    /// would be tested as that.
    /// </summary>
    public enum Lost { BirdSkin, Branch, Theme, GrantedPurchase, Level, RewardPointer, DecorItem, CareBird, CareBirdLevel }

    [Theory]
    // what the device lost, whether the device gets it back with the upload
    [InlineData(Lost.BirdSkin, true)]
    [InlineData(Lost.Branch, true)]
    [InlineData(Lost.Theme, true)]
    [InlineData(Lost.GrantedPurchase, true)]
    [InlineData(Lost.Level, false)]
    [InlineData(Lost.RewardPointer, false)]
    [InlineData(Lost.DecorItem, false)]
    [InlineData(Lost.CareBird, false)]
    [InlineData(Lost.CareBirdLevel, false)]
    public void An_upload_keeps_what_the_record_owned_and_its_progress_whatever_the_device_lost_since_the_login(Lost lost, bool deviceHealed)
    {
        var (decor, bird) = PlayerWithEverything();
        string playerId = LogInAndSettle();
        using var log = new LogCapture();

        Lose(lost, decor, bird);
        UploadBoth();

        var (main, room) = (CloudMain(playerId), CloudRoom(playerId));
        Assert.True(Holds(main, room, lost, decor, bird), $"the record lost {lost}");
        // New record objects take their values from the device, so this asks whether the loss was
        // also repaired locally. Owned skins, branches, themes and granted purchases come back
        // with the upload; the other losses are kept in the record alone.
        Assert.Equal(deviceHealed, Holds(new PlayerData(), new HomeDecorPlayerData(), lost, decor, bird));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("the record keeps it", StringComparison.Ordinal));
    }

    [Fact]
    public void A_forced_upload_over_a_record_no_login_of_this_run_has_read_reads_it_first_and_keeps_what_it_owns()
    {
        // The record of an earlier run, put there by the service; this run's login is through, its read still out.
        PlayerWithEverything();
        string playerId = LogInDirectly().PlayerId;
        // Goes to the service without the gateway, while the device still has everything. The
        // device is cut down only afterwards, so the record is now the richer side.
        Upload(DataPlayFab.PLAYER_DATA, new PlayerData().ToJson());
        UseProfile.OwnedBirdSkin = [new BirdSkin(1, 0)];
        UseProfile.CurrentLevel = 3;
        // Says that the main table has not been settled by a login; isForce lets the upload start
        // all the same.
        Main.isSyncData = false;
        bool done = false;

        // Both outcomes end the wait, because the test judges by the record and not by the answer.
        GConnection.UpdateDataTableBackground(GDataTable.PlayerData, _ => done = true, _ => done = true, 5f, isForce: true);
        Assert.True(Host.StepUntil(() => done, 2f));

        var main = CloudMain(playerId);
        Assert.Equal(Level, main.currentLevel);
        Assert.Contains(Skin, main.lsOwnedBirdSkin!);
        // The one read is the gateway's own, made before it wrote. Without it, level 3 and the
        // single skin would have replaced level 30 and both skins.
        Assert.Equal(1, Service.CountCalls(PlayerDataOperation.GetUserData));
    }

    [Fact]
    public void While_a_store_read_back_in_part_waits_for_the_cloud_record_no_record_is_uploaded_and_the_login_then_merges_first()
    {
        PlayerWithEverything();
        string playerId = LogInAndSettle();
        // Both texts are kept so that the check after the refused uploads can show that not a
        // character of either record changed.
        string mainBefore = Service.PeekUserData(playerId, DataPlayFab.PLAYER_DATA)!;
        string roomBefore = Service.PeekUserData(playerId, DataPlayFab.HOME_DECOR_PLAYER_DATA)!;
        // What a salvage leaves: the wallet lost, read as nothing until the cloud's comes.
        DeviceStore.DeleteKey(StringHelper.COIN);
        DeviceStore.DeleteKey(StringHelper.GEM);
        // Marks the store as partly recovered. While this is pending, even forced uploads must
        // fail, or the empty wallet would overwrite the 1500 coins and 42 gems in the cloud.
        DeviceStore.SetInt(StoreRecovery.PENDING_KEY, StoreRecovery.PartlyRecovered);
        ProfileAudit.Check(DeviceStore.Current, damaged: true);
        UseService(NewService());
        LogInDirectly();
        // Counted after the set-up, so that any update since then belongs to the three attempts
        // below.
        int writes = Service.CountCalls(PlayerDataOperation.UpdateUserData);
        var failed = new List<PlayerDataErrorCode>();

        foreach (var table in new[] { GDataTable.PlayerData, GDataTable.HomeDecorPlayerData })
            GConnection.UpdateDataTableBackground(table, null, e => failed.Add(e.Code), 5f, isForce: true);
        // The quick route takes a finished JSON text instead of a table, so it has to be held back
        // as well: two table uploads and this one make three failures.
        GConnection.UpdateDataQuick(DataPlayFab.PLAYER_DATA, new PlayerData().ToJson(), null, () => failed.Add(PlayerDataErrorCode.ServiceUnavailable));
        Host.StepFrames(10);

        Assert.Equal(3, failed.Count);
        Assert.Equal(writes, Service.CountCalls(PlayerDataOperation.UpdateUserData));
        Assert.Equal((mainBefore, roomBefore), (Service.PeekUserData(playerId, DataPlayFab.PLAYER_DATA), Service.PeekUserData(playerId, DataPlayFab.HOME_DECOR_PLAYER_DATA)));

        // The login reads the record, merges it, and only then anything goes up.
        LoginController.Instance.Init();
        // The home table has a settled flag of its own, so it is waited for beside the end of the
        // login.
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn && GameController.Root.homeDecorPlayerData.isSyncData, 3f));
        UploadBoth();
        // The merge clears the pending mark, which lets UploadBoth through. Both records carry the
        // wallet, so both are checked for the restored amounts.
        Assert.Equal(0, StoreRecovery.Pending);
        Assert.Equal((1500, 42), (UseProfile.Coin, UseProfile.Gem));
        Assert.Equal((1500, 42), (CloudMain(playerId).coin, CloudMain(playerId).gem));
        Assert.Equal((1500, 42), (CloudRoom(playerId).coin, CloudRoom(playerId).gem));
    }

    // ---------------------------------------------------------------- the player

    private static (DecorIden decor, int bird) PlayerWithEverything()
    {
        // In each skin list the second entry is the one Lose takes away; the first stays, so the
        // device keeps a short list and not an empty one.
        UseProfile.CurrentLevel = Level;
        UseProfile.CurrentLevelPlay = Level;
        UseProfile.ClaimRewardLevel = Level;
        UseProfile.Coin = 1500;
        UseProfile.Gem = 42;
        UseProfile.OwnedBirdSkin = [new BirdSkin(1, 0), Skin];
        UseProfile.OwnedBranchSkin = [0, 4];
        UseProfile.OwnedThemeSkin = [0, 5];
        PurchaseLedger.AddAll([Granted]);
        var catalog = DataContain.Current;
        var birds = catalog.birdHomeDecorDatabase.listBirdHomeDecor;
        // The steps below take the first bird, which is unlocked and then raised to level 5; an
        // empty catalog should fail here and not at the index.
        Assert.NotEmpty(birds);
        BirdHomeDecorController.UnlockBirdHomeDecor(birds[0].id);
        birds[0].CurrentLevel = 5;
        var decor = catalog.decorationDatabase.GetListDecorIden()[1];
        catalog.decorationDatabase.UpdateOwnedDecor(decor);
        return (decor, birds[0].id);
    }

    /// <summary>The game's login on a fresh service (a new account), both records saved, then the login of the next run.</summary>
    private string LogInAndSettle()
    {
        UseService(NewService());
        LoginController.Instance.Init();
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn && GameController.Root.homeDecorPlayerData.isSyncData, 3f));
        // Puts the full player into both records before the second login reads them. That read is
        // what the later merge has to compare with.
        UploadBoth();
        string playerId = UseProfile.PlayFabId;
        // A second login reads both records, as every run after the first does.
        UseService(NewService());
        LoginController.Instance.Init();
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn && GameController.Root.homeDecorPlayerData.isSyncData, 3f));
        Host.StepFrames(10);
        return playerId;
    }

    /// <summary>
    /// Writes the smaller state straight to the local data and leaves the service alone, so the
    /// cloud records still hold what is lost here.
    /// </summary>
    private static void Lose(Lost lost, DecorIden decor, int bird)
    {
        var catalog = DataContain.Current;
        switch (lost)
        {
            case Lost.BirdSkin: UseProfile.OwnedBirdSkin = [new BirdSkin(1, 0)]; break;
            case Lost.Branch: UseProfile.OwnedBranchSkin = [0]; break;
            case Lost.Theme: UseProfile.OwnedThemeSkin = [0]; break;
            case Lost.GrantedPurchase: DeviceStore.SetString(PurchaseLedger.KEY_GRANTED_TRANSACTIONS, "[]"); break;
            case Lost.Level: UseProfile.CurrentLevel = 7; break;
            case Lost.RewardPointer: UseProfile.ClaimRewardLevel = 2; break;
            case Lost.DecorItem: catalog.decorationDatabase.LoadOwnedData(catalog.decorationDatabase.GetListOwnedDecorIden().Where(d => d != decor)); break;
            case Lost.CareBird: UseProfile.BirdOfPlayer = "[]"; break;
            case Lost.CareBirdLevel: catalog.birdHomeDecorDatabase.GetBird(bird)!.CurrentLevel = 1; break;
        }
    }

    /// <summary>
    /// Used for the cloud records and for fresh ones built from the device. Bird levels are stored
    /// by position in the catalog's bird list, not by id, so the id is first turned into an index.
    /// </summary>
    private static bool Holds(PlayerData main, HomeDecorPlayerData room, Lost lost, DecorIden decor, int bird) => lost switch
    {
        Lost.BirdSkin => main.lsOwnedBirdSkin!.Contains(Skin),
        Lost.Branch => main.lsOwnedBranchSkin!.Contains(4),
        Lost.Theme => main.lsOwnedThemeSkin!.Contains(5),
        Lost.GrantedPurchase => main.grantedTransactions!.Contains(Granted),
        Lost.Level => main.currentLevel == Level,
        Lost.RewardPointer => main.claimRewardLevel == Level,
        Lost.DecorItem => room.listOwnedDecor.Contains(decor),
        Lost.CareBird => room.listBirdWasUnlock.Contains(bird),
        _ => room.listBirdLevel[DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor.FindIndex(b => b.id == bird)] == 5,
    };

    /// <summary>
    /// Neither upload is forced, so both tables must be settled first. Success and failure both
    /// count towards done; a failed upload shows up later, when the records are compared.
    /// </summary>
    private void UploadBoth()
    {
        int done = 0;
        GConnection.UpdateDataTableBackground(GDataTable.PlayerData, _ => done++, _ => done++, 5f);
        GConnection.UpdateDataTableBackground(GDataTable.HomeDecorPlayerData, _ => done++, _ => done++, 5f);
        Assert.True(Host.StepUntil(() => done == 2, 2f));
    }

    /// <summary>
    /// A missing or unreadable record fails here with the parser's own message, so callers get a
    /// record that is not null.
    /// </summary>
    private PlayerData CloudMain(string playerId)
    {
        Assert.True(PlayerData.TryParse(Service.PeekUserData(playerId, DataPlayFab.PLAYER_DATA), out var r, out var problem), problem);
        return r!;
    }

    private HomeDecorPlayerData CloudRoom(string playerId)
    {
        Assert.True(CloudRecordJson.TryParse<HomeDecorPlayerData>(Service.PeekUserData(playerId, DataPlayFab.HOME_DECOR_PLAYER_DATA), out var r, out var problem), problem);
        return r!;
    }
}

/*
 * Checks what survives when the local key-value store is emptied, filled with garbage, deleted or
 * made unusable between runs, and what a cloud record may change at login. A case typically seeds
 * UseProfile, logs in, sometimes uploads a record, swaps DeviceStore.Current for a store opened on
 * the same path and logs in again on a new service. The profile and the collected notices are then
 * compared with exact expectations. The old store has to be disposed before its file is touched,
 * and the new one assigned before UseProfile is read again.
 */
using System.Text.Json.Nodes;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Tests.Online;

/// <summary>
/// The device store is lost or damaged between two runs: the player signs in to the same account, the
/// cloud record brings back the level, the wallet and the reward pointer, and a notice says what happened.
/// </summary>
public class StoreLossTests : CloudTestBase
{
    /// <summary>
    /// Notices in the order they were posted. xUnit builds a new instance per test case, so the
    /// list starts empty each time.
    /// </summary>
    private readonly List<string> _notices = new();

    public StoreLossTests()
    {
        // PostNotice is static, so this redirection reaches beyond the instance until Dispose puts
        // the normal target back.
        StoreRecovery.PostNotice = _notices.Add;
        // An empty GAME_PLAY scene lets a login that moves on to the game load it without building
        // anything.
        Host.Engine.Scenes.Register(SceneName.GAME_PLAY, _ => { });
    }

    public override void Dispose()
    {
        // Put back before the base class tears down, so that later tests do not post into this
        // instance's list.
        StoreRecovery.PostNotice = StartupNotices.Post;
        base.Dispose();
    }

    public enum Loss { EmptyFile, GarbageBytes, Deleted }

    /// <summary>A level-30 player with a wallet whose record reached the cloud (or not); returns the account id.</summary>
    private string PlayerAtLevel30(bool uploaded)
    {
        UseProfile.CurrentLevel = 30;
        UseProfile.CurrentLevelPlay = 30;
        UseProfile.Coin = 1500;
        UseProfile.Gem = 42;
        UseProfile.ClaimRewardLevel = 30;
        // The profile is filled before the login and before the record is built, because new
        // PlayerData() takes its values from the profile: the restore test gets 30, 1500 and 42
        // back from this upload alone.
        string playerId = LogInDirectly().PlayerId;
        if (uploaded)
        {
            var record = new PlayerData();
            Upload(DataPlayFab.PLAYER_DATA, record.ToJson());
        }
        return playerId;
    }

    /// <summary>Closes the store as a quit would, does the damage and opens it again as the next run does.</summary>
    private static void RestartWith(Loss loss)
    {
        var path = DeviceStore.Current.FilePath;
        DeviceStore.Current.Dispose();
        switch (loss)
        {
            case Loss.EmptyFile:
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case Loss.GarbageBytes:
                var garbage = new byte[8192];
                // The fixed seed gives the same 8192 bytes on each run, so a failure can be
                // repeated.
                new Random(3).NextBytes(garbage);
                File.WriteAllBytes(path, garbage);
                break;
            case Loss.Deleted:
                File.Delete(path);
                break;
        }
        // UseProfile reads through DeviceStore.Current, so the swap makes later reads see only
        // what Open could make of the damaged path.
        DeviceStore.Current = KeyValueStore.Open(path);
    }

    private void LogInAfterRestart()
    {
        // The new service also drops a FaultHook set on the previous one, which is how the offline
        // test comes back online.
        UseService(NewService());
        LoginController.Instance.Init();
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn, 3f));
        // A few more frames let work that follows the end of the login finish before the caller
        // asserts.
        Host.StepFrames(5);
    }

    [Theory]
    [InlineData(Loss.EmptyFile)]
    [InlineData(Loss.GarbageBytes)]
    [InlineData(Loss.Deleted)]
    public void After_a_lost_store_the_login_finds_the_own_account_and_restores_level_wallet_and_pointer(Loss loss)
    {
        // Read before the loss and compared after it: the id must come out the same without the
        // old store.
        string deviceId = GUtils.GetDeviceId();
        string playerId = PlayerAtLevel30(uploaded: true);

        RestartWith(loss);
        Assert.Equal(1, UseProfile.CurrentLevel); // nothing of the old store is left
        LogInAfterRestart();

        Assert.Equal(deviceId, GUtils.GetDeviceId());
        Assert.Equal(playerId, UseProfile.PlayFabId);
        Assert.Equal(30, UseProfile.CurrentLevel);
        Assert.Equal(1500, UseProfile.Coin);
        Assert.Equal(42, UseProfile.Gem);
        Assert.Equal(30, UseProfile.ClaimRewardLevel);
        // Comparing the whole list also rules out a second or a different notice. Pending at 0
        // means the loss is settled.
        Assert.Equal(new[] { StoreRecovery.NOTICE_RESTORED }, _notices);
        Assert.Equal(0, StoreRecovery.Pending);

        // Told once: the next run says nothing more.
        LogInAfterRestart();
        Assert.Single(_notices);
    }

    [Fact]
    public void A_lost_store_with_nothing_in_the_cloud_says_so_once_and_a_run_offline_leaves_it_for_the_next()
    {
        PlayerAtLevel30(uploaded: false);
        RestartWith(Loss.GarbageBytes);

        // Offline: the loss waits for a login that can settle it.
        Service.FaultHook = _ => Roost.Platform.Services.PlayerDataFault.Error(Roost.Platform.Services.PlayerDataErrorCode.ServiceUnavailable);
        // With the hook answering each request with ServiceUnavailable the login still ends, but
        // it must neither post a notice nor clear Pending.
        LoginController.Instance.Init();
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn, 3f));
        Assert.Empty(_notices);
        Assert.Equal(StoreRecovery.Lost, StoreRecovery.Pending);

        LogInAfterRestart();
        Assert.Equal(new[] { StoreRecovery.NOTICE_LOST }, _notices);
        Assert.Equal(0, StoreRecovery.Pending);
    }

    /// <summary>
    /// Ways to make the store's path unusable: a directory under the file's name, a link whose
    /// target folder does not exist, or a directory where the "-wal" companion file belongs.
    /// </summary>
    public enum Unusable { FolderInItsPlace, DanglingLink, FolderInPlaceOfItsLog }

    [Theory]
    [InlineData(Unusable.FolderInItsPlace)]
    [InlineData(Unusable.DanglingLink)]
    [InlineData(Unusable.FolderInPlaceOfItsLog)]
    public void A_store_that_cannot_be_written_is_told_to_the_player_as_an_unusable_folder_is(Unusable how)
    {
        var path = DeviceStore.Current.FilePath;
        DeviceStore.Current.Dispose();
        // The files go first because a folder or link cannot take a name that is in use.
        // File.Delete accepts a companion file that does not exist.
        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(path + suffix);
        switch (how)
        {
            case Unusable.FolderInItsPlace: Directory.CreateDirectory(path); break;
            case Unusable.DanglingLink: File.CreateSymbolicLink(path, Path.Combine(Host.DataFolder, "gone", "prefs.db")); break;
            case Unusable.FolderInPlaceOfItsLog: Directory.CreateDirectory(path + "-wal"); break;
        }
        DeviceStore.Current = KeyValueStore.Open(path);

        LogInAfterRestart();

        Assert.Equal(new[] { StartupNotices.DataTemporary }, _notices);
    }

    [Fact]
    public void A_first_run_and_an_ordinary_restart_are_no_loss()
    {
        PlayerAtLevel30(uploaded: true);
        // Covers both harmless paths: a login on the store still open, then one after a clean
        // close and reopening.
        LogInAfterRestart();
        var path = DeviceStore.Current.FilePath;
        DeviceStore.Current.Dispose();
        DeviceStore.Current = KeyValueStore.Open(path);
        LogInAfterRestart();

        Assert.Empty(_notices);
        Assert.Equal(30, UseProfile.CurrentLevel);
    }

    [Fact]
    public void A_record_from_before_the_wallet_travelled_still_reads_and_leaves_the_wallet_alone()
    {
        UseProfile.Coin = 700;
        var node = JsonNode.Parse(new PlayerData { currentLevel = 12 }.ToJson())!.AsObject();
        node["currentLevel"] = 12;
        node["currentLevelPlay"] = 12;
        // Asserting each removal proves that the key was in the JSON; a renamed field would
        // otherwise leave this test checking nothing.
        foreach (var later in new[] { "coin", "gem", "claimRewardLevel", "maxRewardClaimed" }) Assert.True(node.Remove(later));

        Assert.True(PlayerData.TryParse(node.ToJsonString(), out var record, out var problem), problem);
        // A missing coin field must mean "leave the 700 alone", not "set it to 0".
        Main.SetDataSync(record!);

        Assert.Equal(12, UseProfile.CurrentLevel);
        Assert.Equal(700, UseProfile.Coin);
    }

    [Theory]
    [InlineData("currentLevel", "99999")]
    [InlineData("currentLevelPlay", "0")]
    [InlineData("numReturn", "-5")]
    [InlineData("scorePVP", "2000000000")]
    [InlineData("coin", "-2")]
    [InlineData("claimRewardLevel", "99999")]
    [InlineData("maxRewardClaimed", "7")]
    [InlineData("namePlayer", "\"" + "a very long name " + "\"")]
    [InlineData("lsOwnedBranchSkin", "[-1]")]
    [InlineData("lsOwnedBirdSkin", "[{\"idBird\": -3, \"idSkin\": 0}]")]
    public void A_downloaded_record_with_a_field_out_of_range_is_refused_whole_and_the_local_copy_stays(string field, string value)
    {
        UseProfile.CurrentLevel = 20;
        UseProfile.Coin = 300;
        string playerId = LogInDirectly().PlayerId;
        var node = JsonNode.Parse(new PlayerData().ToJson())!.AsObject();
        node["currentLevel"] = 25; // would win by the winner rule
        node["currentLevelPlay"] = 25;
        // An attribute argument must be a constant, so the name that is one character over the
        // limit is built here and replaces the text from the attribute.
        if (field == "namePlayer") value = "\"" + new string('n', PlayerData.MaxTextLength + 1) + "\"";
        // The text is parsed as JSON, so numbers, arrays and quoted strings each arrive with their
        // own type.
        node[field] = JsonNode.Parse(value);
        Upload(DataPlayFab.PLAYER_DATA, node.ToJsonString());

        List<string> lines;
        // The capture spans only the login, and the matching lines are copied out before it is
        // disposed.
        using (var log = new LogCapture())
        {
            LogInAfterRestart();
            lines = log.Lines.Select(l => l.text).Where(t => t.Contains("DATA_NORMAL_PLAYER")).ToList();
        }

        Assert.Equal(20, UseProfile.CurrentLevel);
        Assert.Equal(300, UseProfile.Coin);
        // One line for the refusal, and it must name the offending field. The login itself still
        // succeeds, as the account id shows.
        var line = Assert.Single(lines);
        Assert.Contains(field, line);
        Assert.Equal(playerId, UseProfile.PlayFabId);
    }
}

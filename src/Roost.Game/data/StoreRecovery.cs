using Roost.Game.App;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.Data;

/// <summary>
/// What happens after the device store came back damaged, or empty for a player who had one (the device id
/// kept with the credentials says so): the next login signs in to the player's own account, the winner rule
/// brings the cloud record back, and the player is told once whether progress came back or could not.
/// Until a login has settled it, the state is kept in the store, so a run that never got online leaves it
/// for the next one. Main thread only.
/// </summary>
public static class StoreRecovery
{
    /// <summary>1: the damaged file's readable values were carried over; 2: nothing could be read, or the store vanished.</summary>
    public const string PENDING_KEY = "store_recovery_pending";

    public const int PartlyRecovered = 1;
    public const int Lost = 2;

    public const string NOTICE_RESTORED = StartupNotices.ProgressRestored;
    public const string NOTICE_LOST = StartupNotices.ProgressLost;

    private static KeyValueStore? _checked;
    private static KeyValueStore? _toldUnwritable;

    static StoreRecovery()
    {
        Engine.Created += _ =>
        {
            _checked = null;
            _toldUnwritable = null;
            RestoredFromCloud = false;
            LossSettled = null;
        };
        KeyValueStore.WritesFailing += store => MainThread.Post(() => TellUnwritable(store, "a write did not reach the disk"));
    }

    /// <summary>
    /// True once, in this run, progress lost with the device store came back from the cloud record: the wallet is
    /// the record's, and what was granted into the lost one is not in it.
    /// </summary>
    public static bool RestoredFromCloud { get; private set; }

    /// <summary>A loss waiting for the cloud was settled (true: the cloud record was applied). Every new engine starts without listeners.</summary>
    public static event Action<bool>? LossSettled;

    /// <summary>Shows a notice by its localisation key: over the level, once (tests may listen instead).</summary>
    public static Action<string> PostNotice { get; set; } = StartupNotices.Post;

    /// <summary>Whether a loss waits for the cloud to settle it.</summary>
    public static int Pending => DeviceStore.GetInt(PENDING_KEY, 0);

    /// <summary>Looks once per opened store at how it was found; call before the first login of a run.</summary>
    public static void CheckStore()
    {
        var store = DeviceStore.Current;
        if (ReferenceEquals(_checked, store)) return;
        _checked = store;
        if (store.Opened == StoreOpenState.Memory)
        {
            TellUnwritable(store, "the device store can't be opened for writing");
            return;
        }
        int state = store.Opened switch
        {
            StoreOpenState.Recovered => PartlyRecovered,
            StoreOpenState.Replaced => Lost,
            StoreOpenState.New when GUtils.KeptDeviceId().Length > 0 => Lost,
            _ => 0,
        };
        // A store read back in part may have lost any value; a lost one is replaced whole by the winner rule.
        ProfileAudit.Check(store, damaged: state == PartlyRecovered);
        if (state == 0) return;
        Log.Warning(state == Lost
            ? "The device store was lost or could not be read; the next login restores the progress from the cloud"
            : $"The device store was damaged; {store.RecoveredValues} values were read back, the next login checks the cloud for more");
        if (state > Pending)
        {
            store.SetInt(PENDING_KEY, state);
            store.Sync();
        }
    }

    /// <summary>
    /// The login has settled the main snapshot with the cloud: <paramref name="cloudApplied"/> when the cloud
    /// record replaced the local one. Tells the player once, then forgets the loss.
    /// </summary>
    public static void Settled(bool cloudApplied)
    {
        int state = Pending;
        if (state == 0) return;
        DeviceStore.DeleteKey(PENDING_KEY);
        DeviceStore.Save();
        if (cloudApplied) RestoredFromCloud = true;
        try { LossSettled?.Invoke(cloudApplied); }
        catch (Exception ex) { Log.Exception(ex, "A listener of the store's recovery failed"); }
        if (cloudApplied)
        {
            Log.Info("Progress lost with the device store was restored from the cloud");
            PostNotice(NOTICE_RESTORED);
        }
        else if (state == Lost)
        {
            Log.Warning("Progress lost with the device store could not be restored: the cloud has no record with more progress");
            PostNotice(NOTICE_LOST);
        }
        else Log.Info("The values read back from the damaged device store are kept; the cloud record had no more progress");
    }

    /// <summary>
    /// The login has the main cloud record (null: the account has none): values the profile's check found unsound
    /// take the record's, and the owned lists of both copies are joined into the one that is kept, so neither
    /// copy's skins, themes or branches are lost whichever wins. Call before the winner rule.
    /// </summary>
    /// <returns>True when a value of the record replaced one of the device's.</returns>
    public static bool MergeWithCloud(PlayerData? cloud)
    {
        bool taken = ProfileAudit.TakeFromCloud(cloud);
        if (cloud is null) return taken;
        var local = new PlayerData();
        cloud.KeepOwnedOf(local);
        if (local.KeepOwnedOf(cloud))
        {
            Log.Info("Profile: skins, themes or branches the cloud record owns and this device did not are added to the device");
            local.WriteOwnedLists();
        }
        return taken;
    }

    // The player hears once per store that this run's progress may not be kept; the log says why.
    private static void TellUnwritable(KeyValueStore store, string why)
    {
        if (ReferenceEquals(_toldUnwritable, store) || !ReferenceEquals(DeviceStore.Current, store)) return;
        _toldUnwritable = store;
        Log.Error($"Player data: {why} ({store.FilePath}); this run's progress will not be kept");
        PostNotice(StartupNotices.DataTemporary);
    }
}

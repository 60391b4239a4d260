using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.Online;

/// <summary>
/// What the cloud holds of the two records as far as this run knows it: the copy last read (at a login, or before an
/// upload) or last written, by account. Every upload of a record is held to that copy: what is sent never owns less
/// (bird skins, branches, themes, granted purchases; decor items, care birds) and never has less progress (the level,
/// the reward pointer, the care birds' levels). And while the device store, damaged or lost, waits for the cloud
/// record to be read and merged, no record is sent at all: its numbers, the wallet among them, may be what the
/// damage left. Main thread only.
/// </summary>
public static class CloudCopies
{
    // By account and record key; a null copy: the cloud has no usable record there.
    private static readonly Dictionary<(string Player, string Key), BaseData?> _copies = new();
    // Each kind of shortfall is told once per run; a device that keeps lacking something would say it at every save.
    private static readonly HashSet<string> _told = new(StringComparer.Ordinal);

    static CloudCopies()
    {
        Engine.Created += _ =>
        {
            _copies.Clear();
            _told.Clear();
        };
    }

    /// <summary>Whether the key names one of the two records.</summary>
    public static bool IsRecord(string key) => key is DataPlayFab.PLAYER_DATA or DataPlayFab.HOME_DECOR_PLAYER_DATA;

    /// <summary>
    /// True while the device store came back damaged or lost, or held values the profile could not read, and no
    /// login has yet merged the cloud record into it; no record may be uploaded then.
    /// </summary>
    public static bool HeldBack => StoreRecovery.Pending != 0 || ProfileAudit.Unsound.Count > 0;

    /// <summary>Whether this run knows what the cloud holds under the key for that account.</summary>
    public static bool Knows(string playerId, string key) => _copies.ContainsKey((playerId, key));

    /// <summary>The record's text as the cloud holds it (read, or just written); empty or null: there is none.</summary>
    public static void Note(string playerId, string key, string? json)
    {
        if (string.IsNullOrEmpty(playerId) || !IsRecord(key)) return;
        BaseData? copy = null;
        if (!string.IsNullOrWhiteSpace(json))
        {
            // A record that does not read holds nothing an upload must keep (the reads log it).
            if (key == DataPlayFab.PLAYER_DATA && PlayerData.TryParse(json, out var main, out _)) copy = main;
            else if (key == DataPlayFab.HOME_DECOR_PLAYER_DATA && HomeDecorPlayerData.TryParse(json, out var decor, out _)) copy = decor;
        }
        _copies[(playerId, key)] = copy;
    }

    /// <summary>
    /// The player chose this device's copy over the account's record (an account switch that keeps the local data):
    /// its level and reward pointer may replace the record's. What the record owns is still kept.
    /// </summary>
    public static void DeviceCopyChosen(string playerId)
    {
        if (!_copies.TryGetValue((playerId, DataPlayFab.PLAYER_DATA), out var copy) || copy is not PlayerData main) return;
        main.currentLevel = 1;
        main.claimRewardLevel = -1;
        main.maxRewardClaimed = -1;
        Log.Info("Cloud record: the player keeps this device's progress over the record's");
    }

    /// <summary>
    /// The text to send for a record: <paramref name="json"/> joined with what the cloud's known copy holds and it
    /// lacks. With <paramref name="healDevice"/> (the device's own snapshot is being sent) the main record's owned lists
    /// that came back are written into the device too.
    /// </summary>
    public static string Guard(string playerId, string key, string json, bool healDevice)
    {
        if (!_copies.TryGetValue((playerId, key), out var copy) || copy is null) return json;
        var kept = new List<string>();
        string? guarded = copy switch
        {
            PlayerData cloud => GuardMain(json, cloud, healDevice, kept),
            HomeDecorPlayerData cloud => GuardHomeDecor(json, cloud, kept),
            _ => null,
        };
        if (guarded is null || kept.Count == 0) return json;
        string what = string.Join("; ", kept);
        if (_told.Add(key + "|" + what))
            Log.Warning($"Upload of \"{key}\": the cloud record holds more than this device ({what}); the record keeps it");
        return guarded;
    }

    private static string? GuardMain(string json, PlayerData cloud, bool healDevice, List<string> kept)
    {
        if (!CloudRecordJson.TryParse<PlayerData>(json, out var sent, out _) || sent is null) return null;
        if (sent.KeepOwnedOf(cloud))
        {
            kept.Add("owned skins, branches, themes or granted purchases");
            if (healDevice) sent.WriteOwnedLists();
        }
        if (cloud.currentLevel > sent.currentLevel)
        {
            kept.Add($"level {cloud.currentLevel}, the device {sent.currentLevel}");
            sent.currentLevel = cloud.currentLevel;
        }
        if (cloud.claimRewardLevel > sent.claimRewardLevel)
        {
            kept.Add($"rewards claimed to level {cloud.claimRewardLevel}, the device {sent.claimRewardLevel}");
            sent.claimRewardLevel = cloud.claimRewardLevel;
        }
        if (cloud.maxRewardClaimed > sent.maxRewardClaimed)
        {
            kept.Add("the last reward claimed");
            sent.maxRewardClaimed = cloud.maxRewardClaimed;
        }
        return sent.ToJson();
    }

    private static string? GuardHomeDecor(string json, HomeDecorPlayerData cloud, List<string> kept)
    {
        if (!CloudRecordJson.TryParse<HomeDecorPlayerData>(json, out var sent, out _) || sent is null) return null;
        kept.AddRange(sent.KeepOwnedOf(cloud));
        return sent.ToJson();
    }
}

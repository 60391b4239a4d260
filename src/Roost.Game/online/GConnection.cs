using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Game.Online;

/// <summary>
/// The cloud gateway: uploads and downloads of the two snapshots, other user-data updates, the leaderboards
/// and the IQ statistic, over the player-data service. Every request reports once, on the main thread;
/// a request with a time-out reports the time-out as a failure and ignores a late answer.
/// </summary>
public static class GConnection
{
    public const string IQ_RANKING = "IQ_Ranking";

    /// <summary>Shows the waiting overlay for a foreground upload: (time-out in seconds, minimised look).</summary>
    public static Action<float, bool> ShowWaiting { get; set; } = static (timeout, isMinimise) => WaitingBox.Setup().ShowWaiting(timeout, null, isMinimise);

    /// <summary>Hides the waiting overlay again.</summary>
    public static Action HideWaiting { get; set; } = static () => WaitingBox.Setup().HideWaiting();

    private static IPlayerDataService Service => PlayerDataServices.Current;

    /// <summary>The record name of a cloud table.</summary>
    public static string RecordName(GDataTable table) => table switch
    {
        GDataTable.PlayerData => DataPlayFab.PLAYER_DATA,
        GDataTable.HomeDecorPlayerData => DataPlayFab.HOME_DECOR_PLAYER_DATA,
        _ => throw new ArgumentOutOfRangeException(nameof(table), table, "No such cloud table"),
    };

    /// <summary>The app root's snapshot of a cloud table.</summary>
    public static BaseData Snapshot(GDataTable table) => table switch
    {
        GDataTable.PlayerData => GameController.Root.playerData,
        GDataTable.HomeDecorPlayerData => GameController.Root.homeDecorPlayerData,
        _ => throw new ArgumentOutOfRangeException(nameof(table), table, "No such cloud table"),
    };

    // ---------------------------------------------------------------- snapshot uploads

    /// <summary>
    /// Foreground upload of one snapshot in its current state, under the waiting overlay. Forced, or when
    /// the snapshot is settled and the client logged in, it sends at once; otherwise it logs in again first.
    /// Success in time: the snapshot is written back to the store, then onSuccess. Failure, time-out or a
    /// failed login: the snapshot is refilled from the store, then onFail. onDone follows either, once.
    /// </summary>
    public static void UpdateDataTable(GDataTable table, Action<UpdateUserDataResult>? onSuccess = null, Action<PlayerDataError>? onFail = null,
                                       float timeout = 40f, bool isForce = false, bool isMinimise = false, Action? onDone = null)
    {
        var snapshot = Snapshot(table);
        CallOverlay(() => ShowWaiting(timeout, isMinimise));
        Upload(table, snapshot, timeout, isForce,
            result =>
            {
                CallOverlay(HideWaiting);
                WriteBackAfterUpload(snapshot, result.sentJson);
                onSuccess?.Invoke(result.result);
                onDone?.Invoke();
            },
            error =>
            {
                CallOverlay(HideWaiting);
                snapshot.InitData();
                onFail?.Invoke(error);
                onDone?.Invoke();
            });
    }

    /// <summary>
    /// Foreground upload of a change: the snapshot is refreshed and kept as a backup, <paramref name="updater"/>
    /// changes the store, the snapshot is refreshed again and uploaded as above. A failure or time-out writes
    /// the backup back into the store before onFail; a success waits for <paramref name="minTime"/> seconds
    /// (counted from the start) before onSuccess.
    /// </summary>
    public static void UpdateDataTable(GDataTable table, Action updater, Action<UpdateUserDataResult>? onSuccess = null, Action<PlayerDataError>? onFail = null,
                                       float timeout = 40f, bool isForce = false, bool isMinimise = false, Action? onDone = null, float minTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(updater);
        var snapshot = Snapshot(table);
        // The backup is the store as it stands before the change, not an older copy of the snapshot.
        snapshot.InitData();
        string backup = snapshot.ToJson();
        updater();
        snapshot.InitData();
        double startedAt = Engine.Current.Time.UnscaledTimeAsDouble;
        CallOverlay(() => ShowWaiting(timeout, isMinimise));
        Upload(table, snapshot, timeout, isForce,
            result =>
            {
                float wait = (float)(minTime - (Engine.Current.Time.UnscaledTimeAsDouble - startedAt));
                void Finish()
                {
                    CallOverlay(HideWaiting);
                    WriteBackAfterUpload(snapshot, result.sentJson);
                    onSuccess?.Invoke(result.result);
                    onDone?.Invoke();
                }
                if (wait > 0) MainThreadTimer.After(wait, Finish);
                else Finish();
            },
            error =>
            {
                CallOverlay(HideWaiting);
                snapshot.SetData(backup);
                onFail?.Invoke(error);
                onDone?.Invoke();
            });
    }

    /// <summary>
    /// The same upload without the overlay; with <paramref name="isFromDisk"/> the snapshot is rebuilt from the
    /// store first. The time-out runs on the unscaled clock; the outcome (a time-out is a failure) is reported
    /// once. The win flows call it with (PlayerData, none, none, 5, false, true).
    /// </summary>
    public static void UpdateDataTableBackground(GDataTable table, Action<UpdateUserDataResult>? onSuccess = null, Action<PlayerDataError>? onFail = null,
                                                 float timeout = 5f, bool isForce = false, bool isFromDisk = true)
    {
        var snapshot = Snapshot(table);
        if (isFromDisk) snapshot.InitData();
        Upload(table, snapshot, timeout, isForce,
            result =>
            {
                WriteBackAfterUpload(snapshot, result.sentJson);
                onSuccess?.Invoke(result.result);
            },
            error =>
            {
                snapshot.InitData();
                onFail?.Invoke(error);
            });
    }

    // One upload with its time-out; exactly one of the two continuations runs, once.
    private static void Upload(GDataTable table, BaseData snapshot, float timeout, bool isForce,
                               Action<(UpdateUserDataResult result, string sentJson)> succeeded, Action<PlayerDataError> failed)
    {
        var outcome = new Outcome();
        string name = RecordName(table);

        outcome.Timer = MainThreadTimer.After(timeout, () =>
        {
            if (!outcome.TryFinish()) return;
            Log.Warning($"Upload of \"{name}\" timed out after {timeout.ToString(CultureInfo.InvariantCulture)} s");
            failed(new PlayerDataError(PlayerDataOperation.UpdateUserData, PlayerDataErrorCode.ConnectionError, "Timed out"));
        });

        void Send()
        {
            if (outcome.IsFinished) return;
            string json = snapshot.ToJson();
            Service.UpdateUserData(new Dictionary<string, string?> { [name] = json }, UserDataPermission.Public,
                result =>
                {
                    if (outcome.TryFinish()) succeeded((result, json));
                },
                error =>
                {
                    if (!outcome.TryFinish()) return;
                    Log.Warning($"Upload of \"{name}\" failed: {error.GenerateErrorReport()}");
                    failed(error);
                });
        }

        if (isForce || (snapshot.isSyncData && Service.IsLoggedIn))
        {
            Send();
            return;
        }
        LoginController.Instance.ReLoginPlayFab(Send, () =>
        {
            if (outcome.TryFinish())
                failed(new PlayerDataError(PlayerDataOperation.Login, PlayerDataErrorCode.NotAuthenticated, "The login failed"));
        }, null);
    }

    // After an upload the snapshot is written back into the store. When the store changed while the upload
    // was under way, writing the older snapshot back would undo those changes: then it is only refreshed.
    private static void WriteBackAfterUpload(BaseData snapshot, string sentJson)
    {
        var current = snapshot switch
        {
            PlayerData => (BaseData)new PlayerData(),
            HomeDecorPlayerData => new HomeDecorPlayerData(),
            _ => null,
        };
        if (current is not null && current.ToJson() != sentJson)
        {
            snapshot.InitData();
            return;
        }
        snapshot.SetLocalData();
    }

    // ---------------------------------------------------------------- other user data

    /// <summary>
    /// Writes one user-data entry with public read permission. While the main snapshot is not yet settled by
    /// the login, onError runs at once and nothing is sent. Each call's own actions answer it.
    /// </summary>
    public static void UpdateData(string name, string json, Action<UpdateUserDataResult>? onSuccess = null, Action? onError = null)
    {
        if (!GameController.Root.playerData.isSyncData)
        {
            onError?.Invoke();
            return;
        }
        Service.UpdateUserData(new Dictionary<string, string?> { [name] = json }, UserDataPermission.Public,
            result => onSuccess?.Invoke(result),
            error =>
            {
                Log.Warning("Update Data Error: " + error.GenerateErrorReport());
                onError?.Invoke();
            });
    }

    /// <summary>
    /// Reads a player's main record. A missing, empty or unusable record gives onData(null) (an unusable one
    /// with one log line); a failed read gives onError.
    /// </summary>
    public static void GetData(string playerId, Action<PlayerData?> onData, Action<PlayerDataError>? onError = null) =>
        GetRecord(playerId, DataPlayFab.PLAYER_DATA, onData, onError, static json =>
            (PlayerData.TryParse(json, out var r, out var problem) ? r : null, problem));

    /// <summary>The same for the home-decoration record.</summary>
    public static void GetDataHomeDecor(string playerId, Action<HomeDecorPlayerData?> onData, Action<PlayerDataError>? onError = null) =>
        GetRecord(playerId, DataPlayFab.HOME_DECOR_PLAYER_DATA, onData, onError, static json =>
            (HomeDecorPlayerData.TryParse(json, out var r, out var problem) ? r : null, problem));

    private static void GetRecord<T>(string playerId, string name, Action<T?> onData, Action<PlayerDataError>? onError,
                                     Func<string, (T? record, string problem)> parse) where T : class
    {
        ArgumentNullException.ThrowIfNull(onData);
        Service.GetUserData(playerId, new[] { name },
            result =>
            {
                if (!result.Data.TryGetValue(name, out var entry))
                {
                    onData(null);
                    return;
                }
                if (string.IsNullOrWhiteSpace(entry.Value))
                {
                    Log.Info($"Cloud record \"{name}\" is empty; treated as no record");
                    onData(null);
                    return;
                }
                var (record, problem) = parse(entry.Value);
                if (record is null) Log.Warning($"Cloud record \"{name}\" is not usable: {problem}; treated as no record");
                onData(record);
            },
            error =>
            {
                Log.Warning($"Reading \"{name}\" failed: {error.GenerateErrorReport()}");
                onError?.Invoke(error);
            });
    }

    // ---------------------------------------------------------------- statistics and leaderboards

    /// <summary>A page of a statistic's leaderboard from <paramref name="startPosition"/> (0 = first place), with profiles.</summary>
    public static void GetLeaderBoard(string statisticName, int startPosition, int maxCount,
                                      Action<List<PlayFabLeaderboardMember>> onSuccess, Action<PlayerDataError>? onError = null)
    {
        Service.GetLeaderboard(statisticName, startPosition, maxCount, includeProfile: true,
            result => onSuccess?.Invoke(ToMembers(result)),
            error => onError?.Invoke(error));
    }

    /// <summary>Rows of a statistic around the current player, without profiles. A failure is logged and <paramref name="callback"/> does not run.</summary>
    public static void GetLeaderBoardAroundPlayer2(string statisticName, int maxCount, Action<List<PlayFabLeaderboardMember>> callback)
    {
        Service.GetLeaderboardAroundPlayer(statisticName, UseProfile.PlayFabId, maxCount, includeProfile: false,
            result => callback?.Invoke(ToMembers(result)),
            error => Log.Warning("Leaderboard Get Fail: " + error.Code + " " + error.ErrorMessage));
    }

    /// <summary>Sets the statistic "IQ_Ranking"; a failure is only logged.</summary>
    public static void UpdateIQScore(int value, Action? callback = null)
    {
        Service.UpdatePlayerStatistics(new[] { new StatisticUpdate(IQ_RANKING, value) },
            () => callback?.Invoke(),
            error => Log.Warning(error.GenerateErrorReport() + " error"));
    }

    /// <summary>
    /// Asks the service to use this display name; its answer is ignored (the local name stays either way).
    /// The profile's display-name link points here.
    /// </summary>
    public static void UpdateDisplayName(string displayName)
    {
        if (!Service.IsLoggedIn) return;
        Service.UpdateDisplayName(displayName ?? "", null, null);
    }

    private static List<PlayFabLeaderboardMember> ToMembers(LeaderboardResult result)
    {
        var list = new List<PlayFabLeaderboardMember>(result.Entries.Count);
        foreach (var e in result.Entries)
        {
            list.Add(new PlayFabLeaderboardMember
            {
                position = e.Position,
                name = e.DisplayName ?? "",
                statistic = e.StatValue.ToString(CultureInfo.InvariantCulture),
                id = e.PlayerId,
                linkAvatar = e.Profile?.AvatarUrl ?? "",
                countryCode = e.Profile is { CountryCodes.Count: > 0 } p ? p.CountryCodes[0] : "",
            });
        }
        return list;
    }

    private static void CallOverlay(Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "Waiting overlay"); }
    }

    private sealed class Outcome
    {
        public MainThreadTimer.Handle? Timer;
        public bool IsFinished { get; private set; }

        public bool TryFinish()
        {
            if (IsFinished) return false;
            IsFinished = true;
            Timer?.Cancel();
            return true;
        }
    }
}

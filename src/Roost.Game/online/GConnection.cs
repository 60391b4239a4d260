using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Game.Online;

/// <summary>
/// The cloud gateway: uploads and downloads of the two snapshots, other user-data updates, the three
/// statistics and the leaderboards, over the player-data service. Every request reports once, on the main
/// thread; a request with a time-out reports the time-out as a failure (code 2) and ignores a late answer.
/// <para>
/// Both snapshots are stored private: only their owner reads them, since the main record carries the login id
/// of the account it belongs to. What other players are meant to see (name, pictures, level, versus score)
/// travels in a separate public record, <see cref="PUBLIC_PROFILE"/>, written after each main upload.
/// </para>
/// </summary>
public static class GConnection
{
    public const string IQ_RANKING = "IQ_Ranking";
    public const string PVP_SCORE = "PvPScore";
    public const string HAPPY_SCORE = "HappyScore";

    /// <summary>The public part of the main record: what other players read of this player.</summary>
    public const string PUBLIC_PROFILE = "PUBLIC_PROFILE";

    /// <summary>Shows the waiting overlay for a foreground upload: (time-out in seconds, minimised look).</summary>
    public static Action<float, bool> ShowWaiting { get; set; } = static (timeout, isMinimise) => WaitingBox.Setup().ShowWaiting(timeout, null, isMinimise);

    /// <summary>Hides the waiting overlay again.</summary>
    public static Action HideWaiting { get; set; } = static () => WaitingBox.Setup().HideWaiting();

    /// <summary>Hides the overlay whatever its show queue holds (the transactional error path).</summary>
    public static Action ForceHideWaiting { get; set; } = static () => WaitingBox.Setup().ForceHideWaiting();

    /// <summary>The opponent's record during a versus match; written and read by the versus mode only.</summary>
    public static PlayerData? otherPlayer;

    /// <summary>The last page read by <see cref="GetLeaderBoard"/> (emptied when a new read starts).</summary>
    public static readonly List<PlayFabLeaderboardMember> partLeaderBoard = new();

    /// <summary>The rows of the last <see cref="GetLeaderBoardAroundPlayer"/>.</summary>
    public static readonly List<PlayFabLeaderboardMember> leaderBoardNearPlayer = new();

    // Foreground uploads under way: the shared overlay hides when the last of them ends.
    private static int _foregroundUploads;

    // Tables whose late-landing write is being put right by a correcting upload (at most one per table).
    private static readonly HashSet<GDataTable> _reconciling = new();
    private static string? _lastPublicProfile;

    static GConnection()
    {
        Engine.Created += _ =>
        {
            otherPlayer = null;
            partLeaderBoard.Clear();
            leaderBoardNearPlayer.Clear();
            _foregroundUploads = 0;
            _lastPublicProfile = null;
            _reconciling.Clear();
        };
    }

    private static IPlayerDataService Service => PlayerDataServices.Current;

    /// <summary>The error every local time-out and every failed re-login before an upload reports: the connection error, code 2.</summary>
    public static PlayerDataError PlayFabTimeout =>
        new(PlayerDataOperation.UpdateUserData, PlayerDataErrorCode.ConnectionError, "Timed out");

    /// <summary>The record key and the app root's snapshot of a cloud table.</summary>
    public static (string key, BaseData snapshot) GetTableData(GDataTable table) => table switch
    {
        GDataTable.PlayerData => (DataPlayFab.PLAYER_DATA, GameController.Root.playerData),
        GDataTable.HomeDecorPlayerData => (DataPlayFab.HOME_DECOR_PLAYER_DATA, GameController.Root.homeDecorPlayerData),
        _ => throw new ArgumentOutOfRangeException(nameof(table), table, "No such cloud table"),
    };

    // ---------------------------------------------------------------- snapshot uploads

    /// <summary>
    /// Foreground upload of one snapshot in its current state, under the waiting overlay. Forced, or when
    /// the snapshot is settled and the client logged in, it sends at once; otherwise it logs in again first.
    /// Success in time: the snapshot is written back to the store, then onDone and onSuccess. Failure,
    /// time-out or a failed login: the snapshot is refilled from the store, then onDone and onFail.
    /// </summary>
    public static void UpdateDataTable(GDataTable table, Action<UpdateUserDataResult>? onSuccess = null, Action<PlayerDataError>? onFail = null,
                                       float timeout = 40f, bool isForce = false, bool isMinimise = false, Action? onDone = null)
    {
        var (_, snapshot) = GetTableData(table);
        BeginForeground(timeout, isMinimise);
        Upload(table, snapshot, timeout, isForce,
            result =>
            {
                EndForeground(force: false);
                WriteBackAfterUpload(snapshot, result.sentJson);
                Chain(onDone, onSuccess, result.result);
            },
            error =>
            {
                EndForeground(force: false);
                snapshot.InitData();
                Chain(onDone, onFail, error);
            });
    }

    /// <summary>
    /// Foreground upload of a change: the snapshot is refreshed and kept as a backup, <paramref name="updater"/>
    /// changes the store, the snapshot is refreshed again and uploaded. The overlay shows only when the
    /// upload is sent at once (forced or settled). A failure, time-out or failed login writes the backup back
    /// into the store before onFail; a success waits for <paramref name="minTime"/> seconds (counted from the
    /// change) before onSuccess.
    /// </summary>
    public static void UpdateDataTable(GDataTable table, Action updater, Action<UpdateUserDataResult>? onSuccess = null, Action<PlayerDataError>? onFail = null,
                                       float timeout = 40f, bool isForce = false, bool isMinimise = false, Action? onDone = null, float minTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(updater);
        var (_, snapshot) = GetTableData(table);
        // The backup is the store as it stands before the change, not an older copy of the snapshot.
        snapshot.InitData();
        string backup = snapshot.ToJson();
        updater();
        snapshot.InitData();
        bool overlay = isForce || (snapshot.isSyncData && Service.IsLoggedIn);
        if (overlay) BeginForeground(timeout, isMinimise);
        var minimum = minTime > 0 ? new MinimumWait(minTime) : null;
        Upload(table, snapshot, timeout, isForce,
            result => AfterMinimum(minimum, () =>
            {
                if (overlay) EndForeground(force: false);
                WriteBackAfterUpload(snapshot, result.sentJson);
                Chain(onDone, onSuccess, result.result);
            }),
            error =>
            {
                minimum?.Cancel();
                snapshot.SetData(backup);
                if (overlay) EndForeground(force: true);
                Chain(onDone, onFail, error);
            },
            waitForLogin: !overlay);
    }

    /// <summary>
    /// The same upload without the overlay; with <paramref name="isFromDisk"/> the snapshot is rebuilt from the
    /// store first. The time-out runs on the unscaled clock; the outcome (a time-out is a failure) is reported once.
    /// </summary>
    public static void UpdateDataTableBackground(GDataTable table, Action<UpdateUserDataResult>? onSuccess = null, Action<PlayerDataError>? onFail = null,
                                                 float timeout = 5f, bool isForce = false, bool isFromDisk = true)
    {
        var (_, snapshot) = GetTableData(table);
        if (isFromDisk) snapshot.InitData();
        Upload(table, snapshot, timeout, isForce,
            result =>
            {
                WriteBackAfterUpload(snapshot, result.sentJson);
                Run(onSuccess, result.result, "upload success");
            },
            error =>
            {
                snapshot.InitData();
                Run(onFail, error, "upload failure");
            });
    }

    // One upload with its own time-out; exactly one of the two continuations runs, once. With waitForLogin the
    // time-out starts only once the re-login (if one is needed) has finished.
    private static void Upload(GDataTable table, BaseData snapshot, float timeout, bool isForce,
                               Action<(UpdateUserDataResult result, string sentJson)> succeeded, Action<PlayerDataError> failed,
                               bool waitForLogin = false, Action? answered = null)
    {
        var outcome = new Outcome();
        var (name, _) = GetTableData(table);

        void StartTimer() => outcome.Timer = MainThreadTimer.After(timeout, () =>
        {
            if (!outcome.TryFinish(timedOut: true)) return;
            Log.Warning($"Upload of \"{name}\" timed out after {timeout.ToString(CultureInfo.InvariantCulture)} s");
            failed(PlayFabTimeout);
        });

        void Send()
        {
            if (outcome.IsFinished)
            {
                // Timed out while the login ran: nothing is sent; the error was reported at the time-out.
                return;
            }
            if (outcome.Timer is null) StartTimer();
            SendRecord(name, snapshot.ToJson(), healDevice: true,
                (result, json) =>
                {
                    answered?.Invoke();
                    if (outcome.TryFinish(timedOut: false))
                    {
                        if (table == GDataTable.PlayerData) SendPublicProfile(json);
                        succeeded((result, json));
                        return;
                    }
                    if (outcome.TimedOut && answered is null) ReconcileLateWrite(table, name);
                },
                error =>
                {
                    answered?.Invoke();
                    if (!outcome.TryFinish(timedOut: false)) return;
                    Log.Warning($"Upload of \"{name}\" failed: {error.GenerateErrorReport()}");
                    failed(error);
                });
        }

        bool direct = (isForce || snapshot.isSyncData) && Service.IsLoggedIn;
        if (!waitForLogin || direct) StartTimer();
        if (direct)
        {
            Send();
            return;
        }
        LoginController.Instance.ReLoginPlayFab(Send, () =>
        {
            answered?.Invoke();
            if (outcome.TryFinish(timedOut: false)) failed(PlayFabTimeout);
        }, null);
    }

    // A write that timed out may still land at the service. The caller has already been told it failed and the
    // store holds what it held before (or the backup again), so the service's copy is put right with the
    // local one at once rather than waiting for the next save point. One correcting upload per table at a
    // time, and a correcting upload that lands late starts none: it carried the local copy itself, so a
    // server slower than the time-out sees one extra write per late upload, never an endless chain of them.
    private static void ReconcileLateWrite(GDataTable table, string name)
    {
        if (!_reconciling.Add(table))
        {
            Log.Info($"An upload of \"{name}\" that had timed out was stored after all; a correcting upload is already under way");
            return;
        }
        Log.Info($"An upload of \"{name}\" that had timed out was stored after all; sending the local copy over it");
        var (_, snapshot) = GetTableData(table);
        snapshot.InitData();
        Upload(table, snapshot, 5f, isForce: true,
            result => WriteBackAfterUpload(snapshot, result.sentJson),
            _ => snapshot.InitData(),
            answered: () => _reconciling.Remove(table));
    }

    // After an upload the snapshot is written back into the store. When the store changed while the upload
    // was under way, writing the older snapshot back would undo those changes: then it is only refreshed. The
    // store may also hold what was sent while the snapshot does not (the upload gave the device back skins the
    // record owned): the snapshot is refreshed before it is written back.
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
        if (snapshot.ToJson() != sentJson) snapshot.InitData();
        snapshot.SetLocalData();
    }

    private static void BeginForeground(float timeout, bool isMinimise)
    {
        _foregroundUploads++;
        CallOverlay(() => ShowWaiting(timeout, isMinimise));
    }

    private static void EndForeground(bool force)
    {
        if (_foregroundUploads > 0) _foregroundUploads--;
        if (force) CallOverlay(ForceHideWaiting);
        else if (_foregroundUploads == 0) CallOverlay(HideWaiting);
    }

    // ---------------------------------------------------------------- other user data

    /// <summary>
    /// Writes one user-data entry (private). While the main snapshot is not yet settled by the login, onError
    /// runs at once and nothing is sent. Each call's own actions answer it; no time-out, no re-login.
    /// </summary>
    public static void UpdateData(string nameData, string jsonValue, Action<UpdateUserDataResult>? actionUpdateDataSuccess = null, Action? errorAction = null)
    {
        if (LoginController.isSyncingData)
        {
            Run(errorAction, "update error");
            return;
        }
        // The quick save sends the device's own snapshot.
        Update(nameData, jsonValue, healDevice: nameData == DataPlayFab.PLAYER_DATA, actionUpdateDataSuccess, errorAction);
    }

    /// <summary>The same upload with no sync check and no re-login (the pointer record of an account switch).</summary>
    public static void UpdateDataQuick(string nameData, string jsonValue, Action<UpdateUserDataResult>? actionUpdateDataSuccess = null, Action? errorAction = null) =>
        Update(nameData, jsonValue, healDevice: false, actionUpdateDataSuccess, errorAction);

    private static void Update(string nameData, string jsonValue, bool healDevice, Action<UpdateUserDataResult>? actionUpdateDataSuccess, Action? errorAction)
    {
        SendRecord(nameData, jsonValue, healDevice,
            (result, sent) =>
            {
                if (nameData == DataPlayFab.PLAYER_DATA) SendPublicProfile(sent);
                Run(actionUpdateDataSuccess, result, "update success");
            },
            error =>
            {
                Log.Error("Update Data Error: " + error.GenerateErrorReport());
                OnUpdateDataError(error);
                Run(errorAction, "update error");
            });
    }

    /// <summary>A failed user-data update, already logged by the caller; nothing more to do.</summary>
    public static void OnUpdateDataError(PlayerDataError error) =>
        Log.Info("User data not updated (" + error.Code + ")");

    // Writes the fields other players read (public) when they changed since the last write of this run.
    private static void SendPublicProfile(string mainJson)
    {
        if (!PlayerData.TryParse(mainJson, out var record, out _)) return;
        string profile = PlayerData.PublicProfileJson(record!);
        if (profile == _lastPublicProfile) return;
        Service.UpdateUserData(new Dictionary<string, string?> { [PUBLIC_PROFILE] = profile }, UserDataPermission.Public,
            _ => _lastPublicProfile = profile,
            error => Log.Warning("The public profile was not updated: " + error.GenerateErrorReport()));
    }

    // ---------------------------------------------------------------- downloads

    /// <summary>
    /// Reads the logged-in player's main record and applies it to the store when present; then runs
    /// <paramref name="actionGetDataSuccess"/>. A failed read is logged and runs <paramref name="OnFail"/>.
    /// </summary>
    public static void GetData(string playFabId, Action? actionGetDataSuccess, Action? OnFail)
    {
        ReadRecord(playFabId, DataPlayFab.PLAYER_DATA,
            entry =>
            {
                if (!string.IsNullOrEmpty(entry)) GameController.Root.playerData.SetData(entry);
                Run(actionGetDataSuccess, "download success");
            },
            error =>
            {
                Log.Warning(error.ErrorMessage);
                Run(OnFail, "download failure");
            });
    }

    /// <summary>
    /// Reads a player's main record: the logged-in player's own record, or the public profile of another
    /// player (their name, pictures, level and versus score only). A missing, empty or unusable record gives
    /// null (an unusable one with one log line); a failed read gives <paramref name="errorAction"/>.
    /// </summary>
    public static void GetData(string playFabId, Action<PlayerData?> actionGetDataSuccess, Action<PlayerDataError>? errorAction)
    {
        ArgumentNullException.ThrowIfNull(actionGetDataSuccess);
        bool own = string.IsNullOrEmpty(playFabId) || playFabId == Service.LoggedInPlayerId;
        string key = own ? DataPlayFab.PLAYER_DATA : PUBLIC_PROFILE;
        ReadRecord(playFabId, key,
            entry => actionGetDataSuccess(string.IsNullOrEmpty(entry) ? null : own ? Parse<PlayerData>(key, entry, PlayerData.TryParse) : PlayerData.FromPublicProfile(entry)),
            error =>
            {
                Log.Warning($"Reading \"{key}\" failed: {error.GenerateErrorReport()}");
                errorAction?.Invoke(error);
            });
    }

    /// <summary>The logged-in player's home-decoration record; not logged in, the error (code 2) comes at once.</summary>
    public static void GetDataHomeDecor(string playFabId, Action<HomeDecorPlayerData?> actionGetDataSuccess, Action<PlayerDataError>? errorAction)
    {
        ArgumentNullException.ThrowIfNull(actionGetDataSuccess);
        if (!Service.IsLoggedIn)
        {
            errorAction?.Invoke(new PlayerDataError(PlayerDataOperation.GetUserData, PlayerDataErrorCode.ConnectionError, "Not logged in"));
            return;
        }
        string key = DataPlayFab.HOME_DECOR_PLAYER_DATA;
        ReadRecord(playFabId, key,
            entry => actionGetDataSuccess(string.IsNullOrEmpty(entry) ? null : Parse<HomeDecorPlayerData>(key, entry, HomeDecorPlayerData.TryParse)),
            error =>
            {
                Log.Warning($"Reading \"{key}\" failed: {error.GenerateErrorReport()}");
                errorAction?.Invoke(error);
            });
    }

    /// <summary>Reads another player's user data and uses none of it (no flow calls this); the action never runs.</summary>
    public static void GetOtherUserData(string playFabId, Action? actionGetDataSuccess)
    {
        // Kept for its callers' sake: the read is made and nothing of it is used, so the action never runs.
        _ = actionGetDataSuccess;
        Service.GetUserData(playFabId, null, _ => { }, error => Log.Warning("Other user's data not read: " + error.Code));
    }

    /// <summary>A main record from its JSON text, or null (one log line) when it is not a usable record.</summary>
    public static PlayerData? HandleJsonData(string json) => Parse<PlayerData>(DataPlayFab.PLAYER_DATA, json, PlayerData.TryParse);

    private delegate bool RecordParser<T>(string? json, out T? record, out string problem);

    private static T? Parse<T>(string key, string json, RecordParser<T> parse) where T : class
    {
        if (parse(json, out var record, out var problem)) return record;
        Log.Warning($"Cloud record \"{key}\" is not usable: {problem}; treated as no record");
        return null;
    }

    // Hands over the entry's text ("" when absent or blank), or the service error.
    // A read of the player's own record is what the cloud holds as far as this run knows.
    private static void ReadRecord(string playerId, string key, Action<string> onEntry, Action<PlayerDataError> onError)
    {
        string? own = string.IsNullOrEmpty(playerId) || playerId == Service.LoggedInPlayerId ? Service.LoggedInPlayerId : null;
        Service.GetUserData(playerId, new[] { key },
            result =>
            {
                if (!result.Data.TryGetValue(key, out var entry) || string.IsNullOrWhiteSpace(entry.Value))
                {
                    if (result.Data.ContainsKey(key)) Log.Info($"Cloud record \"{key}\" is empty; treated as no record");
                    if (own is not null) CloudCopies.Note(own, key, null);
                    onEntry("");
                    return;
                }
                if (own is not null) CloudCopies.Note(own, key, entry.Value);
                onEntry(entry.Value);
            },
            onError);
    }

    /// <summary>The error of an upload held back while a damaged or lost device store waits for the cloud record.</summary>
    public static PlayerDataError HeldBackError =>
        new(PlayerDataOperation.UpdateUserData, PlayerDataErrorCode.ServiceUnavailable, "Held back until the cloud record is merged into the recovered device store");

    // Sends one user-data entry (private). A record is held back while the recovered device store waits for the cloud
    // record; sent over a record this run has not seen while its table is unsettled (a forced upload), the record is
    // read first; and what goes up keeps what the cloud's copy owns and its progress. sent: (answer, the text sent).
    private static void SendRecord(string key, string json, bool healDevice, Action<UpdateUserDataResult, string> sent, Action<PlayerDataError> failed)
    {
        bool record = CloudCopies.IsRecord(key);
        if (record && CloudCopies.HeldBack)
        {
            Log.Warning($"Upload of \"{key}\" held back: the device store was damaged or lost and the cloud record is not merged into it yet");
            MainThread.Post(() => failed(HeldBackError));
            return;
        }
        string? player = Service.LoggedInPlayerId;
        if (!record || string.IsNullOrEmpty(player))
        {
            Service.UpdateUserData(new Dictionary<string, string?> { [key] = json }, UserDataPermission.Private, result => sent(result, json), failed);
            return;
        }
        if (!CloudCopies.Knows(player, key) && !Settled(key))
        {
            Log.Info($"Upload of \"{key}\": the cloud record is read first, as no login has settled it in this run");
            ReadRecord(player, key, _ =>
            {
                if (Service.LoggedInPlayerId != player)
                {
                    failed(new PlayerDataError(PlayerDataOperation.UpdateUserData, PlayerDataErrorCode.NotAuthenticated, "The account changed during the upload"));
                    return;
                }
                SendRecord(key, json, healDevice, sent, failed);
            }, failed);
            return;
        }
        string guarded = CloudCopies.Guard(player, key, json, healDevice);
        Service.UpdateUserData(new Dictionary<string, string?> { [key] = guarded }, UserDataPermission.Private,
            result =>
            {
                CloudCopies.Note(player, key, guarded);
                sent(result, guarded);
            },
            failed);
    }

    // Whether the login has settled the record's table with the cloud in this run.
    private static bool Settled(string key) =>
        key == DataPlayFab.PLAYER_DATA ? GameController.Root.playerData.isSyncData : GameController.Root.homeDecorPlayerData.isSyncData;

    // ---------------------------------------------------------------- statistics

    /// <summary>Sets "HappyScore"; on success onDone, then the profile's happy score. Errors are ignored.</summary>
    public static void UpdateHappyScore(int param, Action? onDone = null) =>
        SendStatistic(HAPPY_SCORE, param, () =>
        {
            Run(onDone, "happy score");
            UseProfile.BirdHappyScore = param;
        }, null);

    /// <summary>The service's current time (UTC).</summary>
    public static void GetServerTime(Action<DateTime> onSuccess, Action<PlayerDataError> onError) =>
        Service.GetServerTime(onSuccess, onError);

    /// <summary>
    /// Sets "PvPScore"; on success onDone, the profile's versus score and a save of the main snapshot. Where the
    /// service keeps the versus score itself (the game's server books every match it checks, a left match and a new
    /// season), nothing is sent: the profile takes the service's score (<see cref="TakePvPScore"/>), then onDone.
    /// </summary>
    public static void UpdatePvPScore(int param, Action? onDone = null)
    {
        if (ServiceKeepsPvPScore)
        {
            TakePvPScore(onDone);
            return;
        }
        SendStatistic(PVP_SCORE, param, () =>
        {
            Run(onDone, "versus score");
            Log.Info("Sync Data Success.\n" + PVP_SCORE + " = " + param.ToString(CultureInfo.InvariantCulture));
            UseProfile.ScorePvP = param;
            GameController.Root.playerData.SaveData();
        }, error => Log.Warning(error + " error"));
    }

    /// <summary>Whether the service keeps the versus score itself, so that the device reads it and never sends one.</summary>
    public static bool ServiceKeepsPvPScore => Service.KeepsStatistic(PVP_SCORE);

    /// <summary>
    /// Reads the versus score the service keeps (the player's row of "PvPScore"; no row is 0) into the profile,
    /// saving the main snapshot when it changed, then runs onDone. Logged out, nothing is read: the next login
    /// reads it. A failed read is only logged and keeps the score the device has.
    /// </summary>
    public static void TakePvPScore(Action? onDone = null)
    {
        if (!Service.IsLoggedIn)
        {
            Log.Info("The versus score is read from the server at the next login");
            return;
        }
        string? me = Service.LoggedInPlayerId;
        Service.GetLeaderboardAroundPlayer(PVP_SCORE, null, 1, false, result =>
        {
            var mine = result.Entries.FirstOrDefault(e => e.PlayerId == me);
            int score = Math.Max(0, mine?.StatValue ?? 0);
            if (score != UseProfile.ScorePvP)
            {
                Log.Info($"Versus score {UseProfile.ScorePvP.ToString(CultureInfo.InvariantCulture)} -> {score.ToString(CultureInfo.InvariantCulture)}, as the server keeps it");
                UseProfile.ScorePvP = score;
                GameController.Root.playerData.SaveData();
            }
            Run(onDone, "versus score");
        }, error => Log.Warning("The versus score was not read from the server: " + error.GenerateErrorReport()));
    }

    /// <summary>Sets "IQ_Ranking"; a failure is only logged.</summary>
    public static void UpdateIQScore(int param, Action? callback = null) =>
        // Sent at once: the IQ ranking is only opened while connected, and a refused update is only logged.
        Service.UpdatePlayerStatistics(new[] { new StatisticUpdate(IQ_RANKING, param) }, () => Run(callback, "IQ score"),
            error => Log.Warning(error.GenerateErrorReport() + "error"));

    // Sent at once when connected; otherwise after a fresh login (a failed login is logged like an error).
    private static void SendStatistic(string name, int value, Action onSuccess, Action<string>? onError)
    {
        void Send() => Service.UpdatePlayerStatistics(new[] { new StatisticUpdate(name, value) }, onSuccess,
            error => onError?.Invoke(error.GenerateErrorReport()));
        if (LoginController.IsConnected && Service.IsLoggedIn)
        {
            Send();
            return;
        }
        LoginController.Instance.ReLoginPlayFab(Send, () => onError?.Invoke($"Statistic \"{name}\" not sent: the login failed"), null);
    }

    // ---------------------------------------------------------------- leaderboards

    /// <summary>A page of a statistic's leaderboard from <paramref name="minResult"/> (0 = first place), with profiles.</summary>
    public static void GetLeaderBoard(string statisticName, int minResult, int maxResult,
                                      Action<List<PlayFabLeaderboardMember>>? actionSuccess, Action<PlayerDataError>? error = null)
    {
        partLeaderBoard.Clear();
        Service.GetLeaderboard(statisticName, minResult, maxResult, includeProfile: true,
            result =>
            {
                var rows = ToMembers(result.Entries);
                partLeaderBoard.Clear();
                partLeaderBoard.AddRange(rows);
                actionSuccess?.Invoke(rows);
            },
            e => error?.Invoke(e));
    }

    /// <summary>Rows around the player without profiles, kept in <see cref="leaderBoardNearPlayer"/>; then <paramref name="callback"/>.</summary>
    public static void GetLeaderBoardAroundPlayer(string statisticName, int maxResult, Action? callback) =>
        AroundPlayer(statisticName, maxResult, includeProfile: false, result =>
        {
            leaderBoardNearPlayer.Clear();
            leaderBoardNearPlayer.AddRange(ToMembers(result.Entries));
            callback?.Invoke();
        });

    /// <summary>Up to <paramref name="maxResult"/> rows around the player, without profiles; a failure is logged and the callback does not run.</summary>
    public static void GetLeaderBoardAroundPlayer2(string statisticName, int maxResult, Action<List<PlayFabLeaderboardMember>>? callback) =>
        AroundPlayer(statisticName, maxResult, includeProfile: false, result => callback?.Invoke(ToMembers(result.Entries)));

    /// <summary>
    /// The player's own entry (with profile) among the 5 around them, or null when they are not ranked. A failure
    /// is logged and then <paramref name="onError"/> runs, when given.
    /// </summary>
    public static void GetLeaderBoardAroundPlayer3(string statisticName, Action<LeaderboardEntry?>? callback, Action? onError = null) =>
        AroundPlayer(statisticName, 5, includeProfile: true, result =>
        {
            string me = UseProfile.PlayFabId;
            var own = result.Entries.FirstOrDefault(e => e.PlayerId == me);
            // The service lists a player without a score with 0 after the last ranked row: no entry for the card.
            if (own is not null && own.StatValue == 0 && ReferenceEquals(own, result.Entries[^1])) own = null;
            callback?.Invoke(own);
        }, onError);

    private static void AroundPlayer(string statisticName, int maxResult, bool includeProfile, Action<LeaderboardResult> onResult, Action? onError = null)
    {
        Service.GetLeaderboardAroundPlayer(statisticName, UseProfile.PlayFabId, maxResult, includeProfile,
            result =>
            {
                try { onResult(result); }
                catch (Exception ex) { Log.Exception(ex, "Leaderboard: a callback failed"); }
            },
            error =>
            {
                Log.Warning("Leaderboard Get Fail: " + error.Code + " " + error.ErrorMessage);
                Run(onError, "leaderboard failure");
            });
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

    /// <summary>One row per service entry, in the service's order.</summary>
    public static List<PlayFabLeaderboardMember> ToMembers(IReadOnlyList<LeaderboardEntry> entries)
    {
        var list = new List<PlayFabLeaderboardMember>(entries.Count);
        foreach (var e in entries) list.Add(new PlayFabLeaderboardMember(e));
        return list;
    }

    // ---------------------------------------------------------------- helpers

    private static void Chain<T>(Action? first, Action<T>? then, T value)
    {
        Run(first, "done action");
        Run(then, value, "upload outcome");
    }

    private static void Run(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "Cloud gateway: the " + what + " failed"); }
    }

    private static void Run<T>(Action<T>? action, T value, string what)
    {
        if (action is null) return;
        try { action(value); }
        catch (Exception ex) { Log.Exception(ex, "Cloud gateway: the " + what + " failed"); }
    }

    private static void CallOverlay(Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "Waiting overlay"); }
    }

    private static void AfterMinimum(MinimumWait? wait, Action action)
    {
        if (wait is null) action();
        else wait.Then(action);
    }

    // A success reported no earlier than a given time after the change.
    private sealed class MinimumWait
    {
        private readonly MainThreadTimer.Handle _timer;
        private bool _elapsed;
        private Action? _due;

        public MinimumWait(float seconds)
        {
            _timer = MainThreadTimer.After(seconds, () =>
            {
                _elapsed = true;
                var due = _due;
                _due = null;
                due?.Invoke();
            });
        }

        public void Then(Action action)
        {
            if (_elapsed) action();
            else _due = action;
        }

        public void Cancel()
        {
            _timer.Cancel();
            _due = null;
        }
    }

    private sealed class Outcome
    {
        public MainThreadTimer.Handle? Timer;
        public bool IsFinished { get; private set; }
        public bool TimedOut { get; private set; }

        public bool TryFinish(bool timedOut)
        {
            if (IsFinished) return false;
            IsFinished = true;
            TimedOut = timedOut;
            Timer?.Cancel();
            return true;
        }
    }
}

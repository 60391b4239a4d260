using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Game.Online;

/// <summary>
/// The account login at the player-data service and the settling of the two snapshots with the cloud:
/// which copy wins, what gets applied and what gets uploaded. One login attempt runs at a time; later
/// requests join it. Main thread only.
/// </summary>
public sealed class LoginController
{
    /// <summary>A login that follows a linked account may hop to another id this many times per attempt.</summary>
    public const int MaxLinkHops = 1;

    private static LoginController? _instance;

    static LoginController()
    {
        Engine.Created += _ =>
        {
            _instance = null;
            IsConnected = false;
        };
    }

    /// <summary>The one login controller of this run.</summary>
    public static LoginController Instance => _instance ??= new LoginController();

    /// <summary>Set when the login to the player-data service succeeded; cleared when a downloaded record names another linked account.</summary>
    public static bool IsConnected { get; set; }

    /// <summary>
    /// Loads the backend configuration after a successful login and then runs the action it is given.
    /// The versus mode's configuration load plugs in here; unset, the action runs at once.
    /// </summary>
    public static Action<Action>? LoadConfigAfterLogin { get; set; }

    /// <summary>Runs after a downloaded home-decoration record was applied (the care birds start again from it).</summary>
    public static Action? ReinitCareBirds { get; set; }

    /// <summary>Runs after each successful login (the country lookup).</summary>
    public static Action AfterLogin { get; set; } = Helper.GetCountryByIP;

    /// <summary>Set by an attempt that had to try again (a linked account); cleared by <see cref="Init"/>.</summary>
    public bool isRetry;

    private Attempt? _running;

    /// <summary>Whether a login attempt is under way.</summary>
    public bool IsLoggingIn => _running is not null;

    /// <summary>Marks both snapshots not settled and starts the login with the device id; it completes later.</summary>
    public void Init()
    {
        isRetry = false;
        StoreRecovery.CheckStore();
        var root = GameController.Root;
        root.playerData.isSyncData = false;
        root.homeDecorPlayerData.isSyncData = false;
        ReLoginPlayFab(null, null, null);
    }

    /// <summary>
    /// Logs in again with the device id (the account is made when missing). While an attempt runs, the
    /// actions join it and no second attempt starts. <paramref name="onLoginSuccess"/> runs when the login and
    /// its cloud-sync steps succeeded, <paramref name="errorAction"/> when they failed,
    /// <paramref name="onLoadConfigDone"/> after the configuration load that follows a success. No time-out of its own.
    /// </summary>
    public void ReLoginPlayFab(Action? onLoginSuccess, Action? errorAction, Action? onLoadConfigDone)
    {
        var attempt = _running;
        bool start = attempt is null;
        attempt ??= _running = new Attempt();
        if (onLoginSuccess is not null) attempt.OnSuccess.Add(onLoginSuccess);
        if (errorAction is not null) attempt.OnError.Add(errorAction);
        if (onLoadConfigDone is not null) attempt.OnConfigDone.Add(onLoadConfigDone);
        if (start) LogIn(attempt);
    }

    private void LogIn(Attempt attempt)
    {
        PlayerDataServices.Current.LoginWithCustomId(GUtils.GetDeviceId(), createAccount: true,
            result =>
            {
                if (!ReferenceEquals(_running, attempt)) return;
                LoginSuccess(result);
            },
            error =>
            {
                if (!ReferenceEquals(_running, attempt)) return;
                Log.Warning("Login failed: " + error.GenerateErrorReport());
                Fail(attempt);
            });
    }

    /// <summary>
    /// A login answer: stores the player id, names an unnamed player, marks the login connected, then settles
    /// the snapshots with the cloud and reports the attempt.
    /// </summary>
    public void LoginSuccess(LoginResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var attempt = _running ??= new Attempt();
        string playerId = result.PlayerId;
        UseProfile.PlayFabId = playerId;
        if (string.IsNullOrEmpty(UseProfile.NamePlayer))
            UseProfile.NamePlayer = "Bird#" + (playerId.Length > 5 ? playerId[^5..] : playerId);
        IsConnected = true;
        Log.Info($"Logged in as {playerId}" + (result.NewlyCreated ? " (new account)" : ""));

        var root = GameController.Root;
        if (result.NewlyCreated)
        {
            // A new account keeps the local state; its first upload happens at the next save point.
            root.playerData.isSyncData = true;
            root.homeDecorPlayerData.isSyncData = true;
            StoreRecovery.Settled(cloudApplied: false);
            Succeed(attempt);
            return;
        }
        SettleMain(attempt, playerId);
    }

    // ---------------------------------------------------------------- the main snapshot

    private void SettleMain(Attempt attempt, string playerId)
    {
        var playerData = GameController.Root.playerData;
        if (playerData.isSyncData)
        {
            SettleHomeDecor(attempt, playerId);
            return;
        }
        GConnection.GetData(playerId,
            cloud =>
            {
                if (!ReferenceEquals(_running, attempt)) return;
                ApplyWinnerRule(attempt, playerId, cloud);
            },
            _ =>
            {
                // Without the cloud copy nothing may be uploaded over it: the snapshot stays unsettled,
                // and the next upload that needs it logs in (and downloads) again.
                if (!ReferenceEquals(_running, attempt)) return;
                Fail(attempt);
            });
    }

    private void ApplyWinnerRule(Attempt attempt, string playerId, PlayerData? cloud)
    {
        var root = GameController.Root;
        var playerData = root.playerData;
        string loginId = GUtils.GetDeviceId();

        if (cloud is not null && !string.IsNullOrEmpty(cloud.linkedId) && cloud.linkedId != loginId)
        {
            if (attempt.LinkHops < MaxLinkHops)
            {
                // The record belongs to a linked account: from now on this device logs in with that id.
                attempt.LinkHops++;
                isRetry = true;
                UseProfile.LinkedId = cloud.linkedId;
                IsConnected = false;
                Log.Info("The cloud record names a linked account; logging in with it");
                LogIn(attempt);
                return;
            }
            Log.Warning("The linked account's record names yet another account; not following it, the winner rule decides");
        }

        if (cloud is not null && !PlayerData.IsLocalDataNew(cloud))
        {
            playerData.SetDataSync(cloud);
            playerData.isSyncData = true;
            Log.Info($"The cloud copy (level {cloud.currentLevel}) replaces the local one");
            StoreRecovery.Settled(cloudApplied: true);
            RunAll(attempt.OnSuccess, "login success");
            attempt.OnSuccess.Clear();
            ReloadGamePlay();
        }
        else
        {
            // No usable record, or the local copy has at least as much progress: keep it and upload it.
            playerData.isSyncData = true;
            StoreRecovery.Settled(cloudApplied: false);
            GConnection.UpdateDataTableBackground(GDataTable.PlayerData, null, null, 5f, isForce: true, isFromDisk: true);
        }
        SettleHomeDecor(attempt, playerId);
    }

    // ---------------------------------------------------------------- the home-decoration snapshot

    private void SettleHomeDecor(Attempt attempt, string playerId)
    {
        var homeDecor = GameController.Root.homeDecorPlayerData;
        if (homeDecor.isSyncData)
        {
            Succeed(attempt);
            return;
        }
        GConnection.GetDataHomeDecor(playerId,
            cloud =>
            {
                if (!ReferenceEquals(_running, attempt)) return;
                if (cloud is not null)
                {
                    homeDecor.SetDataSync(cloud);
                    Run(ReinitCareBirds, "care-bird restart");
                }
                homeDecor.isSyncData = true;
                if (cloud is null)
                    GConnection.UpdateDataTableBackground(GDataTable.HomeDecorPlayerData, null, null, 5f, isForce: true, isFromDisk: true);
                Succeed(attempt);
            },
            _ =>
            {
                if (!ReferenceEquals(_running, attempt)) return;
                Fail(attempt);
            });
    }

    // ---------------------------------------------------------------- reporting

    private void Succeed(Attempt attempt)
    {
        _running = null;
        RunAll(attempt.OnSuccess, "login success");
        Run(AfterLogin, "after-login step");
        var configDone = attempt.OnConfigDone.ToArray();
        void Done() => RunAll(configDone, "configuration done");
        if (LoadConfigAfterLogin is { } load)
        {
            try { load(Done); }
            catch (Exception ex) { Log.Exception(ex, "Loading the backend configuration failed"); }
        }
        else Done();
    }

    private void Fail(Attempt attempt)
    {
        _running = null;
        RunAll(attempt.OnError, "login failure");
    }

    private static void ReloadGamePlay()
    {
        if (Engine.Current.Scenes.IsRegistered(SceneName.GAME_PLAY)) SceneManager.LoadScene(SceneName.GAME_PLAY);
        else Log.Info($"Scene \"{SceneName.GAME_PLAY}\" is not registered; the restored profile shows at its next load");
    }

    private static void RunAll(IEnumerable<Action> actions, string what)
    {
        foreach (var action in actions.ToArray()) Run(action, what);
    }

    private static void Run(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "Login: the " + what + " action failed"); }
    }

    private sealed class Attempt
    {
        public readonly List<Action> OnSuccess = new();
        public readonly List<Action> OnError = new();
        public readonly List<Action> OnConfigDone = new();
        public int LinkHops;
    }
}

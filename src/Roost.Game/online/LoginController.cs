using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.PvP;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Social;

namespace Roost.Game.Online;

/// <summary>The ways of signing in the login entry names.</summary>
public enum TypeLogin
{
    FB = 0,
    GG = 1,
    GameCenter = 2,
}

/// <summary>The geolocation reply as the country lookup reads it.</summary>
public sealed class IpInfo
{
    /// <summary>Two-letter country code.</summary>
    public string country = "";
}

/// <summary>
/// Logs the device in to the player-data service and, at the first login of each run, settles each cloud
/// table with the cloud: the copy with more progress wins. One login runs at a time. A request for the same
/// login joins the one running and is answered when it ends; a request for another login (another id, or the
/// social account) waits until the running one has ended and then runs on its own, so it never takes the
/// answer of a login into some other account.
/// <para>
/// A device that signed in with a social account logs in with that account's token (the service refuses a bare
/// login id for an account linked to a social account). A downloaded record that points the device to another
/// account is followed only when the service confirms that this device's signed-in social account owns it.
/// </para>
/// </summary>
public sealed class LoginController
{
    /// <summary>How many times one login follows a record that names another account before it stops following.</summary>
    public const int MaxLinkHops = 1;

    /// <summary>The default name's prefix; "Bird#" and five characters of the id follow.</summary>
    public const string DefaultNamePrefix = "Bird#";

    /// <summary>Setting: the deployment's title id at the player-data service.</summary>
    public const string TitleIdSetting = "playfab_title_id";
    public const string DefaultTitleId = "ROOST";

    /// <summary>Setting: the key the social network stand-in signs its tokens with, shared with the game's server (ROOST_SOCIAL_SIGNING_KEY).</summary>
    public const string SocialSigningKeySetting = "social_signing_key";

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

    /// <summary>Set when a login to the player-data service succeeded in this run; cleared when a record points the device elsewhere.</summary>
    public static bool IsConnected { get; set; }

    /// <summary>The main table is not yet settled with the cloud in this run.</summary>
    public static bool isSyncingData => !GameController.Root.playerData.isSyncData;

    /// <summary>The deployment's title id, passed with a social login.</summary>
    public static string PlayFabTitleId => GameSettings.Get(TitleIdSetting, DefaultTitleId);

    /// <summary>
    /// Reads the backend game configuration after a login: (done, error). Unset, the versus mode's
    /// <see cref="UserSegmentConfig.LoadPlayfabConfig"/> reads it from the store items.
    /// </summary>
    public static Action<Action, Action>? LoadConfigAfterLogin { get; set; }

    /// <summary>Runs after a downloaded home-decoration record was applied (the care birds start again from it).</summary>
    public static Action? ReinitCareBirds { get; set; }

    /// <summary>Runs after a login when the profile has no flag yet (the country lookup).</summary>
    public static Action AfterLogin { get; set; } = Helper.GetCountryByIP;

    /// <summary>The social sign-in and linking.</summary>
    public FacebookAndPlayFabManager facebookAndPlayFabManager = new();

    /// <summary>Set by a login that followed a record to another account; cleared by <see cref="Init"/>.</summary>
    public bool isRetry;

    /// <summary>The error of the last failed login request of this run, or null.</summary>
    public PlayerDataError? LastLoginError { get; private set; }

    private Attempt? _running;
    private readonly Queue<Attempt> _waiting = new();
    private readonly List<Action> _configQueue = new();

    /// <summary>Whether a login is under way (or waiting for one).</summary>
    public bool IsLoggingIn => _isTryLogin;

    // A login is in progress; its waiting success and failure actions are those of the running attempt.
    private bool _isTryLogin => _running is not null;
    private List<Action> _onLoginSuccess => _running?.OnSuccess ?? NoActions;
    private List<Action> _onLoginFail => _running?.OnError ?? NoActions;
    private static readonly List<Action> NoActions = new();

    // ---------------------------------------------------------------- requests

    /// <summary>Marks both tables not settled and starts the device's login; it completes later.</summary>
    public void Init()
    {
        isRetry = false;
        StoreRecovery.CheckStore();
        RemoteConfigController.StoreItemsReader ??= ReadStoreItems;
        PlayerDataServices.LoginSecrets = CredentialLoginSecrets.Instance;
        UseProfile.Links.UpdateDisplayName ??= GConnection.UpdateDisplayName;
        facebookAndPlayFabManager.Init();
        var root = GameController.Root;
        root.playerData.isSyncData = false;
        root.homeDecorPlayerData.isSyncData = false;
        LoginPlayFab(null, null);
    }

    /// <summary>Logs in as this device: with the social account's token when the device signed in with one, else with <see cref="GUtils.GetDeviceId"/>.</summary>
    public void LoginPlayFab(Action? onLoginSuccess, Action? onError) => Request(DeviceLogin(), onLoginSuccess, onError, null);

    /// <summary>Logs in with a given login id (the account switches of the social linking).</summary>
    public void LoginPlayFab(string customID, Action? onLoginSuccess, Action? onError)
    {
        ArgumentException.ThrowIfNullOrEmpty(customID);
        Request(new LoginKey(customID, Social: false), onLoginSuccess, onError, null);
    }

    /// <summary>Logs in with the signed-in social account (its account at the service must exist).</summary>
    public void LoginWithSocial(Action? onLoginSuccess, Action? onError) => Request(new LoginKey("", Social: true), onLoginSuccess, onError, null);

    /// <summary>
    /// Logs in again as this device (see <see cref="LoginPlayFab(Action?, Action?)"/>). <paramref name="onLoadConfigDone"/> runs
    /// once, when the game configuration is next reported loaded by a login.
    /// </summary>
    public void ReLoginPlayFab(Action? onLoginSuccess, Action? errorAction, Action? onLoadConfigDone) =>
        Request(DeviceLogin(), onLoginSuccess, errorAction, onLoadConfigDone);

    /// <summary>Whether a login succeeded in this run.</summary>
    public bool IsLoginPlayfab() => IsConnected;

    private LoginKey DeviceLogin()
    {
        bool social = UseProfile.IsLoggedInByFBorGG && SocialNetworkServices.Current.IsSignedIn;
        return new LoginKey(social ? "" : GUtils.GetDeviceId(), social);
    }

    private void Request(LoginKey key, Action? onSuccess, Action? onError, Action? onConfigDone)
    {
        if (onConfigDone is not null) _configQueue.Add(onConfigDone);
        var attempt = _running is { } running && running.Key == key ? running : _waiting.FirstOrDefault(w => w.Key == key);
        if (attempt is null)
        {
            attempt = new Attempt(key);
            if (_running is null) _running = attempt;
            else _waiting.Enqueue(attempt);
        }
        if (onSuccess is not null) attempt.OnSuccess.Add(onSuccess);
        if (onError is not null) attempt.OnError.Add(onError);
        if (ReferenceEquals(_running, attempt) && !attempt.Started) Send(attempt);
    }

    private void Send(Attempt attempt)
    {
        attempt.Started = true;
        var service = PlayerDataServices.Current;
        void Answer(LoginResult result)
        {
            if (!ReferenceEquals(_running, attempt)) return;
            LoginSuccess(result);
        }
        void Refused(PlayerDataError error)
        {
            if (!ReferenceEquals(_running, attempt)) return;
            LastLoginError = error;
            RegisterError(error);
            Fail(attempt);
        }
        if (attempt.Key.Social)
        {
            string? token = SocialNetworkServices.Current.CurrentAccessToken;
            if (string.IsNullOrEmpty(token))
            {
                MainThread.Post(() => Refused(new PlayerDataError(PlayerDataOperation.LoginWithSocialAccount, PlayerDataErrorCode.InvalidSocialToken,
                    "The social network has no access token")));
                return;
            }
            service.LoginWithSocialAccount(PlayFabTitleId, token, createAccount: false, Answer, Refused);
        }
        else service.LoginWithCustomId(attempt.Key.CustomId, createAccount: true, Answer, Refused);
    }

    /// <summary>Logs a refused login (the session ticket and tokens are never part of it).</summary>
    public void RegisterError(PlayerDataError error)
    {
        Log.Warning("Login failed: " + error.GenerateErrorReport());
        if (error.Code == PlayerDataErrorCode.SocialSignInRequired)
            Log.Info("This account is reached by signing in with its social account");
    }

    // ---------------------------------------------------------------- a login succeeded

    /// <summary>
    /// A login answer: stores the player id, names an unnamed player, marks the login connected, reads the
    /// game configuration, then settles the tables with the cloud and finishes the login.
    /// </summary>
    public void LoginSuccess(LoginResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var attempt = _running ??= new Attempt(DeviceLogin()) { Started = true };
        string playerId = result.PlayerId;
        Log.Info($"Logged in as {playerId}" + (result.NewlyCreated ? " (new account)" : ""));
        UseProfile.PlayFabId = playerId;
        attempt.ExpectedId = GUtils.GetDeviceId();
        if (string.IsNullOrEmpty(UseProfile.NamePlayer)) UseProfile.NamePlayer = DefaultName(playerId);
        IsConnected = true;
        LastLoginError = null;

        LoadConfig(attempt);
        if (string.IsNullOrEmpty(UseProfile.FlagLink)) Run(AfterLogin, "country lookup");

        var root = GameController.Root;
        if (result.NewlyCreated)
        {
            // The digit tells default names apart; a name the player has (typed, or a social profile's) stays as it is.
            string name = UseProfile.NamePlayer ?? "";
            SaveName(name == DefaultName(playerId) ? WithDigit(name, Random.Shared.Next(0, 9)) : "", null);
            root.playerData.isSyncData = true;
            root.homeDecorPlayerData.isSyncData = true;
            StoreRecovery.MergeWithCloud(null);
            StoreRecovery.Settled(cloudApplied: false);
            GConnection.UpdateDataTableBackground(GDataTable.PlayerData, _ => LoginSuccessHandle(attempt), _ => LoginSuccessHandle(attempt),
                5f, isForce: true, isFromDisk: true);
            return;
        }

        // A device store that came back damaged or lost (or with values it could not read) first takes the main
        // record's values; only then is the home-decoration record merged, since both carry the wallet, and the copy
        // both last agreed on is not trusted to tell a local change from a value the damage took.
        attempt.DecorAfterMain = CloudCopies.HeldBack && !root.playerData.isSyncData;
        if (!root.homeDecorPlayerData.isSyncData && !attempt.DecorAfterMain) SettleHomeDecor(attempt, playerId, trustAgreed: true);
        if (!root.playerData.isSyncData) SettleMain(attempt, playerId);
        else LoginSuccessHandle(attempt);
    }

    // The configuration step: its waiting actions run once it is loaded. When it cannot be read the login ends
    // as failed for everyone waiting on it (the failure actions run once, all three queues are emptied), while
    // the settling of the two tables below goes on.
    private void LoadConfig(Attempt attempt)
    {
        void Done()
        {
            var due = _configQueue.ToArray();
            _configQueue.Clear();
            foreach (var action in due) Run(action, "configuration done");
        }
        void Error()
        {
            Log.Warning("The game configuration could not be read; the login counts as failed");
            _configQueue.Clear();
            if (attempt.Ended || !ReferenceEquals(_running, attempt)) return;
            var failed = _onLoginFail.ToArray();
            _onLoginSuccess.Clear();
            _onLoginFail.Clear();
            RunAll(failed, "login failure");
        }
        try
        {
            if (LoadConfigAfterLogin is { } load) load(Done, Error);
            else UserSegmentConfig.LoadPlayfabConfig(Done, Error);
        }
        catch (Exception ex) { Log.Exception(ex, "Loading the game configuration failed"); }
    }

    // ---------------------------------------------------------------- the main table

    private void SettleMain(Attempt attempt, string playerId)
    {
        GConnection.GetData(playerId, cloud =>
        {
            if (!ReferenceEquals(_running, attempt)) return;
            ApplyWinnerRule(attempt, cloud);
        }, _ =>
        {
            // Without the cloud copy nothing may be uploaded over it: the table stays unsettled and the next
            // upload that needs it logs in (and downloads) again.
            if (!ReferenceEquals(_running, attempt)) return;
            Fail(attempt);
        });
    }

    private void ApplyWinnerRule(Attempt attempt, PlayerData? cloud)
    {
        if (cloud is not null && !string.IsNullOrEmpty(cloud.linkedId) && cloud.linkedId != attempt.ExpectedId && attempt.LinkHops < MaxLinkHops)
        {
            ConfirmLink(attempt, cloud);
            return;
        }
        if (cloud is not null && string.IsNullOrEmpty(cloud.linkedId))
            Log.Info("The cloud record names no account; it is taken as this account's own");
        Decide(attempt, cloud);
    }

    // A record naming another account is followed only when the signed-in social account owns that account.
    private void ConfirmLink(Attempt attempt, PlayerData cloud)
    {
        string target = cloud.linkedId;
        string? token = SocialNetworkServices.Current.IsSignedIn ? SocialNetworkServices.Current.CurrentAccessToken : null;
        void Refuse(string why)
        {
            Log.Warning($"The cloud record points this device to another account, which is not followed: {why}");
            Decide(attempt, cloud);
        }
        if (string.IsNullOrEmpty(token))
        {
            Refuse("no social account is signed in on this device to prove it owns that account");
            return;
        }
        PlayerDataServices.Current.CheckSocialLogin(target, token, owns =>
        {
            if (!ReferenceEquals(_running, attempt)) return;
            if (!owns)
            {
                Refuse("the signed-in social account does not own it");
                return;
            }
            FollowLink(attempt, target);
        }, error =>
        {
            if (!ReferenceEquals(_running, attempt)) return;
            Refuse("the service could not confirm it (" + error.Code + ")");
        });
    }

    private void FollowLink(Attempt attempt, string target)
    {
        Log.Info("The cloud record names this device's linked account; logging in with it");
        isRetry = true;
        IsConnected = false;
        UseProfile.LinkedId = target;
        UseProfile.IsLoggedIn = true;
        // The new login takes the waiting actions over; the home-decoration answer of this one is dropped.
        attempt.Superseded = true;
        var next = new Attempt(DeviceLogin()) { LinkHops = attempt.LinkHops + 1 };
        next.OnSuccess.AddRange(attempt.OnSuccess);
        next.OnError.AddRange(attempt.OnError);
        _running = next;
        Send(next);
    }

    private void Decide(Attempt attempt, PlayerData? cloud)
    {
        var playerData = GameController.Root.playerData;
        // Values found unsound at start-up take the cloud's, and neither copy's owned skins are dropped.
        bool valuesFromCloud = StoreRecovery.MergeWithCloud(cloud);
        if (cloud is not null && !PlayerData.IsLocalDataNew(cloud))
        {
            playerData.SetDataSync(cloud);
            playerData.isSyncData = true;
            Log.Info($"The cloud copy (level {cloud.currentLevel}) replaces the local one");
            StoreRecovery.Settled(cloudApplied: true);
            SettleHomeDecorAfterMain(attempt);
            LoginSuccessHandle(attempt);
            ReloadGamePlay();
            return;
        }
        // No usable record, or the local copy has at least as much progress: keep it and upload it.
        playerData.isSyncData = true;
        StoreRecovery.Settled(cloudApplied: valuesFromCloud);
        SettleHomeDecorAfterMain(attempt);
        GConnection.UpdateDataTableBackground(GDataTable.PlayerData, _ => LoginSuccessHandle(attempt), _ => LoginSuccessHandle(attempt),
            5f, isForce: true, isFromDisk: true);
    }

    // ---------------------------------------------------------------- the home-decoration table

    private void SettleHomeDecorAfterMain(Attempt attempt)
    {
        if (!attempt.DecorAfterMain || GameController.Root.homeDecorPlayerData.isSyncData) return;
        attempt.DecorAfterMain = false;
        if (PlayerDataServices.Current.LoggedInPlayerId is { Length: > 0 } playerId) SettleHomeDecor(attempt, playerId, trustAgreed: false);
    }

    private void SettleHomeDecor(Attempt attempt, string playerId, bool trustAgreed)
    {
        var homeDecor = GameController.Root.homeDecorPlayerData;
        GConnection.GetDataHomeDecor(playerId, cloud =>
        {
            // A login that moved on to another account decides this table for that account.
            if (attempt.Superseded || homeDecor.isSyncData || PlayerDataServices.Current.LoggedInPlayerId != playerId) return;
            if (cloud is not null)
            {
                // Local changes that never reached the cloud are kept: the two copies are merged against the
                // copy both last agreed on, and the merge goes up when it differs from what the cloud holds.
                homeDecor.InitData();
                if (!trustAgreed) Log.Info("The device store was recovered: the home-decoration record is merged by progress alone");
                var merged = HomeDecorPlayerData.Merge(homeDecor, cloud, trustAgreed ? HomeDecorPlayerData.LastSynced() : null);
                homeDecor.SetDataSync(merged);
                homeDecor.isSyncData = true;
                if (merged.ToJson() != cloud.ToJson())
                {
                    Log.Info("The home-decoration record was merged with local changes; the merge is uploaded");
                    GConnection.UpdateDataTableBackground(GDataTable.HomeDecorPlayerData, null, null, 5f, isForce: true, isFromDisk: true);
                }
                Run(ReinitCareBirds, "care-bird restart");
                return;
            }
            homeDecor.isSyncData = true;
            GConnection.UpdateDataTableBackground(GDataTable.HomeDecorPlayerData, null, null, 5f, isForce: true, isFromDisk: true);
        }, error => Log.Warning("The home-decoration record could not be read; it is settled later: " + error.Code));
    }

    // ---------------------------------------------------------------- ending a login

    // Finishes a login: its success actions run once, in order; then the name and avatar go to the service.
    private void LoginSuccessHandle(Attempt attempt)
    {
        if (attempt.Ended) return;
        attempt.Ended = true;
        if (ReferenceEquals(_running, attempt)) _running = null;
        // The server keeps the versus score (its season, its booked matches): the device takes it after every login.
        if (GConnection.ServiceKeepsPvPScore) GConnection.TakePvPScore();
        RunAll(attempt.OnSuccess, "login success");
        SaveName("", null);
        var service = PlayerDataServices.Current;
        if (service.IsLoggedIn) service.UpdateAvatarUrl(UseProfile.AvatarLink ?? "", null, null);
        StartNext();
    }

    private void Fail(Attempt attempt)
    {
        if (attempt.Ended) return;
        attempt.Ended = true;
        if (ReferenceEquals(_running, attempt)) _running = null;
        RunAll(attempt.OnError, "login failure");
        StartNext();
    }

    private void StartNext()
    {
        if (_running is not null || _waiting.Count == 0) return;
        var next = _waiting.Dequeue();
        _running = next;
        Send(next);
    }

    // ---------------------------------------------------------------- names

    /// <summary>Stores a non-empty name as the player's, then sends the player's name to the service as display name.</summary>
    public void SaveName(string name, Action<PlayerDataError>? onFail)
    {
        if (!string.IsNullOrEmpty(name))
        {
            var links = UseProfile.Links.UpdateDisplayName;
            UseProfile.Links.UpdateDisplayName = null;
            try { UseProfile.NamePlayer = name; }
            finally { UseProfile.Links.UpdateDisplayName = links; }
        }
        var service = PlayerDataServices.Current;
        if (!service.IsLoggedIn) return;
        service.UpdateDisplayName(UseProfile.NamePlayer ?? "", null, error =>
        {
            if (onFail is null) return;
            try { onFail(error); }
            catch (Exception ex) { Log.Exception(ex, "Login: the name failure action failed"); }
        });
    }

    /// <summary>The last five characters of an id, last first; "00000" for an empty id.</summary>
    public static string GetLastFiveCharOfId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "00000";
        var chars = new char[Math.Min(5, id.Length)];
        for (int i = 0; i < chars.Length; i++) chars[i] = id[id.Length - 1 - i];
        return new string(chars).PadRight(5, '0');
    }

    /// <summary>The name of a player who has not chosen one: "Bird#" and the id's last five characters, last first.</summary>
    public static string DefaultName(string? playerId) => DefaultNamePrefix + GetLastFiveCharOfId(playerId);

    /// <summary>The name with the digit put in five characters before its end (at the front of a shorter name).</summary>
    public static string WithDigit(string name, int digit)
    {
        name ??= "";
        int at = Math.Max(0, name.Length - 5);
        return name.Insert(at, ((char)('0' + Math.Clamp(digit, 0, 9))).ToString());
    }

    // ---------------------------------------------------------------- the social sign-in entries

    /// <summary>The sign-in entry by kind: the social network, the platform account (which starts nothing here), or nothing.</summary>
    public void Login(TypeLogin typeLogin)
    {
        switch (typeLogin)
        {
            case TypeLogin.GG: OnClickLoginGoogle(); break;
            case TypeLogin.FB: LoginFBHandle(); break;
        }
    }

    /// <summary>
    /// The login suggestion's social-network button: nothing offline or when already signed in with a social
    /// account. Connected, the sign-in and link start at once; otherwise after a login of this device.
    /// </summary>
    public void LoginFBHandle()
    {
        if (!NetworkReachability.IsReachable || UseProfile.IsLoggedInByFBorGG) return;
        if (IsConnected)
        {
            // The link itself tells the screens when it completed (a sign-in alone is not a completed link).
            facebookAndPlayFabManager.LogOnFacebook(null, null);
            return;
        }
        LoginPlayFab(() => facebookAndPlayFabManager.LogOnFacebook(null, null), () =>
        {
            // The device's own account may be reached only through its social account: signing in with it is the way back.
            if (LastLoginError?.Code == PlayerDataErrorCode.SocialSignInRequired) facebookAndPlayFabManager.LogOnFacebook(null, null);
            else facebookAndPlayFabManager.LinkLoginFailed();
        });
    }

    /// <summary>The platform account's sign-in: this build has none, so it starts nothing.</summary>
    public void OnClickLoginGoogle()
    {
        if (!NetworkReachability.IsReachable) return;
        Log.Info("The platform account sign-in is not part of this build");
    }

    public void OnClickLoginGameCenter()
    {
    }

    // ---------------------------------------------------------------- helpers

    // The store items of the player-data service (store "Config"), for the game configuration.
    private static void ReadStoreItems(string storeId, string catalogVersion, Action<IReadOnlyList<string>> onItems, Action<string> onError) =>
        PlayerDataServices.Current.GetStoreItems(storeId, catalogVersion, items => onItems(items), error => onError(error.GenerateErrorReport()));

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

    private readonly record struct LoginKey(string CustomId, bool Social);

    private sealed class Attempt(LoginKey key)
    {
        public readonly LoginKey Key = key;
        public readonly List<Action> OnSuccess = new();
        public readonly List<Action> OnError = new();
        public bool Started;
        public bool Ended;
        public bool Superseded;
        public bool DecorAfterMain;
        public int LinkHops;
        public string ExpectedId = "";
    }
}

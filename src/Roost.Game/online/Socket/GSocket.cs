using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Socket;
using Roost.Platform.Storage;
using Overlay = Roost.Game.Online.FacebookAndPlayFabManager.Overlay;

namespace Roost.Game.Online;

public enum ELoginState
{
    LOGINED = 0,
    LOGOUT = 1,
    BANNED = 2,
}

public enum ConnectState
{
    INITIAL = 0,
    ACTION_CONNECTED = 1,
    ACTION_DISCONNECTED = 2,
    ACTION_RECONNECTED = 3,
    ACTION_RESCONNECTING = 4,
}

public enum Server
{
    Publish = 0,
    Test = 1,
}

/// <summary>Asks the backend to reconnect when its saved-data switch is on (sent through the message router).</summary>
public sealed class BackendConfigReload
{
}

/// <summary>
/// The client of the in-house backend: a socket connection (Socket.IO over WebSocket, or the in-process stand-in),
/// a device login, acknowledged requests in the <see cref="MessageData"/> envelope, server pushes and the answers
/// to the backend's error codes (ban, one device per account, forced update, maintenance).
/// <para>
/// No game flow starts it yet: nothing calls <see cref="Init"/> or <see cref="Connect"/>. The two server addresses
/// are settings ("backend_socket" and "backend_socket_test", or ROOST_BACKEND_SOCKET and ROOST_BACKEND_SOCKET_TEST);
/// when unset they name the in-process stand-in. Device ids, access tokens and other credentials never reach the log.
/// Everything runs on the main thread.
/// </para>
/// </summary>
public sealed class GSocket
{
    public const string REMOTECONFIG_RESPONSE = "REMOTECONFIG_RESPONSE";
    public const string DATA_CHANGED_RESPONSE = "DATA_CHANGED_RESPONSE";
    public const string ON_USER_LOGIN = "ON_USER_LOGIN";
    /// <summary>The push that tells this device that its account was opened on another one.</summary>
    public const string MULTI_DEVICE_ONLINE = LocalBackendSocketServer.MultiDevicePush;

    public const string PublishSetting = "backend_socket";
    public const string TestSetting = "backend_socket_test";
    public const string PackageNameSetting = "backend_package_name";
    public const string DefaultAddress = "inproc://backend";
    public const string DefaultPackageName = "com.roost.birdsort";
    public const string ServerIndexKey = "SERVER_INDEX";
    /// <summary>The remote switch and the stored key that let a backend configuration reload reconnect.</summary>
    public const string ReloadSwitch = "reload_data_savedKey";
    public const string ReloadSavedKey = "reload_data_saved";

    public const float ConnectWaitSeconds = 10f;
    public const float LoginLimitSeconds = 30f;
    public const float LinkWaitSeconds = 15f;
    public static readonly TimeSpan ConnectionTimeout = TimeSpan.FromMilliseconds(60000);

    private static GSocket? _instance;

    static GSocket()
    {
        Engine.Created += _ =>
        {
            _instance?.Drop();
            _instance = null;
            LoginState = ELoginState.LOGOUT;
            socket = null;
            socketManager = null;
            SocketSubject = new SocketResult<ISocketConnection>();
            _loginAsyncSubject = null;
            _ConnectSubject = new ReactiveStream<Unit>();
            OnLoginSuccess = null;
            GObservable.Reset();
            Ui = new SocketDialogs();
            PlatformAccount = new NoPlatformAccount();
        };
    }

    public static GSocket Instance => _instance ??= new GSocket();

    public GSocket()
    {
        ServerList = new Dictionary<Server, string>
        {
            [Server.Publish] = Address(PublishSetting),
            [Server.Test] = Address(TestSetting),
        };
    }

    // ---------------------------------------------------------------- state

    public static ELoginState LoginState = ELoginState.LOGOUT;
    public static bool IsLogined => LoginState == ELoginState.LOGINED;

    /// <summary>True when the device reports any network reachability.</summary>
    public static bool IntenetAvaiable => NetworkReachability.IsReachable;

    /// <summary>Raised by each socket login that went through.</summary>
    public static event Action? OnLoginSuccess;

    public static ISocketConnection? socketManager;
    public static ISocketConnection? socket;
    /// <summary>Yields the connection once it exists.</summary>
    public static SocketResult<ISocketConnection> SocketSubject = new();
    public static ReactiveStream<Unit> _ConnectSubject = new();
    private static SocketResult<Unit>? _loginAsyncSubject;

    public ConnectState connectState = ConnectState.INITIAL;
    public readonly Dictionary<Server, string> ServerList;
    public bool Logining;
    public GError? last_quillonException;
    public bool multi_device;
    private bool _sceneHook;
    private bool _routerHook;

    /// <summary>The dialogs the client shows; tests replace them.</summary>
    public static SocketDialogs Ui = new();

    /// <summary>The phone platform's account at the player-data service; the desktop has none.</summary>
    public static IPlatformAccount PlatformAccount = new NoPlatformAccount();

    public static int CurrentServer
    {
        get => DeviceStore.GetInt(ServerIndexKey, 0);
        private set
        {
            DeviceStore.SetInt(ServerIndexKey, value);
            DeviceStore.Save();
        }
    }

    public static void ChangeServer(int sv) => CurrentServer = sv == 0 ? 1 : 0;

    /// <summary>The active scene is the level scene.</summary>
    public static bool IsPlaying => SceneManager.ActiveScene?.Name == SceneName.GAME_PLAY;

    private static string Address(string setting)
    {
        var value = GameSettings.Get(setting, "");
        return string.IsNullOrWhiteSpace(value) ? DefaultAddress : value.Trim();
    }

    // ---------------------------------------------------------------- connection

    /// <summary>Connects to the chosen server and listens for scene loads and backend configuration reloads.</summary>
    public void Init()
    {
        LoginState = ELoginState.LOGOUT;
        Connect(ServerList[CurrentServer == 1 ? Server.Test : Server.Publish]);
        if (!_sceneHook)
        {
            _sceneHook = true;
            SceneManager.SceneLoaded += OnSceneLoaded;
        }
        if (!_routerHook)
        {
            _routerHook = true;
            GameUtils.Router.AddHandler<BackendConfigReload>(_ =>
            {
                if (GRemoteConfig.PlayfabBoolConfig(ReloadSwitch, false) && DeviceStore.HasKey(ReloadSavedKey)) ReconnectServer();
            });
        }
    }

    public void Connect(string serverUri)
    {
        if (socketManager is null)
        {
            var connection = SocketServices.Create(serverUri, new SocketOptions { Reconnection = true, ConnectTimeout = ConnectionTimeout });
            if (connection is null) return;
            socketManager = connection;
            socket = connection;
            SocketSubject.Next(connection);
            SocketSubject.Complete();
            connection.Connected += OnConnect;
            connection.Disconnected += OnDisconnect;
            connection.Reconnecting += _ => connectState = ConnectState.ACTION_RESCONNECTING;
            connection.Reconnected += () => { };
            connection.ConnectError += reason => Log.Error("connect_error " + reason);
            connection.On("msgAsync", OnServerPush);
        }
        socketManager.Open();
    }

    /// <summary>Forgets the profile, logs out, and connects to the current server afresh.</summary>
    public void ReconnectServer()
    {
        Context.CurrentUserPlayfabProfile = new ProfileModel();
        LoginState = ELoginState.LOGOUT;
        Drop();
        SocketSubject = new SocketResult<ISocketConnection>();
        Connect(ServerList[CurrentServer == 1 ? Server.Test : Server.Publish]);
    }

    private void Drop()
    {
        var old = socketManager;
        socketManager = null;
        socket = null;
        if (old is null) return;
        old.Connected -= OnConnect;
        old.Disconnected -= OnDisconnect;
        old.Dispose();
    }

    /// <summary>Closes the connection for good (the client's owner is going away).</summary>
    public void Close() => Drop();

    private void OnConnect()
    {
        connectState = ConnectState.ACTION_CONNECTED;
        if (!multi_device) SendLoginRequest(false).Subscribe();
        _ConnectSubject.OnNext(Unit.Value);
    }

    private void OnDisconnect(string reason)
    {
        connectState = ConnectState.ACTION_DISCONNECTED;
        LoginState = LoginState == ELoginState.BANNED ? ELoginState.BANNED : ELoginState.LOGOUT;
        var login = _loginAsyncSubject;
        Logining = false;
        login?.Fail(new GException(new GError(GErrorCode.CheckInternet,
            Localization.Get(LocalizationKey.CHECK_INTERNET) + ConnectErrorCodes.GetErrorCode(FunctionCode.ButtonTeamFunctionInMainHome, CantConnectCode.QuillonIO_NoInternet))));
        GObservable.Disconnect.OnNext(Unit.Value);
    }

    // ---------------------------------------------------------------- login

    /// <summary>The device login as a completion stream (a second call while one runs joins it).</summary>
    public SocketResult<Unit> SendLoginRequest(bool showLoading)
    {
        if (IsLogined)
        {
            var done = new SocketResult<Unit>();
            done.Complete();
            return done;
        }
        if (showLoading) Overlay.ShowWaitingDefault();
        if (!Logining || _loginAsyncSubject is null || _loginAsyncSubject.IsDone)
        {
            var result = new SocketResult<Unit>();
            _loginAsyncSubject = result;
            Logining = true;
            if (IntenetAvaiable)
                WaitForConnection(() => StartLogin(result, showLoading),
                    () => FailLogin(result, new GError(GErrorCode.ServerDown, "ServerDown"), showLoading));
            else
                FailLogin(result, new GError(GErrorCode.CheckInternet, Localization.Get(LocalizationKey.CHECK_INTERNET)), showLoading);
        }
        return _loginAsyncSubject;
    }

    private void WaitForConnection(Action connected, Action timedOut)
    {
        if (socketManager is { IsConnected: true })
        {
            connected();
            return;
        }
        bool settled = false;
        IDisposable? subscription = null;
        subscription = _ConnectSubject.Subscribe(_ =>
        {
            if (settled) return;
            settled = true;
            subscription?.Dispose();
            connected();
        });
        MainThreadTimer.After(ConnectWaitSeconds, () =>
        {
            if (settled) return;
            settled = true;
            subscription.Dispose();
            timedOut();
        });
    }

    private void StartLogin(SocketResult<Unit> result, bool showLoading)
    {
        if (result.IsDone) return;
        if (LoginState == ELoginState.BANNED && last_quillonException is { } ban)
        {
            FailLogin(result, ban, showLoading);
            return;
        }
        SendMessageP(LoginRequest(), response =>
        {
            if (result.IsDone) return;
            var profile = response.BodyAs<ProfileModel>();
            if (profile is null)
            {
                // A success without a readable profile is no login.
                FailLogin(result, new GError(GErrorCode.Unknown, "The login answer carried no profile"), showLoading);
                return;
            }
            LoginState = ELoginState.LOGINED;
            Context.CurrentUserPlayfabProfile = profile;
            GameUtils.Router.RaiseMessage(profile);
            GObservable.GLoginObservable.OnNext(profile);
            try { OnLoginSuccess?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "Backend socket: a login listener failed"); }
            if (showLoading) Overlay.Hide();
            EndLogin(result);
            result.Complete();
        }, error =>
        {
            if (result.IsDone) return;
            FailLogin(result, error, showLoading);
        });
    }

    private void EndLogin(SocketResult<Unit> result)
    {
        if (ReferenceEquals(_loginAsyncSubject, result)) Logining = false;
    }

    /// <summary>The login attempt ends with <paramref name="error"/>: shown to the player when asked, then failed.</summary>
    private void FailLogin(SocketResult<Unit> result, GError error, bool showLoading)
    {
        EndLogin(result);
        OnLoginError(error, showLoading);
        result.Fail(new GException(error));
    }

    /// <summary>The device login request.</summary>
    public static MobileLoginRequest LoginRequest() => new()
    {
        DeviceId = GUtils.GetDeviceId(),
        OS = Environment.OSVersion.VersionString,
        Platform = 0,
        AppVersion = Config.versionCode,
        PackageName = GameSettings.Get(PackageNameSetting, DefaultPackageName),
        DataVersion = UserDataServices.Instance.DataChangeCount,
    };

    // ---------------------------------------------------------------- errors

    /// <summary>The answer to a login error: dialogs only for a login the player is waiting for.</summary>
    public void OnLoginError(GError? error, bool showLoading)
    {
        LoginState = ELoginState.LOGOUT;
        if (error is null)
        {
            if (showLoading) Overlay.Hide();
            return;
        }
        Log.Warning("Backend socket: login failed: " + error.Error);
        string title = Localization.Get(LocalizationKey.SOCKET_WARNING);
        switch (error.Error)
        {
            case GErrorCode.AccountBanned:
                LoginState = ELoginState.BANNED;
                last_quillonException = error;
                if (showLoading)
                {
                    Overlay.Hide();
                    if (error.ClearData) Ui.AskClearData(title, error.ErrorMessage + "\n" + Localization.Get(LocalizationKey.CLEAR_DATA_QUESTION), ClearLocalData);
                    else Ui.Message(title, error.ErrorMessage);
                }
                break;
            case GErrorCode.MultiDeviceOnline:
                MultipleDevice();
                if (showLoading) Overlay.Hide();
                break;
            case GErrorCode.CheckInternet:
                if (showLoading)
                {
                    Overlay.Hide();
                    Ui.Message(title, Localization.Get(LocalizationKey.CHECK_INTERNET)
                        + ConnectErrorCodes.GetErrorCode(FunctionCode.QuillonIO_OnLoginError, CantConnectCode.QuillonIO_NoInternet));
                }
                break;
            case GErrorCode.UpdateRequire:
                if (showLoading)
                {
                    Overlay.Hide();
                    Ui.Message(title, Localization.Get(LocalizationKey.NEED_UPDATE));
                }
                break;
            case GErrorCode.ServerDown:
                if (showLoading)
                {
                    Overlay.Hide();
                    Ui.Message(title, Localization.Get(LocalizationKey.MAINTENANCE));
                }
                break;
            default:
                if (!showLoading) break;
                Overlay.Hide();
                if (!string.IsNullOrEmpty(error.ErrorMessage)) Ui.Message(title, error.ErrorMessage);
                break;
        }
    }

    /// <summary>
    /// The server asked to delete this device's data with a ban, and the player agreed: the main cloud record is
    /// saved first, and only once the cloud has it are the local keys deleted. When the cloud copy fails nothing is
    /// deleted and the player is told.
    /// </summary>
    public void ClearLocalData()
    {
        Overlay.ShowWaitingDefault();
        Ui.SaveCloudCopy(() =>
        {
            Overlay.Hide();
            Log.Info("Backend socket: the cloud copy is saved; the device's keys are deleted as the server asked");
            DeviceStore.DeleteAll();
            DeviceStore.Save();
        }, reason =>
        {
            Overlay.Hide();
            Log.Warning("Backend socket: the cloud copy failed (" + reason + "); the device's data is kept");
            Ui.Message(Localization.Get(LocalizationKey.SOCKET_WARNING), Localization.Get(LocalizationKey.CLEAR_DATA_KEPT));
        });
    }

    private void MultipleDevice()
    {
        multi_device = true;
        // Another device holds the account now: coming back by ourselves would only push it out in turn.
        socketManager?.Close();
        if (!IsPlaying) OnMultipleDevice();
    }

    /// <summary>The one-device rule: the back key is locked and the only way on is quitting.</summary>
    public void OnMultipleDevice()
    {
        BoxController.Ensure().isLockEscape = true;
        Ui.Message(Localization.Get(LocalizationKey.SOCKET_WARNING), Localization.Get(LocalizationKey.MULTIPLE_DEVICE), Context.ExitGame);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != SceneName.GAME_PLAY && multi_device) OnMultipleDevice();
    }

    // ---------------------------------------------------------------- pushes

    private void OnServerPush(SocketEvent e)
    {
        var response = JsonDotNetEncoder.Read<MessageResponse>(e.First);
        if (response is null)
        {
            Log.Warning("Backend socket: an unreadable push is dropped");
            return;
        }
        GObservable.ServerData.OnNext(e.Args);
        switch (response.Name)
        {
            case REMOTECONFIG_RESPONSE:
                if (response.BodyAs<RemoteConfigResponse>() is { Data: { } data }) GRemoteConfig.OnLoadConfig(data);
                break;
            case DATA_CHANGED_RESPONSE:
                _ = response.BodyAs<DataChangedResponse>();
                break;
            case ON_USER_LOGIN:
                if (response.BodyAs<OnUserLogin>() is { } login) GObservable.OnUserLogin.OnNext(login);
                break;
            case MULTI_DEVICE_ONLINE:
                OnLoginError(response.Error ?? new GError(GErrorCode.MultiDeviceOnline, ""), showLoading: true);
                break;
        }
    }

    // ---------------------------------------------------------------- requests

    public void SendMessage(MessageRequest request, Action<MessageResponse>? SuccessCallback, Action<GError>? ErrorCallback,
        float timeout = 0, Action? TimeOutCallback = null)
    {
        _ = timeout;
        _ = TimeOutCallback;
        if (IsLogined) SendMessageP(request, SuccessCallback, ErrorCallback);
        else Guard(() => ErrorCallback?.Invoke(new GError(GErrorCode.NotLogin, "NotLogin")));
    }

    public void SendMessageP(MessageRequest request, Action<MessageResponse>? SuccessCallback, Action<GError>? ErrorCallback)
    {
        if (IntenetAvaiable) SendMsg(new MessageData(request), SuccessCallback, ErrorCallback);
        else Guard(() => ErrorCallback?.Invoke(new GError(GErrorCode.CheckInternet, Localization.Get(LocalizationKey.CHECK_INTERNET))));
    }

    public SocketResult<MessageResponse> SendMessageT(MessageRequest request, Action<MessageResponse>? SuccessCallback, Action<GError>? ErrorCallback,
        float timeout, Action? TimeOutCallback)
    {
        var result = new SocketResult<MessageResponse>().Limit(timeout, TimeOutCallback);
        if (!IsLogined)
        {
            Guard(() => ErrorCallback?.Invoke(new GError(GErrorCode.NotLogin, "NotLogin")));
            result.Fail(new GException(new GError(GErrorCode.NotLogin, "NotLogin")));
            return result;
        }
        SendMessageP(request, response =>
        {
            if (result.IsDone) return;
            SuccessCallback?.Invoke(response);
            result.Next(response);
            result.Complete();
        }, error =>
        {
            if (result.IsDone) return;
            ErrorCallback?.Invoke(error);
            result.Fail(new GException(error));
        });
        return result;
    }

    public void SendMsg(MessageData envelope, Action<MessageResponse>? SuccessCallback, Action<GError>? ErrorCallback)
    {
        try
        {
            var connection = socket;
            if (connection is null || !connection.IsConnected)
            {
                Guard(() => ErrorCallback?.Invoke(new GError(GErrorCode.CheckInternet, Localization.Get(LocalizationKey.CHECK_INTERNET))));
                return;
            }
            string json = JsonDotNetEncoder.Write(envelope);
            if (envelope.Log) Log.Info($"Backend socket: sending {envelope.Name} {SocketLogRedaction.Redact(json)}");
            connection.EmitWithAck(envelope.Route, json, args =>
            {
                var response = ReadAnswer(args);
                if (response is null) Guard(() => ErrorCallback?.Invoke(new GError()));
                else if (response.Status == 1) Guard(() => SuccessCallback?.Invoke(response));
                else Guard(() => ErrorCallback?.Invoke(response.Error ?? new GError()));
            });
        }
        catch (Exception ex) { Log.Exception(ex, "Backend socket: sending failed"); }
    }

    public void SendMessageAsync(MessageRequest request)
    {
        if (!IsLogined || socket is null) return;
        socket.Emit("msgAsync", JsonDotNetEncoder.Write(new MessageData(request)));
    }

    /// <summary>The request in its envelope; the answer's body read as <typeparamref name="T"/>.</summary>
    public SocketResult<T> SendMessageP<T>(MessageRequest request, float timeout, bool showLoading) where T : class =>
        Typed<T>(timeout, showLoading, result => SendMsg(new MessageData(request), response =>
        {
            if (response.BodyAs<T>() is { } body) result.Next(body);
            result.Complete();
        }, error => result.Fail(new GException(error))));

    /// <summary>Logs in first (at most 30 seconds), then as <see cref="SendMessageP{T}"/>.</summary>
    public SocketResult<T> SendMessage<T>(MessageRequest request, float timeout, bool showLoading) where T : class =>
        AfterLogin(showLoading, () => SendMessageP<T>(request, timeout, showLoading));

    /// <summary>The request itself, not in an envelope; the whole answer read as <typeparamref name="T"/>.</summary>
    public SocketResult<T> SendMessageC<T>(MessageRequest request, float timeout, bool showLoading) where T : class =>
        Typed<T>(timeout, showLoading, result =>
        {
            var connection = socket;
            if (connection is null || !connection.IsConnected)
            {
                result.Fail(new GException(new GError(GErrorCode.CheckInternet, Localization.Get(LocalizationKey.CHECK_INTERNET))));
                return;
            }
            connection.EmitWithAck(request.Route, JsonDotNetEncoder.Write(request), args =>
            {
                var response = ReadAnswer(args);
                if (response is null) result.Fail(new GException(new GError()));
                else if (response.Status != 1) result.Fail(new GException(response.Error ?? new GError()));
                else
                {
                    if (JsonDotNetEncoder.Read<T>(args[0]) is { } whole) result.Next(whole);
                    result.Complete();
                }
            });
        });

    public SocketResult<T> SendMessageChat<T>(MessageRequest request, float timeout, bool showLoading) where T : class =>
        AfterLogin(showLoading, () => SendMessageC<T>(request, timeout, showLoading));

    private static SocketResult<T> Typed<T>(float timeout, bool showLoading, Action<SocketResult<T>> send)
    {
        var result = new SocketResult<T>().Limit(timeout);
        if (showLoading)
        {
            Overlay.ShowWaiting(timeout);
            result.Subscribe(onError: _ => Overlay.Hide(), onCompleted: () => Overlay.Hide());
        }
        send(result);
        return result;
    }

    private SocketResult<T> AfterLogin<T>(bool showLoading, Func<SocketResult<T>> then)
    {
        var result = new SocketResult<T>();
        SendLoginRequest(showLoading).Limit(LoginLimitSeconds).Subscribe(
            onError: result.Fail,
            onCompleted: () => then().Subscribe(v => result.Next(v), result.Fail, result.Complete));
        return result;
    }

    // ---------------------------------------------------------------- the platform account

    private string? _serverAuthCode;

    /// <summary>Does nothing: this build has no platform account sign-in.</summary>
    public void LoginGoogle() { }

    /// <summary>
    /// The platform account sign-in's result: the profile's picture and name are taken, the account is linked at the
    /// player-data service, and the player counts as logged in only once the link went through. An account that
    /// belongs to another player asks which data stays; keeping the local data leaves the link undone, so it does not
    /// report a finished link. The server auth code stays in memory only.
    /// </summary>
    public void OnLoginGoogle(string ID, string DisplayName, string ImageUrl, string authCode)
    {
        _ = ID;
        GameServices.Instance.LoadMyAvatar("");
        Overlay.Hide();
        UseProfile.AvatarLink = ImageUrl ?? "";
        UseProfile.NamePlayer = DisplayName ?? "";
        _serverAuthCode = authCode;
        Overlay.ShowWaiting(LinkWaitSeconds);
        PlatformAccount.Link(authCode ?? "", () =>
        {
            Overlay.Hide();
            UseProfile.IsLoggedIn = true;
            GameController.Root.playerData.SaveData();
            var service = PlayerDataServices.Current;
            service.UpdateAvatarUrl(UseProfile.AvatarLink, null, null);
            service.UpdateDisplayName(UseProfile.NamePlayer, null, null);
            EventDispatcher.PostEvent(EventID.ON_LOGIN_GG_OR_FB_COMPLETE);
        }, error =>
        {
            Overlay.Hide();
            Log.Warning("Backend socket: linking the platform account failed: " + error.Code);
            if (error.Code != PlayerDataErrorCode.AccountAlreadyLinked) return;
            Ui.AskDataChoice(TakeServerData, KeepLocalData);
        });
    }

    private void TakeServerData()
    {
        Overlay.ShowWaitingDefault();
        PlatformAccount.Login(LoginController.PlayFabTitleId, _serverAuthCode ?? "", () =>
        {
            GConnection.GetData("", () =>
            {
                Overlay.Hide();
                UseProfile.IsLoggedIn = true;
                if (Engine.Current.Scenes.IsRegistered(SceneName.GAME_PLAY)) SceneManager.LoadScene(SceneName.GAME_PLAY);
            }, Overlay.Hide);
        }, _ => Overlay.Hide());
    }

    private static void KeepLocalData()
    {
        Overlay.Hide();
        GameController.Root.playerData.SaveData();
    }

    private static MessageResponse? ReadAnswer(IReadOnlyList<string> args) =>
        args.Count > 0 ? JsonDotNetEncoder.Read<MessageResponse>(args[0]) : null;

    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "Backend socket: a callback failed"); }
    }
}

/// <summary>The static streams of the backend client.</summary>
public static class GObservable
{
    public static ReactiveStream<ProfileModel> GLoginObservable { get; private set; } = new();
    public static ReactiveStream<Unit> GConfigReload { get; private set; } = new();
    public static ReactiveStream<Unit> Disconnect { get; private set; } = new();
    public static ReactiveStream<IReadOnlyList<string>> ServerData { get; private set; } = new();
    public static ReactiveValue<bool> LoginSuccess { get; private set; } = new(false);
    public static ReactiveStream<OnUserLogin> OnUserLogin { get; private set; } = new();

    /// <summary>Completes at once when logged in, else at the next login.</summary>
    public static SocketResult<Unit> LoginSubject
    {
        get
        {
            var result = new SocketResult<Unit>();
            if (GSocket.IsLogined) result.Complete();
            else
            {
                IDisposable? s = null;
                s = GLoginObservable.Subscribe(_ => { s?.Dispose(); result.Complete(); });
            }
            return result;
        }
    }

    /// <summary>Completes at once when <see cref="LoginSuccess"/> is true, else the first time it becomes true.</summary>
    public static SocketResult<Unit> LoginAndDataSuccessSubject
    {
        get
        {
            var result = new SocketResult<Unit>();
            IDisposable? s = null;
            s = LoginSuccess.Subscribe(on =>
            {
                if (!on || result.IsDone) return;
                result.Complete();
                s?.Dispose();
            });
            return result;
        }
    }

    internal static void Reset()
    {
        GLoginObservable = new();
        GConfigReload = new();
        Disconnect = new();
        ServerData = new();
        LoginSuccess = new(false);
        OnUserLogin = new();
    }
}

/// <summary>The linked-account questions about the logged-in profile.</summary>
public static class GServices
{
    private static ProfileModel P => Context.CurrentUserPlayfabProfile;
    public static bool IsFBLinked => !string.IsNullOrEmpty(P.FacebookId);
    public static bool IsGoogleLinked => !string.IsNullOrEmpty(P.GoogleId);
    public static bool IsGameCenterLinked => !string.IsNullOrEmpty(P.GameCenterId);
    public static bool IsAppleLinked => !string.IsNullOrEmpty(P.AppleId);
    public static bool IsVerified => IsFBLinked || IsGoogleLinked || IsGameCenterLinked || IsAppleLinked;

    public static SocketResult<Unit> LoginSequence(bool showLoading) => GSocket.Instance.SendLoginRequest(showLoading);
}

/// <summary>The phone platform's account at the player-data service.</summary>
public interface IPlatformAccount
{
    void Link(string serverAuthCode, Action onLinked, Action<PlayerDataError> onError);
    void Login(string titleId, string serverAuthCode, Action onLoggedIn, Action<PlayerDataError> onError);
}

/// <summary>The desktop has no platform account: every call fails.</summary>
public sealed class NoPlatformAccount : IPlatformAccount
{
    public void Link(string serverAuthCode, Action onLinked, Action<PlayerDataError> onError) =>
        onError(new PlayerDataError(PlayerDataOperation.LinkSocialAccount, PlayerDataErrorCode.ServiceUnavailable, "No platform account on this build"));

    public void Login(string titleId, string serverAuthCode, Action onLoggedIn, Action<PlayerDataError> onError) =>
        onError(new PlayerDataError(PlayerDataOperation.LoginWithSocialAccount, PlayerDataErrorCode.ServiceUnavailable, "No platform account on this build"));
}

/// <summary>The dialogs and the cloud copy of the backend client, as the game shows and makes them.</summary>
public class SocketDialogs
{
    /// <summary>A one-button warning; the button runs <paramref name="onButton"/>.</summary>
    public virtual void Message(string title, string message, Action? onButton = null) =>
        ConfirmBox.Setup().AddMessageYes(title, message, onButton);

    /// <summary>The ban's request to delete the device's data: yes runs <paramref name="onClear"/>, no keeps everything.</summary>
    public virtual void AskClearData(string title, string message, Action onClear) =>
        ConfirmBox.Setup().AddMessageYesNo(title, message, onClear, () => Log.Info("Backend socket: the player kept the device's data"));

    public virtual void AskDataChoice(Action server, Action local) => FacebookAndPlayFabManager.Overlay.AskDataChoice(server, local);

    /// <summary>Saves the main cloud record and says whether the cloud has it.</summary>
    public virtual void SaveCloudCopy(Action onSaved, Action<string> onFailed)
    {
        if (!NetworkReachability.IsReachable || !PlayerDataServices.Current.IsLoggedIn)
        {
            onFailed("not logged in to the player-data service");
            return;
        }
        var data = GameController.Root.playerData;
        data.InitData();
        data.SaveToCloud(_ => onSaved(), error => onFailed(error.Code.ToString()), 15f, isForce: true);
    }
}

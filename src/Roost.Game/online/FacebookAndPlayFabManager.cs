using System.Text.Json;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.Services.Social;

namespace Roost.Game.Online;

/// <summary>
/// Signs the player in with the social network and ties that social account to the player's account at the
/// player-data service, so the same progress can be reached from another device. When the social account
/// already belongs to another account, the player chooses whether the server's data or the local data stays
/// ("Sever" / "Local"), and the device is switched to that account: the device's own account keeps a pointer
/// record naming it, and the device signs in with the social account from then on.
/// <para>
/// A switch is one chain of steps under the waiting overlay; one chain runs at a time (a second choice waits
/// for the first to end). Every step starts only when the one before has succeeded; the first failure puts the
/// device's own record, ids and sign-in back as they were before the chain, logs in as the device again, and
/// tells the player "Sync Data Fail". The access token is read from the social client when a request needs it
/// and passed on; it is never logged or kept.
/// </para>
/// </summary>
public sealed class FacebookAndPlayFabManager
{
    /// <summary>The pointer record's and the profile query's paths and result keys.</summary>
    public const string AvatarQuery = "/me/?fields=picture.width(100).height(100),name";

    /// <summary>Seconds the link step's overlay waits for the service.</summary>
    public const float LinkWaitSeconds = 15f;

    public readonly List<string> _permissions = new() { "public_profile", "email" };

    public bool IsLoggedOnFacebook;
    public bool IsLoggedOnPlayFab;
    public string FacebookUserId = "";
    public string FacebookUserName = "";
    public Texture2D? FacebookUserPictureSprite;

    // Share settings of the share action; nothing starts it.
    public string _contentUrl = "";
    public string _contentTitle = "";
    public string _contentDescription = "";
    public string _pictureUrl = "";

    private readonly Queue<Action> _chains = new();
    private bool _chainRunning;

    private static ISocialNetworkService Social => SocialNetworkServices.Current;
    private static IPlayerDataService Service => PlayerDataServices.Current;

    /// <summary>A switch chain is under way.</summary>
    public bool IsSwitching => _chainRunning;

    // ---------------------------------------------------------------- start

    /// <summary>Starts the social client; a player already signed in there gets their name and picture refreshed.</summary>
    public void Init()
    {
        try
        {
            if (Social.IsInitialized)
            {
                Activated();
                return;
            }
            Social.Initialize(ok =>
            {
                Log.Info(ok ? "Social network initialised" : "Social network failed to initialise");
                if (ok) Guard(Activated, "start");
            });
        }
        catch (Exception ex) { Log.Exception(ex, "Social network: start-up failed"); }
    }

    private void Activated()
    {
        Social.ActivateApp();
        if (!Social.IsSignedIn) return;
        GetUserNameFB(true);
        GetAvatarLink();
    }

    // ---------------------------------------------------------------- sign in and link

    /// <summary>Signs in (when needed) and links the social account; the callbacks get the sign-in result (null when already signed in).</summary>
    public void LogOnFacebook(Action<SocialLoginResult?>? successCallback, Action<SocialLoginResult?>? errorCallback)
    {
        if (_chainRunning)
        {
            Log.Info("Social sign-in not started: an account switch is under way");
            return;
        }
        if (Social.IsSignedIn)
        {
            SetLoggedInfo();
            Guard(() => successCallback?.Invoke(null), "sign-in success");
            return;
        }
        Social.SignIn(_permissions, result =>
        {
            if (!ValidateResult(result))
            {
                Guard(() => errorCallback?.Invoke(result), "sign-in failure");
                return;
            }
            FacebookUserId = result.ResultDictionary.GetValueOrDefault("user_id", "");
            SetLoggedInfo();
            Guard(() => successCallback?.Invoke(result), "sign-in success");
        });
    }

    /// <summary>True when the result has no error and was not cancelled; otherwise one error line.</summary>
    public bool ValidateResult(SocialLoginResult? result)
    {
        if (result is not null && string.IsNullOrEmpty(result.Error) && !result.Cancelled) return true;
        Log.Error($"Social sign-in: {nameof(SocialLoginResult)}, cancelled {result?.Cancelled}, error {result?.Error ?? "none"}");
        return false;
    }

    // The link step: the signed-in social account joins the account this device is logged in to.
    private void SetLoggedInfo()
    {
        IsLoggedOnFacebook = true;
        Overlay.ShowWaiting(LinkWaitSeconds);
        string? token = Social.CurrentAccessToken;
        if (string.IsNullOrEmpty(token))
        {
            Log.Warning("Social sign-in: the social network gave no access token; nothing linked");
            Overlay.Hide();
            Overlay.Notice(Localization.Get(LocalizationKey.LOGIN), Localization.Get(LocalizationKey.SOCIAL_NO_TOKEN));
            return;
        }
        void Link() => Service.LinkSocialAccount(token, () => Guard(Linked, "link"), error => Guard(() => LinkFailed(error), "link failure"));
        if (Service.IsLoggedIn && LoginController.IsConnected)
        {
            Link();
            return;
        }
        // Not logged in yet: the device's login first; an account reached only by its social account signs in with it.
        LoginController.Instance.LoginPlayFab(Link, () =>
        {
            if (LoginController.Instance.LastLoginError?.Code == PlayerDataErrorCode.SocialSignInRequired)
                LoginController.Instance.LoginWithSocial(() => Guard(Linked, "link"), () => Guard(LinkLoginFailed, "link"));
            else LinkLoginFailed();
        });
    }

    internal void LinkLoginFailed()
    {
        Log.Warning("Social sign-in: the login before the link failed; nothing linked");
        Overlay.Hide();
        Overlay.Notice(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), Localization.Get(LocalizationKey.CANT_CONNECT_CHECK_INTERNET));
    }

    private void Linked()
    {
        Overlay.Hide();
        UseProfile.LinkedId = GUtils.GetDeviceId();
        UseProfile.IsLoggedIn = true;
        GameController.Root.playerData.SaveData();
        Guard(() => GetUserNameFB(true), "name query");
        Guard(GetAvatarLink, "picture query");
        Finish();
    }

    private void LinkFailed(PlayerDataError error)
    {
        Log.Warning("======== " + error.Code);
        Overlay.Hide();
        if (error.Code == PlayerDataErrorCode.AccountAlreadyLinked)
        {
            Overlay.AskDataChoice(HandleConfirmDataSever, HandleConfirmDataLocal);
            return;
        }
        // Every other refusal is told, so the player is never left on the log-in box without a word.
        string message = error.Code switch
        {
            PlayerDataErrorCode.InvalidSocialToken => LocalizationKey.SOCIAL_SIGN_IN_REFUSED,
            PlayerDataErrorCode.ConnectionError or PlayerDataErrorCode.ServiceUnavailable => LocalizationKey.CANT_CONNECT_CHECK_INTERNET,
            _ => LocalizationKey.SOCIAL_LINK_FAILED,
        };
        Overlay.Notice(Localization.Get(LocalizationKey.LOGIN_TITLE), Localization.Get(message));
    }

    // A link or switch that went through: the hub opens on the reloaded level.
    private static void Finish()
    {
        EventDispatcher.PostEvent(EventID.ON_LOGIN_GG_OR_FB_COMPLETE);
        var root = GameController.Root;
        root.openFeatureBox = true;
        if (Engine.Current.Scenes.IsRegistered(SceneName.GAME_PLAY)) root.LoadScene(SceneName.GAME_PLAY);
        else Log.Info($"Scene \"{SceneName.GAME_PLAY}\" is not registered; the account shows at its next load");
    }

    // ---------------------------------------------------------------- the two switches

    /// <summary>"Sever": the social account's data comes to this device; the device's own account points to it.</summary>
    public void HandleConfirmDataSever() => Enqueue(() => new Switch(this, keepLocal: false).Start());

    /// <summary>"Local": this device's data goes to the social account; the device's own account points to it.</summary>
    public void HandleConfirmDataLocal() => Enqueue(() => new Switch(this, keepLocal: true).Start());

    private void Enqueue(Action chain)
    {
        _chains.Enqueue(chain);
        if (!_chainRunning) NextChain();
    }

    private void NextChain()
    {
        if (_chains.Count == 0)
        {
            _chainRunning = false;
            return;
        }
        _chainRunning = true;
        var chain = _chains.Dequeue();
        Guard(chain, "account switch");
    }

    /// <summary>A switch failed: hides the overlay and says so.</summary>
    public void SyncDataFail()
    {
        Overlay.ForceHide();
        Overlay.Notice(Localization.Get(LocalizationKey.ERROR), Localization.Get(LocalizationKey.SYNC_DATA_FAIL));
    }

    private sealed class Switch(FacebookAndPlayFabManager owner, bool keepLocal)
    {
        private string _local = "";
        private string _oldId = "";
        private string _notedId = "";
        private string _socialPlayerId = "";
        private (string playFabId, string linkedId, bool loggedIn, bool mainSynced) _before;
        private bool _ended;
        private bool _pointerWritten;

        public void Start()
        {
            Log.Info(keepLocal ? "Account switch: keeping the local data" : "Account switch: taking the server's data");
            if (keepLocal) Overlay.Hide();
            Overlay.ShowWaitingDefault();
            var main = GameController.Root.playerData;
            main.InitData();
            _local = main.ToJson();
            _oldId = GUtils.GetDeviceId();
            _before = (UseProfile.PlayFabId, UseProfile.LinkedId, UseProfile.IsLoggedIn, main.isSyncData);
            Step(() => LoginController.Instance.LoginWithSocial(() => Step(ReadSocialRecord), () => Fail("the social login failed")));
        }

        private void ReadSocialRecord()
        {
            _socialPlayerId = Service.LoggedInPlayerId ?? "";
            GConnection.GetData(_socialPlayerId, record => Step(() => GotSocialRecord(record)), _ => Fail("the social account's record could not be read"));
        }

        private void GotSocialRecord(PlayerData? record)
        {
            _notedId = record?.linkedId ?? "";
            if (string.IsNullOrEmpty(_local))
            {
                // Nothing of this device's own to point from: the switch stops here.
                Log.Info("Account switch: the device has no local data to keep; stopping");
                _ended = true;
                Overlay.Hide();
                owner.NextChain();
                return;
            }
            var main = GameController.Root.playerData;
            if (!keepLocal && record is not null)
            {
                main.SetDataSync(record);
                main.isSyncData = true;
            }
            if (string.IsNullOrEmpty(_notedId) || _notedId == _oldId)
            {
                // No login id known for the social account, or the device already belongs to it: no pointer to write.
                Log.Info("Account switch: no pointer record is needed");
                Step(SignInAsSocial);
                return;
            }
            Step(() => LoginController.Instance.LoginPlayFab(_oldId, () => Step(WritePointer), () => Fail("the login into the device's own account failed")));
        }

        private void WritePointer()
        {
            var pointer = PlayerData.TryParse(_local, out var local, out _) ? local! : null;
            if (pointer is null)
            {
                Fail("the local data could not be read back");
                return;
            }
            pointer.linkedId = _notedId;
            GConnection.UpdateDataQuick(DataPlayFab.PLAYER_DATA, pointer.ToJson(), _ =>
            {
                _pointerWritten = true;
                Step(SignInAsSocial);
            }, () => Fail("the pointer record was not stored"));
        }

        private void SignInAsSocial() =>
            LoginController.Instance.LoginWithSocial(() => Step(Switched), () => Fail("the social login failed"));

        private void Switched()
        {
            var main = GameController.Root.playerData;
            if (keepLocal)
            {
                main.SetData(_local);
                SetIds();
                main.InitData();
                main.isSyncData = true;
                // The player chose this device's progress over the social account's record.
                CloudCopies.DeviceCopyChosen(_socialPlayerId);
                main.SaveToCloud(_ => Step(Done), _ => Fail("the local data did not reach the social account"), 5f, isForce: true);
                EventDispatcher.PostEvent(EventID.UPDATE_NAME_AVATAR);
                return;
            }
            SetIds();
            Done();
        }

        private void SetIds()
        {
            UseProfile.PlayFabId = _socialPlayerId;
            if (!string.IsNullOrEmpty(_notedId)) UseProfile.LinkedId = _notedId;
        }

        private void Done()
        {
            if (_ended) return;
            _ended = true;
            SetIds();
            Overlay.Hide();
            UseProfile.IsLoggedIn = true;
            LoginController.IsConnected = true;
            GameController.Root.playerData.SaveData();
            Guard(() => owner.GetUserNameFB(true), "name query");
            Guard(owner.GetAvatarLink, "picture query");
            Log.Info("Account switch finished");
            Finish();
            owner.NextChain();
        }

        private void Fail(string why)
        {
            if (_ended) return;
            _ended = true;
            Log.Warning("Account switch failed: " + why + "; the device's own data and account are put back");
            var main = GameController.Root.playerData;
            main.SetData(_local);
            UseProfile.PlayFabId = _before.playFabId;
            UseProfile.LinkedId = _before.linkedId;
            UseProfile.IsLoggedIn = _before.loggedIn;
            main.InitData();
            main.isSyncData = _before.mainSynced;
            LoginController.IsConnected = false;
            owner.SyncDataFail();
            // Back into the device's own account, so later saves go there (a pointer already written there is
            // replaced by the local record again); the next chain waits for it.
            LoginController.Instance.LoginPlayFab(() =>
            {
                if (_pointerWritten) GConnection.UpdateDataTableBackground(GDataTable.PlayerData, null, null, 5f, isForce: true, isFromDisk: true);
                owner.NextChain();
            }, owner.NextChain);
        }

        private void Step(Action step)
        {
            if (_ended) return;
            try { step(); }
            catch (Exception ex)
            {
                Log.Exception(ex, "Account switch: a step failed");
                Fail("a step failed");
            }
        }
    }

    // ---------------------------------------------------------------- the social profile

    /// <summary>Reads the profile name ("/me"); stores it as the player's name and, with <paramref name="isSync"/>, sends it to the service.</summary>
    public void GetUserNameFB(bool isSync)
    {
        GetFacebookUserName("me", result =>
        {
            string name = result.ResultDictionary.GetValueOrDefault("name", "");
            if (string.IsNullOrWhiteSpace(name)) return;
            FacebookUserName = name;
            UseProfile.NamePlayer = name;
            EventDispatcher.PostEvent(EventID.RELOAD_NAME);
            if (isSync && Service.IsLoggedIn) Service.UpdateDisplayName(UseProfile.NamePlayer, null, null);
        }, null);
    }

    /// <summary>Reads the profile picture and name; stores both and sends the picture address to the service.</summary>
    public void GetAvatarLink()
    {
        Social.GraphRequest(AvatarQuery, result => Guard(() =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AvatarQuery  Error:{0}", result.Error));
                return;
            }
            using var doc = JsonDocument.Parse(result.RawResult);
            var rootElement = doc.RootElement;
            if (rootElement.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(name.GetString()))
                UseProfile.NamePlayer = name.GetString()!;
            if (rootElement.TryGetProperty("picture", out var picture) && picture.TryGetProperty("data", out var data)
                && data.TryGetProperty("url", out var url) && url.ValueKind == JsonValueKind.String)
            {
                string link = url.GetString() ?? "";
                if (!ImageAddress.TryAccept(link, out _))
                {
                    Log.Warning("The social profile's picture address is not an http(s) address; not taken");
                    return;
                }
                UseProfile.AvatarLink = link;
                EventDispatcher.PostEvent(EventID.RELOAD_AVATAR);
                if (Service.IsLoggedIn) Service.UpdateAvatarUrl(link, null, null);
            }
        }, "picture answer"));
    }

    /// <summary>A graph query "/" + id; a valid result goes to <paramref name="successCallback"/>, any other to <paramref name="errorCallback"/>.</summary>
    public void GetFacebookUserName(string id, Action<SocialGraphResult>? successCallback, Action<SocialGraphResult>? errorCallback)
    {
        Social.GraphRequest("/" + id, result => Guard(() =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Warning("Social profile query failed: " + result.Error);
                errorCallback?.Invoke(result);
                return;
            }
            Log.Info("Social profile: " + result.ResultDictionary.GetValueOrDefault("name", ""));
            successCallback?.Invoke(result);
        }, "profile answer"));
    }

    /// <summary>Signs out of the social network and forgets this run's sign-in.</summary>
    public void LogOutFacebook()
    {
        Social.SignOut();
        IsLoggedOnPlayFab = false;
        IsLoggedOnFacebook = false;
        FacebookUserName = "";
        FacebookUserPictureSprite = null;
    }

    /// <summary>A social leaderboard: it needs a social login at the service, which this build never makes, so it only logs.</summary>
    public void GetLeaderboard(string statisticName, bool friendsOnly, int maxResultsCount, Action<List<PlayFabLeaderboardMember>>? successCallback, int startPosition)
    {
        if (!IsLoggedOnPlayFab)
        {
            Log.Error("Social leaderboard \"" + statisticName + "\" not read: not logged in to the service with the social account");
            return;
        }
        GConnection.GetLeaderBoard(statisticName, startPosition, maxResultsCount, successCallback);
    }

    /// <summary>Shares the game's link; the desktop's social network has no sharing, so the error callback runs.</summary>
    public void ShareOnFacebook(Action<string>? successCallback, Action<string>? errorCallback)
    {
        if (!IsLoggedOnFacebook) return;
        Log.Info("Sharing is not available on this device's social network");
        Guard(() => errorCallback?.Invoke("Sharing is not available"), "share answer");
    }

    /// <summary>An entry of its own that does nothing: the login suggestion goes through <see cref="LoginController.LoginFBHandle"/>.</summary>
    public void LoginFBHandle()
    {
    }

    private static void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "Social sign-in: the " + what + " failed"); }
    }

    /// <summary>
    /// The overlays the sign-in and switches show. The defaults are the game's waiting overlay and confirmation
    /// popup; the texts are the player's own language.
    /// </summary>
    public static class Overlay
    {
        public static Action<float> ShowWaiting { get; set; } = static seconds => WaitingBox.Setup().ShowWaiting(seconds);
        public static Action ShowWaitingDefault { get; set; } = static () => WaitingBox.Setup().ShowWaiting(true, "", false, false);
        public static Action Hide { get; set; } = static () => WaitingBox.Current?.HideWaiting();
        public static Action ForceHide { get; set; } = static () => WaitingBox.Current?.ForceHideWaiting();

        /// <summary>(title, message): a notice with one button that only closes it.</summary>
        public static Action<string, string> Notice { get; set; } = static (title, message) => ConfirmBox.Setup().AddMessageYes(title, message);

        /// <summary>The choice after the "already linked" answer: (server's data, local data).</summary>
        public static Action<Action, Action> AskDataChoice { get; set; } = static (server, local) =>
            ConfirmBox.Setup().AddMessageYesNo(Localization.Get(LocalizationKey.LOGIN_TITLE), Localization.Get(LocalizationKey.DATA_CHOICE), server, local,
                Localization.Get(LocalizationKey.SEVER), Localization.Get(LocalizationKey.LOCAL));
    }
}

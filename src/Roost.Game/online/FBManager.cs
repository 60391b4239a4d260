using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services.Social;
using Roost.Platform.Storage;

namespace Roost.Game.Online;

/// <summary>An event of the social helper: whether it succeeded, and the social client's result behind it.</summary>
public interface IFacebookEvent
{
    bool IsSuccess { get; }
    object? Result { get; }
}

public sealed class LoginEvent : IFacebookEvent
{
    public LoginEvent(SocialLoginResult? result, bool isSuccess)
    {
        Result = result;
        IsSuccess = isSuccess;
    }

    public bool IsSuccess { get; }
    public object? Result { get; }
}

public sealed class LoginFBEvent : IFacebookEvent
{
    public bool IsSuccess => true;
    public object? Result { get; set; }
}

public sealed class LogoutEvent : IFacebookEvent
{
    public bool IsSuccess => true;
    public object? Result { get; set; }
}

/// <summary>A failure of the social network: its message is the error text of the client's result.</summary>
public sealed class FacebookException : Exception
{
    public FacebookException(object? result) : base(ErrorOf(result)) => Result = result;

    public object? Result { get; }

    private static string ErrorOf(object? result) => result switch
    {
        SocialLoginResult r => r.Error ?? (r.Cancelled ? "Cancelled" : "Failed"),
        SocialGraphResult r => r.Error ?? "Failed",
        SocialRequestResult r => r.Error ?? (r.Cancelled ? "Cancelled" : "Failed"),
        SocialShareResult r => r.Error ?? (r.Cancelled ? "Cancelled" : "Failed"),
        null => "Failed",
        _ => "Failed",
    };
}

/// <summary>Passes every event of the social helper to its handlers and builds typed streams of them.</summary>
public sealed class FacebookWrapper
{
    /// <summary>Receives every event raised (an action that does nothing until handlers are added).</summary>
    public Action<IFacebookEvent> eventStream = static _ => { };

    public void AddHandler(Action<IFacebookEvent> handler) => eventStream += handler;

    public void RemoveHandler(Action<IFacebookEvent> handler) => eventStream = (Action<IFacebookEvent>?)Delegate.Remove(eventStream, handler) ?? (static _ => { });

    public void OnEventStream(IFacebookEvent e) => eventStream(e);

    /// <summary>The raised events of type T: a success is delivered, anything else ends the stream with a <see cref="FacebookException"/>.</summary>
    public IObservable<T> EventStream<T>() where T : IFacebookEvent => new Stream<T>(this);

    private sealed class Stream<T>(FacebookWrapper owner) : IObservable<T> where T : IFacebookEvent
    {
        public IDisposable Subscribe(IObserver<T> observer)
        {
            Action<IFacebookEvent>? handler = null;
            bool ended = false;
            handler = e =>
            {
                if (ended || e is not T typed) return;
                if (typed.IsSuccess)
                {
                    observer.OnNext(typed);
                    return;
                }
                ended = true;
                owner.RemoveHandler(handler!);
                observer.OnError(new FacebookException(typed.Result));
            };
            owner.AddHandler(handler);
            return new Disposer(() =>
            {
                ended = true;
                owner.RemoveHandler(handler);
            });
        }
    }

}

/// <summary>Runs its action once, at the first Dispose.</summary>
internal sealed class Disposer(Action? dispose) : IDisposable
{
    private Action? _dispose = dispose;

    public void Dispose()
    {
        _dispose?.Invoke();
        _dispose = null;
    }
}

/// <summary>The social helper's settings: the store-page link, the share's content and the page whose likes are read.</summary>
public sealed class FBSettings
{
    public const string KEY = "social_share_settings";

    public string ShareLink = Config.OPEN_LINK_RATE;
    public string ShareTitle = "Roost";
    public string ShareDescription = "Sort the birds with me!";
    public string SharePicture = "";
    public string LikesPageId = Config.IdFanPage;

    /// <summary>The remote record of the settings; a missing or unreadable one keeps the built-in values.</summary>
    public static FBSettings Read() => RemoteConfigController.GetJsonConfig(KEY, out FBSettings remote) ? remote : new FBSettings();
}

/// <summary>
/// The social network helper: sign-in with friend permissions, the friends who play, the people who may be invited
/// (in pages), invites, the requests received through an app link, a likes query, a feed share and the profile
/// picture. Results reach callers through the settable actions and through typed event streams. One is made with
/// the start-up service; nothing in the game calls it yet.
/// <para>
/// Everything that comes back from the network or an app link is treated as untrusted: addresses and parameter
/// lists are bounded, ids are checked against the network's id form before they go into a graph path, the paging
/// cursor is checked and escaped, texts are cut to a bounded length, and list replies are bounded in size.
/// </para>
/// </summary>
public sealed class FBManager
{
    public const string KEY_NEXT_INVITABLE = "FBNextInvitableFriends";
    public const string InviteMessage = "Come to play with me.";
    public const string AppRequestsQuery = "/me/apprequests?fields=created_time,data,from";
    public const string FriendsQuery = "/me/friends?fields=id,name,picture.width(40).height(40)&limit=100";
    public const string InvitableQuery = "/me/invitable_friends?fields=id,name,picture.width(40).height(40)&limit=50";
    public const string AvatarQuery = "/me/?fields=picture.width(100).height(100),name";
    public static readonly string[] FriendPermissions = { "public_profile", "email", "user_friends" };

    /// <summary>The most recipients of one invite.</summary>
    public const int MaxRecipients = 50;
    /// <summary>Bounds on what an app link may carry.</summary>
    public const int MaxLinkLength = 2048, MaxParams = 32, MaxParamName = 64, MaxParamValue = 1024, MaxRequestIds = 50;
    /// <summary>The most entries kept of one list reply, and the longest request data kept.</summary>
    public const int MaxListNodes = 500, MaxDataLength = 1024, MaxCursorLength = 256;

    public Action? SendInviteSuccessAction, SendInviteCancelledAction;
    public Action<string>? SendInviteFailAction;
    public Action<List<JsonNode>>? AppRequestSuccessAction;
    public Action<string>? AppRequestFailAction;
    public Action<string>? GetAvatarLinkSuccessAction, GetAvatarLinkFailAction;
    public Action<List<JsonNode>>? GetAllFriendsSuccessAction;
    public Action<string>? GetAllFriendsFailAction;
    public Action<List<JsonNode>>? GetInvitableFriendsSuccessAction;
    public Action<string>? GetInvitableFriendsFailAction;
    public Action<SocialShareResult>? GetShareResult;
    public Action<bool>? CheckUserLike;
    public Action<int>? GetCurrentNumberFriend;
    /// <summary>Raised once the client is initialised (nothing raises it as the game stands).</summary>
    public Action? OnInitSuccess;

    public readonly FacebookWrapper _facebookWrapper = new();
    public List<JsonNode> _listNode = new();

    /// <summary>The game's store-page link, shared and sent with invites (a setting).</summary>
    public string ShareLink => Settings.ShareLink;

    private FBSettings? _settings;

    public FBSettings Settings
    {
        get => _settings ??= FBSettings.Read();
        set => _settings = value;
    }

    /// <summary>An empty record.</summary>
    public sealed class FBResult;

    private static ISocialNetworkService Social => SocialNetworkServices.Current;

    // The query parameters of an address; the pattern is linear, and the time limit guards it all the same.
    private static readonly Regex ParamPattern = new(@"[\?&](([^&=]+)=([^&=#]*))", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100));
    private static readonly Regex IdPattern = new(@"^[0-9]{1,32}(_[0-9]{1,32})?$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(50));
    private static readonly Regex CursorPattern = new(@"^[A-Za-z0-9_\-=\.]{1,256}$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(50));

    // ---------------------------------------------------------------- state

    public bool IsInit => Social.IsInitialized;
    public bool IsLogin => IsInit && Social.IsSignedIn;

    /// <summary>The signed-in account's user id, or null. (The access token itself is never read here.)</summary>
    public string? UserId => IsLogin && Social is LocalSocialNetworkService local ? local.SignedInUserId : null;

    public void FirstInit() { }

    // ---------------------------------------------------------------- sign in and out

    public void FirstLogin()
    {
        if (IsLogin) return;
        Social.SignIn(FriendPermissions, HandleLogin);
    }

    /// <summary>Signed in: a stream that never delivers; otherwise signs in and streams the login's outcome.</summary>
    public IObservable<LoginEvent> Login()
    {
        if (IsLogin) return new EmptyStream<LoginEvent>();
        var stream = LoginObservable();
        Social.SignIn(FriendPermissions, HandleLogin);
        return stream;
    }

    public void HandleLogin(SocialLoginResult result)
    {
        if (result is null) return;
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Login Error:{0}", result.Error));
            _facebookWrapper.OnEventStream(new LoginEvent(result, false));
            return;
        }
        if (result.Cancelled)
        {
            FacebookAndPlayFabManager.Overlay.Hide();
            return;
        }
        _facebookWrapper.OnEventStream(new LoginEvent(result, true));
    }

    public void Logout()
    {
        Social.SignOut();
        _facebookWrapper.OnEventStream(new LogoutEvent());
    }

    public IObservable<FBResult> InitObservable() => new InitStream(this);
    public IObservable<LoginEvent> LoginObservable() => _facebookWrapper.EventStream<LoginEvent>();
    public IObservable<LoginFBEvent> LoginFBObservable() => _facebookWrapper.EventStream<LoginFBEvent>();
    public IObservable<LogoutEvent> LogoutObservable() => _facebookWrapper.EventStream<LogoutEvent>();

    public void OnLoginFBObservable() => _facebookWrapper.OnEventStream(new LoginFBEvent());

    // ---------------------------------------------------------------- invites

    public void SendInvite(string dataToSend) => Send50InviteWithHandle(dataToSend, null);

    public void SendInvite(string dataToSend, IEnumerable<string>? to) => Send50InviteWithHandle(dataToSend, to);

    /// <summary>An app request to at most 50 recipients (ids of the network's form only; none: the player picks).</summary>
    public void Send50InviteWithHandle(string dataToSend, IEnumerable<string>? to)
    {
        List<string>? recipients = null;
        if (to is not null)
        {
            recipients = to.Where(IsNetworkId).Distinct(StringComparer.Ordinal).Take(MaxRecipients).ToList();
            if (recipients.Count == 0)
            {
                Log.Warning("SendInvite: no valid recipient; nothing sent");
                SendInviteFailAction?.Invoke("No valid recipient.");
                return;
            }
        }
        string data = Bound(dataToSend ?? "", MaxDataLength);
        Social.AppRequest(new SocialAppRequest(InviteMessage, recipients, data, ""), HandleSendInvite);
    }

    public void HandleSendInvite(SocialRequestResult result)
    {
        if (result is null) return;
        if (string.IsNullOrEmpty(result.Error))
        {
            _listNode = new List<JsonNode>();
            if (result.Cancelled) SendInviteCancelledAction?.Invoke();
            else SendInviteSuccessAction?.Invoke();
            return;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "SendInvite Error:{0}", result.Error));
        SendInviteFailAction?.Invoke(result.Error);
    }

    // ---------------------------------------------------------------- requests through an app link

    public void CheckAppLink()
    {
        Social.GetAppLink(result =>
        {
            if (result is null || !string.IsNullOrEmpty(result.Error) || string.IsNullOrEmpty(result.Url))
            {
                AppRequestFailAction?.Invoke("No app request.");
                return;
            }
            GetRequestInvite(result.Url);
        });
    }

    /// <summary>When the link's "request_ids" names at least one request of the network's id form, reads the player's requests.</summary>
    public void GetRequestInvite(string url)
    {
        var parameters = GetParams(url);
        if (!parameters.TryGetValue("request_ids", out var ids)) return;
        var valid = RequestIds(ids);
        if (valid.Count == 0)
        {
            Log.Warning("App link: \"request_ids\" holds no request id");
            return;
        }
        Social.GraphRequest(AppRequestsQuery, HandleAppRequest);
    }

    /// <summary>The comma-separated request ids of the network's form, at most <see cref="MaxRequestIds"/>.</summary>
    public static List<string> RequestIds(string ids) =>
        (ids ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(IsNetworkId).Distinct(StringComparer.Ordinal).Take(MaxRequestIds).ToList();

    /// <summary>
    /// The query parameters of an address, name to value, both unescaped. An address longer than
    /// <see cref="MaxLinkLength"/> gives none; at most <see cref="MaxParams"/> are read, and a name or value over
    /// its bound, or with control characters, is skipped. A repeated name keeps its last value.
    /// </summary>
    public static Dictionary<string, string> GetParams(string? uri)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(uri)) return result;
        if (uri.Length > MaxLinkLength)
        {
            Log.Warning($"App link: {uri.Length} characters is longer than {MaxLinkLength}; its parameters are ignored");
            return result;
        }
        try
        {
            int read = 0;
            foreach (Match m in ParamPattern.Matches(uri))
            {
                if (++read > MaxParams)
                {
                    Log.Warning($"App link: more than {MaxParams} parameters; the rest are ignored");
                    break;
                }
                string name = Unescape(m.Groups[2].Value), value = Unescape(m.Groups[3].Value);
                if (name.Length == 0 || name.Length > MaxParamName || value.Length > MaxParamValue || HasControl(name) || HasControl(value)) continue;
                result[name] = value;
            }
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning("App link: its parameters took too long to read; they are ignored");
            result.Clear();
        }
        return result;
    }

    public void HandleAppRequest(SocialGraphResult result)
    {
        if (result is null) return;
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Apprequest Error:{0}", result.Error));
            AppRequestFailAction?.Invoke(result.Error);
            return;
        }
        _listNode = new List<JsonNode>();
        foreach (var entry in DataEntries(result.RawResult))
        {
            HanldeNode(entry);
            // The request is answered: it is deleted on the network, by an id of the network's form only.
            if (entry["id"] is JsonValue idValue && idValue.TryGetValue(out string? id) && IsNetworkId(id))
                Social.GraphDelete("/" + id, deleted =>
                {
                    if (!string.IsNullOrEmpty(deleted?.Error)) Log.Warning("App request " + id + " was not deleted: " + deleted!.Error);
                });
        }
        AppRequestSuccessAction?.Invoke(_listNode);
    }

    /// <summary>A request joins the list when its own "data" is not empty (cut to <see cref="MaxDataLength"/>).</summary>
    public void HanldeNode(JsonNode entry)
    {
        if (entry is not JsonObject obj || obj["data"] is not JsonValue dataValue || !dataValue.TryGetValue(out string? data) || string.IsNullOrEmpty(data)) return;
        if (data.Length > MaxDataLength) obj["data"] = data[..MaxDataLength];
        _listNode.Add(entry);
    }

    // ---------------------------------------------------------------- friends

    public void GetAllFriends()
    {
        if (CheckPermisssion("user_friends"))
        {
            Social.GraphRequest(FriendsQuery, HandleAllFriendsRequest);
            return;
        }
        Social.SignIn(FriendPermissions, login =>
        {
            if (CheckPermisssion("user_friends")) Social.GraphRequest(FriendsQuery, HandleAllFriendsRequest);
            else GetAllFriendsFailAction?.Invoke("Dont have permission.");
        });
    }

    public void HandleAllFriendsRequest(SocialGraphResult result)
    {
        if (ReadList(result)) GetAllFriendsSuccessAction?.Invoke(_listNode);
    }

    // A list reply into the nodes; an error is logged and goes to the friends' fail action (the likes query shares it).
    private bool ReadList(SocialGraphResult? result)
    {
        if (result is null) return false;
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Apprequest Error:{0}", result.Error));
            GetAllFriendsFailAction?.Invoke(result.Error);
            return false;
        }
        _listNode = DataEntries(result.RawResult);
        return true;
    }

    /// <summary>The signed-in account granted <paramref name="perm"/> (exact comparison).</summary>
    public bool CheckPermisssion(string perm) => IsLogin && Social.GrantedPermissions.Contains(perm, StringComparer.Ordinal);

    public void GetInvitableFriends()
    {
        string path = InvitableQuery;
        string cursor = DeviceStore.GetString(KEY_NEXT_INVITABLE, "");
        if (!string.IsNullOrEmpty(cursor))
        {
            if (IsCursor(cursor)) path += "&after=" + Uri.EscapeDataString(cursor);
            else
            {
                Log.Warning("Invitable friends: the stored page cursor is not one; starting from the first page");
                DeviceStore.SetString(KEY_NEXT_INVITABLE, "");
            }
        }
        Social.GraphRequest(path, HandleFriendInvite);
    }

    public void HandleFriendInvite(SocialGraphResult result)
    {
        if (result is null) return;
        if (!string.IsNullOrEmpty(result.Error))
        {
            DeviceStore.SetString(KEY_NEXT_INVITABLE, "");
            GetInvitableFriendsFailAction?.Invoke(result.Error);
            return;
        }
        var root = ParseObject(result.RawResult);
        _listNode = DataEntries(root);
        string next = Text(root?["paging"]?["next"]);
        string after = Text(root?["paging"]?["cursors"]?["after"]);
        DeviceStore.SetString(KEY_NEXT_INVITABLE, !string.IsNullOrEmpty(next) && IsCursor(after) ? after : "");
        GetInvitableFriendsSuccessAction?.Invoke(_listNode);
    }

    // ---------------------------------------------------------------- profile, likes, share

    /// <summary>The player's profile picture address (http or https only); success also tells the avatar to reload.</summary>
    public void GetAvatarLink()
    {
        Social.GraphRequest(AvatarQuery, result =>
        {
            if (result is null) return;
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "AvatarQuery  Error:{0}", result.Error));
                GetAvatarLinkFailAction?.Invoke(result.Error);
                return;
            }
            string url = Text(ParseObject(result.RawResult)?["picture"]?["data"]?["url"]);
            if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("https" or "http") || url.Length > MaxLinkLength)
            {
                Log.Warning("AvatarQuery: the reply has no picture address");
                GetAvatarLinkFailAction?.Invoke("No picture.");
                return;
            }
            EventDispatcher.PostEvent(EventID.RELOAD_AVATAR);
            GetAvatarLinkSuccessAction?.Invoke(url);
        });
    }

    public void CheckUserLikes()
    {
        string page = Settings.LikesPageId;
        if (!IsNetworkId(page))
        {
            Log.Warning("Likes: the page id setting is not an id; nothing asked");
            return;
        }
        Social.GraphRequest("me/likes/" + page, ShareCallback);
    }

    private void ShareCallback(SocialGraphResult result) => ReadList(result);

    public void ShareFacebook()
    {
        var s = Settings;
        Social.FeedShare(new SocialShareContent(s.ShareLink, s.ShareTitle, s.ShareDescription, s.SharePicture), r => GetShareResult?.Invoke(r));
    }

    // ---------------------------------------------------------------- reading replies

    /// <summary>Whether a text has the network's id form (digits, or two digit runs joined by "_").</summary>
    public static bool IsNetworkId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 65) return false;
        try { return IdPattern.IsMatch(id); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    private static bool IsCursor(string? cursor)
    {
        if (string.IsNullOrEmpty(cursor) || cursor.Length > MaxCursorLength) return false;
        try { return CursorPattern.IsMatch(cursor); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    private static JsonObject? ParseObject(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return null;
        try { return JsonNode.Parse(raw, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) as JsonObject; }
        catch (JsonException ex)
        {
            Log.Warning("Social reply is not readable: " + ex.Message);
            return null;
        }
    }

    private static List<JsonNode> DataEntries(string? raw) => DataEntries(ParseObject(raw));

    // The entries of "data", at most MaxListNodes, each detached from the reply.
    private static List<JsonNode> DataEntries(JsonObject? root)
    {
        var list = new List<JsonNode>();
        if (root?["data"] is not JsonArray data) return list;
        foreach (var entry in data)
        {
            if (entry is null) continue;
            if (list.Count >= MaxListNodes)
            {
                Log.Warning($"Social reply: more than {MaxListNodes} entries; the rest are left out");
                break;
            }
            list.Add(entry.DeepClone());
        }
        return list;
    }

    private static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";

    private static string Bound(string text, int max) => text.Length <= max ? text : text[..max];

    private static string Unescape(string text)
    {
        try { return Uri.UnescapeDataString(text); }
        catch (UriFormatException) { return text; }
    }

    private static bool HasControl(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return true;
        return false;
    }

    private sealed class EmptyStream<T> : IObservable<T>
    {
        public IDisposable Subscribe(IObserver<T> observer) => new Disposer(null);
    }

    // The stream of OnInitSuccess (never raised as the game stands).
    private sealed class InitStream(FBManager owner) : IObservable<FBResult>
    {
        public IDisposable Subscribe(IObserver<FBResult> observer)
        {
            Action handler = () => observer.OnNext(new FBResult());
            owner.OnInitSuccess += handler;
            return new Disposer(() => owner.OnInitSuccess -= handler);
        }
    }
}

using Roost.Platform.Storage;

namespace Roost.Platform.Services.Social;

/// <summary>The answer of a sign-in: an error text, the cancelled flag and the result map (with "user_id").</summary>
public sealed class SocialLoginResult
{
    public SocialLoginResult(string? error, bool cancelled, IReadOnlyDictionary<string, string> resultDictionary)
    {
        Error = error;
        Cancelled = cancelled;
        ResultDictionary = resultDictionary;
    }

    public string? Error { get; }
    public bool Cancelled { get; }
    public IReadOnlyDictionary<string, string> ResultDictionary { get; }

    public override string ToString() => $"Social sign-in (cancelled: {Cancelled}, error: {Error ?? "none"})";
}

/// <summary>The answer of a graph query: an error text, the raw JSON text and its top-level text values.</summary>
public sealed class SocialGraphResult
{
    public SocialGraphResult(string? error, string rawResult, IReadOnlyDictionary<string, string> resultDictionary)
    {
        Error = error;
        RawResult = rawResult;
        ResultDictionary = resultDictionary;
    }

    public string? Error { get; }
    public string RawResult { get; }
    public IReadOnlyDictionary<string, string> ResultDictionary { get; }
}

/// <summary>
/// Draws the social network's sign-in dialog: the player types an account name and consents to share the
/// listed permissions (<c>onDone</c> with the name), or cancels (<c>onDone</c> with null). Exactly one answer.
/// </summary>
public interface ISocialSignInPresenter
{
    void ShowSignIn(IReadOnlyList<string> permissions, Action<string?> onDone);
}

/// <summary>
/// The social network's client as the game uses it: start-up, sign-in with read permissions, the current
/// access token, graph queries by path, sign-out. Answers come on the main thread in the frame loop.
/// The access token is a credential: callers pass it on to the player-data service and never log or keep it.
/// </summary>
public interface ISocialNetworkService
{
    bool IsInitialized { get; }

    /// <summary>Starts the client; <paramref name="onDone"/> says whether it is usable.</summary>
    void Initialize(Action<bool>? onDone);

    /// <summary>Tells the network that the app was opened.</summary>
    void ActivateApp();

    bool IsSignedIn { get; }

    /// <summary>Signs in asking for <paramref name="permissions"/>; the player may cancel.</summary>
    void SignIn(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult);

    /// <summary>The current access token's text, or null when not signed in.</summary>
    string? CurrentAccessToken { get; }

    /// <summary>A GET graph query ("/me", "/me/?fields=...", "/" + id).</summary>
    void GraphRequest(string path, Action<SocialGraphResult> onResult);

    void SignOut();

    // ---- requests, app links and sharing (a client without them answers each with an error) ----

    /// <summary>The permissions the signed-in account granted (empty when signed out).</summary>
    IReadOnlyCollection<string> GrantedPermissions => Array.Empty<string>();

    /// <summary>Sends an app request (an invite) through the network's dialog; the player may cancel.</summary>
    void AppRequest(SocialAppRequest request, Action<SocialRequestResult> onResult) =>
        MainThread.Post(() => onResult(new SocialRequestResult("App requests are not available", false, null, Array.Empty<string>())));

    /// <summary>The app link the game was opened with (an empty address when none).</summary>
    void GetAppLink(Action<SocialAppLinkResult> onResult) => MainThread.Post(() => onResult(new SocialAppLinkResult(null, "")));

    /// <summary>A DELETE graph query ("/" + request id).</summary>
    void GraphDelete(string path, Action<SocialGraphResult> onResult) =>
        MainThread.Post(() => onResult(new SocialGraphResult("Graph deletes are not available", "", new Dictionary<string, string>())));

    /// <summary>Shares a link on the player's feed through the network's dialog.</summary>
    void FeedShare(SocialShareContent content, Action<SocialShareResult> onResult) =>
        MainThread.Post(() => onResult(new SocialShareResult("Sharing is not available", false, null)));
}

/// <summary>An app request: its message, the recipients (none: the player picks them), the data carried and the title.</summary>
public sealed record SocialAppRequest(string Message, IReadOnlyList<string>? To, string Data, string Title);

/// <summary>The answer of an app request: an error text, the cancelled flag, the request's id and its recipients.</summary>
public sealed record SocialRequestResult(string? Error, bool Cancelled, string? RequestId, IReadOnlyList<string> To);

/// <summary>The answer of the app-link read: an error text and the address (empty when the game was not opened by a link).</summary>
public sealed record SocialAppLinkResult(string? Error, string Url);

/// <summary>A link to share on the feed, with its title, description and picture.</summary>
public sealed record SocialShareContent(string Link, string Title, string Description, string Picture);

/// <summary>The answer of a share: an error text, the cancelled flag and the post's id.</summary>
public sealed record SocialShareResult(string? Error, bool Cancelled, string? PostId);

/// <summary>
/// Where the game finds the social network. Unless something set one, the first use makes the local
/// stand-in on the player data folder. Every new engine starts over.
/// </summary>
public static class SocialNetworkServices
{
    private static ISocialNetworkService? _current;

    static SocialNetworkServices()
    {
        Engine.Created += _ => _current = null;
    }

    /// <summary>The text of the stand-in's signing key setting; the game reads its own settings here (default: the environment variable).</summary>
    public static Func<string?> SigningKeySetting { get; set; } = static () => Environment.GetEnvironmentVariable(SocialTokens.KeyVariable);

    public static ISocialNetworkService Current
    {
        get => _current ??= new LocalSocialNetworkService(DataFolders.PersistentDataPath, SigningKey());
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static byte[]? SigningKey()
    {
        var key = SocialTokens.ReadKey(SigningKeySetting(), out var problem);
        if (problem is not null) Log.Warning($"Social network: {problem}; its tokens are signed with a key of this run only");
        return key;
    }

    /// <summary>
    /// Checks a social access token the way the hosted player-data service asks the social network: the social
    /// user id it was issued to, or null when it is not a valid token. Only the local stand-in can answer here.
    /// </summary>
    public static string? ValidateToken(string? token) =>
        _current is LocalSocialNetworkService local ? local.ValidateToken(token) : null;
}

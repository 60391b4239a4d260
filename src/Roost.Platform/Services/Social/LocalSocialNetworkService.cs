using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Json.Nodes;

namespace Roost.Platform.Services.Social;

/// <summary>
/// The social network kept on this machine: the desktop build's stand-in and the tests' network. Signing in
/// opens the <see cref="Presenter"/>'s dialog (an account name and a consent button); an account name seen for
/// the first time becomes a new social account. The signed-in account is remembered across runs, as a real
/// network's client does, in "social-network.json" in the data folder (names and ids only). Access tokens are
/// signed (<see cref="SocialTokens"/>) with the key of the setting ROOST_SOCIAL_SIGNING_KEY, which the game's server
/// reads too, or without it with a key that lives in memory for this run alone; they expire after
/// <see cref="TokenLifetime"/>. The local player-data service checks them through <see cref="ValidateToken"/>. Without a presenter a sign-in
/// waits until <see cref="AnswerSignIn"/> or <see cref="CancelSignIn"/> answers it (tests, headless runs).
/// </summary>
public sealed partial class LocalSocialNetworkService : ISocialNetworkService
{
    public const string StateFileName = "social-network.json";
    public const int MaxNameLength = 25;

    /// <summary>How many built-in avatar pictures the stand-in's profile pictures point at.</summary>
    public const int AvatarCount = 8;

    /// <summary>The picture address of a profile: a built-in avatar of the game, never fetched over the network.</summary>
    public const string PictureUrlFormat = "https://social.roost.invalid/Plumvia/avatar/Avatar{0}.png";

    // The state's reader and writer are made at build time (PlatformJsonContext); the rules are these.
    internal static readonly JsonSerializerOptions JsonOptions = new() { TypeInfoResolver = JsonTypeInfoResolver.Combine(PlatformJsonContext.Default, new DefaultJsonTypeInfoResolver()), IncludeFields = true, WriteIndented = true };

    private readonly byte[] _signingKey;
    // With the shared key every device is on one network: an account name is the same account everywhere.
    private readonly bool _sharedNetwork;
    private readonly State _state;
    private string? _token;
    private DateTime _tokenExpires;
    private PendingSignIn? _pending;

    /// <param name="signingKey">The tokens' signing key shared with the server; null: a key of this run's own.</param>
    public LocalSocialNetworkService(string folder, byte[]? signingKey = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _sharedNetwork = signingKey is { Length: >= SocialTokens.MinKeyBytes };
        _signingKey = _sharedNetwork ? signingKey! : RandomNumberGenerator.GetBytes(SocialTokens.MinKeyBytes);
        Directory.CreateDirectory(folder);
        StatePath = Path.Combine(folder, StateFileName);
        _state = Load(StatePath);
    }

    public string StatePath { get; }

    public ISocialSignInPresenter? Presenter { get; set; }

    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(1);

    public Func<DateTime> Clock { get; set; } = static () => DateTime.UtcNow;

    /// <summary>Set when the start-up should report a failure (tests).</summary>
    public bool FailInitialization { get; set; }

    /// <summary>When set, the next graph queries answer with this error text (tests).</summary>
    public string? GraphError { get; set; }

    public bool IsInitialized { get; private set; }

    public bool IsSignedIn => IsInitialized && SignedInAccount() is not null;

    /// <summary>A sign-in waiting for its answer (no presenter, or the dialog is open).</summary>
    public bool IsSignInPending => _pending is not null;

    /// <summary>The signed-in account's social user id, or null.</summary>
    public string? SignedInUserId => IsSignedIn ? _state.signedIn : null;

    public int AppActivations { get; private set; }

    public void Initialize(Action<bool>? onDone)
    {
        MainThread.Post(() =>
        {
            IsInitialized = !FailInitialization;
            onDone?.Invoke(IsInitialized);
        });
    }

    public void ActivateApp() => AppActivations++;

    public void SignIn(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (!IsInitialized)
        {
            MainThread.Post(() => onResult(new SocialLoginResult("The social network is not initialised", false, Empty)));
            return;
        }
        if (_pending is not null)
        {
            MainThread.Post(() => onResult(new SocialLoginResult("A sign-in is already open", false, Empty)));
            return;
        }
        var pending = new PendingSignIn(onResult) { Permissions = permissions?.ToArray() ?? Array.Empty<string>() };
        _pending = pending;
        var presenter = Presenter;
        if (presenter is null) return;
        try { presenter.ShowSignIn(permissions ?? Array.Empty<string>(), name => Answer(pending, name)); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Social network: the sign-in dialog failed");
            Answer(pending, null, "The sign-in dialog could not be shown");
        }
    }

    /// <summary>Answers the open sign-in as if the player typed <paramref name="accountName"/> and consented.</summary>
    public void AnswerSignIn(string accountName)
    {
        if (_pending is { } pending) Answer(pending, accountName);
    }

    /// <summary>Answers the open sign-in as if the player closed the dialog.</summary>
    public void CancelSignIn()
    {
        if (_pending is { } pending) Answer(pending, null);
    }

    private void Answer(PendingSignIn pending, string? name, string? error = null)
    {
        if (!ReferenceEquals(_pending, pending) || pending.Answered) return;
        pending.Answered = true;
        _pending = null;
        SocialLoginResult result;
        string? trimmed = name?.Trim();
        if (error is not null) result = new SocialLoginResult(error, false, Empty);
        else if (trimmed is null) result = new SocialLoginResult(null, true, Empty);
        else if (trimmed.Length == 0 || trimmed.Length > MaxNameLength)
            result = new SocialLoginResult($"An account name has 1 to {MaxNameLength} characters", false, Empty);
        else
        {
            var account = _state.accounts.Find(a => string.Equals(a.name, trimmed, StringComparison.OrdinalIgnoreCase));
            if (account is null)
            {
                account = new Account { userId = NewUserId(trimmed), name = trimmed };
                _state.accounts.Add(account);
            }
            // Signing in again as the same account adds the newly granted permissions to those it had.
            var granted = _state.signedIn == account.userId ? (_state.permissions ?? new List<string>()).Concat(pending.Permissions) : pending.Permissions;
            _state.signedIn = account.userId;
            _state.permissions = granted.Distinct(StringComparer.Ordinal).ToList();
            _token = null;
            Save();
            result = new SocialLoginResult(null, false, new Dictionary<string, string> { ["user_id"] = account.userId });
        }
        MainThread.Post(() => pending.OnResult(result));
    }

    public string? CurrentAccessToken
    {
        get
        {
            if (!IsSignedIn) return null;
            var now = Clock();
            if (_token is null || now >= _tokenExpires)
            {
                _tokenExpires = now + TokenLifetime;
                _token = SocialTokens.Sign(_signingKey, _state.signedIn!, _tokenExpires);
            }
            return _token;
        }
    }

    /// <summary>The social user id a token of this network was issued to, or null for a forged, foreign or expired one.</summary>
    public string? ValidateToken(string? token)
    {
        var userId = SocialTokens.Verify(_signingKey, token, Clock());
        return userId is not null && _state.accounts.Exists(a => a.userId == userId) ? userId : null;
    }

    public void GraphRequest(string path, Action<SocialGraphResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        var result = Graph(path ?? "");
        MainThread.Post(() => onResult(result));
    }

    private SocialGraphResult Graph(string path)
    {
        if (GraphError is { } forced) return new SocialGraphResult(forced, "", Empty);
        if (!IsSignedIn) return new SocialGraphResult("Not signed in", "", Empty);
        var me = SignedInAccount()!;
        string trimmed = path.Trim();
        Account? who;
        bool picture = false;
        if (GraphExtras(trimmed, me) is { } extra) return extra;
        if (trimmed is "/me" or "me" or "/me/") who = me;
        else if (trimmed.StartsWith("/me/?fields=", StringComparison.Ordinal) || trimmed.StartsWith("me/?fields=", StringComparison.Ordinal))
        {
            who = me;
            picture = trimmed.Contains("picture", StringComparison.Ordinal);
        }
        else if (trimmed.StartsWith('/') && trimmed.Length > 1) who = _state.accounts.Find(a => a.userId == trimmed[1..]);
        else return new SocialGraphResult("Unsupported graph path", "", Empty);
        if (who is null) return new SocialGraphResult("No such user", "", Empty);

        var json = new JsonObject { ["id"] = who.userId, ["name"] = who.name };
        if (picture)
            json["picture"] = new JsonObject { ["data"] = new JsonObject { ["url"] = PictureUrl(who.userId), ["width"] = 100, ["height"] = 100 } };
        return new SocialGraphResult(null, json.ToJsonString(), new Dictionary<string, string> { ["id"] = who.userId, ["name"] = who.name });
    }

    public void SignOut()
    {
        _state.signedIn = null;
        _state.permissions = new List<string>();
        _token = null;
        Save();
    }

    /// <summary>The profile picture address of a social user.</summary>
    public static string PictureUrl(string userId)
    {
        int n = 0;
        foreach (char c in userId) n = (n * 31 + c) & 0x7fffffff;
        return string.Format(CultureInfo.InvariantCulture, PictureUrlFormat, n % AvatarCount);
    }

    private Account? SignedInAccount() =>
        _state.signedIn is { } id ? _state.accounts.Find(a => a.userId == id) : null;

    // A new account's social user id: on the shared network derived from the key and the name (so another
    // device signing in with that name is the same social user), else a random one of this folder's own.
    private string NewUserId(string name)
    {
        if (_sharedNetwork)
        {
            var mac = HMACSHA256.HashData(_signingKey, Encoding.UTF8.GetBytes("account|" + name.ToUpperInvariant()));
            ulong n = BitConverter.ToUInt64(mac, 0) % 900_000_000_000_000_000UL + 100_000_000_000_000_000UL;
            return n.ToString(CultureInfo.InvariantCulture);
        }
        while (true)
        {
            string id = RandomNumberGenerator.GetInt32(100_000_000, int.MaxValue).ToString(CultureInfo.InvariantCulture) + "0" +
                        RandomNumberGenerator.GetInt32(1_000_000, 9_999_999).ToString(CultureInfo.InvariantCulture);
            if (!_state.accounts.Exists(a => a.userId == id)) return id;
        }
    }

    private static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();

    private static State Load(string path)
    {
        if (!File.Exists(path)) return new State();
        try
        {
            var state = JsonSerializer.Deserialize<State>(File.ReadAllText(path), JsonOptions);
            if (state?.accounts is not null && state.accounts.TrueForAll(a => a is { userId.Length: > 0, name.Length: > 0 })) return state;
            throw new JsonException("The state is incomplete");
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Social network: the state file could not be read ({ex.Message}); starting signed out with no accounts");
            return new State();
        }
    }

    private void Save() =>
        Storage.PrivateFiles.WriteWhole(StatePath, JsonSerializer.SerializeToUtf8Bytes(_state, JsonOptions), "Social network");

    private sealed class PendingSignIn(Action<SocialLoginResult> onResult)
    {
        public readonly Action<SocialLoginResult> OnResult = onResult;
        public string[] Permissions = Array.Empty<string>();
        public bool Answered;
    }

    internal sealed class State
    {
        public List<Account> accounts = new();
        public string? signedIn;
        /// <summary>The permissions the signed-in account granted.</summary>
        public List<string> permissions = new();
    }

    internal sealed class Account
    {
        public string userId = "";
        public string name = "";
    }
}

using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Roost.Platform.Services.Wire;

namespace Roost.Platform.Services;

/// <summary>
/// Keeps the secrets a device proves its logins with (one per server and login id). The game keeps them with
/// its other credentials in the player's data folder. Called off the main thread.
/// </summary>
public interface ILoginSecretStore
{
    /// <summary>The stored secret, or null or empty when there is none.</summary>
    string? Get(string name);

    void Set(string name, string secret);
}

/// <summary>Secrets for this run only (engine-level tools and tests); a new run cannot log in to accounts it made.</summary>
public sealed class MemoryLoginSecretStore : ILoginSecretStore
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _secrets = new(StringComparer.Ordinal);
    public string? Get(string name) => _secrets.GetValueOrDefault(name);
    public void Set(string name, string secret) => _secrets[name] = secret;
}

/// <summary>
/// The player-data service over the game's server (src/Roost.Server) by HTTP. Chosen instead of the local
/// stand-in when ROOST_SERVER names a server. Answers arrive on the main thread, in a later frame, through
/// exactly one callback, as the stand-in gives them. Each request has its own time-out
/// (<see cref="RequestTimeout"/>); calls that change nothing (reads) are tried again with a growing pause when
/// the connection fails or the server is busy, writes never are (a write that timed out may have been stored,
/// and the game decides what to do next). While the device counts as offline no request is sent and the call
/// answers with a connection error. The session ticket is kept in memory only and never logged.
/// Logins by login id are proven with a secret the device makes at its first login with that id and keeps in
/// <see cref="Secrets"/>; the server binds the account to it, so knowing a device id is not enough.
/// </summary>
public sealed class ServerPlayerDataService : IPlayerDataService, IDisposable
{
    public const string ServerVariable = "ROOST_SERVER";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient _http;
    private readonly Func<ILoginSecretStore> _secrets;
    private string? _ticket;
    private string? _playerId;

    public ServerPlayerDataService(Uri server, Func<ILoginSecretStore> secrets, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (!server.IsAbsoluteUri || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The server is an http or https address", nameof(server));
        Server = server;
        _secrets = secrets ?? throw new ArgumentNullException(nameof(secrets));
        _http = handler is null
            ? new HttpClient(NetworkReachability.GuardConnections(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), ConnectTimeout = TimeSpan.FromSeconds(5) }))
            : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = server;
        _http.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>
    /// The service for the server named by ROOST_SERVER, or null when it names none (a bad value is logged). A
    /// server on another machine must be https.
    /// </summary>
    public static ServerPlayerDataService? FromEnvironment(Func<ILoginSecretStore> secrets)
    {
        string? text = Environment.GetEnvironmentVariable(ServerVariable);
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"{ServerVariable} is not an http(s) address; playing against the local player-data service");
            return null;
        }
        // Session tickets and login secrets travel with every call: in the clear only on this machine.
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            Log.Warning($"{ServerVariable} names a server on another machine without https; playing against the local player-data service");
            return null;
        }
        Log.Info("Player data: using the server at " + uri.GetLeftPart(UriPartial.Authority));
        return new ServerPlayerDataService(uri, secrets);
    }

    public Uri Server { get; }

    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Tries of a read, the first included.</summary>
    public int ReadAttempts { get; set; } = 3;

    /// <summary>The pause before the second try of a read; doubled for each further one.</summary>
    public TimeSpan FirstRetryDelay { get; set; } = TimeSpan.FromMilliseconds(250);

    public bool IsLoggedIn => Volatile.Read(ref _ticket) is not null;
    public string? LoggedInPlayerId => Volatile.Read(ref _playerId);

    /// <summary>The session ticket of the login, for the server's other services (the realtime rooms); never logged.</summary>
    internal string? SessionTicket => Volatile.Read(ref _ticket);

    public void Dispose() => _http.Dispose();

    // ---- calls ----

    public void LoginWithCustomId(string customId, bool createAccount, Action<LoginResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        const PlayerDataOperation op = PlayerDataOperation.Login;
        if (string.IsNullOrWhiteSpace(customId))
        {
            Answer(op, onSuccess, onError, Failed<LoginResult>(op, PlayerDataErrorCode.InvalidParams, "The login id is empty"));
            return;
        }
        Send(op, onSuccess, onError, idempotent: false, async ct =>
        {
            string secret = SecretFor(customId);
            var request = Post(WirePaths.LoginCustom, new CustomLoginRequest { CustomId = customId, CreateAccount = createAccount }, null);
            request.Headers.Add(WirePaths.LoginSecretHeader, secret);
            return await Exchange<LoginResponse, LoginResult>(op, request, LoggedIn, ct);
        });
    }

    public void LoginWithSocialAccount(string titleId, string accessToken, bool createAccount, Action<LoginResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        var body = new SocialLoginRequest { TitleId = titleId ?? "", AccessToken = accessToken ?? "", CreateAccount = createAccount };
        Send(PlayerDataOperation.LoginWithSocialAccount, onSuccess, onError, idempotent: false, ct =>
            Exchange<LoginResponse, LoginResult>(PlayerDataOperation.LoginWithSocialAccount, Post(WirePaths.LoginSocial, body, null), LoggedIn, ct));
    }

    public void LinkSocialAccount(string accessToken, Action? onSuccess, Action<PlayerDataError>? onError)
    {
        string? ticket = _ticket;
        Send(PlayerDataOperation.LinkSocialAccount, Wrap(onSuccess), onError, idempotent: false, ct =>
            Exchange<OkResponse, bool>(PlayerDataOperation.LinkSocialAccount, Post(WirePaths.LinkSocial, new LinkSocialRequest { AccessToken = accessToken ?? "" }, ticket), _ => true, ct));
    }

    public void CheckSocialLogin(string customId, string accessToken, Action<bool>? onSuccess, Action<PlayerDataError>? onError)
    {
        var body = new CheckSocialRequest { CustomId = customId ?? "", AccessToken = accessToken ?? "" };
        string? ticket = _ticket;
        Send(PlayerDataOperation.CheckSocialLogin, onSuccess, onError, idempotent: true, ct =>
            Exchange<CheckSocialResponse, bool>(PlayerDataOperation.CheckSocialLogin, Post(WirePaths.CheckSocial, body, ticket), r => r.Linked, ct));
    }

    public void UpdateUserData(IReadOnlyDictionary<string, string?> data, UserDataPermission permission,
                               Action<UpdateUserDataResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        var body = new UpdateUserDataRequest { Data = data?.ToDictionary(p => p.Key, p => p.Value) ?? new(), Permission = (int)permission };
        string? ticket = _ticket;
        Send(PlayerDataOperation.UpdateUserData, onSuccess, onError, idempotent: false, ct =>
            Exchange<UpdateUserDataResponse, UpdateUserDataResult>(PlayerDataOperation.UpdateUserData, Post(WirePaths.UserData, body, ticket),
                r => new UpdateUserDataResult(r.DataVersion), ct));
    }

    public void GetUserData(string? playerId, IReadOnlyCollection<string>? keys, Action<UserDataResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        var query = new StringBuilder(WirePaths.UserData).Append('?');
        if (!string.IsNullOrEmpty(playerId)) query.Append("playerId=").Append(Uri.EscapeDataString(playerId)).Append('&');
        if (keys is not null) query.Append("keys=").Append(Uri.EscapeDataString(string.Join(",", keys)));
        string path = query.ToString();
        string? ticket = _ticket;
        Send(PlayerDataOperation.GetUserData, onSuccess, onError, idempotent: true, ct =>
            Exchange<UserDataResponse, UserDataResult>(PlayerDataOperation.GetUserData, Get(path, ticket), r => new UserDataResult(r.PlayerId,
                r.Data.ToDictionary(p => p.Key, p => new UserDataRecord(p.Value.Value, (UserDataPermission)p.Value.Permission, p.Value.LastUpdated), StringComparer.Ordinal),
                r.DataVersion), ct));
    }

    public void UpdateDisplayName(string displayName, Action<string>? onSuccess, Action<PlayerDataError>? onError)
    {
        string? ticket = _ticket;
        Send(PlayerDataOperation.UpdateDisplayName, onSuccess, onError, idempotent: false, ct =>
            Exchange<DisplayNameResponse, string>(PlayerDataOperation.UpdateDisplayName, Post(WirePaths.DisplayName, new DisplayNameRequest { DisplayName = displayName ?? "" }, ticket),
                r => r.DisplayName, ct));
    }

    public void UpdateAvatarUrl(string avatarUrl, Action? onSuccess, Action<PlayerDataError>? onError)
    {
        string? ticket = _ticket;
        Send(PlayerDataOperation.UpdateAvatarUrl, Wrap(onSuccess), onError, idempotent: false, ct =>
            Exchange<OkResponse, bool>(PlayerDataOperation.UpdateAvatarUrl, Post(WirePaths.AvatarUrl, new AvatarUrlRequest { AvatarUrl = avatarUrl ?? "" }, ticket), _ => true, ct));
    }

    /// <summary>The statistics the server keeps itself: the versus score, which only the matches it checks change.</summary>
    public static readonly IReadOnlySet<string> KeptStatistics = new HashSet<string>(StringComparer.Ordinal) { "PvPScore" };

    public bool KeepsStatistic(string statisticName) => KeptStatistics.Contains(statisticName);

    public void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> updates, Action? onSuccess, Action<PlayerDataError>? onError)
    {
        var body = new StatisticsRequest { Statistics = updates?.Select(u => new StatisticWire { StatisticName = u.StatisticName, Value = u.Value }).ToList() ?? new() };
        string? ticket = _ticket;
        Send(PlayerDataOperation.UpdateStatistics, Wrap(onSuccess), onError, idempotent: false, ct =>
            Exchange<OkResponse, bool>(PlayerDataOperation.UpdateStatistics, Post(WirePaths.Statistics, body, ticket), _ => true, ct));
    }

    public void GetLeaderboard(string statisticName, int startPosition, int maxResultsCount, bool includeProfile,
                               Action<LeaderboardResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        string path = $"{WirePaths.Leaderboards}/{Uri.EscapeDataString(statisticName ?? "")}?start={startPosition}&max={maxResultsCount}&profile={(includeProfile ? "true" : "false")}";
        string? ticket = _ticket;
        Send(PlayerDataOperation.GetLeaderboard, onSuccess, onError, idempotent: true, ct =>
            Exchange<LeaderboardResponse, LeaderboardResult>(PlayerDataOperation.GetLeaderboard, Get(path, ticket), Board, ct));
    }

    public void GetLeaderboardAroundPlayer(string statisticName, string? playerId, int maxResultsCount, bool includeProfile,
                                           Action<LeaderboardResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        string path = $"{WirePaths.Leaderboards}/{Uri.EscapeDataString(statisticName ?? "")}/around?max={maxResultsCount}&profile={(includeProfile ? "true" : "false")}" +
                      (string.IsNullOrEmpty(playerId) ? "" : "&playerId=" + Uri.EscapeDataString(playerId));
        string? ticket = _ticket;
        Send(PlayerDataOperation.GetLeaderboardAroundPlayer, onSuccess, onError, idempotent: true, ct =>
            Exchange<LeaderboardResponse, LeaderboardResult>(PlayerDataOperation.GetLeaderboardAroundPlayer, Get(path, ticket), Board, ct));
    }

    public void GetServerTime(Action<DateTime>? onSuccess, Action<PlayerDataError>? onError)
    {
        Send(PlayerDataOperation.GetServerTime, onSuccess, onError, idempotent: true, ct =>
            Exchange<TimeResponse, DateTime>(PlayerDataOperation.GetServerTime, Get(WirePaths.Time, null), r => DateTime.SpecifyKind(r.Time, DateTimeKind.Utc), ct));
    }

    public void GetStoreItems(string storeId, string catalogVersion, Action<IReadOnlyList<string>>? onSuccess, Action<PlayerDataError>? onError)
    {
        string path = $"{WirePaths.StoreItems}/{Uri.EscapeDataString(storeId ?? "")}/{Uri.EscapeDataString(catalogVersion ?? "")}";
        string? ticket = _ticket;
        Send(PlayerDataOperation.GetStoreItems, onSuccess, onError, idempotent: true, ct =>
            Exchange<StoreItemsResponse, IReadOnlyList<string>>(PlayerDataOperation.GetStoreItems, Get(path, ticket), r => r.Items.ToArray(), ct));
    }

    // ---- plumbing ----

    private LoginResult LoggedIn(LoginResponse r) =>
        new(r.PlayerId, r.NewlyCreated, r.SessionTicket, r.LastLoginTime is { } t ? DateTime.SpecifyKind(t, DateTimeKind.Utc) : null);

    private static LeaderboardResult Board(LeaderboardResponse r) =>
        new(r.StatisticName, r.Entries.Select(e => new LeaderboardEntry(e.Position, e.StatValue, e.PlayerId, e.DisplayName,
            e.Profile is { } p ? new PlayerProfile(p.PlayerId, p.DisplayName, p.AvatarUrl, p.CountryCodes.ToArray()) : null)).ToArray());

    /// <summary>The secret of a login id at this server, made and kept before its first use.</summary>
    private string SecretFor(string customId)
    {
        var store = _secrets();
        string name = "server_login_" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Server.GetLeftPart(UriPartial.Authority) + "\n" + customId)), 0, 12).ToLowerInvariant();
        string? secret = store.Get(name);
        if (string.IsNullOrEmpty(secret))
        {
            secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
            store.Set(name, secret);
            // An account bound to a secret that was not kept could never be logged in to again: refuse instead.
            if (store.Get(name) != secret) throw new SecretNotKeptException();
        }
        return secret;
    }

    private static HttpRequestMessage Post<T>(string path, T body, string? ticket)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body, options: Json) };
        if (ticket is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return request;
    }

    private static HttpRequestMessage Get(string path, string? ticket)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (ticket is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return request;
    }

    private async Task<(TResult?, PlayerDataError?)> Exchange<TWire, TResult>(PlayerDataOperation op, HttpRequestMessage request,
                                                                              Func<TWire, TResult> convert, CancellationToken ct)
    {
        using (request)
        using (var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false))
        {
            if (response.IsSuccessStatusCode)
            {
                var wire = await response.Content.ReadFromJsonAsync<TWire>(Json, ct).ConfigureAwait(false)
                           ?? throw new JsonException("An empty answer");
                return (convert(wire), null);
            }
            ErrorBody? body = null;
            try { body = await response.Content.ReadFromJsonAsync<ErrorBody>(Json, ct).ConfigureAwait(false); }
            catch (Exception ex) when (ex is JsonException or NotSupportedException) { }
            var code = body is not null && Enum.IsDefined(typeof(PlayerDataErrorCode), body.Code)
                ? (PlayerDataErrorCode)body.Code
                : CodeOfStatus(response.StatusCode);
            return (default, new PlayerDataError(op, code, body?.Message is { Length: > 0 } m ? m : "The server answered " + (int)response.StatusCode));
        }
    }

    private static PlayerDataErrorCode CodeOfStatus(HttpStatusCode status) => status switch
    {
        HttpStatusCode.Unauthorized => PlayerDataErrorCode.NotAuthenticated,
        HttpStatusCode.NotFound => PlayerDataErrorCode.AccountNotFound,
        HttpStatusCode.ServiceUnavailable or HttpStatusCode.BadGateway or HttpStatusCode.GatewayTimeout => PlayerDataErrorCode.ServiceUnavailable,
        >= HttpStatusCode.InternalServerError => PlayerDataErrorCode.InternalError,
        _ => PlayerDataErrorCode.InvalidParams,
    };

    private void Send<T>(PlayerDataOperation op, Action<T>? onSuccess, Action<PlayerDataError>? onError, bool idempotent,
                         Func<CancellationToken, Task<(T?, PlayerDataError?)>> exchange)
    {
        if (!NetworkReachability.IsReachable)
        {
            Answer(op, onSuccess, onError, Failed<T>(op, PlayerDataErrorCode.ConnectionError, "The device is offline"));
            return;
        }
        string? sentTicket = _ticket;
        _ = Task.Run(async () =>
        {
            (T?, PlayerDataError?) outcome = default;
            int attempts = idempotent ? Math.Max(1, ReadAttempts) : 1;
            var delay = FirstRetryDelay;
            for (int attempt = 1; ; attempt++)
            {
                outcome = await Attempt(op, exchange).ConfigureAwait(false);
                bool retry = outcome.Item2 is { Code: PlayerDataErrorCode.ConnectionError or PlayerDataErrorCode.ServiceUnavailable };
                if (!retry || attempt >= attempts) break;
                await Task.Delay(delay + TimeSpan.FromMilliseconds(Random.Shared.Next(0, 50))).ConfigureAwait(false);
                delay *= 2;
            }
            Answer(op, onSuccess, onError, outcome, sentTicket);
        });
    }

    private async Task<(T?, PlayerDataError?)> Attempt<T>(PlayerDataOperation op, Func<CancellationToken, Task<(T?, PlayerDataError?)>> exchange)
    {
        using var timeout = new CancellationTokenSource(RequestTimeout);
        try { return await exchange(timeout.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { return Failed<T>(op, PlayerDataErrorCode.ConnectionError, "The server did not answer in time"); }
        catch (HttpRequestException ex) { return Failed<T>(op, PlayerDataErrorCode.ConnectionError, "The server could not be reached: " + ex.HttpRequestError); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            return Failed<T>(op, PlayerDataErrorCode.InternalError, "The server's answer could not be read");
        }
        catch (SecretNotKeptException ex)
        {
            Log.Error("Player data: " + ex.Message);
            return Failed<T>(op, PlayerDataErrorCode.InternalError, ex.Message);
        }
        catch (IOException) { return Failed<T>(op, PlayerDataErrorCode.ConnectionError, "The connection to the server broke off"); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Player data: " + op);
            return Failed<T>(op, PlayerDataErrorCode.InternalError, ex.GetType().Name);
        }
    }

    // Delivered in the frame loop; a login's session is taken on just before its callback runs. A session the
    // server no longer takes (it expired, or the server's key changed) is dropped, so that the game's next
    // upload logs in again instead of failing for the rest of the run.
    private void Answer<T>(PlayerDataOperation op, Action<T>? onSuccess, Action<PlayerDataError>? onError,
                           (T? result, PlayerDataError? error) outcome, string? sentTicket = null)
    {
        MainThread.Post(() =>
        {
            if (outcome.error is { } error)
            {
                if (error.Code == PlayerDataErrorCode.NotAuthenticated && sentTicket is not null &&
                    op is not (PlayerDataOperation.Login or PlayerDataOperation.LoginWithSocialAccount) &&
                    ReferenceEquals(Volatile.Read(ref _ticket), sentTicket))
                {
                    Volatile.Write(ref _ticket, null);
                    Volatile.Write(ref _playerId, null);
                }
                onError?.Invoke(error);
                return;
            }
            if (outcome.result is LoginResult login)
            {
                Volatile.Write(ref _playerId, login.PlayerId);
                Volatile.Write(ref _ticket, login.SessionTicket);
            }
            onSuccess?.Invoke(outcome.result!);
        });
    }

    private static (T?, PlayerDataError?) Failed<T>(PlayerDataOperation op, PlayerDataErrorCode code, string message) =>
        (default, new PlayerDataError(op, code, message));

    private static Action<bool>? Wrap(Action? action) => action is null ? null : _ => action();

    private sealed class SecretNotKeptException() : Exception("The login secret could not be kept with the credentials");
}

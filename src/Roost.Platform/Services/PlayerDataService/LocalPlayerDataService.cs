using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Roost.Platform.Services;

/// <summary>
/// The player-data service kept on this machine: the desktop build's stand-in for the hosted one and the
/// tests' service. It keeps every account in one JSON file in the data folder, rewritten atomically after
/// each change, so a restart sees what was saved. Answers come on the main thread after
/// <see cref="LatencySeconds"/> (never in the calling frame). <see cref="FaultHook"/> lets a test force
/// error answers or lost requests per call.
/// Login ids are kept only as salted hashes and session tickets only in memory: a new instance has no
/// session until it logs in again.
/// </summary>
public sealed class LocalPlayerDataService : IPlayerDataService
{
    public const string StateFileName = "player-data-service.json";
    public const int MaxLeaderboardRows = 100;
    public const int MaxDisplayNameLength = 25;

    // The state's reader and writer are made at build time (PlatformJsonContext); the rules are these.
    internal static readonly JsonSerializerOptions JsonOptions = new() { TypeInfoResolver = JsonTypeInfoResolver.Combine(PlatformJsonContext.Default, new DefaultJsonTypeInfoResolver()), IncludeFields = true, WriteIndented = true };

    private readonly object _gate = new();
    private readonly Dictionary<PlayerDataOperation, int> _calls = new();
    private readonly ServiceState _state;
    private AccountState? _session;

    public LocalPlayerDataService(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        StatePath = Path.Combine(folder, StateFileName);
        _state = LoadState(StatePath);
    }

    /// <summary>The state file.</summary>
    public string StatePath { get; }

    /// <summary>Real seconds between a call and its answer; 0 answers in the next frame.</summary>
    public float LatencySeconds { get; set; } = 0.05f;

    /// <summary>
    /// Asked once per call before the service looks at it: null lets the call through, an error fault
    /// answers with that error, <see cref="PlayerDataFault.NoAnswer"/> loses the request.
    /// </summary>
    public Func<PlayerDataOperation, PlayerDataFault?>? FaultHook { get; set; }

    /// <summary>The service's clock (UTC).</summary>
    public Func<DateTime> ServerClock { get; set; } = static () => DateTime.UtcNow;

    /// <summary>
    /// Asks the social network who a social access token belongs to: the social user id, or null for a token
    /// that is forged, expired or not the network's. The hosted service asks the network itself.
    /// </summary>
    public Func<string, string?> SocialTokenValidator { get; set; } = Social.SocialNetworkServices.ValidateToken;

    /// <summary>The store "Config" with the catalog "ConfigGame" and its one item, as a fresh service holds it.</summary>
    public const string DefaultConfigStore = "Config";
    public const string DefaultConfigCatalog = "ConfigGame";
    public const string DefaultConfigGame = "{\"PVP1Config\":{\"version\":1,\"time_start\":\"2026-12-01T00:00:00Z\",\"timeEnd\":\"2027-03-01T00:00:00Z\",\"min_level\":10,\"timeEndSeason\":\"2027-03-01T00:00:00Z\",\"clampRewardPvP\":false}}";

    public bool IsLoggedIn
    {
        get { lock (_gate) return _session is not null; }
    }

    public string? LoggedInPlayerId
    {
        get { lock (_gate) return _session?.playerId; }
    }

    /// <summary>How many calls of that kind this instance received (forced failures included).</summary>
    public int CountCalls(PlayerDataOperation operation)
    {
        lock (_gate) return _calls.GetValueOrDefault(operation);
    }

    /// <summary>The user-data value as stored, or null (for tests and tools; no login needed).</summary>
    public string? PeekUserData(string playerId, string key)
    {
        lock (_gate) return Find(playerId)?.data.GetValueOrDefault(key)?.value;
    }

    /// <summary>Replaces the items of a store's catalog version (custom data texts, in store order).</summary>
    public void SetStoreItems(string storeId, string catalogVersion, IReadOnlyList<string> items)
    {
        ArgumentException.ThrowIfNullOrEmpty(storeId);
        ArgumentException.ThrowIfNullOrEmpty(catalogVersion);
        ArgumentNullException.ThrowIfNull(items);
        lock (_gate)
        {
            _state.storeItems[StoreKey(storeId, catalogVersion)] = items.ToList();
            SaveState();
        }
    }

    /// <summary>The social user id linked to a player, or null (for tests and tools).</summary>
    public string? PeekSocialLink(string playerId)
    {
        lock (_gate) return Find(playerId)?.socialId;
    }

    /// <summary>Records where a player was seen (the hosted service does this from the connection).</summary>
    public void SetCountryCode(string playerId, string countryCode)
    {
        lock (_gate)
        {
            var account = Find(playerId) ?? throw new ArgumentException("No such player", nameof(playerId));
            account.countryCodes.Remove(countryCode);
            account.countryCodes.Insert(0, countryCode);
            SaveState();
        }
    }

    /// <summary>
    /// Adds a player that never logs in, with a display name, avatar address, country and statistic values
    /// (for tests and developer tools that need other players on the leaderboards). Returns its player id.
    /// </summary>
    public string AddPlayer(string? displayName, string? avatarUrl, string? countryCode, IReadOnlyDictionary<string, int> statistics)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        lock (_gate)
        {
            var account = new AccountState
            {
                playerId = NewPlayerId(),
                // No login id hashes to this text, so nobody can log in as the added player.
                loginIdHash = "added:" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)),
                created = ServerClock(),
                displayName = displayName,
                avatarUrl = avatarUrl ?? "",
            };
            if (!string.IsNullOrEmpty(countryCode)) account.countryCodes.Add(countryCode);
            foreach (var (name, value) in statistics)
            {
                if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A statistic name is empty", nameof(statistics));
                account.statistics[name] = new StatState { value = value, order = ++_state.statisticOrder };
            }
            _state.accounts.Add(account);
            SaveState();
            return account.playerId;
        }
    }

    /// <summary>
    /// Statistics this service keeps itself, as the game's server keeps the versus score: a client's write of one is
    /// refused and the client reads it instead. None by default: without the server the device owns its versus score
    /// (tests play the server's part with it).
    /// </summary>
    public ISet<string> KeptStatistics { get; } = new HashSet<string>(StringComparer.Ordinal);

    public bool KeepsStatistic(string statisticName)
    {
        lock (_gate) return KeptStatistics.Contains(statisticName);
    }

    /// <summary>Sets a player's statistic as the service itself would (a kept one included; for tests and tools).</summary>
    public void SetStatistic(string playerId, string statisticName, int value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(statisticName);
        lock (_gate)
        {
            var account = Find(playerId) ?? throw new ArgumentException("No such player", nameof(playerId));
            account.statistics[statisticName] = new StatState { value = value, order = ++_state.statisticOrder };
            SaveState();
        }
    }

    // ---- calls ----

    public void LoginWithCustomId(string customId, bool createAccount, Action<LoginResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.Login, onSuccess, onError, op =>
        {
            if (string.IsNullOrWhiteSpace(customId)) return Fail<LoginResult>(op, PlayerDataErrorCode.InvalidParams, "The login id is empty");
            string hash = HashLoginId(customId);
            var account = _state.accounts.Find(a => a.loginIdHash == hash);
            bool created = false;
            if (account is null)
            {
                // As the server answers: an unknown id looks like a wrong secret, so ids with accounts cannot be told apart.
                if (!createAccount) return Fail<LoginResult>(op, PlayerDataErrorCode.NotAuthenticated, "The login id and its secret do not match an account");
                account = new AccountState { playerId = NewPlayerId(), loginIdHash = hash, created = ServerClock() };
                _state.accounts.Add(account);
                created = true;
            }
            else if (account.socialId is not null)
                return Fail<LoginResult>(op, PlayerDataErrorCode.SocialSignInRequired, "This account is linked to a social account; sign in with it");
            return LogInto(account, created);
        });
    }

    public void LoginWithSocialAccount(string titleId, string accessToken, bool createAccount,
                                       Action<LoginResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.LoginWithSocialAccount, onSuccess, onError, op =>
        {
            if (string.IsNullOrWhiteSpace(titleId)) return Fail<LoginResult>(op, PlayerDataErrorCode.InvalidParams, "The title id is empty");
            if (SocialUser(accessToken) is not { } socialId) return BadToken<LoginResult>(op);
            var account = _state.accounts.Find(a => a.socialId == socialId);
            bool created = false;
            if (account is null)
            {
                if (!createAccount) return Fail<LoginResult>(op, PlayerDataErrorCode.AccountNotFound, "No account is linked to this social account");
                // A new account for the social account alone: no login id reaches it.
                account = new AccountState
                {
                    playerId = NewPlayerId(),
                    loginIdHash = "social:" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)),
                    created = ServerClock(),
                    socialId = socialId,
                };
                _state.accounts.Add(account);
                created = true;
            }
            return LogInto(account, created);
        });
    }

    public void LinkSocialAccount(string accessToken, Action? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.LinkSocialAccount, Wrap(onSuccess), onError, op =>
        {
            if (_session is not { } account) return NotLoggedIn<bool>(op);
            if (SocialUser(accessToken) is not { } socialId) return BadToken<bool>(op);
            var holder = _state.accounts.Find(a => a.socialId == socialId);
            if (holder is not null && !ReferenceEquals(holder, account))
                return Fail<bool>(op, PlayerDataErrorCode.AccountAlreadyLinked, "The social account is already linked to another account");
            if (account.socialId is not null && account.socialId != socialId)
                return Fail<bool>(op, PlayerDataErrorCode.AccountAlreadyLinked, "This account is already linked to another social account");
            account.socialId = socialId;
            SaveState();
            return (true, null);
        });
    }

    public void CheckSocialLogin(string customId, string accessToken, Action<bool>? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.CheckSocialLogin, onSuccess, onError, op =>
        {
            if (string.IsNullOrWhiteSpace(customId)) return Fail<bool>(op, PlayerDataErrorCode.InvalidParams, "The login id is empty");
            if (SocialUser(accessToken) is not { } socialId) return BadToken<bool>(op);
            string hash = HashLoginId(customId);
            var account = _state.accounts.Find(a => a.loginIdHash == hash);
            return (account is not null && account.socialId == socialId, null);
        });
    }

    public void GetStoreItems(string storeId, string catalogVersion, Action<IReadOnlyList<string>>? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.GetStoreItems, onSuccess, onError, op =>
        {
            if (_session is null) return NotLoggedIn<IReadOnlyList<string>>(op);
            if (!_state.storeItems.TryGetValue(StoreKey(storeId ?? "", catalogVersion ?? ""), out var items))
                return Fail<IReadOnlyList<string>>(op, PlayerDataErrorCode.InvalidParams, "No such store in this catalog");
            return (items.ToArray(), null);
        });
    }

    private (LoginResult?, PlayerDataError?) LogInto(AccountState account, bool created)
    {
        {
            DateTime? previous = account.lastLogin;
            account.lastLogin = ServerClock();
            SaveState();
            _session = account;
            return (new LoginResult(account.playerId, created, NewTicket(account.playerId), previous), null);
        }
    }

    private string? SocialUser(string? accessToken)
    {
        if (string.IsNullOrEmpty(accessToken)) return null;
        try { return SocialTokenValidator(accessToken); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Player data service: checking a social token failed");
            return null;
        }
    }

    private static (T?, PlayerDataError?) BadToken<T>(PlayerDataOperation op) =>
        Fail<T>(op, PlayerDataErrorCode.InvalidSocialToken, "The social access token is not valid");

    private static string StoreKey(string storeId, string catalogVersion) => storeId + "\n" + catalogVersion;

    public void UpdateUserData(IReadOnlyDictionary<string, string?> data, UserDataPermission permission,
                               Action<UpdateUserDataResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.UpdateUserData, onSuccess, onError, op =>
        {
            if (_session is not { } account) return NotLoggedIn<UpdateUserDataResult>(op);
            if (data is null || data.Count == 0) return Fail<UpdateUserDataResult>(op, PlayerDataErrorCode.InvalidParams, "Nothing to update");
            foreach (var key in data.Keys)
                if (string.IsNullOrWhiteSpace(key)) return Fail<UpdateUserDataResult>(op, PlayerDataErrorCode.InvalidParams, "A key is empty");
            var now = ServerClock();
            foreach (var (key, value) in data)
            {
                if (value is null) account.data.Remove(key);
                else account.data[key] = new EntryState { value = value, permission = permission, lastUpdated = now };
            }
            account.dataVersion++;
            SaveState();
            return (new UpdateUserDataResult(account.dataVersion), null);
        });
    }

    public void GetUserData(string? playerId, IReadOnlyCollection<string>? keys,
                            Action<UserDataResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.GetUserData, onSuccess, onError, op =>
        {
            if (_session is not { } me) return NotLoggedIn<UserDataResult>(op);
            var account = string.IsNullOrEmpty(playerId) ? me : Find(playerId);
            if (account is null) return Fail<UserDataResult>(op, PlayerDataErrorCode.AccountNotFound, "No such player");
            bool own = ReferenceEquals(account, me);
            var result = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
            foreach (var (key, entry) in account.data)
            {
                if (keys is not null && !keys.Contains(key)) continue;
                if (!own && entry.permission != UserDataPermission.Public) continue;
                result[key] = new UserDataRecord(entry.value, entry.permission, entry.lastUpdated);
            }
            return (new UserDataResult(account.playerId, result, account.dataVersion), null);
        });
    }

    public void UpdateDisplayName(string displayName, Action<string>? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.UpdateDisplayName, onSuccess, onError, op =>
        {
            if (_session is not { } account) return NotLoggedIn<string>(op);
            if (displayName is null || displayName.Length > MaxDisplayNameLength)
                return Fail<string>(op, PlayerDataErrorCode.InvalidParams, $"A display name has at most {MaxDisplayNameLength} characters");
            account.displayName = displayName;
            SaveState();
            return (displayName, null);
        });
    }

    public void UpdateAvatarUrl(string avatarUrl, Action? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.UpdateAvatarUrl, Wrap(onSuccess), onError, op =>
        {
            if (_session is not { } account) return NotLoggedIn<bool>(op);
            account.avatarUrl = avatarUrl ?? "";
            SaveState();
            return (true, null);
        });
    }

    public void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> updates, Action? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.UpdateStatistics, Wrap(onSuccess), onError, op =>
        {
            if (_session is not { } account) return NotLoggedIn<bool>(op);
            if (updates is null || updates.Count == 0) return Fail<bool>(op, PlayerDataErrorCode.InvalidParams, "No statistics given");
            foreach (var u in updates)
                if (string.IsNullOrWhiteSpace(u.StatisticName)) return Fail<bool>(op, PlayerDataErrorCode.InvalidParams, "A statistic name is empty");
            foreach (var u in updates)
                if (KeptStatistics.Contains(u.StatisticName))
                    return Fail<bool>(op, PlayerDataErrorCode.InvalidParams, u.StatisticName + " changes only through a match result the server checked");
            foreach (var u in updates)
                account.statistics[u.StatisticName] = new StatState { value = u.Value, order = ++_state.statisticOrder };
            SaveState();
            return (true, null);
        });
    }

    public void GetLeaderboard(string statisticName, int startPosition, int maxResultsCount, bool includeProfile,
                               Action<LeaderboardResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.GetLeaderboard, onSuccess, onError, op =>
        {
            if (_session is null) return NotLoggedIn<LeaderboardResult>(op);
            if (BadLeaderboardArgs(statisticName, maxResultsCount) is { } bad) return Fail<LeaderboardResult>(op, PlayerDataErrorCode.InvalidParams, bad);
            if (startPosition < 0) return Fail<LeaderboardResult>(op, PlayerDataErrorCode.InvalidParams, "The start position is negative");
            var ranked = Ranked(statisticName);
            var rows = new List<LeaderboardEntry>();
            for (int i = startPosition; i < ranked.Count && rows.Count < maxResultsCount; i++)
                rows.Add(Row(i, ranked[i].account, ranked[i].value, includeProfile));
            return (new LeaderboardResult(statisticName, rows), null);
        });
    }

    public void GetLeaderboardAroundPlayer(string statisticName, string? playerId, int maxResultsCount, bool includeProfile,
                                           Action<LeaderboardResult>? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.GetLeaderboardAroundPlayer, onSuccess, onError, op =>
        {
            if (_session is not { } me) return NotLoggedIn<LeaderboardResult>(op);
            if (BadLeaderboardArgs(statisticName, maxResultsCount) is { } bad) return Fail<LeaderboardResult>(op, PlayerDataErrorCode.InvalidParams, bad);
            var player = string.IsNullOrEmpty(playerId) ? me : Find(playerId);
            if (player is null) return Fail<LeaderboardResult>(op, PlayerDataErrorCode.AccountNotFound, "No such player");
            var ranked = Ranked(statisticName);
            int index = ranked.FindIndex(r => ReferenceEquals(r.account, player));
            if (index < 0)
            {
                ranked.Add((player, 0));
                index = ranked.Count - 1;
            }
            int count = Math.Min(maxResultsCount, ranked.Count);
            int start = Math.Clamp(index - maxResultsCount / 2, 0, ranked.Count - count);
            var rows = new List<LeaderboardEntry>(count);
            for (int i = start; i < start + count; i++)
                rows.Add(Row(i, ranked[i].account, ranked[i].value, includeProfile));
            return (new LeaderboardResult(statisticName, rows), null);
        });
    }

    public void GetServerTime(Action<DateTime>? onSuccess, Action<PlayerDataError>? onError)
    {
        Run(PlayerDataOperation.GetServerTime, onSuccess, onError, _ => (DateTime.SpecifyKind(ServerClock(), DateTimeKind.Utc), null));
    }

    // ---- plumbing ----

    private void Run<T>(PlayerDataOperation op, Action<T>? onSuccess, Action<PlayerDataError>? onError,
                        Func<PlayerDataOperation, (T? result, PlayerDataError? error)> work)
    {
        T? result = default;
        PlayerDataError? error;
        lock (_gate)
        {
            _calls[op] = _calls.GetValueOrDefault(op) + 1;
            PlayerDataFault? fault = NetworkReachability.IsReachable
                ? AskFaultHook(op)
                : PlayerDataFault.Error(PlayerDataErrorCode.ConnectionError, "The device is offline");
            if (fault is { IsNoAnswer: true }) return;
            if (fault is not null)
            {
                error = new PlayerDataError(op, fault.Code, fault.Message);
            }
            else
            {
                try { (result, error) = work(op); }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Player data service: " + op);
                    error = new PlayerDataError(op, PlayerDataErrorCode.InternalError, ex.Message);
                }
            }
        }
        MainThreadTimer.After(LatencySeconds, () =>
        {
            if (error is not null) onError?.Invoke(error);
            else onSuccess?.Invoke(result!);
        });
    }

    private PlayerDataFault? AskFaultHook(PlayerDataOperation op)
    {
        var hook = FaultHook;
        if (hook is null) return null;
        try { return hook(op); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Player data fault hook failed");
            return null;
        }
    }

    private static Action<bool>? Wrap(Action? action) => action is null ? null : _ => action();

    private static (T?, PlayerDataError?) Fail<T>(PlayerDataOperation op, PlayerDataErrorCode code, string message) =>
        (default, new PlayerDataError(op, code, message));

    private static (T?, PlayerDataError?) NotLoggedIn<T>(PlayerDataOperation op) =>
        Fail<T>(op, PlayerDataErrorCode.NotAuthenticated, "Not logged in");

    private static string? BadLeaderboardArgs(string statisticName, int maxResultsCount)
    {
        if (string.IsNullOrWhiteSpace(statisticName)) return "The statistic name is empty";
        if (maxResultsCount < 1 || maxResultsCount > MaxLeaderboardRows) return $"Between 1 and {MaxLeaderboardRows} rows may be asked for";
        return null;
    }

    private AccountState? Find(string playerId) => _state.accounts.Find(a => a.playerId == playerId);

    // Best first; of equal values the one reached first ranks higher.
    private List<(AccountState account, int value)> Ranked(string statisticName)
    {
        var list = new List<(AccountState account, int value, long order)>();
        foreach (var a in _state.accounts)
            if (a.statistics.TryGetValue(statisticName, out var s)) list.Add((a, s.value, s.order));
        list.Sort((x, y) => x.value != y.value ? y.value.CompareTo(x.value) : x.order.CompareTo(y.order));
        return list.ConvertAll(x => (x.account, x.value));
    }

    private static LeaderboardEntry Row(int position, AccountState a, int value, bool includeProfile) =>
        new(position, value, a.playerId, a.displayName,
            includeProfile ? new PlayerProfile(a.playerId, a.displayName, a.avatarUrl, a.countryCodes.ToArray()) : null);

    private string NewPlayerId()
    {
        while (true)
        {
            string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
            if (Find(id) is null) return id;
        }
    }

    private static string NewTicket(string playerId) =>
        playerId + "-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(32));

    private string HashLoginId(string customId)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(_state.salt + "\n" + customId));
        return Convert.ToHexString(bytes);
    }

    // ---- the state file ----

    private static ServiceState LoadState(string path)
    {
        if (!File.Exists(path)) return ServiceState.Fresh();
        try
        {
            var state = JsonSerializer.Deserialize<ServiceState>(File.ReadAllText(path), JsonOptions);
            if (state is not null && state.IsWellFormed()) return state;
            throw new JsonException("The state is incomplete");
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException) { aside = "(could not be moved)"; }
            catch (UnauthorizedAccessException) { aside = "(could not be moved)"; }
            Log.Warning($"Player data service: the state file was unreadable ({ex.Message}); moved aside to {aside}, starting with no accounts");
            return ServiceState.Fresh();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Player data service: the state file could not be read ({ex.Message}); starting with no accounts");
            return ServiceState.Fresh();
        }
    }

    // Written to a temporary file beside it and renamed over it, so a crash of the game leaves the old or the
    // new file. It runs on the caller's (main) thread, so it does not wait for the disk: this file only stands
    // in for a remote service, and a file damaged by a power cut is moved aside when it is next read.
    private void SaveState() =>
        Storage.PrivateFiles.WriteWhole(StatePath, JsonSerializer.SerializeToUtf8Bytes(_state, JsonOptions), "Player data service");

    internal sealed class ServiceState
    {
        public int formatVersion = 1;
        /// <summary>Mixed into the login-id hashes of this file.</summary>
        public string salt = "";
        public long statisticOrder;
        public List<AccountState> accounts = new();
        /// <summary>Store items by store and catalog version.</summary>
        public Dictionary<string, List<string>> storeItems = DefaultStores();

        public static ServiceState Fresh() => new() { salt = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)) };

        public static Dictionary<string, List<string>> DefaultStores() =>
            new() { [StoreKey(DefaultConfigStore, DefaultConfigCatalog)] = new List<string> { DefaultConfigGame } };

        public bool IsWellFormed()
        {
            if (formatVersion != 1 || string.IsNullOrEmpty(salt) || accounts is null) return false;
            storeItems ??= DefaultStores();
            foreach (var items in storeItems.Values) if (items is null || items.Exists(i => i is null)) return false;
            foreach (var a in accounts)
            {
                if (a is null || string.IsNullOrEmpty(a.playerId) || string.IsNullOrEmpty(a.loginIdHash)) return false;
                if (a.data is null || a.statistics is null || a.countryCodes is null) return false;
                foreach (var e in a.data.Values) if (e is null || e.value is null) return false;
                foreach (var s in a.statistics.Values) if (s is null) return false;
            }
            return true;
        }
    }

    internal sealed class AccountState
    {
        public string playerId = "";
        public string loginIdHash = "";
        public DateTime created;
        public DateTime? lastLogin;
        public string? displayName;
        public string? avatarUrl;
        /// <summary>The linked social user id, or null.</summary>
        public string? socialId;
        public List<string> countryCodes = new();
        public uint dataVersion;
        public Dictionary<string, EntryState> data = new();
        public Dictionary<string, StatState> statistics = new();
    }

    internal sealed class EntryState
    {
        public string value = "";
        public UserDataPermission permission;
        public DateTime lastUpdated;
    }

    internal sealed class StatState
    {
        public int value;
        public long order;
    }
}

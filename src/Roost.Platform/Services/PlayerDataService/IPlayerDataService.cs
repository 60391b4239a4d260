namespace Roost.Platform.Services;

/// <summary>
/// The hosted player-data service: accounts by login id, per-player user-data entries, statistics with
/// leaderboards, and the service's clock. Every call answers later, on the main thread, through exactly
/// one of its two callbacks (either may be null) — or not at all when the connection is lost, so callers
/// that must go on keep their own time-out. Calls are made on the main thread.
/// </summary>
public interface IPlayerDataService
{
    /// <summary>Whether this client holds a session (a login succeeded since the service was made).</summary>
    bool IsLoggedIn { get; }

    /// <summary>The logged-in player's id, or null.</summary>
    string? LoggedInPlayerId { get; }

    /// <summary>
    /// Logs in with a login id of the game's choosing (a device id or a linked account's id). With
    /// <paramref name="createAccount"/> a missing account is made; otherwise it fails with NotAuthenticated, as a login
    /// with the wrong secret does (so nobody can tell which ids have accounts).
    /// </summary>
    void LoginWithCustomId(string customId, bool createAccount, Action<LoginResult>? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>
    /// Writes entries of the logged-in player's user data, all with the given permission. A null value
    /// removes its key.
    /// </summary>
    void UpdateUserData(IReadOnlyDictionary<string, string?> data, UserDataPermission permission,
                        Action<UpdateUserDataResult>? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>
    /// Reads a player's user data (null or empty id: the logged-in player); <paramref name="keys"/> limits
    /// the answer to those keys (null: all). Another player's private entries are left out.
    /// </summary>
    void GetUserData(string? playerId, IReadOnlyCollection<string>? keys,
                     Action<UserDataResult>? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>Sets the logged-in player's display name; the answer carries the name as stored.</summary>
    void UpdateDisplayName(string displayName, Action<string>? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>Sets the logged-in player's avatar picture address.</summary>
    void UpdateAvatarUrl(string avatarUrl, Action? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>
    /// Whether the service keeps this statistic itself, from results it checked: a client's write of it is refused,
    /// and a client reads the value (the leaderboard row of its player) instead of sending one.
    /// </summary>
    bool KeepsStatistic(string statisticName) => false;

    /// <summary>Sets statistics of the logged-in player (the last value written counts).</summary>
    void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> updates, Action? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>Up to <paramref name="maxResultsCount"/> (1 to 100) rows from <paramref name="startPosition"/> (0 = first place).</summary>
    void GetLeaderboard(string statisticName, int startPosition, int maxResultsCount, bool includeProfile,
                        Action<LeaderboardResult>? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>
    /// Up to <paramref name="maxResultsCount"/> (1 to 100) rows around a player (null or empty: the logged-in
    /// one); a player without a value is listed last with 0.
    /// </summary>
    void GetLeaderboardAroundPlayer(string statisticName, string? playerId, int maxResultsCount, bool includeProfile,
                                    Action<LeaderboardResult>? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>The service's current time (UTC); needs no login.</summary>
    void GetServerTime(Action<DateTime>? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>
    /// Logs in with a social account: the access token is checked with the social network and names the
    /// account linked to that social account. With <paramref name="createAccount"/> a social account linked
    /// nowhere gets a new account; otherwise it fails with AccountNotFound. <paramref name="titleId"/> is the
    /// deployment's title at the service.
    /// </summary>
    void LoginWithSocialAccount(string titleId, string accessToken, bool createAccount,
                                Action<LoginResult>? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>
    /// Links the social account behind the token to the logged-in account. Fails with AccountAlreadyLinked when
    /// another account holds that social account. From then on the account is reached only by signing in with
    /// the social account (a login id alone gives SocialSignInRequired).
    /// </summary>
    void LinkSocialAccount(string accessToken, Action? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>
    /// Whether the account reached by <paramref name="customId"/> is linked to the social account behind the
    /// token: the check a device makes before it follows a record that points it to another account.
    /// </summary>
    void CheckSocialLogin(string customId, string accessToken, Action<bool>? onSuccess, Action<PlayerDataError>? onError);

    /// <summary>The custom data texts of a store's items in one catalog version, in store order; needs a login.</summary>
    void GetStoreItems(string storeId, string catalogVersion, Action<IReadOnlyList<string>>? onSuccess, Action<PlayerDataError>? onError);
}

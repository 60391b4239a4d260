namespace Roost.Platform.Services;

/// <summary>The calls of the player-data service, as the fault hook and the error reports name them.</summary>
public enum PlayerDataOperation
{
    Login,
    UpdateUserData,
    GetUserData,
    UpdateDisplayName,
    UpdateAvatarUrl,
    UpdateStatistics,
    GetLeaderboard,
    GetLeaderboardAroundPlayer,
    GetServerTime,
    LoginWithSocialAccount,
    LinkSocialAccount,
    CheckSocialLogin,
    GetStoreItems,
}

/// <summary>Why a call of the player-data service failed.</summary>
public enum PlayerDataErrorCode
{
    /// <summary>The service is up but not answering requests right now.</summary>
    ServiceUnavailable = 1,
    /// <summary>The service could not be reached (no network, dropped connection); also what a local time-out reports.</summary>
    ConnectionError = 2,
    /// <summary>The call needs a logged-in player and there is none.</summary>
    NotAuthenticated = 3,
    /// <summary>No account matches the login id or the player id.</summary>
    AccountNotFound = 4,
    /// <summary>An argument is missing or out of range.</summary>
    InvalidParams = 5,
    /// <summary>The service failed on its side.</summary>
    InternalError = 6,
    /// <summary>The social account is already linked to another account of the service.</summary>
    AccountAlreadyLinked = 1012,
    /// <summary>The account is linked to a social account: it is reached by signing in with that account, not by a login id.</summary>
    SocialSignInRequired = 1013,
    /// <summary>The social network's access token is missing, forged or expired.</summary>
    InvalidSocialToken = 1014,
}

/// <summary>One failed call.</summary>
public sealed class PlayerDataError
{
    public PlayerDataError(PlayerDataOperation operation, PlayerDataErrorCode code, string message)
    {
        Operation = operation;
        Code = code;
        ErrorMessage = message;
    }

    public PlayerDataOperation Operation { get; }
    public PlayerDataErrorCode Code { get; }
    public string ErrorMessage { get; }

    /// <summary>One line for the log: the call, the code and the message.</summary>
    public string GenerateErrorReport() => $"{Operation} failed: {Code} ({(int)Code}) {ErrorMessage}";

    public override string ToString() => GenerateErrorReport();
}

/// <summary>Who may read a user-data entry besides its owner.</summary>
public enum UserDataPermission
{
    /// <summary>Only the owner.</summary>
    Private = 0,
    /// <summary>Any logged-in player.</summary>
    Public = 1,
}

/// <summary>
/// A successful login. The session ticket is what authorises this client's later calls: it is a
/// credential and never appears in <see cref="ToString"/> (and so in no log line).
/// </summary>
public sealed class LoginResult
{
    public LoginResult(string playerId, bool newlyCreated, string sessionTicket, DateTime? lastLoginTime)
    {
        PlayerId = playerId;
        NewlyCreated = newlyCreated;
        SessionTicket = sessionTicket;
        LastLoginTime = lastLoginTime;
    }

    public string PlayerId { get; }

    /// <summary>The account did not exist and was made by this login.</summary>
    public bool NewlyCreated { get; }

    /// <summary>The session credential. Keep it in memory only; never log it.</summary>
    public string SessionTicket { get; }

    /// <summary>The previous login of this account (UTC), none for a new account.</summary>
    public DateTime? LastLoginTime { get; }

    public override string ToString() => $"Login of {PlayerId} (new account: {NewlyCreated}, session ticket hidden)";
}

/// <summary>One user-data entry as the service keeps it.</summary>
public sealed class UserDataRecord
{
    public UserDataRecord(string value, UserDataPermission permission, DateTime lastUpdated)
    {
        Value = value;
        Permission = permission;
        LastUpdated = lastUpdated;
    }

    public string Value { get; }
    public UserDataPermission Permission { get; }
    public DateTime LastUpdated { get; }
}

/// <summary>A player's user-data entries, as far as the caller may read them.</summary>
public sealed class UserDataResult
{
    public UserDataResult(string playerId, IReadOnlyDictionary<string, UserDataRecord> data, uint dataVersion)
    {
        PlayerId = playerId;
        Data = data;
        DataVersion = dataVersion;
    }

    public string PlayerId { get; }
    public IReadOnlyDictionary<string, UserDataRecord> Data { get; }
    /// <summary>Raised by one with every accepted update of this player's data.</summary>
    public uint DataVersion { get; }
}

/// <summary>An accepted user-data update.</summary>
public sealed class UpdateUserDataResult
{
    public UpdateUserDataResult(uint dataVersion) => DataVersion = dataVersion;

    /// <summary>The player's data version after this update.</summary>
    public uint DataVersion { get; }
}

/// <summary>A new value of one statistic of the logged-in player.</summary>
public sealed class StatisticUpdate
{
    public StatisticUpdate(string statisticName, int value)
    {
        StatisticName = statisticName;
        Value = value;
    }

    public string StatisticName { get; }
    public int Value { get; }
}

/// <summary>What a leaderboard row tells about its player when profiles are asked for.</summary>
public sealed class PlayerProfile
{
    public PlayerProfile(string playerId, string? displayName, string? avatarUrl, IReadOnlyList<string> countryCodes)
    {
        PlayerId = playerId;
        DisplayName = displayName;
        AvatarUrl = avatarUrl;
        CountryCodes = countryCodes;
    }

    public string PlayerId { get; }
    public string? DisplayName { get; }
    public string? AvatarUrl { get; }
    /// <summary>Two-letter codes of the places the player was seen at, most recent first; may be empty.</summary>
    public IReadOnlyList<string> CountryCodes { get; }
}

/// <summary>One leaderboard row.</summary>
public sealed class LeaderboardEntry
{
    public LeaderboardEntry(int position, int statValue, string playerId, string? displayName, PlayerProfile? profile)
    {
        Position = position;
        StatValue = statValue;
        PlayerId = playerId;
        DisplayName = displayName;
        Profile = profile;
    }

    /// <summary>0 is first place.</summary>
    public int Position { get; }
    public int StatValue { get; }
    public string PlayerId { get; }
    public string? DisplayName { get; }
    /// <summary>Present only when the call asked for profiles.</summary>
    public PlayerProfile? Profile { get; }
}

/// <summary>A page of a statistic's leaderboard, best first.</summary>
public sealed class LeaderboardResult
{
    public LeaderboardResult(string statisticName, IReadOnlyList<LeaderboardEntry> entries)
    {
        StatisticName = statisticName;
        Entries = entries;
    }

    public string StatisticName { get; }
    public IReadOnlyList<LeaderboardEntry> Entries { get; }
}

/// <summary>
/// A failure forced by a test through the stand-in's fault hook: an error answer, or no answer at all
/// (the request is lost, nothing is applied and no callback ever runs — the caller's time-out has to cope).
/// </summary>
public sealed class PlayerDataFault
{
    private PlayerDataFault(PlayerDataErrorCode code, string message, bool noAnswer)
    {
        Code = code;
        Message = message;
        IsNoAnswer = noAnswer;
    }

    public PlayerDataErrorCode Code { get; }
    public string Message { get; }
    public bool IsNoAnswer { get; }

    public static PlayerDataFault Error(PlayerDataErrorCode code, string message = "Forced failure") => new(code, message, false);

    /// <summary>The request never reaches the service and nothing answers.</summary>
    public static PlayerDataFault NoAnswer { get; } = new(PlayerDataErrorCode.ConnectionError, "No answer", true);
}

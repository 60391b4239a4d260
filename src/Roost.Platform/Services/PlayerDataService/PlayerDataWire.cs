using System.Text.Json.Serialization;

// The player-data service's HTTP messages, as the server (src/Roost.Server) and the game's client both read
// and write them. This one file is compiled into both, so the two sides cannot drift apart. Field names are
// camelCase on the wire; an error answer is always an HTTP error status with an ErrorBody.
namespace Roost.Platform.Services.Wire;

public static class WirePaths
{
    public const string LoginCustom = "/v1/login/custom";
    public const string LoginSocial = "/v1/login/social";
    public const string LinkSocial = "/v1/social/link";
    public const string CheckSocial = "/v1/social/check";
    public const string UserData = "/v1/data";
    public const string DisplayName = "/v1/profile/name";
    public const string AvatarUrl = "/v1/profile/avatar";
    public const string Statistics = "/v1/statistics";
    public const string Leaderboards = "/v1/leaderboards";
    public const string Time = "/v1/time";
    public const string StoreItems = "/v1/store";

    /// <summary>The header a device sends its login secret in (never in a body that might be logged).</summary>
    public const string LoginSecretHeader = "X-Roost-Login-Secret";
}

/// <summary>What every refused call answers: the game's error code (see PlayerDataErrorCode) and a readable text.</summary>
public sealed class ErrorBody
{
    public int Code { get; set; }
    public string Message { get; set; } = "";
}

public sealed class CustomLoginRequest
{
    public string CustomId { get; set; } = "";
    public bool CreateAccount { get; set; }
}

public sealed class SocialLoginRequest
{
    public string TitleId { get; set; } = "";
    public string AccessToken { get; set; } = "";
    public bool CreateAccount { get; set; }
}

public sealed class LoginResponse
{
    public string PlayerId { get; set; } = "";
    public bool NewlyCreated { get; set; }
    public string SessionTicket { get; set; } = "";
    public DateTime? LastLoginTime { get; set; }

    /// <summary>
    /// Only in the answer of the login that created an account by login id: the secret the device must show
    /// (in <see cref="WirePaths.LoginSecretHeader"/>) at every later login with that id.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? LoginSecret { get; set; }
}

public sealed class LinkSocialRequest
{
    public string AccessToken { get; set; } = "";
}

public sealed class CheckSocialRequest
{
    public string CustomId { get; set; } = "";
    public string AccessToken { get; set; } = "";
}

public sealed class CheckSocialResponse
{
    public bool Linked { get; set; }
}

public sealed class UpdateUserDataRequest
{
    /// <summary>Key to new value; a null value removes the key.</summary>
    public Dictionary<string, string?> Data { get; set; } = new();
    /// <summary>0 private, 1 public.</summary>
    public int Permission { get; set; }
}

public sealed class UpdateUserDataResponse
{
    public uint DataVersion { get; set; }
}

public sealed class UserDataRecordWire
{
    public string Value { get; set; } = "";
    public int Permission { get; set; }
    public DateTime LastUpdated { get; set; }
}

public sealed class UserDataResponse
{
    public string PlayerId { get; set; } = "";
    public uint DataVersion { get; set; }
    public Dictionary<string, UserDataRecordWire> Data { get; set; } = new();
}

public sealed class DisplayNameRequest
{
    public string DisplayName { get; set; } = "";
}

public sealed class DisplayNameResponse
{
    public string DisplayName { get; set; } = "";
}

public sealed class AvatarUrlRequest
{
    public string AvatarUrl { get; set; } = "";
}

public sealed class StatisticWire
{
    public string StatisticName { get; set; } = "";
    public int Value { get; set; }
}

public sealed class StatisticsRequest
{
    public List<StatisticWire> Statistics { get; set; } = new();
}

public sealed class ProfileWire
{
    public string PlayerId { get; set; } = "";
    public string? DisplayName { get; set; }
    public string? AvatarUrl { get; set; }
    public List<string> CountryCodes { get; set; } = new();
}

public sealed class LeaderboardEntryWire
{
    public int Position { get; set; }
    public int StatValue { get; set; }
    public string PlayerId { get; set; } = "";
    public string? DisplayName { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public ProfileWire? Profile { get; set; }
}

public sealed class LeaderboardResponse
{
    public string StatisticName { get; set; } = "";
    public List<LeaderboardEntryWire> Entries { get; set; } = new();
}

public sealed class TimeResponse
{
    public DateTime Time { get; set; }
}

public sealed class StoreItemsResponse
{
    public List<string> Items { get; set; } = new();
}

/// <summary>An empty success answer.</summary>
public sealed class OkResponse
{
    public bool Ok { get; set; } = true;
}

using Orleans.Concurrency;
using Roost.Server.Api;

namespace Roost.Server.Players;

/// <summary>
/// One player: user-data records with a permission each, display name, avatar, linked social account,
/// statistics. Keyed by the player id. The grain is the only writer of its player's state; it changes what it
/// holds only once the store has the change, so the reads that change nothing may run between the steps of a write.
/// </summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    /// <summary>Makes the account (a no-op when it exists); with a social user id it is linked from the start.</summary>
    Task<GrainResult<bool>> Create(string? socialUserId);

    /// <summary>
    /// Notes a login and answers the previous one. A login by id into a social-linked account is refused. The first
    /// login in a new versus season sets the player's seasonal statistics back to 0.
    /// </summary>
    Task<GrainResult<DateTime?>> RecordLogin(bool byLoginId);

    Task<GrainResult<uint>> UpdateUserData(Dictionary<string, string?> data, int permission);

    /// <summary>The records the reader may see: all for the owner, the public ones for anyone else.</summary>
    [AlwaysInterleave]
    Task<GrainResult<UserDataView>> GetUserData(bool asOwner, string[]? keys);

    Task<GrainResult<string>> SetDisplayName(string displayName);
    Task<GrainResult<bool>> SetAvatarUrl(string avatarUrl);

    /// <summary>
    /// The client's statistics: each within its range and its most growth per write; acknowledged once stored on
    /// the boards. A statistic that only checked results change is refused.
    /// </summary>
    Task<GrainResult<bool>> UpdateStatistics(List<StatisticValue> updates);

    /// <summary>
    /// A result the server checked (a versus match) moves the statistic by <paramref name="change"/>, within the
    /// statistic's most per result; a result id already applied changes nothing. Answers the new value.
    /// Never reached from a client's request (see <c>CheckedResults</c>).
    /// </summary>
    Task<GrainResult<int>> ApplyCheckedResult(string statistic, string resultId, int change);

    /// <summary>
    /// The value of a statistic that only checked results change, as it stands in the current versus season (a
    /// value of an earlier season is set back to 0 first). Never reached from a client's request.
    /// </summary>
    Task<GrainResult<int>> CheckedValue(string statistic);

    /// <summary>Name, avatar and places; null when there is no such player.</summary>
    [AlwaysInterleave]
    Task<ProfileView?> GetProfile();

    Task<GrainResult<bool>> LinkSocial(string socialUserId);
    [AlwaysInterleave]
    Task<string?> GetSocialUserId();
}

/// <summary>
/// A login id's account and the proof a device must give for it: the hash of the secret the device sent when
/// the account was made. Keyed by a hash of the login id, so login ids are not stored.
/// </summary>
public interface ILoginGrain : IGrainWithStringKey
{
    Task<GrainResult<LoginOutcome>> Login(string secret, bool createAccount);

    /// <summary>The account of this login id without a proof (for the social check, which proves the social side).</summary>
    Task<string?> PeekPlayerId();
}

/// <summary>Which account holds a social user id. Keyed by a hash of the social user id.</summary>
public interface ISocialLinkGrain : IGrainWithStringKey
{
    Task<string?> GetPlayerId();

    /// <summary>Binds the social account to the player; refused when another player holds it.</summary>
    Task<GrainResult<bool>> Claim(string playerId);
}

[GenerateSerializer, Immutable]
public sealed record LoginOutcome([property: Id(0)] string PlayerId, [property: Id(1)] bool NewlyCreated);

[GenerateSerializer, Immutable]
public sealed record StatisticValue([property: Id(0)] string Name, [property: Id(1)] int Value);

[GenerateSerializer, Immutable]
public sealed record RecordView([property: Id(0)] string Value, [property: Id(1)] int Permission, [property: Id(2)] DateTime LastUpdated);

[GenerateSerializer, Immutable]
public sealed record UserDataView([property: Id(0)] string PlayerId, [property: Id(1)] uint DataVersion,
                                  [property: Id(2)] Dictionary<string, RecordView> Data);

[GenerateSerializer, Immutable]
public sealed record ProfileView([property: Id(0)] string PlayerId, [property: Id(1)] string? DisplayName,
                                 [property: Id(2)] string? AvatarUrl, [property: Id(3)] List<string> CountryCodes);

// ---- stored state (System.Text.Json in Redis: names, not .NET types, so classes can be renamed) ----

/// <summary>
/// A player as the earlier server kept it, whole in one grain state. Read only to move a player who has not been
/// seen since to the per-field layout of <see cref="IPlayerStore"/>.
/// </summary>
public sealed class PlayerState
{
    public DateTime Created { get; set; }
    public DateTime? LastLogin { get; set; }
    public string? DisplayName { get; set; }
    public string AvatarUrl { get; set; } = "";
    public string? SocialUserId { get; set; }
    public List<string> CountryCodes { get; set; } = new();
    public uint DataVersion { get; set; }
    public Dictionary<string, StoredRecord> Data { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> Statistics { get; set; } = new(StringComparer.Ordinal);
}

public sealed class StoredRecord
{
    public string Value { get; set; } = "";
    public int Permission { get; set; }
    public DateTime LastUpdated { get; set; }
}

public sealed class LoginState
{
    public string PlayerId { get; set; } = "";
    public string SecretHash { get; set; } = "";
    public DateTime Created { get; set; }
}

public sealed class SocialLinkState
{
    public string PlayerId { get; set; } = "";
}

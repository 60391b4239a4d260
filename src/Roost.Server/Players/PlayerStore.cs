using System.Globalization;
using Roost.Server.Leaderboards;

namespace Roost.Server.Players;

/// <summary>
/// Where players and boards are kept. A player is one hash of fields (name, avatar, one field per record value and
/// one for its permission and time), so a write stores only the fields it changes, and values are stored as
/// they came, not escaped. A board is one sorted set per statistic (see <see cref="RedisBoards"/>). A write
/// (<see cref="PlayerWrite"/>) is stored whole or not at all; it has been stored when its task completes.
/// </summary>
public interface IPlayerStore
{
    /// <summary>What the store is, for the start-up line.</summary>
    string Description { get; }

    Task<bool> Exists(string playerId);

    /// <summary>The player's fields and board rows, or null when there is no such player.</summary>
    Task<StoredPlayer?> Load(string playerId, IReadOnlyCollection<string> statistics);

    /// <summary>Makes the player with these fields; false (nothing written) when the player exists.</summary>
    Task<bool> Create(string playerId, IReadOnlyDictionary<string, string> fields, IReadOnlyList<BoardChange> boards);

    Task Write(string playerId, PlayerWrite write);

    /// <summary>Name, avatar and countries of each player (nulls for players that do not exist), in one round trip (two for players stored before their card was kept).</summary>
    Task<ProfileFields[]> Profiles(IReadOnlyList<string> playerIds);

    Task<List<BoardRow>> Range(string statistic, long start, int count);

    /// <summary>The player's place on the board (0 is first) and the board's size.</summary>
    Task<(long? rank, long count)> Rank(string statistic, string playerId);
}

/// <summary>One player as stored: the hash's fields and the player's row (value, when reached) on each board.</summary>
public sealed record StoredPlayer(Dictionary<string, string> Fields, Dictionary<string, (int value, long seconds)> Rows);

[GenerateSerializer, Immutable]
public sealed record BoardRow([property: Id(0)] int Position, [property: Id(1)] string PlayerId, [property: Id(2)] int Value);

public sealed record ProfileFields(string? DisplayName, string? AvatarUrl, string? Countries);

/// <summary>A player's row on one board: the value and the second it was reached.</summary>
public sealed record BoardChange(string Statistic, int Value, long Seconds);

/// <summary>Fields to set, fields to remove and board rows to put, stored together.</summary>
public sealed class PlayerWrite
{
    public Dictionary<string, string> Set { get; } = new(StringComparer.Ordinal);
    public List<string> Remove { get; } = new();
    public List<BoardChange> Boards { get; } = new();
}

/// <summary>The names of a player's fields.</summary>
public static class PlayerFields
{
    public const string Created = "created", LastLogin = "login", Name = "name", Avatar = "avatar", Social = "social",
                        Countries = "countries", Version = "version";
    public const string RecordPrefix = "r:", RecordMetaPrefix = "m:", ResultsPrefix = "results:";
    /// <summary>"season:NAME": the versus season a seasonal statistic's value belongs to (none: season 0).</summary>
    public const string SeasonPrefix = "season:";

    public static string Record(string key) => RecordPrefix + key;
    public static string RecordMeta(string key) => RecordMetaPrefix + key;

    /// <summary>A record's permission and time as one field: "permission|ticks".</summary>
    public static string Meta(int permission, DateTime updated) =>
        permission.ToString(CultureInfo.InvariantCulture) + "|" + updated.Ticks.ToString(CultureInfo.InvariantCulture);

    public static (int permission, DateTime updated) ReadMeta(string? meta)
    {
        if (meta is not null)
        {
            int bar = meta.IndexOf('|');
            if (bar > 0 && int.TryParse(meta.AsSpan(0, bar), NumberStyles.None, CultureInfo.InvariantCulture, out int permission) &&
                long.TryParse(meta.AsSpan(bar + 1), NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) && ticks <= DateTime.MaxValue.Ticks)
                return (permission, new DateTime(ticks, DateTimeKind.Utc));
        }
        return (0, DateTime.MinValue);
    }

    public static string Ticks(DateTime time) => time.Ticks.ToString(CultureInfo.InvariantCulture);

    public static DateTime? ReadTicks(string? text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc) : null;
}

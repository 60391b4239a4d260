/*
 * Holds players and statistic boards in two dictionaries, the first from player id to named
 * fields, the second from statistic to a packed score per player id. The public methods that touch
 * them do all their work under one lock and return finished tasks, so a reader sees a write
 * entirely or not at all. Create and Write pack scores with RedisBoards.Encode, and Load and Range
 * unpack them with Decode. Range and Rank both sort the board anew through Ranked, so a call costs
 * more as the board grows.
 */
using Roost.Server.Leaderboards;

namespace Roost.Server.Players;

/// <summary>
/// Players and boards in this process, for a server without Redis: lost when it stops. It keeps the rules of the
/// Redis store (a write is whole or nothing, boards rank by value, then by who reached it first).
/// </summary>
public class MemoryPlayerStore : IPlayerStore
{
    /// <summary>
    /// Guards both dictionaries together. Board and Ranked take no lock themselves, so call them
    /// with this held.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, Dictionary<string, string>> _players = new(StringComparer.Ordinal);
    /// <summary>
    /// The double is the packed score, not the plain value: value 5 reached at second 100 is stored
    /// as 5 × 268435456 + 268435355 = 1610612635.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, double>> _boards = new(StringComparer.Ordinal);

    public string Description => "memory of this process (LOST when it stops)";

    public virtual Task<bool> Exists(string playerId)
    {
        lock (_gate) return Task.FromResult(_players.ContainsKey(playerId));
    }

    /// <summary>
    /// Null means no such player. A statistic the player has no row for is left out of the rows,
    /// not given as 0. The fields are copied, so a caller that changes them does not change the
    /// store.
    /// </summary>
    public virtual Task<StoredPlayer?> Load(string playerId, IReadOnlyCollection<string> statistics)
    {
        lock (_gate)
        {
            if (!_players.TryGetValue(playerId, out var fields)) return Task.FromResult<StoredPlayer?>(null);
            var rows = new Dictionary<string, (int, long)>(StringComparer.Ordinal);
            foreach (var s in statistics)
                if (_boards.TryGetValue(s, out var board) && board.TryGetValue(playerId, out double score)) rows[s] = RedisBoards.Decode(score);
            return Task.FromResult<StoredPlayer?>(new StoredPlayer(new Dictionary<string, string>(fields, StringComparer.Ordinal), rows));
        }
    }

    /// <summary>
    /// An id already taken answers false before anything is touched, its board rows included.
    /// </summary>
    public virtual Task<bool> Create(string playerId, IReadOnlyDictionary<string, string> fields, IReadOnlyList<BoardChange> boards)
    {
        lock (_gate)
        {
            if (_players.ContainsKey(playerId)) return Task.FromResult(false);
            _players[playerId] = new Dictionary<string, string>(fields, StringComparer.Ordinal);
            foreach (var b in boards) Board(b.Statistic)[playerId] = RedisBoards.Encode(b.Value, b.Seconds);
            return Task.FromResult(true);
        }
    }

    /// <summary>
    /// Creates the player when the id is unknown. Removals come before sets, so a field named in
    /// both ends up set.
    /// </summary>
    public virtual Task Write(string playerId, PlayerWrite write)
    {
        lock (_gate)
        {
            if (!_players.TryGetValue(playerId, out var fields)) _players[playerId] = fields = new(StringComparer.Ordinal);
            foreach (var r in write.Remove) fields.Remove(r);
            foreach (var (k, v) in write.Set) fields[k] = v;
            foreach (var b in write.Boards) Board(b.Statistic)[playerId] = RedisBoards.Encode(b.Value, b.Seconds);
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Answers in the order of the ids asked for; an unknown id gets a row of nulls, so positions
    /// still match.
    /// </summary>
    public virtual Task<ProfileFields[]> Profiles(IReadOnlyList<string> playerIds)
    {
        lock (_gate)
        {
            return Task.FromResult(playerIds.Select(id => _players.TryGetValue(id, out var f)
                ? new ProfileFields(f.GetValueOrDefault(PlayerFields.Name), f.GetValueOrDefault(PlayerFields.Avatar), f.GetValueOrDefault(PlayerFields.Countries))
                : new ProfileFields(null, null, null)).ToArray());
        }
    }

    /// <summary>
    /// A row's rank is zero-based and counted from start: start 10 and count 5 give ranks 10 to 14.
    /// Skip takes an int, hence the cap on start; a negative count gives no rows.
    /// </summary>
    public virtual Task<List<BoardRow>> Range(string statistic, long start, int count)
    {
        lock (_gate)
        {
            var rows = Ranked(statistic).Skip((int)Math.Min(start, int.MaxValue)).Take(Math.Max(0, count))
                .Select((r, i) => new BoardRow((int)start + i, r.Key, RedisBoards.Decode(r.Value).value)).ToList();
            return Task.FromResult(rows);
        }
    }

    /// <summary>
    /// The rank is zero-based, and null for a player without a row; the count covers the whole
    /// board. An unknown statistic gives null and 0.
    /// </summary>
    public virtual Task<(long? rank, long count)> Rank(string statistic, string playerId)
    {
        lock (_gate)
        {
            var ranked = Ranked(statistic);
            int at = ranked.FindIndex(r => r.Key == playerId);
            return Task.FromResult<(long?, long)>((at < 0 ? null : at, ranked.Count));
        }
    }

    /// <summary>
    /// Adds the board on first use, so it serves the writes; the reads look boards up without
    /// creating them.
    /// </summary>
    private Dictionary<string, double> Board(string statistic)
    {
        if (!_boards.TryGetValue(statistic, out var board)) _boards[statistic] = board = new(StringComparer.Ordinal);
        return board;
    }

    // Redis's reverse order: by score, then by member, both descending.
    private List<KeyValuePair<string, double>> Ranked(string statistic) =>
        _boards.TryGetValue(statistic, out var board)
            ? board.OrderByDescending(r => r.Value).ThenByDescending(r => r.Key, StringComparer.Ordinal).ToList()
            : new();
}

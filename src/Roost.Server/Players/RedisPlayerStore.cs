using Roost.Server.Hosting;
using Roost.Server.Leaderboards;
using StackExchange.Redis;

namespace Roost.Server.Players;

/// <summary>Players as Redis hashes and boards as Redis sorted sets (keys under "roost:{service id}:").</summary>
public sealed class RedisPlayerStore(RoostRedis redis, string serviceId) : IPlayerStore
{
    public string Description => "Redis at " + redis.Address;

    private string PlayerKey(string playerId) => "roost:" + serviceId + ":player:" + playerId;

    private string BoardKey(string statistic) => RedisBoards.Key(serviceId, statistic);

    public Task<bool> Exists(string playerId)
    {
        string key = PlayerKey(playerId);
        return redis.For(key).KeyExistsAsync(key);
    }

    public async Task<StoredPlayer?> Load(string playerId, IReadOnlyCollection<string> statistics)
    {
        string key = PlayerKey(playerId);
        var db = redis.For(key);
        var fields = db.HashGetAllAsync(key);
        var names = statistics.ToArray();
        var scores = names.Select(s => db.SortedSetScoreAsync(BoardKey(s), playerId)).ToArray();
        var entries = await fields;
        await Task.WhenAll(scores);
        if (entries.Length == 0) return null;
        var result = new StoredPlayer(new Dictionary<string, string>(entries.Length, StringComparer.Ordinal), new(StringComparer.Ordinal));
        foreach (var e in entries) result.Fields[e.Name!] = e.Value!;
        for (int i = 0; i < names.Length; i++)
            if (scores[i].Result is { } score) result.Rows[names[i]] = RedisBoards.Decode(score);
        return result;
    }

    public async Task<bool> Create(string playerId, IReadOnlyDictionary<string, string> fields, IReadOnlyList<BoardChange> boards)
    {
        string key = PlayerKey(playerId);
        var transaction = redis.For(key).CreateTransaction();
        transaction.AddCondition(Condition.KeyNotExists(key));
        var queued = new List<Task> { transaction.HashSetAsync(key, fields.Select(f => new HashEntry(f.Key, f.Value)).ToArray()) };
        foreach (var b in boards) queued.Add(transaction.SortedSetAddAsync(BoardKey(b.Statistic), playerId, RedisBoards.Encode(b.Value, b.Seconds)));
        if (!await transaction.ExecuteAsync()) return false;
        await Task.WhenAll(queued);
        return true;
    }

    public async Task Write(string playerId, PlayerWrite write)
    {
        string key = PlayerKey(playerId);
        var db = redis.For(key);
        var set = write.Set.Select(f => new HashEntry(f.Key, f.Value)).ToArray();
        // One command is atomic by itself; more go in one transaction, so that a write is stored whole or not at all.
        if (write.Remove.Count == 0 && write.Boards.Count == 0)
        {
            if (set.Length > 0) await db.HashSetAsync(key, set);
            return;
        }
        if (write.Remove.Count == 0 && set.Length == 0 && write.Boards.Count == 1)
        {
            var b = write.Boards[0];
            await db.SortedSetAddAsync(BoardKey(b.Statistic), playerId, RedisBoards.Encode(b.Value, b.Seconds));
            return;
        }
        var transaction = db.CreateTransaction();
        var queued = new List<Task>();
        if (write.Remove.Count > 0) queued.Add(transaction.HashDeleteAsync(key, write.Remove.Select(r => (RedisValue)r).ToArray()));
        if (set.Length > 0) queued.Add(transaction.HashSetAsync(key, set));
        foreach (var b in write.Boards) queued.Add(transaction.SortedSetAddAsync(BoardKey(b.Statistic), playerId, RedisBoards.Encode(b.Value, b.Seconds)));
        if (!await transaction.ExecuteAsync()) throw new RedisException("The write was not applied");
        // A command that Redis refused inside the transaction (a key of another type) shows here.
        await Task.WhenAll(queued);
    }

    // The names of a whole page in one command: one round trip and one answer to read, however many rows.
    private const string ProfilesScript =
        "local r = {} for i, k in ipairs(KEYS) do r[i] = redis.call('HMGET', k, 'name', 'avatar', 'countries') end return r";

    public async Task<ProfileFields[]> Profiles(IReadOnlyList<string> playerIds)
    {
        if (playerIds.Count == 0) return Array.Empty<ProfileFields>();
        var keys = playerIds.Select(id => (RedisKey)PlayerKey(id)).ToArray();
        var result = await redis.For(playerIds[0]).ScriptEvaluateAsync(ProfilesScript, keys);
        var rows = (RedisResult[])result!;
        return rows.Select(r =>
        {
            var f = (RedisValue[])r!;
            return new ProfileFields(f[0], f[1], f[2]);
        }).ToArray();
    }

    public async Task<List<BoardRow>> Range(string statistic, long start, int count)
    {
        if (count <= 0) return new();
        var key = BoardKey(statistic);
        var rows = await redis.For(key).SortedSetRangeByRankWithScoresAsync(key, start, start + count - 1, Order.Descending);
        var result = new List<BoardRow>(rows.Length);
        for (int i = 0; i < rows.Length; i++) result.Add(new BoardRow((int)(start + i), rows[i].Element!, RedisBoards.Decode(rows[i].Score).value));
        return result;
    }

    public async Task<(long? rank, long count)> Rank(string statistic, string playerId)
    {
        var key = BoardKey(statistic);
        var db = redis.For(key);
        var rank = db.SortedSetRankAsync(key, playerId, Order.Descending);
        var count = db.SortedSetLengthAsync(key);
        return (await rank, await count);
    }
}

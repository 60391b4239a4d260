using System.Text.Json;
using Roost.Server.Hosting;
using Roost.Server.Leaderboards;
using StackExchange.Redis;

namespace Roost.Server.Players;

/// <summary>
/// Players as Redis hashes and boards as Redis sorted sets (keys under "roost:{service id}:"). Beside them one hash
/// of cards, a field per player holding what a leaderboard row shows of them (name, avatar, countries), written in
/// the same transaction as the player's own fields: a page of a board is then two plain commands, its range and one
/// HMGET of its rows' cards, instead of a script that reads a hash per row (measured on a board of a million players:
/// that script cost Redis several times the two commands, and a script doing both cost more still).
/// </summary>
public sealed class RedisPlayerStore(RoostRedis redis, string serviceId) : IPlayerStore
{
    public string Description => "Redis at " + redis.Address;

    public static string PlayerKey(string serviceId, string playerId) => "roost:" + serviceId + ":player:" + playerId;

    public static string CardsKey(string serviceId) => "roost:" + serviceId + ":cards";

    private string PlayerKey(string playerId) => PlayerKey(serviceId, playerId);

    private string Cards => CardsKey(serviceId);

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
        var queued = new List<Task>
        {
            transaction.HashSetAsync(key, fields.Select(f => new HashEntry(f.Key, f.Value)).ToArray()),
            transaction.HashSetAsync(Cards, playerId, Card(CardOf(fields.GetValueOrDefault))),
        };
        foreach (var b in boards) queued.Add(transaction.SortedSetAddAsync(BoardKey(b.Statistic), playerId, RedisBoards.Encode(b.Value, b.Seconds)));
        if (!await transaction.ExecuteAsync()) return false;
        await Task.WhenAll(queued);
        return true;
    }

    public async Task Write(string playerId, PlayerWrite write)
    {
        if (TouchesCard(write))
        {
            await WriteWithCard(playerId, write);
            return;
        }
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

    private static readonly RedisValue[] CardFields = [PlayerFields.Name, PlayerFields.Avatar, PlayerFields.Countries];

    private static bool IsCardField(string field) => field is PlayerFields.Name or PlayerFields.Avatar or PlayerFields.Countries;

    private static bool TouchesCard(PlayerWrite write) => write.Set.Keys.Any(IsCardField) || write.Remove.Any(IsCardField);

    /// <summary>
    /// A write that changes a field of the player's card stores the new card with it. The card's other fields are
    /// read first, and the transaction holds only while they are still what was read (another host writing the
    /// same player meanwhile makes it read and try again).
    /// </summary>
    private async Task WriteWithCard(string playerId, PlayerWrite write)
    {
        string key = PlayerKey(playerId);
        var db = redis.For(key);
        var set = write.Set.Select(f => new HashEntry(f.Key, f.Value)).ToArray();
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var before = await db.HashGetAsync(key, CardFields);
            var now = new Dictionary<string, string?>(StringComparer.Ordinal);
            for (int i = 0; i < CardFields.Length; i++) now[CardFields[i]!] = before[i];
            foreach (var r in write.Remove) if (IsCardField(r)) now[r] = null;
            foreach (var (k, v) in write.Set) if (IsCardField(k)) now[k] = v;

            var transaction = db.CreateTransaction();
            for (int i = 0; i < CardFields.Length; i++)
                transaction.AddCondition(before[i].IsNull ? Condition.HashNotExists(key, CardFields[i]) : Condition.HashEqual(key, CardFields[i], before[i]));
            var queued = new List<Task>();
            if (write.Remove.Count > 0) queued.Add(transaction.HashDeleteAsync(key, write.Remove.Select(r => (RedisValue)r).ToArray()));
            if (set.Length > 0) queued.Add(transaction.HashSetAsync(key, set));
            foreach (var b in write.Boards) queued.Add(transaction.SortedSetAddAsync(BoardKey(b.Statistic), playerId, RedisBoards.Encode(b.Value, b.Seconds)));
            queued.Add(transaction.HashSetAsync(Cards, playerId, Card(CardOf(now.GetValueOrDefault))));
            if (await transaction.ExecuteAsync())
            {
                await Task.WhenAll(queued);
                return;
            }
        }
        throw new RedisException("The write was not applied: the player's profile kept changing under it");
    }

    private static ProfileFields CardOf(Func<string, string?> field) =>
        new(field(PlayerFields.Name), field(PlayerFields.Avatar), field(PlayerFields.Countries));

    private static readonly JsonSerializerOptions CardJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A player's card as stored in the cards hash: a JSON array of name, avatar and countries (null where unset).</summary>
    public static string Card(ProfileFields profile) =>
        JsonSerializer.Serialize(new[] { profile.DisplayName, profile.AvatarUrl, profile.Countries }, CardJson);

    /// <summary>A stored card, or null for one that is not a card (then the player's own fields are read).</summary>
    public static ProfileFields? ReadCard(RedisValue card)
    {
        if (card.IsNullOrEmpty) return null;
        try
        {
            var fields = JsonSerializer.Deserialize<string?[]>((string)card!, CardJson);
            return fields is { Length: 3 } ? new ProfileFields(fields[0], fields[1], fields[2]) : null;
        }
        catch (JsonException) { return null; }
    }

    // The fields of players without a card (stored before cards were kept), in one command however many.
    private const string ProfilesScript =
        "local r = {} for i, k in ipairs(KEYS) do r[i] = redis.call('HMGET', k, 'name', 'avatar', 'countries') end return r";

    public async Task<ProfileFields[]> Profiles(IReadOnlyList<string> playerIds)
    {
        if (playerIds.Count == 0) return Array.Empty<ProfileFields>();
        var cards = await redis.For(Cards).HashGetAsync(Cards, playerIds.Select(id => (RedisValue)id).ToArray());
        return await FromCards(playerIds, cards);
    }

    /// <summary>
    /// The profiles of the cards found; for players without one, their own fields, in one more call, and their card is
    /// stored (only where none came meanwhile: a write's own card is never overwritten with an older one).
    /// </summary>
    private async Task<ProfileFields[]> FromCards(IReadOnlyList<string> playerIds, RedisValue[] cards)
    {
        var profiles = new ProfileFields[playerIds.Count];
        List<int>? missing = null;
        for (int i = 0; i < profiles.Length; i++)
        {
            if (ReadCard(cards[i]) is { } card) profiles[i] = card;
            else (missing ??= new()).Add(i);
        }
        if (missing is null) return profiles;
        var keys = missing.Select(i => (RedisKey)PlayerKey(playerIds[i])).ToArray();
        var rows = (RedisResult[])(await redis.For(keys[0]!).ScriptEvaluateAsync(ProfilesScript, keys))!;
        var db = redis.For(Cards);
        for (int m = 0; m < missing.Count; m++)
        {
            var f = (RedisValue[])rows[m]!;
            var profile = new ProfileFields(f[0], f[1], f[2]);
            profiles[missing[m]] = profile;
            // No player, no card: a row of a player that does not exist shows no name.
            if (!f[0].IsNull || !f[1].IsNull || !f[2].IsNull)
                _ = db.HashSetAsync(Cards, playerIds[missing[m]], Card(profile), When.NotExists, CommandFlags.FireAndForget);
        }
        return profiles;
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

/*
 * Serves one player's profile, records, statistics and sign-in state from a single in-memory
 * snapshot, `_p`, which activation fills from the store. A null `_p` means there is no such
 * player: `Create` can then make one, and the other calls answer with a not-found error or null. A
 * changing call captures `_p` in a local, checks its input, gathers the changes in a
 * `PlayerWrite`, passes that to `Store`, and swaps in a new snapshot once that succeeds. Calls
 * that depend on the versus season first go through `CurrentSeason` and `NewSeason`, which add any
 * reset to the same write. Since the captured snapshot is used across awaits, the code relies on
 * Orleans' default of running one request at a time per grain.
 */
using System.Globalization;
using Roost.Platform.Services;
using Roost.Server.Api;
using Roost.Server.Hosting;
using Roost.Server.Leaderboards;
using Roost.Server.StoreItems;

namespace Roost.Server.Players;

/// <summary>
/// A player's grain over <see cref="IPlayerStore"/>: every write stores just the fields it changes (and the
/// player's rows on the boards, in the same write), and only then takes the change into memory. A write that
/// fails leaves memory as it was and lets the grain go, so its next call starts from what the store has.
/// </summary>
public sealed class PlayerGrain : Grain, IPlayerGrain
{
    /// <summary>Result ids a player keeps per checked statistic, so a result sent twice counts once.</summary>
    public const int KeptResultIds = 32;

    /// <summary>
    /// Orleans reads this state before `OnActivateAsync` runs. It is used there when the store has
    /// no player, and nothing in this class writes it back.
    /// </summary>
    private readonly IPersistentState<PlayerState> _legacy;
    private readonly IPlayerStore _store;
    private readonly ILogger<PlayerGrain> _log;
    private readonly TimeProvider _clock;
    /// <summary>
    /// The statistic names whose board rows are loaded and which checked results may change. They
    /// are read once here, so changed settings reach a grain when it is next activated.
    /// </summary>
    private readonly string[] _statistics;
    private readonly string[] _seasonal;
    /// <summary>
    /// The dictionaries inside are treated as read-only: a change copies the ones it touches and
    /// puts them in a new snapshot, so a failed write cannot leave a half-changed player behind.
    /// </summary>
    private Player? _p;

    public PlayerGrain([PersistentState("player", DurableState.StorageName)] IPersistentState<PlayerState> legacy,
                       IPlayerStore store, ILogger<PlayerGrain> log, TimeProvider clock, IServiceProvider services)
    {
        _legacy = legacy;
        _store = store;
        _log = log;
        _clock = clock;
        // Without registered settings the defaults of `ServerSettings` supply the names.
        _statistics = (services.GetService<ServerSettings>() ?? new ServerSettings()).StatisticNames.ToArray();
        _seasonal = _statistics.Where(s => StatisticRules.For(s).Seasonal).ToArray();
    }

    /// <summary>What the grain holds of its player; replaced whole after each stored write.</summary>
    private sealed record Player(DateTime Created, DateTime? LastLogin, string? DisplayName, string AvatarUrl, string? SocialUserId,
                                 List<string> CountryCodes, uint DataVersion, Dictionary<string, StoredRecord> Data,
                                 Dictionary<string, (int value, long seconds)> Rows, Dictionary<string, string[]> Results,
                                 Dictionary<string, int> Seasons)
    {
        /// <summary>
        /// Rebuilds the snapshot from the flat field hash. Prefixed fields become dictionary
        /// entries keyed by the rest of their name, and the single fields are read by name at the
        /// end.
        /// </summary>
        public static Player From(StoredPlayer stored)
        {
            var f = stored.Fields;
            var data = new Dictionary<string, StoredRecord>(StringComparer.Ordinal);
            var results = new Dictionary<string, string[]>(StringComparer.Ordinal);
            var seasons = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (name, value) in f)
            {
                // "r:" cannot catch a "results:" field, because the second character differs.
                // Metadata fields match no branch here and are fetched together with their record.
                if (name.StartsWith(PlayerFields.RecordPrefix, StringComparison.Ordinal))
                {
                    // For example "r:skin" gives the key "skin", whose permission and time are
                    // then looked up under "m:skin".
                    string key = name[PlayerFields.RecordPrefix.Length..];
                    // Missing or unreadable metadata comes back as permission 0 and the minimum
                    // date, so such a record counts as private.
                    var (permission, updated) = PlayerFields.ReadMeta(f.GetValueOrDefault(PlayerFields.RecordMeta(key)));
                    data[key] = new StoredRecord { Value = value, Permission = permission, LastUpdated = updated };
                }
                else if (name.StartsWith(PlayerFields.ResultsPrefix, StringComparison.Ordinal))
                    results[name[PlayerFields.ResultsPrefix.Length..]] = value.Split(',', StringSplitOptions.RemoveEmptyEntries);
                else if (name.StartsWith(PlayerFields.SeasonPrefix, StringComparison.Ordinal) &&
                         int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int season))
                    seasons[name[PlayerFields.SeasonPrefix.Length..]] = season;
            }
            // Absent or unreadable fields fall back instead of failing the load: creation time to
            // the minimum date, last login to null, avatar to the empty string, data version to 0.
            // The name and social id stay null, which other methods read as not set.
            return new Player(PlayerFields.ReadTicks(f.GetValueOrDefault(PlayerFields.Created)) ?? DateTime.MinValue,
                              PlayerFields.ReadTicks(f.GetValueOrDefault(PlayerFields.LastLogin)),
                              f.GetValueOrDefault(PlayerFields.Name), f.GetValueOrDefault(PlayerFields.Avatar) ?? "",
                              f.GetValueOrDefault(PlayerFields.Social),
                              (f.GetValueOrDefault(PlayerFields.Countries) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList(),
                              uint.TryParse(f.GetValueOrDefault(PlayerFields.Version), NumberStyles.None, CultureInfo.InvariantCulture, out uint v) ? v : 0,
                              data, new Dictionary<string, (int, long)>(stored.Rows, StringComparer.Ordinal), results, seasons);
        }
    }

    private string PlayerId => this.GetPrimaryKeyString();
    /// <summary>
    /// UTC matters because stored ticks carry no time zone and are read back as UTC.
    /// </summary>
    private DateTime Now => _clock.GetUtcNow().UtcDateTime;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // An exception is not caught here, so activation fails. Swallowing it would leave `_p`
        // null and make an existing player look absent.
        var stored = await _store.Load(PlayerId, _statistics);
        // The store is asked first, so a player already moved is not built again from the old
        // state, which would undo later changes.
        if (stored is null && _legacy.RecordExists) stored = await MoveFromLegacy();
        _p = stored is null ? null : Player.From(stored);
    }

    /// <summary>A player of the earlier whole-state layout, written once into the store's layout.</summary>
    private async Task<StoredPlayer?> MoveFromLegacy()
    {
        var s = _legacy.State;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [PlayerFields.Created] = PlayerFields.Ticks(s.Created),
            [PlayerFields.Version] = s.DataVersion.ToString(CultureInfo.InvariantCulture),
            [PlayerFields.Avatar] = s.AvatarUrl ?? "",
        };
        // Optional values are written only when present, because a missing field is what reads
        // back as null.
        if (s.LastLogin is { } login) fields[PlayerFields.LastLogin] = PlayerFields.Ticks(login);
        if (s.DisplayName is { } name) fields[PlayerFields.Name] = name;
        if (s.SocialUserId is { } social) fields[PlayerFields.Social] = social;
        // Joined with commas, which is how `Player.From` splits them again.
        if (s.CountryCodes.Count > 0) fields[PlayerFields.Countries] = string.Join(",", s.CountryCodes);
        foreach (var (key, record) in s.Data)
        {
            fields[PlayerFields.Record(key)] = record.Value;
            fields[PlayerFields.RecordMeta(key)] = PlayerFields.Meta(record.Permission, record.LastUpdated);
        }
        // All moved rows share the time of the move as the second they were reached.
        long seconds = RedisBoards.SecondsOf(Now);
        // Statistics that are not configured are left behind, and values are forced into the range
        // a board holds, so -5 becomes 0.
        var boards = s.Statistics.Where(p => _statistics.Contains(p.Key))
            .Select(p => new BoardChange(p.Key, Math.Clamp(p.Value, 0, RedisBoards.MaxValue), seconds)).ToList();
        // `Create` writes nothing if the player exists by now. The result needs no check, because
        // the load that follows answers with whatever the store holds.
        await _store.Create(PlayerId, fields, boards);
        _log.LogInformation("Player {Player} moved to the per-field layout", PlayerId);
        return await _store.Load(PlayerId, _statistics);
    }

    private static GrainResult<T> NoSuchPlayer<T>() => GrainResult<T>.Fail(PlayerDataErrorCode.AccountNotFound, "No such player");

    private static GrainResult<T> Invalid<T>(string message) => GrainResult<T>.Fail(PlayerDataErrorCode.InvalidParams, message);

    /// <summary>Stores the write; on failure the grain is let go (the store may or may not have it) and the caller told.</summary>
    private async Task<bool> Store(PlayerWrite write)
    {
        // Exceptions become false here, so callers must test the result and return before touching
        // `_p`.
        try
        {
            await _store.Write(PlayerId, write);
            RoostMetrics.WritesStored.Add(1);
            return true;
        }
        catch (Exception ex)
        {
            RoostMetrics.WritesFailed.Add(1);
            _log.LogWarning("A write of player {Player} was not stored: {Error}", PlayerId, ex.Message);
            // The deactivation waits until the current call has ended, so the caller can still be
            // given its answer.
            DeactivateOnIdle();
            return false;
        }
    }

    /// <summary>
    /// The caller is invited to repeat the call although the write may have reached the store. For
    /// a checked result that is harmless, because its id is stored in the same write as the new
    /// value.
    /// </summary>
    private static GrainResult<T> NotStored<T>() =>
        GrainResult<T>.Fail(PlayerDataErrorCode.ServiceUnavailable, "The change could not be stored; try again");

    /// <summary>The versus season the game configuration names now; null when it does not say (nothing is reset then).</summary>
    private async Task<int?> CurrentSeason()
    {
        // Without seasonal statistics there is nothing to reset, so the call to the other grain is
        // saved.
        if (_seasonal.Length == 0) return null;
        // A failure is turned into null so that a login or a match result still goes through; a
        // later call can pick up the new season.
        try { return await StoreItemsGrain.Config(GrainFactory).VersusSeason(); }
        catch (Exception ex)
        {
            _log.LogWarning("The versus season of player {Player} was not checked: {Error}", PlayerId, ex.Message);
            return null;
        }
    }

    /// <summary>
    /// What a new versus season changes for the player, added to <paramref name="write"/>: each seasonal statistic
    /// of an earlier season goes back to 0 and is marked with <paramref name="season"/>. Answers the player as it is
    /// once the write is stored (the same player when the season is not new).
    /// </summary>
    private Player NewSeason(Player p, int? season, PlayerWrite write, long seconds)
    {
        // An unmarked statistic counts as season 0. With a mark of 3, season 4 triggers a reset,
        // while 3 or a lower number does not. Returning the very same object is a signal:
        // `StoreSeason` compares references to see whether there is anything to store.
        if (season is not { } current || _seasonal.All(s => p.Seasons.GetValueOrDefault(s) >= current)) return p;
        // Copies, since `p` must stay valid if the write later fails.
        var rows = new Dictionary<string, (int, long)>(p.Rows, StringComparer.Ordinal);
        var seasons = new Dictionary<string, int>(p.Seasons, StringComparer.Ordinal);
        foreach (var name in _seasonal)
        {
            int was = p.Seasons.GetValueOrDefault(name);
            // Marks are kept per statistic, so some may be up to date while others still need the
            // reset.
            if (was >= current) continue;
            write.Set[PlayerFields.SeasonPrefix + name] = current.ToString(CultureInfo.InvariantCulture);
            seasons[name] = current;
            // A missing row or one already at 0 gets just the new mark, so no row is created and
            // an existing one keeps its time. With 120 from season 3 and season 4 now, both the
            // mark "4" and a row of 0 are queued.
            if (!p.Rows.TryGetValue(name, out var row) || row.value == 0) continue;
            write.Boards.Add(new BoardChange(name, 0, seconds));
            rows[name] = (0, seconds);
            _log.LogInformation("Player {Player}: versus season {Season} begins; {Statistic} {Old} -> 0 (season {Was})", PlayerId, current, name, row.value, was);
        }
        return p with { Rows = rows, Seasons = seasons };
    }

    /// <summary>
    /// Answers true if this call made the player and false if the player was already there; neither
    /// is an error.
    /// </summary>
    public async Task<GrainResult<bool>> Create(string? socialUserId)
    {
        if (_p is not null) return GrainResult<bool>.Ok(false);
        var now = Now;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [PlayerFields.Created] = PlayerFields.Ticks(now),
            [PlayerFields.Version] = "0",
            [PlayerFields.Avatar] = "",
        };
        if (socialUserId is not null) fields[PlayerFields.Social] = socialUserId;
        bool created;
        // The store decides whether the player is new, since memory may be behind it.
        try { created = await _store.Create(PlayerId, fields, Array.Empty<BoardChange>()); }
        catch (Exception ex)
        {
            _log.LogWarning("Player {Player} was not made: {Error}", PlayerId, ex.Message);
            DeactivateOnIdle();
            return NotStored<bool>();
        }
        if (!created)
        {
            // The store has a player that this grain's memory lacks. Letting the grain go makes
            // the next call load it instead of answering that there is none.
            DeactivateOnIdle();
            return GrainResult<bool>.Ok(false);
        }
        // Built by hand to match what a load of the fields just written would give: no login, no
        // name, empty avatar, version 0.
        _p = new Player(now, null, null, "", socialUserId, new(), 0, new(StringComparer.Ordinal), new(StringComparer.Ordinal),
                        new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        return GrainResult<bool>.Ok(true);
    }

    /// <summary>
    /// Answers the time of the login before this one, or null on the first, after storing the
    /// current time.
    /// </summary>
    public async Task<GrainResult<DateTime?>> RecordLogin(bool byLoginId)
    {
        if (_p is not { } p) return NoSuchPlayer<DateTime?>();
        // Once a social account is linked, signing in by login id is refused, and nothing is
        // stored for the attempt.
        if (byLoginId && p.SocialUserId is not null)
            return GrainResult<DateTime?>.Fail(PlayerDataErrorCode.SocialSignInRequired, "This account is linked to a social account; sign in with it");
        var season = await CurrentSeason();
        var now = Now;
        var write = new PlayerWrite();
        write.Set[PlayerFields.LastLogin] = PlayerFields.Ticks(now);
        // A login is where a player usually meets a new season: it is stored with the login itself.
        var next = NewSeason(p, season, write, RedisBoards.SecondsOf(now));
        if (!await Store(write)) return NotStored<DateTime?>();
        _p = next with { LastLogin = now };
        // `p` is the snapshot from before the write, so this is still the earlier login.
        return GrainResult<DateTime?>.Ok(p.LastLogin);
    }

    /// <summary>
    /// Sets or removes several records at once; a null value removes its key. All checks run before
    /// the write is built, so one bad entry refuses the whole update.
    /// </summary>
    public async Task<GrainResult<uint>> UpdateUserData(Dictionary<string, string?> data, int permission)
    {
        if (_p is not { } p) return NoSuchPlayer<uint>();
        if (data is null || data.Count == 0) return Invalid<uint>("Nothing to update");
        if (data.Count > Limits.MaxKeysPerUpdate) return Invalid<uint>($"At most {Limits.MaxKeysPerUpdate} keys per update");
        if (permission is not (0 or 1)) return Invalid<uint>("The permission is 0 (private) or 1 (public)");
        long total = 0;
        // Counts the keys as they would be after the update. With 10 keys, removing one that
        // exists and adding a new one gives 10 again; removing an unknown key or overwriting a
        // known one changes nothing.
        int keys = p.Data.Count;
        foreach (var (key, value) in data)
        {
            if (!Ids.IsName(key, Limits.MaxKeyLength)) return Invalid<uint>($"A key is 1 to {Limits.MaxKeyLength} letters, digits, '_', '-' or '.'");
            if (value is { Length: > Limits.MaxValueLength }) return Invalid<uint>($"A value has at most {Limits.MaxValueLength} characters");
            bool had = p.Data.ContainsKey(key);
            if (value is not null && !had) keys++;
            if (value is null && had) keys--;
        }
        // The limit applies to the result, so records about to be replaced are left out. With 100
        // characters stored, 30 of them under a key that now gets 50, the total is 70 + 50 = 120.
        foreach (var (key, record) in p.Data)
            if (!data.ContainsKey(key)) total += record.Value.Length;
        foreach (var value in data.Values) total += value?.Length ?? 0;
        if (keys > Limits.MaxKeysPerPlayer) return Invalid<uint>($"A player has at most {Limits.MaxKeysPerPlayer} keys");
        if (total > Limits.MaxPlayerDataLength) return Invalid<uint>($"A player's values have at most {Limits.MaxPlayerDataLength} characters together");

        var now = Now;
        // One step per accepted update, however many keys it touches.
        uint version = p.DataVersion + 1;
        var write = new PlayerWrite();
        var records = new Dictionary<string, StoredRecord>(p.Data, StringComparer.Ordinal);
        foreach (var (key, value) in data)
        {
            if (value is null)
            {
                // A record is two fields, and both must go; otherwise its permission and time
                // would stay in the hash without a value.
                write.Remove.Add(PlayerFields.Record(key));
                write.Remove.Add(PlayerFields.RecordMeta(key));
                records.Remove(key);
            }
            else
            {
                write.Set[PlayerFields.Record(key)] = value;
                // The permission of this call applies to each key it sets and replaces what the
                // key had before.
                write.Set[PlayerFields.RecordMeta(key)] = PlayerFields.Meta(permission, now);
                records[key] = new StoredRecord { Value = value, Permission = permission, LastUpdated = now };
            }
        }
        write.Set[PlayerFields.Version] = version.ToString(CultureInfo.InvariantCulture);
        if (!await Store(write)) return NotStored<uint>();
        _p = p with { Data = records, DataVersion = version };
        return GrainResult<uint>.Ok(version);
    }

    /// <summary>
    /// Answered from memory without touching the store. Null `keys` asks for all records, while an
    /// empty array matches none.
    /// </summary>
    public Task<GrainResult<UserDataView>> GetUserData(bool asOwner, string[]? keys)
    {
        if (_p is not { } p) return Task.FromResult(NoSuchPlayer<UserDataView>());
        var result = new Dictionary<string, RecordView>(StringComparer.Ordinal);
        foreach (var (key, record) in p.Data)
        {
            if (keys is not null && Array.IndexOf(keys, key) < 0) continue;
            // Private records are left out silently, so another player cannot tell one from a key
            // that does not exist.
            if (!asOwner && record.Permission != (int)UserDataPermission.Public) continue;
            result[key] = new RecordView(record.Value, record.Permission, record.LastUpdated);
        }
        return Task.FromResult(GrainResult<UserDataView>.Ok(new UserDataView(PlayerId, p.DataVersion, result)));
    }

    public async Task<GrainResult<string>> SetDisplayName(string displayName)
    {
        if (_p is not { } p) return NoSuchPlayer<string>();
        var (name, refusal) = ProfileRules.DisplayName(displayName);
        // `ProfileRules.DisplayName` returns either a name or a reason, so the reason is present
        // whenever the name is null.
        if (name is null) return Invalid<string>(refusal!);
        var write = new PlayerWrite();
        write.Set[PlayerFields.Name] = name;
        if (!await Store(write)) return NotStored<string>();
        _p = p with { DisplayName = name };
        // Returns the name as stored, which may differ from the input: it is trimmed and
        // full-width letters become plain ones.
        return GrainResult<string>.Ok(name);
    }

    public async Task<GrainResult<bool>> SetAvatarUrl(string avatarUrl)
    {
        if (_p is not { } p) return NoSuchPlayer<bool>();
        // Null is taken as empty, which passes the check and clears the avatar.
        avatarUrl ??= "";
        if (!ProfileRules.IsAvatarUrl(avatarUrl))
            return Invalid<bool>($"An avatar address is empty or an http(s) address of a public host, of at most {Limits.MaxAvatarUrlLength} characters");
        var write = new PlayerWrite();
        write.Set[PlayerFields.Avatar] = avatarUrl;
        if (!await Store(write)) return NotStored<bool>();
        _p = p with { AvatarUrl = avatarUrl };
        return GrainResult<bool>.Ok(true);
    }

    /// <summary>
    /// Takes values reported by the client, all or none: a refusal at any name returns before
    /// anything is stored.
    /// </summary>
    public async Task<GrainResult<bool>> UpdateStatistics(List<StatisticValue> updates)
    {
        if (_p is not { } p) return NoSuchPlayer<bool>();
        long now = RedisBoards.SecondsOf(Now);
        var latest = new Dictionary<string, int>(StringComparer.Ordinal);
        // A name sent twice counts with its last value, so 5 followed by 7 is checked and stored
        // as 7.
        foreach (var u in updates) latest[u.Name] = u.Value;
        var write = new PlayerWrite();
        var rows = new Dictionary<string, (int, long)>(p.Rows, StringComparer.Ordinal);
        foreach (var (name, value) in latest)
        {
            var rule = StatisticRules.For(name);
            if (!rule.ClientWrites) return Invalid<bool>($"{name} changes only through a match result the server checked");
            (int value, long seconds)? current = p.Rows.TryGetValue(name, out var row) ? row : null;
            // The rule sees the present value and the second it was reached, or null if the player
            // has no row yet.
            if (rule.Refusal(value, current, now) is { } refusal) return Invalid<bool>(refusal);
            // The same value again keeps its row, and so its place among equal values.
            if (current?.value == value) continue;
            write.Boards.Add(new BoardChange(name, value, now));
            rows[name] = (value, now);
        }
        // With each value unchanged, or an empty list, the call succeeds without a store write.
        if (write.Boards.Count == 0) return GrainResult<bool>.Ok(true);
        if (!await Store(write)) return NotStored<bool>();
        _p = p with { Rows = rows };
        return GrainResult<bool>.Ok(true);
    }

    /// <summary>
    /// Adds a match result to a statistic clients cannot write, and answers the new value. The
    /// value, the result id and any season reset go into one write, so a result cannot be counted
    /// without its id being noted.
    /// </summary>
    public async Task<GrainResult<int>> ApplyCheckedResult(string statistic, string resultId, int change)
    {
        if (_p is not { } p) return NoSuchPlayer<int>();
        var rule = StatisticRules.For(statistic);
        if (rule.ClientWrites || !_statistics.Contains(statistic)) return Invalid<int>($"{statistic} is not changed by checked results");
        if (!CheckedResults.IsResultId(resultId)) return Invalid<int>("A result id is 1 to 64 letters, digits, '_', '-' or '.'");
        // The change is signed: a gain is limited by `MaxResultGain` and a loss by
        // `MaxResultLoss`, both ends included.
        if (change > rule.MaxResultGain || change < -rule.MaxResultLoss)
            return Invalid<int>($"One result moves {statistic} by {-rule.MaxResultLoss} to {rule.MaxResultGain}");
        var season = await CurrentSeason();
        long now = RedisBoards.SecondsOf(Now);
        var write = new PlayerWrite();
        // A result of a new season counts from that season's 0.
        var q = NewSeason(p, season, write, now);
        int current = q.Rows.TryGetValue(statistic, out var row) ? row.value : 0;
        // A season reset leaves the result ids alone, so a result counted last season is still
        // recognised in the new one.
        var seen = p.Results.GetValueOrDefault(statistic) ?? Array.Empty<string>();
        // A repeated result answers the present value and adds nothing, but a season reset already
        // gathered in `write` must still be stored.
        if (seen.Contains(resultId)) return await StoreSeason(p, q, write) ? GrainResult<int>.Ok(current) : NotStored<int>();
        // The total is held within the rule's bounds, so a loss larger than the distance to `Min`
        // stops at `Min`.
        int value = Math.Clamp(current + change, rule.Min, rule.Max);
        // With 32 ids kept, a new one pushes out the oldest, so a repeat is recognised while its
        // id is among the last 32 for this statistic.
        var kept = seen.Append(resultId).TakeLast(KeptResultIds).ToArray();
        write.Set[PlayerFields.ResultsPrefix + statistic] = string.Join(",", kept);
        // An unchanged value keeps its row (and its place among equal values); the result is still noted.
        bool moved = !q.Rows.ContainsKey(statistic) || value != current;
        // A first result makes a row even if the value stays 0, which puts the player on the
        // board.
        if (moved)
        {
            // `NewSeason` may have queued a reset to 0 for this same statistic. It is replaced so
            // that the write holds one row for it: 120 from last season and a result of +15 store
            // just 15.
            write.Boards.RemoveAll(b => b.Statistic == statistic);
            write.Boards.Add(new BoardChange(statistic, value, now));
        }
        if (!await Store(write)) return NotStored<int>();
        // Copied from `q`, not `p`, so resets of other seasonal statistics in the same write also
        // reach memory.
        var rows = new Dictionary<string, (int, long)>(q.Rows, StringComparer.Ordinal);
        if (moved) rows[statistic] = (value, now);
        var results = new Dictionary<string, string[]>(q.Results, StringComparer.Ordinal) { [statistic] = kept };
        _p = q with { Rows = rows, Results = results };
        return GrainResult<int>.Ok(value);
    }

    /// <summary>
    /// Looks like a read but may write: when a new season has begun, the reset is stored first, so
    /// the answer is never a value that the store does not yet have.
    /// </summary>
    public async Task<GrainResult<int>> CheckedValue(string statistic)
    {
        if (_p is not { } p) return NoSuchPlayer<int>();
        var rule = StatisticRules.For(statistic);
        if (rule.ClientWrites || !_statistics.Contains(statistic)) return Invalid<int>($"{statistic} is not changed by checked results");
        var season = await CurrentSeason();
        var write = new PlayerWrite();
        var q = NewSeason(p, season, write, RedisBoards.SecondsOf(Now));
        if (!await StoreSeason(p, q, write)) return NotStored<int>();
        // A player without a row on the board has the value 0.
        return GrainResult<int>.Ok(q.Rows.TryGetValue(statistic, out var row) ? row.value : 0);
    }

    /// <summary>Stores a new season's reset alone (nothing to store when the season is not new) and takes it in.</summary>
    private async Task<bool> StoreSeason(Player before, Player after, PlayerWrite write)
    {
        // A reference check suffices, because `NewSeason` returns its argument when nothing is new
        // and otherwise a new object with at least one season mark queued.
        if (ReferenceEquals(before, after)) return true;
        if (!await Store(write)) return false;
        _p = after;
        return true;
    }

    /// <summary>
    /// Unlike most calls, a missing player gives null here and not an error. The country list is
    /// copied, so the view does not share the snapshot's list.
    /// </summary>
    public Task<ProfileView?> GetProfile() =>
        Task.FromResult(_p is { } p ? new ProfileView(PlayerId, p.DisplayName, p.AvatarUrl, p.CountryCodes.ToList()) : null);

    /// <summary>
    /// Linking happens once. Repeating the same id succeeds without a write, and a different id is
    /// refused, not swapped in. From then on `RecordLogin` refuses sign-in by login id.
    /// </summary>
    public async Task<GrainResult<bool>> LinkSocial(string socialUserId)
    {
        if (_p is not { } p) return NoSuchPlayer<bool>();
        if (p.SocialUserId == socialUserId) return GrainResult<bool>.Ok(true);
        if (p.SocialUserId is not null)
            return GrainResult<bool>.Fail(PlayerDataErrorCode.AccountAlreadyLinked, "This account is already linked to another social account");
        var write = new PlayerWrite();
        write.Set[PlayerFields.Social] = socialUserId;
        if (!await Store(write)) return NotStored<bool>();
        _p = p with { SocialUserId = socialUserId };
        return GrainResult<bool>.Ok(true);
    }

    /// <summary>
    /// Null covers two cases: no such player, and a player with no linked account.
    /// </summary>
    public Task<string?> GetSocialUserId() => Task.FromResult(_p?.SocialUserId);
}

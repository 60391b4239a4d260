using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Orleans.Concurrency;
using Roost.Platform.Services.Realtime;
using Roost.Rules;

namespace Roost.Server.Rooms;

/// <summary>
/// One realtime room, keyed by its name: the members (by hub connection), properties, the master client and
/// the buffered calls, under the room rules the game's in-process rooms follow too. Every call is stamped here
/// with its sender; a connection that is not a member cannot call. The room lives in memory: an emptied room
/// lives on for its time to live, then closes for good. Requests and answers travel as JSON of the shared room types.
/// A member's host (the silo whose hub holds its connection) is known: when the cluster declares that host dead,
/// its members leave the room and the others hear of it, as if their connections had closed.
/// </summary>
public interface IRoomGrain : IGrainWithStringKey
{
    Task<string> Create(string lobby, string optionsJson, string connection, string userId, string nick, SiloAddress host);
    Task<string> Join(string connection, string userId, string nick, SiloAddress host);
    Task<string> Leave(string connection);
    /// <summary>The deliveries of a member's call, or null when the room refuses it.</summary>
    Task<string?> Call(string connection, string method, CallTarget target, bool buffered, string argsJson);
    Task<bool> SetState(string connection, bool open, bool visible, int emptyTtl);
    Task<string?> Kick(string connection, int actor);
    /// <summary>Whether the connection is still a member (a kick on another host does not reach this host's records).</summary>
    Task<bool> Has(string connection);
}

/// <summary>The rooms of one lobby as searches see them.</summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    /// <param name="host">The silo of the room's grain: a room whose host the cluster declared dead is gone.</param>
    Task Upsert(string roomJson, bool listed, string[] lobbyProperties, SiloAddress host);
    Task Remove(string room);
    Task<string> List(string property, int min, int max);
}

/// <summary>The answer to a create or join request (sent as JSON).</summary>
public sealed class RoomAnswer
{
    public int Code { get; set; }
    public RoomInfo? Room { get; set; }
    public int Actor { get; set; }
    public List<RealtimeCall> Replay { get; set; } = new();
    public List<RoomDelivery> Notices { get; set; } = new();
}

internal static class RoomJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}

[GrainType(RoomsDirectory.RoomType)]
public sealed class RoomGrain : Grain, IRoomGrain
{
    /// <summary>How often a room with members on other hosts looks for hosts the cluster has declared dead.</summary>
    public static readonly TimeSpan HostWatchPeriod = TimeSpan.FromSeconds(2);

    private readonly IHubContext<RoomsHub> _hub;
    private readonly IClusterMembershipService _membership;
    private readonly ILocalSiloDetails _silo;
    private readonly ILogger<RoomGrain> _log;
    private readonly MatchLevels _levels;
    private readonly IVersusScoreBook _scores;
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, SiloAddress> _hostOf = new(StringComparer.Ordinal);
    private RoomCore? _room;
    private MatchReferee? _referee;
    /// <summary>The id the match of this room's current making books its results under (each match once).</summary>
    private string _matchId = "";
    private IDisposable? _ttl;
    private IDisposable? _hostWatch;
    private IDisposable? _matchClock;

    public RoomGrain(IHubContext<RoomsHub> hub, IClusterMembershipService membership, ILocalSiloDetails silo, ILogger<RoomGrain> log,
                     MatchLevels levels, IVersusScoreBook scores, TimeProvider clock)
    {
        _hub = hub;
        _membership = membership;
        _silo = silo;
        _log = log;
        _levels = levels;
        _scores = scores;
        _clock = clock;
    }

    private ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(_room!.Lobby);

    private Task Publish() =>
        _room is null ? Task.CompletedTask : Lobby.Upsert(RoomJson.Write(_room.Info()), _room.IsListed, _room.LobbyProperties.ToArray(), _silo.SiloAddress);

    public async Task<string> Create(string lobby, string optionsJson, string connection, string userId, string nick, SiloAddress host)
    {
        var options = SafeRead<RoomOptions>(optionsJson);
        string name = this.GetPrimaryKeyString();
        if (options is null || !RoomLimits.AreOptions(options) || !RoomLimits.IsName(lobby) || !RoomLimits.IsName(name))
            return RoomJson.Write(new RoomAnswer { Code = RoomCodes.InvalidOperation });
        if (_room is not null && !_room.IsClosedForGood) return RoomJson.Write(new RoomAnswer { Code = RoomCodes.GameIdAlreadyExists });
        _room = new RoomCore(name, lobby, options);
        _referee = new MatchReferee(_levels, _clock, _log, name);
        _matchId = "versus-" + Guid.NewGuid().ToString("N");
        _matchClock?.Dispose();
        _matchClock = null;
        var (code, player, _, _) = _room.Join(connection, userId, nick);
        if (code == RoomCodes.Ok) Hosted(connection, host);
        await Publish();
        return RoomJson.Write(new RoomAnswer { Code = code, Room = _room.Info(), Actor = player?.ActorNumber ?? 0 });
    }

    public async Task<string> Join(string connection, string userId, string nick, SiloAddress host)
    {
        if (_room is null)
        {
            DeactivateOnIdle();
            return RoomJson.Write(new RoomAnswer { Code = RoomCodes.GameDoesNotExist });
        }
        var (code, player, replay, notices) = _room.Join(connection, userId, nick);
        if (code != RoomCodes.Ok) return RoomJson.Write(new RoomAnswer { Code = code });
        Hosted(connection, host);
        _ttl?.Dispose();
        _ttl = null;
        await Publish();
        return RoomJson.Write(new RoomAnswer { Code = code, Room = _room.Info(), Actor = player!.ActorNumber, Replay = replay.ToList(), Notices = notices });
    }

    public async Task<string> Leave(string connection)
    {
        if (_room is null) return "[]";
        var decision = _room.PlayerOf(connection) is { } leaver ? _referee?.Left(leaver.ActorNumber) : null;
        var notices = _room.Leave(connection);
        _hostOf.Remove(connection);
        if (decision is not null) notices.AddRange(await Book(decision));
        if (_room.PlayerCount == 0) StartTtl();
        await Publish();
        return RoomJson.Write(notices);
    }

    private void StartTtl()
    {
        _ttl?.Dispose();
        var due = TimeSpan.FromMilliseconds(Math.Max(1, _room!.EmptyRoomTtl));
        _ttl = this.RegisterGrainTimer(async _ =>
        {
            _ttl?.Dispose();
            _ttl = null;
            if (_room is null || _room.PlayerCount > 0) return;
            _room.CloseForGood();
            await Lobby.Remove(_room.Name);
            _room = null;
            DeactivateOnIdle();
        }, new GrainTimerCreationOptions(due, Timeout.InfiniteTimeSpan) { KeepAlive = true });
    }

    public async Task<string?> Call(string connection, string method, CallTarget target, bool buffered, string argsJson)
    {
        var args = SafeRead<List<CallArg>>(argsJson);
        if (_room is null || args is null || _room.PlayerOf(connection) is not { } sender) return null;
        if (!RoomLimits.IsMethod(method) || !RoomLimits.AreArgs(args)) return null;
        var (verdict, fromServer, decision) = _referee?.Check(sender, _room.Info(), method, args) ?? (MatchReferee.Verdict.Deliver, null, null);
        // A call the match check refuses reaches nobody; a step is the server's own.
        if (verdict == MatchReferee.Verdict.Refuse) return "[]";
        var deliveries = verdict == MatchReferee.Verdict.Keep ? new List<RoomDelivery>() : _room.Call(connection, method, target, buffered, args);
        if (deliveries is null) return null;
        if (fromServer is not null)
        {
            deliveries.AddRange(ToMembers(fromServer));
            await ReadScoresAtStart();
        }
        if (_referee?.PlayStart is not null && _matchClock is null) WatchMatchClock();
        if (decision is not null) deliveries.AddRange(await Book(decision));
        return RoomJson.Write(deliveries);
    }

    // ---- the checked match ----

    private List<RoomDelivery> ToMembers(RealtimeCall call) =>
        _room!.Info().Players.Select(p => _room.ConnectionOf(p.ActorNumber)).OfType<string>()
            .Select(c => new RoomDelivery(c, new RoomEvent { Kind = RoomEvent.CallKind, Call = call })).ToList();

    /// <summary>The players' versus scores as the server keeps them: their extra waves come from their own rank.</summary>
    private async Task ReadScoresAtStart()
    {
        foreach (var p in _referee!.Players)
        {
            try { p.ScoreAtStart = await _scores.Score(p.UserId); }
            catch (Exception ex) { _log.LogWarning(ex, "Room {Room}: the versus score of a player could not be read", _room?.Name); }
        }
    }

    /// <summary>At the clock's end (and its grace) the totals decide, whoever still is in the room.</summary>
    private void WatchMatchClock()
    {
        var due = _referee!.DecideBy!.Value - _clock.GetUtcNow();
        _matchClock = this.RegisterGrainTimer(async _ =>
        {
            if (_referee?.ClockDue() is not { } decision || _room is null) return;
            await Send(await Book(decision));
        }, new GrainTimerCreationOptions(due < TimeSpan.Zero ? TimeSpan.Zero : due, TimeSpan.FromSeconds(1)) { KeepAlive = true });
    }

    /// <summary>
    /// Books a decided match: the winner's versus score rises by its row's win score and the loser's falls by its
    /// row's lose score (a draw changes nothing), as the server keeps them. Both members hear the result.
    /// </summary>
    private async Task<List<RoomDelivery>> Book(MatchReferee.Decision decision)
    {
        _matchClock?.Dispose();
        var scores = new int[3] { 0, -1, -1 };
        foreach (var p in _referee!.Players)
        {
            try
            {
                int old = await _scores.Score(p.UserId);
                int after = decision.Winner == 0 ? old : decision.Winner == p.Role ? VersusRanks.AfterWin(old) : VersusRanks.AfterLoss(old);
                scores[p.Role] = after == old ? old : await _scores.Book(p.UserId, _matchId, after - old);
            }
            catch (Exception ex) { _log.LogError(ex, "Room {Room}: the versus result of a player could not be booked", _room?.Name); }
        }
        var result = MatchReferee.FromServer(VersusCalls.MatchResultRPC, decision.Winner, decision.Total1, decision.Total2, scores[1], scores[2]);
        return _room is null ? new List<RoomDelivery>() : ToMembers(result);
    }

    private async Task Send(List<RoomDelivery> deliveries)
    {
        foreach (var d in deliveries)
        {
            try { await _hub.Clients.Client(d.Connection).SendAsync(RoomsHub.EventMethod, RoomJson.Write(d.Event)); }
            catch (Exception ex) { _log.LogWarning("Room {Room}: a match result did not go out: {Message}", _room?.Name, ex.Message); }
        }
    }

    public async Task<bool> SetState(string connection, bool open, bool visible, int emptyTtl)
    {
        if (_room is null || !_room.SetState(connection, open, visible, emptyTtl)) return false;
        await Publish();
        return true;
    }

    public async Task<string?> Kick(string connection, int actor)
    {
        var decision = _room?.PlayerOf(connection) is not null ? _referee?.Left(actor) : null;
        var notices = _room?.Kick(connection, actor);
        if (notices is null) return null;
        if (decision is not null) notices.AddRange(await Book(decision));
        foreach (var d in notices.Where(d => d.Event.Kind == RoomEvent.ClosedKind)) _hostOf.Remove(d.Connection);
        await Publish();
        return RoomJson.Write(notices);
    }

    public Task<bool> Has(string connection) => Task.FromResult(_room?.Has(connection) == true);

    /// <summary>Notes a new member's host; members on other hosts than this room's are watched.</summary>
    private void Hosted(string connection, SiloAddress host)
    {
        _hostOf[connection] = host;
        if (_hostWatch is not null || host.Equals(_silo.SiloAddress)) return;
        _hostWatch = this.RegisterGrainTimer(_ => DropMembersOfDeadHosts(), new GrainTimerCreationOptions(HostWatchPeriod, HostWatchPeriod));
    }

    private async Task DropMembersOfDeadHosts()
    {
        if (_room is null || !_hostOf.Values.Any(h => !h.Equals(_silo.SiloAddress)))
        {
            _hostWatch?.Dispose();
            _hostWatch = null;
            return;
        }
        var snapshot = _membership.CurrentSnapshot;
        var gone = _hostOf.Where(m => snapshot.GetSiloStatus(m.Value) == SiloStatus.Dead).Select(m => m.Key).ToList();
        if (gone.Count == 0) return;
        var notices = new List<RoomDelivery>();
        foreach (var connection in gone)
        {
            _log.LogWarning("Room {Room}: the host of a member stopped answering; the member leaves the room", _room.Name);
            _hostOf.Remove(connection);
            var decision = _room.PlayerOf(connection) is { } gone1 ? _referee?.Left(gone1.ActorNumber) : null;
            notices.AddRange(_room.Leave(connection));
            if (decision is not null) notices.AddRange(await Book(decision));
        }
        if (_room.PlayerCount == 0) StartTtl();
        await Publish();
        foreach (var d in notices)
        {
            try { await _hub.Clients.Client(d.Connection).SendAsync(RoomsHub.EventMethod, RoomJson.Write(d.Event)); }
            catch (Exception ex) { _log.LogWarning("Room {Room}: a notice did not go out: {Message}", _room?.Name, ex.Message); }
        }
    }

    private static T? SafeRead<T>(string json) where T : class
    {
        if (string.IsNullOrEmpty(json) || json.Length > RoomLimits.MaxTextLength * 2) return null;
        try { return RoomJson.Read<T>(json); }
        catch (JsonException) { return null; }
    }
}

[Reentrant]
[GrainType(RoomsDirectory.LobbyType)]
public sealed class LobbyGrain : Grain, ILobbyGrain
{
    private sealed record Entry(RoomInfo Room, bool Listed, string[] LobbyProperties, SiloAddress Host);

    private readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);
    private readonly IClusterMembershipService _membership;

    public LobbyGrain(IClusterMembershipService membership) => _membership = membership;

    /// <summary>Most rooms a search answers with.</summary>
    public const int MaxListed = 50;

    public Task Upsert(string roomJson, bool listed, string[] lobbyProperties, SiloAddress host)
    {
        var room = RoomJson.Read<RoomInfo>(roomJson);
        if (room is not null) _rooms[room.Name] = new Entry(room, listed, lobbyProperties, host);
        return Task.CompletedTask;
    }

    public Task Remove(string room)
    {
        _rooms.Remove(room);
        return Task.CompletedTask;
    }

    public Task<string> List(string property, int min, int max)
    {
        var filter = RoomFilter.Between(property, min, max);
        // Rooms of a host that stopped went with it: forget them rather than send players to join nothing.
        var snapshot = _membership.CurrentSnapshot;
        foreach (var (name, entry) in _rooms)
            if (snapshot.GetSiloStatus(entry.Host) == SiloStatus.Dead) _rooms.Remove(name);
        var found = _rooms.Values.Where(e => e.Listed && e.LobbyProperties.Contains(property) && filter.Matches(e.Room.CustomProperties))
            .Take(MaxListed).Select(e => e.Room with { Players = Array.Empty<RealtimePlayer>() }).ToList();
        return Task.FromResult(RoomJson.Write(found));
    }
}

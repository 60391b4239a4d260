using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Roost.Platform.Services.Realtime;
using Roost.Server.Api;

namespace Roost.Server.Rooms;

/// <summary>Who is behind each hub connection of this host, and the room it is in.</summary>
public sealed class RoomConnections
{
    public sealed class Member
    {
        public required string UserId { get; init; }
        public required string Nick { get; init; }
        public string? Room { get; set; }
    }

    public ConcurrentDictionary<string, Member> ByConnection { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// The realtime rooms over SignalR at <see cref="Path"/>. A connection proves its player with the session ticket
/// of its login (query "access_token"); the user id of every room request and call is that player's, never a value
/// the client sends. Lobby searches filter on one listed integer property by a numeric range.
/// </summary>
public sealed class RoomsHub : Hub
{
    public const string Path = "/rooms";
    public const string EventMethod = "RoomEvent";
    public const int MaxNickLength = 32;

    private readonly SessionTokens _tokens;
    private readonly RoomConnections _connections;
    private readonly IGrainFactory _grains;
    private readonly SiloAddress _host;

    private readonly Hosting.Operations.RoomLimiter _rooms;

    public RoomsHub(SessionTokens tokens, RoomConnections connections, IGrainFactory grains, ILocalSiloDetails silo, Hosting.Operations.RoomLimiter rooms)
    {
        _rooms = rooms;
        _tokens = tokens;
        _connections = connections;
        _grains = grains;
        _host = silo.SiloAddress;
    }

    public override Task OnConnectedAsync()
    {
        var http = Context.GetHttpContext();
        // Browsers' transports carry the ticket in the query, the others as a bearer header.
        string? ticket = http?.Request.Query["access_token"].ToString();
        string auth = http?.Request.Headers.Authorization.ToString() ?? "";
        if (string.IsNullOrEmpty(ticket) && auth.StartsWith("Bearer ", StringComparison.Ordinal)) ticket = auth["Bearer ".Length..].Trim();
        string? userId = _tokens.Validate(ticket);
        if (userId is null)
        {
            Context.Abort();
            return Task.CompletedTask;
        }
        string nick = http?.Request.Query["nick"].ToString() ?? "";
        nick = new string(nick.Where(c => !char.IsControl(c)).Take(MaxNickLength).ToArray());
        _connections.ByConnection[Context.ConnectionId] = new RoomConnections.Member { UserId = userId, Nick = nick };
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (_connections.ByConnection.TryRemove(Context.ConnectionId, out var member) && member.Room is { } room)
            await Deliver(await _grains.GetGrain<IRoomGrain>(room).Leave(Context.ConnectionId));
    }

    private RoomConnections.Member Me =>
        _connections.ByConnection.TryGetValue(Context.ConnectionId, out var m) ? m : throw new HubException("Not authenticated");

    public string WhoAmI() => Me.UserId;

    public async Task<string> GetRoomList(string lobby, string property, int min, int max)
    {
        _ = Me;
        if (!RoomLimits.IsName(lobby) || !RoomLimits.IsMethod(property)) return "[]";
        return await _grains.GetGrain<ILobbyGrain>(lobby).List(property, min, max);
    }

    public async Task<string> CreateRoom(string name, string optionsJson, string lobby)
    {
        var me = Me;
        // Every room made lives on for its time to live after its last member leaves: an account makes only so many.
        if (await StillInRoom(me) || !RoomLimits.IsName(name) || !_rooms.TryTake(me.UserId)) return RoomJson.Write(new RoomAnswer { Code = RoomCodes.InvalidOperation });
        var json = await _grains.GetGrain<IRoomGrain>(name).Create(lobby, optionsJson, Context.ConnectionId, me.UserId, me.Nick, _host);
        var answer = RoomJson.Read<RoomAnswer>(json);
        if (answer?.Code == RoomCodes.Ok) me.Room = name;
        return json;
    }

    public async Task<string> JoinRoom(string name)
    {
        var me = Me;
        if (await StillInRoom(me)) return RoomJson.Write(new RoomAnswer { Code = RoomCodes.InvalidOperation });
        if (!RoomLimits.IsName(name)) return RoomJson.Write(new RoomAnswer { Code = RoomCodes.GameDoesNotExist });
        var json = await _grains.GetGrain<IRoomGrain>(name).Join(Context.ConnectionId, me.UserId, me.Nick, _host);
        var answer = RoomJson.Read<RoomAnswer>(json);
        if (answer?.Code == RoomCodes.Ok)
        {
            me.Room = name;
            await Deliver(answer.Notices);
        }
        return json;
    }

    /// <summary>
    /// Whether the connection's room still counts it. A member closed out by the master on another host of the
    /// cluster only hears of it through the backplane, so the room this host remembers is checked, and forgotten
    /// when the room no longer has the connection.
    /// </summary>
    private async Task<bool> StillInRoom(RoomConnections.Member me)
    {
        if (me.Room is not { } room) return false;
        if (await _grains.GetGrain<IRoomGrain>(room).Has(Context.ConnectionId)) return true;
        me.Room = null;
        return false;
    }

    public async Task LeaveRoom()
    {
        var me = Me;
        if (me.Room is not { } room) return;
        me.Room = null;
        await Deliver(await _grains.GetGrain<IRoomGrain>(room).Leave(Context.ConnectionId));
    }

    public async Task<bool> Call(string method, int target, bool buffered, string argsJson)
    {
        var me = Me;
        if (me.Room is not { } room || target is not (0 or 1)) return false;
        var json = await _grains.GetGrain<IRoomGrain>(room).Call(Context.ConnectionId, method, (CallTarget)target, buffered, argsJson);
        if (json is null)
        {
            // A room that no longer has this member (its host stopped, so it is gone, or it was closed out from
            // another host): the player is told it is out of the room instead of calling into nothing.
            if (!await StillInRoom(me)) await Clients.Caller.SendAsync(EventMethod, RoomJson.Write(new RoomEvent { Kind = RoomEvent.ClosedKind }));
            return false;
        }
        await Deliver(json);
        return true;
    }

    public async Task<bool> SetRoomState(bool open, bool visible, int emptyTtl)
    {
        var me = Me;
        return me.Room is { } room && await _grains.GetGrain<IRoomGrain>(room).SetState(Context.ConnectionId, open, visible, emptyTtl);
    }

    public async Task CloseConnection(int actor)
    {
        var me = Me;
        if (me.Room is not { } room) return;
        var json = await _grains.GetGrain<IRoomGrain>(room).Kick(Context.ConnectionId, actor);
        if (json is null) return;
        var deliveries = RoomJson.Read<List<RoomDelivery>>(json) ?? new();
        foreach (var d in deliveries.Where(d => d.Event.Kind == RoomEvent.ClosedKind))
            if (_connections.ByConnection.TryGetValue(d.Connection, out var kicked)) kicked.Room = null;
        await Deliver(deliveries);
    }

    private Task Deliver(string json) => Deliver(RoomJson.Read<List<RoomDelivery>>(json) ?? new());

    private async Task Deliver(List<RoomDelivery> deliveries)
    {
        foreach (var d in deliveries)
            await Clients.Client(d.Connection).SendAsync(EventMethod, RoomJson.Write(d.Event));
    }
}

/*
 * Keeps realtime rooms in memory and lets clients in the same process talk through them. A client
 * call goes straight into the server, which takes its lock, applies the change to a RoomCore and
 * hands resulting events to the affected clients. Those clients, like the caller with its own
 * answer, only queue what they get, so game callbacks run later, from Poll, and outside the lock.
 * A client must register through Connect before its other requests do anything. The factory at the
 * end picks between these rooms and a remote server.
 */
using System.Diagnostics;

namespace Roost.Platform.Services.Realtime;

/// <summary>
/// The realtime rooms inside this process: the embedded default, for one window (against a bot) and for tests
/// with several clients. The same room rules as the server's (<see cref="RoomCore"/>), behind one lock.
/// </summary>
public sealed class InProcessRealtimeServer
{
    /// <summary>
    /// Guards the dictionaries and the connection counter below, and the RoomCore objects they
    /// hold. Private methods here expect the caller to hold it already.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, RoomCore> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Room name to the clock reading, in milliseconds, at which its last member left. A room
    /// without an entry is not counting down.
    /// </summary>
    private readonly Dictionary<string, long> _emptySince = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InProcessRealtimeClient> _clients = new(StringComparer.Ordinal);
    /// <summary>
    /// Connection id to room name. An entry means the connection is in a room, and Create and Join
    /// refuse it until the entry is gone, so each way out of a room has to remove it.
    /// </summary>
    private readonly Dictionary<string, string> _roomOf = new(StringComparer.Ordinal);
    private readonly Func<long> _nowMs;
    private int _nextConnection;

    /// <summary>
    /// The default clock only moves forward, whatever happens to the system time. Multiplying
    /// before dividing keeps the milliseconds: at 10,000,000 ticks a second, 25,000,000 ticks give
    /// 2500, while dividing first would give 2000. Tests can pass a clock of their own to step
    /// through room expiry.
    /// </summary>
    public InProcessRealtimeServer(Func<long>? nowMs = null) =>
        _nowMs = nowMs ?? (() => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency);

    /// <summary>The rooms of this process, made with the first use; each new engine starts with none.</summary>
    public static InProcessRealtimeServer Shared
    {
        get { lock (SharedGate) return _shared ??= new InProcessRealtimeServer(); }
    }

    private static readonly object SharedGate = new();
    private static InProcessRealtimeServer? _shared;

    /// <summary>
    /// Dropping the reference is enough to start over: the next read of Shared builds an empty
    /// server, while clients made earlier keep the one they were given.
    /// </summary>
    static InProcessRealtimeServer() => Engine.Created += _ => { lock (SharedGate) _shared = null; };

    public InProcessRealtimeClient NewClient() => new(this);

    internal string Register(InProcessRealtimeClient client)
    {
        lock (_gate)
        {
            // The counter goes up before use, so ids run "c1", "c2" and so on, and a reconnecting
            // client gets a new one.
            string id = "c" + (++_nextConnection).ToString(System.Globalization.CultureInfo.InvariantCulture);
            _clients[id] = client;
            return id;
        }
    }

    internal void Unregister(string connection)
    {
        lock (_gate)
        {
            // Leaves the room first, while the client can still be looked up, so the remaining
            // members hear of it and the room's countdown can start.
            LeaveLocked(connection);
            _clients.Remove(connection);
        }
    }

    internal IReadOnlyList<RoomInfo> List(string lobby, RoomFilter filter)
    {
        lock (_gate)
        {
            // The property must be among the room's LobbyProperties as well as in range. A room
            // with "level" = 5 that does not list "level" is not found by a search for 1 to 10.
            // ToArray runs the query while the lock is held; a lazy result would read the rooms
            // after its release.
            Purge();
            return _rooms.Values.Where(r => r.Lobby == lobby && r.IsListed && r.LobbyProperties.Contains(filter.Property))
                .Select(r => r.Info()).Where(i => filter.Matches(i.CustomProperties)).ToArray();
        }
    }

    internal (int code, RoomInfo? room, int actor) Create(string connection, string userId, string nick, string name, RoomOptions options, string lobby)
    {
        lock (_gate)
        {
            // Purging first frees the names of expired rooms, so such a name can be taken again
            // instead of answering GameIdAlreadyExists.
            Purge();
            if (!RoomLimits.IsName(name) || !RoomLimits.AreOptions(options) || !RoomLimits.IsName(lobby)) return (RoomCodes.InvalidOperation, null, 0);
            if (_roomOf.ContainsKey(connection)) return (RoomCodes.InvalidOperation, null, 0);
            if (_rooms.ContainsKey(name)) return (RoomCodes.GameIdAlreadyExists, null, 0);
            var room = new RoomCore(name, lobby, options);
            // The creator joins before the room is stored, so a refused join leaves no memberless
            // room behind. The replay and notices are dropped, as a new room has neither earlier
            // calls nor other members.
            var (code, player, _, _) = room.Join(connection, userId, nick);
            if (code != RoomCodes.Ok) return (code, null, 0);
            _rooms[name] = room;
            _roomOf[connection] = name;
            return (RoomCodes.Ok, room.Info(), player!.ActorNumber);
        }
    }

    internal (int code, RoomInfo? room, int actor, IReadOnlyList<RealtimeCall> replay) Join(string connection, string userId, string nick, string name)
    {
        lock (_gate)
        {
            Purge();
            if (_roomOf.ContainsKey(connection)) return (RoomCodes.InvalidOperation, null, 0, Array.Empty<RealtimeCall>());
            if (!RoomLimits.IsName(name) || !_rooms.TryGetValue(name, out var room)) return (RoomCodes.GameDoesNotExist, null, 0, Array.Empty<RealtimeCall>());
            var (code, player, replay, notices) = room.Join(connection, userId, nick);
            if (code != RoomCodes.Ok) return (code, null, 0, Array.Empty<RealtimeCall>());
            _roomOf[connection] = name;
            // Stops the countdown of a room that had emptied; without a new stamp, Purge leaves it
            // alone.
            _emptySince.Remove(name);
            Deliver(notices);
            return (RoomCodes.Ok, room.Info(), player!.ActorNumber, replay);
        }
    }

    internal void Leave(string connection)
    {
        lock (_gate) LeaveLocked(connection);
    }

    private void LeaveLocked(string connection)
    {
        // Does nothing for a connection outside a room, so Unregister can call it in either case.
        if (!_roomOf.Remove(connection, out var name) || !_rooms.TryGetValue(name, out var room)) return;
        Deliver(room.Leave(connection));
        if (room.PlayerCount == 0) _emptySince[name] = _nowMs();
        // With a time to live of 0 the room just emptied goes here, in the same call; otherwise a
        // later Purge removes it.
        Purge();
    }

    internal bool Call(string connection, string method, CallTarget target, bool buffered, IReadOnlyList<CallArg> args)
    {
        lock (_gate)
        {
            if (!_roomOf.TryGetValue(connection, out var name) || !_rooms.TryGetValue(name, out var room)) return false;
            // A null result means the room refused the call; an empty list is an accepted call
            // with nobody to deliver to.
            var deliveries = room.Call(connection, method, target, buffered, args);
            if (deliveries is null) return false;
            Deliver(deliveries);
            return true;
        }
    }

    internal bool SetState(string connection, bool open, bool visible, int ttl)
    {
        lock (_gate)
            return _roomOf.TryGetValue(connection, out var name) && _rooms.TryGetValue(name, out var room) && room.SetState(connection, open, visible, ttl);
    }

    internal void Kick(string connection, int actor)
    {
        lock (_gate)
        {
            if (!_roomOf.TryGetValue(connection, out var name) || !_rooms.TryGetValue(name, out var room)) return;
            var notices = room.Kick(connection, actor);
            if (notices is null) return;
            // The removed member did not call Leave itself, so its entry is cleared here. If it
            // stayed, that client's next Create or Join would answer InvalidOperation.
            foreach (var n in notices.Where(n => n.Event.Kind == RoomEvent.ClosedKind)) _roomOf.Remove(n.Connection);
            Deliver(notices);
        }
    }

    /// <summary>The rooms alive now (tests).</summary>
    public int RoomCount
    {
        get { lock (_gate) { Purge(); return _rooms.Count; } }
    }

    /// <summary>
    /// Removes rooms that have been empty for their full time to live. No timer drives it: expiry
    /// is noticed when a listing, create, join, leave or count comes in. Needs the lock held.
    /// </summary>
    private void Purge()
    {
        if (_emptySince.Count == 0) return;
        long now = _nowMs();
        foreach (var (name, since) in _emptySince.ToArray())
        {
            if (!_rooms.TryGetValue(name, out var room) || room.PlayerCount > 0) { _emptySince.Remove(name); continue; }
            // A room emptied at 1000 with a time to live of 5000 is kept at 5999 (4999 < 5000) and
            // removed at 6000.
            if (now - since < room.EmptyRoomTtl) continue;
            room.CloseForGood();
            _rooms.Remove(name);
            _emptySince.Remove(name);
        }
    }

    /// <summary>
    /// Runs under the lock, which fixes one order of events for all members. That is acceptable
    /// because Receive only queues; connections no longer registered are skipped.
    /// </summary>
    private void Deliver(List<RoomDelivery> deliveries)
    {
        foreach (var d in deliveries)
            if (_clients.TryGetValue(d.Connection, out var client)) client.Receive(d.Event);
    }
}

/// <summary>A client of <see cref="InProcessRealtimeServer"/>; answers arrive at the next <see cref="IRealtimeClient.Poll"/>.</summary>
public sealed class InProcessRealtimeClient : QueuedRealtimeClient
{
    private readonly InProcessRealtimeServer _server;
    /// <summary>
    /// The id given by the server, or null while not connected; the requests below check it first
    /// and do nothing without it.
    /// </summary>
    private string? _connection;
    private string _nick = "";

    internal InProcessRealtimeClient(InProcessRealtimeServer server) => _server = server;

    public override void Connect(string userId, string nickName)
    {
        if (_connection is not null) return;
        if (string.IsNullOrWhiteSpace(userId))
        {
            // A blank user id is never registered; the refusal arrives as OnDisconnected at the
            // next Poll.
            Disconnected(DisconnectCause.NotAuthenticated);
            return;
        }
        UserId = userId;
        _nick = nickName ?? "";
        _connection = _server.Register(this);
        // IsConnected turns true at once, while OnConnectedToMaster waits for the next Poll.
        SetConnected(true);
        Connected();
    }

    public override void Disconnect()
    {
        if (_connection is null) return;
        _server.Unregister(_connection);
        _connection = null;
        SetConnected(false);
        Disconnected(DisconnectCause.ClientRequest);
    }

    /// <summary>Ends the connection as a network fault would (tests).</summary>
    public void DropConnection()
    {
        if (_connection is null) return;
        _server.Unregister(_connection);
        _connection = null;
        SetConnected(false);
        Disconnected(DisconnectCause.ConnectionLost);
    }

    public override void JoinLobby(string lobby)
    {
        // The lobby name plays no part here, because listing and creating rooms each pass their
        // own.
        if (_connection is not null) JoinedLobby();
    }

    public override void GetRoomList(string lobby, RoomFilter filter)
    {
        if (_connection is not null) RoomList(_server.List(lobby, filter));
    }

    public override void CreateRoom(string name, RoomOptions options, string lobby)
    {
        if (_connection is null) return;
        // The server answers within this call, but the request counts as pending until Poll
        // delivers the answer, so IsConnectedAndReady stays false until then.
        BeginRequest();
        var (code, room, actor) = _server.Create(_connection, UserId, _nick, name, options, lobby);
        if (code == RoomCodes.Ok) Created(room!, actor);
        else CreateFailed(code, "The room could not be made");
    }

    public override void JoinRoom(string name)
    {
        if (_connection is null) return;
        BeginRequest();
        var (code, room, actor, replay) = _server.Join(_connection, UserId, _nick, name);
        if (code == RoomCodes.Ok) Joined(room!, actor, replay);
        else JoinFailed(code, "The room could not be joined");
    }

    public override void LeaveRoom()
    {
        if (_connection is null) return;
        // The server side is left at once, while CurrentRoom lasts until Poll. A JoinRoom right
        // after this is therefore accepted, and its answer queues behind the leave.
        _server.Leave(_connection);
        Left();
    }

    public override void SetRoomState(bool open, bool visible, int emptyRoomTtl)
    {
        if (_connection is not null) _server.SetState(_connection, open, visible, emptyRoomTtl);
    }

    public override void CloseConnection(int actorNumber)
    {
        if (_connection is not null) _server.Kick(_connection, actorNumber);
    }

    protected override void SendToRoom(string method, CallTarget target, bool buffered, CallArg[] args)
    {
        // A refusal is only logged; the sender gets no callback for it.
        if (_connection is null || !_server.Call(_connection, method, target, buffered, args))
            Log.Warning($"Realtime: the room refused '{method}'");
    }

    /// <summary>
    /// Called by the server under its lock, perhaps on another client's thread, so it must do no
    /// more than queue.
    /// </summary>
    internal void Receive(RoomEvent e) => RoomEventArrived(e);

    public override void Dispose()
    {
        // Unlike Disconnect, this queues no OnDisconnected. A second call finds no connection and
        // does not unregister again.
        if (_connection is not null) _server.Unregister(_connection);
        _connection = null;
        SetConnected(false);
    }
}

/// <summary>
/// Where the game finds its realtime rooms: the server's hub when ROOST_SERVER names a server, else the rooms in
/// this process. Each new engine starts over.
/// </summary>
public static class RealtimeServices
{
    private static Func<IRealtimeClient>? _factory;

    /// <summary>
    /// Also discards a factory set by a test or adapter, so it has to be set again after a new
    /// engine is created.
    /// </summary>
    static RealtimeServices() => Engine.Created += _ => _factory = null;

    /// <summary>Makes the game's client; tests and the server adapter set their own.</summary>
    public static Func<IRealtimeClient> Factory
    {
        // The delegate is cached, not the choice: each call looks for a current server again and
        // falls back to the shared in-process rooms when it gets null.
        get => _factory ??= () => (IRealtimeClient?)SignalRRealtimeClient.ForCurrentServer() ?? InProcessRealtimeServer.Shared.NewClient();
        set => _factory = value ?? throw new ArgumentNullException(nameof(value));
    }
}

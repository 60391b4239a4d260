namespace Roost.Platform.Services.Realtime;

/// <summary>A message of a room for one connection.</summary>
public sealed record RoomDelivery(string Connection, RoomEvent Event);

/// <summary>What a room tells its members.</summary>
public sealed record RoomEvent
{
    public const string CallKind = "call", PlayerLeftKind = "left", MasterKind = "master", ClosedKind = "closed", JoinedKind = "joined";

    public string Kind { get; init; } = "";
    public RealtimeCall? Call { get; init; }
    public RealtimePlayer? Player { get; init; }
    public RoomInfo? Room { get; init; }
}

/// <summary>
/// One room's rules, the same on the server and in the in-process stand-in: members with actor numbers, the
/// master client (the oldest member), open and visible flags, integer properties and buffered calls. Every call
/// is stamped with its sender's actor and user id here, and only members may call. Not thread-safe: its owner
/// (a grain, or the stand-in's lock) serialises access.
/// </summary>
public sealed class RoomCore
{
    private sealed record Member(string Connection, RealtimePlayer Player);

    private readonly List<Member> _members = new();
    private readonly List<RealtimeCall> _buffered = new();
    private int _bufferedText;

    private static int TextOf(RealtimeCall call)
    {
        int n = call.Method.Length;
        foreach (var a in call.Args) n += a.Text?.Length ?? 0;
        return n;
    }
    private readonly Dictionary<string, int> _properties;
    private int _nextActor = 1;

    public RoomCore(string name, string lobby, RoomOptions options)
    {
        Name = name;
        Lobby = lobby;
        MaxPlayers = options.MaxPlayers;
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
        EmptyRoomTtl = options.EmptyRoomTtl;
        LobbyProperties = options.LobbyProperties.ToArray();
        _properties = new Dictionary<string, int>(options.CustomProperties, StringComparer.Ordinal);
    }

    public string Name { get; }
    public string Lobby { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; private set; }
    public bool IsVisible { get; private set; }
    public int EmptyRoomTtl { get; private set; }
    public IReadOnlyList<string> LobbyProperties { get; }
    public int MasterActor { get; private set; }
    public bool IsClosedForGood { get; private set; }
    public int PlayerCount => _members.Count;

    /// <summary>Listed in a lobby search: visible, open, not full and still alive.</summary>
    public bool IsListed => IsVisible && IsOpen && !IsClosedForGood && _members.Count < MaxPlayers;

    public RoomInfo Info() => new()
    {
        Name = Name,
        PlayerCount = _members.Count,
        MaxPlayers = MaxPlayers,
        IsOpen = IsOpen,
        IsVisible = IsVisible,
        CustomProperties = LobbyProperties.Where(_properties.ContainsKey).ToDictionary(p => p, p => _properties[p]),
        Players = _members.Select(m => m.Player).ToArray(),
        MasterActor = MasterActor,
    };

    public bool Has(string connection) => _members.Any(m => m.Connection == connection);

    public RealtimePlayer? PlayerOf(string connection) => _members.FirstOrDefault(m => m.Connection == connection)?.Player;

    /// <summary>The connection of a member by actor number, or none.</summary>
    public string? ConnectionOf(int actor) => _members.FirstOrDefault(m => m.Player.ActorNumber == actor)?.Connection;

    /// <summary>
    /// Adds a member. Returns the answer code, the member's actor and the buffered calls to replay to it; the
    /// other members hear of the newcomer.
    /// </summary>
    public (int code, RealtimePlayer? player, IReadOnlyList<RealtimeCall> replay, List<RoomDelivery> notices) Join(string connection, string userId, string nick)
    {
        var notices = new List<RoomDelivery>();
        if (IsClosedForGood) return (RoomCodes.GameDoesNotExist, null, Array.Empty<RealtimeCall>(), notices);
        if (Has(connection)) return (RoomCodes.InvalidOperation, null, Array.Empty<RealtimeCall>(), notices);
        if (!IsOpen) return (RoomCodes.GameClosed, null, Array.Empty<RealtimeCall>(), notices);
        if (_members.Count >= MaxPlayers) return (RoomCodes.GameFull, null, Array.Empty<RealtimeCall>(), notices);
        var player = new RealtimePlayer { ActorNumber = _nextActor++, UserId = userId, NickName = nick };
        foreach (var m in _members) notices.Add(new RoomDelivery(m.Connection, new RoomEvent { Kind = RoomEvent.JoinedKind, Player = player }));
        _members.Add(new Member(connection, player));
        if (MasterActor == 0) MasterActor = player.ActorNumber;
        return (RoomCodes.Ok, player, _buffered.ToArray(), notices);
    }

    /// <summary>Removes a member; the others hear of it and of a new master. A room with no members left is empty.</summary>
    public List<RoomDelivery> Leave(string connection)
    {
        var notices = new List<RoomDelivery>();
        var member = _members.FirstOrDefault(m => m.Connection == connection);
        if (member is null) return notices;
        _members.Remove(member);
        foreach (var m in _members) notices.Add(new RoomDelivery(m.Connection, new RoomEvent { Kind = RoomEvent.PlayerLeftKind, Player = member.Player }));
        if (MasterActor == member.Player.ActorNumber)
        {
            MasterActor = _members.Count > 0 ? _members[0].Player.ActorNumber : 0;
            if (MasterActor != 0)
                foreach (var m in _members) notices.Add(new RoomDelivery(m.Connection, new RoomEvent { Kind = RoomEvent.MasterKind, Room = Info() }));
        }
        return notices;
    }

    /// <summary>
    /// A member's remote call: stamped with the sender, kept when buffered, delivered to the others (and to the
    /// sender for <see cref="CallTarget.All"/>). A call from outside the room or with bad parts is refused (null).
    /// </summary>
    public List<RoomDelivery>? Call(string connection, string method, CallTarget target, bool buffered, IReadOnlyList<CallArg> args)
    {
        var sender = PlayerOf(connection);
        if (sender is null || !RoomLimits.IsMethod(method) || !RoomLimits.AreArgs(args)) return null;
        var call = new RealtimeCall { Method = method, Args = args.ToArray(), SenderActor = sender.ActorNumber, SenderUserId = sender.UserId };
        if (buffered)
        {
            // Kept while the room's buffer has room for it by count and by text; beyond that delivered, not kept.
            int text = TextOf(call);
            if (_buffered.Count < RoomLimits.MaxBuffered && _bufferedText + text <= RoomLimits.MaxBufferedText)
            {
                _buffered.Add(call);
                _bufferedText += text;
            }
        }
        var deliveries = new List<RoomDelivery>();
        foreach (var m in _members)
            if (target == CallTarget.All || m.Connection != connection)
                deliveries.Add(new RoomDelivery(m.Connection, new RoomEvent { Kind = RoomEvent.CallKind, Call = call }));
        return deliveries;
    }

    /// <summary>The master sets the room's flags; false for anyone else.</summary>
    public bool SetState(string connection, bool open, bool visible, int emptyTtl)
    {
        var p = PlayerOf(connection);
        if (p is null || p.ActorNumber != MasterActor) return false;
        IsOpen = open;
        IsVisible = visible;
        EmptyRoomTtl = Math.Clamp(emptyTtl, 0, RoomLimits.MaxEmptyRoomTtl);
        return true;
    }

    /// <summary>The master removes another member; that member is told the room closed for it.</summary>
    public List<RoomDelivery>? Kick(string connection, int actor)
    {
        var p = PlayerOf(connection);
        if (p is null || p.ActorNumber != MasterActor || actor == p.ActorNumber) return null;
        var target = _members.FirstOrDefault(m => m.Player.ActorNumber == actor);
        if (target is null) return new List<RoomDelivery>();
        var notices = Leave(target.Connection);
        notices.Add(new RoomDelivery(target.Connection, new RoomEvent { Kind = RoomEvent.ClosedKind, Room = Info() }));
        return notices;
    }

    /// <summary>An empty room is dropped for good once its time to live is over; then nobody can join it.</summary>
    public void CloseForGood() => IsClosedForGood = true;
}

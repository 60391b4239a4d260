/*
 * Carries the game's room requests to a SignalR hub and hands answers and pushed events to the
 * base class's notifications. Connect builds the hub and queues its start; later requests pass
 * through Invoke, which takes the current hub and queues the work with Run, one at a time. The
 * shared state is _hub: while it is null, requests are not queued, and a create or join reports
 * failure at once. Disconnect and Dispose clear it, and so does the hub's own Closed event.
 */
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;

namespace Roost.Platform.Services.Realtime;

/// <summary>
/// The realtime rooms of the game's server (its hub at "/rooms") over SignalR. The connection proves the player
/// with the session ticket of the player-data login; the server takes the user id from that ticket, so the id
/// given to <see cref="Connect"/> only has to match it. Requests run in order on a worker; answers and room
/// messages reach the game through <see cref="IRealtimeClient.Poll"/>.
/// </summary>
public sealed class SignalRRealtimeClient : QueuedRealtimeClient
{
    public const string HubPath = "/rooms";
    /// <summary>
    /// Web defaults write camelCase names and match names without regard to case when reading, so
    /// "code" fills Code.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly Uri _server;
    /// <summary>
    /// Asked again at each use, by Connect and by SignalR for its access token, so a renewed ticket
    /// is picked up.
    /// </summary>
    private readonly Func<string?> _ticket;
    private readonly Lock _orderLock = new();
    /// <summary>
    /// The last queued piece of work, replaced only under _orderLock. It starts completed, so the
    /// first request need not wait.
    /// </summary>
    private Task _tail = Task.CompletedTask;
    private HubConnection? _hub;
    /// <summary>
    /// True from Disconnect or Dispose until the next Connect; it keeps the Closed handler from
    /// reporting a wanted close as a lost connection.
    /// </summary>
    private bool _closing;

    public SignalRRealtimeClient(Uri server, Func<string?> ticket)
    {
        _server = server;
        _ticket = ticket;
    }

    /// <summary>The client for the server the player data uses, when that is the game's server; else none.</summary>
    public static SignalRRealtimeClient? ForCurrentServer()
    {
        if (PlayerDataServices.Current is not ServerPlayerDataService server) return null;
        return new SignalRRealtimeClient(server.Server, () => server.SessionTicket);
    }

    public override void Connect(string userId, string nickName)
    {
        if (_hub is not null) return;
        string? ticket = _ticket();
        if (string.IsNullOrEmpty(ticket))
        {
            Disconnected(DisconnectCause.NotAuthenticated);
            return;
        }
        if (!NetworkReachability.IsReachable)
        {
            Log.Info("Realtime: the device is offline; no connection is made");
            Disconnected(DisconnectCause.ConnectionLost);
            return;
        }
        // The leading slash of HubPath replaces any path in the server address. The nick is
        // escaped so it stays one query value: "A&B" is sent as nick=A%26B.
        var url = new UriBuilder(new Uri(_server, HubPath)) { Query = "nick=" + Uri.EscapeDataString(nickName ?? "") }.Uri;
        var hub = new HubConnectionBuilder()
            .WithUrl(url, o => o.AccessTokenProvider = () => Task.FromResult(_ticket()))
            .Build();
        // Registered before the start, so no event can arrive without a handler.
        hub.On<string>("RoomEvent", json =>
        {
            var e = Read<RoomEvent>(json);
            if (e is not null) RoomEventArrived(e);
        });
        // No automatic reconnect is set up, so a lost connection ends here; clearing _hub lets the
        // game call Connect again.
        hub.Closed += _ =>
        {
            SetConnected(false);
            if (!_closing) Disconnected(DisconnectCause.ConnectionLost);
            _hub = null;
            return Task.CompletedTask;
        };
        // Set before the start has run, so requests made right after Connect queue behind it. If
        // the start fails, they fail in Invoke's catch.
        _hub = hub;
        _closing = false;
        Run(async () =>
        {
            try
            {
                await hub.StartAsync();
                UserId = await hub.InvokeAsync<string>("WhoAmI");
                SetConnected(true);
                Connected();
            }
            catch (Exception ex)
            {
                Log.Warning("Realtime: the server's rooms are out of reach: " + ex.Message);
                _hub = null;
                Disconnected(DisconnectCause.ConnectionLost);
            }
        });
    }

    public override void Disconnect()
    {
        // Requests already queued still run, because the disposal is chained behind them; new ones
        // find no hub. ClientRequest is reported even when the disposal throws.
        if (_hub is not { } hub) return;
        _closing = true;
        _hub = null;
        SetConnected(false);
        Run(async () =>
        {
            try { await hub.DisposeAsync(); }
            catch (Exception ex) { Log.Warning("Realtime: closing the connection failed: " + ex.Message); }
            Disconnected(DisconnectCause.ClientRequest);
        });
    }

    public override void JoinLobby(string lobby)
    {
        // Nothing is sent: the lobby name travels with GetRoomList and CreateRoom instead.
        if (_hub is not null) JoinedLobby();
    }

    public override void GetRoomList(string lobby, RoomFilter filter) => Invoke(async hub =>
    {
        var json = await hub.InvokeAsync<string>("GetRoomList", lobby, filter.Property, filter.Min, filter.Max);
        // An unreadable answer gives an empty list, while a failed request is only logged and
        // gives no list.
        RoomList(Read<List<RoomInfo>>(json) ?? new List<RoomInfo>());
    });

    public override void CreateRoom(string name, RoomOptions options, string lobby)
    {
        BeginRequest();
        Invoke(async hub =>
        {
            var answer = Read<Answer>(await hub.InvokeAsync<string>("CreateRoom", name, JsonSerializer.Serialize(options, Json), lobby));
            if (answer is { Code: RoomCodes.Ok, Room: not null }) Created(answer.Room, answer.Actor);
            else CreateFailed(answer?.Code ?? RoomCodes.InvalidOperation, "The room could not be made");
        }, () => CreateFailed(RoomCodes.InvalidOperation, "No connection"));
    }

    public override void JoinRoom(string name)
    {
        BeginRequest();
        Invoke(async hub =>
        {
            var answer = Read<Answer>(await hub.InvokeAsync<string>("JoinRoom", name));
            if (answer is { Code: RoomCodes.Ok, Room: not null }) Joined(answer.Room, answer.Actor, answer.Replay);
            else JoinFailed(answer?.Code ?? RoomCodes.InvalidOperation, "The room could not be joined");
        }, () => JoinFailed(RoomCodes.InvalidOperation, "No connection"));
    }

    public override void LeaveRoom()
    {
        // Reported before the request is queued, so the game does not wait for the server to leave
        // the room.
        Left();
        Invoke(hub => hub.InvokeAsync("LeaveRoom"));
    }

    public override void SetRoomState(bool open, bool visible, int emptyRoomTtl) =>
        Invoke(hub => hub.InvokeAsync<bool>("SetRoomState", open, visible, emptyRoomTtl));

    public override void CloseConnection(int actorNumber) => Invoke(hub => hub.InvokeAsync("CloseConnection", actorNumber));

    protected override void SendToRoom(string method, CallTarget target, bool buffered, CallArg[] args) => Invoke(async hub =>
    {
        if (!await hub.InvokeAsync<bool>("Call", method, (int)target, buffered, JsonSerializer.Serialize(args, Json)))
            Log.Warning($"Realtime: the room refused '{method}'");
    });

    private sealed class Answer
    {
        public int Code { get; set; }
        public RoomInfo? Room { get; set; }
        public int Actor { get; set; }
        public List<RealtimeCall> Replay { get; set; } = new();
    }

    /// <summary>
    /// The hub is taken at the time of the call, so a queued request stays with its connection even
    /// if _hub changes before its turn. The noConnection action runs directly on the caller when
    /// there is no hub, and on the worker when the request throws.
    /// </summary>
    private void Invoke(Func<HubConnection, Task> request, Action? noConnection = null)
    {
        var hub = _hub;
        if (hub is null)
        {
            noConnection?.Invoke();
            return;
        }
        Run(async () =>
        {
            try { await request(hub); }
            catch (Exception ex)
            {
                Log.Warning("Realtime: a room request failed: " + ex.Message);
                noConnection?.Invoke();
            }
        });
    }

    /// <summary>
    /// Requests go out one after another, in the order the game made them: each is chained behind the one before
    /// (tasks started side by side may begin in any order, so a shared gate alone would not keep it).
    /// </summary>
    private void Run(Func<Task> work)
    {
        lock (_orderLock)
        {
            // Unwrap makes the tail last until the work has finished. Without it the tail would
            // complete at the work's first await, and request B could go out while A still waits
            // for its answer. The lock keeps two callers from chaining behind the same tail.
            _tail = _tail.ContinueWith(async _ =>
            {
                try { await work(); }
                catch (Exception ex) { Log.Warning("Realtime: a request failed: " + ex.Message); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    private static T? Read<T>(string json) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(json, Json); }
        catch (JsonException ex)
        {
            Log.Warning("Realtime: an unreadable message from the server is dropped: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Closes at once instead of queueing behind pending requests, and does not wait for the hub to
    /// finish closing.
    /// </summary>
    public override void Dispose()
    {
        var hub = _hub;
        _hub = null;
        _closing = true;
        SetConnected(false);
        if (hub is not null) _ = hub.DisposeAsync().AsTask();
    }
}

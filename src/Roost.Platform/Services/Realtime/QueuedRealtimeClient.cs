/*
 * Turns answers and room events, which may come from any thread, into state changes and callbacks
 * on the thread that calls Poll. Derived clients carry out the requests and report results through
 * the protected methods, each of which queues one action. Room and lobby state changes only inside
 * those actions, so it matches the callbacks already delivered. The connected flag and the count
 * of pending requests are the exception: they can change at once, from any thread.
 */
using System.Collections.Concurrent;

namespace Roost.Platform.Services.Realtime;

/// <summary>
/// What every realtime client shares: answers and room messages queue up from any thread and reach the
/// callbacks, with the client's state, only in <see cref="Poll"/>, so the game sees one consistent order.
/// </summary>
public abstract class QueuedRealtimeClient : IRealtimeClient
{
    private readonly ConcurrentQueue<Action> _inbox = new();
    private volatile bool _connected;
    /// <summary>
    /// Room requests whose answers Poll has not yet delivered; above 0 the client is connected but
    /// not ready.
    /// </summary>
    private volatile int _pending;

    public string UserId { get; protected set; } = "";
    public bool IsConnected => _connected;
    public bool IsConnectedAndReady => _connected && _pending == 0;
    public bool InLobby { get; private set; }
    public bool InRoom => CurrentRoom is not null;
    /// <summary>
    /// The check against 0 matters because both numbers default to 0, which would otherwise match
    /// as if this client were master.
    /// </summary>
    public bool IsMasterClient => CurrentRoom is { } r && r.MasterActor == LocalActor && LocalActor != 0;
    public RoomInfo? CurrentRoom { get; private set; }
    public int LocalActor { get; private set; }
    public IRealtimeCallbacks? Callbacks { get; set; }

    public abstract void Connect(string userId, string nickName);
    public abstract void Disconnect();
    public abstract void JoinLobby(string lobby);
    public abstract void GetRoomList(string lobby, RoomFilter filter);
    public abstract void CreateRoom(string name, RoomOptions options, string lobby);
    public abstract void JoinRoom(string name);
    public abstract void LeaveRoom();
    public abstract void SetRoomState(bool open, bool visible, int emptyRoomTtl);
    public abstract void CloseConnection(int actorNumber);
    protected abstract void SendToRoom(string method, CallTarget target, bool buffered, CallArg[] args);

    public void Send(string method, CallTarget target, bool buffered, bool runLocally, params CallArg[] args)
    {
        // Goes by the state as of the last Poll, so sending is refused between a join request and
        // the delivery of its answer.
        if (!InRoom)
        {
            Log.Warning($"Realtime: '{method}' not sent outside a room");
            return;
        }
        if (runLocally && target == CallTarget.All)
        {
            // Builds the copy the server would have stamped, taking the user id from the room's
            // member list or, if this client is not listed, from the connection. Switching the
            // target to Others then keeps the call from arriving here twice. With a target of
            // Others, runLocally has no effect.
            var me = CurrentRoom!.Players.FirstOrDefault(p => p.ActorNumber == LocalActor);
            var own = new RealtimeCall { Method = method, Args = args, SenderActor = LocalActor, SenderUserId = me?.UserId ?? UserId };
            Enqueue(() => Callbacks?.OnCall(own));
            target = CallTarget.Others;
        }
        SendToRoom(method, target, buffered, args);
    }

    public virtual void Dispose() { }

    public void Poll()
    {
        // Only what was queued before this poll: a callback that causes more answers sees them next frame.
        int n = _inbox.Count;
        // Each action has its own catch, so one failing callback does not hold back the rest of
        // the queue. It does end its own action: if OnCreatedRoom throws, OnJoinedRoom is not
        // called.
        for (int i = 0; i < n && _inbox.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "Realtime: a callback failed"); }
        }
    }

    protected void Enqueue(Action action) => _inbox.Enqueue(action);

    /// <summary>Marks a room request as under way until its answer is delivered.</summary>
    protected void BeginRequest() => Interlocked.Increment(ref _pending);

    private void EndRequest()
    {
        // An answer can arrive after a disconnect has reset the count. It would go from 0 to -1,
        // and the next request would bring it to 0 and look finished while still under way, so it
        // is put back to 0.
        if (Interlocked.Decrement(ref _pending) < 0) Interlocked.Exchange(ref _pending, 0);
    }

    protected void SetConnected(bool connected) => _connected = connected;

    // ---- answers, queued in order ----

    protected void Connected() => Enqueue(() => Callbacks?.OnConnectedToMaster());

    protected void JoinedLobby() => Enqueue(() =>
    {
        InLobby = true;
        Callbacks?.OnJoinedLobby();
    });

    protected void RoomList(IReadOnlyList<RoomInfo> rooms) => Enqueue(() => Callbacks?.OnRoomListUpdate(rooms));

    protected void Created(RoomInfo room, int actor) => Enqueue(() =>
    {
        // State is set before the callbacks, so they already see the new room and actor number. A
        // creator gets both callbacks, as it is also the first member.
        EndRequest();
        InLobby = false;
        CurrentRoom = room;
        LocalActor = actor;
        Callbacks?.OnCreatedRoom();
        Callbacks?.OnJoinedRoom();
    });

    protected void CreateFailed(int code, string message) => Enqueue(() =>
    {
        EndRequest();
        Callbacks?.OnCreateRoomFailed(code, message);
    });

    protected void Joined(RoomInfo room, int actor, IReadOnlyList<RealtimeCall> replay) => Enqueue(() =>
    {
        EndRequest();
        InLobby = false;
        CurrentRoom = room;
        LocalActor = actor;
        // The game hears of the join before the room's earlier calls. The replay stays within one
        // action, so events queued after the join are handled after all of it.
        Callbacks?.OnJoinedRoom();
        foreach (var call in replay)
        {
            if (CurrentRoom is null) break;
            Callbacks?.OnCall(call);
        }
    });

    protected void JoinFailed(int code, string message) => Enqueue(() =>
    {
        EndRequest();
        Callbacks?.OnJoinRoomFailed(code, message);
    });

    /// <summary>This client is out of its room (it left, or the master closed it).</summary>
    protected void Left() => Enqueue(() =>
    {
        // A close by the master or a disconnect may have cleared the room already; returning here
        // avoids a second OnLeftRoom.
        if (CurrentRoom is null) return;
        CurrentRoom = null;
        LocalActor = 0;
        Callbacks?.OnLeftRoom();
    });

    protected void RoomEventArrived(RoomEvent e) => Enqueue(() =>
    {
        // Events that are handled after the client is out of its room are dropped. So are unknown
        // kinds and kinds whose expected content is missing.
        if (CurrentRoom is not { } room) return;
        switch (e.Kind)
        {
            case RoomEvent.CallKind when e.Call is not null:
                Callbacks?.OnCall(e.Call);
                break;
            case RoomEvent.JoinedKind when e.Player is not null:
                // Members joining and the master changing raise no callback; the game reads them
                // from CurrentRoom. The record is replaced rather than altered, so a RoomInfo
                // taken earlier keeps its old values.
                CurrentRoom = room with { Players = room.Players.Append(e.Player).ToArray(), PlayerCount = room.PlayerCount + 1 };
                break;
            case RoomEvent.PlayerLeftKind when e.Player is not null:
                CurrentRoom = room with
                {
                    Players = room.Players.Where(p => p.ActorNumber != e.Player.ActorNumber).ToArray(),
                    PlayerCount = Math.Max(0, room.PlayerCount - 1),
                };
                Callbacks?.OnPlayerLeftRoom(e.Player);
                break;
            case RoomEvent.MasterKind when e.Room is not null:
                // Takes only the master's number from the event; the members and counts tracked
                // here stay.
                CurrentRoom = room with { MasterActor = e.Room.MasterActor };
                break;
            case RoomEvent.ClosedKind:
                CurrentRoom = null;
                LocalActor = 0;
                Callbacks?.OnLeftRoom();
                break;
        }
    });

    protected void Disconnected(DisconnectCause cause) => Enqueue(() =>
    {
        // Remembered before the state is cleared, so a client that was in a room gets OnLeftRoom
        // first and OnDisconnected after it.
        bool wasIn = CurrentRoom is not null;
        CurrentRoom = null;
        LocalActor = 0;
        InLobby = false;
        // Answers still owed may never come, and a leftover count would keep the client from being
        // ready after it reconnects.
        Interlocked.Exchange(ref _pending, 0);
        if (wasIn) Callbacks?.OnLeftRoom();
        Callbacks?.OnDisconnected(cause);
    });
}

namespace Roost.Platform.Services.Realtime;

/// <summary>Why a realtime connection ended.</summary>
public enum DisconnectCause
{
    /// <summary>This client asked for it.</summary>
    ClientRequest = 0,
    /// <summary>The server or the network ended it.</summary>
    ConnectionLost = 1,
    /// <summary>The server refused the login.</summary>
    NotAuthenticated = 2,
}

/// <summary>The callbacks of a realtime client, delivered from <see cref="IRealtimeClient.Poll"/> on the caller's thread.</summary>
public interface IRealtimeCallbacks
{
    void OnConnectedToMaster();
    void OnJoinedLobby();
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms);
    void OnCreatedRoom();
    void OnCreateRoomFailed(int code, string message);
    void OnJoinedRoom();
    void OnJoinRoomFailed(int code, string message);
    void OnLeftRoom();
    void OnPlayerLeftRoom(RealtimePlayer player);
    void OnDisconnected(DisconnectCause cause);
    void OnCall(RealtimeCall call);
}

/// <summary>
/// A client of realtime rooms: a connection under a user id, typed lobbies searched by a numeric property
/// range, rooms with a master client, integer properties and buffered remote calls stamped with their sender.
/// Requests return at once; their answers and everything the rooms send arrive as callbacks from
/// <see cref="Poll"/>, which the game calls once per frame on the main thread, in the order they happened.
/// </summary>
public interface IRealtimeClient : IDisposable
{
    /// <summary>The user id the connection authenticated with; empty while not connected.</summary>
    string UserId { get; }
    bool IsConnected { get; }
    /// <summary>Connected and not in the middle of a request that changes rooms.</summary>
    bool IsConnectedAndReady { get; }
    bool InLobby { get; }
    bool InRoom { get; }
    bool IsMasterClient { get; }
    /// <summary>The room this client is in, as last heard; none outside a room.</summary>
    RoomInfo? CurrentRoom { get; }
    /// <summary>This client's actor number in its room; 0 outside one.</summary>
    int LocalActor { get; }

    IRealtimeCallbacks? Callbacks { get; set; }

    void Connect(string userId, string nickName);
    void Disconnect();
    void JoinLobby(string lobby);
    void GetRoomList(string lobby, RoomFilter filter);
    void CreateRoom(string name, RoomOptions options, string lobby);
    void JoinRoom(string name);
    void LeaveRoom();
    /// <summary>Master only: the room's open flag, visibility and empty-room time to live.</summary>
    void SetRoomState(bool open, bool visible, int emptyRoomTtl);
    /// <summary>Master only: removes another member.</summary>
    void CloseConnection(int actorNumber);
    /// <summary>
    /// A remote call. <see cref="CallTarget.All"/> comes back to this client from the server in order with the others;
    /// with <paramref name="runLocally"/> this client's copy runs at the next <see cref="Poll"/> instead and the
    /// server sends it to the others only.
    /// </summary>
    void Send(string method, CallTarget target, bool buffered, bool runLocally, params CallArg[] args);

    /// <summary>Delivers what arrived since the last poll.</summary>
    void Poll();
}

namespace Roost.Platform.Services.Socket;

/// <summary>A server of the in-process hub: it hears its clients' connections and events and answers through the peers.</summary>
public interface IInProcessSocketServer
{
    void OnConnected(InProcessSocketPeer peer);
    /// <summary>An event of a client; <paramref name="ack"/> is set when the client asked for an acknowledgement.</summary>
    void OnEvent(InProcessSocketPeer peer, SocketEvent e, Action<string[]>? ack);
    void OnDisconnected(InProcessSocketPeer peer);
}

/// <summary>The server's side of one in-process connection.</summary>
public sealed class InProcessSocketPeer
{
    private readonly InProcessSocketConnection _client;

    internal InProcessSocketPeer(InProcessSocketConnection client, int id)
    {
        _client = client;
        Id = id;
    }

    public int Id { get; }
    public bool IsConnected => _client.IsConnected && ReferenceEquals(_client.Peer, this);

    /// <summary>Sends the client an event (it arrives in a later frame).</summary>
    public void Emit(string eventName, params string[] args)
    {
        if (IsConnected) _client.FromServer(this, new SocketEvent(eventName, args));
    }

    /// <summary>Ends the connection from the server's side ("io server disconnect"): the client does not come back by itself.</summary>
    public void Disconnect() => _client.Lost(this, "io server disconnect", reconnect: false);

    /// <summary>Breaks the connection as a network fault would ("transport close"): a client that reconnects comes back.</summary>
    public void Drop() => _client.Lost(this, "transport close", reconnect: true);
}

/// <summary>
/// The in-process stand-in servers, by name: "inproc://backend" is the game's backend socket
/// (<see cref="LocalBackendSocketServer"/>) and "inproc://session" the SDK's session server
/// (<see cref="LocalSessionSocketServer"/>); tests may register their own. Each engine starts with a fresh hub.
/// </summary>
public sealed class InProcessSocketHub
{
    private static InProcessSocketHub? _shared;
    private readonly Dictionary<string, IInProcessSocketServer> _servers = new(StringComparer.OrdinalIgnoreCase);
    private int _nextPeer;

    static InProcessSocketHub()
    {
        Engine.Created += _ => _shared = null;
    }

    public static InProcessSocketHub Shared => _shared ??= new InProcessSocketHub();

    public void Register(string name, IInProcessSocketServer server) => _servers[name] = server;

    /// <summary>The server of that name; the built-in stand-ins are made on first use.</summary>
    public IInProcessSocketServer? Find(string name)
    {
        if (_servers.TryGetValue(name, out var server)) return server;
        server = name.ToLowerInvariant() switch
        {
            LocalBackendSocketServer.Name => new LocalBackendSocketServer(),
            LocalSessionSocketServer.Name => new LocalSessionSocketServer(),
            _ => null,
        };
        if (server is not null) _servers[name] = server;
        return server;
    }

    internal ISocketConnection Connect(Uri server, SocketOptions options) => new InProcessSocketConnection(this, server, options);

    internal int NextPeerId() => ++_nextPeer;
}

/// <summary>A client connection to an in-process server; it behaves as a Socket.IO connection does, one frame per hop.</summary>
internal sealed class InProcessSocketConnection : ISocketConnection
{
    private readonly InProcessSocketHub _hub;
    private readonly SocketOptions _options;
    private readonly Dictionary<string, Action<SocketEvent>> _handlers = new(StringComparer.Ordinal);
    private bool _opening;
    private bool _disposed;

    public InProcessSocketConnection(InProcessSocketHub hub, Uri server, SocketOptions options)
    {
        _hub = hub;
        Server = server;
        _options = options;
    }

    public Uri Server { get; }
    public bool IsConnected => Peer is not null;
    internal InProcessSocketPeer? Peer { get; private set; }

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action<int>? Reconnecting;
    public event Action? Reconnected;
    public event Action<string>? ConnectError;

    public void On(string eventName, Action<SocketEvent> handler) => _handlers[eventName] = handler;

    public void Open()
    {
        if (_disposed || _opening || Peer is not null) return;
        _opening = true;
        MainThread.Post(() => Attempt(reconnect: false));
    }

    private void Attempt(bool reconnect)
    {
        if (!_opening || _disposed) return;
        var server = _hub.Find(Server.Host);
        if (server is null || !NetworkReachability.IsReachable)
        {
            ConnectError?.Invoke(server is null ? "no such server" : "no network");
            if (_options.Reconnection) MainThreadTimer.After(1f, () => Attempt(reconnect));
            else _opening = false;
            return;
        }
        _opening = false;
        var peer = new InProcessSocketPeer(this, _hub.NextPeerId());
        Peer = peer;
        server.OnConnected(peer);
        Connected?.Invoke();
        if (reconnect) Reconnected?.Invoke();
    }

    public void Close()
    {
        _opening = false;
        if (Peer is not { } peer) return;
        Peer = null;
        MainThread.Post(() =>
        {
            _hub.Find(Server.Host)?.OnDisconnected(peer);
            Disconnected?.Invoke("io client disconnect");
        });
    }

    // The loss is queued behind whatever the server sent before it, so those events still arrive.
    internal void Lost(InProcessSocketPeer peer, string reason, bool reconnect) => MainThread.Post(() =>
    {
        if (!ReferenceEquals(Peer, peer)) return;
        Peer = null;
        {
            _hub.Find(Server.Host)?.OnDisconnected(peer);
            Disconnected?.Invoke(reason);
            if (!reconnect || !_options.Reconnection || _disposed) return;
            _opening = true;
            Reconnecting?.Invoke(1);
            MainThread.Post(() => Attempt(reconnect: true));
        }
    });

    internal void FromServer(InProcessSocketPeer peer, SocketEvent e) => MainThread.Post(() =>
    {
        if (!ReferenceEquals(Peer, peer) || !_handlers.TryGetValue(e.Name, out var handler)) return;
        try { handler(e); }
        catch (Exception ex) { Log.Exception(ex, "Socket: a handler failed"); }
    });

    public void Emit(string eventName, string json) => Send(eventName, json, null);

    public void EmitWithAck(string eventName, string json, Action<IReadOnlyList<string>> onAck) => Send(eventName, json, onAck);

    private void Send(string eventName, string json, Action<IReadOnlyList<string>>? onAck)
    {
        if (Peer is not { } peer)
        {
            Log.Warning($"Socket: '{eventName}' not sent, there is no connection");
            return;
        }
        MainThread.Post(() =>
        {
            if (!ReferenceEquals(Peer, peer) || _hub.Find(Server.Host) is not { } server) return;
            Action<string[]>? ack = onAck is null ? null : args => MainThread.Post(() =>
            {
                if (!ReferenceEquals(Peer, peer)) return;
                try { onAck(args); }
                catch (Exception ex) { Log.Exception(ex, "Socket: an acknowledgement handler failed"); }
            });
            try { server.OnEvent(peer, new SocketEvent(eventName, new[] { json }), ack); }
            catch (Exception ex) { Log.Exception(ex, "Socket: the in-process server failed"); }
        });
    }

    public void Dispose()
    {
        Close();
        _disposed = true;
    }
}

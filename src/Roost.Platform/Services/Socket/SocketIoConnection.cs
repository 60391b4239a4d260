/*
 * Carries named JSON events between the game and a Socket.IO server, with the SocketIOClient
 * library doing the network work. Open builds a library client, wires its events and connects on a
 * worker task; Close detaches that client and shuts it down in the background, after which Open
 * can build a new one. Outgoing events pass through Send into a queue that sends them one by one,
 * while incoming events, acknowledgements and connection changes go through Post to the main
 * thread. Handlers are kept by name apart from the client, so they outlast a Close and can be
 * registered before or after Open.
 */
using System.Text.Json;
using SocketIOClient;
using SocketIOClient.Transport;

namespace Roost.Platform.Services.Socket;

/// <summary>
/// A connection to a Socket.IO server over WebSocket (the SocketIOClient library). The library works on its own
/// threads; every event and acknowledgement it reports is handed to the main thread. The address's path names
/// the server's namespace ("http://host:port/session" is the namespace "/session").
/// </summary>
public sealed class SocketIoConnection : ISocketConnection
{
    private readonly SocketOptions _options;
    private readonly Dictionary<string, Action<SocketEvent>> _handlers = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards _client, _handlers and _sends, which callers and library threads may touch at the
    /// same time.
    /// </summary>
    private readonly object _gate = new();
    private SocketIO? _client;
    /// <summary>
    /// Volatile because library threads write it and callers read it without the lock. It changes
    /// at once, while the matching event waits for the main thread, so IsConnected can be ahead of
    /// Connected or Disconnected.
    /// </summary>
    private volatile bool _connected;
    private bool _disposed;

    public SocketIoConnection(Uri server, SocketOptions options)
    {
        Server = server;
        _options = options;
    }

    public Uri Server { get; }
    public bool IsConnected => _connected;

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action<int>? Reconnecting;
    public event Action? Reconnected;
    public event Action<string>? ConnectError;

    public void On(string eventName, Action<SocketEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        SocketIO? client;
        lock (_gate)
        {
            _handlers[eventName] = handler;
            client = _client;
        }
        // A client that already exists must be told of the new name; without one, Open registers
        // it from _handlers.
        client?.On(eventName, response => Deliver(eventName, response));
    }

    public void Open()
    {
        SocketIO client;
        if (!NetworkReachability.IsReachable)
        {
            Log.Info("Socket: the device is offline; no connection is made");
            Post(() => ConnectError?.Invoke("offline"));
            return;
        }
        lock (_gate)
        {
            // _client stays set until Close, even while the connection is lost and being retried,
            // so it decides whether a second Open does anything.
            if (_disposed || _client is not null) return;
            client = new SocketIO(Server, new SocketIOOptions
            {
                Transport = TransportProtocol.WebSocket,
                Reconnection = _options.Reconnection,
                ConnectionTimeout = _options.ConnectTimeout,
                EIO = 4,
            });
            foreach (var (name, _) in _handlers) client.On(name, response => Deliver(name, response));
            _client = client;
        }
        client.OnConnected += (_, _) =>
        {
            _connected = true;
            Post(() => Connected?.Invoke());
        };
        client.OnDisconnected += (_, reason) =>
        {
            _connected = false;
            Post(() => Disconnected?.Invoke(reason ?? ""));
        };
        client.OnReconnectAttempt += (_, attempt) => Post(() => Reconnecting?.Invoke(attempt));
        client.OnReconnected += (_, _) => Post(() => Reconnected?.Invoke());
        client.OnError += (_, error) => Post(() => ConnectError?.Invoke(error ?? ""));
        // Only the exception's type name is passed on, which keeps message details out of the
        // reported text.
        client.OnReconnectError += (_, ex) => Post(() => ConnectError?.Invoke(ex.GetType().Name));
        _ = Task.Run(async () =>
        {
            try { await client.ConnectAsync().ConfigureAwait(false); }
            catch (Exception ex)
            {
                Log.Warning($"Socket: connecting to {Server.Host}:{Server.Port} failed: {ex.GetType().Name}");
                Post(() => ConnectError?.Invoke(ex.GetType().Name));
            }
        });
    }

    public void Close()
    {
        SocketIO? client;
        lock (_gate)
        {
            client = _client;
            _client = null;
        }
        if (client is null) return;
        // Remembered before the reset below, because the task runs later and would then read
        // false.
        bool was = _connected;
        _connected = false;
        _ = Task.Run(async () =>
        {
            try { await client.DisconnectAsync().ConfigureAwait(false); }
            catch (Exception ex) { Log.Warning("Socket: closing failed: " + ex.GetType().Name); }
            finally
            {
                client.Dispose();
                // The library says nothing when it closes a connection that never opened.
                if (!was) Post(() => Disconnected?.Invoke("io client disconnect"));
            }
        });
    }

    public void Emit(string eventName, string json) => Send(eventName, json, null);

    public void EmitWithAck(string eventName, string json, Action<IReadOnlyList<string>> onAck) => Send(eventName, json, onAck);

    private void Send(string eventName, string json, Action<IReadOnlyList<string>>? onAck)
    {
        SocketIO? client;
        lock (_gate) client = _client;
        if (client is null || !_connected)
        {
            Log.Warning($"Socket: '{eventName}' not sent, there is no connection");
            return;
        }
        JsonElement argument;
        try
        {
            using var document = JsonDocument.Parse(json);
            // The clone outlives the document, which is disposed at the end of this block, before
            // the queued send runs. Passing an element rather than the text makes {"a":1} travel
            // as an object, not as a quoted string.
            argument = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            Log.Warning($"Socket: '{eventName}' not sent, its argument is not JSON");
            return;
        }
        // The queued send keeps the client captured above, so it cannot move to a connection
        // opened later.
        Enqueue(async () =>
        {
            try
            {
                if (onAck is null) await client.EmitAsync(eventName, argument).ConfigureAwait(false);
                else await client.EmitAsync(eventName, response =>
                {
                    var args = Arguments(response);
                    Post(() => onAck(args));
                }, argument).ConfigureAwait(false);
            }
            catch (Exception ex) { Log.Warning($"Socket: sending '{eventName}' failed: {ex.GetType().Name}"); }
        });
    }

    // Sends leave one after another, in the order they were made.
    private Task _sends = Task.CompletedTask;

    private void Enqueue(Func<Task> send)
    {
        // Unwrap makes _sends end when the send itself has finished, not when it has merely
        // started; without it the next send could overtake. The lock keeps two callers from
        // chaining onto the same task.
        lock (_gate) _sends = _sends.ContinueWith(_ => send(), TaskScheduler.Default).Unwrap();
    }

    private void Deliver(string name, SocketIOResponse response)
    {
        var args = Arguments(response);
        Post(() =>
        {
            Action<SocketEvent>? handler;
            // The handler is looked up at delivery, so a replacement made while the event was
            // waiting receives it.
            lock (_gate) _handlers.TryGetValue(name, out handler);
            handler?.Invoke(new SocketEvent(name, args));
        });
    }

    private static string[] Arguments(SocketIOResponse response)
    {
        var args = new string[response.Count];
        // Raw JSON text is kept, so a string argument hi arrives with its quotes; an event without
        // arguments gives an empty array.
        for (int i = 0; i < args.Length; i++) args[i] = response.GetValue(i).GetRawText();
        return args;
    }

    private void Post(Action action)
    {
        if (_disposed) return;
        MainThread.Post(() =>
        {
            // Checked again because Dispose may run between queueing and this frame.
            if (_disposed) return;
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "Socket: a handler failed"); }
        });
    }

    public void Dispose()
    {
        Close();
        _disposed = true;
    }
}

namespace Roost.Platform.Services.Socket;

/// <summary>How a socket connection is made.</summary>
public sealed class SocketOptions
{
    /// <summary>The connection tries again by itself after it is lost (not after this side closed it).</summary>
    public bool Reconnection { get; init; } = true;
    /// <summary>How long one connection attempt may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(20);
}

/// <summary>One event as it arrived: its name and its arguments, each one JSON text.</summary>
public sealed record SocketEvent(string Name, IReadOnlyList<string> Args)
{
    /// <summary>The first argument, or null when the event came without one.</summary>
    public string? First => Args.Count > 0 ? Args[0] : null;
}

/// <summary>
/// A Socket.IO-style connection to one server address: named events with JSON arguments in both directions and
/// acknowledged sends. Everything the connection reports (connection changes, events, acknowledgements) is
/// delivered on the main thread in a later frame, in the order it happened; sends may be made from any thread.
/// A failure never throws to the caller: it is logged, and a send without a connection is dropped (an
/// acknowledged one hears nothing).
/// </summary>
public interface ISocketConnection : IDisposable
{
    /// <summary>The address as given.</summary>
    Uri Server { get; }
    bool IsConnected { get; }

    event Action? Connected;
    /// <summary>The connection ended; the text says why ("io client disconnect" when this side closed it).</summary>
    event Action<string>? Disconnected;
    /// <summary>A new attempt after a loss (its number, from 1).</summary>
    event Action<int>? Reconnecting;
    event Action? Reconnected;
    /// <summary>An attempt failed or the connection reported an error (a short text, never a credential).</summary>
    event Action<string>? ConnectError;

    /// <summary>Registers the handler of a server event (one handler per name; a later one replaces it).</summary>
    void On(string eventName, Action<SocketEvent> handler);

    /// <summary>Starts connecting (again, after <see cref="Close"/>); does nothing while open or connecting.</summary>
    void Open();
    /// <summary>Closes the connection; it does not come back by itself.</summary>
    void Close();

    void Emit(string eventName, string json);
    /// <summary>Sends and asks the server for an acknowledgement; its arguments (JSON texts) reach <paramref name="onAck"/>.</summary>
    void EmitWithAck(string eventName, string json, Action<IReadOnlyList<string>> onAck);
}

/// <summary>Makes the connections of the socket services.</summary>
public interface ISocketTransport
{
    ISocketConnection Create(Uri server, SocketOptions options);
}

/// <summary>
/// Where socket connections come from. An address with the scheme "inproc" (for example "inproc://backend") goes to
/// the in-process stand-in servers of this engine; "https" or "wss" to any host, or "http" or "ws" to this machine,
/// goes to a Socket.IO server over WebSocket. Any other address is refused with a log line. Tests may replace
/// <see cref="Transport"/>.
/// </summary>
public static class SocketServices
{
    public const string InProcessScheme = "inproc";

    private static ISocketTransport? _transport;

    static SocketServices()
    {
        Engine.Created += _ => _transport = null;
    }

    /// <summary>The transport used for every address; none set chooses by address as said above.</summary>
    public static ISocketTransport? Transport
    {
        get => _transport;
        set => _transport = value;
    }

    /// <summary>The in-process stand-in servers ("inproc://NAME").</summary>
    public static InProcessSocketHub InProcess => InProcessSocketHub.Shared;

    /// <summary>A connection to <paramref name="address"/>, or null (logged) when the address is not usable.</summary>
    public static ISocketConnection? Create(string address, SocketOptions options)
    {
        if (!TryParse(address, out var uri, out var problem))
        {
            Log.Warning("Socket: " + problem + "; no connection is made");
            return null;
        }
        if (_transport is { } transport) return transport.Create(uri, options);
        return uri.Scheme == InProcessScheme ? InProcess.Connect(uri, options) : new SocketIoConnection(uri, options);
    }

    /// <summary>Checks an address: in-process, or a Socket.IO server over a link that is encrypted or stays on this machine.</summary>
    public static bool TryParse(string? address, out Uri uri, out string problem)
    {
        uri = null!;
        problem = "";
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            problem = "the server address is empty or not an address";
            return false;
        }
        bool ok = parsed.Scheme switch
        {
            InProcessScheme => true,
            "https" or "wss" => true,
            "http" or "ws" => parsed.IsLoopback,
            _ => false,
        };
        if (!ok)
        {
            // The host is named, never the query (which could carry a credential).
            problem = $"the server address {parsed.Scheme}://{parsed.Host} is neither encrypted nor on this machine";
            return false;
        }
        uri = parsed;
        return true;
    }
}

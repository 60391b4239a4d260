using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roost.Game.Online;
using Roost.Platform;

namespace Roost.Game.Sdk.Socket;

/// <summary>A session message; its members travel under their field names.</summary>
public abstract class TMessage
{
    /// <summary>A new GUID text for a message sent with a future; the id an answer refers to.</summary>
    public string messageId = "";
    /// <summary>Client-to-server number; in a server message the highest client number the server has seen.</summary>
    public long csSequence;
    /// <summary>Server-to-client number; in a client message the highest server number the client has seen.</summary>
    public long scSequence;
    public long timeServer;
    public long timeClient = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public int numberClone = -1;
    public bool needResponse;
    /// <summary>The acknowledgement the sender wants: 0 none, 1 as soon as received, 2 after processing.</summary>
    public int response;

    public abstract string GetEvent();

    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true, NumberHandling = JsonNumberHandling.AllowReadingFromString };

    public string ToJson() => JsonSerializer.Serialize(this, GetType(), Json);
}

/// <summary>A message from the client to the server.</summary>
public abstract class CSMessage : TMessage
{
    public enum TransportType
    {
        TCP = 0,
        UDP = 1,
    }

    public void Send() => SocketClient.Instance.Send(this);
    public void Send(bool important) => SocketClient.Instance.Send(this, important);
    public TFuture? Send(TFuture future) => SocketClient.Instance.Send(this, future);
    public TFuture? Send(TFuture future, int timeOut) => SocketClient.Instance.Send(this, future, timeOut);

    public void Send(TransportType transportType)
    {
        if (transportType == TransportType.UDP) UDPNetworkManager.Instance.Send(this);
        else Send();
    }
}

/// <summary>A message from the server to the client.</summary>
public abstract class SCMessage : TMessage
{
    /// <summary>Runs when a message of this kind arrives.</summary>
    public virtual void OnData() { }
}

public sealed class CSInitSession : CSMessage
{
    public string sessionId = "";
    public override string GetEvent() => "t_cs_init_session";
}

public sealed class SCInitSession : SCMessage
{
    public const int STATE_NEW_SESSION = 0;
    public const int STATE_OLD_SESSION = 1;
    public int state;
    public override string GetEvent() => "t_sc_init_session";
}

public sealed class SCCloseSession : SCMessage
{
    public int reason;
    public override string GetEvent() => "t_sc_close_session";
}

public sealed class TPing : CSMessage
{
    public override string GetEvent() => "t_ping";
}

public sealed class TPong : SCMessage
{
    public override string GetEvent() => "t_pong";
}

/// <summary>The acknowledgement, in both directions.</summary>
public sealed class CSSCResponse : SCMessage
{
    public bool success;
    public string message = "";
    public override string GetEvent() => "cs_sc_response";
    public override void OnData() => TFutureManager.Instance.OnResponse(this);
}

/// <summary>A chat line of the samples.</summary>
public sealed class CSChat : CSMessage
{
    public string text = "";
    public override string GetEvent() => "c_chat";
}

public sealed class SCChat : SCMessage
{
    public string text = "";
    public override string GetEvent() => "s_chat";
    public override void OnData() => LogUtil.debug("___________" + text);
}

/// <summary>The server message kinds and their event names.</summary>
public sealed class TClientManager
{
    private static TClientManager? _instance;
    private readonly List<Type> _kinds = new() { typeof(SCInitSession), typeof(SCCloseSession), typeof(TPong), typeof(CSSCResponse), typeof(SCChat) };
    private readonly Dictionary<string, Type> _byEvent = new(StringComparer.Ordinal);

    private TClientManager()
    {
        foreach (var kind in _kinds) _byEvent[((SCMessage)Activator.CreateInstance(kind)!).GetEvent()] = kind;
    }

    public static TClientManager Instance => _instance ??= new TClientManager();

    /// <summary>The event name of every message kind the client reads.</summary>
    public IEnumerable<string> EventNames => _byEvent.Keys;

    public Type? getEventType(string eventName) => _byEvent.GetValueOrDefault(eventName);

    public IReadOnlyList<Type> GetSCClasses() => _kinds;

    /// <summary>A server message of the event's kind from its JSON, or null (logged) when it does not read.</summary>
    public SCMessage? Build(string eventName, string? json)
    {
        if (getEventType(eventName) is not { } kind || string.IsNullOrEmpty(json)) return null;
        try { return (SCMessage?)JsonSerializer.Deserialize(json, kind, TMessage.Json); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Socket session: an unreadable '{eventName}' is dropped: {ex.GetType().Name}");
            return null;
        }
    }
}

/// <summary>The session layer's message log: pings and pongs are left out; credentials are blanked.</summary>
public static class LogUtil
{
    public const string ServerColor = "#779933";
    public const string ClientColor = "#0092cc";

    public static void debug(string message) => Log.Warning(message);

    public static void debug(TMessage message)
    {
        if (message is TPing or TPong) return;
        string color = message is SCMessage ? ServerColor : ClientColor;
        debug($"<color={color}>{DateTime.Now.ToString(CultureInfo.InvariantCulture)} -- {message.GetType().Name}: {SocketLogRedaction.Redact(message.ToJson())}</color>");
    }
}

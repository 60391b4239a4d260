using System.Collections;
using Roost.Platform;
using Roost.Platform.Services.Socket;

namespace Roost.Game.Sdk.Socket;

public interface ISessionListener
{
    void OnChannelConnected(ISession session);
    void OnChannelDisconnected(ISession session);
    void OnTimeout(ISession session);
    void OnNewSession(ISession session);
    void OnContinueCurrentSession(ISession session);
    void onFirstSession(ISession session);
}

public interface IResponseListener
{
    void OnResponse(CSSCResponse response);
    void OnTimeout();
}

public interface ISession
{
    void OnChannelConnected();
    void OnChannelDisconnected();
    void OnMessage(SCMessage message);
    void Send(TMessage message);
    void SetTimeout(int seconds);
    void NewSession();
    void Start();
    void ContinueCurrentSession();
}

/// <summary>A transport of one session.</summary>
public abstract class TChannel
{
    protected TSession? session;

    public virtual void Start() { }
    public virtual void Reconnect() { }
    public virtual void Disconnect() { }
    public virtual void SendMessage(TMessage message) { }

    public void Send(TMessage message)
    {
        LogUtil.debug(message);
        SendMessage(message);
    }

    public void OnConnected() => session?.OnChannelConnected();

    public void OnDisconnected() => session?.OnChannelDisconnected();

    /// <summary>The init answer is the channel's own business; every other message goes to the session.</summary>
    public void OnMessage(SCMessage message)
    {
        if (session is null) return;
        if (message is SCInitSession init)
        {
            LogUtil.debug(message);
            if (init.state != SCInitSession.STATE_NEW_SESSION) session.ContinueCurrentSession();
            else session.NewSession();
            return;
        }
        session.OnMessage(message);
    }

    public TSession? GetSession() => session;

    public void SetSession(TSession value) => session = value;
}

/// <summary>A session channel over a socket connection (Socket.IO over WebSocket, or the in-process stand-in).</summary>
public sealed class TSocketIOChannel : TChannel
{
    public readonly string uri;
    private ISocketConnection? _socket;

    public TSocketIOChannel(string uri) => this.uri = uri;

    public bool IsConnected => _socket?.IsConnected == true;

    public override void Start()
    {
        if (_socket is null)
        {
            _socket = SocketServices.Create(uri, new SocketOptions { Reconnection = true });
            if (_socket is null) return;
            foreach (var name in TClientManager.Instance.EventNames)
            {
                _socket.On(name, e =>
                {
                    if (TClientManager.Instance.Build(e.Name, e.First) is { } message) OnMessage(message);
                });
            }
            _socket.Connected += OnConnected;
            _socket.Disconnected += _ => OnDisconnected();
            _socket.ConnectError += _ => OnDisconnected();
        }
        _socket.Open();
    }

    public override void Disconnect() => _socket?.Close();

    /// <summary>Reconnecting is the connection's own business.</summary>
    public override void Reconnect() { }

    public override void SendMessage(TMessage message) => _socket?.Emit(message.GetEvent(), message.ToJson());
}

/// <summary>
/// One session over a channel: a session id that survives reconnects, numbered messages both ways with the highest
/// number seen sent back, a queue of important messages resent when a reconnect continues the session, a ping every
/// five seconds and acknowledgements of server messages that ask for them. Everything runs on the main thread,
/// the ping included, so the counters and the queue need no lock.
/// </summary>
public sealed class TSession : ISession
{
    public const float PingSeconds = 5f;

    public readonly TChannel channel;
    public readonly List<ISessionListener> listeners = new();
    public readonly string sessionId = Guid.NewGuid().ToString();
    public bool isStarted;
    public bool forceDisconnected;
    public long maxCSSequence;
    public long maxSCSequence;
    public int firstSession;
    public readonly Queue<TMessage> importantQueue = new();
    private bool _pinging;

    public TSession(TChannel channel)
    {
        this.channel = channel;
        channel.SetSession(this);
    }

    public void AddListener(ISessionListener listener) => listeners.Add(listener);
    public void RemoveListener(ISessionListener listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public string GetSessionId() => sessionId;
    public bool IsActive() => isStarted;

    public void Start()
    {
        channel.Start();
        if (_pinging) return;
        _pinging = true;
        TavrinGameObjectUtils.DoCoroutine(Ping());
    }

    private IEnumerator Ping()
    {
        while (!forceDisconnected)
        {
            Send(new TPing());
            yield return new WaitForSecondsRealtime(PingSeconds);
        }
        _pinging = false;
    }

    public void OnChannelConnected()
    {
        LogUtil.debug("Channel connected!");
        channel.Send(new CSInitSession { sessionId = sessionId });
        foreach (var l in listeners.ToArray()) Guard(() => l.OnChannelConnected(this));
    }

    public void OnChannelDisconnected()
    {
        LogUtil.debug("Channel disconnected!");
        foreach (var l in listeners.ToArray()) Guard(() => l.OnChannelDisconnected(this));
        if (!forceDisconnected) channel.Reconnect();
    }

    public void NewSession()
    {
        LogUtil.debug("new session");
        isStarted = true;
        maxCSSequence = 0;
        maxSCSequence = 0;
        importantQueue.Clear();
        forceDisconnected = false;
        foreach (var l in listeners.ToArray())
        {
            if (firstSession == 0) Guard(() => l.onFirstSession(this));
            Guard(() => l.OnNewSession(this));
        }
        firstSession++;
        if (!_pinging)
        {
            _pinging = true;
            TavrinGameObjectUtils.DoCoroutine(Ping());
        }
    }

    public void ContinueCurrentSession()
    {
        while (importantQueue.Count > 0) channel.Send(importantQueue.Dequeue());
        foreach (var l in listeners.ToArray()) Guard(() => l.OnContinueCurrentSession(this));
    }

    /// <summary>The numbered send: dropped before the session has started; a ping carries no numbers.</summary>
    public void Send(TMessage message)
    {
        if (!isStarted) return;
        if (message is not TPing)
        {
            message.csSequence = ++maxCSSequence;
            message.scSequence = maxSCSequence;
        }
        channel.Send(message);
    }

    /// <summary>As <see cref="Send(TMessage)"/>; an important message is kept until the server has seen it.</summary>
    public void Send(TMessage message, bool important)
    {
        if (forceDisconnected || !isStarted) return;
        message.timeClient = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Send(message);
        if (important) importantQueue.Enqueue(message);
    }

    /// <summary>A numbered send that asks for an acknowledgement; the returned future gets it (attach its onResponse).</summary>
    public TFuture? Send(TMessage message, TFuture future, int timeOut = 5)
    {
        if (!isStarted) return null;
        message.response = ReferenceEquals(future, TFuture.PROCESSED) ? 2 : 1;
        message.messageId = Guid.NewGuid().ToString();
        Send(message);
        var made = new TFuture
        {
            messageId = message.messageId,
            timeOut = (int)(DateTimeOffset.UtcNow.ToUnixTimeSeconds() + timeOut),
            timeSend = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        };
        TFutureManager.Instance.Put(made.messageId, made);
        return made;
    }

    public void OnMessage(SCMessage message)
    {
        LogUtil.debug(message);
        if (message is SCCloseSession)
        {
            forceDisconnected = true;
            channel.Disconnect();
            return;
        }
        if (message.scSequence <= maxSCSequence) return;
        maxSCSequence = message.scSequence;
        while (importantQueue.Count > 0 && importantQueue.Peek().csSequence <= message.csSequence) importantQueue.Dequeue();
        if (message.response == 1) Send(Acknowledgement(message));
        try { message.OnData(); }
        catch (Exception ex) { Log.Exception(ex, "Socket session: a message's handler failed"); }
        if (message.response == 2) Send(Acknowledgement(message));
    }

    private static CSSCResponse Acknowledgement(TMessage message) => new() { messageId = message.messageId, success = true, message = "" };

    public void SetTimeout(int seconds) { _ = seconds; }

    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "Socket session: a listener failed"); }
    }
}

/// <summary>An answer awaited for a message.</summary>
public sealed class TFuture
{
    /// <summary>Chooses the acknowledgement "as soon as received".</summary>
    public static readonly TFuture RECEIVED = new();
    /// <summary>Chooses the acknowledgement "after processing".</summary>
    public static readonly TFuture PROCESSED = new();

    public string messageId = "";
    /// <summary>The Unix second at which it expires.</summary>
    public int timeOut;
    public long timeSend;
    public Action<CSSCResponse>? onResponse;
    /// <summary>Runs once when the answer has not come in time.</summary>
    public Action? onTimeout;

    public void OnTimeout()
    {
        try { onTimeout?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Socket session: a time-out handler failed"); }
    }
}

/// <summary>
/// The futures waiting for answers, by message id and by expiry second. An expired future hears its time-out and
/// is forgotten, so a late answer is ignored and the maps do not grow.
/// </summary>
public sealed class TFutureManager
{
    public const float CheckSeconds = 0.5f;

    private static TFutureManager? _instance;
    public readonly Dictionary<string, TFuture> messageId2Future = new(StringComparer.Ordinal);
    public readonly SortedDictionary<long, HashSet<TFuture>> timeout2Futures = new();
    private bool _started;

    static TFutureManager()
    {
        Engine.Created += _ => _instance = null;
    }

    public static TFutureManager Instance => _instance ??= new TFutureManager();

    /// <summary>The clock the expiry check reads (Unix seconds); tests move it.</summary>
    public Func<long> Now { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public void Start()
    {
        if (_started) return;
        _started = true;
        TavrinGameObjectUtils.DoCoroutine(Expire());
    }

    public void Put(string messageId, TFuture future)
    {
        messageId2Future[messageId] = future;
        if (!timeout2Futures.TryGetValue(future.timeOut, out var set)) timeout2Futures[future.timeOut] = set = new HashSet<TFuture>();
        set.Add(future);
    }

    public void OnResponse(CSSCResponse response)
    {
        if (!messageId2Future.Remove(response.messageId, out var future)) return;
        if (timeout2Futures.TryGetValue(future.timeOut, out var set) && set.Remove(future) && set.Count == 0) timeout2Futures.Remove(future.timeOut);
        try { future.onResponse?.Invoke(response); }
        catch (Exception ex) { Log.Exception(ex, "Socket session: a response handler failed"); }
    }

    /// <summary>Tells every future whose second has passed that it timed out, and forgets it.</summary>
    public void CheckExpired()
    {
        long now = Now();
        foreach (var (second, set) in timeout2Futures.ToArray())
        {
            if (second >= now) break;
            timeout2Futures.Remove(second);
            foreach (var future in set)
            {
                messageId2Future.Remove(future.messageId);
                future.OnTimeout();
            }
        }
    }

    private IEnumerator Expire()
    {
        while (true)
        {
            CheckExpired();
            yield return new WaitForSecondsRealtime(CheckSeconds);
        }
    }
}

/// <summary>The active session, for the messages' own send operations.</summary>
public sealed class SocketClient
{
    private static SocketClient? _instance;

    static SocketClient()
    {
        Engine.Created += _ => _instance = null;
    }

    public static SocketClient Instance => _instance ??= new SocketClient();

    public TSession? session;

    public void SetActiveSession(TSession value) => session = value;
    public void Send(TMessage message) => session?.Send(message, false);
    public void Send(TMessage message, bool important) => session?.Send(message, important);
    public TFuture? Send(TMessage message, TFuture future) => session?.Send(message, future, 5);
    public TFuture? Send(TMessage message, TFuture future, int timeOut) => session?.Send(message, future, timeOut);
    public string GetSessionId() => session?.GetSessionId() ?? "";
}

/// <summary>Holds no sessions of its own.</summary>
public sealed class TSessionManager
{
}

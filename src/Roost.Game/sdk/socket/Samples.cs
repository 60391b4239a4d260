using System.Collections;
using System.Text;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services.Socket;
using Roost.Platform.UI;

namespace Roost.Game.Sdk.Socket;

/// <summary>The sample listener: on the first session it becomes the active one and says hello with a processed future.</summary>
public sealed class NetListener : ISessionListener
{
    public void OnChannelConnected(ISession session) { }
    public void OnChannelDisconnected(ISession session) { }
    public void OnTimeout(ISession session) { }
    public void OnNewSession(ISession session) { }
    public void OnContinueCurrentSession(ISession session) { }

    public void onFirstSession(ISession session)
    {
        if (session is not TSession s) return;
        SocketClient.Instance.SetActiveSession(s);
        TFutureManager.Instance.Start();
        var future = new CSChat { text = "Hello" }.Send(TFuture.PROCESSED);
        if (future is not null) future.onResponse = _ => LogUtil.debug("Ket qua");
    }
}

/// <summary>
/// The session samples' server address: a setting ("sdk_socket_server", or ROOST_SDK_SOCKET_SERVER), the
/// in-process stand-in when unset. No game scene carries the sample components yet.
/// </summary>
public static class SocketSamples
{
    public const string ServerSetting = "sdk_socket_server";
    public const string DefaultServer = "inproc://session";

    public static string Server
    {
        get
        {
            var value = GameSettings.Get(ServerSetting, "");
            return string.IsNullOrWhiteSpace(value) ? DefaultServer : value.Trim();
        }
    }

    /// <summary>A session to the sample server with the sample listener, started.</summary>
    public static TSession StartSession()
    {
        var session = new TSession(new TSocketIOChannel(Server));
        session.AddListener(new NetListener());
        session.Start();
        return session;
    }
}

/// <summary>A sample scene component that opens a session when it is made.</summary>
public sealed class Demo : Component
{
    public TSession? session;
    protected override void Awake() => session = SocketSamples.StartSession();
}

/// <summary>The same sample as <see cref="Demo"/>, under its other name.</summary>
public sealed class NetMonobehavior : Component
{
    public TSession? session;
    protected override void Awake() => session = SocketSamples.StartSession();
}

/// <summary>The samples' send button: logs its input field and sends a chat line.</summary>
public sealed class UIEvent : Component
{
    public InputField? input;

    public void ButtonClick()
    {
        LogUtil.debug(input.IsAlive() ? input.Value : "");
        new CSChat { text = "Hi you!" }.Send();
    }
}

/// <summary>
/// The UDP sample transport: datagrams "event:sessionId:json" out and "event:json" in, polled every hundredth of a
/// second on the SDK's object. The address is a setting ("sdk_udp_server", default this machine); the port is 16110.
/// </summary>
public sealed class UDPNetworkManager
{
    public const string HostSetting = "sdk_udp_server";
    public const int Port = 16110;
    public const int ReceiveTimeoutMs = 2000;

    private static UDPNetworkManager? _instance;
    private readonly UdpDatagramSocket _socket;
    private bool _polling;

    static UDPNetworkManager()
    {
        Engine.Created += _ =>
        {
            _instance?._socket.Dispose();
            _instance = null;
        };
    }

    private UDPNetworkManager(string host, int port)
    {
        _socket = new UdpDatagramSocket(host, port, ReceiveTimeoutMs);
    }

    public static UDPNetworkManager Instance => _instance ??= new UDPNetworkManager(GameSettings.Get(HostSetting, "127.0.0.1"), Port);

    /// <summary>A manager for another peer (tests use a loopback port of their own).</summary>
    internal static UDPNetworkManager For(string host, int port) => _instance = new UDPNetworkManager(host, port);

    public void Send(TMessage message)
    {
        _socket.Send(Encoding.ASCII.GetBytes(message.GetEvent() + ":" + SocketClient.Instance.GetSessionId() + ":" + message.ToJson()));
        if (_polling) return;
        _polling = true;
        TavrinGameObjectUtils.DoCoroutine(Poll());
    }

    private static readonly WaitForSecondsRealtime PollBeat = new(0.01f);

    private IEnumerator Poll()
    {
        while (true)
        {
            while (_socket.Available) Handle(_socket.Receive());
            yield return PollBeat;
        }
    }

    /// <summary>One datagram: the kind is the text before the first ':', the message the rest; a bad one is skipped.</summary>
    internal static SCMessage? Handle(byte[]? datagram)
    {
        if (datagram is null) return null;
        var text = Encoding.ASCII.GetString(datagram);
        int colon = text.IndexOf(':');
        if (colon <= 0) return null;
        var message = TClientManager.Instance.Build(text[..colon], text[(colon + 1)..]);
        if (message is null) return null;
        LogUtil.debug(message);
        try { message.OnData(); }
        catch (Exception ex) { Log.Exception(ex, "UDP sample: a message's handler failed"); }
        return message;
    }
}

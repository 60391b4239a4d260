using System.Net;
using System.Net.Sockets;

namespace Roost.Platform.Services.Socket;

/// <summary>
/// A non-blocking UDP socket bound to one peer: sends datagrams and hands back those that have arrived. A failure
/// is logged once per kind and never thrown to the caller.
/// </summary>
public sealed class UdpDatagramSocket : IDisposable
{
    private readonly UdpClient _client;
    private bool _warned;

    public UdpDatagramSocket(string host, int port, int receiveTimeoutMs)
    {
        _client = new UdpClient();
        _client.Client.Blocking = false;
        _client.Client.ReceiveTimeout = receiveTimeoutMs;
        if (!NetworkReachability.IsReachable)
        {
            Warn("connect", new DeviceOfflineException("The device is offline"));
            return;
        }
        try { _client.Connect(host, port); }
        catch (SocketException ex) { Warn("connect", ex); }
    }

    public void Send(byte[] datagram)
    {
        if (!NetworkReachability.IsReachable) return;
        try { _client.Send(datagram, datagram.Length); }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException) { Warn("send", ex); }
    }

    public bool Available
    {
        get
        {
            try { return _client.Available > 0; }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { return false; }
        }
    }

    /// <summary>The next datagram, or null when none is waiting.</summary>
    public byte[]? Receive()
    {
        try
        {
            if (_client.Available == 0) return null;
            IPEndPoint? from = null;
            return _client.Receive(ref from);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { Warn("receive", ex); return null; }
    }

    private void Warn(string what, Exception ex)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"UDP: {what} failed: {ex.GetType().Name}");
    }

    public void Dispose() => _client.Dispose();
}

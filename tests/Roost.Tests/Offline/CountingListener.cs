using System.Net;
using System.Net.Sockets;

namespace Roost.Tests.Offline;

/// <summary>
/// A loopback TCP listener and a UDP socket that only count who reaches them: every address setting of the
/// game can point here, and an offline game must leave both counts at zero.
/// </summary>
public sealed class CountingListener : IDisposable
{
    private readonly TcpListener _tcp = new(IPAddress.Loopback, 0);
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();
    private int _connections;
    private int _datagrams;

    public CountingListener()
    {
        _tcp.Start();
        Port = ((IPEndPoint)_tcp.LocalEndpoint).Port;
        UdpPort = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        _ = Task.Run(AcceptAll);
        _ = Task.Run(ReceiveAll);
    }

    public int Port { get; }
    public int UdpPort { get; }
    public string Http => $"http://127.0.0.1:{Port}";

    /// <summary>TCP connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>UDP datagrams received so far.</summary>
    public int Datagrams => Volatile.Read(ref _datagrams);

    public int Reached => Connections + Datagrams;

    /// <summary>Every address setting of the game (environment variables), each pointing at this listener.</summary>
    public IReadOnlyDictionary<string, string> AddressSettings() => new Dictionary<string, string>
    {
        ["ROOST_SERVER"] = Http,
        ["ROOST_ANALYTICS_COLLECTOR"] = Http + "/analytics",
        ["ROOST_AB_GATEWAY"] = Http,
        ["ROOST_BACKEND_SOCKET"] = Http,
        ["ROOST_BACKEND_SOCKET_TEST"] = Http,
        ["ROOST_SDK_SOCKET_SERVER"] = "127.0.0.1:" + Port,
        ["ROOST_SDK_UDP_SERVER"] = "127.0.0.1",
        ["ROOST_PING_HOST"] = "127.0.0.1",
        ["ROOST_IMAGE_HOSTS"] = "127.0.0.1",
        ["ROOST_PROFILE_PICTURE_URL"] = Http + "/{0}/picture",
    };

    private async Task AcceptAll()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var client = await _tcp.AcceptTcpClientAsync(_stop.Token);
                Interlocked.Increment(ref _connections);
            }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { }
        }
    }

    private async Task ReceiveAll()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await _udp.ReceiveAsync(_stop.Token);
                Interlocked.Increment(ref _datagrams);
            }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _tcp.Stop();
        _udp.Dispose();
        _stop.Dispose();
    }
}

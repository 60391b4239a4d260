using StackExchange.Redis;

namespace Roost.Server.Hosting;

/// <summary>
/// The server's own connections to Redis for players and boards. With the append-only file synced on every
/// write, Redis syncs once per turn of its event loop and reads at most 16 KiB from each connection in a turn, so
/// several connections let many writes share one sync. A key always goes over the same connection, so writes to
/// one key keep their order.
/// </summary>
public sealed class RoostRedis : IDisposable
{
    private readonly ConnectionMultiplexer[] _connections;

    public RoostRedis(string address, int connections, ILogger log)
    {
        Address = address;
        var tasks = new Task<ConnectionMultiplexer>[Math.Clamp(connections, 1, 64)];
        for (int i = 0; i < tasks.Length; i++)
        {
            var options = ServerApp.RedisOptions(address);
            options.ClientName = "roost-data-" + i;
            tasks[i] = ConnectionMultiplexer.ConnectAsync(options);
        }
        _connections = Task.WhenAll(tasks).GetAwaiter().GetResult();
        if (!_connections[0].IsConnected) log.LogWarning("Redis at {Redis} is not answering yet; calls answer \"unavailable\" until it does", address);
    }

    public string Address { get; }

    public IConnectionMultiplexer First => _connections[0];

    /// <summary>The connection of a key (a player's id or a board's key): always the same one.</summary>
    public IDatabase For(string key)
    {
        uint hash = 2166136261;
        foreach (char c in key) hash = (hash ^ c) * 16777619;
        return _connections[(int)(hash % (uint)_connections.Length)].GetDatabase();
    }

    /// <summary>Whether Redis answers a PING within the connection's time-out.</summary>
    public async Task<bool> Ping()
    {
        try
        {
            await _connections[0].GetDatabase().PingAsync();
            return true;
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException) { return false; }
    }

    public void Dispose()
    {
        foreach (var c in _connections) c.Dispose();
    }
}

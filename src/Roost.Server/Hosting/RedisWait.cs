namespace Roost.Server.Hosting;

/// <summary>
/// Holds the start-up until Redis answers, so a server started before its Redis (or while it restarts) waits
/// with a line in the log instead of failing; a stop request ends the wait. Registered before the silo, so the
/// silo starts only once its cluster table can be reached.
/// </summary>
public sealed class RedisWait(RoostRedis redis, ILogger<RedisWait> log) : IHostedService
{
    public static readonly TimeSpan Retry = TimeSpan.FromSeconds(1);

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var since = DateTime.UtcNow;
        var nextLine = DateTime.MinValue;
        while (!await redis.Ping())
        {
            if (DateTime.UtcNow >= nextLine)
            {
                log.LogWarning("Redis at {Redis} is not answering; the server waits for it ({Seconds:0} s so far) and tries again every {Retry} s",
                               redis.Address, (DateTime.UtcNow - since).TotalSeconds, Retry.TotalSeconds);
                nextLine = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            }
            await Task.Delay(Retry, cancellationToken);
        }
        if (nextLine != DateTime.MinValue) log.LogInformation("Redis at {Redis} answers; starting", redis.Address);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

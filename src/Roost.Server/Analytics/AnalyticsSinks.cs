using System.Collections.Concurrent;
using StackExchange.Redis;

namespace Roost.Server.Analytics;

/// <summary>Where accepted analytics records are kept. An append that returns has been stored.</summary>
public interface IAnalyticsSink
{
    /// <summary>What the sink is, for the start-up line.</summary>
    string Description { get; }

    Task AppendAsync(AnalyticsRecord record);

    /// <summary>Every stored record, oldest first (for operators and tests; reads the whole store).</summary>
    Task<IReadOnlyList<AnalyticsRecord>> ReadAllAsync();
}

/// <summary>Records in this process only: used when the server runs without Redis, and lost when it stops.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly ConcurrentQueue<AnalyticsRecord> _records = new();

    public string Description => "in memory (records are lost when the server stops)";

    public Task AppendAsync(AnalyticsRecord record)
    {
        _records.Enqueue(record);
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<AnalyticsRecord>> ReadAllAsync() => Task.FromResult<IReadOnlyList<AnalyticsRecord>>(_records.ToArray());
}

/// <summary>
/// Records appended to one Redis stream ("roost:analytics" unless named), one entry per record with the
/// fields kind, device, apiId and message. Durable as far as the Redis server's append-only file is. The stream
/// keeps about <paramref name="maxRecords"/> records (MAXLEN ~): the oldest go first, so no client can fill Redis.
/// </summary>
public sealed class RedisStreamAnalyticsSink(IConnectionMultiplexer redis, string streamKey = RedisStreamAnalyticsSink.DefaultStream,
                                             int maxRecords = 1_000_000) : IAnalyticsSink
{
    public const string DefaultStream = "roost:analytics";

    public string Description => $"Redis stream {streamKey}";

    public async Task AppendAsync(AnalyticsRecord record)
    {
        await redis.GetDatabase().StreamAddAsync(streamKey,
        [
            new NameValueEntry("kind", record.Kind),
            new NameValueEntry("device", record.DeviceId ?? ""),
            new NameValueEntry("apiId", record.ApiId),
            new NameValueEntry("message", record.Message),
        ], maxLength: maxRecords, useApproximateMaxLength: true).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<AnalyticsRecord>> ReadAllAsync()
    {
        var entries = await redis.GetDatabase().StreamRangeAsync(streamKey).ConfigureAwait(false);
        return entries.Select(e =>
        {
            string? Field(string name) => e.Values.FirstOrDefault(v => v.Name == name).Value;
            var device = Field("device");
            return new AnalyticsRecord(Field("kind") ?? "", string.IsNullOrEmpty(device) ? null : device,
                int.TryParse(Field("apiId"), out var id) ? id : -1, Field("message") ?? "");
        }).ToList();
    }
}

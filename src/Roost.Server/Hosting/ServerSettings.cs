using System.Net;

namespace Roost.Server.Hosting;

/// <summary>
/// The server's settings, from the "Roost" section of the configuration (appsettings.json, environment
/// variables Roost__Name, or --Roost:Name=value on the command line). ROOST_REDIS is also read for the
/// Redis address, as the tools and the test scripts set it.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>The Redis server ("host:port"); empty: one silo with in-memory storage.</summary>
    public string Redis { get; set; } = "";
    /// <summary>Connections of a silo's grain storage to Redis (see <see cref="ShardedRedisStorage"/>).</summary>
    public int StorageConnections { get; set; } = 8;
    public string ClusterId { get; set; } = "roost";
    public string ServiceId { get; set; } = "roost";
    public int SiloPort { get; set; } = 11111;
    public int GatewayPort { get; set; } = 30000;
    /// <summary>The address the silo tells the others (loopback on one machine).</summary>
    public string AdvertisedAddress { get; set; } = "127.0.0.1";
    /// <summary>Base64 of at least 32 bytes, the same on every host; empty: a key of this host's own for this run.</summary>
    public string SessionKey { get; set; } = "";
    public double SessionHours { get; set; } = 24;
    /// <summary>The statistics players may write; a board exists only for these.</summary>
    public string Statistics { get; set; } = "HappyScore,PvPScore,IQ_Ranking";
    /// <summary>The folder of content packs served under /AssetBundle; empty: the game's "assets/ContentPacks".</summary>
    public string ContentFolder { get; set; } = "";
    /// <summary>The operator's A/B-test file; empty: "abtests.json" beside the game's assets.</summary>
    public string AbTestFile { get; set; } = "";
    /// <summary>
    /// Tells a stopped silo in about a second instead of a quarter of a minute (probe time-out 1 s, 0.5 s at the
    /// least, two missed probes, one vote). On by default; off gives Orleans' own settings.
    /// </summary>
    public bool QuickFailureDetection { get; set; } = true;
    /// <summary>Seconds a stop may take before the silo leaves without finishing its goodbyes.</summary>
    public double StopSeconds { get; set; } = 10;
    /// <summary>The folder of the request log (one line per request, no query and no headers); empty: "logs" beside the program.</summary>
    public string RequestLogFolder { get; set; } = "";
    /// <summary>The most analytics records the Redis stream keeps; older ones are trimmed.</summary>
    public int AnalyticsMaxRecords { get; set; } = 1_000_000;
    /// <summary>Whether /metrics answers any address; by default only loopback.</summary>
    public bool MetricsFromAnyAddress { get; set; }
    public RateLimitSettings RateLimits { get; set; } = new();

    private HashSet<string>? _statistics;

    public IEnumerable<string> StatisticNames => Statistics.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// The game's "assets" folder: ROOST_ASSETS, else the nearest one at or above the program (a checkout run with
    /// dotnet run), else one beside it.
    /// </summary>
    public static string AssetsFolder()
    {
        var env = Environment.GetEnvironmentVariable("ROOST_ASSETS");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    public bool IsStatistic(string? name) =>
        name is not null && (_statistics ??= new HashSet<string>(StatisticNames, StringComparer.Ordinal)).Contains(name);

    public IPAddress Address => IPAddress.TryParse(AdvertisedAddress, out var a) ? a : IPAddress.Loopback;
}

/// <summary>
/// How much one client may ask (section "Roost:RateLimits"). Logins and analytics posts are counted per client
/// address, every other call per account (the session's player), the rooms per account too. A refused call
/// answers 429 with the "unavailable" code, which the game's client retries later.
/// </summary>
public sealed class RateLimitSettings
{
    /// <summary>Logins (and so new accounts) per client address and minute, and how many may come at once.</summary>
    public int LoginsPerMinute { get; set; } = 60;
    public int LoginBurst { get; set; } = 30;
    /// <summary>Analytics posts and A/B-test requests per client address and second, and at once.</summary>
    public int AnalyticsPerSecond { get; set; } = 20;
    public int AnalyticsBurst { get; set; } = 100;
    /// <summary>Calls per account and second, and at once (the game makes a few a minute).</summary>
    public int AccountRequestsPerSecond { get; set; } = 20;
    public int AccountBurst { get; set; } = 60;
    /// <summary>Calls without a valid session (answered 401) per client address and second.</summary>
    public int AnonymousPerSecond { get; set; } = 20;
    /// <summary>Rooms an account may make or join per minute, and at once.</summary>
    public int RoomsPerMinute { get; set; } = 12;
    public int RoomBurst { get; set; } = 6;
    /// <summary>Hub connections an account may open per minute.</summary>
    public int ConnectionsPerMinute { get; set; } = 20;
}

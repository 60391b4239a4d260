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
    /// <summary>The folder of content packs served under /content; empty: the game's "assets/ContentPacks".</summary>
    public string ContentFolder { get; set; } = "";
    /// <summary>The operator's A/B-test file; empty: "abtests.json" beside the game's assets.</summary>
    public string AbTestFile { get; set; } = "";
    /// <summary>Tells a stopped silo in about a second instead of a quarter of a minute (tests, one machine).</summary>
    public bool QuickFailureDetection { get; set; }

    private HashSet<string>? _statistics;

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
        name is not null && (_statistics ??= new HashSet<string>(Statistics.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal)).Contains(name);

    public IPAddress Address => IPAddress.TryParse(AdvertisedAddress, out var a) ? a : IPAddress.Loopback;
}

using Microsoft.Extensions.DependencyInjection.Extensions;
using Orleans.Configuration;
using Roost.Platform.Services.Wire;
using Roost.Server.Analytics;
using Roost.Server.Api;
using Roost.Server.Content;
using Roost.Server.Leaderboards;
using Roost.Server.Players;
using Roost.Server.Rooms;
using Roost.Server.StoreItems;
using StackExchange.Redis;

namespace Roost.Server.Hosting;

/// <summary>
/// The online backend: one ASP.NET Core app with an Orleans silo in it. With a Redis address the silo joins
/// the cluster kept in Redis and stores grain state there (System.Text.Json, so records name fields, not .NET
/// types); without one it runs alone on loopback with in-memory storage and says so at start-up.
/// </summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string RedisVariable = "ROOST_REDIS";

    /// <param name="configure">Runs before the app is built (tests set settings and services here).</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Roost", LogLevel.Information);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        configure?.Invoke(builder);

        var settings = builder.Configuration.GetSection("Roost").Get<ServerSettings>() ?? new ServerSettings();
        if (string.IsNullOrWhiteSpace(settings.Redis))
            settings.Redis = builder.Configuration[RedisVariable] ?? Environment.GetEnvironmentVariable(RedisVariable) ?? "";
        builder.Services.AddSingleton(settings);

        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = Limits.MaxRequestBytes);

        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.TryAddSingleton<ISocialTokenVerifier, NoSocialNetwork>();
        bool ownKey = string.IsNullOrEmpty(settings.SessionKey);
        byte[] key = ownKey ? System.Security.Cryptography.RandomNumberGenerator.GetBytes(32) : Convert.FromBase64String(settings.SessionKey);
        builder.Services.AddSingleton(sp => new SessionTokens(key, TimeSpan.FromHours(settings.SessionHours), sp.GetRequiredService<TimeProvider>()));

        bool redis = !string.IsNullOrWhiteSpace(settings.Redis);
        // The analytics collector and A/B-test gateway, and the content packs the home decoration downloads.
        builder.Services.AddAnalytics(new AnalyticsOptions
        {
            Redis = redis ? settings.Redis : null,
            AbTestFile = string.IsNullOrWhiteSpace(settings.AbTestFile)
                ? Path.Combine(ServerSettings.AssetsFolder(), "abtests.json") : settings.AbTestFile,
        });
        builder.Services.AddRoostContent(string.IsNullOrWhiteSpace(settings.ContentFolder)
            ? Path.Combine(ServerSettings.AssetsFolder(), "ContentPacks") : settings.ContentFolder);
        var signalR = builder.Services.AddSignalR(o => o.MaximumReceiveMessageSize = Roost.Platform.Services.Realtime.RoomLimits.MaxTextLength * 2);
        // The hosts of a cluster share the hub's messages over Redis, so a room's delivery reaches its member on
        // whichever host that player's connection landed; one host alone delivers in process.
        if (redis) signalR.AddStackExchangeRedis(o => o.Configuration = RoomsBackplane(settings));
        builder.Services.AddRooms();
        builder.UseOrleans(silo =>
        {
            if (redis)
            {
                silo.Configure<ClusterOptions>(o =>
                {
                    o.ClusterId = settings.ClusterId;
                    o.ServiceId = settings.ServiceId;
                });
                silo.ConfigureEndpoints(settings.Address, settings.SiloPort, settings.GatewayPort, listenOnAnyHostAddress: false);
                silo.UseRedisClustering(o => o.ConfigurationOptions = RedisOptions(settings.Redis));
                // Orleans' Redis grain storage, over several connections (see ShardedRedisStorage).
                Orleans.Runtime.Hosting.StorageProviderExtensions.AddGrainStorage(silo.Services, DurableState.StorageName,
                    (sp, name) => ShardedRedisStorage.Create(sp, name, settings.Redis, settings.StorageConnections));
            }
            else
            {
                silo.UseLocalhostClustering(settings.SiloPort, settings.GatewayPort, serviceId: settings.ServiceId, clusterId: settings.ClusterId);
                silo.AddMemoryGrainStorage(DurableState.StorageName);
            }
            silo.UseSystemTextJsonGrainStorageSerializer();
            silo.AddAnalyticsStorage(redis ? settings.Redis : null);
            silo.AddRoomsDirectory(redis ? settings.Redis : null);
            // A player's grains live on the silo whose HTTP endpoint the player talks to (a balancer keeps a
            // client on one host), so a request is served without a hop to another silo.
            silo.Services.AddSingleton<Orleans.Runtime.PlacementStrategy, Orleans.Runtime.PreferLocalPlacement>();
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                // A silo that starts while the table still lists a crashed one waits for that entry to go stale:
                // ten seconds instead of a minute, so a lone server that crashed is back soon after a restart.
                o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
                o.NumMissedTableIAmAliveLimit = 2;
            });
            if (settings.QuickFailureDetection)
            {
                silo.Configure<ClusterMembershipOptions>(o =>
                {
                    o.ProbeTimeout = TimeSpan.FromSeconds(1);
                    o.NumMissedProbesLimit = 2;
                    o.NumVotesForDeathDeclaration = 1;
                });
            }
        });

        var app = builder.Build();
        PlayerEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        StoreItemsEndpoints.Map(app);
        app.MapAnalytics();
        app.MapContentEndpoints();
        app.MapHub<Roost.Server.Rooms.RoomsHub>(Roost.Server.Rooms.RoomsHub.Path);
        app.MapGet(WirePaths.Time, (HttpContext c, TimeProvider clock) =>
            Http.Run(c, () => Task.FromResult<object>(new TimeResponse { Time = clock.GetUtcNow().UtcDateTime })));
        app.MapFallback(() => ApiErrors.Result(Roost.Platform.Services.PlayerDataErrorCode.InvalidParams, "No such call"));

        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Roost.Server");
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            string urls = string.Join(", ", app.Urls);
            if (redis)
                log.LogInformation("Roost server on {Urls}: silo {Silo}/{Gateway} in cluster '{Cluster}', state in Redis at {Redis}",
                                   urls, settings.SiloPort, settings.GatewayPort, settings.ClusterId, settings.Redis);
            else
                log.LogWarning("Roost server on {Urls}: NO REDIS CONFIGURED (set {Variable} or Roost:Redis). One silo with in-memory storage: " +
                               "every account, record and score is LOST when this server stops.", urls, RedisVariable);
            if (ownKey)
                log.LogWarning("No session key set (Roost:SessionKey): sessions are signed with a key of this run and end when it stops; " +
                               "hosts of one cluster need the same key.");
        });
        return app;
    }

    /// <summary>The hub backplane's Redis connection, its channels named after the cluster so two clusters on one Redis stay apart.</summary>
    public static ConfigurationOptions RoomsBackplane(ServerSettings settings)
    {
        var options = RedisOptions(settings.Redis);
        options.ChannelPrefix = RedisChannel.Literal("roost-rooms:" + settings.ClusterId);
        return options;
    }

    public static ConfigurationOptions RedisOptions(string address)
    {
        var options = ConfigurationOptions.Parse(address);
        // Keep trying while Redis restarts instead of failing the silo; calls meanwhile answer "unavailable".
        options.AbortOnConnectFail = false;
        return options;
    }
}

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
    /// <exception cref="SettingsException">A setting the server cannot run with.</exception>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Roost", LogLevel.Information);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        configure?.Invoke(builder);

        ServerSettings settings;
        try { settings = builder.Configuration.GetSection("Roost").Get<ServerSettings>() ?? new ServerSettings(); }
        catch (InvalidOperationException ex) { throw new SettingsException("A Roost setting has a value of the wrong kind: " + (ex.InnerException?.Message ?? ex.Message)); }
        if (string.IsNullOrWhiteSpace(settings.Redis))
            settings.Redis = builder.Configuration[RedisVariable] ?? Environment.GetEnvironmentVariable(RedisVariable) ?? "";
        SettingsCheck.Check(settings);
        builder.Services.AddSingleton(settings);
        ThrottledLoggerProvider.Install(builder);
        Operations.Add(builder, settings);

        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = Limits.MaxRequestBytes);

        builder.Services.TryAddSingleton(TimeProvider.System);
        StandInSocialTokenVerifier.Register(builder);
        bool ownKey = string.IsNullOrEmpty(settings.SessionKey);
        byte[] key = ownKey ? System.Security.Cryptography.RandomNumberGenerator.GetBytes(32) : Convert.FromBase64String(settings.SessionKey);
        builder.Services.AddSingleton(sp => new SessionTokens(key, TimeSpan.FromHours(settings.SessionHours), sp.GetRequiredService<TimeProvider>()));

        bool redis = !string.IsNullOrWhiteSpace(settings.Redis);
        if (redis)
        {
            // Players and boards over connections of their own; the analytics share the first. The wait for Redis
            // comes before the silo's start, so a server started before its Redis waits instead of failing.
            builder.Services.AddSingleton(sp => new RoostRedis(settings.Redis, settings.StorageConnections, sp.GetRequiredService<ILoggerFactory>().CreateLogger("Roost.Server")));
            builder.Services.AddSingleton<StackExchange.Redis.IConnectionMultiplexer>(sp => sp.GetRequiredService<RoostRedis>().First);
            builder.Services.AddSingleton<IPlayerStore>(sp => new RedisPlayerStore(sp.GetRequiredService<RoostRedis>(), settings.ServiceId));
            builder.Services.AddHostedService<RedisWait>();
        }
        else builder.Services.AddSingleton<IPlayerStore, MemoryPlayerStore>();
        builder.Services.AddSingleton<Operations.RoomLimiter>();
        // The analytics collector and A/B-test gateway, and the content packs the home decoration downloads.
        builder.Services.AddAnalytics(new AnalyticsOptions
        {
            Redis = redis ? settings.Redis : null,
            MaxRecords = settings.AnalyticsMaxRecords,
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
                // Measured on this kind of machine: a killed silo is declared dead in 0.6 to 1.1 s (11 to 15 s by default).
                silo.Configure<ClusterMembershipOptions>(o =>
                {
                    o.ProbeTimeout = TimeSpan.FromSeconds(1);
                    o.MinProbeTimeout = TimeSpan.FromMilliseconds(500);
                    o.NumMissedProbesLimit = 2;
                    o.NumVotesForDeathDeclaration = 1;
                });
            }
        });

        var app = builder.Build();
        Operations.Use(app, settings);
        PlayerEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        StoreItemsEndpoints.Map(app);
        app.MapAnalytics();
        app.MapContentEndpoints();
        app.MapRemoteConfig(app.Configuration);
        app.MapHub<Roost.Server.Rooms.RoomsHub>(Roost.Server.Rooms.RoomsHub.Path);
        app.MapGet(WirePaths.Time, (HttpContext c, TimeProvider clock) =>
            Http.Run(c, () => Task.FromResult<object>(new TimeResponse { Time = clock.GetUtcNow().UtcDateTime })));
        app.MapFallback(() => Results.Json(new ErrorBody { Code = (int)Roost.Platform.Services.PlayerDataErrorCode.InvalidParams, Message = "No such call" },
                                           Http.Json, statusCode: StatusCodes.Status404NotFound));

        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Roost.Server");
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            string urls = string.Join(", ", app.Urls);
            if (redis)
                log.LogInformation("Roost server on {Urls}: silo {Silo}/{Gateway} in cluster '{Cluster}', state in Redis at {Redis}; health at {Ready}, metrics at {Metrics}",
                                   urls, settings.SiloPort, settings.GatewayPort, settings.ClusterId, settings.Redis, Operations.ReadyPath, Operations.MetricsPath);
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

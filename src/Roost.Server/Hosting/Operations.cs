/*
 * Sets up how the server is run and watched: rate limits, health checks, metrics, the request log
 * and the stop time. Operations.Add registers the services before the app is built; Operations.Use
 * then places the middleware and maps the endpoints on the built app. From there a request passes
 * the log, then the limiter, where Partition picks its token bucket and an empty bucket ends it
 * with a 429. RoomLimiter stands outside that path and is asked by its caller, but counts refusals
 * in the same RoostMetrics counter. The health endpoints select checks by tag, which ties the
 * registrations in Add to the predicates in Use.
 */
using System.Diagnostics.Metrics;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using OpenTelemetry.Metrics;
using Roost.Platform.Services;
using Roost.Platform.Services.Wire;
using Roost.Server.Api;

namespace Roost.Server.Hosting;

/// <summary>The server's own meters (next to ASP.NET Core's requests and Orleans' grains).</summary>
public static class RoostMetrics
{
    /// <summary>
    /// Operations.Add passes this name to AddMeter; counters of a meter not named there are not
    /// exported.
    /// </summary>
    public const string MeterName = "Roost.Server";
    private static readonly Meter Meter = new(MeterName);

    public static readonly Counter<long> WritesStored = Meter.CreateCounter<long>("roost.player.writes", description: "Player writes stored");
    public static readonly Counter<long> WritesFailed = Meter.CreateCounter<long>("roost.player.write_failures", description: "Player writes the store did not take");
    public static readonly Counter<long> Refused = Meter.CreateCounter<long>("roost.requests.rate_limited", description: "Requests refused by the rate limits");
}

/// <summary>
/// Rate limits, health, metrics, the request log (<see cref="RequestLog"/>) and a bounded stop. Health: /health/live answers while the
/// process runs; /health/ready only while Redis answers and the silo is active in its cluster. Metrics: /metrics
/// (Prometheus text), from loopback unless <see cref="ServerSettings.MetricsFromAnyAddress"/>.
/// </summary>
public static class Operations
{
    public const string LivePath = "/health/live", ReadyPath = "/health/ready", MetricsPath = "/metrics";

    public static void Add(WebApplicationBuilder builder, ServerSettings settings)
    {
        var services = builder.Services;
        services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(settings.StopSeconds));

        services.AddRateLimiter(o =>
        {
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(c => Partition(c, settings.RateLimits));
            o.OnRejected = async (context, token) =>
            {
                RoostMetrics.Refused.Add(1);
                var response = context.HttpContext.Response;
                // Rounded up to whole seconds, so a wait of 1.2 s is sent as 2; rounding down
                // would invite a retry before the tokens are back.
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Status and headers must be set before the body, since writing it starts the
                // response and fixes them.
                response.StatusCode = StatusCodes.Status429TooManyRequests;
                await response.WriteAsJsonAsync(new ErrorBody { Code = (int)PlayerDataErrorCode.ServiceUnavailable, Message = "Too many requests; try again shortly" },
                                                Http.Json, token);
            };
        });

        services.AddHealthChecks()
            .AddCheck<RedisHealth>("redis", tags: ["ready"])
            .AddCheck<SiloHealth>("silo", tags: ["ready"]);

        services.AddOpenTelemetry().WithMetrics(m => m
            .AddAspNetCoreInstrumentation()
            .AddMeter("Microsoft.Orleans")
            .AddMeter(RoostMetrics.MeterName)
            .AddPrometheusExporter());

        // One instance serves both roles: the middleware writes to its channel and the hosted
        // service drains it. Registering the hosted service by type alone would create a second
        // instance, and the lines of the first would never reach a file.
        services.AddSingleton<RequestLog>();
        services.AddHostedService(sp => sp.GetRequiredService<RequestLog>());
    }

    public static void Use(WebApplication app, ServerSettings settings)
    {
        var log = app.Services.GetRequiredService<RequestLog>();
        // Goes ahead of the limiter so that it wraps it: refused requests are logged too, with
        // their 429.
        app.Use(log.Wrap);
        app.UseRateLimiter();
        // The predicate runs no check, and an empty report counts as healthy, so a Redis outage
        // does not make the process look dead.
        app.MapHealthChecks(LivePath, new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks(ReadyPath, new HealthCheckOptions { Predicate = r => r.Tags.Contains("ready") });
        // && binds tighter than ||: without the setting, the caller needs a known loopback
        // address, and a missing address gets the 404.
        app.MapPrometheusScrapingEndpoint(MetricsPath).AddEndpointFilter(async (context, next) =>
            settings.MetricsFromAnyAddress || context.HttpContext.Connection.RemoteIpAddress is { } ip && IPAddress.IsLoopback(ip)
                ? await next(context)
                : Results.NotFound());
    }

    /// <summary>Which bucket a request draws from: logins and analytics per address, the rest per account.</summary>
    private static RateLimitPartition<string> Partition(HttpContext context, RateLimitSettings limits)
    {
        var path = context.Request.Path;
        // Requests without an address share the "-" buckets. The prefixes put before the address
        // keep one client's login, analytics and anonymous allowances apart.
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "-";
        if (path.StartsWithSegments("/health") || path.StartsWithSegments(MetricsPath)) return RateLimitPartition.GetNoLimiter("ops");
        if (path.Equals(WirePaths.LoginCustom) || path.Equals(WirePaths.LoginSocial))
            return Bucket("login:" + address, limits.LoginBurst, limits.LoginsPerMinute, TimeSpan.FromMinutes(1));
        // Pack downloads and the remote configuration draw on the same per-address bucket as
        // analytics, so each range request of a resumed download costs a token there.
        if (path.StartsWithSegments("/analytics") || path.StartsWithSegments("/vorngateway") || path.StartsWithSegments("/content")
            || path.StartsWithSegments(Content.ContentEndpoints.PackPrefix))
            return Bucket("analytics:" + address, limits.AnalyticsBurst, limits.AnalyticsPerSecond, TimeSpan.FromSeconds(1));
        if (path.StartsWithSegments(Rooms.RoomsHub.Path))
        {
            // The hub's token may come in the query, because browser WebSockets cannot set
            // headers; the ordinary session lookup is the fallback.
            string? user = context.RequestServices.GetRequiredService<SessionTokens>().Validate(context.Request.Query["access_token"].ToString())
                           ?? Http.SessionPlayer(context);
            // The anonymous bucket has the same key as the one at the end of this method, so both
            // share one allowance. Keep their numbers equal: the first request for a key fixes its
            // options.
            return user is null
                ? Bucket("anonymous:" + address, limits.AnonymousPerSecond, limits.AnonymousPerSecond, TimeSpan.FromSeconds(1))
                : Bucket("connect:" + user, limits.ConnectionsPerMinute, limits.ConnectionsPerMinute, TimeSpan.FromMinutes(1));
        }
        string? player = Http.SessionPlayer(context);
        return player is null
            ? Bucket("anonymous:" + address, limits.AnonymousPerSecond, limits.AnonymousPerSecond, TimeSpan.FromSeconds(1))
            : Bucket("account:" + player, limits.AccountBurst, limits.AccountRequestsPerSecond, TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// The options are built only when a key has no limiter yet. A bucket starts full: with burst
    /// 20 and 10 per second, 20 requests pass at once, the next is refused without queueing, and a
    /// second later 10 more pass.
    /// </summary>
    private static RateLimitPartition<string> Bucket(string key, int burst, int perPeriod, TimeSpan period) =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = perPeriod,
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = true,
        });

    /// <summary>Rooms an account may make or join: a bucket per account, shared by all its connections.</summary>
    public sealed class RoomLimiter(ServerSettings settings) : IDisposable
    {
        /// <summary>
        /// The buckets live in this instance, so an account's connections share one only while the
        /// limiter is a singleton, and each host counts for itself.
        /// </summary>
        private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(user =>
            RateLimitPartition.GetTokenBucketLimiter(user, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = settings.RateLimits.RoomBurst,
                TokensPerPeriod = settings.RateLimits.RoomsPerMinute,
                ReplenishmentPeriod = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));

        public bool TryTake(string user)
        {
            // A successful call spends a token, and disposing the lease does not return it, so
            // call once per attempt. Refusals are counted here because OnRejected only sees HTTP
            // requests.
            using var lease = _limiter.AttemptAcquire(user);
            if (!lease.IsAcquired) RoostMetrics.Refused.Add(1);
            return lease.IsAcquired;
        }

        public void Dispose() => _limiter.Dispose();
    }
}

/// <summary>Ready while Redis answers a PING within a second (always, without Redis).</summary>
public sealed class RedisHealth(IServiceProvider services) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        // Looked up at check time because RoostRedis is registered only when an address is set; as
        // a constructor parameter it would make the check fail without Redis.
        if (services.GetService<RoostRedis>() is not { } redis) return HealthCheckResult.Healthy("no Redis: in-memory storage");
        try
        {
            // Ping turns Redis errors into false and tries the first connection only. WaitAsync
            // stops the waiting after a second, not the ping itself.
            return await redis.Ping().WaitAsync(TimeSpan.FromSeconds(1), cancellationToken)
                ? HealthCheckResult.Healthy()
                : HealthCheckResult.Unhealthy("Redis is not answering");
        }
        catch (TimeoutException) { return HealthCheckResult.Unhealthy("Redis did not answer within a second"); }
    }
}

/// <summary>Ready while this silo is active in its cluster.</summary>
public sealed class SiloHealth(ILocalSiloDetails silo, IClusterMembershipService membership) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        // Reads the membership snapshot this silo already holds. A silo still joining or already
        // shutting down is reported unhealthy, with its status in the text.
        var status = membership.CurrentSnapshot.GetSiloStatus(silo.SiloAddress);
        return Task.FromResult(status == SiloStatus.Active ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("silo " + status));
    }
}

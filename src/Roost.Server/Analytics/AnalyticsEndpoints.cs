/*
 * Wires analytics collection and A/B-test replies into a web host and answers their HTTP requests.
 * AddAnalytics fills the service container, AddAnalyticsStorage gives the silo its grain storage,
 * and MapAnalytics adds the routes, which need the services registered before it runs. A collector
 * request is read, validated, then passed to its device's intake grain or, without a device id,
 * straight to the sink. A gateway request is checked here and answered by the grain of its game
 * id. Both handlers turn bad input into a 4xx reply and a failure while storing or answering into
 * a 503.
 */
using Orleans.Hosting;
using Orleans;
using Orleans.Runtime;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Roost.Server.Analytics;

/// <summary>How the analytics collector and the A/B-test gateway are set up.</summary>
public sealed class AnalyticsOptions
{
    /// <summary>Redis configuration ("127.0.0.1:6390"); null or empty keeps records in memory.</summary>
    public string? Redis { get; set; }

    /// <summary>The Redis stream the records go to.</summary>
    public string Stream { get; set; } = RedisStreamAnalyticsSink.DefaultStream;

    /// <summary>The most records the Redis stream keeps (trimmed approximately, oldest first).</summary>
    public int MaxRecords { get; set; } = 1_000_000;

    /// <summary>The operator's A/B-test file (read again whenever it changes).</summary>
    public string AbTestFile { get; set; } = "abtests.json";
}

public static partial class AnalyticsSetup
{
    /// <summary>
    /// AddAnalyticsStorage registers either provider under this one name, so code that asks for the
    /// storage by name need not know which was chosen.
    /// </summary>
    public const string StorageName = "analytics";
    public const string AbGatewayPath = "/vorngateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";

    /// <summary>Registers the record sink (a Redis stream with Redis, else memory) and the A/B-test file.</summary>
    public static IServiceCollection AddAnalytics(this IServiceCollection services, AnalyticsOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.Redis))
        {
            // A multiplexer the host registered earlier stays in use; the Redis setting then only
            // selects the sink. The connection opens when the service is first resolved, not here.
            services.TryAddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(options.Redis));
            services.AddSingleton<IAnalyticsSink>(sp => new RedisStreamAnalyticsSink(sp.GetRequiredService<IConnectionMultiplexer>(), options.Stream, options.MaxRecords));
        }
        else
        {
            services.AddSingleton<IAnalyticsSink, MemoryAnalyticsSink>();
        }
        // One shared instance, because it holds the last good file and its time stamp. A factory
        // is needed since the container cannot supply the path string.
        services.AddSingleton(sp => new AbTestConfigurations(options.AbTestFile, sp.GetRequiredService<ILogger<AbTestConfigurations>>()));
        return services;
    }

    /// <summary>The grain storage of the intake marks: Redis with Redis, else memory.</summary>
    public static ISiloBuilder AddAnalyticsStorage(this ISiloBuilder silo, string? redis)
    {
        // This setting is passed apart from AnalyticsOptions.Redis. Give both the same value, or
        // records and intake marks end up in different places and a restart may lose only one of
        // them.
        if (string.IsNullOrWhiteSpace(redis)) silo.AddMemoryGrainStorage(StorageName);
        else silo.AddRedisGrainStorage(StorageName, o => o.ConfigurationOptions = ConfigurationOptions.Parse(redis));
        return silo;
    }

    /// <summary>
    /// Maps the collector's ten paths under <paramref name="collectorPrefix"/> and the A/B-test gateway's
    /// path under <paramref name="gatewayPrefix"/>.
    /// </summary>
    public static IEndpointRouteBuilder MapAnalytics(this IEndpointRouteBuilder app, string collectorPrefix = "/analytics", string gatewayPrefix = "")
    {
        var log = app.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger("Roost.Analytics");
        // Resolving the sink here also builds it, so a missing registration or a failing Redis
        // connection shows while routes are mapped, not on the first request.
        log.LogInformation("Analytics records are kept: {Sink}", app.ServiceProvider.GetRequiredService<IAnalyticsSink>().Description);

        // Each pass has its own kind, which its handler captures. The trim lets "/analytics" and
        // "/analytics/" give the same paths.
        foreach (var kind in CollectorValidation.Kinds)
            app.MapPost(collectorPrefix.TrimEnd('/') + "/" + kind, (HttpContext http, IGrainFactory grains, IAnalyticsSink sink) => Collect(http, kind, grains, sink, log));

        app.MapPost(gatewayPrefix.TrimEnd('/') + AbGatewayPath, (HttpContext http, IGrainFactory grains) => AbConfigs(http, grains, log));
        return app;
    }

    private static async Task<IResult> Collect(HttpContext http, string kind, IGrainFactory grains, IAnalyticsSink sink, ILogger log)
    {
        var body = await ReadBody(http);
        if (body is null) return Results.Json(new { error = "body too large" }, statusCode: StatusCodes.Status413PayloadTooLarge);
        var (record, error) = CollectorValidation.Validate(kind, body);
        if (record is null) return Results.BadRequest(new { error });
        try
        {
            IntakeOutcome outcome;
            if (record.DeviceId is null)
            {
                // Records without a device (exceptions, or messages built before the SDK knew the device) are not de-duplicated.
                await sink.AppendAsync(record);
                outcome = IntakeOutcome.Stored;
            }
            else
            {
                // The device id is the grain key, so records of one device meet at the same grain,
                // which can recognise a repeat.
                outcome = await grains.GetGrain<IAnalyticsIntakeGrain>(record.DeviceId).Accept(record.Kind, record.ApiId, record.Message);
            }
            // A duplicate is answered with 200 as well, so a device that resends after a lost
            // reply learns that it can stop.
            return outcome switch
            {
                IntakeOutcome.Duplicate => Results.Ok(new { status = "duplicate" }),
                IntakeOutcome.Clash => Results.Ok(new { status = "stored", clash = true }),
                _ => Results.Ok(new { status = "stored" }),
            };
        }
        catch (Exception ex)
        {
            log.LogError(ex, "Analytics record of {Kind} not stored", kind);
            return Results.Json(new { error = "not stored, send again later" }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async Task<IResult> AbConfigs(HttpContext http, IGrainFactory grains, ILogger log)
    {
        // A missing header reads as an empty string, which the pattern refuses because it wants 1
        // to 100 characters. A repeated header is joined with a comma, also refused.
        string gameId = http.Request.Headers["Game-Id"].ToString();
        if (!GameIdPattern().IsMatch(gameId)) return Results.BadRequest(new { error = "Game-Id header missing or malformed" });
        var body = await ReadBody(http);
        if (body is null) return Results.Json(new { error = "body too large" }, statusCode: StatusCodes.Status413PayloadTooLarge);
        try
        {
            using var doc = JsonDocument.Parse(body);
            // The JSON literal null would deserialize without an exception, so the root kind is
            // tested separately.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Results.BadRequest(new { error = "body must be a JSON object" });
            // The result is dropped: this is a trial run of the parse the grain repeats. A wrongly
            // typed field, such as a text Level, thus gets a 400 instead of surfacing in the grain
            // as a 503.
            JsonSerializer.Deserialize<AbRequest>(body);
        }
        catch (JsonException)
        {
            return Results.BadRequest(new { error = "body is not a readable request" });
        }
        try
        {
            var reply = await grains.GetGrain<IAbTestGrain>(gameId).GetRemoteConfigs(body);
            // The grain returns finished JSON text; Results.Json would encode it again as a quoted
            // string.
            return Results.Text(reply, "application/json", Encoding.UTF8);
        }
        catch (Exception ex)
        {
            log.LogError(ex, "A/B-test request not answered");
            return Results.Json(new { error = "try again later" }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>The body as text, or null when it is longer than the collector takes.</summary>
    private static async Task<string?> ReadBody(HttpContext http)
    {
        // ContentLength is null when the client declares no length; the comparison is then false
        // and the bounded read below decides.
        if (http.Request.ContentLength > CollectorValidation.MaxBodyBytes) return null;
        using var reader = new StreamReader(http.Request.Body, Encoding.UTF8);
        // The extra slot tells a body that exactly reaches the limit from a longer one: with a
        // limit of 10, a total of 11 means too long, and reading stops there.
        var buffer = new char[CollectorValidation.MaxBodyBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            // A read may return less than asked for, so only 0 marks the end of the body.
            int read = await reader.ReadAsync(buffer.AsMemory(total));
            if (read == 0) break;
            total += read;
        }
        return total > CollectorValidation.MaxBodyBytes ? null : new string(buffer, 0, total);
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,100}$")]
    private static partial Regex GameIdPattern();
}

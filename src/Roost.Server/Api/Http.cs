using System.Text.Json;
using Orleans.Runtime;
using Roost.Platform.Services;
using StackExchange.Redis;

namespace Roost.Server.Api;

/// <summary>
/// What every endpoint does around its own work: read and check the body, find the caller's session, and
/// turn refusals and faults into the game's error answers. Endpoints stay thin: check, authenticate, call a grain.
/// </summary>
public static class Http
{
    /// <summary>The web defaults, but a number must come as a number ("5", not "\"5\"").</summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict };

    /// <summary>Where the rate limiter leaves the session's player, so a ticket is checked once per request.</summary>
    public const string PlayerItem = "roost.player";

    public static async Task<IResult> Run(HttpContext context, Func<Task<object>> work)
    {
        try
        {
            return Results.Json(await work(), Json);
        }
        catch (ApiException refused)
        {
            return ApiErrors.Result(refused.Code, refused.Message);
        }
        catch (Exception ex) when (IsUnavailable(ex))
        {
            Logger(context).LogWarning("{Path}: the cluster or its storage is not answering ({Error})", context.Request.Path, ex.GetType().Name);
            return ApiErrors.Result(PlayerDataErrorCode.ServiceUnavailable, "The service is busy or recovering; try again");
        }
        catch (Exception ex)
        {
            Logger(context).LogError(ex, "{Path} failed", context.Request.Path);
            return ApiErrors.Result(PlayerDataErrorCode.InternalError, "The service failed on its side");
        }
    }

    private static bool IsUnavailable(Exception ex) =>
        ex is SiloUnavailableException or OrleansMessageRejectionException or TimeoutException or RedisException
            or OperationCanceledException or OrleansException;

    private static ILogger Logger(HttpContext context) =>
        context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Roost.Server.Api");

    /// <summary>The request body as <typeparamref name="T"/>; a body that is missing, too large or of another shape is refused.</summary>
    public static async Task<T> Body<T>(HttpContext context) where T : class
    {
        if (context.Request.ContentLength is > Limits.MaxRequestBytes)
            throw ApiException.Invalid($"A request has at most {Limits.MaxRequestBytes} bytes");
        if (!context.Request.HasJsonContentType()) throw ApiException.Invalid("The request body must be JSON");
        try
        {
            return await context.Request.ReadFromJsonAsync<T>(Json, context.RequestAborted)
                   ?? throw ApiException.Invalid("The request body is empty");
        }
        catch (JsonException) { throw ApiException.Invalid("The request body is not JSON of the expected shape"); }
        catch (BadHttpRequestException bad) { throw ApiException.Invalid("The request was refused: " + bad.Message); }
    }

    /// <summary>The player whose session the request carries ("Authorization: Bearer ticket").</summary>
    public static string Player(HttpContext context)
    {
        if (context.Items[PlayerItem] is string known) return known;
        return SessionPlayer(context) ?? throw ApiException.NotAuthenticated("No valid session: log in first (the session may have expired)");
    }

    /// <summary>The player of the request's session ticket, or null without a valid one.</summary>
    public static string? SessionPlayer(HttpContext context)
    {
        var tokens = context.RequestServices.GetRequiredService<SessionTokens>();
        string header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        string? ticket = header.StartsWith(scheme, StringComparison.Ordinal) ? header[scheme.Length..].Trim() : null;
        string? player = tokens.Validate(ticket);
        if (player is not null) context.Items[PlayerItem] = player;
        return player;
    }

    public static int QueryInt(HttpContext context, string name, int fallback, int min, int max)
    {
        var text = context.Request.Query[name].ToString();
        if (text.Length == 0) return fallback;
        if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value) ||
            value < min || value > max)
            throw ApiException.Invalid($"'{name}' is a whole number from {min} to {max}");
        return value;
    }

    public static bool QueryBool(HttpContext context, string name)
    {
        var text = context.Request.Query[name].ToString();
        if (text.Length == 0) return false;
        return bool.TryParse(text, out bool value) ? value : throw ApiException.Invalid($"'{name}' is true or false");
    }
}

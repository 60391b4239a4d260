using System.Globalization;
using System.Text.Json.Nodes;

namespace Roost.Platform.Services.Geolocation;

/// <summary>
/// The IP-geolocation web service: the JSON reply about the caller's own address (at least "country" and
/// "countryCode", two-letter codes). The reply comes on the main thread; a failure gives a short reason.
/// </summary>
public interface IGeolocationService
{
    void LookUpOwnAddress(Action<string> onReply, Action<string> onError);
}

/// <summary>
/// The desktop stand-in: no network lookup; it answers with the country of the system's region settings
/// (or "US" when the system names none), in the reply's shape. <see cref="Reply"/> replaces the answer (tests).
/// </summary>
public sealed class LocalGeolocationService : IGeolocationService
{
    /// <summary>The reply text to give instead, or null for the region's; an error text makes it fail.</summary>
    public string? Reply { get; set; }
    public string? Error { get; set; }

    public int Lookups { get; private set; }

    public void LookUpOwnAddress(Action<string> onReply, Action<string> onError)
    {
        ArgumentNullException.ThrowIfNull(onReply);
        ArgumentNullException.ThrowIfNull(onError);
        Lookups++;
        string? error = Error;
        string reply = Reply ?? RegionReply();
        MainThread.Post(() =>
        {
            if (error is not null) onError(error);
            else onReply(reply);
        });
    }

    private static string RegionReply()
    {
        string code;
        try { code = RegionInfo.CurrentRegion.TwoLetterISORegionName.ToUpperInvariant(); }
        catch (ArgumentException) { code = "US"; }
        // The invariant culture's region ("IV") names no country.
        if (code.Length != 2 || !code.All(char.IsAsciiLetterUpper) || code == "IV") code = "US";
        return new JsonObject { ["status"] = "success", ["country"] = code, ["countryCode"] = code }.ToJsonString();
    }
}

/// <summary>Where the game finds the geolocation service; every new engine starts with the local stand-in.</summary>
public static class GeolocationServices
{
    private static IGeolocationService? _current;

    static GeolocationServices()
    {
        Engine.Created += _ => _current = null;
    }

    public static IGeolocationService Current
    {
        get => _current ??= new LocalGeolocationService();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>A ping under way: done once answered, with the round trip in milliseconds (-1 when it failed).</summary>
public sealed class PingRequest
{
    public bool IsDone { get; internal set; }
    public int TimeMs { get; internal set; } = -1;
}

/// <summary>The platform's ping of a host.</summary>
public interface IPingService
{
    PingRequest Ping(string host);
}

/// <summary>
/// The desktop stand-in: it sends nothing over the network and answers in the next frame with the time that
/// answer took on this machine (a loopback round trip in all but name).
/// </summary>
public sealed class LocalPingService : IPingService
{
    public PingRequest Ping(string host)
    {
        var request = new PingRequest();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        MainThread.Post(() =>
        {
            request.TimeMs = (int)Math.Min(int.MaxValue, watch.ElapsedMilliseconds);
            request.IsDone = true;
        });
        return request;
    }
}

/// <summary>Where the game finds the ping; every new engine starts with the local stand-in.</summary>
public static class PingServices
{
    private static IPingService? _current;

    static PingServices()
    {
        Engine.Created += _ => _current = null;
    }

    public static IPingService Current
    {
        get => _current ??= new LocalPingService();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}

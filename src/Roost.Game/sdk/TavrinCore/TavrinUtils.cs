using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Game.Sdk;

/// <summary>
/// The SDK's log lines: one rich-text colour per area and a switch that silences everything.
/// Never throws; callable from any thread.
/// </summary>
public static class TavrinLogUtils
{
    /// <summary>Start-up, pool, scene object, store and device information.</summary>
    public const string CoreColor = "#ecbd77";

    /// <summary>A/B-test configuration and analytics.</summary>
    public const string AnalyticsColor = "#35adcf";

    private static volatile bool _enableLog = true;

    public static bool EnableLog
    {
        get => _enableLog;
        set => _enableLog = value;
    }

    public static void Info(object? info, string? color = null)
    {
        if (_enableLog) Write(LogLevel.Info, info, color);
    }

    public static void Warning(object? info, string? color = null)
    {
        if (_enableLog) Write(LogLevel.Warning, info, color);
    }

    /// <summary>An aggregate is written as one line per inner failure; nothing for the aggregate itself.</summary>
    public static void Error(Exception exception, string? color = null)
    {
        if (exception is AggregateException { InnerExceptions.Count: > 0 } aggregate)
        {
            foreach (var inner in aggregate.InnerExceptions) Error(inner, color);
            return;
        }
        if (_enableLog) Write(LogLevel.Error, exception, color);
    }

    /// <summary>An error line from a text (no failure object at hand).</summary>
    public static void Error(string message, string? color = null)
    {
        if (_enableLog) Write(LogLevel.Error, message, color);
    }

    /// <summary>The coloured form of a line: "&lt;color=C&gt; text &lt;/color&gt;", or the text alone without a colour.</summary>
    public static string Format(object? info, string? color)
    {
        string text = info switch
        {
            null => "",
            Exception ex => ex.ToString(),
            _ => Convert.ToString(info, CultureInfo.InvariantCulture) ?? "",
        };
        return string.IsNullOrEmpty(color) ? text : string.Format(CultureInfo.InvariantCulture, "<color={0}> {1} </color>", color, text);
    }

    private static void Write(LogLevel level, object? info, string? color)
    {
        try { Log.Write(level, Format(info, color)); }
        catch { /* logging never fails its caller */ }
    }
}

/// <summary>Time stamps and day texts of the SDK.</summary>
public static class TavrinTimeUtils
{
    public static long CurrentTimeMillis() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static long CurrentTimeSec() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static long NanoTime() => (long)(Stopwatch.GetTimestamp() * (1_000_000_000.0 / Stopwatch.Frequency));

    /// <summary>"yyyy-MM-dd" with culture-independent digits: 5 March 2024 is "2024-03-05".</summary>
    public static string DateToString(DateTime dateTime) =>
        dateTime.Year.ToString(CultureInfo.InvariantCulture) + "-" +
        dateTime.Month.ToString("00", CultureInfo.InvariantCulture) + "-" +
        dateTime.Day.ToString("00", CultureInfo.InvariantCulture);
}

/// <summary>A refused HTTP reply: the message is the status code's name directly followed by the body.</summary>
public sealed class TavrinHttpStatusException(HttpStatusCode status, string body)
    : Exception(status.ToString() + body)
{
    public HttpStatusCode Status { get; } = status;
    public string Body { get; } = body;
}

/// <summary>
/// Blocking HTTP for the SDK's worker threads, on one shared client. A transport failure or a time-out
/// arrives as an aggregate holding the cause; a refused status as <see cref="TavrinHttpStatusException"/>.
/// </summary>
public static class TavrinNetUtils
{
    /// <summary>The time-out a zero asks for.</summary>
    public const int DefaultTimeoutSeconds = 100;

    private static readonly HttpClient Client = new(NetworkReachability.GuardConnections(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }))
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static string DoRequest(HttpMethod requestType, string url, IReadOnlyDictionary<string, string>? headers, string? jsonBody, int timeout)
    {
        NetworkReachability.EnsureOnline("the request");
        using var request = new HttpRequestMessage(requestType, url);
        if (jsonBody is not null && jsonBody.Trim().Length > 0)
            request.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        if (headers is not null)
            foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(timeout == 0 ? DefaultTimeoutSeconds : timeout));
        HttpResponseMessage response;
        string body;
        try
        {
            response = Client.Send(request, HttpCompletionOption.ResponseContentRead, cancel.Token);
            using var reader = new StreamReader(response.Content.ReadAsStream(cancel.Token), Encoding.UTF8);
            body = reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            throw new AggregateException(ex);
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode) throw new TavrinHttpStatusException(response.StatusCode, body);
            return body;
        }
    }

    public static string DoRequest(HttpMethod requestType, string url, IReadOnlyDictionary<string, string>? headers, int timeout) =>
        DoRequest(requestType, url, headers, null, timeout);

    public static string DoRequest(HttpMethod requestType, string url, string? jsonBody, int timeout) =>
        DoRequest(requestType, url, null, jsonBody, timeout);

    public static string DoRequest(HttpMethod requestType, string url, int timeout) => DoRequest(requestType, url, null, null, timeout);

    /// <summary>Downloads <paramref name="url"/> into <paramref name="destination"/> (replaced whole).</summary>
    public static void GetFile(string url, string destination)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(DefaultTimeoutSeconds));
        using var response = Client.Send(new HttpRequestMessage(HttpMethod.Get, url), cancel.Token);
        response.EnsureSuccessStatusCode();
        var temp = destination + ".part";
        using (var file = File.Create(temp)) response.Content.ReadAsStream(cancel.Token).CopyTo(file);
        File.Move(temp, destination, overwrite: true);
    }

    /// <summary>True when a well-known site answers within <paramref name="timeoutMs"/>; <paramref name="url"/> replaces the site when given.</summary>
    public static bool HasInternet(int timeoutMs, string? url = null)
    {
        string culture = CultureInfo.InstalledUICulture.Name;
        string probe = !string.IsNullOrEmpty(url) ? url
            : culture.StartsWith("fa", StringComparison.Ordinal) ? "https://www.aparat.com"
            : culture.StartsWith("zh", StringComparison.Ordinal) ? "https://www.baidu.com"
            : "https://www.google.com";
        try
        {
            using var cancel = new CancellationTokenSource(timeoutMs);
            using var response = Client.Send(new HttpRequestMessage(HttpMethod.Head, probe), cancel.Token);
            return true;
        }
        catch
        {
            return false;
        }
    }
}

/// <summary>
/// The SDK's own failure kinds, each carrying only a message text. Nested, so that they never stand in
/// for the framework's classes of the same names in code that imports the SDK.
/// </summary>
public static class TavrinFailures
{
    /// <summary>Raised by the freeze preventor when a condition does not hold in time.</summary>
    public sealed class ThreadException(string message) : Exception(message);

    /// <summary>Defined for the SDK's callers; the SDK itself never raises it.</summary>
    public sealed class InvalidActionException(string message) : Exception(message);

    /// <summary>Defined for the SDK's callers; the SDK itself never raises it.</summary>
    public sealed class KeyNotFoundException(string message) : Exception(message);
}

/// <summary>Waits for a condition on a worker, failing after <see cref="MaxWaitTimeTime"/> milliseconds.</summary>
public static class TavrinFreezePreventor
{
    public const int MaxWaitTimeTime = 1000;

    public static void Wait(Func<bool> waitTill, string waitingFor, int checkInterval)
    {
        int waited = 0;
        while (!waitTill())
        {
            Thread.Sleep(checkInterval);
            waited += checkInterval;
            if (waited > MaxWaitTimeTime) throw new TavrinFailures.ThreadException(waitingFor + " not responding");
        }
    }
}

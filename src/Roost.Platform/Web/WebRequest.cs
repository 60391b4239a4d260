using System.Net;
using System.Text;
using Roost.Platform.Services;

namespace Roost.Platform.Web;

/// <summary>
/// Fire-and-poll HTTP for the game, over shared <see cref="HttpClient"/>s. Nothing here ever
/// throws for network trouble: every problem ends up in the returned <see cref="WebOperation"/>.
/// Addresses always come from the caller (game config); none are built in.
/// Every answer is read in chunks against a size limit (<c>maxBytes</c> of each call, by default
/// <see cref="DefaultMaxBytes"/>): a body announced or found longer than that fails the request as soon as it is
/// known, so a huge or endless answer never piles up in memory. Addresses that other players wrote are sent
/// with <see cref="WebAddresses.PublicOnly"/>, which only ever connects to public internet addresses.
/// A file that also imports System.Net needs <c>using WebRequest = Roost.Platform.Web.WebRequest;</c>.
/// </summary>
public static class WebRequest
{
    public const float DefaultTimeoutSeconds = 30f;
    /// <summary>Size limit of an answer when the caller names none: far above any config or table the game reads.</summary>
    public const long DefaultMaxBytes = 16 * 1024 * 1024;
    private const int BufferSize = 16 * 1024;

    // One client per kind of address for the whole game: sockets and TLS sessions are reused.
    // Time-outs are per request, so the clients' own limit is off.
    private static readonly HttpClient Client = CreateClient(new SocketsHttpHandler());
    private static readonly HttpClient PublicClient = CreateClient(PublicAddress.CreateHandler());

    private static HttpClient CreateClient(SocketsHttpHandler handler)
    {
        NetworkReachability.GuardConnections(handler);
        handler.AutomaticDecompression = DecompressionMethods.All;
        handler.PooledConnectionLifetime = TimeSpan.FromMinutes(5); // notice DNS changes
        handler.ConnectTimeout = TimeSpan.FromSeconds(15);
        var client = new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        // Some servers turn away requests without one; a User-Agent in the request headers wins.
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Roost");
        return client;
    }

    /// <summary>GET <paramref name="url"/>; the body arrives in both Text and Bytes.</summary>
    public static WebOperation Get(string url, float timeoutSeconds = DefaultTimeoutSeconds,
                                   IReadOnlyDictionary<string, string>? headers = null,
                                   long maxBytes = DefaultMaxBytes, WebAddresses addresses = WebAddresses.Any) =>
        Send(HttpMethod.Get, url, null, null, headers, timeoutSeconds, maxBytes, addresses);

    /// <summary>GET for binary downloads; the same as <see cref="Get"/>, named for readability.</summary>
    public static WebOperation GetBytes(string url, float timeoutSeconds = DefaultTimeoutSeconds,
                                        IReadOnlyDictionary<string, string>? headers = null,
                                        long maxBytes = DefaultMaxBytes, WebAddresses addresses = WebAddresses.Any) =>
        Send(HttpMethod.Get, url, null, null, headers, timeoutSeconds, maxBytes, addresses);

    /// <summary>POST <paramref name="body"/> (sent as UTF-8) with the given Content-Type.</summary>
    public static WebOperation Post(string url, string body, string contentType = "application/json",
                                    float timeoutSeconds = DefaultTimeoutSeconds,
                                    IReadOnlyDictionary<string, string>? headers = null,
                                    long maxBytes = DefaultMaxBytes, WebAddresses addresses = WebAddresses.Any)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Send(HttpMethod.Post, url, Encoding.UTF8.GetBytes(body), contentType, headers, timeoutSeconds, maxBytes, addresses);
    }

    private static WebOperation Send(HttpMethod method, string url, byte[]? body, string? contentType,
                                     IReadOnlyDictionary<string, string>? headers, float timeoutSeconds,
                                     long maxBytes, WebAddresses addresses)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        var op = new WebOperation(url, timeoutSeconds);

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            op.Fail($"Not an http(s) address: '{url}'");
            return op;
        }

        HttpRequestMessage request;
        try
        {
            request = BuildRequest(method, uri, body, contentType, headers);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            op.Fail("Bad request header: " + ex.Message);
            return op;
        }

        op.StartTimeout();
        var client = addresses == WebAddresses.PublicOnly ? PublicClient : Client;
        op.Worker = Task.Run(() => RunAsync(op, client, request, maxBytes));
        return op;
    }

    private static HttpRequestMessage BuildRequest(HttpMethod method, Uri uri, byte[]? body, string? contentType,
                                                   IReadOnlyDictionary<string, string>? headers)
    {
        var request = new HttpRequestMessage(method, uri);
        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
            if (!string.IsNullOrEmpty(contentType) &&
                !request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType))
                throw new FormatException($"Content-Type '{contentType}' is not valid");
        }
        if (headers == null) return request;

        foreach (var (name, value) in headers)
        {
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content-* headers belong to the body.
            if (request.Content != null)
            {
                request.Content.Headers.Remove(name);
                if (request.Content.Headers.TryAddWithoutValidation(name, value)) continue;
            }
            throw new FormatException($"header '{name}' can't be sent with this request");
        }
        return request;
    }

    private static async Task RunAsync(WebOperation op, HttpClient client, HttpRequestMessage request, long maxBytes)
    {
        var token = op.CancellationToken;
        try
        {
            using (request)
            using (var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)
                                              .ConfigureAwait(false))
            {
                var status = (int)response.StatusCode;
                op.SetPendingStatus(status);
                var length = response.Content.Headers.ContentLength;

                var body = await ReadBodyAsync(op, response.Content, length, maxBytes, token).ConfigureAwait(false);
                var ok = response.IsSuccessStatusCode;
                var error = ok ? null : $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
                op.Complete(status, ok, error, body, response.Content.Headers.ContentType);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Aborted or timed out: the operation already holds that outcome.
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException
                                       or InvalidOperationException)
        {
            op.Fail(Describe(ex));
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Web request to {op.Url} failed unexpectedly");
            op.Fail(Describe(ex));
        }
        finally
        {
            op.DisposeCancellation();
        }
    }

    /// <summary>
    /// Reads the body in chunks and stops, failing the request, once more than <paramref name="maxBytes"/> would be
    /// held; an announced length above the limit fails before anything is read. Leaving early drops the connection.
    /// </summary>
    private static async Task<byte[]> ReadBodyAsync(WebOperation op, HttpContent content, long? length,
                                                    long maxBytes, CancellationToken token)
    {
        if (length > maxBytes)
            throw new AnswerTooLargeException($"the answer is {length} bytes, over the limit of {maxBytes} bytes; not downloaded");
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // Trust the announced length for the first allocation only, within reason: it may be a lie.
        var initial = length is > 0 and <= 1024 * 1024 ? (int)length.Value : BufferSize;
        using var memory = new MemoryStream(initial);
        var buffer = new byte[BufferSize];
        long received = 0;
        op.ReportProgress(0, length);
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (received + read > maxBytes)
                throw new AnswerTooLargeException($"the answer passed the limit of {maxBytes} bytes; download stopped");
            memory.Write(buffer, 0, read);
            received += read;
            op.ReportProgress(received, length);
        }
        return memory.Length == memory.Capacity ? memory.GetBuffer() : memory.ToArray();
    }

    private sealed class AnswerTooLargeException(string message) : IOException(message);

    private static string Describe(Exception ex)
    {
        var message = ex.Message;
        if (ex.InnerException != null && !string.IsNullOrEmpty(ex.InnerException.Message) &&
            !message.Contains(ex.InnerException.Message, StringComparison.Ordinal))
            message += " (" + ex.InnerException.Message + ")";
        return message;
    }
}

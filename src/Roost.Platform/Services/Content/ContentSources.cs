using System.Net;
using System.Net.Http.Headers;

namespace Roost.Platform.Services.Content;

/// <summary>What a content source says about one pack it serves.</summary>
public sealed record ContentPackInfo(string Name, long Size, string Sha256);

/// <summary>A pack's bytes from a source: the body starts at <see cref="Offset"/> of the whole file.</summary>
public sealed class ContentStream : IDisposable
{
    public ContentStream(Stream body, long offset, long? totalLength, string? tag, IDisposable? owner = null)
    {
        Body = body;
        Offset = offset;
        TotalLength = totalLength;
        Tag = tag;
        _owner = owner;
    }

    private readonly IDisposable? _owner;

    public Stream Body { get; }
    /// <summary>Where the body starts in the file: the asked offset when the source honoured it, else 0.</summary>
    public long Offset { get; }
    /// <summary>The whole file's length when the source told it.</summary>
    public long? TotalLength { get; }
    /// <summary>An entity tag that names this version of the file (resumes only continue the same version).</summary>
    public string? Tag { get; }

    public void Dispose()
    {
        Body.Dispose();
        _owner?.Dispose();
    }
}

/// <summary>A source refused a pack (not there, an error status, a bad name).</summary>
public sealed class ContentSourceException(string message) : Exception(message);

/// <summary>Where content packs come from: a folder beside the game, or a content server.</summary>
public interface IContentSource
{
    /// <summary>For log lines.</summary>
    string Describe { get; }

    /// <summary>
    /// Opens the pack from byte <paramref name="offset"/> on; a source may start from 0 instead (then the body's
    /// offset says so). <paramref name="ifRangeTag"/> is the tag of the part already held: a source whose file
    /// changed since starts from 0. Runs off the main thread.
    /// </summary>
    Task<ContentStream> OpenAsync(string packName, long offset, string? ifRangeTag, CancellationToken ct);
}

/// <summary>Packs in a local folder (the game's shipped "ContentPacks" folder): the embedded default, offline.</summary>
public sealed class LocalFolderContentSource(string folder) : IContentSource
{
    public string Folder { get; } = folder;

    public string Describe => "the folder " + Folder;

    public Task<ContentStream> OpenAsync(string packName, long offset, string? ifRangeTag, CancellationToken ct)
    {
        var path = ContentNames.PathInside(Folder, packName)
                   ?? throw new ContentSourceException($"'{packName}' is not a pack name");
        FileStream file;
        try { file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 64 * 1024, useAsync: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentSourceException($"{packName} is not in {Folder}: {ex.Message}");
        }
        var info = new FileInfo(path);
        string tag = $"\"{info.Length:x}-{info.LastWriteTimeUtc.Ticks:x}\"";
        long start = offset > 0 && offset <= file.Length && (ifRangeTag is null || ifRangeTag == tag) ? offset : 0;
        file.Seek(start, SeekOrigin.Begin);
        return Task.FromResult(new ContentStream(file, start, file.Length, tag));
    }
}

/// <summary>
/// Packs from a content server: a GET of base address + pack name, resumed with a byte range and If-Range on the
/// entity tag of the part already held.
/// </summary>
public sealed class HttpContentSource : IContentSource
{
    private static readonly HttpClient Shared = CreateClient();

    private readonly HttpClient _client;

    /// <param name="baseAddress">An http(s) address ending in '/', for example "http://host:port/AssetBundle/".</param>
    public HttpContentSource(string baseAddress, HttpClient? client = null)
    {
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Not an http(s) address: '{baseAddress}'", nameof(baseAddress));
        BaseAddress = baseAddress.EndsWith('/') ? baseAddress : baseAddress + "/";
        _client = client ?? Shared;
    }

    public string BaseAddress { get; }

    public string Describe => BaseAddress;

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Ranges count the bytes as stored, so nothing is unpacked on the way.
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var client = new HttpClient(NetworkReachability.GuardConnections(handler)) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Roost");
        return client;
    }

    public async Task<ContentStream> OpenAsync(string packName, long offset, string? ifRangeTag, CancellationToken ct)
    {
        if (!ContentNames.IsSafePackName(packName)) throw new ContentSourceException($"'{packName}' is not a pack name");
        var request = new HttpRequestMessage(HttpMethod.Get, BaseAddress + Uri.EscapeDataString(packName));
        if (offset > 0)
        {
            request.Headers.Range = new RangeHeaderValue(offset, null);
            if (ifRangeTag is not null && EntityTagHeaderValue.TryParse(ifRangeTag, out var etag))
                request.Headers.IfRange = new RangeConditionHeaderValue(etag);
        }
        HttpResponseMessage response;
        try
        {
            response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        }
        catch (HttpRequestException ex)
        {
            request.Dispose();
            throw new ContentSourceException($"{packName}: {ex.Message}");
        }
        string? tag = response.Headers.ETag?.ToString();
        long? total;
        long start;
        if (response.StatusCode == HttpStatusCode.PartialContent && response.Content.Headers.ContentRange is { } range && range.From == offset)
        {
            start = offset;
            total = range.Length;
        }
        else if (response.StatusCode == HttpStatusCode.OK)
        {
            start = 0;
            total = response.Content.Headers.ContentLength;
        }
        else
        {
            var status = (int)response.StatusCode;
            response.Dispose();
            request.Dispose();
            throw new ContentSourceException($"{packName}: the server answered {status}");
        }
        var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        return new ContentStream(body, start, total, tag, new Owners(response, request));
    }

    private sealed class Owners(IDisposable a, IDisposable b) : IDisposable
    {
        public void Dispose()
        {
            a.Dispose();
            b.Dispose();
        }
    }
}

using System.Security.Cryptography;

namespace Roost.Platform.Services.Content;

/// <summary>How a pack download ended.</summary>
public enum ContentDownloadResult
{
    Pending = 0,
    Success = 1,
    /// <summary>The source refused, the connection broke, or the bytes did not match the catalog (after the retries).</summary>
    Failed = 2,
    /// <summary>No byte came for the stall limit; the part already received is kept for a resume.</summary>
    Stalled = 3,
    Cancelled = 4,
}

/// <summary>One download under way. Read its progress from the main thread; its end is reported there once.</summary>
public sealed class ContentDownload
{
    private long _received;
    private readonly CancellationTokenSource _cts = new();

    internal ContentDownload(ContentPackInfo pack) => Pack = pack;

    public ContentPackInfo Pack { get; }

    /// <summary>Bytes of the file held so far (a resumed part counts).</summary>
    public long BytesHeld => Interlocked.Read(ref _received);

    /// <summary>0 to 1.</summary>
    public float Progress => Pack.Size <= 0 ? 0f : (float)Math.Clamp((double)BytesHeld / Pack.Size, 0, 1);

    public ContentDownloadResult Result { get; internal set; }
    public bool IsDone => Result != ContentDownloadResult.Pending;
    /// <summary>Why it failed, for log lines.</summary>
    public string Error { get; internal set; } = "";
    /// <summary>Requests sent to the source for this download (a retry after a refused file sends another).</summary>
    public int Requests { get; internal set; }
    /// <summary>The byte offset of the first request (above 0 when a held part was resumed).</summary>
    public long ResumedFrom { get; internal set; }

    /// <summary>Stops the download; it ends as <see cref="ContentDownloadResult.Cancelled"/>.</summary>
    public void Cancel() => _cts.Cancel();

    internal CancellationToken Token => _cts.Token;
    internal void SetHeld(long bytes) => Interlocked.Exchange(ref _received, bytes);
}

/// <summary>Downloads content packs into files, checked against the catalog before they are used.</summary>
public interface IContentDownloadService
{
    /// <summary>
    /// Fetches <paramref name="pack"/> into <paramref name="destinationPath"/>. The bytes arrive in a ".part" file
    /// beside it, which a later call resumes; only a file of the catalog's size and SHA-256 replaces the
    /// destination, and a file that does not match is thrown away, logged and fetched once more from the start.
    /// <paramref name="onDone"/> runs on the main thread, once.
    /// </summary>
    ContentDownload Download(ContentPackInfo pack, string destinationPath, Action<ContentDownload>? onDone);
}

/// <summary>The downloader over one source (a folder or a content server).</summary>
public sealed class ContentDownloadService : IContentDownloadService
{
    private const int ChunkSize = 64 * 1024;

    public ContentDownloadService(IContentSource source, float stallSeconds = 3f, int attempts = 2)
    {
        Source = source ?? throw new ArgumentNullException(nameof(source));
        StallSeconds = stallSeconds;
        Attempts = Math.Max(1, attempts);
    }

    public IContentSource Source { get; }
    /// <summary>A download that receives no byte for this long is stopped.</summary>
    public float StallSeconds { get; }
    /// <summary>How many times a file that came wrong is fetched in one download.</summary>
    public int Attempts { get; }

    public ContentDownload Download(ContentPackInfo pack, string destinationPath, Action<ContentDownload>? onDone)
    {
        ArgumentNullException.ThrowIfNull(pack);
        ArgumentNullException.ThrowIfNull(destinationPath);
        var download = new ContentDownload(pack);
        if (!ContentNames.IsSafePackName(pack.Name) || !ContentHash.IsSha256Text(pack.Sha256) || pack.Size <= 0)
        {
            Finish(download, ContentDownloadResult.Failed, $"the catalog entry of '{pack.Name}' is not usable", onDone);
            return download;
        }
        _ = Task.Run(() => RunAsync(download, destinationPath, onDone));
        return download;
    }

    private async Task RunAsync(ContentDownload download, string destination, Action<ContentDownload>? onDone)
    {
        var pack = download.Pack;
        string part = destination + ".part", tagFile = destination + ".part.tag";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(destination))!);
            for (int attempt = 1; ; attempt++)
            {
                long held = File.Exists(part) && File.Exists(tagFile) ? new FileInfo(part).Length : 0;
                if (held > pack.Size) held = 0;
                string? heldTag = held > 0 ? File.ReadAllText(tagFile) : null;
                if (attempt == 1) download.ResumedFrom = held;
                download.SetHeld(held);
                download.Requests++;

                using (var stream = await OpenWithStallLimit(pack.Name, held, heldTag, download.Token).ConfigureAwait(false))
                {
                    if (stream.TotalLength is { } total && total != pack.Size)
                        throw new ContentSourceException($"{pack.Name}: the source has {total} bytes, the catalog {pack.Size}");
                    File.WriteAllText(tagFile, stream.Tag ?? "");
                    using var file = new FileStream(part, stream.Offset > 0 ? FileMode.Open : FileMode.Create, FileAccess.Write, FileShare.None, ChunkSize, useAsync: true);
                    file.SetLength(stream.Offset);
                    file.Seek(stream.Offset, SeekOrigin.Begin);
                    download.SetHeld(stream.Offset);
                    await CopyWithStallLimit(stream.Body, file, download).ConfigureAwait(false);
                }

                if (await ContentHash.MatchesAsync(part, pack.Size, pack.Sha256, download.Token).ConfigureAwait(false))
                {
                    File.Move(part, destination, overwrite: true);
                    TryDelete(tagFile);
                    Finish(download, ContentDownloadResult.Success, "", onDone);
                    return;
                }
                Log.Warning($"Content pack {pack.Name} from {Source.Describe} refused: its size or SHA-256 differs from the catalog"
                            + (attempt < Attempts ? "; fetching it again" : ""));
                TryDelete(part);
                TryDelete(tagFile);
                if (attempt >= Attempts)
                {
                    Finish(download, ContentDownloadResult.Failed, "the file did not match the catalog", onDone);
                    return;
                }
            }
        }
        catch (OperationCanceledException) when (download.Token.IsCancellationRequested)
        {
            Finish(download, ContentDownloadResult.Cancelled, "cancelled", onDone);
        }
        catch (StallException)
        {
            Log.Warning($"Content pack {pack.Name}: no byte from {Source.Describe} for {StallSeconds:0.#} s; the part is kept for a resume");
            Finish(download, ContentDownloadResult.Stalled, "stalled", onDone);
        }
        catch (Exception ex) when (ex is ContentSourceException or IOException or UnauthorizedAccessException or HttpRequestException or OperationCanceledException)
        {
            Log.Warning($"Content pack {pack.Name} could not be fetched from {Source.Describe}: {ex.Message}");
            Finish(download, ContentDownloadResult.Failed, ex.Message, onDone);
        }
    }

    private sealed class StallException : Exception;

    private async Task<ContentStream> OpenWithStallLimit(string name, long offset, string? tag, CancellationToken token)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(token);
        stall.CancelAfter(TimeSpan.FromSeconds(StallSeconds));
        try
        {
            return await Source.OpenAsync(name, offset, tag, stall.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            throw new StallException();
        }
    }

    private async Task CopyWithStallLimit(Stream from, Stream to, ContentDownload download)
    {
        var buffer = new byte[ChunkSize];
        long held = download.BytesHeld;
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(download.Token);
        while (true)
        {
            stall.CancelAfter(TimeSpan.FromSeconds(StallSeconds));
            int n;
            try
            {
                n = await from.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!download.Token.IsCancellationRequested)
            {
                await to.FlushAsync(CancellationToken.None).ConfigureAwait(false);
                throw new StallException();
            }
            catch (IOException) when (held < download.Pack.Size)
            {
                // The connection broke half-way: what arrived stays in the part for the next request.
                await to.FlushAsync(CancellationToken.None).ConfigureAwait(false);
                throw new ContentSourceException($"{download.Pack.Name}: the connection broke after {held} of {download.Pack.Size} bytes");
            }
            if (n == 0) break;
            held += n;
            if (held > download.Pack.Size) throw new ContentSourceException($"{download.Pack.Name}: the source sent more than the catalog's {download.Pack.Size} bytes");
            await to.WriteAsync(buffer.AsMemory(0, n), download.Token).ConfigureAwait(false);
            download.SetHeld(held);
        }
        await to.FlushAsync(download.Token).ConfigureAwait(false);
        if (held < download.Pack.Size)
            throw new ContentSourceException($"{download.Pack.Name}: the source ended after {held} of {download.Pack.Size} bytes; the part is kept");
    }

    private static void Finish(ContentDownload download, ContentDownloadResult result, string error, Action<ContentDownload>? onDone)
    {
        MainThread.Post(() =>
        {
            download.Result = result;
            download.Error = error;
            onDone?.Invoke(download);
        });
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove {path}: {ex.Message}"); }
    }
}

/// <summary>SHA-256 checks of pack files, streamed from disk (never the whole file in memory).</summary>
public static class ContentHash
{
    public static bool IsSha256Text(string? text) =>
        text is { Length: 64 } && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>Lower-case hexadecimal SHA-256 of a file.</summary>
    public static async Task<string> Sha256OfFileAsync(string path, CancellationToken ct = default)
    {
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true);
        var hash = await SHA256.HashDataAsync(file, ct).ConfigureAwait(false);
        return Convert.ToHexStringLower(hash);
    }

    public static string Sha256(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>True when the file exists with that size and SHA-256.</summary>
    public static async Task<bool> MatchesAsync(string path, long size, string sha256, CancellationToken ct = default)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != size) return false;
            return string.Equals(await Sha256OfFileAsync(path, ct).ConfigureAwait(false), sha256, StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not check {path}: {ex.Message}");
            return false;
        }
    }
}

/// <summary>
/// Where the game fetches content packs: the content server named by ROOST_SERVER, else the shipped folder
/// "ContentPacks" of the assets (works offline). A new engine starts over.
/// </summary>
public static class ContentDownloadServices
{
    public const string ServerVariable = "ROOST_SERVER";
    /// <summary>The server's content path, after its base address.</summary>
    public const string ServerPath = "AssetBundle/";
    public const string LocalFolderName = "ContentPacks";

    private static IContentDownloadService? _current;

    static ContentDownloadServices()
    {
        Engine.Created += _ => _current = null;
    }

    public static IContentDownloadService Current
    {
        get => _current ??= CreateDefault(Environment.GetEnvironmentVariable(ServerVariable));
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Reset() => _current = null;

    /// <summary>The server's client when <paramref name="server"/> is an http(s) address, else the local folder.</summary>
    public static IContentDownloadService CreateDefault(string? server)
    {
        if (ServerAddress.Base(server) is { } trimmed)
        {
            Log.Info($"Content packs come from the server {trimmed}{ServerPath}");
            return new ContentDownloadService(new HttpContentSource(trimmed + ServerPath));
        }
        if (!string.IsNullOrWhiteSpace(server))
            Log.Warning($"{ServerVariable} is not an http(s) address ('{server}'); content packs come from the shipped folder");
        return new ContentDownloadService(new LocalFolderContentSource(Path.Combine(AssetPaths.Root, LocalFolderName)));
    }
}

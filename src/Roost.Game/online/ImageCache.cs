using System.Security.Cryptography;
using System.Text;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.Web;

namespace Roost.Game.Online;

/// <summary>
/// The checks applied to picture addresses that come from other players (avatar links, country codes):
/// only absolute http(s) addresses are fetched, only from the configured picture hosts and only where they
/// resolve to the public internet (see <see cref="WebAddresses.PublicOnly"/>), only two capital letters count
/// as a country code, and a cached file is named after the SHA-256 of the whole address, never after (a part
/// of) the address itself, so two addresses never share a file.
/// </summary>
public static class ImageAddress
{
    /// <summary>Two letters A to Z, nothing else.</summary>
    public static bool IsCountryCode(string? code) =>
        code is { Length: 2 } && code[0] is >= 'A' and <= 'Z' && code[1] is >= 'A' and <= 'Z';

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryAccept(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Setting: the hosts pictures may come from, separated by commas (a host also admits its sub-domains).</summary>
    public const string HostsSetting = "image_hosts";

    /// <summary>The configured picture hosts of a build without the setting: the flag images and the social network's profile pictures.</summary>
    public const string DefaultHosts = "flagsapi.com,flagcdn.com,graph.facebook.com,platform-lookaside.fbsbx.com";

    /// <summary>The hosts of the setting, lower-case.</summary>
    public static IReadOnlyCollection<string> ConfiguredHosts() =>
        Roost.Game.Data.GameSettings.Get(HostsSetting, DefaultHosts)
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(h => h.ToLowerInvariant())
            .ToArray();

    /// <summary>Whether <paramref name="host"/> is one of <paramref name="allowed"/> or a sub-domain of one.</summary>
    public static bool IsAllowedHost(string host, IReadOnlyCollection<string> allowed)
    {
        host = host.ToLowerInvariant().TrimEnd('.');
        foreach (var a in allowed)
            if (host == a || host.EndsWith("." + a, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The cache file name of an address: the lower-case hex SHA-256 of its text, with ".png".</summary>
    public static string CacheFileName(string url) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url ?? ""))) + ".png";
}

/// <summary>
/// Pictures from the web, kept on disk in the player's data folder: a picture is downloaded (with a time-out)
/// off the main thread, checked to be a whole PNG, written to the cache and handed over on the main thread as
/// a texture. A cached file is reused until it is older than the configured age while the device is online,
/// and whatever its age while offline or when the download fails; a picture read from its file while online
/// starts its age again. Pictures already handed over this run are
/// kept in memory and given at once. A refused address, a failed download or a bad picture is one log line and
/// no picture: the caller keeps its placeholder.
/// </summary>
public sealed class ImageCache
{
    /// <summary>Fetches the bytes behind an address; may throw or return null for a failure.</summary>
    public delegate Task<byte[]?> Downloader(Uri url, float timeoutSeconds, CancellationToken token);

    public const string FolderName = "ImageCache";
    public const int MaxBytes = 4 * 1024 * 1024;
    public const int MaxSide = 2048;
    private const int MemoryLimit = 256;

    private readonly Downloader _download;
    private readonly Dictionary<string, Texture2D> _memory = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The downloader of caches made without one: HTTP through the engine's web requests.</summary>
    public static Downloader DefaultDownloader { get; set; } = DownloadOverHttp;

    /// <summary>HTTP through the engine's web requests, to public internet hosts only and at most <see cref="MaxBytes"/>.</summary>
    public static Downloader HttpDownloader { get; } = DownloadOverHttp;

    /// <summary>Seconds before an address that failed is tried again.</summary>
    public const double RetryFailedSeconds = 60;

    private readonly Dictionary<string, DateTime> _failedAt = new(StringComparer.Ordinal);

    public ImageCache(string folder, Downloader? download = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        _download = download ?? DefaultDownloader;
    }

    /// <summary>Where the files are kept.</summary>
    public string Folder { get; }

    /// <summary>Whole-download limit in seconds.</summary>
    public float TimeoutSeconds { get; set; } = 10f;

    /// <summary>How old (minutes) a cached file may be before an online device fetches it again.</summary>
    public Func<double> MaxAgeMinutes { get; set; } = static () => 2880;

    /// <summary>The clock the ages are measured on (UTC).</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.UtcNow;

    /// <summary>The hosts pictures are fetched from (with their sub-domains); others are refused without a request.</summary>
    public IReadOnlyCollection<string> AllowedHosts { get; set; } = ImageAddress.ConfiguredHosts();

    /// <summary>Downloads started (for tests).</summary>
    public int Downloads => Volatile.Read(ref _downloads);
    private int _downloads;

    /// <summary>
    /// The picture behind <paramref name="url"/>, given to <paramref name="onPicture"/> on the main thread (at once
    /// when it is in memory). Disposing the handle drops the callback; the download itself goes on to fill the cache.
    /// </summary>
    public IDisposable Fetch(string url, Action<Texture2D> onPicture) => Fetch(url, onPicture, useCache: true);

    /// <summary>The same; without <paramref name="useCache"/> the picture is downloaded every time and no file is read or written.</summary>
    public IDisposable Fetch(string url, Action<Texture2D> onPicture, bool useCache)
    {
        ArgumentNullException.ThrowIfNull(onPicture);
        if (!ImageAddress.TryAccept(url, out var uri))
        {
            WarnOnce(url ?? "", $"Picture address '{Log.Clip(url, 120)}' is not an http(s) address; not fetched");
            return Listener.None;
        }
        if (!ImageAddress.IsAllowedHost(uri.Host, AllowedHosts))
        {
            WarnOnce(url, $"Picture host '{Log.Clip(uri.Host, 120)}' is not one the game fetches pictures from; not fetched");
            return Listener.None;
        }
        if (!useCache)
        {
            var direct = new Pending();
            var only = new Listener(direct, onPicture);
            direct.Listeners.Add(only);
            Task.Run(() => DownloadOnlyAsync(uri))
                .ContinueWith(t => MainThread.Post(() => Deliver(direct, url, t.IsCompletedSuccessfully ? t.Result : (null, "failed"))), TaskScheduler.Default);
            return only;
        }
        if (_memory.TryGetValue(url, out var known))
        {
            Deliver(onPicture, known, url);
            return Listener.None;
        }
        if (_failedAt.TryGetValue(url, out var failed))
        {
            if ((Clock() - failed).TotalSeconds < RetryFailedSeconds) return Listener.None;
            _failedAt.Remove(url);
        }
        if (!_pending.TryGetValue(url, out var pending))
        {
            pending = new Pending();
            _pending[url] = pending;
            bool online = NetworkReachability.IsReachable;
            double maxAge = SafeMaxAge();
            var now = Clock();
            Task.Run(() => LoadAsync(uri, online, maxAge, now))
                .ContinueWith(t => MainThread.Post(() => Finish(url, t.IsCompletedSuccessfully ? t.Result : (null, "failed"))),
                    TaskScheduler.Default);
        }
        var listener = new Listener(pending, onPicture);
        pending.Listeners.Add(listener);
        return listener;
    }

    /// <summary>
    /// The cache file of an address (<paramref name="fileUrl"/>) and whether it is to be loaded as it is: it exists,
    /// and the device is offline or the file is younger than the cache age (never with <paramref name="forceDownload"/>).
    /// </summary>
    internal bool getCachedWWW(Uri url, out string fileUrl, bool forceDownload, bool online, double maxAgeMinutes, DateTime now)
    {
        fileUrl = Path.Combine(Folder, ImageAddress.CacheFileName(url.OriginalString));
        if (!File.Exists(fileUrl)) return false;
        if (!online) return true;
        return !forceDownload && (now - File.GetLastWriteTimeUtc(fileUrl)).TotalMinutes < maxAgeMinutes;
    }

    // Off the main thread: the cached file when fresh enough (written back, so its age starts again), else a
    // download, else a stale file.
    private async Task<(Texture2D? texture, string? problem)> LoadAsync(Uri uri, bool online, double maxAgeMinutes, DateTime now)
    {
        bool useFile = getCachedWWW(uri, out var path, forceDownload: false, online, maxAgeMinutes, now);
        bool cached = File.Exists(path);
        if (useFile)
        {
            if (ReadCached(path) is { } fresh)
            {
                // Online, a load from the cache starts the file's age again. An old copy used while offline stays
                // old, so that the next load online fetches the picture anew instead of trusting it for two more days.
                if (online) Touch(path, now);
                return (fresh, null);
            }
            TryDelete(path);
            cached = false;
        }
        if (!online) return (null, "offline and not cached");

        var (bytes, texture, problem) = await DownloadAsync(uri, path).ConfigureAwait(false);
        if (texture is not null)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                string temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
                await File.WriteAllBytesAsync(temp, bytes!, CancellationToken.None).ConfigureAwait(false);
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Picture cache: a picture could not be kept on disk: " + ex.Message);
            }
            return (texture, null);
        }
        // An older copy is better than the placeholder.
        if (cached && ReadCached(path) is { } stale) return (stale, null);
        return (null, problem);
    }

    private async Task<(Texture2D? texture, string? problem)> DownloadOnlyAsync(Uri uri)
    {
        var (_, texture, problem) = await DownloadAsync(uri, uri.AbsoluteUri).ConfigureAwait(false);
        return (texture, texture is null ? problem : null);
    }

    // One download with the time-out, checked to be a usable picture: (bytes, picture, what went wrong).
    private async Task<(byte[]? bytes, Texture2D? texture, string? problem)> DownloadAsync(Uri uri, string name)
    {
        try
        {
            Interlocked.Increment(ref _downloads);
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.1f, TimeoutSeconds)));
            var bytes = await _download(uri, TimeoutSeconds, cancel.Token).ConfigureAwait(false);
            if (bytes is null) return (null, null, "no answer");
            var texture = Usable(name, bytes, out var problem);
            return (bytes, texture, texture is null ? problem : null);
        }
        catch (OperationCanceledException) { return (null, null, "timed out"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or HttpRequestException or InvalidOperationException)
        {
            return (null, null, ex.Message);
        }
        catch (Exception ex) { return (null, null, ex.GetType().Name + ": " + ex.Message); }
    }

    private void Deliver(Pending pending, string url, (Texture2D? texture, string? problem) outcome)
    {
        if (outcome.texture is not { Width: > 0, Height: > 0 } texture)
        {
            WarnOnce(url, $"Picture {Log.Clip(url, 120)} could not be downloaded ({outcome.problem ?? "empty picture"})");
            return;
        }
        foreach (var listener in pending.Listeners)
            if (!listener.IsDisposed) Deliver(listener.OnPicture, texture, url);
    }

    private static Texture2D? ReadCached(string path)
    {
        try { return Usable(path, File.ReadAllBytes(path), out _); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A picture for <paramref name="path"/> when the bytes are one whole PNG of a size the cache takes.</summary>
    private static Texture2D? Usable(string path, byte[] bytes, out string problem)
    {
        if (bytes.Length > MaxBytes)
        {
            problem = "not a PNG picture of a usable size";
            return null;
        }
        var texture = Texture2D.FromPngBytes(path, bytes);
        if (texture is null) problem = "not a whole PNG picture";
        else if (texture.Width > MaxSide || texture.Height > MaxSide)
        {
            problem = "the picture size is not usable";
            texture = null;
        }
        else problem = "";
        return texture;
    }

    private static void Touch(string path, DateTime now)
    {
        try { File.SetLastWriteTimeUtc(path, now); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private void Finish(string url, (Texture2D? texture, string? problem) outcome)
    {
        if (!_pending.Remove(url, out var pending)) return;
        if (outcome.texture is not { Width: > 0, Height: > 0 } texture)
        {
            WarnOnce(url, $"Picture {Log.Clip(url, 120)} could not be loaded ({outcome.problem ?? "empty picture"}); keeping the placeholder");
            if (_failedAt.Count > 512) _failedAt.Clear();
            _failedAt[url] = Clock();
            return;
        }
        if (_memory.Count >= MemoryLimit) _memory.Clear();
        _memory[url] = texture;
        foreach (var listener in pending.Listeners)
            if (!listener.IsDisposed) Deliver(listener.OnPicture, texture, url);
        pending.Listeners.Clear();
    }

    private static void Deliver(Action<Texture2D> onPicture, Texture2D texture, string url)
    {
        try { onPicture(texture); }
        catch (Exception ex) { Log.Exception(ex, $"Showing picture {Log.Clip(url, 120)} failed"); }
    }

    private double SafeMaxAge()
    {
        try
        {
            double minutes = MaxAgeMinutes();
            return double.IsFinite(minutes) && minutes >= 0 ? minutes : 2880;
        }
        catch (Exception ex)
        {
            Log.Warning("Picture cache: the cache age could not be read (" + ex.Message + "); using 2880 minutes");
            return 2880;
        }
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Count > 512) _warned.Clear();
        if (_warned.Add(key)) Log.Warning(message);
    }

    private static async Task<byte[]?> DownloadOverHttp(Uri url, float timeoutSeconds, CancellationToken token)
    {
        // Picture addresses come from other players: public hosts only, and no more than a picture's worth of bytes.
        var op = WebRequest.GetBytes(url.AbsoluteUri, timeoutSeconds, maxBytes: MaxBytes, addresses: WebAddresses.PublicOnly);
        using (token.Register(op.Abort))
            await op.Task.ConfigureAwait(false);
        if (!op.Succeeded) throw new InvalidOperationException(op.Error ?? "the download failed");
        return op.Bytes;
    }

    private sealed class Pending
    {
        public readonly List<Listener> Listeners = new(2);
    }

    private sealed class Listener : IDisposable
    {
        public static readonly IDisposable None = new Listener(null, null);

        private readonly Pending? _owner;
        public readonly Action<Texture2D> OnPicture;
        public bool IsDisposed { get; private set; }

        public Listener(Pending? owner, Action<Texture2D>? onPicture)
        {
            _owner = owner;
            OnPicture = onPicture ?? (static _ => { });
        }

        public void Dispose()
        {
            if (IsDisposed || _owner is null) return;
            IsDisposed = true;
            _owner.Listeners.Remove(this);
        }
    }
}


/*
 * Drives the picture cache with a scripted downloader and a temporary folder, so no test touches a
 * network. NewCache builds each cache over the same folder, address log and answer function; a
 * second cache therefore stands for a restarted game that has nothing but the files on disk.
 * FetchAndWait asks for a picture and runs host frames until the callback has set it or real time
 * is up. Tests then compare three things: the picture received, the addresses in _asked and the
 * files in the cache folder. A test that needs another answer replaces _answer before it fetches.
 */
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Tests.Storage;

namespace Roost.Tests.Online;

/// <summary>The picture cache: which addresses it fetches, where it keeps them and what it does with bad answers.</summary>
public sealed class ImageCacheTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Filled by the downloader, possibly on another thread, hence the lock around Add. Its count
    /// is the number of downloads, which is how tests tell a cached picture from a fetched one.
    /// </summary>
    private readonly List<string> _asked = new();
    /// <summary>
    /// Read anew at each download, so replacing it also affects caches that already exist.
    /// </summary>
    private Func<Uri, CancellationToken, Task<byte[]?>> _answer;

    public ImageCacheTests()
    {
        _host = new HeadlessHost(_folder.Path);
        _answer = (_, _) => Task.FromResult<byte[]?>(Png(4, 3));
    }

    public void Dispose()
    {
        // The host was opened on the folder's path, so it is closed before the folder is removed.
        _host.Dispose();
        _folder.Dispose();
    }

    private string CacheFolder => Path.Combine(_folder.Path, "cache");

    /// <summary>
    /// Shares nothing in memory with earlier caches from this method; what one cache learns reaches
    /// the next through the files in CacheFolder. The half-second timeout is well below the three
    /// seconds the tests wait, so a download that hangs can fail inside a test's wait.
    /// </summary>
    private ImageCache NewCache() => new(CacheFolder, (uri, _, token) =>
    {
        lock (_asked) _asked.Add(uri.AbsoluteUri);
        return _answer(uri, token);
    }) { TimeoutSeconds = 0.5f, AllowedHosts = new[] { "pictures.example", "cdn.example" } };

    // The cache works on other threads: frames run until the condition holds or real time runs out.
    private bool FramesUntil(Func<bool> condition, float seconds)
    {
        // Real time, not game time, because the work being waited for runs on threads that frames
        // do not drive.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            _host.Frame();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        // One last look, for a condition that came true during the final sleep.
        return condition();
    }

    /// <summary>
    /// Four zero bytes for each pixel; a 4 by 3 picture takes 48. The tests tell pictures apart by
    /// size, so the content does not matter.
    /// </summary>
    private static byte[] Png(int w, int h) => PngWriter.Encode(w, h, new byte[w * h * 4]);

    /// <summary>
    /// Returns null when no picture came within the given seconds, which is the expected result for
    /// a refused address. The handle is disposed on return, so the request does not outlive the
    /// call.
    /// </summary>
    private Texture2D? FetchAndWait(ImageCache cache, string url, float seconds = 3f)
    {
        Texture2D? got = null;
        using var handle = cache.Fetch(url, t => got = t);
        FramesUntil(() => got is not null, seconds);
        return got;
    }

    /// <summary>
    /// "DE" is the one code that passes. Lower case, a third letter, path characters and an empty
    /// code all give an empty address instead of a broken one.
    /// </summary>
    public static TheoryData<string, string> CountryCodes => new()
    {
        { "DE", "https://flagsapi.com/DE/flat/64.png" },
        { "de", "" },
        { "DEU", "" },
        { "../", "" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(CountryCodes))]
    public void Only_two_capital_letters_fill_the_flag_address(string code, string expected)
    {
        Assert.Equal(expected, IQLeaderboard.FlagLinkOf(code));
    }

    /// <summary>
    /// A host passes when it equals an allowed one or is a subdomain of it: thumbs.pictures.example
    /// is fetched, while pictures.example.evil.test is refused although it starts with an allowed
    /// name. File, script, relative and empty addresses are refused too.
    /// </summary>
    [Theory]
    [InlineData("http://pictures.example/a.png", true)]
    [InlineData("https://pictures.example/avatars/7?size=64", true)]
    [InlineData("https://thumbs.pictures.example/a.png", true)]
    [InlineData("https://evil.example/a.png", false)]
    [InlineData("https://pictures.example.evil.test/a.png", false)]
    [InlineData("http://127.0.0.1/a.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("../../player-data-service.json", false)]
    [InlineData("/avatars/a.png", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_are_fetched_and_the_file_is_named_by_the_hash_of_the_address(string url, bool fetched)
    {
        using var log = new LogCapture();
        var cache = NewCache();
        // A refused address has nothing to wait for, so a tenth of a second is enough; a fetched
        // one returns as soon as the picture is there.
        var got = FetchAndWait(cache, url, fetched ? 3f : 0.1f);

        Assert.Equal(fetched, got is not null);
        Assert.Equal(fetched ? new[] { url } : Array.Empty<string>(), _asked.ToArray());
        // The folder may not exist when nothing was stored, and GetFiles would throw on a missing
        // one.
        var files = Directory.Exists(CacheFolder) ? Directory.GetFiles(CacheFolder) : Array.Empty<string>();
        if (fetched)
        {
            var name = Assert.Single(files);
            Assert.Matches("^[0-9a-f]{64}\\.png$", Path.GetFileName(name));
            Assert.Equal(ImageAddress.CacheFileName(url), Path.GetFileName(name));
            Assert.Equal((4, 3), (got!.Width, got.Height));
        }
        else
        {
            Assert.Empty(files);
            Assert.True(log.Lines.Any(l => l.level == LogLevel.Warning), "a refused address is logged");
        }
        // Nothing may land beside the cache folder either, as a relative address that climbed out
        // of it would.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.png", SearchOption.TopDirectoryOnly));
    }

    [Fact]
    public void A_cached_picture_is_reused_until_it_is_too_old_and_an_old_one_still_serves_offline()
    {
        const string url = "https://pictures.example/p.png";
        Assert.NotNull(FetchAndWait(NewCache(), url));
        // A restart reads the file instead of downloading again.
        Assert.NotNull(FetchAndWait(NewCache(), url));
        Assert.Single(_asked);

        var file = Path.Combine(CacheFolder, ImageAddress.CacheFileName(url));
        // The cache judges age by the file's last write time, so moving that back ages the picture
        // without waiting. Three days is past the limit, while the 47 hours used in a later test
        // is not.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddDays(-3));
        // Offline, the old file is served and the download count stays at 1. Once the probe says
        // online, the same old file is no longer enough and the count goes to 2.
        NetworkReachability.Probe = () => false;
        Assert.NotNull(FetchAndWait(NewCache(), url));
        Assert.Single(_asked);

        NetworkReachability.Probe = () => true;
        Assert.NotNull(FetchAndWait(NewCache(), url));
        Assert.Equal(2, _asked.Count);
    }

    public static TheoryData<string> BadAnswers => new() { "not a picture", "cut short", "damaged", "error", "never answers" };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_or_missing_picture_is_a_log_line_and_no_picture_never_a_crash(string answer)
    {
        var good = Png(8, 8);
        // Covers an answer that is no PNG, one that lacks its last 20 bytes, one of full length
        // with a changed byte, a failed request, and one that ends only when the token is
        // cancelled. In the last case the continuation turns the cancelled delay into a null
        // answer instead of an exception.
        _answer = (_, token) => answer switch
        {
            "not a picture" => Task.FromResult<byte[]?>("<html>oops</html>"u8.ToArray()),
            "cut short" => Task.FromResult<byte[]?>(good[..(good.Length - 20)]),
            "damaged" => Task.FromResult<byte[]?>(Damaged(good)),
            "error" => Task.FromException<byte[]?>(new HttpRequestException("HTTP 404")),
            _ => Task.Delay(Timeout.Infinite, token).ContinueWith<byte[]?>(_ => null, TaskScheduler.Default),
        };
        using var log = new LogCapture();
        var cache = NewCache();
        Texture2D? got = null;
        using var handle = cache.Fetch("https://pictures.example/bad.png", t => got = t);
        // A failed fetch does not call back with a picture, so the log line naming the address is
        // the signal to wait for.
        Assert.True(FramesUntil(() => log.Contains("bad.png"), 3f), "the failure is logged");
        // One more frame gives a picture that was wrongly queued the chance to arrive before the
        // null check.
        _host.Frame();
        Assert.Null(got);
        Assert.False(Directory.Exists(CacheFolder) && Directory.GetFiles(CacheFolder).Length > 0, "nothing bad is cached");
    }

    /// <summary>
    /// Flips bits in the twentieth byte from the end of a copy. XOR with a nonzero value is certain
    /// to change the byte, and the length stays the same, so a length check alone would not notice
    /// the damage.
    /// </summary>
    private static byte[] Damaged(byte[] png)
    {
        var copy = (byte[])png.Clone();
        copy[^20] ^= 0x5A;
        return copy;
    }

    // (address, is an avatar, downloaded, a picture comes)
    [Theory]
    [InlineData("", true, false, true)]
    [InlineData("https://cdn.example/Plumvia/avatar/Avatar3.png", true, false, true)]
    [InlineData("https://cdn.example/Plumvia/avatar/../../x.png", true, false, false)]
    [InlineData("https://cdn.example/Plumvia/avatar/Avatar99.png", true, false, false)]
    [InlineData("https://cdn.example/Plumvia/avatar/Avatar3.png", false, true, true)]
    [InlineData("https://cdn.example/me.png", true, true, true)]
    [InlineData("https://cdn.example/dancing.gif", true, false, true)]
    public void Empty_built_in_and_animated_addresses_are_answered_at_once_without_a_download(string url, bool isAvatar, bool downloads, bool picture)
    {
        // DownloadOrCache is static and has no cache parameter, so the shared cache is replaced by
        // one that records its downloads.
        Context.Images = NewCache();
        Texture2D? got = null;
        using var handle = Context.DownloadOrCache(url, isAvatar, t => got = t);
        // No frame has run since the call, so a picture present here was delivered inside it. One
        // that needs a download must still be missing at this point.
        Assert.Equal(picture && !downloads, got is not null);
        if (downloads) FramesUntil(() => got is not null, 3f);
        Assert.Equal(picture, got is not null);
        Assert.Equal(downloads ? 1 : 0, _asked.Count);
        if (url.EndsWith(".gif", StringComparison.Ordinal))
            Assert.True(!Directory.Exists(CacheFolder) || Directory.GetFiles(CacheFolder).Length == 0);
    }

    [Fact]
    public void Addresses_sharing_their_last_hundred_characters_keep_files_of_their_own()
    {
        // The shared tail is 125 characters long: a slash, 120 letters and ".png". A file name
        // made from just the end of the address would be the same for both, and the second picture
        // would replace the first.
        string tail = "/" + new string('a', 120) + ".png";
        string first = "https://pictures.example/one" + tail, second = "https://cdn.example/two" + tail;
        // Different sizes for the two hosts show which picture each address got back.
        _answer = (uri, _) => Task.FromResult<byte[]?>(uri.Host == "cdn.example" ? Png(5, 5) : Png(4, 3));

        var a = FetchAndWait(NewCache(), first);
        var b = FetchAndWait(NewCache(), second);

        Assert.Equal(((4, 3), (5, 5)), ((a!.Width, a.Height), (b!.Width, b.Height)));
        Assert.Equal(2, Directory.GetFiles(CacheFolder).Length);
        // Each comes back from its own file.
        var again = FetchAndWait(NewCache(), first);
        Assert.Equal((4, 3), (again!.Width, again.Height));
        Assert.Equal(2, _asked.Count);
    }

    [Fact]
    public void A_picture_read_from_the_cache_starts_its_age_again()
    {
        const string url = "https://pictures.example/kept.png";
        Assert.NotNull(FetchAndWait(NewCache(), url));
        var file = Path.Combine(CacheFolder, ImageAddress.CacheFileName(url));
        // 47 hours is still fresh, so the next fetch must read the file and, in doing so, move its
        // write time to now.
        var written = DateTime.UtcNow.AddHours(-47);
        File.SetLastWriteTimeUtc(file, written);

        Assert.NotNull(FetchAndWait(NewCache(), url));
        Assert.True(File.GetLastWriteTimeUtc(file) > DateTime.UtcNow.AddMinutes(-5), "the file's age did not start again");

        // Two more hours (49 since the download): still fresh, since the last load from the cache started its age again.
        var later = NewCache();
        // The clock is moved instead of the file, so the age is measured from the time the
        // previous load wrote. Had that load left the time alone, the age would be 49 hours and a
        // second download would show in _asked.
        later.Clock = () => DateTime.UtcNow.AddHours(2);
        Assert.NotNull(FetchAndWait(later, url));
        Assert.Single(_asked);
    }

    [Fact]
    public void A_dropped_request_never_shows_its_late_picture()
    {
        // Holds the download open until both requests are waiting and the first has been dropped.
        var gate = new TaskCompletionSource<byte[]?>();
        _answer = (_, _) => gate.Task;
        var cache = NewCache();
        Texture2D? late = null, kept = null;
        var first = cache.Fetch("https://pictures.example/x.png", t => late = t);
        using var second = cache.Fetch("https://pictures.example/x.png", t => kept = t);
        // Dropping one request must not cancel the download the other one still waits for; both
        // share it, as the single entry in _asked shows.
        first.Dispose();
        gate.SetResult(Png(2, 2));
        // Waiting for the second callback proves the answer was delivered, so a null in the first
        // is not merely a picture still on its way.
        Assert.True(FramesUntil(() => kept is not null, 3f));
        Assert.Null(late);
        Assert.Single(_asked);
    }
}

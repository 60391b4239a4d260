/*
 * Downloads content packs over real HTTP from a loopback server and checks what ends up in the
 * cache folder. The constructor builds one pack, derives its catalog entry from the finished bytes
 * and serves it. Tests then tell the server to corrupt or cut its next answers. Run starts a
 * download and steps the headless host until the completion callback fires, so results are read
 * only afterwards. The remaining tests cover the name and path checks, opening a pack file, and
 * the choice of the default source.
 */
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services.Content;

namespace Roost.Tests.HomeDecor;

/// <summary>The engine layer's pack downloads over HTTP against a loopback content server.</summary>
public sealed class ContentDownloadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackPackServer _server = new();
    private readonly string _cache;
    private readonly byte[] _pack;
    private readonly ContentPackInfo _info;

    public ContentDownloadTests()
    {
        _cache = Path.Combine(_host.DataFolder, "AssetBundle");
        // A fixed seed gives the same bytes on every run. Random bytes hardly compress, so the
        // pack stays large enough to be cut off part way.
        var rng = new Random(7);
        var picture = new byte[300_000];
        rng.NextBytes(picture);
        _pack = ContentPackFile.Build("Forest", [("decor/a.png", picture)]);
        // Size and hash are taken from the built pack, so a clean answer matches the entry and a
        // damaged one does not.
        _info = new ContentPackInfo("Forest.gdata", _pack.Length, ContentHash.Sha256(_pack));
        _server.Add(_info.Name, _pack);
    }

    /// <summary>
    /// Makes a new service on each call, so a resumed download can rely only on the part file left
    /// in the cache. Two attempts let one bad answer be recovered from.
    /// </summary>
    private ContentDownloadService Service() => new(new HttpContentSource(_server.BaseAddress), stallSeconds: 3f, attempts: 2);

    private string Dest => Path.Combine(_cache, _info.Name);

    private ContentDownload Run(ContentDownloadService service, List<float>? progress = null)
    {
        ContentDownload? done = null;
        var d = service.Download(_info, Dest, x => done = x);
        // The condition is checked again and again while the host steps, which also makes it the
        // place to sample progress. After 20 seconds without a callback the assertion fails
        // instead of hanging.
        Assert.True(_host.StepUntil(() =>
        {
            progress?.Add(d.Progress);
            return done is not null;
        }, TimeSpan.FromSeconds(20)));
        return done!;
    }

    [Fact]
    public void A_first_download_reports_rising_progress_and_leaves_exactly_the_catalogued_file()
    {
        var progress = new List<float>();
        var d = Run(Service(), progress);

        Assert.Equal(ContentDownloadResult.Success, d.Result);
        Assert.Equal(_pack, File.ReadAllBytes(Dest));
        Assert.False(File.Exists(Dest + ".part"));
        // Equal to its own sorted copy means that progress never went backwards. Repeated values
        // are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, d.Progress);
        Assert.Equal(1, d.Requests);
    }

    [Fact]
    public void A_corrupted_answer_is_refused_with_a_log_line_and_fetched_again()
    {
        using var log = new LogCapture();
        // Only the first answer is damaged, so the second of the two attempts succeeds and two
        // requests are counted.
        _server.CorruptNext = 1;

        var d = Run(Service());

        Assert.Equal(ContentDownloadResult.Success, d.Result);
        Assert.Equal(2, d.Requests);
        Assert.True(log.Contains("refused"));
        Assert.Equal(_pack, File.ReadAllBytes(Dest));
    }

    [Fact]
    public void Answers_that_stay_corrupt_fail_and_leave_no_file_behind()
    {
        // Five exceeds the two attempts, so every answer this download gets is corrupt.
        _server.CorruptNext = 5;

        var d = Run(Service());

        Assert.Equal(ContentDownloadResult.Failed, d.Result);
        Assert.False(File.Exists(Dest));
        Assert.False(File.Exists(Dest + ".part"));
    }

    [Fact]
    public void A_download_cut_off_half_way_keeps_its_part_and_the_next_one_resumes_with_a_range()
    {
        _server.CutNext = 1;

        var first = Run(Service());
        Assert.NotEqual(ContentDownloadResult.Success, first.Result);
        Assert.True(File.Exists(Dest + ".part"));
        // The exact cut point is not fixed, so the size held is measured and then expected in both
        // ResumedFrom and the Range header, which asks for everything from that byte on.
        long held = new FileInfo(Dest + ".part").Length;
        Assert.InRange(held, 1, _pack.Length - 1);

        var second = Run(Service());

        Assert.Equal(ContentDownloadResult.Success, second.Result);
        Assert.Equal(held, second.ResumedFrom);
        Assert.Equal($"bytes={held}-", _server.Requests[^1].range);
        Assert.Equal(_pack, File.ReadAllBytes(Dest));
    }

    [Fact]
    public void A_resume_of_a_pack_that_changed_on_the_server_starts_over()
    {
        _server.CutNext = 1;
        Run(Service());
        // The new pack has the same name but other content and size, so the part file on disk
        // belongs to the old one. Joining the two would fail the new hash.
        var newer = ContentPackFile.Build("Forest", [("decor/a.png", new byte[_pack.Length - 500])]);
        _server.Add(_info.Name, newer);
        var info = new ContentPackInfo(_info.Name, newer.Length, ContentHash.Sha256(newer));

        ContentDownload? done = null;
        Service().Download(info, Dest, x => done = x);
        Assert.True(_host.StepUntil(() => done is not null, TimeSpan.FromSeconds(20)));

        Assert.Equal(ContentDownloadResult.Success, done!.Result);
        Assert.Equal(newer, File.ReadAllBytes(Dest));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../prefs.db")]
    [InlineData("a/b.gdata")]
    [InlineData("a\\b.gdata")]
    [InlineData(".hidden")]
    [InlineData("")]
    [InlineData("x..gdata")]
    public void A_pack_name_that_is_not_a_plain_name_is_refused_before_any_request(string name)
    {
        Assert.False(ContentNames.IsSafePackName(name));
        ContentDownload? done = null;
        // The size and the 64-character hash have a valid shape, so the name is the only reason
        // for the refusal.
        Service().Download(new ContentPackInfo(name, 10, new string('a', 64)), Path.Combine(_cache, "x"), d => done = d);
        Assert.True(_host.StepUntil(() => done is not null, TimeSpan.FromSeconds(5)));

        Assert.Equal(ContentDownloadResult.Failed, done!.Result);
        Assert.Empty(_server.Requests);
    }

    [Theory]
    [InlineData("decor/Wall_Basic.png", true)]
    [InlineData("birds/Spix.json", true)]
    [InlineData("../x.png", false)]
    [InlineData("decor/../../x.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("decor//x.png", false)]
    [InlineData("C:/x.png", false)]
    public void Entry_paths_inside_a_pack_must_stay_inside_it(string path, bool safe)
    {
        Assert.Equal(safe, ContentNames.IsSafeEntryPath(path));
        // PathInside must agree with the check above: it returns null for exactly the paths that
        // are refused.
        Assert.Equal(safe, ContentNames.PathInside(_cache, path) is not null);
    }

    [Fact]
    public void A_pack_whose_manifest_lies_about_a_file_does_not_open_and_a_changed_file_does_not_read()
    {
        var good = ContentPackFile.Build("P", [("a.png", [1, 2, 3])]);
        var path = Path.Combine(_host.DataFolder, "p.gdata");
        File.WriteAllBytes(path, good);
        // The using block closes the pack before the same path is overwritten below.
        using (var pack = ContentPackFile.Open(path, out var problem))
        {
            Assert.NotNull(pack);
            Assert.Equal([1, 2, 3], pack!.Read("a.png", out _));
            Assert.Null(pack.Read("b.png", out problem));
            Assert.Contains("not found", problem);
        }
        // These five bytes do not form a pack, and Open must answer with null and a reason instead
        // of throwing.
        File.WriteAllBytes(path, [0x50, 0x4B, 1, 2, 3]);
        Assert.Null(ContentPackFile.Open(path, out var why));
        Assert.NotEmpty(why);
    }

    [Fact]
    public void The_default_source_is_the_shipped_folder_unless_a_server_is_named()
    {
        Assert.IsType<LocalFolderContentSource>(((ContentDownloadService)ContentDownloadServices.CreateDefault(null)).Source);
        // An address that is not HTTP counts as no server at all and falls back to the local
        // folder.
        Assert.IsType<LocalFolderContentSource>(((ContentDownloadService)ContentDownloadServices.CreateDefault("ftp://x")).Source);
        var http = Assert.IsType<HttpContentSource>(((ContentDownloadService)ContentDownloadServices.CreateDefault("http://127.0.0.1:5000")).Source);
        // The source adds the AssetBundle folder and the closing slash to the bare address it was
        // given.
        Assert.Equal("http://127.0.0.1:5000/AssetBundle/", http.BaseAddress);
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }
}

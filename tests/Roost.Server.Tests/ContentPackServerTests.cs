/*
 * Downloads a content pack from a running test server with the game's own download service, and
 * checks the server's range answers with plain HTTP requests. Setup builds a pack of random bytes,
 * records its length and SHA-256, and puts it in the folder the server is told to serve. Run then
 * performs one download to its end by stepping the headless host. xUnit makes a new instance for
 * each test, so a test may change the served file without touching the others.
 */
using Roost.Platform.Hosting;
using Roost.Platform.Services.Content;
using Roost.Tests.HomeDecor;

namespace Roost.Server.Tests;

/// <summary>The game's pack downloads against the server's content endpoint on loopback.</summary>
public sealed class ContentPackServerTests : IAsyncLifetime
{
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("roost-packs-").FullName;
    private byte[] _pack = [];
    private ContentPackInfo _info = null!;
    private TestServer _server = null!;

    public async Task InitializeAsync()
    {
        var picture = new byte[400_000];
        // The fixed seed gives the same picture in each run, and random bytes don't compress, so
        // the pack stays longer than the 150,000 bytes the resume tests cut at.
        new Random(11).NextBytes(picture);
        _pack = ContentPackFile.Build("Forest", [("decor/a.png", picture)]);
        _info = new ContentPackInfo("Forest.gdata", _pack.Length, ContentHash.Sha256(_pack));
        File.WriteAllBytes(Path.Combine(_folder, _info.Name), _pack);
        _server = await TestServer.Start(TestServer.ClusterInfo.New(null),
            settings: new Dictionary<string, string?> { ["Roost:ContentFolder"] = _folder });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Computed on each use because _info is only set in InitializeAsync.
    /// </summary>
    private string Dest => Path.Combine(_host.DataFolder, "AssetBundle", _info.Name);

    private ContentDownload Run(List<float>? progress = null)
    {
        var service = new ContentDownloadService(new HttpContentSource(new Uri(_server.BaseAddress, ContentDownloadServices.ServerPath).ToString()), stallSeconds: 3f, attempts: 2);
        ContentDownload? done = null;
        var d = service.Download(_info, Dest, x => done = x);
        // The callback sets done while the host is stepped; progress is sampled once a step, so
        // the list holds what the game would see in order. A download still unfinished after 20
        // seconds fails here.
        Assert.True(_host.StepUntil(() =>
        {
            progress?.Add(d.Progress);
            return done is not null;
        }, TimeSpan.FromSeconds(20)));
        return done!;
    }

    [Fact]
    public void A_first_download_rises_to_the_whole_pack_and_a_broken_one_resumes_from_its_part()
    {
        var progress = new List<float>();
        var first = Run(progress);
        Assert.Equal(ContentDownloadResult.Success, first.Result);
        Assert.Equal(1, first.Requests);
        // Comparing the list with its sorted copy checks that progress never falls; equal
        // neighbours are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(_pack, File.ReadAllBytes(Dest));

        // A download killed half-way leaves its part file; the next one asks the server for the rest only.
        File.Delete(Dest);
        File.WriteAllBytes(Dest + ".part", _pack[..150_000]);
        // The tag beside the part is the pack's hash in quotes, the same form the range test sends
        // as If-Range. It ties the 150,000 bytes to this version of the pack.
        File.WriteAllText(Dest + ".part.tag", "\"" + _info.Sha256 + "\"");
        var resumed = Run();
        Assert.Equal(ContentDownloadResult.Success, resumed.Result);
        Assert.Equal(150_000, resumed.ResumedFrom);
        Assert.Equal(_pack, File.ReadAllBytes(Dest));
        Assert.False(File.Exists(Dest + ".part"));
    }

    [Fact]
    public async Task The_server_answers_a_range_only_while_its_pack_is_the_one_the_part_came_from()
    {
        using var http = _server.Client();
        async Task<(System.Net.HttpStatusCode status, byte[] body)> Get(string ifRange)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/AssetBundle/" + _info.Name);
            // An open-ended range: from byte 150,000 to the end of the pack.
            request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(150_000, null);
            request.Headers.TryAddWithoutValidation("If-Range", ifRange);
            using var answer = await http.SendAsync(request);
            return (answer.StatusCode, await answer.Content.ReadAsByteArrayAsync());
        }

        var same = await Get("\"" + _info.Sha256 + "\"");
        Assert.Equal(System.Net.HttpStatusCode.PartialContent, same.status);
        Assert.Equal(_pack[150_000..], same.body);

        // A tag of the right shape that isn't this pack's hash: the range must be ignored and the
        // whole pack sent with 200, or bytes of two versions would be joined.
        var changed = await Get("\"" + new string('0', 64) + "\"");
        Assert.Equal(System.Net.HttpStatusCode.OK, changed.status);
        Assert.Equal(_pack, changed.body);
    }

    [Fact]
    public void A_pack_tampered_with_on_the_server_is_refused_and_leaves_nothing_behind()
    {
        var tampered = (byte[])_pack.Clone();
        // XOR with a non-zero value always changes the byte but keeps the length, so only the hash
        // in _info, taken before the change, can tell the packs apart.
        tampered[^100] ^= 0x5A;
        File.WriteAllBytes(Path.Combine(_folder, _info.Name), tampered);

        var d = Run();

        Assert.Equal(ContentDownloadResult.Failed, d.Result);
        // Both attempts that Run allows were used before the download gave up.
        Assert.Equal(2, d.Requests);
        Assert.False(File.Exists(Dest));
        Assert.False(File.Exists(Dest + ".part"));
    }
}

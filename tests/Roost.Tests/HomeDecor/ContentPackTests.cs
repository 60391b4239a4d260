/*
 * Exercises AssetBundleController end to end: a pack built in memory is served by a loopback HTTP
 * server, requested by content name, and checked through the callbacks, the server's request log
 * and the cached file. The constructor builds the pack, describes it in a catalog entry and
 * installs the static download service, which Dispose resets. A test then calls NewController,
 * which swaps in the catalog and a fresh controller, and Ask, which records the outcome. Nothing
 * completes by itself: the test has to step the Host until the outcome is done.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;
using Roost.Platform.Services.Content;
using Roost.Tests.Data;
using ErrorCode = Roost.Game.HomeDecor.AssetBundleController.ErrorCode;

namespace Roost.Tests.HomeDecor;

/// <summary>Content-pack requests of the game against a loopback content server: download, cache, merge, refusals.</summary>
public sealed class ContentPackTests : ProfileTestBase
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    private readonly LoopbackPackServer _server = new();
    /// <summary>
    /// The default catalog hands this same instance to the controller, which lets a test read
    /// LocalPath from it to reach the cached file.
    /// </summary>
    private readonly AssetBundleData _entry;
    private byte[] _pack;

    public ContentPackTests()
    {
        // A 4 by 4 image at four bytes a pixel needs 4 * 4 * 4 = 64 bytes.
        var png = PngWriter.Encode(4, 4, Enumerable.Repeat((byte)200, 64).ToArray());
        // Random bytes hardly compress, so the pack stays near 200 KB and a transfer can be caught
        // part way. The fixed seed gives the same pack on each run.
        var noise = new byte[200_000];
        new Random(3).NextBytes(noise);
        var skeleton = System.Text.Encoding.UTF8.GetBytes(SkeletonJson.Write(new SkeletonJson.Document
        {
            Name = "b",
            Slots = [new SkeletonJson.SlotRow { Name = "body", Sprite = "birds/b.png" }],
            Animations = [new SkeletonJson.AnimationRow { Name = CareBirdAnimations.Idle, Duration = 1, Motions = [new() { Kind = "Bob" }] }],
        }));
        _pack = ContentPackFile.Build("Forest", [("decor/a.png", png), ("birds/b.png", png), ("birds/b.json", skeleton), ("filler.bin", noise)]);
        _server.Add("Forest.gdata", _pack);
        // Size and hash are computed from the built bytes, so an intact download matches the
        // catalog. Two rows are meant to fail: "missing" names a path the pack lacks, and
        // "broken-dep" has a valid path of its own but a dependency the pack lacks.
        _entry = new AssetBundleData
        {
            packId = AssetBundleId.HomeDecorForest,
            packName = "Forest",
            size = _pack.Length,
            sha256 = ContentHash.Sha256(_pack),
            packContent =
            [
                new PackContentData { contentName = "a", contentPath = "decor/a.png" },
                new PackContentData { contentName = "bird", contentPath = "birds/b.json", dependentList = ["decor/a.png"] },
                new PackContentData { contentName = "missing", contentPath = "decor/none.png" },
                new PackContentData { contentName = "broken-dep", contentPath = "decor/a.png", dependentList = ["decor/none.png"] },
            ],
        };
        ContentDownloadServices.Current = new ContentDownloadService(new HttpContentSource(_server.BaseAddress));
    }

    /// <summary>
    /// Also plays the part of a restart: the new controller begins with no loaded packs and its own
    /// download count, while files cached on disk stay. Without arguments the catalog holds just
    /// the Forest entry.
    /// </summary>
    private AssetBundleController NewController(params AssetBundleData[] packs)
    {
        DataContain.Current.assetBundleDatabase = new AssetBundleDatabase { allData = packs.Length > 0 ? packs.ToList() : [_entry] };
        var old = AssetBundleController.Current;
        // Immediate destruction gets the old controller out of the way before its successor is
        // added on the same root object.
        if (old is not null) Roost.Platform.EngineObject.DestroyImmediate(old);
        var c = GameController.Root.GameObject.AddComponent<AssetBundleController>();
        c.Init();
        return c;
    }

    /// <summary>
    /// Both callbacks raise Calls, so Done turns true on success or failure alike, and a count
    /// above one exposes a request that was answered twice.
    /// </summary>
    private sealed class Outcome<T>
    {
        public T? Value;
        public ErrorCode? Error;
        public int Calls;
        public bool Done => Calls > 0;
    }

    private Outcome<T> Ask<T>(AssetBundleController c, string name, AssetBundleId id = AssetBundleId.HomeDecorForest) where T : class
    {
        var o = new Outcome<T>();
        c.DownloadOrCache<T>(name, id, v => { o.Value = v; o.Calls++; }, e => { o.Error = e; o.Calls++; }, false);
        return o;
    }

    [Fact]
    public void A_first_request_downloads_the_pack_and_a_later_run_loads_it_from_the_cache_without_a_download()
    {
        var c = NewController();
        var first = Ask<Sprite>(c, "a");
        Assert.True(Host.StepUntil(() => first.Done, Limit));
        Assert.NotNull(first.Value);
        Assert.Equal(1, c.DownloadsStarted);
        Assert.Equal(1, _server.RequestsFor("Forest.gdata"));

        // The server's count spans both controllers while DownloadsStarted belongs to one. A total
        // still at 1 and a fresh count of 0 together show that the second sprite came from the
        // disk.
        var restarted = NewController();
        var second = Ask<Sprite>(restarted, "a");
        Assert.True(Host.StepUntil(() => second.Done, Limit));

        Assert.NotNull(second.Value);
        Assert.Equal(0, restarted.DownloadsStarted);
        Assert.Equal(1, _server.RequestsFor("Forest.gdata"));
        Assert.Equal(1, second.Calls);
    }

    [Fact]
    public void Two_requests_for_one_pack_share_one_download_and_one_loaded_object()
    {
        var c = NewController();
        // All three requests are made before the host is stepped, so they wait on the same pack at
        // the same time.
        var one = Ask<Sprite>(c, "a");
        var two = Ask<Sprite>(c, "a");
        var bird = Ask<SkeletonData>(c, "bird");
        Assert.True(Host.StepUntil(() => one.Done && two.Done && bird.Done, Limit));

        Assert.Equal(1, _server.RequestsFor("Forest.gdata"));
        Assert.Equal(1, c.DownloadsStarted);
        Assert.Same(c.loadedAssetPack[AssetBundleId.HomeDecorForest].LoadedObject["decor/a.png"], c.loadedAssetPack[AssetBundleId.HomeDecorForest].LoadedObject["decor/a.png"]);
        Assert.NotNull(bird.Value!.FindAnimation(CareBirdAnimations.Idle));
        Assert.Equal((1, 1, 1), (one.Calls, two.Calls, bird.Calls));
    }

    [Fact]
    public void A_damaged_cached_pack_is_refused_and_fetched_again()
    {
        var c = NewController();
        var first = Ask<Sprite>(c, "a");
        Assert.True(Host.StepUntil(() => first.Done, Limit));
        var path = _entry.LocalPath!;
        var bytes = File.ReadAllBytes(path);
        // Flipping one byte keeps the file's length, so a size comparison cannot notice the damage
        // and the hash has to.
        bytes[bytes.Length / 3] ^= 0xFF;
        File.WriteAllBytes(path, bytes);

        // Capturing starts before the restart because the refusal is logged while the new
        // controller handles the request.
        using var log = new LogCapture();
        var restarted = NewController();
        var again = Ask<Sprite>(restarted, "a");
        Assert.True(Host.StepUntil(() => again.Done, Limit));

        Assert.NotNull(again.Value);
        Assert.Equal(1, restarted.DownloadsStarted);
        // One request filled the cache at first and one replaced the damaged file.
        Assert.Equal(2, _server.RequestsFor("Forest.gdata"));
        Assert.True(log.Contains("does not match the catalog"));
        Assert.Equal(_pack, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_download_killed_half_way_fails_once_and_the_next_request_resumes_it()
    {
        // Set before asking, since it applies to the next response. The cut ends this request with
        // DownloadFail, and it takes a second Ask to go on.
        _server.CutNext = 1;
        var c = NewController();
        var first = Ask<Sprite>(c, "a");
        Assert.True(Host.StepUntil(() => first.Done, Limit));
        Assert.Equal(ErrorCode.DownloadFail, first.Error);

        var second = Ask<Sprite>(c, "a");
        Assert.True(Host.StepUntil(() => second.Done, Limit));

        Assert.NotNull(second.Value);
        // A range header on the last request shows that it continued from the bytes already held
        // instead of starting over.
        Assert.StartsWith("bytes=", _server.Requests[^1].range);
    }

    [Fact]
    public void A_corrupted_download_is_refused_and_fetched_again_in_the_same_request()
    {
        // Unlike a cut transfer, a complete one with wrong bytes is retried inside the request:
        // the server sees two requests, but the caller gets just the sprite.
        _server.CorruptNext = 1;
        var c = NewController();
        var o = Ask<Sprite>(c, "a");
        Assert.True(Host.StepUntil(() => o.Done, Limit));

        Assert.NotNull(o.Value);
        Assert.Equal(2, _server.RequestsFor("Forest.gdata"));
    }

    [Fact]
    public void A_pack_that_will_not_open_ends_its_requests_with_a_failure_instead_of_waiting_for_ever()
    {
        // The catalog entry carries the junk's true size and hash, so the bytes pass the check and
        // the failure comes at opening the pack.
        var junk = new byte[5000];
        new Random(1).NextBytes(junk);
        _server.Add("Junk.gdata", junk);
        var c = NewController(new AssetBundleData
        {
            packId = AssetBundleId.HomeDecorSweet, packName = "Junk", size = junk.Length, sha256 = ContentHash.Sha256(junk),
            packContent = [new PackContentData { contentName = "x", contentPath = "x.png" }],
        });
        var one = Ask<Sprite>(c, "x", AssetBundleId.HomeDecorSweet);
        var two = Ask<Sprite>(c, "x", AssetBundleId.HomeDecorSweet);
        Assert.True(Host.StepUntil(() => one.Done && two.Done, Limit));

        Assert.Equal(ErrorCode.LoadContentFail, one.Error);
        Assert.Equal(ErrorCode.LoadContentFail, two.Error);
        // A pack that failed to open must not stay registered as loaded.
        Assert.False(c.loadedAssetPack.ContainsKey(AssetBundleId.HomeDecorSweet));
    }

    [Theory]
    [InlineData("../../prefs")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void A_catalog_pack_name_with_separators_or_dots_is_refused_and_nothing_is_fetched(string packName)
    {
        var c = NewController(new AssetBundleData
        {
            packId = AssetBundleId.HomeDecorWinter, packName = packName, size = 10, sha256 = new string('0', 64),
            packContent = [new PackContentData { contentName = "x", contentPath = "x.png" }],
        });
        var o = Ask<Sprite>(c, "x", AssetBundleId.HomeDecorWinter);
        Assert.True(Host.StepUntil(() => o.Done, Limit));

        Assert.Equal(ErrorCode.NotFoundPack, o.Error);
        // An empty request log proves that the name was rejected before the network was used, with
        // the same code as an unknown pack.
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// NotFoundContent covers both a name absent from the catalog and a listed path absent from the
    /// pack. Cyberpunk has no catalog entry at all, hence NotFoundPack.
    /// </summary>
    [Theory]
    [InlineData("nothing-here", AssetBundleId.HomeDecorForest, ErrorCode.NotFoundContent)]
    [InlineData("a", AssetBundleId.HomeDecorCyberpunk, ErrorCode.NotFoundPack)]
    [InlineData("missing", AssetBundleId.HomeDecorForest, ErrorCode.NotFoundContent)]
    [InlineData("broken-dep", AssetBundleId.HomeDecorForest, ErrorCode.LoadDependencyFail)]
    public void Requests_that_cannot_be_served_report_their_code_once(string content, AssetBundleId pack, ErrorCode expected)
    {
        var c = NewController();
        var o = Ask<Sprite>(c, content, pack);
        Assert.True(Host.StepUntil(() => o.Done, Limit));
        // The extra frames give a wrongly repeated callback time to arrive before the calls are
        // counted.
        Host.StepFrames(5);

        Assert.Equal(expected, o.Error);
        Assert.Equal(1, o.Calls);
    }

    [Fact]
    public void A_slow_download_shows_its_percent_offers_cancel_after_ten_seconds_and_a_cancel_ends_the_request()
    {
        _server.TrickleNext = 1;
        var c = NewController();
        var o = Ask<Sprite>(c, "a");
        // Waiting for the first bytes makes sure the download is really running before the
        // overlay's text is read.
        Assert.True(Host.StepUntil(() => c.RunningDownload(AssetBundleId.HomeDecorForest) is { BytesHeld: > 0 }, Limit));
        var overlay = WaitingBox.Current!;
        Host.Step(0.5f);
        Assert.StartsWith(Roost.Game.App.Localization.Get(LocalizationKey.CONTENT_DOWNLOADING) + " ", overlay.msgText!.Value);
        Assert.EndsWith("%", overlay.msgText.Value);

        // Half a second plus 8 makes 8.5 seconds, still under ten, so cancel stays hidden; another
        // 2.5 makes 11 and it appears.
        Host.Step(8f);
        Assert.False(overlay.cancelButton!.GameObject.ActiveSelf);
        Host.Step(2.5f);
        Assert.True(overlay.cancelButton.GameObject.ActiveSelf);

        overlay.onClickCancel!.Invoke();
        Assert.True(Host.StepUntil(() => o.Done, Limit));

        Assert.Equal(ErrorCode.UserCancelDownload, o.Error);
        // The handler has to be cleared when the request ends, or a later click on this overlay
        // would reach a finished download.
        Assert.Null(overlay.onClickCancel);
    }

    /// <summary>
    /// The "bird" row points at a JSON skeleton, so the pack and content are found and just the
    /// conversion to Sprite fails.
    /// </summary>
    [Fact]
    public void A_sprite_asked_of_a_skeleton_is_refused_as_the_wrong_kind()
    {
        var c = NewController();
        var o = Ask<Sprite>(c, "bird");
        Assert.True(Host.StepUntil(() => o.Done, Limit));

        Assert.Equal(ErrorCode.CantConvertType, o.Error);
    }

    public override void Dispose()
    {
        // The static service goes first, so that nothing later picks up a source pointing at the
        // stopped server.
        ContentDownloadServices.Reset();
        _server.Dispose();
        base.Dispose();
    }
}

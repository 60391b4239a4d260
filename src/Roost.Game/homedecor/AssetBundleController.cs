/*
 * Serves contents of downloadable packs through callbacks. A request is looked up in the catalog,
 * then its pack is checked, downloaded if needed and opened, and then the content's dependencies
 * and the content itself are read. Hashing, opening and reading run on worker tasks; their results
 * are posted to the main thread, where the unlocked tables of packs, preparations and contents
 * change. Late requests join the waiting list of a pack or content already under way. Init must
 * run before requests, because it fills the catalog that lookups search.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;
using Roost.Platform.Services.Content;

namespace Roost.Game.HomeDecor;

/// <summary>One opened pack of this run and the contents loaded from it.</summary>
public sealed class AssetBundleDataRuntime
{
    /// <summary>The opened pack file; null while it is being opened.</summary>
    public ContentPackFile? AssetBundle;
    /// <summary>Loaded contents by path; a path whose value is null is being loaded.</summary>
    public Dictionary<string, object?> LoadedObject = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds a list for a path exactly while LoadedObject has that path with a null value; both are
    /// set together in LoadSingle and settled together when the read returns.
    /// </summary>
    internal readonly Dictionary<string, List<Action<object?, AssetBundleController.ErrorCode>>> Waiting = new(StringComparer.Ordinal);
}

/// <summary>
/// The downloadable content packs of the home decoration: a request names one content of one pack and gets the
/// loaded object, or an error code, exactly once. A pack is fetched into the player's cache when it is missing or
/// does not match the catalog's size and SHA-256, checked once per run off the main thread, opened once and
/// read content by content. Requests for one pack share one download and one opening.
/// </summary>
public sealed class AssetBundleController : Component
{
    /// <summary>Seconds of downloading before the overlay offers a cancel button.</summary>
    public const float Timeout = 10.0f;

    public enum ErrorCode
    {
        /// <summary>
        /// Also given when the pack or content is listed but one of its names or paths is refused
        /// before use.
        /// </summary>
        NotFoundPack = 0,
        NotFoundContent = 1,
        DownloadFail = 2,
        /// <summary>
        /// The pack was open when the request went on but is no longer in the table, for example
        /// when ClearCache ran while a dependency was loading.
        /// </summary>
        PackNotLoaded = 3,
        /// <summary>
        /// Covers a pack file that will not open as well as a content that cannot be read from an
        /// open pack.
        /// </summary>
        LoadContentFail = 4,
        /// <summary>
        /// Replaces whatever code the dependency itself failed with, so the caller learns only that
        /// the main content was not attempted.
        /// </summary>
        LoadDependencyFail = 5,
        CantConvertType = 6,
        DownloadTimeout = 7,
        UserCancelDownload = 8,
    }

    private static AssetBundleController? _current;

    private List<AssetBundleData> _database = new();
    /// <summary>
    /// An entry whose AssetBundle is null marks a pack in preparation; OpenPack replaces it with a
    /// filled entry and EndPreparation removes it. Readers must therefore test AssetBundle, not
    /// just the key.
    /// </summary>
    private readonly Dictionary<AssetBundleId, AssetBundleDataRuntime> _loadedAssetPack = new();
    // Packs being checked, fetched or opened, with everyone waiting for them.
    private readonly Dictionary<AssetBundleId, PackPreparation> _preparing = new();
    // Files checked in this run: path → (length, write time) when checked, so a request does not hash them again.
    private readonly Dictionary<string, (long length, DateTime written)> _verified = new(StringComparer.Ordinal);

    static AssetBundleController()
    {
        // The static field outlives an engine, so each newly created engine clears the reference
        // left by the one before it.
        Engine.Created += _ => _current = null;
    }

    public static AssetBundleController? Current => _current.IsAlive() ? _current : null;

    public IReadOnlyList<AssetBundleData> database => _database;

    /// <summary>Packs opened (or being opened) in this run, by id.</summary>
    public IReadOnlyDictionary<AssetBundleId, AssetBundleDataRuntime> loadedAssetPack => _loadedAssetPack;

    /// <summary>Downloads started in this run (merged requests count once).</summary>
    public int DownloadsStarted { get; private set; }

    /// <summary>The download running for a pack, if any (the overlay reads its progress).</summary>
    public ContentDownload? RunningDownload(AssetBundleId id) => _preparing.TryGetValue(id, out var p) ? p.Download : null;

    /// <summary>Takes the content-pack catalog from the registry and starts an empty table of open packs.</summary>
    public void Init()
    {
        // Until this has run the catalog is empty and each lookup ends in NotFoundPack. Running it
        // again takes the catalog afresh and closes the packs opened so far.
        _current = this;
        _database = DataContain.Current.assetBundleDatabase.allData.ToList();
        CloseAll();
    }

    public AssetBundleData? GetAssetDataFromId(AssetBundleId packId) => _database.FirstOrDefault(p => p.packId == packId);

    // ---------------------------------------------------------------- requests

    /// <summary>Asks for one content; exactly one of the two callbacks runs, once, on a later frame or at once for a lookup failure.</summary>
    public void DownloadOrCache(string contentName, AssetBundleId packId, Action<object>? onSuccess, Action<ErrorCode>? onFail, bool isMinimiseOnLoad)
    {
        // The request object carries both callbacks and its own ended flag, so whichever step
        // finishes first answers and later attempts do nothing.
        var request = new Request(this, isMinimiseOnLoad, onSuccess, onFail);
        var pack = GetAssetDataFromId(packId);
        if (pack is null)
        {
            request.FailWithoutOverlay(ErrorCode.NotFoundPack);
            return;
        }
        var content = pack.packContent.FirstOrDefault(c => c.contentName == contentName);
        if (content is null)
        {
            request.FailWithoutOverlay(ErrorCode.NotFoundContent);
            return;
        }
        // This test has to stay ahead of CacheOrLoadPack: later steps use LocalPath and FilesPath
        // with the null check suppressed. One refused dependency path is enough to refuse the
        // whole content.
        if (pack.LocalPath is null || !ContentNames.IsSafeEntryPath(content.contentPath) || content.dependentList.Any(d => !ContentNames.IsSafeEntryPath(d)))
        {
            Log.Warning($"Content pack {packId}: the name '{pack.packName}' or a path of '{contentName}' is not a plain name; refused");
            request.FailWithoutOverlay(ErrorCode.NotFoundPack);
            return;
        }
        // Shown only after the lookups passed, so a lookup failure never flashes a waiting box.
        request.ShowOverlay();
        // The continuation gets null when the pack is open and a code otherwise. It runs within
        // this very call if the pack was open already.
        CacheOrLoadPack(pack, request, error =>
        {
            if (error is { } code)
            {
                request.Fail(code);
                return;
            }
            LoadWithDependencies(pack, content, request);
        });
    }

    /// <summary>The same, with the loaded object converted to <typeparamref name="T"/> (a picture becomes a sprite).</summary>
    public void DownloadOrCache<T>(string contentName, AssetBundleId packId, Action<T>? onSuccess, Action<ErrorCode>? onFail, bool isMinimiseOnLoad)
        where T : class
    {
        // A caller that passes no failure callback still gets a log line, and the lambda below can
        // call onFail without a null test.
        onFail ??= code => Log.Error($"Content {contentName} of {packId}: {code}");
        DownloadOrCache(contentName, packId, obj =>
        {
            // The untyped request has already succeeded and hidden its overlay by now, so a wrong
            // type is reported straight to onFail. Only one of the two callbacks runs either way.
            if (Convert<T>(obj) is { } converted) onSuccess?.Invoke(converted);
            else onFail(ErrorCode.CantConvertType);
        }, onFail, isMinimiseOnLoad);
    }

    public void DownloadOrCache<T>(AssetBundleContent content, Action<T>? onSuccess, Action<ErrorCode>? onFail, bool isMinimiseOnLoad)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(content);
        DownloadOrCache(content.contentName, content.packId, onSuccess, onFail, isMinimiseOnLoad);
    }

    /// <summary>A content already loaded in this run, or null; nothing is loaded.</summary>
    public T? GetLoadedObject<T>(AssetBundleId packId, string contentName) where T : class
    {
        // An unknown pack or content makes the chain null, which the next line turns into a null
        // answer.
        var path = GetAssetDataFromId(packId)?.packContent.FirstOrDefault(c => c.contentName == contentName)?.contentPath;
        if (string.IsNullOrEmpty(path) || !_loadedAssetPack.TryGetValue(packId, out var runtime) || runtime.AssetBundle is null) return null;
        // The type test does two jobs: it rejects the null marker of a content still loading and
        // limits the answer to pictures. Asking for a Sprite builds a new one over the shared
        // texture on each call.
        return runtime.LoadedObject.TryGetValue(path, out var obj) && obj is Texture2D ? Convert<T>(obj) : null;
    }

    private static T? Convert<T>(object? obj) where T : class
    {
        // The sprite covers the whole texture with its pivot in the centre: a 200 by 100 picture
        // gives the rectangle (0, 0, 200, 100). Any other type is a plain cast, null when it does
        // not fit.
        if (typeof(T) == typeof(Sprite) && obj is Texture2D texture)
            return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)) as T;
        return obj as T;
    }

    /// <summary>Closes every opened pack with its loaded objects.</summary>
    public void ClearCache() => CloseAll();

    public void LoadAllPack() { }

    private void CloseAll()
    {
        // Packs still in preparation have no file yet, hence the null test.
        foreach (var runtime in _loadedAssetPack.Values) runtime.AssetBundle?.Dispose();
        _loadedAssetPack.Clear();
    }

    protected override void OnDestroy()
    {
        foreach (var p in _preparing.Values) p.Download?.Cancel();
        CloseAll();
        // Another controller may have become current through its own Init, and its reference must
        // survive the end of this one.
        if (ReferenceEquals(_current, this)) _current = null;
    }

    // ---------------------------------------------------------------- packs: check, fetch, open (shared)

    private sealed class PackPreparation
    {
        public readonly List<(Request request, Action<ErrorCode?> then)> Waiters = new();
        public ContentDownload? Download;
    }

    /// <summary>
    /// Takes one of three ways: an open pack continues at once, a pack in preparation gains a
    /// waiter, and otherwise a new preparation starts. The waiter list is what lets several
    /// requests share one check, download and opening.
    /// </summary>
    private void CacheOrLoadPack(AssetBundleData pack, Request request, Action<ErrorCode?> then)
    {
        if (_loadedAssetPack.TryGetValue(pack.packId, out var open) && open.AssetBundle is not null)
        {
            if (request.IsMinimise) request.Minimise();
            then(null);
            return;
        }
        if (_preparing.TryGetValue(pack.packId, out var running))
        {
            Log.Info("Loading... " + pack.packId);
            running.Waiters.Add((request, then));
            // A request that joins during the check finds no download yet; it is attached with the
            // other waiters if one starts.
            if (running.Download is { } d) request.FollowDownload(d);
            return;
        }
        var preparation = new PackPreparation();
        preparation.Waiters.Add((request, then));
        // Registered before the check starts, because VerifyCached may call back at once and a
        // second request must find this preparation rather than begin its own.
        _preparing[pack.packId] = preparation;
        _loadedAssetPack[pack.packId] = new AssetBundleDataRuntime();
        string path = pack.LocalPath!;

        VerifyCached(pack, path, ok =>
        {
            if (ok)
            {
                // No download is needed, so requests that asked for it shrink their overlay now;
                // after a download AfterDownload does the same.
                foreach (var w in preparation.Waiters) if (w.request.IsMinimise) w.request.Minimise();
                OpenPack(pack, path, preparation);
                return;
            }
            DownloadsStarted++;
            var download = ContentDownloadServices.Current.Download(pack.Info, path, d => AfterDownload(pack, path, preparation, d));
            preparation.Download = download;
            // Reads the list at this moment, so requests that joined while the file was being
            // hashed follow the download too.
            foreach (var w in preparation.Waiters) w.request.FollowDownload(download);
        });
    }

    /// <summary>
    /// Answers at once when the file is missing or was checked before with the same length and
    /// write time; otherwise it hashes on a worker and answers on the main thread. A file checked
    /// earlier and rewritten since has a new write time and is hashed again.
    /// </summary>
    private void VerifyCached(AssetBundleData pack, string path, Action<bool> then)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            then(false);
            return;
        }
        if (_verified.TryGetValue(path, out var seen) && seen == (info.Length, info.LastWriteTimeUtc))
        {
            then(true);
            return;
        }
        // Taken before hashing, so if the file changes meanwhile the remembered stamp no longer
        // fits and the next request checks it again.
        var stamp = (info.Length, info.LastWriteTimeUtc);
        Task.Run(() => ContentHash.MatchesAsync(path, pack.size, pack.sha256)).ContinueWith(t =>
        {
            // Result is read only after a normal end, since reading it from a failed task would
            // throw here. A failed check counts as a mismatch.
            bool ok = t.Status == TaskStatus.RanToCompletion && t.Result;
            MainThread.Post(() =>
            {
                if (ok) _verified[path] = stamp;
                else Log.Warning($"Cached content pack {pack.packName} does not match the catalog; it is fetched again");
                then(ok);
            });
        }, TaskScheduler.Default);
    }

    private void AfterDownload(AssetBundleData pack, string path, PackPreparation preparation, ContentDownload download)
    {
        preparation.Download = null;
        // Stops the progress text and cancel timer of each waiter, but leaves the requests open
        // because the pack still has to be opened.
        foreach (var w in preparation.Waiters) w.request.DownloadEnded();
        switch (download.Result)
        {
            case ContentDownloadResult.Success:
                var info = new FileInfo(path);
                // Remembers the fetched file as checked, so the next request that has to open it
                // in this run skips the hash.
                _verified[path] = (info.Length, info.LastWriteTimeUtc);
                foreach (var w in preparation.Waiters)
                {
                    if (w.request.IsMinimise) w.request.Minimise();
                    w.request.Status(Localization.Get(LocalizationKey.CONTENT_LOADING));
                }
                OpenPack(pack, path, preparation);
                break;
            case ContentDownloadResult.Cancelled:
                EndPreparation(pack, preparation, ErrorCode.UserCancelDownload);
                break;
            default:
                Log.Warning($"Content pack {pack.packName} could not be fetched: {download.Error}");
                EndPreparation(pack, preparation, ErrorCode.DownloadFail);
                break;
        }
    }

    private void OpenPack(AssetBundleData pack, string path, PackPreparation preparation)
    {
        // Tuple elements are evaluated left to right, so Open has set problem before the second
        // element reads it.
        Task.Run(() => (file: ContentPackFile.Open(path, out var problem), problem)).ContinueWith(t =>
        {
            var (file, problem) = t.Status == TaskStatus.RanToCompletion ? t.Result : (null, t.Exception?.GetBaseException().Message ?? "failed");
            MainThread.Post(() =>
            {
                // The name in the pack's own manifest must equal the catalog's. A file that opens
                // under another name is disposed and then handled as one that did not open.
                if (file is not null && file.Manifest.Pack != pack.packName)
                {
                    problem = $"it says it is the pack '{file.Manifest.Pack}'";
                    file.Dispose();
                    file = null;
                }
                if (file is null || !this.IsAlive())
                {
                    file?.Dispose();
                    Log.Warning($"Content pack {pack.packName} will not open ({problem}); the cached copy is removed and fetched again next time");
                    // Forgotten along with the file: should the delete fail, the copy left behind
                    // is hashed again instead of being taken as checked.
                    _verified.Remove(path);
                    TryDelete(path);
                    EndPreparation(pack, preparation, ErrorCode.LoadContentFail);
                    return;
                }
                // The table is filled and the preparation removed before the waiters run, because
                // each of them goes straight to LoadSingle, which looks the open file up in this
                // table.
                _loadedAssetPack[pack.packId] = new AssetBundleDataRuntime { AssetBundle = file };
                _preparing.Remove(pack.packId);
                foreach (var (_, then) in preparation.Waiters) then(null);
            });
        }, TaskScheduler.Default);
    }

    private void EndPreparation(AssetBundleData pack, PackPreparation preparation, ErrorCode code)
    {
        // Clears the preparation and its placeholder first, so a waiter that asks again from its
        // failure callback starts a fresh preparation instead of joining this ended one. An entry
        // with an open file is left alone.
        _preparing.Remove(pack.packId);
        if (_loadedAssetPack.TryGetValue(pack.packId, out var r) && r.AssetBundle is null) _loadedAssetPack.Remove(pack.packId);
        foreach (var (_, then) in preparation.Waiters) then(code);
    }

    private static void TryDelete(string path)
    {
        // A file that is locked or protected only costs a warning; the waiters still get their
        // answer afterwards.
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove {path}: {ex.Message}"); }
    }

    // ---------------------------------------------------------------- contents

    private void LoadWithDependencies(AssetBundleData pack, PackContentData content, Request request)
    {
        var deps = content.dependentList;
        if (deps.Length == 0)
        {
            LoadMain(pack, content, request);
            return;
        }
        // Set to the full count before the loop, because LoadSingle may call back at once for a
        // content already loaded. With three dependencies it goes 3, 2, 1, 0 and the main content
        // starts at 0; a path listed twice is counted and answered twice.
        int left = deps.Length;
        bool failed = false;
        foreach (var dep in deps)
        {
            LoadSingle(pack, dep, (_, error) =>
            {
                // After the first failure the request is answered, so results of the remaining
                // dependencies are ignored and the main content is not loaded.
                if (failed) return;
                if (error != null)
                {
                    failed = true;
                    request.Fail(ErrorCode.LoadDependencyFail);
                    return;
                }
                if (--left == 0) LoadMain(pack, content, request);
            });
        }
    }

    private void LoadMain(AssetBundleData pack, PackContentData content, Request request)
    {
        LoadSingle(pack, content.contentPath, (obj, error) =>
        {
            if (error is { } code)
            {
                request.Fail(code);
                return;
            }
            // The icon is set before the request succeeds, so the caller's callback already finds
            // it on the reward entry. Contents that are not pictures skip this.
            if (content.isGiftDBParse && obj is Texture2D texture)
                DataContain.Current.giftDatabase.ParseFromAssetBundle(pack.packId, content.contentName)?.SetDownloadedSprite(Convert<Sprite>(texture)!);
            request.Succeed(obj!);
        });
    }

    // Loads one path of an open pack at most once per run; later requests get the same object.
    private void LoadSingle(AssetBundleData pack, string contentPath, Action<object?, ErrorCode?> done)
    {
        // Looked up anew for each content, since the pack may have been closed between a
        // dependency and the main content.
        if (!_loadedAssetPack.TryGetValue(pack.packId, out var runtime) || runtime.AssetBundle is not { } file)
        {
            done(null, ErrorCode.PackNotLoaded);
            return;
        }
        if (!file.Contains(contentPath))
        {
            Log.Error("not found: " + contentPath);
            done(null, ErrorCode.NotFoundContent);
            return;
        }
        if (runtime.LoadedObject.TryGetValue(contentPath, out var loaded))
        {
            if (loaded is not null)
            {
                done(loaded, null);
                return;
            }
            // The list must exist here because the null marker is only ever stored together with
            // it. The wrapper drops the code when an object came, as waiters are called with a
            // code in both cases.
            runtime.Waiting[contentPath].Add((obj, code) => done(obj, obj is null ? code : null));
            return;
        }
        // The marker goes in before the read starts, so a second request for the path waits
        // instead of reading it again.
        runtime.LoadedObject[contentPath] = null;
        runtime.Waiting[contentPath] = new List<Action<object?, ErrorCode>> { (obj, code) => done(obj, obj is null ? code : null) };
        string filesDir = pack.FilesPath!;
        Task.Run(() => ReadContent(file, filesDir, contentPath)).ContinueWith(t =>
        {
            var (result, problem) = t.Status == TaskStatus.RanToCompletion ? t.Result : (null, t.Exception?.GetBaseException().Message ?? "failed");
            MainThread.Post(() =>
            {
                // Taken out before any callback runs, so a callback that asks for the same path
                // sees a settled state: the loaded object, or no entry at all.
                var waiting = runtime.Waiting.Remove(contentPath, out var list) ? list : new();
                if (result is null)
                {
                    // Nothing came back: the marker goes, so a later request tries again instead of waiting for ever.
                    runtime.LoadedObject.Remove(contentPath);
                    Log.Warning($"Content {contentPath} of {pack.packName} did not load: {problem}");
                    foreach (var w in waiting) w(null, ErrorCode.LoadContentFail);
                    return;
                }
                runtime.LoadedObject[contentPath] = result;
                // The code passed here has no effect; the wrappers turn it into null because the
                // object is not null.
                foreach (var w in waiting) w(result, ErrorCode.LoadContentFail);
            });
        }, TaskScheduler.Default);
    }

    // Off the main thread: a picture is checked, unpacked beside the cache (the renderer draws from files) and
    // becomes a texture; a skeleton file is built over the pictures it names.
    private static (object? result, string problem) ReadContent(ContentPackFile file, string filesDir, string contentPath)
    {
        // The reader is chosen by file ending, ignoring case. A null object in the answer means
        // failure, and the text beside it then says why.
        if (contentPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return ReadPicture(file, filesDir, contentPath);
        if (contentPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            var bytes = file.Read(contentPath, out var problem);
            if (bytes is null) return (null, problem);
            var doc = SkeletonJson.Parse(bytes, out problem);
            if (doc is null) return (null, problem);
            var data = SkeletonJson.Build(doc, part =>
            {
                // Pictures named by the skeleton are read straight from the pack, not through
                // LoadSingle, so they do not appear among the loaded contents. One that fails is
                // passed on as null, without its reason.
                var (tex, _) = ReadPicture(file, filesDir, part);
                return tex is Texture2D t ? new Sprite(t, new RectF(0, 0, t.Width, t.Height), new Vector2(0.5f, 0f), 100f) : null;
            }, out problem);
            return (data, problem);
        }
        return (null, "no reader for " + contentPath);
    }

    private static (object? result, string problem) ReadPicture(ContentPackFile file, string filesDir, string path)
    {
        var bytes = file.Read(path, out var problem);
        if (bytes is null) return (null, problem);
        // Gives null when the path does not stay within the unpack folder; nothing is written
        // then.
        var target = ContentNames.PathInside(filesDir, path);
        if (target is null) return (null, "unsafe path " + path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Tests run from cheap to costly: existence, length, then the bytes themselves. An
            // identical file is left untouched.
            if (!File.Exists(target) || new FileInfo(target).Length != bytes.Length || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
            {
                // Written under a second name and then moved over the target, so a write cut short
                // does not leave half a picture under the real name.
                var temp = target + ".tmp";
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, target, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, ex.Message);
        }
        var texture = Texture2D.FromPngBytes(target, bytes);
        return texture is null ? (null, "not a picture: " + path) : (texture, "");
    }

    // ---------------------------------------------------------------- one request and its share of the overlay

    private sealed class Request(AssetBundleController owner, bool isMinimise, Action<object>? onSuccess, Action<ErrorCode>? onFail)
    {
        /// <summary>
        /// Set before a callback is invoked, so a callback that leads back into this request cannot
        /// answer it twice.
        /// </summary>
        private bool _ended;
        private WaitingBox? _overlay;
        private Routine? _cancelTimer;
        private Routine? _progress;

        public bool IsMinimise { get; } = isMinimise;

        public void FailWithoutOverlay(ErrorCode code)
        {
            if (_ended) return;
            _ended = true;
            onFail?.Invoke(code);
        }

        public void ShowOverlay()
        {
            // The overlay is optional: if it throws, the request goes on without one and the alive
            // tests in the other methods skip it.
            try
            {
                _overlay = WaitingBox.Setup();
                _overlay.ShowQueue();
                _overlay.UpdateTextStatus("");
                _overlay.HideCancelButton();
            }
            catch (Exception ex)
            {
                Log.Warning("The waiting overlay could not show: " + ex.Message);
                _overlay = null;
            }
        }

        public void Minimise()
        {
            if (_overlay.IsAlive()) _overlay.ToMinimise();
        }

        public void Status(string text)
        {
            if (_overlay.IsAlive()) _overlay.UpdateTextStatus(text);
        }

        /// <summary>The overlay shows the download's progress and, after <see cref="Timeout"/> seconds, a cancel button.</summary>
        public void FollowDownload(ContentDownload download)
        {
            if (_ended) return;
            Status(Localization.Get(LocalizationKey.CONTENT_DOWNLOADING));
            // The handler is attached at once while the button stays hidden; the timer below
            // reveals it.
            if (_overlay.IsAlive()) _overlay.SetCancelButton(download.Cancel);
            if (!owner.GameObject.ActiveInHierarchy) return;
            _cancelTimer = owner.StartRoutine(Helper.StartActionRealTime(() =>
            {
                _cancelTimer = null;
                // Checked again when the time is up, as the request, the download or the overlay
                // may have ended during the wait.
                if (!_ended && !download.IsDone && _overlay.IsAlive()) _overlay.ShowCancelButton();
            }, Timeout));
            _progress = owner.StartRoutine(ShowProgress(download));
        }

        private System.Collections.IEnumerator ShowProgress(ContentDownload download)
        {
            string label = Localization.Get(LocalizationKey.CONTENT_DOWNLOADING);
            // Starts at -1 so that even 0% is written on the first pass. After that the text
            // changes only with the whole percent: progress 0.427 gives 42, and 0.429 writes
            // nothing new.
            int shown = -1;
            while (!_ended && !download.IsDone)
            {
                int percent = (int)(download.Progress * 100);
                if (percent != shown)
                {
                    shown = percent;
                    Status(label + " " + percent + "%");
                }
                yield return null;
            }
            // The loop can end before a full value was shown, so success writes it explicitly; a
            // cancelled or failed download keeps its last figure.
            if (!_ended && download.Result == ContentDownloadResult.Success) Status(label + " 100%");
        }

        public void DownloadEnded()
        {
            StopTimers();
            if (_overlay.IsAlive())
            {
                _overlay.HideCancelButton();
                // Drops the handler so the button no longer refers to a download that is over.
                _overlay.SetCancelButton(null);
            }
        }

        private void StopTimers()
        {
            // May run twice for one request, after the download and again at its end; the fields
            // are set to null so the second call does nothing.
            if (_cancelTimer is not null) owner.StopRoutine(_cancelTimer);
            if (_progress is not null) owner.StopRoutine(_progress);
            _cancelTimer = _progress = null;
        }

        public void Succeed(object obj)
        {
            if (_ended) return;
            _ended = true;
            StopTimers();
            // The overlay leaves the queue before the callback, so whatever the caller opens does
            // not appear under a waiting box.
            if (_overlay.IsAlive()) _overlay.HideQueue();
            onSuccess?.Invoke(obj);
        }

        public void Fail(ErrorCode code)
        {
            if (_ended) return;
            _ended = true;
            StopTimers();
            if (_overlay.IsAlive())
            {
                _overlay.HideQueue();
                _overlay.SetCancelButton(null);
            }
            onFail?.Invoke(code);
        }
    }
}

using System.Collections.Frozen;
using System.Text.Json;
using System.Text.Json.Nodes;
using Roost.Platform.Storage;

namespace Roost.Platform.Services;

/// <summary>Where <see cref="LocalRemoteConfigService"/> reads and keeps its files, and its clock.</summary>
public sealed class LocalRemoteConfigOptions
{
    public const string FileName = "remote_config.json";
    public const string StateFileName = "remote_config_state.json";

    /// <summary>The values the game ships with; default: "remote_config.json" in the assets folder.</summary>
    public string? ValuesFile { get; init; }

    /// <summary>Values that replace shipped ones key by key; default: "remote_config.json" in the player data folder. Optional.</summary>
    public string? OverrideFile { get; init; }

    /// <summary>The fetched and activated values and the fetch status; default: in the player data folder.</summary>
    public string? StateFile { get; init; }

    /// <summary>The clock of fetch times and cache ages; default: <see cref="GameClock.Current"/> at each use.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The cache age of <see cref="IRemoteConfigService.FetchAndActivateAsync"/>.</summary>
    public TimeSpan DefaultCacheExpiration { get; init; } = TimeSpan.FromHours(12);

    /// <summary>
    /// When set, a fetch reads the values from this address (the game's server) instead of <see cref="ValuesFile"/>;
    /// the override file still applies on top.
    /// </summary>
    public string? ValuesUrl { get; init; }

    /// <summary>
    /// Runs on every fetched set before the override file is laid over it, with the local date and time of the
    /// fetch: values that depend on the day (the event calendar) are worked out here.
    /// </summary>
    public Action<IDictionary<string, ConfigValue>, DateTime>? ResolveValues { get; init; }
}

/// <summary>The fetch failed; the reason is in the service's <see cref="ConfigInfo"/>.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The remote-configuration service of the desktop game: a fetch reads a flat JSON object of
/// key → value (text, number, boolean, or a nested record kept as its JSON text) from the
/// shipped file and the player's override file. Fetched and activated values and the fetch
/// status are kept in the player data folder, so the next run starts from the last activation.
/// Fetches run on the thread pool.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    private static readonly JsonSerializerOptions StateJson = new() { WriteIndented = true };

    private readonly object _gate = new();
    private readonly string _valuesFile;
    private readonly string _overrideFile;
    private readonly string _stateFile;
    private readonly IClock? _clock;
    private readonly TimeSpan _defaultCacheExpiration;
    private readonly string? _valuesUrl;
    private readonly Action<IDictionary<string, ConfigValue>, DateTime>? _resolve;

    // Replaced as whole objects under _gate; read without it.
    private FrozenDictionary<string, ConfigValue> _active = FrozenDictionary<string, ConfigValue>.Empty;
    private FrozenDictionary<string, ConfigValue>? _fetched;
    private ConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    private int _reads;

    public LocalRemoteConfigService(LocalRemoteConfigOptions? options = null)
    {
        options ??= new LocalRemoteConfigOptions();
        _valuesFile = options.ValuesFile ?? Path.Combine(AssetPaths.Root, LocalRemoteConfigOptions.FileName);
        _overrideFile = options.OverrideFile ?? Path.Combine(DataFolders.PersistentDataPath, LocalRemoteConfigOptions.FileName);
        _stateFile = options.StateFile ?? Path.Combine(DataFolders.PersistentDataPath, LocalRemoteConfigOptions.StateFileName);
        _clock = options.Clock;
        _defaultCacheExpiration = options.DefaultCacheExpiration;
        _valuesUrl = options.ValuesUrl;
        _resolve = options.ResolveValues;
        LoadState();
    }

    private DateTime UtcNow => (_clock ?? GameClock.Current).UtcNow;

    /// <summary>
    /// Awaited on the worker before the files are read: lets a test hold a fetch (slow network),
    /// cancel it (throw <see cref="OperationCanceledException"/>) or fail it (throw anything else).
    /// </summary>
    public Func<Task>? BeforeRead { get; set; }

    /// <summary>While the clock is before this time, fetches that would read the files fail as throttled.</summary>
    public DateTime? ThrottledUntilUtc { get; set; }

    /// <summary>How many fetches have read the files (cached copies reused are not counted).</summary>
    public int ReadCount => Volatile.Read(ref _reads);

    public IEnumerable<string> Keys => Volatile.Read(ref _active).Keys;
    public IReadOnlyDictionary<string, ConfigValue> AllValues => Volatile.Read(ref _active);
    public ConfigInfo Info => Volatile.Read(ref _info);

    public ConfigValue GetValue(string key) =>
        Volatile.Read(ref _active).TryGetValue(key, out var value) ? value : new ConfigValue("", ValueSource.StaticValue);

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(() => Fetch(cacheExpiration));

    public Task<bool> ActivateAsync() => Task.Run(Activate);

    public Task<bool> FetchAndActivateAsync() => Task.Run(async () =>
    {
        await Fetch(_defaultCacheExpiration).ConfigureAwait(false);
        return Activate();
    });

    private async Task Fetch(TimeSpan cacheExpiration)
    {
        var now = UtcNow;
        lock (_gate)
        {
            var last = _info;
            if (_fetched is not null && cacheExpiration > TimeSpan.Zero && last.FetchTime <= now && now - last.FetchTime < cacheExpiration)
            {
                // The cached copy is young enough: reuse it.
                SetInfo(last with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.Invalid });
                return;
            }
            if (ThrottledUntilUtc is { } until && now < until)
            {
                SetInfo(last with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = until });
                throw new RemoteConfigFetchException("Fetch throttled until " + until.ToString("u"));
            }
            SetInfo(last with { LastFetchStatus = LastFetchStatus.Pending });
        }

        try
        {
            if (BeforeRead is { } hold) await hold().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Fail(FetchFailureReason.Invalid);
            throw;
        }
        catch (Exception ex)
        {
            Fail(FetchFailureReason.Error);
            throw new RemoteConfigFetchException("Remote config fetch failed", ex);
        }

        Interlocked.Increment(ref _reads);
        FrozenDictionary<string, ConfigValue> values;
        try
        {
            var merged = _valuesUrl is null ? ReadValuesFile(_valuesFile, required: true) : await ReadValuesServer(_valuesUrl).ConfigureAwait(false);
            try
            {
                _resolve?.Invoke(merged, (_clock ?? GameClock.Current).Now);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Working out the day's remote values failed; the fetched ones are kept as they are");
            }
            foreach (var pair in ReadValuesFile(_overrideFile, required: false)) merged[pair.Key] = pair.Value;
            values = merged.ToFrozenDictionary(StringComparer.Ordinal);
        }
        catch (RemoteConfigFetchException ex)
        {
            Log.Error(ex.Message);
            Fail(FetchFailureReason.Error);
            throw;
        }

        lock (_gate)
        {
            _fetched = values;
            SetInfo(new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, UtcNow, _info.ThrottledEndTime));
            SaveState();
        }
    }

    private void Fail(FetchFailureReason reason)
    {
        lock (_gate)
        {
            SetInfo(_info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason });
            SaveState();
        }
    }

    private bool Activate()
    {
        lock (_gate)
        {
            var fetched = _fetched;
            if (fetched is null || ReferenceEquals(fetched, _active)) return false;
            Volatile.Write(ref _active, fetched);
            SaveState();
            return true;
        }
    }

    private void SetInfo(ConfigInfo info) => Volatile.Write(ref _info, info);

    /// <summary>Reads one flat values file; a missing optional file gives nothing.</summary>
    private static Dictionary<string, ConfigValue> ReadValuesFile(string path, bool required)
    {
        var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (required) throw new RemoteConfigFetchException($"Remote config file is missing: {path}");
                return values;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigFetchException($"Remote config file could not be read: {path}: {ex.Message}", ex);
        }

        return ParseValues(text, path);
    }

    /// <summary>A flat JSON object of key to value; anything else is refused as a whole.</summary>
    private static Dictionary<string, ConfigValue> ParseValues(string text, string source)
    {
        var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new RemoteConfigFetchException($"Remote config file is not valid JSON: {source}: {ex.Message}", ex);
        }
        if (root is not JsonObject obj)
            throw new RemoteConfigFetchException($"Remote config file must hold one JSON object of key to value: {source}");

        foreach (var (key, node) in obj)
            values[key] = new ConfigValue(ValueText(node), ValueSource.RemoteValue);
        return values;
    }

    /// <summary>The most a server's answer may hold; a longer one is refused.</summary>
    public const int MaxServerBytes = 1 << 20;
    // Asks the device's reachability before every connection, as every network client of the game does: offline,
    // the fetch fails at once and the active values stay.
    private static readonly HttpClient Http = new(NetworkReachability.GuardConnections(new SocketsHttpHandler())) { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>The values as the game's server serves them; any failure fails the fetch (the active values stay).</summary>
    private static async Task<Dictionary<string, ConfigValue>> ReadValuesServer(string url)
    {
        string text;
        try
        {
            using var answer = await Http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
                throw new RemoteConfigFetchException($"Remote config server answered {(int)answer.StatusCode}: {url}");
            if (answer.Content.Headers.ContentLength > MaxServerBytes)
                throw new RemoteConfigFetchException($"Remote config from the server is too long: {url}");
            await using var stream = await answer.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var reader = new StreamReader(stream);
            var chunk = new char[8192];
            var sb = new System.Text.StringBuilder();
            int n;
            while ((n = await reader.ReadAsync(chunk.AsMemory()).ConfigureAwait(false)) > 0)
            {
                sb.Append(chunk, 0, n);
                if (sb.Length > MaxServerBytes) throw new RemoteConfigFetchException($"Remote config from the server is too long: {url}");
            }
            text = sb.ToString();
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            throw new RemoteConfigFetchException($"Remote config server could not be reached: {url}: {ex.Message}", ex);
        }
        return ParseValues(text, url);
    }

    private static string ValueText(JsonNode? node) => node switch
    {
        null => "",
        JsonValue value when value.GetValueKind() == JsonValueKind.String => value.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    // ---- kept state ----

    private sealed class State
    {
        public Dictionary<string, string>? Fetched { get; set; }
        public Dictionary<string, string> Active { get; set; } = new();
        public LastFetchStatus LastFetchStatus { get; set; } = LastFetchStatus.Pending;
        public FetchFailureReason LastFetchFailureReason { get; set; }
        public DateTime FetchTime { get; set; } = DateTime.MinValue;
        public DateTime ThrottledEndTime { get; set; } = DateTime.MinValue;
    }

    private void LoadState()
    {
        if (!File.Exists(_stateFile)) return;
        State? state;
        try
        {
            state = JsonSerializer.Deserialize<State>(File.ReadAllText(_stateFile), StateJson);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"Remote config state could not be read, starting without it: {_stateFile}: {ex.Message}");
            return;
        }
        if (state is null) return;

        _active = ToValues(state.Active ?? new Dictionary<string, string>());
        // A fetched copy equal to the active one stays the same object, so activating it again changes nothing.
        _fetched = state.Fetched is null ? null
            : SameValues(state.Fetched, state.Active) ? _active
            : ToValues(state.Fetched);
        _info = new ConfigInfo(state.LastFetchStatus, state.LastFetchFailureReason,
            DateTime.SpecifyKind(state.FetchTime, DateTimeKind.Utc), DateTime.SpecifyKind(state.ThrottledEndTime, DateTimeKind.Utc));
    }

    private static FrozenDictionary<string, ConfigValue> ToValues(Dictionary<string, string> texts) =>
        texts.ToFrozenDictionary(p => p.Key, p => new ConfigValue(p.Value, ValueSource.RemoteValue), StringComparer.Ordinal);

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string>? b) =>
        b is not null && a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    /// <summary>Written under _gate, through a temporary file so a crash never leaves half a state.</summary>
    private void SaveState()
    {
        var info = _info;
        var state = new State
        {
            Fetched = _fetched?.ToDictionary(p => p.Key, p => p.Value.StringValue),
            Active = _active.ToDictionary(p => p.Key, p => p.Value.StringValue),
            LastFetchStatus = info.LastFetchStatus,
            LastFetchFailureReason = info.LastFetchFailureReason,
            FetchTime = info.FetchTime,
            ThrottledEndTime = info.ThrottledEndTime,
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_stateFile)!);
            var temp = _stateFile + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(state, StateJson));
            File.Move(temp, _stateFile, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote config state could not be saved: {_stateFile}: {ex.Message}");
        }
    }
}

public static class RemoteConfigServiceExtensions
{
    /// <summary>
    /// Fetches on the thread pool and reports on the main thread (through <see cref="MainThread.Post"/>)
    /// whether the fetch delivered values.
    /// </summary>
    public static void Fetch(this IRemoteConfigService service, TimeSpan cacheExpiration, Action<bool> onDone)
    {
        Task task;
        try { task = service.FetchAsync(cacheExpiration); }
        catch (Exception ex) { task = Task.FromException(ex); }
        task.ContinueWith(t => MainThread.Post(() => onDone(t.IsCompletedSuccessfully)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}

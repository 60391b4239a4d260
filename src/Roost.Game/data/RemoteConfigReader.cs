using System.Collections.Frozen;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Game.Data;

/// <summary>
/// One remote-configuration reader: the published key set of the last activated configuration
/// with its value texts, the typed getters over it, and the fetch that replaces it.
/// <see cref="RemoteConfigController"/> and <see cref="GRemoteConfig"/> each own one.
/// </summary>
/// <remarks>
/// The key set and the texts are published together as one frozen dictionary behind a single
/// reference, so a getter on the main thread reads either the whole old configuration or the
/// whole new one while the fetch swaps it on a worker thread.
/// </remarks>
internal sealed class RemoteConfigReader
{
    private static readonly TimeSpan FetchCacheAge = TimeSpan.FromHours(6);

    private readonly Func<IRemoteConfigService> _service;
    private readonly Action? _onFetchDone;
    private FrozenDictionary<string, string> _published = FrozenDictionary<string, string>.Empty;

    public RemoteConfigReader(Func<IRemoteConfigService> service, Action? onFetchDone)
    {
        _service = service;
        _onFetchDone = onFetchDone;
    }

    /// <summary>The keys of the last activated configuration (an unchanging snapshot).</summary>
    public IReadOnlyCollection<string> Keys => Volatile.Read(ref _published).Keys;

    public void Clear() => Volatile.Write(ref _published, FrozenDictionary<string, string>.Empty);

    /// <summary>The text of a key of the last activated configuration; false when the key is not in it.</summary>
    public bool TryGetText(string key, out string text)
    {
        var published = Volatile.Read(ref _published);
        if (published.TryGetValue(key, out var found))
        {
            text = found;
            return true;
        }
        text = "";
        return false;
    }

    public string GetString(string key, string defaultValue) =>
        TryGetText(key, out var text) ? text : defaultValue;

    public bool GetBool(string key, bool defaultValue) =>
        TryGetText(key, out var text) ? RemoteValueReader.ReadBool(key, text, defaultValue) : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        TryGetText(key, out var text) ? RemoteValueReader.ReadInt(key, text, defaultValue) : defaultValue;

    public int GetInt(string key, int defaultValue, int min, int max) =>
        TryGetText(key, out var text) ? RemoteValueReader.ReadInt(key, text, defaultValue, min, max) : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGetText(key, out var text) ? RemoteValueReader.ReadFloat(key, text, defaultValue) : defaultValue;

    public bool GetJson<T>(string key, out T result) where T : new()
    {
        if (!TryGetText(key, out var text))
        {
            result = new T();
            return false;
        }
        return RemoteValueReader.ReadJson(key, text, out result);
    }

    /// <summary>Builds the new set from the service's active configuration, then publishes it in one step.</summary>
    public void ReloadKeys()
    {
        var active = _service().AllValues;
        var next = active.ToFrozenDictionary(pair => pair.Key, pair => pair.Value.StringValue, StringComparer.Ordinal);
        Volatile.Write(ref _published, next);
    }

    public Task Fetch()
    {
        Log.Info("Fetching data...");
        return FetchWithCacheAge(FetchCacheAge);
    }

    public Task FetchNow()
    {
        Log.Info("Fetching data Now...");
        return FetchWithCacheAge(TimeSpan.Zero);
    }

    private async Task FetchWithCacheAge(TimeSpan cacheAge)
    {
        var service = _service();
        Task fetchTask;
        try
        {
            fetchTask = service.FetchAsync(cacheAge);
        }
        catch (Exception ex)
        {
            fetchTask = Task.FromException(ex);
        }
        // Only wait here: the completion handler looks at how the task ended.
        await fetchTask.ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default)
            .ConfigureAwait(false);
        await FetchComplete(service, fetchTask).ConfigureAwait(false);
    }

    private async Task FetchComplete(IRemoteConfigService service, Task fetchTask)
    {
        if (fetchTask.IsCanceled)
        {
            Log.Warning("Fetch canceled.");
            _onFetchDone?.Invoke();
        }
        else if (fetchTask.IsFaulted)
        {
            Log.Warning("Fetch encountered an error.");
            _onFetchDone?.Invoke();
        }
        else
        {
            Log.Info("Fetch completed successfully!");
        }

        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                await Activate(service, fetchTask).ConfigureAwait(false);
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Warning("Fetch throttled until " + info.ThrottledEndTime);
                        break;
                    case FetchFailureReason.Error:
                        Log.Warning("Fetch failed for unknown reason");
                        break;
                }
                _onFetchDone?.Invoke();
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                _onFetchDone?.Invoke();
                break;
        }
    }

    private async Task Activate(IRemoteConfigService service, Task fetchTask)
    {
        try
        {
            await service.FetchAndActivateAsync().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // The key set stays as it was and the fetch is not counted as done: whoever waits
            // for it goes on after its own time limit.
            Log.Error("Remote config fetch and activate failed: " + ex.GetType().Name + ": " + ex.Message);
            return;
        }
        if (fetchTask.IsCompletedSuccessfully) ReloadKeys();
        _onFetchDone?.Invoke();
        Log.Info(string.Format("Remote data loaded and ready (last fetch time {0}).", service.Info.FetchTime));
    }
}

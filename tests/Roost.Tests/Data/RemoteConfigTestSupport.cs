/*
 * Plays the remote-configuration service in memory, in the two stages of a real one: FetchAsync
 * stages a copy of Remote, and activation makes the staged copy the active set that the getters
 * read. SetActive and Install skip the staging. Outcome has to be set before the fetch it should
 * steer. Sets are frozen and swapped as a whole, so a concurrent reader holds either the old one
 * or the new one.
 */
using System.Collections.Frozen;
using Roost.Platform.Services;

namespace Roost.Tests.Data;

/// <summary>How the next fetch of <see cref="ScriptedRemoteConfig"/> ends.</summary>
public enum ScriptedFetch { Success, Throttled, Pending, Canceled, ActivateFails }

/// <summary>
/// An in-memory remote-configuration service: <see cref="Remote"/> is what a fetch delivers,
/// <see cref="Outcome"/> how the fetch ends; <see cref="SetActive"/> swaps the active set directly.
/// </summary>
public sealed class ScriptedRemoteConfig : IRemoteConfigService
{
    private FrozenDictionary<string, ConfigValue> _active = FrozenDictionary<string, ConfigValue>.Empty;
    /// <summary>
    /// Null until a fetch succeeds. It stays set after activation, so activating again applies the
    /// same copy.
    /// </summary>
    private FrozenDictionary<string, ConfigValue>? _fetched;

    public Dictionary<string, string> Remote { get; set; } = new();
    public ScriptedFetch Outcome { get; set; }
    public ConfigInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    public void SetActive(IReadOnlyDictionary<string, string> values) => Volatile.Write(ref _active, Freeze(values));

    /// <summary>Makes a scripted service holding <paramref name="values"/> the game's remote configuration, its keys read again.</summary>
    public static void Install(params (string key, string value)[] values)
    {
        // The active set must be filled before the reload, which picks up the keys found at that
        // moment.
        var scripted = new ScriptedRemoteConfig();
        scripted.SetActive(values.ToDictionary(v => v.key, v => v.value));
        Roost.Game.Data.RemoteConfigController.ResetForTests(scripted);
        Roost.Game.Data.RemoteConfigController.ReloadFirebaseKeys();
    }

    public IEnumerable<string> Keys => _active.Keys;
    public IReadOnlyDictionary<string, ConfigValue> AllValues => Volatile.Read(ref _active);
    /// <summary>
    /// An unknown key gives empty text marked StaticValue, not an exception.
    /// </summary>
    public ConfigValue GetValue(string key) => _active.TryGetValue(key, out var v) ? v : new ConfigValue("", ValueSource.StaticValue);

    /// <summary>
    /// Running in a task makes a scripted exception surface when the caller awaits.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(() =>
    {
        var at = new DateTime(2025, 6, 1, 10, 0, 0, DateTimeKind.Utc);
        switch (Outcome)
        {
            case ScriptedFetch.Throttled:
                // Info is set before the throw so that a caller that catches the exception can
                // read the reason and the end time.
                Info = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, DateTime.MinValue, at);
                throw new InvalidOperationException("throttled");
            case ScriptedFetch.Pending:
                Info = new ConfigInfo(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
                return;
            case ScriptedFetch.Canceled:
                Info = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
                throw new OperationCanceledException();
            // Success and ActivateFails both land here: the second fetches normally and breaks
            // later, in FetchAndActivateAsync.
            default:
                _fetched = Freeze(Remote);
                Info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, at, DateTime.MinValue);
                return;
        }
    });

    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        if (_fetched is null) return false;
        Volatile.Write(ref _active, _fetched);
        return true;
    });

    /// <summary>
    /// Doesn't fetch anything itself: it activates what an earlier FetchAsync staged, or returns a
    /// faulted task.
    /// </summary>
    public Task<bool> FetchAndActivateAsync()
    {
        if (Outcome == ScriptedFetch.ActivateFails) return Task.FromException<bool>(new InvalidOperationException("activation broke"));
        return ActivateAsync();
    }

    private static FrozenDictionary<string, ConfigValue> Freeze(IReadOnlyDictionary<string, string> values) =>
        values.ToFrozenDictionary(p => p.Key, p => new ConfigValue(p.Value, ValueSource.RemoteValue));
}

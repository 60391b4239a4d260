using System.Globalization;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;
using Roost.Platform.Storage;

namespace Roost.Tests.Data;

/// <summary>
/// A fresh engine and empty device store per test, with the statics the profile touches put back
/// afterwards: culture, clock, remote configuration, the profile's links and the apply flag.
/// </summary>
public abstract class ProfileTestBase : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly IClock _clock = GameClock.Current;

    protected ProfileTestBase()
    {
        Host = new HeadlessHost();
        RemoteConfigController.ResetForTests(new FixedRemoteConfig(new Dictionary<string, string>()));
        // The run's ad count lives in memory only: an earlier test's ads must not count here.
        UseProfile.NumberOfAdsInPlay = 0;
    }

    protected HeadlessHost Host { get; }

    protected static IReadOnlyCollection<string> StoredKeys => DeviceStore.Current.Keys;

    /// <summary>Activates a remote configuration holding exactly these values.</summary>
    protected static void UseRemoteValues(params (string key, string value)[] values)
    {
        RemoteConfigController.ResetForTests(new FixedRemoteConfig(values.ToDictionary(v => v.key, v => v.value)));
        RemoteConfigController.ReloadFirebaseKeys();
    }

    public virtual void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        GameClock.Current = _clock;
        CorvelPlayerPrefs.isCanChangeVersion = false;
        UseProfile.Links.SetSoundVolume = null;
        UseProfile.Links.SetMusicVolume = null;
        UseProfile.Links.SetHaptics = null;
        UseProfile.Links.UpdateDisplayName = null;
        UseProfile.Links.SetPvPRefill = null;
        RemoteConfigController.ResetForTests(null);
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class FixedRemoteConfig : IRemoteConfigService
    {
        private readonly Dictionary<string, ConfigValue> _values;

        public FixedRemoteConfig(Dictionary<string, string> values) =>
            _values = values.ToDictionary(p => p.Key, p => new ConfigValue(p.Value, ValueSource.RemoteValue));

        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
        public Task<bool> ActivateAsync() => Task.FromResult(false);
        public Task<bool> FetchAndActivateAsync() => Task.FromResult(false);
        public IEnumerable<string> Keys => _values.Keys;
        public IReadOnlyDictionary<string, ConfigValue> AllValues => _values;

        public ConfigValue GetValue(string key) =>
            _values.TryGetValue(key, out var v) ? v : new ConfigValue("", ValueSource.StaticValue);

        public ConfigInfo Info => new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.UtcNow, DateTime.MinValue);
    }
}

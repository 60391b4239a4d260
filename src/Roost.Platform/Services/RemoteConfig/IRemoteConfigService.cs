using System.Globalization;

namespace Roost.Platform.Services;

/// <summary>Outcome of the most recent fetch.</summary>
public enum LastFetchStatus
{
    /// <summary>The last fetch delivered values (freshly read or reused from the cache).</summary>
    Success = 0,
    /// <summary>The last fetch failed; see <see cref="ConfigInfo.LastFetchFailureReason"/>.</summary>
    Failure = 1,
    /// <summary>No fetch has finished yet, or one is still running.</summary>
    Pending = 2,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No failure reason known (also after a success).</summary>
    Invalid = 0,
    /// <summary>Fetches came too often; the service refuses them until <see cref="ConfigInfo.ThrottledEndTime"/>.</summary>
    Throttled = 1,
    /// <summary>The values could not be read.</summary>
    Error = 2,
}

/// <summary>Where a value comes from.</summary>
public enum ValueSource
{
    /// <summary>The key is not in the active configuration; the text is empty.</summary>
    StaticValue = 0,
    /// <summary>The key comes from the active (fetched, then activated) configuration.</summary>
    RemoteValue = 1,
}

/// <summary>The fetch status of the service. Times are UTC.</summary>
public sealed record ConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime,
    DateTime ThrottledEndTime);

/// <summary>
/// One configuration value as the service holds it: text. The typed views read the text
/// with the invariant culture and give false / 0 when it does not read; callers that need
/// their own rules read <see cref="StringValue"/>.
/// </summary>
public readonly struct ConfigValue
{
    public ConfigValue(string? text, ValueSource source)
    {
        StringValue = text ?? "";
        Source = source;
    }

    public string StringValue { get; }
    public ValueSource Source { get; }

    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "1" or "true" or "t" or "yes" or "y" or "on";

    public long LongValue =>
        long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0L;

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v) ? v : 0d;

    public override string ToString() => StringValue;
}

/// <summary>
/// The remote-configuration service: values are fetched into a cached copy, and only an
/// activation makes a fetched copy the active configuration that the getters read.
/// The asynchronous operations run off the main thread and their tasks complete there too;
/// callers that touch game state must hop back with <see cref="MainThread.Post"/>.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>
    /// Fetches the values into the cached copy. A copy fetched less than <paramref name="cacheExpiration"/>
    /// ago is reused; otherwise the values are read anew. The task fails when the fetch fails
    /// (the reason is then in <see cref="Info"/>).
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched copy the active configuration. True when the active values changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>Fetches with the service's own cache age, then activates.</summary>
    Task<bool> FetchAndActivateAsync();

    /// <summary>The keys of the active configuration.</summary>
    IEnumerable<string> Keys { get; }

    /// <summary>
    /// The whole active configuration as one unchanging snapshot: a later activation
    /// publishes a new dictionary and leaves this one as it is.
    /// </summary>
    IReadOnlyDictionary<string, ConfigValue> AllValues { get; }

    /// <summary>The value of a key in the active configuration; an empty static value when the key is not there.</summary>
    ConfigValue GetValue(string key);

    /// <summary>Status and time of the last fetch.</summary>
    ConfigInfo Info { get; }
}

using Roost.Platform.Storage;

namespace Roost.Platform.Services;

/// <summary>What the analytics service's dependency check reports.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavilableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}

/// <summary>The app-analytics service: a dependency check, start-up, events with parameters and user properties.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and fixes where it can) what the service needs; completes off the main thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Starts the service; events and properties sent before are still accepted.</summary>
    void Initialize();

    bool IsInitialized { get; }

    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);

    /// <summary>
    /// An event whose parameters are texts or numbers (a revenue "value" is a 64-bit real). A service that only
    /// takes texts gets the numbers written with culture-independent digits.
    /// </summary>
    void LogEventWithValues(string name, IReadOnlyDictionary<string, object> parameters) =>
        LogEvent(name, parameters.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""));

    void SetUserProperty(string name, string value);

    /// <summary>The attribution service's uninstall-tracking token (the value is not written anywhere readable).</summary>
    void SetUninstallToken(string token);

    /// <summary>The player's consent: game analytics, and ad measurement (attribution).</summary>
    void SetConsent(bool analytics, bool adMeasurement);
}

/// <summary>
/// The desktop stand-in: everything asked of it is appended as JSON lines to "analytics_events.jsonl" in the
/// player data folder. <see cref="Dependencies"/> is what the dependency check reports (available unless set).
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics_events.jsonl";

    public LocalAnalyticsService(string dataFolder) => File = new EventLogFile(Path.Combine(dataFolder, FileName));

    public EventLogFile File { get; }

    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;

    public bool IsInitialized { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = Dependencies;
        return Task.Run(() =>
        {
            File.Append("dependency_check", new Dictionary<string, object?> { ["status"] = status.ToString() });
            return status;
        });
    }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        File.Append("initialize");
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Analytics event without a name dropped");
            return;
        }
        File.Append("event", new Dictionary<string, object?>
        {
            ["name"] = name,
            ["parameters"] = parameters is null ? new Dictionary<string, string>() : new Dictionary<string, string>(parameters),
        });
    }

    public void LogEventWithValues(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Analytics event without a name dropped");
            return;
        }
        File.Append("event", new Dictionary<string, object?>
        {
            ["name"] = name,
            ["parameters"] = parameters.ToDictionary(p => p.Key, p => p.Value is double or float or long or int ? p.Value : (object)(Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "")),
        });
    }

    public void SetUserProperty(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Analytics user property without a name dropped");
            return;
        }
        File.Append("user_property", new Dictionary<string, object?> { ["name"] = name, ["value"] = value });
    }

    public void SetUninstallToken(string token) =>
        File.Append("uninstall_token", new Dictionary<string, object?> { ["length"] = token?.Length ?? 0 });

    public void SetConsent(bool analytics, bool adMeasurement) =>
        File.Append("consent", new Dictionary<string, object?> { ["analytics"] = analytics, ["ad_measurement"] = adMeasurement });
}

/// <summary>Where the game finds the analytics service; every new engine starts with the local stand-in.</summary>
public static class AnalyticsServices
{
    private static IAnalyticsService? _current;

    static AnalyticsServices()
    {
        Engine.Created += _ => _current = null;
    }

    public static IAnalyticsService Current
    {
        get => _current ??= new LocalAnalyticsService(DataFolders.PersistentDataPath);
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}

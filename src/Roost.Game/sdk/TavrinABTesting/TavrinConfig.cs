using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Roost.Game.Data;
using Roost.Platform.Services;

namespace Roost.Game.Sdk;

/// <summary>One named value of the A/B-test exchange.</summary>
public sealed class ConfigObject
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("value")] public JsonNode? Value { get; set; }

    public ConfigObject() { }

    public ConfigObject(string name, JsonNode? value)
    {
        Name = name;
        Value = value;
    }

    /// <summary>The value as text: a JSON string as it is, any other value as its JSON text ("1.5", "true").</summary>
    public string ValueText() => Value switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => Value.ToJsonString(),
    };
}

/// <summary>One value of the gateway's reply; <see cref="AbTesting"/> marks the values under test.</summary>
public sealed class ReceiveConfigObject
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("value")] public JsonNode? Value { get; set; }
    [JsonPropertyName("abTesting")] public bool AbTesting { get; set; }
}

/// <summary>The gateway's reply: the running test and the values for this device.</summary>
public sealed class ReceiveConfig
{
    [JsonPropertyName("runningABTesting")] public string? RunningAbTesting { get; set; }
    [JsonPropertyName("configs")] public List<ReceiveConfigObject>? Configs { get; set; }
}

/// <summary>The request body: the device's counters and properties and the values of the tests it runs.</summary>
public sealed class SendConfig
{
    public const string Path = "/vorngateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";

    [JsonPropertyName("NumberOfVideo")] public int NumberOfVideo { get; set; }
    [JsonPropertyName("Level")] public int Level { get; set; }
    [JsonPropertyName("createdDate")] public long CreatedDate { get; set; }
    [JsonPropertyName("runningABTesting")] public string RunningAbTesting { get; set; } = "";
    [JsonPropertyName("properties")] public List<ConfigObject> Properties { get; set; } = new();
    [JsonPropertyName("abTestingConfigs")] public List<ConfigObject> AbTestingConfigs { get; set; } = new();

    /// <summary>The body of this device's request now.</summary>
    public static SendConfig Build()
    {
        int videos = AnalyticData.InterstitialAdCount + AnalyticData.RewardAdCount;
        int level = AnalyticData.MaxLevel;
        return new SendConfig
        {
            NumberOfVideo = videos,
            Level = level,
            CreatedDate = TavrinInfoUtils.FirstLogInMillis / 1000,
            RunningAbTesting = TavrinConfig.RunningAbTesting,
            Properties =
            [
                new("deviceName", JsonValue.Create(TavrinInfoUtils.DeviceName)),
                new("numberOfVideos", JsonValue.Create(videos.ToString(CultureInfo.InvariantCulture))),
                new("platform", JsonValue.Create(TavrinInfoUtils.Platform)),
                new("appversion", JsonValue.Create(TavrinInfoUtils.AppVersion)),
                new("level", JsonValue.Create(level.ToString(CultureInfo.InvariantCulture))),
            ],
            AbTestingConfigs = TavrinConfig.TestingConfigs.Select(c => new ConfigObject(c.Name, c.Value?.DeepClone())).ToList(),
        };
    }

    /// <summary>Posts the body to the gateway and returns the reply text (blocking; worker only).</summary>
    public static string Connect(string json)
    {
        var gateway = TavrinConfig.GatewayAddress();
        if (gateway is null) throw new InvalidOperationException("No A/B-test gateway is set");
        return TavrinNetUtils.DoRequest(HttpMethod.Post, gateway + Path,
            new Dictionary<string, string> { ["Game-Id"] = TavrinInfoUtils.GameId }, json, 0);
    }
}

/// <summary>Marks a field of a configuration record that the A/B-test gateway may set. Other fields never change.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RemoteFieldAttribute : Attribute;

/// <summary>
/// A configuration record that the A/B-test gateway fills. At start-up the last stored reply is applied,
/// then the gateway is asked for this device's values; the reply is applied and stored for the next start.
/// Only fields marked <see cref="RemoteFieldAttribute"/> are written.
/// </summary>
public abstract class TavrinConfig : ITavrinInit
{
    public const string Config = "TAVRIN_CONFIG";

    /// <summary>The setting naming the gateway's base address (https, or http on this machine only).</summary>
    public const string GatewaySetting = "ab_gateway";

    private static readonly List<TavrinConfig> ConfigsList = new();
    private static volatile bool _updatedFromNet;
    private static volatile bool _inited;
    private static List<ConfigObject> _testing = new();
    private static string _running = "";

    static TavrinConfig()
    {
        Roost.Platform.Engine.Created += _ =>
        {
            lock (ConfigsList)
            {
                ConfigsList.Clear();
                _updatedFromNet = false;
                _inited = false;
                _testing = new List<ConfigObject>();
                _running = "";
                Subclasses = ProgramSubclasses;
            }
        };
    }

    /// <summary>The concrete configuration records of this program.</summary>
    internal static readonly IReadOnlyList<Func<TavrinConfig>> ProgramSubclasses = [() => new RealConfig()];

    /// <summary>The records made at start-up; tests put their own here.</summary>
    internal static IReadOnlyList<Func<TavrinConfig>> Subclasses { get; set; } = ProgramSubclasses;

    public static IReadOnlyList<TavrinConfig> Configs
    {
        get { lock (ConfigsList) return ConfigsList.ToArray(); }
    }

    /// <summary>True once this run's request has ended, successfully or not.</summary>
    public static bool UpdatedFromNet => _updatedFromNet;

    /// <summary>The values under test of the last reply applied.</summary>
    public static IReadOnlyList<ConfigObject> TestingConfigs => Volatile.Read(ref _testing);

    /// <summary>The running A/B test as the gateway named it; "" when no reply was ever received.</summary>
    public static string RunningAbTesting => Volatile.Read(ref _running);

    public static T? Instance<T>() where T : TavrinConfig => Configs.OfType<T>().FirstOrDefault(c => c.GetType() == typeof(T));

    public int GetPriority() => 60;
    public bool InitInMainThread() => false;

    public void Init()
    {
        lock (ConfigsList)
        {
            if (_inited) return;
            try
            {
                _testing = new List<ConfigObject>();
                ConfigsList.Clear();
                foreach (var create in Subclasses)
                {
                    try { ConfigsList.Add(create()); }
                    catch (Exception ex) { TavrinLogUtils.Error(ex, TavrinLogUtils.AnalyticsColor); }
                }
                TavrinData.Instance.Compute<ReceiveConfig>(Config,
                    cached =>
                    {
                        _running = cached.RunningAbTesting ?? "";
                        UpdateFromReceivedConfigObjList(cached.Configs);
                    },
                    () => _running = "");
                UpdateFromWeb();
                _inited = true;
            }
            catch (Exception ex)
            {
                TavrinLogUtils.Error(ex, TavrinLogUtils.AnalyticsColor);
            }
        }
    }

    /// <summary>The gateway's base address from the settings (else the game's backend), or null when none (or an unsafe one) is set.</summary>
    public static string? GatewayAddress() => SdkAddress.FromSetting(GatewaySetting) ?? SdkAddress.FromSetting(SdkAddress.ServerSetting);

    private static void UpdateFromWeb()
    {
        if (GatewayAddress() is null)
        {
            TavrinLogUtils.Info("No A/B-test gateway is set; the stored values stay", TavrinLogUtils.AnalyticsColor);
            _updatedFromNet = true;
            return;
        }
        if (!NetworkReachability.IsReachable)
        {
            TavrinLogUtils.Info("The device is offline; the A/B-test request is not sent and the stored values stay", TavrinLogUtils.AnalyticsColor);
            _updatedFromNet = true;
            return;
        }
        try
        {
            var json = JsonSerializer.Serialize(SendConfig.Build());
            TavrinLogUtils.Info(json, TavrinLogUtils.AnalyticsColor);
            var reply = SendConfig.Connect(json);
            TavrinLogUtils.Info(reply, TavrinLogUtils.AnalyticsColor);
            var received = JsonSerializer.Deserialize<ReceiveConfig>(reply) ?? throw new JsonException("empty reply");
            _running = received.RunningAbTesting ?? "";
            _updatedFromNet = true;
            UpdateFromReceivedConfigObjList(received.Configs);
            TavrinData.Instance.Save(Config, received);
        }
        catch (Exception ex)
        {
            TavrinLogUtils.Error(ex, TavrinLogUtils.AnalyticsColor);
            _updatedFromNet = true;
        }
    }

    /// <summary>Writes each received value into the record field of the same name (marked fields only) and keeps the values under test.</summary>
    public static void UpdateFromReceivedConfigObjList(IReadOnlyList<ReceiveConfigObject>? received)
    {
        var items = received ?? [];
        foreach (var record in Configs)
            foreach (var item in items)
                record.TryApply(item);
        var testing = new List<ConfigObject>();
        foreach (var item in items)
            if (item.AbTesting) testing.Add(new ConfigObject(item.Name, item.Value?.DeepClone()));
        Volatile.Write(ref _testing, testing);
    }

    private void TryApply(ReceiveConfigObject item)
    {
        if (string.IsNullOrEmpty(item.Name)) return;
        var field = GetType().GetField(item.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (field is null || field.IsInitOnly || field.GetCustomAttribute<RemoteFieldAttribute>() is null) return;
        if (TryConvert(item.Value, field.FieldType, out var value)) field.SetValue(this, value);
    }

    private static bool TryConvert(JsonNode? node, Type type, out object? value)
    {
        value = null;
        try
        {
            if (node is null) return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
            if (type == typeof(string))
            {
                value = node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : node.ToJsonString();
                return true;
            }
            if (node is JsonValue text && text.GetValueKind() == JsonValueKind.String)
            {
                var target = Nullable.GetUnderlyingType(type) ?? type;
                value = Convert.ChangeType(text.GetValue<string>(), target, CultureInfo.InvariantCulture);
                return true;
            }
            value = node.Deserialize(type);
            return value is not null || !type.IsValueType;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or OverflowException or NotSupportedException)
        {
            return false;
        }
    }
}

/// <summary>The program's demonstration configuration record.</summary>
public sealed class RealConfig : TavrinConfig
{
    [RemoteField] public int config1;
    [RemoteField] public string config2 = "ashdgauig";
    [RemoteField] public double configFloat = 1;
    [RemoteField] public string? configTest2;
    [RemoteField] public int dayCalculationChange;
}

/// <summary>
/// The demonstration component: once the gateway request has ended it logs the demonstration record once.
/// Nothing creates it; a developer may attach it to the SDK's object.
/// </summary>
public sealed class TavrinAbConfig : Roost.Platform.Component
{
    private bool _done;

    protected override void Update()
    {
        if (_done || !TavrinConfig.UpdatedFromNet) return;
        _done = true;
        var record = TavrinConfig.Instance<RealConfig>();
        if (record is null) return;
        TavrinLogUtils.Info(JsonSerializer.Serialize(record, new JsonSerializerOptions { IncludeFields = true }), TavrinLogUtils.AnalyticsColor);
    }
}

/// <summary>The SDK's service addresses: settings, https, or http to this machine only.</summary>
public static class SdkAddress
{
    /// <summary>The game's backend (ROOST_SERVER), which serves the collector and the gateway unless they are named apart.</summary>
    public const string ServerSetting = "server";

    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>The base address named by <paramref name="setting"/> without a trailing '/', or null when none or an unsafe one is set.</summary>
    public static string? FromSetting(string setting) => Check(GameSettings.Get(setting), setting);

    public static string? Check(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            // Said once per setting text: the address is read at every send.
            lock (Warned)
                if (Warned.Add(what + "\n" + text))
                    TavrinLogUtils.Warning($"The {what} setting is not a usable address (https, or http to this machine); nothing is sent", TavrinLogUtils.AnalyticsColor);
            return null;
        }
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }
}

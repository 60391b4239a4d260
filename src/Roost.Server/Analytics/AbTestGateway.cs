using Orleans;
using Orleans.Runtime;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;

namespace Roost.Server.Analytics;

/// <summary>
/// The operator's A/B-test file: per game id, values every device gets and at most one running test whose
/// variants carry their own values. Example:
/// <code>
/// { "games": { "com.roost.game": {
///     "defaults": [ { "name": "config1", "value": 3 } ],
///     "test": { "name": "start_hint", "minLevel": 0, "platforms": ["linux", "windows"],
///               "variants": [ { "name": "a", "configs": [ { "name": "config2", "value": "calm" } ] },
///                             { "name": "b", "configs": [ { "name": "config2", "value": "bold" } ] } ] } } } }
/// </code>
/// </summary>
public sealed class AbTestFile
{
    [JsonPropertyName("games")] public Dictionary<string, AbGame> Games { get; set; } = new();
}

public sealed class AbGame
{
    [JsonPropertyName("defaults")] public List<AbValue> Defaults { get; set; } = new();
    [JsonPropertyName("test")] public AbTest? Test { get; set; }
}

public sealed class AbTest
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("minLevel")] public int MinLevel { get; set; }
    [JsonPropertyName("platforms")] public List<string>? Platforms { get; set; }
    [JsonPropertyName("variants")] public List<AbVariant> Variants { get; set; } = new();
}

public sealed class AbVariant
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("configs")] public List<AbValue> Configs { get; set; } = new();
}

public sealed class AbValue
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("value")] public JsonNode? Value { get; set; }
}

/// <summary>The device's request, as far as the gateway reads it.</summary>
public sealed class AbRequest
{
    [JsonPropertyName("NumberOfVideo")] public int NumberOfVideo { get; set; }
    [JsonPropertyName("Level")] public int Level { get; set; }
    [JsonPropertyName("createdDate")] public long CreatedDate { get; set; }
    [JsonPropertyName("runningABTesting")] public string? RunningAbTesting { get; set; }
    [JsonPropertyName("properties")] public List<AbValue>? Properties { get; set; }
    [JsonPropertyName("abTestingConfigs")] public List<AbValue>? AbTestingConfigs { get; set; }

    public string Property(string name) =>
        Properties?.FirstOrDefault(p => p.Name == name)?.Value is JsonValue v && v.TryGetValue<string>(out var text) ? text : "";
}

/// <summary>
/// Reads the operator's file, again whenever it changes on disk. A file that cannot be read keeps the last
/// good one in force (and is logged); with no file at all every device gets no values.
/// </summary>
public sealed class AbTestConfigurations(string path, ILogger<AbTestConfigurations> log)
{
    private readonly object _gate = new();
    private DateTime _readStamp = DateTime.MinValue;
    private AbTestFile _current = new();

    public string Path => path;

    public AbTestFile Current()
    {
        lock (_gate)
        {
            DateTime stamp;
            try { stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue; }
            catch (IOException) { return _current; }
            if (stamp == _readStamp) return _current;
            _readStamp = stamp;
            if (stamp == DateTime.MinValue)
            {
                _current = new AbTestFile();
                return _current;
            }
            try
            {
                _current = JsonSerializer.Deserialize<AbTestFile>(File.ReadAllText(path)) ?? new AbTestFile();
                log.LogInformation("A/B-test configurations read from {Path}: {Games} games", path, _current.Games.Count);
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                log.LogError("A/B-test file {Path} not read, the last good one stays: {Reason}", path, ex.Message);
            }
            return _current;
        }
    }

    /// <summary>
    /// The reply for one device: the defaults, then (when the device qualifies) the values of its variant,
    /// marked as tested. A device keeps the variant it reports running; a new one is placed by a hash of its
    /// first-start time and name, so the same device always lands in the same variant.
    /// </summary>
    public static JsonObject Reply(AbGame? game, AbRequest request)
    {
        var configs = new JsonArray();
        string running = "";
        if (game is not null)
        {
            foreach (var value in game.Defaults) configs.Add(Item(value, false));
            var test = game.Test;
            if (test is { Variants.Count: > 0 } && request.Level >= test.MinLevel
                && (test.Platforms is null || test.Platforms.Contains(request.Property("platform"), StringComparer.OrdinalIgnoreCase)))
            {
                var variant = test.Variants.FirstOrDefault(v => request.RunningAbTesting == test.Name + "_" + v.Name)
                              ?? test.Variants[Bucket(request.CreatedDate + ":" + request.Property("deviceName"), test.Variants.Count)];
                running = test.Name + "_" + variant.Name;
                foreach (var value in variant.Configs) configs.Add(Item(value, true));
            }
        }
        return new JsonObject { ["runningABTesting"] = running, ["configs"] = configs };
    }

    private static JsonObject Item(AbValue value, bool tested) =>
        new() { ["name"] = value.Name, ["value"] = value.Value?.DeepClone(), ["abTesting"] = tested };

    private static int Bucket(string text, int count)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return (int)(BitConverter.ToUInt32(hash, 0) % (uint)count);
    }
}

/// <summary>The A/B-test gateway of one game id: answers a device's request from the operator's file.</summary>
public interface IAbTestGrain : IGrainWithStringKey
{
    Task<string> GetRemoteConfigs(string requestJson);
}

public sealed class AbTestGrain(AbTestConfigurations configurations) : Grain, IAbTestGrain
{
    public Task<string> GetRemoteConfigs(string requestJson)
    {
        var request = JsonSerializer.Deserialize<AbRequest>(requestJson) ?? new AbRequest();
        configurations.Current().Games.TryGetValue(this.GetPrimaryKeyString(), out var game);
        return Task.FromResult(AbTestConfigurations.Reply(game, request).ToJsonString());
    }
}

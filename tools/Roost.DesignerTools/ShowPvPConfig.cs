using System.Text.Json;
using System.Text.Json.Nodes;
using Roost.Game.App;

namespace Roost.DesignerTools;

/// <summary>
/// Shows the two versus configurations as the game receives them: the remote configuration's "on_off_pvp1"
/// record and the backend store item's game configuration, each as "-" + its JSON + "-".
/// </summary>
public sealed class ShowPvPConfig
{
    public const string Plus = "+++++++++++++++++++++++++++++++++";

    /// <summary>The versus record of the remote configuration, or null when the configuration has none.</summary>
    public JsonNode? pvpConfig;

    /// <summary>The game configuration of the store item, or null when none was given.</summary>
    public JsonNode? gameConfig;

    public string ShowPvP() => "-" + Compact(pvpConfig) + "-";
    public string ShowGame() => "-" + Compact(gameConfig) + "-";
    public static string ShowTest() => Plus;

    private static string Compact(JsonNode? node) => node?.ToJsonString() ?? "";

    /// <summary>
    /// Reads "on_off_pvp1" from a remote-configuration file (a JSON object of keys). The value may be the record
    /// itself or a text holding its JSON. False, with the reason, when the file or the value does not read; a
    /// missing key is not a fault (the versus mode then stays closed) and leaves the record null.
    /// </summary>
    public bool LoadRemote(string path, out string problem)
    {
        pvpConfig = null;
        if (!TryReadObject(path, out var root, out problem)) return false;
        if (!root!.TryGetPropertyValue(FirebaseConfig.ON_OFF_PVP1, out var value) || value is null) return true;
        if (value is JsonValue v && v.TryGetValue(out string? text))
        {
            if (!TryParseObject(text, out var inner, out var why))
            {
                problem = $"{path}: \"{FirebaseConfig.ON_OFF_PVP1}\" is not a JSON record: {why}";
                return false;
            }
            pvpConfig = inner;
            return true;
        }
        if (value is not JsonObject)
        {
            problem = $"{path}: \"{FirebaseConfig.ON_OFF_PVP1}\" is not a JSON record";
            return false;
        }
        pvpConfig = value.DeepClone();
        return true;
    }

    /// <summary>Reads the store item's custom data: one JSON record.</summary>
    public bool LoadStore(string path, out string problem)
    {
        gameConfig = null;
        if (!TryReadObject(path, out var root, out problem)) return false;
        gameConfig = root;
        return true;
    }

    private static bool TryReadObject(string path, out JsonObject? root, out string problem)
    {
        root = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{path}: cannot be read: {e.Message}";
            return false;
        }
        if (!TryParseObject(text, out root, out var why))
        {
            problem = $"{path}: {why}";
            return false;
        }
        problem = "";
        return true;
    }

    private static bool TryParseObject(string? text, out JsonObject? root, out string problem)
    {
        root = null;
        problem = "";
        try
        {
            root = JsonNode.Parse(text ?? "") as JsonObject;
            if (root is null) problem = "not a JSON object";
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
        }
        return root is not null;
    }
}

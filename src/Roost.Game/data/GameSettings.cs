using System.Text.Json;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.Data;

/// <summary>
/// Deployment settings that must not live in the code (credentials). A setting "some_name"
/// comes from, first to last: the environment variable ROOST_SOME_NAME, "settings.json" in
/// the player data folder, "settings.json" in the assets folder. Each file is one flat JSON
/// object of name → text. Values are never written to the log.
/// </summary>
public static class GameSettings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "ROOST_";

    private static readonly object Gate = new();
    private static Dictionary<string, string>? _files;

    /// <summary>The setting's text, or <paramref name="defaultValue"/> when no source has it.</summary>
    public static string Get(string name, string defaultValue = "")
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariableName(name));
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        return Files().TryGetValue(name, out var value) ? value : defaultValue;
    }

    public static string EnvironmentVariableName(string name) => EnvironmentPrefix + name.ToUpperInvariant();

    /// <summary>Forgets the files read so far; the next read reads them again.</summary>
    public static void Reload()
    {
        lock (Gate) _files = null;
    }

    private static Dictionary<string, string> Files()
    {
        lock (Gate)
        {
            if (_files is not null) return _files;
            var merged = new Dictionary<string, string>(StringComparer.Ordinal);
            ReadInto(merged, Path.Combine(AssetPaths.Root, FileName));
            ReadInto(merged, Path.Combine(DataFolders.PersistentDataPath, FileName));
            return _files = merged;
        }
    }

    private static void ReadInto(Dictionary<string, string> into, string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Settings file ignored, it must hold one JSON object: {path}");
                return;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                into[property.Name] = property.Value.ValueKind == JsonValueKind.String
                    ? property.Value.GetString() ?? ""
                    : property.Value.GetRawText();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // The message names the file and the place of the fault, never a value.
            Log.Warning($"Settings file ignored, it could not be read: {path}: {ex.GetType().Name}");
        }
    }
}

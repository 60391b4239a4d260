using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Roost.Platform;

namespace Roost.Game.Data;

/// <summary>
/// Reads the game's authored catalogs: JSON files under the assets folder's "catalogs" directory.
/// A file that is missing or does not parse costs one log line and gives an empty catalog; the game goes on.
/// </summary>
public static class CatalogFile
{
    public const string Folder = "catalogs";

    /// <summary>
    /// Catalog JSON: public fields by their own names, enum members by name or number,
    /// comments and trailing commas allowed. The shipped catalogs are read by the readers made at build time
    /// (<see cref="CatalogJsonContext"/>); any other type by reflection, under the same rules.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(CatalogJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The full path of a catalog file.</summary>
    public static string PathOf(string fileName) => Path.Combine(AssetPaths.Root, Folder, fileName);

    /// <summary>The file's text, or null (with one log line) when it is missing or cannot be read.</summary>
    public static string? ReadText(string fileName)
    {
        var path = PathOf(fileName);
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"Catalog {fileName} not found at {path}; using an empty catalog");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Catalog {fileName} could not be read ({ex.Message}); using an empty catalog");
            return null;
        }
    }

    /// <summary>Loads a catalog whose file is the JSON form of its public fields.</summary>
    public static T Load<T>(string fileName) where T : class, new()
    {
        var text = ReadText(fileName);
        if (text is null) return new T();
        try
        {
            var catalog = JsonSerializer.Deserialize<T>(text, Options);
            if (catalog is not null) return catalog;
            Log.Error($"Catalog {fileName} is corrupt (it holds null); using an empty catalog");
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Catalog {fileName} is corrupt ({ex.Message}); using an empty catalog");
        }
        return new T();
    }
}

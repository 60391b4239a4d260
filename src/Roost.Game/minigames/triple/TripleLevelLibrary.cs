using Roost.Platform;

namespace Roost.Game.MiniGames.Triple;

/// <summary>
/// The shipped triple-match levels: the level groups (group 1 deals a round's first board, group 2 the second, ...;
/// the last group every later board) and the tutorial level, as JSON files under
/// assets/Resources/MiniGames/TripleBird.
/// </summary>
public static class TripleLevelLibrary
{
    public const string Folder = "MiniGames/TripleBird";
    public const string TutorialName = "Tutorial";
    /// <summary>Bird kinds a level may use: the game's bird colours.</summary>
    public const int BirdKinds = 12;

    public static string GroupFolder(int group) => $"{Folder}/Group{group}";

    /// <summary>
    /// Every group folder in number order (Group1, Group2, ... until the first missing one). A file that is not a
    /// playable level is left out with a log line; a group left with no level is refused with a log line and dropped,
    /// so a round never picks from an empty group.
    /// </summary>
    public static List<List<LevelTripleBird>> LoadGroups()
    {
        var groups = new List<List<LevelTripleBird>>();
        for (int g = 1; ; g++)
        {
            var dir = Path.Combine(AssetPaths.ResourcesRoot, GroupFolder(g));
            if (!Directory.Exists(dir)) break;
            var list = new List<LevelTripleBird>();
            foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var text = Read(file);
                var name = $"{GroupFolder(g)}/{Path.GetFileNameWithoutExtension(file)}";
                var level = text is null ? null : LevelTripleBird.TryParse(text, name, BirdKinds);
                if (level is not null) list.Add(level);
            }
            if (list.Count == 0) Log.Warning($"Triple level group {g} has no playable level and is left out");
            else groups.Add(list);
        }
        if (groups.Count == 0) Log.Warning("No triple level group could be read");
        return groups;
    }

    public static LevelTripleBird? LoadTutorial()
    {
        var path = Path.Combine(AssetPaths.ResourcesRoot, Folder, TutorialName + ".json");
        var text = Read(path);
        return text is null ? null : LevelTripleBird.TryParse(text, $"{Folder}/{TutorialName}", BirdKinds);
    }

    private static string? Read(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Triple level {path} could not be read: {ex.Message}");
            return null;
        }
    }
}

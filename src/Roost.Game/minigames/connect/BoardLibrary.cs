using Roost.Platform;

namespace Roost.Game.MiniGames.Connect;

/// <summary>
/// The shipped connect-pairs boards: twelve lists by board level (every level above 11 plays list 12) and the
/// tutorial board, as JSON files under assets/Resources/MiniGames/ConnectBird.
/// </summary>
public static class BoardLibrary
{
    public const int ListCount = 12;
    public const string Folder = "MiniGames/ConnectBird";
    public const string TutorialName = "Tutorial";

    public static string ListFolder(int list) => $"{Folder}/Grass{list}";

    /// <summary>The list a board level plays: levels 1 to 11 their own, every later level list 12.</summary>
    public static int ListOfLevel(int level) => Math.Clamp(level, 1, ListCount);

    /// <summary>The files of one list, in name order: (resource name, text). Unreadable files are left out with a log line.</summary>
    public static List<(string Name, string Text)> LoadList(int list) => LoadFolder(ListFolder(list));

    public static (string Name, string Text)? LoadTutorial()
    {
        var path = Path.Combine(AssetPaths.ResourcesRoot, Folder, TutorialName + ".json");
        var text = ReadFile(path);
        return text is null ? null : ($"{Folder}/{TutorialName}", text);
    }

    private static List<(string, string)> LoadFolder(string folder)
    {
        var result = new List<(string, string)>();
        var dir = Path.Combine(AssetPaths.ResourcesRoot, folder);
        if (!Directory.Exists(dir))
        {
            Log.Warning($"Board list {folder} not found");
            return result;
        }
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var text = ReadFile(file);
            if (text is not null) result.Add(($"{folder}/{Path.GetFileNameWithoutExtension(file)}", text));
        }
        return result;
    }

    private static string? ReadFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Board file {path} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// A uniformly random board of the list. A file that is refused is skipped for the next one in the list, so one bad
    /// file never stops the round; null only when no file of the list reads as a board.
    /// </summary>
    public static ParsedBoard? PickBoard(IReadOnlyList<(string Name, string Text)> list, Random random)
    {
        if (list.Count == 0) return null;
        int start = random.Next(list.Count);
        for (int k = 0; k < list.Count; k++)
        {
            var (name, text) = list[(start + k) % list.Count];
            var board = BoardFile.TryParse(text, name);
            if (board is not null) return board;
        }
        Log.Warning("No board of the list could be read");
        return null;
    }
}

using System.Globalization;
using Roost.Game.Puzzle;

namespace Roost.DesignerTools;

/// <summary>Builds a level file from a list of branches, every other field at its default.</summary>
public sealed class CreateLevelTool
{
    public List<StandConfig> standConfig = new();

    /// <summary>The level record of the branches.</summary>
    public LevelConfig Level() => new() { standConfig = standConfig };

    /// <summary>"json " followed by the level file's text.</summary>
    public string Create() => "json " + LevelFile.ToJson(Level());

    /// <summary>
    /// One branch from "SIDE:TYPE:IDS": the column (1 right, else left; -1 opens the door left), the branch model
    /// (Slot_4 … Slot_8 or 0 … 4) and the colour ids bottom first, comma-separated (empty for an empty branch).
    /// </summary>
    public static bool TryParseStand(string text, out StandConfig stand, out string problem)
    {
        var inv = CultureInfo.InvariantCulture;
        stand = new StandConfig();
        problem = "";
        var parts = text.Split(':');
        if (parts.Length != 3)
        {
            problem = $"branch \"{text}\" is not SIDE:TYPE:IDS";
            return false;
        }
        if (!int.TryParse(parts[0], NumberStyles.AllowLeadingSign, inv, out int side))
        {
            problem = $"branch \"{text}\": side \"{parts[0]}\" is not a whole number";
            return false;
        }
        if (!Enum.TryParse(parts[1], ignoreCase: true, out TypeStand type) || !Enum.IsDefined(type))
        {
            problem = $"branch \"{text}\": size \"{parts[1]}\" is not one of {string.Join(", ", Enum.GetNames<TypeStand>())}";
            return false;
        }
        var ids = new List<int>();
        if (parts[2].Length > 0)
        {
            foreach (var cell in parts[2].Split(','))
            {
                if (!int.TryParse(cell, NumberStyles.AllowLeadingSign, inv, out int id))
                {
                    problem = $"branch \"{text}\": colour id \"{cell}\" is not a whole number";
                    return false;
                }
                ids.Add(id);
            }
        }
        stand = new StandConfig { side = side, idBirds = ids, standData = new StandData { type = type, numSlot = LevelFile.Capacity(type) } };
        return true;
    }
}

/// <summary>Checks level files the way the game reads them.</summary>
public static class TestJsonLevel
{
    /// <summary>The outcome of one file: null problem when the file reads as a level.</summary>
    public readonly record struct Result(string Name, string? Problem);

    /// <summary>Checks one level text; the problem says why the game would refuse it.</summary>
    public static Result CheckText(string name, string? json) =>
        LevelFile.TryParse(json, out _, out var problem) ? new Result(name, null) : new Result(name, problem);

    /// <summary>Checks one file on disk; a missing or unreadable file is a problem too.</summary>
    public static Result CheckFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Result(path, e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "the file cannot be read: " + e.Message);
        }
        return CheckText(path, text);
    }

    /// <summary>Checks "Level_n.json" for n from <paramref name="from"/> to <paramref name="to"/> in a folder.</summary>
    public static IEnumerable<Result> CheckFolder(string folder, int from, int to)
    {
        for (int n = from; n <= to; n++)
        {
            var result = CheckFile(Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"Level_{n}.json")));
            yield return result with { Name = "Level " + n.ToString(CultureInfo.InvariantCulture) };
        }
    }
}

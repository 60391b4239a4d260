using System.Text.Json;

namespace Roost.Game.Puzzle;

/// <summary>Reading, checking and writing level files, and where they live among the resources.</summary>
public static class LevelFile
{
    /// <summary>Number of bird models: colour ids run from 0 to this minus one.</summary>
    public const int NumBirdModels = 12;

    /// <summary>Run-time id of a bird hidden in an egg; never written in a file.</summary>
    public const int EggId = -100;

    /// <summary>Last campaign level.</summary>
    public const int MaxLevel = 4400;

    public const string TestFolderPath = "LevelsTest/Level_{0}";
    public const string NormalFolderPath = "Levels/Level_{0}";

    /// <summary>Default of the remote boolean that picks the folder.</summary>
    public const bool TestLevelCageBoomDefault = true;

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = false,
    };

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
    };

    /// <summary>Resource path (no extension) of a level: the test folder when the remote boolean is true.</summary>
    public static string ResourcePath(int level, bool testLevelCageBoom) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            testLevelCageBoom ? TestFolderPath : NormalFolderPath, level);

    /// <summary>Capacity of the branch model a size selects; a type outside the models uses the nearest one.</summary>
    public static int Capacity(TypeStand type) => 4 + Math.Clamp((int)type, 0, 4);

    /// <summary>
    /// Parses a level file. Refuses text that is not JSON of a level record, a branch with more birds than its
    /// model has slots, and a colour id outside the bird models.
    /// </summary>
    public static bool TryParse(string? json, out LevelConfig config, out string problem)
    {
        config = new LevelConfig();
        if (string.IsNullOrWhiteSpace(json)) { problem = "the level file is empty"; return false; }
        LevelConfig? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<LevelConfig>(json, ReadOptions);
        }
        catch (JsonException e)
        {
            problem = "the level file is not valid JSON of a level: " + e.Message;
            return false;
        }
        if (parsed is null) { problem = "the level file holds no level record"; return false; }

        parsed.standConfig ??= new();
        parsed.extralsConfig ??= new();
        for (int i = 0; i < parsed.standConfig.Count; i++)
        {
            var stand = parsed.standConfig[i];
            if (stand is null) { problem = $"branch {i} is null"; return false; }
            stand.idBirds ??= new();
            stand.standData ??= new();
            int capacity = Capacity(stand.standData.type);
            if (stand.idBirds.Count > capacity)
            {
                problem = $"branch {i} has {stand.idBirds.Count} birds but its model {ModelName(stand.standData.type)} has {capacity} slots";
                return false;
            }
            for (int k = 0; k < stand.idBirds.Count; k++)
            {
                int id = stand.idBirds[k];
                if (id == EggId)
                {
                    problem = $"branch {i} bird {k}: colour id {EggId} marks an egg at run time and is not allowed in a file";
                    return false;
                }
                if (id < 0 || id >= NumBirdModels)
                {
                    problem = $"branch {i} bird {k}: colour id {id} is outside the bird models 0-{NumBirdModels - 1}";
                    return false;
                }
            }
        }
        for (int i = 0; i < parsed.extralsConfig.Count; i++)
        {
            var extral = parsed.extralsConfig[i];
            if (extral is null) { problem = $"obstacle {i} is null"; return false; }
            extral.positionData ??= new();
            extral.positionData.localPosition ??= new();
            extral.extralValues ??= new();
        }
        config = parsed;
        problem = "";
        return true;
    }

    /// <summary>The JSON text of a level record, enumerations as integers.</summary>
    public static string ToJson(LevelConfig config) => JsonSerializer.Serialize(config, WriteOptions);

    private static string ModelName(TypeStand type) => ((TypeStand)Math.Clamp((int)type, 0, 4)).ToString();
}

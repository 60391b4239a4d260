using System.Text.Json;

namespace Roost.Rules;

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

    /// <summary>
    /// Most rows a column of the board can show, the extra branch's row included. The level screen scales both
    /// columns to 0.65 from ten rows on and squeezes them into the free band between the top bar and the booster
    /// row, about 11.7 units: eleven rows leave a step of about 1.47 units before scale, which still keeps a row's
    /// birds under the branch above them. The largest shipped levels (ten branches a side plus the extra branch's
    /// row) fill exactly eleven.
    /// </summary>
    public const int MaxRowsPerColumn = 11;

    /// <summary>Most branches a level may have: full columns but for the row the extra branch needs.</summary>
    public const int MaxBranches = 2 * MaxRowsPerColumn - 1;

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
    /// Parses a level file. Refuses text that is not JSON of a level record, a level without branches or with more
    /// than the board can show (<see cref="MaxRowsPerColumn"/>), a branch with more birds than its model has slots,
    /// a colour id outside the bird models, and birds that leave no room to move (none at all, or every slot taken).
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
        if (!CheckBranchCount(parsed.standConfig, out problem)) return false;
        int birds = 0, slots = 0;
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
            birds += stand.idBirds.Count;
            slots += capacity;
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
        if (birds == 0) { problem = "the level has no birds"; return false; }
        if (birds == slots) { problem = $"the {birds} birds take every slot of the branches, so none can move"; return false; }
        for (int i = 0; i < parsed.extralsConfig.Count; i++)
        {
            var extral = parsed.extralsConfig[i];
            if (extral is null) { problem = $"obstacle {i} is null"; return false; }
            extral.positionData ??= new();
            extral.positionData.localPosition ??= new();
            extral.extralValues ??= new();
            if (!CheckExtral(parsed, i, extral, out problem)) return false;
        }
        config = parsed;
        problem = "";
        return true;
    }

    /// <summary>At least one branch, and no more in a column than the board shows once the extra branch has its row.</summary>
    private static bool CheckBranchCount(List<StandConfig> stands, out string problem)
    {
        problem = "";
        if (stands.Count == 0) { problem = "the level has no branches"; return false; }
        if (stands.Count > MaxBranches)
        {
            problem = $"the level has {stands.Count} branches, the board shows at most {MaxBranches}";
            return false;
        }
        int left = 0, right = 0;
        foreach (var stand in stands)
        {
            if (stand is null) continue; // reported with its index below
            if (stand.side > 0) right++;
            else left++;
        }
        int rows = ColumnLayout(left, right).numStand;
        if (rows > MaxRowsPerColumn)
        {
            problem = $"the level's {left} branches on the left and {right} on the right need {rows} rows with the extra branch, the board shows at most {MaxRowsPerColumn}";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Checks one obstacle record against the board: a known kind, a carrier that exists, enough values for its
    /// kind, pairs that come whole, key holders and sleepers that exist, and no caged branch on the two largest
    /// branch sizes.
    /// </summary>
    private static bool CheckExtral(LevelConfig level, int i, ExtralPlayData extral, out string problem)
    {
        problem = "";
        string who = $"obstacle {i} ({extral.type})";
        if (!Enum.IsDefined(extral.type)) { problem = $"obstacle {i}: kind {(int)extral.type} is unknown"; return false; }
        if (extral.type == ExtralPlayType.None) return true;
        var pos = extral.positionData;
        if (!Enum.IsDefined(pos.posType)) { problem = $"{who}: position kind {(int)pos.posType} is unknown"; return false; }
        var stands = level.standConfig;
        if (pos.posType is ExtralPlayPosition.InBird or ExtralPlayPosition.InStand && (pos.indexStand < 0 || pos.indexStand >= stands.Count))
        {
            problem = $"{who}: branch {pos.indexStand} does not exist (the level has {stands.Count})";
            return false;
        }
        if (pos.posType == ExtralPlayPosition.InBird && !HasBird(level, pos.indexStand, pos.indexBird))
        {
            problem = $"{who}: branch {pos.indexStand} has no bird {pos.indexBird} from the top";
            return false;
        }
        var v = extral.extralValues;
        int Need(int n) => v.Count >= n ? 0 : n;
        int need = extral.type switch
        {
            ExtralPlayType.Boom => Need(1),
            ExtralPlayType.EggLock => Need(2),
            ExtralPlayType.LockBird => Need(1),
            _ => Need(2),
        };
        if (need > 0) { problem = $"{who}: {v.Count} values, its kind needs at least {need}"; return false; }
        switch (extral.type)
        {
            case ExtralPlayType.Boom:
                if ((int)v[0] < 1) { problem = $"{who}: {v[0]} moves, a bomb needs at least 1"; return false; }
                break;
            case ExtralPlayType.EggLock:
                if (!IsColour(v[0])) { problem = $"{who}: colour {v[0]} is outside the bird models"; return false; }
                if (v.Count >= 3 && !HasBird(level, (int)v[2], (int)v[0]))
                {
                    problem = $"{who}: the key holder (bird {(int)v[0]} from the top of branch {(int)v[2]}) does not exist";
                    return false;
                }
                break;
            case ExtralPlayType.LockBird:
                if (!IsColour(v[0])) { problem = $"{who}: colour {v[0]} is outside the bird models"; return false; }
                if (v.Count == 2) { problem = $"{who}: the key holder needs a bird index and a branch index, only one is given"; return false; }
                if (v.Count >= 3 && !HasBird(level, (int)v[2], (int)v[1]))
                {
                    problem = $"{who}: the key holder (bird {(int)v[1]} from the top of branch {(int)v[2]}) does not exist";
                    return false;
                }
                break;
            case ExtralPlayType.LockStand:
            case ExtralPlayType.SleepBird:
                if (v.Count % 2 != 0) { problem = $"{who}: {v.Count} values do not make whole (bird, branch) pairs"; return false; }
                for (int k = 0; k < v.Count; k += 2)
                {
                    if (HasBird(level, (int)v[k + 1], (int)v[k])) continue;
                    string role = extral.type == ExtralPlayType.LockStand ? "key holder" : "sleeping bird";
                    problem = $"{who}: the {role} of pair {k / 2} (bird {(int)v[k]} from the top of branch {(int)v[k + 1]}) does not exist";
                    return false;
                }
                if (extral.type == ExtralPlayType.LockStand && stands.Count > 0
                    && stands[^1].standData.type is TypeStand.Slot_7 or TypeStand.Slot_8)
                {
                    problem = $"{who}: a caged branch is not available in a {stands[^1].standData.type} level";
                    return false;
                }
                break;
        }
        return true;
    }

    /// <summary>
    /// The column count the layout reserves (the bigger column, or the smaller one plus the extra branch) and the
    /// column that takes the extra branch: right (+1) when the left holds more, else left (−1).
    /// </summary>
    public static (int numStand, int sideAddStand) ColumnLayout(int left, int right)
    {
        int bigger = Math.Max(left, right);
        int smaller = right < left ? right : left;
        return (Math.Max(bigger, smaller + 1), left > right ? 1 : -1);
    }

    private static bool IsColour(float value) => (int)value >= 0 && (int)value < NumBirdModels;

    /// <summary>Whether branch <paramref name="stand"/> has a bird at <paramref name="fromTop"/> counted from its top.</summary>
    private static bool HasBird(LevelConfig level, int stand, int fromTop) =>
        stand >= 0 && stand < level.standConfig.Count && fromTop >= 0 && fromTop < level.standConfig[stand].idBirds.Count;

    /// <summary>The JSON text of a level record, enumerations as integers.</summary>
    public static string ToJson(LevelConfig config) => JsonSerializer.Serialize(config, WriteOptions);

    private static string ModelName(TypeStand type) => ((TypeStand)Math.Clamp((int)type, 0, 4)).ToString();
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Game.PvP;

/// <summary>One wave of a match: a level number and its body (empty while the entry travels to the other player).</summary>
public sealed class LevelConfigWithID
{
    public int level;
    public LevelConfig? levelConfig;

    /// <summary>The campaign level file's text of a level number (never the test folder), or none.</summary>
    public static string? LoadText(int level) =>
        level is < 1 or > LevelFile.MaxLevel ? null : Resources.Load<TextAsset>(LevelFile.ResourcePath(level, false))?.Text;

    /// <summary>Reloads the body from the campaign level file of <see cref="level"/>; false (body emptied) when it cannot be read.</summary>
    public bool InitLvConfig()
    {
        var text = LoadText(level);
        if (text is not null && LevelFile.TryParse(text, out var config, out _))
        {
            levelConfig = config;
            return true;
        }
        Log.Warning($"Versus: level {level} has no readable file");
        levelConfig = null;
        return false;
    }
}

/// <summary>One combo step: seconds since combo scoring started and the score it gave.</summary>
public sealed class DataScore
{
    public float timeAdd;
    public int score;
}

/// <summary>The combo steps of one level.</summary>
public sealed class DataScoreLevelJsonModel
{
    public int level;
    public List<DataScore> scores = new();
}

/// <summary>Combo steps per level.</summary>
public sealed class DataScoreLevelJson
{
    public List<DataScoreLevelJsonModel> data = new();
}

/// <summary>
/// The match data the joining player builds and sends once: the waves in play order and the match length.
/// Received text is checked before it is used: it picks level files and the clock.
/// </summary>
public sealed class PvP1vs1ResponseData
{
    /// <summary>Most waves a match may carry (three draws of a rank's segments with room to spare).</summary>
    public const int MaxWaves = 60;
    /// <summary>The match length a peer may ask for, in seconds.</summary>
    public const int MinTime = 30, MaxTime = 600;
    /// <summary>Longest match data text accepted from a peer.</summary>
    public const int MaxJsonLength = 64 * 1024;

    public DataScoreLevelJson enemyDataScores = new();
    public List<LevelConfigWithID> listLevelPvPs = new();
    public int timeBattle;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Compact JSON with the bodies left out: the receiver reloads every wave by its number.</summary>
    public string ToWireJson()
    {
        var copy = new PvP1vs1ResponseData
        {
            timeBattle = timeBattle,
            listLevelPvPs = listLevelPvPs.Select(l => new LevelConfigWithID { level = l.level }).ToList(),
        };
        return JsonSerializer.Serialize(copy, Options);
    }

    /// <summary>
    /// Reads match data sent by the other player. Refuses text that is too long or not the record, a wave count
    /// of 0 or above <see cref="MaxWaves"/>, a level number outside the campaign, and a match time outside
    /// <see cref="MinTime"/>..<see cref="MaxTime"/>; the bodies are then loaded from this device's own level files.
    /// </summary>
    public static bool TryParseWire(string? json, out PvP1vs1ResponseData data, out string problem)
    {
        data = new PvP1vs1ResponseData();
        if (string.IsNullOrEmpty(json) || json.Length > MaxJsonLength) { problem = "empty or too long"; return false; }
        PvP1vs1ResponseData? parsed;
        try { parsed = JsonSerializer.Deserialize<PvP1vs1ResponseData>(json, Options); }
        catch (JsonException ex) { problem = "not JSON of match data: " + ex.Message; return false; }
        if (parsed?.listLevelPvPs is null) { problem = "no waves"; return false; }
        if (parsed.listLevelPvPs.Count is 0 or > MaxWaves) { problem = $"{parsed.listLevelPvPs.Count} waves"; return false; }
        if (parsed.timeBattle is < MinTime or > MaxTime) { problem = $"match time {parsed.timeBattle}"; return false; }
        var waves = new List<LevelConfigWithID>(parsed.listLevelPvPs.Count);
        foreach (var w in parsed.listLevelPvPs)
        {
            if (w is null || w.level is < 1 or > LevelFile.MaxLevel) { problem = $"level {w?.level}"; return false; }
            var wave = new LevelConfigWithID { level = w.level };
            if (!wave.InitLvConfig()) { problem = $"level {w.level} cannot be loaded"; return false; }
            waves.Add(wave);
        }
        data = new PvP1vs1ResponseData { timeBattle = parsed.timeBattle, listLevelPvPs = waves };
        problem = "";
        return true;
    }

    /// <summary>
    /// The waves of a match for two players: three draws of the higher row's rank type (the opponent's on a tie),
    /// and that row's match time.
    /// </summary>
    public static PvP1vs1ResponseData Draw(RankController ranks, int myScore, int enemyScore)
    {
        var mine = RankController.GetRankData(myScore);
        var theirs = RankController.GetRankData(enemyScore);
        var higher = mine > theirs ? mine : theirs;
        var data = new PvP1vs1ResponseData { timeBattle = higher.toltalTime };
        for (int round = 0; round < 3; round++)
        {
            var configs = ranks.GetLevelConfigByRank(higher.rankType);
            for (int k = 0; k < configs.Count; k++)
                data.listLevelPvPs.Add(new LevelConfigWithID
                {
                    level = int.Parse(ranks.lsName[k], NumberStyles.None, CultureInfo.InvariantCulture),
                    levelConfig = configs[k],
                });
        }
        return data;
    }
}

/// <summary>
/// Extra waves for a match that runs past its drawn list, from the folder "LevelPvPs/" + rank type. Each call
/// hands out the next <c>quantity</c> levels of the folder, so a second extension adds new levels rather than
/// repeating the first ones; when the folder runs out it starts again from its first level.
/// </summary>
public sealed class FindLevel
{
    public const string Folder = "LevelPvPs/";

    /// <summary>All texts of the folder loaded by the last call.</summary>
    public IReadOnlyList<TextAsset> lvLevel = Array.Empty<TextAsset>();

    private readonly Dictionary<RankType, int> _next = new();

    /// <summary>The next <paramref name="quantity"/> readable levels of a rank type's folder; fewer when the folder has fewer.</summary>
    public List<LevelConfigWithID> FindMoreLevel(RankType rankType, int quantity)
    {
        lvLevel = Resources.LoadAllTexts(Folder + rankType);
        var result = new List<LevelConfigWithID>();
        if (lvLevel.Count == 0 || quantity <= 0)
        {
            Log.Warning($"Versus: no extra levels for {rankType}");
            return result;
        }
        int start = _next.GetValueOrDefault(rankType);
        for (int i = 0; i < Math.Min(quantity, lvLevel.Count); i++)
        {
            var text = lvLevel[(start + i) % lvLevel.Count];
            if (!text.Name.StartsWith("Level_", StringComparison.Ordinal)
                || !int.TryParse(text.Name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                || !LevelFile.TryParse(text.Text, out var config, out _))
            {
                Log.Warning($"Versus: extra level '{text.Name}' of {rankType} is unreadable");
                continue;
            }
            result.Add(new LevelConfigWithID { level = number, levelConfig = config });
        }
        _next[rankType] = (start + Math.Min(quantity, lvLevel.Count)) % lvLevel.Count;
        return result;
    }
}

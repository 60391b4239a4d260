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
    /// <summary>Most waves a match may carry.</summary>
    public const int MaxWaves = VersusBoards.MaxWaves;
    /// <summary>The match length a peer may ask for, in seconds.</summary>
    public const int MinTime = VersusBoards.MinSeconds, MaxTime = VersusBoards.MaxSeconds;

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
    /// Reads match data sent by the other player (the limits of <see cref="VersusBoards.TryReadMatch"/>); the
    /// bodies are then loaded from this device's own level files, and a wave whose board a match cannot build
    /// (branches of more than 6 slots) refuses the whole record.
    /// </summary>
    public static bool TryParseWire(string? json, out PvP1vs1ResponseData data, out string problem)
    {
        data = new PvP1vs1ResponseData();
        if (!VersusBoards.TryReadMatch(json, out var levels, out int seconds, out problem)) return false;
        var waves = new List<LevelConfigWithID>(levels.Count);
        foreach (int level in levels)
        {
            var wave = new LevelConfigWithID { level = level };
            if (!wave.InitLvConfig()) { problem = $"level {level} cannot be loaded"; return false; }
            if (!VersusBoards.IsBuildable(wave.levelConfig!, out var why)) { problem = $"level {level}: {why}"; return false; }
            waves.Add(wave);
        }
        data = new PvP1vs1ResponseData { timeBattle = seconds, listLevelPvPs = waves };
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
/// repeating the first ones; when the folder runs out it starts again from its first level. Every match starts
/// from the folder's first level (<see cref="NewMatch"/>), so the server that checks a match knows which
/// boards its extra waves are.
/// </summary>
public sealed class FindLevel
{
    public const string Folder = "LevelPvPs/";

    /// <summary>All texts of the folder loaded by the last call.</summary>
    public IReadOnlyList<TextAsset> lvLevel = Array.Empty<TextAsset>();

    private readonly Dictionary<RankType, int> _next = new();

    /// <summary>A new match: its first extension starts at the folder's first level again.</summary>
    public void NewMatch() => _next.Clear();

    /// <summary>The next <paramref name="quantity"/> levels of a rank type's folder; fewer when the folder has fewer.</summary>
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
        int count = Math.Min(quantity, lvLevel.Count);
        for (int i = 0; i < count; i++)
        {
            var text = lvLevel[(start + i) % lvLevel.Count];
            if (!text.Name.StartsWith("Level_", StringComparison.Ordinal)
                || !int.TryParse(text.Name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                || !LevelFile.TryParse(text.Text, out var config, out _)
                || !VersusBoards.IsBuildable(config, out _))
            {
                // Left out, as a wave the server would not know either.
                Log.Warning($"Versus: extra level '{text.Name}' of {rankType} is unreadable or not a match board");
                continue;
            }
            result.Add(new LevelConfigWithID { level = number, levelConfig = config });
        }
        _next[rankType] = (start + count) % lvLevel.Count;
        return result;
    }
}

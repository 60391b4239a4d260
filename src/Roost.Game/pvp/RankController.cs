using System.Globalization;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;

namespace Roost.Game.PvP;

/// <summary>The versus rank types, lowest first. The names are shown to players ("Diamon 5"), so keep their spelling.</summary>
public enum RankType
{
    Egg = 0,
    Iron = 1,
    Bronze = 2,
    Silver = 3,
    Gold = 4,
    Sapphire = 5,
    Ruby = 6,
    Diamon = 7,
}

/// <summary>The grade within a rank type; shown as its number.</summary>
public enum RankGrade
{
    One = 1,
    Two = 2,
    Three = 3,
    Four = 4,
    Five = 5,
}

/// <summary>One row of the rank table: the score range it covers, its score changes, its match time and its pictures.</summary>
public sealed class RankData
{
    public RankType rankType;
    public RankGrade grade;
    /// <summary>Lowest score of the row (inclusive).</summary>
    public int minScore;
    /// <summary>Highest score of the row (inclusive).</summary>
    public int maxScore;
    /// <summary>Added to the score by a won match.</summary>
    public int winScore;
    /// <summary>Added, as stored (zero or negative), by a lost match.</summary>
    public int loseScore;
    /// <summary>Seconds of a match whose higher-ranked player has this row.</summary>
    public int toltalTime = 120;

    /// <summary>The order key: grade + 100 × rank type (Egg One 1, Gold One 401, Diamon Five 705).</summary>
    public int Key => (int)grade + 100 * (int)rankType;

    /// <summary>The rank text players read, e.g. "Gold 3".</summary>
    public string Title => rankType + " " + ((int)grade).ToString(CultureInfo.InvariantCulture);

    /// <summary>The frame around a player's avatar at this rank.</summary>
    public Sprite frames => App.GameArt.RankFrame((int)rankType);
    /// <summary>The statue of the rank-up and season-end popups.</summary>
    public Sprite statue => App.GameArt.RankStatue((int)rankType);
    /// <summary>The glow behind the statue.</summary>
    public Sprite aura => App.GameArt.RankAura((int)rankType);

    public static bool operator >(RankData a, RankData b) => a.Key > b.Key;
    public static bool operator <(RankData a, RankData b) => a.Key < b.Key;

    public override string ToString() => $"{Title} [{minScore}..{maxScore}]";
}

/// <summary>One segment of a level draw: <see cref="limit"/> numbers from <see cref="start"/> (inclusive) to <see cref="end"/> (exclusive).</summary>
public sealed record StartEndLevel(int limit, int start, int end);

/// <summary>The segments a match of one rank type draws its waves from.</summary>
public sealed record LevelDataRank(RankType rankType, IReadOnlyList<StartEndLevel> lsStartEndlevel);

/// <summary>A highest level per rank type; kept with the table, read by nothing yet.</summary>
public sealed record LevelRankLimit(RankType rankType, int maxLevel);

/// <summary>
/// The versus rank table and its rules: the row of a score, the score range a search covers, the rank-up
/// popup check and the per-rank draw of a match's waves. A component on the app root; the table is game data
/// and never changes during a run.
/// </summary>
public sealed class RankController : Component
{
    /// <summary>Key of the highest order key whose rank-up popup was shown this season.</summary>
    public const string MAX_RANK = "MAX_RANK";

    /// <summary>The rank table, lowest first.</summary>
    public static readonly IReadOnlyList<RankData> lsRanks = BuildTable();

    /// <summary>Level segments per rank type.</summary>
    public static readonly IReadOnlyList<LevelDataRank> lsDataRank = new[]
    {
        Segments(RankType.Egg, (6, 3, 30), (4, 30, 60)),
        Segments(RankType.Iron, (6, 20, 80), (4, 80, 140)),
        Segments(RankType.Bronze, (6, 60, 160), (4, 160, 260)),
        Segments(RankType.Silver, (6, 120, 260), (4, 260, 400)),
        Segments(RankType.Gold, (6, 200, 420), (4, 420, 640)),
        Segments(RankType.Sapphire, (6, 350, 700), (4, 700, 1000)),
        Segments(RankType.Ruby, (6, 600, 1100), (4, 1100, 1600)),
        Segments(RankType.Diamon, (6, 900, 1800), (4, 1800, 2600)),
    };

    public static readonly IReadOnlyList<LevelRankLimit> levelRankLimit =
        Enum.GetValues<RankType>().Select(t => new LevelRankLimit(t, lsDataRank[(int)t].lsStartEndlevel.Max(s => s.end) - 1)).ToArray();

    /// <summary>Extra levels for a match that runs past its drawn list.</summary>
    public readonly FindLevel findLevel = new();

    /// <summary>The level texts of the last draw, in draw order.</summary>
    public readonly List<string> textData = new();
    /// <summary>A copy of <see cref="textData"/> made by the last draw.</summary>
    public readonly List<string> lsTextAsset = new();
    /// <summary>The level number of each text of the last draw, as text.</summary>
    public readonly List<string> lsName = new();

    /// <summary>The random source of level draws; tests set their own.</summary>
    public Random random = Random.Shared;

    private static RankData[] BuildTable()
    {
        // Each type's width per grade, the score a win adds and a loss takes.
        (int width, int win, int lose)[] rows =
        {
            (60, 30, -5), (80, 28, -10), (100, 26, -12), (120, 24, -14),
            (150, 22, -16), (180, 20, -18), (220, 18, -20), (260, 16, -22),
        };
        var table = new List<RankData>();
        int min = 0;
        foreach (var type in Enum.GetValues<RankType>())
        {
            var (width, win, lose) = rows[(int)type];
            foreach (var grade in Enum.GetValues<RankGrade>())
            {
                table.Add(new RankData
                {
                    rankType = type,
                    grade = grade,
                    minScore = min,
                    maxScore = min + width - 1,
                    winScore = win,
                    // The very first row costs nothing to lose: a beginner's first losses are free.
                    loseScore = table.Count == 0 ? 0 : lose,
                    toltalTime = 120,
                });
                min += width;
            }
        }
        return table.ToArray();
    }

    private static LevelDataRank Segments(RankType type, params (int limit, int start, int end)[] parts) =>
        new(type, parts.Select(p => new StartEndLevel(p.limit, p.start, p.end)).ToArray());

    /// <summary>
    /// The row of a score. Above the table it is the last row. A score below the table (which the score floor
    /// excludes) gets the first row, and one in a gap the row below the gap, so callers always get a row.
    /// </summary>
    public static RankData GetRankData(int currentScore)
    {
        if (currentScore > lsRanks[^1].maxScore) return lsRanks[^1];
        RankData? below = null;
        foreach (var r in lsRanks)
        {
            if (currentScore >= r.minScore && currentScore <= r.maxScore) return r;
            if (r.maxScore < currentScore) below = r;
        }
        if (below is not null) Log.Warning($"Rank table: score {currentScore} lies in a gap; {below} stands in");
        return below ?? lsRanks[0];
    }

    /// <summary>The first row of a type and grade, or none.</summary>
    public static RankData? GetRankData(RankType rankType, RankGrade rankGrade) =>
        lsRanks.FirstOrDefault(r => r.rankType == rankType && r.grade == rankGrade);

    /// <summary>A score after a match: the change applied, never below 0.</summary>
    public static int ApplyChange(int score, int change) => (int)Math.Clamp((long)score + change, 0, int.MaxValue);

    /// <summary>The score range of a search: from <paramref name="rankDiff"/> rows below the player's row to as many above, clamped to the table.</summary>
    public static void GetFindRange(int myPvpScore, out int minRank, out int maxRank, int rankDiff)
    {
        int i = IndexOf(GetRankData(myPvpScore));
        int low = Math.Max(0, i - rankDiff), high = Math.Min(lsRanks.Count - 1, i + rankDiff);
        minRank = lsRanks[low].minScore;
        maxRank = lsRanks[high].maxScore;
    }

    /// <summary>The row just below the row holding the score; none in the first row and above the table.</summary>
    public static RankData? GetLastRankData(int currentScore)
    {
        for (int i = 0; i < lsRanks.Count; i++)
        {
            var r = lsRanks[i];
            if (currentScore >= r.minScore && currentScore <= r.maxScore) return i == 0 ? null : lsRanks[i - 1];
        }
        return null;
    }

    /// <summary>
    /// After a win: when the new score's row has a higher key than any rank-up shown this season, shows the
    /// rank-up popup from the row below it and remembers the key. Returns the two rows when it did.
    /// </summary>
    public static (RankData from, RankData to)? CheckUpRank(int score)
    {
        var now = GetRankData(score);
        int i = IndexOf(now);
        if (i <= 0) return null;
        if (DeviceStore.GetInt(MAX_RANK, 0) >= now.Key) return null;
        var from = lsRanks[i - 1];
        DeviceStore.SetInt(MAX_RANK, now.Key);
        RankUpShown?.Invoke(from, now);
        return (from, now);
    }

    /// <summary>Opens the rank-up popup; the popup sets it up at load.</summary>
    public static Action<RankData, RankData>? RankUpShown { get; set; }

    private static int IndexOf(RankData row)
    {
        for (int i = 0; i < lsRanks.Count; i++) if (ReferenceEquals(lsRanks[i], row)) return i;
        return -1;
    }

    /// <summary>The segments of a rank type, or none.</summary>
    public static LevelDataRank? LevelDataRank(RankType rankType) => lsDataRank.FirstOrDefault(d => d.rankType == rankType);

    /// <summary>The level limit of a rank type, or none.</summary>
    public static LevelRankLimit? LevelRankLimit(RankType rankType) => levelRankLimit.FirstOrDefault(d => d.rankType == rankType);

    /// <summary>
    /// Draws a match's waves for a rank type: for each segment, <c>limit</c> independent numbers in its range, each
    /// loaded from the campaign level files. <see cref="lsName"/> then holds the drawn numbers in order. A missing or
    /// unreadable level file is logged and left out of the result and of <see cref="lsName"/>.
    /// </summary>
    public List<LevelConfig> GetLevelConfigByRank(RankType rankType)
    {
        textData.Clear();
        lsName.Clear();
        lsTextAsset.Clear();
        var result = new List<LevelConfig>();
        var data = LevelDataRank(rankType);
        if (data is null)
        {
            Log.Warning($"Rank table: no level segments for {rankType}");
            return result;
        }
        foreach (var seg in data.lsStartEndlevel)
        {
            for (int k = 0; k < seg.limit; k++)
            {
                int n = random.Next(seg.start, seg.end);
                var text = LevelConfigWithID.LoadText(n);
                if (text is null || !LevelFile.TryParse(text, out var config, out var problem))
                {
                    Log.Warning($"Rank table: level {n} cannot be drawn for {rankType}");
                    continue;
                }
                textData.Add(text);
                lsTextAsset.Add(text);
                lsName.Add(n.ToString(CultureInfo.InvariantCulture));
                result.Add(config);
            }
        }
        return result;
    }
}

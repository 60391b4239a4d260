using System.Globalization;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;

namespace Roost.Game.PvP;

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
    public static readonly IReadOnlyList<LevelDataRank> lsDataRank = Enum.GetValues<RankType>()
        .Select(t => new LevelDataRank(t, VersusRanks.Segments[(int)t].Select(p => new StartEndLevel(p.Limit, p.Start, p.End)).ToArray())).ToArray();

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

    /// <summary>The rows of the rules' rank table, with their pictures.</summary>
    private static RankData[] BuildTable() => VersusRanks.Table.Select(r => new RankData
    {
        rankType = r.Type,
        grade = r.Grade,
        minScore = r.MinScore,
        maxScore = r.MaxScore,
        winScore = r.WinScore,
        loseScore = r.LoseScore,
        toltalTime = r.MatchSeconds,
    }).ToArray();


    /// <summary>
    /// The row of a score. Above the table it is the last row. A score below the table (which the score floor
    /// excludes) gets the first row, and one in a gap the row below the gap, so callers always get a row.
    /// </summary>
    public static RankData GetRankData(int currentScore) => lsRanks[VersusRanks.IndexOf(currentScore)];

    /// <summary>The first row of a type and grade, or none.</summary>
    public static RankData? GetRankData(RankType rankType, RankGrade rankGrade) =>
        lsRanks.FirstOrDefault(r => r.rankType == rankType && r.grade == rankGrade);

    /// <summary>A score after a match: the change applied, never below 0.</summary>
    public static int ApplyChange(int score, int change) => VersusRanks.ApplyChange(score, change);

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

    /// <summary>Numbers a draw tries for one wave before it leaves the wave out.</summary>
    public const int MaxDrawTries = 64;

    /// <summary>
    /// Draws a match's waves for a rank type: for each segment, <c>limit</c> independent numbers in its range, each
    /// loaded from the campaign level files. A match builds branches of 4 to 6 slots only, so a number whose board
    /// has larger branches is drawn again, as is one whose file is missing or unreadable (both logged): every
    /// board a draw hands out is one a match can build. <see cref="lsName"/> then holds the drawn numbers in order.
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
                if (DrawOne(seg) is not { } drawn)
                {
                    Log.Warning($"Rank table: no level of {seg.start}..{seg.end - 1} a match can build was drawn for {rankType}");
                    continue;
                }
                textData.Add(drawn.text);
                lsTextAsset.Add(drawn.text);
                lsName.Add(drawn.number.ToString(CultureInfo.InvariantCulture));
                result.Add(drawn.config);
            }
        }
        return result;
    }

    private (int number, string text, LevelConfig config)? DrawOne(StartEndLevel seg)
    {
        for (int attempt = 0; attempt < MaxDrawTries; attempt++)
        {
            int n = random.Next(seg.start, seg.end);
            var text = LevelConfigWithID.LoadText(n);
            if (text is null || !LevelFile.TryParse(text, out var config, out _))
            {
                Log.Warning($"Rank table: level {n} cannot be read for a match; drawing again");
                continue;
            }
            if (VersusBoards.IsBuildable(config)) return (n, text, config);
        }
        return null;
    }
}

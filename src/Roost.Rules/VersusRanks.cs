namespace Roost.Rules;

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

/// <summary>One row of the rank table: the score range it covers (both ends included), its score changes and its match time.</summary>
public sealed record RankRow(RankType Type, RankGrade Grade, int MinScore, int MaxScore, int WinScore, int LoseScore, int MatchSeconds)
{
    /// <summary>The order key: grade + 100 × rank type (Egg One 1, Gold One 401, Diamon Five 705).</summary>
    public int Key => (int)Grade + 100 * (int)Type;
}

/// <summary>
/// The versus rank table and the score a match's result leaves, the same on the device and on the server that
/// books a checked result. Scores start at 0 and never go below it.
/// </summary>
public static class VersusRanks
{
    /// <summary>The rank table, lowest first: five grades per rank type, the ranges joined without gaps from 0.</summary>
    public static readonly IReadOnlyList<RankRow> Table = Build();

    /// <summary>Level numbers a segment of a draw takes: <c>Limit</c> numbers from <c>Start</c> (inclusive) to <c>End</c> (exclusive).</summary>
    public sealed record Segment(int Limit, int Start, int End);

    /// <summary>The segments the waves of a match of each rank type are drawn from, by rank type.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<Segment>> Segments = new[]
    {
        Parts((6, 3, 30), (4, 30, 60)),
        Parts((6, 20, 80), (4, 80, 140)),
        Parts((6, 60, 160), (4, 160, 260)),
        Parts((6, 120, 260), (4, 260, 400)),
        Parts((6, 200, 420), (4, 420, 640)),
        Parts((6, 350, 700), (4, 700, 1000)),
        Parts((6, 600, 1100), (4, 1100, 1600)),
        Parts((6, 900, 1800), (4, 1800, 2600)),
    };

    private static IReadOnlyList<Segment> Parts(params (int limit, int start, int end)[] parts) =>
        parts.Select(p => new Segment(p.limit, p.start, p.end)).ToArray();

    private static RankRow[] Build()
    {
        // Each type's width per grade, the score a win adds and a loss takes.
        (int width, int win, int lose)[] rows =
        {
            (60, 30, -5), (80, 28, -10), (100, 26, -12), (120, 24, -14),
            (150, 22, -16), (180, 20, -18), (220, 18, -20), (260, 16, -22),
        };
        var table = new List<RankRow>();
        int min = 0;
        foreach (var type in Enum.GetValues<RankType>())
        {
            var (width, win, lose) = rows[(int)type];
            foreach (var grade in Enum.GetValues<RankGrade>())
            {
                // The very first row costs nothing to lose: a beginner's first losses are free.
                table.Add(new RankRow(type, grade, min, min + width - 1, win, table.Count == 0 ? 0 : lose, 120));
                min += width;
            }
        }
        return table.ToArray();
    }

    /// <summary>
    /// The index of a score's row. Above the table it is the last row; below it (which the floor at 0 excludes)
    /// the first, and in a gap the row below the gap.
    /// </summary>
    public static int IndexOf(int score)
    {
        if (score > Table[^1].MaxScore) return Table.Count - 1;
        int below = -1;
        for (int i = 0; i < Table.Count; i++)
        {
            var r = Table[i];
            if (score >= r.MinScore && score <= r.MaxScore) return i;
            if (r.MaxScore < score) below = i;
        }
        return Math.Max(0, below);
    }

    public static RankRow RowOf(int score) => Table[IndexOf(score)];

    /// <summary>A score after a change: never below 0 and never past the largest integer.</summary>
    public static int ApplyChange(int score, int change) => (int)Math.Clamp((long)score + change, 0, int.MaxValue);

    /// <summary>The score a won match leaves: the win score of the row the score had before.</summary>
    public static int AfterWin(int score) => ApplyChange(score, RowOf(score).WinScore);

    /// <summary>The score a lost match leaves: the (zero or negative) lose score of the row the score had before.</summary>
    public static int AfterLoss(int score) => ApplyChange(score, RowOf(score).LoseScore);
}

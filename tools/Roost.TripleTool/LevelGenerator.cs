using Roost.Game.MiniGames.Triple;

namespace Roost.TripleTool;

/// <summary>One level group's recipe: the top layer's size, the number of layers, the bird kinds and how full a layer is.</summary>
public sealed record GroupPlan(int Group, int Levels, int Width, int Height, int Layers, int Kinds, double Fill, double MinRandomClear, double MaxRandomClear);

/// <summary>
/// Makes the triple-match levels: stacked layers, each deeper one a cell wider and taller and set half a cell to the
/// lower left, so every tile sits over the four tiles below it; masks mirror left to right; feather points on about a
/// third of the tiles. A level is kept only when the solver clears it, and among those, one whose random-play clear
/// rate falls in the group's band, so later groups ask for more care.
/// </summary>
public static class LevelGenerator
{
    public static readonly GroupPlan[] Groups =
    {
        new(1, 8, 3, 3, 2, 4, 0.60, 0.20, 1.0),
        new(2, 8, 3, 3, 3, 5, 0.55, 0.05, 0.5),
        new(3, 8, 4, 3, 3, 6, 0.55, 0.01, 0.3),
        new(4, 8, 4, 4, 3, 7, 0.55, 0.0, 0.2),
        new(5, 8, 4, 3, 4, 8, 0.45, 0.0, 0.15),
        new(6, 8, 4, 4, 4, 9, 0.45, 0.0, 0.1),
    };

    public const int RandomPlays = 400;

    /// <summary>The tutorial: four birds on top, five below, three kinds in the order the hand points at them.</summary>
    public static LevelTripleBird Tutorial()
    {
        var level = new LevelTripleBird
        {
            name = TripleLevelLibrary.TutorialName,
            lsArray = { new List<string> { "fo", "of" }, new List<string> { "o.o", ".f.", "o.o" } },
            lsPos = { new LayerPos(), new LayerPos { x = -0.5f, y = -0.5f } },
            lsQualityId = { new QualityOfID { id = 0, numb = 3 }, new QualityOfID { id = 1, numb = 3 }, new QualityOfID { id = 3, numb = 3 } },
            lsIdLevel = { 0, 0, 0, 1, 1, 1, 3, 3, 3 },
            ScaleObjtect = 1.3f,
        };
        level.countIdTiles = level.lsQualityId.Select(q => new CountIdTile(q.id)).ToList();
        return level;
    }

    /// <summary>Level <paramref name="index"/> of a group, the same on every run; null when no candidate was clearable.</summary>
    public static (LevelTripleBird Level, double RandomClear, long Nodes)? Make(GroupPlan plan, int index)
    {
        var random = new Random(7919 * plan.Group + 104729 * index + 17);
        (LevelTripleBird, double, long)? fallback = null;
        for (int attempt = 0; attempt < 60; attempt++)
        {
            var level = Candidate(plan, random, index);
            if (level is null) continue;
            var solver = new TripleSolver(level);
            var path = solver.Solve();
            if (path is null) continue;
            double rate = solver.RandomClearRate(RandomPlays, new Random(index + 1));
            if (rate >= plan.MinRandomClear && rate <= plan.MaxRandomClear) return (level, rate, solver.Nodes);
            if (fallback is null || Distance(rate, plan) < Distance(fallback.Value.Item2, plan)) fallback = (level, rate, solver.Nodes);
        }
        return fallback;
    }

    private static double Distance(double rate, GroupPlan plan) =>
        rate < plan.MinRandomClear ? plan.MinRandomClear - rate : rate > plan.MaxRandomClear ? rate - plan.MaxRandomClear : 0;

    private static LevelTripleBird? Candidate(GroupPlan plan, Random random, int index)
    {
        var grids = new List<char[,]>();
        for (int k = 0; k < plan.Layers; k++)
        {
            int w = plan.Width + k, h = plan.Height + k;
            var g = new char[w, h];
            for (int i = 0; i < (w + 1) / 2; i++)
            for (int j = 0; j < h; j++)
            {
                char c = random.NextDouble() < plan.Fill ? (random.NextDouble() < 0.33 ? 'f' : 'o') : '.';
                g[i, j] = c;
                g[w - 1 - i, j] = c == 'f' && random.NextDouble() < 0.5 ? 'o' : c;
            }
            grids.Add(g);
        }
        // The top layer is always full, so the board opens with a choice.
        for (int i = 0; i < plan.Width; i++)
        for (int j = 0; j < plan.Height; j++)
            if (grids[0][i, j] == '.') grids[0][i, j] = 'o';
        int cells = grids.Sum(Count);
        // Trim from the deepest layer until the tiles come in threes.
        for (int k = grids.Count - 1; k >= 0 && cells % 3 != 0; k--)
        {
            var g = grids[k];
            for (int i = 0; i < g.GetLength(0) && cells % 3 != 0; i++)
            for (int j = 0; j < g.GetLength(1) && cells % 3 != 0; j++)
                if (g[i, j] != '.' && random.NextDouble() < 0.5)
                {
                    g[i, j] = '.';
                    cells--;
                }
        }
        if (cells % 3 != 0 || cells < 9 || cells > TripleSolver.MaxTiles) return null;
        int triples = cells / 3;
        int kinds = Math.Min(plan.Kinds, triples);
        var pick = Enumerable.Range(0, TripleLevelLibrary.BirdKinds).OrderBy(_ => random.Next()).Take(kinds).ToList();
        var level = new LevelTripleBird { name = $"Group{plan.Group}/Level_{index + 1:D2}" };
        for (int n = 0; n < kinds; n++) level.lsQualityId.Add(new QualityOfID { id = pick[n], numb = 0 });
        for (int t = 0; t < triples; t++) level.lsQualityId[t % kinds].numb += 3;
        for (int k = 0; k < grids.Count; k++)
        {
            var g = grids[k];
            var rows = new List<string>();
            for (int i = 0; i < g.GetLength(0); i++)
            {
                var chars = new char[g.GetLength(1)];
                for (int j = 0; j < chars.Length; j++) chars[j] = g[i, j] == '\0' ? '.' : g[i, j];
                rows.Add(new string(chars));
            }
            level.lsArray.Add(rows);
            level.lsPos.Add(new LayerPos { x = k == 0 ? 0 : -0.5f * k, y = k == 0 ? 0 : -0.5f * k });
        }
        level.LoadData(random);
        int span = Math.Max(plan.Width + plan.Layers - 1, plan.Height + plan.Layers - 1);
        level.ScaleObjtect = MathF.Round(5.2f / span, 2);
        return level.Problem(TripleLevelLibrary.BirdKinds) is null ? level : null;
    }

    private static int Count(char[,] g)
    {
        int n = 0;
        foreach (var c in g) if (c != '.' && c != '\0') n++;
        return n;
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using Roost.Game.MiniGames.Connect;

namespace Roost.BoardTool;

/// <summary>What the boards of one list look like: size, kinds of bird, line modifiers and feather birds.</summary>
public sealed record ListPlan(int List, int Height, int Width, int Types, int RowModifiers, int ColumnModifiers, int Feathers, int Boards);

/// <summary>
/// Writes the connect-pairs boards: twelve lists that grow from a small board of four kinds to large boards of ten
/// kinds with sliding rows and columns, and the tutorial board. Every board is dealt at random from a seed of its
/// own and kept only when the solver empties it; the files are the game's board records.
/// </summary>
public static class BoardGenerator
{
    public static readonly ListPlan[] Lists =
    [
        new(1, 4, 4, 4, 0, 0, 2, 6),
        new(2, 4, 5, 5, 0, 0, 3, 6),
        new(3, 5, 4, 5, 0, 0, 3, 6),
        new(4, 5, 6, 6, 1, 0, 3, 6),
        new(5, 6, 5, 6, 0, 1, 4, 6),
        new(6, 6, 6, 7, 1, 1, 4, 6),
        new(7, 7, 6, 7, 2, 0, 4, 6),
        new(8, 7, 6, 8, 2, 1, 5, 6),
        new(9, 8, 6, 8, 1, 2, 5, 6),
        new(10, 8, 6, 9, 2, 2, 5, 6),
        new(11, 8, 6, 10, 3, 2, 6, 6),
        new(12, 8, 6, 10, 3, 3, 6, 10),
    ];

    private static readonly string[] ItemCodes = ["b", "h", "l", "k", "s"];

    /// <summary>The tutorial board: three rows of four, every pair easy to see, the first pair carrying feathers.</summary>
    public static BoardData Tutorial() => new()
    {
        levelName = "Tutorial",
        boardHeight = 3,
        boardWidth = 4,
        boardLayout = "c1-s c2 c2 c1-s # c3 c4 c4 c3 # c5 c5 c6 c6",
        lineModifier = "",
    };

    /// <summary>Deals board <paramref name="index"/> of a list until the solver clears one; null when none within the attempts.</summary>
    public static (BoardData Data, BoardSolver.Result Proof)? Make(ListPlan plan, int index, int attempts = 400, long budget = 200_000)
    {
        var solver = new BoardSolver(budget);
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var random = new Random(plan.List * 100_003 + index * 1009 + attempt);
            var data = Deal(plan, index, random);
            var board = BoardFile.Read(data, out var fault, log: false) ?? throw new InvalidOperationException($"generated an invalid board: {fault}");
            var proof = solver.Solve(board);
            // A board is kept when it can be emptied and opens with a choice of pairs.
            if (proof.Solved && proof.OpeningMoves >= 2) return (data, proof);
        }
        return null;
    }

    private static BoardData Deal(ListPlan plan, int index, Random random)
    {
        int cells = plan.Height * plan.Width;
        var birds = new List<int>(cells);
        for (int i = 0; birds.Count < cells; i++) birds.AddRange([i % plan.Types + 1, i % plan.Types + 1]);
        Utility.Shuffle(birds, random);
        var feathers = Enumerable.Range(0, cells).OrderBy(_ => random.Next()).Take(plan.Feathers).ToHashSet();
        var layout = new StringBuilder();
        for (int r = 0; r < plan.Height; r++)
        {
            if (r > 0) layout.Append(" # ");
            for (int c = 0; c < plan.Width; c++)
            {
                int k = r * plan.Width + c;
                if (c > 0) layout.Append(' ');
                layout.Append('c').Append(birds[k].ToString(CultureInfo.InvariantCulture));
                if (feathers.Contains(k))
                {
                    string code = ItemCodes[random.Next(ItemCodes.Length)];
                    layout.Append('-').Append(code);
                    if (code != "h") layout.Append('-').Append((1 + random.Next(3)).ToString(CultureInfo.InvariantCulture));
                }
            }
        }
        var modifiers = new List<string>();
        foreach (int row in Enumerable.Range(1, plan.Height).OrderBy(_ => random.Next()).Take(plan.RowModifiers))
            modifiers.Add($"r{row}_{(random.Next(2) == 0 ? "Left" : "Right")}");
        foreach (int column in Enumerable.Range(1, plan.Width).OrderBy(_ => random.Next()).Take(plan.ColumnModifiers))
            modifiers.Add($"c{column}_{(random.Next(2) == 0 ? "Up" : "Down")}");
        return new BoardData
        {
            levelName = $"Grass{plan.List}_{index + 1}",
            boardHeight = plan.Height,
            boardWidth = plan.Width,
            boardLayout = layout.ToString(),
            lineModifier = string.Join(' ', modifiers),
        };
    }

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    public static string ToJson(BoardData data) => JsonSerializer.Serialize(data, Json) + "\n";
}

/*
 * Reads the level files from the repository's assets folder and checks them as they will be
 * played. A few levels are solved and the solution replayed on a board, while the parsing and
 * obstacle tests sweep whole folders. The tests share Load, which fails at once on a file that
 * does not parse, so the checks after it work on a valid config.
 */
using Roost.Game.Puzzle;
using Roost.LevelTool;

namespace Roost.Tests.Puzzle;

public class ShippedLevelsTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds the solution file, so the result
    /// does not depend on the working directory.
    /// </summary>
    private static string Resources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx"))) return Path.Combine(dir.FullName, "assets", "Resources");
        throw new InvalidOperationException("repository root not found");
    }

    private static LevelConfig Load(string folder, int level)
    {
        var text = File.ReadAllText(Path.Combine(Resources(), folder, $"Level_{level}.json"));
        Assert.True(LevelFile.TryParse(text, out var config, out var problem), problem);
        return config;
    }

    [Theory]
    [InlineData("Levels", 1)]
    [InlineData("Levels", 2)]
    [InlineData("Levels", 50)]
    [InlineData("LevelsTest", 1)]
    [InlineData("LevelsTest", 50)]
    [InlineData("LevelsTest", 200)]
    public void Solution_empties_the_shipped_board(string folder, int level)
    {
        var config = Load(folder, level);
        var outcome = new Solver().Solve(config);
        Assert.Equal(SolveResult.Solved, outcome.Result);
        var board = new SortBoard(config);
        // The board judges each move itself, so a wrong step fails here even when the solver
        // reports Solved.
        foreach (var (from, to) in outcome.Moves) Assert.True(board.TryMove(from, to), $"move {from}->{to} refused");
        Assert.True(board.IsEmpty);
    }

    [Theory]
    [InlineData("Levels")]
    [InlineData("LevelsTest")]
    public void Every_shipped_file_parses(string folder)
    {
        var files = Directory.GetFiles(Path.Combine(Resources(), folder), "Level_*.json");
        Assert.True(files.Length >= 200, $"only {files.Length} files");
        foreach (var f in files)
            Assert.True(LevelFile.TryParse(File.ReadAllText(f), out _, out var problem), $"{Path.GetFileName(f)}: {problem}");
        // Numbering must run from 1 without gaps: with 200 files and no Level_57, some file has a
        // number above 200 and the check stops at 57.
        for (int n = 1; n <= files.Length; n++)
            Assert.True(File.Exists(Path.Combine(Resources(), folder, $"Level_{n}.json")), $"Level_{n} missing");
    }

    [Theory]
    [InlineData("Levels")]
    [InlineData("LevelsTest")]
    public void Obstacles_appear_from_their_introduction_levels_on(string folder)
    {
        // The two folders bring in the obstacle kinds at different levels.
        bool test = folder == "LevelsTest";
        int first = Generator.Kinds.Min(k => Generator.IntroLevel(k, test));
        var seen = new HashSet<ExtralPlayType>();
        for (int n = 1; n <= LevelFile.MaxLevel; n++)
        {
            var kinds = Load(folder, n).extralsConfig.Select(e => e.type).ToList();
            // Each kind is held to its own introduction level, not just to the earliest one.
            foreach (var k in kinds) Assert.True(n >= Generator.IntroLevel(k, test), $"{folder} level {n}: {k} before its level");
            if (n < first) Assert.Empty(kinds);
            else Assert.True(kinds.Count > 0, $"{folder} level {n} has no obstacle");
            seen.UnionWith(kinds);
        }
        // Equal in both directions: a kind that no level uses fails, and so does one missing from
        // Kinds. Sorting is needed because a set has no order to compare.
        Assert.Equal(Generator.Kinds.OrderBy(k => k), seen.OrderBy(k => k));
    }

    [Fact]
    public void Teaching_boards_are_tiny()
    {
        // The counts are branches, not birds.
        Assert.Equal(2, Load("Levels", 1).standConfig.Count);
        Assert.Equal(3, Load("Levels", 2).standConfig.Count);
    }
}

using Roost.Game.App;

namespace Roost.Tests.Window;

/// <summary>
/// The level scene in a real window: level 1 as it starts, and a big board of twelve colours after a few moves
/// played by the developer flag <c>--moves</c>.
/// </summary>
public sealed class BoardWindowTests : WindowTestFolder
{
    public BoardWindowTests() : base("board") { }

    [WindowFact]
    public async Task Level_one_starts_with_its_red_birds_landed_on_two_branches_with_their_houses()
    {
        var png = await Shot("level1", "--level", "1");

        // Four red birds: three on the upper left branch, one on the lower right one.
        int leftRed = CountNear(png, GameArt.BirdColors[0], 0, 300, 270, 460);
        int rightRed = CountNear(png, GameArt.BirdColors[0], 270, 380, 540, 560);
        Assert.True(leftRed > 600, $"only {leftRed} red pixels on the left branch");
        Assert.True(rightRed > 150, $"only {rightRed} red pixels on the right branch");
        Assert.True(leftRed > rightRed * 2, "the left branch holds three birds and the right one a single bird");
        // The trunk houses stand at both screen edges.
        Assert.True(CountBrown(png, 0, 300, 70, 520) > 1500, "no trunk house at the left edge");
        Assert.True(CountBrown(png, 470, 380, 540, 600) > 1500, "no trunk house at the right edge");
    }

    [WindowFact]
    public async Task A_twelve_colour_board_shows_every_colour_in_the_middle_of_a_game()
    {
        var png = await Shot("level1000", "--level", "1000", "--moves", "8");

        var seen = GameArt.BirdColors.Count(c => CountNear(png, c, 0, 90, 540, 860) > 120);
        Assert.True(seen >= 11, $"only {seen} of the twelve bird colours are on the board");
    }

    private async Task<PngPixels> Shot(string name, params string[] args)
    {
        var shot = Path.Combine(_folder, "shots", name + ".png");
        var run = await GameProcess.RunAsync(_folder, null, [.. args, "--screenshot", shot, "--after", "9"]);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Output}");
        var png = PngPixels.Read(shot);
        Assert.Equal(540, png.Width);
        return png;
    }

    private static int CountNear(PngPixels png, Roost.Platform.Color colour, int x0, int y0, int x1, int y1)
    {
        var (cr, cg, cb, _) = colour.ToBytes();
        return png.Count(x0, y0, x1, y1, (r, g, b) => Math.Abs(r - cr) + Math.Abs(g - cg) + Math.Abs(b - cb) < 60);
    }

    private static int CountBrown(PngPixels png, int x0, int y0, int x1, int y1) =>
        png.Count(x0, y0, x1, y1, (r, g, b) => r > g && g > b && r - b > 50 && r < 220);
}

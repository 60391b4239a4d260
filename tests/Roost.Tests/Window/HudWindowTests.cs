namespace Roost.Tests.Window;

/// <summary>The level screen's HUD over a board, in a real window.</summary>
public sealed class HudWindowTests : WindowTestFolder
{
    public HudWindowTests() : base("hud") { }

    [WindowFact]
    public async Task Level_twelve_shows_the_corner_buttons_and_the_boosters_with_their_counts_after_two_moves_and_the_bomb_booster()
    {
        var shot = Path.Combine(_folder, "hud.png");
        var run = await GameProcess.RunAsync(_folder, null, "--level", "12", "--moves", "2", "--screenshot", shot, "--after", "9");
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        var png = PngPixels.Read(shot);
        Assert.Equal(540, png.Width);

        // Skip: the green button in the top right corner; the shop: the orange one beside replay.
        Assert.True(png.Count(470, 18, 527, 70, (r, g, b) => g > r + 30 && g > b + 40) > 900, "no skip button in the top right corner");
        Assert.True(png.Count(84, 18, 138, 70, Orange) > 800, "no shop button next to replay");
        // The bottom row holds event, undo, add-branch and, for the level's bomb, its removal booster (blue).
        // Undo at full strength (two moves made, so it can be pressed) and its red count badge.
        Assert.True(png.Count(130, 775, 200, 845, Orange) > 2000, "the undo button is missing or dimmed");
        Assert.True(png.Count(186, 762, 210, 786, (r, g, b) => r > 180 && g < 110 && b < 110) > 120, "no count badge on the undo button");
        Assert.True(png.Count(345, 780, 410, 840, (r, g, b) => b > 180 && b > r + 80 && g is > 90 and < 190) > 1500, "no bomb booster at the end of the row");
    }

    private static bool Orange(int r, int g, int b) => r > 200 && g is > 110 and < 200 && b < 110;
}

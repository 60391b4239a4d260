using Roost.Desktop;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Tools;

/// <summary>
/// The self-play the window tests race with (the desktop program's planner, compiled in here): on shipped boards with
/// each kind of obstacle it clears branches instead of tapping one refused move over and over.
/// </summary>
public sealed class SelfPlayTests : BoardTestBase
{
    // Shipped boards from the versus draw's first waves: plain, a bomb, tied birds (the bird or the key elsewhere),
    // a sleeper, a bomb with a tied bird.
    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(51)]
    [InlineData(60)]
    [InlineData(63)]
    [InlineData(77)]
    [InlineData(79)]
    public void Self_play_clears_a_branch_within_thirty_seconds_on_a_board_with_obstacles(int level)
    {
        WriteLevel(level, File.ReadAllText(Path.Combine(_realLevels, $"Level_{level}.json")));
        BootOnto(level);
        WaitPlayable();
        Assert.True(Host.StepUntil(() => Root.extralPlayController?.IsExtralsReady() != false, 10), "the obstacles never came");
        var moves = new SelfPlayMoves();
        int start = AllBirds().Count(), played = 0;
        for (int tick = 0; tick < 75 && AllBirds().Count() == start; tick++)
        {
            if (moves.Play(Board)) played++;
            Assert.False(moves.Stuck, $"level {level}: a dead end after {played} moves");
            Host.Step(0.4f);
        }
        Assert.True(AllBirds().Count() < start, $"level {level}: no branch cleared in {played} moves");
    }

    // Field initialisers run before the base constructor points the assets at the test's own folder.
    private readonly string _realLevels = Path.Combine(AssetPaths.Root, "Resources", "Levels");
}

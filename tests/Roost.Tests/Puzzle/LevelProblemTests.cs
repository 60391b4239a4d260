/*
 * Feeds the level scene unusable files and layouts at the limit of the board. Each test writes its
 * level, boots it and runs a frame, then reads Board.Problem and its text; AssertFriendlyPage
 * checks what the player sees. The log is captured before booting because the refusal is logged
 * while the level loads. Running past the last level uses the same page but is a different problem
 * and offers no retry.
 */
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Tests.Puzzle;

/// <summary>A level that cannot be built is refused with a log line and a friendly page instead of a board.</summary>
public sealed class LevelProblemTests : BoardTestBase
{
    /// <summary>
    /// A null file means that none is written. The others are cut off in mid-array, hold five birds
    /// for four slots, or use a colour just outside 0-11 at either end.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ \"standConfig\": [ { \"idBirds\": [0, 0", "not valid JSON")]
    [InlineData("{\"standConfig\":[{\"idBirds\":[0,0,0,0,0],\"standData\":{\"type\":0}},{\"idBirds\":[1]}]}", "5 birds but its model Slot_4 has 4 slots")]
    [InlineData("{\"standConfig\":[{\"idBirds\":[0,12],\"standData\":{\"type\":0}},{\"idBirds\":[1]}]}", "colour id 12 is outside the bird models 0-11")]
    [InlineData("{\"standConfig\":[{\"idBirds\":[-1],\"standData\":{\"type\":0}},{\"idBirds\":[1]}]}", "colour id -1 is outside")]
    public void A_bad_level_file_is_refused_with_its_reason_and_the_friendly_page(string? file, string reason)
    {
        if (file is not null) WriteLevel(TestLevel, file);
        using var log = new LogCapture();

        BootOnto(TestLevel);
        Host.Frame();

        Assert.Equal(LevelProblem.BadFile, Board.Problem);
        Assert.Contains(reason, Board.ProblemText);
        // The log line must name the level as well as the reason, so that a bad file can be found
        // from the log alone.
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains($"Level_{TestLevel}") && l.text.Contains(reason));
        AssertFriendlyPage(retry: true);
    }

    // Counts of branches on the left and on the right. The board shows 11 rows a column, one of them kept for the
    // extra branch in the shorter column: 11 + 10 is the most it takes.
    [Theory]
    [InlineData(0, 0, "the level has no branches")]
    [InlineData(500, 500, "1000 branches, the board shows at most 21")]
    [InlineData(11, 10, null)]
    [InlineData(10, 11, null)]
    [InlineData(11, 11, "22 branches, the board shows at most 21")]
    [InlineData(12, 0, "need 12 rows with the extra branch, the board shows at most 11")]
    public void A_level_needs_branches_and_no_more_than_the_board_shows(int left, int right, string? reason)
    {
        // Every branch but the last two holds four mixed birds, so there is always room to move.
        var branches = Enumerable.Range(0, left + right).Select(i =>
        {
            // Left branches take the first indexes, so the two empty ones at the end are on the
            // right whenever that side has at least two.
            int side = i < left ? -1 : 1;
            // Four consecutive colours, wrapped at 12 to stay within the bird models: branch 10
            // holds 10, 11, 0, 1. No branch starts complete, and the two empty ones keep the level
            // from being refused for lack of room.
            return i >= left + right - 2 ? B4(side) : B4(side, i % 12, (i + 1) % 12, (i + 2) % 12, (i + 3) % 12);
        }).ToArray();
        WriteLevel(TestLevel, branches);
        using var log = new LogCapture();

        BootOnto(TestLevel);
        Host.Frame();

        // A null reason marks a layout that must be accepted. With 11 and 10 the reserved row
        // makes both columns 11, just within the limit; 12 and 0 fails on rows although 12
        // branches are well below 21.
        if (reason is null)
        {
            Assert.Equal(LevelProblem.None, Board.Problem);
            WaitPlayable();
            Assert.Equal(left + right, Board.standsInLevel.Count);
            Assert.False(Root.gameScene!.problemRoot!.GameObject.ActiveSelf);
            return;
        }
        Assert.Equal(LevelProblem.BadFile, Board.Problem);
        Assert.Contains(reason, Board.ProblemText);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains(reason));
        AssertFriendlyPage(retry: true);
    }

    /// <summary>
    /// These files are well formed and within the limits, yet unplayable: one has branches without
    /// a single bird, the other puts eight birds on two branches of four and leaves no free slot to
    /// move into.
    /// </summary>
    [Theory]
    [InlineData("{\"standConfig\":[{\"idBirds\":[],\"standData\":{\"type\":0}},{\"idBirds\":[]}]}", "the level has no birds")]
    [InlineData("{\"standConfig\":[{\"idBirds\":[0,1,0,1],\"standData\":{\"type\":0}},{\"idBirds\":[1,0,1,0]}]}", "take every slot of the branches, so none can move")]
    public void A_level_whose_birds_leave_no_game_is_refused(string file, string reason)
    {
        WriteLevel(TestLevel, file);

        BootOnto(TestLevel);
        Host.Frame();

        Assert.Equal(LevelProblem.BadFile, Board.Problem);
        Assert.Contains(reason, Board.ProblemText);
        AssertFriendlyPage(retry: true);
    }

    /// <summary>
    /// No file is written here, and the result must still be AllLevelsComplete and not the BadFile
    /// that a missing level gives elsewhere.
    /// </summary>
    [Fact]
    public void Past_the_last_level_the_page_says_every_level_is_complete()
    {
        BootOnto(LevelFile.MaxLevel + 1);
        Host.Frame();

        Assert.Equal(LevelProblem.AllLevelsComplete, Board.Problem);
        AssertFriendlyPage(retry: false);
    }

    /// <summary>
    /// Expects a frame to have run since booting. Pass true for a refused file and false once the
    /// levels are used up, where trying again would change nothing.
    /// </summary>
    private static void AssertFriendlyPage(bool retry)
    {
        var scene = Root.gameScene!;
        Assert.True(scene.problemRoot!.GameObject.ActiveSelf);
        Assert.Equal(retry, scene.problemRoot.Find("Retry")!.GameObject.ActiveSelf);
        Assert.False(scene.btnReturn!.GameObject.ActiveSelf);
        Assert.False(scene.btnAddStand!.GameObject.ActiveSelf);
        // A refusal must leave no half-built board behind the page.
        Assert.Empty(Board.standsInLevel);
        Assert.NotEqual(StateGame.Playing, Root.state);
    }
}

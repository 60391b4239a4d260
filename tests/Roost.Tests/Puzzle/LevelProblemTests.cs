using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Tests.Puzzle;

/// <summary>A level that cannot be built is refused with a log line and a friendly page instead of a board.</summary>
public sealed class LevelProblemTests : BoardTestBase
{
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
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains($"Level_{TestLevel}") && l.text.Contains(reason));
        AssertFriendlyPage(retry: true);
    }

    [Fact]
    public void Past_the_last_level_the_page_says_every_level_is_complete()
    {
        BootOnto(LevelFile.MaxLevel + 1);
        Host.Frame();

        Assert.Equal(LevelProblem.AllLevelsComplete, Board.Problem);
        AssertFriendlyPage(retry: false);
    }

    private static void AssertFriendlyPage(bool retry)
    {
        var scene = Root.gameScene!;
        Assert.True(scene.problemRoot!.GameObject.ActiveSelf);
        Assert.Equal(retry, scene.problemRoot.Find("Retry")!.GameObject.ActiveSelf);
        Assert.False(scene.btnReturn!.GameObject.ActiveSelf);
        Assert.False(scene.btnAddStand!.GameObject.ActiveSelf);
        Assert.Empty(Board.standsInLevel);
        Assert.NotEqual(StateGame.Playing, Root.state);
    }
}

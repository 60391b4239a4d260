using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Puzzle;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The level the room opens at, with the shipped catalog: the first care bird is there to meet the player.</summary>
public sealed class RoomUnlockLevelTests : ProfileTestBase
{
    [Theory]
    [InlineData(null)]
    [InlineData("5")]
    [InlineData("20")]
    public void At_the_level_the_room_opens_its_first_bird_joins(string? remoteLevel)
    {
        if (remoteLevel is not null) UseRemoteValues((StringHelper.CONFIG_ON_OFF_HOME_DECOR, remoteLevel));
        var first = DataContain.Current.birdHomeDecorDatabase.GetBird(0)!;

        UseProfile.CurrentLevel = GameDecorController.UnlockLevel;

        Assert.True(BirdHomeDecorController.CanUnlockBird(first), $"the room opens at level {UseProfile.CurrentLevel}, bird 0 joins past level {first.levelUnlock}");
        Assert.True(BirdHomeDecorController.FeedLessonLevel >= GameDecorController.UnlockLevel);
    }

    [Fact]
    public void The_first_care_bird_comes_with_a_win_popup_the_level_before_the_room_its_lesson_and_the_first_banner()
    {
        var first = DataContain.Current.birdHomeDecorDatabase.GetBird(0)!;
        // The win popup's unlock progress is full once the unlocked level reaches the bird's level, not before.
        int grant = first.levelUnlock;
        Assert.Equal(100, Roost.Game.Progression.WinBox.PercentElementZero(first, grant));
        Assert.True(Roost.Game.Progression.WinBox.PercentElementZero(first, grant - 1) < 100);
        // The win that unlocks that level ends in the win popup, not in the rate prompt that takes its place.
        bool rate = GamePlayController.IsShowRate(true, grant, RemoteConfigController.GetFloatConfig(FirebaseConfig.LEVEL_START_SHOW_RATE, 5f),
            RemoteConfigController.GetIntConfig(FirebaseConfig.MAX_LEVEL_SHOW_RATE, 31));
        Assert.False(rate, $"the win of level {grant - 1} shows the rate prompt, so the win popup never grants bird 0");

        Assert.Equal(grant + 1, GameDecorController.UnlockLevel);
        Assert.Equal(BirdHomeDecorController.BannerLevel, BirdHomeDecorController.FeedLessonLevel);
        Assert.Equal(14, BirdHomeDecorController.FeedLessonLevel);
    }
}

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
    }
}

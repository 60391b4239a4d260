using Roost.Game.Data;
using Roost.Game.HomeDecor;

namespace Roost.Desktop;

/// <summary>
/// The care-bird previews: the first care bird is given to the (throwaway) player, put in the state the popup is
/// about, and the popup or banner opens. The bird's art comes from the content packs, as in the game.
/// </summary>
public static class CarePreview
{
    /// <summary>Bird 0 owned and in the given state (weak: hungry for an hour; sick: hungry for a day).</summary>
    private static BirdHomeDecor? Bird(StateType state)
    {
        var roster = BirdHomeDecorController.Current;
        if (roster is null) return null;
        roster.UnlockBird(0);
        var bird = roster.DataBirdHomeDecor(0);
        var data = bird?.birdHomeDecorData;
        if (bird is null || data is null) return bird;
        var now = Roost.Platform.GameClock.ResistantNow;
        if (state == StateType.Weakness)
        {
            data.TimeBirdHungry = now.AddMinutes(-30);
            data.TimeBirdSick = data.TimeBirdHungry.AddSeconds(data.BaseEnergySurvival * data.stat.SecondsPerPoint);
        }
        else if (state == StateType.Sick)
        {
            data.TimeBirdHungry = now.AddDays(-1);
            data.TimeBirdSick = now.AddHours(-12);
        }
        bird.Init();
        return bird;
    }

    public static void Feed() => FeedBirdBox.Setup(null, Bird(StateType.Weakness)?.id ?? 0).Show();

    public static void Rescue() => ResuceBirdBox.Setup(null, Bird(StateType.Sick)?.id ?? 0).Show();

    /// <summary>The full-screen notice of a sick bird.</summary>
    public static void FullPopup() => NotificationController.Current?.SendFullNotification(NotificationId.BirdSick);

    /// <summary>A bird turning weak while the game runs: its banner slides in (shown from campaign level 14 on).</summary>
    public static void Banner()
    {
        if (UseProfile.CurrentLevel < BirdHomeDecorController.BannerLevel) UseProfile.CurrentLevel = BirdHomeDecorController.BannerLevel;
        var bird = Bird(StateType.Normal);
        bird?.fSMController.ChangeState(StateType.Weakness, false);
    }
}

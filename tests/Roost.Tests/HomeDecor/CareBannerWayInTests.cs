using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Tests.Puzzle;

namespace Roost.Tests.HomeDecor;

/// <summary>
/// How a new player first gets into the decoration room, on the booted game with the shipped catalogs: the first
/// care bird comes with a win, its care banner comes at the level screen, and the banner's button opens the room
/// on its lesson.
/// </summary>
public sealed class CareBannerWayInTests : CampaignTestBase
{
    private static BirdHomeDecor Bird0 => BirdHomeDecorController.Current!.DataBirdHomeDecor(0)!;

    private static IReadOnlyList<NotificationShow> Banners() =>
        NotificationController.Current!.BannerQueue.Where(b => b.IsAlive()).ToList();

    public CareBannerWayInTests() => BirdHomeDecorController.CallsToFeedLesson = true;

    [Fact]
    public void The_win_that_unlocks_level_13_brings_bird_0_which_weakens_unannounced_at_13_and_is_announced_at_14_whose_tap_opens_the_room_on_its_lesson()
    {
        Boot(12, online: true);
        var root = WaitForLevel(12);
        Assert.False(BirdHomeDecorController.IsOwned(0));

        // The win popup's unlock progress is full: the bird is granted and shown.
        WinByClicks(root, 12);
        Assert.True(Host.StepUntil(() => IsOpen(WinBox.instance) && IsOpen(RewardIAPBox.Instance), 5), "the win brought no care bird");
        Assert.True(BirdHomeDecorController.IsOwned(0));
        Assert.Equal(StateType.Normal, Bird0.State);
        GoOn();

        // At level 13 the bird's needs run down while the game runs (120 points, one a minute) and it turns weak,
        // but no banner comes below level 14, not even from the level screen.
        WaitForLevel(13);
        Host.Step(BirdHomeDecorController.InviteDelay + 0.5f);
        Assert.InRange(Bird0.birdHomeDecorData!.CurrentEnergyUp, 119, 120);
        float step = Host.FixedStep;
        Host.FixedStep = 30f;
        int frames = 0;
        for (; frames < 300 && Bird0.State == StateType.Normal; frames++) Host.Frame();
        Host.FixedStep = step;
        Assert.Equal(StateType.Weakness, Bird0.State);
        Assert.InRange(frames * 30 / 60, 118, 120);
        Assert.Empty(Banners());
        Assert.Equal(0, NotificationController.Current!.BannersRaised);

        // Level 14: the level screen calls the player to the bird's lesson with its hungry banner.
        root = GamePlayController.Instance!;
        WinByClicks(root, 13);
        Assert.True(Host.StepUntil(() => IsOpen(WinBox.instance), 5), "no win popup after level 13");
        GoOn();
        WaitForLevel(14);
        // The banner's picture comes from its content pack, read off the main thread: frames with real time between them.
        Assert.True(StepUntilSettled(() => Banners() is [{ IsShown: true } b] && b.notificationId == NotificationId.BirdHungry0, 1500),
            "no care banner at level 14");
        var banner = Banners()[0];
        Assert.Equal(Roost.Game.App.Localization.Get(LocalizationKey.CARE_BIRD_HUNGRY), banner.titleText!.Value);
        Assert.Equal(StateType.Weakness, Bird0.State);

        Host.Step(0.5f);
        Host.ClickAt(HeadlessHost.ScreenPointOf(banner.openButton!.GameObject));
        Assert.True(StepUntilSettled(() => SceneManager.ActiveScene.Name == SceneName.HOME_SCENE_HOME_DECOR
            && GameDecorController.Instance?.decorBirdController is not null && !Host.Engine.Scenes.IsFading, 2000),
            "the banner's button did not open the room: " + string.Join(" | ", Host.VisibleTexts()));

        // The lesson starts: the hand on bird 0, the only bird whose care button works.
        Host.StepFrames(5);
        var birds = GameDecorController.Instance!.decorBirdController!;
        Assert.True(TutorialHomeDecorController.StepOpenHomeDecorDone);
        Assert.True(TutorialHands.IsShown(birds.handTut), "no hand on the lesson's bird");
        Assert.True(birds.DecorBird(0)!.btnShowBirdCareBox!.Interactable);
        Assert.All(birds.listBirds.Where(b => b.IsAlive() && b.id != 0), b => Assert.False(b.btnShowBirdCareBox!.Interactable));
        Assert.Equal(StateType.Weakness, Bird0.State);
        Assert.True(Bird0.birdHomeDecorData!.CurrentEnergySurvival > 0);
    }
}

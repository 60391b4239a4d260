using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Tests.Online;

namespace Roost.Tests.HomeDecor;

/// <summary>The bird panel opened in the room: its texts, marks and animations, and what it keeps off the cloud.</summary>
public sealed class BirdPanelTests : CloudTestBase
{
    public BirdPanelTests()
    {
        RoomFixture.InstallCatalogs();
        Roost.Game.App.LocalizeService.Instance.Init();
        Roost.Game.App.Localization.LoadTable("English");
        Roost.Game.App.Localization.SetLanguage("English");
    }

    private static GameDecorController Room => GameDecorController.Instance!;

    private BirdShopBox Open(int id, params int[] owned)
    {
        RoomFixture.StartRoom(Host, owned);
        GameController.Root.moneyEffectController ??= GameController.Root.GameObject.AddComponent<MoneyEffectController>();
        var box = BirdShopBox.Setup(Room.gameDecorSence, id);
        box.Show();
        Host.Step(0.3f);
        return box;
    }

    [Fact]
    public void The_skin_button_only_rises_its_coming_soon_notice()
    {
        var box = Open(0, 0);
        int level = BirdHomeDecorController.Current!.DataBirdHomeDecor(0)!.birdHomeDecorData!.CurrentLevel;

        box.birdFeatureController!.OnClickSkin();
        Host.Frame();

        Assert.Contains("Comming soon", Host.VisibleTexts());
        Assert.Equal(level, BirdHomeDecorController.Current!.DataBirdHomeDecor(0)!.birdHomeDecorData!.CurrentLevel);
        Assert.Same(box, BirdShopBox.instance);
        Assert.True(box.GameObject.ActiveInHierarchy);
    }

    private void SignIn()
    {
        LogInDirectly();
        GameController.Root.homeDecorPlayerData.isSyncData = true;
        Roost.Game.Online.LoginController.IsConnected = true;
    }

    /// <summary>State, survival and energy before the feed; the seconds the first bar takes to fill and the whole refill.</summary>
    public static TheoryData<StateType, int, int, float, float> Refills => new()
    {
        { StateType.Normal, 50, 40, 6f, 6f },
        { StateType.Weakness, 0, 0, 3f, 6f },
        { StateType.Sick, 0, 0, 3f, 6f },
        { StateType.Weakness, 49, 0, 0.01f, 3.01f },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void A_feed_refills_the_first_bar_then_for_a_weak_or_sick_bird_the_energy_bar_in_its_own_time(
        StateType state, int survival, int energy, float firstFill, float wholeRefill)
    {
        var box = Open(0, 0);
        SignIn();
        var bird = BirdHomeDecorController.Current!.DataBirdHomeDecor(0)!;
        bird.fSMController.ChangeState(state, false);
        bird.birdHomeDecorData!.CurrentEnergySurvival = survival;
        bird.birdHomeDecorData.CurrentEnergyUp = energy;
        box.birdFeatureController!.OnClickFeed();
        var feed = FeedBirdBox.instance!;
        feed.HandleActionEat();
        Assert.True(Host.StepUntil(() => feed.skipBtn!.GameObject.ActiveSelf, 3f), "the feed never started its refill");
        Host.FixedStep = 0.01f;
        float at = 0;
        void StepTo(float t) { Host.Step(t - at); at = t; }

        if (wholeRefill > firstFill)
        {
            // The survival bar fills first; once it is full the energy bar starts empty and counts up to the base.
            if (firstFill >= 0.1f)
            {
                StepTo(firstFill - 0.05f);
                Assert.EndsWith("/50", feed.tvBar!.Value);
                Assert.True(feed.fillBar!.FillAmount < 1f);
            }
            StepTo(firstFill + 0.1f);
            Assert.InRange(feed.fillBar!.FillAmount, 0f, 0.1f);
            Assert.EndsWith("/100", feed.tvBar!.Value);
        }
        StepTo(wholeRefill - 0.05f);
        Assert.False(feed.okBtn!.GameObject.ActiveSelf, "the refill ended early");
        Assert.True(feed.fillBar!.FillAmount < 1f);
        StepTo(wholeRefill + 0.1f);
        Assert.True(feed.okBtn.GameObject.ActiveSelf, "the refill did not end on time");
        Assert.Equal(1f, feed.fillBar.FillAmount);
    }
}

/*
 * Opens the bird panel in a running room and checks what the player sees there: texts, warning
 * marks, animations, refill bars, and which actions cause an upload. Open starts the room with the
 * given birds owned and returns the shown panel. Catalog values that the panel displays are
 * therefore changed before Open, while states and energies are changed on the live bird
 * afterwards, followed by a few frames for the screen to catch up.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;
using Roost.Game.Shop;
using Roost.Tests.Online;

namespace Roost.Tests.HomeDecor;

/// <summary>The bird panel opened in the room: its texts, marks and animations, and what it keeps off the cloud.</summary>
public sealed class BirdPanelTests : CloudTestBase
{
    /// <summary>
    /// The tests compare whole English sentences, so the table and the language are fixed here
    /// instead of being left to the machine's settings.
    /// </summary>
    public BirdPanelTests()
    {
        RoomFixture.InstallCatalogs();
        Roost.Game.App.LocalizeService.Instance.Init();
        Roost.Game.App.Localization.LoadTable("English");
        Roost.Game.App.Localization.SetLanguage("English");
    }

    private static GameDecorController Room => GameDecorController.Instance!;

    /// <summary>
    /// The room has to be started first, since the panel is set up from its scene. The money effect
    /// controller is added if it is missing, and the 0.3 seconds give the panel time to open.
    /// </summary>
    private BirdShopBox Open(int id, params int[] owned)
    {
        RoomFixture.StartRoom(Host, owned);
        GameController.Root.moneyEffectController ??= GameController.Root.GameObject.AddComponent<MoneyEffectController>();
        var box = BirdShopBox.Setup(Room.gameDecorSence, id);
        box.Show();
        Host.Step(0.3f);
        return box;
    }

    /// <summary>
    /// The notice must be the button's whole effect: the bird keeps its level and the same panel
    /// stays open.
    /// </summary>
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

    /// <summary>
    /// A normal bird refills one bar in 6 seconds. A weak or sick one first fills survival and then
    /// energy, 3 seconds each from empty. With survival at 49 of 50 the first bar takes just 0.01
    /// seconds, so the whole refill lasts 0.01 + 3 = 3.01.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refills))]
    public void A_feed_refills_the_first_bar_then_for_a_weak_or_sick_bird_the_energy_bar_in_its_own_time(
        StateType state, int survival, int energy, float firstFill, float wholeRefill)
    {
        var box = Open(0, 0);
        SignIn();
        var bird = BirdHomeDecorController.Current!.DataBirdHomeDecor(0)!;
        // The state is changed before the energies are written, so the row's values are the ones
        // the feed starts from, whatever the change itself does to them.
        bird.fSMController.ChangeState(state, false);
        bird.birdHomeDecorData!.CurrentEnergySurvival = survival;
        bird.birdHomeDecorData.CurrentEnergyUp = energy;
        box.birdFeatureController!.OnClickFeed();
        var feed = FeedBirdBox.instance!;
        int uploads = Service.CountCalls(PlayerDataOperation.UpdateUserData);
        feed.HandleActionEat();
        // The skip button appears when the refill starts, after the upload and the eating; the
        // times below count from this moment.
        Assert.True(Host.StepUntil(() => feed.skipBtn!.GameObject.ActiveSelf, 3f), "the feed never started its refill");
        Assert.Equal(uploads + 1, Service.CountCalls(PlayerDataOperation.UpdateUserData)); // a feed goes up at once
        // Smaller steps from here on, since the checks look 0.05 seconds before the end of a bar.
        Host.FixedStep = 0.01f;
        float at = 0;
        // Takes a time measured from the start of the refill and steps by the difference, so the
        // calls must come in rising order.
        void StepTo(float t) { Host.Step(t - at); at = t; }

        // A normal bird has equal times and no second bar, so it skips this part.
        if (wholeRefill > firstFill)
        {
            // The survival bar fills first; once it is full the energy bar starts empty and counts up to the base.
            if (firstFill >= 0.1f)
            {
                StepTo(firstFill - 0.05f);
                Assert.EndsWith("/50", feed.tvBar!.Value);
                Assert.True(feed.fillBar!.FillAmount < 1f);
            }
            // A tenth of a second into a 3 second bar is about 0.03 full. A value near 1 would
            // mean that the display was still on the survival bar.
            StepTo(firstFill + 0.1f);
            Assert.InRange(feed.fillBar!.FillAmount, 0f, 0.1f);
            Assert.EndsWith("/100", feed.tvBar!.Value);
        }
        // The end is bracketed from 0.05 seconds before to 0.1 after, which catches a refill that
        // is too short as well as one that is too long.
        StepTo(wholeRefill - 0.05f);
        Assert.False(feed.okBtn!.GameObject.ActiveSelf, "the refill ended early");
        Assert.True(feed.fillBar!.FillAmount < 1f);
        StepTo(wholeRefill + 0.1f);
        Assert.True(feed.okBtn.GameObject.ActiveSelf, "the refill did not end on time");
        Assert.Equal(1f, feed.fillBar.FillAmount);
    }

    private static BirdHomeDecorData Data(int id) => DataContain.Current.birdHomeDecorDatabase.GetBird(id)!;

    /// <summary>
    /// Level 60 is two full stars of 25 plus 10, hence 10/25. Levels 25 and 125 show a full 25/25
    /// rather than 0/25 of the next star.
    /// </summary>
    [Theory]
    [InlineData(1, "1/25")]
    [InlineData(25, "25/25")]
    [InlineData(26, "1/25")]
    [InlineData(60, "10/25")]
    [InlineData(125, "25/25")]
    public void The_level_reads_the_level_within_its_star_out_of_25(int level, string text)
    {
        Data(0).CurrentLevel = level;
        var box = Open(0, 0);
        Assert.Equal(text, box.birdShopController!.birdLevelText!.Value);
    }

    /// <summary>
    /// The state's own loop is checked before the dance as well, so the return to it is a real
    /// change back and not a leftover.
    /// </summary>
    [Theory]
    [InlineData(StateType.Normal, "GAMEPLAY/idle")]
    [InlineData(StateType.Weakness, "MORE/hungry")]
    [InlineData(StateType.Sick, "MORE/sick")]
    public void The_happy_dance_plays_once_and_the_bird_goes_back_to_the_loop_of_its_needs(StateType state, string loop)
    {
        var box = Open(0, 0);
        BirdHomeDecorController.Current!.DataBirdHomeDecor(0)!.fSMController.ChangeState(state, false);
        Host.Step(0.2f);
        var shown = box.birdShopController!.prefabBird2!;
        Assert.Equal(loop, shown.CurrentAnimation);

        box.birdShopController.ShowBirdHappy();
        Host.Frame();
        Assert.Equal("MORE/dance", shown.CurrentAnimation);
        Assert.True(Host.StepUntil(() => shown.CurrentAnimation == loop, 10f), "the bird kept dancing: " + shown.CurrentAnimation);
    }

    /// <summary>
    /// For a free bird the text shows the catalog's level plus one: 20 reads as 21, the level
    /// reached by winning level 20. A bought bird shows no level at all.
    /// </summary>
    [Theory]
    [InlineData(TypeBuy.Free, 20, "Unlock at level <color=yellow>21</color>")]
    [InlineData(TypeBuy.Free, 49, "Unlock at level <color=yellow>50</color>")]
    [InlineData(TypeBuy.Inapp, 0, "<color=yellow>Buy</color> to Unlock")]
    public void A_locked_bird_says_the_level_it_joins_at_or_that_it_is_bought(TypeBuy how, int levelUnlock, string text)
    {
        Data(1).typeBuy = how;
        Data(1).levelUnlock = levelUnlock;
        var box = Open(0, 0);
        var cell = box.shopView!.listItem.Single(c => c.id == 1);

        Assert.True(cell.lockIcon!.GameObject.ActiveSelf);
        Assert.Equal(text, cell.tvUnlock!.Value.TrimEnd());
        Assert.False(box.shopView.listItem.Single(c => c.id == 0).lockIcon!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A weak bird needs food and a sick one a rescue, so the two button marks don't appear
    /// together, while the list cell is marked in both cases. Bird 1 is not owned and stays
    /// unmarked.
    /// </summary>
    [Theory]
    // state => feed warning, rescue warning, the list cell's warning
    [InlineData(StateType.Normal, false, false, false)]
    [InlineData(StateType.Weakness, true, false, true)]
    [InlineData(StateType.Sick, false, true, true)]
    public void The_warning_marks_follow_the_birds_needs(StateType state, bool feedWarns, bool rescueWarns, bool cellWarns)
    {
        var box = Open(0, 0);
        BirdHomeDecorController.Current!.DataBirdHomeDecor(0)!.fSMController.ChangeState(state, false);
        Host.Step(0.2f);
        var care = box.birdFeatureController!;

        Assert.Equal(feedWarns, care.elementFeedBtn!.waningObject!.ActiveInHierarchy);
        Assert.Equal(rescueWarns, care.elementResuceBtn!.waningObject!.ActiveInHierarchy);
        Assert.Equal(cellWarns, box.shopView!.listItem.Single(c => c.id == 0).warningPrefab!.ActiveSelf);
        Assert.False(box.shopView.listItem.Single(c => c.id == 1).warningPrefab!.ActiveSelf);
    }

    /// <summary>
    /// The payment type matters for the upgrade; the evolve step is the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(TypeBuy.Coin)]
    [InlineData(TypeBuy.Gem)]
    public void An_upgrade_or_an_evolve_stays_on_the_device_until_the_records_next_upload(TypeBuy how)
    {
        UseProfile.Coin = 1000;
        UseProfile.Gem = 100;
        var box = Open(0, 0);
        SignIn();
        // Counted after the sign-in, so uploads made by logging in don't blur the comparison at
        // the end.
        int uploads = Service.CountCalls(PlayerDataOperation.UpdateUserData);

        Assert.True(box.birdShopController!.Upgrade(how));
        Host.Step(1f);
        Assert.Equal(2, Data(0).CurrentLevel);

        // Jumps to the last level of star 1, where the next step is an evolve, and supplies the
        // row and the 5 pieces it needs.
        Data(0).CurrentLevel = 25;
        Data(0).evolveData = new BirdHomeDecorEvolveData { listEvolveData = [new BirdEvolveData { star = 2, gem = 5, piece = 5 }] };
        Data(0).birdPieceData.Quantity = 5;
        var evolve = UpdateBirdBox.Setup(box);
        evolve.Show();
        evolve.OnClickEvolve();
        Host.Step(1f);
        Assert.Equal(26, Data(0).CurrentLevel);

        // Each action was followed by a second of frames, time enough for an upload to show up in
        // the count if one had been started.
        Assert.Equal(uploads, Service.CountCalls(PlayerDataOperation.UpdateUserData));
    }
}

/*
 * Checks three parts of the care display: the notification banners, the bird animation player and
 * the parsing of a personality row. The constructor installs a small notification catalog in
 * DataContain.Current and starts the controllers on the shared root object, so each test begins
 * with an empty banner queue. Banner tests raise an id, step the Host clock so the banner slides
 * in, then feed pointer events straight to its drag component. Bird tests build a display by hand
 * and bind a generated skeleton, which lets them choose when binding happens. Times passed to
 * Host.Step decide which moment of an animation is being checked.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.UI;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>Care banners (queue, icons, swipes) and the bird displays (binding, waiting loops, fallbacks).</summary>
public sealed class CareDisplayTests : ProfileTestBase
{
    private readonly NotificationController _notes;

    public CareDisplayTests()
    {
        // The three rows are three cases: a banner whose icon cannot load, a plain banner, and
        // BirdHungry50, which leaves isBannerPopup unset and so must not reach the queue.
        DataContain.Current.notificationDatabase = new NotificationDatabase
        {
            allData =
            [
                new NotificationData
                {
                    id = NotificationId.BirdHungry0, isBannerPopup = true, textShow = LocalizationKey.CARE_BIRD_HUNGRY,
                    // A pack the catalog does not have: the icon cannot load.
                    assetBundleContent = new AssetBundleContent { packId = AssetBundleId.HomeDecorWinter, contentName = "nothing" },
                },
                new NotificationData { id = NotificationId.BirdSick, isBannerPopup = true, textShow = LocalizationKey.CARE_BIRD_SICK },
                new NotificationData { id = NotificationId.BirdHungry50 },
            ],
        };
        // This database is left empty, which is why the icon of the first row has no pack to load
        // from. It is set before the bundle controller below is initialised.
        DataContain.Current.assetBundleDatabase = new AssetBundleDatabase();
        GameController.Root.GameObject.AddComponent<AssetBundleController>().Init();
        _notes = GameController.Root.GameObject.AddComponent<NotificationController>();
        _notes.Init();
    }

    /// <summary>
    /// Reads the queue afresh on each use, so after a banner leaves it means the next one, and it
    /// throws when the queue is empty. Tests that follow one banner to its end keep it in a local.
    /// </summary>
    private NotificationShow Head => _notes.BannerQueue[0];

    [Fact]
    public void Banners_queue_one_per_id_show_one_at_a_time_and_an_icon_that_fails_blocks_nothing()
    {
        using var log = new LogCapture();
        // Four calls leave two entries: the second BirdHungry0 is dropped because that id is
        // already queued, and BirdHungry50 is dropped because its row is not a banner popup.
        _notes.InvokeBannerNotification(NotificationId.BirdHungry0);
        _notes.InvokeBannerNotification(NotificationId.BirdSick);
        _notes.InvokeBannerNotification(NotificationId.BirdHungry0);
        _notes.InvokeBannerNotification(NotificationId.BirdHungry50);
        Host.StepFrames(3);

        Assert.Equal([NotificationId.BirdHungry0, NotificationId.BirdSick], _notes.BannerQueue.Select(b => b.notificationId));
        Assert.True(log.Contains("Error on load Icon"));
        Assert.True(Head.IsShown);
        Assert.False(_notes.BannerQueue[1].IsShown);

        // The extra second covers the first banner's exit and the second one's entrance, so Head
        // now refers to BirdSick.
        Host.Step(NotificationShow.TimeShowUp + 1f);

        Assert.Equal(NotificationId.BirdSick, Assert.Single(_notes.BannerQueue).notificationId);
        Assert.True(Head.IsShown);
    }

    [Fact]
    public void Banners_raised_while_they_are_switched_off_are_dropped()
    {
        // The switch is static and is read when the banner is raised: the queue is checked without
        // stepping a frame, so the banner is refused at once and not held for later.
        NotificationController.isShowBannerNotification = false;
        _notes.InvokeBannerNotification(NotificationId.BirdSick);
        Assert.Empty(_notes.BannerQueue);
    }

    /// <summary>
    /// Puts the press at the origin and the pointer at delta, so the event's step and its total
    /// travel are the same vector. Drag(Vector2.Zero) serves as the release event.
    /// </summary>
    private static PointerEventData Drag(Vector2 delta) => new() { Delta = delta, PressPosition = Vector2.Zero, Position = delta };

    [Fact]
    public void A_banner_swiped_up_past_30_units_closes_and_one_swiped_sideways_100_units_springs_back_and_counts_again()
    {
        _notes.InvokeBannerNotification(NotificationId.BirdSick);
        Host.Step(1f);
        var banner = Head;
        var drag = banner.body!.GetComponent<NotificationShowDrag>()!;

        // The first event is mostly horizontal (20 against 2), which makes this a sideways drag.
        // The 100 units that follow stay short of the 150 at which a banner leaves.
        drag.OnBeginDrag(Drag(new Vector2(20, 2)));
        drag.OnDrag(Drag(new Vector2(100, 5)));
        drag.OnEndDrag(Drag(Vector2.Zero));
        Assert.True(banner.IsCountingDown);
        Host.Step(0.3f);
        Assert.Equal(banner.startLocate, banner.body.AnchoredPosition);

        // Only one banner per id can be queued, so the first must be closed and gone before
        // BirdSick can be raised again for the upward swipe.
        banner.Close(1);
        Host.Step(0.5f);
        _notes.InvokeBannerNotification(NotificationId.BirdSick);
        Host.Step(1f);
        banner = Head;
        var up = banner.body!.GetComponent<NotificationShowDrag>()!;
        up.OnBeginDrag(Drag(new Vector2(0, 5)));
        // 31 is just over the 30-unit limit, so a change in the threshold shows up here.
        up.OnDrag(Drag(new Vector2(0, 31)));
        up.OnEndDrag(Drag(Vector2.Zero));
        Host.Step(0.5f);

        // Uses the local and not Head, since the queue is expected to be empty by now.
        Assert.False(banner.IsAlive());
        Assert.Empty(_notes.BannerQueue);
    }

    /// <summary>
    /// Rows two and three tell the rule apart from a simpler one: pressed at -100 and swiped by
    /// -200 the banner still leaves right, and pressed at 100 and swiped by 200 it still leaves
    /// left. The side of the press decides, not the direction of the swipe.
    /// </summary>
    [Theory]
    // pressed left or right of the banner's centre, swiped left or right => leaves to the right (2) or the left (3)
    [InlineData(-100f, 200f, true)]
    [InlineData(-100f, -200f, true)]
    [InlineData(100f, 200f, false)]
    [InlineData(100f, -200f, false)]
    public void A_banner_swiped_sideways_past_150_leaves_right_when_pressed_left_of_its_centre_and_left_otherwise(float pressOffset, float swipe, bool right)
    {
        _notes.InvokeBannerNotification(NotificationId.BirdSick);
        Host.Step(1f);
        var banner = Head;
        var drag = banner.body!.GetComponent<NotificationShowDrag>()!;
        // The press point is taken from the banner's centre in world space because the exit side
        // depends on it. The Drag helper, which always presses at the origin, cannot express that.
        var press = banner.body.WorldRect.Center + new Vector2(pressOffset, 0);

        drag.OnBeginDrag(new PointerEventData { Delta = new Vector2(Math.Sign(swipe) * 20, 1), PressPosition = press, Position = press });
        drag.OnDrag(new PointerEventData { Delta = new Vector2(swipe, 0), PressPosition = press, Position = press + new Vector2(swipe, 0) });
        drag.OnEndDrag(new PointerEventData { PressPosition = press, Position = press + new Vector2(swipe, 0) });
        Host.Step(0.2f);

        // The pointer moved only 200 units, so an offset beyond 300 after 0.2 seconds shows the
        // banner went on by itself after the release.
        float x = banner.body.AnchoredPosition.X - banner.startLocate.X;
        Assert.True(right ? x > 300 : x < -300, $"the banner is at {x}");
    }

    [Fact]
    public void A_short_sideways_swipe_springs_back_in_a_flash_there_and_back_and_there_again()
    {
        _notes.InvokeBannerNotification(NotificationId.BirdSick);
        Host.Step(1f);
        var banner = Head;
        var drag = banner.body!.GetComponent<NotificationShowDrag>()!;
        drag.OnBeginDrag(Drag(new Vector2(20, 2)));
        drag.OnDrag(Drag(new Vector2(100, 0)));
        // Steps of 10 ms let the checks land at 0.07, 0.10 and 0.20 seconds of a spring that lasts
        // about 0.2. It is set before the release, so the whole spring runs at this step.
        Host.FixedStep = 0.01f;
        drag.OnEndDrag(Drag(Vector2.Zero));

        // A third of the way it is home, at half it is half way out again, and at the end home for good.
        float Offset() => banner.body.AnchoredPosition.X - banner.startLocate.X;
        Host.Step(0.07f);
        Assert.InRange(Offset(), -8f, 8f);
        // 0.07 + 0.03 is half of the 0.2 seconds, and half of the 100-unit offset is 50, hence the
        // range of 40 to 60.
        Host.Step(0.03f);
        Assert.InRange(Offset(), 40f, 60f);
        Host.Step(0.1f);
        Assert.Equal(0f, Offset(), 1);
    }

    /// <summary>
    /// Builds a one-slot skeleton with a half-second clip for each name. The one-shot test below
    /// depends on that 0.5 when it picks its times.
    /// </summary>
    private static SkeletonData Data(params string[] animations)
    {
        var b = new SkeletonDataBuilder("t").Slot("body", GameArtSprite());
        foreach (var a in animations) b.Animation(a, 0.5f, c => c.Motion(MotionKind.Bob));
        return b.Build();
    }

    private static Roost.Platform.Rendering.Sprite GameArtSprite() => new(Roost.Platform.Rendering.Texture2D.White);

    /// <summary>
    /// Returns a display that is not yet bound: it has a graphic but no skeleton data, and _isInit
    /// is left alone. The test plays the part of the binder by setting both.
    /// </summary>
    private BirdAction NewDisplay()
    {
        var canvas = Canvas.Create("T", "UI", 0);
        var go = GameObject.CreateUI("Bird", canvas.Transform);
        var action = go.AddComponent<BirdAction>();
        action.body = go.AddComponent<SkeletonGraphic>();
        return action;
    }

    [Fact]
    public void Loops_asked_before_the_binding_wait_for_it_and_only_the_last_one_plays()
    {
        var action = NewDisplay();
        action.HandelActionBirdLoop(CareBirdAnimations.Sick);
        action.HandelActionBirdLoop(CareBirdAnimations.Hungry);
        // Three frames pass with two requests pending, to show that nothing starts until the
        // binding is done.
        Host.StepFrames(3);
        Assert.Null(action.CurrentAnimation);

        action.body!.SkeletonData = Data(CareBirdAnimations.Sick, CareBirdAnimations.Hungry);
        // Set after the skeleton data, because this flag releases the waiting loop and the
        // animations must be there when it wakes.
        action._isInit = true;
        Host.StepFrames(2);

        Assert.Equal(CareBirdAnimations.Hungry, action.CurrentAnimation);
    }

    [Fact]
    public void A_one_shot_falls_back_to_its_loop_a_fifth_of_a_second_after_it_ends()
    {
        var action = NewDisplay();
        action.body!.SkeletonData = Data(CareBirdAnimations.Eating, CareBirdAnimations.Idle);
        action._isInit = true;
        bool done = false;

        action.HandleActionBirdWithParam(CareBirdAnimations.Eating, () => done = true, CareBirdAnimations.Idle);
        // The clip lasts 0.5 seconds and the fallback waits 0.2 more, so at 0.55 the callback has
        // run but Eating is still current. The next step reaches 0.80, past the 0.70 at which Idle
        // takes over.
        Host.Step(0.55f);
        Assert.True(done);
        Assert.Equal(CareBirdAnimations.Eating, action.CurrentAnimation);
        Host.Step(0.25f);

        Assert.Equal(CareBirdAnimations.Idle, action.CurrentAnimation);
    }

    [Fact]
    public void A_bird_whose_animation_cannot_be_bound_logs_and_animates_with_a_stand_in()
    {
        using var log = new LogCapture();
        var canvas = Canvas.Create("T", "UI", 0);
        var bird = new BirdHomeDecorData
        {
            id = 3,
            animation = new AssetBundleContent { packId = AssetBundleId.HomeDecorBasicPack, contentName = "bird_none" },
        };

        var action = BirdAction.Create(canvas.Transform, bird, new Vector2(300, 300));
        action.HandelActionBirdLoop(CareBirdAnimations.Sick);
        Host.StepFrames(3);

        Assert.True(action.UsesFallback);
        Assert.True(log.Contains("a stand-in plays"));
        Assert.Equal(CareBirdAnimations.Sick, action.CurrentAnimation);
    }

    /// <summary>
    /// Each character is read by itself and anything that is not a digit is skipped: "12" gives 1
    /// and 2, never twelve, and "2,x" gives only 2.
    /// </summary>
    [Theory]
    [InlineData("3,1,4", new[] { 3, 1, 4 })]
    [InlineData("12", new[] { 1, 2 })]
    [InlineData("2,x", new[] { 2 })]
    public void Favourite_foods_read_one_digit_a_character(string cell, int[] foods)
    {
        // This row lacks the columns between ID and FavoriteFoods. The id is kept, but the foods
        // stay empty although their cell is filled, because a missing column ends the reading.
        var row = new DataBirdPersonlity(new Dictionary<string, string> { ["ID"] = "4", ["FavoriteFoods"] = cell });
        Assert.Equal(4, row.id);
        Assert.Empty(row.lsFavoriteFoods);

        var full = new Dictionary<string, string>
        {
            ["ID"] = "4", ["PercentBirdEat"] = "0.5", ["OneDayNoEat"] = "1", ["OneDayNoTakeAShower"] = "2", ["OneDayNoCare"] = "3",
            ["OneDayNoPlay"] = "4", ["EatTheSameFood"] = "5", ["LimitEatTheSameFoods"] = "6", ["DayNoEat"] = "7",
            ["DayNoTakeAShower"] = "8", ["DayNoCare"] = "9", ["DayNoTakePlay"] = "10", ["CanNotTouch"] = "0.25", ["FavoriteFoods"] = cell,
        };
        row = new DataBirdPersonlity(full);
        Assert.Equal(foods, row.lsFavoriteFoods);
        // Note the names on each side: the OneDayNoCare column, 3 here, ends up in oneDayNoMakeUp.
        Assert.Equal((3, 10, 0.25f), (row.actionsAffectingBirdsPersonlity.oneDayNoMakeUp, row.actionsAffectingBirdsLeave.dayNoTakePlay, row.personCanNotTouch));

        // Cells before the bad one keep their values (0.5), while the bad one and those after it
        // stay at zero. DayNoEat holds 7 in the table, yet dayNoEat reads 0.
        full["OneDayNoEat"] = "many";
        row = new DataBirdPersonlity(full);
        Assert.Equal((0.5f, 0, 0), (row.percentBirdEat, row.actionsAffectingBirdsPersonlity.oneDayNoEat, row.actionsAffectingBirdsLeave.dayNoEat));
    }
}

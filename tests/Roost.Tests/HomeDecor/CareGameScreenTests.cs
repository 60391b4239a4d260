/*
 * Runs the grooming and shower popups, and the end popup of a care game, inside a real room and
 * checks where things are on screen. Each room test starts room 0 through RoomFixture, sets up and
 * shows a popup box, then steps Host so layout and tweens advance before positions are read. One
 * test works on a bare skeleton instead, to pin down the arithmetic that other tests rely on when
 * they compare objects with bones. Expected positions are mostly taken from marker objects in the
 * popup, not written as fixed numbers.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The care games on screen: grooming's feathers on the bird's bones, the shower's sliding doors.</summary>
public sealed class CareGameScreenTests : ProfileTestBase
{
    public CareGameScreenTests() => RoomFixture.InstallCatalogs();

    [Fact]
    public void Each_feather_sits_on_its_bone_and_follows_the_bird_as_it_shakes()
    {
        RoomFixture.StartRoom(Host, 0);
        var popup = MakeUpRoomBox.Setup(false, 0);
        popup.Show();
        Host.StepFrames(2);
        var box = popup.makeUpMiniGame!;
        var bird = box.currentBird!;
        // Feathers and bones are paired by index, so equal counts are needed before the loops
        // below can index both lists.
        Assert.Equal(box.lsButton.Count, bird.bone.Count);

        // ToList takes the positions now. Left as a lazy query, it would read the moved feathers
        // later and the distance from rest would come out as zero.
        var rest = box.lsButton.Select(b => b.Transform.Position).ToList();
        for (int i = 0; i < rest.Count; i++) Assert.True(Vector3.Distance(rest[i], bird.bone[i].Position) < 0.01f);

        // A shake moves the whole bird; every feather moves with it and stays on its bone.
        bird.HandleActionBirdWithParam(CareBirdAnimations.HairShaking, null, CareBirdAnimations.HairIdle);
        // Holds the largest distance any feather got from its rest position. Without it the test
        // would also pass with a bird that never moved, since feathers and bones would still
        // agree.
        float moved = 0;
        for (int f = 0; f < 12; f++)
        {
            Host.StepFrames(1);
            for (int i = 0; i < rest.Count; i++)
            {
                var p = box.lsButton[i].Transform.Position;
                Assert.True(Vector3.Distance(p, bird.bone[i].Position) < 0.01f);
                moved = MathF.Max(moved, Vector3.Distance(p, rest[i]));
            }
        }
        Assert.True(moved > 1f, $"the feathers moved {moved}");

        // Once the popup is gone the feathers stop following.
        popup.Close();
        Host.StepFrames(2);
        Assert.False(box.isFollowBone);
    }

    [Fact]
    public void A_pooled_heart_burst_blooms_to_the_same_size_every_time_it_is_reused()
    {
        RoomFixture.StartRoom(Host, 0);
        var popup = MakeUpRoomBox.Setup(false, 0);
        popup.Show();
        Host.StepFrames(2);
        var template = popup.makeUpMiniGame!.vfxHeat!.GameObject;
        var bloomed = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            var burst = SimplePool.Spawn(template, Vector3.Zero, Quaternion.Identity);
            // The size is read at 0.7 seconds of the burst's one second, and the 0.6 that follows
            // takes it to 1.3, when it must be back in the pool.
            Host.Step(0.7f);
            bloomed.Add(burst.Transform.LocalScale.X);
            // Back in its pool after its second, and taken again by the next spawn.
            Host.Step(0.6f);
            Assert.False(burst.ActiveSelf);
        }
        // A reused object that kept its grown scale would bloom larger on each round, so the later
        // sizes are compared with the first to three decimals.
        Assert.All(bloomed, s => Assert.Equal(bloomed[0], s, 3));
    }

    [Fact]
    public void A_point_on_a_part_takes_the_parts_offset_and_the_skeletons_pose_and_transform()
    {
        // The part is shifted by one unit in x only, so its offset shows up in one axis of the
        // result and not in the other.
        var data = new SkeletonDataBuilder("probe").Slot("body", null, offset: new Vector2(1, 0)).Build();
        var go = GameObject.CreateUI("Probe");
        var view = go.AddComponent<SkeletonGraphic>();
        view.PixelsPerUnit = 100;
        view.SkeletonData = data;
        go.Transform.Position = new Vector3(500, 300, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 1);

        // The part's offset is added to the local point, then scaled by 100 pixels per unit and by
        // the transform's 2, then moved: x is 500 + 1.5 * 200 = 800 and y is 300 + 0.5 * 200 =
        // 400. The second check has no part offset in it, so its x is 600.
        Assert.Equal(new Vector3(500 + 2 * 100 * 1.5f, 300 + 2 * 100 * 0.5f, 0), view.WorldPointOf("body", new Vector2(0.5f, 0.5f)));
        Assert.Equal(new Vector3(500 + 2 * 100 * 0.5f, 300 + 2 * 100 * 0.5f, 0), view.WorldPointOf("", new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void The_shower_doors_start_closed_part_after_a_second_and_close_again_for_a_retry()
    {
        RoomFixture.StartRoom(Host, 0);
        var box = BathRoomBox.Setup(false, 0);
        box.Show();
        float mid = box.postMid!.AnchoredPosition.X;

        // At 0.9 seconds the doors have not started. At 1.4 the left one must be strictly between
        // its two posts, at least a unit from each, and at 2.4 both must have arrived.
        Host.Step(0.9f);
        Assert.Equal(mid, box.doorLeft!.AnchoredPosition.X, 1);
        Assert.Equal(mid, box.doorRight!.AnchoredPosition.X, 1);
        Host.Step(0.5f);
        Assert.InRange(box.doorLeft.AnchoredPosition.X, box.postLeft!.AnchoredPosition.X + 1, mid - 1);
        Host.Step(1.0f);
        Assert.Equal(box.postLeft.AnchoredPosition.X, box.doorLeft.AnchoredPosition.X, 1);
        Assert.Equal(box.postRight!.AnchoredPosition.X, box.doorRight.AnchoredPosition.X, 1);

        box.takeAShowerMiniGame!.Retry();
        // One frame is enough, so a retry puts the doors back at the middle at once and does not
        // slide them shut.
        Host.StepFrames(1);
        Assert.Equal(mid, box.doorLeft.AnchoredPosition.X, 1);
        Assert.Equal(mid, box.doorRight.AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_shower_bird_stands_150_above_its_post_between_the_doors_and_under_the_rail()
    {
        RoomFixture.StartRoom(Host, 0);
        var box = BathRoomBox.Setup(false, 0);
        box.Show();
        Host.StepFrames(2);
        var bird = box.takeAShowerMiniGame!.currentBird!.RectTransform!;

        // The parent is checked first because an anchored position only has meaning relative to
        // it. It is also why the post's own y is added to the bird's below.
        Assert.Same(box.post, bird.Parent);
        Assert.Equal(new Vector2(0, 150), bird.AnchoredPosition);
        // In the play area: the bird's spot is between the closed doors' centre line and the rail above them.
        float spot = box.post!.AnchoredPosition.Y + bird.AnchoredPosition.Y;
        float doors = box.postMid!.AnchoredPosition.Y;
        Assert.InRange(spot, doors - 280, doors + 100);
    }

    [Fact]
    public void A_run_whose_popup_the_back_key_closes_ends_lost_and_still_pays_its_count_once()
    {
        RoomFixture.StartRoom(Host, 0);
        var sent = new List<int>();
        // Links is static and shared by all tests, so it is put back in the finally block even
        // when an assertion throws.
        GameDecorController.Links = new RoomEntryLinks { SendHappyScore = sent.Add };
        try
        {
            UseProfile.BirdHappyScore = 40;
            var box = BathRoomBox.Setup(false, 0);
            box.Show();
            Host.Step(0.5f);
            var game = box.takeAShowerMiniGame!;
            // Placing the dot on the target makes the stop a certain hit, worth 3. The score
            // should therefore go from 40 to 43.
            game.dot!.AnchoredPosition = game.target!.AnchoredPosition;
            game.HandleOnClickStop();
            Assert.Equal(3, game.countTrueStep);

            var boxes = BoxController.Instance!;
            boxes.isLoadingShow = false;
            // Confirms the shower box is on top, so that the close seen afterwards is the back key
            // acting on this box.
            Assert.Same(box, boxes.Boxes[^1]);
            boxes.ProcessBackBtn();
            Host.Step(1f);

            Assert.False(box.GameObject.ActiveSelf);
            Assert.Equal(TypeEndMiniGameBox.Lose, game.run!.Result);
            Assert.Equal(43, UseProfile.BirdHappyScore);
            // The list has a single entry, so closing the popup and ending the run did not each
            // pay out.
            Assert.Equal([43], sent);
        }
        finally
        {
            GameDecorController.Links = RoomEntryLinks.Default;
        }
    }

    [Theory]
    [InlineData(MiniGameHomeDecorName.Dance, TypeEndMiniGameBox.Win, "s_decor_game_complete")]
    [InlineData(MiniGameHomeDecorName.TakeAShower, TypeEndMiniGameBox.Win, "s_decor_game_complete")]
    [InlineData(MiniGameHomeDecorName.MakeUp, TypeEndMiniGameBox.Lose, "s_decor_game_failed")]
    public void The_end_popups_title_stands_in_front_of_the_bird_on_display(MiniGameHomeDecorName game, TypeEndMiniGameBox result, string titleKey)
    {
        RoomFixture.StartRoom(Host, 0);
        var play = PlayRoomBox.Setup(false, 0);
        play.Show();
        var mini = (BaseMiniGame?)play.playWithBirdMiniGame ?? throw new Xunit.Sdk.XunitException("no game");
        // The dance game of the play room is relabelled instead of opening each game's own popup.
        // The end popup chooses its display from this name.
        mini.miniGameHomeDecorName = game;

        var end = EndMiniGameHomeDecorBox.Setup(0, 6, result, play, mini);
        end.Show();
        Host.StepFrames(2);

        Assert.Equal(Roost.Game.App.Localization.Get(titleKey), end.tvTitle!.Value);
        var title = end.tvTitle.Transform;
        // Sibling indexes can be compared only under one parent, so the loop climbs from the bird
        // to its ancestor beside the title. Without a shared parent it stops at the root and the
        // Same check fails.
        Transform bird = end.prefabBird2!.Transform;
        while (bird.Parent is not null && !ReferenceEquals(bird.Parent, title.Parent)) bird = bird.Parent;
        Assert.Same(title.Parent, bird.Parent);
        Assert.True(title.GetSiblingIndex() > bird.GetSiblingIndex(), "the title is drawn under the bird");
        // Later siblings are drawn on top, so the last index puts the title in front of everything
        // beside it.
        Assert.Equal(title.Parent!.ChildCount - 1, title.GetSiblingIndex());
    }
}

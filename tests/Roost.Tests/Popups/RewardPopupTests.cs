/*
 * Checks the reward popup: cell size and spacing, reuse of pooled cells, the claim action, drawn
 * amounts, the pop-in animation and the drawing order. Nothing is shared between tests but the
 * click clip and a few helpers; each one starts its own headless host and disposes it at the end.
 * The usual path is Setup, which picks normal or small cells, then Show with the rewards and an
 * optional claim action, then steps of host time so that the animations advance. Cells are read
 * through ShownCells, while _poolReward also holds the hidden ones kept for later openings.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Hosting;

namespace Roost.Tests.Popups;

public sealed class RewardPopupTests
{
    private static readonly AudioClip Click = new("click", null, 1f);

    /// <summary>
    /// Amounts climb in tens, so Coins(3) gives 10, 20 and 30 and a cell out of order shows up in
    /// its text.
    /// </summary>
    private static List<GiftRewardShow> Coins(int count) =>
        Enumerable.Range(1, count).Select(i => new GiftRewardShow { type = GiftType.Coin, amountSingle = i * 10 }).ToList();

    /// <summary>
    /// Needed only where clicks are counted. Sound is switched on and the clip assigned before
    /// Init.
    /// </summary>
    private static MusicManager Sounds()
    {
        UseProfile.OnSound = true;
        var manager = new GameObject("Sound").AddComponent<MusicManager>();
        manager.clickSound = Click;
        manager.Init();
        return manager;
    }

    /// <summary>
    /// Counts by clip name, so other sounds played by the popup do not disturb the result.
    /// </summary>
    private static int Clicks(HeadlessHost host) => host.Audio.Played.Count(n => n == Click.Name);

    /// <summary>
    /// Nine rewards keep 280-unit cells, which puts neighbours 280 + 50 = 330 apart across and 280
    /// + 70 = 350 down. The tenth reward switches to 240-unit cells, 240 + 20 = 260 across and 240
    /// + 80 = 320 down.
    /// </summary>
    [Theory]
    [InlineData(9, 280f, 50f, 70f)]
    [InlineData(10, 240f, 20f, 80f)]
    public void More_than_nine_rewards_shrink_the_cells_to_240_with_wide_rows(int count, float cell, float spaceX, float spaceY)
    {
        using var host = PopupScene.Start();
        var box = PopupRewardBase.Setup(false).Show(Coins(count), null, 0);
        host.Step(1.5f);

        var cells = box.ShownCells.ToList();
        Assert.Equal(count, cells.Count);
        Assert.All(cells, c => Assert.Equal(new Vector2(cell, cell), c.GameObject.RectTransform!.SizeDelta));
        // Neighbours in a row and in a column stand one cell plus one gap apart.
        var first = cells[0].GameObject.RectTransform!.AnchoredPosition;
        var second = cells[1].GameObject.RectTransform!.AnchoredPosition;
        // Asks the grid itself how many columns fit the content width, so cells[columns] is the
        // first cell of the second row whatever that width is.
        int columns = box.Grid!.ColumnsFor(box.contentPool!.GameObject.RectTransform!.Width);
        var below = cells[columns].GameObject.RectTransform!.AnchoredPosition;
        Assert.Equal(cell + spaceX, second.X - first.X, 0.01f);
        // Y grows upwards, so the lower row is subtracted from the upper one to get a positive
        // distance.
        Assert.Equal(cell + spaceY, first.Y - below.Y, 0.01f);
        Assert.Equal(Enumerable.Range(1, count).Select(i => (i * 10).ToString()), cells.Select(c => c.valueTxt!.Value));
    }

    /// <summary>
    /// The small size set by ten rewards stays for a later opening with three. The pool also stays
    /// at ten, which shows that the three cells were reused and not built anew.
    /// </summary>
    [Fact]
    public void A_later_opening_with_few_rewards_keeps_the_small_size_and_reuses_the_cells()
    {
        using var host = PopupScene.Start();
        var box = PopupRewardBase.Setup(false).Show(Coins(10), null, 0);
        host.Step(0.6f);
        box.Claim();
        // Time for the claimed popup to go away before it is set up again.
        host.Step(0.6f);

        box = PopupRewardBase.Setup(false).Show(Coins(3), null, 0);
        host.Step(0.6f);

        Assert.Equal(3, box.ShownCells.Count());
        Assert.Equal(10, box._poolReward.Count);
        Assert.Equal(PopupRewardBase.ManyCellSize, box.Grid!.cellSize);
    }

    /// <summary>
    /// Two normal cells are already pooled when the small variant opens. They must stay hidden and
    /// two small ones be built, which makes a pool of 2 + 2 = 4.
    /// </summary>
    [Fact]
    public void Small_cells_are_never_mixed_with_normal_ones()
    {
        using var host = PopupScene.Start();
        var box = PopupRewardBase.Setup(false).Show(Coins(2), null, 0);
        host.Step(0.6f);
        box.Claim();
        host.Step(0.1f);

        box = PopupRewardBase.Setup(true).Show(Coins(2), null, 0);
        host.Step(0.6f);

        var shown = box.ShownCells.ToList();
        Assert.Equal(2, shown.Count);
        Assert.All(shown, c => Assert.True(c is RewardIAPElement && c.smallRewardElement));
        Assert.Equal(4, box._poolReward.Count);
    }

    /// <summary>
    /// The ways an opening can end: a claim pressed repeatedly, a close followed by a late claim,
    /// or a second Show on top of the first.
    /// </summary>
    public enum Route { ClaimTwice, CloseThenClaim, ShownAgain }

    [Theory]
    [InlineData(Route.ClaimTwice)]
    [InlineData(Route.CloseThenClaim)]
    [InlineData(Route.ShownAgain)]
    public void The_claim_action_runs_once_per_opening_whatever_the_way_out(Route route)
    {
        using var host = PopupScene.Start();
        Sounds();
        int runs = 0;
        // Starts as true so that a false at the end proves the action ran and found the popup
        // already inactive.
        bool openDuringAction = true;
        var box = PopupRewardBase.Setup(false);
        box.Show(Coins(2), () => { runs++; openDuringAction = box.GameObject.ActiveSelf; }, 0);
        host.Step(0.6f);

        switch (route)
        {
            case Route.ClaimTwice:
                Assert.True(host.Click("ClaimButton"));
                Assert.False(host.Click("ClaimButton")); // the popup is already gone
                // Calls the method directly, past the button that is gone, to show that a repeated
                // claim neither pays again nor clicks again.
                box.Claim();
                Assert.Equal(1, Clicks(host));
                break;
            case Route.CloseThenClaim:
                // Closing pays the caller just as a claim does, but without the click sound.
                box.Close();
                host.Frame();
                box.Claim();
                Assert.Equal(0, Clicks(host));
                break;
            case Route.ShownAgain:
                // Opened again before a claim: the first caller is still paid, and the new cycle is its own.
                int second = 0;
                box.Show(Coins(1), () => second++, 0);
                // Checked before any Claim, so the first caller's action must have run inside the
                // second Show.
                Assert.Equal(1, runs);
                box.Claim();
                box.Claim();
                Assert.Equal(1, second);
                break;
        }
        host.Step(0.2f);

        Assert.Equal(1, runs);
        // Claim and close run the action after the popup has gone; a second Show pays the first caller in place.
        Assert.Equal(route == Route.ShownAgain, openDuringAction);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.False(box.claimBtn!.Interactable);
    }

    /// <summary>
    /// The range 5 to 10 yields 5 to 9. The empty range 7 to 7 yields 7 instead of failing. With
    /// isRange off the bounds are ignored and the single amount, 42, is used.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 10, 0, 5, 9)]
    [InlineData(true, 7, 7, 0, 7, 7)]
    [InlineData(false, 5, 10, 42, 42, 42)]
    public void An_amount_is_drawn_from_its_range_with_the_top_left_out(bool isRange, int min, int max, int single, int low, int high)
    {
        var gift = new GiftRewardShow { type = GiftType.Gem, isRange = isRange, minAmount = min, maxAmount = max, amountSingle = single };
        // Each read of amount draws again. With at most five possible values, 400 reads are
        // practically certain to meet all of them, so the set can be compared exactly.
        var seen = Enumerable.Range(0, 400).Select(_ => gift.amount).ToHashSet();
        Assert.Equal(Enumerable.Range(low, high - low + 1).ToHashSet(), seen);

        using var host = PopupScene.Start();
        var box = PopupRewardBase.Setup(false).Show([gift], null, 0);
        host.Step(0.6f);
        int shown = int.Parse(box.ShownCells.Single().valueTxt!.Value);
        Assert.InRange(shown, low, high);
        // Reading amount twice could give two different numbers, so the cell has to keep the one
        // it displays; its stored value and its text must agree.
        Assert.Equal(shown, box.ShownCells.Single().value);
    }

    [Fact]
    public void Cells_show_their_picture_and_amount_pop_in_in_turn_and_light_their_aura()
    {
        using var host = PopupScene.Start();
        var undo = GameArt.Icon(ArtIcon.Undo);
        var box = PopupRewardBase.Setup(false).Show(
        [
            new GiftRewardShow { type = GiftType.Return, icon = undo, amountSingle = 3 },
            new GiftRewardShow { type = (GiftType)143, amountSingle = 0 }, // no catalog entry, no picture
            new GiftRewardShow { type = GiftType.BirdSkinChristmasReindeer, icon = undo, amountSingle = 1 },
        ], null, 0);
        var cells = box.ShownCells.ToList();
        host.Step(0.2f);
        Assert.True(cells[0].Transform.LocalScale.X > cells[2].Transform.LocalScale.X); // the first is ahead of the last
        // The aura stays off while the cell is still popping in, and is on for all cells once they
        // have reached full size.
        Assert.False(cells[2].rotateObj!.ActiveSelf);
        host.Step(0.8f);

        Assert.Same(undo, cells[0].iconImg!.Sprite);
        Assert.True(cells[0].iconImg!.GameObject.ActiveSelf);
        Assert.Equal("3", cells[0].valueTxt!.Value);
        Assert.Equal(PopupRewardBase.IconScale, cells[0].iconImg!.Transform.LocalScale.X);
        // With no catalog entry, no picture and an amount of 0, the picture object is switched off
        // and the text is empty instead of "0".
        Assert.False(cells[1].iconImg!.GameObject.ActiveSelf);
        Assert.Equal("", cells[1].valueTxt!.Value);
        // A character skin uses its own icon scale, unlike the ordinary item in the first cell.
        Assert.Equal(PopupRewardBase.CharacterIconScale, cells[2].iconImg!.Transform.LocalScale.X);
        Assert.All(cells, c =>
        {
            Assert.Equal(1f, c.Transform.LocalScale.X, 0.001f);
            Assert.True(c.rotateObj!.ActiveSelf);
        });
    }

    [Fact]
    public void A_cell_pops_in_with_an_in_back_ease_winding_up_before_it_grows()
    {
        using var host = PopupScene.Start();
        var box = PopupRewardBase.Setup(false).Show(Coins(1), null, 0);
        var cell = box.ShownCells.Single();
        float lowest = float.MaxValue, highest = float.MinValue;
        // Samples every frame for the extremes, because the wind-up is brief and a single step
        // could jump over it.
        for (int i = 0; i < 60; i++)
        {
            host.Frame();
            lowest = MathF.Min(lowest, cell.Transform.LocalScale.X);
            highest = MathF.Max(highest, cell.Transform.LocalScale.X);
        }
        // An in-back ease first moves away from its target, so a scale that starts at 0 dips below
        // zero. It does not overshoot at the end, hence the highest value of exactly 1.
        Assert.True(lowest < 0f, $"no wind-up: lowest scale {lowest}");
        Assert.Equal(1f, highest, 0.001f);
        Assert.Equal(1f, cell.Transform.LocalScale.X, 0.001f);
    }

    /// <summary>
    /// Both cells get the same Init call. Given a display object, the plain cell hides its picture,
    /// while the pack cell keeps it visible next to the display.
    /// </summary>
    [Fact]
    public void A_pack_cell_shows_its_picture_beside_its_display_centred_at_scale_one()
    {
        using var host = PopupScene.Start();
        var cell = RewardElement.Build<RewardPackElement>("PackCell", new GameObject("Holder").Transform, 280);
        var plain = RewardElement.Build<RewardElement>("Cell", new GameObject("Holder2").Transform, 280);
        var display = new GameObject("Display");
        // A scale other than one, so that the reset to one can be seen.
        display.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        var picture = GameArt.Icon(ArtIcon.Undo);

        cell.Init(picture, 5, display, false);
        plain.Init(picture, 5, display, false);

        Assert.True(cell.iconImg!.GameObject.ActiveSelf);
        Assert.Same(picture, cell.iconImg.Sprite);
        var shown = cell.animParent!.Children.Single();
        Assert.Equal(Vector3.One, shown.LocalScale);
        Assert.False(plain.iconImg!.GameObject.ActiveSelf);
        Assert.Equal("5", cell.valueTxt!.Value);
    }

    /// <summary>
    /// Opened over another box the popup sorts at 60, its sparkles at 61 and its cells at 62. When
    /// the box below closes, the popup drops to the base order and the two layers must follow to 21
    /// and 22, or they would keep their old distance from the rest of the stack.
    /// </summary>
    [Fact]
    public void Sparkles_draw_one_above_the_popup_and_cells_two_above_also_after_the_stack_moves_it()
    {
        using var host = PopupScene.Start();
        var confirm = ConfirmBox.Setup();
        confirm.AddMessageYes("Notification", "Below");
        var box = PopupRewardBase.Setup(false).Show(Coins(1), null, 0);
        host.Frame();
        Assert.Equal(60, box.popupCanvas!.SortingOrder);
        Assert.Equal((61, 62), (box.parslayer[0].SortingOrder, box.canvasRewardContent!.SortingOrder));

        confirm.Close();
        // The new order is read one frame after the close, once the stack has moved the popup
        // down.
        host.Frame();

        Assert.Equal(BoxController.BASE_INDEX_LAYER, box.popupCanvas.SortingOrder);
        Assert.Equal((21, 22), (box.parslayer[0].SortingOrder, box.canvasRewardContent.SortingOrder));
    }
}

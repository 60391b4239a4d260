/*
 * Checks the accumulation reward feature at three depths. The percentage methods of the checkpoint
 * catalog are called directly, then AccumulationStep.Decide is run on catalogs built here, and
 * last the real win and congratulation popups are driven by clicks on a headless host. Small
 * invented catalogs keep the outcomes predictable, and one test reads the shipped catalogs
 * instead. The layers are tied together by state in UseProfile: owned skins, the remembered
 * substitutes and the count of random offers. Popup tests must boot a level first and only then
 * replace the catalogs on DataContain.Current.
 */
using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;
using Roost.Platform.Services.Ads;
using Roost.Tests.Data;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Progression;

/// <summary>The accumulation bar of the win popup, its checkpoint and random offers, and the congratulation popup.</summary>
public sealed class AccumulationRewardTests : BoardTestBase
{
    /// <summary>
    /// CheckpointBird is the skin that the gift type BirdSkin_2_1 stands for in the test catalog.
    /// OtherBird is the only other video bird there, so once CheckpointBird is owned a random pick
    /// has a single possible result.
    /// </summary>
    private static readonly BirdSkin CheckpointBird = new(2, 1), OtherBird = new(3, 1);

    /// <summary>Checkpoints 10 and 20, offering bird 2's second skin, the autumn house and the autumn theme.</summary>
    private static AccumulationRewardDatabase Checkpoints(params int[] levels) => new()
    {
        listAccumulationReward = levels.Select((level, i) => new AccumulationRewardData
        {
            id = i, _checkpointLevel = level,
            birdType = GiftType.BirdSkin_2_1, branchType = GiftType.AutumnBranch, themeType = GiftType.AutumnTheme,
        }).ToList(),
    };

    /// <summary>Two video birds, two video houses and two video themes besides the free defaults.</summary>
    private static void SkinCatalogs(DataContain data)
    {
        // The gift type and the skin value must name the same bird: checkpoints look the entry up
        // by gift type, while ownership is checked by skin.
        data.birdSkinDatabase = new BirdSkinDatabase
        {
            listBirdSkinData =
            {
                new BirdSkinData { birdSkin = CheckpointBird, birdType = GiftType.BirdSkin_2_1, typeBuy = TypeBuy.Video },
                new BirdSkinData { birdSkin = OtherBird, birdType = GiftType.BirdSkin_3_1, typeBuy = TypeBuy.Video },
            },
        };
        // The ids matter as well as the types, because owned houses are stored as ids. Autumn is
        // id 1, the number the claim tests look for, and candy is left as the one video house no
        // checkpoint offers.
        data.branchSkinDatabase = new BranchSkinDatabase
        {
            listBranchSkinData =
            {
                new BranchSkinData { id = 0, branchType = GiftType.DefaultBranch, typeBuy = TypeBuy.Free },
                new BranchSkinData { id = 1, branchType = GiftType.AutumnBranch, typeBuy = TypeBuy.Video },
                new BranchSkinData { id = 2, branchType = GiftType.CandyBranch, typeBuy = TypeBuy.Video },
            },
        };
        // Laid out like the houses, with autumn as id 1, so a claimed theme shows up in the
        // profile as a 1.
        data.themeSkinDatabase = new ThemeSkinDatabase
        {
            listThemeSkinData =
            {
                new ThemeSkinData { id = 0, themeType = GiftType.DefaultTheme, typeBuy = TypeBuy.Free },
                new ThemeSkinData { id = 1, themeType = GiftType.AutumnTheme, typeBuy = TypeBuy.Video },
                new ThemeSkinData { id = 2, themeType = GiftType.CandyTheme, typeBuy = TypeBuy.Video },
            },
        };
    }

    /// <summary>
    /// Builds a catalog set for tests that call Decide without a running game. Nothing global is
    /// touched here, but Decide itself still reads and writes UseProfile.
    /// </summary>
    private static DataContain Data(params int[] checkpoints)
    {
        var data = new DataContain { accumulationRewardDatabase = Checkpoints(checkpoints) };
        SkinCatalogs(data);
        return data;
    }

    /// <summary>
    /// Values go in as texts, so a test can also supply ones that do not read as numbers.
    /// </summary>
    private static void Remote(params (string key, string value)[] values)
    {
        ScriptedRemoteConfig.Install(values);
    }

    // ---------------------------------------------------------------- the numbers

    [Theory]
    // level won, bar before, bar after (start 6, checkpoints 10 and 20)
    [InlineData(5, 0, 0)]
    [InlineData(6, 0, 20)]
    [InlineData(9, 60, 80)]
    [InlineData(10, 80, 100)]
    [InlineData(11, 0, 10)]
    [InlineData(20, 90, 100)]
    [InlineData(21, 0, 0)]
    public void The_bar_runs_from_the_last_wins_share_of_the_way_to_this_ones(int won, int before, int after)
    {
        // The catalog methods take the level after the won one, hence won + 1. From start 6 to
        // checkpoint 10 there are five wins, so winning 9 moves the bar from 3/5 to 4/5, 60 to 80.
        // The next stretch, 11 to 20, has ten wins of 10% each. Level 21 lies past the last
        // checkpoint and reads 0 on both sides.
        var checkpoints = Checkpoints(10, 20);
        Assert.Equal((before, after), (checkpoints.GetPrevAccumulationPercent(won + 1), checkpoints.GetCurrentAccumulationPercent(won + 1)));
    }

    /// <summary>
    /// With start 6 and checkpoint 14 the stretch has nine wins and level 10 is the fifth, so the
    /// bar goes from 4/9 to 5/9. The expected 44 and 55 show that fractions are cut off, since 55.6
    /// would round to 56. Start 8 and checkpoint 12 give five wins, with level 10 the third: 40 to
    /// 60. Text, zero and negative values leave the catalog's 80 and 100.
    /// </summary>
    [Theory]
    // remote texts of the start level and of the first checkpoint, and what the bar of a win of level 10 then reads
    [InlineData("6", "10", 80, 100)]
    [InlineData("6", "14", 44, 55)]
    [InlineData("abc", "-3", 80, 100)]
    [InlineData("0", "0", 80, 100)]
    [InlineData("8", "12", 40, 60)]
    public void Remote_values_move_the_start_and_the_checkpoints_and_bad_ones_fall_back_to_the_catalog(string start, string first, int before, int after)
    {
        // The key of the checkpoint ends in its index, so 0 replaces the first one and leaves the
        // 20 alone.
        Remote(("accumulation_reward_level_start", start), ("accumulation_reward_end_level_0", first));
        var checkpoints = Checkpoints(10, 20);
        Assert.Equal((before, after), (checkpoints.GetPrevAccumulationPercent(11), checkpoints.GetCurrentAccumulationPercent(11)));
    }

    [Fact]
    public void The_shipped_checkpoints_rise_and_offer_video_skins_the_skin_catalogs_hold()
    {
        // Reads the shipped catalogs rather than the invented ones, so an edit to one JSON file
        // that no longer fits the others fails here.
        var checkpoints = CatalogFile.Load<AccumulationRewardDatabase>("accumulation_reward_database.json").listAccumulationReward;
        var birds = CatalogFile.Load<BirdSkinDatabase>("bird_skin_database.json");
        var branches = CatalogFile.Load<BranchSkinDatabase>("branch_skin_database.json");
        var themes = CatalogFile.Load<ThemeSkinDatabase>("theme_skin_database.json");
        Assert.NotEmpty(checkpoints);
        // Sorting and removing duplicates changes nothing only if the levels already rise
        // strictly, so this one comparison catches both a wrong order and a repeated level.
        Assert.True(checkpoints.Select(c => c._checkpointLevel).SequenceEqual(checkpoints.Select(c => c._checkpointLevel).Order().Distinct()));
        // A gift type missing from its skin catalog gives null through the ?. operator, and null
        // differs from Video. One assertion therefore covers both a missing entry and one that is
        // not bought by video.
        Assert.All(checkpoints, c =>
        {
            Assert.True(c._checkpointLevel >= AccumulationRewardDatabase.DefaultLevelStart);
            Assert.Equal(TypeBuy.Video, birds.GetBirdSkinData(c.birdType)?.typeBuy);
            Assert.Equal(TypeBuy.Video, branches.GetBranchSkinData(c.branchType)?.typeBuy);
            Assert.Equal(TypeBuy.Video, themes.GetThemeData(c.themeType)?.typeBuy);
        });
    }

    // ---------------------------------------------------------------- the decisions

    [Fact]
    public void An_owned_checkpoint_bird_is_swapped_for_a_substitute_kept_until_the_checkpoint()
    {
        var data = Data(10, 20);
        UseProfile.OwnedBirdSkin = new List<BirdSkin> { CheckpointBird };

        // Decide takes the level after the won one, so 8 and 9 are the wins of levels 7 and 8,
        // both short of checkpoint 10. The bird is replaced because it is owned, while the house
        // is not owned and stays the checkpoint's own.
        var first = AccumulationStep.Decide(data, null, 8, 8);
        var second = AccumulationStep.Decide(data, null, 9, 9);
        Assert.Equal(OtherBird, first.Bird?.birdSkin);
        Assert.Equal(OtherBird, second.Bird?.birdSkin);
        // The substitute is stored in the profile, so the player is shown the same bird on the way
        // to the checkpoint and at it.
        Assert.Equal(OtherBird, UseProfile.CurrentRandomBird);
        Assert.Equal(GiftType.AutumnBranch, second.Branch?.branchType);
        Assert.False(second.OpensCongratulation);

        // 11 is the win of level 10, the checkpoint itself. The step still carries the substitute,
        // but the stored picks are cleared, with null for the bird and -1 for the house and the
        // theme, so the next stretch can choose afresh.
        var reached = AccumulationStep.Decide(data, null, 11, 11);
        Assert.True(reached.OpensCongratulation);
        Assert.Equal(OtherBird, reached.Bird?.birdSkin);
        Assert.Null(UseProfile.CurrentRandomBird);
        Assert.Equal((-1, -1), (UseProfile.CurrentRandomBranch, UseProfile.CurrentRandomTheme));
    }

    [Fact]
    public void Random_mode_offers_every_tenth_level_past_the_last_checkpoint_until_the_count_passes_its_limit()
    {
        // A limit of 3 lets the loop run past the end of the offers: wins 60, 70 and 80 would be
        // due too and must stay closed.
        Remote(("max_turn_accumulation_reward_end_level_random", "3"));
        var data = Data(10);
        var offeredAt = new List<int>();
        // The loop starts right after the only checkpoint, since random mode already holds at
        // level 11 although the first offer comes at 20.
        for (int won = 11; won <= 80; won++)
        {
            var step = AccumulationStep.Decide(data, null, won + 1, won + 1);
            Assert.True(step.RandomMode);
            if (step.OpensCongratulation) offeredAt.Add(won);
        }
        // A limit of 3 stops the offers once 3 have been counted and one more made: four in all.
        Assert.Equal(new[] { 20, 30, 40, 50 }, offeredAt);
        // Refused offers are not counted, so the number stays at 4 through the last thirty wins.
        Assert.Equal(4, UseProfile.NumShowedAccumulationRewardRandom);
    }

    /// <summary>
    /// The count is compared before it is raised, and a count equal to the limit still passes. At
    /// 10 the popup opens and the count becomes 11; at 11 it stays shut and the count does not
    /// move.
    /// </summary>
    [Theory]
    // offers counted before this one (default limit 10), whether it opens, the count after it
    [InlineData(9, true, 10)]
    [InlineData(10, true, 11)]
    [InlineData(11, false, 11)]
    public void With_the_default_limit_random_mode_makes_an_11th_offer_and_no_12th(int shownBefore, bool opens, int shownAfter)
    {
        var data = Data(10);
        UseProfile.NumShowedAccumulationRewardRandom = shownBefore;

        // The win of level 30, a tenth level past the checkpoint, so only the count can decide
        // whether the popup opens.
        var step = AccumulationStep.Decide(data, null, 31, 31);
        // Holds in the refused row too: there are still skins to offer, so it is the limit that
        // keeps the popup closed and not a lack of items.
        Assert.True(step.RandomMode && step.AnyOffer);
        Assert.Equal(opens, step.OpensCongratulation);
        Assert.Equal(shownAfter, UseProfile.NumShowedAccumulationRewardRandom);
    }

    [Fact]
    public void With_every_video_skin_owned_random_mode_offers_nothing_and_counts_nothing()
    {
        var data = Data(10);
        // Owning the complete test catalogs leaves no substitute to draw. The win checked is level
        // 20, where an offer would otherwise be due.
        UseProfile.OwnedBirdSkin = new List<BirdSkin> { CheckpointBird, OtherBird };
        UseProfile.OwnedBranchSkin = new List<int> { 0, 1, 2 };
        UseProfile.OwnedThemeSkin = new List<int> { 0, 1, 2 };

        var step = AccumulationStep.Decide(data, null, 21, 21);
        Assert.False(step.OpensCongratulation || step.AnyOffer);
        // An empty offer must not use up one of the limited turns, or a player would lose it
        // without having seen a popup.
        Assert.Equal(0, UseProfile.NumShowedAccumulationRewardRandom);
    }

    [Fact]
    public void The_remote_switch_and_the_start_level_keep_the_bar_away()
    {
        var data = Data(10, 20);
        // 5 and 6 stand for the wins of levels 4 and 5. The bar is therefore first shown one win
        // before the start level, still at 0%.
        Assert.False(AccumulationStep.Decide(data, null, 5, 5).Shown);
        Assert.True(AccumulationStep.Decide(data, null, 6, 6).Shown);
        Remote(("on_off_accumulation_reward_level_start", "off"));
        // Without the switch this call would reach checkpoint 10, so the switch overrides even a
        // due reward.
        Assert.False(AccumulationStep.Decide(data, null, 11, 11).Shown);
    }

    // ---------------------------------------------------------------- through the real win popup

    /// <summary>Boots onto a one-move level of that number and wins it.</summary>
    private void Win(int level, params int[] checkpoints)
    {
        // The following level is written as well, because tests that press Next or wait for the
        // game to move on need something to load.
        WriteLevel(level, B4(-1, 0, 0, 0), B4(1, 0));
        WriteLevel(level + 1, B4(-1, 3, 3, 3), B4(1, 3));
        BootOnto(level);
        WaitPlayable();
        // The catalogs are replaced after the boot, on the running game's data, and before the
        // winning move, because the win is what makes the popup read them.
        DataContain.Current.accumulationRewardDatabase = Checkpoints(checkpoints);
        SkinCatalogs(DataContain.Current);
        Move(1, 0);
    }

    [Theory]
    [InlineData(5, 0, 0, false)]
    [InlineData(6, 0, 20, false)]
    [InlineData(10, 80, 100, true)]
    [InlineData(11, 0, 10, false)]
    public void The_win_popup_counts_the_bar_up_and_a_checkpoint_opens_the_congratulation(int level, int before, int after, bool opens)
    {
        // Keeps the rate popup from coming first. Level 11, one of the rows, is a rate level.
        UseProfile.CanShowRate = false;
        Win(level, 10, 20);
        Assert.True(Host.StepUntil(() => IsOpen(WinBox.instance), 10), "the win popup never opened");
        var box = WinBox.instance!;
        var accum = box.accumRewardController!;
        Assert.True(box.accumulationReward!.GameObject.ActiveInHierarchy);
        Assert.False(box.winIcon!.GameObject.ActiveInHierarchy);

        // Every number the label shows lies between the two shares, the first one being where the bar stood.
        var seen = new List<int>();
        // The label is read while the host steps, which records the count-up as the player sees
        // it. In the row for level 5 the first reading is already the target, so the wait ends at
        // once.
        Assert.True(Host.StepUntil(() =>
        {
            seen.Add(int.Parse(accum.progressTxt!.Value.TrimEnd('%'), CultureInfo.CurrentCulture));
            return accum.progressTxt.Value == after + "%";
        }, 4), $"the bar never reached {after}%: {accum.progressTxt!.Value}");
        Assert.Equal(before, seen[0]);
        Assert.All(seen, v => Assert.InRange(v, before, after));
        // The bar is filled as a fraction and the label shows a percentage, so 20% must match a
        // fill of 0.2, here to three decimals.
        Assert.Equal(after / 100f, accum.progressBar!.FillAmount, 3);

        // At a checkpoint the win popup hides its own Next, leaving the congratulation popup to
        // lead on.
        Assert.Equal(!opens, box.nextLevelBtn!.GameObject.ActiveSelf);
        // Time for the popup to open after the bar has filled. The wait also runs in the rows
        // without a checkpoint, to show that nothing opens late.
        Host.Step(1.5f);
        Assert.Equal(opens, IsOpen(RewardCongratulationBox.instance));
        if (!opens) return;
        var popup = RewardCongratulationBox.instance!;
        // None of the three skins is owned, so bird, house and theme are all on offer and the
        // panel for three is chosen.
        Assert.Same(popup.fullReward, popup.ShownPanel);
        Assert.Equal(3, popup.fullReward!.nunRewardShow);
        Assert.True(IsOpen(box));
    }

    [Fact]
    public void A_random_offer_replaces_the_win_popups_panel_and_titles_the_popup_complete()
    {
        UseProfile.CanShowRate = false;
        // Level 30 lies past the only checkpoint, 10, and is a tenth level, so the win falls into
        // random mode with an offer due.
        Win(30, 10);
        Assert.True(Host.StepUntil(() => IsOpen(RewardCongratulationBox.instance), 10), "no random offer opened");
        var box = WinBox.instance!;
        // Unlike at a checkpoint, where the win popup's bar is seen filling first, its main panel
        // is off here.
        Assert.False(box.mainPanel!.GameObject.ActiveSelf);
        Assert.False(box.nextLevelBtn!.GameObject.ActiveSelf);
        Assert.Equal("COMPLETE", RewardCongratulationBox.instance!.titleTxt!.Value);
        Assert.Equal(1, UseProfile.NumShowedAccumulationRewardRandom);
    }

    [Fact]
    public void A_checkpoint_reached_on_a_rate_popup_win_opens_the_congratulation_once_the_rate_popup_closes()
    {
        // Level 11 is a rate level; its win reaches the checkpoint.
        Win(11, 11, 20);
        Assert.True(Host.StepUntil(() => IsOpen(DialogueRate.instance), 10), "the rate popup never opened");
        // Remembers the controller of the won level. Comparing instances later tells whether the
        // game is still on that level or has loaded another one.
        var won = Root;
        Assert.False(IsOpen(RewardCongratulationBox.instance));
        Host.Step(0.6f);
        Host.ClickAt(HeadlessHost.ScreenPointOf(DialogueRate.instance!.btnClose!.GameObject));
        Host.Step(0.5f);

        Assert.True(IsOpen(RewardCongratulationBox.instance));
        // Closing the rate popup normally leads to the next level. With a reward waiting, the same
        // controller must still be there.
        Assert.Same(won, GamePlayController.Instance);
        Assert.False(IsOpen(DialogueRate.instance));
        Assert.Equal(GiftType.BirdSkin_2_1, RewardCongratulationBox.instance!.birdData?.birdType);

        // Its Next leads on to the next level, as the rate popup's close did.
        Assert.True(Host.StepUntil(() => RewardCongratulationBox.instance!.nextLevelBtn!.Transform.LocalScale.X > 0.99f, 3));
        Host.ClickAt(HeadlessHost.ScreenPointOf(RewardCongratulationBox.instance!.nextLevelBtn!.GameObject));
        // An ad may come up on the way, so its close button is tried at each step. A new
        // controller alone is not enough: the level must also have reached Playing.
        Assert.True(Host.StepUntil(() =>
        {
            Host.Click(AdOverlay.CLOSE_BUTTON_NAME);
            return !ReferenceEquals(GamePlayController.Instance, won) && GamePlayController.Instance?.state == StateGame.Playing;
        }, 20), "the next level never came up");
        Assert.Equal(12, UseProfile.CurrentLevelPlay);
        // Leaving through Next without claiming must not grant the bird.
        Assert.Null(UseProfile.OwnedBirdSkin?.FirstOrDefault(s => s == CheckpointBird));
    }

    // ---------------------------------------------------------------- the congratulation popup

    private RewardCongratulationBox OpenPopup(bool bird, bool branch, bool theme)
    {
        // A level has to be running before DataContain.Current can be filled and the popup shown.
        // The popup is opened directly, without a win, so the tests choose the offer freely.
        Play(B4(-1, 0, 0, 0), B4(1, 0, 1, 1));
        var data = DataContain.Current;
        SkinCatalogs(data);
        // A null means that kind is not offered; the popup picks its panel and cells from what
        // remains.
        var box = RewardCongratulationBox.Setup(
            bird ? data.birdSkinDatabase.GetBirdSkinData(GiftType.BirdSkin_2_1) : null,
            branch ? data.branchSkinDatabase.GetBranchSkinData(GiftType.AutumnBranch) : null,
            theme ? data.themeSkinDatabase.GetThemeData(GiftType.AutumnTheme) : null);
        box.Show();
        Host.Step(0.7f);
        return box;
    }

    /// <summary>
    /// Clicks the button's place on the screen instead of calling ClaimReward, so a covered or
    /// hidden button would be noticed.
    /// </summary>
    private void ClickClaim(AccumRewardItem cell)
    {
        Host.ClickAt(HeadlessHost.ScreenPointOf(cell.claimButton!.GameObject));
        Host.Frame();
    }

    [Theory]
    // offered items, the panel that shows them, its shown cells
    [InlineData(true, false, true, "BirdAnotherReward", "BirdCell ThemeCell")]
    [InlineData(false, true, false, "OnlyOneReward", "BranchCell")]
    [InlineData(true, true, true, "FullReward", "BirdCell BranchCell ThemeCell")]
    public void Each_cell_grants_its_item_once_after_a_video_and_the_last_claim_moves_on(bool bird, bool branch, bool theme, string panel, string cells)
    {
        var box = OpenPopup(bird, branch, theme);
        var shown = box.ShownPanel!;
        Assert.Equal(panel, shown.Name);
        // OfType drops empty slots of the panel's array, and the filter drops cells that are
        // present but switched off.
        var filled = shown.rewards.OfType<AccumRewardItem>().Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(cells, string.Join(" ", filled.Select(c => c.Name)));
        var names = new Dictionary<string, string> { ["BirdCell"] = "NEW BIRD", ["BranchCell"] = "NEW HOUSE", ["ThemeCell"] = "NEW THEME" };
        Assert.All(filled, c => Assert.Equal(names[c.Name], c.nameTxt!.Value));
        var won = Root;
        // Makes a video available. The test of the failing claim leaves this call out.
        Online();

        foreach (var cell in filled)
        {
            ClickClaim(cell);
            WatchAd();
            Assert.True(cell.IsClaimed);
            Assert.True(cell.claimedIcon!.GameObject.ActiveSelf);
            Assert.False(cell.claimButton!.GameObject.ActiveSelf);
            // A second claim asks for no second video and grants nothing more.
            cell.ClaimReward();
            Host.Step(0.5f);
            // The pattern is also false when the overlay does not exist, so both a missing and a
            // hidden ad count as no second video.
            Assert.False(Host.Find(AdOverlay.CLOSE_BUTTON_NAME) is { ActiveInHierarchy: true }, "a second video came up");
        }

        // Counts copies instead of asking whether the skin is there, so a double grant fails. An
        // owned list that is still null counts as 0.
        Assert.Equal(bird ? 1 : 0, UseProfile.OwnedBirdSkin?.Count(s => s == CheckpointBird) ?? 0);
        Assert.Equal(branch ? 1 : 0, UseProfile.OwnedBranchSkin?.Count(id => id == 1) ?? 0);
        Assert.Equal(theme ? 1 : 0, UseProfile.OwnedThemeSkin?.Count(id => id == 1) ?? 0);
        // A claimed house is also put to use at once, not just added to the owned ones.
        if (branch) Assert.Equal(1, UseProfile.CurrentBranchSkin);
        Assert.False(box.nextLevelBtn!.GameObject.ActiveSelf);
        // Nothing presses Next here: the claim of the last open cell has to start the move by
        // itself.
        Assert.True(Host.StepUntil(() =>
        {
            Host.Click(AdOverlay.CLOSE_BUTTON_NAME);
            return !ReferenceEquals(GamePlayController.Instance, won) && GamePlayController.Instance?.state == StateGame.Playing;
        }, 20), "the last claim never moved on");
    }

    [Fact]
    public void Without_a_video_the_cell_stays_claimable_and_Next_leaves_with_nothing_granted()
    {
        // Online() is not called, so the claim finds no video to play.
        var box = OpenPopup(true, true, true);
        var cell = box.fullReward!.rewards[0]!;
        ClickClaim(cell);
        Host.Step(0.3f);
        // The player is told why nothing happened, and the cell keeps its button for another try.
        Assert.Contains(Roost.Game.App.Localization.Get(LocalizationKey.NOADS_MOMENT), Host.VisibleTexts());
        Assert.False(cell.IsClaimed);
        Assert.True(cell.claimButton!.GameObject.ActiveSelf);

        var won = Root;
        Assert.True(Host.StepUntil(() => box.nextLevelBtn!.Transform.LocalScale.X > 0.99f, 3), "Next never showed up");
        Host.ClickAt(HeadlessHost.ScreenPointOf(box.nextLevelBtn!.GameObject));
        Assert.True(Host.StepUntil(() =>
        {
            Host.Click(AdOverlay.CLOSE_BUTTON_NAME);
            return !ReferenceEquals(GamePlayController.Instance, won) && GamePlayController.Instance?.state == StateGame.Playing;
        }, 20), "Next never moved on");
        // The profile may hold no list at all when nothing was ever granted, so null is read as an
        // empty one.
        Assert.DoesNotContain(CheckpointBird, UseProfile.OwnedBirdSkin ?? new List<BirdSkin>());
        Assert.DoesNotContain(1, UseProfile.OwnedBranchSkin ?? new List<int>());
    }
}

/*
 * Opens the versus win, draw, loss, rank-up and season-end popups over a booted level without
 * playing a match. Open does what the end of a match does: it works out the new score, stores it
 * in the profile, sets the opponent's rank score and hands a MatchResult to VersusResultPopups.
 * Tests then step time past the delayed rank check and read the cards, the device marks and the
 * scene loads. Profile, device store and hooks are static, so each test sets the ones it depends
 * on after Boot.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.PvP;
using Roost.Platform;
using Roost.Platform.Storage;
using Roost.Tests.Puzzle;

namespace Roost.Tests.PvP;

/// <summary>The versus result, rank-up and season-end popups over the real level scene, opened as a booked result opens them.</summary>
public sealed class VersusResultPopupTests : BoardTestBase
{
    private void Boot() => Play(B4(-1, 0, 0, 0), B4(1, 0), B4(-1, 1));

    /// <summary>Books the score change as the match does and opens the popup of the result.</summary>
    private static BaseBox Open(EndGameType type, int old, int oppScore = 200, bool surrender = false)
    {
        // The score is stored before the popup opens, because the rank check that follows a second
        // later, and the assertions on statue and frame, go by the profile's score.
        int now = VersusResultPopups.ScoreAfter(type, old);
        UseProfile.ScorePvP = now;
        PUNController.Match.OppRankScore = oppScore;
        // 150 and 90 are the match points of the player and the opponent, which the cards show
        // apart from the rank score change.
        return VersusResultPopups.Open(new MatchResult(type, old, now, surrender, false, 150, 90));
    }

    /// <summary>
    /// The stored highest rank counts a hundred per rank type and one per grade: Egg 3 is 3, Iron 1
    /// is 101, Iron 2 is 102. A win into Iron 2 with 102 already stored is therefore no news, and a
    /// win that stays in the first row leaves the stored 0 as it is.
    /// </summary>
    [Theory]
    // Egg Five into Iron One: a new rank type, the six-step reveal.
    [InlineData(290, 0, "Iron 1", true, 101)]
    // Egg Two into Egg Three: a new grade, shown at once.
    [InlineData(100, 0, "Egg 2 -> Egg 3", false, 3)]
    // Iron One into Iron Two, but Iron Two was shown this season already: nothing.
    [InlineData(370, 102, null, false, 102)]
    // A win that stays in the first row: nothing.
    [InlineData(10, 0, null, false, 0)]
    public void A_win_checks_the_rank_one_second_after_its_popup_opened(int old, int maxRank, string? rankText, bool reveal, int maxRankAfter)
    {
        Boot();
        DeviceStore.SetInt(RankController.MAX_RANK, maxRank);
        Open(EndGameType.Win, old);
        // 0.9 and then 0.3 seconds put one check on each side of the one-second mark.
        Host.Step(0.9f);
        Assert.False(IsOpen(RankUpPvPBox.instance));
        Host.Step(0.3f);

        // The new highest rank is already stored while its popup is still open, so it does not
        // depend on the player closing it.
        Assert.Equal(maxRankAfter, DeviceStore.GetInt(RankController.MAX_RANK, 0));
        if (rankText is null)
        {
            // Waits well past the check, so a popup that merely came late would be caught as well.
            Host.Step(2f);
            Assert.False(IsOpen(RankUpPvPBox.instance));
            return;
        }
        var box = RankUpPvPBox.instance!;
        Assert.True(IsOpen(box));
        Assert.Equal(rankText, box.tvRank!.Value);
        // The back button is hidden for the length of a reveal, so the player cannot leave
        // halfway; a plain change of grade offers it at once.
        Assert.Equal(reveal, !box.btnBack!.GameObject.ActiveSelf);
        if (reveal)
        {
            Assert.True(box.lastRankImage!.GameObject.ActiveSelf);
            Assert.False(box.aura!.GameObject.ActiveSelf);
            // The reveal began about 0.2 seconds ago, so the three steps look at it near 2.7, 5.7
            // and 7.3 seconds: the flash over the old statue, the new statue with the button still
            // hidden, and the finished state.
            Host.Step(2.5f);
            Assert.True(box.blindPanel!.Color.A > 0.1f, "no flash while the old statue shakes");
            Host.Step(3f);
            Assert.False(box.btnBack.GameObject.ActiveSelf);
            Assert.True(box.newRankImage!.GameObject.ActiveSelf, "the new statue is not there as the last flash fades");
            Host.Step(1.6f);
            Assert.False(box.IsRevealing);
            Assert.Equal(0f, box.blindPanel.Color.A, 2);
        }
        // Both ways meet here, and the popup must end with the same button, statue, aura and
        // title.
        Assert.True(box.btnBack.GameObject.ActiveSelf);
        Assert.True(box.newRankImage!.GameObject.ActiveSelf && box.aura!.GameObject.ActiveSelf && box.tvRank.GameObject.ActiveSelf);
        // The old statue is hidden only after a reveal; after a change of grade its object is
        // still active.
        Assert.Equal(reveal, !box.lastRankImage!.GameObject.ActiveSelf);
        Assert.Equal(RankController.GetRankData(UseProfile.ScorePvP).statue, box.newRankImage.Sprite);
        Assert.Equal(RankController.GetRankData(UseProfile.ScorePvP).frames, box.newFrame!.Sprite);
        // The rank popup lies over the win popup, so closing it must uncover that one and not take
        // it along.
        box.btnBack.OnClick.Invoke();
        Assert.False(IsOpen(box));
        Assert.True(IsOpen(WinPvPBox.instance));
    }

    [Fact]
    public void A_draw_shows_draw_and_plus_nought_on_both_cards_changes_no_score_and_checks_no_rank()
    {
        Boot();
        // An earlier surrender win in the same scene leaves no surrender mark on the draw.
        DeviceStore.SetInt(RankController.MAX_RANK, 1000);
        // A stored rank of 1000 lies above what this win reaches, so no rank-up popup gets in the
        // way. It goes back to 0 afterwards, so that a rank stored by the draw would be noticed.
        Assert.True(((WinPvPBox)Open(EndGameType.Win, 290, surrender: true))._otherSurrender!.ActiveSelf);
        DeviceStore.SetInt(RankController.MAX_RANK, 0);
        // The opponent's card shows the frame of its score lowered by its row's loss: 300 (Iron One) less 10 is Egg.
        var box = (WinPvPBox)Open(EndGameType.Draw, 290, oppScore: 300);
        // Goes past the one-second mark at which a win would check the rank.
        Host.Step(2f);

        Assert.Equal(290, UseProfile.ScorePvP);
        // A draw uses the win popup, so both cards have to be told apart from a win by their texts
        // and by the missing hat.
        foreach (var card in new[] { box.lablePlayer!, box.lableOtherPlayer! })
            Assert.Equal(("Draw", "+ 0", false), (card.tvState!.Value, card.tvScoreRank!.Value, card.kingHat!.ActiveSelf));
        Assert.Equal(GameArt.RankFrame(0), box.lableOtherPlayer!.frames!.Sprite);
        Assert.Equal(("150", "90"), (box.lablePlayer!.tvScore!.Value, box.lableOtherPlayer.tvScore!.Value));
        Assert.False(IsOpen(RankUpPvPBox.instance));
        Assert.Equal(0, DeviceStore.GetInt(RankController.MAX_RANK, 0));
        Assert.False(box._otherSurrender!.ActiveSelf);
    }

    [Fact]
    public void A_loss_by_lost_connection_shows_the_mark_and_the_rows_loss()
    {
        Boot();
        UseProfile.ScorePvP = 365;
        // Built directly and not through Open, with the score before the loss as first argument.
        // The profile already holds 375 - 10 = 365, and showing the popup must not take the loss a
        // second time.
        var box = LosePvPBox.Setup(375, false, null, true);
        box.Show();
        Host.Step(1f);
        Assert.True(box._lostConnect!.ActiveSelf);
        Assert.Equal(1f, box._lostConnect.Transform.LocalScale.X, 2);
        Assert.Equal(("Lose", "-10"), (box.infoPlayer!.tvState!.Value, box.infoPlayer.tvScoreRank!.Value));
        // The cards colour every change alike, a loss too.
        Assert.Equal(box.infoPlayer.winColor, box.infoPlayer.tvScoreRank.Color);
        Assert.Equal(365, UseProfile.ScorePvP);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Fight_without_a_ticket_opens_the_ticket_shop_over_the_popup_and_with_one_starts_the_search(int tickets, bool shop)
    {
        Boot();
        UseProfile.PlayFabId = "TESTER02";
        UseProfile.FreeTickitPVP1 = tickets;
        UseProfile.AdsAndIapTickit = 0;
        int shops = 0;
        // Counts calls in place of opening the real shop, so the popup below can be checked
        // without another box over it.
        VersusResultPopups.OpenTicketShop = () => shops++;
        var box = (WinPvPBox)Open(EndGameType.Win, 120);
        // Long enough for the rank check at one second to be over before the button is pressed.
        Host.Step(1.5f);
        box.btnFight!.OnClick.Invoke();
        Host.Frame();

        Assert.Equal(shop ? 1 : 0, shops);
        // Without a ticket the result popup stays open beneath the shop; with one it closes as the
        // search starts.
        Assert.Equal(shop, IsOpen(box));
        Assert.Equal(!shop, PUNController.Match.IsOnMatchMaking);
        // Ends the search that was started, so it does not run on after the test.
        if (!shop) PUNController.Match.StopMatchMaking();
    }

    [Fact]
    public void Home_goes_through_the_interstitial_to_the_versus_home_in_campaign_mode_once()
    {
        Boot();
        var loads = new List<string>();
        // Replaces the builder of the home scene with a recorder, so each load is counted and the
        // home itself is not built.
        SceneManager.Register(SceneName.HOME_SCENE_PVP, scene => loads.Add(scene.Name));
        // Starts from the versus mode, so that finding Campaign at the end shows the way home
        // switched it.
        GameController.Instance!.modeGame = ModeGame.PvP1;
        var box = (LosePvPBox)Open(EndGameType.Lose, 200);
        Host.Step(1f);
        box.btnBack!.OnClick.Invoke();
        // A second press at once, as from an impatient player; it must not lead to a second load.
        box.btnBack.OnClick.Invoke();

        Assert.True(Host.StepUntil(() =>
        {
            // The interstitial waits for its close button, so the condition presses it whenever it
            // is showing; without that the load would not be reached.
            if (Host.Find(Roost.Game.Online.AdOverlay.CLOSE_BUTTON_NAME) is { ActiveInHierarchy: true }) Host.Click(Roost.Game.Online.AdOverlay.CLOSE_BUTTON_NAME);
            return loads.Count > 0 && !Host.Engine.Scenes.IsFading;
        }, 20), "the versus home never loaded");
        // One more second gives a second load the time to show up before the list is compared.
        Host.Step(1f);
        Assert.Equal(new[] { SceneName.HOME_SCENE_PVP }, loads);
        Assert.Equal(ModeGame.Campaign, GameController.Instance!.modeGame);
    }

    [Fact]
    public void The_season_end_popup_marks_the_season_shown_as_it_opens_grants_nothing_and_confirm_reloads_the_home()
    {
        Boot();
        var loads = new List<string>();
        SceneManager.Register(SceneName.HOME_SCENE_PVP, scene => loads.Add(scene.Name));
        UseProfile.ScorePvP = 1620;
        DeviceStore.SetInt(PvPConfigController.OPEN_POPUP_SEASON_ENDED, 1);
        DeviceStore.SetInt(PvPConfigController.WAS_CLAIM_REWARD_PVP, 0);
        // Taken before the popup opens, to be compared after the home has reloaded: neither the
        // currencies nor the score of 1620 may have changed.
        int coins = UseProfile.Coin, gems = UseProfile.Gem, tickets = UseProfile.Tickit;
        Assert.True(SesonPvPEndBox.IsDue);

        var box = SesonPvPEndBox.Setup();
        // Showing the popup, not confirming it, turns the claimed mark to 1 and the pending mark
        // to 0. A player who quits with it open is therefore not shown it again.
        box.Show();
        var rank = RankController.GetRankData(1620);
        Assert.False(SesonPvPEndBox.IsDue);
        // The fallback values are the opposite of what is expected, so a mark that was never
        // written fails the check.
        Assert.Equal((1, 0), (DeviceStore.GetInt(PvPConfigController.WAS_CLAIM_REWARD_PVP, 0), DeviceStore.GetInt(PvPConfigController.OPEN_POPUP_SEASON_ENDED, 1)));
        Assert.Equal("Your Last Rank \n" + rank.Title, box.tvShowRank!.Value);
        Assert.Equal(rank.statue, box.iconRank!.Sprite);

        Host.Step(1f);
        box.btnConfirm!.OnClick.Invoke();
        Assert.True(Host.StepUntil(() => loads.Count > 0, 10), "the versus home never reloaded");
        Assert.Equal((coins, gems, tickets, 1620), (UseProfile.Coin, UseProfile.Gem, UseProfile.Tickit, UseProfile.ScorePvP));
    }
}

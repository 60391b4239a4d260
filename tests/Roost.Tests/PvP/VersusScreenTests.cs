/*
 * Plays whole versus matches in the match scene against a bot in the same process. Prepare
 * overwrites the levels the rank can draw, boots and sets the profile; StartMatch then opens
 * matchmaking and steps until the match runs and the wave can be played. From there tests move
 * birds, press the scene's buttons and step time. There are two views of one match: the player's
 * on the controller and the bot's under VersusEntry.Bot. What one side does reaches the other only
 * after some frames, so checks on the bot's side wait for it.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.PvP;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;
using Roost.Tests.Puzzle;

namespace Roost.Tests.PvP;

/// <summary>
/// The match scene against the in-process bot, on waves of the test's own: every level the Egg rank draws from
/// is the same small board, so the waves are known. Time is stepped frame by frame.
/// </summary>
public sealed class VersusScreenTests : BoardTestBase
{
    // Branch 0 completes with the bird of branch 1; branches 2 and 3 give moves that complete nothing.
    private static readonly StandConfig[] Wave = { B4(-1, 0, 0, 0), B4(1, 0), B4(-1, 1, 2), B4(1) };

    /// <summary>
    /// Puts a bomb on one bird, with fromTop 0 as the top bird of the branch. The first extra value
    /// is the number of moves it allows, the number shown on a fresh bomb.
    /// </summary>
    private static ExtralPlayData Bomb(int stand, int fromTop, int moves) => new()
    {
        type = ExtralPlayType.Boom,
        positionData = new ExtralPositionData { posType = ExtralPlayPosition.InBird, indexStand = stand, indexBird = fromTop },
        extralValues = new List<float> { moves },
    };

    /// <summary>Every level the Egg rank draws from becomes this wave; boots onto a campaign level and sets the player up.</summary>
    private void Prepare(StandConfig[]? wave = null, List<ExtralPlayData>? extrals = null)
    {
        string text = LevelFile.ToJson(new LevelConfig { standConfig = (wave ?? Wave).ToList(), extralsConfig = extrals ?? new() });
        // The levels are written before the boot, so whichever one the match draws, the wave is
        // the test's own.
        for (int n = 3; n < 60; n++) WriteLevel(n, text);
        BootOnto(TestLevel);
        WaitPlayable();
        UseProfile.PlayFabId = "TESTER01";
        // A score of 100 lies in the Egg rank, whose levels were just replaced. It is also the
        // base of the results checked later: 130 after a win, 95 after a loss.
        UseProfile.ScorePvP = 100;
        // Three tickets make the price of a match visible: a played match leaves 2, one that was
        // called off leaves 3.
        UseProfile.FreeTickitPVP1 = 3;
        VersusEntry.BotStyle = new VersusBot.Pace { SolveInline = true };
    }

    /// <summary>Boots, starts a search, lets the bot sit down and steps until the first wave can be played.</summary>
    private PvP1Controller StartMatch(List<ExtralPlayData>? extrals = null, StandConfig[]? wave = null)
    {
        Prepare(wave, extrals);
        VersusEntry.OpenMatchmaking();
        // Waits for the running state as well as the end of the fade, since moves count only while
        // the match runs.
        Assert.True(Host.StepUntil(() => GamePlayController.Instance?.pvp1Controller is PvP1Controller { Match.State: StateMatch.Running }
            && !Host.Engine.Scenes.IsFading, 40), "the match never started");
        WaitPlayable();
        // Bombs arrive after the branches, so a test that moved at once could spend a move before
        // the bomb was there to count it.
        if (extrals is { Count: > 0 })
            Assert.True(Host.StepUntil(() => Root.extralPlayController!.extralInGame.Count == extrals.Count && Root.extralPlayController.IsExtralsReady(), 10), "the bomb never came");
        return (PvP1Controller)Root.pvp1Controller!;
    }

    /// <summary>Boots and starts a search; the match data the bot sends is kept from the match scene while <paramref name="hold"/> says so.</summary>
    private PvPMatch StartWithDataHeld(Func<bool> hold)
    {
        // Must come before the handler is added, so the scenes loaded by the boot have passed by
        // the time it listens.
        Prepare();
        PvP1vs1ResponseData? held = null;
        SceneManager.SceneLoaded += scene =>
        {
            // Acts only when the match scene loads with data present: the data is put aside and
            // cleared, so the scene starts as if the message were still on its way.
            if (scene.Name != VersusScene.Name || PUNController.Match.Data is null) return;
            held = PUNController.Match.Data;
            PUNController.Match.Data = null;
        };
        VersusEntry.OpenMatchmaking();
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene?.Name == VersusScene.Name && !Host.Engine.Scenes.IsFading, 40), "the match scene never loaded");
        // The result is ignored on purpose, since a hold that never ends simply runs to the limit
        // of 60.
        Host.StepUntil(() => !hold(), 60);
        // Given back even after an endless hold. A match that had not given up by then would start
        // after all, and the test of the called-off match would fail.
        if (held is not null) PUNController.Match.Data = held;
        return PUNController.Match;
    }

    [Fact]
    public void Match_data_that_comes_after_the_scene_builds_the_first_wave_when_it_comes()
    {
        float until = 5f;
        // The condition counts itself down by one fixed step per call, so the data is held for
        // about five seconds after the match scene has come up.
        var match = StartWithDataHeld(() => (until -= Host.FixedStep) > 0);
        Assert.True(Host.StepUntil(() => match.State == StateMatch.Running, 10), "the match never started");
        WaitPlayable();
        Assert.Equal(Wave.Length, Board.standsInLevel.Count);
        Assert.Equal(new[] { 0, 0, 0 }, Colours(Branch(0)));
    }

    [Fact]
    public void A_match_whose_data_never_comes_is_called_off_and_return_to_matchmaking_goes_to_the_versus_home()
    {
        var match = StartWithDataHeld(() => true);
        Assert.True(Host.StepUntil(() => ConfirmBox.instance is { } b && b.ActiveInHierarchy, 30), "the match was never called off");
        // The static instance is the popup's object, so the component with the text and the button
        // has to be fetched from it.
        var box = ConfirmBox.instance!.GetComponent<ConfirmBox>()!;
        Assert.Equal("Create Match Failed\n\nReturn to Matchmaking", box.messegerText!.Value);
        Assert.Equal(StateMatch.End, match.State);
        box.yesBtn!.OnClick.Invoke();
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene?.Name == SceneName.HOME_SCENE_PVP, 10), "Return to Matchmaking did not lead to the versus home");
        Assert.Equal(ModeGame.Campaign, GameController.Instance!.modeGame);
        // The three tickets from Prepare are all there: a match that was never played costs
        // nothing.
        Assert.Equal(3, UseProfile.FreeTickitPVP1);
    }

    // ---------------------------------------------------------------- the match's level, branches and birds

    // A wave the player clears with one move: the lone 0 onto the three 0s.
    private static readonly StandConfig[] OneMoveWave = { B4(-1, 0, 0, 0), B4(1, 0) };

    /// <summary>
    /// Valid only once a match runs, because the campaign board the game boots onto need not be a
    /// LevelPvP.
    /// </summary>
    private static LevelPvP Versus => (LevelPvP)Board;

    /// <summary>Clears the one-move wave and steps until the next wave can be played.</summary>
    private void ClearOneMoveWave(PvP1Controller pvp)
    {
        // The number is read before the move, which already ends the wave. Waiting for the branch
        // count too matters, because the number goes up before the new branches are there.
        int wave = pvp.currentWaveMe;
        Move(1, 0);
        Assert.True(Host.StepUntil(() => pvp.currentWaveMe == wave + 1 && Board.standsInLevel.Count == OneMoveWave.Length, 10), "the next wave never came");
        WaitPlayable();
    }

    [Fact]
    public void A_won_wave_gives_its_pooled_branches_to_the_next_which_grow_in_doorless_and_set_the_level_to_play_back()
    {
        UseProfile.CurrentLevelPlay = 7;
        var pvp = StartMatch(wave: OneMoveWave);
        // A copy, because the board's own list is refilled for the next wave and could not be
        // compared with itself.
        var first = Board.standsInLevel.ToList();
        Assert.All(first, s => Assert.IsType<StandingBasePvP>(s));
        Assert.All(first, s => Assert.False(s.door!.Enabled));
        Assert.All(AllBirds(), b => Assert.IsType<BirdBasePvP>(b));

        int wave = pvp.currentWaveMe;
        Move(1, 0);
        Assert.True(Host.StepUntil(() => pvp.currentWaveMe == wave + 1, 10), "the wave was never passed");
        // The campaign's progress stands; the level to play is the highest unlocked again.
        Assert.Equal((TestLevel, TestLevel), (UseProfile.CurrentLevel, UseProfile.CurrentLevelPlay));
        Assert.True(Host.StepUntil(() => Board.standsInLevel.Count == OneMoveWave.Length, 5), "the next wave never came");
        // The new wave's branches come out of the pool, growing in over 0.15 s.
        Assert.True(Board.standsInLevel.All(s => first.Contains(s)), "the next wave made new branches");
        // Looked at as soon as the branches exist, so the growth must still be under way. The
        // absolute value leaves out a mirrored scale.
        Assert.InRange(MathF.Abs(Branch(0).Transform.LocalScale.Y), 0f, 0.9f);
        Host.Step(LevelPvP.StandScaleSeconds + 0.05f);
        Assert.Equal(1f, MathF.Abs(Branch(0).Transform.LocalScale.Y), 3);
        // A branch of the right column is mirrored by a negative X scale, and growing to full size
        // must keep that sign.
        Assert.Equal(-1f, Math.Sign(Branch(1).Transform.LocalScale.X));
        WaitPlayable();
        // Only the new wave's two branches are listed, so those of the cleared wave were not
        // counted twice on their way through the pool.
        Assert.Equal(OneMoveWave.Length, Versus.lsStanding.Count);
    }

    [Fact]
    public void Every_wave_reports_its_level_start_once_and_the_combo_pop_shows_match_points()
    {
        var starts = new List<string>();
        // Keeps the level value of each level_start event. The sink is static, so the finally
        // block takes it away again.
        Roost.Game.Online.AnalyticsController.Sink = (name, values) => { if (name == "level_start") starts.Add(values["level"]); };
        Roost.Game.Online.AnalyticsController.firebaseInitialized = true;
        // Only the match's own starts count here, not the campaign level the game boots onto.
        SceneManager.SceneLoaded += scene => { if (scene.Name == VersusScene.Name) starts.Clear(); };
        try
        {
            var pvp = StartMatch(wave: OneMoveWave);
            Assert.Single(starts);
            ClearOneMoveWave(pvp);
            // One entry per wave: the start of the match and the wave that followed, both under
            // the same level value.
            Assert.Equal(new[] { "40", "40" }, starts);
            // Inactive objects are searched too, since the pop may have faded out by the time the
            // next wave can be played.
            var pop = GameObject.FindObjectOfType<ComboPopView>(includeInactive: true)!;
            Assert.Equal(Roost.Game.App.Localization.Format(LocalizationKey.PVP_MATCH_POINTS, "1"), pop.pointsText!.Value);
        }
        finally
        {
            Roost.Game.Online.AnalyticsController.Sink = null;
        }
    }

    [Fact]
    public void Taps_count_only_while_the_match_runs()
    {
        var pvp = StartMatch(wave: OneMoveWave);
        pvp.Match!.Surrender(false);
        Assert.True(Host.StepUntil(() => pvp.Match.State == StateMatch.End, 3));
        // While the match ran, this move would complete branch 0. After the end no branch may even
        // be picked, and the lone bird must stay on branch 1.
        Move(1, 0);
        Host.Step(2f);
        Assert.Null(Board.standChosing);
        Assert.Equal(new[] { 0 }, Colours(Branch(1)));
    }

    [Theory]
    // Three left and two right: three rows, the extra branch's column is the right (+1).
    [InlineData(new[] { -1, -1, -1, 1, 1 }, 3, 1)]
    // Two and two: three rows, left (-1). One and four: four rows, left. A side of 0 is the left column.
    [InlineData(new[] { -1, -1, 1, 1 }, 3, -1)]
    [InlineData(new[] { 0, 1, 1, 1, 1 }, 4, -1)]
    public void A_waves_columns_take_the_rows_of_the_bigger_one_and_note_where_the_extra_branch_would_go(int[] sides, int rows, int extra)
    {
        // Only the first two branches carry birds, the three 0s and the lone 0, so the wave stays
        // playable whatever the columns look like.
        var wave = sides.Select((side, i) => B4(side, i == 0 ? new[] { 0, 0, 0 } : i == 1 ? new[] { 0 } : Array.Empty<int>())).ToArray();
        StartMatch(wave: wave);
        // In these cases the rows fit the columns after the extra branch has joined the smaller
        // one: 3 and 2 + 1 give 3, 2 + 1 and 2 give 3, 1 + 1 and 4 give 4.
        Assert.Equal((rows, rows, extra), (Board.StandParentLeft!.gridLayout!.rows, Board.StandParentRight!.gridLayout!.rows, Board.sideAddStand));
        for (int i = 0; i < sides.Length; i++)
            Assert.Same(sides[i] > 0 ? Board.rightStandParent : Board.leftStandParent, Branch(i).Transform.Parent);
    }

    [Fact]
    public void Every_move_score_undo_and_replay_of_the_match_is_a_step_the_rules_take_and_the_total_is_their_count()
    {
        var pvp = StartMatch();
        var match = pvp.Match!;
        var refused = new List<VersusStep>();
        // Added before the first move, so a refusal anywhere in the sequence below is caught.
        match.StepRefused += (step, _) => refused.Add(step);
        Step(2, 3);
        Host.Step(PvP1GameplayScene.DefaultReturnCoolDown);
        pvp.GameplayScene!.returnBtn!.OnClick.Invoke();
        Settle();
        CompleteFirstBranch(match);
        Step(2, 3);
        pvp.GameplayScene.replayWaveBtn!.OnClick.Invoke();
        WaitPlayable();
        CompleteFirstBranch(match);

        Assert.Empty(refused);
        Assert.Equal((0, false), (match.Run!.Refused, match.Run.Blocked));
        // Four moves, one undo and one replay make six steps, so seven or more means that scores
        // were counted as steps too.
        Assert.True(match.Run.Taken >= 7, $"only {match.Run.Taken} steps counted");
        Assert.Equal(match.Run.Total, match.MyScore);
        // The bot's OppScore is the player's total as the other side knows it, and it arrives some
        // frames later.
        Assert.True(Host.StepUntil(() => VersusEntry.Bot!.Match.OppScore == match.MyScore, 3), "the opponent never heard the total");
    }

    private void Step(int from, int to)
    {
        Move(from, to);
        Settle();
    }

    /// <summary>Completes branch 0 and waits for its combo points to reach the match total.</summary>
    private int CompleteFirstBranch(PvPMatch match)
    {
        // The wait for a total above 0 proves something only if the total was 0 before, so this is
        // called on a fresh wave or after a replay has taken the points back.
        Step(1, 0);
        Assert.True(Host.StepUntil(() => match.MyScore > 0, 5), "the completed branch scored nothing");
        return match.MyScore;
    }

    [Fact]
    public void Undo_rests_behind_its_cooldown_for_ten_seconds_and_a_tap_meanwhile_takes_nothing_back()
    {
        var pvp = StartMatch();
        var cooldown = pvp.GameplayScene!.coolDownReturnImg!;
        Assert.False(cooldown.IsCovering);
        Assert.Equal(0f, cooldown.fill!.FillAmount);

        Step(2, 3);
        Assert.True(pvp.GameplayScene!.returnBtn!.Interactable);
        pvp.GameplayScene!.returnBtn.OnClick.Invoke();
        Assert.True(cooldown.IsCovering);
        Assert.Equal(1f, cooldown.fill.FillAmount, 3);
        // While it covers the button, the fill also catches taps; once the cooldown is over it
        // must let them through again.
        Assert.True(cooldown.fill.RaycastTarget);
        Settle();
        Assert.Equal(new[] { 1, 2 }, Colours(Branch(2)));

        Step(2, 3);
        float left = cooldown.Remaining;
        // The cooldown ran on while the birds flew back and moved again, so only a range can be
        // expected here.
        Assert.InRange(left, 3f, 10f);
        Host.Step(2f);
        Assert.Equal(left - 2f, cooldown.Remaining, 1);
        // The seconds are rounded up, so 4.2 would read 5 and the number does not reach 0 before
        // the cooldown is over.
        Assert.Equal(((int)Math.Ceiling(cooldown.Remaining)).ToString(), cooldown.secondsTxt!.Value);
        Assert.Equal(cooldown.Remaining / 10f, cooldown.fill.FillAmount, 2);
        pvp.GameplayScene!.returnBtn.OnClick.Invoke();
        Settle();
        // The refused press leaves the bird on branch 3, and the move stays in the history: the
        // same press after the cooldown takes it back.
        Assert.Equal(new[] { 2 }, Colours(Branch(3)));

        Host.Step(cooldown.Remaining + 0.1f);
        Assert.False(cooldown.IsCovering);
        Assert.Equal(0f, cooldown.fill.FillAmount);
        Assert.False(cooldown.fill.RaycastTarget);
        pvp.GameplayScene!.returnBtn.OnClick.Invoke();
        Settle();
        Assert.Equal(new[] { 1, 2 }, Colours(Branch(2)));
    }

    [Fact]
    public void Replay_takes_the_waves_points_back_tells_the_opponent_rebuilds_the_wave_and_rests_five_seconds()
    {
        var pvp = StartMatch();
        var match = pvp.Match!;
        var bot = VersusEntry.Bot!.Match;
        CompleteFirstBranch(match);
        // The bot must have heard of the points first, or its later 0 could be the score it
        // started with and would say nothing about the replay.
        Assert.True(Host.StepUntil(() => bot.OppScore == match.MyScore, 3), "the opponent never heard of the points");

        pvp.GameplayScene!.replayWaveBtn!.OnClick.Invoke();
        // The player's own total drops in the same call as the press, while the opponent's view
        // needs a message.
        Assert.Equal(0, match.MyScore);
        Assert.True(Host.StepUntil(() => bot.OppScore == 0, 3), "the opponent never heard of the replay");
        WaitPlayable();
        Assert.Equal(new[] { 0, 0, 0 }, Colours(Branch(0)));
        // The same wave is built again; the wave number neither goes on nor changes otherwise.
        Assert.Equal(0, pvp.currentWaveMe);

        // A second press inside the cooldown does not start the wave over again.
        Step(2, 3);
        Assert.True(pvp.GameplayScene!.coolDownReplayWaveImg!.IsCovering);
        pvp.GameplayScene!.replayWaveBtn.OnClick.Invoke();
        // Half a second is enough for a replay to have moved the bird back, had the press been
        // taken.
        Host.Step(0.5f);
        Assert.Equal(new[] { 2 }, Colours(Branch(3)));

        Host.Step(5f);
        Assert.False(pvp.GameplayScene!.coolDownReplayWaveImg.IsCovering);
        pvp.GameplayScene!.replayWaveBtn.OnClick.Invoke();
        WaitPlayable();
        Assert.Equal(new[] { 1, 2 }, Colours(Branch(2)));
        Assert.Empty(Branch(3).birdsOn);
    }

    [Fact]
    public void An_exploding_bomb_replays_the_wave_after_two_seconds_with_its_points_taken_back_and_a_fresh_bomb()
    {
        // The bomb sits on the top bird of branch 2 and allows two moves. Completing branch 0 uses
        // the first and the move from 2 to 3 the second, so it goes off right after that.
        var pvp = StartMatch(new() { Bomb(2, 0, 2) });
        var match = pvp.Match!;
        CompleteFirstBranch(match);
        var bomb = Root.extralPlayController!.extralInGame.OfType<BoomExtral>().Single();
        Move(2, 3);
        Assert.Equal(StateExtral.Fail, bomb.state);
        // Read after the explosion: the points are still there, since they are taken back only
        // with the replay two seconds later.
        int scored = match.MyScore;
        Assert.True(scored > 0);

        Assert.True(Host.StepUntil(() => match.MyScore == 0, 4), "the wave's points were not taken back");
        WaitPlayable();
        Assert.Equal(new[] { 0, 0, 0 }, Colours(Branch(0)));
        Assert.Equal(new[] { 1, 2 }, Colours(Branch(2)));
        var ctl = Root.extralPlayController!;
        Assert.True(Host.StepUntil(() => ctl.extralInGame.Count == 1 && ctl.IsExtralsReady(), 10), "the bomb did not come back");
        var fresh = ctl.extralInGame.OfType<BoomExtral>().Single();
        // A new object that again shows 2, so neither the spent bomb nor its used-up count was
        // carried into the replay.
        Assert.NotSame(bomb, fresh);
        Assert.Equal("2", fresh.coolDownTxt!.Text);
        // In a campaign a bomb may end the level, but here the match goes on and the campaign's
        // lose popup stays away.
        Assert.Equal(StateMatch.Running, match.State);
        Assert.False(CampaignLoseBoxOpen());
    }

    /// <summary>
    /// A static instance can point to a destroyed popup, so both the box and its object must be
    /// alive and shown before it counts as open.
    /// </summary>
    private static bool CampaignLoseBoxOpen() =>
        Roost.Game.Progression.LoseBox.instance is { } box && box.IsAlive() && box.GameObject.IsAlive() && box.GameObject.ActiveInHierarchy;

    public enum Ending { BotSurrenders, ISurrender }

    /// <summary>
    /// From the starting 100, a win books 100 + 30 = 130 and a loss 100 - 5 = 95.
    /// </summary>
    [Theory]
    [InlineData(Ending.BotSurrenders, 130, "Win", "+30", true)]
    [InlineData(Ending.ISurrender, 95, "Lose", "-5", false)]
    public void A_surrender_books_one_result_and_opens_its_popup_with_the_cards_filled(Ending ending, int score, string word, string change, bool won)
    {
        var pvp = StartMatch();
        // The bot gives up through its own match, so the player's side learns of it only by
        // message, as from a real opponent.
        if (ending == Ending.BotSurrenders) VersusEntry.Bot!.Match.Surrender(false);
        else pvp.Match!.Surrender(false);

        BaseBox? box = null;
        Assert.True(Host.StepUntil(() => (box = won ? WinPvPBox.instance : LosePvPBox.instance) is { } b && b.GameObject.ActiveInHierarchy, 5), "no result popup");
        // Gives the cards time to fill and to slide into place, which the check for X at 0 relies
        // on.
        Host.Step(2f);
        Assert.Equal(score, UseProfile.ScorePvP);
        var card = won ? WinPvPBox.instance!.lablePlayer! : LosePvPBox.instance!.infoPlayer!;
        Assert.Equal((word, change, won), (card.tvState!.Value, card.tvScoreRank!.Value, card.kingHat!.ActiveSelf));
        Assert.Equal(RankController.GetRankData(score).frames, card.frames!.Sprite);
        if (won)
        {
            Assert.True(WinPvPBox.instance!._otherSurrender!.ActiveSelf);
            Assert.Equal("Lose", WinPvPBox.instance.lableOtherPlayer!.tvState!.Value);
            Assert.Equal(0f, WinPvPBox.instance.lablePlayer!.Rect!.AnchoredPosition.X, 1);
        }
        else Assert.False(LosePvPBox.instance!._lostConnect!.ActiveSelf);
        // One match must lead to one popup, so the box of the opposite result may be missing or
        // hidden but not open.
        Assert.False(won ? LosePvPBox.instance.IsAlive() && LosePvPBox.instance.GameObject.ActiveInHierarchy : WinPvPBox.instance.IsAlive() && WinPvPBox.instance.GameObject.ActiveInHierarchy);
        // Winner and loser alike have paid one of the three tickets.
        Assert.Equal(2, UseProfile.FreeTickitPVP1);
    }

    [Fact]
    public void The_clock_pulses_red_from_nine_seconds_left()
    {
        var pvp = StartMatch();
        var clock = pvp.GameplayScene!.timeTxt!;
        Assert.False(pvp.GameplayScene!.isCommingEnd);
        // Leaves about 10.5 seconds on the timer, safely above the limit; the two seconds stepped
        // next bring it to 8.5, below nine.
        Host.Step(pvp.Match!.Timer - 10.5f);
        Assert.False(pvp.GameplayScene!.isCommingEnd);
        Assert.Equal(1f, clock.Transform.LocalScale.X, 3);
        Host.Step(2f);
        Assert.True(pvp.GameplayScene!.isCommingEnd);
        // A moment into the pulse, so that scale and colour have moved measurably away from their
        // resting values.
        Host.Step(0.3f);
        Assert.True(clock.Transform.LocalScale.X > 1.01f);
        Assert.NotEqual(Color.White, clock.Color);
    }
}

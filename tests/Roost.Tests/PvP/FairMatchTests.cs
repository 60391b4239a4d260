using Roost.Game.PvP;
using Roost.Platform.Services.Realtime;
using Roost.Tests.Data;

namespace Roost.Tests.PvP;

/// <summary>The waves of a match are agreed once, before play, and nothing a peer sends later changes them.</summary>
public sealed class AgreedWavesTests : ProfileTestBase
{
    private const string OtherWaves = """{"listLevelPvPs":[{"level":3},{"level":4}],"timeBattle":600}""";

    private static IReadOnlyList<int> Levels(PvPMatch m) => m.Data!.listLevelPvPs.Select(l => l.level).ToList();

    [Fact]
    public void Match_data_sent_again_during_play_is_refused_on_both_devices()
    {
        var d = new TwoDevices();
        d.Meet();
        var agreed = Levels(d.A);
        Assert.Equal(agreed, Levels(d.B));

        // The joiner sends other waves in the middle of the match, and the creator tries it the other way round.
        d.B.Client.Send(PvPMatch.SyncLvConfigRPC, CallTarget.Others, true, false, CallArg.Of(OtherWaves));
        d.A.Client.Send(PvPMatch.SyncLvConfigRPC, CallTarget.Others, true, false, CallArg.Of(OtherWaves));
        d.Step(0.05f, 20);

        Assert.Equal(agreed, Levels(d.A));
        Assert.Equal(agreed, Levels(d.B));
        Assert.InRange(d.A.Timer, 55f, 60f);
    }

    [Fact]
    public void Match_data_from_the_rooms_creator_is_never_taken_by_the_joiner()
    {
        var d = new TwoDevices();
        d.A.StartMatchmaking(0, 1000);
        Assert.True(d.StepUntil(() => d.A.Client.InRoom));
        // A creator that buffers waves of its own before anyone joins: the joiner plays the ones it drew.
        d.A.Client.Send(PvPMatch.SyncLvConfigRPC, CallTarget.Others, true, false, CallArg.Of(OtherWaves));
        d.B.StartMatchmaking(0, 1000);
        Assert.True(d.StepUntil(() => d.A.IsConnectedToMatch && d.B.IsConnectedToMatch && d.A.Data is not null));
        d.Step(0.05f, 10);
        Assert.Equal(Levels(d.B), Levels(d.A));
        Assert.NotEqual(new[] { 3, 4 }, Levels(d.B));
    }
}

/// <summary>The stand-in opponent of a game without a server plays its own boards at a human pace.</summary>
public sealed class StandInOpponentTests : ProfileTestBase
{
    [Fact]
    public void The_stand_in_scores_only_what_its_play_of_the_waves_earns()
    {
        var rooms = new InProcessRealtimeServer();
        var me = new TestPlayer("AAAA1111", 300);
        var m = new PvPMatch(rooms.NewClient(), me);
        m.StartMatchmaking(0, 2000);
        for (int i = 0; i < 20 && !m.Client.InRoom; i++) m.Tick(0.05f);
        var bot = new VersusBot(rooms.NewClient(), 300, seed: 7, pace: new VersusBot.Pace { SolveInline = true });
        for (int i = 0; i < 100 && m.Data is null; i++) { bot.Tick(0.05f); m.Tick(0.05f); }
        Assert.NotNull(m.Data);
        m.BeginMatch();
        var totals = new List<int> { 0 };
        m.ScoresChanged += (_, theirs) => { if (theirs != totals[^1]) totals.Add(theirs); };
        for (int i = 0; i < 20 * 125 && m.State != StateMatch.End; i++) { bot.Tick(0.05f); m.Tick(0.05f); }

        // Each new total is one completed branch's combo step (1 to 6 points) or a wave's points taken back.
        Assert.True(totals[^1] > 0, "the stand-in scored nothing in two minutes");
        int top = Roost.Game.Puzzle.ComboDatabase.Shipped().Max(s => s.score);
        Assert.All(totals.Zip(totals.Skip(1)), p => Assert.True(p.Second - p.First <= top, $"the stand-in jumped from {p.First} to {p.Second}"));
    }
}

/// <summary>How strong the stand-in is: a good player beats it about half the time.</summary>
public sealed class StandInStrengthTests : ProfileTestBase
{
    /// <summary>A good player: the solver's way, a move every 1.5 to 2.5 seconds, one slip in thirty moves, the game's own waits.</summary>
    private static readonly VersusBot.Pace GoodPlayer = new()
    {
        MinMoveSeconds = 1.5f, MaxMoveSeconds = 2.5f, PoorMoveChance = 0.03, SolveInline = true,
    };

    [Fact]
    public void A_good_player_wins_about_half_of_sixty_two_minute_matches_against_the_stand_in()
    {
        int wins = 0, losses = 0;
        const int matches = 60;
        for (int k = 0; k < matches; k++)
        {
            // Iron Two against Iron Two on waves drawn as a joining player draws them.
            var d = new TwoDevices(420, 420, seconds: 120);
            int seed = k;
            d.B.BuildData = _ => PvP1vs1ResponseData.Draw(new RankController { random = new Random(seed) }, 420, 420);
            d.Meet();
            var good = new VersusPlayer(d.A, GoodPlayer, new Random(1000 + k), () => RankType.Iron);
            var standIn = new VersusPlayer(d.B, new VersusBot.Pace { SolveInline = true }, new Random(5000 + k), () => RankType.Iron);
            for (int i = 0; i < 20 * 130 && d.ResultsA.Count == 0; i++)
            {
                d.Step(0.05f);
                good.Tick(0.05f);
                standIn.Tick(0.05f);
            }
            var result = Assert.Single(d.ResultsA);
            if (result.Type == EndGameType.Win) wins++;
            else if (result.Type == EndGameType.Lose) losses++;
        }
        Assert.InRange(wins, matches * 35 / 100, matches * 65 / 100);
        Assert.True(losses >= matches / 10, $"the stand-in won only {losses} of {matches}");
    }
}

/// <summary>A device's match played without a board on screen, as the stand-in plays and the server tests drive devices.</summary>
public sealed class VersusPlayerTests : ProfileTestBase
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.3)]
    public void Every_step_of_a_played_match_is_one_the_rules_take(double slips)
    {
        var d = new TwoDevices(100, 130);
        d.Meet();
        var pace = TwoDevices.Quick with { PoorMoveChance = slips };
        var a = new VersusPlayer(d.A, pace, new Random(1), () => RankType.Egg);
        var b = new VersusPlayer(d.B, pace, new Random(2), () => RankType.Egg);
        var refused = new List<string>();
        d.A.StepRefused += (s, v) => refused.Add($"A {s}: {v.Problem}");
        d.B.StepRefused += (s, v) => refused.Add($"B {s}: {v.Problem}");
        for (int i = 0; i < 20 * 65 && d.ResultsA.Count == 0; i++)
        {
            d.Step(0.05f);
            a.Tick(0.05f);
            b.Tick(0.05f);
        }
        Assert.Empty(refused);
        Assert.True(a.Moves > 20 && b.Moves > 20, $"{a.Moves} and {b.Moves} moves");
        Assert.True(d.A.Run!.Total > 0 && d.B.Run!.Total > 0);
        Assert.True(a.WavesSorted + b.WavesSorted > 0);
        if (slips > 0) Assert.True(a.PoorMoves + b.PoorMoves > 0);
    }
}

/// <summary>A match builds branches of 4 to 6 slots: every board it can draw or extend with is one of those, and solvable.</summary>
public sealed class MatchBoardsTests : ProfileTestBase
{
    [Theory]
    [InlineData(RankType.Gold)]
    [InlineData(RankType.Sapphire)]
    [InlineData(RankType.Ruby)]
    [InlineData(RankType.Diamon)]
    public void Every_board_a_rank_draws_has_branches_of_four_to_six_slots(RankType rank)
    {
        var ranks = new RankController { random = new Random(41) };
        for (int draw = 0; draw < 20; draw++)
            foreach (var level in ranks.GetLevelConfigByRank(rank))
                Assert.All(level.standConfig, s => Assert.InRange(s.standData.type, TypeStand.Slot_4, TypeStand.Slot_6));
    }

    [Fact]
    public void Every_extra_level_is_a_match_board_the_solver_clears()
    {
        foreach (var rank in Enum.GetValues<RankType>())
        {
            var texts = Roost.Platform.Resources.LoadAllTexts(FindLevel.Folder + rank);
            Assert.True(texts.Count >= 10, $"{rank} has {texts.Count} extra levels");
            foreach (var text in texts)
            {
                Assert.True(LevelFile.TryParse(text.Text, out var level, out var problem), $"{rank}/{text.Name}: {problem}");
                Assert.All(level.standConfig, s => Assert.InRange(s.standData.type, TypeStand.Slot_4, TypeStand.Slot_6));
                Assert.Equal(SolveResult.Solved, new Solver().Solve(level).Result);
            }
        }
    }
}

/// <summary>The waves a match draws and the extra waves it takes past them.</summary>
public sealed class LevelSetsTests : ProfileTestBase
{
    [Fact]
    public void A_match_draws_three_rounds_of_the_higher_ranks_segments_in_draw_order()
    {
        var ranks = new RankController { random = new Random(3) };
        var data = PvP1vs1ResponseData.Draw(ranks, 100, 1000);
        var higher = RankController.GetRankData(1000);
        int perDraw = RankController.LevelDataRank(higher.rankType)!.lsStartEndlevel.Sum(s => s.limit);
        Assert.Equal((3 * perDraw, higher.toltalTime), (data.listLevelPvPs.Count, data.timeBattle));
        // Each round runs through the segments in their order.
        var segments = RankController.LevelDataRank(higher.rankType)!.lsStartEndlevel;
        for (int round = 0; round < 3; round++)
        {
            int k = round * perDraw;
            foreach (var seg in segments)
                for (int i = 0; i < seg.limit; i++, k++)
                    Assert.InRange(data.listLevelPvPs[k].level, seg.start, seg.end - 1);
        }
        Assert.All(data.listLevelPvPs, w => Assert.NotNull(w.levelConfig));
    }

    [Fact]
    public void Extra_waves_come_ten_at_a_time_in_the_folders_order_wrapping_and_every_match_starts_at_the_first()
    {
        var find = new FindLevel();
        var names = Roost.Platform.Resources.LoadAllTexts(FindLevel.Folder + RankType.Gold).Select(t => int.Parse(t.Name[6..])).ToList();
        var first = find.FindMoreLevel(RankType.Gold, 10).Select(w => w.level).ToList();
        var second = find.FindMoreLevel(RankType.Gold, 10).Select(w => w.level).ToList();
        Assert.Equal(names.Take(10), first);
        Assert.Equal(Enumerable.Range(10, 10).Select(i => names[i % names.Count]), second);
        find.NewMatch();
        Assert.Equal(first, find.FindMoreLevel(RankType.Gold, 10).Select(w => w.level));
        // The server takes the same waves past the agreed list.
        Assert.Equal(names, Enumerable.Range(30, names.Count).Select(w => names[VersusBoards.ExtraIndex(w, 30, names.Count)]));
    }

    [Fact]
    public void A_match_called_off_on_the_versus_home_only_starts_the_search_again()
    {
        var d = new TwoDevices();
        d.PlayerA.SavedRoom = "old room";
        d.A.OnHomeScene = () => true;
        d.A.StartMatchmaking(0, 1000);
        Assert.True(d.StepUntil(() => d.A.Client.InRoom));
        d.A.CancelMatch();
        Assert.Equal(("", true, StateMatch.None, 0), (d.PlayerA.SavedRoom, d.A.IsOnMatchMaking, d.A.State, d.Cancels));
    }
}

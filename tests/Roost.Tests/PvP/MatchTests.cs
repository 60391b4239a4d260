/*
 * Puts two matches, or a match and a bot, on one in-process room server and checks how they meet,
 * score, end and refuse bad calls. TwoDevices owns the server, the clock it reads and both
 * players. A test usually calls Meet, which leaves both matches running, then acts on A or B and
 * moves time on with Step or StepUntil. Booked results land in ResultsA and ResultsB and
 * cancellations in Cancels, so a test can step on after an outcome and see that nothing is booked
 * twice. TestPlayer holds what a match spends, saves and pushes.
 */
using Roost.Game.PvP;
using Roost.Platform.Services.Realtime;
using Roost.Tests.Data;

namespace Roost.Tests.PvP;

/// <summary>A player for a match in a test: its score, tickets and saved room in memory.</summary>
public sealed class TestPlayer : IPvPPlayer
{
    public TestPlayer(string id, int score) { UserId = id; Score = score; }
    public string UserId { get; }
    public string NickName => "Nick " + UserId;
    public int Score { get; set; }
    public int Tickets { get; set; } = 5;
    public List<int> Pushed { get; } = new();
    public string SavedRoom { get; set; } = "";
    public List<string> RoomsSaved { get; } = new();
    public void SpendTicket() => Tickets--;
    /// <summary>
    /// Only records the push and leaves Score alone. The callback runs before the method returns,
    /// so a match never has to wait for an upload.
    /// </summary>
    public void PushScore(int score, Action? onDone) { Pushed.Add(score); onDone?.Invoke(); }
}

/// <summary>Two devices in one process, matched through the in-process rooms, driven frame by frame.</summary>
public sealed class TwoDevices
{
    /// <summary>
    /// The time the room server reads, in milliseconds. Step moves it together with the two
    /// matches, so server time and match time stay in line however fast the test runs.
    /// </summary>
    private long _nowMs;
    public readonly InProcessRealtimeServer Rooms;
    public readonly TestPlayer PlayerA, PlayerB;
    public readonly PvPMatch A, B;
    public readonly List<MatchResult> ResultsA = new(), ResultsB = new();
    public int Cancels;

    public TwoDevices(int scoreA = 100, int scoreB = 120, IRealtimeClient? clientA = null, IRealtimeClient? clientB = null, int seconds = 60)
    {
        // The lambda reads the field at each call, so the server sees every later change Step
        // makes to it.
        Rooms = new InProcessRealtimeServer(() => _nowMs);
        PlayerA = new TestPlayer("AAAA1111", scoreA);
        PlayerB = new TestPlayer("BBBB2222", scoreB);
        A = New(clientA ?? Rooms.NewClient(), PlayerA, ResultsA, seconds);
        B = New(clientB ?? Rooms.NewClient(), PlayerB, ResultsB, seconds);
        A.Cancelled += () => Cancels++;
        B.Cancelled += () => Cancels++;
    }

    /// <summary>A quick player for a device's match: the solver's way, a move every few tenths of a second, no slips.</summary>
    public static VersusBot.Pace Quick => new()
    {
        MinMoveSeconds = 0.15f, MaxMoveSeconds = 0.3f, PoorMoveChance = 0, MinScoreSeconds = 0.2f, MaxScoreSeconds = 0.3f,
        WaveGapSeconds = 0.4f, ReplaySeconds = 0.5f, SolveInline = true,
    };

    /// <summary>Frames on real time (a server checks the match's clock) until the condition holds; the players play along.</summary>
    public async Task<bool> RunRealTime(Func<bool> condition, double seconds, params VersusPlayer[] players)
    {
        // Each frame gets the time measured since the last one, so match time follows the
        // stopwatch even when the delay below sleeps longer than its 10 ms.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            Step(dt);
            foreach (var p in players) p.Tick(dt);
            await Task.Delay(10);
        }
        // Checks once more, because the last frame before the time ran out may have met the
        // condition.
        return condition();
    }

    private static PvPMatch New(IRealtimeClient client, TestPlayer player, List<MatchResult> results, int seconds)
    {
        // Fixed waves replace the drawn ones: three waves give levels 20, 21 and 22, so a test's
        // boards do not depend on rank or chance.
        var m = new PvPMatch(client, player) { BuildData = _ => Data(3, seconds) };
        m.ResultBooked += results.Add;
        return m;
    }

    /// <summary>Match data of campaign levels 20 on, with their bodies, as a joining device builds it.</summary>
    public static PvP1vs1ResponseData Data(int waves, int seconds) => new()
    {
        timeBattle = seconds,
        listLevelPvPs = Enumerable.Range(0, waves).Select(i =>
        {
            var wave = new LevelConfigWithID { level = 20 + i };
            wave.InitLvConfig();
            return wave;
        }).ToList(),
    };

    public void Step(float dt = 0.05f, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before either match ticks, so both see the same new time in a frame.
            // The cast drops fractions of a millisecond: 0.05 adds 50, while a measured frame of
            // 10.7 ms adds 10.
            _nowMs += (long)(dt * 1000);
            A.Tick(dt);
            B.Tick(dt);
        }
    }

    /// <summary>
    /// Seconds here are stepped time, not waiting time: the defaults allow about 200 frames of
    /// 0.05. The condition is tested before each frame, so one that already holds costs no frame,
    /// and once more after the last.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float seconds = 10f, float dt = 0.05f)
    {
        for (float t = 0; t < seconds; t += dt)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>A searches first and makes the room; B finds it; both load and start.</summary>
    public void Meet()
    {
        // A must be in its room before B searches, or B could find nothing to join. This order
        // also settles the roles: A is player 1 and B is player 2.
        A.StartMatchmaking(0, 1000);
        Assert.True(StepUntil(() => A.Client.InRoom), "A never got a room");
        B.StartMatchmaking(0, 1000);
        // Being connected is not enough: A plays the waves B built, so A.Data stays null until
        // they arrive.
        Assert.True(StepUntil(() => A.IsConnectedToMatch && B.IsConnectedToMatch && A.Data is not null), "the two never met");
        // Both devices have to begin; with only one of them on its match screen, play never starts
        // and the match is cancelled.
        A.BeginMatch();
        B.BeginMatch();
        Assert.True(StepUntil(() => A.State == StateMatch.Running && B.State == StateMatch.Running), "play never started");
    }
}

public sealed class MatchTests : ProfileTestBase
{
    [Fact]
    public void Two_devices_meet_in_one_room_with_their_roles_the_same_waves_and_one_ticket_spent_each()
    {
        var d = new TwoDevices();
        d.Meet();

        Assert.Equal((1, 2), (d.A.PlayerId, d.B.PlayerId));
        Assert.Equal(d.B.Data!.listLevelPvPs.Select(l => l.level), d.A.Data!.listLevelPvPs.Select(l => l.level));
        Assert.All(d.A.Data.listLevelPvPs, l => Assert.NotNull(l.levelConfig));
        // Compared at zero decimals, since a few frames of 0.05 may already have run off the
        // clock.
        Assert.Equal(60, d.A.Timer, 0);
        Assert.Equal((4, 4), (d.PlayerA.Tickets, d.PlayerB.Tickets));
        Assert.Equal(d.A.Client.CurrentRoom!.Name, d.PlayerA.SavedRoom);
        Assert.Equal(d.PlayerB.UserId, d.A.GetEnemyID());
        Assert.Equal(d.PlayerA.UserId, d.B.GetEnemyID());
        // Loading made the room invisible: a third searcher makes its own.
        Assert.Empty(Listed(d.Rooms));
    }

    /// <summary>
    /// The score range is wide enough for the scores used here, so an empty list means the room is
    /// hidden, not filtered out by score.
    /// </summary>
    private static IReadOnlyList<RoomInfo> Listed(InProcessRealtimeServer rooms) =>
        rooms.List(PvPMatch.LOBBY, RoomFilter.Between(PvPMatch.PROP_SCORE, 0, 100000));

    [Theory]
    [InlineData(30, 10, EndGameType.Win, EndGameType.Lose)]
    [InlineData(10, 30, EndGameType.Lose, EndGameType.Win)]
    [InlineData(20, 20, EndGameType.Draw, EndGameType.Draw)]
    public void At_the_clock_both_devices_book_the_same_result_from_the_same_totals(int scoreA, int scoreB, EndGameType a, EndGameType b)
    {
        var d = new TwoDevices(100, 120);
        d.Meet();
        d.A.SyncScore(scoreA);
        // B's last points come in the final frames of the clock: the final totals still agree.
        Assert.True(d.StepUntil(() => d.A.Timer < 0.2f, 70));
        // Less than 0.2 seconds is left, about four frames, so these points must still reach A
        // before it books its result.
        d.B.SyncScore(scoreB);
        Assert.True(d.StepUntil(() => d.ResultsA.Count == 1 && d.ResultsB.Count == 1, 10));
        // Ten more seconds of frames, so that a second booking would show up and fail the Single
        // checks below.
        d.Step(0.05f, 200);

        Assert.Equal(a, Assert.Single(d.ResultsA).Type);
        Assert.Equal(b, Assert.Single(d.ResultsB).Type);
        Assert.Equal((scoreA, scoreB), (d.ResultsA[0].MyTotal, d.ResultsA[0].OppTotal));
        Assert.Equal((scoreB, scoreA), (d.ResultsB[0].MyTotal, d.ResultsB[0].OppTotal));
        // The rank is looked up from the player's own score before the match. loseScore is added,
        // not subtracted, so it carries its own sign, and a loss cannot take the score below zero.
        int Expected(int old, EndGameType t) => t switch
        {
            EndGameType.Win => old + RankController.GetRankData(old).winScore,
            EndGameType.Lose => Math.Max(0, old + RankController.GetRankData(old).loseScore),
            _ => old,
        };
        Assert.Equal(Expected(100, a), d.PlayerA.Score);
        Assert.Equal(Expected(120, b), d.PlayerB.Score);
        Assert.Equal("", d.PlayerA.SavedRoom);
        // Booking clears the saved room and both devices leave, so no room remains on the server
        // to return to.
        Assert.Equal(0, d.Rooms.RoomCount);
    }

    [Fact]
    public void A_surrender_is_one_loss_here_and_a_surrender_win_there_and_pressing_again_books_nothing()
    {
        var d = new TwoDevices();
        d.Meet();
        d.B.Surrender(false);
        d.B.Surrender(false);
        d.Step(0.05f, 20);
        // Leaving after the surrender is a second sign to A that B is gone; A must still book only
        // one win.
        d.B.LeaveRoom();
        d.Step(0.05f, 150);

        var lost = Assert.Single(d.ResultsB);
        Assert.Equal((EndGameType.Lose, false), (lost.Type, lost.LostConnection));
        var won = Assert.Single(d.ResultsA);
        Assert.Equal((EndGameType.Win, true), (won.Type, won.OtherSurrender));
    }

    [Fact]
    public void A_leaver_gives_the_other_a_win_and_books_a_loss_itself()
    {
        var d = new TwoDevices();
        d.Meet();
        d.Step(0.05f, 10);
        ((InProcessRealtimeClient)d.B.Client).DropConnection();
        d.Step(0.05f, 150);

        // B never called Surrender, yet A's win carries OtherSurrender: a dropped opponent is
        // booked like one that gave up. LostConnection on B's side tells the two cases apart.
        Assert.Equal(EndGameType.Win, Assert.Single(d.ResultsA).Type);
        Assert.True(d.ResultsA[0].OtherSurrender);
        var lost = Assert.Single(d.ResultsB);
        Assert.Equal(EndGameType.Lose, lost.Type);
        Assert.True(lost.LostConnection);
    }

    [Fact]
    public void Loading_that_never_reaches_play_cancels_without_spending_a_ticket_or_changing_the_score()
    {
        var d = new TwoDevices();
        d.A.StartMatchmaking(0, 1000);
        Assert.True(d.StepUntil(() => d.A.Client.InRoom));
        d.B.StartMatchmaking(0, 1000);
        Assert.True(d.StepUntil(() => d.A.Data is not null));
        d.A.BeginMatch(); // B never opens its match screen
        // 230 frames of 0.1 make 23 seconds, long enough for A to give up waiting for B.
        d.Step(0.1f, 230);

        // Cancels adds up both devices, so 1 means a single cancellation between them.
        Assert.Equal(1, d.Cancels);
        Assert.Equal((5, 100), (d.PlayerA.Tickets, d.PlayerA.Score));
        Assert.Empty(d.ResultsA);
    }
}

/// <summary>Calls a forger sends into a running match: each is refused and changes nothing.</summary>
public sealed class MatchCallCheckTests : ProfileTestBase
{
    private static TwoDevices Running()
    {
        var d = new TwoDevices();
        d.Meet();
        return d;
    }

    [Fact]
    public void Totals_and_surrenders_that_name_another_player_than_their_sender_are_ignored()
    {
        var d = Running();
        // B (player 2) claims to be player 1, the creator: A must not take it as its own nor as B's.
        d.B.Client.Send(PvPMatch.SyncScoreFullRPC, CallTarget.All, false, false, CallArg.Of(1), CallArg.Of(999), CallArg.Of(false));
        d.B.Client.Send(PvPMatch.SurrenderRPC, CallTarget.All, false, false, CallArg.Of(1));
        d.B.Client.Send(PvPMatch.StartGameRPC, CallTarget.All, false, false, CallArg.Of(1));
        d.Step(0.05f, 10);

        // Had A credited the claim to its sender, OppScore would be 999; had it believed the
        // surrender, the match would no longer be running.
        Assert.Equal((0, StateMatch.Running, 0), (d.A.OppScore, d.A.State, d.A.IsPlaying));
        Assert.Empty(d.ResultsA);
        Assert.Empty(d.ResultsB);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"listLevelPvPs":[],"timeBattle":60}""")]
    [InlineData("""{"listLevelPvPs":[{"level":0}],"timeBattle":60}""")]
    [InlineData("""{"listLevelPvPs":[{"level":99999}],"timeBattle":60}""")]
    [InlineData("""{"listLevelPvPs":[{"level":5}],"timeBattle":100000}""")]
    [InlineData("""{"listLevelPvPs":[{"level":5}],"timeBattle":-3}""")]
    public void Match_data_with_bad_levels_counts_or_times_is_refused(string json)
    {
        Assert.False(PvP1vs1ResponseData.TryParseWire(json, out _, out var problem));
        Assert.NotEmpty(problem);
        // The control case: a well-formed text of the same shape is taken. It carries only a level
        // number, so the parser must fill in levelConfig itself.
        Assert.True(PvP1vs1ResponseData.TryParseWire("""{"listLevelPvPs":[{"level":5}],"timeBattle":90}""", out var ok, out _));
        Assert.NotNull(ok.listLevelPvPs[0].levelConfig);
    }

    [Fact]
    public void Calls_from_outside_the_room_are_refused_by_the_rooms()
    {
        var d = Running();
        var stranger = d.Rooms.NewClient();
        stranger.Connect("CCCC3333", "x");
        stranger.Poll();
        Assert.False(stranger.InRoom);
        // Player 2 is B's number, so if the rooms passed this on, A could book a surrender win.
        stranger.Send(PvPMatch.SurrenderRPC, CallTarget.All, false, false, CallArg.Of(2));
        d.Step(0.05f, 10);
        Assert.Empty(d.ResultsA);
        // A full, closed room takes no third member either.
        stranger.JoinRoom(d.A.Client.CurrentRoom!.Name);
        stranger.Poll();
        Assert.False(stranger.InRoom);
    }

    [Fact]
    public void Steps_left_waiting_by_one_match_never_reach_the_next()
    {
        var d = new TwoDevices();
        d.A.StartMatchmaking(0, 1000);
        // No frame runs between start, stop and the new start, so the first search's steps are
        // still waiting when the second begins.
        d.A.StopMatchMaking();
        d.A.StartMatchmaking(0, 1000);
        Assert.True(d.StepUntil(() => d.A.Client.InRoom));
        d.Step(0.05f, 40);
        // One search, one room: the first search's waiting room-list step died with it.
        Assert.Equal(1, d.Rooms.RoomCount);
    }

    [Fact]
    public void The_lobby_filter_is_numbers_only()
    {
        // The bounds are given high first and must come out low first, since BETWEEN with 700
        // before 20 would match nothing.
        var f = RoomFilter.Between(PvPMatch.PROP_SCORE, 700, 20);
        Assert.Equal("C0 BETWEEN 20 AND 700", f.ToString());
    }
}

/// <summary>The in-process bot takes the other seat of a player's room and plays the match.</summary>
public sealed class VersusBotTests : ProfileTestBase
{
    [Fact]
    public void The_bot_joins_the_players_room_sends_the_waves_starts_and_scores()
    {
        var rooms = new InProcessRealtimeServer();
        var me = new TestPlayer("AAAA1111", 300);
        var m = new PvPMatch(rooms.NewClient(), me);
        m.StartMatchmaking(0, 2000);
        for (int i = 0; i < 20 && !m.Client.InRoom; i++) m.Tick(0.05f);
        Assert.True(m.Client.InRoom);
        // The bot is made only once the player's room exists, so it takes the joiner's seat and
        // supplies the waves. The fixed seed keeps its random choices the same from run to run.
        var bot = new VersusBot(rooms.NewClient(), 300, seed: 3, pace: new VersusBot.Pace { SolveInline = true });
        for (int i = 0; i < 60 && m.Data is null; i++) { bot.Tick(0.05f); m.Tick(0.05f); }
        Assert.NotNull(m.Data);
        m.BeginMatch();
        // Allows up to 60 seconds of play but stops at the bot's first points, so the match should
        // still be running at the check below.
        for (int i = 0; i < 1200 && m.OppScore == 0; i++) { bot.Tick(0.05f); m.Tick(0.05f); }
        Assert.Equal(StateMatch.Running, m.State);
        Assert.True(m.OppScore > 0);
    }
}

/*
 * Drives the IQ counter of a running level and the overtaking animation on the win popup through a
 * headless host, then checks scores, texts, badge positions, sounds and timings. StartLevel plays
 * a small board and hands back the level's score controller; StartWinPopup builds on it, adding
 * surrounding players and the connection state before the pass controller is created and
 * initialised. The popup's callback and its step events go into one list, so a test can check what
 * happened and when. Connection state is static, so Dispose switches it off again.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Progression;

/// <summary>The level's IQ counter, the players around the player and the climb past them on the win popup.</summary>
public sealed class IQScoreTests : BoardTestBase
{
    private const string Me = "ME";

    /// <summary>
    /// Four of the seven branches carry birds; B4(-1), B4(1) and the last B4(-1) have only their
    /// first argument. The skip test relies on that count of four, so changing this layout changes
    /// its expected score.
    /// </summary>
    private IQScoreController StartLevel()
    {
        Play(B4(-1, 0, 0, 0), B4(1, 1, 1, 1, 0), B4(-1), B4(1), B4(-1, 2, 2), B4(1, 3), B4(-1));
        return Root.iqScoreController!;
    }

    [Fact]
    public void The_counter_text_follows_the_score_and_the_skip_adds_one_point_per_branch_that_starts_with_birds()
    {
        var iq = StartLevel();
        Assert.Equal((0, "0"), (iq.score, iq.iqScoreText!.Value));

        // Each completed branch writes the new total at once.
        iq.ShowText(3);
        Assert.Equal((3, "3"), (iq.score, iq.iqScoreText.Value));
        iq.ShowText(2);
        iq.ShowText(4);
        Assert.Equal((9, "9"), (iq.score, iq.iqScoreText.Value));

        // Seven branches in the file, three of them empty.
        Assert.Equal(4, iq.AddScoreForSkip(Board.levelConfig));
        Assert.Equal(13, iq.score);
        // The skip raises the score from 9 to 13 but leaves the text alone; only ShowText writes
        // it.
        Assert.Equal("9", iq.iqScoreText.Value);
    }

    [Fact]
    public void A_replay_starts_the_counter_at_zero_again()
    {
        var iq = StartLevel();
        iq.ShowText(5);
        GameController.Instance!.LoadScene(SceneName.GAME_PLAY);
        // Loading the scene again builds a new controller. The wait ends only when the instance
        // differs from the old one and already has its text, otherwise the old score of 5 could be
        // read.
        Assert.True(Host.StepUntil(() => GamePlayController.Instance?.iqScoreController is { } fresh && fresh != iq && fresh.iqScoreText is not null, 20));
        Assert.Equal((0, "0"), (Root.iqScoreController!.score, Root.iqScoreController.iqScoreText!.Value));
    }

    /// <summary>
    /// Each row is "id:statistic" in ranking order, followed by the expected result. The cases
    /// cover a cut after three rows (e is dropped), fewer than three rows, the player in last
    /// place, the player missing from the list, and a statistic that is not a number, which becomes
    /// 0.
    /// </summary>
    public static TheoryData<string[], string[]> Rankings => new()
    {
        { new[] { "a:90", "ME:80", "b:70", "c:60", "d:50", "e:40" }, new[] { "b:70", "c:60", "d:50" } },
        { new[] { "ME:80", "b:70" }, new[] { "b:70" } },
        { new[] { "a:90", "b:85", "ME:80" }, Array.Empty<string>() },
        { new[] { "a:90", "b:70" }, Array.Empty<string>() },
        { new[] { "ME:80", "b:lots", "c:60" }, new[] { "b:0", "c:60" } },
    };

    [Theory]
    [MemberData(nameof(Rankings))]
    public void The_players_around_are_the_rows_after_the_players_own_with_random_flags(string[] rows, string[] expected)
    {
        var members = rows.Select(r => r.Split(':')).Select(p => new PlayFabLeaderboardMember { id = p[0], name = "N" + p[0], statistic = p[1] }).ToList();
        var list = new List<IQPlayerBadgeData>();
        IQScoreController.AddPlayersBelow(list, members, Me);

        // Names were built as "N" plus the id, so dropping the first character gives back the id
        // used in the expected rows.
        Assert.Equal(expected, list.Select(d => d.playerName[1..] + ":" + d.score));
        Assert.All(list, d =>
        {
            // Picks the two-capital-letter segment out of the flag's path. The flag is random, so
            // the test can only ask that its code is in the list.
            string code = d.linkFlag.Split('/').First(part => part.Length == 2 && part.All(char.IsUpper));
            Assert.Contains(code, IQScoreController.CountryCodes);
        });
        Assert.Equal(249, IQScoreController.CountryCodes.Count);
        // The list must be in ordinal order and, as the next check shows, free of duplicates; a
        // new code has to be put in its sorted place.
        Assert.Equal(IQScoreController.CountryCodes.Order(StringComparer.Ordinal), IQScoreController.CountryCodes);
        Assert.Equal(249, IQScoreController.CountryCodes.Distinct().Count());
    }

    /// <summary>
    /// Order matters: the players, the connection state and the sound setting are in place before
    /// Init, which may already call the "move up" callback. StepStarted is subscribed after Init,
    /// so the list holds only steps started from then on. The local list exists because a lambda
    /// cannot capture an out parameter.
    /// </summary>
    private IQScorePassController StartWinPopup(bool online, int playersAround, out List<string> events)
    {
        var iq = StartLevel();
        var moves = new List<string>();
        events = moves;
        for (int i = 0; i < playersAround; i++)
            iq.aroundPlayers.Add(new IQPlayerBadgeData { playerName = "P" + i, score = 100 - i });
        NetworkReachability.Probe = () => online;
        LoginController.IsConnected = online;
        UseProfile.OnSound = true;
        var pass = IQScorePassController.Create(Root.gameScene!.hudRoot!, Vector2.Zero);
        pass.Init(Root, () => moves.Add("move up"));
        pass.StepStarted += step => moves.Add($"step {step} at {Now:0.00}");
        return pass;
    }

    /// <summary>
    /// Offline, the content moves up during Init. Online with fewer than three players, it waits
    /// until StartAnim. Either way it must happen exactly once, which the count after three seconds
    /// confirms.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "move up at set-up")]
    [InlineData(true, 2, "move up at start")]
    [InlineData(true, 0, "move up at start")]
    public void Without_three_players_below_or_offline_the_bar_stays_hidden_and_the_content_moves_up_once(bool online, int players, string when)
    {
        var pass = StartWinPopup(online, players, out var events);
        bool movedAtSetUp = events.Contains("move up");
        pass.StartAnim();
        Host.Step(3f);

        Assert.Equal(when == "move up at set-up", movedAtSetUp);
        Assert.Equal(1, events.Count(e => e == "move up"));
        Assert.False(pass.passBar!.GameObject.ActiveSelf);
        Assert.DoesNotContain(events, e => e.StartsWith("step 2", StringComparison.Ordinal));
    }

    [Fact]
    public void The_climb_counts_up_then_overtakes_three_players_with_a_chime_each_and_ends_on_the_gold_badge()
    {
        // This is the total the badge counts up to, so it is set before the popup is created.
        UseProfile.IQScore = 240;
        var pass = StartWinPopup(true, 3, out var events);
        var p1 = Pos(pass.player1!);
        var p2 = Pos(pass.player2!);
        var p3 = Pos(pass.player3!);
        var p4 = Pos(pass.player4!);
        Assert.Equal((new Vector3(p1, 0), new Vector3(p4, 0)), (pass.originalPos1, pass.originalPos4));
        Assert.False(pass.passBar!.GameObject.ActiveSelf);
        Assert.Equal(new[] { "P0", "P1", "P2" }, new[] { pass.player1!, pass.player2!, pass.player3! }.Select(b => b.playerName!.Value));
        // Records the four badge positions at the moment each step begins, because by the time
        // Host.Step returns several steps may have passed.
        var at = new Dictionary<int, (Vector2 me, Vector2 p1, Vector2 p2, Vector2 p3)>();
        pass.StepStarted += step => at[step] = (Pos(pass.player4!), Pos(pass.player1!), Pos(pass.player2!), Pos(pass.player3!));
        // Forgets sounds played while the level and popup were set up, so the final comparison
        // sees the climb's chimes alone.
        Host.Audio.Played.Clear();
        double start = Now;

        pass.StartAnim();
        Assert.True(pass.passBar.GameObject.ActiveSelf);
        Assert.False(pass.goldBadge!.GameObject.ActiveSelf);
        Host.Step(0.5f);
        // Half a second into the one-second count the number lies strictly between 0 and 240, and
        // the player's badge has not moved yet.
        Assert.InRange(int.Parse(pass.player4!.iqScore!.Value), 1, 239);
        Assert.Equal(p4, Pos(pass.player4));

        // Total time is now 1.05 s, just past the end of the count and into step 2.
        Host.Step(0.55f);
        Assert.Equal("240", pass.player4.iqScore.Value);
        Assert.Equal(240, pass.player4.tempPercent);
        Assert.Equal(2, pass.Step);
        // At 1.85 s the three overtakes, begun at 1.0, 1.25 and 1.5 s, are over and step 5 has
        // been running since 1.75 s.
        Host.Step(0.8f);
        Assert.Equal(5, pass.Step);
        // Where the badges stood as each step began: the player's badge one place up, the overtaken one in its old place.
        Assert.Equal((p3, p4), (at[3].me, at[3].p3));
        Assert.Equal((p2, p3), (at[4].me, at[4].p2));
        Assert.Equal((p1, p2), (at[5].me, at[5].p1));
        Assert.True(pass.goldBadge.GameObject.ActiveSelf);
        Host.Step(0.2f);
        // 0.3 s after step 5 began, the gold badge is near its largest scale; the wait below lets
        // it settle back to 1.
        Assert.Equal(IQScorePassController.GoldScale, pass.goldBadge.Transform.LocalScale.X, 0.03f);
        Host.Step(0.1f + 0.12f + 0.05f);
        Assert.Equal(1f, pass.goldBadge.Transform.LocalScale.X, 0.001f);
        // Step ends at 6, yet only five starts are recorded below, so reaching 6 raises no
        // StepStarted.
        Assert.Equal(6, pass.Step);
        Assert.Equal((p1, p2, p3, p4), (Pos(pass.player4), Pos(pass.player1!), Pos(pass.player2!), Pos(pass.player3!)));

        // Steps start at 0, 1 s, then every quarter second; one chime per overtaken player, rising.
        var expectedStarts = new[] { 0.0, 1.0, 1.25, 1.5, 1.75 };
        var starts = events.Where(e => e.StartsWith("step", StringComparison.Ordinal))
            .Select(e => double.Parse(e.Split(" at ")[1], System.Globalization.CultureInfo.InvariantCulture) - start).ToArray();
        Assert.Equal(expectedStarts.Length, starts.Length);
        // A step may begin up to 0.05 s late, since it can only start on a frame, but hardly
        // early.
        for (int i = 0; i < starts.Length; i++) Assert.InRange(starts[i], expectedStarts[i] - 0.01, expectedStarts[i] + 0.05);
        Assert.Equal(new[] { pass.soundUp1!.Name, pass.soundUp2!.Name, pass.soundUp3!.Name }, Host.Audio.Played);
        Assert.DoesNotContain("move up", events);
    }

    [Fact]
    public void A_count_up_that_is_still_running_jumps_to_its_end_when_a_new_one_starts()
    {
        // The level is started only to give the badge a HUD root to hang from.
        StartLevel();
        var badge = IQScorePlayerBadge.Create("Badge", Root.gameScene!.hudRoot!, "P", false);
        int finished = 0;
        badge.DOAnimScore(50, () => finished++);
        Host.Step(0.3f);
        badge.DOAnimScore(80, () => finished += 10);
        Assert.Equal(50, badge.tempPercent);
        Host.Step(1.1f);

        // The first count's callback would add 1 and the second's adds 10, so exactly 10 shows
        // that the interrupted count jumps to 50 without reporting that it finished.
        Assert.Equal((80, "80", 10), (badge.tempPercent, badge.iqScore!.Value, finished));
    }

    private static Vector2 Pos(IQScorePlayerBadge badge) => badge.RectTransform.AnchoredPosition;

    public override void Dispose()
    {
        LoginController.IsConnected = false;
        base.Dispose();
    }
}

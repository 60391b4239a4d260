using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.PvP;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.UI;
using Roost.Tests.Online;

namespace Roost.Tests.PvP;

/// <summary>The versus leaderboard panel over the local player-data service, seeded with its own players.</summary>
public sealed class LeaderBoardPvPTests : CloudTestBase
{
    private const string Scene = "VersusBoardTestScene";
    private string _me = "";
    private readonly List<string> _pictures = new();

    public LeaderBoardPvPTests()
    {
        GameArt.RegisterResources();
        SceneManager.Register(Scene, _ =>
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            Canvas.Create("UI");
        });
        Host.Start(Scene);
        IQScorePlayerBadge.DownloadOrCache = (url, _, _) =>
        {
            _pictures.Add(url);
            return null;
        };
    }

    /// <summary><paramref name="others"/> players from 5000 down by 10, then the logged-in player with <paramref name="myScore"/> (none: no score).</summary>
    private void Seed(int others, int? myScore)
    {
        for (int i = 0; i < others; i++)
            Service.AddPlayer("P" + i, "", i % 2 == 0 ? "DE" : "", new Dictionary<string, int> { [GConnection.PVP_SCORE] = 5000 - i * 10 });
        _me = LogInDirectly().PlayerId;
        UseProfile.PlayFabId = _me;
        UseProfile.NamePlayer = "Me Myself";
        UseProfile.ScorePvP = myScore ?? 7;
        if (myScore is { } score)
        {
            bool sent = false;
            Service.UpdatePlayerStatistics(new[] { new StatisticUpdate(GConnection.PVP_SCORE, score) }, () => sent = true, e => throw new Xunit.Sdk.XunitException(e.ToString()));
            Assert.True(Host.StepUntil(() => sent, 2f));
        }
    }

    private static LeaderBoardPvPBox Panel()
    {
        var canvas = Canvas.Create("Home");
        var area = GameObject.CreateUI("Area", canvas.Transform).RectTransform!;
        area.Stretch();
        var box = LeaderBoardPvPBox.Create(area, new Vector2(960, 1500));
        box.Init();
        return box;
    }

    private static bool Loaded(LeaderBoardPvPBox box) =>
        !box.laybelLeaderBoard!.isRequesting && !box.laybelMe!.loadingObj!.ActiveSelf;

    private void FailBoardRequests(Func<int, bool> fails)
    {
        int calls = 0;
        Service.FaultHook = op => op == PlayerDataOperation.GetLeaderboard && fails(++calls)
            ? PlayerDataFault.Error(PlayerDataErrorCode.ServiceUnavailable, "busy")
            : null;
    }

    [Theory]
    // players above, the player's score (none: never played), rows listed, the own row's position text
    [InlineData(37, 4895, 38, "12")]   // in the top 100: 0-based 11, as the list has it
    [InlineData(100, 1, 100, "101")]   // 0-based 100: just below the listed rows
    [InlineData(250, 1, 100, "251")]   // well outside: the service's own position
    [InlineData(37, null, 37, "-")]    // no score: listed nowhere, no place
    [InlineData(0, null, 0, "-")]      // an empty board
    public void The_own_row_shows_the_players_place_by_the_rules_of_the_board(int others, int? myScore, int rows, string shown)
    {
        Seed(others, myScore);
        var box = Panel();
        Assert.True(Host.StepUntil(() => Loaded(box), 5f));

        var me = box.laybelMe!;
        Assert.Equal(rows, box.laybelLeaderBoard!.lsSmartList.Count);
        Assert.Equal(shown, me.tvRank!.Value);
        Assert.Equal("Me Myself", me.tvName!.Value);
        Assert.Equal((myScore ?? 7).ToString(), me.tvScore!.Value);
        Assert.Equal(UseProfile.ScorePvP.ToString(), box.tvScorePvP!.Value);
        Assert.False(box.laybelLeaderBoard.loadingObj!.ActiveSelf);
        // The row is the player's own look: the own head colour below the medals.
        if (me.shownRank is null or > 2) Assert.Equal(LaybelInfoPlayer.OwnHead, me.headlabelNew!.Color);
    }

    [Fact]
    public void Outside_the_top_the_own_row_does_not_wait_for_the_list()
    {
        Seed(others: 150, myScore: 1);
        FailBoardRequests(_ => true);
        var box = Panel();
        Assert.True(Host.StepUntil(() => !box.laybelMe!.loadingObj!.ActiveSelf, 2f));
        Assert.True(box.laybelLeaderBoard!.isRequesting);
        Assert.Equal("151", box.laybelMe!.tvRank!.Value);
    }

    [Theory]
    // failed requests before one answers; requests sent; whether the list gave up
    [InlineData(0, 1, false)]
    [InlineData(3, 4, false)]
    [InlineData(99, 11, true)]
    public void A_failed_load_is_tried_again_after_a_doubling_pause_at_most_ten_times(int failures, int requests, bool gaveUp)
    {
        Seed(others: 5, myScore: 4975);
        FailBoardRequests(n => n <= failures);
        var times = new List<double>();
        var inner = Service.FaultHook!;
        Service.FaultHook = op =>
        {
            if (op == PlayerDataOperation.GetLeaderboard) times.Add(Roost.Platform.Engine.Current.Time.UnscaledTimeAsDouble);
            return inner(op);
        };
        var box = Panel();
        var list = box.laybelLeaderBoard!;
        Host.Step(0.3f);
        // Within the top the own row waits for the list while it retries.
        Assert.Equal(failures > 0, box.laybelMe!.loadingObj!.ActiveSelf);
        Assert.True(Host.StepUntil(() => !list.isRequesting, 80f));

        Assert.Equal(requests, times.Count);
        Assert.Equal(gaveUp, list.GaveUp);
        // Each pause doubles from half a second and stops growing at eight.
        var pauses = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        var expected = Enumerable.Range(1, requests - 1).Select(t => (double)LaybelLeaderBoard.RetryDelay(t)).ToArray();
        Assert.Equal(expected.Take(6), new[] { 0.5, 1, 2, 4, 8, 8 }.Take(expected.Length));
        Assert.All(pauses.Zip(expected), p => Assert.InRange(p.First, p.Second, p.Second + 0.1));
        // Given up: no rows and the loading mark stays; otherwise the rows show.
        Assert.Equal(gaveUp ? 0 : 6, list.lsSmartList.Count);
        Assert.Equal(gaveUp, list.loadingObj!.ActiveSelf);
        // Either way the own row settles: from the list, or from the service's own position when the list gave up.
        Assert.True(Host.StepUntil(() => !box.laybelMe!.loadingObj!.ActiveSelf, 1f));
        Assert.Equal("4", box.laybelMe!.tvRank!.Value);
    }

    [Fact]
    public void Refreshing_during_the_retries_drops_the_old_load_and_its_pending_retry()
    {
        Seed(others: 5, myScore: 1);
        FailBoardRequests(n => n == 1);
        var box = Panel();
        Host.Step(0.1f);
        Assert.Equal(1, Service.CountCalls(PlayerDataOperation.GetLeaderboard));
        box.InitState();
        Host.Step(2f);
        // The refresh's own request answered; the first load's retry never went out.
        Assert.Equal(2, Service.CountCalls(PlayerDataOperation.GetLeaderboard));
        Assert.Equal(6, box.laybelLeaderBoard!.lsSmartList.Count);
    }

    [Fact]
    public void The_first_three_carry_gold_silver_and_silver_and_the_rows_wear_their_ranks_frame()
    {
        Seed(others: 6, myScore: 1);
        var box = Panel();
        Assert.True(Host.StepUntil(() => Loaded(box), 5f));
        var view = box.laybelLeaderBoard!.scroller!;
        var rows = Enumerable.Range(0, 4).Select(i => (LaybelInfoPlayer)view.GetVisibleView(i)!).ToArray();

        Assert.Equal(new[] { "1", "2", "3", "4" }, rows.Select(r => r.tvRank!.Value));
        Assert.Equal(new[] { "P0", "P1", "P2", "P3" }, rows.Select(r => r.tvName!.Value));
        Assert.Same(box.goldMedal, rows[0].medal!.Sprite);
        Assert.Same(box.sliverMedal, rows[1].medal!.Sprite);
        Assert.Same(box.sliverMedal, rows[2].medal!.Sprite);
        Assert.Null(rows[3].medal!.Sprite);
        Assert.Equal(Color.Clear, rows[3].medal!.Color);
        Assert.Equal(new[] { LaybelInfoPlayer.FirstHead, LaybelInfoPlayer.MedalHead, LaybelInfoPlayer.MedalHead, LaybelInfoPlayer.OtherHead },
            rows.Select(r => r.headlabelNew!.Color));
        Assert.Equal(new[] { rows[0].yellow, rows[1].blu, rows[2].blu, Color.Clear }, rows.Select(r => r.bgLableNew!.Color));
        Assert.Equal(new[] { LaybelInfoPlayer.MedalRankText, LaybelInfoPlayer.MedalRankText, LaybelInfoPlayer.MedalRankText, Color.White },
            rows.Select(r => r.tvRank!.Color));
        Assert.All(rows, r => Assert.Same(RankController.GetRankData(int.Parse(r.tvScore!.Value)).frames, r.frames!.Sprite));
        // Flags only for valid country codes: the players with "DE".
        Assert.Contains(IQLeaderboard.FlagLinkOf("DE"), _pictures);
        Assert.DoesNotContain(_pictures, p => p.Contains("{0}") || p.EndsWith("/.png", StringComparison.Ordinal));
    }

    [Fact]
    public void Other_players_pictures_come_only_from_the_allowed_hosts()
    {
        var asked = new List<Uri>();
        Context.Images = new ImageCache(Path.Combine(Host.DataFolder, "pics"), (uri, _, _) =>
        {
            lock (asked) asked.Add(uri);
            return Task.FromResult<byte[]?>(null);
        }) { AllowedHosts = new[] { "graph.facebook.com", "flagsapi.com" } };
        IQScorePlayerBadge.DownloadOrCache = Context.DownloadOrCache;
        Service.AddPlayer("Allowed", "https://graph.facebook.com/1/picture", "FR", new Dictionary<string, int> { [GConnection.PVP_SCORE] = 900 });
        Service.AddPlayer("Elsewhere", "https://tracker.example/p.png", "xx", new Dictionary<string, int> { [GConnection.PVP_SCORE] = 800 });
        Service.AddPlayer("Inside", "http://127.0.0.1:8080/admin.png", "", new Dictionary<string, int> { [GConnection.PVP_SCORE] = 700 });
        _me = LogInDirectly().PlayerId;
        UseProfile.PlayFabId = _me;

        var box = Panel();
        Assert.True(Host.StepUntil(() => Loaded(box), 5f));
        // Downloads start off the main thread: wait (in real time, bounded) for the two allowed ones.
        string[] Hosts()
        {
            lock (asked) return asked.Select(u => u.Host).Distinct().Order().ToArray();
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Hosts().Length < 2 && clock.Elapsed.TotalSeconds < 10)
        {
            Host.Frame();
            Thread.Sleep(5);
        }
        Host.Step(0.2f);

        var hosts = Hosts();
        Assert.Equal(new[] { "flagsapi.com", "graph.facebook.com" }, hosts);
        Assert.Equal(3, box.laybelLeaderBoard!.lsSmartList.Count);
    }

    [Theory]
    // the entry's position (none: no entry), rows listed (none: the list gave up), the player's row among them, expected place
    [InlineData(null, 10, -1, null)]
    [InlineData(250, 100, -1, 250)]
    [InlineData(11, null, -1, 11)]
    [InlineData(11, 37, 11, 11)]
    [InlineData(40, 100, 38, 38)]
    [InlineData(100, 100, -1, 100)]
    [InlineData(37, 37, -1, null)]
    public void The_own_place_follows_the_entry_and_the_list(int? position, int? listed, int mine, int? expected)
    {
        var entry = position is { } p ? new LeaderboardEntry(p, 10, "me", "Me", null) : null;
        var rows = listed is { } n
            ? Enumerable.Range(0, n).Select(i => new RankingItemData { playfabID = i == mine ? "me" : "o" + i, rank = i }).ToList()
            : null;
        Assert.Equal(expected, LaybelInfoPlayer.OwnPlace(entry, rows, "me"));
    }

    [Fact]
    public void The_happy_score_twins_rank_the_happy_scores_with_the_decoration_scenes_medals_and_the_versus_frames()
    {
        for (int i = 0; i < 4; i++)
            Service.AddPlayer("H" + i, "", "", new Dictionary<string, int> { [GConnection.HAPPY_SCORE] = 900 - i * 200, [GConnection.PVP_SCORE] = 5 });
        _me = LogInDirectly().PlayerId;
        UseProfile.PlayFabId = _me;
        UseProfile.BirdHappyScore = 640;
        UseProfile.ScorePvP = 3000;
        bool sent = false;
        Service.UpdatePlayerStatistics(new[] { new StatisticUpdate(GConnection.HAPPY_SCORE, 640) }, () => sent = true, e => throw new Xunit.Sdk.XunitException(e.ToString()));
        Assert.True(Host.StepUntil(() => sent, 2f));
        // The decoration scene is up, with medal pictures of its own.
        var room = new GameObject("HomeDecor");
        room.AddComponent<Roost.Game.HomeDecor.GameDecorController>();
        var sence = room.AddComponent<Roost.Game.HomeDecor.GameDecorSence>();
        Roost.Game.HomeDecor.GameDecorController.Instance!.gameDecorSence = sence;
        sence.goldMedal = LeaderboardArt.Medal(1);
        sence.sliverMedal = LeaderboardArt.Medal(0);

        var box = Roost.Game.HomeDecor.LeaderBoardHappyScoreBox.Setup();
        box.Show();
        var list = box.laybelLeaderBoardHappyScore!;
        var me = box.laybelInfoPlayerHappyScore!;
        Assert.True(Host.StepUntil(() => !list.isRequesting && !me.loadingObj!.ActiveSelf, 5f), "the ranking never loaded");

        Assert.Equal(GConnection.HAPPY_SCORE, list.statisticName);
        Assert.All(list.lsSmartList, r => Assert.IsType<RankingItemDataHappyScore>(r));
        Assert.Equal(new[] { 900, 700, 640, 500, 300 }, list.lsSmartList.Select(r => r.score));
        // The own row: third place by the happy score, its frame the versus rank of 640, not of the versus score.
        Assert.Equal(("3", "640"), (me.tvRank!.Value, me.tvScore!.Value));
        Assert.Same(RankController.GetRankData(640).frames, me.frames!.Sprite);
        Assert.Same(sence.sliverMedal, me.medal!.Sprite);
        // A row of first place carries the decoration scene's gold medal.
        var first = LaybelInfoPlayer.Create<LaybelInfoPlayerHappyScore>("Row", Canvas.Create("Rows").Transform, new Vector2(800, 110), TypeLableInfoPlayer.OtherPlayer);
        first.InitState(list.lsSmartList[0]);
        Assert.Same(sence.goldMedal, first.medal!.Sprite);
        Assert.Same(RankController.GetRankData(900).frames, first.frames!.Sprite);
    }
}

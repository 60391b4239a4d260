/*
 * Checks the IQ ranking popup against a local player-data service filled with known players. Seed
 * adds the players, logs in and sets the profile; Open shows the popup and steps past its load
 * delay; the tests then compare the loaded rows, the visible views and the requests that went out.
 * A recording wrapper stands between the game and the service and notes each leaderboard request
 * in order, which is how paging is counted. Seed has to come before Open, since the popup reads
 * the player and the score while it loads. Ranks are zero-based in the data and one-based on
 * screen.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.UI;
using Roost.Tests.Online;

namespace Roost.Tests.Progression;

/// <summary>The IQ ranking popup over the local player-data service, seeded with its own players.</summary>
public sealed class IQLeaderboardTests : CloudTestBase
{
    private const string Scene = "IQRankingTestScene";
    private readonly RecordingService _recorder;
    /// <summary>
    /// The id of the logged-in player, by which tests find the own row. Empty until Seed has run.
    /// </summary>
    private string _me = "";

    /// <summary>
    /// The art and the scene have to be registered before the host starts that scene. The recorder
    /// then takes the service's place, so that later requests from the popup pass through it.
    /// </summary>
    public IQLeaderboardTests()
    {
        GameArt.RegisterResources();
        SceneManager.Register(Scene, _ =>
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            Canvas.Create("UI");
        });
        Host.Start(Scene);
        _recorder = new RecordingService(Service);
        PlayerDataServices.Current = _recorder;
        // A static hook that another test may have replaced; clearing it gives each test the same
        // start.
        IQScorePlayerBadge.DownloadOrCache = null;
    }

    /// <summary>Logs in as the player with this stored IQ score and adds <paramref name="others"/> players above.</summary>
    private void Seed(int others, int myScore = 5)
    {
        // Scores fall by 10 from 100,000: P0 has 100,000, P1 99,990, P2 99,980. The gaps let a
        // test place its player between two others, and a myScore over the lowest of them puts the
        // player in their midst instead of below. Players with an even number get a country, the
        // others none.
        for (int i = 0; i < others; i++)
            Service.AddPlayer("P" + i, "", i % 2 == 0 ? "DE" : "", new Dictionary<string, int> { [GConnection.IQ_RANKING] = 100_000 - i * 10 });
        _me = LogInDirectly().PlayerId;
        UseProfile.PlayFabId = _me;
        // Set in the profile only; the popup sends it to the service before it reads the list.
        UseProfile.IQScore = myScore;
        // Forgets what the login asked for, so tests count only requests made by the popup.
        _recorder.Requests.Clear();
    }

    /// <summary>
    /// Steps 0.3 s past the load delay, enough for the first page unless a test gives the service a
    /// longer latency.
    /// </summary>
    private LeaderBoardIQBox Open()
    {
        var box = LeaderBoardIQBox.Setup();
        box.Show();
        Host.Step(IQLeaderboard.LoadDelaySeconds + 0.3f);
        return box;
    }

    private static IQLeaderboard Board(LeaderBoardIQBox box) => box.leaderBoard!;
    private static RecyclingListView List(LeaderBoardIQBox box) => box.leaderBoard!.scroller!;

    private void ScrollToBottom(LeaderBoardIQBox box)
    {
        // Setting the position is not enough: the frame after it lets the list lay out its last
        // row, and showing that row is what asks for the next page.
        List(box).ScrollPosition = List(box).MaxScroll;
        Host.Frame();
    }

    /// <summary>
    /// Leaves out the "around" requests for the own row, which are not part of the paging.
    /// </summary>
    private string[] PageRequests() => _recorder.Requests.Where(r => r.StartsWith("page", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// With 74 others and the player there are 75 rows, which come as pages of 30, 30 and 15. The
    /// first two are full, so more may follow; the third is short and ends the paging.
    /// </summary>
    [Fact]
    public void Pages_of_30_come_when_the_last_row_shows_one_request_at_a_time_until_a_short_page_ends_the_paging()
    {
        Seed(others: 74);
        var box = Open();
        var board = Board(box);
        var list = List(box);

        Assert.Equal(new[] { "page 0 30" }, PageRequests());
        Assert.Equal(Enumerable.Range(0, 30), board.lsSmartList.Select(r => r.rank));
        Assert.Equal((0, 30), (list.StartDataIndex, list.NumberOfCells));
        Assert.False(board.loadingObj!.ActiveSelf);

        // The last row asks for the next page; more scrolling while it is out asks nothing more.
        Service.LatencySeconds = 0.3f;
        ScrollToBottom(box);
        // Remembers the top row while the request is out, to check later that adding 30 rows does
        // not move the list under the reader.
        int noted = list.StartDataIndex;
        list.ScrollBy(-400);
        ScrollToBottom(box);
        // The bottom was reached twice, yet only one request for row 30 went out, because
        // isRequesting holds back further ones until the answer is in.
        Assert.Equal(new[] { "page 0 30", "page 30 30" }, PageRequests());
        Assert.True(board.isRequesting);

        // 0.5 s is longer than the latency of 0.3 s, so the answer has arrived.
        Host.Step(0.5f);
        Assert.Equal(Enumerable.Range(0, 60), board.lsSmartList.Select(r => r.rank));
        Assert.Equal(noted, list.StartDataIndex);
        Assert.True(board.IsPaging);

        // 75 players: the third page holds 15 rows, ends the paging and shows the last row of the earlier pages.
        ScrollToBottom(box);
        Host.Step(0.5f);
        Assert.Equal(new[] { "page 0 30", "page 30 30", "page 60 30" }, PageRequests());
        Assert.Equal(75, board.lsSmartList.Count);
        Assert.False(board.IsPaging);
        // Index 59 is the last of the first 60 rows, so the reader goes on from the row that was
        // last before.
        Assert.Equal(59, list.StartDataIndex);
        ScrollToBottom(box);
        Host.Step(0.5f);
        // Another visit to the bottom asks for nothing once the paging has ended.
        Assert.Equal(3, PageRequests().Length);
        // The stored score went up before the list was read: the player is last, with it.
        Assert.Equal((_me, 74, 5), (board.lsSmartList[^1].playfabID, board.lsSmartList[^1].rank, board.lsSmartList[^1].score));
    }

    /// <summary>
    /// Nine others make 10 rows, a short first page, so one request is enough. 29 others make
    /// exactly 30, a full page that can't be told from a longer list, so a second request is needed
    /// and comes back empty.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(29, 2)]
    public void A_short_first_page_or_an_empty_next_page_ends_the_paging(int others, int requests)
    {
        Seed(others);
        var box = Open();
        ScrollToBottom(box);
        Host.Step(0.5f);
        ScrollToBottom(box);
        Host.Step(0.5f);

        Assert.Equal(requests, PageRequests().Length);
        Assert.Equal(others + 1, Board(box).lsSmartList.Count);
        Assert.False(Board(box).IsPaging);
    }

    /// <summary>
    /// The own row has its own small request around the player, so it can be filled although the
    /// player is not on the first page.
    /// </summary>
    [Fact]
    public void The_own_row_comes_from_five_rows_around_the_player_with_the_profiles_name_avatar_and_flag()
    {
        Seed(others: 40, myScore: 99_615);
        // The service and the profile get different names, so the check below shows which of the
        // two the row uses.
        Service.UpdateDisplayName("ServiceName", null, null);
        UseProfile.NamePlayer = "Me Myself";
        UseProfile.FlagLink = IQLeaderboard.FlagLinkOf("FR");
        var links = new List<string>();
        // Notes the picture addresses and returns null without calling back, so no picture arrives
        // and the row has to keep its fallback.
        IQScorePlayerBadge.DownloadOrCache = (url, _, _) =>
        {
            links.Add(url);
            return null;
        };

        var box = Open();
        var own = Board(box).playerInfo!;

        Assert.Contains("around IQ_Ranking 5", _recorder.Requests);
        Assert.False(own.loadingObj!.ActiveSelf);
        // Between P38 (99 620) and P39 (99 610): fortieth place, past the first page, so the own row shows.
        Assert.True(own.GameObject.ActiveInHierarchy);
        // Rank 39 in the data is the fortieth place, which the row prints as 40.
        Assert.Equal((39, 99_615, "Me Myself"), (own.shown!.rank, own.shown.score, own.ShownLook!.nameText!.Value));
        Assert.Equal("40", own.ShownLook.numText!.Value);
        Assert.Equal(IQRowLook.Other, own.ShownLook.look);
        Assert.Contains(IQLeaderboard.FlagLinkOf("FR"), links);
        // Without an avatar the row shows the coloured disc with the initial.
        Assert.Equal(("M", true), (own.ShownLook.initialText!.Value, own.ShownLook.initialDisc!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Looks at the loaded rows, whether they are on screen or not.
    /// </summary>
    private bool HoldsMe(LeaderBoardIQBox box) => Board(box).lsSmartList.Exists(r => r.playfabID == _me);

    /// <summary>The name on every row that shows the player: rows of the list, then the pinned own row.</summary>
    private string[] PlayerRowsShown(LeaderBoardIQBox box)
    {
        var board = Board(box);
        var names = new List<string>();
        for (int i = 0; i < board.lsSmartList.Count; i++)
        {
            if (board.lsSmartList[i].playfabID != _me) continue;
            // A loaded row without a visible view gets a prefix instead of being left out, so a
            // comparison fails with a readable reason when the row is scrolled away.
            names.Add(List(box).GetVisibleView(i) is IQTableItem { ShownLook.nameText: { } text }
                ? text.Value
                : "off screen: " + IQTableSubItem.DisplayName(board.lsSmartList[i].name));
        }
        // Counts the pinned row only when it is active in the scene and holds this player, not
        // merely when it exists.
        if (board.playerInfo is { GameObject.ActiveInHierarchy: true, shown: { } own } && own.playfabID == _me)
            names.Add("pinned: " + board.playerInfo.ShownLook!.nameText!.Value);
        return names.ToArray();
    }

    /// <summary>
    /// In the first case 99,945 falls between P5 with 99,950 and P6 with 99,940: seventh of 13, so
    /// the list and the pinned row both show the player. In the second case the player is last of
    /// 41, beyond the first 30, so only the pinned row does.
    /// </summary>
    [Theory]
    // players above, the player's stored score, the row that shows the player once the first page is in
    [InlineData(12, 99_945, new[] { "Me Myself", "pinned: Me Myself" })]
    [InlineData(40, 5, new[] { "pinned: Me Myself" })]
    public void The_pinned_own_row_always_shows_the_player_under_the_profiles_name(int others, int myScore, string[] first)
    {
        Seed(others, myScore);
        // The service still has another name for the player.
        Service.UpdateDisplayName("ServiceName", null, null);
        UseProfile.NamePlayer = "Me Myself";

        var box = Open();
        Assert.Equal(first, PlayerRowsShown(box));

        // Paging down to the player's row: the list shows it and the pinned row stays.
        for (int page = 0; page < 3 && !HoldsMe(box); page++)
        {
            // The first case holds the player already and skips this loop; the second needs one
            // more page. The limit of three stops the test from looping on if the row never comes.
            ScrollToBottom(box);
            Host.Step(0.5f);
        }
        // New rows are added below the view, so the list has to be scrolled once more before the
        // player's row is on screen.
        ScrollToBottom(box);
        Assert.True(HoldsMe(box));
        Assert.Equal(new[] { "Me Myself", "pinned: Me Myself" }, PlayerRowsShown(box));
        Assert.True(box.leaderBoard!.playerInfo!.GameObject.ActiveSelf);

        // Opening again starts with no rows and fills the pinned row again.
        LeaderBoardIQBox.Setup();
        // Setup on the popup that is still showing starts the loading anew, so the same delay has
        // to pass again.
        Host.Step(IQLeaderboard.LoadDelaySeconds + 0.3f);
        Assert.Equal(first, PlayerRowsShown(box));
    }

    /// <summary>
    /// First place has a look of its own, second and third share one and differ only in the medal,
    /// and from the fourth on the plain look is used.
    /// </summary>
    [Fact]
    public void The_first_rows_take_the_first_place_medal_look_then_the_second_and_third_then_the_plain_one()
    {
        Seed(others: 6);
        var box = Open();
        var list = List(box);
        var looks = Enumerable.Range(0, 4).Select(i => ((IQTableItem)list.GetVisibleView(i)!).ShownLook!).ToArray();

        Assert.Equal(new[] { IQRowLook.Top1, IQRowLook.Top3, IQRowLook.Top3, IQRowLook.Other }, looks.Select(l => l.look));
        Assert.Equal(new[] { "1", "2", "3", "4" }, looks.Select(l => l.numText!.Value));
        Assert.Equal(new[] { "P0", "P1", "P2", "P3" }, looks.Select(l => l.nameText!.Value));
        // Silver for second place, bronze for third, on the same look.
        Assert.Same(LeaderboardArt.Medal(1), looks[1].medal!.Sprite);
        Assert.Same(LeaderboardArt.Medal(2), looks[2].medal!.Sprite);
    }

    /// <summary>
    /// One row view is filled twice, as scrolling does when it reuses a view, while the downloads
    /// of its first player are still out. Those have to be ignored when they arrive.
    /// </summary>
    [Fact]
    public void A_recycled_row_never_shows_the_late_picture_of_the_row_it_showed_before()
    {
        // Keeps each download's callback by address, so the test can deliver the pictures late and
        // in the order it wants.
        var pending = new Dictionary<string, Action<Texture2D>>();
        IQScorePlayerBadge.DownloadOrCache = (url, _, show) =>
        {
            pending[url] = show;
            return null;
        };
        var item = IQTableItem.Create("Row", Canvas.Create("Rows").Transform, new Vector2(840, 110), isPlayer: false);
        item.InitState(new RankingItemDataIQ { rank = 5, name = "A", linkAvatar = "https://a.example/a.png", linkFlag = IQLeaderboard.FlagLinkOf("DE") });
        // The second player has no flag, so a flag showing after this could only come from the
        // first one.
        item.InitState(new RankingItemDataIQ { rank = 6, name = "B", linkAvatar = "https://b.example/b.png", linkFlag = "" });
        var look = item.ShownLook!;
        var builtIn = look.ava!.Sprite;

        // 16 bytes are 2 by 2 pixels of four bytes each.
        pending["https://a.example/a.png"](Texture2D.FromPixels("a", 2, 2, new byte[16]));
        pending[IQLeaderboard.FlagLinkOf("DE")](Texture2D.FromPixels("de", 2, 2, new byte[16]));
        Assert.Same(builtIn, look.ava.Sprite);
        Assert.False(look.flag!.GameObject.ActiveSelf);

        // The current player's picture is still accepted, so the row turns away only the outdated
        // answers and not late ones in general.
        pending["https://b.example/b.png"](Texture2D.FromPixels("b", 2, 2, new byte[16]));
        Assert.Equal("b", look.ava.Sprite!.Texture.Name);
    }

    /// <summary>
    /// Starts offline, visits the other tab, then comes back with the network on: the tab switch
    /// alone has to start the load that the opening left out.
    /// </summary>
    [Fact]
    public void Offline_the_world_tab_shows_no_list_and_switching_tabs_online_loads_it()
    {
        Seed(others: 3);
        NetworkReachability.Probe = () => false;
        var box = Open();
        Assert.False(box.scrollContent!.GameObject.ActiveSelf);
        Assert.Empty(PageRequests());

        // The local tab has no list and shows its "coming soon" text instead, with the tab icon
        // marked as active.
        box.ShowLocal();
        Assert.Equal(stateIQLeaderBoard.local, box.stateIQLeaderBoard);
        Assert.True(box.comingSoonText!.GameObject.ActiveSelf);
        Assert.Same(box.activateTabIcon, box.localTabIcon!.Sprite);

        NetworkReachability.Probe = () => true;
        box.ShowWorld();
        // Switching back goes through the same load delay as an opening.
        Host.Step(IQLeaderboard.LoadDelaySeconds + 0.3f);
        Assert.True(box.scrollContent.GameObject.ActiveSelf);
        Assert.False(box.comingSoonText.GameObject.ActiveSelf);
        // Three seeded players and the own one.
        Assert.Equal(4, Board(box).lsSmartList.Count);
    }

    [Fact]
    public void Reopening_while_a_page_is_out_drops_that_answer_and_closing_returns_to_the_hub()
    {
        Seed(others: 40);
        Service.LatencySeconds = 0.3f;
        var box = LeaderBoardIQBox.Setup();
        box.Show();
        // Just 0.05 s past the delay the request is out, but its answer needs 0.3 s, so the
        // reopening below falls between the two.
        Host.Step(IQLeaderboard.LoadDelaySeconds + 0.05f);
        Assert.Single(PageRequests());
        // Setup returns the existing popup and restarts its loading, which makes the pending
        // answer outdated.
        Assert.Same(box, LeaderBoardIQBox.Setup());
        Host.Step(IQLeaderboard.LoadDelaySeconds + 1f);
        // Were both answers taken, the rows would be doubled to 60; the ranks from 0 to 29 show
        // that one page was used, in order.
        Assert.Equal(30, Board(box).lsSmartList.Count);
        Assert.Equal(Enumerable.Range(0, 30), Board(box).lsSmartList.Select(r => r.rank));

        // No hub has been made up to here, so the one found after closing comes from the popup's
        // close button.
        Assert.Null(FeatureBox.instance);
        Assert.True(Host.Click("LeaderBoardIQBox/MainPanel/CloseButton"));
        Assert.False(box.GameObject.ActiveSelf);
        Assert.True(Host.StepUntil(() => FeatureBox.instance is { } hub && hub.GameObject.ActiveInHierarchy, 3), "closing the ranking did not open the hub");
    }

    /// <summary>The local service, with a note of every leaderboard request.</summary>
    private sealed class RecordingService(LocalPlayerDataService inner) : IPlayerDataService
    {
        /// <summary>
        /// One text per request, in the order sent: "page", start and count, or "around", statistic
        /// and count. Tests compare these texts exactly.
        /// </summary>
        public readonly List<string> Requests = new();

        /// <summary>
        /// Members other than the two leaderboard requests pass straight on to the wrapped service
        /// and leave no note.
        /// </summary>
        public bool IsLoggedIn => inner.IsLoggedIn;
        public string? LoggedInPlayerId => inner.LoggedInPlayerId;

        public void LoginWithCustomId(string customId, bool createAccount, Action<LoginResult>? onSuccess, Action<PlayerDataError>? onError) =>
            inner.LoginWithCustomId(customId, createAccount, onSuccess, onError);

        public void UpdateUserData(IReadOnlyDictionary<string, string?> data, UserDataPermission permission, Action<UpdateUserDataResult>? onSuccess, Action<PlayerDataError>? onError) =>
            inner.UpdateUserData(data, permission, onSuccess, onError);

        public void GetUserData(string? playerId, IReadOnlyCollection<string>? keys, Action<UserDataResult>? onSuccess, Action<PlayerDataError>? onError) =>
            inner.GetUserData(playerId, keys, onSuccess, onError);

        public void UpdateDisplayName(string displayName, Action<string>? onSuccess, Action<PlayerDataError>? onError) =>
            inner.UpdateDisplayName(displayName, onSuccess, onError);

        public void UpdateAvatarUrl(string avatarUrl, Action? onSuccess, Action<PlayerDataError>? onError) =>
            inner.UpdateAvatarUrl(avatarUrl, onSuccess, onError);

        public void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> updates, Action? onSuccess, Action<PlayerDataError>? onError) =>
            inner.UpdatePlayerStatistics(updates, onSuccess, onError);

        public void GetLeaderboard(string statisticName, int startPosition, int maxResultsCount, bool includeProfile, Action<LeaderboardResult>? onSuccess, Action<PlayerDataError>? onError)
        {
            // Noted before the call is passed on, so a request counts as soon as it is sent, even
            // while its answer is delayed or later dropped.
            Requests.Add($"page {startPosition} {maxResultsCount}");
            inner.GetLeaderboard(statisticName, startPosition, maxResultsCount, includeProfile, onSuccess, onError);
        }

        public void GetLeaderboardAroundPlayer(string statisticName, string? playerId, int maxResultsCount, bool includeProfile, Action<LeaderboardResult>? onSuccess, Action<PlayerDataError>? onError)
        {
            // Starts with another word than the paged request, which lets PageRequests tell the
            // two apart.
            Requests.Add($"around {statisticName} {maxResultsCount}");
            inner.GetLeaderboardAroundPlayer(statisticName, playerId, maxResultsCount, includeProfile, onSuccess, onError);
        }

        public void GetServerTime(Action<DateTime>? onSuccess, Action<PlayerDataError>? onError) => inner.GetServerTime(onSuccess, onError);

        public void LoginWithSocialAccount(string titleId, string accessToken, bool createAccount, Action<LoginResult>? onSuccess, Action<PlayerDataError>? onError) =>
            inner.LoginWithSocialAccount(titleId, accessToken, createAccount, onSuccess, onError);

        public void LinkSocialAccount(string accessToken, Action? onSuccess, Action<PlayerDataError>? onError) =>
            inner.LinkSocialAccount(accessToken, onSuccess, onError);

        public void CheckSocialLogin(string customId, string accessToken, Action<bool>? onSuccess, Action<PlayerDataError>? onError) =>
            inner.CheckSocialLogin(customId, accessToken, onSuccess, onError);

        public void GetStoreItems(string storeId, string catalogVersion, Action<IReadOnlyList<string>>? onSuccess, Action<PlayerDataError>? onError) =>
            inner.GetStoreItems(storeId, catalogVersion, onSuccess, onError);
    }
}

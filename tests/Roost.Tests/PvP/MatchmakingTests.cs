/*
 * Plays the matchmaking popup of a booted game against a second PvPMatch on one in-process
 * realtime server. BootWithPeer sets the static hooks (realtime factory, profile, bot switch,
 * intro length, record reader), and Run then advances the game and the peer together until a
 * condition holds. The side that makes its room first becomes player 1 and the one that joins it
 * player 2, so the order in which a test starts the two chooses the device's role. SearchRoomTests
 * leaves the popup out and ticks PvPMatch objects by hand to check how a search forgets broken
 * rooms and how two waiting creators meet.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.PvP;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Realtime;
using Roost.Tests.Data;
using Roost.Tests.Puzzle;

namespace Roost.Tests.PvP;

/// <summary>
/// The matchmaking popup in the booted game against a bare second device on the same rooms: the opponent's
/// record good, missing, absurd or unreadable, the opponent leaving before the match, and back.
/// </summary>
public sealed class MatchmakingTests : CampaignTestBase
{
    private const int MyScore = 420; // Iron 2: the search covers Egg 1 (0) to Silver 2 (1439)
    private readonly InProcessRealtimeServer _rooms = new();
    private readonly TestPlayer _peerPlayer = new("PEER0001", 500);
    /// <summary>
    /// Built at the end of BootWithPeer, so a test has to boot before it touches the peer or calls
    /// Run.
    /// </summary>
    private PvPMatch _peer = null!;
    /// <summary>
    /// Counts the requests for the opponent's record. Tests wait for it to reach 1 as the sign that
    /// loading began, and expect 0 where no opponent was met.
    /// </summary>
    private int _reads;

    /// <summary>
    /// The answer is scripted per player id: fail set gives the error callback, a null json means
    /// the player has no record, and other text is parsed as a public profile.
    /// </summary>
    private void BootWithPeer(Func<string, (string? json, bool fail)> answer)
    {
        // The factory and the profile are set before Boot, so whatever the game reads of them
        // while starting is already the test's.
        RealtimeServices.Factory = () => _rooms.NewClient();
        UseProfile.PlayFabId = "ME000001";
        UseProfile.NamePlayer = "Me";
        UseProfile.ScorePvP = MyScore;
        Boot();
        WaitForLevel(1);
        VersusEntry.BotAllowed = false;
        MatchOtherPlayerPvPBox.IntroSeconds = () => 1;
        // Answers inside the call itself, with no delay, so the length of a search comes from the
        // rooms and the intro and not from the read.
        MatchOtherPlayerPvPBox.ReadOpponentRecord = (id, onRecord, onError) =>
        {
            _reads++;
            var (json, fail) = answer(id);
            if (fail) onError(new PlayerDataError(PlayerDataOperation.GetUserData, PlayerDataErrorCode.ConnectionError, "scripted"));
            else onRecord(json is null ? null : PlayerData.FromPublicProfile(json));
        };
        // The peer has no popup and no record reader. Its match data is a fixed set, whatever
        // argument the builder is given.
        _peer = new PvPMatch(_rooms.NewClient(), _peerPlayer) { BuildData = _ => TwoDevices.Data(3, 60) };
    }

    /// <summary>A public profile with this name and versus score, written as the game writes one.</summary>
    private static string Profile(string name, long score)
    {
        // The score goes in as text because a claim such as 3,000,000,000 does not fit the
        // record's own field. The 7777 here must match the one replaced below, and the writer must
        // put no space after the colon; otherwise nothing is replaced and each case claims 7777.
        var record = new PlayerData { namePlayer = name, scorePVP = 7777 };
        return PlayerData.PublicProfileJson(record).Replace("\"scorePVP\":7777", "\"scorePVP\":" + score);
    }

    /// <summary>Frames of the game with the peer ticking alongside, until the condition holds.</summary>
    private bool Run(Func<bool> condition, float seconds = 15f)
    {
        // The limit is game time counted in fixed steps, not time on the clock. The condition is
        // tested before each frame and once more after the last, so a change made by the last
        // frame still counts. Run(() => false, 2.5f) simply lets 2.5 seconds pass.
        for (float t = 0; t < seconds; t += Host.FixedStep)
        {
            if (condition()) return true;
            Host.Frame();
            // The peer gets the same step as the game, which keeps the timers of both sides in
            // line.
            _peer.Tick(Host.FixedStep);
            // No player is there to dismiss an ad, so one that opens is closed right after the
            // frame.
            if (GameObject.FindObjectOfType<AdOverlay>() is { } ad) ad.Close();
        }
        return condition();
    }

    /// <summary>
    /// Looked up at each use, and valid once OpenMatchmaking has created the popup.
    /// </summary>
    private static MatchOtherPlayerPvPBox Popup => MatchOtherPlayerPvPBox.instance!;
    private static PvPMatch Me => PUNController.Match;

    private void PeerWaitsInItsRoom()
    {
        // The range 0 to 5000 takes in the device's 420. With this room already waiting when the
        // device starts to search, the device joins it and becomes player 2.
        _peer.StartMatchmaking(0, 5000);
        Assert.True(Run(() => _peer.Client.InRoom, 3), "the peer never made its room");
    }

    /// <summary>
    /// The bounded claim decides the opponent's score, and the higher of the two scores decides the
    /// match. A claim of 99,999 becomes 1439, above 420, so the waves are Silver's; -50 becomes 0,
    /// so the device's own 420 decides and they are Iron's. int.MaxValue still parses and is
    /// bounded, while 3,000,000,000 does not parse at all.
    /// </summary>
    [Theory]
    // A claim inside the search: taken as it stands.
    [InlineData(500L, 500, RankType.Iron)]
    // Far above the table, negative, and past what a record may hold: pulled to the ends of what the search covered.
    [InlineData(99_999L, 1439, RankType.Silver)]
    [InlineData(-50L, 0, RankType.Iron)]
    [InlineData(3_000_000_000L, 1439, RankType.Silver)]
    [InlineData((long)int.MaxValue, 1439, RankType.Silver)]
    public void The_joiner_reads_the_record_bounds_its_score_and_builds_the_waves_and_time_of_the_higher_rank(long claimed, int bounded, RankType levels)
    {
        BootWithPeer(_ => (Profile("Rival Robin", claimed), false));
        PeerWaitsInItsRoom();
        VersusEntry.OpenMatchmaking();

        if (claimed > int.MaxValue)
        {
            // Not a 32-bit number: the profile is unusable, which counts as no record; the search goes on.
            Assert.True(Run(() => _reads >= 1 && !Me.IsConnectedToMatch, 5));
            Assert.Null(GConnection.otherPlayer);
            return;
        }
        Assert.True(Run(() => SceneManager.ActiveScene.Name == VersusScene.Name, 15), "the match scene never loaded");
        // Player 2 is the joiner, the side that draws the waves; the creator receives them, as
        // checked further down.
        Assert.Equal(2, Me.PlayerId);
        Assert.Equal(bounded, Me.OppRankScore);
        Assert.Equal(bounded, GConnection.otherPlayer!.scorePVP);
        var higher = RankController.GetRankData(Math.Max(bounded, MyScore));
        Assert.Equal(levels, higher.rankType);
        Assert.Equal(higher.toltalTime, Me.Data!.timeBattle);
        var segments = RankController.LevelDataRank(levels)!.lsStartEndlevel;
        // A segment's end is exclusive: a level equal to it belongs outside the segment.
        Assert.All(Me.Data.listLevelPvPs, w => Assert.Contains(segments, s => w.level >= s.start && w.level < s.end));
        // The creator received the same waves.
        Assert.True(Run(() => _peer.Data is not null, 3));
        Assert.Equal(Me.Data.listLevelPvPs.Select(l => l.level), _peer.Data!.listLevelPvPs.Select(l => l.level));
        // The match scene's opponent card carries the record's name and the bounded rank's frame.
        var card = ((PvP1Controller)GamePlayController.Instance!.pvp1Controller!).scoreMatchUI!.uIAvatarOtherPlayer!;
        Assert.Equal("Rival Robin", card.tvName!.Value);
        // Compares the sprite object itself, so the card has to use the rank table's own frame and
        // not a look-alike.
        Assert.Same(RankController.GetRankData(bounded).frames, card.frame!.Sprite);
    }

    /// <summary>
    /// Two players share the room here, yet Back must still work, because no opponent has been
    /// loaded. Once the opponent's record is read Back is refused, as the test of the opponent's
    /// card shows.
    /// </summary>
    [Fact]
    public void A_peer_that_joins_and_says_nothing_cannot_hold_the_search_back_still_leaves()
    {
        BootWithPeer(_ => (Profile("Rival Robin", 500), false));
        VersusEntry.OpenMatchmaking();
        Assert.True(Run(() => Me.Client.InRoom, 3), "no room was made");
        // A bare client with no PvPMatch behind it takes the second seat and sends nothing. Run
        // does not tick it, so the test has to poll it itself.
        var silent = _rooms.NewClient();
        silent.Connect("SILENT01", "quiet");
        silent.Poll();
        // Joins by name, which passes by the score range a real searcher would use.
        silent.JoinRoom(Me.Client.CurrentRoom!.Name);
        Assert.True(Run(() => { silent.Poll(); return Me.Client.CurrentRoom?.PlayerCount == 2; }, 3), "the silent peer never joined");

        Popup.HandlebtnClose();
        Assert.True(Run(() => !Popup.GameObject.ActiveSelf, 5), "Back did not close the search");
        Assert.True(Popup.wasClose);
        Assert.False(Me.IsOnMatchMaking);
        Assert.True(Run(() => !Me.Client.InRoom, 2), "the room was not left");
    }

    [Fact]
    public void The_opponents_card_fills_as_its_bird_arrives_and_the_search_time_counts_whole_seconds()
    {
        BootWithPeer(_ => (Profile("Rival Robin", 500), false));
        // Two seconds instead of the usual one leave room, between the record being read and the
        // bird arriving, to check that Back is refused.
        MatchOtherPlayerPvPBox.IntroSeconds = () => 2;
        VersusEntry.OpenMatchmaking();
        Assert.True(Run(() => Me.Client.InRoom, 3));
        // Lets time pass with nobody else searching. At least 2.5 seconds must read 00:02, so the
        // clock cuts the fraction off and does not round it up.
        Run(() => false, 2.5f);
        Assert.Equal("00:02", Popup.tvTime!.Value);
        Assert.False(Popup.otherPlayerInfo!.infoContainer!.ActiveSelf);

        _peer.StartMatchmaking(0, 5000);
        Assert.True(Run(() => GConnection.otherPlayer is not null, 5), "the opponent's record was never read");
        // The device made the room and the peer came to it, hence player 1.
        Assert.Equal(1, Me.PlayerId);
        Assert.Equal("Rival Robin", Popup.otherPlayerInfo.tvName!.Value);
        Assert.Equal(RankController.GetRankData(500).Title, Popup.otherPlayerInfo.tvRank!.Value);
        // Back does nothing once both share the room.
        Popup.HandlebtnClose();
        Assert.False(Popup.wasClose);
        Assert.True(Run(() => Popup.otherPlayerInfo.avatar!.GameObject.ActiveSelf, 5), "the bird never arrived");
        Assert.False(Popup.tvTime.GameObject.ActiveSelf);
        Assert.False(Popup.btnBack!.GameObject.ActiveSelf);
        Assert.True(Run(() => SceneManager.ActiveScene.Name == VersusScene.Name, 5));
        Assert.Equal(ModeGame.PvP1, GameController.Instance!.modeGame);
    }

    /// <summary>
    /// The link stays on the record unchanged in all three cases; what differs is whether the cache
    /// fetches it. The listed host gives one request and a downloaded sprite, while another host or
    /// a file link gives no request at all.
    /// </summary>
    [Theory]
    [InlineData("https://pictures.example/robin.png", true)]
    [InlineData("https://elsewhere.example/robin.png", false)]
    [InlineData("file:///etc/passwd", false)]
    public void The_opponents_picture_comes_through_the_picture_cache_and_its_host_list(string link, bool shown)
    {
        var asked = new List<Uri>();
        BootWithPeer(_ =>
        {
            // Fills the empty link of the written profile. This relies on the writer putting out
            // an empty linkAvatar rather than leaving the field out.
            var json = Profile("Rival Robin", 500).Replace("\"linkAvatar\":\"\"", "\"linkAvatar\":\"" + link + "\"");
            return (json, false);
        });
        // Replaces the game's cache after the boot and before the search, with a fetcher that
        // notes the address and returns a 6 by 6 picture, four bytes to a pixel.
        Context.Images = new ImageCache(Path.Combine(Host.DataFolder, "pictures"), (uri, _, _) =>
        {
            // The fetcher may run on another thread than the test, so the list is locked here and
            // where it is counted.
            lock (asked) asked.Add(uri);
            return Task.FromResult<byte[]?>(Roost.Platform.Rendering.PngWriter.Encode(6, 6, new byte[6 * 6 * 4]));
        }) { AllowedHosts = new[] { "pictures.example" } };
        NetworkReachability.Probe = () => true;
        // A longer intro keeps the popup and its avatar up while the picture is being fetched.
        MatchOtherPlayerPvPBox.IntroSeconds = () => 3;
        PeerWaitsInItsRoom();
        VersusEntry.OpenMatchmaking();
        Assert.True(Run(() => GConnection.otherPlayer is not null, 5));
        Assert.Equal(link, GConnection.otherPlayer!.linkAvatar);
        var avatar = Popup.otherPlayerInfo!.avatar!;
        // The refused links use up the whole allowance here, which gives an unwanted download the
        // time to show itself.
        bool downloaded = StepUntilSettled(() => avatar.Sprite?.Name == "DownloadedAvatar", 200);
        Assert.Equal(shown, downloaded);
        lock (asked) Assert.Equal(shown ? 1 : 0, asked.Count);
    }

    [Fact]
    public void An_opponent_without_a_record_sends_the_search_back_to_the_lobby()
    {
        BootWithPeer(_ => (null, false));
        PeerWaitsInItsRoom();
        // Taken before the search begins, since the peer may leave this room as soon as the device
        // turns away.
        string peerRoom = _peer.Client.CurrentRoom!.Name;
        VersusEntry.OpenMatchmaking();
        Assert.True(Run(() => _reads >= 1, 5), "the record was never asked for");
        // The peer's room went invisible when loading started: the new search makes a room of its own.
        Assert.True(Run(() => Me.Client.InRoom && Me.Client.CurrentRoom!.Name != peerRoom, 5), "the search did not start again");
        // Player 2 in the peer's room, the device is player 1 again in the one it made itself.
        Assert.Equal(1, Me.PlayerId);
        Assert.Null(GConnection.otherPlayer);
        Assert.True(Popup.IsSearching);
        Assert.NotEqual(VersusScene.Name, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void An_unreadable_record_makes_the_master_close_the_room_so_both_sides_leave_and_search_again()
    {
        BootWithPeer(_ => (null, true));
        VersusEntry.OpenMatchmaking();
        Assert.True(Run(() => Me.Client.InRoom, 3));
        // Both sides may be in new rooms moments later, so the name is kept to tell the old room
        // from them.
        string myRoom = Me.Client.CurrentRoom!.Name;
        _peer.StartMatchmaking(0, 5000);
        Assert.True(Run(() => _reads >= 1, 5), "the record was never asked for");
        // Being in no room and being in another one both pass, because the peer may already have
        // begun its next search.
        Assert.True(Run(() => !_peer.Client.InRoom || _peer.Client.CurrentRoom!.Name != myRoom, 3), "the other player was left in the room");
        Assert.True(Run(() => Me.IsOnMatchMaking && (!Me.Client.InRoom || Me.Client.CurrentRoom!.Name != myRoom), 3), "this device did not search again");
        Assert.Null(GConnection.otherPlayer);
        // The score range is wide enough to list the device's room if it were still offered to
        // searchers.
        Assert.DoesNotContain(_rooms.List(PvPMatch.LOBBY, RoomFilter.Between(PvPMatch.PROP_SCORE, 0, 100000)), r => r.Name == myRoom);
    }

    [Fact]
    public void An_opponent_who_leaves_before_the_match_sends_this_side_back_to_searching()
    {
        BootWithPeer(_ => (Profile("Rival Robin", 500), false));
        // The match must not start before the peer leaves, so the intro outlasts the steps up to
        // that point.
        MatchOtherPlayerPvPBox.IntroSeconds = () => 3;
        VersusEntry.OpenMatchmaking();
        Assert.True(Run(() => Me.Client.InRoom, 3));
        _peer.StartMatchmaking(0, 5000);
        Assert.True(Run(() => GConnection.otherPlayer is not null, 5));
        _peer.StopMatchMaking();
        Assert.True(Run(() => Popup.IsSearching, 3), "the popup kept waiting for a gone opponent");
        // Four seconds run past the three-second intro, so an intro that went on counting after
        // the peer left would have loaded the match scene by now.
        Run(() => false, 4);
        Assert.NotEqual(VersusScene.Name, SceneManager.ActiveScene.Name);
        Assert.False(Popup.otherPlayerInfo!.infoContainer!.ActiveSelf);
    }

    [Fact]
    public void Back_during_the_search_stops_it_closes_the_room_and_the_popup()
    {
        BootWithPeer(_ => (Profile("Rival Robin", 500), false));
        // Set by the hook when the popup hands input back; a popup that closes without doing so
        // would leave the player unable to touch the game.
        bool inputBack = false;
        MatchOtherPlayerPvPBox.GiveInputBack = () => inputBack = true;
        VersusEntry.OpenMatchmaking();
        Assert.True(Run(() => Me.Client.InRoom, 3));

        Popup.HandlebtnClose();
        Assert.True(Run(() => !Popup.GameObject.ActiveSelf, 10), "the popup stayed open");
        Assert.True(inputBack);
        Assert.False(Me.IsOnMatchMaking);
        Assert.True(Run(() => !Me.Client.InRoom, 1), "this device stayed in its room");
        // A searcher coming later finds nothing to join and makes its own room (a name made within the same
        // millisecond as the closed one's may be the same: the closed room is gone, so it is a new room).
        _peer.StartMatchmaking(0, 5000);
        Assert.True(Run(() => _peer.Client.InRoom, 3));
        Assert.Equal((1, 1), (_peer.PlayerId, _peer.Client.CurrentRoom!.PlayerCount));
        Assert.Equal(_peer.Client.LocalActor, _peer.Client.CurrentRoom.MasterActor);
        // Nobody joined the device's room while it searched, so no record was asked for.
        Assert.Equal(0, _reads);
    }

    [Fact]
    public void Back_from_a_search_opened_after_a_match_stops_it_and_leaves_versus_mode_for_the_gate()
    {
        BootWithPeer(_ => (Profile("Rival Robin", 500), false));
        // Puts the game in the mode a finished match leaves behind, the starting point of this
        // case.
        GameController.Instance!.modeGame = ModeGame.PvP1;
        VersusEntry.OpenMatchmaking();
        Assert.True(Run(() => Me.Client.InRoom, 3));
        // Goes through the button's click event, which also proves that the button is wired. The
        // next three checks run without a frame between, so Back must take effect at once.
        Popup.btnBack!.OnClick.Invoke();
        Assert.True(Popup.wasClose);
        Assert.Equal(ModeGame.Campaign, GameController.Instance.modeGame);
        Assert.False(Me.IsOnMatchMaking);
        Assert.True(Run(() => !Me.Client.InRoom, 1), "this device stayed in its room");
    }

    public override void Dispose()
    {
        // A test that fails before BootWithPeer has finished has no peer yet, hence the null
        // check.
        _peer?.Client.Dispose();
        base.Dispose();
    }
}

/// <summary>The search's room bookkeeping: broken rooms forgotten with age and bounded, and two creators who meet.</summary>
public sealed class SearchRoomTests : ProfileTestBase
{
    /// <summary>
    /// Open, visible and with nobody inside: a room that is listed although no opponent waits in
    /// it.
    /// </summary>
    private static RoomInfo Empty(int i) => new() { Name = "R" + i, PlayerCount = 0, MaxPlayers = 2, IsOpen = true, IsVisible = true };

    [Fact]
    public void Broken_rooms_are_bounded_and_forgotten_with_age()
    {
        var rooms = new InProcessRealtimeServer();
        var m = new PvPMatch(rooms.NewClient(), new TestPlayer("AAAA1111", 100));
        m.StartMatchmaking(0, 1000);
        for (int i = 0; i < 20 && !m.Client.InRoom; i++) m.Tick(0.05f);
        // Stopping does not empty the room by itself; the ticks that follow carry the leaving out.
        m.StopMatchMaking();
        for (int i = 0; i < 5 && m.Client.InRoom; i++) m.Tick(0.05f);
        Assert.False(m.Client.InRoom);
        // Searching again from the lobby, it is handed a list of empty rooms only, as a lobby full of abandoned rooms would give.
        m.StartMatchmaking(0, 1000);
        // The list is handed over directly, without the server. It holds R0 to R199, more than the
        // limit, so the earliest names are pushed out and the latest stay.
        m.OnRoomListUpdate(Enumerable.Range(0, 200).Select(Empty).ToList());
        Assert.Equal(PvPMatch.MaxBrokenRooms, m.BrokenRooms.Count);
        Assert.Contains("R199", m.BrokenRooms);
        Assert.DoesNotContain("R0", m.BrokenRooms);

        m.StopMatchMaking();
        // One long tick ages the names past their limit, though no search is running. The next
        // list then leaves R500 alone in the set.
        m.Tick(PvPMatch.BrokenRoomSeconds + 1);
        m.StartMatchmaking(0, 1000);
        m.OnRoomListUpdate(new[] { Empty(500) });
        Assert.Equal(new[] { "R500" }, m.BrokenRooms);
        m.Client.Dispose();
    }

    [Fact]
    public void Two_players_who_search_at_the_same_moment_and_each_make_a_room_still_meet()
    {
        var d = new TwoDevices(100, 130);
        // Unequal waits settle who moves: A gives up its empty room after 2 seconds while B still
        // waits until 5, so A joins B and becomes player 2. With equal waits both could leave at
        // once and miss each other.
        d.A.AloneWaitSeconds = () => 2f;
        d.B.AloneWaitSeconds = () => 5f;
        d.A.StartMatchmaking(0, 1000);
        d.B.StartMatchmaking(0, 1000);
        // Both look at the empty lobby in the same frame; a little real time apart, so their rooms' names differ.
        for (int i = 0; i < 40 && !(d.A.Client.InRoom && d.B.Client.InRoom); i++)
        {
            d.A.Tick(0.05f);
            Thread.Sleep(3);
            d.B.Tick(0.05f);
            Thread.Sleep(3);
        }
        // One player in each room proves that they really missed each other at first.
        Assert.Equal((1, 1), (d.A.Client.CurrentRoom!.PlayerCount, d.B.Client.CurrentRoom!.PlayerCount));
        Assert.True(d.StepUntil(() => d.A.IsConnectedToMatch && d.B.IsConnectedToMatch && d.B.Data is not null, 10), "the two never met");
        Assert.Equal((2, 1), (d.A.PlayerId, d.B.PlayerId));
    }
}

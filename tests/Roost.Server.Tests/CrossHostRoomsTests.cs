extern alias server;
using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Runtime;
using Roost.Game.PvP;
using Roost.Platform.Services.Realtime;
using Roost.Tests.PvP;

namespace Roost.Server.Tests;

/// <summary>
/// Two hosts of one cluster on Redis, player A connected to the first and player B to the second: the rooms
/// deliver between them as they do on one host.
/// </summary>
public sealed class CrossHostRoomsTests
{
    private static async Task<(TestServer one, TestServer two)> TwoHosts()
    {
        var cluster = TestServer.ClusterInfo.New(TestRedis.Address());
        var one = await TestServer.Start(cluster, quickFailureDetection: true);
        try
        {
            var two = await TestServer.Start(cluster, quickFailureDetection: true);
            await SeeActive(2, one, two);
            return (one, two);
        }
        catch
        {
            await one.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Waits until every host counts the cluster's live silos: before that, two hosts may each place the same
    /// grain and hold two copies of the lobby for a moment.
    /// </summary>
    private static Task SeeActive(int silos, params TestServer[] hosts) => RoomPlayers.Until(() => hosts.All(h =>
        h.Services.GetRequiredService<IClusterMembershipService>().CurrentSnapshot.Members.Values.Count(m => m.Status == SiloStatus.Active) == silos), 30);

    [SkippableFact]
    public async Task Players_on_two_hosts_meet_through_the_lobby_and_race_a_match_to_one_consistent_result()
    {
        var (one, two) = await TwoHosts();
        await using var _1 = one;
        await using var _2 = two;
        var (ca, ida) = await RoomPlayers.Player(one, "a");
        var (cb, idb) = await RoomPlayers.Player(two, "b");
        var d = new TwoDevices(100, 130, ca, cb, seconds: 30);
        var a = new VersusPlayer(d.A, TwoDevices.Quick, new Random(1), () => Roost.Rules.RankType.Egg);
        var b = new VersusPlayer(d.B, TwoDevices.Quick with { MinMoveSeconds = 0.3f, MaxMoveSeconds = 0.5f }, new Random(2), () => Roost.Rules.RankType.Egg);
        try
        {
            d.A.StartMatchmaking(0, 1000);
            Assert.True(await d.RunRealTime(() => d.A.Client.InRoom, 20), "A never made its room");
            d.B.StartMatchmaking(0, 1000);
            Assert.True(await d.RunRealTime(() => d.A.Data is not null && d.B.IsConnectedToMatch, 20), "the two never met across the hosts");
            Assert.Equal((idb, ida), (d.A.GetEnemyID(), d.B.GetEnemyID()));
            d.A.BeginMatch();
            d.B.BeginMatch();
            Assert.True(await d.RunRealTime(() => d.A.State == StateMatch.Running && d.B.State == StateMatch.Running, 20), "play never started");

            // Both devices play; each hears the other's checked totals across the hosts, and both show the server's result.
            Assert.True(await d.RunRealTime(() => d.B.OppScore > 0 && d.A.OppScore > 0, 25, a, b), "the scores never crossed the hosts");
            Assert.True(await d.RunRealTime(() => d.ResultsA.Count == 1 && d.ResultsB.Count == 1, 40, a, b), "the match never ended");
            await d.RunRealTime(() => false, 0.5);

            var ra = Assert.Single(d.ResultsA);
            var rb = Assert.Single(d.ResultsB);
            Assert.Equal((d.A.Run!.Total, d.B.Run!.Total), (ra.MyTotal, ra.OppTotal));
            Assert.Equal((ra.OppTotal, ra.MyTotal), (rb.MyTotal, rb.OppTotal));
        }
        finally
        {
            ca.Dispose();
            cb.Dispose();
        }
    }

    [SkippableFact]
    public async Task Calls_are_stamped_and_leaving_kicking_and_dropping_the_connection_are_heard_on_the_other_host()
    {
        var (one, two) = await TwoHosts();
        await using var _1 = one;
        await using var _2 = two;
        var (ca, ida) = await RoomPlayers.Player(one, "a");
        var (cb, idb) = await RoomPlayers.Player(two, "b");
        var heardA = new RoomListener(new List<RealtimeCall>());
        var heardB = new RoomListener(new List<RealtimeCall>()) { Lists = new List<IReadOnlyList<RoomInfo>>() };
        ca.Callbacks = heardA;
        cb.Callbacks = heardB;
        bool Poll() { ca.Poll(); cb.Poll(); return true; }
        try
        {
            ca.Connect("FORGED00", "a");
            cb.Connect("FORGED00", "b");
            await RoomPlayers.Until(() => Poll() && ca.IsConnected && cb.IsConnected);
            Assert.Equal((ida, idb), (ca.UserId, cb.UserId));

            // A's room, made on host one, is found and joined from host two.
            string room = await MakeRoom(ca, 7, Poll);
            cb.GetRoomList(PvPMatch.LOBBY, RoomFilter.Between("C0", 5, 9));
            await RoomPlayers.Until(() => Poll() && heardB.Lists!.Count == 1);
            Assert.Contains(heardB.Lists![0], r => r.Name == room);
            cb.JoinRoom(room);
            await RoomPlayers.Until(() => Poll() && cb.InRoom && ca.CurrentRoom!.PlayerCount == 2);

            // Each side's call reaches the other stamped with its sender, whatever it claims in its arguments.
            ca.Send("SyncScoreFullRPC", CallTarget.Others, false, false, CallArg.Of(idb), CallArg.Of(40));
            cb.Send("SyncScoreFullRPC", CallTarget.Others, false, false, CallArg.Of(ida), CallArg.Of(25));
            await RoomPlayers.Until(() => Poll() && heardA.Calls.Count == 1 && heardB.Calls.Count == 1);
            Assert.Equal((ida, ca.LocalActor), (heardB.Calls[0].SenderUserId, heardB.Calls[0].SenderActor));
            Assert.Equal((idb, cb.LocalActor), (heardA.Calls[0].SenderUserId, heardA.Calls[0].SenderActor));

            // B leaves: A hears it.
            cb.LeaveRoom();
            await RoomPlayers.Until(() => Poll() && heardA.LeftPlayers.Count == 1);
            Assert.Equal(idb, heardA.LeftPlayers[0].UserId);

            // B comes back and A, the master, closes B's place: B hears it, and its own host lets it make a room after.
            cb.JoinRoom(room);
            await RoomPlayers.Until(() => Poll() && cb.InRoom && ca.CurrentRoom!.PlayerCount == 2);
            ca.CloseConnection(cb.LocalActor);
            await RoomPlayers.Until(() => Poll() && !cb.InRoom && heardB.LeftRooms == 2 && heardA.LeftPlayers.Count == 2);
            string roomOfB = await MakeRoom(cb, 8, Poll);

            // A joins B's room on host two's side; then B's connection drops: A hears B is gone.
            ca.LeaveRoom();
            ca.JoinRoom(roomOfB);
            await RoomPlayers.Until(() => Poll() && ca.CurrentRoom?.Name == roomOfB && ca.CurrentRoom.PlayerCount == 2);
            cb.Dispose();
            await RoomPlayers.Until(() => Poll() && heardA.LeftPlayers.Count == 3);
            Assert.Equal(idb, heardA.LeftPlayers[2].UserId);
            Assert.Equal(1, ca.CurrentRoom!.PlayerCount);
        }
        finally
        {
            ca.Dispose();
            cb.Dispose();
        }
    }

    [SkippableFact]
    public async Task When_a_host_stops_answering_its_players_leave_their_rooms_and_its_rooms_close_for_the_players_left()
    {
        var cluster = TestServer.ClusterInfo.New(TestRedis.Address());
        await using var one = await TestServer.Start(cluster, quickFailureDetection: true);
        var (ca, ida) = await RoomPlayers.Player(one, "a");
        var heardA = new RoomListener(new List<RealtimeCall>()) { Lists = new List<IReadOnlyList<RoomInfo>>() };
        ca.Callbacks = heardA;
        try
        {
            ca.Connect(ida, "a");
            await RoomPlayers.Until(() => { ca.Poll(); return ca.IsConnected; });

            // B, on a host that is then killed, is in A's room: A hears B leave once the cluster finds the host dead.
            var (two, cb, idb) = await PlayerOnAnotherHost(cluster, one, "b");
            using (two)
            using (cb)
            {
                bool Poll() { ca.Poll(); cb.Poll(); return true; }
                string room = await MakeRoom(ca, 3, Poll);
                cb.JoinRoom(room);
                await RoomPlayers.Until(() => Poll() && ca.CurrentRoom!.PlayerCount == 2);
                two.Kill();
                await RoomPlayers.Until(() => { ca.Poll(); return heardA.LeftPlayers.Count == 1; }, 45);
                Assert.Equal(idb, heardA.LeftPlayers[0].UserId);
                Assert.Equal(1, ca.CurrentRoom!.PlayerCount);
                ca.LeaveRoom();
            }

            // A is in C's room, kept by C's host; that host is killed: A's next call finds the room gone and A is
            // told it is out, and the lobby no longer lists the room.
            var (three, cc, _) = await PlayerOnAnotherHost(cluster, one, "c");
            using (three)
            using (cc)
            {
                bool Poll() { ca.Poll(); cc.Poll(); return true; }
                string room = await MakeRoom(cc, 4, Poll);
                ca.JoinRoom(room);
                await RoomPlayers.Until(() => Poll() && ca.CurrentRoom?.Name == room);
                int left = heardA.LeftRooms;
                three.Kill();
                var clock = Stopwatch.StartNew();
                while (heardA.LeftRooms == left)
                {
                    Assert.True(clock.Elapsed.TotalSeconds < 45, "A was never told its room was gone");
                    if (ca.InRoom) ca.Send("SyncScoreFullRPC", CallTarget.Others, false, false, CallArg.Of(1));
                    await Task.Delay(250);
                    ca.Poll();
                }
                Assert.False(ca.InRoom);
                ca.GetRoomList(PvPMatch.LOBBY, RoomFilter.Between("C0", 0, 10));
                await RoomPlayers.Until(() => { ca.Poll(); return heardA.Lists!.Count == 1; });
                Assert.DoesNotContain(heardA.Lists![0], r => r.Name == room);
            }
        }
        finally
        {
            ca.Dispose();
        }
    }

    /// <summary>A second host of the cluster as a process of its own (so that it can be killed), with a player connected to it.</summary>
    private static async Task<(ServerProcess host, SignalRRealtimeClient client, string id)> PlayerOnAnotherHost(
        TestServer.ClusterInfo cluster, TestServer first, string name)
    {
        var host = ServerProcess.Start(cluster, quickFailureDetection: true);
        try
        {
            await host.WaitUntilAnswering();
            await SeeActive(2, first);
            var (client, id) = await RoomPlayers.Player(host.Client(), host.BaseAddress, name);
            client.Connect(id, name);
            await RoomPlayers.Until(() => { client.Poll(); return client.IsConnected; });
            return (host, client, id);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    private static async Task<string> MakeRoom(SignalRRealtimeClient client, int c0, Func<bool> poll)
    {
        string name = "room-" + Guid.NewGuid().ToString("N")[..6];
        client.CreateRoom(name, new RoomOptions
        {
            MaxPlayers = 2, CustomProperties = new Dictionary<string, int> { ["C0"] = c0 }, LobbyProperties = new[] { "C0" },
        }, PvPMatch.LOBBY);
        await RoomPlayers.Until(() => poll() && (client.CurrentRoom?.Name == name || (client.Callbacks as RoomListener)?.CreateFailures.Count > 0));
        Assert.Equal(name, client.CurrentRoom?.Name);
        return name;
    }
}

/// <summary>Players of the server's rooms for the tests: a login on a host and the realtime client with its ticket.</summary>
internal static class RoomPlayers
{
    public static Task<(SignalRRealtimeClient client, string id)> Player(TestServer server, string name) =>
        Player(server.Client(), server.BaseAddress, name);

    public static async Task<(SignalRRealtimeClient client, string id)> Player(HttpClient http, Uri server, string name)
    {
        var api = new ApiClient(http);
        var (status, body, _) = await api.Login(name + Guid.NewGuid().ToString("N")[..8], ApiClient.NewSecret());
        Assert.Equal(200, status);
        string ticket = api.Ticket!;
        return (new SignalRRealtimeClient(server, () => ticket), body!.PlayerId);
    }

    public static async Task Until(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the rooms never answered");
            await Task.Delay(10);
        }
    }
}

/// <summary>What a realtime client heard, read on the test's thread after each poll.</summary>
internal sealed class RoomListener(List<RealtimeCall> calls) : IRealtimeCallbacks
{
    public List<RealtimeCall> Calls => calls;
    public List<IReadOnlyList<RoomInfo>>? Lists { get; set; }
    public List<RealtimePlayer> LeftPlayers { get; } = new();
    public int LeftRooms { get; private set; }
    public void OnConnectedToMaster() { }
    public void OnJoinedLobby() { }
    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) => Lists?.Add(rooms);
    public void OnCreatedRoom() { }
    public List<int> CreateFailures { get; } = new();
    public void OnCreateRoomFailed(int code, string message) => CreateFailures.Add(code);
    public void OnJoinedRoom() { }
    public void OnJoinRoomFailed(int code, string message) { }
    public void OnLeftRoom() => LeftRooms++;
    public void OnPlayerLeftRoom(RealtimePlayer player) => LeftPlayers.Add(player);
    public void OnDisconnected(DisconnectCause cause) { }
    public void OnCall(RealtimeCall call) => calls.Add(call);
}

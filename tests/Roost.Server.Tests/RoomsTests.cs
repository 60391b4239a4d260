/*
 * Plays two real SignalR clients against a server started for each test, with no Redis address
 * given. RoomPlayers supplies clients that hold a ticket, and the tests drive them by polling
 * until a condition holds or time runs out. One test takes two simulated devices from matchmaking
 * to a finished match and compares both results; the other looks at the rules beneath: who a call
 * is said to come from, who receives it, which rooms a filter finds, and that a connection without
 * a ticket gets nowhere.
 */
extern alias server;
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using Roost.Game.PvP;
using Roost.Platform.Services.Realtime;
using Roost.Tests.PvP;

namespace Roost.Server.Tests;

/// <summary>The server's realtime rooms over SignalR on loopback: two players meet through the lobby and race a match.</summary>
public sealed class RoomsTests : IAsyncLifetime
{
    private TestServer _server = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the tests share neither server nor
    /// rooms.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.Start(TestServer.ClusterInfo.New(null));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private Task<(SignalRRealtimeClient client, string id)> Player(string name) => RoomPlayers.Player(_server, name);

    [Fact]
    public async Task Two_players_meet_in_one_room_through_the_lobby_and_race_a_match_to_the_servers_result_which_both_show()
    {
        var (ca, ida) = await Player("a");
        var (cb, idb) = await Player("b");
        var d = new TwoDevices(100, 130, ca, cb, seconds: 30);
        var a = new VersusPlayer(d.A, TwoDevices.Quick, new Random(1), () => Roost.Rules.RankType.Egg);
        // B moves at its own pace and with its own seed, so the two devices do not simply play the
        // same game.
        var b = new VersusPlayer(d.B, TwoDevices.Quick with { MinMoveSeconds = 0.3f, MaxMoveSeconds = 0.5f }, new Random(2), () => Roost.Rules.RankType.Egg);
        try
        {
            d.A.StartMatchmaking(0, 1000);
            // A has to be in its room before B starts searching; if both searched at once, each
            // could find no room and make its own.
            Assert.True(await d.RunRealTime(() => d.A.Client.InRoom, 20), "A never made its room");
            d.B.StartMatchmaking(0, 1000);
            Assert.True(await d.RunRealTime(() => d.A.Data is not null && d.B.IsConnectedToMatch, 20), "the two never met");
            Assert.Equal(ida, ca.UserId);
            Assert.Equal(idb, d.A.GetEnemyID());
            Assert.Equal(ida, d.B.GetEnemyID());
            d.A.BeginMatch();
            d.B.BeginMatch();
            Assert.True(await d.RunRealTime(() => d.A.State == StateMatch.Running && d.B.State == StateMatch.Running, 20), "play never started");

            // The automatic players are passed in only here, so moves are made only during this
            // stretch. The match is set to 30 seconds, and the limit of 50 leaves room for the end
            // to reach both devices.
            Assert.True(await d.RunRealTime(() => d.ResultsA.Count == 1 && d.ResultsB.Count == 1, 50, a, b), "the match never ended");
            // The condition is never true, so this just keeps both devices running for half a
            // second. A result delivered twice would arrive in that time and break the Single
            // checks below.
            await d.RunRealTime(() => false, 0.5);

            // Both show the server's result: each total is what that device's own play earned.
            var ra = Assert.Single(d.ResultsA);
            var rb = Assert.Single(d.ResultsB);
            // A's view is compared with both devices' own runs, then B's view with A's turned
            // round: if A shows 40 to 25, B must show 25 to 40.
            Assert.Equal((d.A.Run!.Total, d.B.Run!.Total), (ra.MyTotal, ra.OppTotal));
            Assert.Equal((ra.OppTotal, ra.MyTotal), (rb.MyTotal, rb.OppTotal));
            // Without this, a match in which no move counted would pass as a 0 to 0 draw.
            Assert.True(ra.MyTotal + rb.MyTotal > 0, "neither device scored");
            Assert.Equal(ra.Type switch { EndGameType.Win => EndGameType.Lose, EndGameType.Lose => EndGameType.Win, _ => EndGameType.Draw }, rb.Type);
            Assert.Equal((0, 0), (d.A.Run.Refused, d.B.Run.Refused));
        }
        finally
        {
            ca.Dispose();
            cb.Dispose();
        }
    }

    [Fact]
    public async Task The_server_stamps_calls_with_the_ticket_owner_and_refuses_strangers_and_connections_without_a_ticket()
    {
        var (ca, ida) = await Player("a");
        var (cb, _) = await Player("b");
        var got = new List<RealtimeCall>();
        var listener = new RoomListener(got);
        ca.Callbacks = listener;
        try
        {
            // The id a client claims is not what the room sees: the ticket decides.
            ca.Connect("FORGED00", "a");
            cb.Connect("FORGED00", "b");
            // Both clients are polled inside the condition, since their events and state move on
            // as they are polled.
            await RoomPlayers.Until(() => { ca.Poll(); cb.Poll(); return ca.IsConnected && cb.IsConnected; });
            Assert.Equal(ida, ca.UserId);
            ca.CreateRoom("room-" + Guid.NewGuid().ToString("N")[..6], new RoomOptions
            {
                MaxPlayers = 2, CustomProperties = new Dictionary<string, int> { ["C0"] = 5 }, LobbyProperties = new[] { "C0" },
            }, PvPMatch.LOBBY);
            await RoomPlayers.Until(() => { ca.Poll(); return ca.InRoom; });

            // B is not in the room: its call reaches nobody.
            cb.Send("SurrenderRPC", CallTarget.Others, false, false, CallArg.Of(1));
            ca.Send("Hello", CallTarget.All, false, false, CallArg.Of(7));
            await RoomPlayers.Until(() => { ca.Poll(); return got.Count > 0; });
            // Waiting for the first call is not enough: B's stray call might come in later. The
            // pause and one more poll give it time to show up before the list is checked for
            // exactly one call.
            await Task.Delay(200);
            ca.Poll();
            var call = Assert.Single(got);
            Assert.Equal(("Hello", ida, ca.LocalActor), (call.Method, call.SenderUserId, call.SenderActor));

            // A filter is numbers over a listed property: the room is found by its range and not outside it.
            var lists = new List<IReadOnlyList<RoomInfo>>();
            listener.Lists = lists;
            // B now reports to the same listener, whose Lists was set just before, so the room
            // lists B asks for are collected there.
            cb.Callbacks = listener;
            cb.GetRoomList(PvPMatch.LOBBY, RoomFilter.Between("C0", 0, 10));
            cb.GetRoomList(PvPMatch.LOBBY, RoomFilter.Between("C0", 6, 10));
            // The answers are taken in the order asked. The room has C0 = 5, so the first list (0
            // to 10) contains it and the second (6 to 10) does not.
            await RoomPlayers.Until(() => { cb.Poll(); return lists.Count == 2; });
            Assert.Contains(lists[0], r => r.Name == ca.CurrentRoom!.Name);
            Assert.DoesNotContain(lists[1], r => r.Name == ca.CurrentRoom!.Name);
        }
        finally
        {
            ca.Dispose();
            cb.Dispose();
        }

        var raw = new HubConnectionBuilder().WithUrl(new Uri(_server.BaseAddress, SignalRRealtimeClient.HubPath)).Build();
        await using (raw)
        {
            // The refusal may come while connecting or only at the first hub call, so both are
            // inside the check and an exception of any type counts.
            await Assert.ThrowsAnyAsync<Exception>(async () =>
            {
                await raw.StartAsync();
                await raw.InvokeAsync<string>("WhoAmI");
            });
        }
    }
}

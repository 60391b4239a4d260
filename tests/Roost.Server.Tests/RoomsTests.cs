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

    public async Task InitializeAsync() => _server = await TestServer.Start(TestServer.ClusterInfo.New(null));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private Task<(SignalRRealtimeClient client, string id)> Player(string name) => RoomPlayers.Player(_server, name);

    /// <summary>Frames of 50 ms of match time every 5 ms of real time, until the condition holds.</summary>
    internal static async Task<bool> Run(TwoDevices d, Func<bool> condition, double realSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < realSeconds)
        {
            if (condition()) return true;
            d.Step(0.05f);
            await Task.Delay(5);
        }
        return condition();
    }

    [Fact]
    public async Task Two_players_meet_in_one_room_through_the_lobby_and_race_a_match_to_one_consistent_result()
    {
        var (ca, ida) = await Player("a");
        var (cb, idb) = await Player("b");
        var d = new TwoDevices(100, 130, ca, cb);
        try
        {
            d.A.StartMatchmaking(0, 1000);
            Assert.True(await Run(d, () => d.A.Client.InRoom), "A never made its room");
            d.B.StartMatchmaking(0, 1000);
            Assert.True(await Run(d, () => d.A.Data is not null && d.B.IsConnectedToMatch), "the two never met");
            Assert.Equal(ida, ca.UserId);
            Assert.Equal(idb, d.A.GetEnemyID());
            Assert.Equal(ida, d.B.GetEnemyID());
            d.A.BeginMatch();
            d.B.BeginMatch();
            Assert.True(await Run(d, () => d.A.State == StateMatch.Running && d.B.State == StateMatch.Running), "play never started");

            d.A.SyncScore(40);
            d.B.SyncScore(25);
            d.A.SyncScore(10);
            Assert.True(await Run(d, () => d.B.OppScore == 50 && d.A.OppScore == 25));
            Assert.True(await Run(d, () => d.ResultsA.Count == 1 && d.ResultsB.Count == 1, 30), "the match never ended");
            await Run(d, () => false, 0.5);

            Assert.Equal(EndGameType.Win, Assert.Single(d.ResultsA).Type);
            Assert.Equal(EndGameType.Lose, Assert.Single(d.ResultsB).Type);
            Assert.Equal((50, 25), (d.ResultsA[0].MyTotal, d.ResultsA[0].OppTotal));
            Assert.Equal((25, 50), (d.ResultsB[0].MyTotal, d.ResultsB[0].OppTotal));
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
            await Task.Delay(200);
            ca.Poll();
            var call = Assert.Single(got);
            Assert.Equal(("Hello", ida, ca.LocalActor), (call.Method, call.SenderUserId, call.SenderActor));

            // A filter is numbers over a listed property: the room is found by its range and not outside it.
            var lists = new List<IReadOnlyList<RoomInfo>>();
            listener.Lists = lists;
            cb.Callbacks = listener;
            cb.GetRoomList(PvPMatch.LOBBY, RoomFilter.Between("C0", 0, 10));
            cb.GetRoomList(PvPMatch.LOBBY, RoomFilter.Between("C0", 6, 10));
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
            await Assert.ThrowsAnyAsync<Exception>(async () =>
            {
                await raw.StartAsync();
                await raw.InvokeAsync<string>("WhoAmI");
            });
        }
    }
}

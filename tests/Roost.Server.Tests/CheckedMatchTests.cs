extern alias server;
using Microsoft.Extensions.DependencyInjection;
using Roost.Game.PvP;
using Roost.Platform.Services.Realtime;
using Roost.Tests.PvP;
using server::Roost.Server.Rooms;

namespace Roost.Server.Tests;

/// <summary>
/// The server checks a versus match: it takes the match data once, replays each device's steps under the game's
/// rules, refuses a total the steps did not earn, and books the result itself. Matches run on real time here:
/// the server holds each device's steps to its own clock.
/// </summary>
public sealed class CheckedMatchTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.Start(TestServer.ClusterInfo.New(null));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<TwoDevices> Meet(int seconds)
    {
        var (ca, _) = await RoomPlayers.Player(_server, "a");
        var (cb, _) = await RoomPlayers.Player(_server, "b");
        var d = new TwoDevices(100, 130, ca, cb, seconds);
        d.A.StartMatchmaking(0, 1000);
        Assert.True(await d.RunRealTime(() => d.A.Client.InRoom, 20), "A never made its room");
        d.B.StartMatchmaking(0, 1000);
        Assert.True(await d.RunRealTime(() => d.A.Data is not null && d.B.IsConnectedToMatch, 20), "the two never met");
        d.A.BeginMatch();
        d.B.BeginMatch();
        Assert.True(await d.RunRealTime(() => d.A.State == StateMatch.Running && d.B.State == StateMatch.Running, 20), "play never started");
        Assert.True(d.A.IsChecked && d.B.IsChecked, "the server did not say it checks the match");
        return d;
    }

    private int Booked(PvPMatch m) =>
        _server.Services.GetRequiredService<IVersusScoreBook>().Score(m.Client.UserId).GetAwaiter().GetResult();

    [Fact]
    public async Task A_false_total_and_new_match_data_during_play_are_refused_and_the_honest_players_result_is_its_own_play()
    {
        var d = await Meet(30);
        // The joiner cheats; the room's creator plays honestly.
        var honest = new VersusPlayer(d.A, TwoDevices.Quick, new Random(5), () => Roost.Rules.RankType.Egg);
        var cheater = d.B;
        var heard = new List<int>();
        d.A.ScoresChanged += (_, theirs) => heard.Add(theirs);
        var agreed = d.A.Data!.listLevelPvPs.Select(l => l.level).ToList();
        try
        {
            Assert.True(await d.RunRealTime(() => d.A.MyScore > 0, 20, honest), "the honest player scored nothing");
            // A total its play never earned, and waves of its own sent in the middle of the match.
            cheater.Client.Send(PvPMatch.SyncScoreFullRPC, CallTarget.All, true, false, CallArg.Of(2), CallArg.Of(999), CallArg.Of(false));
            cheater.Client.Send(PvPMatch.SyncLvConfigRPC, CallTarget.Others, true, false,
                CallArg.Of("""{"listLevelPvPs":[{"level":4},{"level":5}],"timeBattle":600}"""));
            Assert.True(await d.RunRealTime(() => d.ResultsA.Count == 1 && d.ResultsB.Count == 1, 45, honest), "the match never ended");
            await d.RunRealTime(() => false, 0.5);
        }
        finally
        {
            d.A.Client.Dispose();
            d.B.Client.Dispose();
        }

        Assert.DoesNotContain(999, heard);
        // The agreed waves stand (a quick player runs past them into its own rank's extra waves, which the server knows too).
        Assert.Equal(agreed, d.A.Data!.listLevelPvPs.Take(agreed.Count).Select(l => l.level));
        var mine = Assert.Single(d.ResultsA);
        Assert.Equal((EndGameType.Win, d.A.Run!.Total, 0), (mine.Type, mine.MyTotal, mine.OppTotal));
        Assert.Equal((0, false), (d.A.Run.Refused, d.A.Run.Blocked));
        var theirs = Assert.Single(d.ResultsB);
        Assert.Equal((EndGameType.Lose, 0, d.A.Run.Total), (theirs.Type, theirs.MyTotal, theirs.OppTotal));
        // The server booked both versus scores itself, from its own records (new players start at 0).
        Assert.Equal((Roost.Rules.VersusRanks.AfterWin(0), Roost.Rules.VersusRanks.AfterLoss(0)), (Booked(d.A), Booked(d.B)));
        Assert.Equal((Booked(d.A), Booked(d.B)), (mine.NewScore, theirs.NewScore));
    }
}

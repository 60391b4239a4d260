/*
 * Checks the leaderboard panel against live server data. It starts a server, creates four rivals
 * and then the player through one client, and books their scores as match results. It then opens
 * the panel in a headless engine host and runs frames until the loading ends. The game reads its
 * services from static members, so these are set before the panel is created and put back at the
 * end.
 */
extern alias server;
using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.PvP;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.UI;

namespace Roost.Server.Tests;

/// <summary>The versus leaderboard panel over the real server's leaderboards.</summary>
[Collection(EngineCollection.Name)]
public sealed class VersusLeaderboardServerTests
{
    private static readonly MemoryLoginSecretStore Secrets = new();

    [SkippableFact]
    public void The_panel_lists_the_servers_players_and_places_the_player_among_them()
    {
        // Comes first, so that a missing Redis skips the test before a server or any static state
        // needs cleaning up.
        string redis = TestRedis.Address();
        var server = TestServer.Start(TestServer.ClusterInfo.New(redis)).GetAwaiter().GetResult();
        // Saved before the try, so that finally can restore both statics however the test ends.
        var before = PlayerDataServices.Current;
        var pictures = IQScorePlayerBadge.DownloadOrCache;
        try
        {
            using var host = new HeadlessHost();
            using var client = new ServerPlayerDataService(server.BaseAddress, () => Secrets);
            // Logs the one shared client in as a new player, so the client acts for whoever was
            // created last.
            string Player(string device, string name, int? score)
            {
                string id = ServicePump.Call<LoginResult>(host, (ok, fail) => client.LoginWithCustomId(device, true, ok, fail)).As<LoginResult>().PlayerId;
                ServicePump.Call<string>(host, (ok, fail) => client.UpdateDisplayName(name, ok, fail));
                // The versus score moves only through checked match results, 30 at the most each.
                var grains = server.Services.GetRequiredService<Orleans.IGrainFactory>();
                // Builds the score in steps of at most 30: 700 takes 23 matches of 30 and one of
                // 10. Each step needs a new match id, as a repeated one would not count; a null
                // score books nothing.
                for (int won = 0, match = 0; score is { } s && won < s; won += Math.Min(30, s - won), match++)
                    server::Roost.Server.Leaderboards.CheckedResults.ApplyVersusResult(grains, id, "m" + match, Math.Min(30, s - won)).GetAwaiter().GetResult();
                return id;
            }
            // Makes the device ids new for each run, so an account left in a lasting Redis is not
            // picked up again with its old scores.
            string run = Guid.NewGuid().ToString("N")[..8];
            foreach (var (name, score) in new[] { ("Ada", 900), ("Bo", 800), ("Cy", 700), ("Di", 600) })
                Player($"device-{name}-{run}", name, score);

            const string Scene = "VersusBoardServerScene";
            GameArt.RegisterResources();
            SceneManager.Register(Scene, _ => Canvas.Create("UI"));
            host.Start(Scene);
            PlayerDataServices.Current = client;
            IQScorePlayerBadge.DownloadOrCache = null;
            // The player must be created after the rivals, so that the client is logged in as "Me"
            // when the panel asks for its own row.
            UseProfile.PlayFabId = Player($"device-me-{run}", "Me", 750);
            UseProfile.NamePlayer = "Me";

            var canvas = Canvas.Create("Home");
            var area = GameObject.CreateUI("Area", canvas.Transform).RectTransform!;
            area.Stretch();
            var box = LeaderBoardPvPBox.Create(area, new Vector2(960, 1500));
            box.Init();
            var clock = Stopwatch.StartNew();
            // The list and the player's own row load separately, so both must finish. Frames have
            // to run meanwhile for the answers to arrive; after 20 s the loop gives up and the
            // assertions report what is missing.
            while ((box.laybelLeaderBoard!.isRequesting || box.laybelMe!.loadingObj!.ActiveSelf) && clock.Elapsed.TotalSeconds < 20)
            {
                host.Frame();
                Thread.Sleep(1);
            }

            var rows = box.laybelLeaderBoard.lsSmartList;
            // 750 falls between Bo's 800 and Cy's 700, which puts "Me" third.
            Assert.Equal(new[] { "Ada", "Bo", "Me", "Cy", "Di" }, rows.Select(r => r.name));
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, rows.Select(r => r.rank));
            // Ranks in the rows count from 0 while the label counts from 1, so rank 2 shows as
            // "3".
            Assert.Equal("3", box.laybelMe!.tvRank!.Value);
            Assert.Equal("750", box.laybelMe.tvScore!.Value);
            Assert.Same(box.sliverMedal, box.laybelMe.medal!.Sprite);
        }
        finally
        {
            // The statics are restored before the server goes away, so that later tests do not
            // find a client of a stopped server.
            PlayerDataServices.Current = before;
            IQScorePlayerBadge.DownloadOrCache = pictures;
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}

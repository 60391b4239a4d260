extern alias server;
using System.Net;
using Roost.Game.Data;
using Roost.Game.MiniGames;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Server.Tests;

/// <summary>
/// The game's remote configuration served by the server on loopback: with a server address the game reads its values
/// (the event calendar included) from it, and a broken file on the server fails the fetch without losing the values
/// the game already has.
/// </summary>
public sealed class RemoteConfigServerTests : IAsyncLifetime
{
    private readonly HeadlessHost _host = new();
    private readonly string _file = Path.Combine(Directory.CreateTempSubdirectory("roost-config-").FullName, "remote_config.json");
    private readonly ManualClock _clock = new(new DateTime(2027, 1, 12, 9, 0, 0, DateTimeKind.Local));
    private IClock _oldClock = null!;
    private TestServer _server = null!;

    public async Task InitializeAsync()
    {
        _oldClock = GameClock.Current;
        GameClock.Current = _clock;
        // The shipped file with a value of the server's own, so the test can tell where the values came from.
        var shipped = File.ReadAllText(Path.Combine(server::Roost.Server.Hosting.ServerSettings.AssetsFolder(), "remote_config.json"));
        File.WriteAllText(_file, shipped.TrimEnd().TrimEnd('}') + ",\n  \"served_by\": \"server\"\n}\n");
        _server = await TestServer.Start(TestServer.ClusterInfo.New(null), settings: new Dictionary<string, string?> { ["Roost:RemoteConfigFile"] = _file });
        RemoteConfigController.ResetForTests(RemoteConfigController.CreateDefaultService(_server.BaseAddress.ToString()));
    }

    public async Task DisposeAsync()
    {
        RemoteConfigController.ResetForTests(null);
        GameClock.Current = _oldClock;
        await _server.DisposeAsync();
        _host.Dispose();
        Directory.Delete(Path.GetDirectoryName(_file)!, recursive: true);
    }

    [Fact]
    public async Task The_game_reads_the_served_configuration_and_works_out_the_days_event_from_its_calendar()
    {
        await RemoteConfigController.FetchDataNow();
        Assert.Equal("server", RemoteConfigController.GetStringConfig("served_by", ""));
        // 2027/1/12 lies in the calendar's second event: triple-match, version 3.
        Assert.Equal((int)TypeMiniGame.TripleBird, RemoteConfigController.GetIntConfig("current_id_mini_game", 0));
        Assert.True(RemoteConfigController.GetJsonConfig<MiniGameConfig>("config_event_game", out var config));
        Assert.Equal((3, true), (config.version, config.IsActive));

        // Two weeks on, the next fetch brings the next event: the other game.
        _clock.Advance(TimeSpan.FromDays(14));
        await RemoteConfigController.FetchDataNow();
        Assert.Equal((int)TypeMiniGame.ConnectBird, RemoteConfigController.GetIntConfig("current_id_mini_game", 0));
    }

    [Fact]
    public async Task A_broken_file_on_the_server_is_not_served_and_the_game_keeps_the_values_it_has()
    {
        await RemoteConfigController.FetchDataNow();
        Assert.Equal("server", RemoteConfigController.GetStringConfig("served_by", ""));
        File.WriteAllText(_file, "[ \"not an object\" ]");
        using var http = _server.Client();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/content/remote-config")).StatusCode);
        await RemoteConfigController.FetchDataNow();
        Assert.Equal("server", RemoteConfigController.GetStringConfig("served_by", ""));
        Assert.Equal(Roost.Platform.Services.LastFetchStatus.Failure, RemoteConfigController.Service.Info.LastFetchStatus);
    }
}

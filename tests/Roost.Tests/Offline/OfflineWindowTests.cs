using Roost.Game.App;
using Roost.Platform.Storage;
using Roost.Tests.Window;

namespace Roost.Tests.Offline;

/// <summary>
/// The real game (the desktop program in a window) with ROOST_OFFLINE=1 and every address setting pointing at a
/// loopback listener that counts connections: it boots, plays the first level and wins it, and nothing reaches
/// the listener.
/// </summary>
public sealed class OfflineWindowTests : WindowTestFolder
{
    public OfflineWindowTests() : base("offline") { }

    [WindowFact]
    public async Task An_offline_game_makes_no_connection_over_a_boot_and_a_won_level()
    {
        using var listener = new CountingListener();
        var environment = new Dictionary<string, string>(listener.AddressSettings()) { ["ROOST_OFFLINE"] = "1" };
        string shot = Path.Combine(_folder, "offline.png");
        var run = await GameProcess.RunAsync(_folder, environment, "--autoplay", "--screenshot", shot, "--after", "40");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(shot), run.Output);
        using (var store = KeyValueStore.Open(Path.Combine(_folder, "data", DataFolders.PreferencesFileName)))
            Assert.True(store.GetInt(StringHelper.CURRENT_LEVEL, 1) >= 2, "the first level was not won:\n" + run.Output);
        Assert.Contains("The device is offline; the A/B-test request is not sent", run.Output, StringComparison.Ordinal);
        Assert.True(listener.Reached == 0, $"{listener.Connections} connections and {listener.Datagrams} datagrams reached the listener\n" + run.Output);
    }
}

using System.Globalization;
using System.Text.Json;
using Roost.Game.App;
using Roost.Game.MiniGames;
using Roost.Platform;
using Roost.Tests.Data;

namespace Roost.Tests.MiniGames;

/// <summary>A level-scene's event controller over a fresh store, a hand-driven clock and remote values of the test's choosing.</summary>
public abstract class EventTestBase : ProfileTestBase
{
    protected static readonly DateTime Now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);
    protected readonly ManualClock Clock = new(Now);

    protected EventTestBase()
    {
        GameClock.Current = Clock;
    }

    /// <summary>An event record as remote configuration sends it.</summary>
    protected static string ConfigJson(bool active = true, int version = 1, int accept = 4, int free = 3, int videos = 3, int minLevel = 1,
        string? start = "2026/3/1 00:00:00", string? end = "2026/3/20 00:00:00") =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["version"] = version, ["version_accept"] = accept, ["num_turn_free"] = free, ["num_watch_video_buy_egg"] = videos,
            ["is_active"] = active, ["min_level"] = minLevel, ["str_start_date"] = start, ["str_end_date"] = end,
        });

    /// <summary>Activates the selector and the event record, then builds the scene's controller and runs its start-up.</summary>
    protected static MiniGameController StartScene(int? selector, string? config, bool init = true)
    {
        var values = new List<(string, string)>();
        if (selector is { } id) values.Add((StringHelper.CURRENT_ID_MINI_GAME, id.ToString(CultureInfo.InvariantCulture)));
        if (config is not null) values.Add((FirebaseConfig.CONFIG_EVENT_GAME, config));
        UseRemoteValues(values.ToArray());
        var games = new GameObject("Games").AddComponent<MiniGameController>();
        if (init) games.Init();
        return games;
    }
}

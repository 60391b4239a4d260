using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.PvP;

/// <summary>The versus part of the backend game configuration (store item "ConfigGame").</summary>
public sealed class PvPSegmentConfig
{
    public bool wasOpenPvP;
    public int levelUnlock = 10;
}

/// <summary>The backend game configuration as the store "Config" serves it.</summary>
public sealed class ConfigGame
{
    public PvPSegmentConfig pvp = new();
}

/// <summary>
/// The backend game configuration, read once per run from the store item "ConfigGame" (store "Config",
/// item 0); only its versus part is kept.
/// </summary>
public static class UserSegmentConfig
{
    public const string CONFIG_GAME = "ConfigGame";

    static UserSegmentConfig()
    {
        Engine.Created += _ =>
        {
            isLoadedConfig = false;
            pvpConfig = new PvPSegmentConfig();
        };
    }

    /// <summary>The configuration has been read in this run.</summary>
    public static bool isLoadedConfig;

    /// <summary>The versus part of the last configuration read (defaults until then).</summary>
    public static PvPSegmentConfig pvpConfig = new();

    /// <summary>
    /// Runs <paramref name="actionDone"/> at once when the configuration is loaded; otherwise reads it, keeps its
    /// versus part, marks it loaded and then runs <paramref name="actionDone"/>. A failure is logged and runs
    /// <paramref name="onError"/> when given. A build without the backend store keeps the defaults and counts
    /// them as loaded, so nothing waits for a store that is not there.
    /// </summary>
    public static void LoadPlayfabConfig(Action? actionDone, Action? onError)
    {
        if (isLoadedConfig)
        {
            Run(actionDone);
            return;
        }
        if (RemoteConfigController.StoreItemsReader is null)
        {
            Log.Info("The backend game configuration has no store in this build; its defaults stand");
            isLoadedConfig = true;
            Run(actionDone);
            return;
        }
        RemoteConfigController.GetPlayFabConfig<ConfigGame>(CONFIG_GAME, config =>
        {
            pvpConfig = config.pvp ?? new PvPSegmentConfig();
            isLoadedConfig = true;
            Run(actionDone);
        }, error =>
        {
            Log.Warning("================ e " + error);
            Run(onError);
        });
    }

    private static void Run(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "Backend configuration: a follow-up action failed"); }
    }
}

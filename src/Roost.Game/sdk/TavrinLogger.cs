using Roost.Game.App;
using Roost.Platform;

namespace Roost.Game.Sdk;

/// <summary>The SDK's own log: one colour per module, and a switch that silences it. Safe from any thread.</summary>
public static class TavrinLogger
{
    public enum Module { Core, Worker, Dwh, Store, AbTest }

    /// <summary>When false, the SDK writes nothing but errors.</summary>
    public static volatile bool Enabled = true;

    public static void Info(Module module, string message)
    {
        if (Enabled) Log.Info(Format(module, message));
    }

    public static void Warning(Module module, string message)
    {
        if (Enabled) Log.Warning(Format(module, message));
    }

    public static void Error(Module module, string message) => Log.Error(Format(module, message));

    private static string Format(Module module, string message) =>
        MyDebugTool.Color("[Tavrin " + module + "]", ColorOf(module)) + " " + message;

    private static Color ColorOf(Module module) => module switch
    {
        Module.Core => Color.Hex("#3D8BEB"),
        Module.Worker => Color.Hex("#9B5BD4"),
        Module.Dwh => Color.Hex("#49B65A"),
        Module.Store => Color.Hex("#F28C28"),
        _ => Color.Hex("#35C7C2"),
    };
}

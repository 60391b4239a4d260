namespace Roost.Game.Sdk;

/// <summary>
/// The game's short way into the SDK's log: a line of one SDK area in that area's colour
/// (core areas in the core colour, analytics and A/B tests in the analytics colour).
/// </summary>
public static class TavrinLogger
{
    public enum Module { Core, Worker, Dwh, Store, AbTest }

    /// <summary>The SDK's log switch (<see cref="TavrinLogUtils.EnableLog"/>).</summary>
    public static bool Enabled
    {
        get => TavrinLogUtils.EnableLog;
        set => TavrinLogUtils.EnableLog = value;
    }

    public static void Info(Module module, string message) => TavrinLogUtils.Info(message, ColorOf(module));

    public static void Warning(Module module, string message) => TavrinLogUtils.Warning(message, ColorOf(module));

    public static void Error(Module module, string message) => TavrinLogUtils.Error(message, ColorOf(module));

    public static string ColorOf(Module module) =>
        module is Module.Dwh or Module.AbTest ? TavrinLogUtils.AnalyticsColor : TavrinLogUtils.CoreColor;
}

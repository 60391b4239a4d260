using System.Net.Sockets;
using System.Text.Json;
using Roost.Platform.Storage;

namespace Roost.Platform.Services;

/// <summary>
/// Whether the device can reach the online services. The desktop build has no radio to ask, so it is
/// reachable unless someone says otherwise: a test sets <see cref="Probe"/>, and a player or developer can
/// force the game offline with the environment variable ROOST_OFFLINE=1 or "force_offline": true in
/// "settings.json" in the player data folder. Every new engine starts reachable and reads the setting again.
/// The player-data stand-in fails its calls with a connection error while the device is not reachable.
/// </summary>
public static class NetworkReachability
{
    public const string OfflineVariable = "ROOST_OFFLINE";
    public const string OfflineSetting = "force_offline";

    private static readonly Func<bool> Always = static () => true;
    private static Func<bool> _probe = Always;
    private static bool? _forcedOffline;

    static NetworkReachability()
    {
        Engine.Created += _ =>
        {
            _probe = Always;
            _forcedOffline = null;
        };
    }

    /// <summary>The question asked every time <see cref="IsReachable"/> is read.</summary>
    public static Func<bool> Probe
    {
        get => _probe;
        set => _probe = value ?? Always;
    }

    /// <summary>True when the setting keeps the game offline; read once per engine, settable by tools.</summary>
    public static bool ForcedOffline
    {
        get => _forcedOffline ??= ReadForcedOffline(Environment.GetEnvironmentVariable(OfflineVariable), SettingsFile());
        set => _forcedOffline = value;
    }

    public static bool IsReachable
    {
        get
        {
            if (ForcedOffline) return false;
            try { return _probe(); }
            catch (Exception ex)
            {
                Log.Warning("Reachability check failed, counting the device as offline: " + ex.Message);
                return false;
            }
        }
    }

    /// <summary>
    /// Refuses a connection while the device is not reachable: offline means that nothing leaves the device,
    /// whichever client asks. Every network client of the game calls this (or connects through
    /// <see cref="GuardConnections"/>) before it opens a connection.
    /// </summary>
    public static void EnsureOnline(string what)
    {
        if (!IsReachable) throw new DeviceOfflineException($"The device is offline: {what} is not sent");
    }

    /// <summary>
    /// Makes every connection of <paramref name="handler"/> ask <see cref="EnsureOnline"/> first, on top of its own
    /// connect step when it has one. Returns the handler.
    /// </summary>
    public static SocketsHttpHandler GuardConnections(SocketsHttpHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var inner = handler.ConnectCallback;
        handler.ConnectCallback = async (context, token) =>
        {
            EnsureOnline("a connection to " + context.DnsEndPoint.Host);
            if (inner is not null) return await inner(context, token).ConfigureAwait(false);
            var socket = new System.Net.Sockets.Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        };
        return handler;
    }

    private static string SettingsFile() => Path.Combine(DataFolders.PersistentDataPath, "settings.json");

    /// <summary>The variable wins when it is set; otherwise the settings file's flag; otherwise online.</summary>
    internal static bool ReadForcedOffline(string? variable, string settingsPath) => SettingSwitch.Read(variable, settingsPath, OfflineSetting);
}

/// <summary>A connection refused because the device is offline (forced by the setting, or not reachable).</summary>
public sealed class DeviceOfflineException(string message) : IOException(message);

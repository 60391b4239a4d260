using Roost.Platform;

namespace Roost.Game.PvP;

/// <summary>
/// The connection to the realtime multiplayer service that carries a versus match. The match itself comes
/// with the versus mode; until then nothing connects, and a disconnect only ends a connection that exists.
/// </summary>
public static class PUNController
{
    static PUNController()
    {
        Engine.Created += _ => IsConnected = false;
    }

    /// <summary>Whether a realtime connection is open; set by the versus mode when it connects.</summary>
    public static bool IsConnected { get; internal set; }

    /// <summary>Ends the realtime connection; nothing happens when there is none.</summary>
    public static void DisconnectPhoton()
    {
        if (!IsConnected) return;
        IsConnected = false;
        Log.Info("Disconnected from the realtime service");
    }
}

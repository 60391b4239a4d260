using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services.Realtime;
using Roost.Platform.Storage;

namespace Roost.Game.PvP;

/// <summary>The versus player on this device: the profile's score, tickets and saved room.</summary>
public sealed class ProfilePvPPlayer : IPvPPlayer
{
    public const string PVP_CURRENT_ROOM = "PVP_CURRENT_ROOM";

    public string UserId => UseProfile.PlayFabId;
    public string NickName => UseProfile.NamePlayer;

    public int Score
    {
        get => UseProfile.ScorePvP;
        set => UseProfile.ScorePvP = Math.Max(0, value);
    }

    public void SpendTicket()
    {
        if (UseProfile.FreeTickitPVP1 > 0) UseProfile.FreeTickitPVP1 -= 1;
        else if (UseProfile.AdsAndIapTickit > 0) UseProfile.AdsAndIapTickit -= 1;
    }

    public void PushScore(int score, Action? onDone) => GConnection.UpdatePvPScore(score, onDone);

    public string SavedRoom
    {
        get => CorvelPlayerPrefs.GetString(PVP_CURRENT_ROOM, "");
        set
        {
            CorvelPlayerPrefs.SetString(PVP_CURRENT_ROOM, value ?? "");
            CorvelPlayerPrefs.Save();
        }
    }
}

/// <summary>
/// The versus mode's gateway to the realtime rooms, on the app root so that it outlives scene changes: it owns
/// this device's <see cref="PvPMatch"/> and drives it every frame. The rooms are the server's when ROOST_SERVER
/// names one, else the rooms inside this process.
/// </summary>
public sealed class PUNController : Component
{
    public static PUNController? Singleton { get; private set; }

    private static PvPMatch? _match;

    static PUNController()
    {
        Engine.Created += _ =>
        {
            _match?.Client.Dispose();
            _match = null;
            Singleton = null;
        };
    }

    protected override void Awake() => Singleton = this;

    /// <summary>This device's match gateway, made with the first use.</summary>
    public static PvPMatch Match => _match ??= new PvPMatch(RealtimeServices.Factory(), new ProfilePvPPlayer());

    /// <summary>Whether a realtime connection is open.</summary>
    public static bool IsConnected => _match is { } m && m.IsConnectToPun;

    protected override void Update() => _match?.Tick(Time.UnscaledDeltaTime);

    /// <summary>Ends the realtime connection; nothing happens when there is none.</summary>
    public static void DisconnectPhoton()
    {
        if (_match is not { } m || !m.Client.IsConnected) return;
        m.Disconnect();
        Log.Info("Disconnected from the realtime service");
    }

    public static string GetSavedRoom() => new ProfilePvPPlayer().SavedRoom;

    public static void ClearSavedRoom() => new ProfilePvPPlayer().SavedRoom = "";
}

using Roost.Game.App;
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
    public static PvPMatch Match => _match ??= new PvPMatch(RealtimeServices.Factory(), new ProfilePvPPlayer())
    {
        // A match called off while the player is on the versus home only starts the search again.
        OnHomeScene = static () => SceneManager.ActiveScene?.Name == SceneName.HOME_SCENE_PVP,
    };

    /// <summary>Whether this run has made its match gateway (and with it a realtime client) yet.</summary>
    public static bool IsCreated => _match is not null;

    /// <summary>Whether a realtime connection is open.</summary>
    public static bool IsConnected => _match is { } m && m.IsConnectToPun;

    protected override void Update()
    {
        _match?.Tick(Time.UnscaledDeltaTime);
        VersusEntry.Tick(Time.UnscaledDeltaTime);
    }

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

/// <summary>
/// The way into a match: <see cref="OpenMatchmaking"/> opens the matchmaking popup, which searches within ten
/// ranks either side, reads the opponent's record and loads the match scene. With the rooms inside this process
/// (no server), the stand-in opponent (<see cref="VersusBot"/>) takes the other seat a few seconds after the
/// player's room is made, answers for its own record and plays its own copy of the waves.
/// </summary>
public static class VersusEntry
{
    public const float BotDelay = 3f;

    private static float _botIn = -1;
    private static VersusBot? _bot;

    static VersusEntry() => Engine.Created += _ => { _bot = null; _botIn = -1; BotAllowed = true; BotStyle = null; };

    /// <summary>How the stand-in plays; its own pace unless a test sets another.</summary>
    public static VersusBot.Pace? BotStyle { get; set; }

    public static VersusBot? Bot => _bot;

    /// <summary>Whether a bot may take the other seat (a game without a server; previews can switch it off).</summary>
    public static bool BotAllowed { get; set; } = true;

    /// <summary>Opens the matchmaking popup with a new search.</summary>
    public static MatchOtherPlayerPvPBox OpenMatchmaking()
    {
        var m = PUNController.Match;
        // The popup builds the joiner's match data once it has read the opponent's record.
        m.BuildData = null;
        _bot = null;
        bool inProcess = m.Client is InProcessRealtimeClient;
        _botIn = inProcess && BotAllowed ? BotDelay : -1;
        // The bot has no cloud account: it answers for its own record.
        MatchOtherPlayerPvPBox.LocalRecord = id => _bot is { } bot && bot.Player.UserId == id ? bot.Record() : null;
        return MatchOtherPlayerPvPBox.Setup();
    }

    internal static void Tick(float dt)
    {
        _bot?.Tick(dt);
        if (_botIn < 0) return;
        var m = PUNController.Match;
        if (MatchOtherPlayerPvPBox.instance is not { } popup || popup.wasClose)
        {
            // The search was given up: no bot for it.
            _botIn = -1;
            return;
        }
        if (!m.IsOnMatchMaking) return;
        if ((_botIn -= dt) >= 0) return;
        if (m.Client.InRoom && m.PlayerId == 1 && (m.Client.CurrentRoom?.PlayerCount ?? 0) < 2)
        {
            _bot = new VersusBot(InProcessRealtimeServer.Shared.NewClient(), UseProfile.ScorePvP, pace: BotStyle);
            _botIn = -1;
        }
        else _botIn = 0.5f;
    }
}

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
    public static PvPMatch Match => _match ??= new PvPMatch(RealtimeServices.Factory(), new ProfilePvPPlayer());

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
/// The way from the gate into a match, until the versus home and its matchmaking popup exist: the search over
/// ten ranks either side, a waiting overlay the player can cancel, and the match scene once both devices hold the
/// match data. With the rooms inside this process (no server), a bot takes the other seat after a few seconds.
/// </summary>
public static class VersusEntry
{
    public const float BotDelay = 3f;

    private static bool _searching;
    private static float _botIn = -1;
    private static VersusBot? _bot;

    static VersusEntry() => Engine.Created += _ => { _searching = false; _bot = null; _botIn = -1; };

    public static VersusBot? Bot => _bot;

    public static void OpenMatchmaking()
    {
        var m = PUNController.Match;
        var ranks = GameController.Instance?.rankController ?? new RankController();
        m.BuildData = _ => PvP1vs1ResponseData.Draw(ranks, UseProfile.ScorePvP, m.OppRankScore);
        RankController.GetFindRange(UseProfile.ScorePvP, out int min, out int max, 10);
        m.StartMatchmaking(min, max);
        var wait = WaitingBox.Setup();
        wait.ShowWaiting(false, Localization.Get(LocalizationKey.PVP_SEARCHING), true);
        wait.SetCancelButton(Cancel);
        _searching = true;
        _bot = null;
        _botIn = m.Client is InProcessRealtimeClient ? BotDelay : -1;
    }

    private static void Cancel()
    {
        _searching = false;
        _botIn = -1;
        PUNController.Match.StopMatchMaking();
        WaitingBox.Current?.HideWaiting(false);
    }

    internal static void Tick(float dt)
    {
        _bot?.Tick(dt);
        if (!_searching) return;
        var m = PUNController.Match;
        if (_botIn >= 0 && (_botIn -= dt) < 0)
        {
            if (m.Client.InRoom && m.PlayerId == 1) _bot = new VersusBot(InProcessRealtimeServer.Shared.NewClient(), UseProfile.ScorePvP);
            else _botIn = 0.5f;
        }
        if (m.Data is null || !m.IsConnectedToMatch) return;
        _searching = false;
        WaitingBox.Current?.HideWaiting(false);
        if (m.PlayerId == 1) m.OppRankScore = _bot?.Player.Score ?? m.OppRankScore;
        if (GameController.Instance is { } app)
        {
            app.modeGame = ModeGame.PvP1;
            app.LoadScene(VersusScene.Name);
        }
    }
}

/// <summary>An opponent inside this process: it joins the player's room, starts with it and scores now and then.</summary>
public sealed class VersusBot
{
    public sealed class BotPlayer : IPvPPlayer
    {
        public string UserId { get; } = "BOT" + Random.Shared.Next(10000, 99999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        public string NickName => "Robin";
        public int Score { get; set; }
        public void SpendTicket() { }
        public void PushScore(int score, Action? onDone) => onDone?.Invoke();
        public string SavedRoom { get; set; } = "";
    }

    private readonly Random _random = new();
    private float _nextScore = 4f;
    private bool _began;

    public VersusBot(IRealtimeClient client, int score)
    {
        Player = new BotPlayer { Score = Math.Max(0, score + _random.Next(-40, 41)) };
        Match = new PvPMatch(client, Player);
        var ranks = new RankController();
        Match.BuildData = _ => PvP1vs1ResponseData.Draw(ranks, Player.Score, score);
        Match.StartMatchmaking(0, int.MaxValue);
    }

    public BotPlayer Player { get; }
    public PvPMatch Match { get; }

    public void Tick(float dt)
    {
        Match.Tick(dt);
        if (!_began && Match.Data is not null && Match.IsConnectedToMatch)
        {
            _began = true;
            Match.BeginMatch();
        }
        if (Match.State != StateMatch.Running) return;
        if ((_nextScore -= dt) > 0) return;
        _nextScore = 3f + (float)_random.NextDouble() * 4f;
        Match.SyncScore(10 * _random.Next(1, 5));
    }
}

using System.Globalization;
using Roost.Platform;
using Roost.Platform.Services.Realtime;

namespace Roost.Game.PvP;

/// <summary>How a match ended for this device.</summary>
public enum EndGameType
{
    Win = 0,
    Lose = 1,
    Draw = 2,
}

/// <summary>The state of a match.</summary>
public enum StateMatch
{
    None = 0,
    Loading = 1,
    Running = 2,
    End = 3,
}

/// <summary>A booked result: what the result popups show.</summary>
public sealed record MatchResult(EndGameType Type, int OldScore, int NewScore, bool OtherSurrender, bool LostConnection, int MyTotal, int OppTotal);

/// <summary>What a match needs of the player on this device: the versus score, tickets and the saved room.</summary>
public interface IPvPPlayer
{
    string UserId { get; }
    string NickName { get; }
    int Score { get; set; }
    /// <summary>Spends one ticket (free ones first).</summary>
    void SpendTicket();
    /// <summary>Sends the score as the player's statistic; where the server keeps the versus score, takes the server's instead.</summary>
    void PushScore(int score, Action? onDone);
    string SavedRoom { get; set; }
}

/// <summary>
/// One device's side of a versus match over realtime rooms: the search in the lobby "rankLobby" on the room
/// property "C0", the two roles, the six match calls and the match's rules (start, clock, totals, surrender,
/// the ends). Everything runs in <see cref="Tick"/> on the main thread. Calls are trusted only as far as the
/// room's stamp goes: a player id argument must be the sender's own role, calls from outside the room never
/// arrive, and the peer's match data is checked before it picks levels or the clock.
/// </summary>
public sealed class PvPMatch : IRealtimeCallbacks
{
    public const string LOBBY = "rankLobby";
    public const string PROP_SCORE = "C0";
    public const float LoadTimeout = 20f;
    /// <summary>Tries of a room creation before the search gives up for this round and looks at the lobby again.</summary>
    public const int MaxCreateRetries = 5;
    /// <summary>Seconds a device whose clock ran out waits for the opponent's final total before it decides alone.</summary>
    public const float FinalTotalWait = 3f;
    /// <summary>Most rooms remembered as not worth joining; the oldest is forgotten first.</summary>
    public const int MaxBrokenRooms = 64;
    /// <summary>Seconds a room stays remembered as not worth joining (long past an empty room's life on the server).</summary>
    public const float BrokenRoomSeconds = 300f;

    public const string StartLoadRPC = VersusCalls.StartLoadRPC;
    public const string SyncLvConfigRPC = VersusCalls.SyncLvConfigRPC;
    public const string StartGameRPC = VersusCalls.StartGameRPC;
    public const string SyncScoreFullRPC = VersusCalls.SyncScoreFullRPC;
    public const string SurrenderRPC = VersusCalls.SurrenderRPC;
    public const string SyncScoreRPC = VersusCalls.SyncScoreRPC;
    public const string SyncStepRPC = VersusCalls.SyncStepRPC;
    public const string CheckedMatchRPC = VersusCalls.CheckedMatchRPC;
    public const string MatchResultRPC = VersusCalls.MatchResultRPC;
    /// <summary>Seconds a device whose clock ran out waits for the server's result of a checked match before it decides alone.</summary>
    public const float ServerResultWait = 8f;

    private readonly IRealtimeClient _client;
    private readonly IPvPPlayer _player;
    private readonly List<(float at, Action action)> _timers = new();
    private readonly HashSet<int> _started = new();
    // Rooms not to try again, with the clock reading when each was marked.
    private readonly Dictionary<string, float> brokenRoom = new(StringComparer.Ordinal);
    // The ranked lobby every search and every room of this device uses.
    private readonly string _rankLobbyType = LOBBY;
    private int _generation;
    private int _createTries;
    private bool _oppFinal;
    private float _finalWait = -1;
    private bool _startOnData = true;
    private bool _boardReady;
    private (int winner, int total1, int total2, int score1, int score2)? _serverResult;

    public PvPMatch(IRealtimeClient client, IPvPPlayer player)
    {
        _client = client;
        _player = player;
        _client.Callbacks = this;
    }

    public IRealtimeClient Client => _client;

    // ---- the connection and match flags ----
    public bool IsConnectToPun { get; private set; }
    public bool IsOnMatchMaking { get; private set; }
    public bool IsConnectedToMatch { get; private set; }
    /// <summary>2 at a search's start, down by one per player who started; 0 both play; −100 over.</summary>
    public int IsPlaying { get; private set; } = -100;
    public bool IsLoaded { get; private set; }
    private bool _isSurrender, _isEndMatch, _isTrying;
    private string _connectRoom = "";
    private int _cacheMinRank, _cacheMaxRank, _roomIdentify;
    public bool IsSurrender => _isSurrender;
    public bool IsEndMatch => _isEndMatch;
    public string ConnectRoom => _connectRoom;
    public int CacheMinRank => _cacheMinRank;
    public int CacheMaxRank => _cacheMaxRank;
    public bool IsTrying => _isTrying;
    public IReadOnlyCollection<string> BrokenRooms => brokenRoom.Keys;
    public int RoomIdentify => _roomIdentify;

    // ---- the match ----
    public int PlayerId { get; private set; }
    public PvP1vs1ResponseData? Data { get; set; }
    public int MyScore { get; private set; }
    public int OppScore { get; private set; }
    public StateMatch State { get; private set; }
    public float Timer { get; private set; } = 120;
    public float LoadLeft { get; private set; }
    /// <summary>Seconds since this match object started, for the alone check's five-second beat.</summary>
    public float Clock { get; private set; }
    public MatchResult? Result { get; private set; }
    /// <summary>The opponent's versus score: the room's "C0" for the joiner, the joiner's start for the creator.</summary>
    public int OppRankScore { get; set; }
    /// <summary>The server agreed this match's data and checks every step and total of it: the result is the server's.</summary>
    public bool IsChecked { get; private set; }
    /// <summary>This device's play under the game's rules: its total is the match total this device claims.</summary>
    public VersusRun? Run { get; private set; }
    /// <summary>Seconds since play began on this device.</summary>
    public float PlaySeconds { get; private set; }
    /// <summary>The moment of a step: milliseconds since play began.</summary>
    public int PlayMillis => (int)Math.Min(int.MaxValue, PlaySeconds * 1000.0);
    /// <summary>The combo ladder the match scores on; the shipped one unless a test sets another.</summary>
    public IReadOnlyList<ComboData>? Ladder { get; set; }
    /// <summary>Versus scores the server booked for this device's matches (the last one), or none.</summary>
    public int? ServerScore { get; private set; }

    /// <summary>Builds the joiner's match data once it is in a room with its opponent (the opponent's user id is given).</summary>
    public Func<string, PvP1vs1ResponseData?>? BuildData { get; set; }
    /// <summary>A result was booked (once per match): the result popups open from here.</summary>
    public event Action<MatchResult>? ResultBooked;
    /// <summary>Loading did not reach play in time, or the room vanished before play: the match is called off.</summary>
    public event Action? Cancelled;
    /// <summary>The opponent's total changed.</summary>
    public event Action<int, int>? ScoresChanged;
    /// <summary>Play began on both devices.</summary>
    public event Action? PlayStarted;
    /// <summary>A step of this device was refused by its own count: the board and the rules disagree.</summary>
    public event Action<VersusStep, StepVerdict>? StepRefused;

    // ---------------------------------------------------------------- frame

    /// <summary>One frame: what the rooms delivered, the due delays, the load check, the clock and the alone check.</summary>
    public void Tick(float dt)
    {
        Clock += dt;
        _client.Poll();
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].at > Clock) continue;
            var action = _timers[i].action;
            _timers.RemoveAt(i--);
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "Versus: a delayed step failed"); }
        }
        if (State == StateMatch.Loading && IsPlaying > 0)
        {
            LoadLeft -= dt;
            if (LoadLeft <= 0) CancelMatch();
        }
        if (State == StateMatch.Running)
        {
            if (_finalWait < 0)
            {
                Timer -= dt;
                PlaySeconds += dt;
                if (Timer <= 0) ClockEnded();
            }
            else
            {
                _finalWait -= dt;
                if (_serverResult is not null || (!IsChecked && _oppFinal) || _finalWait <= 0) Decide();
            }
            CheckAlone(dt);
        }
    }

    private void After(float seconds, Action action)
    {
        int generation = _generation;
        _timers.Add((Clock + seconds, () => { if (generation == _generation) action(); }));
    }

    // ---------------------------------------------------------------- connection and search

    public void ConnectToServer(bool isForce)
    {
        if (_client.IsConnected)
        {
            IsConnectToPun = true;
            if (!_client.InLobby && !_client.InRoom) OnJoinedLobbyCore();
            return;
        }
        if (isForce) _isTrying = false;
        else if (_isTrying) return;
        _isTrying = true;
        if (string.IsNullOrEmpty(_player.UserId))
        {
            Log.Warning("Versus: no player id to connect with");
            return;
        }
        _client.Connect(_player.UserId, _player.NickName);
    }

    public void StartMatchmaking(int minRank, int maxRank)
    {
        _cacheMinRank = Math.Min(minRank, maxRank);
        _cacheMaxRank = Math.Max(minRank, maxRank);
        NewMatch();
        IsPlaying = 2;
        IsOnMatchMaking = true;
        if (_client.InRoom) LeaveRoom();
        ConnectToServer(false);
        WhenReady(() => FindRoomMatchMaking(_cacheMinRank, _cacheMaxRank));
    }

    /// <summary>Drops everything the previous match left waiting: its delayed steps, its starts and its state.</summary>
    private void NewMatch()
    {
        _generation++;
        _timers.Clear();
        _started.Clear();
        _isSurrender = false;
        _isEndMatch = false;
        IsLoaded = false;
        IsConnectedToMatch = false;
        Data = null;
        MyScore = OppScore = 0;
        State = StateMatch.None;
        Result = null;
        PlayerId = 0;
        _oppFinal = false;
        _finalWait = -1;
        _createTries = 0;
        IsChecked = false;
        Run = null;
        PlaySeconds = 0;
        _serverResult = null;
        _boardReady = false;
    }

    private void WhenReady(Action action)
    {
        if (_client.IsConnectedAndReady) action();
        else After(0.1f, () => WhenReady(action));
    }

    public void RetryMatchMaking() => StartMatchmaking(_cacheMinRank, _cacheMaxRank);

    public void FindRoomMatchMaking(int minRank, int maxRank)
    {
        if (!IsOnMatchMaking) return;
        _connectRoom = "";
        _client.GetRoomList(_rankLobbyType, RoomFilter.Between(PROP_SCORE, minRank, maxRank));
    }

    public void CreateRoom(bool isReset)
    {
        _roomIdentify = isReset ? 0 : _roomIdentify + 1;
        if (isReset) _createTries = 0;
        string name = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + _roomIdentify.ToString(CultureInfo.InvariantCulture);
        _client.CreateRoom(name, new RoomOptions
        {
            MaxPlayers = 2,
            IsOpen = true,
            IsVisible = true,
            EmptyRoomTtl = 3000,
            PublishUserId = true,
            CustomProperties = new Dictionary<string, int> { [PROP_SCORE] = Math.Max(0, _player.Score) },
            LobbyProperties = new[] { PROP_SCORE },
        }, _rankLobbyType);
    }

    public void JoinRoom(string roomName)
    {
        if (_client.InRoom)
        {
            IsConnectedToMatch = true;
            return;
        }
        if (string.IsNullOrEmpty(roomName))
        {
            // Nothing to join: look at the lobby again instead of asking for a room without a name.
            After(1f, () => FindRoomMatchMaking(_cacheMinRank, _cacheMaxRank));
            return;
        }
        _isSelfJoinRoom = true;
        _connectRoom = roomName;
        _client.JoinRoom(roomName);
    }

    private bool _isSelfJoinRoom;

    public void StopMatchMaking()
    {
        IsOnMatchMaking = false;
        _generation++;
        _timers.Clear();
        if (_client.InRoom)
        {
            DeleteRoom();
            LeaveRoom();
        }
    }

    public void Disconnect()
    {
        _generation++;
        _timers.Clear();
        _client.Disconnect();
    }

    // ---------------------------------------------------------------- callbacks

    public void OnConnectedToMaster()
    {
        _client.JoinLobby(_rankLobbyType);
        _isTrying = false;
    }

    public void OnJoinedLobby() => OnJoinedLobbyCore();

    private void OnJoinedLobbyCore()
    {
        IsConnectToPun = true;
        if (IsOnMatchMaking && !_client.InRoom) WhenReady(() => FindRoomMatchMaking(_cacheMinRank, _cacheMaxRank));
    }

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        // A list that arrives while a create or join is under way is stale: acting on it could make a second room.
        if (!IsOnMatchMaking || _client.InRoom || !_client.IsConnectedAndReady) return;
        if (rooms.Count == 0)
        {
            CreateRoom(true);
            return;
        }
        foreach (var room in rooms)
        {
            if (IsBroken(room.Name)) continue;
            if (room.PlayerCount == 0)
            {
                MarkBroken(room.Name);
                continue;
            }
            JoinRoom(room.Name);
            return;
        }
        var own = RankController.GetRankData(_player.Score);
        After(1f, () => FindRoomMatchMaking(own.minScore, own.maxScore));
    }

    private bool IsBroken(string name) => brokenRoom.TryGetValue(name, out float at) && Clock - at < BrokenRoomSeconds;

    /// <summary>Remembers a room as not worth joining, forgetting rooms marked too long ago and, past the limit, the oldest.</summary>
    private void MarkBroken(string name)
    {
        if (brokenRoom.Count > 0)
            foreach (var old in brokenRoom.Where(p => Clock - p.Value >= BrokenRoomSeconds).Select(p => p.Key).ToList()) brokenRoom.Remove(old);
        while (brokenRoom.Count >= MaxBrokenRooms && !brokenRoom.ContainsKey(name))
            brokenRoom.Remove(brokenRoom.MinBy(p => p.Value).Key);
        brokenRoom[name] = Clock;
    }

    public void OnCreatedRoom() => Log.Info("Versus: room created");

    public void OnCreateRoomFailed(int code, string message)
    {
        _createTries++;
        if (_createTries >= MaxCreateRetries)
        {
            Log.Warning($"Versus: {MaxCreateRetries} rooms could not be made ({code}); looking at the lobby again");
            _createTries = 0;
            After(1f, () => FindRoomMatchMaking(_cacheMinRank, _cacheMaxRank));
            return;
        }
        After(0.5f, () => { if (IsOnMatchMaking && !_client.InRoom) CreateRoom(false); });
    }

    public void OnJoinedRoom()
    {
        var room = _client.CurrentRoom!;
        bool self = _isSelfJoinRoom;
        Log.Info($"Versus: in room '{room.Name}' with {room.PlayerCount} players");
        _isSelfJoinRoom = false;
        if (!IsOnMatchMaking && !IsLoaded)
        {
            DeleteRoom();
            LeaveRoom();
            return;
        }
        if (self && room.PlayerCount < 2)
        {
            MarkBroken(room.Name);
            LeaveRoom();
            After(0.5f, () => FindRoomMatchMaking(_cacheMinRank, _cacheMaxRank));
            return;
        }
        _connectRoom = room.Name;
        if (self)
        {
            PlayerId = 2;
            OppRankScore = room.CustomProperties.TryGetValue(PROP_SCORE, out int c0) ? c0 : 0;
            StartLoad();
        }
        else
        {
            PlayerId = 1;
            WaitAlone(room.Name);
        }
    }

    /// <summary>Seconds a creator gives a newcomer to its room to say it is loading before it sends it out.</summary>
    public const float SilentPeerSeconds = 6f;

    /// <summary>Seconds a room's creator waits alone before it looks at the lobby again (drawn afresh for every room).</summary>
    public Func<float> AloneWaitSeconds { get; set; } = static () => 4f + 4f * Random.Shared.NextSingle();

    // Two players who search at the same moment both find an empty lobby and each make a room; left at that,
    // each would wait in its own room for ever. So a creator still alone after a while gives its room up and
    // looks at the lobby again; the waits differ, so one of them soon finds the other's room.
    private void WaitAlone(string roomName)
    {
        After(Math.Max(1f, AloneWaitSeconds()), () =>
        {
            if (!IsOnMatchMaking || IsConnectedToMatch || _client.CurrentRoom is not { } room || room.Name != roomName) return;
            if (room.PlayerCount >= 2)
            {
                WatchNewcomer(roomName);
                return;
            }
            Log.Info("Versus: nobody came to our room; looking at the lobby again");
            LeaveRoom();
            WhenReady(() => FindRoomMatchMaking(_cacheMinRank, _cacheMaxRank));
        });
    }

    // A newcomer that joins and never says it is loading would keep the room full for ever: the creator sends it
    // out after a while and waits on (the room stays open and listed).
    private void WatchNewcomer(string roomName)
    {
        After(SilentPeerSeconds, () =>
        {
            if (!IsOnMatchMaking || IsConnectedToMatch || _client.CurrentRoom is not { } room || room.Name != roomName) return;
            foreach (var p in room.Players)
            {
                if (p.ActorNumber == _client.LocalActor) continue;
                Log.Warning($"Versus: the player who joined our room said nothing for {SilentPeerSeconds} s; sending it out");
                _client.CloseConnection(p.ActorNumber);
            }
            WaitAlone(roomName);
        });
    }

    public void OnJoinRoomFailed(int code, string message)
    {
        Log.Info($"Versus: joining failed ({code})");
        _isSelfJoinRoom = false;
        if (code == RoomCodes.GameDoesNotExist)
        {
            if (IsLoaded) Surrender(true);
            else if (IsOnMatchMaking) After(1f, () => FindRoomMatchMaking(_cacheMinRank, _cacheMaxRank));
            else CancelMatch();
            return;
        }
        // Full or closed meanwhile: not worth another try; back to the lobby's list.
        if (!string.IsNullOrEmpty(_connectRoom)) MarkBroken(_connectRoom);
        After(1f, () => FindRoomMatchMaking(_cacheMinRank, _cacheMaxRank));
    }

    public void OnLeftRoom()
    {
        if (IsPlaying == -100) ClearSavedRoom();
        if (IsLoaded && IsPlaying == 0) Surrender(true);
    }

    public void OnPlayerLeftRoom(RealtimePlayer player)
    {
        if (IsLoaded && IsPlaying == 0 && Timer > 3 && !_isEndMatch && State == StateMatch.Running && _finalWait < 0) WinHandle(true);
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        IsConnectToPun = false;
        IsConnectedToMatch = false;
        if (cause != DisconnectCause.ClientRequest) After(1f, () => ConnectToServer(false));
    }

    // ---------------------------------------------------------------- the calls

    /// <summary>The role of a room member: 1 for the master, 2 for the other; 0 for nobody in the room.</summary>
    private int RoleOf(int actor)
    {
        var room = _client.CurrentRoom;
        if (room is null || room.Players.All(p => p.ActorNumber != actor)) return 0;
        return actor == room.MasterActor ? 1 : 2;
    }

    public void OnCall(RealtimeCall call)
    {
        if (call.SenderActor == 0)
        {
            FromServer(call);
            return;
        }
        int role = RoleOf(call.SenderActor);
        if (role == 0)
        {
            Log.Warning($"Versus: '{call.Method}' from actor {call.SenderActor}, who is not in the room, is dropped");
            return;
        }
        var a = call.Args;
        switch (call.Method)
        {
            case StartLoadRPC when a.Count == 0:
                if (_client.IsMasterClient) _client.SetRoomState(false, false, 3000);
                IsOnMatchMaking = false;
                IsConnectedToMatch = true;
                break;
            case SyncLvConfigRPC when a.Count == 1 && a[0].IsText:
                if (call.SenderActor == _client.LocalActor) break;
                // The joiner draws the waves and the creator takes them, once, before play: nothing changes them later.
                if (PlayerId != 1 || role != 2)
                {
                    Log.Warning($"Versus: match data from player {role} is refused: only the joining player's data is taken");
                    break;
                }
                if (Data is not null || State is StateMatch.Running or StateMatch.End)
                {
                    Log.Warning("Versus: new match data after the waves were agreed is refused");
                    break;
                }
                if (PvP1vs1ResponseData.TryParseWire(a[0].Text, out var data, out var problem)) Data = data;
                else Log.Warning("Versus: the opponent's match data is refused: " + problem);
                break;
            case StartGameRPC when a.Count == 1 && a[0].IsInt:
                if (a[0].Int != role) { Refused(call, role); break; }
                if (IsPlaying <= 0 || !_started.Add(role)) break;
                if (_started.Count == 1) MyScore = OppScore = 0;
                IsPlaying = 2 - _started.Count;
                break;
            case SyncScoreFullRPC when a.Count == 3 && a[0].IsInt && a[1].IsInt && a[2].IsBool:
                if (a[0].Int != role) { Refused(call, role); break; }
                if (call.SenderActor == _client.LocalActor) break;
                OppScore = Math.Max(0, a[1].Int);
                ScoresChanged?.Invoke(MyScore, OppScore);
                if (a[2].Bool)
                {
                    _oppFinal = true;
                    SyncScoreFull(false);
                }
                break;
            case SurrenderRPC when a.Count == 1 && a[0].IsInt:
                if (a[0].Int != role) { Refused(call, role); break; }
                _isSurrender = true;
                if (_isEndMatch || State == StateMatch.End) { EndMatch(); break; }
                if (call.SenderActor == _client.LocalActor) LoseHandle(false, null, false);
                else WinHandle(true);
                break;
            case SyncScoreRPC:
                // Kept for old clients: totals travel as totals, never as differences.
                break;
            case SyncStepRPC:
                // For the server that checks the match; the other device has nothing to do with them.
                break;
            default:
                Log.Warning($"Versus: '{call.Method}' with {a.Count} arguments is not a match call");
                break;
        }
    }

    /// <summary>What the server itself says of a match it checks: that it checks it, and the result it booked.</summary>
    private void FromServer(RealtimeCall call)
    {
        var a = call.Args;
        switch (call.Method)
        {
            case CheckedMatchRPC when a.Count == 2 && a[0].IsInt && a[1].IsInt:
                IsChecked = true;
                Log.Info($"Versus: the server checks this match ({a[0].Int} waves, {a[1].Int} s)");
                break;
            case MatchResultRPC when a.Count == 5 && a.All(x => x.IsInt):
                ServerResultArrived((a[0].Int, a[1].Int, a[2].Int, a[3].Int, a[4].Int));
                break;
            default:
                Log.Warning($"Versus: '{call.Method}' from the server is not known");
                break;
        }
    }

    /// <summary>
    /// The server booked the match. While this device still plays or waits at its clock's end, the result is
    /// the server's: its totals and its new versus score. A result this device booked already (a surrender, a
    /// leaver) only takes the server's new score.
    /// </summary>
    private void ServerResultArrived((int winner, int total1, int total2, int score1, int score2) result)
    {
        int mine = PlayerId == 2 ? result.score2 : result.score1;
        if (mine >= 0) ServerScore = mine;
        if (State == StateMatch.End)
        {
            if (mine >= 0 && mine != _player.Score)
            {
                Log.Warning($"Versus: the server booked versus score {mine}; this device had {_player.Score}");
                _player.Score = mine;
                if (Result is { } booked) Result = booked with { NewScore = mine };
            }
            return;
        }
        _serverResult = result;
        if (State == StateMatch.Running && _finalWait < 0)
        {
            // The server decided before this clock ran out (the opponent left or surrendered there).
            Decide();
        }
    }

    private static void Refused(RealtimeCall call, int role) =>
        Log.Warning($"Versus: '{call.Method}' names player {call.Args[0].Int} but came from player {role}; refused");

    private void StartLoad()
    {
        _client.Send(StartLoadRPC, CallTarget.All, true, false);
        if (_client.IsMasterClient) return;
        var enemy = GetEnemyID();
        if (Data is null && BuildData is not null && enemy is not null) Data = BuildData(enemy);
        SendLevelsWhenReady(LoadTimeout);
    }

    /// <summary>
    /// The joiner sends the match data once they exist: at once when they were built on joining, else when the
    /// matchmaking screen has built them from the opponent's record. A search that moves on drops the wait.
    /// </summary>
    private void SendLevelsWhenReady(float secondsLeft)
    {
        if (!_client.InRoom || _client.IsMasterClient) return;
        if (Data is null)
        {
            if (secondsLeft <= 0)
            {
                Log.Warning("Versus: no match data to send");
                return;
            }
            After(0.1f, () => SendLevelsWhenReady(secondsLeft - 0.1f));
            return;
        }
        Log.Info($"Versus: sending {Data.listLevelPvPs.Count} waves");
        _client.Send(SyncLvConfigRPC, CallTarget.Others, true, false, CallArg.Of(Data.ToWireJson()));
    }

    /// <summary>The opponent's user id in the room, or none.</summary>
    public string? GetEnemyID()
    {
        if (!_client.IsConnected || _client.CurrentRoom is not { } room) return null;
        return room.Players.FirstOrDefault(p => p.UserId != _client.UserId)?.UserId;
    }

    // ---------------------------------------------------------------- the match

    /// <summary>
    /// The match screen is up: loading starts, and once the match data is here the clock takes its length. With
    /// <paramref name="startOnData"/> this device starts as soon as the data is here; otherwise it starts when its
    /// first wave is on the board (<see cref="BoardReady"/>).
    /// </summary>
    public void BeginMatch(bool startOnData = true)
    {
        State = StateMatch.Loading;
        LoadLeft = LoadTimeout;
        Timer = 120;
        _startOnData = startOnData;
        _boardReady = false;
        WhenData();
    }

    private void WhenData()
    {
        if (State != StateMatch.Loading) return;
        if (Data is null)
        {
            After(0.1f, WhenData);
            return;
        }
        Timer = Data.timeBattle;
        if (_startOnData) BoardReady();
    }

    /// <summary>The first wave is on the board: this device starts, and play begins once both have.</summary>
    public void BoardReady()
    {
        if (State != StateMatch.Loading || Data is null || _boardReady) return;
        _boardReady = true;
        StartGame();
        WhenBothStarted();
    }

    private void WhenBothStarted()
    {
        if (State != StateMatch.Loading) return;
        if (IsPlaying != 0)
        {
            After(0.05f, WhenBothStarted);
            return;
        }
        _player.SpendTicket();
        SavedRoom();
        State = StateMatch.Running;
        IsLoaded = true;
        PlaySeconds = 0;
        var data = Data;
        Run = new VersusRun(i => data is not null && i >= 0 && i < data.listLevelPvPs.Count ? data.listLevelPvPs[i].levelConfig : null,
            Ladder ?? Roost.Game.Puzzle.ComboDatabase.Shipped());
        PlayStarted?.Invoke();
    }

    public void StartGame()
    {
        if (IsPlaying > 0) _client.Send(StartGameRPC, CallTarget.All, true, false, CallArg.Of(PlayerId));
    }

    /// <summary>
    /// One step of this device's play: counted under the game's rules (the total this device claims is that
    /// count), sent to the server that checks the match, and a changed total sent as the new total. A step the
    /// count refuses is logged loudly: the board on the screen and the rules disagree.
    /// </summary>
    public StepVerdict Play(VersusStep step)
    {
        if (State != StateMatch.Running || _finalWait >= 0 || Run is null) return StepVerdict.No("the match is not running");
        var verdict = Run.Apply(step);
        if (!verdict.Taken)
        {
            Log.Error($"Versus: this device's own {step} is refused by the rules: {verdict.Problem}");
            StepRefused?.Invoke(step, verdict);
        }
        if (_client.InRoom)
            _client.Send(SyncStepRPC, CallTarget.Others, false, false, CallArg.Of(PlayerId), CallArg.Of(step.Wave), CallArg.Of((int)step.Kind),
                CallArg.Of(step.From), CallArg.Of(step.To), CallArg.Of(step.Millis));
        if (Run.Total != MyScore)
        {
            MyScore = Run.Total;
            ScoresChanged?.Invoke(MyScore, OppScore);
            if (IsConnectedToMatch) SendTotal(false);
        }
        return verdict;
    }

    /// <summary>The time of this device's next step: its play time, never before the step counted last.</summary>
    private int StepMillis => Math.Max(PlayMillis, Run?.LastMillis ?? 0);

    public StepVerdict PlayMove(int wave, int from, int to) => Play(VersusStep.Move(wave, from, to, StepMillis));
    public StepVerdict PlayScore(int wave) => Play(VersusStep.Score(wave, StepMillis));
    public StepVerdict PlayUndo(int wave) => Play(VersusStep.Undo(wave, StepMillis));
    public StepVerdict PlayReplay(int wave) => Play(VersusStep.Replay(wave, StepMillis));

    /// <summary>Points not backed by steps (an unchecked room's opponent takes them as sent; a checked match refuses such a total).</summary>
    public void SyncScore(int val)
    {
        if (State != StateMatch.Running || _finalWait >= 0) return;
        MyScore = Math.Max(0, MyScore + val);
        ScoresChanged?.Invoke(MyScore, OppScore);
        if (IsConnectedToMatch) SendTotal(false);
    }

    public void SyncScoreFull(bool isLoop)
    {
        if (IsConnectToPun && IsConnectedToMatch) SendTotal(isLoop);
    }

    private void SendTotal(bool isLoop) =>
        _client.Send(SyncScoreFullRPC, CallTarget.All, true, false, CallArg.Of(PlayerId), CallArg.Of(MyScore), CallArg.Of(isLoop));

    public void Surrender(bool isOffline)
    {
        if (_isSurrender) return;
        _isSurrender = true;
        if (isOffline)
        {
            LoseHandle(false, null, true);
            return;
        }
        _client.Send(SurrenderRPC, CallTarget.All, true, true, CallArg.Of(PlayerId));
    }

    public void EndMatch()
    {
        if (!_isEndMatch)
        {
            IsPlaying = -100;
            _isSurrender = true;
        }
        DeleteRoom();
        LeaveRoom();
    }

    public void LeaveRoom()
    {
        if (!_client.InRoom)
        {
            Log.Info("Versus: not in a room to leave");
            return;
        }
        if (!IsLoaded) DeleteRoom();
        if (!_isEndMatch)
        {
            if (IsPlaying is >= -99 and <= 0 && IsLoaded) Surrender(false);
            if (IsLoaded && IsPlaying <= 0) _isEndMatch = true;
        }
        _client.LeaveRoom();
    }

    public void DeleteRoom()
    {
        if (!_client.IsMasterClient || _client.CurrentRoom is not { } room) return;
        foreach (var p in room.Players)
            if (p.ActorNumber != _client.LocalActor) _client.CloseConnection(p.ActorNumber);
        _client.SetRoomState(false, false, 1);
    }

    /// <summary>Whether the player is on the versus home now (a match called off there only searches again).</summary>
    public Func<bool>? OnHomeScene { get; set; }

    /// <summary>
    /// Loading failed or the room vanished: the match is called off without a result. On the versus home the
    /// saved room is cleared and the search starts again with its range, nothing else.
    /// </summary>
    public void CancelMatch()
    {
        if (OnHomeScene?.Invoke() == true)
        {
            ClearSavedRoom();
            RetryMatchMaking();
            return;
        }
        if (State == StateMatch.End) return;
        if (IsLoaded)
        {
            IsConnectedToMatch = false;
            IsPlaying = -100;
            IsOnMatchMaking = false;
        }
        State = StateMatch.End;
        _generation++;
        _timers.Clear();
        ClearSavedRoom();
        if (_client.InRoom) LeaveRoom();
        Cancelled?.Invoke();
    }

    public void SavedRoom()
    {
        _connectRoom = _client.CurrentRoom?.Name ?? _connectRoom;
        _player.SavedRoom = _connectRoom;
    }

    public void ClearSavedRoom()
    {
        _connectRoom = "";
        _player.SavedRoom = "";
    }

    /// <summary>The clock ran out here: play stops, the final total goes out, and the result waits briefly for the opponent's.</summary>
    private void ClockEnded()
    {
        Timer = 0;
        if (!IsConnectedToMatch)
        {
            LoseHandle(false, null, true);
            return;
        }
        _finalWait = IsChecked ? ServerResultWait : FinalTotalWait;
        SendTotal(true);
        if (_serverResult is not null || (!IsChecked && _oppFinal)) Decide();
    }

    private void Decide()
    {
        if (State != StateMatch.Running) return;
        if (_serverResult is { } server)
        {
            // The server's result: its totals, its winner, its new versus score.
            Log.Info($"Versus: the server's result: player {server.winner} won, {server.total1}:{server.total2}");
            MyScore = PlayerId == 2 ? server.total2 : server.total1;
            OppScore = PlayerId == 2 ? server.total1 : server.total2;
            ScoresChanged?.Invoke(MyScore, OppScore);
            int mine = PlayerId == 2 ? server.score2 : server.score1;
            int? booked = mine >= 0 ? mine : null;
            if (server.winner == 0) DrawHandle(booked);
            else if (server.winner == PlayerId) WinHandle(false, booked);
            else LoseHandle(false, null, false, booked);
            return;
        }
        if (IsChecked) Log.Warning("Versus: no result from the server that checks the match; deciding from the last checked totals");
        if (!IsConnectedToMatch) LoseHandle(false, null, true);
        else if (MyScore > OppScore) WinHandle(false);
        else if (MyScore < OppScore) LoseHandle(false, null, false);
        else DrawHandle();
    }

    private float _aloneBeat;

    private void CheckAlone(float dt)
    {
        if (IsPlaying > 0 || State != StateMatch.Running) return;
        _aloneBeat += dt;
        if (_aloneBeat < 5f) return;
        _aloneBeat = 0;
        if (_client.CurrentRoom is { } room && room.PlayerCount <= 1) WinHandle(true);
    }

    /// <param name="serverScore">The versus score the server booked, when it did: it stands, and nothing is sent.</param>
    public void WinHandle(bool isOtherSurrender, int? serverScore = null)
    {
        if (State == StateMatch.End) return;
        int old = _player.Score;
        int now = serverScore ?? VersusRanks.AfterWin(old);
        Book(new MatchResult(EndGameType.Win, old, now, isOtherSurrender, false, MyScore, OppScore));
        Push(now, null, serverScore);
        EndMatch();
    }

    public void LoseHandle(bool isOnlyHandleData, Action? onDone, bool isLostConnect, int? serverScore = null)
    {
        if (State == StateMatch.End) return;
        int old = _player.Score;
        int now = serverScore ?? VersusRanks.AfterLoss(old);
        Book(new MatchResult(EndGameType.Lose, old, now, false, isLostConnect, MyScore, OppScore), !isOnlyHandleData);
        Push(now, onDone, serverScore);
        if (!isOnlyHandleData) EndMatch();
    }

    public void DrawHandle(int? serverScore = null)
    {
        if (State == StateMatch.End) return;
        int old = _player.Score;
        Book(new MatchResult(EndGameType.Draw, old, serverScore ?? old, false, false, MyScore, OppScore));
        EndMatch();
    }

    /// <summary>
    /// The new versus score goes out as the player's statistic, unless the server booked it and said so (its score
    /// stands). A server keeps the versus score itself and takes no such write: there the push reads the server's
    /// score instead (a checked match whose result did not come in time included).
    /// </summary>
    private void Push(int now, Action? onDone, int? serverScore)
    {
        if (serverScore is not null)
        {
            onDone?.Invoke();
            return;
        }
        _player.PushScore(now, onDone);
    }

    private void Book(MatchResult result, bool show = true)
    {
        State = StateMatch.End;
        _player.Score = result.NewScore;
        Result = result;
        ClearSavedRoom();
        Log.Info($"Versus: {result.Type} {result.MyTotal}:{result.OppTotal}; score {result.OldScore} -> {result.NewScore}");
        if (show) ResultBooked?.Invoke(result);
    }

    /// <summary>A loss for a match left by killing the app, with nothing shown (no room, no connection needed).</summary>
    public static int BookLossOffline(IPvPPlayer player, Action? onDone)
    {
        int old = player.Score;
        int now = VersusRanks.AfterLoss(old);
        player.Score = now;
        player.PushScore(now, onDone);
        return now;
    }
}

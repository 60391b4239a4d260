using System.Globalization;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Services.Realtime;

namespace Roost.Game.PvP;

/// <summary>
/// The stand-in opponent of a game without a server: it joins the player's room, draws the match's waves as a
/// joining player does, and plays its own copy of every wave under the game's rules at a human pace. It finds
/// each wave's way with the level solver, makes a move every one to three seconds, now and then a poor one that
/// it takes back a moment later, and scores like a player: each completed branch a little after the move, the
/// next wave once the last one has flown away. Its total is its play's count, so a good player beats it about
/// half the time.
/// </summary>
public sealed class VersusBot
{
    /// <summary>How the stand-in plays: its pace, its slips and the game's own waits it keeps.</summary>
    public sealed record Pace
    {
        /// <summary>Seconds between two moves, drawn evenly from this range.</summary>
        public float MinMoveSeconds { get; init; } = 1f;
        public float MaxMoveSeconds { get; init; } = 3f;
        /// <summary>The chance that a move is a poor one, taken back one to two seconds later.</summary>
        public double PoorMoveChance { get; init; } = 0.06;
        /// <summary>Seconds from a completing move to its score (the birds land, the branch waits, they fly off).</summary>
        public float MinScoreSeconds { get; init; } = 1.3f;
        public float MaxScoreSeconds { get; init; } = 1.7f;
        /// <summary>Seconds from a wave's last score to the next wave's first possible move.</summary>
        public float WaveGapSeconds { get; init; } = 3.6f;
        /// <summary>Seconds from a bomb going off to the wave starting over.</summary>
        public float ReplaySeconds { get; init; } = 2f;
        /// <summary>States the solver may search for one wave.</summary>
        public long SolverBudget { get; init; } = 400_000;
        /// <summary>Solve on the caller's thread instead of a worker (a match stepped faster than real time).</summary>
        public bool SolveInline { get; init; }
    }

    public sealed class BotPlayer : IPvPPlayer
    {
        public string UserId { get; } = "BOT" + Random.Shared.Next(10000, 99999).ToString(CultureInfo.InvariantCulture);
        public string NickName => "Robin";
        public int Score { get; set; }
        public void SpendTicket() { }
        public void PushScore(int score, Action? onDone) => onDone?.Invoke();
        public string SavedRoom { get; set; } = "";
    }

    private readonly VersusPlayer _play;
    private bool _began;

    public VersusBot(IRealtimeClient client, int score, int? seed = null, Pace? pace = null)
    {
        var random = seed is { } s ? new Random(s) : new Random();
        Style = pace ?? new Pace();
        Player = new BotPlayer { Score = Math.Max(0, score + random.Next(-40, 41)) };
        Match = new PvPMatch(client, Player);
        var ranks = new RankController();
        Match.BuildData = _ => PvP1vs1ResponseData.Draw(ranks, Player.Score, score);
        _play = new VersusPlayer(Match, Style, random, () => RankController.GetRankData(Player.Score).rankType);
        Match.StartMatchmaking(0, int.MaxValue);
    }

    public BotPlayer Player { get; }
    public PvPMatch Match { get; }
    public Pace Style { get; }
    /// <summary>How it plays its waves.</summary>
    public VersusPlayer Play => _play;

    /// <summary>What the bot's cloud record would say: its name and versus score.</summary>
    public PlayerData Record() => new(fill: false) { namePlayer = Player.NickName, scorePVP = Player.Score, currentLevel = 1, currentLevelPlay = 1 };

    public void Tick(float dt)
    {
        Match.Tick(dt);
        if (!_began && Match.Data is not null && Match.IsConnectedToMatch)
        {
            _began = true;
            Match.BeginMatch();
        }
        _play.Tick(dt);
    }
}

/// <summary>
/// Plays a device's match without a board on screen: every wave under the game's rules, its way found by the
/// level solver, a move every so often by <see cref="VersusBot.Pace"/>, now and then a poor one taken back a
/// moment later, each completed branch scoring a little after its move and the next wave after the game's own
/// waits. The stand-in opponent plays this way; tests drive real devices' matches with it.
/// </summary>
public sealed class VersusPlayer
{
    private readonly PvPMatch _match;
    private readonly VersusBot.Pace _style;
    private readonly Random _random;
    private readonly Func<RankType> _ownRank;
    private readonly FindLevel _extra = new();
    private float _now;
    private float _nextMoveAt;
    private float _undoAt = -1;
    private float _replayAt = -1;
    private readonly List<float> _scoresDue = new();
    private int _wave = -1;
    private SortBoard? _fresh;
    private Task<SolveOutcome>? _solving;
    private IReadOnlyList<(int From, int To)>? _plan;
    private int _planAt;

    public VersusPlayer(PvPMatch match, VersusBot.Pace style, Random random, Func<RankType> ownRank)
    {
        _match = match;
        _style = style;
        _random = random;
        _ownRank = ownRank;
    }

    /// <summary>Moves made, poor ones among them, and waves sorted.</summary>
    public int Moves { get; private set; }
    public int PoorMoves { get; private set; }
    public int WavesSorted { get; private set; }

    private VersusBot.Pace Style => _style;
    private PvPMatch Match => _match;

    /// <summary>One frame of play while the match runs.</summary>
    public void Tick(float dt)
    {
        if (Match.State != StateMatch.Running || Match.Run is not { } run) return;
        _now += dt;
        Play(run);
    }
    private void Play(VersusRun run)
    {
        if (_wave < 0) StartWave(0, 0.5f);
        // Completed branches score a moment after their move, in order.
        while (_scoresDue.Count > 0 && _now >= _scoresDue[0])
        {
            _scoresDue.RemoveAt(0);
            Match.PlayScore(_wave);
        }
        // Until its first step the run is still on the last wave: the new wave's board as it starts.
        bool current = run.Wave == _wave;
        var board = current ? run.Board : _fresh;
        if (board is null) return;
        if (_replayAt >= 0)
        {
            if (_now < _replayAt) return;
            _replayAt = -1;
            Match.PlayReplay(_wave);
            _scoresDue.Clear();
            _undoAt = -1;
            _planAt = 0;
            _offWay = 0;
            _nextMoveAt = _now + Style.WaveGapSeconds * 0.5f;
            return;
        }
        if (current && run.WaveCleared)
        {
            // The last branch flew away: the next wave comes after the game's own waits.
            if (_scoresDue.Count == 0) StartWave(_wave + 1, Style.WaveGapSeconds);
            return;
        }
        // Every branch has flown away; the last scores are on their way.
        if (board.IsEmpty) return;
        if (board.Lost)
        {
            _replayAt = _now + Style.ReplaySeconds;
            return;
        }
        if (_undoAt >= 0)
        {
            if (_now < _undoAt || run.Pending > 0) return;
            _undoAt = -1;
            Match.PlayUndo(_wave);
            _nextMoveAt = _now + Draw(Style.MinMoveSeconds, Style.MaxMoveSeconds);
            return;
        }
        if (_now < _nextMoveAt || !PlanReady()) return;
        MakeMove(run, board);
        _nextMoveAt = _now + Draw(Style.MinMoveSeconds, Style.MaxMoveSeconds);
    }

    /// <summary>The wave to play next: its way is looked for at once, off the main thread.</summary>
    private void StartWave(int wave, float wait)
    {
        if (_wave == wave) return;
        var data = Match.Data;
        if (data is null) return;
        if (wave >= data.listLevelPvPs.Count)
            data.listLevelPvPs.AddRange(_extra.FindMoreLevel(_ownRank(), PvP1Controller.MoreLevels));
        if (wave >= data.listLevelPvPs.Count || data.listLevelPvPs[wave].levelConfig is not { } level) return;
        if (_wave >= 0) WavesSorted++;
        _wave = wave;
        _fresh = new SortBoard(level);
        _plan = null;
        _planAt = 0;
        _offWay = 0;
        long budget = Style.SolverBudget;
        _solving = Style.SolveInline ? Task.FromResult(new Solver(budget).Solve(level)) : Task.Run(() => new Solver(budget).Solve(level));
        _nextMoveAt = _now + wait + Draw(Style.MinMoveSeconds, Style.MaxMoveSeconds);
    }

    private bool PlanReady()
    {
        if (_plan is not null) return true;
        if (_solving is not { IsCompleted: true } done) return _solving is null;
        _solving = null;
        if (done.IsCompletedSuccessfully && done.Result.Result == SolveResult.Solved) _plan = done.Result.Moves;
        else
        {
            Log.Warning($"Versus stand-in: no way found through wave {_wave + 1}; it plays by eye");
            _plan = Array.Empty<(int, int)>();
        }
        return true;
    }

    private void MakeMove(VersusRun run, SortBoard board)
    {
        (int From, int To)? move = _planAt < _plan!.Count ? _plan[_planAt] : null;
        bool poor = move is not null && _random.NextDouble() < Style.PoorMoveChance;
        if (poor && OtherMove(board, move, poor: true) is { } slip)
        {
            Step(run, slip);
            PoorMoves++;
            _undoAt = _now + Draw(1f, 2f);
            return;
        }
        if (move is { } planned && board.Plan(planned.From, planned.To).Allowed)
        {
            Step(run, planned);
            _planAt++;
            return;
        }
        // Off the way (no way found, or the board went elsewhere): any move that completes, else any move; a while
        // of that, or no move at all, and the wave starts over.
        if (++_offWay <= MaxMovesOffWay && OtherMove(board, null, poor: false) is { } any) Step(run, any);
        else _replayAt = _now + Style.ReplaySeconds;
    }

    /// <summary>Moves off the solver's way before the stand-in starts the wave over.</summary>
    public const int MaxMovesOffWay = 15;
    private int _offWay;

    private void Step(VersusRun run, (int From, int To) move)
    {
        int pending = run.Pending;
        if (!Match.PlayMove(_wave, move.From, move.To).Taken) return;
        Moves++;
        if (run.Pending > pending) _scoresDue.Add(_now + Draw(Style.MinScoreSeconds, Style.MaxScoreSeconds));
    }

    /// <summary>
    /// A legal move other than <paramref name="not"/>, drawn at random: a poor one never completes a branch (it is
    /// taken back, so it must not score); otherwise one that completes a branch comes first.
    /// </summary>
    private (int From, int To)? OtherMove(SortBoard board, (int From, int To)? not, bool poor)
    {
        var legal = new List<(int, int)>();
        for (int f = 0; f < board.Count; f++)
        {
            for (int t = 0; t < board.Count; t++)
            {
                if (f == t || (not is { } n && n.From == f && n.To == t)) continue;
                var plan = board.Plan(f, t);
                if (!plan.Allowed) continue;
                // A whole branch of one colour onto an empty one changes nothing.
                if (board.Birds(t).Count == 0 && plan.Count == board.Birds(f).Count) continue;
                bool completes = plan.Count + board.Birds(t).Count == board.Capacity(t) && Completes(board, f, t);
                if (completes && poor) continue;
                if (completes) return (f, t);
                legal.Add((f, t));
            }
        }
        return legal.Count == 0 ? null : legal[_random.Next(legal.Count)];
    }

    private static bool Completes(SortBoard board, int from, int to)
    {
        var target = board.Birds(to);
        int colour = board.Birds(from)[^1];
        return target.All(c => c == colour);
    }

    private float Draw(float min, float max) => min + (float)_random.NextDouble() * Math.Max(0, max - min);
}

using System.Globalization;
using Roost.Platform.Services.Realtime;
using Roost.Rules;

namespace Roost.Server.Rooms;

/// <summary>
/// The server's check of a versus match in one room. The match data is taken once, from the joining player,
/// before play: its waves are loaded from this host's own level files (boards a match can build only), and
/// nothing changes them afterwards. During play each device sends its steps (moves, scores, undos, replays),
/// which are replayed here under the game's rules; a device's claimed total that is not what its steps earned
/// is refused and logged, so the other device only ever hears checked totals. The result is decided here, from
/// these totals at the clock's end, or by a surrender or a leaver, and sent to both devices; the versus scores
/// it changes are booked by the server, not by the devices. Calls that are no match calls pass untouched.
/// Single-threaded: the room grain owns it.
/// </summary>
public sealed class MatchReferee
{
    /// <summary>How far ahead of the server's clock a step may be (a device starts its clock a little after the server).</summary>
    public const int ClockAheadMillis = 2000;
    /// <summary>How far behind the server's clock a step may be: time a device can claim for a combo is bounded by it.</summary>
    public const int ClockBehindMillis = 10_000;
    /// <summary>After the clock's end, the server decides with what it has once this much more time has passed.</summary>
    public static readonly TimeSpan ResultGrace = TimeSpan.FromSeconds(5);
    /// <summary>A player who leaves with more than this many seconds to play loses the match (the other wins).</summary>
    public const double LeaverSeconds = 3;

    public enum Verdict
    {
        /// <summary>The call goes to the room as sent.</summary>
        Deliver,
        /// <summary>The call is refused: nobody gets it.</summary>
        Refuse,
        /// <summary>The call is the server's own business (a step): taken, delivered to nobody.</summary>
        Keep,
    }

    /// <summary>A decided match: the winner's role (1 the creator, 2 the joiner, 0 a draw), both checked totals, and why.</summary>
    public sealed record Decision(int Winner, int Total1, int Total2, string Reason);

    /// <summary>One of the two players, by the role it had when the match data was agreed.</summary>
    public sealed class Player(int actor, string userId, int role)
    {
        public int Actor { get; } = actor;
        public string UserId { get; } = userId;
        public int Role { get; } = role;
        public bool Started { get; set; }
        public bool Final { get; set; }
        /// <summary>The versus score the server kept for the player when the match data was agreed.</summary>
        public int ScoreAtStart { get; set; }
        public VersusRun? Run { get; set; }
    }

    private readonly MatchLevels _levels;
    private readonly TimeProvider _clock;
    private readonly ILogger _log;
    private readonly string _room;
    private readonly List<Player> _players = new();
    private List<LevelConfig>? _waves;

    public MatchReferee(MatchLevels levels, TimeProvider clock, ILogger log, string room)
    {
        _levels = levels;
        _clock = clock;
        _log = log;
        _room = room;
    }

    public bool Agreed => _waves is not null;
    public int Seconds { get; private set; }
    public DateTimeOffset? PlayStart { get; private set; }
    public Decision? Decided { get; private set; }
    public IReadOnlyList<Player> Players => _players;
    /// <summary>When the clock of a running match has run out and the grace has passed.</summary>
    public DateTimeOffset? DecideBy => PlayStart + TimeSpan.FromSeconds(Seconds) + ResultGrace;

    public Player? PlayerOf(int actor) => _players.FirstOrDefault(p => p.Actor == actor);

    private double Elapsed => PlayStart is { } start ? (_clock.GetUtcNow() - start).TotalMilliseconds : 0;

    /// <summary>
    /// A member's call. Returns what to do with it, a call of the server's own to send to both members when there
    /// is one (the agreement), and the decision when the call ended the match.
    /// </summary>
    public (Verdict verdict, RealtimeCall? fromServer, Decision? decision) Check(RealtimePlayer sender, RoomInfo room, string method, IReadOnlyList<CallArg> args)
    {
        switch (method)
        {
            case VersusCalls.SyncLvConfigRPC:
                return (Agree(sender, room, args), Agreed && _players.Count == 2 && !_announced ? Announce() : null, null);
            case VersusCalls.StartGameRPC:
                return (StartGame(sender, args), null, null);
            case VersusCalls.SyncStepRPC:
                return (Step(sender, args), null, null);
            case VersusCalls.SyncScoreFullRPC:
            {
                var verdict = Total(sender, args, out bool final);
                return (verdict, null, verdict == Verdict.Deliver && final && _players.All(p => p.Final) ? Decide(0, "both clocks ran out") : null);
            }
            case VersusCalls.SurrenderRPC:
            {
                if (Agreed && (PlayerOf(sender.ActorNumber) is not { } p || !NamesItself(p, args))) return Refused(sender, method, "names another player");
                var decision = PlayStart is not null && Decided is null && PlayerOf(sender.ActorNumber) is { } who ? Decide(Other(who.Role), "player " + who.Role + " surrendered") : null;
                return (Verdict.Deliver, null, decision);
            }
            case VersusCalls.SyncScoreRPC:
                // Differences are never taken: totals travel as totals.
                return Refused(sender, method, "is not taken; totals travel as totals");
            default:
                return (Verdict.Deliver, null, null);
        }
    }

    private bool _announced;

    private RealtimeCall Announce()
    {
        _announced = true;
        return FromServer(VersusCalls.CheckedMatchRPC, _waves!.Count, Seconds);
    }

    private Verdict Agree(RealtimePlayer sender, RoomInfo room, IReadOnlyList<CallArg> args)
    {
        if (Agreed) return Refuse(sender, "new match data after the waves were agreed");
        if (sender.ActorNumber == room.MasterActor) return Refuse(sender, "match data from the room's creator (the joiner draws the waves)");
        if (room.Players.Count != 2) return Refuse(sender, "match data with " + room.Players.Count + " players in the room");
        if (args.Count != 1 || !args[0].IsText) return Refuse(sender, "match data that is not one text");
        if (!VersusBoards.TryReadMatch(args[0].Text, out var numbers, out int seconds, out var problem)) return Refuse(sender, "match data refused: " + problem);
        var waves = new List<LevelConfig>(numbers.Count);
        foreach (int n in numbers)
        {
            if (_levels.Level(n) is not { } level) return Refuse(sender, "match data with level " + n.ToString(CultureInfo.InvariantCulture) + ", which no match can play");
            waves.Add(level);
        }
        _waves = waves;
        Seconds = seconds;
        foreach (var p in room.Players)
            _players.Add(new Player(p.ActorNumber, p.UserId, p.ActorNumber == room.MasterActor ? 1 : 2));
        _log.LogInformation("Room {Room}: match agreed, {Waves} waves of {Seconds} s", _room, waves.Count, seconds);
        return Verdict.Deliver;
    }

    private Verdict StartGame(RealtimePlayer sender, IReadOnlyList<CallArg> args)
    {
        if (!Agreed) return Refuse(sender, "a start before the match data was agreed");
        if (PlayerOf(sender.ActorNumber) is not { } p || !NamesItself(p, args)) return Refuse(sender, "a start that names another player");
        if (p.Started) return Verdict.Deliver;
        p.Started = true;
        if (_players.All(x => x.Started))
        {
            PlayStart = _clock.GetUtcNow();
            foreach (var player in _players)
            {
                var extra = _levels.Extra(VersusRanks.RowOf(player.ScoreAtStart).Type);
                var waves = _waves!;
                player.Run = new VersusRun(i => i < 0 ? null : i < waves.Count ? waves[i] : extra.Count == 0 ? null : extra[VersusBoards.ExtraIndex(i, waves.Count, extra.Count)],
                    _levels.Ladder);
            }
            _log.LogInformation("Room {Room}: play began", _room);
        }
        return Verdict.Deliver;
    }

    private Verdict Step(RealtimePlayer sender, IReadOnlyList<CallArg> args)
    {
        if (PlayerOf(sender.ActorNumber) is not { Run: { } run } p) return Refuse(sender, "a step outside play");
        if (Decided is not null) return Refuse(sender, "a step after the match was decided");
        if (args.Count != 6 || args.Any(a => !a.IsInt) || args[0].Int != p.Role) return Refuse(sender, "a step that is not one of its own");
        int millis = args[5].Int;
        double now = Elapsed;
        if (millis > now + ClockAheadMillis || millis < now - ClockBehindMillis || millis > Seconds * 1000 + ClockAheadMillis)
            return Refuse(sender, $"a step at {millis} ms of play with the server at {now:F0} ms");
        var step = new VersusStep((VersusStepKind)args[2].Int, args[1].Int, args[3].Int, args[4].Int, millis);
        var verdict = run.Apply(step);
        if (!verdict.Taken) _log.LogWarning("Room {Room}: player {Role}'s {Step} is refused: {Problem}", _room, p.Role, step, verdict.Problem);
        return Verdict.Keep;
    }

    private Verdict Total(RealtimePlayer sender, IReadOnlyList<CallArg> args, out bool final)
    {
        final = false;
        if (!Agreed) return Verdict.Deliver;
        if (PlayerOf(sender.ActorNumber) is not { } p || args.Count != 3 || !args[0].IsInt || !args[1].IsInt || !args[2].IsBool || !NamesItself(p, args))
            return Refuse(sender, "a total that is not its own");
        int earned = p.Run?.Total ?? 0;
        if (args[1].Int != earned) return Refuse(sender, $"a claimed total of {args[1].Int}; its steps earned {earned}");
        final = args[2].Bool && PlayStart is not null;
        if (final) p.Final = true;
        return Verdict.Deliver;
    }

    /// <summary>A member left the room (or its connection closed): during play with time left, it loses.</summary>
    public Decision? Left(int actor)
    {
        if (PlayStart is null || Decided is not null || PlayerOf(actor) is not { } p) return null;
        if (Seconds - Elapsed / 1000 <= LeaverSeconds) return null;
        return Decide(Other(p.Role), "player " + p.Role + " left");
    }

    /// <summary>The clock has run out and its grace has passed: the totals decide.</summary>
    public Decision? ClockDue() =>
        PlayStart is null || Decided is not null || _clock.GetUtcNow() < DecideBy ? null : Decide(0, "the clock ran out");

    /// <summary>Decides the match: <paramref name="winner"/> when a surrender or a leaver decided it, else by the checked totals.</summary>
    private Decision Decide(int winner, string reason)
    {
        int t1 = TotalOf(1), t2 = TotalOf(2);
        if (winner == 0) winner = t1 > t2 ? 1 : t2 > t1 ? 2 : 0;
        Decided = new Decision(winner, t1, t2, reason);
        _log.LogInformation("Room {Room}: match decided ({Reason}): {T1}:{T2}, winner {Winner}", _room, reason, t1, t2, winner);
        return Decided;
    }

    private int TotalOf(int role) => _players.FirstOrDefault(p => p.Role == role)?.Run?.Total ?? 0;

    private static int Other(int role) => role == 1 ? 2 : 1;

    private static bool NamesItself(Player p, IReadOnlyList<CallArg> args) => args.Count > 0 && args[0].IsInt && args[0].Int == p.Role;

    private (Verdict, RealtimeCall?, Decision?) Refused(RealtimePlayer sender, string method, string why)
    {
        _log.LogWarning("Room {Room}: {Method} from {User} {Why}; refused", _room, method, sender.UserId, why);
        return (Verdict.Refuse, null, null);
    }

    private Verdict Refuse(RealtimePlayer sender, string what)
    {
        _log.LogWarning("Room {Room}: {What} from {User}; refused", _room, what, sender.UserId);
        return Verdict.Refuse;
    }

    /// <summary>A call of the server itself: stamped with no sender, which no member's call can be.</summary>
    public static RealtimeCall FromServer(string method, params int[] values) =>
        new() { Method = method, Args = values.Select(CallArg.Of).ToArray(), SenderActor = 0, SenderUserId = "" };
}

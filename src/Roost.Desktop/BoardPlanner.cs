using System.Text;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Desktop;

/// <summary>
/// For the self-playing windows: the first move of the shortest way (within a few moves) to a branch full of one
/// colour, found by a small breadth-first search over the birds' colours under the move rule. Branches that are
/// flying away and birds that may not move (tied, asleep, in an egg, on a locked branch) stay where they are; first
/// moves the real board refused anyway can be left out by the caller.
/// </summary>
public static class BoardPlanner
{
    public const int MaxDepth = 6;
    public const int MaxBoards = 20000;

    /// <summary>A bird of the planner's boards: its colour, with the lowest bit set when it may not move.</summary>
    public static int Cell(int colour, bool held) => colour << 1 | (held ? 1 : 0);

    /// <summary>A planner's branch (cells bottom first) as the move rule reads it.</summary>
    private readonly struct Cells(int[] bottomFirst, int capacity) : IBranch
    {
        public int Count => bottomFirst.Length;
        public int Capacity => capacity;
        public int ColourFromTop(int index) => bottomFirst[^(index + 1)] >> 1;
        public bool LockedFromTop(int index) => (bottomFirst[^(index + 1)] & 1) != 0;
    }

    /// <summary>The first move towards a completed branch, the colour <paramref name="wanted"/> first when given.</summary>
    public static (StandingBase from, StandingBase to)? NextMove(IReadOnlyList<StandingBase> stands, int? wanted = null,
        Func<int, int, bool>? refused = null)
    {
        var board = new int[stands.Count][];
        var slots = new int[stands.Count];
        var locked = new bool[stands.Count];
        for (int i = 0; i < stands.Count; i++)
        {
            var s = stands[i];
            var top = s.birdsOn.ToArray();
            Array.Reverse(top);
            board[i] = top.Select(b => Cell(b.id, b.isLockMove)).ToArray();
            slots[i] = s.data.numSlot;
            locked[i] = s.isLockStand;
        }
        var first = Plan(board, slots, locked, wanted, refused);
        return first is { } m ? (stands[m.from], stands[m.to]) : null;
    }

    /// <summary>
    /// The first move of the shortest way to a full one-colour branch, or null: of <paramref name="colour"/> when given
    /// and reachable, else of the first colour the search fills. Birds are bottom first, each a <see cref="Cell"/>.
    /// <paramref name="refused"/> rules out first moves.
    /// </summary>
    public static (int from, int to)? Plan(int[][] board, int[] slots, bool[] locked, int? colour, Func<int, int, bool>? refused = null)
    {
        var seen = new HashSet<string> { Key(board) };
        var layer = new List<(int[][] board, (int, int) first)> { (board, (-1, -1)) };
        (int, int)? other = null;
        for (int depth = 0; depth < MaxDepth && layer.Count > 0; depth++)
        {
            var next = new List<(int[][], (int, int))>();
            foreach (var (b, first) in layer)
            {
                for (int from = 0; from < b.Length; from++)
                {
                    if (locked[from] || b[from].Length == 0) continue;
                    var source = MoveRule.Top(new Cells(b[from], slots[from]));
                    int c = source.Colour;
                    for (int to = 0; to < b.Length; to++)
                    {
                        if (to == from || locked[to]) continue;
                        if (first.Item1 < 0 && refused?.Invoke(from, to) == true) continue;
                        var plan = MoveRule.Plan(source, MoveRule.Top(new Cells(b[to], slots[to])));
                        if (!plan.Allowed) continue;
                        // Moving a whole branch of one colour onto an empty one changes nothing.
                        if (b[to].Length == 0 && plan.Run == b[from].Length) continue;
                        int k = plan.Count;
                        var moved = (int[][])b.Clone();
                        moved[from] = b[from][..^k];
                        moved[to] = b[to].Concat(b[from][^k..]).ToArray();
                        var move = first.Item1 < 0 ? (from, to) : first;
                        if (MoveRule.IsComplete(new Cells(moved[to], slots[to])))
                        {
                            if (colour is null || colour == c) return move;
                            other ??= move;
                        }
                        if (seen.Count < MaxBoards && seen.Add(Key(moved))) next.Add((moved, move));
                    }
                }
            }
            layer = next;
        }
        return other;
    }

    /// <summary>A run onto a matching top first, else a mixed branch's run onto an empty one, or null.</summary>
    public static (StandingBase from, StandingBase to)? Greedy(List<StandingBase> stands)
    {
        (StandingBase, StandingBase)? fallback = null;
        foreach (var from in stands)
        {
            if (from.isLockStand) continue;
            var source = MoveRule.Top(from.Rules);
            bool mixed = source.FreeRun < source.Count;
            foreach (var to in stands)
            {
                if (ReferenceEquals(from, to) || to.isLockStand) continue;
                if (!MoveRule.Plan(source, MoveRule.Top(to.Rules)).Allowed) continue;
                if (to.birdsOn.Count == 0) { if (mixed) fallback ??= (from, to); continue; }
                return (from, to);
            }
        }
        return fallback;
    }

    private static string Key(int[][] board)
    {
        var sb = new StringBuilder();
        foreach (var s in board)
        {
            foreach (int c in s) sb.Append(c).Append(',');
            sb.Append('|');
        }
        return sb.ToString();
    }
}

/// <summary>
/// The self-playing windows' choice of taps, one move at a time: the planner's move (a wanted colour first), else
/// the greedy one, else any move. A move the board refused (nothing moved) is not tried again until the board
/// changes, so an obstacle the planner did not foresee cannot hold the player on one move for good.
/// </summary>
public sealed class SelfPlayMoves
{
    private readonly HashSet<(int from, int to)> _refused = new();
    private readonly HashSet<string> _seen = new();
    private readonly Random _random;
    private (int from, int to)? _last;
    private string _before = "";
    private bool _looping;

    /// <param name="seed">Seeds the random moves that break a loop of boards.</param>
    public SelfPlayMoves(int seed = 1) => _random = new Random(seed);

    /// <summary>Moves the board has refused since it last changed.</summary>
    public int RefusedCount => _refused.Count;

    /// <summary>The last call found the board settled and no move left to try: a dead end (undo or start over).</summary>
    public bool Stuck { get; private set; }

    /// <summary>Taps the next move on a settled board (no bird in the air); false when nothing was tapped.</summary>
    public bool Play(Level level, int? wanted = null)
    {
        Stuck = false;
        var stands = level.standsInLevel;
        if (stands.Any(s => s.birdsOn.Any(b => b.isFlying))) return false;
        string now = Signature(stands);
        if (now != _before)
        {
            _refused.Clear();
            // Back on a board seen before: the planner would only walk the same loop again, so random moves break
            // it until the board is a new one.
            if (_seen.Count > 4096) _seen.Clear();
            _looping = !_seen.Add(now);
        }
        else if (_last is { } last && _refused.Add(last)) Log.Info($"Self-play: the board refused {last.from} -> {last.to}; trying another move");
        _last = null;
        // A refused move leaves a branch picked; a tap on it puts it down, so the next two taps are one move.
        level.standChosing?.OnPointDown();

        var move = (_looping ? null : BoardPlanner.NextMove(stands, wanted, Refused)) ?? Other(stands, _looping);
        if (move is not { } m)
        {
            Stuck = true;
            return false;
        }
        _before = now;
        _last = (stands.IndexOf(m.from), stands.IndexOf(m.to));
        m.from.OnPointDown();
        m.to.OnPointDown();
        return true;
    }

    private bool Refused(int from, int to) => _refused.Contains((from, to));

    private (StandingBase from, StandingBase to)? Other(List<StandingBase> stands, bool random)
    {
        if (!random && BoardPlanner.Greedy(stands) is { } pick && !Refused(stands.IndexOf(pick.from), stands.IndexOf(pick.to))) return pick;
        var open = new List<(StandingBase, StandingBase)>();
        for (int f = 0; f < stands.Count; f++)
        {
            var from = stands[f];
            if (from.isLockStand) continue;
            var source = MoveRule.Top(from.Rules);
            for (int t = 0; t < stands.Count; t++)
            {
                var to = stands[t];
                if (t == f || to.isLockStand || Refused(f, t)) continue;
                if (!MoveRule.Plan(source, MoveRule.Top(to.Rules)).Allowed) continue;
                // Onto an empty branch only a run that leaves birds behind changes the board.
                if (to.birdsOn.Count > 0 || source.FreeRun < source.Count) open.Add((from, to));
            }
        }
        return open.Count == 0 ? null : open[random ? _random.Next(open.Count) : 0];
    }

    /// <summary>The board's colours, birds held in place apart, branch by branch.</summary>
    private static string Signature(List<StandingBase> stands) =>
        string.Join("|", stands.Select(s => string.Join(",", s.birdsOn.Select(b => b.isLockMove ? -1 - b.id : b.id))));
}

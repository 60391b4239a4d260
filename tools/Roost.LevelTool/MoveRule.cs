using Roost.Game.Puzzle;

namespace Roost.LevelTool;

/// <summary>
/// The move rule on plain stacks of bird objects, kept simple on purpose: the replay that proves a solution the
/// fast search found. It plays the obstacles the way the game does, with move-lock counters on the birds and
/// each obstacle's own state, and lets every release that waits on a fly-out finish before the next move (a
/// player who taps (from, to) pairs waits for the birds to settle).
/// </summary>
public sealed class Board
{
    public sealed class Bird
    {
        public int Colour;
        public int Locks;
        public bool Gone;
        public Bird(int colour) => Colour = colour;
    }

    private enum State { Life, Success, Fail }

    private sealed class Obstacle
    {
        public ExtralPlayType Kind;
        public State State;
        public Bird? Carrier;
        public Bird? Holder;          // key holder, hammer holder or clock bird: the bird whose fly-out ends it
        public int Colour;            // key colour / clock colour
        public int Left, Start;       // bomb countdown
        public int RealColour;        // egg: the hidden colour
        public readonly List<Bird> Locked = new();
        public readonly List<Bird> Holders = new(); // caged branch: one per padlock
        public int Opened;
        public int Branch;
        public bool Waiting;          // success reached, waiting for the watched bird's fly-out
        public Bird? Watched;
        public bool Done;
    }

    private readonly List<Bird>[] _stacks;
    private readonly int[] _capacity;
    private readonly List<Obstacle> _obstacles = new();

    public Board(LevelConfig level)
    {
        _stacks = level.standConfig.Select(s => s.idBirds.Select(c => new Bird(c)).ToList()).ToArray();
        _capacity = level.standConfig.Select(s => LevelFile.Capacity(s.standData.type)).ToArray();
        foreach (var e in level.extralsConfig) Spawn(e);
    }

    public int Count => _stacks.Length;
    public IReadOnlyList<int> Birds(int branch) => _stacks[branch].Select(b => b.Colour).ToList();
    public bool IsEmpty => _stacks.All(s => s.Count == 0);

    /// <summary>Colour of the branch the last move completed (its top bird's), null when it completed none.</summary>
    public int? LastFlyOut { get; private set; }

    /// <summary>True once a bomb went off: the level is lost and no move counts any more.</summary>
    public bool Lost { get; private set; }

    /// <summary>Locked birds of a branch, bottom first.</summary>
    public IReadOnlyList<bool> LockedBirds(int branch) => _stacks[branch].Select(b => b.Locks > 0).ToList();

    private Bird? At(int branch, int fromTop)
    {
        if (branch < 0 || branch >= _stacks.Length) return null;
        var s = _stacks[branch];
        return fromTop >= 0 && fromTop < s.Count ? s[s.Count - 1 - fromTop] : null;
    }

    private Bird? Scan(int colour) => _stacks.SelectMany(s => s).FirstOrDefault(b => b.Colour == colour);

    private void Spawn(ExtralPlayData e)
    {
        var v = e.extralValues.Select(x => (int)x).ToArray();
        var o = new Obstacle { Kind = e.type };
        var p = e.positionData;
        switch (e.type)
        {
            case ExtralPlayType.Boom:
                o.Carrier = At(p.indexStand, p.indexBird);
                o.Left = o.Start = v[0];
                break;
            case ExtralPlayType.LockBird:
                o.Carrier = At(p.indexStand, p.indexBird)!;
                o.Carrier.Locks++;
                o.Colour = v[0];
                o.Holder = v.Length > 1 ? At(v.Length > 2 ? v[2] : -1, v[1]) : Scan(v[0]);
                break;
            case ExtralPlayType.EggLock:
                o.Carrier = At(p.indexStand, p.indexBird)!;
                o.Carrier.Locks++;
                o.RealColour = o.Carrier.Colour;
                o.Carrier.Colour = LevelFile.EggId;
                o.Colour = v[0];
                o.Holder = v.Length >= 3 ? At(v[2], v[0]) : Scan(v[0]);
                break;
            case ExtralPlayType.SleepBird:
                o.Holder = o.Carrier = At(p.indexStand, p.indexBird)!;
                o.Colour = o.Carrier.Colour;
                for (int k = 0; 2 * k + 1 < v.Length; k++)
                {
                    var s = At(v[2 * k + 1], v[2 * k]);
                    if (s == null) continue;
                    s.Locks++;
                    o.Locked.Add(s);
                }
                break;
            case ExtralPlayType.LockStand:
                o.Branch = p.indexStand;
                for (int k = 0; 2 * k + 1 < v.Length; k++)
                {
                    var h = At(v[2 * k + 1], v[2 * k]);
                    if (h != null) o.Holders.Add(h);
                }
                foreach (var b in _stacks[o.Branch]) b.Locks++;
                break;
            default:
                o.State = State.Success;
                o.Done = true;
                break;
        }
        _obstacles.Add(o);
    }

    /// <summary>Moves the top run of <paramref name="from"/> onto <paramref name="to"/>; false when the rule refuses.</summary>
    public bool TryMove(int from, int to)
    {
        if (Lost || from == to || from < 0 || to < 0 || from >= Count || to >= Count) return false;
        var src = _stacks[from];
        var dst = _stacks[to];
        int cap = _capacity[to];
        if (src.Count == 0 || dst.Count >= cap) return false;
        var top = src[^1];
        if (top.Locks > 0) return false;
        int colour = top.Colour;
        int run = 0;
        for (int i = src.Count - 1; i >= 0 && src[i].Colour == colour && src[i].Locks == 0; i--) run++;
        if (dst.Count > 0)
        {
            var t = dst[^1];
            bool anyColour = t.Locks > 0 && t.Colour == LevelFile.EggId;
            if (!anyColour && t.Colour != colour) return false;
        }
        int m = Math.Min(run, cap - dst.Count);
        for (int i = 0; i < m; i++)
        {
            dst.Add(src[^1]);
            src.RemoveAt(src.Count - 1);
        }
        LastFlyOut = null;
        if (IsComplete(dst, cap))
        {
            var flyTop = dst[^1];
            LastFlyOut = flyTop.Colour;
            Hear(flyTop);
            foreach (var b in dst) b.Gone = true;
            dst.Clear();
        }
        else Hear(null);
        Settle();
        return true;
    }

    private static bool IsComplete(List<Bird> s, int cap)
    {
        if (s.Count < cap) return false;
        for (int i = s.Count - 2; i >= 0; i--)
        {
            if (s[i + 1].Colour < 0) continue;
            if (s[i].Colour != s[i + 1].Colour) return false;
        }
        return true;
    }

    /// <summary>Every obstacle still in play hears the move once, in file order.</summary>
    private void Hear(Bird? flyTop)
    {
        foreach (var o in _obstacles)
        {
            if (o.State != State.Life) continue;
            switch (o.Kind)
            {
                case ExtralPlayType.Boom:
                    if (flyTop != null && o.Carrier != null && flyTop.Colour == o.Carrier.Colour) o.State = State.Success;
                    else if (--o.Left <= 0) { o.Left = 0; o.State = State.Fail; Lost = true; }
                    break;
                case ExtralPlayType.LockBird:
                case ExtralPlayType.EggLock:
                case ExtralPlayType.SleepBird:
                    if (flyTop != null && flyTop.Colour == o.Colour)
                    {
                        o.State = State.Success;
                        o.Waiting = true;
                        o.Watched = o.Holder;
                    }
                    break;
                case ExtralPlayType.LockStand:
                    if (flyTop == null) break;
                    if (o.Holders.Any(h => h.Colour == flyTop.Colour))
                    {
                        o.Opened++;
                        if (o.Opened >= o.Holders.Count)
                        {
                            o.State = State.Success;
                            o.Waiting = true;
                            o.Watched = flyTop;
                        }
                    }
                    break;
            }
        }
    }

    /// <summary>The ends that wait for a fly-out: run those whose watched bird has flown out.</summary>
    private void Settle()
    {
        foreach (var o in _obstacles)
        {
            if (!o.Waiting || o.Done || o.Watched is not { Gone: true }) continue;
            o.Done = true;
            o.Waiting = false;
            switch (o.Kind)
            {
                case ExtralPlayType.LockBird:
                    Release(o.Carrier!);
                    break;
                case ExtralPlayType.EggLock:
                    o.Carrier!.Colour = o.RealColour;
                    Release(o.Carrier);
                    break;
                case ExtralPlayType.SleepBird:
                    foreach (var b in o.Locked) Release(b);
                    break;
                case ExtralPlayType.LockStand:
                    foreach (var b in _stacks[o.Branch]) Release(b);
                    break;
            }
        }
    }

    private static void Release(Bird b) => b.Locks = Math.Max(0, b.Locks - 1);
}

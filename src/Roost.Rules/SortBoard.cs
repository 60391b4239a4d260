namespace Roost.Rules;

/// <summary>What one move did: the birds that went (0: refused, and why) and the colour of the branch it completed.</summary>
public readonly record struct MoveOutcome(int Moved, MoveRefusal Refusal, int? FlownColour)
{
    public bool Done => Moved > 0;
    public bool Completed => FlownColour is not null;
}

/// <summary>
/// A level's board played move by move, the obstacles with it, the way the game plays it: birds with their
/// move locks, each obstacle with its own state, and every release that waits on a fly-out finished before the
/// next move (a player who taps (from, to) pairs waits for the birds to settle). It replays a level tool's
/// solution or a player's moves; <see cref="MatchReplay"/> scores them.
/// </summary>
public sealed class SortBoard
{
    private sealed class Bird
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
        public bool Waiting;          // resolved, waiting for the watched bird's fly-out
        public Bird? Watched;
        public bool Done;
    }

    /// <summary>A branch's birds, read by the move rule (top first).</summary>
    private readonly struct View : IBranch
    {
        private readonly List<Bird> _birds;
        public View(List<Bird> birds, int capacity) { _birds = birds; Capacity = capacity; }
        public int Count => _birds.Count;
        public int Capacity { get; }
        public int ColourFromTop(int index) => _birds[_birds.Count - 1 - index].Colour;
        public bool LockedFromTop(int index) => _birds[_birds.Count - 1 - index].Locks > 0;
    }

    /// <summary>What an undo needs of a move: both branches as they were.</summary>
    private sealed record Record(int From, int To, Bird[] FromBefore, Bird[] ToBefore);

    private readonly List<List<Bird>> _stacks;
    private readonly List<int> _capacity;
    private readonly TypeStand _lastType;
    private readonly List<Obstacle> _obstacles = new();
    private readonly Stack<Record> _undo = new();

    public SortBoard(LevelConfig level)
    {
        _stacks = level.standConfig.Select(s => s.idBirds.Select(c => new Bird(c)).ToList()).ToList();
        _capacity = level.standConfig.Select(s => LevelFile.Capacity(s.standData.type)).ToList();
        _lastType = level.standConfig.Count > 0 ? level.standConfig[^1].standData.type : TypeStand.Slot_4;
        foreach (var e in level.extralsConfig) Spawn(e);
    }

    public int Count => _stacks.Count;
    public int Capacity(int branch) => _capacity[branch];
    public IReadOnlyList<int> Birds(int branch) => _stacks[branch].Select(b => b.Colour).ToList();
    public bool IsEmpty => _stacks.All(s => s.Count == 0);

    /// <summary>Colour of the branch the last move completed (its top bird's), null when it completed none.</summary>
    public int? LastFlyOut { get; private set; }

    /// <summary>True once a bomb went off: the level is lost and no move counts any more.</summary>
    public bool Lost { get; private set; }

    /// <summary>Whether the booster's extra branch has been added.</summary>
    public bool BranchAdded { get; private set; }

    /// <summary>Locked birds of a branch, bottom first.</summary>
    public IReadOnlyList<bool> LockedBirds(int branch) => _stacks[branch].Select(b => b.Locks > 0).ToList();

    /// <summary>Moves left on each bomb still in play, in the level file's order.</summary>
    public IReadOnlyList<int> BombsLeft => _obstacles.Where(o => o.Kind == ExtralPlayType.Boom && o.State == State.Life).Select(o => o.Left).ToList();

    private View ViewOf(int branch) => new(_stacks[branch], _capacity[branch]);

    private Bird? At(int branch, int fromTop)
    {
        if (branch < 0 || branch >= _stacks.Count) return null;
        var s = _stacks[branch];
        return fromTop >= 0 && fromTop < s.Count ? s[s.Count - 1 - fromTop] : null;
    }

    private Bird? At(BirdPlace? place) => place is { } p ? At(p.Branch, p.FromTop) : null;

    private Bird? FirstOfColour(int colour) =>
        At(ObstacleRules.FirstOfColour(Enumerable.Range(0, _stacks.Count).Select(ViewOf).ToList(), colour));

    private void Spawn(ExtralPlayData e)
    {
        var v = e.extralValues;
        var o = new Obstacle { Kind = e.type };
        var p = e.positionData;
        switch (e.type)
        {
            case ExtralPlayType.Boom:
                o.Carrier = At(p.indexStand, p.indexBird);
                o.Left = o.Start = (int)v[0];
                break;
            case ExtralPlayType.LockBird:
                o.Carrier = At(p.indexStand, p.indexBird)!;
                o.Carrier.Locks++;
                o.Colour = ObstacleRules.KeyColour(v);
                o.Holder = ObstacleRules.KeyHolderPlace(e.type, v) is { } cage ? At(cage) : FirstOfColour(o.Colour);
                break;
            case ExtralPlayType.EggLock:
                o.Carrier = At(p.indexStand, p.indexBird)!;
                o.Carrier.Locks++;
                o.RealColour = o.Carrier.Colour;
                o.Carrier.Colour = LevelFile.EggId;
                o.Colour = ObstacleRules.KeyColour(v);
                o.Holder = ObstacleRules.KeyHolderPlace(e.type, v) is { } egg ? At(egg) : FirstOfColour(o.Colour);
                break;
            case ExtralPlayType.SleepBird:
                o.Holder = o.Carrier = At(p.indexStand, p.indexBird)!;
                o.Colour = o.Carrier.Colour;
                foreach (var place in ObstacleRules.Pairs(v))
                {
                    if (At(place) is not { } s) continue;
                    s.Locks++;
                    o.Locked.Add(s);
                }
                break;
            case ExtralPlayType.LockStand:
                o.Branch = p.indexStand;
                foreach (var place in ObstacleRules.Pairs(v))
                    if (At(place) is { } h) o.Holders.Add(h);
                foreach (var b in _stacks[o.Branch]) b.Locks++;
                break;
            default:
                o.State = State.Success;
                o.Done = true;
                break;
        }
        _obstacles.Add(o);
    }

    /// <summary>What the move of the top run of <paramref name="from"/> onto <paramref name="to"/> would do, without doing it.</summary>
    public MovePlan Plan(int from, int to)
    {
        if (from < 0 || to < 0 || from >= Count || to >= Count) return MovePlan.Refused(MoveRefusal.NoSuchBranch);
        if (from == to) return MovePlan.Refused(MoveRefusal.SameBranch);
        return MoveRule.Plan(ViewOf(from), ViewOf(to));
    }

    /// <summary>Moves the top run of <paramref name="from"/> onto <paramref name="to"/>; false when the rule refuses.</summary>
    public bool TryMove(int from, int to) => Move(from, to).Done;

    /// <summary>Moves the top run of <paramref name="from"/> onto <paramref name="to"/>, as much of it as fits.</summary>
    public MoveOutcome Move(int from, int to)
    {
        if (Lost) return new MoveOutcome(0, MoveRefusal.LevelLost, null);
        var plan = Plan(from, to);
        if (!plan.Allowed) return new MoveOutcome(0, plan.Refusal, null);
        var src = _stacks[from];
        var dst = _stacks[to];
        _undo.Push(new Record(from, to, src.ToArray(), dst.ToArray()));
        for (int i = 0; i < plan.Count; i++)
        {
            dst.Add(src[^1]);
            src.RemoveAt(src.Count - 1);
        }
        LastFlyOut = null;
        if (MoveRule.IsComplete(ViewOf(to)))
        {
            var flyTop = dst[^1];
            LastFlyOut = flyTop.Colour;
            Hear(flyTop);
            foreach (var b in dst) b.Gone = true;
            dst.Clear();
        }
        else Hear(null);
        Settle();
        return new MoveOutcome(plan.Count, MoveRefusal.None, LastFlyOut);
    }

    /// <summary>
    /// Takes the last move back: both branches as they were before it, a branch it completed back in place. An
    /// obstacle it resolved stays resolved; a bomb still in play gets its move back. False when there is none to
    /// take back, or the level is lost.
    /// </summary>
    public bool Undo()
    {
        if (Lost || _undo.Count == 0) return false;
        var r = _undo.Pop();
        Restore(_stacks[r.From], r.FromBefore);
        Restore(_stacks[r.To], r.ToBefore);
        foreach (var o in _obstacles)
            if (o.Kind == ExtralPlayType.Boom && o.State == State.Life) o.Left = ObstacleRules.BombUndone(o.Left, o.Start);
        LastFlyOut = null;
        return true;
    }

    private static void Restore(List<Bird> stack, Bird[] before)
    {
        stack.Clear();
        foreach (var b in before)
        {
            b.Gone = false;
            stack.Add(b);
        }
    }

    /// <summary>The booster's extra branch: empty, of the last branch's size, once per level. False when it is there already.</summary>
    public bool AddBranch()
    {
        if (BranchAdded || Lost) return false;
        BranchAdded = true;
        _stacks.Add(new List<Bird>());
        _capacity.Add(LevelFile.Capacity(_lastType));
        return true;
    }

    /// <summary>Every obstacle still in play hears the move once, in file order.</summary>
    private void Hear(Bird? flyTop)
    {
        int? flown = flyTop?.Colour;
        foreach (var o in _obstacles)
        {
            if (o.State != State.Life) continue;
            switch (o.Kind)
            {
                case ExtralPlayType.Boom:
                    // A bomb whose bird is gone can never be defused; its countdown still runs.
                    switch (ObstacleRules.Bomb(o.Carrier?.Colour ?? int.MinValue, flown, o.Left))
                    {
                        case BombAnswer.Defused: o.State = State.Success; break;
                        case BombAnswer.Ticks: o.Left--; break;
                        default: o.Left = 0; o.State = State.Fail; Lost = true; break;
                    }
                    break;
                case ExtralPlayType.LockBird:
                case ExtralPlayType.EggLock:
                case ExtralPlayType.SleepBird:
                    if (ObstacleRules.Resolves(o.Colour, flown))
                    {
                        o.State = State.Success;
                        o.Waiting = true;
                        o.Watched = o.Holder;
                    }
                    break;
                case ExtralPlayType.LockStand:
                    if (flyTop == null) break;
                    if (o.Holders.Any(h => ObstacleRules.Resolves(h.Colour, flown)))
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

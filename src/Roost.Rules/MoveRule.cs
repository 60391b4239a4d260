using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roost.Rules;

/// <summary>
/// A branch as the move rule reads it: how many birds it holds and may hold, and each bird counted from the top,
/// with its colour (<see cref="LevelFile.EggId"/> for a bird hidden in an egg) and whether an obstacle holds it in
/// place. The game's branches, the replay board and the searches' packed words each read their birds this way.
/// </summary>
public interface IBranch
{
    int Count { get; }
    int Capacity { get; }
    int ColourFromTop(int index);
    bool LockedFromTop(int index);
}

/// <summary>What the move rule needs of a branch, read once: the free top run that may leave and what its top takes.</summary>
public readonly record struct BranchTop(int Count, int Capacity, int Colour, int FreeRun, bool TakesAnyColour)
{
    public bool IsEmpty => Count == 0;
    public bool IsFull => Count >= Capacity;
}

/// <summary>Why a move was refused.</summary>
public enum MoveRefusal
{
    None,
    /// <summary>The source and the target are one branch (a second tap there only lets it go).</summary>
    SameBranch,
    /// <summary>The target has no free slot.</summary>
    TargetFull,
    /// <summary>The source has no bird.</summary>
    SourceEmpty,
    /// <summary>The source's top bird is held by an obstacle.</summary>
    SourceLocked,
    /// <summary>The target's top bird has another colour and is no egg.</summary>
    ColourMismatch,
    /// <summary>The level is over: a bomb went off.</summary>
    LevelLost,
    /// <summary>The board has no such branch.</summary>
    NoSuchBranch,
}

/// <summary>A move's answer: how many birds go (0 when refused) and why not.</summary>
public readonly record struct MovePlan(int Count, MoveRefusal Refusal, int Run)
{
    public bool Allowed => Count > 0;

    /// <summary>The whole free run goes (none is left behind on the source).</summary>
    public bool WholeRun => Count > 0 && Count == Run;

    public static MovePlan Refused(MoveRefusal why) => new(0, why, 0);
}

/// <summary>
/// The sorting game's move rule. The player moves the top run of one colour from one branch to another: the run
/// is the top bird and the birds of its colour right below it, as long as no obstacle holds them. It may land on
/// an empty branch, on a top bird of its colour, or on an egg (a locked bird hidden in a shell takes any colour);
/// as many birds go as the target has free slots, the rest stay. A branch is complete when it is full and every
/// bird has the colour of the one above it (a bird under an egg is not compared); a complete branch flies away.
/// </summary>
public static class MoveRule
{
    /// <summary>
    /// Length of the top run of one colour: the top bird and those below it of its colour. Without
    /// <paramref name="withLocked"/> only free birds count, and a locked top bird makes the run empty.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Run<T>(in T branch, bool withLocked) where T : IBranch
    {
        int n = branch.Count;
        if (n == 0 || (!withLocked && branch.LockedFromTop(0))) return 0;
        int colour = branch.ColourFromTop(0);
        int run = 1;
        while (run < n && branch.ColourFromTop(run) == colour && (withLocked || !branch.LockedFromTop(run))) run++;
        return run;
    }

    /// <summary>Reads what the rule needs of a branch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static BranchTop Top<T>(in T branch) where T : IBranch
    {
        int n = branch.Count;
        if (n == 0) return new BranchTop(0, branch.Capacity, 0, 0, false);
        int colour = branch.ColourFromTop(0);
        bool locked = branch.LockedFromTop(0);
        return new BranchTop(n, branch.Capacity, colour, Run(branch, withLocked: false), locked && colour == LevelFile.EggId);
    }

    /// <summary>Whether a run of <paramref name="colour"/> may land on this top: empty, its colour, or an egg.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Takes(in BranchTop target, int colour) =>
        target.IsEmpty || target.Colour == colour || target.TakesAnyColour;

    /// <summary>The move of the free top run of <paramref name="from"/> onto <paramref name="to"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static MovePlan Plan(in BranchTop from, in BranchTop to)
    {
        if (to.IsFull) return MovePlan.Refused(MoveRefusal.TargetFull);
        if (from.FreeRun == 0) return MovePlan.Refused(from.IsEmpty ? MoveRefusal.SourceEmpty : MoveRefusal.SourceLocked);
        if (!Takes(to, from.Colour)) return MovePlan.Refused(MoveRefusal.ColourMismatch);
        return new MovePlan(Math.Min(from.FreeRun, to.Capacity - to.Count), MoveRefusal.None, from.FreeRun);
    }

    /// <inheritdoc cref="Plan(in BranchTop, in BranchTop)"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static MovePlan Plan<TFrom, TTo>(in TFrom from, in TTo to) where TFrom : IBranch where TTo : IBranch
    {
        // A full target refuses before anything of the source is read.
        if (to.Count >= to.Capacity) return MovePlan.Refused(MoveRefusal.TargetFull);
        return Plan(Top(from), Top(to));
    }

    /// <summary>Full, and every bird has the colour of the one above it (a bird under an egg is not compared).</summary>
    public static bool IsComplete<T>(in T branch) where T : IBranch
    {
        int n = branch.Count;
        if (n < branch.Capacity) return false;
        for (int i = 1; i < n; i++)
        {
            int above = branch.ColourFromTop(i - 1);
            if (above < 0) continue;
            if (branch.ColourFromTop(i) != above) return false;
        }
        return true;
    }
}

/// <summary>
/// The move rule on branches packed in one word each, for the searches that visit millions of boards: cell i
/// (bits 4i..4i+3) holds the colour id + 1 of the bird in slot i counted from the bottom, 0 for empty; bits
/// 32-35 hold the capacity. Such a branch has no obstacle: every bird is free and shows its colour. The tests
/// play every rule table through this form too, so it can never drift from <see cref="MoveRule"/>.
/// </summary>
public static class PackedBranch
{
    public const ulong CellsMask = 0xFFFF_FFFFUL;

    /// <summary>Most colours a cell holds (ids 0 to 14).</summary>
    public const int MaxColour = 14;

    public static ulong Pack(IReadOnlyList<int> birds, int capacity)
    {
        if (birds.Count > capacity || capacity > 8) throw new ArgumentException("too many birds for the branch");
        ulong w = (ulong)capacity << 32;
        for (int i = 0; i < birds.Count; i++)
        {
            if (birds[i] < 0 || birds[i] > MaxColour) throw new ArgumentException("colour id out of range");
            w |= (ulong)(birds[i] + 1) << (4 * i);
        }
        return w;
    }

    /// <summary>Number of birds on a packed branch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Count(ulong w) => CountCells((uint)w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CountCells(uint cells) => cells == 0 ? 0 : (35 - BitOperations.LeadingZeroCount(cells)) >> 2;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Capacity(ulong w) => (int)(w >> 32) & 0xF;

    /// <summary>
    /// A branch word summed up in an int: birds (bits 0-3), capacity (4-7), length of the top run (8-11) and
    /// its colour cell (12-15); an empty branch has only its capacity.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Summary(ulong w)
    {
        uint c = (uint)w;
        int k = CountCells(c), cap = Capacity(w);
        if (k == 0) return cap << 4;
        uint colour = (c >> (4 * (k - 1))) & 0xF;
        // Length of the top run: xor with the colour repeated, the run is the zero nibbles at the top.
        uint diff = (c ^ (0x1111_1111u * colour)) << (4 * (8 - k));
        int r = diff == 0 ? k : BitOperations.LeadingZeroCount(diff) >> 2;
        return k | cap << 4 | r << 8 | (int)colour << 12;
    }

    /// <summary>The rule's reading of a summed-up branch (colour ids, not cells).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static BranchTop Top(int summary)
    {
        int k = summary & 0xF;
        return new BranchTop(k, (summary >> 4) & 0xF, k == 0 ? 0 : ((summary >> 12) & 0xF) - 1, (summary >> 8) & 0xF, false);
    }

    /// <summary>How many birds the move of the top run of <paramref name="sf"/> onto <paramref name="st"/> takes (summaries), 0 when refused.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Moving(int sf, int st) => MoveRule.Plan(Top(sf), Top(st)).Count;

    /// <summary>How many birds an allowed move takes (summaries): the run, or as much of it as fits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Fits(int sf, int st) => Math.Min((sf >> 8) & 0xF, ((st >> 4) & 0xF) - (st & 0xF));

    /// <summary>
    /// The two branch words after a move the rule allows, from the words and their summaries: the run (as much as
    /// fits) goes over; a full one-colour target empties (it flies away).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Step(ulong wf, ulong wt, int sf, int st, out ulong newFrom, out ulong newTo)
    {
        int nf = sf & 0xF, nt = st & 0xF, capT = (st >> 4) & 0xF;
        uint colours = 0x1111_1111u * (uint)((sf >> 12) & 0xF);
        int m = Fits(sf, st);
        uint nfCells = (uint)wf & (uint)((1UL << (4 * (nf - m))) - 1);
        uint ntCells = (uint)wt | (((uint)((1UL << (4 * m)) - 1) & colours) << (4 * nt));
        if (nt + m == capT && ntCells == ((uint)((1UL << (4 * capT)) - 1) & colours)) ntCells = 0;
        newFrom = (wf & ~CellsMask) | nfCells;
        newTo = (wt & ~CellsMask) | ntCells;
    }
}

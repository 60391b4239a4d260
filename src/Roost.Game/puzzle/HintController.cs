using Roost.Platform;

namespace Roost.Game.Puzzle;

/// <summary>
/// Answers the tutorial's one question: which branch should the hand point at next. Every search reads the
/// board as it stands (branch k at position k of the level's list), visits branches in list order, returns the
/// first hit or null and changes nothing. A branch with no free slot is never offered as a place to move to:
/// the move would only be refused there.
/// </summary>
public class HintController : Component
{
    public int level;

    public virtual void Init(int level) => this.level = level;

    private static List<StandingBase> Stands => GamePlayController.Instance?.level?.standsInLevel ?? Empty;
    private static readonly List<StandingBase> Empty = new();

    private static StandingBase? At(int idStand)
    {
        var stands = Stands;
        return idStand >= 0 && idStand < stands.Count ? stands[idStand] : null;
    }

    private static bool HasRoom(StandingBase s) => s.birdsOn.Count < s.data.numSlot;

    private static bool IsEmpty(StandingBase s) => s.birdsOn.Count == 0;

    /// <summary>Colour of the top run, free birds only; null when the top bird is locked or the branch is empty.</summary>
    private static int? FreeTop(StandingBase s)
    {
        if (s.birdsOn.Count == 0) return null;
        var top = s.birdsOn.Peek();
        return top.isLockMove ? null : top.id;
    }

    /// <summary>Colour of the top bird, locked or not; null on an empty branch.</summary>
    private static int? AnyTop(StandingBase s) => s.birdsOn.Count == 0 ? null : s.birdsOn.Peek().id;

    private static bool TakesColour(int? top, int colour) => top is { } t && (t == colour || t == LevelFile.EggId);

    /// <summary>A branch with free room whose top bird has the chosen branch's top colour.</summary>
    public StandingBase? GetPosHint(int idStand)
    {
        var chosen = At(idStand);
        if (chosen is null || AnyTop(chosen) is not { } colour) return null;
        foreach (var s in Stands)
            if (s.ID != chosen.ID && HasRoom(s) && AnyTop(s) == colour) return s;
        return null;
    }

    /// <summary>The first branch that has a partner for <see cref="GetPosHint"/>: a branch to tap first.</summary>
    public StandingBase? GetPosCanHint()
    {
        foreach (var s in Stands)
            if (GetPosHint(s.ID) is not null) return s;
        return null;
    }

    /// <summary>A target with free room for the chosen branch's free top run: empty, or topped by its colour.</summary>
    public StandingBase? GetPosHint2(int idStand)
    {
        var chosen = At(idStand);
        if (chosen is null || FreeTop(chosen) is not { } colour) return null;
        foreach (var s in Stands)
        {
            if (s.ID == chosen.ID || !HasRoom(s)) continue;
            var top = AnyTop(s);
            if (top is null || top == colour) return s;
        }
        return null;
    }

    /// <summary>An empty branch, or one whose free top has the chosen colour, for the chosen branch's free top run.</summary>
    public StandingBase? GetStandCanSort(int idStand)
    {
        var chosen = At(idStand);
        if (chosen is null || FreeTop(chosen) is not { } colour) return null;
        return SortTarget(chosen, colour);
    }

    /// <summary>The first target <see cref="GetStandCanSort(int)"/> finds for any branch.</summary>
    public StandingBase? GetStandCanSort()
    {
        foreach (var s in Stands)
            if (FreeTop(s) is { } colour && SortTarget(s, colour) is { } target) return target;
        return null;
    }

    private static StandingBase? SortTarget(StandingBase chosen, int colour)
    {
        foreach (var s in Stands)
        {
            if (s.ID == chosen.ID) continue;
            if (IsEmpty(s)) return s;
            if (HasRoom(s) && FreeTop(s) == colour) return s;
        }
        return null;
    }

    /// <summary>
    /// The guided move of the egg and caged-branch introductions, in passes; the first pass that finds
    /// something decides: a target for the chosen branch (none at all while a bird of its colour is still held),
    /// a branch to tap that has a target, with <paramref name="isFindStandEmpty"/> a target that may be empty,
    /// an egg to land on, and last a branch to tap when some branch is empty.
    /// </summary>
    public StandingBase? GetStandCanSort2(int idStand, bool isFindStandEmpty)
    {
        var stands = Stands;
        var chosen = At(idStand);
        if (chosen is not null && FreeTop(chosen) is { } colour)
        {
            foreach (var s in stands)
                foreach (var b in s.birdsOn)
                    if (b.id == colour && b.isLockMove) return null;
            foreach (var s in stands)
                if (s.ID != chosen.ID && HasRoom(s) && TakesColour(FreeTop(s), colour)) return s;
        }

        foreach (var a in stands)
        {
            if (FreeTop(a) is not { } c) continue;
            foreach (var b in stands)
                if (b.ID != a.ID && HasRoom(b) && TakesColour(FreeTop(b), c)) return a;
        }

        if (isFindStandEmpty)
        {
            foreach (var a in stands)
            {
                if (FreeTop(a) is not { } c) continue;
                foreach (var b in stands)
                    if (b.ID != a.ID && (IsEmpty(b) || (HasRoom(b) && TakesColour(FreeTop(b), c)))) return b;
            }
        }

        foreach (var a in stands)
        {
            if (FreeTop(a) is null) continue;
            foreach (var b in stands)
                if (b.ID != a.ID && HasRoom(b) && AnyTop(b) == LevelFile.EggId) return b;
        }

        foreach (var a in stands)
        {
            if (FreeTop(a) is null) continue;
            foreach (var b in stands)
                if (b.ID != a.ID && IsEmpty(b)) return a;
        }
        return null;
    }
}

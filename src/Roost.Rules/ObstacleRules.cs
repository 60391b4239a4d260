namespace Roost.Rules;

/// <summary>A bird's place on the board: its branch and its position counted from the top.</summary>
public readonly record struct BirdPlace(int Branch, int FromTop);

/// <summary>What a bomb does after a move.</summary>
public enum BombAnswer
{
    /// <summary>One move less on its countdown; moves are left.</summary>
    Ticks,
    /// <summary>A branch of its bird's colour flew away: the bomb is harmless from now on.</summary>
    Defused,
    /// <summary>The countdown ran out: the level is lost.</summary>
    Explodes,
}

/// <summary>
/// How the obstacles take part in moves. Every obstacle hears each move while it is in play and ends for good
/// once resolved (or, for the bomb, once it went off), whatever the player undoes.
/// <list type="bullet">
/// <item>Locks. A caged bird, an egg, a sleeping bird and every bird of a caged branch are held in place: a held
/// bird never leaves and ends the run above it. An egg hides its bird's colour (it reads
/// <see cref="LevelFile.EggId"/>) and takes a run of any colour on top (see <see cref="MoveRule"/>).</item>
/// <item>Keys. The cage (key), the egg (hammer) and the sleeping birds (the clock) are resolved by a completed
/// branch of their colour; they let go of their birds once the bird carrying the key, hammer or clock has flown
/// out.</item>
/// <item>Caged branch. Each padlock's holder counts once, when a branch of the holder's colour flies away; the
/// door opens when every padlock has been counted, once that last branch has flown out.</item>
/// <item>Bomb. A completed branch of its bird's colour defuses it; every other move takes one off its countdown,
/// and at 0 it goes off. An undo gives one move back, never more than it started with.</item>
/// </list>
/// </summary>
public static class ObstacleRules
{
    /// <summary>Whether the obstacle kind holds birds in place (every kind but the bomb and the empty record).</summary>
    public static bool Locks(ExtralPlayType kind) =>
        kind is ExtralPlayType.LockBird or ExtralPlayType.EggLock or ExtralPlayType.SleepBird or ExtralPlayType.LockStand;

    /// <summary>
    /// Whether a move that completed a branch of <paramref name="flownColour"/> (null: it completed none) resolves
    /// a key, hammer or clock of <paramref name="colour"/>, or counts a padlock whose holder has that colour.
    /// </summary>
    public static bool Resolves(int colour, int? flownColour) => flownColour == colour;

    /// <summary>A bomb on a bird of <paramref name="carrierColour"/> with <paramref name="movesLeft"/> hears a move.</summary>
    public static BombAnswer Bomb(int carrierColour, int? flownColour, int movesLeft)
    {
        if (flownColour == carrierColour) return BombAnswer.Defused;
        return movesLeft - 1 <= 0 ? BombAnswer.Explodes : BombAnswer.Ticks;
    }

    /// <summary>The countdown after an undo: one move back, never above where it started.</summary>
    public static int BombUndone(int movesLeft, int start) => Math.Min(movesLeft + 1, start);

    /// <summary>
    /// Where the record of a cage or an egg puts the bird that carries its key or hammer: an explicit place (cage:
    /// [key colour, position from the top, branch]; egg: [key colour, look, branch] with the holder at position
    /// "key colour" from the top), or null when the record names only the colour: then the holder is
    /// <see cref="FirstOfColour{T}"/> of the key colour.
    /// </summary>
    public static BirdPlace? KeyHolderPlace(ExtralPlayType kind, IReadOnlyList<float> values) => kind switch
    {
        ExtralPlayType.LockBird when values.Count > 2 => new BirdPlace((int)values[2], (int)values[1]),
        ExtralPlayType.EggLock when values.Count >= 3 => new BirdPlace((int)values[2], (int)values[0]),
        _ => null,
    };

    /// <summary>The key colour a record names (its first value), or 0 when it names none.</summary>
    public static int KeyColour(IReadOnlyList<float> values) => values.Count > 0 ? (int)values[0] : 0;

    /// <summary>
    /// The (position from the top, branch) pairs of a sleeping-birds or caged-branch record: the sleepers, or the
    /// padlocks' holders. A value left over without its pair is not read.
    /// </summary>
    public static IEnumerable<BirdPlace> Pairs(IReadOnlyList<float> values)
    {
        for (int k = 0; 2 * k + 1 < values.Count; k++) yield return new BirdPlace((int)values[2 * k + 1], (int)values[2 * k]);
    }

    /// <summary>The first bird of a colour over the branches in order, each read from the top; null when there is none.</summary>
    public static BirdPlace? FirstOfColour<T>(IReadOnlyList<T> branches, int colour) where T : IBranch
    {
        for (int b = 0; b < branches.Count; b++)
        {
            var branch = branches[b];
            for (int i = 0; i < branch.Count; i++)
                if (branch.ColourFromTop(i) == colour) return new BirdPlace(b, i);
        }
        return null;
    }
}

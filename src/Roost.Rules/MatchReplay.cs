namespace Roost.Rules;

/// <summary>What a player did on a board.</summary>
public enum PlayAction
{
    /// <summary>Moved the top run of one branch onto another.</summary>
    Move,
    /// <summary>Took the last move back (the undo booster).</summary>
    Undo,
    /// <summary>Added the empty extra branch (the add-branch booster).</summary>
    AddBranch,
}

/// <summary>
/// One step of a player's play at <see cref="Seconds"/> since the board started. For a move that completes a
/// branch, the moment stands for the completion's (the game scores when the branch's door opens, a fixed wait
/// after the last bird lands).
/// </summary>
public readonly record struct PlayStep(PlayAction Action, int From, int To, float Seconds)
{
    public static PlayStep Move(int from, int to, float seconds) => new(PlayAction.Move, from, to, seconds);
    public static PlayStep Undo(float seconds) => new(PlayAction.Undo, -1, -1, seconds);
    public static PlayStep AddBranch(float seconds) => new(PlayAction.AddBranch, -1, -1, seconds);
}

/// <summary>
/// A replayed play: the points its completions scored, how many branches flew away, whether the board was
/// cleared or lost, and the first step the rules refused (−1 when none was: a refused step stops the replay).
/// </summary>
public sealed record ReplayResult(int Score, int Completions, bool Cleared, bool Lost, int RefusedAt)
{
    public bool Valid => RefusedAt < 0;
}

/// <summary>
/// Replays a player's steps on a level's board under the rules and scores its completions on the combo ladder, as
/// the versus match scores them: each completed branch scores the ladder's next step while the last step's window
/// is open, else the first; an undo ends the running combo and keeps the points. Steps must come in time order;
/// one that goes back in time, names a branch that is not there, or is a move the rules refuse, is refused.
/// </summary>
public static class MatchReplay
{
    public static ReplayResult Replay(LevelConfig level, IEnumerable<PlayStep> steps, IReadOnlyList<ComboData> ladder)
    {
        var board = new SortBoard(level);
        var combo = new ComboCounter(ladder);
        int score = 0, completions = 0, index = 0;
        float now = 0;
        foreach (var step in steps)
        {
            if (!(step.Seconds >= now) || float.IsInfinity(step.Seconds)) return Result(index);
            combo.Tick(step.Seconds - now);
            now = step.Seconds;
            switch (step.Action)
            {
                case PlayAction.Move:
                    var outcome = board.Move(step.From, step.To);
                    if (!outcome.Done) return Result(index);
                    if (outcome.Completed)
                    {
                        completions++;
                        score += combo.Complete().score;
                    }
                    break;
                case PlayAction.Undo:
                    if (!board.Undo()) return Result(index);
                    combo.Reset();
                    break;
                case PlayAction.AddBranch:
                    if (!board.AddBranch()) return Result(index);
                    break;
                default:
                    return Result(index);
            }
            index++;
        }
        return Result(-1);

        ReplayResult Result(int refusedAt) => new(score, completions, board.IsEmpty, board.Lost, refusedAt);
    }

    /// <summary>Replays a level file's text; a file the level check refuses is refused at its first step.</summary>
    public static ReplayResult Replay(string levelJson, IEnumerable<PlayStep> steps, IReadOnlyList<ComboData> ladder) =>
        LevelFile.TryParse(levelJson, out var level, out _)
            ? Replay(level, steps, ladder)
            : new ReplayResult(0, 0, false, false, 0);
}

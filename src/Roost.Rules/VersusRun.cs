namespace Roost.Rules;

/// <summary>What a player did in a versus match.</summary>
public enum VersusStepKind
{
    /// <summary>Moved the top run of one branch onto another.</summary>
    Move = 0,
    /// <summary>A branch a move completed flew away and scored (the game scores when its birds leave, after a wait).</summary>
    Score = 1,
    /// <summary>Took the last move back.</summary>
    Undo = 2,
    /// <summary>Started the wave over (the replay button, or a bomb that went off).</summary>
    Replay = 3,
}

/// <summary>
/// One step of a player's match, on wave <see cref="Wave"/> (0 first), <see cref="Millis"/> after play began.
/// Branches are the wave's level file positions. Steps are written down in the order they happen, so a
/// completion's score may come after later moves.
/// </summary>
public readonly record struct VersusStep(VersusStepKind Kind, int Wave, int From, int To, int Millis)
{
    public static VersusStep Move(int wave, int from, int to, int millis) => new(VersusStepKind.Move, wave, from, to, millis);
    public static VersusStep Score(int wave, int millis) => new(VersusStepKind.Score, wave, -1, -1, millis);
    public static VersusStep Undo(int wave, int millis) => new(VersusStepKind.Undo, wave, -1, -1, millis);
    public static VersusStep Replay(int wave, int millis) => new(VersusStepKind.Replay, wave, -1, -1, millis);
}

/// <summary>The answer to a step: taken or refused (and why), and the combo step a score reached.</summary>
public readonly record struct StepVerdict(bool Taken, string Problem, ComboData? Scored)
{
    public static StepVerdict Ok(ComboData? scored = null) => new(true, "", scored);
    public static StepVerdict No(string problem) => new(false, problem, null);
}

/// <summary>
/// One player's run through a match's waves under the game's rules, step by step: the moves on the wave's
/// board (obstacles included), each completion scored on the combo ladder when its score comes, an undo or a
/// replay ending the running combo, a replay taking the wave's points back, and the next wave once the board is
/// empty and every completion has scored. The combo window runs between the steps' moments, so two runs fed the
/// same steps score the same. A refused step changes nothing, and nothing more is taken on that wave until it
/// is replayed: the board the player saw and this one no longer agree. The device counts its own total this way,
/// the server checks a device's claimed total this way, and the stand-in opponent plays this way.
/// </summary>
public sealed class VersusRun
{
    private readonly Func<int, LevelConfig?> _waves;
    private readonly ComboCounter _combo;
    private SortBoard? _board;
    private int _moves;

    /// <param name="waves">The body of a wave by its index, or null when the match has no such wave.</param>
    public VersusRun(Func<int, LevelConfig?> waves, IReadOnlyList<ComboData> ladder)
    {
        _waves = waves;
        _combo = new ComboCounter(ladder);
    }

    /// <summary>The wave being played.</summary>
    public int Wave { get; private set; }
    /// <summary>The match total: every score, less the points of waves played again.</summary>
    public int Total { get; private set; }
    /// <summary>Points scored on the current wave since it started (a replay takes them back).</summary>
    public int WavePoints { get; private set; }
    /// <summary>Completions whose score has not come yet.</summary>
    public int Pending { get; private set; }
    /// <summary>The moment of the last step taken, milliseconds after play began.</summary>
    public int LastMillis { get; private set; }
    /// <summary>A step was refused: until the wave is replayed nothing more counts.</summary>
    public bool Blocked { get; private set; }
    public int Taken { get; private set; }
    public int Refused { get; private set; }
    /// <summary>Index of the combo ladder's current step; -1 while no combo is open.</summary>
    public int ComboIndex => _combo.Index;

    /// <summary>The current wave's board, or none before the first step (and for a match without waves).</summary>
    public SortBoard? Board => _board ??= _waves(Wave) is { } level ? new SortBoard(level) : null;

    /// <summary>Every branch of the wave has flown away and every completion has scored: the next wave may begin.</summary>
    public bool WaveCleared => Board is { IsEmpty: true } && Pending == 0;

    /// <summary>Whether the current wave has a move to take back.</summary>
    public bool CanUndo => _moves > 0 && Pending == 0;

    public StepVerdict Apply(VersusStep step)
    {
        var verdict = Check(step);
        if (verdict.Taken) Taken++;
        else
        {
            Refused++;
            Blocked = true;
        }
        return verdict;
    }

    private StepVerdict Check(VersusStep step)
    {
        if (step.Millis < LastMillis) return StepVerdict.No($"step at {step.Millis} ms comes before the last one at {LastMillis} ms");
        if (step.Wave == Wave + 1 && !Blocked && WaveCleared)
        {
            if (_waves(step.Wave) is not { } next) return StepVerdict.No($"the match has no wave {step.Wave}");
            Wave = step.Wave;
            _board = new SortBoard(next);
            WavePoints = 0;
            _moves = 0;
        }
        else if (step.Wave != Wave) return StepVerdict.No($"step on wave {step.Wave} while wave {Wave} is played");
        if (Board is not { } board) return StepVerdict.No($"the match has no wave {Wave}");
        if (Blocked && step.Kind != VersusStepKind.Replay) return StepVerdict.No($"wave {Wave} went wrong earlier; only a replay is taken");

        switch (step.Kind)
        {
            case VersusStepKind.Move:
            {
                var outcome = board.Move(step.From, step.To);
                if (!outcome.Done) return StepVerdict.No($"move {step.From} -> {step.To} refused: {outcome.Refusal}");
                Advance(step);
                _moves++;
                if (outcome.Completed) Pending++;
                return StepVerdict.Ok();
            }
            case VersusStepKind.Score:
            {
                if (Pending == 0) return StepVerdict.No("a score with no completed branch to score");
                Advance(step);
                Pending--;
                var scored = _combo.Complete();
                Total += scored.score;
                WavePoints += scored.score;
                return StepVerdict.Ok(scored);
            }
            case VersusStepKind.Undo:
            {
                if (Pending > 0) return StepVerdict.No("an undo while a completed branch is still flying away");
                if (!board.Undo()) return StepVerdict.No("an undo with nothing to take back");
                Advance(step);
                _moves--;
                _combo.Reset();
                return StepVerdict.Ok();
            }
            case VersusStepKind.Replay:
            {
                if (WaveCleared) return StepVerdict.No($"a replay of wave {Wave}, which is sorted");
                if (_waves(Wave) is not { } again) return StepVerdict.No($"the match has no wave {Wave}");
                Advance(step);
                _board = new SortBoard(again);
                Total -= WavePoints;
                WavePoints = 0;
                Pending = 0;
                _moves = 0;
                Blocked = false;
                _combo.Reset();
                return StepVerdict.Ok();
            }
            default:
                return StepVerdict.No($"step kind {(int)step.Kind} is not known");
        }
    }

    /// <summary>Time passes to the step's moment: a combo window that runs out meanwhile ends the combo.</summary>
    private void Advance(VersusStep step)
    {
        _combo.Tick((step.Millis - LastMillis) / 1000f);
        LastMillis = step.Millis;
    }
}

using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.Puzzle;

/// <summary>The authored combo ladder, catalog "combo_database.json": step 0 first.</summary>
public sealed class ComboDatabase
{
    public const string FileName = "combo_database.json";

    public List<ComboData> comboData = new();

    /// <summary>The step a broken or empty ladder falls back on, so a completion always scores.</summary>
    public static ComboData FallbackStep() => ComboLadder.FallbackStep();

    private static List<ComboData>? _shipped;

    static ComboDatabase()
    {
        Engine.Created += _ => _shipped = null;
    }

    /// <summary>The shipped ladder, read once per run and checked; each level gets its own copy.</summary>
    public static List<ComboData> Shipped()
    {
        _shipped ??= Checked(CatalogFile.Load<ComboDatabase>(FileName).comboData, FileName);
        return _shipped.Select(s => new ComboData(s.typeCombo, s.score, s.timeSpace) { iconCombo = s.iconCombo }).ToList();
    }

    /// <summary>A usable ladder (see <see cref="ComboLadder.Checked"/>); every repair costs one log line.</summary>
    public static List<ComboData> Checked(IReadOnlyList<ComboData?>? ladder, string source) =>
        ComboLadder.Checked(ladder, source, Log.Warning);
}

/// <summary>
/// Combo scoring of the level scene. Every completed branch scores the next step of the ladder; completions
/// in quick succession climb it, and when a step's window runs out the ladder starts over. In the campaign the
/// points go to the level's IQ counter, in a versus match to the player's match score.
/// </summary>
public class ScoreController : Component
{
    /// <summary>The ladder, step 0 first. Empty until the level scene starts; then the shipped ladder unless one was set.</summary>
    public List<ComboData> comboData = new();
    /// <summary>Points of the most recent step (not a running total); 0 while no combo is open.</summary>
    public int score;
    /// <summary>Index of the current step; -1 while no combo is open.</summary>
    public int currentIndexCombo = -1;
    public bool isCombo;
    /// <summary>Seconds left in the open window.</summary>
    public float timmerCombo;
    /// <summary>Entry 0 is the base; every later entry is the points of one completion since the last wave boundary.</summary>
    public List<int> scoreRemeber = new() { 0 };

    /// <summary>
    /// In a versus match: counts one completion in the match, on the match's own clock and ladder (the total the
    /// player claims is that count), and answers the step it scored and its place on the ladder; none when the
    /// match took nothing.
    /// </summary>
    public static Func<(ComboData step, int index)?>? MatchCount { get; set; }

    static ScoreController()
    {
        Engine.Created += _ => MatchCount = null;
    }

    /// <summary>Raised for every scored completion with the step it scored at; the combo pop listens.</summary>
    public event Action<ComboData, int>? ComboScored;

    private static bool IsVersus => GameController.Instance?.modeGame == ModeGame.PvP1;

    protected override void Awake()
    {
        if (comboData.Count == 0) comboData = ComboDatabase.Shipped();
    }

    public virtual void Init()
    {
        score = 0;
        currentIndexCombo = -1;
        isCombo = false;
        timmerCombo = 0;
        scoreRemeber = new List<int> { 0 };
    }

    /// <summary>One completed branch: the next step (or the top step again) scores and its window opens.</summary>
    public virtual void AddScore()
    {
        if (comboData.Count == 0 || comboData.Any(s => s is null))
            comboData = ComboDatabase.Checked(comboData, "of the level");
        ComboData step;
        if (IsVersus && MatchCount is { } count)
        {
            // The match counts the step: what the pop shows is what the total took.
            if (count() is not { } counted) return;
            (step, currentIndexCombo) = counted;
        }
        else
        {
            currentIndexCombo = ComboLadder.NextStep(currentIndexCombo, comboData.Count);
            step = comboData[currentIndexCombo];
        }
        isCombo = true;
        timmerCombo = step.timeSpace;
        score = step.score;
        if (!IsVersus) GamePlayController.Instance?.iqScoreController?.ShowText(score);
        scoreRemeber.Add(score);
        ShowCombo(step.typeCombo);
        var scored = ComboScored;
        if (scored is null) return;
        try { scored(step, currentIndexCombo); }
        catch (Exception ex) { Log.Exception(ex, "Combo display"); }
    }

    /// <summary>
    /// Undo. With <paramref name="isDownScore"/> the last completion's points are taken back from the match
    /// score; always the running combo ends.
    /// </summary>
    public virtual void ReturnScore(bool isDownScore)
    {
        if (isDownScore && scoreRemeber.Count > 1)
        {
            int last = scoreRemeber[^1];
            Log.Info("DATA: " + last.ToString(CultureInfo.InvariantCulture) + " " + scoreRemeber[^2].ToString(CultureInfo.InvariantCulture));
            score = last;
            scoreRemeber.RemoveAt(scoreRemeber.Count - 1);
        }
        ResetCombo();
    }

    public void ResetCombo()
    {
        isCombo = false;
        currentIndexCombo = -1;
        score = 0;
    }

    /// <summary>A wave was passed: its points stay; the last entry becomes the new base. Answers that entry, or 0.</summary>
    public int InitStateScorePassWave()
    {
        if (scoreRemeber.Count < 2) return 0;
        int last = scoreRemeber[^1];
        scoreRemeber = new List<int> { last };
        return last;
    }

    /// <summary>A wave is replayed: answers the points scored since the base (to be taken off the match score) and drops them.</summary>
    public int InitStateScoreReplayWave()
    {
        if (scoreRemeber.Count < 2) return 0;
        int sum = 0;
        for (int i = 1; i < scoreRemeber.Count; i++) sum += scoreRemeber[i];
        scoreRemeber = new List<int> { scoreRemeber[0] };
        Log.Error("+++++nitStateScoreReplayWave " + sum.ToString(CultureInfo.InvariantCulture));
        return sum;
    }

    /// <summary>The step's label; the combo pop on the level screen shows it through <see cref="ComboScored"/>.</summary>
    public virtual void ShowCombo(TypeCombo typeCombo) { }

    protected override void Update()
    {
        if (isCombo && ComboLadder.RunDown(ref timmerCombo, Time.DeltaTime)) ResetCombo();
    }
}

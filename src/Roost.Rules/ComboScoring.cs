using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roost.Rules;

/// <summary>The label of a combo step, lowest first. The top step keeps its old spelling: saved ladders name it so.</summary>
public enum TypeCombo
{
    Cool = 0,
    Great = 1,
    Excellent = 2,
    Perfect = 3,
    Fantastic = 4,
    Lengendary = 5,
}

/// <summary>One step of the combo ladder: what a completion at this step scores and how long the combo then stays open.</summary>
public sealed class ComboData
{
    public TypeCombo typeCombo;
    /// <summary>Points scored by a completion at this step.</summary>
    public int score;
    /// <summary>Seconds the combo stays open after a completion at this step.</summary>
    public float timeSpace;
    /// <summary>Art name of the step's picture (the pop draws the step's name instead).</summary>
    public string iconCombo = "";

    public ComboData() { }

    public ComboData(TypeCombo typeCombo, int score, float timeSpace)
    {
        this.typeCombo = typeCombo;
        this.score = score;
        this.timeSpace = timeSpace;
    }
}

/// <summary>
/// The combo ladder's rules. Every completed branch scores the next step of the ladder (the top step again once
/// it is reached); the step's window then opens, and a completion before it runs out climbs on. When a window
/// runs out the ladder starts over at its first step.
/// </summary>
public static class ComboLadder
{
    /// <summary>The step a broken or empty ladder falls back on, so a completion always scores.</summary>
    public static ComboData FallbackStep() => new(TypeCombo.Cool, 1, 3f);

    /// <summary>The step index a completion scores at, from the current one (-1 while no combo is open).</summary>
    public static int NextStep(int currentIndex, int steps) => Math.Clamp(currentIndex + 1, 0, Math.Max(0, steps - 1));

    /// <summary>
    /// Runs an open window down by <paramref name="seconds"/>; true when it has run out (the combo ends then,
    /// <paramref name="left"/> stays at 0).
    /// </summary>
    public static bool RunDown(ref float left, float seconds)
    {
        left -= seconds;
        if (left > 0) return false;
        left = 0;
        return true;
    }

    /// <summary>
    /// A usable ladder: missing steps are dropped, negative points count as 0, a negative window as none. A ladder
    /// with no step left gets the fallback step. Every repair is told to <paramref name="warn"/> in one line.
    /// </summary>
    public static List<ComboData> Checked(IReadOnlyList<ComboData?>? ladder, string source, Action<string>? warn)
    {
        var result = new List<ComboData>();
        if (ladder is not null)
        {
            for (int i = 0; i < ladder.Count; i++)
            {
                var step = ladder[i];
                if (step is null)
                {
                    warn?.Invoke($"Combo ladder {source}: step {i} is empty; dropped");
                    continue;
                }
                if (step.score < 0 || step.timeSpace < 0 || float.IsNaN(step.timeSpace) || !Enum.IsDefined(step.typeCombo))
                {
                    warn?.Invoke($"Combo ladder {source}: step {i} has points {step.score}, window {step.timeSpace.ToString(CultureInfo.InvariantCulture)} s, label {(int)step.typeCombo}; repaired");
                    step = new ComboData(Enum.IsDefined(step.typeCombo) ? step.typeCombo : TypeCombo.Cool,
                        Math.Max(0, step.score), float.IsNaN(step.timeSpace) ? 0f : Math.Max(0f, step.timeSpace)) { iconCombo = step.iconCombo ?? "" };
                }
                step.iconCombo ??= "";
                result.Add(step);
            }
        }
        if (result.Count == 0)
        {
            warn?.Invoke($"Combo ladder {source} has no steps; every completion scores the fallback step");
            result.Add(FallbackStep());
        }
        return result;
    }

    private sealed class File
    {
        public List<ComboData?>? comboData { get; set; }
    }

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// The ladder of a catalog text ("comboData": the steps, labels by name or number), checked as
    /// <see cref="Checked"/> does; text that is no ladder gives the fallback step, with a line to <paramref name="warn"/>.
    /// </summary>
    public static List<ComboData> Read(string? json, string source, Action<string>? warn)
    {
        List<ComboData?>? steps = null;
        try
        {
            if (!string.IsNullOrWhiteSpace(json)) steps = JsonSerializer.Deserialize<File>(json, ReadOptions)?.comboData;
        }
        catch (JsonException e)
        {
            warn?.Invoke($"Combo ladder {source} is not valid JSON: {e.Message}");
        }
        return Checked(steps, source, warn);
    }
}

/// <summary>
/// One level's combo count: which step the next completion scores and how long the open window has left. The
/// level scene runs it frame by frame; <see cref="MatchReplay"/> runs it from the moments of the completions.
/// </summary>
public sealed class ComboCounter
{
    private readonly IReadOnlyList<ComboData> _ladder;

    public ComboCounter(IReadOnlyList<ComboData> ladder) =>
        _ladder = ladder.Count > 0 && ladder.All(s => s is not null) ? ladder : ComboLadder.Checked(ladder, "of the count", null);

    /// <summary>Index of the current step; -1 while no combo is open.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>Seconds left in the open window.</summary>
    public float Left { get; private set; }

    public bool IsOpen => Index >= 0;

    /// <summary>One completed branch: the step it scores (its window opens).</summary>
    public ComboData Complete()
    {
        Index = ComboLadder.NextStep(Index, _ladder.Count);
        var step = _ladder[Index];
        Left = step.timeSpace;
        return step;
    }

    /// <summary>Time passes: a window that runs out ends the combo.</summary>
    public void Tick(float seconds)
    {
        if (!IsOpen) return;
        float left = Left;
        bool over = ComboLadder.RunDown(ref left, seconds);
        Left = left;
        if (over) Reset();
    }

    /// <summary>The combo ends (a window ran out, or an undo).</summary>
    public void Reset()
    {
        Index = -1;
        Left = 0;
    }
}

using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// The combo name that pops over the board when a completed branch scores: "Cool!", "Great!" … "Legendary!"
/// in the step's colour, bigger the higher the ladder has climbed, with the points it scored underneath.
/// </summary>
public sealed class ComboPopView : Component
{
    /// <summary>Seconds the name stays before it drifts up and fades.</summary>
    public const float HoldSeconds = 0.75f;
    public const float FadeSeconds = 0.35f;

    public Text? nameText;
    public Text? pointsText;
    public RectTransform? burst;
    public CanvasGroup? group;
    /// <summary>The text of the points under the name ({0}: the points): IQ on the level screen, match points in a match.</summary>
    public string pointsKey = LocalizationKey.IQ_POINTS;

    private ScoreController? _score;
    private RectTransform? _root;
    private Vector2 _home;

    /// <summary>What the pop shows last (for the screen and for checks).</summary>
    public TypeCombo? Shown { get; private set; }

    /// <summary>The localised name of a step.</summary>
    public static string NameOf(TypeCombo type) => Localization.Get(KeyOf(type));

    public static string KeyOf(TypeCombo type) => type switch
    {
        TypeCombo.Great => LocalizationKey.COMBO_GREAT,
        TypeCombo.Excellent => LocalizationKey.COMBO_EXCELLENT,
        TypeCombo.Perfect => LocalizationKey.COMBO_PERFECT,
        TypeCombo.Fantastic => LocalizationKey.COMBO_FANTASTIC,
        TypeCombo.Lengendary => LocalizationKey.COMBO_LEGENDARY,
        _ => LocalizationKey.COMBO_COOL,
    };

    public static Color ColorOf(TypeCombo type) => type switch
    {
        TypeCombo.Great => Color.Hex("#7CDB5A"),
        TypeCombo.Excellent => Color.Hex("#FFB23E"),
        TypeCombo.Perfect => Color.Hex("#FF6FA8"),
        TypeCombo.Fantastic => Color.Hex("#C27CFF"),
        TypeCombo.Lengendary => Color.Hex("#FFD83A"),
        _ => Color.Hex("#5CD2FF"),
    };

    /// <summary>Listens to the level's combo scoring.</summary>
    public void Bind(ScoreController? score)
    {
        if (_score is not null) _score.ComboScored -= OnComboScored;
        _score = score;
        if (_score is not null) _score.ComboScored += OnComboScored;
    }

    private void OnComboScored(ComboData step, int index) => Pop(step.typeCombo, index, step.score);

    /// <summary>Pops the name of a step; <paramref name="index"/> is its place on the ladder (higher pops bigger).</summary>
    public void Pop(TypeCombo type, int index, int points)
    {
        if (IsDestroyed || _root is null || !nameText.IsAlive()) return;
        Shown = type;
        var color = ColorOf(type);
        nameText.Value = NameOf(type);
        nameText.Color = color;
        if (pointsText.IsAlive())
            pointsText.Value = Localization.Format(pointsKey, points.ToString(CultureInfo.CurrentCulture));

        var root = _root;
        root.GameObject.SetActive(true);
        root.KillTweens();
        group?.KillTweens();
        if (group is not null) group.Alpha = 1;
        root.AnchoredPosition = _home;
        float size = 1f + 0.08f * Math.Clamp(index, 0, 5);
        root.LocalScale = new Vector3(0.3f, 0.3f, 1);
        root.LocalEulerAngles = new Vector3(0, 0, -4f + 2f * (index % 5));
        var pop = Tweens.Sequence()
            .Append(root.TweenScale(size * 1.12f, 0.18f).SetEase(Ease.OutQuad))
            .Append(root.TweenScale(size, 0.12f).SetEase(Ease.InOutSine))
            .AppendInterval(HoldSeconds)
            .Append(root.TweenAnchorPosY(_home.Y + 90f, FadeSeconds).SetEase(Ease.InQuad))
            .SetUnscaled().SetTarget(root)
            .OnComplete(() => root.GameObject.SetActive(false));
        _ = pop;
        if (group is not null)
            group.TweenFade(0f, FadeSeconds).SetDelay(0.3f + HoldSeconds).SetUnscaled().SetTarget(group);
        if (burst.IsAlive())
        {
            burst.KillTweens();
            if (burst.GetComponent<Image>() is { } glow) glow.Color = color.WithAlpha(0.85f);
            burst.LocalScale = new Vector3(0.4f, 0.4f, 1);
            burst.TweenScale(1.25f, 0.45f).SetEase(Ease.OutCubic).SetUnscaled().SetTarget(burst);
            burst.TweenRotateZ(90f, 1.2f).SetEase(Ease.OutQuad).SetUnscaled().SetTarget(burst);
        }
    }

    protected override void OnDestroy() => Bind(null);

    /// <summary>Builds the pop over the board on the level screen, hidden until the first combo.</summary>
    public static ComboPopView Build(Transform hud, ScoreController? score)
    {
        var go = GameObject.CreateUI("ComboPop", hud);
        var rt = go.RectTransform!;
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(720, 240);
        rt.AnchoredPosition = new Vector2(0, 330);
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        var burst = UiFactory.Image("Burst", go.Transform, GameArt.Sparkle());
        burst.RaycastTarget = false;
        burst.RectTransform.Place(new Vector2(0, 10), new Vector2(300, 300));

        var name = UiFactory.Label("Name", go.Transform, "", 104, Color.White);
        name.Font = GameFonts.Bold;
        name.OutlineColor = Color.Hex("#3A1C5C");
        name.OutlineWidth = 7;
        name.Wrap = false;
        name.BestFit = true;
        name.MinSize = 40;
        name.RectTransform.Place(new Vector2(0, 20), new Vector2(700, 140));

        var points = UiFactory.Label("Points", go.Transform, "", 50, Color.White);
        points.Font = GameFonts.Bold;
        points.OutlineColor = Color.Hex("#3A1C5C");
        points.OutlineWidth = 4;
        points.Wrap = false;
        points.RectTransform.Place(new Vector2(0, -72), new Vector2(400, 64));

        var view = go.AddComponent<ComboPopView>();
        view.nameText = name;
        view.pointsText = points;
        view.burst = burst.RectTransform;
        view.group = group;
        view._root = rt;
        view._home = rt.AnchoredPosition;
        view.Bind(score);
        go.SetActive(false);
        return view;
    }
}

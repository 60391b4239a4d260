using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The common part of the three bird-care games: the bird on its stage, the run's timer and count, the miss markers,
/// the hearts that fly to the score icon, and the end of a run, which opens the end popup (it pays the count).
/// Each game is a component of its own popup; the popup starts a run, the game plays it.
/// </summary>
public abstract class BaseMiniGame : Component
{
    public MiniGameHomeDecorName miniGameHomeDecorName;
    public Text? tvHappyScore, tvCoolDown;
    /// <summary>The pulsing score icon the hearts fly to.</summary>
    public ScaleInOutIconHead? iconHappyScore;
    /// <summary>The miss markers (the music and shower games use three).</summary>
    public List<LableStep> lsSteps = new();
    /// <summary>Index of the last marker a miss filled, -1 at the start of a run.</summary>
    public int numberStep = -1;
    /// <summary>Where combs, notes, hearts and bursts are placed.</summary>
    public RectTransform? parent;
    /// <summary>Templates of the pooled heart burst and of the flying heart.</summary>
    public VfxHeat? vfxHeat;
    public Image? iconHead;

    public int idCurrentBird;
    public BirdAction? currentBird;
    /// <summary>The popup the game plays in.</summary>
    public BaseBox? miniGameBox;
    /// <summary>The run under way: its timer, count and misses, ended once.</summary>
    public CareGameRun? run;
    /// <summary>The count-down runs.</summary>
    public bool wasCount;

    /// <summary>The size of the bird's stage box and the bird's scale on it.</summary>
    public static readonly Vector2 StageSize = new(300, 300);
    public const float StageScale = 1.3f;

    /// <summary>Seconds left in the run.</summary>
    public float time => run?.Time ?? 0f;

    /// <summary>Runs started in this game (the previews and tests read it).</summary>
    public int RunsStarted { get; private set; }

    /// <summary>
    /// The bird of a new run: a bird shown by an earlier run goes, and a new display of the bird stands under
    /// <paramref name="parent"/> at the anchored position (<paramref name="x"/>, <paramref name="y"/>), idling.
    /// </summary>
    public virtual void InitState(int id, Transform parent, ref BirdAction? bird, float x, float y, float z)
    {
        _ = z;
        if (bird.IsAlive()) Destroy(bird.GameObject);
        bird = null;
        var data = DataContain.Current.birdHomeDecorDatabase.GetBird(id);
        if (data is null)
        {
            Log.Warning($"Care game: there is no care bird {id} to play with");
            return;
        }
        var action = BirdAction.Create(parent, data, StageSize);
        action.Transform.LocalScale = new Vector3(StageScale, StageScale, 1);
        action.RectTransform.AnchoredPosition = new Vector2(x, y);
        action.HandelActionBirdLoop(CareBirdAnimations.Idle);
        bird = action;
    }

    /// <summary>The run is over: the end popup opens with the run's count and result over the game's popup.</summary>
    public virtual void EndMiniGame(int idBird, int num, TypeEndMiniGameBox typeEndMiniGameBox, BaseBox? miniGameBox, BaseMiniGame baseMiniGame) =>
        EndMiniGameHomeDecorBox.Setup(idBird, num, typeEndMiniGameBox, miniGameBox, baseMiniGame).Show();

    /// <summary>A new run for the same bird in the still open popup.</summary>
    public abstract void Retry();

    /// <summary>
    /// A new run of <paramref name="seconds"/>: the count at 0, the markers empty, the timer shown and counting,
    /// the score icon at rest. The run's end opens the end popup once.
    /// </summary>
    protected void BeginRun(int id, float seconds)
    {
        idCurrentBird = id;
        RunsStarted++;
        var thisRun = new CareGameRun(seconds);
        thisRun.Ended += (result, count) =>
        {
            wasCount = false;
            if (ReferenceEquals(run, thisRun)) EndMiniGame(idCurrentBird, count, result, miniGameBox, this);
        };
        run = thisRun;
        numberStep = -1;
        foreach (var step in lsSteps) step.InitState(TypeStep.None);
        iconHappyScore?.ResetScale();
        ShowCount(0);
        _shownSeconds = -1;
        ShowTime();
        wasCount = true;
    }

    protected void ShowCount(int count)
    {
        if (tvHappyScore.IsAlive()) tvHappyScore.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    // Runs every frame of a run: the text is formatted only when the whole second changes.
    private long _shownSeconds = -1;

    private void ShowTime()
    {
        if (!tvCoolDown.IsAlive() || run is null || run.SecondsLeft == _shownSeconds) return;
        _shownSeconds = run.SecondsLeft;
        tvCoolDown.Value = TimeManager.ShowTime2(_shownSeconds);
    }

    /// <summary>The count-down: the first frame that finds no time left wins the run with its count.</summary>
    protected override void Update()
    {
        if (!wasCount || run is null || run.IsOver) return;
        run.Tick(Time.UnscaledDeltaTime);
        ShowTime();
    }

    /// <summary>The popup's close button: the run ends, lost, with the count reached so far (it is paid all the same).</summary>
    public virtual void HandleButtonBack()
    {
        MusicManager.Instance?.PlayClickSound();
        wasCount = false;
        run?.Leave();
    }

    protected override void OnDisable()
    {
        wasCount = false;
        // A popup closed under a run (the back key, its scene left) ends it as its close button would, so the count
        // earned with a spent ticket is still paid.
        run?.Leave();
    }

    /// <summary>A miss fills the first free marker in turn; the third of a run ends it (the run says so).</summary>
    protected void MarkMiss()
    {
        var free = lsSteps.FirstOrDefault(s => !s.wasConfirm);
        if (free is not null) free.wasConfirm = true;
        numberStep++;
        if (numberStep >= 0 && numberStep < lsSteps.Count)
        {
            lsSteps[numberStep].InitState(TypeStep.False);
            lsSteps[numberStep].Transform.TweenPunchScale(new Vector3(0.4f, 0.4f, 0), 0.3f).SetUnscaled();
        }
        run?.Miss();
    }

    /// <summary>
    /// A burst of hearts at <paramref name="from"/> (from its pool, under <paramref name="burstParent"/>), and a heart
    /// flying from there to the score icon in half a second; when it lands the icon pulses and
    /// <paramref name="landed"/> runs.
    /// </summary>
    protected void FlyHeart(Vector3 from, Transform? burstParent, Action? landed)
    {
        MusicManager.Instance?.PlayOneShotHomeDecorSound(NameMusic.Correct);
        if (vfxHeat is not null && (burstParent ?? parent) is { } at)
        {
            var burst = SimplePool.Spawn(vfxHeat.GameObject, from, Quaternion.Identity);
            burst.Transform.SetParent(at, true);
            burst.Transform.Position = from;
            burst.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            burst.Transform.SetAsLastSibling();
        }
        if (iconHead is null || parent is null || !iconHappyScore.IsAlive())
        {
            landed?.Invoke();
            return;
        }
        var heart = SimplePool.Spawn(iconHead.GameObject, from, Quaternion.Identity);
        heart.Transform.SetParent(parent, true);
        heart.Transform.Position = from;
        heart.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        heart.Transform.SetAsLastSibling();
        heart.Transform.TweenMove(iconHappyScore!.Transform.Position, 0.5f).SetEase(Ease.InQuad).SetUnscaled().OnComplete(() =>
        {
            if (heart.IsAlive()) SimplePool.Despawn(heart);
            if (iconHappyScore.IsAlive())
            {
                iconHappyScore!.ResetScale();
                iconHappyScore.ScaleInOut();
            }
            landed?.Invoke();
        });
    }
}

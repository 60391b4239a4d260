using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// The in-level tutorial. A pointing hand guides levels 1 and 2 move by move; the level that introduces an
/// obstacle shows a card explaining it (and, for the four kinds that hold birds back, points at useful moves
/// until the obstacle is resolved); from configurable levels on, the hand points at undo and then at the extra
/// branch until the player has used each once. It decides nothing about play: the branches, obstacles, undo
/// and the level screen call it, and it asks <see cref="HintController"/> where the hand should go.
/// </summary>
public class TutorialController : Component
{
    /// <summary>Seconds the hand takes to glide from one branch to the next.</summary>
    public const float HandGlide = 0.5f;
    /// <summary>Seconds an introduction card takes to fade in or out.</summary>
    public const float PanelFade = 0.3f;
    /// <summary>Scale of the hand at the bottom of its tapping pulse.</summary>
    public const float HandPress = 0.88f;

    public GameObject? m_handTutGamePlay;
    public GameObject? handTut => m_handTutGamePlay;

    public CanvasGroup? tutBoomExtral, tutLockBirdExtral, tutEggExtral, tutSleepExtral, tutLockStandExtral;

    public bool isTutLevelExtral;
    public bool doneTutExtral;
    public int numClickStand;
    public bool isHintedReturn, isHintedBuyStand;
    public int currentIndexTut, currentTurnChoiceStand;

    private RectTransform? _layer;
    private ScaleInOutTut? _pulse;

    private static GamePlayController? Root => GamePlayController.Instance;
    private static HintController? Hints => Root?.hintController;
    private static GameScene? Screen => Root?.gameScene;
    private static int LevelPlay => UseProfile.CurrentLevelPlay;

    // ---- the levels that introduce each obstacle ----

    private static bool IsCageBoomTest =>
        RemoteConfigController.GetBoolConfig(FirebaseConfig.TEST_LEVEL_CAGE_BOOM, LevelFile.TestLevelCageBoomDefault);

    public static int LEVEL_START_TUT_BOOM => IsCageBoomTest ? 11 : 30;
    public static int LEVEL_START_TUT_CAGE => IsCageBoomTest ? 20 : 50;
    public static int LEVEL_START_TUT_SLEEP => IsCageBoomTest ? 30 : 70;
    public static int LEVEL_START_TUT_EGG => IsCageBoomTest ? 40 : 100;
    public static int LEVEL_START_TUT_LOCKSTAND => IsCageBoomTest ? 50 : 120;

    /// <summary>First level that points at the undo button (remote "level_start_tut_return").</summary>
    public static int LevelStartTutReturn => RemoteConfigController.GetIntConfig(FirebaseConfig.LEVEL_START_TUT_RETURN, 4);
    /// <summary>First level that points at the add-branch button (remote "level_start_tut_buy_stand").</summary>
    public static int LevelStartTutBuyStand => RemoteConfigController.GetIntConfig(FirebaseConfig.LEVEL_START_TUT_BUY_STAND, 5);

    private static bool IsGuidedLevel => LevelPlay is 1 or 2;

    private static bool IsLockLevel
    {
        get
        {
            int l = LevelPlay;
            return l == LEVEL_START_TUT_CAGE || l == LEVEL_START_TUT_SLEEP || l == LEVEL_START_TUT_EGG || l == LEVEL_START_TUT_LOCKSTAND;
        }
    }

    /// <summary>The introduction card this level shows, if it introduces an obstacle.</summary>
    public static ExtralPlayType? IntroducedKind(int level)
    {
        if (level == LEVEL_START_TUT_BOOM) return ExtralPlayType.Boom;
        if (level == LEVEL_START_TUT_CAGE) return ExtralPlayType.LockBird;
        if (level == LEVEL_START_TUT_SLEEP) return ExtralPlayType.SleepBird;
        if (level == LEVEL_START_TUT_EGG) return ExtralPlayType.EggLock;
        if (level == LEVEL_START_TUT_LOCKSTAND) return ExtralPlayType.LockStand;
        return null;
    }

    // ---- level start ----

    public virtual void Init()
    {
        HideHand();
        StartTutGamePlay();
    }

    public void StartTutGamePlay()
    {
        if (!IsGuidedLevel) return;
        var stands = Root?.level?.standsInLevel;
        if (stands is null || stands.Count == 0) return;
        PutHandOn(stands[0]);
        AnalyticsController.LogTutLevelStart(LevelPlay);
    }

    // ---- levels 1 and 2 ----

    /// <summary>A branch was chosen: point at where its top run can go.</summary>
    public virtual void ActiveTutGamePlay(StandingBase stand)
    {
        if (!IsGuidedLevel || Hints is not { } hints) return;
        // A matching branch first; when there is none, an empty one (level 2 starts that way).
        var target = hints.GetPosHint(stand.ID) ?? hints.GetStandCanSort(stand.ID);
        if (target is not null) MoveHandTo(target);
    }

    /// <summary>A choice was dropped, refused or completed: point at the next branch worth choosing.</summary>
    public virtual void ActiveCanHint(StandingBase stand)
    {
        if (!IsGuidedLevel || Hints is not { } hints) return;
        if (stand.isTargetHint)
        {
            ActiveTutGamePlay(stand);
            stand.isTargetHint = false;
            return;
        }
        var source = hints.GetPosCanHint();
        if (source is null) return;
        source.isTargetHint = true;
        MoveHandTo(source);
    }

    // ---- the obstacle levels ----

    public virtual void OnClickStand(StandingBase stand)
    {
        if (isTutLevelExtral && IsLockLevel && !doneTutExtral && Hints is { } hints)
        {
            int level = LevelPlay;
            StandingBase? target;
            if (level == LEVEL_START_TUT_LOCKSTAND) target = hints.GetStandCanSort2(stand.ID, true);
            else if (level == LEVEL_START_TUT_EGG) target = hints.GetStandCanSort2(stand.ID, numClickStand > 1);
            else target = hints.GetPosHint2(stand.ID);
            if (target is not null) MoveHandTo(target);
        }
        numClickStand++;
    }

    public virtual void ActiveCanStandEmpty(StandingBase stand)
    {
        int level = LevelPlay;
        if (level != LEVEL_START_TUT_CAGE && level != LEVEL_START_TUT_SLEEP) return;
        if (!isTutLevelExtral || doneTutExtral) return;
        if (Hints?.GetStandCanSort(stand.ID) is { } target) MoveHandTo(target);
    }

    /// <summary>An obstacle finished appearing: the card of the kind this level introduces fades in.</summary>
    public virtual void ActiveTutExtral(ExtralPlayBase extral)
    {
        DeActiveTutExtral(false);
        if (IntroducedKind(LevelPlay) is not { } kind) return;
        var panel = Panel(kind);
        if (panel is null) return;
        panel.GameObject.SetActive(true);
        panel.KillTweens();
        panel.Alpha = 0;
        panel.TweenFade(1, PanelFade);
    }

    /// <summary>Hides every card at once, or fades each shown card out and hides it when the fade ends.</summary>
    public virtual void DeActiveTutExtral(bool isFade)
    {
        foreach (var panel in Panels())
        {
            if (panel is null) continue;
            if (!isFade)
            {
                panel.KillTweens();
                panel.GameObject.SetActive(false);
                continue;
            }
            if (!panel.GameObject.ActiveSelf) continue;
            panel.KillTweens();
            var p = panel;
            panel.TweenFade(0, PanelFade).OnComplete(() =>
            {
                if (p.IsAlive()) p.GameObject.SetActive(false);
            });
        }
    }

    public virtual void ActiveHintLockBird()
    {
        int level = LevelPlay;
        int index;
        if (level == LEVEL_START_TUT_LOCKSTAND) index = 2;
        else if (level == LEVEL_START_TUT_EGG) index = 0;
        else if (level == LEVEL_START_TUT_CAGE || level == LEVEL_START_TUT_SLEEP) index = 1;
        else return;
        var stands = Root?.level?.standsInLevel;
        if (stands is null || index >= stands.Count) return;
        PutHandOn(stands[index]);
        isTutLevelExtral = true;
    }

    public virtual void DoneTutExtral()
    {
        if (!isTutLevelExtral || !IsLockLevel) return;
        HideHand();
        doneTutExtral = true;
    }

    public virtual void OnWinLevel()
    {
        HideHand();
        if (IsGuidedLevel) AnalyticsController.LogTutLevelEnd(LevelPlay);
    }

    // ---- undo and the extra branch ----

    /// <summary>The first move of a level decides whether the hand shows the undo button.</summary>
    public virtual void ActiveHintReturnBtn()
    {
        if (isHintedReturn) return;
        isHintedReturn = true;
        if (LevelPlay < LevelStartTutReturn || UseProfile.IsTutedReturn) return;
        var screen = Screen;
        if (screen?.returnBtn is not { } button) return;
        screen.iconVideoReturnBtn?.SetActive(false);
        PutHandOn(button.RectTransform);
    }

    public virtual void OnClickHintReturnBtn()
    {
        HideHand();
        // The video marker comes back as the undo count says (it was hidden under the hand).
        Screen?.UpdateNumReturn();
    }

    /// <summary>Points at the add-branch button once the player has used undo, until a branch is added.</summary>
    public virtual void ActiveHintBuyStandBtn(bool isCondition)
    {
        if (isCondition)
        {
            if (isHintedBuyStand) return;
            isHintedBuyStand = true;
        }
        if (LevelPlay < LevelStartTutBuyStand || UseProfile.IsTutedBuyStand || !UseProfile.IsTutedReturn) return;
        if (Screen?.buyStandBtn is not { } button) return;
        PutHandOn(button.RectTransform);
    }

    public virtual void OnClickHintBuyStandBtn() => HideHand();

    // ---- the hand ----

    /// <summary>Where the hand stands now, in screen points (for the window and the tests).</summary>
    public Vector3? HandPosition => m_handTutGamePlay.IsAlive() && m_handTutGamePlay.ActiveSelf ? m_handTutGamePlay.Transform.Position : null;

    /// <summary>The screen point the hand points at for a branch.</summary>
    public static Vector3 PointOf(StandingBase stand) =>
        MoneyEffectController.ToScreenPoint((stand.posTut ?? stand.Transform).Position);

    private static Vector3 PointOf(RectTransform rt)
    {
        var c = rt.WorldRect.Center;
        return new Vector3(c.X, c.Y, 0);
    }

    private void PutHandOn(StandingBase stand) => PlaceHand(PointOf(stand));

    private void PutHandOn(RectTransform button) => PlaceHand(PointOf(button));

    private void PlaceHand(Vector3 point)
    {
        var hand = Hand();
        if (hand is null) return;
        hand.Transform.KillTweens();
        ShowHand(hand);
        hand.Transform.Position = point;
        hand.Transform.SetAsLastSibling();
    }

    private void MoveHandTo(StandingBase stand)
    {
        var hand = Hand();
        if (hand is null) return;
        ShowHand(hand);
        hand.Transform.KillTweens();
        hand.Transform.TweenMove(PointOf(stand), HandGlide).SetEase(Ease.OutQuad);
    }

    /// <summary>Shows the hand; coming back from hidden it starts tapping again (hiding stopped its pulse).</summary>
    private void ShowHand(GameObject hand)
    {
        if (hand.ActiveSelf) return;
        hand.SetActive(true);
        if (_pulse.IsAlive()) _pulse.ScaleInOut();
    }

    private void HideHand()
    {
        if (!m_handTutGamePlay.IsAlive()) return;
        m_handTutGamePlay.Transform.KillTweens();
        m_handTutGamePlay.SetActive(false);
    }

    /// <summary>The hand of this level scene, taken once from the tutorial-hand spawner's pool.</summary>
    private GameObject? Hand()
    {
        if (m_handTutGamePlay.IsAlive()) return m_handTutGamePlay;
        var layer = Layer();
        var spawner = GameController.Instance?.tutorialManager;
        if (layer is null || spawner is null) return null;
        // The holder glides between the spots; the pooled hand inside it taps in place, a gentle press.
        var holder = GameObject.CreateUI("TutorialHand", layer);
        holder.RectTransform!.SizeDelta = Vector2.Zero;
        var p = holder.Transform.Position;
        var hand = spawner.SpawnHandMethodConfigSize(p.X, p.Y, holder.Transform, Vector3.One, new Vector3(HandPress, HandPress, 1));
        hand.Transform.LocalPosition = Vector3.Zero;
        _pulse = hand.GetComponent<ScaleInOutTut>();
        m_handTutGamePlay = holder;
        holder.SetActive(false);
        return m_handTutGamePlay;
    }

    /// <summary>The layer over the level screen the hand and the cards stand on; nothing on it takes the pointer.</summary>
    private RectTransform? Layer()
    {
        if (_layer.IsAlive()) return _layer;
        var hud = Screen?.hudRoot;
        if (hud is null) return null;
        _layer = GameObject.CreateUI("Tutorial", hud).RectTransform!;
        _layer.Stretch();
        var group = _layer.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return _layer;
    }

    // ---- the cards ----

    private IEnumerable<CanvasGroup?> Panels()
    {
        yield return tutBoomExtral;
        yield return tutLockBirdExtral;
        yield return tutEggExtral;
        yield return tutSleepExtral;
        yield return tutLockStandExtral;
    }

    /// <summary>The card of a kind, built the first time it is needed.</summary>
    private CanvasGroup? Panel(ExtralPlayType kind)
    {
        var layer = Layer();
        if (layer is null) return null;
        ref CanvasGroup? slot = ref tutBoomExtral;
        switch (kind)
        {
            case ExtralPlayType.Boom: slot = ref tutBoomExtral; break;
            case ExtralPlayType.LockBird: slot = ref tutLockBirdExtral; break;
            case ExtralPlayType.EggLock: slot = ref tutEggExtral; break;
            case ExtralPlayType.SleepBird: slot = ref tutSleepExtral; break;
            case ExtralPlayType.LockStand: slot = ref tutLockStandExtral; break;
            default: return null;
        }
        if (!slot.IsAlive()) slot = TutorialPanel.Build(layer, kind);
        // The hand stays above the cards.
        if (m_handTutGamePlay.IsAlive()) m_handTutGamePlay.Transform.SetAsLastSibling();
        return slot;
    }
}

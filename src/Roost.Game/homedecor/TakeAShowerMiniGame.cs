using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// Shower: a dot sweeps back and forth along a bar with a target on it. A stop within 85 of the target's centre is
/// a hit (the bird shakes dry, a heart flies, three points, the target jumps and the sweep quickens down to a
/// floor); any other stop fills a miss marker, and the third miss loses the run. A run lasts 22 seconds.
/// </summary>
public sealed class TakeAShowerMiniGame : BaseMiniGame
{
    public const float Seconds = 22f;
    public const int PointsPerHit = 3;
    public static readonly Vector2 BirdAt = new(0, 150);

    public RectTransform? dot, target;
    /// <summary>The bar; the heart bursts sit on it.</summary>
    public RectTransform? lableChoose;
    public float limitDotLeft = ShowerRules.LimitDotLeft, limitDotRight = ShowerRules.LimitDotRight;
    public float limitTargetLeft = ShowerRules.TargetMin, limitTargetRight = ShowerRules.TargetMax;
    public BathRoomBox? bathRoomBox;
    /// <summary>Seconds per sweep leg.</summary>
    public float speedDot = ShowerRules.StartSpeed;
    public Tween? tween;
    /// <summary>The sweep has stopped for good (the third miss).</summary>
    public bool isStop;
    public int countTrueStep, countFalseStep;

    public TakeAShowerMiniGame() => miniGameHomeDecorName = MiniGameHomeDecorName.TakeAShower;

    public void InitState(BathRoomBox box, int id, Transform post)
    {
        idCurrentBird = id;
        miniGameBox = box;
        InitState(id, post, ref currentBird, BirdAt.X, BirdAt.Y, 0);
        if (dot.IsAlive()) dot.AnchoredPosition = new Vector2(limitDotLeft, 0);
        speedDot = ShowerRules.StartSpeed;
        if (target.IsAlive()) target.AnchoredPosition = new Vector2(ShowerRules.RandomTarget(System.Random.Shared.Next), 0);
        tween?.Kill();
        dot?.KillTweens();
        isStop = false;
        bathRoomBox = box;
        countTrueStep = 0;
        countFalseStep = 0;
        BeginRun(id, Seconds);
        HandleDot();
        currentBird?.HandelActionBirdLoop(CareBirdAnimations.ShowerIdle);
    }

    /// <summary>One sweep to the right end and back, each leg at the speed it starts with; again unless stopped.</summary>
    public void HandleDot()
    {
        if (!dot.IsAlive() || isStop) return;
        tween = dot.TweenAnchorPos(new Vector2(limitDotRight, 0), speedDot).SetEase(Ease.Linear).SetUnscaled().OnComplete(() =>
        {
            if (!dot.IsAlive() || isStop) return;
            tween = dot.TweenAnchorPos(new Vector2(limitDotLeft, 0), speedDot).SetEase(Ease.Linear).SetUnscaled().OnComplete(HandleDot);
        });
    }

    /// <summary>The stop button: a hit within the target, or a miss.</summary>
    public void HandleOnClickStop()
    {
        if (run is null || run.IsOver || !dot.IsAlive() || !target.IsAlive()) return;
        float d = dot.AnchoredPosition.X, c = target.AnchoredPosition.X;
        if (ShowerRules.IsHit(d, c))
        {
            speedDot = ShowerRules.NextSpeed(speedDot);
            HanleRandomTarget();
            HandleRequestLable(TypeStep.True);
        }
        else HandleRequestLable(TypeStep.False);
    }

    /// <summary>The target jumps to a new place on the bar in a fifth of a second.</summary>
    public void HanleRandomTarget()
    {
        if (target.IsAlive()) target.TweenAnchorPos(new Vector2(ShowerRules.RandomTarget(System.Random.Shared.Next), 0), 0.2f).SetUnscaled();
    }

    public void HandleRequestLable(TypeStep typeStep)
    {
        if (run is null) return;
        if (typeStep == TypeStep.True)
        {
            if (run.Score(PointsPerHit)) countTrueStep = run.Count;
            currentBird?.HandleActionBirdWithParam2(CareBirdAnimations.ShowerShaking, CareBirdAnimations.ShowerIdle);
            SpawnHeat();
            return;
        }
        countFalseStep++;
        currentBird?.HandleActionBirdWithParam2(CareBirdAnimations.ShowerAngry, CareBirdAnimations.ShowerIdle);
        MusicManager.Instance?.PlayOneShotHomeDecorSound(NameMusic.Wrong);
        Haptics.Selection();
        if (countFalseStep >= CareGameRun.MaxMisses)
        {
            if (bathRoomBox?.btnClose is { } close && close.IsAlive()) close.Interactable = false;
            wasCount = false;
            isStop = true;
            tween?.Kill();
        }
        MarkMiss();
    }

    /// <summary>A burst on the bar at the dot and a heart from there to the score icon, which then shows the count.</summary>
    public void SpawnHeat()
    {
        if (!dot.IsAlive()) return;
        FlyHeart(dot!.Position, lableChoose, () => ShowCount(countTrueStep));
    }

    public override void Retry()
    {
        if (bathRoomBox.IsAlive()) bathRoomBox.InitState(idCurrentBird);
    }

    /// <summary>Builds the game's parts: the bar with its target and dot, the stop button, the heart templates.</summary>
    internal static TakeAShowerMiniGame Build(GameObject host, Transform body, RectTransform area)
    {
        var game = host.AddComponent<TakeAShowerMiniGame>();
        game.parent = area;
        var barImg = UiFactory.Image("Bar", body, CareGameArt.Bar());
        barImg.RectTransform.Place(new Vector2(0, -240), new Vector2(600, 80));
        barImg.RaycastTarget = false;
        game.lableChoose = barImg.RectTransform;
        var tgt = UiFactory.Image("Target", barImg.Transform, CareGameArt.Target());
        tgt.RectTransform.Place(Vector2.Zero, new Vector2(170, 70));
        tgt.RaycastTarget = false;
        game.target = tgt.RectTransform;
        var dotImg = UiFactory.Image("Dot", barImg.Transform, RoomArt.Round("dot", Color.Hex("#F5C432")));
        dotImg.RectTransform.Place(new Vector2(ShowerRules.LimitDotLeft, 0), new Vector2(70, 70));
        dotImg.RaycastTarget = false;
        game.dot = dotImg.RectTransform;
        CareGameLayout.AddHeartTemplates(game, area);
        return game;
    }
}

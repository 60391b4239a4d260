using System.Collections;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Audio;
using Roost.Platform.Tweening;

namespace Roost.Game.Puzzle;

/// <summary>
/// The sleeping birds: a list of birds dozes (locked) while another bird, free to move, carries an alarm clock;
/// when a branch of the clock bird's colour flies out and the clock bird has flown with it, the clock rises,
/// rings, and every sleeper wakes at once, each movable again once its own wake-up has ended.
/// </summary>
[ExtralKind(ExtralPlayType.SleepBird)]
public class SleepBirdExtral : CarriedBadgeExtral
{
    /// <summary>Where the clock rings, high above the branches (bird layer units).</summary>
    public static readonly Vector3 ClockHigh = new(0, 7.5f, 0);
    /// <summary>
    /// The longest the appearance waits for the clock bird's landing to end, seconds: a landing whose end is
    /// never reported (another obstacle's animation took the bird over) must not keep the level from starting.
    /// </summary>
    public const float SettleWait = 1.5f;
    /// <summary>
    /// A sleeper whose wake-up never completes (another animation cut it short) is let go this long after it
    /// began, seconds, so it cannot stay locked for the rest of the level.
    /// </summary>
    public const float WakeFallback = 1.5f;

    public BirdBase? birdHasClock;
    public int idBirdHasClock;
    public GameObject? clock;
    public SkeletonAnimator? clockSke;
    public List<BirdBase> birdsSleep = new();
    public List<GameObject> ZsleepLst = new();
    /// <summary>The model of a sleeper's doze effect, cloned under each sleeper.</summary>
    public GameObject? zSleepModel;
    public AudioClip? clockAppearClip, clockArlamClip, sleepAudio, wakeupAudio;
    public AudioSource? clockAudioSource, birdSleepSource;

    private readonly HashSet<BirdBase> _awake = new();

    /// <summary>Whether a sleeper has woken (its lock released).</summary>
    public bool IsAwake(BirdBase bird) => _awake.Contains(bird);

    public override void BuildModel()
    {
        iconItem = GameArt.Icon(ArtIcon.Clock);
        body = new GameObject("SleepBirds");
        body.Transform.SetParent(Transform, false);
        clock = new GameObject("Clock");
        clock.Transform.SetParent(Transform, false);
        clockSke = clock.AddComponent<SkeletonAnimator>();
        clockSke.SkeletonData = EggCageSleepSkeletons.Clock;
        clockSke.SortingLayerName = "Bird";
        clockSke.SortingOrder = 40;
        piece = clock;
        clock.SetActive(false);
        clockAppearClip = MusicManager.LoadClip("Sounds/clock_appear");
        clockArlamClip = MusicManager.LoadClip("Sounds/clock_alarm");
        sleepAudio = MusicManager.LoadClip("Sounds/bird_sleep");
        wakeupAudio = MusicManager.LoadClip("Sounds/bird_wakeup");
        clockAudioSource = GameObject.AddComponent<AudioSource>();
        birdSleepSource = GameObject.AddComponent<AudioSource>();
        zSleepModel = new GameObject("Zzz");
        zSleepModel.Transform.SetParent(Transform, false);
        var zSke = zSleepModel.AddComponent<SkeletonAnimator>();
        zSke.SkeletonData = EggCageSleepSkeletons.Zzz;
        zSke.StartingAnimation = EggCageSleepSkeletons.ZSleep;
        zSke.SortingLayerName = "Bird";
        zSke.SortingOrder = 6;
        zSleepModel.SetActive(false);
    }

    public override void Init(ExtralPlayData data, int id)
    {
        base.Init(data, id);
        birdHasClock = BirdCarrier;
        birdHasKey = birdHasClock;
        idBirdHasClock = birdHasClock?.id ?? -1;
        if (clock is not null && birdHasClock is not null)
        {
            clock.Transform.SetParent(birdHasClock.Transform, false);
            clock.Transform.LocalPosition = BadgeOnHolder;
        }
        var values = data.extralValues;
        if (values.Count % 2 != 0) Log.Warning($"Sleeping birds {id}: an odd number of values; the last one is ignored");
        var stands = TheLevel?.standsInLevel;
        for (int k = 0; 2 * k + 1 < values.Count; k++)
        {
            var sleeper = FindHolder(-1, ValueAt(values, 2 * k), ValueAt(values, 2 * k + 1));
            if (sleeper is null || stands is null)
            {
                Log.Warning($"Sleeping birds {id}: no bird {values[2 * k]} from the top of branch {values[2 * k + 1]}; skipped");
                continue;
            }
            if (birdsSleep.Contains(sleeper)) continue;
            if (!sleeper.extrals.Contains(this)) sleeper.extrals.Add(this);
            sleeper.isLockMove = true;
            if (zSleepModel is null) continue;
            var z = EngineObject.Instantiate(zSleepModel, sleeper.Transform);
            z.Name = "Zzz";
            z.Transform.LocalPosition = Vector3.Zero;
            z.SetActive(false);
            birdsSleep.Add(sleeper);
            ZsleepLst.Add(z);
        }
        body?.SetActive(false);
        clock?.SetActive(false);
    }


    public override void PlayAnimAppear()
    {
        base.PlayAnimAppear();
        StartRoutine(AppearWhenSettled());
    }

    private IEnumerator AppearWhenSettled()
    {
        // The clock bird's landing, not merely its touch-down: its landing animation has ended and it idles.
        while (birdHasClock.IsAlive() && !birdHasClock.onGround) yield return null;
        float waited = 0f;
        while (waited < SettleWait && birdHasClock.IsAlive() && !birdHasClock.isInStand)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        AppearNow();
    }

    private void AppearNow()
    {
        body?.SetActive(true);
        if (clockSke is not null)
        {
            clockSke.State.ClearTracks();
            clockSke.State.SetAnimation(0, EggCageSleepSkeletons.ClockIdle, true);
        }
        for (int i = 0; i < birdsSleep.Count; i++)
        {
            var sleeper = birdsSleep[i];
            if (!sleeper.IsAlive()) continue;
            sleeper.PlayAnim(BirdBase.PRE_SLEEP, false, () =>
            {
                if (sleeper.IsAlive() && !_awake.Contains(sleeper) && !Ended) sleeper.PlayAnim(BirdBase.SLEEP, true, null);
            });
            ZsleepLst[i].SetActive(true);
        }
        Play(sleepAudio, birdSleepSource, 0.4f);
        var holder = birdHasClock;
        if (clock is null || holder is null || !holder.IsAlive() || TheLevel?.birdParent is not { } layer)
        {
            FinishAppear(registerInEveryMode: false);
            return;
        }
        var t = clock.Transform;
        clock.SetActive(true);
        t.SetParent(layer, false);
        t.SetAsLastSibling();
        t.LocalPosition = ClockHigh;
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.TweenScale(3f, 0.3f).SetEase(Ease.OutBack).SetTarget(t).OnComplete(() =>
        {
            if (!holder.IsAlive()) { FinishAppear(false); return; }
            var to = holder.Transform.TransformPoint(BadgeOnHolder);
            t.TweenMove(to, 0.45f).SetDelay(0.3f).SetTarget(t).OnComplete(() =>
            {
                if (holder.IsAlive() && !Ended)
                {
                    t.SetParent(holder.Transform, true);
                    t.LocalPosition = BadgeOnHolder;
                }
                FinishAppear(registerInEveryMode: false);
            });
            t.TweenScale(1.3f, 0.4275f).SetDelay(0.3f).SetTarget(t);
            Play(clockAppearClip, clockAudioSource);
        });
    }

    public override void CheckExtralHandle(BirdBase? bird, StandingBase stand, bool isFlyOut)
    {
        if (!isFlyOut || bird is null || !ObstacleRules.Resolves(idBirdHasClock, bird.id)) return;
        SucceedWhenFlownOut(birdHasClock);
        Root?.tutorialController?.DoneTutExtral();
    }

    public override void PlayAnimEnd()
    {
        if (!BeginEnd()) return;
        if (clock is null || TheLevel?.birdParent is not { } layer)
        {
            Ring();
            base.PlayAnimEnd();
            return;
        }
        var t = clock.Transform;
        clock.SetActive(true);
        t.SetParent(layer, true);
        t.SetAsLastSibling();
        t.KillTweens();
        t.TweenLocalMove(ClockHigh, 0.3f).SetTarget(t).OnComplete(Ring);
        t.LocalScale = Vector3.One;
        t.TweenScale(3f, 0.3f).SetTarget(t);
        base.PlayAnimEnd();
    }

    private void Ring()
    {
        Play(clockArlamClip, clockAudioSource);
        if (clockSke is not null)
        {
            clockSke.State.ClearTracks();
            clockSke.State.SetAnimation(0, EggCageSleepSkeletons.ClockAlarm, true);
        }
        WakeAll();
        StartRoutine(Helper.StartAction(() =>
        {
            if (clock is null || !clock.IsAlive()) return;
            var t = clock.Transform;
            t.TweenScale(0f, 0.3f).SetTarget(t).OnComplete(() =>
            {
                clock?.SetActive(false);
                body?.SetActive(false);
            });
        }, 2f));
    }

    /// <summary>Every sleeper at once: its wake-up plays and its doze effect goes; the wake-up's end lets it go.</summary>
    private void WakeAll()
    {
        for (int i = 0; i < birdsSleep.Count; i++)
        {
            var sleeper = birdsSleep[i];
            if (i < ZsleepLst.Count && ZsleepLst[i].IsAlive()) ZsleepLst[i].SetActive(false);
            if (sleeper.IsAlive())
            {
                sleeper.PlayAnim(BirdBase.WAKE_UP, false, () => Woke(sleeper));
                StartRoutine(Helper.StartAction(() => Woke(sleeper), WakeFallback));
            }
            else Woke(sleeper);
        }
        Play(wakeupAudio, birdSleepSource);
    }

    private void Woke(BirdBase sleeper)
    {
        if (!_awake.Add(sleeper)) return;
        if (!sleeper.IsAlive()) return;
        sleeper.isLockMove = false;
        sleeper.PlayAnim(BirdBase.IDLE, true, null);
    }
}

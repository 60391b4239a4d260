using System.Collections;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;

namespace Roost.Game.Puzzle;

// How an obstacle kind joins the game
// -----------------------------------
// Each kind is a class deriving from ExtralPlayBase that carries [ExtralKind(ExtralPlayType.X)] and has a
// public parameterless constructor. The controller finds such classes in this assembly the first time it is
// asked for a model; building a model adds the component to a fresh object and calls its BuildModel(), where
// the kind makes its own children (body, skeleton, badges, sounds) and sets iconItem. Nothing else has to be
// edited to add a kind.
//
// A kind can also be registered by hand (tests, or a kind built elsewhere):
//     ExtralPlayController.RegisterKind(ExtralPlayType.EggLock, () => MyFactory());
// where the factory returns a new, fully built ExtralPlayBase on its own object. A hand registration wins over
// a discovered class. Kinds without either are "not available": a level file naming them still loads and
// plays, the record is skipped (logged once per kind) and the kind gets no removal button.

/// <summary>Marks an obstacle class as the one that builds the obstacles of a kind.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ExtralKindAttribute : Attribute
{
    public ExtralKindAttribute(ExtralPlayType type) => Type = type;

    public ExtralPlayType Type { get; }
}

/// <summary>Life of one obstacle: shown, in play, resolved in the player's favour, or failed.</summary>
public enum StateExtral
{
    Appear = 0,
    Life = 1,
    Success = 2,
    Fail = 3,
}

/// <summary>
/// One live obstacle of the board. It is set up hidden at spawn (<see cref="Init"/>, state
/// <see cref="StateExtral.Appear"/>), appears when play begins (<see cref="StateExtral.Life"/>), hears every move
/// and undo step while alive, and ends either resolved (<see cref="StateExtral.Success"/>: its rule was met or a
/// removal booster cleared it) or failed (<see cref="StateExtral.Fail"/>: only the bomb). A resolved or failed
/// obstacle never comes back, whatever the player undoes.
/// </summary>
public abstract class ExtralPlayBase : Component
{
    /// <summary>The record's index in the level's obstacle list.</summary>
    public int id;
    /// <summary>The level's own record (not a copy): its carrier links live in the loaded level.</summary>
    public ExtralPlayData data = new();
    public StateExtral state = StateExtral.Appear;
    /// <summary>The running success routine, if any.</summary>
    public Routine? m_ExtralSuccess;
    /// <summary>The obstacle's visible part.</summary>
    public GameObject? body;
    /// <summary>The picture on its kind's removal button.</summary>
    public Sprite? iconItem;
    /// <summary>False until the obstacle's appearance has finished; taps wait for it.</summary>
    public bool isReady;

    /// <summary>The bird the obstacle sits on, if any.</summary>
    public BirdBase? BirdCarrier => data.birdParent as BirdBase;
    /// <summary>The branch the obstacle sits on, if any.</summary>
    public StandingBase? StandCarrier => data.standParent as StandingBase;

    protected static GamePlayController? Root => GamePlayController.Instance;
    protected static ExtralPlayController? Controller => Root?.extralPlayController;

    /// <summary>Plays an obstacle's clip on its own source (silent when sound is off or there is no music manager).</summary>
    protected static void Play(Roost.Platform.Audio.AudioClip? clip, Roost.Platform.Audio.AudioSource? source, float volume = 1f) =>
        MusicManager.Instance?.PlayOneShot(clip, source, volume);

    /// <summary>
    /// A key or hammer leaves its holder for the bird layer, grows to 1.5 (then <paramref name="gotClip"/>) and
    /// flies to <paramref name="target"/> at <paramref name="speed"/> units a second; <paramref name="onArrived"/>
    /// runs on arrival.
    /// </summary>
    protected static void FlyPieceTo(GameObject piece, System.Numerics.Vector3 target, float speed,
        Roost.Platform.Audio.AudioClip? gotClip, Roost.Platform.Audio.AudioSource? source, Action onArrived)
    {
        var t = piece.Transform;
        if (Root?.level?.birdParent is { } layer) t.SetParent(layer, true);
        t.SetAsLastSibling();
        piece.SetActive(true);
        t.KillTweens();
        t.LocalScale = System.Numerics.Vector3.One;
        t.TweenScale(1.5f, 0.35f).SetTarget(t).OnComplete(() => Play(gotClip, source));
        float duration = System.Numerics.Vector2.Distance(new System.Numerics.Vector2(t.Position.X, t.Position.Y),
            new System.Numerics.Vector2(target.X, target.Y)) / speed;
        t.TweenMove(target, duration).SetTarget(t).OnComplete(onArrived);
    }

    /// <summary>
    /// A key or hammer pops up (from 0 to 3 over 0.3 s) where it stands, then flies to the bird
    /// <paramref name="holderNow"/> names at that moment, shrinking to its resting size, and rides on it at
    /// <paramref name="onHolder"/>. <paramref name="clip"/> marks the landing, and the start too when
    /// <paramref name="soundAtStart"/>; <paramref name="onArrived"/> runs on landing, or at once without a holder.
    /// </summary>
    protected static void PopPieceOnto(Transform t, Func<BirdBase?> holderNow, System.Numerics.Vector3 onHolder,
        Roost.Platform.Audio.AudioClip? clip, Roost.Platform.Audio.AudioSource? source, bool soundAtStart, Action onArrived)
    {
        t.KillTweens();
        t.LocalScale = System.Numerics.Vector3.Zero;
        t.TweenScale(3f, 0.3f).SetEase(Ease.OutBack).SetTarget(t).OnComplete(() =>
        {
            var holder = holderNow();
            if (holder is null || !holder.IsAlive()) { onArrived(); return; }
            t.TweenMove(holder.Transform.TransformPoint(onHolder), 0.45f).SetDelay(0.3f).SetTarget(t).OnComplete(() =>
            {
                Play(clip, source);
                if (holder.IsAlive())
                {
                    t.SetParent(holder.Transform, true);
                    t.LocalPosition = onHolder;
                }
                onArrived();
            });
            t.TweenScale(1f, 0.4275f).SetDelay(0.3f).SetTarget(t);
            if (soundAtStart) Play(clip, source);
        });
    }

    protected static bool IsCampaign => (GameController.Instance?.modeGame ?? ModeGame.Campaign) == ModeGame.Campaign;

    /// <summary>Builds the model's own children and sets <see cref="iconItem"/>; called once on a fresh object.</summary>
    public virtual void BuildModel() { }

    // ---- the virtual operations ----

    /// <summary>Stores the record and id, enters <see cref="StateExtral.Appear"/> and joins the carrier's obstacles.</summary>
    public virtual void Init(ExtralPlayData data, int id)
    {
        this.data = data;
        this.id = id;
        state = StateExtral.Appear;
        if (BirdCarrier is { } bird && !bird.extrals.Contains(this)) bird.extrals.Add(this);
        if (StandCarrier is { } stand && !stand.extrals.Contains(this)) stand.extrals.Add(this);
    }

    /// <summary>Starts the appearance.</summary>
    public virtual void ApearExtral() => PlayAnimAppear();

    /// <summary>Hears a move: the move's completed top bird (or none), the target branch, and whether it completed.</summary>
    public abstract void CheckExtralHandle(BirdBase? bird, StandingBase stand, bool isFlyOut);

    /// <summary>Hears one undo step.</summary>
    public abstract void ReturnExtralHandle();

    /// <summary>Brings the obstacle back after a bird or branch returns; no kind does anything.</summary>
    public abstract void ReAppearExtral(int idBird, int idStand);

    /// <summary>Ends the obstacle: resolved when <paramref name="isDone"/>, else failed.</summary>
    public virtual void EndExtral(bool isDone) => state = isDone ? StateExtral.Success : StateExtral.Fail;

    /// <summary>The removal booster: resolved, then the end animation.</summary>
    public virtual void DestroyExtrals()
    {
        state = StateExtral.Success;
        PlayAnimEnd();
    }

    /// <summary>Runs every frame while in <see cref="StateExtral.Life"/>.</summary>
    public virtual void OnUpdate() { }

    /// <summary>Enters <see cref="StateExtral.Life"/>; every kind calls it first, then starts its own appearance.</summary>
    public virtual void PlayAnimAppear() => state = StateExtral.Life;

    /// <summary>The all-resolved check; every kind starts its end animation and calls it last.</summary>
    public virtual void PlayAnimEnd() => Controller?.CheckAllExtralSuccess();

    /// <summary>Run when the obstacle's object is destroyed: stops its routines.</summary>
    protected virtual void OnDestroyExtral()
    {
        if (m_ExtralSuccess is not null) StopRoutine(m_ExtralSuccess);
        m_ExtralSuccess = null;
        StopAllRoutines();
    }

    /// <summary>Takes the obstacle off the board for good (a replayed wave): destroys its own object.</summary>
    public abstract void ResetExtral();

    /// <summary>The caged branch leaves its branch while the extra branch is made; other kinds stay.</summary>
    public virtual void SetParentWhenAddStand() { }

    /// <summary>The caged branch goes back to its branch once the extra branch has grown in.</summary>
    public virtual void SetParentOutOfStand() { }

    // ---- shared helpers ----

    /// <summary>Forwards a move, only while alive.</summary>
    public void CheckExtral(BirdBase? bird, StandingBase stand, bool isFlyOut)
    {
        if (state == StateExtral.Life) CheckExtralHandle(bird, stand, isFlyOut);
    }

    /// <summary>Forwards an undo step, only while alive.</summary>
    public void ReturnExtral()
    {
        if (state == StateExtral.Life) ReturnExtralHandle();
    }

    protected sealed override void Update()
    {
        if (state == StateExtral.Life) OnUpdate();
    }

    protected sealed override void OnDestroy() => OnDestroyExtral();

    /// <summary>
    /// Success by a fly-out: resolved at once; a success routine already running is replaced by one that waits
    /// until <paramref name="watched"/> has flown out (or is gone) and then plays the end.
    /// </summary>
    protected void SucceedWhenFlownOut(BirdBase? watched)
    {
        state = StateExtral.Success;
        if (m_ExtralSuccess is not null) StopRoutine(m_ExtralSuccess);
        m_ExtralSuccess = StartRoutine(WaitFlyOutThenEnd(watched));
    }

    private IEnumerator WaitFlyOutThenEnd(BirdBase? watched)
    {
        while (watched.IsAlive() && !watched.isFlyOut) yield return null;
        m_ExtralSuccess = null;
        PlayAnimEnd();
    }

    /// <summary>A routine that waits until <paramref name="condition"/> holds, then runs <paramref name="action"/>.</summary>
    protected Routine WaitThen(Func<bool> condition, Action action) => StartRoutine(Helper.StartAction(action, condition));

    /// <summary>Whether the primary pointer button went down in this frame (fades the obstacle introduction).</summary>
    protected static bool PointerWentDown() => Input.GetPointerDown();

    /// <summary>What every kind does when its appearance ends: tutorial, removal button, ready.</summary>
    protected void FinishAppear(bool registerInEveryMode)
    {
        if (IsCampaign || registerInEveryMode) Root?.tutorialController?.ActiveTutExtral(this);
        if (IsCampaign && !registerInEveryMode) Root?.tutorialController?.ActiveHintLockBird();
        if (IsCampaign || registerInEveryMode) Controller?.InitDestroyExtralButton(data.type, this);
        isReady = true;
    }

    /// <summary>Stops the tweens of a node and of its children's transforms that this obstacle started.</summary>
    protected static void KillTweensOf(GameObject? go)
    {
        if (go is null) return;
        go.Transform.KillTweens();
    }
}

using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.Tweening;

namespace Roost.Game.Puzzle;

/// <summary>How a bird's body is drawn: plain, or with a coloured outline behind it.</summary>
public sealed class BirdMaterial
{
    public BirdMaterial(string name, Color? outline) { Name = name; Outline = outline; }

    public string Name { get; }
    /// <summary>The outline's tint; none for the plain look.</summary>
    public Color? Outline { get; }

    public override string ToString() => Name;
}

/// <summary>
/// One bird of the puzzle: its colour id, its move lock, the outline that shows it is chosen, and its flights:
/// the arrival at level start, a move, the fly-out of a completed branch with the fall behind the door, and the
/// scatter when a bomb goes off. It wears the skin equipped for its colour and plays its own sounds.
/// </summary>
public class BirdBase : Component
{
    public const string START_FLY = "fly";
    public const string FLY = "fly";
    public const string GROUNDING = "grounding";
    public const string IDLE = "idle";
    public const string PRE_SLEEP = "pre-sleep";
    public const string SLEEP = "sleep";
    public const string WAKE_UP = "wakeup";

    /// <summary>Height a chosen bird rises by, in its own units.</summary>
    public const float LiftHeight = 0.14f;

    public static readonly BirdMaterial NormalLook = new("normal", null);
    public static readonly BirdMaterial OutlineLook = new("outline", Color.Hex("#FFF6B0"));
    public static readonly BirdMaterial LockOutlineLook = new("lock-outline", Color.Hex("#C8A0A0"));

    public int id;
    public bool isFlying;
    public SkeletonAnimator body = null!;
    /// <summary>Speed of the arrival, move and scatter flights, world units per second.</summary>
    public float speedMove = 5f;
    public bool onGround;
    public BirdMaterial normalMaterial = NormalLook;
    public BirdMaterial outlineMaterial = OutlineLook;
    public BirdMaterial lockOutlineMaterial = LockOutlineLook;
    public AudioClip? birdCallClip, birdFlyClip, birdFlyOutClip;
    public AudioSource? audioFlySource, audioSourceIdle, audioCallSource;
    public float timmerCallSound = 1f;
    public float timmerSoundIdle;
    public float timmerDelayIdle = 4f;
    public bool isCallSoundIdle;
    public List<object> extrals = new();
    public bool isFlyOut;
    private int m_isLockMove;
    public bool isMoveRandom;
    public bool isInStand;

    /// <summary>The outline drawn behind the body; shown while the bird is chosen.</summary>
    public SpriteRenderer? outline;
    /// <summary>The bird's resting size (its branch model sets it); fly-outs shrink relative to it.</summary>
    public float baseScale = 1f;

    private BirdMaterial _material = NormalLook;
    /// <summary>The arrival action of the flight under way; a new flight runs it first, so its bookkeeping
    /// (counting a start bird, releasing a hold, checking the branch) is never lost.</summary>
    private Action? _pendingArrival;
    private Vector3 _landingTarget;
    private float _landingDistance = -1f;
    private bool _listening;
    private Tween? _liftTween;

    public BirdMaterial CurrentMaterial => _material;
    public int LockCount => m_isLockMove;

    public bool isLockMove
    {
        get => m_isLockMove > 0;
        set
        {
            if (value) { m_isLockMove++; return; }
            m_isLockMove = Math.Max(0, m_isLockMove - 1);
            if (m_isLockMove == 0) SetMaterial(normalMaterial);
        }
    }

    private static Level? CurrentLevel => GamePlayController.Instance?.level;

    // ---- set-up ----

    public void Init(Transform posStart, Transform posSpawn, Action? actionCome)
    {
        this.KillTweens();
        Transform.KillTweens();
        Transform.Position = posStart.Position;
        FlyCome(posSpawn.Position, actionCome);
        if (!_listening)
        {
            this.RegisterListener(EventID.MOVE_COMPLETED, OnMoveCompleted);
            this.RegisterListener(EventID.FLY_OUT_RANDOM, OnFlyOutRandom);
            _listening = true;
        }
        timmerCallSound = 1f;
        timmerDelayIdle = System.Random.Shared.Next(4, 6);
        extrals = new List<object>();
        SetSkin();
        DisableOutLine();
    }

    private void OnMoveCompleted(object? _) => DisableOutLine();

    private void OnFlyOutRandom(object? arg)
    {
        if (arg is BirdBase bird) FlyOutRandom(bird);
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            this.RemoveListener(EventID.MOVE_COMPLETED, OnMoveCompleted);
            this.RemoveListener(EventID.FLY_OUT_RANDOM, OnFlyOutRandom);
            _listening = false;
        }
    }

    // ---- flights ----

    /// <summary>The arrival flight at level start: a hop from the spawn point onto the slot.</summary>
    public void FlyCome(Vector3 pos, Action? actionCome)
    {
        this.PostEvent(EventID.MOVE_COMPLETED);
        FinishInterruptedFlight();
        _pendingArrival = actionCome;
        isFlying = true;
        Loop(START_FLY);
        if (CurrentLevel is { } level) level.isBirdFlying = true;
        Transform.KillTweens();
        onGround = false;
        MoveUnder(CurrentLevel?.birdParentWhenFly, flying: true);
        float duration = PlaneDistance(Transform.Position, pos) / Math.Max(0.01f, speedMove);
        Transform.TweenJump(pos, 1f, 1, duration).SetTarget(Transform).OnComplete(() =>
        {
            isFlying = false;
            TakePending()?.Invoke();
            FaceMiddle();
            onGround = true;
        });
        WatchLanding(pos, 0.7f);
        FaceToward(pos);
        Transform.SetAsLastSibling();
        PlayNamed(NameMusic.Fly, birdFlyClip, audioFlySource);
        isInStand = false;
    }

    /// <summary>The flight of a move or of an undo to a slot's landing anchor.</summary>
    public void FlyCome(Transform? _posMiddle, Transform _posTrans, Action? actionCome, StandingBase? standing)
    {
        this.PostEvent(EventID.MOVE_COMPLETED);
        if (isMoveRandom) return;
        FinishInterruptedFlight();
        _pendingArrival = actionCome;
        isFlying = true;
        Loop(FLY);
        if (CurrentLevel is { } level) level.isBirdFlying = true;
        Transform.KillTweens();
        onGround = false;
        MoveUnder(CurrentLevel?.birdParentWhenFly, flying: true);
        var target = _posTrans.Position;
        float duration = PlaneDistance(Transform.Position, target) / Math.Max(0.01f, speedMove);
        Tween tween = target.X * Transform.Position.X < 0
            ? Transform.TweenJump(target, 0.5f, 1, duration)
            : Transform.TweenMove(target, duration);
        tween.SetTarget(Transform).OnComplete(() =>
        {
            isFlying = false;
            TakePending()?.Invoke();
            FaceMiddle();
            onGround = true;
            standing?.Shake();
            FadeFlySound();
            MoveUnder(CurrentLevel?.birdParent, flying: false);
        });
        WatchLanding(target, 0.2f);
        FaceToward(target);
        Transform.SetAsLastSibling();
        PlayNamed(NameMusic.Fly, birdFlyClip, audioFlySource);
        isInStand = false;
        Haptics.Selection();
    }

    /// <summary>The flight out of a completed branch to an anchor, shrinking a little on the way.</summary>
    public void FlyOut(Transform posOut, Action? actionCome, bool isSoundFlyOut)
    {
        FinishInterruptedFlight();
        body.State.ClearTracks();
        Loop(FLY);
        Transform.KillTweens();
        var target = posOut.Position;
        float duration = PlaneDistance(Transform.Position, target) / 3f;
        MoveUnder(CurrentLevel?.birdParentWhenFly, flying: true);
        Transform.TweenMove(target, duration).SetTarget(Transform).OnComplete(() =>
        {
            Loop(IDLE);
            Transform.SetParent(posOut, true);
            actionCome?.Invoke();
            isFlyOut = true;
        });
        Transform.TweenScale(0.95f * baseScale, duration / 1.8f).SetTarget(Transform);
        FaceToward(target);
        if (isSoundFlyOut) PlayNamed(NameMusic.FlyOut, birdFlyOutClip, audioFlySource);
        Transform.SetAsLastSibling();
        isInStand = false;
    }

    /// <summary>A plain flight out to a point; nothing in the game uses it.</summary>
    public void FlyOut(Vector3 point, Action? actionCome, bool isSoundFlyOut)
    {
        if (isMoveRandom) return;
        Loop(FLY);
        Transform.KillTweens();
        float duration = PlaneDistance(Transform.Position, point) / 3f;
        Transform.TweenMove(point, duration).SetTarget(Transform).OnComplete(() =>
        {
            Loop(IDLE);
            actionCome?.Invoke();
            isFlyOut = true;
        });
        FaceToward(point);
        if (isSoundFlyOut) PlayNamed(NameMusic.FlyOut, birdFlyOutClip, audioFlySource);
        isInStand = false;
    }

    /// <summary>Drops five units behind the branch's door window, over two seconds.</summary>
    public void FallDown()
    {
        var p = Transform.Position;
        Transform.TweenMove(new Vector3(p.X, p.Y - 5f, p.Z), 5f / 2.5f).SetTarget(Transform).SetEase(Ease.Linear);
    }

    /// <summary>The scatter after a bomb: every other bird flies ten units off to one side; the bomb's own bird stays.</summary>
    public void FlyOutRandom(BirdBase bird)
    {
        if (ReferenceEquals(bird, this))
        {
            isMoveRandom = true;
            Transform.KillTweens();
            return;
        }
        FinishInterruptedFlight();
        Loop(FLY);
        Transform.KillTweens();
        int draw = System.Random.Shared.Next(0, 10);
        var from = Transform.Position;
        var dir = Helper.GetDirectionFromAngle_2(new Vector3(0, -1, 0), draw % 2 == 1 ? 260f : 100f, Vector3.Zero);
        var target = from + Vector3.Normalize(new Vector3(dir.X, dir.Y, 0)) * 10f;
        target.Z = from.Z;
        float duration = Vector3.Distance(from, target) / Math.Max(0.01f, speedMove * 1.2f);
        Transform.TweenMove(target, duration).SetTarget(Transform);
        PlayNamed(NameMusic.FlyOut, birdFlyOutClip, audioFlySource);
        MoveUnder(CurrentLevel?.birdParent, flying: true);
        isFlyOut = true;
        isMoveRandom = true;
        FaceToward(target);
        isInStand = false;
    }

    // ---- looks ----

    public virtual void HightLight()
    {
        SetMaterial(isLockMove ? lockOutlineMaterial : outlineMaterial);
        if (timmerCallSound >= 1f)
        {
            PlayNamed(NameMusic.Fly, birdCallClip, audioCallSource);
            timmerCallSound = 0f;
        }
    }

    public virtual void DisableOutLine() => SetMaterial(normalMaterial);

    private void SetMaterial(BirdMaterial material)
    {
        bool wasLit = _material.Outline is not null;
        _material = material;
        bool lit = material.Outline is not null;
        if (outline is not null)
        {
            outline.Enabled = lit;
            if (material.Outline is { } c) outline.Color = c;
        }
        if (wasLit == lit || body is null || body.IsDestroyed) return;
        // A chosen bird lifts a little off its branch, and settles back when let go.
        _liftTween?.Kill();
        var bodyT = body.Transform;
        _liftTween = bodyT.TweenLocalMoveY(lit ? LiftHeight : 0f, 0.12f).SetEase(Ease.OutQuad).SetTarget(bodyT);
        if (outline is not null) outline.Transform.LocalPosition = new Vector3(0, lit ? LiftHeight : 0f, 0);
    }

    public void PlayAnim(string nameAnim, bool isLoop, Action? actionDone)
    {
        body.State.ClearTracks();
        var entry = body.State.SetAnimation(0, nameAnim, isLoop);
        if (entry is null || actionDone is null) return;
        void Done(TrackEntry e)
        {
            entry.Complete -= Done;
            actionDone();
        }
        entry.Complete += Done;
    }

    /// <summary>Puts on the skin in use for this colour ("skin-1" when none is in use).</summary>
    public void SetSkin()
    {
        string name = "skin-1";
        try
        {
            var skins = GamePlayController.Instance?.skinController?.listSkin;
            if (skins is not null)
                foreach (var s in skins)
                    if (s is not null && s.idBird == id + 1) name = "skin-" + (s.idSkin + 1);
        }
        catch (Exception)
        {
            // A broken list ends the walk; the name found so far stands.
        }
        SetSkinWithName(name);
    }

    public void SetSkinWithName(string skinName)
    {
        if (body is null) return;
        if (!body.Skeleton.SetSkin(skinName))
        {
            Log.Warning($"Bird skin '{skinName}' does not exist; wearing skin-1");
            body.Skeleton.SetSkin("skin-1");
        }
        body.Skeleton.SetSlotsToSetupPose();
    }

    public void DisableBody() { if (body is not null) body.Enabled = false; }
    public void ActiveBody() { if (body is not null) body.Enabled = true; }

    public void StopFlySound() => FadeFlySound();

    public void FadeAnim() { }

    // ---- every frame ----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (timmerCallSound < 1f) timmerCallSound += dt;
        if (isCallSoundIdle)
        {
            timmerSoundIdle += dt;
            if (timmerSoundIdle >= timmerDelayIdle)
            {
                timmerSoundIdle = 0f;
                PlayNamed(NameMusic.Idle, birdCallClip, audioSourceIdle, 0.5f);
                timmerDelayIdle = System.Random.Shared.Next(10, 15);
            }
        }
        if (_landingDistance >= 0f && PlaneDistance(Transform.Position, _landingTarget) <= _landingDistance)
        {
            _landingDistance = -1f;
            body.State.ClearTracks();
            var entry = body.State.SetAnimation(0, GROUNDING, false);
            if (entry is null) OnGroundingDone();
            else entry.Complete += OnGroundingComplete;
        }
    }

    private void OnGroundingComplete(TrackEntry e)
    {
        e.Complete -= OnGroundingComplete;
        if (e.AnimationName == GROUNDING) OnGroundingDone();
    }

    private void OnGroundingDone()
    {
        // Another flight may have begun since; only a bird still on its slot settles.
        if (isFlying) return;
        body.State.ClearTracks();
        body.State.SetAnimation(0, IDLE, true);
        isInStand = true;
    }

    // ---- helpers ----

    private Action? TakePending()
    {
        var a = _pendingArrival;
        _pendingArrival = null;
        return a;
    }

    /// <summary>A flight cut short by a new one still does what its arrival would have done.</summary>
    private void FinishInterruptedFlight()
    {
        var pending = TakePending();
        if (pending is null) return;
        isFlying = false;
        pending();
    }

    private void WatchLanding(Vector3 pos, float distance)
    {
        _landingTarget = pos;
        _landingDistance = distance;
    }

    private void Loop(string anim)
    {
        if (body is null) return;
        body.State.ClearTracks();
        body.State.SetAnimation(0, anim, true);
    }

    /// <summary>Turns the body toward the middle of the screen (birds on the right look left).</summary>
    private void FaceMiddle()
    {
        if (body is null) return;
        var s = body.Transform.LocalScale;
        float ax = MathF.Abs(s.X);
        body.Transform.LocalScale = new Vector3(body.Transform.Position.X >= 0 ? -ax : ax, s.Y, s.Z);
    }

    private void FaceToward(Vector3 pos)
    {
        if (body is null) return;
        var s = body.Transform.LocalScale;
        float ax = MathF.Abs(s.X);
        body.Transform.LocalScale = new Vector3(pos.X > Transform.Position.X ? ax : -ax, s.Y, s.Z);
    }

    /// <summary>Moves the bird under a container, keeping its place; birds in flight draw above resting ones.</summary>
    public void MoveUnder(Transform? parent, bool flying)
    {
        if (parent is not null) Transform.SetParent(parent, true);
        int order = flying ? 20 : 0;
        if (body is not null) body.SortingOrder = order + 1;
        if (outline is not null) outline.SortingOrder = order;
    }

    /// <summary>Draws the bird only inside a window (the branch's door hollow), or everywhere again.</summary>
    public void ClipTo(ClipWindow? window)
    {
        // Inside a hollow the bird is drawn over its dark inside and under the door.
        string layer = window is null ? "Bird" : "Stand";
        if (body is not null) { body.Clip = window; body.SortingLayerName = layer; if (window is not null) body.SortingOrder = 3; }
        if (outline is not null) { outline.Clip = window; outline.SortingLayerName = layer; if (window is not null) outline.SortingOrder = 3; }
    }

    private void FadeFlySound()
    {
        var src = audioFlySource;
        if (src is null || !src.IsPlaying) return;
        Tweens.To(() => src.Volume, v => src.Volume = v, 0f, 0.5f).SetTarget(src);
    }

    private static void PlayNamed(NameMusic name, AudioClip? clip, AudioSource? source, float volume = 1f)
    {
        var music = MusicManager.Instance;
        if (music is null || clip is null || source is null) return;
        if (!UseProfileSound()) return;
        music.PlayOneShot(name, clip, source, volume);
    }

    private static bool UseProfileSound() => Data.UseProfile.OnSound;

    private static float PlaneDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    // ---- the bird models ----

    private static AudioClip? _call, _fly, _flyOut;

    /// <summary>
    /// Builds the bird model of a colour: the skeleton body with its outline behind it and three sound sources.
    /// </summary>
    public static GameObject BuildModel(int colorId) => BuildModel<BirdBase>(colorId);

    /// <summary>One bird model with a bird class of its own (the versus match's).</summary>
    public static GameObject BuildModel<T>(int colorId) where T : BirdBase, new()
    {
        var go = new GameObject("Bird_" + colorId);
        var bird = go.AddComponent<T>();
        bird.id = colorId;
        var outlineGo = new GameObject("Outline");
        outlineGo.Transform.SetParent(go.Transform, false);
        var outline = outlineGo.AddComponent<SpriteRenderer>();
        outline.Sprite = GameArt.BirdOutline();
        outline.SortingLayerName = "Bird";
        outline.Enabled = false;
        bird.outline = outline;
        var bodyGo = new GameObject("Body");
        bodyGo.Transform.SetParent(go.Transform, false);
        var body = bodyGo.AddComponent<SkeletonAnimator>();
        body.SkeletonData = BirdSkeletons.For(colorId);
        body.InitialSkinName = "skin-1";
        body.StartingAnimation = IDLE;
        body.SortingLayerName = "Bird";
        body.SortingOrder = 1;
        bird.body = body;
        _call ??= MusicManager.LoadClip("Sounds/bird_call");
        _fly ??= MusicManager.LoadClip("Sounds/bird_fly");
        _flyOut ??= MusicManager.LoadClip("Sounds/bird_fly_out");
        bird.birdCallClip = _call;
        bird.birdFlyClip = _fly;
        bird.birdFlyOutClip = _flyOut;
        bird.audioFlySource = go.AddComponent<AudioSource>();
        bird.audioSourceIdle = go.AddComponent<AudioSource>();
        bird.audioCallSource = go.AddComponent<AudioSource>();
        return go;
    }
}

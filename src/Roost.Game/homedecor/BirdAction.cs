using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The care birds' animation names and the layout of their skeletons (used by the packer and the stand-in).</summary>
public static class CareBirdAnimations
{
    public const string Idle = "GAMEPLAY/idle";
    public const string Sick = "MORE/sick";
    public const string Hungry = "MORE/hungry";
    public const string Eating = "EATING/EATING";
    public const string Full = "MORE/full";
    public const string Healthy = "MORE/healthy";
    // The room's idles and the care games' moves.
    public const string RoomIdle1 = "HOMEDECOR/idle", RoomIdle2 = "HOMEDECOR/idle2", RoomIdle3 = "HOMEDECOR/idle3", HairIdle = "HAIR/IDLE";
    public const string HairShaking = "HAIR/SHAKING", DanceIdle = "DANCE/IDLE", Dance = "DANCE/DANCE", DanceWin = "DANCE/WIN";
    public const string ShowerIdle = "SHOWER/IDLE", ShowerAngry = "SHOWER/ANGRY", ShowerShaking = "SHOWER/SHAKING", ShowerClear = "SHOWER/CLEAR";
    public const string HappyDance = "MORE/dance";
    public const string Gym = "MORE/gym", Massage = "MORE/massage", Punch = "MORE/punch";

    public static IReadOnlyList<string> All { get; } = [Idle, Sick, Hungry, Eating, Full, Healthy, RoomIdle1, RoomIdle2, RoomIdle3, HairIdle,
        HairShaking, DanceIdle, Dance, DanceWin, ShowerIdle, ShowerAngry, ShowerShaking, ShowerClear, HappyDance, Gym, Massage, Punch];

    /// <summary>The motions of each animation over a one-part body: (name, seconds, motions).</summary>
    public static IReadOnlyList<(string name, float duration, (MotionKind kind, float amount, int cycles)[] motions)> Clips { get; } =
    [
        (Idle, 1.6f, [(MotionKind.Breathe, 1f, 1), (MotionKind.Blink, 1f, 1)]),
        (Sick, 2.4f, [(MotionKind.Breathe, 0.5f, 1), (MotionKind.Shake, 0.25f, 2)]),
        (Hungry, 1.2f, [(MotionKind.Bob, 0.6f, 2), (MotionKind.Breathe, 0.6f, 1)]),
        (Eating, 0.6f, [(MotionKind.Bob, 1.2f, 2)]),
        (Full, 1.0f, [(MotionKind.Hop, 0.8f, 1), (MotionKind.Pulse, 0.5f, 1)]),
        (Healthy, 0.9f, [(MotionKind.Hop, 1f, 1)]),
        (RoomIdle1, 2.0f, [(MotionKind.Breathe, 1f, 1), (MotionKind.Blink, 1f, 2)]),
        (RoomIdle2, 1.4f, [(MotionKind.Flap, 0.6f, 2), (MotionKind.Breathe, 0.8f, 1)]),
        (RoomIdle3, 1.2f, [(MotionKind.Hop, 0.5f, 2), (MotionKind.Blink, 1f, 1)]),
        (HairIdle, 1.8f, [(MotionKind.Breathe, 0.7f, 1), (MotionKind.Shake, 0.1f, 1)]),
        (HairShaking, 0.6f, [(MotionKind.Shake, 0.6f, 3)]),
        (DanceIdle, 0.8f, [(MotionKind.Bob, 0.8f, 2), (MotionKind.Breathe, 0.5f, 1)]),
        (Dance, 0.8f, [(MotionKind.Hop, 0.9f, 2), (MotionKind.Flap, 1f, 3)]),
        (DanceWin, 1.0f, [(MotionKind.Hop, 1f, 2), (MotionKind.Pulse, 0.6f, 2)]),
        (ShowerIdle, 1.6f, [(MotionKind.Breathe, 0.6f, 1), (MotionKind.Blink, 1f, 1)]),
        (ShowerAngry, 0.7f, [(MotionKind.Shake, 0.9f, 4), (MotionKind.Pulse, 0.4f, 1)]),
        (ShowerShaking, 0.7f, [(MotionKind.Shake, 0.7f, 4), (MotionKind.Flap, 0.8f, 2)]),
        (ShowerClear, 1.2f, [(MotionKind.Hop, 0.6f, 1), (MotionKind.Flap, 0.7f, 2), (MotionKind.Blink, 1f, 1)]),
        (HappyDance, 1.0f, [(MotionKind.Hop, 1f, 2), (MotionKind.Spin, 0.5f, 1)]),
        (Gym, 1.2f, [(MotionKind.Hop, 0.7f, 3), (MotionKind.Flap, 1f, 3)]),
        (Massage, 1.4f, [(MotionKind.Breathe, 1f, 2), (MotionKind.Blink, 1f, 2)]),
        (Punch, 0.6f, [(MotionKind.Shake, 0.5f, 2), (MotionKind.Pulse, 0.8f, 1)]),
    ];

    /// <summary>The part the bones ride on (the whole bird in the care birds' skeletons).</summary>
    public const string BoneSlot = "body";

    /// <summary>
    /// The bones of a care bird, in skeleton units from its feet on the body part: the two head feathers, the two
    /// wings, the two tail sides. The grooming game's ruffled feathers sit on them.
    /// </summary>
    public static IReadOnlyList<Vector2> Bones { get; } =
    [
        new(-0.55f, 2.05f), new(0.6f, 2.0f), new(-1.1f, 1.2f), new(1.1f, 1.2f), new(-0.85f, 0.35f), new(0.85f, 0.35f),
    ];

    /// <summary>A stand-in skeleton over the board bird of a colour, when a care bird's own cannot be had.</summary>
    public static SkeletonData Fallback(int colorId)
    {
        var builder = new SkeletonDataBuilder("care-bird-fallback-" + colorId).Slot("body", GameArt.Bird(colorId));
        foreach (var (name, duration, motions) in Clips)
            builder.Animation(name, duration, clip =>
            {
                foreach (var (kind, amount, cycles) in motions) clip.Motion(kind, SkeletonData.RootName, amount, cycles);
            });
        return builder.Build();
    }
}

/// <summary>Binds one content of a pack to a view on the same object when the object is made.</summary>
public abstract class AB_ParseBase<T> : Component where T : class
{
    public bool isParseOnLoad = true;
    public AssetBundleContent content = new();

    protected override void Awake()
    {
        if (isParseOnLoad && !string.IsNullOrEmpty(content.contentName)) Init();
    }

    /// <summary>Requests the content and hands it to the view; both outcomes are reported once.</summary>
    public void Init(Action? onSuccess = null, Action<AssetBundleController.ErrorCode>? onFail = null)
    {
        if (AssetBundleController.Current is not { } packs)
        {
            Log.Warning($"{content.contentName}: no content packs in this run");
            onFail?.Invoke(AssetBundleController.ErrorCode.PackNotLoaded);
            return;
        }
        packs.DownloadOrCache<T>(content, loaded =>
        {
            if (this.IsAlive()) Apply(loaded);
            onSuccess?.Invoke();
        }, code =>
        {
            Log.Warning($"{content.contentName} of {content.packId} not bound: {code}");
            onFail?.Invoke(code);
        }, isMinimiseOnLoad: true);
    }

    protected abstract void Apply(T loaded);
}

/// <summary>Binds a picture from a content pack to the image on the same object.</summary>
public sealed class AB_ImageParse : AB_ParseBase<Sprite>
{
    protected override void Apply(Sprite loaded)
    {
        if (GetComponent<Image>() is { } image) image.Sprite = loaded;
    }
}

/// <summary>Binds skeleton data from a content pack to the skeletal view on the same object.</summary>
public sealed class AB_SkeletonGraphicParse : AB_ParseBase<SkeletonData>
{
    protected override void Apply(SkeletonData loaded)
    {
        if (GetComponent<SkeletonGraphic>() is not { } view) return;
        view.SkeletonData = loaded;
        view.Initialize(true);
    }
}

/// <summary>
/// A care bird on screen: a skeletal view whose data is bound from a content pack when the display is made.
/// Requests made before the binding wait for it; when the binding fails, the bird falls back to a stand-in made of
/// its board colours, so it always animates.
/// </summary>
public sealed class BirdAction : Component
{
    public int id;
    public SkeletonGraphic? body;
    public List<Transform> bone = new();
    public List<BoneFollower> boneFollowers = new();
    public bool _isInit;

    /// <summary>Raised every frame once the bird has taken this frame's pose (its bones are in place).</summary>
    public event Action? Posed;

    private Routine? _animSet;
    private string? _pendingLoop;

    /// <summary>Set when the bound data came from the stand-in.</summary>
    public bool UsesFallback { get; private set; }

    /// <summary>A new display of a care bird, bound from the bird's content.</summary>
    public static BirdAction Create(Transform parent, BirdHomeDecorData bird, Vector2 size)
    {
        var go = GameObject.CreateUI("BirdAction_" + bird.id, parent);
        go.RectTransform!.Place(Vector2.Zero, size);
        var view = go.AddComponent<SkeletonGraphic>();
        view.RaycastTarget = false;
        view.PixelsPerUnit = 100f;
        view.UnscaledTime = true;
        var action = go.AddComponent<BirdAction>();
        action.id = bird.id;
        action.body = view;
        for (int i = 0; i < CareBirdAnimations.Bones.Count; i++)
        {
            var bone = GameObject.CreateUI("Bone" + i, go.Transform);
            var follower = bone.AddComponent<BoneFollower>();
            follower.skeleton = view;
            follower.slotName = CareBirdAnimations.BoneSlot;
            follower.point = CareBirdAnimations.Bones[i];
            follower.Follow();
            action.bone.Add(bone.Transform);
            action.boneFollowers.Add(follower);
        }
        action.Bind(bird.animation);
        return action;
    }

    /// <summary>Binds the skeleton data; the success sets <see cref="_isInit"/>, a failure logs and takes the stand-in.</summary>
    public void Bind(AssetBundleContent? content)
    {
        _isInit = false;
        if (content is null || string.IsNullOrEmpty(content.contentName))
        {
            Fallback("the bird names no content");
            return;
        }
        var binder = GetComponent<AB_SkeletonGraphicParse>() ?? GameObject.AddComponent<AB_SkeletonGraphicParse>();
        binder.isParseOnLoad = false;
        binder.content = content;
        binder.Init(() => _isInit = true, code => Fallback(code.ToString()));
    }

    private void Fallback(string why)
    {
        if (!this.IsAlive() || body is null) return;
        Log.Warning($"Care bird {id}: its animation could not be bound ({why}); a stand-in plays");
        body.SkeletonData = CareBirdAnimations.Fallback(id);
        body.Initialize(true);
        UsesFallback = true;
        _isInit = true;
    }

    /// <summary>What plays on track 0 now, or null.</summary>
    public string? CurrentAnimation => _isInit && body is not null ? body.State.GetCurrent(0)?.AnimationName : null;

    public void HandelActionBirdLoop(string param)
    {
        if (_isInit && body is not null)
        {
            body.State.ClearTracks();
            body.SetAnimation2(Playable(param), true);
            return;
        }
        if (_animSet is not null) StopRoutine(_animSet);
        _pendingLoop = param;
        if (!GameObject.ActiveInHierarchy) return;
        _animSet = StartRoutine(Helper.StartAction(() =>
        {
            _animSet = null;
            if (_pendingLoop is { } loop) HandelActionBirdLoop(loop);
        }, () => _isInit));
    }

    public void HandelActionBird(string param, string nameActionComplete, bool isForce = false)
    {
        _ = isForce;
        HandleActionBirdWithParam(param, null, nameActionComplete);
    }

    public void HandleActionBirdWithParam(string param, Action? action, string nameActionComplete)
    {
        if (!_isInit || body is null)
        {
            HandelActionBirdLoop(nameActionComplete);
            return;
        }
        body.State.ClearTrack(1);
        var entry = body.SetAnimation2(Playable(param), false);
        if (entry is null) return;
        entry.Complete += _ =>
        {
            body.State.AddAnimation(0, Playable(nameActionComplete), true, 0.2f);
            action?.Invoke();
        };
    }

    public void HandleActionBirdWithParam2(string param, string nameActionComplete)
    {
        if (!_isInit || body is null) return;
        body.State.ClearTrack(0);
        HandleActionFeedBird(param, nameActionComplete);
    }

    public void HandleActionFeedBird(string param, string nameActionComplete)
    {
        if (!_isInit || body is null) return;
        body.SetAnimation(Playable(param), false, () => body.SetAnimation(Playable(nameActionComplete), true));
    }

    public void HandelColerInBirdShop(Color color)
    {
        if (body is not null) body.Color = color;
    }

    // An animation the data lacks plays the data's first one instead of nothing.
    private string Playable(string name)
    {
        if (body?.SkeletonData is not { } data || data.FindAnimation(name) is not null) return name;
        var first = data.Animations.FirstOrDefault()?.Name ?? name;
        Log.Warning($"Care bird {id}: no animation '{name}'; '{first}' plays");
        return first;
    }

    // Runs after the skeletal view on this object has advanced: the bones move onto this frame's pose first.
    protected override void Update()
    {
        if (Posed is null) return;
        foreach (var f in boneFollowers) f.Follow();
        Posed();
    }

    protected override void OnDisable()
    {
        if (_animSet is not null) StopRoutine(_animSet);
        _animSet = null;
    }
}

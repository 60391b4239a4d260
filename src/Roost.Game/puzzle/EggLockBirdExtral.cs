/*
 * Runs the egg obstacle from a hidden carrier bird to a freed one. BuildModel makes the egg, shell
 * burst and hammer, and has to run before Init, which disguises the carrier and picks the hammer's
 * holder. PlayAnimAppear waits for the carrier to land, then AppearNow drops the egg and sends the
 * hammer to its holder. The inherited fly-out check or a removal booster leads to PlayAnimEnd,
 * whose hammer flight ends in Break, where the carrier gets back the colour that Init saved.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;

namespace Roost.Game.Puzzle;

/// <summary>
/// The egg: hides its bird (colour <see cref="LevelFile.EggId"/>, locked, so any colour may land on it) until a
/// branch of the key colour flies out and the hammer's holder has flown with it; then the hammer flies back,
/// the egg breaks and the bird is an ordinary bird of its colour again.
/// </summary>
[ExtralKind(ExtralPlayType.EggLock)]
public class EggLockBirdExtral : CarriedBadgeExtral
{
    /// <summary>
    /// The carrier's real colour, saved by Init before EggId overwrites it and written back when
    /// the break animation completes.
    /// </summary>
    public int remeberIDBirdParent;
    /// <summary>
    /// The same object as the inherited piece, so the base class's flights and this class's spin
    /// act on one transform.
    /// </summary>
    public GameObject? hammer;
    public SpriteRenderer? hammerImg;
    /// <summary>
    /// One picture per egg look, indexed by the same look number that selects the egg's skin.
    /// </summary>
    public Sprite[] hammerIcon = Array.Empty<Sprite>();
    public SkeletonAnimator? skeEgg;
    public SkeletonAnimator? fxEggDestroy;
    public AudioClip? eggLockClip, eggOpenClip, hammerAppearClip, getHammerClip;
    public AudioSource? audioCageSource, hammerSource;

    /// <summary>Whether the hidden bird has its colour back (end of "3-break").</summary>
    public bool IsBroken { get; private set; }

    public override void BuildModel()
    {
        iconItem = GameArt.Icon(ArtIcon.Egg);
        skeEgg = BuildBody("Egg", EggCageSleepSkeletons.Egg, new Vector3(0.05f, 0.62f, 0));
        skeEgg.InitialSkinName = "skin-1";
        var fx = new GameObject("ShellBurst");
        fx.Transform.SetParent(Transform, false);
        fxEggDestroy = fx.AddComponent<SkeletonAnimator>();
        fxEggDestroy.SkeletonData = EggCageSleepSkeletons.ShellBurst;
        fxEggDestroy.SortingLayerName = "Bird";
        fxEggDestroy.SortingOrder = 6;
        fx.SetActive(false);
        hammerIcon = Enumerable.Range(0, EggCageSleepPainter.EggLooks).Select(EggCageSleepPainter.HammerSprite).ToArray();
        BuildPiece("Hammer", hammerIcon[0]);
        hammer = piece;
        hammerImg = pieceImg;
        eggLockClip = MusicManager.LoadClip("Sounds/egg_lock");
        eggOpenClip = MusicManager.LoadClip("Sounds/egg_open");
        hammerAppearClip = MusicManager.LoadClip("Sounds/hammer_appear");
        getHammerClip = MusicManager.LoadClip("Sounds/hammer_get");
        audioCageSource = GameObject.AddComponent<AudioSource>();
        hammerSource = GameObject.AddComponent<AudioSource>();
    }

    public override void Init(ExtralPlayData data, int id)
    {
        base.Init(data, id);
        // Readable only after base.Init has stored the record, because BirdCarrier goes through
        // it.
        var carrier = BirdCarrier;
        if (carrier is not null)
        {
            carrier.isLockMove = true;
            carrier.DisableBody();
            remeberIDBirdParent = carrier.id;
            carrier.id = LevelFile.EggId;
        }
        var values = data.extralValues;
        // Value 0 is the key colour and value 1 the look; a missing or non-finite entry counts as
        // 0, and fractions are cut, so 2.9 gives look 2.
        idBirdHasKey = ValueAt(values, 0) ?? 0;
        int look = ValueAt(values, 1) ?? 0;
        if (look < 0 || look >= EggCageSleepPainter.EggLooks)
        {
            Log.Warning($"Egg {id}: look {look} does not exist; using look 0");
            look = 0;
        }
        if (hammerImg is not null && hammerIcon.Length > look) hammerImg.Sprite = hammerIcon[look];
        if (skeEgg is not null)
        {
            var skin = new Skin("new-skin");
            // Looks count from 0 but skin names from 1: look 2 wears "skin-3". An unknown name
            // leaves the combined skin empty.
            if (skeEgg.Skeleton.Data.FindSkin("skin-" + (look + 1)) is { } named) skin.AddSkin(named);
            skeEgg.Skeleton.SetSkin(skin);
            skeEgg.Skeleton.SetSlotsToSetupPose();
        }
        // Looked up after the carrier has taken EggId, so that a search by colour does not pick
        // the hidden bird as its own key holder.
        birdHasKey = KeyHolder(data);
        if (birdHasKey is null) Log.Warning($"Egg {id}: no bird holds its hammer (colour {idBirdHasKey}); it breaks when that colour flies out");
        else HangPieceOnHolder();
        body?.SetActive(false);
        hammer?.SetActive(false);
        fxEggDestroy?.GameObject.SetActive(false);
    }

    public override void PlayAnimAppear()
    {
        base.PlayAnimAppear();
        // A missing or destroyed carrier ends the wait too, so the appearance cannot hang on it.
        WaitThen(() => BirdCarrier is not { } c || !c.IsAlive() || c.onGround, AppearNow);
    }

    private void AppearNow()
    {
        body?.SetActive(true);
        Play(eggLockClip, audioCageSource);
        PlayOnce(skeEgg, EggCageSleepSkeletons.EggFall, () =>
        {
            skeEgg?.State.SetAnimation(0, EggCageSleepSkeletons.EggIdle, true);
            if (hammer is not null && (TheLevel?.extralShowParent ?? TheLevel?.birdParent) is { } layer && birdHasKey is not null)
            {
                hammer.SetActive(true);
                // Keeps its world position while leaving the holder, so the pop starts at the
                // holder and its scale is not multiplied by the holder's.
                hammer.Transform.SetParent(layer, true);
                hammer.Transform.SetAsLastSibling();
            }
            // Without a living holder the callback runs at once, so isReady is still set and taps
            // are not held up.
            PopPieceToHolder(hammerAppearClip, hammerSource, () => FinishAppear(registerInEveryMode: false));
        });
    }

    public override void PlayAnimEnd()
    {
        if (!BeginEnd()) return;
        FlyPieceToLock(getHammerClip, hammerSource, Break);
        // The hammer spins all the way to the egg.
        if (hammer is not null && hammer.ActiveSelf)
            hammer.Transform.TweenRotateZ(180f, 0.15f).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear).SetTarget(hammer.Transform);
        base.PlayAnimEnd();
    }

    private void Break()
    {
        var carrier = BirdCarrier;
        carrier?.ActiveBody();
        Play(eggOpenClip, audioCageSource);
        body?.SetActive(true);
        PlayOnce(skeEgg, EggCageSleepSkeletons.EggBreak, () =>
        {
            body?.SetActive(false);
            if (carrier.IsAlive())
            {
                // Colour and lock change only when the animation completes, so the bird still
                // counts as an egg while the shell breaks. If the animation is missing, PlayOnce
                // calls this at once and the bird is freed anyway.
                carrier.id = remeberIDBirdParent;
                carrier.isLockMove = false;
            }
            IsBroken = true;
        });
        if (hammer is not null)
        {
            // Ends the endless spin; the delay below targets the same transform, so it must be
            // created after this call.
            hammer.Transform.KillTweens();
            hammer.Transform.LocalEulerAngles = new Vector3(0, 0, 0.703f);
            var h = hammer;
            Tweens.Delay(0.2f, () => { if (h.IsAlive()) h.SetActive(false); }).SetTarget(h.Transform);
        }
        if (fxEggDestroy is not null)
        {
            fxEggDestroy.GameObject.SetActive(true);
            PlayOnce(fxEggDestroy, EggCageSleepSkeletons.Burst, () => fxEggDestroy?.GameObject.SetActive(false));
        }
    }
}

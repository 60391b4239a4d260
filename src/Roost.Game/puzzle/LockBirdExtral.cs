using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;

namespace Roost.Game.Puzzle;

/// <summary>
/// The caged bird: keeps its colour and stays in view but cannot move until a branch of the key colour flies
/// out and the key's holder has flown with it; then the key flies back, the cage opens and the bird is free.
/// </summary>
[ExtralKind(ExtralPlayType.LockBird)]
public class LockBirdExtral : CarriedBadgeExtral
{
    /// <summary>Where the key first pops up, high above the branches (bird layer units).</summary>
    public static readonly Vector3 KeyStart = new(0, 7.5f, 0);

    public GameObject? key;
    public SkeletonAnimator? skeGrade;
    public AudioClip? cageLockClip, cageOpenClip, keyAppearClip, getKeyClip;
    public AudioSource? audioCageSource, keySource;

    /// <summary>Whether the cage has opened and let its bird go (end of "lock3").</summary>
    public bool IsOpen { get; private set; }

    public override void BuildModel()
    {
        iconItem = GameArt.Icon(ArtIcon.Cage);
        skeGrade = BuildBody("Cage", EggCageSleepSkeletons.Cage, new Vector3(0.02f, 0.55f, 0));
        BuildPiece("Key", GameArt.Load(EggCageSleepPainter.KeyPath));
        key = piece;
        cageLockClip = MusicManager.LoadClip("Sounds/cage_lock");
        cageOpenClip = MusicManager.LoadClip("Sounds/cage_open");
        keyAppearClip = MusicManager.LoadClip("Sounds/key_appear");
        getKeyClip = MusicManager.LoadClip("Sounds/key_get");
        audioCageSource = GameObject.AddComponent<AudioSource>();
        keySource = GameObject.AddComponent<AudioSource>();
    }

    public override void Init(ExtralPlayData data, int id)
    {
        base.Init(data, id);
        if (BirdCarrier is { } carrier) carrier.isLockMove = true;
        var values = data.extralValues;
        idBirdHasKey = ObstacleRules.KeyColour(values);
        birdHasKey = KeyHolder(data);
        body?.SetActive(false);
        key?.SetActive(false);
        if (birdHasKey is null)
        {
            Log.Warning($"Cage {id}: no bird holds its key (colour {idBirdHasKey}); it opens when that colour flies out");
            return;
        }
        HangPieceOnHolder();
    }

    public override void PlayAnimAppear()
    {
        base.PlayAnimAppear();
        WaitThen(() => BirdCarrier is not { } c || !c.IsAlive() || c.onGround, AppearNow);
    }

    private void AppearNow()
    {
        body?.SetActive(true);
        Play(cageLockClip, audioCageSource);
        PlayOnce(skeGrade, EggCageSleepSkeletons.CageLock, () =>
        {
            if (key is not null && TheLevel?.birdParent is { } layer && birdHasKey is not null)
            {
                key.SetActive(true);
                key.Transform.SetParent(layer, false);
                key.Transform.SetAsLastSibling();
                key.Transform.LocalPosition = KeyStart;
            }
            PopPieceToHolder(keyAppearClip, keySource, () => FinishAppear(registerInEveryMode: false));
        });
    }

    public override void PlayAnimEnd()
    {
        if (!BeginEnd()) return;
        FlyPieceToLock(getKeyClip, keySource, Open);
        base.PlayAnimEnd();
    }

    private void Open()
    {
        Play(cageOpenClip, audioCageSource);
        key?.SetActive(false);
        body?.SetActive(true);
        var carrier = BirdCarrier;
        PlayOnce(skeGrade, EggCageSleepSkeletons.CageOpen, () =>
        {
            body?.SetActive(false);
            if (carrier.IsAlive()) carrier.isLockMove = false;
            IsOpen = true;
        });
    }
}

/*
 * Runs the caged-branch obstacle from set-up to open door. BuildModel has to run before Init,
 * which picks the prison for the branch size, makes the keys and padlocks and locks the birds;
 * PlayAnimAppear then shows prison, door, padlocks and keys in that order. Two paths lead to the
 * opening: CheckExtralHandle claims one key per matching fly-out, and PlayAnimEnd claims whatever
 * is left. Both go through FlyKey, and the key marked as the end leads to OpenDoor, which frees
 * the birds. The obstacle, the back wall and the keys hang under different parents for drawing
 * order, so moving and destroying them takes separate steps.
 */
using System.Collections;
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
/// The caged branch: a prison with one padlock per key holder shuts a whole branch. Every completed branch of a
/// holder's colour claims one unclaimed key of that colour, which flies to its padlock; when every padlock is
/// open the door slides up and the branch's birds are free. Until then none of the birds locked at the start
/// can leave the branch.
/// </summary>
[ExtralKind(ExtralPlayType.LockStand)]
public partial class LockStandExtral : ExtralPlayBase
{
    /// <summary>
    /// Where a key rides on its holder, in the holder's own units: at its feet on the side away from the carried
    /// badges (<see cref="CarriedBadgeExtral.BadgeOnHolder"/>), so it hangs on the bird and the branch under it.
    /// </summary>
    public static readonly Vector3 KeyOnHolder = new(-0.3f, 0.2f, 0);
    /// <summary>Where keys pop up before flying to their holders, in bird-layer units.</summary>
    public static readonly Vector3 KeyStart = new(0, 4f, 0);
    public const float KeySpeed = 4.5f;
    /// <summary>Room between padlocks hanging side by side.</summary>
    public const float LockSpacing = 0.5f;

    /// <summary>
    /// Holds the same sprite once per padlock look; the keys differ only by the colour MakeKey
    /// gives them.
    /// </summary>
    public List<Sprite> keyModels = new();
    public SkeletonData? lockModel;
    public List<KeyElement> keyElements = new();
    /// <summary>
    /// totalLocked counts the keys Init really made, not the authored pairs. numLocked counts
    /// claims, and rises before the claimed key has flown.
    /// </summary>
    public int totalLocked, numLocked;
    /// <summary>
    /// The bird whose fly-out claimed the last key, not that key's holder; PlayAnimEnd leaves it
    /// unset.
    /// </summary>
    public BirdBase? finalBirdHasKey;
    public Transform? firstParent;
    public PrisonLockStand? prison_4, prison_5, prison_6, currentPrison;
    public AudioClip? cageLockClip, cageOpenClip, keyAppearClip, getKeyClip;
    public AudioSource? audioCageSource, keySource;

    /// <summary>True once the door has slid up and the birds are free.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// The birds found on the branch during Init. OpenDoor frees exactly these, so a bird added to
    /// the branch later is not touched.
    /// </summary>
    private readonly List<BirdBase> _locked = new();
    /// <summary>
    /// Lets only the first PlayAnimEnd call claim and fly the remaining keys.
    /// </summary>
    private bool _ending;

    private static Level? TheLevel => Root?.level;

    /// <summary>
    /// All three prison sizes are built here because the branch type is only read in Init, which
    /// then selects one.
    /// </summary>
    public override void BuildModel()
    {
        iconItem = GameArt.Icon(ArtIcon.Key);
        body = new GameObject("Prison");
        body.Transform.SetParent(Transform, false);
        prison_4 = PrisonLockStand.Build(body.Transform, 4);
        prison_5 = PrisonLockStand.Build(body.Transform, 5);
        prison_6 = PrisonLockStand.Build(body.Transform, 6);
        var key = GameArt.Load(EggCageSleepPainter.KeyPath);
        for (int k = 0; k < PrisonPainter.PadlockLooks; k++) keyModels.Add(key);
        lockModel = PrisonPainter.PadlockSkeleton;
        cageLockClip = MusicManager.LoadClip("Sounds/cage_lock");
        cageOpenClip = MusicManager.LoadClip("Sounds/cage_open");
        keyAppearClip = MusicManager.LoadClip("Sounds/key_appear");
        getKeyClip = MusicManager.LoadClip("Sounds/key_get");
        audioCageSource = GameObject.AddComponent<AudioSource>();
        keySource = GameObject.AddComponent<AudioSource>();
    }

    /// <summary>The prison for a branch type; only branches of 4, 5 and 6 slots can be caged.</summary>
    public PrisonLockStand? PrisonFor(TypeStand type) => type switch
    {
        TypeStand.Slot_4 => prison_4,
        TypeStand.Slot_5 => prison_5,
        TypeStand.Slot_6 => prison_6,
        _ => null,
    };

    public override void Init(ExtralPlayData data, int id)
    {
        base.Init(data, id);
        // Remembered before OverBirds moves the obstacle away; SetParentWhenAddStand and
        // SetPosLockStand need it to find the way back.
        firstParent = Transform.Parent;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        OverBirds();
        keyElements = new List<KeyElement>();
        totalLocked = 0;
        numLocked = 0;
        var stand = StandCarrier;
        // Must be set before the loop below, since MakeLock hangs its padlocks in the current
        // prison. A branch size without a prison gives null.
        currentPrison = stand is null ? null : PrisonFor(stand.data.type);
        var values = data.extralValues ?? new List<float>();
        var stands = TheLevel?.standsInLevel;
        if (values.Count >= 2)
        {
            // The values are read as pairs of slot and branch index: 0, 2, 1, 3 puts key 0 on slot
            // 0 of branch 2 and key 1 on slot 1 of branch 3. With five values the loop stops after
            // k = 1, because 2 * 2 + 1 is not below 5, so the odd last value is ignored.
            for (int k = 0; 2 * k + 1 < values.Count; k++)
            {
                int fromTop = (int)values[2 * k], standIndex = (int)values[2 * k + 1];
                BirdBase? holder = null;
                if (stands is not null && standIndex >= 0 && standIndex < stands.Count)
                {
                    var arr = stands[standIndex].birdsOnArray;
                    if (fromTop >= 0 && fromTop < arr.Length) holder = arr[fromTop];
                }
                // An index out of range or an empty slot skips the pair without counting it, so
                // the door never waits for a key that does not exist.
                if (holder is null)
                {
                    Log.Warning($"Caged branch {id}: padlock {k} has no key holder at {fromTop} from the top of branch {standIndex}");
                    continue;
                }
                keyElements.Add(new KeyElement { id = holder.id, birdHasKey = holder, key = MakeKey(k, holder), lockObj = MakeLock(k) });
                totalLocked++;
            }
        }
        if (stand is not null)
            foreach (var b in stand.birdsOn)
            {
                b.isLockMove = true;
                _locked.Add(b);
            }
        // Everything stays hidden until AppearNow; the prisons are switched off one by one so that
        // showing the body reveals only the chosen size.
        body?.SetActive(false);
        foreach (var p in new[] { prison_4, prison_5, prison_6 }) p?.body?.SetActive(false);
    }

    private GameObject MakeKey(int k, BirdBase holder)
    {
        var go = new GameObject("Key" + k);
        go.Transform.SetParent(holder.Transform, false);
        go.Transform.LocalPosition = KeyOnHolder;
        var r = go.AddComponent<SpriteRenderer>();
        // An index past the end of the list takes the last sprite.
        r.Sprite = keyModels.Count > 0 ? keyModels[Math.Min(k, keyModels.Count - 1)] : null;
        r.Color = PrisonPainter.PadlockColor(k);
        r.SortingLayerName = "Bird";
        r.SortingOrder = 40;
        go.SetActive(false);
        return go;
    }

    private SkeletonAnimator? MakeLock(int k)
    {
        // Without a prison there is no padlock; FlyKey accepts the null and unlocks without a
        // flight.
        if (currentPrison?.parentLock is not { } hang || lockModel is null) return null;
        var go = new GameObject("Padlock" + k);
        go.Transform.SetParent(hang, false);
        var ske = go.AddComponent<SkeletonAnimator>();
        ske.SkeletonData = lockModel;
        ske.SortingLayerName = "Bird";
        ske.SortingOrder = 35;
        // Skin names count from 1 and wrap: k = 0 gives skin-1, and k = PadlockLooks gives skin-1
        // again.
        ske.Skeleton.SetSkin("skin-" + (k % PrisonPainter.PadlockLooks + 1));
        go.SetActive(false);
        return ske;
    }

    /// <summary>The obstacle under the bird layer's parent, just after the bird layer (drawn over the birds).</summary>
    private void OverBirds()
    {
        if (TheLevel?.birdParent is not { } layer || layer.Parent is not { } parent) return;
        Transform.SetParent(parent, true);
        Transform.SetSiblingIndex(layer.GetSiblingIndex() + 1);
    }

    /// <summary>The back of the prison under the bird layer's parent, at the bird layer's place (behind the birds).</summary>
    private void BackBehindBirds()
    {
        if (currentPrison?.behideObj is not { } back || TheLevel?.birdParent is not { } layer || layer.Parent is not { } parent) return;
        back.Transform.SetParent(parent, true);
        back.Transform.SetSiblingIndex(layer.GetSiblingIndex());
    }

    public override void PlayAnimAppear()
    {
        base.PlayAnimAppear();
        // Waits for the bird in slot 0 to land, so the cage does not close on an arriving flock. A
        // missing branch or one with no slots passes at once.
        WaitThen(() => StandCarrier is not { } s || s.birdsOnArray.Length == 0 || s.birdsOnArray[0].onGround, AppearNow);
    }

    private void AppearNow()
    {
        var prison = currentPrison;
        body?.SetActive(true);
        // The appearance must still be reported as finished when there is no prison to show.
        if (prison is null) { FinishAppear(registerInEveryMode: false); return; }
        prison.body?.SetActive(true);
        BackBehindBirds();
        // The front starts transparent with the door up, as Build left it; the door drops only
        // after the fade, and the keys wait for the door.
        prison.SetFrontAlpha(0);
        prison.FadeFront(1, 0.2f, () => prison.MoveDoor(PrisonLockStand.DoorClosedY, 0.1f, ShowKeys));
    }

    private void ShowKeys()
    {
        Play(cageLockClip, audioCageSource);
        if (keyElements.Count == 0) { FinishAppear(registerInEveryMode: false); return; }
        // Shared by the callbacks below, so the appearance finishes once, when the last key has
        // reported in.
        int arrived = 0;
        for (int i = 0; i < keyElements.Count; i++)
        {
            var e = keyElements[i];
            if (e.lockObj is { } padlock)
            {
                padlock.GameObject.SetActive(true);
                // Centres the row on the hanging point: three padlocks sit at -0.5, 0 and 0.5, two
                // at -0.25 and 0.25.
                padlock.Transform.LocalPosition = new Vector3((i - (keyElements.Count - 1) * 0.5f) * LockSpacing, 0, 0);
                padlock.State.ClearTracks();
                padlock.State.SetAnimation(0, PrisonPainter.PadlockStart, false);
            }
            bool first = i == 0;
            PopKey(e, first, () =>
            {
                if (++arrived == keyElements.Count) FinishAppear(registerInEveryMode: false);
            });
        }
    }

    private void PopKey(KeyElement e, bool first, Action arrivedAction)
    {
        // A lost key or holder reports its arrival at once; otherwise the count in ShowKeys would
        // never be complete.
        if (e.key is not { } key || !key.IsAlive() || e.birdHasKey is not { } holder || !holder.IsAlive()) { arrivedAction(); return; }
        var t = key.Transform;
        key.SetActive(true);
        // The key leaves its holder for a shared layer so that KeyStart is measured from there.
        if ((TheLevel?.extralShowParent ?? TheLevel?.birdParent) is { } layer) t.SetParent(layer, false);
        t.SetAsLastSibling();
        t.LocalPosition = KeyStart;
        PopPieceOnto(t, () => holder, KeyOnHolder, keyAppearClip, keySource, soundAtStart: first, arrivedAction);
    }

    public override void CheckExtralHandle(BirdBase? bird, StandingBase stand, bool isFlyOut)
    {
        if (!isFlyOut || bird is null) return;
        // Takes the first unclaimed key with a living holder of a matching colour, so one call
        // claims at most one key. With two keys of one colour, the first fly-out takes the earlier
        // and the next takes the other.
        var element = keyElements.FirstOrDefault(e => !e.used && e.birdHasKey is { } h && h.IsAlive() && ObstacleRules.Resolves(h.id, bird.id));
        if (element is null) return;
        // Marked before the flight starts, so another fly-out in the meantime cannot claim the
        // same key.
        element.used = true;
        numLocked++;
        bool isEnd = numLocked >= totalLocked;
        // Success is set at the last claim, while the key has yet to fly and the door is still
        // shut.
        if (isEnd)
        {
            finalBirdHasKey = bird;
            state = StateExtral.Success;
            Root?.tutorialController?.DoneTutExtral();
        }
        StartRoutine(ExtralHandle(element, bird, isEnd));
    }

    /// <summary>Waits until <paramref name="bird"/> has flown out, then flies the key of <paramref name="element"/>.</summary>
    public IEnumerator ExtralHandle(KeyElement element, BirdBase bird, bool isEnd)
    {
        while (bird.IsAlive() && !bird.isFlyOut) yield return null;
        // Also reached when the bird was destroyed before it flew out, so the claim is not lost.
        FlyKey(element, isEnd);
    }

    /// <summary>The removal booster: every key not yet claimed flies, the last one opens the door.</summary>
    public override void PlayAnimEnd()
    {
        if (!_ending)
        {
            _ending = true;
            var left = keyElements.Where(e => !e.used).ToList();
            foreach (var e in left) e.used = true;
            numLocked = totalLocked;
            // With no key left to fly, nothing else here would open the door.
            if (left.Count == 0) OpenDoor();
            for (int i = 0; i < left.Count; i++) FlyKey(left[i], i == left.Count - 1, checkAll: false);
        }
        base.PlayAnimEnd();
    }

    /// <summary>Flies one key from where it is to its padlock, which then unlocks.</summary>
    public void FlyKey(KeyElement element, bool isEnd) => FlyKey(element, isEnd, checkAll: true);

    private void FlyKey(KeyElement element, bool isEnd, bool checkAll)
    {
        // The controller's check runs as the last key sets off, not when the door opens;
        // PlayAnimEnd passes checkAll as false to skip it.
        if (isEnd && checkAll) Controller?.CheckAllExtralSuccess();
        void Unlock()
        {
            element.key?.SetActive(false);
            if (element.lockObj is { } padlock && padlock.IsAlive())
            {
                padlock.State.ClearTracks();
                var entry = padlock.State.SetAnimation(0, PrisonPainter.PadlockUnlock, false);
                if (isEnd)
                {
                    // Without a track entry there is no Complete event to wait for, so the door
                    // opens directly.
                    if (entry is null) OpenDoor();
                    else entry.Complete += _ => OpenDoor();
                }
            }
            else if (isEnd) OpenDoor();
        }
        // A missing key or padlock skips only the flight; Unlock still runs, so an end key still
        // opens the door.
        if (element.key is not { } key || !key.IsAlive() || element.lockObj is not { } target || !target.IsAlive())
        {
            Unlock();
            return;
        }
        // The padlock's position is read once at launch; the flight does not follow a padlock that
        // moves afterwards.
        FlyPieceTo(key, target.Transform.Position, KeySpeed, getKeyClip, keySource, Unlock);
    }

    private bool _opening;

    private void OpenDoor()
    {
        // Several paths can ask for the opening, and only the first may start the door and its
        // sound.
        if (_opening) return;
        _opening = true;
        Play(cageOpenClip, audioCageSource);
        var prison = currentPrison;
        void Opened()
        {
            body?.SetActive(false);
            prison?.FadeFront(0, 0.15f);
            // BackBehindBirds moved the back wall out of the body, so hiding the body does not
            // hide it; this fade does.
            prison?.FadeBack(0, 0.15f);
            foreach (var b in _locked)
                if (b.IsAlive()) b.isLockMove = false;
            _locked.Clear();
            IsOpen = true;
        }
        if (prison is null) Opened();
        else prison.MoveDoor(PrisonLockStand.DoorOpenY, 0.1f, Opened);
    }

    public override void OnUpdate()
    {
        if (PointerWentDown()) Root?.tutorialController?.DeActiveTutExtral(true);
    }

    public override void ReturnExtralHandle() { }

    public override void ReAppearExtral(int idBird, int idStand) { }

    public override void ResetExtral()
    {
        // The back wall may hang outside this object, so destroying the object alone could leave
        // it behind.
        if (currentPrison?.behideObj is { } back && back.IsAlive()) EngineObject.Destroy(back);
        EngineObject.Destroy(GameObject);
    }

    protected override void OnDestroyExtral()
    {
        base.OnDestroyExtral();
        // Keys hang on their holders or a shared layer, not under this object, and must be
        // destroyed one by one.
        foreach (var e in keyElements)
            if (e.key is { } k && k.IsAlive()) EngineObject.Destroy(k);
    }

    /// <summary>
    /// Moves the obstacle and its back wall under the branch again; SetParentOutOfStand is the
    /// reverse and restores the drawing order around the birds.
    /// </summary>
    public override void SetParentWhenAddStand()
    {
        if (firstParent is null) return;
        Transform.SetParent(firstParent, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        Transform.SetAsLastSibling();
        if (currentPrison?.behideObj is { } back && StandCarrier?.behindParentBird is { } behind)
        {
            back.Transform.SetParent(behind, true);
            back.Transform.SetAsLastSibling();
        }
    }

    public override void SetParentOutOfStand()
    {
        OverBirds();
        BackBehindBirds();
    }

    /// <summary>Puts the obstacle back on its branch at its origin.</summary>
    public void SetPosLockStand()
    {
        if (firstParent is null) return;
        Transform.SetParent(firstParent, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
    }

}

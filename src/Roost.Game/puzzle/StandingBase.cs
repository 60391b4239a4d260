using System.Collections;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// One branch: a stack of birds whose top is the free end. The first tap chooses a branch and lights its top run
/// of one colour; a tap on another branch moves that run (or as much as fits) there, or chooses that branch
/// when the move is not allowed. A branch full of one colour waits, clears its stack, opens its door, sends
/// its birds in and asks the level for the win check a second later.
/// </summary>
public partial class StandingBase : Component
{
    /// <summary>Time between the birds of one move leaving.</summary>
    public const float FlightSpacing = 0.08f;
    /// <summary>Wait after the last bird of a move lands before a full branch counts as done.</summary>
    public const float CompletionWait = 0.9f;
    /// <summary>Wait after the last bird of a fly-out before the win check.</summary>
    public const float WinCheckDelay = 1f;
    /// <summary>Wait at set-up before the start birds are made.</summary>
    public const float SpawnDelay = 0.5f;

    public StandData data = new();
    public List<SlotTran> slots = new();
    public Stack<BirdBase> birdsOn = new();
    public Transform? behindParentBird;
    public Transform? parentBird;
    public Transform? parentBirdFirst;
    public Transform? posTut;
    public int ID;
    public bool isTargetHint;
    /// <summary>The branch's shake; <see cref="Shake"/> leaves it unplayed, so nothing sets it.</summary>
    public Roost.Platform.Tweening.Tween? animShake;
    public AudioClip? completeStandClip;
    public bool isLockStand;
    public int sidePosStand;
    public List<object> extrals = new();

    /// <summary>The stack as an array, top bird first.</summary>
    public BirdBase[] birdsOnArray => birdsOn.ToArray();

    private static GamePlayController? Root => GamePlayController.Instance;
    private static Level? TheLevel => Root?.level;
    private static ReturnController? Undo => Root?.returnController;

    // ---- set-up ----

    /// <summary>Set-up of a branch of the level file, run as a routine by the level.</summary>
    public virtual IEnumerator Init(List<int> idBirds, int ID, int sidePosStand)
    {
        RecordBasePositions(allPieces: true);
        SetIcon();
        SetPosMove();
        this.ID = ID;
        this.sidePosStand = sidePosStand;
        birdsOn = new Stack<BirdBase>();
        extrals = new List<object>();
        parentBirdFirst = parentBird;
        parentBird = TheLevel?.birdParent;
        yield return new WaitForSeconds(SpawnDelay);
        SpawnBirds(idBirds);
        TheLevel?.CheckAllStandInited();
        RecordDoorPositions();
    }

    /// <summary>The older set-up: no side, no skin slot or door positions, birds rest under the branch's own holder.</summary>
    public virtual IEnumerator Init(List<int> idBirds, int ID)
    {
        RecordBasePositions(allPieces: false);
        SetIcon();
        this.ID = ID;
        birdsOn = new Stack<BirdBase>();
        extrals = new List<object>();
        yield return new WaitForSeconds(SpawnDelay);
        SpawnBirds(idBirds);
        TheLevel?.CheckAllStandInited();
    }

    protected void SpawnBirds(List<int> idBirds)
    {
        var level = TheLevel;
        if (level is null) return;
        int count = Math.Min(idBirds.Count, slots.Count);
        for (int i = 0; i < count; i++)
        {
            int k = idBirds[i];
            if (k < 0 || k >= level.birdModels.Count) continue;
            var go = EngineObject.Instantiate(level.birdModels[k], level.birdParent);
            var bird = go.GetComponent<BirdBase>()!;
            bird.baseScale = birdScale;
            go.Transform.LocalScale = new System.Numerics.Vector3(birdScale, birdScale, 1);
            var slot = slots[i];
            bird.Init(slot.posStart, slot.posTrans, () =>
            {
                bird.MoveUnder(parentBird, flying: false);
                TheLevel?.CheckAllBirdReady();
            });
            birdsOn.Push(bird);
        }
    }

    // ---- taps ----

    /// <summary>Length of the branch's tap area from its house, local units.</summary>
    public float tapLength = 5f;

    /// <summary>How well a world point hits this branch: its distance from the birds' middle, or null when it misses.</summary>
    public float? TapDistance(System.Numerics.Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world);
        if (p.X < 0 || p.X > tapLength || p.Y < -0.45f || p.Y > 1.45f) return null;
        return MathF.Abs(p.Y - 0.5f);
    }

    /// <summary>The middle of the tap area, world units (where a finger would go).</summary>
    public System.Numerics.Vector3 TapPoint => Transform.TransformPoint(new System.Numerics.Vector3(tapLength / 2, 0.5f, 0));

    public virtual void OnPointDown()
    {
        var root = Root;
        var level = TheLevel;
        if (root is null || level is null) return;
        if (level.isHasExtral)
        {
            if (root.state != StateGame.Playing) return;
            if (root.extralPlayController is { } extrals && !extrals.IsExtralsReady()) return;
        }
        HandleTap();
    }

    /// <summary>What a tap that counts does: choose this branch, let it go again, or move the chosen run here.</summary>
    protected void HandleTap()
    {
        var root = Root;
        var level = TheLevel;
        if (root is null || level is null) return;
        var chosen = level.standChosing;
        if (chosen is null)
        {
            OnChoiceStand();
            root.tutorialController?.ActiveTutGamePlay(this);
        }
        else if (ReferenceEquals(chosen, this))
        {
            foreach (var b in GetBirdSameEnd(true)) b.DisableOutLine();
            level.standChosing = null;
            root.tutorialController?.ActiveCanHint(this);
        }
        else if (!chosen.isLockStand)
        {
            StartRoutine(OnCheckBirdChangeStand(chosen));
        }
        root.tutorialController?.OnClickStand(this);
    }

    public void OnPointEnter() { }

    /// <summary>The top run: the top bird and those below it of its colour (free ones only unless asked).</summary>
    public List<BirdBase> GetBirdSameEnd(bool isGetLockMove)
    {
        var arr = birdsOnArray;
        int run = MoveRule.Run(new RuleView(arr, data.numSlot), withLocked: isGetLockMove);
        var list = new List<BirdBase>(run);
        for (int i = 0; i < run; i++) list.Add(arr[i]);
        return list;
    }

    /// <summary>The branch's birds as the move rule reads them, top first.</summary>
    public RuleView Rules => new(birdsOnArray, data.numSlot);

    /// <summary>A branch's birds for the move rule: colour ids (an egg reads <see cref="LevelFile.EggId"/>) and move locks.</summary>
    public readonly struct RuleView : IBranch
    {
        private readonly BirdBase[] _topFirst;

        public RuleView(BirdBase[] topFirst, int capacity)
        {
            _topFirst = topFirst;
            Capacity = capacity;
        }

        public int Count => _topFirst.Length;
        public int Capacity { get; }
        public int ColourFromTop(int index) => _topFirst[index].id;
        public bool LockedFromTop(int index) => _topFirst[index].isLockMove;
    }

    public void OnChoiceStand()
    {
        var run = GetBirdSameEnd(true);
        if (run.Count == 0) return;
        this.PostEvent(EventID.MOVE_COMPLETED);
        if (TheLevel is { } level) level.standChosing = this;
        if (isLockStand) return;
        foreach (var b in run) b.HightLight();
    }

    public void ErrorSortHandle()
    {
        if (TheLevel is { } level) level.standChosing = this;
        OnChoiceStand();
        Root?.tutorialController?.ActiveCanHint(this);
    }

    /// <summary>The move routine, run on the tapped branch (the target) with the chosen branch as the source.</summary>
    public IEnumerator OnCheckBirdChangeStand(StandingBase? currentStand)
    {
        if (currentStand is null) yield break;
        var plan = MoveRule.Plan(currentStand.Rules, Rules);
        if (!plan.Allowed)
        {
            ErrorSortHandle();
            // A held run tapped onto an empty branch: its outline goes all the same.
            if (plan.Refusal == MoveRefusal.SourceLocked && birdsOn.Count == 0) this.PostEvent(EventID.MOVE_COMPLETED);
            yield break;
        }
        int m = plan.Count;
        bool wholeRunOntoEmpty = birdsOn.Count == 0 && plan.Run <= data.numSlot;

        int before = birdsOn.Count;
        var flying = new List<BirdBase>(m);
        var record = new DataReturn();
        for (int i = 0; i < m; i++)
        {
            var bird = currentStand.birdsOn.Pop();
            birdsOn.Push(bird);
            flying.Add(bird);
            record.data.Add(new DataReturnModle { bird = bird, oldStand = currentStand, idOldSlot = currentStand.birdsOn.Count, newStand = this });
        }
        MoveMade(currentStand);
        var undo = Undo;
        undo?.AddStack(record);
        if (TheLevel is { } lv) lv.standChosing = null;
        if (undo is not null) undo.IsLockReturn = true;
        SetSaveStandSuccess();

        for (int i = 0; i < m; i++)
        {
            var bird = flying[i];
            var slot = slots[Math.Min(before + i, slots.Count - 1)];
            bool last = i == m - 1;
            bird.FlyCome(slot.posMiddle, slot.posTrans, () =>
            {
                bird.MoveUnder(parentBird, flying: false);
                if (!last) return;
                if (TheLevel is { } l) l.isBirdFlying = false;
                foreach (var b in flying) b.DisableOutLine();
                StartRoutine(CheckStandSuccess());
                if (wholeRunOntoEmpty) Root?.tutorialController?.ActiveCanStandEmpty(this);
            }, this);
            yield return new WaitForSeconds(FlightSpacing);
        }
    }

    /// <summary>A move from <paramref name="from"/> onto this branch was just made (its birds are about to fly).</summary>
    protected virtual void MoveMade(StandingBase from) { }

    // ---- completion ----

    /// <summary>Full, and every bird has the colour of the one above it (a bird under an egg is not compared).</summary>
    public bool IsStandSuccess() => MoveRule.IsComplete(Rules);

    public void SetSaveStandSuccess()
    {
        isLockStand = IsStandSuccess();
        var extralsCtl = Root?.extralPlayController;
        if (!isLockStand)
        {
            extralsCtl?.CheckExtrals(null, this, false);
            return;
        }
        var undo = Undo;
        if (undo is not null && undo.stackReturn.Count > 0)
        {
            var record = undo.stackReturn.Pop();
            var arr = birdsOnArray;
            int slot = arr.Length - 1;
            foreach (var b in arr)
            {
                if (undo.IsHasBirdInSaveElement(b.GameObject.InstanceId, record)) continue;
                record.data.Add(new DataReturnModle { bird = b, oldStand = this, idOldSlot = slot, newStand = null });
                slot--;
            }
            undo.AddStack(record);
        }
        extralsCtl?.CheckExtrals(birdsOn.Count > 0 ? birdsOn.Peek() : null, this, true);
    }

    public virtual IEnumerator CheckStandSuccess()
    {
        if (!IsStandSuccess()) isLockStand = false;
        Root?.tutorialController?.ActiveHintReturnBtn();
        yield return new WaitForSeconds(CompletionWait);
        var arr = birdsOnArray;
        var undo = Undo;
        if (IsStandSuccess())
        {
            birdsOn.Clear();
            if (undo is not null) undo.IsLockReturn = true;
            while (!AllBirdOnGround(arr)) yield return null;
            OpenDoor(() =>
            {
                StartRoutine(AllBirdFly(arr));
                Root?.tutorialController?.ActiveCanHint(this);
                Root?.scoreController?.AddScore();
            });
        }
        if (TheLevel is { } level && !level.IsWin() && undo is not null) undo.IsLockReturn = false;
    }

    public bool AllBirdOnGround(BirdBase[] birds)
    {
        foreach (var b in birds)
            if (b is null || b.IsDestroyed || !b.onGround) return false;
        return true;
    }

    public IEnumerator AllBirdFly(BirdBase[] lst_birdsOn)
    {
        var list = Helper.DisruptiveList(new List<BirdBase>(lst_birdsOn));
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var bird = list[i];
            bool last = i == n - 1;
            var anchor = slots[Math.Min(i, slots.Count - 1)].posMiddle;
            bird.FlyOut(anchor, () =>
            {
                if (maskWindow is not null)
                {
                    bird.Transform.SetParent(maskWindow.Transform, true);
                    bird.ClipTo(maskWindow);
                }
                bird.FallDown();
                if (!last) return;
                if (TheLevel is { } l) l.isBirdFlying = false;
                CloseDoor();
            }, last);
            yield return new WaitForSeconds(0.04f + (float)System.Random.Shared.NextDouble() * 0.04f);
        }
        isLockStand = false;
        var level = TheLevel;
        bool won = level?.IsWin() ?? false;
        if (!won && Undo is { } undo) undo.IsLockReturn = false;
        MusicManager.Instance?.PlaySingle(completeStandClip);
        Haptics.Selection();
        if (won) Root?.tutorialController?.OnWinLevel();
        yield return new WaitForSeconds(WinCheckDelay);
        TheLevel?.CheckPassLevel();
    }

    // ---- undo ----

    /// <summary>Undo: puts a bird back on this branch (first form) and flies it to the next free slot.</summary>
    public void BackTurn(BirdBase bird, bool isOldStand)
    {
        if (!isOldStand)
        {
            if (birdsOn.Count > 0) birdsOn.Pop();
            return;
        }
        birdsOn.Push(bird);
        // A bird of a completed branch comes back out of the hollow, drawn everywhere again.
        bird.ClipTo(null);
        bird.isFlyOut = false;
        if (bird.isMoveRandom)
        {
            // A scattered bird does not fly back; its hold is released at once.
            if (Undo is { } u) u.IsLockReturn = false;
            return;
        }
        var slot = slots[Math.Clamp(birdsOn.Count - 1, 0, slots.Count - 1)];
        bird.FlyCome(slot.posMiddle, slot.posTrans, () =>
        {
            if (Undo is { } undo) undo.IsLockReturn = false;
            bird.MoveUnder(parentBird, flying: false);
        }, this);
        // Under the flying container now: back to its resting size, which a fly-out shrank.
        bird.Transform.LocalScale = new System.Numerics.Vector3(bird.baseScale, bird.baseScale, 1);
    }

    public void SetParentOriginBird()
    {
        if (parentBirdFirst is null) return;
        foreach (var b in birdsOn) b.Transform.SetParent(parentBirdFirst, true);
    }

    public void SetParentWordBird()
    {
        if (parentBird is null) return;
        foreach (var b in birdsOn) b.Transform.SetParent(parentBird, true);
    }

    /// <summary>A landing bird's nudge; the branch itself stays still.</summary>
    public void Shake() { }
}

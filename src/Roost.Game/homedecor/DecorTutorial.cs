using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>A marker on a slot of the room (a soft glow under its tag) that the lessons show and hide.</summary>
public sealed class DecorIcon
{
    public DecorType decor;
    public GameObject? icon;
}

/// <summary>
/// The pointing hands of the room's lessons. A hand sits on the object it points at (so it follows it) and goes
/// back to the hand pool when it is let go.
/// </summary>
internal static class TutorialHands
{
    /// <summary>Zoom sizes of the pulsing hand on the panel's feed button.</summary>
    public static readonly Vector3 PulseIn = new(0.6f, 0.6f, 0.6f), PulseOut = new(0.7f, 0.7f, 0.7f);

    private static TutorialManager? Manager()
    {
        var root = GameController.Root;
        if (root.tutorialManager.IsAlive()) return root.tutorialManager;
        root.tutorialManager = root.GetComponent<TutorialManager>() ?? root.GameObject.AddComponent<TutorialManager>();
        return root.tutorialManager;
    }

    /// <summary>
    /// A hand on <paramref name="at"/>, turned by <paramref name="euler"/> (degrees; a half turn about y points it
    /// the other way, about x upside down), moved by <paramref name="lift"/> in the target's own units. Null when
    /// there is nothing to point at.
    /// </summary>
    public static GameObject? Place(Transform? at, Vector3 euler = default, bool pulsing = false, Vector2 lift = default)
    {
        if (!at.IsAlive() || Manager() is not { } manager) return null;
        var p = at.Position;
        var hand = pulsing ? manager.SpawnHandMethodConfigSize(p.X, p.Y, at, PulseIn, PulseOut) : manager.SpawnHandMethod(p.X, p.Y, at);
        hand.SetActive(true);
        // On the target's own pivot (so a popup still scaling in carries the hand with it), moved by the lift.
        hand.Transform.LocalPosition = new Vector3(lift, 0);
        // A half turn about the vertical axis mirrors the hand (it points from the other side), one about the
        // horizontal axis turns it upside down (it points down from above); on a flat screen both are mirrorings.
        static bool HalfTurn(float degrees) => MathF.Abs(MathF.Abs(degrees) - 180f) < 1f;
        if (!pulsing) hand.Transform.LocalScale = new Vector3(HalfTurn(euler.Y) ? -1 : 1, HalfTurn(euler.X) ? -1 : 1, 1);
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * MathF.PI / 180f);
        hand.Transform.SetAsLastSibling();
        return hand;
    }

    public static bool IsShown(GameObject? hand) => hand.IsAlive() && hand.ActiveSelf;

    public static void Hide(GameObject? hand)
    {
        if (hand.IsAlive()) hand.SetActive(false);
    }

    /// <summary>Gives a hand back to its pool.</summary>
    public static void Release(ref GameObject? hand)
    {
        if (hand.IsAlive()) SimplePool2.Despawn(hand);
        hand = null;
    }

    public static void SetInteractable(Button? b, bool on)
    {
        if (b.IsAlive()) b.Interactable = on;
    }
}

/// <summary>
/// The lessons of the decoration room itself: what each stage locks, shows and points at when the room opens, when
/// the shop closes and when the ranking closes for the first time. The panel's and the shop's own steps live with
/// them.
/// </summary>
public static class DecorTutorial
{
    private static GameDecorController? Room => GameDecorController.Instance;

    /// <summary>A stage of the lesson is under way (the opening is done and the ranking is not).</summary>
    public static bool InProgress =>
        TutorialHomeDecorController.StepOpenHomeDecorDone || TutorialHomeDecorController.StepFeedBirdDone
        || TutorialHomeDecorController.StepUpdateBird || TutorialHomeDecorController.StepUnlockTable
        || TutorialHomeDecorController.StepUnlockSofa;

    /// <summary>
    /// The slot whose purchase the lesson is waiting for: the table right after the upgrade stage, the sofa right after
    /// the table; none at any other stage. Only that slot's shop runs the furniture lesson, and only its purchase
    /// completes the stage, so no stage is ever done out of turn.
    /// </summary>
    public static DecorType? FurnitureStageSlot =>
        TutorialHomeDecorController.StepUpdateBird ? DecorType.Table
        : TutorialHomeDecorController.StepUnlockTable ? DecorType.Sofa
        : null;

    /// <summary>The table and sofa stages are both done.</summary>
    public static bool FurnitureDone => TutorialHomeDecorController.CompleteTutUnlockTable && TutorialHomeDecorController.CompleteTutUnlockSofa;

    /// <summary>The room at scene start: the stage decides which bird, tag or button is pointed at and what stays locked.</summary>
    public static void HandleTut(DecorBirdController birds)
    {
        var room = birds.decorBox;
        var decor = room?.decorController;
        var sence = room?.gameDecorSence;
        var first = birds.DecorBird(0);
        SkipFurnitureAlreadyPlaced(decor);
        if (InProgress && first is not null)
            foreach (var b in birds.listBirds) TutorialHands.SetInteractable(b.btnShowBirdCareBox, false);

        if ((TutorialHomeDecorController.StepOpenHomeDecorDone || TutorialHomeDecorController.StepFeedBirdDone) && first is not null)
        {
            TutorialHands.SetInteractable(first.btnShowBirdCareBox, true);
            TutorialHands.Release(ref birds.handTut);
            // On the bird itself, not the spot under its feet.
            birds.handTut = first.body.IsAlive()
                ? TutorialHands.Place(first.body.Transform, lift: new Vector2(0, birds.birdSize.Y * 0.45f))
                : TutorialHands.Place(first.Transform);
            OffButtonForTut(room);
        }
        else if (TutorialHomeDecorController.StepUpdateBird && decor is not null)
        {
            OffButtonForTut(room);
            decor.SetupRoom();
            ShowTableStage(decor);
            Log.Info("StepUpdateBird");
        }
        else if (TutorialHomeDecorController.StepUnlockTable && decor is not null)
        {
            OffButtonForTut(room);
            ShowSofaStage(decor);
            Log.Info("StepUnlockTable");
        }
        else if (TutorialHomeDecorController.StepUnlockSofa)
        {
            OffButtonForTut(room);
            ShowRankStage(sence);
            Log.Info("StepUnlockSofa");
        }
    }

    /// <summary>
    /// A room that already has its table (or sofa) has nothing left to teach at that stage: the stage counts as done,
    /// so a player who owns every table is never held at a lesson the shop cannot finish.
    /// </summary>
    private static void SkipFurnitureAlreadyPlaced(DecorController? decor)
    {
        if (decor is null) return;
        if (TutorialHomeDecorController.StepUpdateBird && !decor.IsEmpty(DecorType.Table)) TutorialHomeDecorController.CompleteTutUnlockTable = true;
        if (TutorialHomeDecorController.StepUnlockTable && !decor.IsEmpty(DecorType.Sofa)) TutorialHomeDecorController.CompleteTutUnlockSofa = true;
    }

    /// <summary>Every marker and tag hides, the interface's lesson buttons lock and the free decor stops taking touches.</summary>
    public static void OffButtonForTut(GameDecorController? room)
    {
        if (room?.decorController is { } decor)
        {
            foreach (var icon in decor.listDecorIcon) icon.icon?.SetActive(false);
            foreach (var tag in decor.listDecorTags) tag.GameObject.SetActive(false);
        }
        if (room?.gameDecorSence is { } sence)
        {
            foreach (var b in sence.lsBtnTut) TutorialHands.SetInteractable(b, false);
            foreach (var image in sence.lsDecorFree)
                if (image.IsAlive()) image.RaycastTarget = false;
        }
    }

    /// <summary>The table's tags and markers show, with a hand on the table's tag (on every entry of this stage).</summary>
    internal static void ShowTableStage(DecorController decor)
    {
        decor.ShowSlotMarks(DecorType.Table, true);
        decor.BringSlotMarksForward(DecorType.Table);
        TutorialHands.Release(ref decor.handTutTable);
        decor.handTutTable = TutorialHands.Place(decor.tagTable?.Transform, new Vector3(-180, 0, 0));
    }

    /// <summary>The sofa's tags and markers show, with a hand on the marker.</summary>
    private static void ShowSofaStage(DecorController decor)
    {
        TutorialHands.Hide(decor.handTutTable);
        decor.ShowSlotMarks(DecorType.Sofa, true);
        decor.BringSlotMarksForward(DecorType.Sofa);
        TutorialHands.Release(ref decor.handTutSofa);
        var mark = decor.listDecorIcon.FirstOrDefault(i => i.decor == DecorType.Sofa && i.icon.IsAlive())?.icon?.Transform ?? decor.tagSofa?.Transform;
        decor.handTutSofa = TutorialHands.Place(mark, new Vector3(-180, 0, 0));
    }

    /// <summary>The ranking button unlocks and a hand points at it (unless one already does).</summary>
    private static void ShowRankStage(GameDecorSence? sence)
    {
        if (sence is null) return;
        TutorialHands.SetInteractable(sence.rankBtn, true);
        if (!TutorialHands.IsShown(sence.handTutRank))
        {
            TutorialHands.Release(ref sence.handTutRank);
            sence.handTutRank = TutorialHands.Place(sence.rankBtn?.Transform);
        }
    }

    /// <summary>The shop closed: after the table the sofa is next, after the sofa the ranking.</summary>
    public static void OnShopClosed(DecorShopBox shop)
    {
        TutorialHands.Hide(shop.decorShopItemController?.handTutClose);
        var room = Room;
        if (TutorialHomeDecorController.StepUnlockTable && room?.decorController is { } decor)
        {
            ShowSofaStage(decor);
        }
        else if (TutorialHomeDecorController.StepUnlockSofa)
        {
            if (room?.decorController is { } d) TutorialHands.Hide(d.handTutSofa);
            ShowRankStage(room?.gameDecorSence);
        }
    }

    /// <summary>The ranking's first close ends the lesson: everything the stages locked is unlocked again.</summary>
    public static void OffTut()
    {
        TutorialHomeDecorController.CompleteTutRankHappyScore = true;
        var room = Room;
        if (room is null) return;
        if (room.decorController is { } decor)
        {
            TutorialHands.Release(ref decor.handTutTable);
            TutorialHands.Release(ref decor.handTutSofa);
            // The tags come back on the slots still empty (the table and the sofa were the lesson's); the lesson's
            // glowing marks go.
            foreach (var slot in Enum.GetValues<DecorType>())
                decor.ShowSlotMarks(slot, slot is not (DecorType.Sofa or DecorType.Table) && decor.IsEmpty(slot));
            foreach (var icon in decor.listDecorIcon) icon.icon?.SetActive(false);
        }
        if (room.gameDecorSence is { } sence)
        {
            TutorialHands.Release(ref sence.handTutRank);
            foreach (var b in sence.lsBtnTut) TutorialHands.SetInteractable(b, true);
            foreach (var image in sence.lsDecorFree)
                if (image.IsAlive()) image.RaycastTarget = true;
        }
        if (room.decorBirdController is { } birds)
        {
            TutorialHands.Release(ref birds.handTut);
            foreach (var b in birds.listBirds) TutorialHands.SetInteractable(b.btnShowBirdCareBox, true);
        }
    }
}

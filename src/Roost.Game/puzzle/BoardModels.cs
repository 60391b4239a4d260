using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// The branch models (one per size) and the bird models (one per colour) of the level scene, registered as
/// prefabs so every clone is built fresh. A branch model is laid out for the left column: the trunk house at
/// x = 0 (the screen edge), the perch growing to the right; the right column mirrors it.
/// </summary>
public static class BoardModels
{
    public const string StandPrefix = "Puzzle/Stand_";
    public const string BirdPrefix = "Puzzle/Bird_";

    /// <summary>Where the first slot starts, past the trunk house.</summary>
    public const float SlotsStartX = 1.45f;
    /// <summary>Perch beyond the last slot.</summary>
    public const float TipLength = 0.25f;
    /// <summary>Room of a slot on each size of branch, world units at column scale 1.</summary>
    public static readonly float[] SlotSpacing = { 1.05f, 0.98f, 0.9f, 0.8f, 0.72f };
    /// <summary>The trunk house's centre and the hollow in it.</summary>
    public static readonly Vector2 HouseCenter = new(0.7f, 0f);
    public static readonly Vector2 HollowCenter = new(0.7f, 0.42f * HouseScale / 0.9f);
    public static readonly Vector2 HollowSize = new Vector2(0.9f, 1.2f) * HouseScale;
    public const float HouseScale = 0.78f;
    /// <summary>Height of the tap area above the perch.</summary>
    public const float TapHeight = 1.3f;

    /// <summary>Registers the models with the resources of the running engine (once per engine).</summary>
    public static void Register()
    {
        if (Resources.HasPrefab(StandPrefix + TypeStand.Slot_4)) return;
        foreach (var type in Enum.GetValues<TypeStand>())
        {
            var t = type;
            Resources.RegisterPrefab(StandPrefix + t, () => BuildStand(t));
        }
        for (int k = 0; k < LevelFile.NumBirdModels; k++)
        {
            int id = k;
            Resources.RegisterPrefab(BirdPrefix + id, () => BirdBase.BuildModel(id));
        }
    }

    public static float BirdScaleFor(TypeStand type) => MathF.Min(0.82f, SlotSpacing[Math.Clamp((int)type, 0, 4)] * 0.86f);

    public static float LengthOf(TypeStand type)
    {
        int n = LevelFile.Capacity(type);
        return SlotsStartX + n * SlotSpacing[Math.Clamp((int)type, 0, 4)] + TipLength;
    }

    /// <summary>One branch model: perch, house, hollow, door, slots and tap area.</summary>
    public static GameObject BuildStand(TypeStand type) => BuildStand<StandingBase>(type);

    /// <summary>One branch model with a branch class of its own (the versus match's).</summary>
    public static GameObject BuildStand<T>(TypeStand type) where T : StandingBase, new()
    {
        int n = LevelFile.Capacity(type);
        float spacing = SlotSpacing[Math.Clamp((int)type, 0, 4)];
        var go = new GameObject("Stand_" + type);
        var stand = go.AddComponent<T>();
        stand.data = new StandData { type = type, numSlot = n };
        stand.birdScale = BirdScaleFor(type);

        float length = LengthOf(type);
        var perch = Piece(go.Transform, "Perch", GameArt.Load(ArtCatalog.PerchPath), new Vector2(SlotsStartX - 0.35f, 0), "Stand", 0);
        perch.SlicedSize = new Vector2(length - SlotsStartX + 0.35f, perch.Sprite!.WorldSize.Y);

        // The trunk house with its hollow, the door over the hollow, and the window birds drop through.
        var house = new GameObject("House");
        house.Transform.SetParent(go.Transform, false);
        house.Transform.LocalPosition = new Vector3(HouseCenter.X, HouseCenter.Y, 0);
        house.Transform.LocalScale = new Vector3(HouseScale, HouseScale, 1);
        var hollowLocal = (HollowCenter - HouseCenter) / HouseScale;
        // The trunk stands so that the hollow painted into its bark is where the hollow's pieces go.
        stand.icon = Piece(house.Transform, "Icon", GameArt.Load(ArtCatalog.BranchSkinPiece(0, "Standing")),
            new Vector2(0, hollowLocal.Y - GameArt.HouseHollowCenter.Y), "Stand", 1);
        stand.inner = Piece(house.Transform, "Inner", GameArt.Load(ArtCatalog.BranchSkinPiece(0, "Inner")), hollowLocal, "Stand", 2);
        stand.outer = Piece(house.Transform, "Outer", GameArt.Load(ArtCatalog.BranchSkinPiece(0, "Outer")), hollowLocal, "Stand", 4);
        stand.rightOuter = Piece(house.Transform, "RightOuter", GameArt.Load(ArtCatalog.BranchSkinPiece(2, "RightDoor")), hollowLocal, "Stand", 4);
        stand.rightOuter.Enabled = false;
        stand.frame = Piece(house.Transform, "Frame", GameArt.Load(ArtCatalog.BranchSkinPiece(0, "Frame")), hollowLocal, "Stand", 5);
        stand.door = stand.outer;
        stand.rightDoor = stand.rightOuter;
        stand.RightDoorRestX = hollowLocal.X;

        var maskGo = new GameObject("MaskDoor");
        maskGo.Transform.SetParent(go.Transform, false);
        maskGo.Transform.LocalPosition = new Vector3(HollowCenter.X, HollowCenter.Y, 0);
        var mask = maskGo.AddComponent<ClipWindow>();
        mask.Size = HollowSize;
        stand.maskDoor = mask;
        stand.outer.Clip = mask;
        stand.rightOuter.Clip = mask;
        stand.normalMaskDoor = GameArt.Load(ArtCatalog.BranchSkinPiece(0, "Mask"));

        var windowGo = new GameObject("MaskWindow");
        windowGo.Transform.SetParent(go.Transform, false);
        windowGo.Transform.LocalPosition = new Vector3(HollowCenter.X, HollowCenter.Y, 0);
        var window = windowGo.AddComponent<ClipWindow>();
        window.Size = HollowSize * 0.94f;
        stand.maskWindow = window;
        stand.spaceOpenDoor = HollowSize.X * 1.05f;

        // Birds rest under this holder while the column re-lays out around an extra branch.
        var holder = new GameObject("Birds");
        holder.Transform.SetParent(go.Transform, false);
        stand.parentBird = holder.Transform;
        var behind = new GameObject("BehindBirds");
        behind.Transform.SetParent(go.Transform, false);
        stand.behindParentBird = behind.Transform;

        for (int i = 0; i < n; i++)
        {
            var slotGo = new GameObject("Slot" + i);
            slotGo.Transform.SetParent(go.Transform, false);
            float x = SlotsStartX + (i + 0.5f) * spacing;
            slotGo.Transform.LocalPosition = new Vector3(x, 0, 0);
            var slot = slotGo.AddComponent<SlotTran>();
            slot.posTrans = Anchor(slotGo.Transform, "PosTrans", Vector3.Zero);
            // Start birds come in from above the far side of the screen edge.
            slot.posStart = Anchor(slotGo.Transform, "PosStart", new Vector3(-x - 3.5f - i * 0.6f, 5.5f + i * 0.35f, 0));
            // The completed flock gathers at the hollow, each a little apart.
            slot.posMiddle = Anchor(slotGo.Transform, "PosMiddle",
                new Vector3(HollowCenter.X - x + (i % 2 == 0 ? -0.06f : 0.06f), HollowCenter.Y - HollowSize.Y * 0.42f, 0));
            stand.slots.Add(slot);
            stand.listPosMove.Add(slotGo.Transform);
        }
        stand.posTut = Anchor(go.Transform, "PosTut", new Vector3(SlotsStartX + n * spacing * 0.5f, -0.3f, 0));

        stand.tapLength = length;

        stand.completeStandClip = MusicManager.LoadClip("Sounds/branch_complete");
        stand.openDoorClip = MusicManager.LoadClip("Sounds/door_open");
        stand.audioDoorSource = go.AddComponent<AudioSource>();
        return go;
    }

    private static SpriteRenderer Piece(Transform parent, string name, Sprite sprite, Vector2 at, string layer, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    private static Transform Anchor(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }
}

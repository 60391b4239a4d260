using System.Collections;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames.Connect;

/// <summary>
/// The view of one board position: its tap target, the bird holder "Cat" with its bird and feather point, and the
/// items the board file put on it. Border positions are empty cells that take no taps. A cell takes taps from half
/// a second after its bird has landed.
/// </summary>
public sealed class Cell : Component
{
    public int id;
    public Vector2Int cellPosition;
    public int cellCatType;
    public bool isEmpty = true;
    public int faceDirection = 1;
    public Color cellColor;
    public RectTransform? itemContainer;
    public Button? button;
    public MiniGameBird? miniGameBird;
    public ConnectBirdMGLogic? controller;
    public PointConnectBirdMiniGame? point;
    public bool cellHasItem;
    public bool isCatScale;
    public bool isCellZooming;
    public Vector2 oldPivot;
    public readonly List<CellItem> startCellItems = new();

    /// <summary>The bird holder "Cat", or none.</summary>
    public GameObject? cat;
    private float _size = 100;
    private int _boardHeight;

    /// <summary>Background colours of <see cref="SetCellColor"/> by bird type.</summary>
    private static readonly Color[] TypeColors =
    [
        B(255, 140, 0), B(139, 69, 19), B(255, 105, 180), B(153, 51, 255),
        B(248, 248, 255), B(51, 102, 0), B(255, 215, 0), B(127, 255, 212),
    ];

    private static Color B(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>Takes its button, binds its tap, stores the round; it takes no taps until its bird has landed.</summary>
    public void Initialize(ConnectBirdMGLogic controllerParam)
    {
        controller = controllerParam;
        var back = Transform.Find("Background")?.GameObject.GetComponent<Image>();
        button = GameObject.GetComponent<Button>() ?? GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.Transition = SelectableTransition.None;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(OnCellClicked);
        button.Interactable = false;
        itemContainer = Transform.Find("Items") as RectTransform;
    }

    /// <summary>The cell's size on the board and the board's height (the birds' scale goes by it).</summary>
    public void Place(float size, int boardHeight)
    {
        _size = size;
        _boardHeight = boardHeight;
    }

    /// <summary>Shows the cell's bird: a fresh holder, and a bird that flies in and lands; the cell takes taps 0.5 s later.</summary>
    public void SetCellCat()
    {
        if (cat.IsAlive()) Destroy(cat);
        cat = null;
        miniGameBird = null;
        isEmpty = cellCatType <= 0;
        if (button is not null) button.Interactable = false;
        var assets = controller?.gameAssets;
        if (isEmpty || assets is null || cellCatType > assets.catPrefabs.Count) return;
        cat = Instantiate(assets.catPrefabs[cellCatType - 1], Transform);
        cat.Name = "Cat";
        cat.RectTransform!.Place(Vector2.Zero, new Vector2(_size, _size));
        var holder = cat;
        var landing = MiniGameBird.AnchoredPlace(_size) - new Vector2(0, MiniGameBird.LandingDrop);
        var bird = assets.SpawnBird(cellCatType - 1, landing.X, landing.Y, cat.Transform, _boardHeight, () =>
        {
            if (holder.IsAlive() && holder == cat) StartRoutine(Helper.StartAction(Wait, 0.5f));
        });
        if (bird is null) return;
        bird.GameObject.Name = "miniGameBird";
        miniGameBird = bird;
        if (itemContainer is not null)
        {
            itemContainer.SetParent(cat.Transform, false);
            itemContainer.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>A position outside the played board: no taps, no hint glow, no bird.</summary>
    public void RemoveCellNotOnBoard()
    {
        if (button is not null) button.Interactable = false;
        SetHint(false);
        if (cat.IsAlive()) Destroy(cat);
        cat = null;
        miniGameBird = null;
        isEmpty = true;
    }

    private void SetHint(bool on)
    {
        Transform.Find("Hint/Shine")?.GameObject.SetActive(on);
        Transform.Find("Hint/Radial")?.GameObject.SetActive(on);
    }

    /// <summary>The board file put an item here: the bird carries a feather point, placed on it 2 s after the build.</summary>
    public void AddStartCellItem(CellItem cellItem)
    {
        startCellItems.Add(cellItem);
        cellHasItem = true;
        StartRoutine(SpawnItemInside());
    }

    private IEnumerator SpawnItemInside()
    {
        yield return new WaitForSeconds(2f);
        if (isEmpty || !cat.IsAlive() || controller is null || point.IsAlive()) yield break;
        if (!controller.PlaceFeather(cellPosition)) yield break;
        var template = controller.gameAssets?.point;
        if (template is null) yield break;
        var offset = new Vector3(0.1f, -0.1f, 0) * WorldUnits.Pixels;
        var go = SimplePool2.Spawn(template.GameObject, cat.Transform.Position + offset, Quaternion.Identity);
        go.Transform.SetParent(cat.Transform, true);
        go.Transform.LocalScale = Vector3.One;
        go.Name = "point";
        var p = go.GetComponent<PointConnectBirdMiniGame>()!;
        if (p.post is { } post)
        {
            post.SizeDelta = new Vector2(_size * 0.42f, _size * 0.42f);
            post.AnchoredPosition = new Vector2(_size * 0.22f, _size * 0.28f);
            post.LocalScale = Vector3.One;
        }
        p.id = id;
        point = p;
        controller.point.Add(p);
        p.HandleScaleInOut();
    }

    /// <summary>
    /// A matched bird leaves (or a sliding bird's old cell empties): no taps, its feather point goes to the counter,
    /// and a bird still in the holder flies out to the side it did not come from.
    /// </summary>
    public void RemoveCell()
    {
        if (button is not null) button.Interactable = false;
        SetHint(false);
        bool hadPoint = point.IsAlive();
        if (hadPoint) controller?.CollectFeather(this);
        point = null;
        cellHasItem = false;
        if (cat.IsAlive())
        {
            var bird = cat.GetComponentInChildren<MiniGameBird>();
            var assets = controller?.gameAssets;
            if (bird is not null && assets is not null)
            {
                if (assets.panelGame is not null) bird.Transform.SetParent(assets.panelGame, true);
                bird.Transform.LocalScale = new Vector3(bird.Transform.LocalScale.X * (isCatScale ? 1.2f : 1f), bird.Transform.LocalScale.Y * (isCatScale ? 1.2f : 1f), 1);
                MusicManager.Instance?.PlayOneShot(NameMusic.FlyOut, assets.birdFlyOutClip);
                var to = (bird.idLeftRight ? assets.post2 : assets.post1)?.Position ?? bird.Transform.Position + new Vector3(0, 1500, 0);
                bird.FlyOut(to, () => { if (bird.IsAlive()) SimplePool2.Despawn(bird.GameObject); });
            }
            if (hadPoint) controller?.HideTutorialHint();
            Destroy(cat);
        }
        cat = null;
        miniGameBird = null;
        isCatScale = false;
        isEmpty = true;
    }

    /// <summary>Hands the bird holder (with the bird in it) to a line shift; the cell keeps its feather flag to pay out.</summary>
    public GameObject? TakeCat()
    {
        var holder = cat;
        cat = null;
        miniGameBird = null;
        return holder.IsAlive() ? holder : null;
    }

    /// <summary>A sliding bird arrives: its holder is taken under this cell and the cell holds a bird of that type again.</summary>
    public void PutCat(GameObject holder, int type, float size)
    {
        if (cat.IsAlive() && cat != holder) Destroy(cat);
        var world = holder.Transform.Position;
        holder.Transform.SetParent(Transform, true);
        holder.Transform.Position = world;
        cat = holder;
        miniGameBird = holder.GetComponentInChildren<MiniGameBird>();
        _size = size;
        cellCatType = type;
        EnableCell();
    }

    public void EnableCell()
    {
        isEmpty = false;
        if (button is not null) button.Interactable = true;
    }

    public void DisableCell()
    {
        if (button is not null) button.Interactable = false;
    }

    /// <summary>The cell takes taps.</summary>
    public void Wait()
    {
        if (button is not null && !isEmpty && !isCatScale) button.Interactable = true;
    }

    /// <summary>The selected look: the cell shown at 1.2 in x and y (z kept), or at 1.</summary>
    public void ToggleCellScale(bool isScaleUp)
    {
        if (!cat.IsAlive()) return;
        isCatScale = isScaleUp;
        float f = isScaleUp ? 1.2f : 1f;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(f, f, s.Z);
    }

    public void ResetCellScale()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(1, 1, s.Z);
    }

    /// <summary>The reshuffle's zoom: a selected cell is un-enlarged first; the zoom plays while on.</summary>
    public void ToggleCatZoomEffect(bool value)
    {
        if (isCatScale) ToggleCellScale(false);
        isCellZooming = value;
        if (!cat.IsAlive()) return;
        cat.Transform.KillTweens();
        cat.Transform.LocalScale = new Vector3(MathF.Sign(cat.Transform.LocalScale.X == 0 ? 1 : cat.Transform.LocalScale.X), 1, 1);
        if (value) cat.Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0), 0.5f, 4).SetLoops(-1, LoopType.Restart).SetTarget(cat.Transform);
    }

    /// <summary>The bird holder faces left for −1 and right otherwise.</summary>
    public void FlipCatTo(int dir)
    {
        faceDirection = dir == -1 ? -1 : 1;
        if (cat.IsAlive()) cat.Transform.LocalScale = new Vector3(faceDirection, 1, 1);
    }

    public GameObject? GetCat()
    {
        if (isEmpty || !cat.IsAlive())
        {
            Log.Info("This cell is set to empty before " + cellPosition);
            return null;
        }
        return cat;
    }

    /// <summary>A tap: to the round's tap handler, with the click sound.</summary>
    public void OnCellClicked() => controller?.CellClicked(cellPosition);

    public Vector2Int GetCellPosition() => cellPosition;
    public void SetCellPosition(Vector2Int position) => cellPosition = position;
    public int GetCellCatType() => cellCatType;
    public void SetCellCatType(int type) => cellCatType = type;
    public bool IsCellEmpty() => isEmpty;
    public void SetCatFaceDirection(int dir) => faceDirection = dir;

    // Operations no flow of the game calls.

    public void DisplayCat() => ShowCat(true);
    public void HideCat() => ShowCat(false);

    private void ShowCat(bool show)
    {
        Log.Info((show ? "Display cat at " : "Hide cat at ") + cellPosition);
        if (cat.IsAlive()) cat.Transform.LocalScale = show ? Vector3.One : Vector3.Zero;
        if (show) EnableCell();
        else DisableCell();
    }

    public void SetCatPositionInPlaceBox()
    {
        if (cat?.RectTransform is not { } rt) return;
        oldPivot = rt.Pivot;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(0, 20);
    }

    public void SetCatPositionInPlaceOld()
    {
        if (cat?.RectTransform is not { } rt) return;
        rt.Pivot = oldPivot;
        rt.AnchoredPosition = Vector2.Zero;
    }

    public GameObject? GetPoint()
    {
        if (isEmpty)
        {
            Log.Error("This cell is set to empty before " + cellPosition);
            return null;
        }
        return point.IsAlive() ? point.GameObject : null;
    }

    public GameObject? GetCat_2() => miniGameBird.IsAlive() ? miniGameBird.GameObject : null;

    public void SetCellBackground(Sprite sprite)
    {
        if (Transform.Find("Background")?.GameObject.GetComponent<Image>() is { } img) img.Sprite = sprite;
    }

    public void SetCellColor()
    {
        cellColor = cellCatType >= 1 && cellCatType <= TypeColors.Length ? TypeColors[cellCatType - 1] : new Color(0, 0, 0, 0);
        if (Transform.Find("Background")?.GameObject.GetComponent<Image>() is { } img) img.Color = cellColor;
    }

    public Vector3 GetWorldPositionOfCellCat() =>
        cat.IsAlive() ? cat.Transform.Position : controller?.boardView?.GetCellWorldPosition(cellPosition) ?? Transform.Position;

    public void ChangeBoardLineModifierDirection(string dir) => controller?.board.ChangeBoardLineModifiersDirection(dir);
    public void BirdFlyOut() { }
    public void InitializeAllCellItems() { }
    public bool CheckHasBlockItemsInThisCell() => false;
    public bool CheckHasItemInThisCell(CELL_ITEM_TYPE itemType) => false;
}

/// <summary>A background tile of the board grid; it grows in when the board is built.</summary>
public sealed class CellBackGround : Component
{
    public const float ScaleInSeconds = 1f;

    /// <summary>Scales the tile from 0 to 1 over 1 second.</summary>
    public void ScaleIn()
    {
        Transform.KillTweens();
        Transform.LocalScale = new Vector3(0, 0, 1);
        Transform.TweenScale(new Vector3(1, 1, 1), ScaleInSeconds).SetTarget(Transform);
    }
}

/// <summary>
/// A pooled bird of the connect-pairs board: it flies in from one side, idles in its cell, shows an outline while
/// selected and flies out to the other side when matched.
/// </summary>
public sealed class MiniGameBird : Component
{
    /// <summary>The bird's drawn height at scale 1, in design pixels.</summary>
    public const float TemplateHeight = 170f;
    /// <summary>How far below its template place a bird lands.</summary>
    public const float LandingDrop = 70f;

    /// <summary>The bird came in from the first off-board point.</summary>
    public bool idLeftRight;
    public SkeletonGraphic? anim;
    public Action? callBackThisBird;
    public GameObject? outline;
    public bool isReverse;

    /// <summary>The template's place in a holder of a cell of <paramref name="size"/>: feet a little above the cell's bottom.</summary>
    public static Vector2 AnchoredPlace(float size) => new(0, -0.42f * size + LandingDrop);

    /// <summary>Plays an animation once, then loops "idle".</summary>
    public void FlyCome(string nameAction)
    {
        if (!anim.IsAlive()) return;
        var a = anim;
        a.SetAnimation(nameAction, false, () => { if (a.IsAlive()) a.State.SetAnimation(0, BirdSkeletons.Idle, true); });
    }

    /// <summary>Flies to a world position in one jump of one world unit, over 1.25 to 1.5 s, then runs the landing action.</summary>
    public void FlyOut(Vector3 world, Action? callback)
    {
        callBackThisBird = callback;
        OffOutLine();
        if (anim.IsAlive())
        {
            anim.State.ClearTracks();
            anim.Skeleton.SetToSetupPose();
            anim.State.SetAnimation(0, BirdSkeletons.Fly, true);
        }
        var facing = Transform.LocalScale;
        float dir = world.X >= Transform.Position.X ? 1 : -1;
        Transform.LocalScale = new Vector3(MathF.Abs(facing.X) * dir, facing.Y, facing.Z);
        Transform.KillTweens();
        float seconds = 1.25f + (float)Random.Shared.NextDouble() * 0.25f;
        Transform.TweenJump(world, WorldUnits.Pixels, 1, seconds).SetTarget(Transform).OnComplete(() => callBackThisBird?.Invoke());
    }

    public void OnOutLine()
    {
        if (outline.IsAlive()) outline.Transform.LocalScale = isReverse ? new Vector3(-1, 1, 1) : Vector3.One;
    }

    public void OffOutLine()
    {
        if (outline.IsAlive()) outline.Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnEnable()
    {
        OffOutLine();
        if (anim.IsAlive()) anim.State.SetAnimation(0, BirdSkeletons.Idle, true);
    }

    /// <summary>The pooled template of a bird kind (0-based): its outline glow behind, the animated bird in front.</summary>
    public static GameObject Template(int kind)
    {
        var go = GameObject.CreateUI("miniGameBird");
        go.RectTransform!.SizeDelta = new Vector2(10, 10);
        var bird = go.AddComponent<MiniGameBird>();
        var glow = UiFactory.Image("Outline", go.Transform, Progression.RewardArt.Glow(), new Color(1f, 0.97f, 0.6f, 0.95f));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0, TemplateHeight * 0.45f), new Vector2(TemplateHeight * 1.3f, TemplateHeight * 1.3f));
        glow.Transform.LocalScale = Vector3.Zero;
        bird.outline = glow.GameObject;
        var body = GameObject.CreateUI("Anim", go.Transform);
        body.RectTransform!.Place(Vector2.Zero, new Vector2(10, 10));
        var anim = body.AddComponent<SkeletonGraphic>();
        anim.RaycastTarget = false;
        anim.SkeletonData = BirdSkeletons.For(kind);
        anim.PixelsPerUnit = TemplateHeight * BirdPainter.PixelsPerUnit / BirdPainter.Size;
        anim.Skeleton.SetSkin(BirdSkeletons.SkinName(1));
        anim.Skeleton.SetSlotsToSetupPose();
        bird.anim = anim;
        return go;
    }
}

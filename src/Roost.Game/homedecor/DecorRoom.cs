using System.Numerics;
using Roost.Game.Online;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The room's slots: one decor object per slot (ordered by slot value) showing the placed item's art, and a tag on
/// each empty slot that opens the shop for it.
/// </summary>
public sealed class DecorController : Component
{
    public List<DecorObject> listDecorObject = new();
    public List<DecorTag> listDecorTags = new();
    public List<DecorIcon> listDecorIcon = new();
    public List<DecorIden> usedDecorItems = new();
    public GameDecorController? decorBox;
    /// <summary>The tags of the table and sofa slots, and the lesson's hands on them.</summary>
    public DecorTag? tagTable, tagSofa;
    public GameObject? handTutTable, handTutSofa;

    private static DecorationDatabase Catalog => DataContain.Current.decorationDatabase;

    public void Init(GameDecorController box)
    {
        decorBox = box;
        Catalog.Init();
        usedDecorItems = Catalog.GetListUsedDecorIden();
        InitDecor();
        SetupRoom();
    }

    public void InitDecor()
    {
        foreach (var o in listDecorObject) o.Init(decorBox);
        foreach (var t in listDecorTags) t.decorBox = decorBox;
    }

    /// <summary>Every slot with a used item shows it; its tags hide. Other slots keep their state.</summary>
    public void SetupRoom()
    {
        foreach (var iden in usedDecorItems)
        {
            if (Catalog.GetDecorData(iden) is null) continue;
            Place(iden);
        }
    }

    /// <summary>After a choice in the shop: the slot shows its used item again and its birds move.</summary>
    public void UpdateRoom(DecorType changeType)
    {
        usedDecorItems = Catalog.GetListUsedDecorIden();
        var iden = usedDecorItems.FirstOrDefault(i => i.type == changeType);
        if (iden is not null && Catalog.GetDecorData(iden) is not null) Place(iden);
        decorBox?.decorBirdController?.ChangeBirdActionByType(changeType);
    }

    private void Place(DecorIden iden)
    {
        var obj = ObjectOf(iden.type);
        if (obj is null) return;
        obj.GameObject.SetActive(true);
        obj.SetData(iden);
        ShowSlotMarks(iden.type, false);
    }

    /// <summary>Shows or hides the tags and markers of a slot.</summary>
    public void ShowSlotMarks(DecorType type, bool on)
    {
        foreach (var tag in listDecorTags)
            if (tag.data.type == type) tag.GameObject.SetActive(on);
        foreach (var icon in listDecorIcon)
            if (icon.decor == type) icon.icon?.SetActive(on);
    }

    /// <summary>The slot's markers and tags come in front of everything in the room, the birds included (for a lesson).</summary>
    public void BringSlotMarksForward(DecorType type)
    {
        foreach (var icon in listDecorIcon)
            if (icon.decor == type) icon.icon?.Transform.SetAsLastSibling();
        foreach (var tag in listDecorTags)
            if (tag.data.type == type) tag.Transform.SetAsLastSibling();
    }

    /// <summary>The slot holds no item.</summary>
    public bool IsEmpty(DecorType type) => Catalog.GetUsedDecorByType(type).conceptType == ConceptType.None;

    public DecorObject? ObjectOf(DecorType type) => listDecorObject.FirstOrDefault(o => o.slot == type);

    /// <summary>Nothing to refresh: the room shows the store's state from its set-up and after each choice.</summary>
    public void InitState() { }

    /// <summary>One log line per used item: the slot and the style.</summary>
    public void LogUsedDecors()
    {
        foreach (var iden in Catalog.GetListUsedDecorIden()) Log.Info($"Room: {iden.type} uses {iden.conceptType}");
    }

    /// <summary>The heart effect from every object of the slot that holds an item.</summary>
    public void ShowHeartDecor(DecorType type)
    {
        foreach (var o in listDecorObject)
            if (o.data is { } d && d.type == type && o.GameObject.ActiveSelf) decorBox?.effectController?.PlayCollectHeartEffect(o.Transform, 5);
    }
}

/// <summary>One slot's object: the placed item's picture; its children are the slot's perch points.</summary>
public sealed class DecorObject : Component
{
    public DecorType slot;
    public Button? button;
    public Image? icon;
    public DecorIden? data;
    public DecorData? decorData;
    public GameDecorController? decorBox;
    public Vector2 originalPos;
    /// <summary>The slot's box in the room; a picture of native size is fitted into it.</summary>
    public Vector2 slotSize;
    public Vector3 originalScale = Vector3.One;
    /// <summary>When set (the wall), the picture is laid as these tiles and the object's own image stays clear.</summary>
    public List<Image> tiles = new();

    public void Init(GameDecorController? box)
    {
        decorBox = box;
        originalPos = Transform is RectTransform rt ? rt.AnchoredPosition : Vector2.Zero;
        originalScale = Transform.LocalScale;
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(HandleClickOpenShop);
    }

    public void SetData(DecorIden iden)
    {
        data = iden;
        decorData = DataContain.Current.decorationDatabase.GetDecorData(iden);
        SetIcon();
        SetPerchPoint();
    }

    public void SetIcon()
    {
        var row = decorData;
        if (row?.assetBundleContent is not { } content || AssetBundleController.Current is not { } packs) return;
        packs.DownloadOrCache<Sprite>(content, sprite =>
        {
            if (!this.IsAlive() || icon is null) return;
            if (tiles.Count > 0)
            {
                foreach (var tile in tiles)
                {
                    tile.Sprite = sprite;
                    tile.Color = Color.White;
                }
                return;
            }
            icon.Sprite = sprite;
            icon.Color = Color.White;
            originalScale = new Vector3(row.scale.X, row.scale.Y, 1);
            Transform.LocalScale = originalScale;
            if (Transform is RectTransform rt) rt.AnchoredPosition = originalPos + row.offset;
        }, code => Log.Warning("Error on load Decor Item: " + row.name + "| " + code), true);
    }

    /// <summary>Perch points of the placed style (or of any style) show; the others hide.</summary>
    public void SetPerchPoint()
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<PerchPoint>() is not { } point) continue;
            bool show = point.conceptType == ConceptType.None || point.conceptType == data?.conceptType;
            point.GameObject.SetActive(show);
        }
    }

    public void ActiveBody() => GameObject.SetActive(true);
    public void DeactiveBody() => GameObject.SetActive(false);
    public DecorIden? GetData() => data;

    /// <summary>Shows the object with an item.</summary>
    public void InitState(DecorIden iden)
    {
        ActiveBody();
        SetData(iden);
    }

    /// <summary>Changes the object's item (shown).</summary>
    public void ChangeDecor(DecorIden iden) => InitState(iden);

    /// <summary>A small bounce: up to 1.1 in 0.15 s and back in 0.2 s.</summary>
    public void ShowAnim()
    {
        Transform.KillTweens();
        Transform.TweenScale(originalScale * 1.1f, 0.15f).SetUnscaled().OnComplete(() =>
        {
            if (this.IsAlive()) Transform.TweenScale(originalScale, 0.2f).SetUnscaled();
        });
    }

    /// <summary>Opens the shop on this slot; until the room's lesson has reached its end a press does nothing more.</summary>
    public void HandleClickOpenShop()
    {
        if (!TutorialHomeDecorController.CompleteTutRankHappyScore) return;
        MusicManager.Instance?.PlayClickSound();
        bool has = data is not null && data.conceptType != ConceptType.None;
        DecorShopBox.Setup(has ? slot : DecorType.Wall, has).Show();
    }
}

/// <summary>The "buy something here" mark on an empty slot.</summary>
public sealed class DecorTag : Component
{
    public DecorIden data = new();
    public GameDecorController? decorBox;
    public Button? button;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(HandleClickOpenShop);
    }

    public void Init(GameDecorController? box) => decorBox = box;
    public void SetData(DecorIden iden) => data = iden;

    public void HandleClickOpenShop()
    {
        MusicManager.Instance?.PlayClickSound();
        DecorShopBox.Setup(data.type, true).Show();
    }
}

/// <summary>A spot where a bird may sit: on a slot's object, or in the room; it can depend on slots being empty.</summary>
public sealed class PerchPoint : Component
{
    public DecorType type;
    public ConceptType conceptType;
    public bool hasBird;
    public List<DecorType> decorDependencies = new();

    /// <summary>Free of dependencies: none of the slots it depends on holds an item.</summary>
    public bool CheckDecorDepend()
    {
        var catalog = DataContain.Current.decorationDatabase;
        foreach (var dep in decorDependencies)
            if (catalog.GetUsedDecorByType(dep).conceptType != ConceptType.None) return false;
        return true;
    }

    /// <summary>Usable: shown with its parent, and free of dependencies.</summary>
    public bool CheckActive() =>
        GameObject.ActiveSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy) && CheckDecorDepend();

    public bool CanPerch() => GameObject.ActiveInHierarchy && !hasBird;
}

/// <summary>The room's perch points and the choice of a free one.</summary>
public sealed class PerchPointController : Component
{
    public List<PerchPoint> listPerchPoints = new();
    public List<PerchPoint> activePerchPoints = new();
    /// <summary>A whole number in [0, n); tests fix it.</summary>
    public Func<int, int> Random = n => System.Random.Shared.Next(n);

    /// <summary>The usable points, loaded.</summary>
    public void Init() => LoadListActivePoint();

    /// <summary>As <see cref="FindPointCanPerch"/>.</summary>
    public PerchPoint? GetRandomPoint() => FindPointCanPerch();

    /// <summary>Takes out of the usable points the first one whose dependencies are free.</summary>
    public void ChangeActivePoints(DecorType type)
    {
        _ = type;
        var first = activePerchPoints.FirstOrDefault(p => p.CheckDecorDepend());
        if (first is not null) activePerchPoints.Remove(first);
    }

    public void LoadListActivePoint()
    {
        activePerchPoints.Clear();
        foreach (var p in listPerchPoints)
            if (p.IsAlive() && p.CheckActive()) activePerchPoints.Add(p);
    }

    /// <summary>
    /// A random usable point; when it is taken, the last free one in list order. With no free point there is no
    /// answer (null) rather than a point another bird already sits on.
    /// </summary>
    public PerchPoint? FindPointCanPerch()
    {
        LoadListActivePoint();
        if (activePerchPoints.Count == 0) return null;
        var pick = activePerchPoints[Random(activePerchPoints.Count)];
        if (!pick.CanPerch())
        {
            pick = null;
            foreach (var p in activePerchPoints)
                if (p.CanPerch()) pick = p;
        }
        if (pick is null) return null;
        pick.hasBird = true;
        return pick;
    }
}

/// <summary>The player's care birds in the room, perched on the points.</summary>
public sealed class DecorBirdController : Component
{
    public PerchPointController? perchPointController;
    public List<DecorBird> listBirds = new();
    public Transform? birdParent;
    public GameDecorController? decorBox;
    public float minTime = 8, maxTime = 15;
    /// <summary>How many birds a re-perch would move, at least and below at most.</summary>
    public int minBird = 1, maxBird = 3;
    public float timer;
    public Vector2 birdSize = new(190, 190);
    /// <summary>The lesson's hand on the first bird.</summary>
    public GameObject? handTut;
    /// <summary>The bus listener that adds a bird with the posted id.</summary>
    public Action<object?>? ActionAddBird;

    public void Init(GameDecorController? box)
    {
        decorBox = box;
        AddBirdToList();
        timer = minTime + (float)System.Random.Shared.NextDouble() * (maxTime - minTime);
        foreach (var bird in listBirds)
        {
            var point = perchPointController?.FindPointCanPerch();
            if (point is not null) bird.ChangePoint(point);
            else bird.GameObject.SetActive(false);
        }
        HandleTut();
    }

    public void HandleTut() => DecorTutorial.HandleTut(this);

    public void OffButtonForTut() => DecorTutorial.OffButtonForTut(decorBox);

    private void AddBirdToList()
    {
        var roster = BirdHomeDecorController.Current;
        if (roster is null) return;
        foreach (int id in roster.lsCurrentBirdHomeDecor) Create(id);
    }

    private DecorBird? Create(int id)
    {
        var data = DataContain.Current.birdHomeDecorDatabase.GetBird(id);
        if (data is null || birdParent is null) return null;
        var bird = HomeDecor.DecorBird.Create(birdParent, data, birdSize, this);
        bird.birdHomeDecor = BirdHomeDecorController.Current?.DataBirdHomeDecor(id);
        listBirds.Add(bird);
        return bird;
    }

    /// <summary>A bird joins the room (bought in the panel): it sits on a free point, or waits hidden when none is free.</summary>
    public void AddBird(int id)
    {
        if (DecorBird(id) is not null) return;
        var bird = Create(id);
        if (bird is null) return;
        var point = perchPointController?.FindPointCanPerch();
        if (point is null)
        {
            Log.Info($"Room: no free perch point for bird {id}; it stays out of sight");
            bird.GameObject.SetActive(false);
            return;
        }
        bird.ChangePoint(point);
    }

    /// <summary>Birds on a point of the slot move to another usable point.</summary>
    public void ChangeBirdActionByType(DecorType type)
    {
        perchPointController?.LoadListActivePoint();
        foreach (var bird in listBirds)
        {
            if (bird.currPoint is null || bird.currPoint.type != type) continue;
            var point = perchPointController?.FindPointCanPerch();
            if (point is not null) bird.ChangePoint(point);
        }
    }

    public DecorBird? DecorBird(int id) => listBirds.FirstOrDefault(b => b.IsAlive() && b.id == id);

    public void HandleAddBird(int id) => AddBird(id);

    /// <summary>Nothing to refresh at scene start.</summary>
    public void InitState() { }

    /// <summary>
    /// A re-perch of a few birds (between <see cref="minBird"/> and below <see cref="maxBird"/>), each to a free usable
    /// point, when there are enough points for every bird; the room does not start it in this version.
    /// </summary>
    public void ChangeBirdAction()
    {
        if (perchPointController is not { } points || listBirds.Count == 0) return;
        points.LoadListActivePoint();
        if (points.activePerchPoints.Count < listBirds.Count) return;
        int n = Math.Min(System.Random.Shared.Next(minBird, Math.Max(minBird + 1, maxBird)), listBirds.Count);
        for (int i = 0; i < n; i++)
        {
            var bird = listBirds[System.Random.Shared.Next(listBirds.Count)];
            if (points.FindPointCanPerch() is { } point) bird.ChangePoint(point);
        }
    }

    protected override void OnEnable()
    {
        ActionAddBird = payload =>
        {
            if (payload is int id) AddBird(id);
        };
        EventDispatcher.RegisterListener(EventID.ADD_BIRD_TO_HOME_DECOR, ActionAddBird);
    }

    protected override void OnDisable()
    {
        if (ActionAddBird is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.ADD_BIRD_TO_HOME_DECOR, ActionAddBird);
    }

    protected override void Update()
    {
        timer -= Time.UnscaledDeltaTime;
        if (timer <= 0) timer = minTime + (float)System.Random.Shared.NextDouble() * (maxTime - minTime);
    }
}

/// <summary>What a bird in the room is doing (it only ever idles in this version).</summary>
public enum DecorBirdState
{
    IDLE_0 = 0,
    IDEL_1 = 1,
    IDLE_2 = 2,
    WALK = 3,
}

/// <summary>One care bird in the room: it animates by its needs every few seconds; a tap opens its panel.</summary>
public sealed class DecorBird : Component
{
    public const string FLY = "GAMEPLAY/fly", IDLE_0 = "GAMEPLAY/idle", IDLE_1 = "HOMEDECOR/idle", IDLE_2 = "HOMEDECOR/idle2",
        IDLE_3 = "HOMEDECOR/idle3", IDLE_4 = "HAIR/IDLE", IDLE_3_1 = "HOMEDECOR/idle3_1", WALK = "HOMEDECOR/walk", JUMP = "HOMEDECOR/jump",
        CLEAR = "HAIR/CLEAR", BRUSHING = "HAIR/BRUSHING", ANGRY = "SHOWER/ANGRY";
    public static readonly string[] NormalIdles = [IDLE_0, IDLE_1, IDLE_2, IDLE_3, IDLE_4];

    public int id;
    public BirdAction? body;
    public float timeChangeAnim = 5;
    public float speedMove = 2;
    public DecorBirdState currentState = DecorBirdState.IDLE_0;
    public float animTimer = -1;
    public PerchPoint? currPoint;
    public bool isFlying;
    public Button? btnShowBirdCareBox;
    public BirdHomeDecor? birdHomeDecor;
    public DecorBirdController? owner;
    private string? _playing;

    public static DecorBird Create(Transform parent, BirdHomeDecorData data, Vector2 size, DecorBirdController owner)
    {
        var go = GameObject.CreateUI("DecorBird_" + data.id, parent);
        var rt = go.RectTransform!;
        // The bird is drawn from the top of a stand as tall as itself; the touch area covers both, so a tap on the
        // bird's picture reaches its button.
        rt.SizeDelta = new Vector2(size.X, size.Y * 2);
        rt.Pivot = new Vector2(0.5f, 0f);
        var hit = go.AddComponent<Image>();
        hit.Sprite = null;
        hit.Color = new Color(1, 1, 1, 0);
        hit.RaycastTarget = true;
        var bird = go.AddComponent<DecorBird>();
        bird.id = data.id;
        bird.owner = owner;
        var action = BirdAction.Create(go.Transform, data, size);
        action.RectTransform.AnchoredPosition = Vector2.Zero;
        bird.body = action;
        var button = AccountUi.ScaleButton(go, hit);
        button.OnClick.AddListener(bird.HandlesPersonShowPopup);
        bird.btnShowBirdCareBox = button;
        bool faceRight = System.Random.Shared.Next(2) == 0;
        go.Transform.LocalScale = new Vector3(faceRight ? 1 : -1, 1, 1);
        return bird;
    }

    /// <summary>Sits on the point at once, giving the previous one up.</summary>
    public void ChangePoint(PerchPoint point)
    {
        isFlying = false;
        if (currPoint is not null && !ReferenceEquals(currPoint, point)) currPoint.hasBird = false;
        currPoint = point;
        point.hasBird = true;
        var target = point.Transform.Position;
        ChangeSide(target);
        Transform.Position = target;
    }

    public void ChangeSide(Vector3 position)
    {
        float sx = MathF.Abs(Transform.LocalScale.X);
        Transform.LocalScale = new Vector3(position.X > Transform.Position.X ? sx : -sx, Transform.LocalScale.Y, 1);
    }

    /// <summary>The loop for the bird's needs: sick, hungry, or one of the idles.</summary>
    public static string LoopFor(StateType state, Func<int, int> random) => state switch
    {
        StateType.Sick => CareBirdAnimations.Sick,
        StateType.Weakness => CareBirdAnimations.Hungry,
        _ => NormalIdles[random(NormalIdles.Length)],
    };

    protected override void Update()
    {
        if (body is null || !body._isInit) return;
        animTimer -= Time.UnscaledDeltaTime;
        if (animTimer > 0 || isFlying) return;
        var state = birdHomeDecor.IsAlive() ? birdHomeDecor!.State : StateType.Normal;
        var loop = LoopFor(state, n => System.Random.Shared.Next(n));
        if (loop != _playing)
        {
            _playing = loop;
            body.HandelActionBirdLoop(loop);
        }
        animTimer = timeChangeAnim + (float)System.Random.Shared.NextDouble() * timeChangeAnim;
    }

    public void HandlesPersonShowPopup()
    {
        MusicManager.Instance?.PlayClickSound();
        BirdShopBox.Setup(GameDecorController.Instance?.gameDecorSence, id).Show();
        // During the lesson a bird leads to its panel once.
        if (!TutorialHomeDecorController.CompleteTutUpdateBird && DecorTutorial.InProgress && btnShowBirdCareBox.IsAlive())
            btnShowBirdCareBox.Interactable = false;
    }
}

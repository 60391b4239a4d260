using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// The reward popup: the rewards as cells that pop in one after another under a turning sunburst, and one
/// Claim button. It grants nothing itself (the caller has granted already); it runs the caller's claim
/// action exactly once per <see cref="Show"/>, when Claim is tapped or when the popup closes by any other way.
/// </summary>
public class PopupRewardBase : BaseBox
{
    /// <summary>More rewards than this and the cells shrink to <see cref="ManyCellSize"/>.</summary>
    public const int ManyRewards = 9;

    public static readonly Vector2 ManyCellSize = new(240, 240);
    public static readonly Vector2 ManySpacing = new(20, 80);
    public static readonly Vector2 LayoutCellSize = new(280, 280);
    public static readonly Vector2 LayoutSpacing = new(50, 70);

    /// <summary>Seconds between the pop-ins of two cells.</summary>
    public const float CellStagger = 0.09f;

    /// <summary>Icon scale of the character gift and of every other reward.</summary>
    public const float CharacterIconScale = 4f, IconScale = 1.5f;

    /// <summary>The popup of the current scene, or null.</summary>
    public static PopupRewardBase? instance;

    public RewardElement? rewardModel;
    public RewardIAPElement? smallRewardModel;

    /// <summary>Use the small cells.</summary>
    public bool smallReward;

    /// <summary>The parent of the cells; it carries the grid.</summary>
    public Transform? contentPool;

    public Button? claimBtn;

    /// <summary>Every cell made so far, reused across openings by size.</summary>
    public List<RewardElement> _poolReward = new();

    public IReadOnlyList<GiftRewardShow> _reward = Array.Empty<GiftRewardShow>();
    public Action? _actionClaim;

    public bool isClickedClaim;
    public bool isClosing;
    public bool isX2Reward;

    /// <summary>The sparkle layers; they draw one above the popup, under the cells.</summary>
    public List<Canvas> parslayer = new();

    /// <summary>The canvas of the cells, two above the popup.</summary>
    public Canvas? canvasRewardContent;

    /// <summary>Played when the popup opens.</summary>
    public AudioClip? rewardClip;

    /// <summary>Runs once after a claim by closing, then is cleared.</summary>
    public Action? actionMoreClaim;

    public bool isAddValueItem;
    public Routine? showBtnClaimIE;

    /// <summary>The large sunburst behind the cells.</summary>
    public Transform? raysObj;

    /// <summary>The twinkling sparkles of the sparkle layer.</summary>
    public List<Image> sparkles = new();

    static PopupRewardBase()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The grid on <see cref="contentPool"/>, or null.</summary>
    public RewardGridLayout? Grid => contentPool?.GameObject.GetComponent<RewardGridLayout>();

    /// <summary>The cells shown now, in list order.</summary>
    public IEnumerable<RewardElement> ShownCells =>
        contentPool is null ? [] : contentPool.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf)
            .Select(g => g.GetComponent<RewardElement>()).OfType<RewardElement>();

    // ---------------------------------------------------------------- opening

    /// <summary>The popup of this scene, made from "UI/Popups/PopupRewardBase" on first use; it is shown by <see cref="Show"/>.</summary>
    public static PopupRewardBase Setup(bool smallReward = false, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        var box = SetupBox<PopupRewardBase>(PathModels.POPUP_REWARD_BASE, () => BuildLayout<PopupRewardBase>("PopupRewardBase"), b => b.Init());
        instance = box;
        box.InitBoxSave(isSaveBox, actionOpenBoxSave);
        box.InitState(smallReward);
        return box;
    }

    public virtual void Init() { }

    public virtual void InitState(bool smallReward) => this.smallReward = smallReward;

    protected override void OnAwake()
    {
        rewardClip ??= MusicManager.LoadClip(SoundFiles.Reward);
        // The stack may give the popup another order later (a popup under it closes): the layers follow.
        OnChangeLayer += _ => SortLayers();
    }

    protected override void Update()
    {
        if (raysObj.IsAlive()) raysObj.LocalEulerAngles = new Vector3(0, 0, raysObj.LocalEulerAngles.Z - 12f * Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Shows <paramref name="reward"/> in list order and opens a claim cycle for <paramref name="actionClaim"/>.
    /// <paramref name="timeShowClaimNow"/> is kept for the callers; the Claim button is there at once.
    /// </summary>
    public virtual PopupRewardBase Show(IReadOnlyList<GiftRewardShow>? reward, Action? actionClaim, float timeShowClaimNow = 0)
    {
        _ = timeShowClaimNow;
        Log.Info("============= AAA ============== ");
        if (reward is null)
        {
            Log.Warning("Reward popup opened without a reward list; showing none");
            reward = Array.Empty<GiftRewardShow>();
        }

        // Opened again before the last cycle was claimed: that caller's action still runs, once.
        if (GameObject.ActiveSelf && !isClickedClaim && _actionClaim is not null)
        {
            var earlier = _actionClaim;
            _actionClaim = null;
            isClickedClaim = true;
            RunClaimAction(earlier);
        }

        if (claimBtn.IsAlive())
        {
            claimBtn.OnClick.RemoveAllListeners();
            claimBtn.OnClick.AddListener(Claim);
            claimBtn.Interactable = true;
        }
        if (isAnim && mainPanel.IsAlive())
        {
            mainPanel.KillTweens();
            mainPanel.LocalScale = Vector3.Zero;
            mainPanel.TweenScale(1f, AppearDuration).SetEase(Ease.OutBack).SetUnscaled().SetTarget(mainPanel);
        }

        base.Show();
        _actionClaim = actionClaim;
        ClearPool();
        SortLayers();

        if (reward.Count > ManyRewards && Grid is { } grid)
        {
            grid.cellSize = ManyCellSize;
            grid.spacing = ManySpacing;
        }

        var database = GiftCatalog();
        for (int i = 0; i < reward.Count; i++)
        {
            var gift = reward[i];
            if (gift is null)
            {
                Log.Warning($"Reward popup: entry {i} is empty; skipped");
                continue;
            }
            var cell = GetRewardElement();
            if (cell is null) continue;
            var picture = gift.icon ?? GetIcon(gift.type, database);
            int amount = gift.amount;
            var display = gift.rewardAnim ?? GetAnim(gift.type, database);
            cell.appearDelay = i * CellStagger;
            cell.Init(picture, amount, display, true);
            if (cell.iconImg.IsAlive())
            {
                float s = GiftDatabase.IsCharacter(gift.type) ? CharacterIconScale : IconScale;
                cell.iconImg.Transform.LocalScale = new Vector3(s, s, 1);
            }
        }
        Grid?.Relayout();

        _reward = reward;
        isClickedClaim = false;
        isClosing = false;
        OnCloseBox = () =>
        {
            isClosing = true;
            Claim();
            var more = actionMoreClaim;
            actionMoreClaim = null;
            more?.Invoke();
        };

        if (claimBtn.IsAlive())
        {
            claimBtn.Transform.KillTweens();
            claimBtn.Transform.LocalScale = Vector3.One;
        }
        isX2Reward = false;
        StartSparkles();
        MusicManager.Instance?.PlayOneShot(rewardClip);
        return this;
    }

    /// <summary>Sparkle layers one above the popup's canvas, the cells two above.</summary>
    protected void SortLayers()
    {
        int order = popupCanvas.IsAlive() ? popupCanvas.SortingOrder : BoxController.BASE_INDEX_LAYER;
        if (canvasRewardContent.IsAlive())
        {
            canvasRewardContent.OverrideSorting = true;
            canvasRewardContent.SortingLayerName = PopupSortingLayer;
            canvasRewardContent.SortingOrder = order + 2;
        }
        foreach (var layer in parslayer)
        {
            if (!layer.IsAlive()) continue;
            layer.OverrideSorting = true;
            layer.SortingLayerName = PopupSortingLayer;
            layer.SortingOrder = order + 1;
        }
    }

    private void StartSparkles()
    {
        for (int i = 0; i < sparkles.Count; i++)
        {
            var s = sparkles[i];
            if (!s.IsAlive()) continue;
            s.KillTweens();
            s.Transform.KillTweens();
            s.Color = new Color(1, 1, 1, 0);
            float delay = 0.15f * i;
            s.TweenFade(1f, 0.7f).SetDelay(delay).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(s);
            s.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            s.Transform.TweenScale(1.15f, 0.7f).SetDelay(delay).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(s.Transform);
        }
    }

    // ---------------------------------------------------------------- claim once

    /// <summary>The Claim button: the claim step once, with a click.</summary>
    public virtual void Claim()
    {
        if (isClickedClaim) return;
        bool byClosing = isClosing;
        ClaimSuccess();
        // Closing by another way made its own sound already (or the scene is going away).
        if (!byClosing) MusicManager.Instance?.PlayClickSound();
    }

    /// <summary>Marks the cycle claimed, closes the popup (unless it is closing) and runs the caller's action.</summary>
    public virtual void ClaimSuccess()
    {
        isClickedClaim = true;
        if (!isClosing) Close();
        var action = _actionClaim;
        _actionClaim = null;
        RunClaimAction(action);
        if (claimBtn.IsAlive()) claimBtn.Interactable = false;
    }

    /// <summary>Waits 0.8 s, then claims.</summary>
    public System.Collections.IEnumerator ClaimWithDelay()
    {
        yield return new WaitForSecondsRealtime(0.8f);
        ClaimSuccess();
    }

    private static void RunClaimAction(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "The reward popup's claim action failed"); }
    }

    // ---------------------------------------------------------------- cells

    /// <summary>A hidden pooled cell of the current size, shown; or a new one made from the template of that size.</summary>
    public virtual RewardElement? GetRewardElement()
    {
        foreach (var cell in _poolReward)
        {
            if (!cell.IsAlive() || cell.GameObject.ActiveSelf || cell.smallRewardElement != smallReward) continue;
            cell.GameObject.SetActive(true);
            cell.Transform.SetAsLastSibling();
            return cell;
        }
        RewardElement? model = smallReward ? smallRewardModel : rewardModel;
        if (!model.IsAlive())
        {
            Log.Error($"Reward popup has no {(smallReward ? "small" : "normal")} cell template; the reward is not shown");
            return null;
        }
        var made = Instantiate(model, contentPool);
        made.GameObject.SetActive(true);
        made.smallRewardElement = smallReward;
        _poolReward.Add(made);
        return made;
    }

    /// <summary>Hides every pooled cell.</summary>
    public void ClearPool()
    {
        foreach (var cell in _poolReward)
            if (cell.IsAlive()) cell.GameObject.SetActive(false);
    }

    public Sprite? GetIcon(GiftType type) => GetIcon(type, GiftCatalog());

    public GameObject? GetAnim(GiftType type) => GetAnim(type, GiftCatalog());

    private static Sprite? GetIcon(GiftType type, GiftDatabase? database) => database?.GetIconItem(type);

    private static GameObject? GetAnim(GiftType type, GiftDatabase? database) => database?.GetAnimItem(type);

    private static GiftDatabase? GiftCatalog()
    {
        try { return DataContain.Current.giftDatabase; }
        catch (Exception ex)
        {
            Log.Warning("Reward popup: the reward catalog is not available (" + ex.Message + "); cells show no catalog pictures");
            return null;
        }
    }

    // ---------------------------------------------------------------- layout

    /// <summary>
    /// The reward popup's layout with the box <typeparamref name="T"/>: a dim backdrop, the "Congratulations!"
    /// ribbon, a slowly turning sunburst and sparkles on their own layer, the cell grid on a layer above them
    /// and the Claim button. The two cell templates are kept hidden on the root.
    /// </summary>
    protected static GameObject BuildLayout<T>(string name) where T : PopupRewardBase, new()
    {
        var canvas = Canvas.Create(name, PopupSortingLayer, BoxController.BASE_INDEX_LAYER);
        var root = canvas.GameObject;
        root.SetActive(false);
        var box = root.AddComponent<T>();
        box.isPopup = true;

        // A plain deep veil: the board behind must not compete with the rewards.
        var dim = UiFactory.Image("Dim", root.Transform, null, new Color(0.03f, 0.05f, 0.12f, 0.82f));
        dim.RectTransform.Stretch();
        dim.RaycastTarget = true;

        var panel = GameObject.CreateUI("MainPanel", root.Transform).RectTransform!;
        panel.Place(new Vector2(0, 20), new Vector2(1060, 1500));
        box.mainPanel = panel;

        // Sparkle layer: the big sunburst and the twinkles, one order above the popup.
        var sparkleGo = GameObject.CreateUI("Particles", panel);
        sparkleGo.RectTransform!.Stretch();
        var sparkleCanvas = sparkleGo.AddComponent<Canvas>();
        box.parslayer.Add(sparkleCanvas);
        var rays = UiFactory.Image("Rays", sparkleGo.Transform, RewardArt.Sunburst(), new Color(1f, 0.86f, 0.4f, 0.55f));
        rays.RaycastTarget = false;
        rays.RectTransform.Place(new Vector2(0, 30), new Vector2(1250, 1250));
        box.raysObj = rays.Transform;
        var spots = new Vector2[]
        {
            new(-430, 430), new(400, 480), new(-480, -120), new(470, -60),
            new(-300, -460), new(320, -420), new(-60, 560), new(150, -520),
        };
        for (int i = 0; i < spots.Length; i++)
        {
            var sparkle = UiFactory.Image("Sparkle" + i, sparkleGo.Transform, GameArt.Sparkle());
            sparkle.RaycastTarget = false;
            float s = i % 3 == 0 ? 90 : 64;
            sparkle.RectTransform.Place(spots[i], new Vector2(s, s));
            box.sparkles.Add(sparkle);
        }

        var ribbon = UiFactory.Image("Ribbon", panel, GameArt.Ribbon());
        ribbon.Type = ImageType.Sliced;
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(new Vector2(0, 650), new Vector2(900, 180));
        var title = UiFactory.Label("Title", ribbon.Transform, Localization.Get(LocalizationKey.CONGRATULATIONS), 68, PopupLayout.TitleColor);
        title.Font = GameFonts.Bold;
        title.OutlineColor = PopupLayout.TitleOutline;
        title.OutlineWidth = 5;
        title.BestFit = true;
        title.MinSize = 30;
        title.Wrap = false;
        title.RectTransform.Stretch(120, 45, 120, 35);
        title.GameObject.AddComponent<UILocalize>().key = LocalizationKey.CONGRATULATIONS;

        // Cells, two orders above the popup.
        var cellsGo = GameObject.CreateUI("RewardContent", panel);
        cellsGo.RectTransform!.Place(new Vector2(0, 40), new Vector2(1060, 1060));
        box.canvasRewardContent = cellsGo.AddComponent<Canvas>();
        var content = GameObject.CreateUI("ContentPool", cellsGo.Transform);
        content.RectTransform!.Stretch();
        var grid = content.AddComponent<RewardGridLayout>();
        grid.cellSize = LayoutCellSize;
        grid.spacing = LayoutSpacing;
        box.contentPool = content.Transform;

        var claimImg = UiFactory.Image("ClaimButton", panel, GameArt.Button(ButtonStyle.Green));
        claimImg.Type = ImageType.Sliced;
        claimImg.RectTransform.Place(new Vector2(0, -640), new Vector2(440, 160));
        var claim = claimImg.GameObject.AddComponent<Button>();
        claim.Transition = SelectableTransition.Scale;
        claim.TargetGraphic = claimImg;
        var caption = UiFactory.Caption("Label", claimImg.Transform, Localization.Get(LocalizationKey.CLAIM), 62, 24);
        caption.RectTransform.Stretch(16, 16, 16, 10);
        caption.GameObject.AddComponent<UILocalize>().key = LocalizationKey.CLAIM;
        box.claimBtn = claim;

        var templates = GameObject.CreateUI("Templates", root.Transform);
        templates.SetActive(false);
        box.rewardModel = RewardElement.Build<RewardElement>("RewardElement", templates.Transform, LayoutCellSize.X);
        box.smallRewardModel = RewardElement.Build<RewardIAPElement>("RewardIAPElement", templates.Transform, 200);
        return root;
    }
}

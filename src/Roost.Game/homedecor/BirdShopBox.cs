using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The bird panel: every catalog bird in a list (<see cref="BirdShopView"/>), the chosen one on its stage with its
/// stats and upgrades (<see cref="BirdShopController"/>), and its care actions (<see cref="BirdHomeDecorFeature"/>).
/// </summary>
public sealed class BirdShopBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/UpdateBird/BirdShopBox";
    public static readonly Vector2 PanelSize = new(1000, 1800);

    public static BirdShopBox? instance;

    public BirdShopController? birdShopController;
    public BirdShopView? shopView;
    public BirdHomeDecorFeature? birdFeatureController;
    public BirdHomeDecorData? selectedBird;
    /// <summary>The opening and choice history; its last entry is the bird every part acts on.</summary>
    public List<BirdHomeDecorData> lsBirdSelectionItems = new();
    /// <summary>The roster's instance of the selected bird, or null when it is not owned.</summary>
    public BirdHomeDecor? birdHomeDecor;
    public GameDecorSence? gameDecorSence;
    public Button? closeBtn, bigCloseBtn;
    private Action<object?>? tempAction;

    static BirdShopBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The record every part of the panel acts on.</summary>
    public BirdHomeDecorData? SelectedBird => lsBirdSelectionItems.Count > 0 ? lsBirdSelectionItems[^1] : selectedBird;

    public static BirdShopBox Setup(GameDecorSence? sence, int idBird, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<BirdShopBox>(ResourcePath, BuildResource, b => b.Init(sence));
        instance = box;
        box.InitState(idBird);
        return box;
    }

    public void Init(GameDecorSence? sence)
    {
        gameDecorSence = sence;
        closeBtn?.OnClick.AddListener(OnClickClose);
        bigCloseBtn?.OnClick.AddListener(OnClickClose);
        birdShopController?.Init(this);
        shopView?.Init(this);
        birdFeatureController?.Init(this);
        tempAction = payload =>
        {
            if (payload is int id) HandleBuyCompleteIAPBird(id);
        };
        EventDispatcher.RegisterListener(EventID.BUY_COMPLETE_IAP_BIRD_HOMEDECOR, tempAction);
    }

    protected override void OnDestroy()
    {
        if (tempAction is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.BUY_COMPLETE_IAP_BIRD_HOMEDECOR, tempAction);
        base.OnDestroy();
    }

    /// <summary>Opens the panel on a bird; an id missing from the catalog leaves the panel as it was.</summary>
    public void InitState(int idBird)
    {
        var data = DataContain.Current.birdHomeDecorDatabase.GetBird(idBird);
        if (data is null)
        {
            Log.Error("List Bird Home Decor Is Empty!!!");
            return;
        }
        selectedBird = data;
        lsBirdSelectionItems.Add(data);
        birdHomeDecor = LiveOf(data);
        ReloadStat();
        birdFeatureController?.TutorialCheck();
    }

    private static BirdHomeDecor? LiveOf(BirdHomeDecorData data)
    {
        var roster = BirdHomeDecorController.Current;
        return roster is not null && roster.HasOwnedBird(data.id) ? roster.DataBirdHomeDecor(data.id) : null;
    }

    /// <summary>A bird chosen in the list: the history moves on by one and the panel shows it.</summary>
    public void Choose(BirdHomeDecorData data)
    {
        if (lsBirdSelectionItems.Count > 0) lsBirdSelectionItems.RemoveAt(0);
        lsBirdSelectionItems.Add(data);
        birdHomeDecor = LiveOf(data);
        birdShopController?.InitState();
    }

    /// <summary>The panel and the list again (after an upgrade or an evolve).</summary>
    public void ReloadStat()
    {
        birdShopController?.InitState();
        shopView?.InitState();
    }

    public void HandleBuyCompleteIAPBird(int id)
    {
        InitState(id);
        GameDecorController.Instance?.decorBirdController?.AddBird(id);
    }

    /// <summary>After an evolve: the bird dances once.</summary>
    public void ShowBirdHappy() => birdShopController?.ShowBirdHappy();

    /// <summary>The feed and rescue popups' close: the panel draws its bird's state again.</summary>
    public void Redraw()
    {
        if (!this.IsAlive()) return;
        if (birdShopController is { } panel) panel.currentState = StateType.None;
        Show();
        birdShopController?.SetState();
    }

    /// <summary>Developer action (its button only in debug builds): the first bird sold for money joins the roster.</summary>
    public void CheatChimDo() => CheatBird(BirdHomeDecorController.ID_BIRD_CEPHEUS);

    /// <summary>Developer action (its button only in debug builds): the second bird sold for money joins the roster.</summary>
    public void CheatChimXanh() => CheatBird(BirdHomeDecorController.ID_BIRD_SHAROS);

    private void CheatBird(int id)
    {
        BirdHomeDecorController.UnlockBirdHomeDecor(id);
        Log.Info($"Developer: care bird {id} unlocked");
        HandleBuyCompleteIAPBird(id);
    }

    /// <summary>Closing; at the end of the upgrade lesson the room's hand moves to the table's tag.</summary>
    public void OnClickClose()
    {
        MusicManager.Instance?.PlayClickSound();
        gameDecorSence?.CheckShowNotification();
        var panel = birdShopController;
        if (!TutorialHomeDecorController.CompleteTutUpdateBird && panel is not null && panel.handTut.IsAlive())
        {
            TutorialHands.Release(ref panel.handTut);
            if (GameDecorController.Instance?.decorController is { } decor) DecorTutorial.ShowTableStage(decor);
            TutorialHomeDecorController.CompleteTutUpdateBird = true;
        }
        shopView?.SetCellsInteractable(_ => true);
        Close();
    }

    // ---------------------------------------------------------------- layout

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<BirdShopBox>("BirdShopBox", LocalizationKey.DECOR_BIRDS, PanelSize, closeButton: false);
        var body = parts.Body;
        box.closeBtn = CareBoxParts.CloseButton(parts.Panel);
        box.bigCloseBtn = parts.Dim.GameObject.GetComponent<Button>() ?? parts.Dim.GameObject.AddComponent<Button>();
        box.bigCloseBtn.TargetGraphic = parts.Dim;
        box.birdShopController = BirdShopController.Build(box.GameObject, body);
        box.birdFeatureController = BirdHomeDecorFeature.Build(box.GameObject, body);
        box.birdFeatureController.BuildLessonParts(body);
        box.shopView = BirdShopView.Build(box.GameObject, body);
#if DEBUG
        // Developer buttons: the two birds sold for money.
        var cheat10 = UiFactory.Button("CheatBird10", parts.Panel, "+" + BirdHomeDecorController.ID_BIRD_CEPHEUS, new Vector2(130, 70), Color.Hex("#888888"), 32);
        cheat10.RectTransform.Place(new Vector2(-420, 820), new Vector2(130, 70));
        cheat10.OnClick.AddListener(box.CheatChimDo);
        var cheat11 = UiFactory.Button("CheatBird11", parts.Panel, "+" + BirdHomeDecorController.ID_BIRD_SHAROS, new Vector2(130, 70), Color.Hex("#888888"), 32);
        cheat11.RectTransform.Place(new Vector2(-280, 820), new Vector2(130, 70));
        cheat11.OnClick.AddListener(box.CheatChimXanh);
#endif
        return parts.Root;
    }
}

using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>The tab the IQ ranking shows.</summary>
public enum stateIQLeaderBoard
{
    none = 0,
    world = 1,
    local = 2,
}

/// <summary>
/// The IQ ranking popup, opened from the features hub: the world tab lists the world ranking with the player's
/// own row pinned under it (opening it uploads the stored IQ score); the local tab is still to come. Closing it
/// goes back to the features hub.
/// </summary>
public sealed class LeaderBoardIQBox : BaseBox
{
    /// <summary>The popup of this scene, or null.</summary>
    public static LeaderBoardIQBox? instance;

    public Button? closeBtn;
    public Button? worldBtn;
    public Button? localBtn;
    /// <summary>The list's panel.</summary>
    public RectTransform? scrollContent;
    public Text? comingSoonText;
    public Image? worldTabIcon;
    public Image? localTabIcon;
    public Sprite? activateTabIcon;
    public Sprite? deactivateTabIcon;
    public stateIQLeaderBoard stateIQLeaderBoard;
    public IQLeaderboard? leaderBoard;

    public static readonly Vector2 PanelSize = new(960, 1580);
    private const float ListHeight = 1000f;

    static LeaderBoardIQBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>
    /// The popup of this scene, made from "UI/Popups/LeaderBoardIQBox" (and wired) on first use, started again on
    /// the world tab. The caller shows it. The two arguments are not used.
    /// </summary>
    public static LeaderBoardIQBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        var box = SetupBox<LeaderBoardIQBox>(PathModels.LEADER_BOARD_IQ_BOX, BuildResource, b => b.Init());
        instance = box;
        try { box.InitState(); }
        catch (Exception ex) { Log.Exception(ex, "IQ ranking: starting the popup failed"); }
        return box;
    }

    /// <summary>Once per popup: the buttons and the list.</summary>
    public void Init()
    {
        closeBtn.SetOnClick(HandleClose);
        worldBtn.SetOnClick(ShowWorld);
        localBtn.SetOnClick(ShowLocal);
        if (leaderBoard.IsAlive()) leaderBoard.Init();
    }

    /// <summary>At every opening: no tab yet, then the world tab.</summary>
    public void InitState()
    {
        stateIQLeaderBoard = stateIQLeaderBoard.none;
        if (comingSoonText.IsAlive()) comingSoonText.GameObject.SetActive(false);
        ShowWorld();
    }

    /// <summary>The world tab: the ranking, or a note to connect when the device is offline.</summary>
    public void ShowWorld()
    {
        MusicManager.Instance?.PlayClickSound();
        if (stateIQLeaderBoard == stateIQLeaderBoard.world) return;
        stateIQLeaderBoard = stateIQLeaderBoard.world;
        if (comingSoonText.IsAlive()) comingSoonText.GameObject.SetActive(false);
        SetTabs(world: true);
        if (!NetworkReachability.IsReachable)
        {
            ShowRisingText(Localization.Get(LocalizationKey.PLEASE_CONNECT_INTERNET));
            if (scrollContent.IsAlive()) scrollContent.GameObject.SetActive(false);
            return;
        }
        if (leaderBoard.IsAlive()) leaderBoard.InitState();
        if (scrollContent.IsAlive()) scrollContent.GameObject.SetActive(true);
    }

    /// <summary>The local tab: only a coming-soon note for now.</summary>
    public void ShowLocal()
    {
        if (stateIQLeaderBoard == stateIQLeaderBoard.local) return;
        stateIQLeaderBoard = stateIQLeaderBoard.local;
        MusicManager.Instance?.PlayClickSound();
        if (comingSoonText.IsAlive()) comingSoonText.GameObject.SetActive(true);
        if (scrollContent.IsAlive()) scrollContent.GameObject.SetActive(false);
        SetTabs(world: false);
    }

    /// <summary>The close button: a click, the popup closes and the features hub opens again.</summary>
    public void HandleClose()
    {
        MusicManager.Instance?.PlayClickSound();
        Close();
        ReturnToHub();
    }

    /// <summary>Opens the features hub again (it shows itself, loading first when the scene has none yet).</summary>
    public static void ReturnToHub()
    {
        Log.Info("IQ ranking closed: back to the features hub");
        FeatureBox.Setup();
    }

    private void SetTabs(bool world)
    {
        SetTab(worldTabIcon, world);
        SetTab(localTabIcon, !world);
    }

    private void SetTab(Image? icon, bool active)
    {
        if (!icon.IsAlive()) return;
        icon.Sprite = active ? activateTabIcon : deactivateTabIcon;
        icon.Transform.LocalScale = active ? Vector3.One : new Vector3(0.94f, 0.94f, 1);
    }

    private void ShowRisingText(string text)
    {
        var fx = GameController.Instance?.moneyEffectController;
        if (!fx.IsAlive() || !scrollContent.IsAlive())
        {
            Log.Info("IQ ranking: " + text);
            return;
        }
        fx.SpawnEffectText_FlyUp(scrollContent.Transform, text, Color.White);
    }

    /// <summary>Keeps a loading spinner turning (real time, until the object goes).</summary>
    public static void Spin(Transform t) =>
        t.TweenRotateZ(-360f, 1.1f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled().SetTarget(t);

    // ---------------------------------------------------------------- layout

    /// <summary>The layout of "UI/Popups/LeaderBoardIQBox".</summary>
    internal static GameObject BuildResource()
    {
        var parts = PopupLayout.Build("LeaderBoardIQBox", LocalizationKey.IQ_RANKING, PanelSize, closeButton: true);
        var box = parts.Root.AddComponent<LeaderBoardIQBox>();
        box.mainPanel = parts.Panel;
        box.isPopup = true;
        box.closeBtn = parts.CloseButton;
        box.activateTabIcon = GameArt.Button(ButtonStyle.Blue);
        box.deactivateTabIcon = GameArt.Button(ButtonStyle.Grey);

        var body = parts.Body;
        float top = (PanelSize.Y - 170) / 2;
        box.worldBtn = Tab(body, "WorldTab", LocalizationKey.WORLD, new Vector2(-212, top - 62), out box.worldTabIcon);
        box.localBtn = Tab(body, "LocalTab", LocalizationKey.LOCAL, new Vector2(212, top - 62), out box.localTabIcon);

        // The list panel: the list on a slightly darker inset with its spinner, and the player's own row pinned under it.
        var panel = GameObject.CreateUI("ScrollContent", body).RectTransform!;
        panel.Stretch(0, 0, 0, 134);
        box.scrollContent = panel;
        float panelTop = (PanelSize.Y - 170 - 134) / 2;
        float listY = panelTop - ListHeight / 2;
        var inset = UiFactory.Image("ListInset", panel, GameArt.Panel(), Color.Hex("#EAD7B7"));
        inset.Type = ImageType.Sliced;
        inset.RaycastTarget = false;
        inset.RectTransform.Place(new Vector2(0, listY), new Vector2(PanelSize.X - 120, ListHeight));

        var board = BuildRanking(panel, inset, parts.Root.Transform, listY, PanelSize, ListHeight);
        box.leaderBoard = board;

        // The local tab's note.
        var soon = UiFactory.Label("ComingSoon", body, Localization.Get(LocalizationKey.COMING_SOON), 60, PopupLayout.BodyTextColor);
        soon.Font = GameFonts.Bold;
        soon.RectTransform.Place(new Vector2(0, -40), new Vector2(PanelSize.X - 160, 200));
        soon.GameObject.AddComponent<UILocalize>().key = LocalizationKey.COMING_SOON;
        var bird = UiFactory.Image("Bird", soon.Transform, GameArt.Bird(1, BirdFrame.Happy));
        bird.RaycastTarget = false;
        bird.PreserveAspect = true;
        bird.RectTransform.Place(new Vector2(0, 250), new Vector2(240, 240));
        soon.GameObject.SetActive(false);
        box.comingSoonText = soon;
        return parts.Root;
    }

    /// <summary>
    /// A ranking list in <paramref name="inset"/> (rows made from a hidden model under <paramref name="root"/>) with
    /// its spinner and the player's own row pinned under it in <paramref name="panel"/>.
    /// </summary>
    internal static IQLeaderboard BuildRanking(RectTransform panel, Image inset, Transform root, float listY, Vector2 panelSize, float listHeight)
    {
        var list = RecyclingListView.Create("Scroller", inset.Transform);
        list.RectTransform.Stretch(8, 10, 8, 10);

        var board = panel.GameObject.AddComponent<IQLeaderboard>();
        board.scroller = list;
        var model = IQTableItem.Create("RowModel", root, new Vector2(panelSize.X - 136, IQLeaderboard.RowHeight), isPlayer: false);
        model.GameObject.SetActive(false);
        board.itemModel = model;

        var spinner = UiFactory.Image("Loading", inset.Transform, LeaderboardArt.Spinner(), Color.Hex("#8A5A2B"));
        spinner.RaycastTarget = false;
        spinner.RectTransform.Place(Vector2.Zero, new Vector2(120, 120));
        Spin(spinner.Transform);
        board.loadingObj = spinner.GameObject;

        // The caption belongs to the own row, so it goes with it while the list shows the player instead.
        float ownY = listY - listHeight / 2 - 131;
        var own = IQTableItem.Create("PlayerInfo", panel, new Vector2(panelSize.X - 120, 122), isPlayer: true);
        own.RectTransform.AnchoredPosition = new Vector2(0, ownY);
        var you = UiFactory.Label("YouCaption", own.Transform, Localization.Get(LocalizationKey.YOU), 30, PopupLayout.BodyTextColor, TextAnchor.MiddleLeft);
        you.Font = GameFonts.Bold;
        you.RectTransform.Place(new Vector2(-panelSize.X / 2 + 220, 96), new Vector2(300, 40));
        you.GameObject.AddComponent<UILocalize>().key = LocalizationKey.YOU;
        board.playerInfo = own;
        return board;
    }

    private static Button Tab(RectTransform body, string name, string key, Vector2 position, out Image? icon)
    {
        var img = UiFactory.Image(name, body, GameArt.Button(ButtonStyle.Grey));
        img.Type = ImageType.Sliced;
        img.RectTransform.Place(position, new Vector2(400, 112));
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.ColorTint;
        button.TargetGraphic = img;
        var label = UiFactory.Caption("Label", img.Transform, Localization.Get(key), 48, 24, wrap: false);
        label.RectTransform.Stretch(16, 12, 16, 8);
        label.GameObject.AddComponent<UILocalize>().key = key;
        icon = img;
        return button;
    }
}

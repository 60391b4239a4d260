/*
 * Builds the idle buttons and the hidden round overlay of the triple-match popup in code, then
 * connects them to the game logic. BuildRound creates the objects and hands their references to
 * the logic, asset and board view components; the small helpers below it place icons, pills and
 * holders. InitRound then adds the shop listeners and starts the logic, so BuildRound has to run
 * first: the fields it sets are skipped without a message while null. Show resets the logic before
 * each opening, and Close ends with a request for an ad.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.MiniGames.Triple;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames;

/// <summary>
/// The triple-match popup's round: the play, how-to, plus and shop buttons on the idle screen, and the round overlay
/// (clock, feather counter, board, wait perches, slot row, retry and leave buttons) that covers the popup while a round
/// is played.
/// </summary>
public sealed partial class TripleBirdMGBox
{
    public const string ClosePlacement = "Video_Close_Minigame";

    /// <summary>
    /// Set by BuildRound to a component on the popup's own root object. The methods here test it
    /// for null, so before the build they do nothing with it.
    /// </summary>
    public TripleBirdMGLogic? miniGameLogic;
    public Button? btnPlusEgg;
    public Button? btnShopEgg;
    /// <summary>
    /// Looked up in the main panel rather than created here; stays null when there is no panel or
    /// it has no CloseButton child.
    /// </summary>
    public Button? btnClose;

    /// <summary>
    /// Call once per popup, after BuildRound: each call adds the listeners again, and a doubled
    /// listener would open the shop twice per tap.
    /// </summary>
    private void InitRound()
    {
        Init();
        btnPlusEgg?.OnClick.AddListener(OpenPlushEgg);
        btnShopEgg?.OnClick.AddListener(OpenShopEgg);
        miniGameLogic?.Init();
    }

    public override void Show()
    {
        // The logic's state is set before the base class shows the popup, so the idle screen does
        // not open with the state of the last visit.
        miniGameLogic?.InitState();
        base.Show();
    }

    /// <summary>Closing the popup asks for an interstitial; a round still running ends with the popup and pays its feathers.</summary>
    public override void Close()
    {
        base.Close();
        // Requested only after the base close has run; without a controller or ads object the
        // popup still closes, just with no ad.
        GameController.Instance?.admobAds?.ShowInterstitial(false, ClosePlacement);
    }

    /// <summary>
    /// The plus button beside the turns leads to the same shop as the shop button.
    /// </summary>
    public void OpenPlushEgg() => OpenShopEgg();

    public void OpenShopEgg()
    {
        // The shop box is set up from the logic, so without it the tap has no effect and no click
        // sound.
        if (miniGameLogic is null) return;
        TripleBirdMiniGameShopBox.Setup(miniGameLogic).Show();
        MusicManager.Instance?.PlayClickSound();
    }

    // ---------------------------------------------------------------- layout

    private static readonly Color OverlayColor = Color.Hex("#FFF3DC");
    /// <summary>How far above its nest a slot's approach point hangs: birds come in over the nest and settle down into it.</summary>
    public static readonly Vector2 ApproachRise = new(0, 70);

    /// <summary>
    /// Needs a root that already carries TripleBirdMGBox with its playArea set, otherwise it
    /// throws. Returns the same root, with the overlay switched off.
    /// </summary>
    private static GameObject BuildRound(GameObject root)
    {
        var box = root.GetComponent<TripleBirdMGBox>()!;
        // The play area's parent is preferred, so that buttons and overlay are siblings of the
        // play area; if that parent is no RectTransform, they go inside the play area itself.
        var body = box.playArea!.Parent as RectTransform ?? box.playArea;
        var logic = root.AddComponent<TripleBirdMGLogic>();
        logic.box = box;
        box.miniGameLogic = logic;
        var assets = root.AddComponent<GameAssetTripleBird>();
        logic.gameAssets = assets;
        assets.textTurn = box.turnTxt;
        box.btnClose = box.mainPanel?.Find("CloseButton")?.GameObject.GetComponent<Button>();

        // Idle screen: play over the picture, how-to and shop on its corners, plus beside the turns.
        logic.buttonPlay = PopupLayout.StyledButton(body, "BtnPlay", LocalizationKey.TRIPLE_PLAY, ButtonStyle.Green, new Vector2(0, -1180 + 610), new Vector2(360, 130));
        // Replaces the position given at creation: the button now hangs 560 below the top edge of
        // body, and its size is kept.
        Top(logic.buttonPlay.GameObject.RectTransform!, 0, -560);
        logic.buttonTut = IconButton(body, "BtnInfo", GameArt.Icon(ArtIcon.Hint), 365, -175, 92);
        box.btnShopEgg = IconButton(body, "BtnShopEgg", GameArt.Icon(ArtIcon.Shop), -365, -175, 92);
        box.btnPlusEgg = PopupLayout.StyledButton(body, "BtnPlusEgg", "", ButtonStyle.Green, Vector2.Zero, new Vector2(84, 84));
        Top(box.btnPlusEgg.GameObject.RectTransform!, 430, -55);
        var plus = UiFactory.Caption("Plus", box.btnPlusEgg.Transform, "+", 60, 40, wrap: false);
        plus.RectTransform.Stretch(0, 6, 0, 0);
        var cd = UiFactory.Caption("FreeEggs", body, "", 32, 18, wrap: false);
        Top(cd.RectTransform, 0, -150);
        cd.RectTransform.SizeDelta = new Vector2(600, 44);
        assets.textCoolDown = cd;
        var playHand = UiFactory.Image("HandTut", logic.buttonPlay.Transform, GameArt.Hand());
        playHand.RaycastTarget = false;
        playHand.RectTransform.Place(new Vector2(200, -40), new Vector2(110, 132));
        playHand.GameObject.AddComponent<Shop.Pulse>();
        playHand.GameObject.SetActive(false);
        logic.handTutTripleBird = playHand.GameObject;
        // The close button may be missing, so nulls are left out and btnInGame holds only real
        // buttons.
        foreach (var b in new[] { box.btnClose, box.btnPlusEgg, box.btnShopEgg, logic.buttonTut, logic.buttonPlay })
            if (b is not null) logic.btnInGame.Add(b);

        // The round overlay.
        var overlay = UiFactory.Image("RoundOverlay", body, Resources.Load<Sprite>(MiniGamePainter.CellBackPath), OverlayColor);
        overlay.Type = ImageType.Sliced;
        // The overlay takes the taps that land between its own controls, so they do not reach the
        // idle buttons it covers.
        overlay.RaycastTarget = true;
        // Negative insets let the overlay reach past the edges of body.
        overlay.RectTransform.Stretch(-30, -30, -30, -10);
        logic.blindPanel.Add(overlay.GameObject);
        var o = overlay.RectTransform;
        var stage = GameObject.CreateUI("Stage", o).RectTransform!;
        stage.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        stage.SizeDelta = new Vector2(880, 1590);
        stage.AnchoredPosition = Vector2.Zero;

        var clock = Pill(stage, "Clock", new Vector2(-250, 705), GameArt.Icon(ArtIcon.Clock), out var clockText);
        assets.tvTimeMin = clockText;
        var second = UiFactory.Caption("TimeSecond", clock, "", 20, 10, wrap: false);
        second.RectTransform.Place(new Vector2(0, -60), new Vector2(10, 10));
        assets.tvTimeSecond = second;
        var featherPill = Pill(stage, "Feathers", new Vector2(120, 705), MiniGameArt.IconOf(GiftType.pointTripleBirdMNG), out var featherText);
        logic.tvFeather = featherText;
        featherPill.GameObject.AddComponent<CountFeatherInMnGame>();
        logic.buttonCloseBlind = IconButton(stage, "BtnCloseBlind", GameArt.Icon(ArtIcon.Close), 380, 705, 110, center: true);

        // Board holders: the layers, then flying birds, then what is drawn over everything.
        var view = stage.GameObject.AddComponent<TripleBoardView>();
        logic.boardView = view;
        // The holders fill the stage alike, so a position measured from the centre means the same
        // point in each, and a bird can change holder without converting it.
        view.CellParent = Holder(stage, "CellParent");
        var waitRow = Holder(stage, "Perches");
        var tray = UiFactory.Image("Tray", stage, GameArt.Load(TriplePainter.TrayPath));
        tray.Type = ImageType.Sliced;
        tray.RaycastTarget = false;
        tray.RectTransform.Place(new Vector2(0, -490), new Vector2(900, 180));
        view.CellMother = Holder(stage, "CellMother");
        view.PointParent = Holder(stage, "PointParent");
        view.Top = Holder(stage, "Top");
        view.gameAssets = assets;
        assets.top = view.Top;
        assets.yellowThumnails = box.yellowThumnails;
        assets.sliverThumnails = box.sliverThumnails;
        view.iconFeather = featherPill.Find("Icon") as RectTransform;
        // The icon is anchored inside its pill, so its own position is no use as a target in the
        // stage; a marker in stage coordinates takes its place.
        if (view.iconFeather is not null) view.iconFeather = Reanchor(view.iconFeather, featherPill);
        for (int n = 0; n < LevelManager.RowSize; n++)
        {
            // Six slots 146 apart, centred on the stage: x runs from -365 for n = 0 to 365 for n =
            // 5. A change of LevelManager.RowSize needs a new start and step.
            var slot = new Vector2(-365 + 146 * n, -500);
            view.lsRest.Add(slot);
            // lsRest and lsPost share the slot index and must be filled together. For slot 0 the
            // rest point is (-365, -500) and the approach point (-365, -430).
            view.lsPost.Add(slot + ApproachRise);
            var nest = UiFactory.Image("Nest" + n, tray.Transform, GameArt.Load(TriplePainter.NestPath));
            nest.RaycastTarget = false;
            // The tray is centred at x = 0, so the slot's X can be used unchanged inside it.
            nest.RectTransform.Place(new Vector2(slot.X, -40), new Vector2(130, 96));
        }
        for (int n = 0; n < LevelManager.WaitPositions; n++)
        {
            var at = new Vector2(-375 + 150 * n, -320);
            // Added in the order of PosWait.Index, which picks the perch for a waiting bird; x
            // runs from -375 to 375 in steps of 150.
            view.lsPosWait.Add(at);
            var perch = UiFactory.Image("Perch" + n, waitRow, GameArt.Load(TriplePainter.PerchPath));
            perch.RaycastTarget = false;
            // The perch is drawn 52 below the waiting point, so the bird sits above it.
            perch.RectTransform.Place(at + new Vector2(0, -52), new Vector2(128, 64));
        }
        // Points beyond the stage's sides, as 720 exceeds its half width of 440. The order counts
        // in LevelManager.GetOutside, which draws from all but the last of several points.
        view.listOutside.AddRange(new[] { new Vector2(-720, 900), new Vector2(720, 900), new Vector2(-720, 250), new Vector2(720, 250) });
        view.eggBroken = MusicManager.LoadClip("Sounds/triple_hatch");
        view.flyOutSound = MusicManager.LoadClip("Sounds/bird_fly_out");
        view.earning = MusicManager.LoadClip("Sounds/triple_clear");
        view.birdSound = MusicManager.LoadClip("Sounds/bird_call");
        view.flySound = MusicManager.LoadClip(SoundFiles.BirdFly);
        view.wrongSound = MusicManager.LoadClip("Sounds/wrong");

        var lost = UiFactory.Label("LostNote", stage, Localization.Get(LocalizationKey.TRIPLE_LOST), 44, Color.Hex("#C0392B"));
        lost.Font = GameFonts.Bold;
        lost.GameObject.AddComponent<UILocalize>().key = LocalizationKey.TRIPLE_LOST;
        lost.RectTransform.Place(new Vector2(0, -612), new Vector2(820, 64));
        lost.GameObject.SetActive(false);
        logic.lostNote = lost.GameObject;
        logic.btnRetry = PopupLayout.StyledButton(stage, "BtnRetry", LocalizationKey.TRIPLE_RETRY, ButtonStyle.Orange, new Vector2(0, -715), new Vector2(340, 120));
        var retryHand = UiFactory.Image("RetryHand", logic.btnRetry.Transform, GameArt.Hand());
        retryHand.RaycastTarget = false;
        retryHand.RectTransform.Place(new Vector2(140, -60), new Vector2(110, 132));
        retryHand.GameObject.SetActive(false);
        logic.btnRetry.GameObject.AddComponent<BtnRetryInMiniGame>().hand = retryHand.GameObject;

        var tutHand = UiFactory.Image("TutHand", view.Top, GameArt.Hand());
        tutHand.RaycastTarget = false;
        tutHand.RectTransform.Place(Vector2.Zero, new Vector2(120, 144));
        tutHand.GameObject.SetActive(false);
        var tut = stage.GameObject.AddComponent<TutorialTripleBird>();
        tut.hand = tutHand;
        logic.tut = tut;
        // Switched off last, once everything inside is built and linked; the logic reaches it
        // through blindPanel.
        overlay.GameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Anchors an element to the middle of its parent's top edge, so y is negative going down. The
    /// size is saved and set again because SizeDelta is relative to the anchors.
    /// </summary>
    private static void Top(RectTransform rt, float x, float y)
    {
        var size = rt.SizeDelta;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(x, y);
    }

    private static RectTransform Holder(RectTransform stage, string name)
    {
        var h = GameObject.CreateUI(name, stage).RectTransform!;
        h.Stretch();
        return h;
    }

    /// <summary>The feather icon's place in the stage, where flying feathers end.</summary>
    private static RectTransform Reanchor(RectTransform icon, RectTransform pill)
    {
        var mark = GameObject.CreateUI("FeatherTarget", pill.Parent).RectTransform!;
        mark.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        mark.SizeDelta = Vector2.One;
        // Pill centre, minus half its width, plus the icon's inset. The feather pill at x = 120
        // and 300 wide gives 120 - 150 + 46 = 16. The 46 must match the icon offset in Pill.
        mark.AnchoredPosition = pill.AnchoredPosition + new Vector2(-pill.SizeDelta.X / 2 + 46, 0);
        _ = icon;
        return mark;
    }

    /// <summary>
    /// With center, x and y count from the parent's centre; otherwise from the middle of its top
    /// edge, so (-365, -175) is left of the middle and 175 down.
    /// </summary>
    private static Button IconButton(RectTransform parent, string name, Sprite sprite, float x, float y, float size, bool center = false)
    {
        var img = UiFactory.Image(name, parent, sprite);
        if (center) img.RectTransform.Place(new Vector2(x, y), new Vector2(size, size));
        else
        {
            // The size must be set before Top, which keeps whatever size it finds.
            img.RectTransform.SizeDelta = new Vector2(size, size);
            Top(img.RectTransform, x, y);
        }
        var b = img.GameObject.AddComponent<Button>();
        b.Transition = SelectableTransition.Scale;
        b.TargetGraphic = img;
        return b;
    }

    private static RectTransform Pill(RectTransform parent, string name, Vector2 at, Sprite icon, out Text text)
    {
        var pill = UiFactory.Image(name, parent, GameArt.Pill(), Color.Hex("#8A4B1E"));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        pill.RectTransform.Place(at, new Vector2(300, 90));
        var img = UiFactory.Image("Icon", pill.Transform, icon);
        img.RaycastTarget = false;
        img.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        img.RectTransform.SizeDelta = new Vector2(80, 80);
        img.RectTransform.AnchoredPosition = new Vector2(46, 0);
        text = UiFactory.Caption("Text", pill.Transform, "", 44, 20, wrap: false);
        // The left inset clears the icon: centred at 46 and 80 wide, it ends at 86, and the text
        // starts at 90.
        text.RectTransform.Stretch(90, 6, 16, 6);
        return pill.RectTransform;
    }
}

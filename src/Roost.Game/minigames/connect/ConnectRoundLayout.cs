/*
 * Builds the connect-pairs popup's object tree in code and hands the pieces to the components that
 * run a round. Build makes the idle screen's controls first, then a full-size overlay holding the
 * top bar, board, tutorial hand and banner, and stores references in the box, the
 * ConnectBirdMGLogic and the GameAssets it adds. The small helpers place an element and return it.
 * Nothing is kept here between calls, and a second call on the same box would add a second set.
 * Creation order matters, because later siblings draw over earlier ones.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames.Connect;

/// <summary>
/// The connect-pairs popup's round parts: on the idle screen the play button, the how-to and shop buttons and the
/// free-turn countdown; the round overlay over the whole screen with the clock, the feather counter, retry and leave
/// buttons, and the board (background checkerboard, cells, connection effects, flying points and birds).
/// </summary>
public static class ConnectRoundLayout
{
    /// <summary>Where the board's centre sits in the overlay: under the top bar, room for 8 rows of 135 and the border ring.</summary>
    public static readonly Vector2 BoardCentre = new(0, -40);
    /// <summary>
    /// Centre line of the round's top bar, measured up from the overlay's centre. The bar's parts
    /// are 96 high, so their lower edge is at 782. A board of 8 rows plus the border ring at 135 is
    /// 1350 high, so around BoardCentre its top edge is at 635. Raising the cell size or lowering
    /// this value eats into that gap, where the banner also sits.
    /// </summary>
    public const float TopBarY = 830;

    /// <summary>
    /// Anchors an element to the middle of its parent's top edge with a centred pivot, so y runs
    /// from that edge to the element's centre and is negative inside the parent. Both anchors
    /// coincide, which makes SizeDelta the real size.
    /// </summary>
    private static RectTransform AtTop(RectTransform rt, float x, float y, float w, float h)
    {
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static void Build(ConnectBirdMGBox box, PopupParts parts)
    {
        var stage = box.playArea;
        // With no play area the method leaves before adding any component, so box.miniGameLogic is
        // not assigned.
        if (stage is null) return;
        var body = parts.Body;
        // The logic and the assets sit on the popup's own object, not on the overlay, so hiding
        // the overlay does not disable them. GameAssets drops its turn listener when it is
        // disabled.
        var logic = box.GameObject.AddComponent<ConnectBirdMGLogic>();
        box.miniGameLogic = logic;
        var assets = box.GameObject.AddComponent<GameAssets>();
        logic.gameAssets = assets;
        assets.yellowThumnails = box.yellowThumnails;
        assets.sliverThumnails = box.sliverThumnails;

        var play = PopupLayout.StyledButton(stage, "ButtonPlay", LocalizationKey.CONNECT_PLAY, ButtonStyle.Green, new Vector2(0, -170), new Vector2(320, 110));
        logic.buttonPlay = play;
        var result = UiFactory.Caption("RoundResult", stage, "", 40, 22, wrap: false);
        result.RectTransform.Place(new Vector2(0, 200), new Vector2(780, 60));
        box.resultText = result;
        // The free-turn countdown sits under the turn counter, clear of the picture.
        var freePill = UiFactory.Image("FreeTurnIn", body, GameArt.Pill(), Color.Hex("#8A4B1E"));
        freePill.Type = ImageType.Sliced;
        freePill.RaycastTarget = false;
        // Spans 104 to 156 below the body's top edge; the plus button made further down ends at
        // 97, which leaves 7 units between them.
        AtTop(freePill.RectTransform, 210, -130, 400, 52);
        var freeTurn = UiFactory.Caption("Text", freePill.Transform, "", 30, 18, wrap: false);
        freeTurn.RectTransform.Stretch(16, 4, 16, 4);
        freePill.GameObject.SetActive(false);
        assets.textCoolDown = freeTurn;
        logic.freeTurnPill = freePill.GameObject;
        // The play hand points at the button from its right, off the how-to line below.
        var playHand = UiFactory.Image("HandTutConnectBird", play.Transform, GameArt.Hand());
        // The hand covers x 155 to 255 in the stage, overlapping the edges of the play button (to
        // 160) and the how-to button (from 240), so it must let taps through.
        playHand.RaycastTarget = false;
        playHand.RectTransform.Place(new Vector2(205, -10), new Vector2(100, 120));
        // Grows for 0.5 s and shrinks for 0.5 s without end, so one pulse lasts a second.
        playHand.Transform.TweenScale(1.15f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        playHand.GameObject.SetActive(false);
        logic.handTutConnectBird = playHand.GameObject;
        // Beside play: how to play, and the turn shop.
        var howTo = CornerButton(stage, "BtnInfo", GameArt.Icon(ArtIcon.Hint), new Vector2(290, -170));
        logic.buttonTut = howTo;
        var shop = CornerButton(stage, "BtnShopEgg", GameArt.Icon(ArtIcon.Shop), new Vector2(-290, -170));
        box.btnShopEgg = shop;
        // The zero position is provisional: AtTop on the next line re-anchors the button and sets
        // its final place.
        var plus = PopupLayout.StyledButton(body, "BtnPlusEgg", "", ButtonStyle.Green, Vector2.Zero, new Vector2(84, 84));
        AtTop(plus.RectTransform, 430, -55, 84, 84);
        var plusText = UiFactory.Caption("Plus", plus.Transform, "+", 60, 40, wrap: false);
        plusText.RectTransform.Stretch(0, 6, 0, 0);
        box.btnPlusEgg = plus;
        box.btnClose = parts.CloseButton;
        // These buttons are gathered so the logic can treat them as a group; the play button is
        // not among them. The popup may come without a close button, hence the null check.
        foreach (var b in new[] { howTo, shop, plus, parts.CloseButton })
            if (b is not null) logic.btnInGame.Add(b);

        // The round overlay: over the whole screen while a round runs.
        var overlay = UiFactory.Image("BlindPanel", parts.Root.Transform, GameArt.Panel(), Color.Hex("#FFF6E4"));
        overlay.Type = ImageType.Sliced;
        // Taps that miss the round's own controls stop at this image instead of reaching the idle
        // screen behind it.
        overlay.RaycastTarget = true;
        overlay.RectTransform.Stretch();
        logic.blindPanel.Add(overlay.GameObject);
        var ov = overlay.RectTransform;

        var timerPill = UiFactory.Image("Timer", ov, GameArt.Pill(), Color.Hex("#8A4B1E"));
        timerPill.Type = ImageType.Sliced;
        timerPill.RectTransform.Place(new Vector2(-330, TopBarY), new Vector2(260, 96));
        var clock = UiFactory.Image("Icon", timerPill.Transform, GameArt.Icon(ArtIcon.Clock));
        clock.RaycastTarget = false;
        clock.RectTransform.Place(new Vector2(-85, 0), new Vector2(80, 80));
        var time = UiFactory.Caption("Time", timerPill.Transform, "", 44, 22, wrap: false);
        // The 80 inset on the left starts the text beside the clock icon instead of under it.
        time.RectTransform.Stretch(80, 6, 10, 6);
        assets.tvTimeMin = time;
        var second = UiFactory.Caption("TimeSecond", timerPill.Transform, "", 20, 10, wrap: false);
        second.RectTransform.Place(new Vector2(0, -60), new Vector2(10, 10));
        assets.tvTimeSecond = second;

        var featherPill = UiFactory.Image("Feathers", ov, GameArt.Pill(), Color.Hex("#8A4B1E"));
        featherPill.Type = ImageType.Sliced;
        featherPill.RectTransform.Place(new Vector2(-50, TopBarY), new Vector2(230, 96));
        featherPill.GameObject.AddComponent<CountFeatherInMnGame>();
        var icon = UiFactory.Image("IconFeather", featherPill.Transform, GameArt.Load("Art/Icons/PointConnectCatMNG"));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(-70, 0), new Vector2(84, 84));
        logic.iconFeather = icon.RectTransform;
        var count = UiFactory.Caption("Count", featherPill.Transform, "0", 46, 22, wrap: false);
        count.RectTransform.Stretch(80, 6, 10, 6);
        logic.tvFeather = count;

        var retry = PopupLayout.StyledButton(ov, "BtnRetry", LocalizationKey.CONNECT_RETRY, ButtonStyle.Orange, new Vector2(215, TopBarY), new Vector2(230, 96));
        logic.btnRetry = retry;
        var hand = UiFactory.Image("Hand", retry.Transform, GameArt.Hand());
        hand.RaycastTarget = false;
        // Hangs over the button's lower edge, reaching from 15 to 135 below its centre.
        hand.RectTransform.Place(new Vector2(60, -75), new Vector2(100, 120));
        hand.GameObject.SetActive(false);
        retry.GameObject.AddComponent<BtnRetryInMiniGame>().hand = hand.GameObject;

        var close = UiFactory.Image("ButtonCloseBlind", ov, GameArt.Button(ButtonStyle.Red));
        close.RectTransform.Place(new Vector2(430, TopBarY), new Vector2(96, 96));
        var closeIcon = UiFactory.Image("Icon", close.Transform, GameArt.Icon(ArtIcon.Close));
        closeIcon.RaycastTarget = false;
        closeIcon.RectTransform.Stretch(14, 14, 14, 14);
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = close;
        closeButton.Transition = SelectableTransition.Scale;
        logic.buttonCloseBlind = closeButton;

        // The board: the checkerboard behind, the cells, the path effects, the hearts, then what flies over all.
        var boardRoot = GameObject.CreateUI("Board", ov).RectTransform!;
        boardRoot.Place(BoardCentre, new Vector2(10, 10));
        // The view's controller is not assigned here; until it is, SetupBoard logs a warning,
        // clears the board and builds no cells.
        var view = boardRoot.GameObject.AddComponent<ConnectBoardView>();
        logic.boardView = view;
        // Tiles and cells are placed by the same CellPos offsets in two different layers, so these
        // must share one origin to line up. On a board 6 wide and 8 high with cells of 135, cell
        // (1, 1) lies at (-337.5, 472.5) in both.
        view.cellBackgroundsContainer = Layer(boardRoot, "CellBackgrounds");
        view.gamePanel = Layer(boardRoot, "GamePanel");
        view.pathMoveControllerContainer = Layer(boardRoot, "Paths");
        assets.canvas = Layer(boardRoot, "Hearts");
        // Belongs to the overlay, so its origin is 40 above the board's. GameAssets.Init skips
        // filling the feather-point pool while this is null, so Build has to run before it.
        assets.panelGame = Layer(ov, "PanelGame");
        // Post1 must stay on the left and Post2 on the right: SpawnBird mirrors the birds that
        // start from Post2, and swapping the two would turn birds away from their flight.
        assets.post1 = Point(ov, "Post1", new Vector2(-720, 400));
        assets.post2 = Point(ov, "Post2", new Vector2(720, 400));

        // The tutorial hand: its fingertip sits on the holder, which moves from bird to bird.
        var tutHolder = GameObject.CreateUI("TutorialConnectBird", ov).RectTransform!;
        tutHolder.Place(Vector2.Zero, new Vector2(10, 10));
        var tutHand = UiFactory.Image("Hand", tutHolder, GameArt.Hand());
        tutHand.RaycastTarget = false;
        // Puts the holder's origin 25 in from the image's left edge and 4 below its top, where the
        // fingertip is; a new size needs a new offset.
        tutHand.RectTransform.Place(new Vector2(30, -62), new Vector2(110, 132));
        var tut = tutHolder.GameObject.AddComponent<TutorialConnectBird>();
        // The holder is passed, not the image, so moving it to a bird's position puts the
        // fingertip there.
        tut.hand = tutHolder.GameObject;
        logic.tut = tut;
        tutHolder.GameObject.SetActive(false);

        var banner = UiFactory.Image("Banner", ov, GameArt.Button(ButtonStyle.Green));
        banner.Type = ImageType.Sliced;
        // The banner spans 625 to 735 and dips 10 units into the border ring of a board 8 cells
        // high, so it takes no taps.
        banner.RaycastTarget = false;
        banner.RectTransform.Place(new Vector2(0, TopBarY - 150), new Vector2(900, 110));
        var bannerText = UiFactory.Caption("Text", banner.Transform, "", 50, 24, wrap: false);
        bannerText.RectTransform.Stretch(20, 8, 20, 8);
        banner.GameObject.SetActive(false);
        logic.banner = banner.GameObject;
        logic.bannerImage = banner;
        logic.bannerText = bannerText;
        // Hides the whole round in one step, since the board, top bar and banner are its children.
        // The retry hand, tutorial holder and banner have their own inactive state and stay hidden
        // when the overlay is shown.
        overlay.GameObject.SetActive(false);
    }

    /// <summary>
    /// A centred parent whose children are placed from its middle, so the 10 by 10 size does not
    /// limit them; SetupBoard later resizes the cell panel to the grid.
    /// </summary>
    private static RectTransform Layer(RectTransform parent, string name)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.Place(Vector2.Zero, new Vector2(10, 10));
        return rt;
    }

    private static RectTransform Point(RectTransform parent, string name, Vector2 at)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.Place(at, new Vector2(10, 10));
        return rt;
    }

    private static Button CornerButton(RectTransform parent, string name, Sprite sprite, Vector2 at)
    {
        var img = UiFactory.Image(name, parent, sprite);
        img.RectTransform.Place(at, new Vector2(100, 100));
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        // The press effect scales this image, which is also what receives the tap.
        button.TargetGraphic = img;
        return button;
    }
}

using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames.Connect;

/// <summary>The connect-pairs popup's round parts: the play button and the round overlay with the board.</summary>
public static class ConnectRoundLayout
{
    private static RectTransform AtTop(RectTransform rt, float x, float y, float w, float h)
    {
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static void Build(ConnectBirdMGBox box)
    {
        var stage = box.playArea;
        if (stage is null) return;
        var body = (RectTransform)stage.Parent!;
        var logic = box.GameObject.AddComponent<ConnectBirdMGLogic>();
        box.miniGameLogic = logic;

        var play = PopupLayout.StyledButton(stage, "ButtonPlay", LocalizationKey.CONNECT_PLAY, ButtonStyle.Green, new Vector2(0, -170), new Vector2(320, 110));
        logic.buttonPlay = play;
        var result = UiFactory.Caption("RoundResult", stage, "", 40, 22, wrap: false);
        result.RectTransform.Place(new Vector2(0, 200), new Vector2(780, 60));
        box.resultText = result;
        var freePill = UiFactory.Image("FreeTurnIn", stage, GameArt.Pill(), Color.Hex("#8A4B1E"));
        freePill.Type = ImageType.Sliced;
        freePill.RaycastTarget = false;
        freePill.RectTransform.Place(new Vector2(0, -82), new Vector2(400, 58));
        var freeTurn = UiFactory.Caption("Text", freePill.Transform, "", 34, 20, wrap: false);
        freeTurn.RectTransform.Stretch(16, 4, 16, 4);
        freePill.GameObject.SetActive(false);
        logic.textCoolDown = freeTurn;
        logic.freeTurnPill = freePill.GameObject;
        var playHand = UiFactory.Image("HandTutConnectBird", play.Transform, GameArt.Hand());
        playHand.RaycastTarget = false;
        playHand.RectTransform.Place(new Vector2(110, -80), new Vector2(110, 132));
        playHand.Transform.TweenScale(1.15f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        playHand.GameObject.SetActive(false);
        logic.handTutConnectBird = playHand.GameObject;
        // Beside play: how to play, and the turn shop.
        var howTo = CornerButton(stage, "BtnInfo", GameArt.Icon(ArtIcon.Hint), new Vector2(290, -170));
        howTo.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            TutorialConnectBirdBox.Setup().Show();
        });
        var shop = CornerButton(stage, "BtnShopEgg", GameArt.Icon(ArtIcon.Shop), new Vector2(-290, -170));
        shop.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            ConnectBirdMiniGameShopBox.Setup(logic).Show();
        });
        logic.btnInGame.Add(howTo);
        logic.btnInGame.Add(shop);
        foreach (var b in box.GetComponentsInChildren<Button>(true))
            if (b.GameObject.Name == "CloseButton") logic.btnInGame.Add(b);

        // The round overlay: over the whole popup body while a round runs.
        var overlay = UiFactory.Image("BlindPanel", body, GameArt.Panel(), Color.Hex("#FFF6E4"));
        overlay.Type = ImageType.Sliced;
        overlay.RectTransform.Stretch(-10, -10, -10, -10);
        logic.blindPanel = overlay.GameObject;
        logic.scoreBarHome = body;
        var ov = overlay.RectTransform;

        var timerPill = UiFactory.Image("Timer", ov, GameArt.Pill(), Color.Hex("#8A4B1E"));
        timerPill.Type = ImageType.Sliced;
        AtTop(timerPill.RectTransform, -300, -385, 260, 90);
        var clock = UiFactory.Image("Icon", timerPill.Transform, GameArt.Icon(ArtIcon.Clock));
        clock.RaycastTarget = false;
        clock.RectTransform.Place(new Vector2(-85, 0), new Vector2(76, 76));
        var time = UiFactory.Caption("Time", timerPill.Transform, "", 42, 22, wrap: false);
        time.RectTransform.Stretch(80, 6, 10, 6);
        logic.tvTimeMin = time;

        var featherPill = UiFactory.Image("Feathers", ov, GameArt.Pill(), Color.Hex("#8A4B1E"));
        featherPill.Type = ImageType.Sliced;
        AtTop(featherPill.RectTransform, -20, -385, 220, 90);
        var icon = UiFactory.Image("IconFeather", featherPill.Transform, GameArt.Load("Art/Icons/PointConnectCatMNG"));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(-65, 0), new Vector2(80, 80));
        logic.iconFeather = icon.RectTransform;
        var count = UiFactory.Caption("Count", featherPill.Transform, "0", 44, 22, wrap: false);
        count.RectTransform.Stretch(80, 6, 10, 6);
        logic.tvFeather = count;

        var retry = PopupLayout.StyledButton(ov, "BtnRetry", LocalizationKey.CONNECT_RETRY, ButtonStyle.Orange, Vector2.Zero, new Vector2(220, 90));
        AtTop(retry.RectTransform, 230, -385, 220, 90);
        logic.btnRetry = retry;
        var hand = UiFactory.Image("Hand", retry.Transform, GameArt.Hand());
        hand.RaycastTarget = false;
        hand.RectTransform.Place(new Vector2(60, -70), new Vector2(100, 120));
        hand.GameObject.SetActive(false);
        hand.Transform.TweenScale(1.15f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        logic.retryHand = hand.GameObject;

        var close = UiFactory.Image("ButtonCloseBlind", ov, GameArt.Button(ButtonStyle.Red));
        AtTop(close.RectTransform, 420, -385, 90, 90);
        var closeIcon = UiFactory.Image("Icon", close.Transform, GameArt.Icon(ArtIcon.Close));
        closeIcon.RaycastTarget = false;
        closeIcon.RectTransform.Stretch(14, 14, 14, 14);
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = close;
        closeButton.Transition = SelectableTransition.Scale;
        logic.buttonCloseBlind = closeButton;

        var panel = GameObject.CreateUI("GamePanel", ov).RectTransform!;
        AtTop(panel, 0, -1070, 940, 1180);
        logic.gamePanel = panel;

        // The tutorial hand: its fingertip sits on the holder, which moves from bird to bird.
        var tutHolder = GameObject.CreateUI("TutorialConnectBird", ov).RectTransform!;
        tutHolder.Place(Vector2.Zero, new Vector2(10, 10));
        var tutHand = UiFactory.Image("Hand", tutHolder, GameArt.Hand());
        tutHand.RaycastTarget = false;
        tutHand.RectTransform.Place(new Vector2(30, -62), new Vector2(110, 132));
        var tut = tutHolder.GameObject.AddComponent<TutorialConnectBird>();
        tut.hand = tutHolder.GameObject;
        logic.tut = tut;
        tutHolder.GameObject.SetActive(false);

        var banner = UiFactory.Image("Banner", ov, GameArt.Button(ButtonStyle.Green));
        banner.Type = ImageType.Sliced;
        banner.RaycastTarget = false;
        AtTop(banner.RectTransform, 0, -520, 900, 110);
        var bannerText = UiFactory.Caption("Text", banner.Transform, "", 50, 24, wrap: false);
        bannerText.RectTransform.Stretch(20, 8, 20, 8);
        banner.GameObject.SetActive(false);
        logic.banner = banner.GameObject;
        logic.bannerImage = banner;
        logic.bannerText = bannerText;
        overlay.GameObject.SetActive(false);
    }

    private static Button CornerButton(RectTransform parent, string name, Sprite sprite, Vector2 at)
    {
        var img = UiFactory.Image(name, parent, sprite);
        img.RectTransform.Place(at, new Vector2(100, 100));
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = img;
        return button;
    }
}

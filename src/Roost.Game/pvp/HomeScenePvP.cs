using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.PvP;

/// <summary>
/// Lays out "HomeScenePvP": the dusk arena with a red and a blue bird facing each other over the "VS" shield, the
/// close button, the title and the ticket counter along the top, the player's rank card with the season countdown,
/// the fight button, and the leaderboard panel's area along the bottom.
/// </summary>
public static class HomeScenePvP
{
    public const string Name = SceneName.HOME_SCENE_PVP;

    /// <summary>Where the leaderboard panel goes (design units from the screen's centre) and its size.</summary>
    public static readonly Vector2 LeaderboardAt = new(0, -495), LeaderboardSize = new(980, 620);

    public static void Build(Scene scene)
    {
        _ = scene;
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = Color.Hex("#3B4FA8");

        var bg = Canvas.Create("VersusBackdrop", "Background", 0);
        var backdrop = UiFactory.Image("Backdrop", bg.Transform, GameArt.Load(VersusPainter.BackdropPath));
        backdrop.RectTransform.Stretch();
        backdrop.RaycastTarget = false;

        var ui = Canvas.Create("VersusHomeUI", "UI", 0);
        var rootGo = ui.GameObject;
        rootGo.SetActive(false);
        var home = rootGo.AddComponent<HomePvPController>();
        home.Raycaster = rootGo.AddComponent<CanvasGroup>();
        var t = ui.Transform;

        Arena(t);
        TopBar(t, home);
        RankCard(t, home);

        home.tvCoolDown = UiFactory.Caption("SeasonCountdown", t, "", 48, 26, wrap: false);
        home.tvCoolDown.RectTransform.Place(new Vector2(0, 445), new Vector2(900, 70));

        var fight = PopupLayout.StyledButton(t, "BtnFight", LocalizationKey.PVP_HOME_FIGHT, ButtonStyle.Green, new Vector2(0, 10), new Vector2(560, 190));
        if (fight.GetComponentInChildren<Text>() is { } fightLabel) fightLabel.FontSize = 84;
        var ticketMark = UiFactory.Image("TicketCost", fight.Transform, GameArt.Shop(ShopIcon.Ticket));
        ticketMark.RectTransform.Place(new Vector2(250, 70), new Vector2(110, 110));
        ticketMark.RaycastTarget = false;
        fight.Transform.TweenScale(new Vector3(1.05f, 1.05f, 1), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(fight.Transform);
        home.btnFight = fight;

        LeaderboardFrame(t, home);

#if DEBUG
        PVPTest.Build(t);
#endif
        rootGo.SetActive(true);
    }

    // The two birds on the backdrop's branches, bobbing, and the shield between them.
    private static void Arena(Transform parent)
    {
        const float perchY = 255;
        for (int side = 0; side < 2; side++)
        {
            var bird = UiFactory.Image(side == 0 ? "BirdLeft" : "BirdRight", parent, GameArt.Bird(side == 0 ? 0 : 1));
            bird.RaycastTarget = false;
            bird.PreserveAspect = true;
            var rt = bird.RectTransform;
            rt.Pivot = new Vector2(0.5f, 0.12f);
            rt.Place(new Vector2(side == 0 ? -270 : 270, perchY), new Vector2(230, 230));
            // The right bird looks to the left, at the other one.
            if (side == 1) rt.LocalScale = new Vector3(-1, 1, 1);
            float y = rt.AnchoredPosition.Y;
            Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, v), y + 14, 0.9f + side * 0.17f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(rt);
        }
        var shield = UiFactory.Image("Shield", parent, GameArt.Load(VersusPainter.ShieldPath));
        shield.RaycastTarget = false;
        shield.RectTransform.Place(new Vector2(0, 285), new Vector2(220, 220));
        var vs = UiFactory.Caption("VS", shield.Transform, "VS", 88, wrap: false);
        vs.OutlineColor = Color.Hex("#4A2A14");
        vs.OutlineWidth = 6;
        vs.RectTransform.Stretch(0, 20, 0, 0);
        shield.Transform.TweenScale(new Vector3(1.08f, 1.08f, 1), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(shield.Transform);
    }

    private static void TopBar(Transform parent, HomePvPController home)
    {
        var closeImg = UiFactory.Image("BtnClose", parent, GameArt.Icon(ArtIcon.Close));
        closeImg.RectTransform.Place(new Vector2(-440, 850), new Vector2(130, 130));
        var close = closeImg.GameObject.AddComponent<Button>();
        close.Transition = SelectableTransition.Scale;
        close.TargetGraphic = closeImg;
        home.btnClose = close;

        var ribbon = Ribbon(parent, LocalizationKey.PVP_HOME_TITLE, new Vector2(520, 160), 64);
        ribbon.RectTransform.Place(new Vector2(-20, 850), new Vector2(520, 160));

        var pill = UiFactory.Image("BtnShowBuyTickit", parent, GameArt.Load(VersusPainter.TicketPillPath));
        pill.Type = ImageType.Sliced;
        pill.RectTransform.Place(new Vector2(370, 850), new Vector2(260, 110));
        var buy = pill.GameObject.AddComponent<Button>();
        buy.Transition = SelectableTransition.Scale;
        buy.TargetGraphic = pill;
        home.btnShowBuyTickit = buy;
        var icon = UiFactory.Image("Ticket", pill.Transform, GameArt.Shop(ShopIcon.Ticket));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(-110, 4), new Vector2(120, 120));
        var count = UiFactory.Label("Count", pill.Transform, "0", 56, PopupLayout.BodyTextColor);
        count.Font = GameFonts.Bold;
        count.RectTransform.Place(new Vector2(10, 0), new Vector2(130, 90));
        home.tvTickit = count;
        var plus = UiFactory.Image("Plus", pill.Transform, GameArt.PlusBadge());
        plus.RaycastTarget = false;
        plus.RectTransform.Place(new Vector2(118, -30), new Vector2(64, 64));

        home.tvTimeFreeTickit = UiFactory.Caption("FreeTicketCountdown", parent, "", 36, 20, wrap: false);
        home.tvTimeFreeTickit.RectTransform.Place(new Vector2(300, 778), new Vector2(460, 50));
        home.tvTimeFreeTickit.GameObject.SetActive(false);
    }

    private static void RankCard(Transform parent, HomePvPController home)
    {
        var plaque = UiFactory.Image("RankCard", parent, GameArt.Load(VersusPainter.RankCardPath));
        plaque.Type = ImageType.Sliced;
        plaque.RaycastTarget = false;
        plaque.RectTransform.Place(new Vector2(0, 615), new Vector2(1000, 260));
        home.labelInfo = LableInfo.Build(plaque.Transform, new Vector2(-135, 0), new Vector2(690, 220));
        var statue = UiFactory.Image("RankStatue", plaque.Transform, GameArt.RankStatue(0));
        statue.RaycastTarget = false;
        statue.PreserveAspect = true;
        statue.RectTransform.Place(new Vector2(355, 30), new Vector2(170, 170));
        home.rankStatue = statue;
        var rank = UiFactory.Caption("RankTitle", plaque.Transform, "", 36, 20);
        rank.RectTransform.Place(new Vector2(355, -85), new Vector2(250, 90));
        home.tvRank = rank;
    }

    // A ribbon with a localised title in the popups' title style.
    private static Image Ribbon(Transform parent, string key, Vector2 size, float fontSize)
    {
        var ribbon = UiFactory.Image("Ribbon", parent, GameArt.Ribbon());
        ribbon.Type = ImageType.Sliced;
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.SizeDelta = size;
        var title = UiFactory.Label("Title", ribbon.Transform, Localization.Get(key), fontSize, PopupLayout.TitleColor);
        title.Font = GameFonts.Bold;
        title.OutlineColor = PopupLayout.TitleOutline;
        title.OutlineWidth = 5;
        title.BestFit = true;
        title.MinSize = 28;
        title.Wrap = false;
        title.RectTransform.Stretch(90, 32, 90, 24);
        title.GameObject.AddComponent<UILocalize>().key = key;
        return ribbon;
    }

    // The versus leaderboard panel: its title, the top list and the player's own row.
    private static void LeaderboardFrame(Transform parent, HomePvPController home)
    {
        var area = GameObject.CreateUI("LeaderboardArea", parent).RectTransform!;
        area.Place(LeaderboardAt, LeaderboardSize);
        home.leaderboardArea = area;
        home.leaderboardpvpbox = LeaderBoardPvPBox.Create(area, LeaderboardSize);
    }
}

/// <summary>
/// The developer panel of the versus home: the versus score typed in, set, sent as the statistic and the home
/// reloaded once the service took it. Only debug builds put it on the screen.
/// </summary>
public sealed class PVPTest : Component
{
    public Button? setScoreButton;
    public InputField? setScoreField;
    public Text? nowScore;
    private int? _shown;

    protected override void Start() => setScoreButton?.OnClick.AddListener(() => SetScore(setScoreField?.Value));

    protected override void Update()
    {
        if (!nowScore.IsAlive()) return;
        int score = UseProfile.ScorePvP;
        if (score == _shown) return;
        _shown = score;
        nowScore.Value = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sets the typed score (not a whole number: nothing happens), sends it, and reloads the home once it is accepted.</summary>
    public static bool SetScore(string? typed)
    {
        if (!int.TryParse(typed?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int score)) return false;
        UseProfile.ScorePvP = Math.Max(0, score);
        GConnection.UpdatePvPScore(UseProfile.ScorePvP, () => GameController.Instance?.LoadScene(SceneName.HOME_SCENE_PVP));
        return true;
    }

    /// <summary>A text field for a versus score (developer controls).</summary>
    public static InputField ScoreField(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var field = AccountUi.NameField(name, parent, at, size, LocalizationKey.ENTER_NAME, 7);
        if (field.Placeholder.IsAlive())
        {
            if (field.Placeholder.GetComponent<UILocalize>() is { } localize) EngineObject.Destroy(localize);
            field.Placeholder.Value = "Score";
        }
        return field;
    }

    /// <summary>A small "DEV" tab at the bottom left that opens the panel.</summary>
    public static PVPTest Build(Transform parent)
    {
        var tab = UiFactory.Button("PVPTestTab", parent, "DEV", new Vector2(120, 70), Color.Hex("#888888"), 32);
        tab.RectTransform.Place(new Vector2(-470, -925), new Vector2(120, 70));
        var panel = UiFactory.Image("PVPTest", parent, GameArt.Panel());
        panel.Type = ImageType.Sliced;
        panel.RectTransform.Place(new Vector2(-120, -720), new Vector2(760, 300));
        var test = panel.GameObject.AddComponent<PVPTest>();
        test.nowScore = UiFactory.Label("NowScore", panel.Transform, "", 44, PopupLayout.BodyTextColor);
        test.nowScore.RectTransform.Place(new Vector2(0, 80), new Vector2(600, 70));
        test.setScoreField = ScoreField("SetScoreField", panel.Transform, new Vector2(-120, -40), new Vector2(380, 90));
        test.setScoreButton = UiFactory.Button("SetScoreButton", panel.Transform, "Set score", new Vector2(240, 90), Color.Hex("#6CC04A"), 36);
        test.setScoreButton.RectTransform.AnchoredPosition = new Vector2(220, -40);
        panel.GameObject.SetActive(false);
        tab.OnClick.AddListener(() => panel.GameObject.SetActive(!panel.GameObject.ActiveSelf));
        return test;
    }
}

using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.PvP;

/// <summary>
/// What a booked match result opens: the win popup for a win or a draw, the loss popup for a loss. The popups
/// show what the match already booked; they change no score themselves.
/// </summary>
public static class VersusResultPopups
{
    /// <summary>Opens and shows the popup of a result; returns it.</summary>
    public static BaseBox Open(MatchResult r)
    {
        LablePopupWin.LastTotals = (r.MyTotal, r.OppTotal);
        BaseBox box = r.Type switch
        {
            EndGameType.Win => WinPvPBox.Setup(EndGameType.Win, r.OldScore, false, null, r.OtherSurrender),
            EndGameType.Draw => WinPvPBox.Setup(EndGameType.Draw, r.OldScore, false, null, false),
            _ => LosePvPBox.Setup(r.OldScore, false, null, r.LostConnection),
        };
        box.Show();
        return box;
    }

    /// <summary>
    /// Opens the versus ticket shop over a result popup when Fight is pressed without a ticket (tests swap it).
    /// </summary>
    public static Action OpenTicketShop { get; set; } = OpenVersusTicketShop;

    static VersusResultPopups()
    {
        Engine.Created += _ => OpenTicketShop = OpenVersusTicketShop;
    }

    private static void OpenVersusTicketShop() => ShopTickitPvPBox.Setup(null).Show();

    /// <summary>Back: the interstitial of the placement (or none), then, once, the versus home in campaign mode.</summary>
    internal static void Back(BaseBox box, string placement)
    {
        MusicManager.Instance?.PlayClickSound();
        bool done = false;
        void Go()
        {
            if (done) return;
            done = true;
            if (box.IsAlive()) box.Close();
            if (GameController.Instance is { } app)
            {
                app.modeGame = ModeGame.Campaign;
                app.LoadScene(SceneName.HOME_SCENE_PVP);
            }
        }
        var ads = GameController.Instance?.admobAds;
        if (ads is not null) ads.ShowInterstitial(false, placement, Go);
        else Go();
    }

    /// <summary>Fight: without a ticket the ticket shop opens over the popup; with one the next search starts.</summary>
    internal static void Fight(BaseBox box)
    {
        MusicManager.Instance?.PlayClickSound();
        if (UseProfile.Tickit <= 0)
        {
            OpenTicketShop();
            return;
        }
        if (box.IsAlive()) box.Close();
        VersusEntry.OpenMatchmaking();
    }

    // ---------------------------------------------------------------- shared building

    internal static readonly Color WinGreen = Color.Hex("#49B65A");
    internal static readonly Color LoseRed = Color.Hex("#E8473F");

    internal static Text Word(string name, Transform parent, string text, float size, Vector2 at, Vector2 box, Color color)
    {
        var label = UiFactory.Label(name, parent, text, size, color);
        label.Font = GameFonts.Bold;
        label.BestFit = true;
        label.MinSize = 24;
        label.RectTransform.Place(at, box);
        return label;
    }

    internal static Text Headline(string name, Transform parent, string text, float size, Vector2 at, Vector2 box)
    {
        var label = UiFactory.Caption(name, parent, text, size, 28, false);
        label.OutlineColor = PopupLayout.TitleOutline;
        label.OutlineWidth = 5;
        label.RectTransform.Place(at, box);
        return label;
    }

    /// <summary>A rank statue standing in its glow: the aura picture with two counter-turning children.</summary>
    internal static (Image aura, Image statue) StatueInAura(Transform parent, string name, Vector2 at, float size, int rank)
    {
        var aura = UiFactory.Image(name + "Aura", parent, null, new Color(1, 1, 1, 0));
        aura.RaycastTarget = false;
        aura.RectTransform.Place(at, new Vector2(size * 1.5f, size * 1.5f));
        for (int i = 0; i < 2; i++)
        {
            var glow = UiFactory.Image("Glow" + i.ToString(CultureInfo.InvariantCulture), aura.Transform, GameArt.RankAura(rank), new Color(1, 1, 1, i == 0 ? 1f : 0.6f));
            glow.RaycastTarget = false;
            glow.RectTransform.Stretch();
            if (i == 1) glow.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
            glow.GameObject.AddComponent<RotateAura>().degreesPerSecond = i == 0 ? RotateAura.Speed : -RotateAura.Speed * 1.5f;
        }
        var statue = UiFactory.Image(name, parent, GameArt.RankStatue(rank));
        statue.RaycastTarget = false;
        statue.PreserveAspect = true;
        statue.RectTransform.Place(at, new Vector2(size, size));
        return (aura, statue);
    }

    /// <summary>An avatar at the left edge of its parent (centre <paramref name="x"/> from it) inside a rank frame a quarter bigger.</summary>
    internal static (Image avatar, Image frame) AvatarInFrame(Transform parent, string frameName, float x, float size)
    {
        var pic = UiFactory.Image("Avatar", parent, GameArt.Avatar(0));
        pic.RaycastTarget = false;
        pic.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        pic.RectTransform.Place(new Vector2(x, 0), new Vector2(size, size));
        var frame = UiFactory.Image(frameName, pic.Transform, GameArt.RankFrame(0));
        frame.RaycastTarget = false;
        frame.RectTransform.Place(Vector2.Zero, new Vector2(size * 1.26f, size * 1.26f));
        return (pic, frame);
    }

    /// <summary>The versus score a match of this result leaves from <paramref name="old"/>: the row's win or loss added, a draw nothing.</summary>
    public static int ScoreAfter(EndGameType type, int old)
    {
        var row = RankController.GetRankData(old);
        return type switch
        {
            EndGameType.Win => RankController.ApplyChange(old, row.winScore),
            EndGameType.Lose => RankController.ApplyChange(old, row.loseScore),
            _ => old,
        };
    }

    /// <summary>Every child picture of an aura shows the sprite.</summary>
    internal static void SetAura(Image? aura, Sprite sprite)
    {
        if (!aura.IsAlive()) return;
        for (int i = 0; i < aura.Transform.ChildCount; i++)
            if (aura.Transform.GetChild(i).GameObject.GetComponent<Image>() is { } glow) glow.Sprite = sprite;
    }
}

/// <summary>Turns its object about the screen axis, 10 degrees a second by default.</summary>
public sealed class RotateAura : Component
{
    public const float Speed = 10f;
    public float degreesPerSecond = Speed;
    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.DeltaTime) % 360f;
        Transform.LocalRotation = Mathf.RotationZ(_angle);
    }
}

/// <summary>
/// A result card: the avatar in its rank frame (the winner's crown on top), the name, the match score, the
/// result word on its label and the versus score change.
/// </summary>
public sealed class LablePopupWin : Component
{
    public const string WinWord = "Win", LoseWord = "Lose", DrawWord = "Draw";
    /// <summary>Where the two cards come to rest, and how far to the side they start.</summary>
    public static readonly Vector2 PlayerRest = new(0, 171), OtherRest = new(0, -353);
    public const float SlideFrom = 1200f, SlideTime = 1f;

    public Image? thumnails, frames, lable;
    public Text? tvName, tvScore, tvState, tvScoreRank;
    public GameObject? kingHat, contentScore;
    public Color winColor = Color.Hex("#2F9E44"), loseColor = Color.Hex("#D9453B");

    /// <summary>The two totals of the last result, for when no match screen shows them (previews).</summary>
    public static (int mine, int theirs) LastTotals;

    private IDisposable? _download;

    static LablePopupWin()
    {
        Engine.Created += _ => LastTotals = (0, 0);
    }

    public RectTransform? Rect => GameObject.RectTransform;

    /// <summary>The label background, the result word, the crown and the change text.</summary>
    public void HandleShow(Sprite? lableParam, string strParam, bool kingHatActive, string tvStateParam)
    {
        if (lable.IsAlive()) lable.Sprite = lableParam;
        if (tvState.IsAlive()) tvState.Value = strParam;
        kingHat?.SetActive(kingHatActive);
        if (tvScoreRank.IsAlive())
        {
            tvScoreRank.Value = tvStateParam;
            // A loss reads in the lose colour; gains and draws keep the win colour.
            tvScoreRank.Color = tvStateParam.StartsWith('-') ? loseColor : winColor;
        }
    }

    /// <summary>Shows the score block and colours the change text (always the win colour).</summary>
    public void ResetLayble(bool win)
    {
        _ = win;
        contentScore?.SetActive(true);
        tvScore?.GameObject.SetActive(true);
        if (tvScoreRank.IsAlive()) tvScoreRank.Color = winColor;
    }

    public void SetDraw()
    {
        if (tvScoreRank.IsAlive()) tvScoreRank.Color = winColor;
    }

    /// <summary>The player's name, match total, the frame of the already changed score and the avatar.</summary>
    public void HandleDataForPlayer()
    {
        if (tvName.IsAlive()) tvName.Value = UseProfile.NamePlayer;
        if (tvScore.IsAlive()) tvScore.Value = ShownTotal(true);
        if (frames.IsAlive()) frames.Sprite = RankController.GetRankData(UseProfile.ScorePvP).frames;
        ShowAvatar(UseProfile.AvatarIDLocal, UseProfile.AvatarLink);
    }

    /// <summary>
    /// The opponent's name and total, the frame of the opponent's score lowered by its row's loss (whatever the
    /// result), and its avatar.
    /// </summary>
    public void HandleDataForOtherPlayer()
    {
        int s = PUNController.Match.OppRankScore;
        var other = GConnection.otherPlayer;
        if (tvName.IsAlive()) tvName.Value = OpponentName(other);
        if (tvScore.IsAlive()) tvScore.Value = ShownTotal(false);
        if (frames.IsAlive()) frames.Sprite = RankController.GetRankData(RankController.ApplyChange(s, RankController.GetRankData(s).loseScore)).frames;
        ShowAvatar(other?.idAvatarLocal ?? 0, other?.linkAvatar ?? "");
    }

    public static string OpponentName(PlayerData? other)
    {
        if (!string.IsNullOrWhiteSpace(other?.namePlayer)) return other.namePlayer;
        var client = PUNController.Match.Client;
        var nick = client.CurrentRoom?.Players.FirstOrDefault(p => p.ActorNumber != client.LocalActor)?.NickName;
        return string.IsNullOrWhiteSpace(nick) ? "???" : nick;
    }

    /// <summary>The total the match screen shows now, or the last result's.</summary>
    private static string ShownTotal(bool mine)
    {
        if (GamePlayController.Instance?.pvp1Controller is PvP1Controller pvp)
        {
            var text = mine ? pvp.scoreMatchUI?.scoreMeTxt : pvp.scoreMatchUI?.scoreEnemyTxt;
            if (text.IsAlive()) return text.Value;
        }
        return (mine ? LastTotals.mine : LastTotals.theirs).ToString(CultureInfo.CurrentCulture);
    }

    private void ShowAvatar(int builtIn, string link)
    {
        CancelDownload();
        if (thumnails.IsAlive()) thumnails.Sprite = GameArt.Avatar(builtIn);
        if (string.IsNullOrEmpty(link)) return;
        try
        {
            _download = Context.DownloadOrCache(link, true, texture =>
            {
                if (thumnails.IsAlive() && !IsDestroyed) thumnails.Sprite = new Sprite(texture);
            });
        }
        catch (Exception ex)
        {
            Log.Warning("Result card: the avatar could not be fetched: " + ex.Message);
        }
    }

    private void CancelDownload()
    {
        try { _download?.Dispose(); }
        catch (Exception) { /* a cancelled download has nothing more to say */ }
        _download = null;
    }

    protected override void OnDisable() => CancelDownload();

    public void HandleAnimationPlayer() => Slide(new Vector2(-SlideFrom, PlayerRest.Y));

    public void HandleAnimationOrtherPlayer() => Slide(new Vector2(SlideFrom, OtherRest.Y));

    private void Slide(Vector2 from)
    {
        if (Rect is not { } rt) return;
        rt.KillTweens();
        rt.AnchoredPosition = from;
        rt.TweenAnchorPos(new Vector2(0, from.Y), SlideTime).SetEase(Ease.InOutBack).SetUnscaled().SetTarget(rt);
    }

    /// <summary>The layout of one card.</summary>
    internal static LablePopupWin Build(Transform parent, string name, Vector2 at)
    {
        var back = UiFactory.Image(name, parent, GameArt.Panel(), Color.Hex("#FFF3DC"));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.Place(at, new Vector2(820, 300));
        var card = back.GameObject.AddComponent<LablePopupWin>();

        var (pic, frame) = VersusResultPopups.AvatarInFrame(back.Transform, "Frame", 150, 170);
        card.thumnails = pic;
        card.frames = frame;
        var crown = UiFactory.Image("KingHat", pic.Transform, GameArt.Accessory(BirdAccessory.Crown));
        crown.RaycastTarget = false;
        crown.PreserveAspect = true;
        crown.RectTransform.Place(new Vector2(-34, 104), new Vector2(170, 130));
        crown.Transform.LocalRotation = Mathf.RotationZ(16);
        card.kingHat = crown.GameObject;

        card.tvName = UiFactory.Label("Name", back.Transform, "", 46, PopupLayout.BodyTextColor, TextAnchor.MiddleLeft);
        card.tvName.Font = GameFonts.Bold;
        card.tvName.BestFit = true;
        card.tvName.MinSize = 24;
        card.tvName.Wrap = false;
        card.tvName.RectTransform.Place(new Vector2(80, 78), new Vector2(420, 70));

        var content = GameObject.CreateUI("ContentScore", back.Transform).RectTransform!;
        content.Place(new Vector2(80, -40), new Vector2(420, 150));
        card.contentScore = content.GameObject;
        var scoreIcon = UiFactory.Image("ScoreIcon", content, GameArt.Star());
        scoreIcon.RaycastTarget = false;
        scoreIcon.RectTransform.Place(new Vector2(-170, 20), new Vector2(70, 70));
        card.tvScore = UiFactory.Label("Score", content, "0", 64, Color.Hex("#8A4E0E"), TextAnchor.MiddleLeft);
        card.tvScore.Font = GameFonts.Bold;
        card.tvScore.RectTransform.Place(new Vector2(20, 20), new Vector2(300, 80));
        card.tvScoreRank = UiFactory.Label("ScoreRank", content, "", 44, card.winColor, TextAnchor.MiddleLeft);
        card.tvScoreRank.Font = GameFonts.Bold;
        card.tvScoreRank.RectTransform.Place(new Vector2(-40, -50), new Vector2(340, 60));

        var label = UiFactory.Image("Lable", back.Transform, GameArt.Button(ButtonStyle.Green));
        label.Type = ImageType.Sliced;
        label.RaycastTarget = false;
        label.RectTransform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f));
        label.RectTransform.Place(new Vector2(-120, 0), new Vector2(190, 110));
        card.lable = label;
        card.tvState = UiFactory.Caption("State", label.Transform, "", 48, 24, false);
        card.tvState.RectTransform.Stretch(10, 14, 10, 6);
        return card;
    }
}

/// <summary>
/// The popup of a won or drawn match: both cards slide in from the sides, the winner's with the crown; a win
/// checks one second later whether the new score opened a rank that is shown with its own popup.
/// </summary>
public sealed class WinPvPBox : BaseBox
{
    public const string PLACEMENT_BACK = "Video_WinPvPBack";
    public const float RankUpCheckDelay = 1f;

    public static WinPvPBox? instance;

    public EndGameType endGameType;
    public LablePopupWin? lablePlayer, lableOtherPlayer;
    public Sprite? winSprite, loseSprite;
    public Button? btnBack, btnFight;
    public GameObject? _otherSurrender;
    public Text? title;
    public Image? glow, glowIcon;
    /// <summary>The player's versus score before the match's change.</summary>
    public int pvpScore;

    private Routine? _rankCheck;

    static WinPvPBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The popup of this scene for a win or a draw; the caller shows it. The save-box pair is not used.</summary>
    public static WinPvPBox Setup(EndGameType endGameType, int pvpScore, bool isSaveBox, Action? actionOpenBoxSave, bool isOtherSurrender)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<WinPvPBox>(PathModels.WIN_PVP_BOX, BuildResource, b =>
        {
            b.pvpScore = pvpScore;
            b.btnBack?.OnClick.AddListener(() => VersusResultPopups.Back(b, PLACEMENT_BACK));
            b.btnFight?.OnClick.AddListener(() => VersusResultPopups.Fight(b));
        });
        instance = box;
        // The mark belongs to this result only: a later result in the same scene must not claim a surrender.
        box._otherSurrender?.SetActive(isOtherSurrender);
        box.pvpScore = pvpScore;
        box.Refresh(endGameType);
        return box;
    }

    private void Refresh(EndGameType type)
    {
        endGameType = type;
        if (title.IsAlive())
            title.Value = Localization.Get(type == EndGameType.Draw ? LocalizationKey.PVP_DRAW : LocalizationKey.PVP_VICTORY);
        if (glow.IsAlive())
        {
            glow.Color = new Color(1, 1, 1, type == EndGameType.Win ? 0.8f : 0.35f);
            if (glowIcon.IsAlive()) glowIcon.Sprite = type == EndGameType.Win ? GameArt.Star() : GameArt.Sparkle();
        }
        if (type == EndGameType.Win)
        {
            lablePlayer?.ResetLayble(true);
            lableOtherPlayer?.ResetLayble(false);
            string gain = "+" + RankController.GetRankData(pvpScore).winScore.ToString(CultureInfo.CurrentCulture);
            lablePlayer?.HandleShow(winSprite, LablePopupWin.WinWord, true, gain);
            int opp = PUNController.Match.OppRankScore;
            string loss = RankController.GetRankData(opp).loseScore.ToString(CultureInfo.CurrentCulture);
            lableOtherPlayer?.HandleShow(loseSprite, LablePopupWin.LoseWord, false, loss);
            if (_rankCheck is not null) StopRoutine(_rankCheck);
            _rankCheck = null;
            if (GameObject.ActiveInHierarchy) _rankCheck = StartRoutine(Helper.StartAction(CheckRankUp, RankUpCheckDelay));
            else _pendingRankCheck = true;
        }
        else
        {
            lablePlayer?.HandleShow(winSprite, LablePopupWin.DrawWord, false, "+ 0");
            lableOtherPlayer?.HandleShow(winSprite, LablePopupWin.DrawWord, false, "+ 0");
            _pendingRankCheck = false;
            if (_rankCheck is not null) StopRoutine(_rankCheck);
            _rankCheck = null;
        }
        lablePlayer?.HandleDataForPlayer();
        lableOtherPlayer?.HandleDataForOtherPlayer();
        lablePlayer?.HandleAnimationPlayer();
        lableOtherPlayer?.HandleAnimationOrtherPlayer();
    }

    private bool _pendingRankCheck;

    protected override void OnStart()
    {
        if (_pendingRankCheck)
        {
            _pendingRankCheck = false;
            _rankCheck = StartRoutine(Helper.StartAction(CheckRankUp, RankUpCheckDelay));
        }
        lablePlayer?.HandleAnimationPlayer();
        lableOtherPlayer?.HandleAnimationOrtherPlayer();
        if (endGameType == EndGameType.Win) MusicManager.Instance?.PlayWinSound();
    }

    /// <summary>The rank-up check with the score as it is now; a new rank opens its popup over this one.</summary>
    private void CheckRankUp()
    {
        _rankCheck = null;
        if (RankController.CheckUpRank(UseProfile.ScorePvP) is { } up) RankUpPvPBox.Setup(up.from, up.to, false, null).Show();
    }

    /// <summary>The layout of "UI/Popups/WinPvPBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<WinPvPBox>("WinPvPBox", null, new Vector2(940, 1500), closeButton: false);
        var panel = parts.Panel;
        box.winSprite = GameArt.Button(ButtonStyle.Green);
        box.loseSprite = GameArt.Button(ButtonStyle.Red);

        var ribbon = UiFactory.Image("Ribbon", panel, GameArt.Ribbon());
        ribbon.Type = ImageType.Sliced;
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(new Vector2(0, 660), new Vector2(900, 190));
        box.title = VersusResultPopups.Headline("Title", ribbon.Transform, "", 80, new Vector2(0, 12), new Vector2(640, 120));

        var glow = UiFactory.Image("Glow", panel, GameArt.RankAura(4), new Color(1, 1, 1, 0.8f));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0, 470), new Vector2(300, 300));
        glow.GameObject.AddComponent<RotateAura>();
        box.glow = glow;
        var star = UiFactory.Image("Star", glow.Transform, GameArt.Star());
        star.RaycastTarget = false;
        star.RectTransform.Place(Vector2.Zero, new Vector2(150, 150));
        star.Transform.TweenScale(1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(star.Transform);
        box.glowIcon = star;

        var gaveUp = VersusResultPopups.Word("OtherSurrender", panel, Localization.Get(LocalizationKey.PVP_OPPONENT_GAVE_UP), 40,
            new Vector2(0, 372), new Vector2(800, 60), VersusResultPopups.LoseRed);
        gaveUp.GameObject.AddComponent<UILocalize>().key = LocalizationKey.PVP_OPPONENT_GAVE_UP;
        gaveUp.GameObject.SetActive(false);
        box._otherSurrender = gaveUp.GameObject;

        box.lablePlayer = LablePopupWin.Build(panel, "LablePlayer", LablePopupWin.PlayerRest);
        var vs = VersusResultPopups.Headline("Versus", panel, "VS", 72, new Vector2(0, -92), new Vector2(200, 100));
        vs.Color = Color.Hex("#FFD84D");
        box.lableOtherPlayer = LablePopupWin.Build(panel, "LableOtherPlayer", LablePopupWin.OtherRest);

        box.btnBack = PopupLayout.StyledButton(panel, "BtnBack", LocalizationKey.PVP_HOME, ButtonStyle.Blue, new Vector2(-210, -610), new Vector2(360, 150));
        box.btnFight = PopupLayout.StyledButton(panel, "BtnFight", LocalizationKey.PVP_FIGHT, ButtonStyle.Green, new Vector2(210, -610), new Vector2(360, 150));
        return parts.Root;
    }
}

/// <summary>The popup of a lost match: the player's card with the loss, and the lost-connection mark when that was the end.</summary>
public sealed class LosePvPBox : BaseBox
{
    public const string PLACEMENT_BACK = "Video_LosePVPBack";

    public static LosePvPBox? instance;

    public LablePopupWin? infoPlayer;
    public Button? btnBack, btnFight;
    public Sprite? loseSprite;
    public GameObject? _lostConnect;
    public Image? sadBird;

    static LosePvPBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The popup of this scene for a loss from <paramref name="pvpScore"/>; the caller shows it. The save-box pair is not used.</summary>
    public static LosePvPBox Setup(int pvpScore, bool isSaveBox, Action? actionOpenBoxSave, bool isLostConnect)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<LosePvPBox>(PathModels.LOSE_PVP_BOX, BuildResource, b =>
        {
            b.btnBack?.OnClick.AddListener(() => VersusResultPopups.Back(b, PLACEMENT_BACK));
            b.btnFight?.OnClick.AddListener(() => VersusResultPopups.Fight(b));
        });
        instance = box;
        box._lostConnect?.SetActive(false);
        if (isLostConnect && box._lostConnect is { } lost)
        {
            lost.SetActive(true);
            lost.Transform.KillTweens();
            lost.Transform.LocalScale = Vector3.Zero;
            lost.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(lost.Transform);
        }
        string loss = RankController.GetRankData(pvpScore).loseScore.ToString(CultureInfo.CurrentCulture);
        box.infoPlayer?.HandleShow(box.loseSprite, LablePopupWin.LoseWord, false, loss);
        box.infoPlayer?.HandleDataForPlayer();
        return box;
    }

    protected override void OnStart()
    {
        if (!sadBird.IsAlive()) return;
        var t = sadBird.Transform;
        t.KillTweens(complete: true);
        t.LocalScale = Vector3.One;
        Tweens.Sequence()
            .AppendInterval(AppearDuration * 0.6f)
            .Append(t.TweenPunchPosition(new Vector3(0, -16, 0), 0.6f, 6))
            .SetUnscaled().SetTarget(t);
    }

    /// <summary>The layout of "UI/Popups/LosePvPBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<LosePvPBox>("LosePvPBox", LocalizationKey.PVP_DEFEAT, new Vector2(940, 1180), closeButton: false);
        var panel = parts.Panel;
        box.loseSprite = GameArt.Button(ButtonStyle.Red);

        var bird = UiFactory.Image("SadBird", panel, GameArt.Bird(0, BirdFrame.Blink));
        bird.RaycastTarget = false;
        bird.PreserveAspect = true;
        bird.RectTransform.Place(new Vector2(0, 300), new Vector2(260, 260));
        box.sadBird = bird;

        box.infoPlayer = LablePopupWin.Build(panel, "InfoPlayer", new Vector2(0, 0));
        var lost = VersusResultPopups.Word("LostConnect", panel, Localization.Get(LocalizationKey.PVP_LOST_CONNECTION), 46,
            new Vector2(0, -215), new Vector2(800, 70), VersusResultPopups.LoseRed);
        lost.GameObject.AddComponent<UILocalize>().key = LocalizationKey.PVP_LOST_CONNECTION;
        lost.GameObject.SetActive(false);
        box._lostConnect = lost.GameObject;

        box.btnBack = PopupLayout.StyledButton(panel, "BtnBack", LocalizationKey.PVP_HOME, ButtonStyle.Blue, new Vector2(-210, -440), new Vector2(360, 150));
        box.btnFight = PopupLayout.StyledButton(panel, "BtnFight", LocalizationKey.PVP_FIGHT, ButtonStyle.Green, new Vector2(210, -440), new Vector2(360, 150));
        return parts.Root;
    }
}

/// <summary>
/// The rank-up popup: a new grade shows the two ranks at once; a new rank type shakes the old statue through
/// three white flashes before the new one stands in its aura.
/// </summary>
public sealed class RankUpPvPBox : BaseBox
{
    /// <summary>Seconds of each step of the reveal.</summary>
    public const float RevealStep = 1f;

    public static RankUpPvPBox? instance;

    public Text? tvRank;
    public Image? lastRankImage, newRankImage, aura, blindPanel;
    public Button? btnBack;
    public GameObject? topPanel, labelInfoRank;
    /// <summary>The player's avatar in the new rank's frame, on the rank label.</summary>
    public Image? avatar, newFrame;
    public EndGameType endGameType;

    private float _tilt;
    private Sequence? _reveal;

    static RankUpPvPBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>Whether the reveal of a new rank type is still running.</summary>
    public bool IsRevealing => _reveal is not null;

    /// <summary>The popup of this scene from the previous to the new rank row; the caller shows it. The save-box pair is not used.</summary>
    public static RankUpPvPBox Setup(RankData last, RankData nw, bool isSaveBox, Action? actionOpenBoxSave)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<RankUpPvPBox>(PathModels.RANK_UP_PVP_BOX, BuildResource, b =>
            b.btnBack?.OnClick.AddListener(() =>
            {
                MusicManager.Instance?.PlayClickSound();
                b.Close();
            }));
        instance = box;
        box.Refresh(last, nw);
        return box;
    }

    private void Refresh(RankData last, RankData nw)
    {
        StopReveal();
        if (tvRank.IsAlive()) tvRank.Value = "";
        if (lastRankImage.IsAlive()) lastRankImage.Sprite = last.statue;
        if (newRankImage.IsAlive()) newRankImage.Sprite = nw.statue;
        VersusResultPopups.SetAura(aura, nw.aura);
        if (newFrame.IsAlive()) newFrame.Sprite = nw.frames;
        if (avatar.IsAlive()) avatar.Sprite = GameArt.Avatar(UseProfile.AvatarIDLocal);
        SetTilt(0);
        if (blindPanel.IsAlive()) blindPanel.Color = new Color(1, 1, 1, 0);
        int score = UseProfile.ScorePvP;
        if (nw.rankType == last.rankType)
        {
            // A new grade of the same rank: both ranks side by side, with the new one's glow.
            var previous = RankController.GetLastRankData(score) ?? last;
            var now = RankController.GetRankData(score);
            labelInfoRank?.SetActive(true);
            if (tvRank.IsAlive())
            {
                tvRank.GameObject.SetActive(true);
                tvRank.Value = previous.Title + " -> " + now.Title;
            }
            aura?.GameObject.SetActive(true);
            lastRankImage?.GameObject.SetActive(true);
            newRankImage?.GameObject.SetActive(true);
            Place(lastRankImage, new Vector2(-220, 60), 300);
            Place(newRankImage, new Vector2(220, 60), 380);
            if (aura.IsAlive()) aura.RectTransform.AnchoredPosition = new Vector2(220, 60);
            topPanel?.SetActive(true);
            btnBack?.GameObject.SetActive(true);
            return;
        }
        // A new rank type: the old statue alone in the middle, everything else waits for the reveal.
        labelInfoRank?.SetActive(false);
        aura?.GameObject.SetActive(false);
        if (tvRank.IsAlive())
        {
            tvRank.Value = RankController.GetRankData(score).Title;
            tvRank.GameObject.SetActive(false);
        }
        topPanel?.SetActive(false);
        btnBack?.GameObject.SetActive(false);
        lastRankImage?.GameObject.SetActive(true);
        newRankImage?.GameObject.SetActive(false);
        Place(lastRankImage, new Vector2(0, 60), 420);
        Place(newRankImage, new Vector2(0, 60), 420);
        if (aura.IsAlive()) aura.RectTransform.AnchoredPosition = new Vector2(0, 60);
        RunReveal();
    }

    private static void Place(Image? img, Vector2 at, float size)
    {
        if (!img.IsAlive()) return;
        img.RectTransform.AnchoredPosition = at;
        img.RectTransform.SizeDelta = new Vector2(size, size);
    }

    private void SetTilt(float degrees)
    {
        _tilt = degrees;
        if (lastRankImage.IsAlive()) lastRankImage.Transform.LocalRotation = Mathf.RotationZ(degrees);
    }

    /// <summary>
    /// Five one-second steps of a flash (white in, white out) with a tilt of the old statue (−15, 15, −10, 10, 0),
    /// then a last flash out that brings the new statue, the aura, the title, the rank text and the button.
    /// </summary>
    private void RunReveal()
    {
        var seq = Tweens.Sequence();
        float[] tilts = { -15, 15, -10, 10, 0 };
        for (int i = 0; i < tilts.Length; i++)
        {
            seq.Append(Tweens.To(() => _tilt, SetTilt, tilts[i], RevealStep).SetEase(Ease.InOutSine));
            if (blindPanel.IsAlive()) seq.Join(blindPanel.TweenFade(i % 2 == 0 ? 1f : 0f, RevealStep));
        }
        // Under the last full flash the new statue takes the old one's place; the fade-out reveals it.
        seq.AppendCallback(SwapStatue);
        if (blindPanel.IsAlive()) seq.Append(blindPanel.TweenFade(0f, RevealStep));
        else seq.AppendInterval(RevealStep);
        seq.AppendCallback(ShowNewRank);
        seq.OnComplete(() => _reveal = null);
        seq.SetUnscaled().SetTarget(this);
        _reveal = seq;
    }

    private void SwapStatue()
    {
        lastRankImage?.GameObject.SetActive(false);
        newRankImage?.GameObject.SetActive(true);
        aura?.GameObject.SetActive(true);
        MusicManager.Instance?.PlayWinSound();
    }

    /// <summary>The end of the reveal: the title, the rank text and the way on come in.</summary>
    private void ShowNewRank()
    {
        _reveal = null;
        topPanel?.SetActive(true);
        btnBack?.GameObject.SetActive(true);
        tvRank?.GameObject.SetActive(true);
        labelInfoRank?.SetActive(true);
        foreach (var t in new Transform?[] { topPanel?.Transform, labelInfoRank?.Transform, tvRank?.Transform, btnBack?.Transform })
        {
            if (t is null) continue;
            t.KillTweens();
            t.LocalScale = new Vector3(0.6f, 0.6f, 1);
            t.TweenScale(1f, 0.4f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(t);
        }
    }

    private void StopReveal()
    {
        if (_reveal is null) return;
        _reveal.Kill();
        _reveal = null;
    }

    /// <summary>The layout of "UI/Popups/RankUpPvPBox": a full-screen stage with the title on top.</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<RankUpPvPBox>("RankUpPvPBox", null, new Vector2(940, 1300), closeButton: false);
        var panel = parts.Panel;

        var top = UiFactory.Image("TopPanel", panel, GameArt.Ribbon());
        top.Type = ImageType.Sliced;
        top.RaycastTarget = false;
        top.RectTransform.Place(new Vector2(0, 560), new Vector2(900, 190));
        var heading = VersusResultPopups.Headline("Title", top.Transform, Localization.Get(LocalizationKey.PVP_NEW_RANK), 76, new Vector2(0, 12), new Vector2(640, 120));
        heading.GameObject.AddComponent<UILocalize>().key = LocalizationKey.PVP_NEW_RANK;
        box.topPanel = top.GameObject;

        var (auraImg, newStatue) = VersusResultPopups.StatueInAura(panel, "NewRank", new Vector2(0, 60), 420, 0);
        box.aura = auraImg;
        box.newRankImage = newStatue;
        var oldStatue = UiFactory.Image("LastRank", panel, GameArt.RankStatue(0));
        oldStatue.RaycastTarget = false;
        oldStatue.PreserveAspect = true;
        oldStatue.RectTransform.Place(new Vector2(0, 60), new Vector2(420, 420));
        box.lastRankImage = oldStatue;

        var info = UiFactory.Image("LabelInfoRank", panel, GameArt.Button(ButtonStyle.Blue));
        info.Type = ImageType.Sliced;
        info.RaycastTarget = false;
        info.RectTransform.Place(new Vector2(0, -300), new Vector2(780, 130));
        box.labelInfoRank = info.GameObject;
        (box.avatar, box.newFrame) = VersusResultPopups.AvatarInFrame(info.Transform, "NewFrame", 40, 130);
        box.tvRank = VersusResultPopups.Headline("TvRank", panel, "", 64, new Vector2(50, -300), new Vector2(620, 110));
        box.tvRank.Color = Color.Hex("#FFE27A");

        box.btnBack = PopupLayout.StyledButton(panel, "BtnBack", LocalizationKey.PVP_CONTINUE, ButtonStyle.Green, new Vector2(0, -500), new Vector2(420, 150));

        // The flash covers the whole screen, over the popup, and lets taps through.
        var blind = UiFactory.Image("BlindPanel", parts.Root.Transform, null, new Color(1, 1, 1, 0));
        blind.RaycastTarget = false;
        blind.RectTransform.Stretch();
        box.blindPanel = blind;
        return parts.Root;
    }
}

/// <summary>
/// The season-end popup of the versus home: the last rank's statue in its aura and its name. Opening it marks
/// the season's popup as shown; it grants nothing, and Confirm reloads the versus home.
/// </summary>
public sealed class SesonPvPEndBox : BaseBox
{
    public static SesonPvPEndBox? instance;

    public Image? iconRank, aura;
    public Button? btnConfirm;
    public Text? tvShowRank;

    static SesonPvPEndBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>Whether a closed season's popup is still to be shown this season.</summary>
    public static bool IsDue =>
        Roost.Platform.Storage.DeviceStore.GetInt(PvPConfigController.OPEN_POPUP_SEASON_ENDED, 0) == 1
        && Roost.Platform.Storage.DeviceStore.GetInt(PvPConfigController.WAS_CLAIM_REWARD_PVP, 0) == 0;

    /// <summary>The popup of this scene; the caller shows it. The season's popup counts as shown from here on.</summary>
    public static SesonPvPEndBox Setup()
    {
        var box = SetupBox<SesonPvPEndBox>(PathModels.SESON_PVP_END_BOX, BuildResource, b =>
        {
            Log.Info("Init");
            b.btnConfirm?.OnClick.AddListener(() =>
            {
                MusicManager.Instance?.PlayClickSound();
                b.Close();
                GameController.Instance?.LoadScene(SceneName.HOME_SCENE_PVP);
            });
        });
        instance = box;
        Roost.Platform.Storage.DeviceStore.SetInt(PvPConfigController.WAS_CLAIM_REWARD_PVP, 1);
        Roost.Platform.Storage.DeviceStore.SetInt(PvPConfigController.OPEN_POPUP_SEASON_ENDED, 0);
        var rank = RankController.GetRankData(UseProfile.ScorePvP);
        if (box.iconRank.IsAlive())
        {
            box.iconRank.Sprite = rank.statue;
            box.iconRank.SetNativeSize();
        }
        VersusResultPopups.SetAura(box.aura, rank.aura);
        if (box.tvShowRank.IsAlive()) box.tvShowRank.Value = "Your Last Rank \n" + rank.Title;
        return box;
    }

    /// <summary>The layout of "UI/Popups/SesonPvPEndBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<SesonPvPEndBox>("SesonPvPEndBox", LocalizationKey.PVP_SEASON_ENDED, new Vector2(900, 1200), closeButton: false);
        var panel = parts.Panel;
        var (auraImg, statue) = VersusResultPopups.StatueInAura(panel, "IconRank", new Vector2(0, 160), 360, 0);
        box.aura = auraImg;
        box.iconRank = statue;
        box.tvShowRank = UiFactory.Label("TvShowRank", panel, "", 58, PopupLayout.BodyTextColor);
        box.tvShowRank.Font = GameFonts.Bold;
        box.tvShowRank.BestFit = true;
        box.tvShowRank.MinSize = 28;
        box.tvShowRank.RectTransform.Place(new Vector2(0, -230), new Vector2(760, 170));
        box.btnConfirm = PopupLayout.StyledButton(panel, "BtnConfirm", LocalizationKey.OK, ButtonStyle.Green, new Vector2(0, -440), new Vector2(400, 150));
        return parts.Root;
    }
}

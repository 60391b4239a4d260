using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.PvP;

/// <summary>
/// The match scene "GamePlayPvP1": the level scene in versus mode with the match's waves on its board, the two
/// player cards with the score bar, the clock and the wave count, the surrender button and the result panel.
/// </summary>
public static class VersusScene
{
    public const string Name = "GamePlayPvP1";

    public static void Build(Scene scene)
    {
        var root = GamePlayScene.BuildRoot(scene);
        var pvp = root.GameObject.AddComponent<PvP1Controller>();
        root.pvp1Controller = pvp;
        var ui = Canvas.Create("VersusUI", "UI", 5);
        pvp.BuildHud(ui.Transform);
    }
}

/// <summary>The two player cards and the bar between them that leans to whoever leads.</summary>
public sealed class ScoreMatchUI
{
    public Text? scoreMeTxt, scoreEnemyTxt, nameMeTxt, nameEnemyTxt;
    public Image? scoreMeBar, scoreEnemyBar, frameMe, frameEnemy;

    /// <summary>How far the bar leans for a lead: gentle up to 200 points, steeper to 800, then nearly full.</summary>
    public static float Lean(int mine, int opponent)
    {
        int d = Math.Abs(opponent - mine);
        float x = d <= 200 ? 0.001f * d : d <= 800 ? 0.2f + 0.00075f * (d - 200) : 0.45f + 0.000001f * (d - 800);
        return opponent > mine ? 0.5f - x : 0.5f + x;
    }

    public void Show(int mine, int opponent)
    {
        if (scoreMeTxt.IsAlive()) scoreMeTxt.Value = mine.ToString(CultureInfo.CurrentCulture);
        if (scoreEnemyTxt.IsAlive()) scoreEnemyTxt.Value = opponent.ToString(CultureInfo.CurrentCulture);
        float target = Math.Clamp(Lean(mine, opponent), 0, 1);
        if (scoreMeBar.IsAlive() && scoreEnemyBar.IsAlive())
        {
            scoreMeBar.KillTweens();
            scoreEnemyBar.KillTweens();
            scoreMeBar.TweenFill(target, 0.5f);
            scoreEnemyBar.TweenFill(1 - target, 0.5f);
        }
    }
}

/// <summary>
/// Runs the match on the level scene: feeds the match's waves to the board one after another, sends the combo
/// scores, shows the clock, the totals and the wave, and opens the result panel when the match is booked.
/// </summary>
public sealed class PvP1Controller : Component
{
    /// <summary>Seconds between a won wave and the next one.</summary>
    public const float NextWaveDelay = 0.65f;

    public int currentWaveMe;
    public readonly ScoreMatchUI scoreMatchUI = new();
    public Text? waveTxt, timeTxt, statusTxt;
    public Button? btnSurrender;
    public GameObject? loadingMask;
    public VersusResultPanel? resultPanel;
    private PvPMatch? _match;
    private int _shownSecond = -1;
    private bool _waitingNext;
    private float _nextAt;

    public PvPMatch? Match => _match;

    /// <summary>The body of the wave being played.</summary>
    public LevelConfig? CurrentWave =>
        _match?.Data is { } data && currentWaveMe < data.listLevelPvPs.Count ? data.listLevelPvPs[currentWaveMe].levelConfig : null;

    public void Init()
    {
        _match = PUNController.Match;
        currentWaveMe = 0;
        var root = GamePlayController.Instance;
        if (root?.level is { } level)
        {
            level.WaveSource = () => CurrentWave;
            level.WaveWon = PassWave;
        }
        ScoreController.SyncScore = v => _match?.SyncScore(v);
        _match.ResultBooked += OnResult;
        _match.Cancelled += OnCancelled;
        _match.ScoresChanged += OnScores;
        _match.BeginMatch();
        scoreMatchUI.Show(0, 0);
        UpdateWave();
    }

    // The two cards' picture downloads, dropped with the scene.
    private readonly List<IDisposable?> _avatarLoads = new();

    protected override void OnDestroy()
    {
        foreach (var load in _avatarLoads) load?.Dispose();
        _avatarLoads.Clear();
        if (_match is null) return;
        _match.ResultBooked -= OnResult;
        _match.Cancelled -= OnCancelled;
        _match.ScoresChanged -= OnScores;
        ScoreController.SyncScore = null;
        var level = GamePlayController.Instance?.level;
        if (level is not null)
        {
            level.WaveSource = null;
            level.WaveWon = null;
        }
    }

    private void OnScores(int mine, int theirs) => scoreMatchUI.Show(mine, theirs);

    protected override void Update()
    {
        if (_match is null) return;
        if (loadingMask.IsAlive()) loadingMask.SetActive(_match.State == StateMatch.Loading);
        int second = (int)Math.Ceiling(Math.Max(0, _match.Timer));
        if (second != _shownSecond && timeTxt.IsAlive())
        {
            _shownSecond = second;
            timeTxt.Value = (second / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (second % 60).ToString("00", CultureInfo.InvariantCulture);
            timeTxt.Color = second <= 9 ? Color.Hex("#FF5A4F") : Color.White;
        }
        if (_waitingNext && Time.UnscaledTime >= _nextAt)
        {
            _waitingNext = false;
            SpawnNextWave();
        }
    }

    /// <summary>The wave is sorted: a short pause, then the next wave.</summary>
    public void PassWave()
    {
        if (_match?.State != StateMatch.Running) return;
        currentWaveMe++;
        _waitingNext = true;
        _nextAt = Time.UnscaledTime + NextWaveDelay + Level.WinDelay;
    }

    private void SpawnNextWave()
    {
        if (_match?.Data is not { } data || _match.State != StateMatch.Running) return;
        if (currentWaveMe >= data.listLevelPvPs.Count)
        {
            var rank = RankController.GetRankData(UseProfile.ScorePvP);
            var more = GameController.Instance?.rankController?.findLevel.FindMoreLevel(rank.rankType, 10) ?? new List<LevelConfigWithID>();
            if (more.Count == 0)
            {
                Log.Warning("Versus: no more waves; the last one is played again");
                currentWaveMe = data.listLevelPvPs.Count - 1;
            }
            data.listLevelPvPs.AddRange(more);
        }
        GamePlayController.Instance?.scoreController?.InitStateScorePassWave();
        ClearBoard();
        UpdateWave();
        GamePlayController.Instance?.InitLevel();
    }

    /// <summary>Takes every branch and bird of the last wave off the board.</summary>
    private static void ClearBoard()
    {
        var level = GamePlayController.Instance?.level;
        if (level is null) return;
        foreach (var parent in new[] { level.leftStandParent, level.rightStandParent, level.birdParent, level.birdParentWhenFly })
        {
            if (parent is null) continue;
            for (int i = parent.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(parent.GetChild(i).GameObject);
        }
    }

    private void UpdateWave()
    {
        if (waveTxt.IsAlive()) waveTxt.Value = Localization.Format(LocalizationKey.WAVE, (currentWaveMe + 1).ToString(CultureInfo.CurrentCulture));
    }

    private void OnResult(MatchResult result)
    {
        if (IsDestroyed) return;
        if (loadingMask.IsAlive()) loadingMask.SetActive(false);
        resultPanel?.Show(result);
    }

    private void OnCancelled()
    {
        if (IsDestroyed) return;
        ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.WARNING), "Create Match Failed\n\nReturn to Matchmaking", BackToCampaign);
    }

    public static void BackToCampaign()
    {
        if (GameController.Instance is { } app)
        {
            app.modeGame = ModeGame.Campaign;
            app.LoadScene(SceneName.GAME_PLAY);
        }
    }

    public void Surrender()
    {
        MusicManager.Instance?.PlayClickSound();
        ConfirmBox.Setup().AddMessageYesNo(Localization.Get(LocalizationKey.SURRENDER), Localization.Get(LocalizationKey.DO_YOU_SURRENDER),
            () => _match?.Surrender(false), null, Localization.Get(LocalizationKey.YES), Localization.Get(LocalizationKey.NO));
    }

    // ---------------------------------------------------------------- the screen

    public void BuildHud(Transform canvas)
    {
        var top = GameObject.CreateUI("MatchBar", canvas).RectTransform!;
        top.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        top.SizeDelta = new Vector2(-40, 300);
        top.AnchoredPosition = new Vector2(0, -40);
        var panel = UiFactory.Image("Panel", top, GameArt.Panel());
        panel.RectTransform.Stretch();

        Card(panel.Transform, true, UseProfile.NamePlayer, UseProfile.ScorePvP, UseProfile.AvatarIDLocal);
        Card(panel.Transform, false, OpponentName(), OpponentScore(), 0);

        var barBack = UiFactory.Image("Bar", panel.Transform, GameArt.Pill(), Color.Hex("#5A3A1E"));
        barBack.RectTransform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        barBack.RectTransform.SizeDelta = new Vector2(560, 44);
        barBack.RectTransform.AnchoredPosition = new Vector2(0, 30);
        scoreMatchUI.scoreMeBar = Fill(barBack.Transform, "Me", Color.Hex("#49B65A"), FillOrigin.Left);
        scoreMatchUI.scoreEnemyBar = Fill(barBack.Transform, "Enemy", Color.Hex("#E8473F"), FillOrigin.Right);

        timeTxt = UiFactory.Caption("Time", panel.Transform, "02:00", 76);
        timeTxt.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        timeTxt.RectTransform.SizeDelta = new Vector2(260, 100);
        timeTxt.RectTransform.AnchoredPosition = new Vector2(0, -30);
        waveTxt = UiFactory.Caption("Wave", panel.Transform, "", 40);
        waveTxt.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        waveTxt.RectTransform.SizeDelta = new Vector2(260, 60);
        waveTxt.RectTransform.AnchoredPosition = new Vector2(0, -130);

        btnSurrender = UiFactory.Button("Surrender", canvas, Localization.Get(LocalizationKey.SURRENDER), new Vector2(300, 110), Color.Hex("#E8473F"), 44);
        var s = btnSurrender.GameObject.RectTransform!;
        s.SetAnchors(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0));
        s.AnchoredPosition = new Vector2(40, 40);
        btnSurrender.OnClick.AddListener(Surrender);

        var mask = UiFactory.Image("LoadingMask", canvas, null, new Color(0.08f, 0.1f, 0.2f, 0.55f));
        mask.RectTransform.Stretch();
        statusTxt = UiFactory.Caption("Status", mask.Transform, Localization.Get(LocalizationKey.PVP_SEARCHING), 56);
        statusTxt.RectTransform.Stretch();
        loadingMask = mask.GameObject;

        resultPanel = VersusResultPanel.Build(canvas);
    }

    private static Image Fill(Transform parent, string name, Color color, FillOrigin origin)
    {
        var img = UiFactory.Image(name, parent, GameArt.Pill(), color);
        img.RectTransform.Stretch(6, 6, 6, 6);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOriginIndex = (int)origin;
        img.FillAmount = 0.5f;
        return img;
    }

    private void Card(Transform parent, bool mine, string name, int rankScore, int avatar)
    {
        var card = GameObject.CreateUI(mine ? "Me" : "Enemy", parent).RectTransform!;
        var a = new Vector2(mine ? 0 : 1, 0.5f);
        card.SetAnchors(a, a, a);
        card.SizeDelta = new Vector2(300, 280);
        card.AnchoredPosition = new Vector2(mine ? 20 : -20, 0);
        var pic = UiFactory.Image("Avatar", card, GameArt.Avatar(avatar));
        pic.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        pic.RectTransform.SizeDelta = new Vector2(120, 120);
        pic.RectTransform.AnchoredPosition = new Vector2(0, -30);
        _avatarLoads.Add(VersusCards.LoadAvatar(mine, pic));
        var frame = UiFactory.Image("Frame", pic.Transform, RankController.GetRankData(rankScore).frames);
        frame.RectTransform.SizeDelta = new Vector2(150, 150);
        var label = UiFactory.Caption("Name", card, name, 34, 20, false);
        label.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        label.RectTransform.SizeDelta = new Vector2(0, 50);
        label.RectTransform.AnchoredPosition = new Vector2(0, 70);
        var score = UiFactory.Caption("Score", card, "0", 52);
        score.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        score.RectTransform.SizeDelta = new Vector2(0, 70);
        score.RectTransform.AnchoredPosition = new Vector2(0, 5);
        score.Color = Color.Hex(mine ? "#C9FFB8" : "#FFD0C9");
        if (mine) { scoreMatchUI.scoreMeTxt = score; scoreMatchUI.nameMeTxt = label; scoreMatchUI.frameMe = frame; }
        else { scoreMatchUI.scoreEnemyTxt = score; scoreMatchUI.nameEnemyTxt = label; scoreMatchUI.frameEnemy = frame; }
    }

    private static string OpponentName() => VersusCards.OpponentName(PUNController.Match);

    private static int OpponentScore() => PUNController.Match.OppRankScore;
}

/// <summary>The result panel: the title, the rank statue in its aura, the score change and the way back.</summary>
public sealed class VersusResultPanel : Component
{
    public Text? title, scoreTxt, detailTxt;
    public Image? statue, aura;

    public static VersusResultPanel Build(Transform canvas)
    {
        var dim = UiFactory.Image("VersusResult", canvas, null, new Color(0, 0, 0, 0.6f));
        dim.RectTransform.Stretch();
        dim.RaycastTarget = true;
        var panelComp = dim.GameObject.AddComponent<VersusResultPanel>();
        var panel = UiFactory.Image("Panel", dim.Transform, GameArt.Panel());
        panel.RectTransform.SizeDelta = new Vector2(860, 1100);
        panelComp.title = UiFactory.Caption("Title", panel.Transform, "", 96);
        Place(panelComp.title.RectTransform, new Vector2(760, 140), new Vector2(0, 420));
        panelComp.aura = UiFactory.Image("Aura", panel.Transform, GameArt.RankAura(0));
        Place(panelComp.aura.RectTransform, new Vector2(560, 560), new Vector2(0, 90));
        panelComp.statue = UiFactory.Image("Statue", panel.Transform, GameArt.RankStatue(0));
        Place(panelComp.statue.RectTransform, new Vector2(380, 380), new Vector2(0, 90));
        panelComp.scoreTxt = UiFactory.Caption("Score", panel.Transform, "", 64);
        Place(panelComp.scoreTxt.RectTransform, new Vector2(760, 90), new Vector2(0, -190));
        panelComp.detailTxt = UiFactory.Caption("Detail", panel.Transform, "", 44);
        Place(panelComp.detailTxt.RectTransform, new Vector2(760, 70), new Vector2(0, -280));
        var back = UiFactory.Button("Continue", panel.Transform, Localization.Get(LocalizationKey.PVP_CONTINUE), new Vector2(440, 140), Color.Hex("#49B65A"), 56);
        Place(back.GameObject.RectTransform!, new Vector2(440, 140), new Vector2(0, -420));
        back.OnClick.AddListener(PvP1Controller.BackToCampaign);
        dim.GameObject.SetActive(false);
        return panelComp;
    }

    private static void Place(RectTransform rt, Vector2 size, Vector2 at)
    {
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
    }

    public void Show(MatchResult r)
    {
        var rank = RankController.GetRankData(r.NewScore);
        if (title.IsAlive())
        {
            title.Value = Localization.Get(r.Type switch { EndGameType.Win => LocalizationKey.PVP_VICTORY, EndGameType.Lose => LocalizationKey.PVP_DEFEAT, _ => LocalizationKey.PVP_DRAW });
            title.Color = Color.Hex(r.Type switch { EndGameType.Win => "#FFE27A", EndGameType.Lose => "#FF8A80", _ => "#FFFFFF" });
        }
        if (statue.IsAlive()) statue.Sprite = rank.statue;
        if (aura.IsAlive()) aura.Sprite = rank.aura;
        int change = r.NewScore - r.OldScore;
        if (scoreTxt.IsAlive())
            scoreTxt.Value = r.MyTotal.ToString(CultureInfo.CurrentCulture) + " : " + r.OppTotal.ToString(CultureInfo.CurrentCulture)
                             + "   " + (change >= 0 ? "+" : "") + change.ToString(CultureInfo.CurrentCulture);
        if (detailTxt.IsAlive())
        {
            var up = r.Type == EndGameType.Win ? RankController.CheckUpRank(r.NewScore) : null;
            detailTxt.Value = up is { } u ? Localization.Format(LocalizationKey.PVP_RANK_UP, u.to.Title)
                : r.OtherSurrender ? Localization.Get(LocalizationKey.PVP_OPPONENT_GAVE_UP)
                : r.LostConnection ? Localization.Get(LocalizationKey.PVP_LOST_CONNECTION)
                : rank.Title;
        }
        GameObject.SetActive(true);
        var t = GameObject.Transform;
        t.LocalScale = new Vector3(0.6f, 0.6f, 1);
        t.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
        if (aura.IsAlive()) aura.Transform.TweenRotateZ(360, 8f).SetRelative().SetLoops(-1).SetEase(Ease.Linear);
        MusicManager.Instance?.PlayWinSound();
    }
}

using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.PvP;

/// <summary>
/// The match scene "GamePlayPvP1": the level scene in versus mode with the match's own level, branches and
/// birds on its board, the match screen (two player cards with the score bar, the clock and the wave count,
/// the undo, replay and surrender buttons). The campaign's own buttons of the level screen have no place in a
/// match and are hidden; the combo pop shows the points a completion adds to the match total.
/// </summary>
public static class VersusScene
{
    public const string Name = "GamePlayPvP1";

    public static void Build(Scene scene)
    {
        var root = GamePlayScene.BuildRoot(scene, LevelPvP.AddTo);
        var pvp = root.GameObject.AddComponent<PvP1Controller>();
        root.pvp1Controller = pvp;
        var ui = Canvas.Create("VersusUI", "UI", 5);
        pvp.GameplayScene = PvP1GameplayScene.Build(ui.Transform, pvp);
        if (root.gameScene is { } hud)
        {
            HideCampaignHud(root, hud);
            // The undo lock turns the level screen's undo button on and off: in a match that is the match's undo.
            hud.returnBtn = pvp.GameplayScene.returnBtn;
        }
        if (GameObject.FindObjectOfType<ComboPopView>(includeInactive: true) is { } pop) pop.pointsKey = LocalizationKey.PVP_MATCH_POINTS;
    }

    private static void HideCampaignHud(GamePlayController root, GameScene hud)
    {
        foreach (var b in new[] { hud.replayBtn, hud.shopBtn, hud.skipBtn, hud.featureBoxBtn, hud.returnBtn, hud.buyStandBtn, hud.btnConnectMiniGame, hud.btnTripleMiniGame })
            b?.GameObject.SetActive(false);
        hud.levelTxt?.Transform.Parent?.GameObject.SetActive(false);
        hud.gemCounter?.GameObject.SetActive(false);
        hud.coinCounter?.GameObject.SetActive(false);
        root.iqScoreController?.iqScoreBar?.GameObject.SetActive(false);
        root.packItem?.GameObject.SetActive(false);
    }
}

/// <summary>A player card of the match screen: the picture, its rank frame and the name.</summary>
public sealed class UIAvatarPlayer : Component
{
    public Image? thumnail;
    public Image? frame;
    public Text? tvName;

    public void Fill(string name, int rankScore, Sprite picture)
    {
        if (tvName.IsAlive()) tvName.Value = name;
        if (frame.IsAlive()) frame.Sprite = RankController.GetRankData(rankScore).frames;
        if (thumnail.IsAlive()) thumnail.Sprite = picture;
    }
}

/// <summary>The two player cards, their totals and the bar between them that leans to whoever leads.</summary>
public sealed class ScoreMatchUI : Component
{
    public const string AddScoreTrigger = "AddScore";

    public Text? scoreMeTxt, scoreEnemyTxt;
    public Image? scoreMeBar, scoreEnemyBar;
    public UIAvatarPlayer? uIAvatarPlayer, uIAvatarOtherPlayer;

    private IDisposable? _downloadAvatarDispose, _downloadAvatarOtherPlayerDispose;

    /// <summary>How far the bar leans for a lead: gentle up to 200 points, steeper to 800, then nearly full.</summary>
    public static float Lean(int mine, int opponent)
    {
        int d = Math.Abs(opponent - mine);
        float x = d <= 200 ? 0.001f * d : d <= 800 ? 0.2f + 0.00075f * (d - 200) : 0.45f + 0.000001f * (d - 800);
        return opponent > mine ? 0.5f - x : 0.5f + x;
    }

    /// <summary>Both cards: the player's own, and the opponent's from the record matchmaking read.</summary>
    public void HandelProfile()
    {
        uIAvatarPlayer?.Fill(UseProfile.NamePlayer, UseProfile.ScorePvP, GameArt.Avatar(UseProfile.AvatarIDLocal));
        uIAvatarOtherPlayer?.Fill(VersusCards.OpponentName(PUNController.Match), PUNController.Match.OppRankScore, GameArt.Avatar(0));
        CancelDownloads();
        if (uIAvatarPlayer?.thumnail is { } mine) _downloadAvatarDispose = VersusCards.LoadAvatar(true, mine);
        if (uIAvatarOtherPlayer?.thumnail is { } theirs) _downloadAvatarOtherPlayerDispose = VersusCards.LoadAvatar(false, theirs);
    }

    /// <summary>A new own total: it bounces, and the bar moves.</summary>
    public void AddScoreMe(int score, int oppScore)
    {
        Bounce(scoreMeTxt, score);
        UpdateScoreBar(score, oppScore);
    }

    /// <summary>A new total of the opponent (<paramref name="oppScore"/> carries the own total): it bounces, and the bar moves.</summary>
    public void AddScoreEnemy(int score, int oppScore)
    {
        Bounce(scoreEnemyTxt, score);
        UpdateScoreBar(oppScore, score);
    }

    private static void Bounce(Text? total, int score)
    {
        if (!total.IsAlive()) return;
        string text = score.ToString(CultureInfo.CurrentCulture);
        if (total.Value == text) return;
        total.Value = text;
        HudButton.Bounce(total.Transform);
    }

    /// <summary>Both fills tween over half a second to the lean of the lead (a fill past the ends shows empty or full).</summary>
    public void UpdateScoreBar(int mine, int opponent)
    {
        float target = Math.Clamp(Lean(mine, opponent), 0, 1);
        if (!scoreMeBar.IsAlive() || !scoreEnemyBar.IsAlive()) return;
        scoreMeBar.KillTweens();
        scoreEnemyBar.KillTweens();
        scoreMeBar.TweenFill(target, 0.5f);
        scoreEnemyBar.TweenFill(1 - target, 0.5f);
    }

    /// <summary>Shows both totals as they are now (the start of play, the server's result).</summary>
    public void Show(int mine, int opponent)
    {
        AddScoreMe(mine, opponent);
        Bounce(scoreEnemyTxt, opponent);
    }

    private void CancelDownloads()
    {
        _downloadAvatarDispose?.Dispose();
        _downloadAvatarOtherPlayerDispose?.Dispose();
        _downloadAvatarDispose = _downloadAvatarOtherPlayerDispose = null;
    }

    protected override void OnDisable() => CancelDownloads();

    protected override void OnDestroy() => CancelDownloads();
}

/// <summary>
/// The match screen: the wave and clock texts (the clock pulses red over the last seconds), the loading mask
/// until play begins, the undo and replay buttons each with its cooldown, the surrender button, and the cards.
/// </summary>
public sealed class PvP1GameplayScene : Component
{
    /// <summary>From this many seconds left the clock pulses red and ticks.</summary>
    public const int ComingEndSeconds = 9;
    /// <summary>Remote keys of the undo and replay cooldowns, in seconds, and their defaults.</summary>
    public const string TIME_COOL_DOWN_RETURN = "time_cool_down_return_pvp1";
    public const string TIME_COOL_DOWN_REPLAY = "time_cool_down_replay_pvp1";
    public const int DefaultReturnCoolDown = 10, DefaultReplayCoolDown = 5;

    public Text? waveTxt, timeTxt, statusTxt;
    public Button? btnSurrender, returnBtn, replayWaveBtn;
    public CoolDownOverlay? coolDownReturnImg, coolDownReplayWaveImg;
    public GameObject? loadingMask;
    public ScoreMatchUI? scoreMatchUI;
    /// <summary>Fewer than ten seconds are left: the clock's last-seconds animation runs.</summary>
    public bool isCommingEnd;

    private PvP1Controller? _match;
    private long _shownTime = -1;

    /// <summary>Screen set-up at the match's start: no last seconds yet, both cooldowns clear and letting taps through.</summary>
    public void Init()
    {
        isCommingEnd = false;
        _shownTime = -1;
        StopTimeLeft();
        coolDownReturnImg?.Clear();
        coolDownReplayWaveImg?.Clear();
        if (statusTxt.IsAlive()) statusTxt.Value = Localization.Get(LocalizationKey.PVP_LOADING_MATCH);
        if (loadingMask.IsAlive()) loadingMask.SetActive(true);
    }

    /// <summary>The clock: minutes and seconds of <paramref name="time"/>; from nine seconds on it pulses and ticks.</summary>
    public void UpdateTime(long time)
    {
        time = Math.Max(0, time);
        if (time == _shownTime || !timeTxt.IsAlive()) return;
        _shownTime = time;
        timeTxt.Value = (time / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (time % 60).ToString("00", CultureInfo.InvariantCulture);
        if (time > ComingEndSeconds) return;
        if (!isCommingEnd) StartTimeLeft();
        else TickTimeLeft();
    }

    /// <summary>"Wave N" for the wave index shown as N = index + 1.</summary>
    public void UpdateWave(int wave)
    {
        if (waveTxt.IsAlive()) waveTxt.Value = Localization.Format(LocalizationKey.WAVE, (wave + 1).ToString(CultureInfo.CurrentCulture));
    }

    public void ClearLoadingMask()
    {
        if (loadingMask.IsAlive()) loadingMask.SetActive(false);
    }

    // ---------------------------------------------------------------- the last seconds

    /// <summary>The clock turns red and starts to pulse; each further second gives it a beat and a tick.</summary>
    private void StartTimeLeft()
    {
        isCommingEnd = true;
        if (!timeTxt.IsAlive()) return;
        timeTxt.Color = Color.Hex("#FF5A4F");
        var t = timeTxt.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.One;
        t.TweenScale(1.18f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(t);
        Beep();
    }

    /// <summary>The clock's beep through its named gate (the clip-less overload writes an error line on every call).</summary>
    private static void Beep()
    {
        if (MusicManager.Instance is { } music && music.clips.TryGetValue(NameMusic.Beep, out var beep)) music.PlayOneShot(NameMusic.Beep, beep.audioClip);
    }

    private void TickTimeLeft()
    {
        if (timeTxt.IsAlive()) timeTxt.Color = _shownTime % 2 == 0 ? Color.Hex("#FF5A4F") : Color.Hex("#FFB14F");
        if (_shownTime > 0) Beep();
    }

    public void StopTimeLeft()
    {
        if (!timeTxt.IsAlive()) return;
        timeTxt.Transform.KillTweens();
        timeTxt.Transform.LocalScale = Vector3.One;
    }

    // ---------------------------------------------------------------- the buttons

    /// <summary>
    /// Undo in a match: one step back (the combo chain ends, the score stays), then the button rests behind its
    /// cooldown. Ignored while birds are in the air.
    /// </summary>
    public void OnClickReturn()
    {
        var undo = GamePlayController.Instance?.returnController;
        if (undo is null || undo.IsLockReturn || _match?.Match?.State != StateMatch.Running) return;
        if (coolDownReturnImg?.IsCovering == true || undo.stackReturn.Count == 0) return;
        MusicManager.Instance?.PlayClickSound();
        _match.RecordUndo();
        undo.Return();
        if (undo.stackReturn.Count == 0 && returnBtn.IsAlive()) returnBtn.Interactable = false;
        coolDownReturnImg?.Run(RemoteConfigController.GetIntConfig(TIME_COOL_DOWN_RETURN, DefaultReturnCoolDown));
    }

    /// <summary>Replay in a match: the wave starts over (its points are taken back), then the button rests behind its cooldown.</summary>
    public void OnClickReplayWave()
    {
        var undo = GamePlayController.Instance?.returnController;
        if (undo is null || undo.IsLockReturn || _match?.Match?.State != StateMatch.Running) return;
        if (coolDownReplayWaveImg?.IsCovering == true) return;
        // While a wave's birds are still flying in, its branches are being set up: nothing to start over yet.
        if (GamePlayController.Instance?.state != StateGame.Playing) return;
        if (returnBtn.IsAlive()) returnBtn.Interactable = false;
        MusicManager.Instance?.PlayClickSound();
        _match.ReplayWave();
        coolDownReplayWaveImg?.Run(RemoteConfigController.GetIntConfig(TIME_COOL_DOWN_REPLAY, DefaultReplayCoolDown));
    }

    /// <summary>Surrender asks first; yes gives the match up (the opponent books a win).</summary>
    public void HanderBtnSurrender()
    {
        MusicManager.Instance?.PlayClickSound();
        ConfirmBox.Setup().AddMessageYesNo(Localization.Get(LocalizationKey.SURRENDER), Localization.Get(LocalizationKey.DO_YOU_SURRENDER),
            () => _match?.Match?.Surrender(false), null, Localization.Get(LocalizationKey.YES), Localization.Get(LocalizationKey.NO));
    }

    // ---------------------------------------------------------------- layout

    public static PvP1GameplayScene Build(Transform canvas, PvP1Controller match)
    {
        var screen = GameObject.CreateUI("MatchScreen", canvas).RectTransform!;
        screen.Stretch();
        var view = screen.GameObject.AddComponent<PvP1GameplayScene>();
        view._match = match;

        var top = GameObject.CreateUI("MatchBar", screen).RectTransform!;
        top.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        top.SizeDelta = new Vector2(-40, 300);
        top.AnchoredPosition = new Vector2(0, -40);
        var panel = UiFactory.Image("Panel", top, GameArt.Panel());
        panel.RectTransform.Stretch();

        var cards = panel.GameObject.AddComponent<ScoreMatchUI>();
        view.scoreMatchUI = cards;
        (cards.uIAvatarPlayer, cards.scoreMeTxt) = Card(panel.Transform, true);
        (cards.uIAvatarOtherPlayer, cards.scoreEnemyTxt) = Card(panel.Transform, false);

        var barBack = UiFactory.Image("Bar", panel.Transform, GameArt.Pill(), Color.Hex("#5A3A1E"));
        barBack.RectTransform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        barBack.RectTransform.SizeDelta = new Vector2(560, 44);
        barBack.RectTransform.AnchoredPosition = new Vector2(0, 30);
        cards.scoreMeBar = Fill(barBack.Transform, "Me", Color.Hex("#49B65A"), FillOrigin.Left);
        cards.scoreEnemyBar = Fill(barBack.Transform, "Enemy", Color.Hex("#E8473F"), FillOrigin.Right);

        view.timeTxt = UiFactory.Caption("Time", panel.Transform, "02:00", 76);
        view.timeTxt.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        view.timeTxt.RectTransform.SizeDelta = new Vector2(260, 100);
        view.timeTxt.RectTransform.AnchoredPosition = new Vector2(0, -30);
        view.waveTxt = UiFactory.Caption("Wave", panel.Transform, "", 40);
        view.waveTxt.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        view.waveTxt.RectTransform.SizeDelta = new Vector2(260, 60);
        view.waveTxt.RectTransform.AnchoredPosition = new Vector2(0, -130);

        // The bottom row: undo and replay, each with its cooldown laid over it, and the white flag.
        var bottom = new Vector2(0.5f, 0);
        view.returnBtn = HudButton.Make(screen, "BtnReturnPvP", GameArt.Icon(ArtIcon.Undo), ButtonStyle.Orange, bottom, new Vector2(-200, GameScene.BottomRowY), GameScene.BoosterSize);
        view.returnBtn.OnClick.AddListener(view.OnClickReturn);
        view.returnBtn.Interactable = false;
        view.coolDownReturnImg = CoolDownOverlay.Build(view.returnBtn.Transform, GameScene.BoosterSize);
        view.replayWaveBtn = HudButton.Make(screen, "BtnReplayWave", GameArt.Icon(ArtIcon.Replay), ButtonStyle.Blue, bottom, new Vector2(0, GameScene.BottomRowY), GameScene.BoosterSize);
        view.replayWaveBtn.OnClick.AddListener(view.OnClickReplayWave);
        view.coolDownReplayWaveImg = CoolDownOverlay.Build(view.replayWaveBtn.Transform, GameScene.BoosterSize);

        view.btnSurrender = UiFactory.Button("Surrender", screen, Localization.Get(LocalizationKey.SURRENDER), new Vector2(220, 120), Color.Hex("#E8473F"), 40);
        var s = view.btnSurrender.GameObject.RectTransform!;
        s.SetAnchors(bottom, bottom, new Vector2(0.5f, 0.5f));
        s.AnchoredPosition = new Vector2(205, GameScene.BottomRowY);
        view.btnSurrender.OnClick.AddListener(view.HanderBtnSurrender);

        var mask = UiFactory.Image("LoadingMask", screen, null, new Color(0.08f, 0.1f, 0.2f, 0.55f));
        mask.RectTransform.Stretch();
        view.statusTxt = UiFactory.Caption("Status", mask.Transform, Localization.Get(LocalizationKey.PVP_LOADING_MATCH), 56);
        view.statusTxt.RectTransform.Stretch();
        view.loadingMask = mask.GameObject;
        // The cards are known from matchmaking: they show from the first frame.
        cards.HandelProfile();
        return view;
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

    private static (UIAvatarPlayer card, Text total) Card(Transform parent, bool mine)
    {
        var rt = GameObject.CreateUI(mine ? "Me" : "Enemy", parent).RectTransform!;
        var a = new Vector2(mine ? 0 : 1, 0.5f);
        rt.SetAnchors(a, a, a);
        rt.SizeDelta = new Vector2(300, 280);
        rt.AnchoredPosition = new Vector2(mine ? 20 : -20, 0);
        var card = rt.GameObject.AddComponent<UIAvatarPlayer>();
        var pic = UiFactory.Image("Avatar", rt, GameArt.Avatar(0));
        pic.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        pic.RectTransform.SizeDelta = new Vector2(120, 120);
        pic.RectTransform.AnchoredPosition = new Vector2(0, -30);
        card.thumnail = pic;
        card.frame = UiFactory.Image("Frame", pic.Transform, RankController.GetRankData(0).frames);
        card.frame.RectTransform.SizeDelta = new Vector2(150, 150);
        card.tvName = UiFactory.Caption("Name", rt, "", 34, 20, false);
        card.tvName.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        card.tvName.RectTransform.SizeDelta = new Vector2(0, 50);
        card.tvName.RectTransform.AnchoredPosition = new Vector2(0, 70);
        var score = UiFactory.Caption("Score", rt, "0", 52);
        score.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        score.RectTransform.SizeDelta = new Vector2(0, 70);
        score.RectTransform.AnchoredPosition = new Vector2(0, 5);
        score.Color = Color.Hex(mine ? "#C9FFB8" : "#FFD0C9");
        return (card, score);
    }
}

/// <summary>
/// Runs the match on the level scene: hands the match's waves to the board one after another (more from the
/// player's own rank when the list runs out), counts every move, score, undo and replay as a step of the
/// player's match, shows the clock, the totals and the wave, and opens the result popup when the match is booked.
/// </summary>
public sealed class PvP1Controller : Component
{
    /// <summary>Seconds between a won wave's clearing and the next one.</summary>
    public const float NextWaveDelay = 0.65f;
    /// <summary>Waves added from the player's own rank when the list runs out.</summary>
    public const int MoreLevels = 10;

    public PvP1GameplayScene? GameplayScene { get; set; }
    public int currentWaveMe;
    /// <summary>The pending step that builds the next wave, kept so that it can be stopped.</summary>
    public Routine? spawnLevelCroutine;
    private readonly List<Action> _onUpdate = new();
    private PvPMatch? _match;

    public PvPMatch? Match => _match;
    public ScoreMatchUI? scoreMatchUI => GameplayScene?.scoreMatchUI;

    private static GamePlayController? Scene => GamePlayController.Instance;
    private static LevelPvP? Board => Scene?.level as LevelPvP;

    /// <summary>The body of the wave being played.</summary>
    public LevelConfig? CurrentWave =>
        _match?.Data is { } data && currentWaveMe < data.listLevelPvPs.Count ? data.listLevelPvPs[currentWaveMe].levelConfig : null;

    /// <summary>Scene start: the clock and the loading check run, the screen is set up, the cards filled, and the match loads.</summary>
    public void Init()
    {
        _match = PUNController.Match;
        currentWaveMe = 0;
        _onUpdate.Clear();
        _onUpdate.Add(TimeDrop);
        _onUpdate.Add(CheckLoadedTimeout);
        GameController.Instance?.rankController?.findLevel.NewMatch();
        ScoreController.MatchCount = CountCompletion;
        _match.ResultBooked += OnResult;
        _match.Cancelled += OnCancelled;
        _match.ScoresChanged += OnScores;
        _match.PlayStarted += OnPlayStarted;
        _match.BeginMatch(startOnData: false);
        GameplayScene?.Init();
        GameplayScene?.UpdateWave(0);
        GameplayScene?.UpdateTime((long)_match.Timer);
        scoreMatchUI?.HandelProfile();
        scoreMatchUI?.Show(0, 0);
    }

    protected override void OnDestroy()
    {
        if (_match is null) return;
        _match.ResultBooked -= OnResult;
        _match.Cancelled -= OnCancelled;
        _match.ScoresChanged -= OnScores;
        _match.PlayStarted -= OnPlayStarted;
        ScoreController.MatchCount = null;
    }

    protected override void Update()
    {
        for (int i = 0; i < _onUpdate.Count; i++) _onUpdate[i]();
    }

    /// <summary>The clock step: while the match runs the clock shows the whole seconds left.</summary>
    private void TimeDrop()
    {
        if (_match?.State == StateMatch.Running) GameplayScene?.UpdateTime((long)Math.Max(0, _match.Timer));
    }

    /// <summary>The load check: the loading mask stands until play begins (the match's time-out calls the match off).</summary>
    private void CheckLoadedTimeout()
    {
        if (_match is null || _match.State == StateMatch.Loading) return;
        GameplayScene?.ClearLoadingMask();
        _onUpdate.Remove(CheckLoadedTimeout);
    }

    private void OnPlayStarted()
    {
        if (IsDestroyed) return;
        GameplayScene?.ClearLoadingMask();
        scoreMatchUI?.Show(0, 0);
    }

    private void OnScores(int mine, int theirs)
    {
        if (scoreMatchUI is not { } ui) return;
        if (ui.scoreEnemyTxt.IsAlive() && ui.scoreEnemyTxt.Value != theirs.ToString(CultureInfo.CurrentCulture)) ui.AddScoreEnemy(theirs, mine);
        ui.AddScoreMe(mine, theirs);
    }

    // ---------------------------------------------------------------- the waves

    /// <summary>Builds wave <see cref="currentWaveMe"/>; the first one tells the match this device is ready to start.</summary>
    public void SpawnWave(bool isPassWave)
    {
        _ = isPassWave;
        if (_match?.Data is not { } data || Board is not { } board) return;
        GameplayScene?.UpdateWave(currentWaveMe);
        board.standChosing = null;
        if (currentWaveMe >= data.listLevelPvPs.Count) RandomMoreLevel();
        if (currentWaveMe >= data.listLevelPvPs.Count || data.listLevelPvPs[currentWaveMe].levelConfig is not { } body)
        {
            Log.Warning($"Versus: no wave {currentWaveMe + 1} to play");
            return;
        }
        Scene!.state = StateGame.Loading;
        board.SpawnLevel(body);
        if (_match.State == StateMatch.Loading) _match.BoardReady();
    }

    /// <summary>More waves: ten extra levels of the player's own rank type.</summary>
    public void RandomMoreLevel()
    {
        if (_match?.Data is not { } data) return;
        var rank = RankController.GetRankData(UseProfile.ScorePvP);
        var more = GameController.Instance?.rankController?.findLevel.FindMoreLevel(rank.rankType, MoreLevels) ?? new List<LevelConfigWithID>();
        data.listLevelPvPs.AddRange(more);
        Log.Info($"Versus: {more.Count} more waves of {rank.rankType} for this match");
    }

    /// <summary>The wave is sorted: it leaves the board, and 0.65 seconds later the next one comes.</summary>
    public void PassWave()
    {
        if (_match?.State != StateMatch.Running || Board is not { } board) return;
        board.ResetLevel();
        board.ClearPool(false);
        currentWaveMe++;
        StopRoutine(spawnLevelCroutine);
        spawnLevelCroutine = StartRoutine(Helper.StartAction(() =>
        {
            if (_match?.State != StateMatch.Running) return;
            Scene?.scoreController?.InitStateScorePassWave();
            SpawnWave(false);
        }, NextWaveDelay));
    }

    /// <summary>
    /// Starts the current wave over: its obstacles go (they come again with the rebuilt branches), and unless the
    /// wave is already sorted the board is cleared, the combo chain ends, the wave's points are taken off the
    /// match total (the new total goes to the opponent) and the same wave is built again. The replay button and
    /// an exploding bomb both come here.
    /// </summary>
    public void ReplayWave()
    {
        var root = Scene;
        if (root is null || Board is not { } board || _match?.State != StateMatch.Running) return;
        if (board.isHasExtral)
        {
            root.extralPlayController?.DestroyAllExtral();
            board.ResetExtralSpawn();
        }
        if (board.standsInLevel.Count > 0 && board.IsWin()) return;
        StopRoutine(spawnLevelCroutine);
        board.ResetLevel();
        board.ClearPool(true);
        var score = root.scoreController;
        score?.ResetCombo();
        int earned = score?.InitStateScoreReplayWave() ?? 0;
        int before = _match.MyScore;
        _match.PlayReplay(currentWaveMe);
        if (before - _match.MyScore != earned)
            Log.Warning($"Versus: the replay took back {before - _match.MyScore} points; the level counted {earned}");
        Log.Info($"Versus: wave {currentWaveMe + 1} replayed; {before - _match.MyScore} points taken back");
        if (GameplayScene?.returnBtn is { } undo && undo.IsAlive()) undo.Interactable = false;
        SpawnWave(false);
    }

    // ---------------------------------------------------------------- the steps of the match

    /// <summary>A move was made on the board: a step of the player's match.</summary>
    public void RecordMove(int from, int to) => _match?.PlayMove(currentWaveMe, from, to);

    /// <summary>An undo is about to be made: a step of the player's match.</summary>
    public void RecordUndo() => _match?.PlayUndo(currentWaveMe);

    /// <summary>A completed branch scores in the match: the step the match's count gives it, or none when the match took nothing.</summary>
    private (ComboData step, int index)? CountCompletion()
    {
        if (_match is null) return null;
        var verdict = _match.PlayScore(currentWaveMe);
        return verdict.Scored is { } step ? (step, _match.Run?.ComboIndex ?? 0) : null;
    }

    // ---------------------------------------------------------------- the end

    /// <summary>Ends the match at the clock as the match decides it.</summary>
    public void EndMatch() => _match?.EndMatch();

    public static void WinHandle(bool isOtherSurrender) => PUNController.Match.WinHandle(isOtherSurrender);

    public static void LoseHandle(bool isOnlyHandleData, Action? onDone, bool isLostConnect) => PUNController.Match.LoseHandle(isOnlyHandleData, onDone, isLostConnect);

    public static void DrawHandle() => PUNController.Match.DrawHandle();

    /// <summary>The match was called off: the load check stops.</summary>
    public void CancelMatch() => _onUpdate.Remove(CheckLoadedTimeout);

    private void OnResult(MatchResult result)
    {
        if (IsDestroyed) return;
        StopRoutine(spawnLevelCroutine);
        GameplayScene?.ClearLoadingMask();
        GameplayScene?.StopTimeLeft();
        scoreMatchUI?.Show(result.MyTotal, result.OppTotal);
        VersusResultPopups.Open(result);
    }

    private void OnCancelled()
    {
        if (IsDestroyed) return;
        CancelMatch();
        GameplayScene?.ClearLoadingMask();
        ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.WARNING), "Create Match Failed\n\nReturn to Matchmaking", BackToMatchmaking);
    }

    /// <summary>"Return to Matchmaking": campaign mode again, and the versus home.</summary>
    public static void BackToMatchmaking()
    {
        if (GameController.Instance is { } app)
        {
            app.modeGame = ModeGame.Campaign;
            app.LoadScene(SceneName.HOME_SCENE_PVP);
        }
    }
}

/// <summary>
/// The cooldown laid over a match button: a dark pie that covers the button and catches its taps, draining
/// clockwise to nothing over the cooldown while the seconds left count down on it. Runs on real time.
/// </summary>
public sealed class CoolDownOverlay : Component
{
    public Image? fill;
    public Text? secondsTxt;
    private float _total, _left;

    /// <summary>Seconds of cooldown left (0 when none runs).</summary>
    public float Remaining => _left;

    /// <summary>Whether it covers the button now, so that taps on the button do nothing.</summary>
    public bool IsCovering => _left > 0;

    /// <summary>Covers the button fully and drains over the given seconds; nothing for zero or less.</summary>
    public void Run(float seconds)
    {
        if (seconds <= 0)
        {
            Clear();
            return;
        }
        _total = _left = seconds;
        Show();
    }

    /// <summary>No cooldown: fill 0, taps go through.</summary>
    public void Clear()
    {
        _total = _left = 0;
        Show();
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left = Math.Max(0, _left - Time.UnscaledDeltaTime);
        Show();
    }

    private int _shownSeconds = -1;

    private void Show()
    {
        float amount = _total > 0 ? _left / _total : 0;
        if (fill.IsAlive())
        {
            fill.FillAmount = amount;
            fill.RaycastTarget = amount > 0;
        }
        int seconds = (int)Math.Ceiling(_left);
        if (seconds == _shownSeconds || !secondsTxt.IsAlive()) return;
        _shownSeconds = seconds;
        secondsTxt.Value = seconds > 0 ? seconds.ToString(CultureInfo.CurrentCulture) : "";
    }

    /// <summary>The overlay over a square match button of the given size.</summary>
    public static CoolDownOverlay Build(Transform button, float size)
    {
        var img = UiFactory.Image("CoolDown", button, GameArt.Button(ButtonStyle.Blue), new Color(0.05f, 0.08f, 0.18f, 0.62f));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOriginIndex = 2;
        img.FillClockwise = true;
        img.RectTransform.Place(Vector2.Zero, new Vector2(size, size));
        var overlay = img.GameObject.AddComponent<CoolDownOverlay>();
        overlay.fill = img;
        overlay.secondsTxt = UiFactory.Caption("Seconds", img.Transform, "", size * 0.42f);
        overlay.secondsTxt.RectTransform.Stretch();
        overlay.Clear();
        return overlay;
    }
}

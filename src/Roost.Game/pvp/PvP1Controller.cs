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
/// The match scene "GamePlayPvP1": the level scene in versus mode with the match's waves on its board, the two
/// player cards with the score bar, the clock and the wave count, and the undo, replay and surrender buttons.
/// The campaign's own buttons of the level screen have no place in a match and are hidden.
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
        if (root.gameScene is { } hud)
        {
            HideCampaignHud(root, hud);
            // The undo lock turns the level screen's undo button on and off: in a match that is the match's undo.
            hud.returnBtn = pvp.returnBtn;
        }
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

    private int _shownMine, _shownOpponent;

    public void Show(int mine, int opponent)
    {
        // A total that changed gives a little bounce.
        if (mine != _shownMine) HudButton.Bounce(scoreMeTxt?.Transform);
        if (opponent != _shownOpponent) HudButton.Bounce(scoreEnemyTxt?.Transform);
        _shownMine = mine;
        _shownOpponent = opponent;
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
    /// <summary>Remote keys of the undo and replay cooldowns, in seconds, and their defaults.</summary>
    public const string TIME_COOL_DOWN_RETURN = "time_cool_down_return_pvp1";
    public const string TIME_COOL_DOWN_REPLAY = "time_cool_down_replay_pvp1";
    public const int DefaultReturnCoolDown = 10, DefaultReplayCoolDown = 5;
    /// <summary>From this many seconds left the clock pulses red and ticks.</summary>
    public const int ComingEndSeconds = 9;

    public int currentWaveMe;
    public readonly ScoreMatchUI scoreMatchUI = new();
    public Text? waveTxt, timeTxt, statusTxt;
    public Button? btnSurrender, returnBtn, replayWaveBtn;
    public CoolDownOverlay? coolDownReturnImg, coolDownReplayWaveImg;
    public GameObject? loadingMask;
    /// <summary>Fewer than ten seconds are left: the clock's last-seconds animation runs.</summary>
    public bool isCommingEnd;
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
        isCommingEnd = false;
        coolDownReturnImg?.Clear();
        coolDownReplayWaveImg?.Clear();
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
            if (_match.State == StateMatch.Running && second <= ComingEndSeconds)
            {
                if (!isCommingEnd) StartTimeLeft();
                else if (second > 0) TickTimeLeft();
            }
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
        _waitingNext = false;
        if (loadingMask.IsAlive()) loadingMask.SetActive(false);
        StopTimeLeft();
        VersusResultPopups.Open(result);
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
        if (timeTxt.IsAlive()) timeTxt.Color = _shownSecond % 2 == 0 ? Color.Hex("#FF5A4F") : Color.Hex("#FFB14F");
        Beep();
    }

    private void StopTimeLeft()
    {
        if (!timeTxt.IsAlive()) return;
        timeTxt.Transform.KillTweens();
        timeTxt.Transform.LocalScale = Vector3.One;
    }

    // ---------------------------------------------------------------- undo and replay

    /// <summary>
    /// Undo in a match: one step back (the combo chain ends, the score stays), then the button rests behind its
    /// cooldown. Ignored while birds are in the air.
    /// </summary>
    public void OnClickReturn()
    {
        var undo = GamePlayController.Instance?.returnController;
        if (undo is null || undo.IsLockReturn || _match?.State != StateMatch.Running) return;
        if (coolDownReturnImg?.IsCovering == true) return;
        MusicManager.Instance?.PlayClickSound();
        undo.Return();
        if (undo.stackReturn.Count == 0 && returnBtn.IsAlive()) returnBtn.Interactable = false;
        coolDownReturnImg?.Run(RemoteConfigController.GetIntConfig(TIME_COOL_DOWN_RETURN, DefaultReturnCoolDown));
    }

    /// <summary>Replay in a match: the wave starts over (its points are taken back), then the button rests behind its cooldown.</summary>
    public void OnClickReplayWave()
    {
        var undo = GamePlayController.Instance?.returnController;
        if (undo is null || undo.IsLockReturn || _match?.State != StateMatch.Running) return;
        if (coolDownReplayWaveImg?.IsCovering == true) return;
        // While a wave's birds are still flying in, its branches are being set up: nothing to start over yet.
        if (GamePlayController.Instance?.state != StateGame.Playing) return;
        if (returnBtn.IsAlive()) returnBtn.Interactable = false;
        MusicManager.Instance?.PlayClickSound();
        ReplayWave();
        coolDownReplayWaveImg?.Run(RemoteConfigController.GetIntConfig(TIME_COOL_DOWN_REPLAY, DefaultReplayCoolDown));
    }

    /// <summary>
    /// Starts the current wave over: its obstacles go (they come again with the rebuilt branches), and unless the
    /// wave is already sorted the board is cleared, the combo chain ends, the wave's points are taken off the
    /// match total (the new total goes to the opponent) and the same wave is built again. The replay button and
    /// an exploding bomb both come here.
    /// </summary>
    public void ReplayWave()
    {
        var root = GamePlayController.Instance;
        var level = root?.level;
        if (root is null || level is null || _match?.State != StateMatch.Running) return;
        if (level.isHasExtral)
        {
            root.extralPlayController?.DestroyAllExtral();
            level.ResetExtralSpawn();
        }
        if (level.standsInLevel.Count > 0 && level.IsWin()) return;
        _waitingNext = false;
        ClearBoard();
        root.returnController?.ResetReturn();
        var score = root.scoreController;
        score?.ResetCombo();
        int earned = score?.InitStateScoreReplayWave() ?? 0;
        _match.SyncScore(-earned);
        Log.Info($"Versus: wave {currentWaveMe + 1} replayed; {earned} points taken back");
        if (returnBtn.IsAlive()) returnBtn.Interactable = false;
        root.InitLevel();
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

        // The bottom row: undo and replay, each with its cooldown laid over it, and the white flag.
        var bottom = new Vector2(0.5f, 0);
        returnBtn = HudButton.Make(canvas, "BtnReturnPvP", GameArt.Icon(ArtIcon.Undo), ButtonStyle.Orange, bottom, new Vector2(-200, GameScene.BottomRowY), GameScene.BoosterSize);
        returnBtn.OnClick.AddListener(OnClickReturn);
        returnBtn.Interactable = false;
        coolDownReturnImg = CoolDownOverlay.Build(returnBtn.Transform, GameScene.BoosterSize);
        replayWaveBtn = HudButton.Make(canvas, "BtnReplayWave", GameArt.Icon(ArtIcon.Replay), ButtonStyle.Blue, bottom, new Vector2(0, GameScene.BottomRowY), GameScene.BoosterSize);
        replayWaveBtn.OnClick.AddListener(OnClickReplayWave);
        coolDownReplayWaveImg = CoolDownOverlay.Build(replayWaveBtn.Transform, GameScene.BoosterSize);

        btnSurrender = UiFactory.Button("Surrender", canvas, Localization.Get(LocalizationKey.SURRENDER), new Vector2(220, 120), Color.Hex("#E8473F"), 40);
        var s = btnSurrender.GameObject.RectTransform!;
        s.SetAnchors(bottom, bottom, new Vector2(0.5f, 0.5f));
        s.AnchoredPosition = new Vector2(205, GameScene.BottomRowY);
        btnSurrender.OnClick.AddListener(Surrender);

        var mask = UiFactory.Image("LoadingMask", canvas, null, new Color(0.08f, 0.1f, 0.2f, 0.55f));
        mask.RectTransform.Stretch();
        statusTxt = UiFactory.Caption("Status", mask.Transform, Localization.Get(LocalizationKey.PVP_SEARCHING), 56);
        statusTxt.RectTransform.Stretch();
        loadingMask = mask.GameObject;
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

using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// The level screen's HUD: the level title, replay, undo and the add-branch booster, the win celebration and
/// the friendly page shown when a level cannot be played.
/// </summary>
public sealed class GameScene : Component
{
    public Text? txtLevel;
    public Button? btnReplay, btnReturn, btnAddStand;
    public Button? btnTripleMiniGame, btnConnectMiniGame;
    public RectTransform? hudRoot;
    public RectTransform? celebrateRoot;
    public RectTransform? problemRoot;
    public GameTimer? gameTimer;

    private bool _returnOn = true, _addStandOn = true;
    private Routine? _addStandDelay;

    private static GamePlayController? Root => GamePlayController.Instance;

    public void Init()
    {
        gameTimer?.StartTimer();
        if (txtLevel is not null) txtLevel.Value = LevelTitle(UseProfile.CurrentLevelPlay);
        ActiveReturnButton(true);
        ActiveAddStand(true);
        if (Root?.level is { } level)
        {
            if (level.Problem != LevelProblem.None) ShowProblem(level.Problem);
            level.ProblemFound += ShowProblem;
        }
    }

    public static string LevelTitle(int level) =>
        Localization.Format(LocalizationKey.LEVEL, Math.Min(level, LevelFile.MaxLevel).ToString(CultureInfo.CurrentCulture));

    // ---- buttons ----

    public void OnReplay()
    {
        if (Root?.IsLeaving == true) return;
        MusicManager.Instance?.PlayClickSound();
        GameController.Instance?.LoadScene(SceneName.GAME_PLAY);
    }

    public void OnReturnHandle()
    {
        var undo = Root?.returnController;
        if (undo is null || undo.IsLockReturn || Root?.state == StateGame.Win) return;
        MusicManager.Instance?.PlayClickSound();
        undo.Return();
    }

    public void OnAddStand()
    {
        var level = Root?.level;
        var undo = Root?.returnController;
        if (level is null || level.IsStandAdded || undo?.IsLockReturn == true || Root?.state == StateGame.Win) return;
        MusicManager.Instance?.PlayClickSound();
        level.AddStandHandle();
        ActiveAddStand(false);
    }

    /// <summary>The undo button: on only while something can be undone.</summary>
    public void ActiveReturnButton(bool on)
    {
        _returnOn = on && (Root?.returnController?.stackReturn.Count ?? 0) > 0;
        if (btnReturn is not null) btnReturn.Interactable = _returnOn;
    }

    /// <summary>The add-branch booster: off at once, back on half a second later unless the extra branch was added.</summary>
    public void ActiveAddStand(bool on)
    {
        if (_addStandDelay is not null) { StopRoutine(_addStandDelay); _addStandDelay = null; }
        bool added = Root?.level?.IsStandAdded ?? false;
        if (!on || added)
        {
            _addStandOn = false;
            if (btnAddStand is not null) btnAddStand.Interactable = false;
            return;
        }
        if (!GameObject.ActiveInHierarchy) return;
        _addStandDelay = StartRoutine(Helper.StartAction(() =>
        {
            _addStandDelay = null;
            bool stillFree = Root?.returnController?.IsLockReturn != true && Root?.level?.IsStandAdded != true;
            _addStandOn = stillFree;
            if (btnAddStand is not null) btnAddStand.Interactable = stillFree;
        }, 0.5f));
    }

    /// <summary>The obstacle booster's button comes with the obstacles.</summary>
    public void ActiveExtral(bool on) { }

    public void HideMiniGameButtons()
    {
        btnTripleMiniGame?.GameObject.SetActive(false);
        btnConnectMiniGame?.GameObject.SetActive(false);
    }

    public bool IsReturnOn => _returnOn;
    public bool IsAddStandOn => _addStandOn;

    // ---- the win ----

    /// <summary>A short "Complete" burst over the board, then the action.</summary>
    public void Celebrate(Action then)
    {
        if (celebrateRoot is null) { then(); return; }
        celebrateRoot.GameObject.SetActive(true);
        celebrateRoot.LocalScale = new Vector3(0.2f, 0.2f, 1);
        celebrateRoot.TweenScale(1f, 0.45f).SetEase(Ease.OutBack).SetTarget(celebrateRoot);
        var group = celebrateRoot.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 0;
            group.TweenFade(1f, 0.25f).SetTarget(group);
        }
        foreach (Transform star in celebrateRoot.Find("Stars")?.Children ?? (IReadOnlyList<Transform>)Array.Empty<Transform>())
            star.TweenRotateZ(360f, 2.4f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(star);
        StartRoutine(Helper.StartAction(then, 1.3f));
    }

    // ---- a level that cannot be played ----

    public void ShowProblem(LevelProblem problem)
    {
        if (problemRoot is null || problem == LevelProblem.None) return;
        problemRoot.GameObject.SetActive(true);
        bool allDone = problem == LevelProblem.AllLevelsComplete;
        SetText(problemRoot, "Title", Localization.Get(allDone ? LocalizationKey.ALL_LEVELS_COMPLETE : LocalizationKey.LEVEL_UNAVAILABLE));
        SetText(problemRoot, "Body", Localization.Get(allDone ? LocalizationKey.ALL_LEVELS_COMPLETE_SUB : LocalizationKey.LEVEL_UNAVAILABLE_SUB));
        problemRoot.Find("Retry")?.GameObject.SetActive(!allDone);
        if (hudRoot is not null)
        {
            btnReturn?.GameObject.SetActive(false);
            btnAddStand?.GameObject.SetActive(false);
        }
        problemRoot.LocalScale = new Vector3(0.6f, 0.6f, 1);
        problemRoot.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetTarget(problemRoot);
    }

    private static void SetText(Transform root, string name, string value)
    {
        var t = root.FindDeep(name)?.GameObject.GetComponent<Text>();
        if (t is not null) t.Value = value;
    }

    /// <summary>Back: the last playable level before this one (or the last level when all are done).</summary>
    public void OnProblemBack()
    {
        MusicManager.Instance?.PlayClickSound();
        int play = UseProfile.CurrentLevelPlay;
        int back = play > LevelFile.MaxLevel || UseProfile.CurrentLevel > LevelFile.MaxLevel ? LevelFile.MaxLevel : Math.Max(1, play - 1);
        if (UseProfile.CurrentLevel > LevelFile.MaxLevel) UseProfile.CurrentLevel = LevelFile.MaxLevel;
        UseProfile.CurrentLevelPlay = back;
        GameController.Instance?.LoadScene(SceneName.GAME_PLAY);
    }

    // ---- building ----

    /// <summary>Builds the HUD on a canvas and wires its buttons.</summary>
    public static GameScene Build(Canvas canvas)
    {
        var hud = GameObject.CreateUI("HUD", canvas.Transform);
        var hudRt = hud.RectTransform!;
        hudRt.Stretch();
        var scene = hud.AddComponent<GameScene>();
        scene.hudRoot = hudRt;
        scene.gameTimer = hud.AddComponent<GameTimer>();

        var ribbon = UiFactory.Image("LevelRibbon", hud.Transform, GameArt.Ribbon());
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        ribbon.RectTransform.SizeDelta = new Vector2(520, 150);
        ribbon.RectTransform.AnchoredPosition = new Vector2(0, -70);
        var title = UiFactory.Label("LevelLabel", ribbon.Transform, LevelTitle(UseProfile.CurrentLevelPlay), 64, Color.White);
        title.Font = GameFonts.Bold;
        title.OutlineColor = Color.Hex("#7A3B12");
        title.OutlineWidth = 4;
        title.RectTransform.Stretch(20, 30, 20, 10);
        scene.txtLevel = title;

        scene.btnReplay = IconButton(hud.Transform, "BtnReplay", ArtIcon.Replay, ButtonStyle.Blue, new Vector2(0, 1), new Vector2(110, -110), 150);
        scene.btnReplay.OnClick.AddListener(scene.OnReplay);

        scene.btnReturn = IconButton(hud.Transform, "BtnReturn", ArtIcon.Undo, ButtonStyle.Orange, new Vector2(0.5f, 0), new Vector2(-150, 300), 180);
        scene.btnReturn.OnClick.AddListener(scene.OnReturnHandle);
        scene.btnAddStand = IconButton(hud.Transform, "BtnAddStand", ArtIcon.AddBranch, ButtonStyle.Green, new Vector2(0.5f, 0), new Vector2(150, 300), 180);
        scene.btnAddStand.OnClick.AddListener(scene.OnAddStand);

        scene.celebrateRoot = BuildCelebration(canvas.Transform);
        scene.problemRoot = BuildProblemPage(canvas.Transform, scene);
        return scene;
    }

    private static Button IconButton(Transform parent, string name, ArtIcon icon, ButtonStyle style, Vector2 anchor, Vector2 pos, float size)
    {
        var img = UiFactory.Image(name, parent, GameArt.Button(style));
        var rt = img.RectTransform;
        rt.SetAnchors(anchor, anchor, new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(size, size);
        rt.AnchoredPosition = pos;
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = img;
        var pic = UiFactory.Image("Icon", img.Transform, GameArt.Icon(icon));
        pic.RaycastTarget = false;
        pic.RectTransform.Stretch(size * 0.2f, size * 0.22f, size * 0.2f, size * 0.18f);
        return button;
    }

    private static RectTransform BuildCelebration(Transform parent)
    {
        var go = GameObject.CreateUI("Celebrate", parent);
        var rt = go.RectTransform!;
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(760, 300);
        rt.AnchoredPosition = new Vector2(0, 120);
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var stars = GameObject.CreateUI("Stars", go.Transform);
        stars.RectTransform!.Stretch();
        for (int i = 0; i < 3; i++)
        {
            var s = UiFactory.Image("Star" + i, stars.Transform, GameArt.Star());
            s.RaycastTarget = false;
            float size = i == 1 ? 200 : 140;
            s.RectTransform.Place(new Vector2(-250 + i * 250, i == 1 ? 150 : 110), new Vector2(size, size));
        }
        var ribbon = UiFactory.Image("Ribbon", go.Transform, GameArt.Ribbon());
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(new Vector2(0, -20), new Vector2(760, 200));
        var label = UiFactory.Label("Text", ribbon.Transform, Localization.Get(LocalizationKey.COMPLETE), 96, Color.White);
        label.Font = GameFonts.Bold;
        label.OutlineColor = Color.Hex("#7A3B12");
        label.OutlineWidth = 5;
        label.RectTransform.Stretch(30, 40, 30, 20);
        go.SetActive(false);
        return rt;
    }

    private static RectTransform BuildProblemPage(Transform parent, GameScene scene)
    {
        var go = GameObject.CreateUI("ProblemPage", parent);
        var rt = go.RectTransform!;
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(860, 760);
        var panel = UiFactory.Image("Panel", go.Transform, GameArt.Panel());
        panel.RectTransform.Stretch();
        var bird = UiFactory.Image("Bird", go.Transform, GameArt.Bird(3, BirdFrame.Happy));
        bird.RaycastTarget = false;
        bird.RectTransform.Place(new Vector2(0, 250), new Vector2(240, 240));
        var title = UiFactory.Label("Title", go.Transform, "", 64, Color.Hex("#6B3A1E"));
        title.Font = GameFonts.Bold;
        title.RectTransform.Place(new Vector2(0, 70), new Vector2(760, 120));
        title.BestFit = true;
        var body = UiFactory.Label("Body", go.Transform, "", 44, Color.Hex("#8A5A3A"));
        body.RectTransform.Place(new Vector2(0, -50), new Vector2(740, 130));
        body.Wrap = true;
        var back = UiFactory.Button("Back", go.Transform, Localization.Get(LocalizationKey.BACK), new Vector2(320, 140), UiPainter.ColorOf(ButtonStyle.Green), 56);
        back.RectTransform.AnchoredPosition = new Vector2(-180, -230);
        back.OnClick.AddListener(scene.OnProblemBack);
        var retry = UiFactory.Button("Retry", go.Transform, Localization.Get(LocalizationKey.TRY_AGAIN), new Vector2(320, 140), UiPainter.ColorOf(ButtonStyle.Blue), 56);
        retry.RectTransform.AnchoredPosition = new Vector2(180, -230);
        retry.OnClick.AddListener(scene.OnReplay);
        go.SetActive(false);
        return rt;
    }
}

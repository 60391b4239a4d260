/*
 * Shows the daily quests and lets the player claim, skip or replace them. Setup hands SetupBox the
 * layout from BuildResource and the wiring in Init, which needs the fields that BuildResource
 * fills. Show, a tab click and a quest update while the popup is visible all end in BuildList,
 * which throws the cells away and makes them again from the controller's active list, so the cells
 * are only a view of it. Update refreshes the countdown about once a second. WatchVideo and
 * RiseNotice are static, so other quest code can use them without a box.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// The quest popup: a daily tab listing the active quests (progress, rewards, claim or skip) with the time
/// left until the day's reset and a video button that replaces every quest, and an achievements tab.
/// It rebuilds its list on every <see cref="EventID.QUEST_UPDATE"/>.
/// </summary>
public sealed class QuestBox : BaseBox
{
    public static QuestBox? instance;

    public static readonly Color ActiveTabColor = Color.Hex("#FFC14D");
    public static readonly Color InactiveTabColor = Color.Hex("#D6884F");
    /// <summary>
    /// The daily height holds the controller's five quests: five rows of 196 and four gaps of 12
    /// take 1028 of the 1080 units.
    /// </summary>
    public const float DailyListHeight = 1080f, AchievementListHeight = 1180f;

    /// <summary>The cell template; inactive, copied once per quest.</summary>
    public QuestItem? questItem;
    public Transform? questShowTransform;
    public Button? closeButton;
    public Text? timeLeftText;
    public RectTransform? questShowParent;
    public Transform? timeLeftTransform;
    public Button? resetNowButton;
    public Button? dailyButton;
    public Button? achievementButton;
    public GameObject? dailyDeactivate;
    public GameObject? achievementDeactivate;
    public Text? dailyText;
    public Text? achievementText;

    /// <summary>Shown in the achievements tab, which lists nothing yet.</summary>
    public GameObject? achievementEmpty;

    private bool _isDaily = true;
    private float _secondTimer;
    /// <summary>
    /// Starts at -1 so that the first count of zero or more differs from it and is written to the
    /// label.
    /// </summary>
    private long _shownSeconds = -1;
    /// <summary>
    /// Kept in a field because OnDestroy must remove the same delegate that Init registered.
    /// </summary>
    private Action<object?>? _onQuestUpdate;
    /// <summary>
    /// Holds only copies. The template and the empty notice are also children of the list, but
    /// ClearList spares them because they are not in here.
    /// </summary>
    private readonly List<QuestItem> _cells = new();

    private static readonly Vector2 PanelSize = new(1000, 1720);
    /// <summary>
    /// Distances below the body's top. The tabs end at 102 and the timer covers 115 to 185, so the
    /// list starts at 200 under the timer, or moves up to 110 when the timer is hidden.
    /// </summary>
    private const float ListTop = 200f, ListTopWithoutTimer = 110f, RowHeight = 196f, RowGap = 12f;

    static QuestBox()
    {
        // A static field outlives an engine, so a newly created engine must not inherit the box of
        // the previous one.
        Engine.Created += _ => instance = null;
    }

    /// <summary>The popup of this scene, made from "UI/Popups/Quest/QuestBox" and wired on first use; the caller shows it.</summary>
    public static QuestBox Setup()
    {
        var box = SetupBox<QuestBox>(PathModels.QUEST_BOX, BuildResource, b => b.Init());
        instance = box;
        return box;
    }

    /// <summary>Daily tab on; buttons wired; the reset countdown running; the list follows the quests.</summary>
    public void Init()
    {
        // Goes through the property although the field is already true, because the setter is what
        // applies the colours, covers and list size.
        IsOnDaily = true;
        closeButton?.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            Close();
        });
        resetNowButton?.OnClick.AddListener(OnClickResetNow);
        dailyButton?.OnClick.AddListener(() => OnClickTab(true));
        achievementButton?.OnClick.AddListener(() => OnClickTab(false));
        UpdateTimeLeft();
        // A hidden popup skips the rebuild, since Show builds the list afresh anyway. Updates pass
        // false so that the cells do not pop in again at each counted step.
        _onQuestUpdate ??= _ => { if (GameObject.ActiveInHierarchy) BuildList(false); };
        EventDispatcher.RegisterListener(EventID.QUEST_UPDATE, _onQuestUpdate);
    }

    /// <summary>Which tab is on; switching lays the popup out for it (without rebuilding the list).</summary>
    public bool IsOnDaily
    {
        get => _isDaily;
        set
        {
            _isDaily = value;
            // The chosen tab's button is switched off, so only the other tab can be clicked.
            if (dailyButton.IsAlive()) dailyButton.Interactable = !value;
            if (achievementButton.IsAlive()) achievementButton.Interactable = value;
            dailyDeactivate?.SetActive(!value);
            achievementDeactivate?.SetActive(value);
            if (dailyText.IsAlive()) dailyText.Color = value ? ActiveTabColor : InactiveTabColor;
            if (achievementText.IsAlive()) achievementText.Color = value ? InactiveTabColor : ActiveTabColor;
            // Must come before the UpdateTimeLeft call below, which returns early while this
            // object is inactive.
            timeLeftTransform?.GameObject.SetActive(value);
            resetNowButton?.GameObject.SetActive(value);
            if (questShowParent.IsAlive())
            {
                // Keeps the width and changes only the height; the top pivot makes the list grow
                // downwards.
                questShowParent.SizeDelta = new Vector2(questShowParent.SizeDelta.X, value ? DailyListHeight : AchievementListHeight);
                questShowParent.AnchoredPosition = new Vector2(0, -(value ? ListTop : ListTopWithoutTimer));
            }
            achievementEmpty?.SetActive(!value);
            // The countdown stands still while hidden, so it is brought up to date at once instead
            // of at the next one-second tick.
            if (value) UpdateTimeLeft();
        }
    }

    /// <summary>The cells of the list now.</summary>
    public IReadOnlyList<QuestItem> Cells => _cells;

    public override void Show()
    {
        // Quests may have changed while the popup was hidden and its update listener did nothing,
        // so the list is rebuilt before it appears.
        BuildList(true);
        base.Show();
    }

    public override void Close()
    {
        ClearList();
        base.Close();
    }

    private void OnClickTab(bool daily)
    {
        MusicManager.Instance?.PlayClickSound();
        // Set before BuildList, which reads the tab to decide whether to make cells.
        IsOnDaily = daily;
        BuildList(true);
    }

    /// <summary>Clears the list and, on the daily tab, makes one cell per active quest.</summary>
    public void BuildList(bool animate)
    {
        // Clears before the checks, so the achievements tab or a missing controller leaves an
        // empty list and not old cells.
        ClearList();
        if (!_isDaily || !questItem.IsAlive() || !questShowTransform.IsAlive()) return;
        var quests = GameController.Instance?.questController?.allActiveQuests;
        if (quests is null) return;
        for (int i = 0; i < quests.Count; i++)
        {
            var go = Instantiate(questItem.GameObject, questShowTransform);
            go.Name = "QuestItem" + i;
            // The copy comes from an inactive template, so it has to be switched on.
            go.SetActive(true);
            var cell = go.GetComponent<QuestItem>()!;
            var rt = go.RectTransform!;
            rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            // Rows are 208 apart, counted down from the list's top: the third quest (i = 2) sits
            // at -416.
            rt.AnchoredPosition = new Vector2(0, -i * (RowHeight + RowGap));
            cell.Init(quests[i]);
            _cells.Add(cell);
            if (animate)
            {
                var t = go.Transform;
                t.LocalScale = new Vector3(0.85f, 0.85f, 1);
                // Cells pop in one after another: the fifth starts 0.24 seconds after the first.
                // Unscaled time keeps this going when game time is slowed or stopped.
                t.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetDelay(AppearDuration * 0.5f + i * 0.06f).SetUnscaled().SetTarget(t);
            }
        }
    }

    private void ClearList()
    {
        foreach (var cell in _cells)
            if (cell.IsAlive()) Destroy(cell.GameObject);
        _cells.Clear();
    }

    protected override void Update()
    {
        base.Update();
        _secondTimer += Time.UnscaledDeltaTime;
        if (_secondTimer < 1f) return;
        // Dropping the remainder causes no drift, because the time left is read from the clock at
        // each refresh.
        _secondTimer = 0f;
        UpdateTimeLeft();
    }

    /// <summary>"Reset in: " and the time to the next midnight as hh:mm:ss, while the label is shown.</summary>
    public void UpdateTimeLeft()
    {
        // A missing timeLeftTransform does not block the refresh; only one that exists and is
        // inactive does.
        if (!timeLeftText.IsAlive() || timeLeftTransform is { } shown && !shown.GameObject.ActiveSelf) return;
        long seconds = TimeManager.TimeLeftPassTheDay(GameClock.ResistantNow);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        timeLeftText.Value = FormatTimeLeft(Localization.Get(LocalizationKey.QUEST_RESET_IN), seconds);
    }

    /// <summary>The reset label: the localised "Reset in: {0}" with hours, minutes and seconds, two digits each.</summary>
    public static string FormatTimeLeft(string format, long seconds)
    {
        seconds = Math.Max(0, seconds);
        // 3725 seconds give 01:02:05. The hours are not wrapped at 24.
        string time = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds % 3600 / 60, seconds % 60);
        try
        {
            // A translation without "{0}" gets the time appended. One that cannot be formatted,
            // such as "{0} {1}", throws and leaves the bare time.
            return format.Contains("{0}", StringComparison.Ordinal) ? string.Format(CultureInfo.CurrentCulture, format, time) : format + " " + time;
        }
        catch (FormatException)
        {
            Log.Warning($"Bad localised text for '{LocalizationKey.QUEST_RESET_IN}': {format}");
            return time;
        }
    }

    /// <summary>Reset now: a rewarded video, then every quest is replaced.</summary>
    public void OnClickResetNow()
    {
        MusicManager.Instance?.PlayClickSound();
        // The controller is looked up when the callback runs, not at the click. Replacing five
        // quests posts an update for each removal and each draw, so a visible popup rebuilds up to
        // ten times.
        WatchVideo(Online.ActionWatchVideo.SkipAllQuest, resetNowButton?.Transform,
            () => GameController.Instance?.questController?.ReplaceAllQuest());
    }

    /// <summary>A rewarded video for a quest action; without one, "No video at the moment!" rises from the button.</summary>
    internal static void WatchVideo(Online.ActionWatchVideo kind, Transform? at, Action onWatched)
    {
        var ads = GameController.Instance?.admobAds;
        if (!ads.IsAlive())
        {
            RiseNotice(Localization.Get(LocalizationKey.NOADS_MOMENT), at, Color.White);
            return;
        }
        ads.ShowVideoReward(onWatched, () => RiseNotice(Localization.Get(LocalizationKey.NOADS_MOMENT), at, Color.White), null, kind,
            Data.UseProfile.CurrentLevelPlay.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A rising text at a button (logged when it cannot rise).</summary>
    internal static void RiseNotice(string text, Transform? at, Color color)
    {
        var fx = GameController.Instance?.moneyEffectController;
        // The text rises only from a button that is alive and visible. Otherwise, or when spawning
        // throws, control falls through to the log line at the end.
        if (fx.IsAlive() && at.IsAlive() && at.GameObject.ActiveInHierarchy)
        {
            try
            {
                fx.SpawnEffectText_FlyUp(at, text, color, true);
                return;
            }
            catch (Exception ex) { Log.Warning("Notice could not rise: " + ex.Message); }
        }
        Log.Info("Notice: " + text);
    }

    protected override void OnDestroy()
    {
        if (_onQuestUpdate is not null) EventDispatcher.RemoveListener(EventID.QUEST_UPDATE, _onQuestUpdate);
        // Clears only its own reference, so a box destroyed late cannot wipe out a newer one.
        if (ReferenceEquals(instance, this)) instance = null;
        base.OnDestroy();
    }

    // ---------------------------------------------------------------- layout

    private static RectTransform AtTop(RectTransform rt, float x, float y, float w, float h)
    {
        // The pivot is the centre, so y gives the middle of the element and not its top edge.
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>The layout of "UI/Popups/Quest/QuestBox".</summary>
    internal static GameObject BuildResource()
    {
        // The built-in close button is declined because a separate one is made below.
        var (box, parts) = PopupLayout.Create<QuestBox>("QuestBox", LocalizationKey.DAILY_QUESTS, PanelSize, closeButton: false);
        var body = parts.Body;
        float width = PanelSize.X - 120;

        // Close: the round button at the panel's top right, wired in Init.
        var closeImg = UiFactory.Image("CloseButton", parts.Panel, GameArt.Icon(ArtIcon.Close));
        closeImg.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        closeImg.RectTransform.SizeDelta = new Vector2(120, 120);
        closeImg.RectTransform.AnchoredPosition = new Vector2(-30, -30);
        box.closeButton = closeImg.GameObject.AddComponent<Button>();
        box.closeButton.Transition = SelectableTransition.Scale;
        box.closeButton.TargetGraphic = closeImg;

        // Tabs.
        (box.dailyButton, box.dailyText, box.dailyDeactivate) = Tab(body, "DailyTab", LocalizationKey.DAILY, -width / 4 - 6, width / 2 - 12);
        (box.achievementButton, box.achievementText, box.achievementDeactivate) = Tab(body, "AchievementTab", LocalizationKey.ACHIEVEMENTS, width / 4 + 6, width / 2 - 12);

        // Reset countdown.
        var timer = GameObject.CreateUI("TimeLeft", body).RectTransform!;
        AtTop(timer, 0, -150, width, 70);
        var clock = UiFactory.Image("Clock", timer, GameArt.Icon(ArtIcon.Clock));
        clock.RaycastTarget = false;
        clock.RectTransform.Place(new Vector2(-230, 0), new Vector2(64, 64));
        // Left empty here; UpdateTimeLeft fills it when Init runs.
        var left = UiFactory.Label("TimeLeftText", timer, "", 44, PopupLayout.BodyTextColor, TextAnchor.MiddleLeft);
        left.Font = GameFonts.Bold;
        left.RectTransform.Place(new Vector2(60, 0), new Vector2(500, 70));
        box.timeLeftTransform = timer;
        box.timeLeftText = left;

        // The list.
        var list = GameObject.CreateUI("QuestList", body).RectTransform!;
        list.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        list.SizeDelta = new Vector2(width, DailyListHeight);
        list.AnchoredPosition = new Vector2(0, -ListTop);
        // One transform serves both fields: this one for resizing per tab, the next as the parent
        // of the cells.
        box.questShowParent = list;
        box.questShowTransform = list;

        // A child of the list stretched to its edges, so it follows the list's height when the tab
        // changes.
        var empty = UiFactory.Label("AchievementsEmpty", list, Localization.Get(LocalizationKey.COMING_SOON), 56, PopupLayout.BodyTextColor);
        empty.Font = GameFonts.Bold;
        empty.RectTransform.Stretch(40, 40, 40, 40);
        empty.GameObject.AddComponent<UILocalize>().key = LocalizationKey.COMING_SOON;
        empty.GameObject.SetActive(false);
        box.achievementEmpty = empty.GameObject;

        var template = QuestItem.BuildCell(list, new Vector2(width, RowHeight));
        template.GameObject.SetActive(false);
        box.questItem = template;

        // Reset now.
        float bottom = -(PanelSize.Y - 170) / 2 + 95;
        // The height works out as -(1720 - 170) / 2 + 95 = -680 and follows PanelSize.
        box.resetNowButton = PopupLayout.BodyButton(parts, "ResetNowButton", LocalizationKey.RESET_NOW, ButtonStyle.Orange, new Vector2(0, bottom), new Vector2(480, 140));
        return parts.Root;
    }

    /// <summary>
    /// Returns the button, its label and the cover that IsOnDaily toggles. With a width of 880 the
    /// callers pass 428 at -226 and 226, which leaves a gap of 24 between the tabs.
    /// </summary>
    private static (Button, Text, GameObject) Tab(Transform body, string name, string key, float x, float w)
    {
        var bg = UiFactory.Image(name, body, GameArt.Button(Color.Hex("#8A4B1E")));
        AtTop(bg.RectTransform, x, -50, w, 104);
        var button = bg.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = bg;
        // A paler cover over the tab that is not chosen.
        var off = UiFactory.Image("Deactivate", bg.Transform, GameArt.Button(Color.Hex("#F6DDB0")));
        // The cover lies over the tab that can be clicked, so it must let clicks through to the
        // button.
        off.RaycastTarget = false;
        off.RectTransform.Stretch();
        var label = UiFactory.Label("Label", bg.Transform, Localization.Get(key), 48, ActiveTabColor);
        label.Font = GameFonts.Bold;
        label.BestFit = true;
        label.MinSize = 24;
        label.Wrap = false;
        label.RectTransform.Stretch(20, 8, 20, 8);
        label.GameObject.AddComponent<UILocalize>().key = key;
        return (button, label, off.GameObject);
    }
}

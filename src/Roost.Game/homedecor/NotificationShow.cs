/*
 * Shows care-bird notifications in two forms: a banner that slides in from the top and a
 * full-screen box. A banner is made by Create, filled by Init and started by Show; once it has
 * settled, a countdown closes it unless a tap or swipe comes first. NotificationShowDrag sits on
 * the banner's body, pauses that countdown while a finger moves it, then hands back to Close or
 * SpringBack. Banner movement goes through tweens targeted at the body, so each new movement first
 * kills the one before. The full box is filled by Setup, and its button closes it before leading
 * on.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The in-game banner of a care-bird notification: it slides down from the top, closes by itself after five
/// seconds, and can be swiped away up or to a side. Its open button leads to the decoration room.
/// </summary>
public sealed class NotificationShow : Component
{
    public const string ResourcePath = "UI/Popups/NotificationShow";
    public const float TimeShowUp = 5f;
    public static readonly Vector2 BodySize = new(960, 230);

    public NotificationId notificationId;
    public Text? titleText;
    public Image? iconShow;
    public Button? openButton;
    public RectTransform? body;
    /// <summary>Rest position and the three exits (up, left, right), as anchored positions under the top edge.</summary>
    public Vector2 startLocate = new(0, -170);
    /// <summary>
    /// Body is 230 high and pivots at its centre, so y = 260 leaves its lower edge 145 above the
    /// screen's top, while the resting y = -170 puts its upper edge 55 below it.
    /// </summary>
    public Vector2 endLocateV = new(0, 260);
    public Vector2 endLocateL = new(-1400, -170);
    public Vector2 endLocateR = new(1400, -170);

    /// <summary>
    /// Null whenever no countdown runs; IsCountingDown reads just this, so whatever ends the
    /// routine must also clear the field.
    /// </summary>
    private Routine? _timer;
    private Action? _onClickOpen;
    /// <summary>
    /// Set by the first Close and not reset, so a swipe and the countdown cannot both start a
    /// closing.
    /// </summary>
    private bool _closing;

    public bool IsReady { get; private set; }
    public bool IsShown { get; private set; }
    /// <summary>The close countdown is running.</summary>
    public bool IsCountingDown => _timer is not null;

    /// <summary>A new banner from its resource, hidden above the screen until it shows.</summary>
    public static NotificationShow Create()
    {
        // The builder is registered only while the path has no prefab, so later banners are copies
        // of the same template; if loading gives nothing, the banner is built directly.
        if (!Resources.HasPrefab(ResourcePath)) Resources.RegisterPrefab(ResourcePath, BuildResource);
        var template = Resources.Load<GameObject>(ResourcePath);
        var go = template is not null ? EngineObject.Instantiate(template) : BuildResource();
        return go.GetComponent<NotificationShow>()!;
    }

    /// <summary>
    /// Call this before Show and before HideOpenButton, because it switches the open button back
    /// on. Parts that are missing or destroyed are skipped.
    /// </summary>
    public void Init(NotificationId id, string title, Sprite? icon, Action? onClickOpen)
    {
        notificationId = id;
        if (titleText.IsAlive()) titleText.Value = title;
        if (iconShow.IsAlive())
        {
            iconShow.Sprite = icon;
            // Without a picture the image is switched off instead of being drawn with no sprite.
            iconShow.Enabled = icon is not null;
        }
        _onClickOpen = onClickOpen;
        if (openButton.IsAlive())
        {
            openButton.GameObject.SetActive(true);
            openButton.Interactable = true;
        }
        IsReady = true;
    }

    public void HideOpenButton()
    {
        if (openButton.IsAlive()) openButton.GameObject.SetActive(false);
    }

    /// <summary>
    /// Works once per banner: IsShown is not cleared, so a second call does nothing. Without a
    /// living body it returns before marking the banner as shown.
    /// </summary>
    public void Show()
    {
        if (!body.IsAlive() || IsShown) return;
        IsShown = true;
        GameObject.SetActive(true);
        body.KillTweens();
        body.AnchoredPosition = endLocateV;
        // Overshoots to y = -200 in 0.3 seconds, then settles at -170 in 0.1. The countdown starts
        // only after the second step, so the slide does not use up reading time. Unscaled tweens
        // keep moving while the game's time is paused.
        body.TweenAnchorPos(startLocate - new Vector2(0, 30), 0.3f).SetEase(Ease.OutQuad).SetUnscaled().SetTarget(body)
            .OnComplete(() => body.TweenAnchorPos(startLocate, 0.1f).SetUnscaled().SetTarget(body).OnComplete(StartCloseCooldown));
    }

    /// <summary>
    /// Any earlier countdown is stopped first, so at most one runs and each call grants the full
    /// five seconds. On an inactive object no routine is started and the timer stays null.
    /// </summary>
    public void StartCloseCooldown()
    {
        StopCloseCooldown();
        if (!GameObject.ActiveInHierarchy) return;
        _timer = StartRoutine(Helper.StartActionRealTime(() =>
        {
            // Cleared before Close, whose StopCloseCooldown would otherwise stop the very routine
            // that is running this action.
            _timer = null;
            Close(1);
        }, TimeShowUp));
    }

    public void StopCloseCooldown()
    {
        if (_timer is not null) StopRoutine(_timer);
        _timer = null;
    }

    /// <summary>1 up, 2 right, 3 left; the banner is destroyed when it is out of sight.</summary>
    public void Close(int direction)
    {
        if (_closing) return;
        _closing = true;
        StopCloseCooldown();
        // Destruction waits for the slide to end; OnDestroy then reports the banner to the
        // controller.
        CloseAnimation(() => Destroy(GameObject), direction);
    }

    /// <summary>
    /// Disables the open button first so it cannot be tapped during the slide. With no living body
    /// there is nothing to animate, and onComplete runs at once.
    /// </summary>
    public void CloseAnimation(Action? onComplete, int direction)
    {
        if (openButton.IsAlive()) openButton.Interactable = false;
        if (!body.IsAlive()) { onComplete?.Invoke(); return; }
        // The sideways exits cover 1400 units against 430 for the upward one, hence 0.3 seconds
        // instead of 0.1. The negative time marks an unknown direction, for which nothing moves
        // and onComplete is not called.
        var (to, time) = direction switch
        {
            1 => (endLocateV, 0.1f),
            2 => (endLocateR, 0.3f),
            3 => (endLocateL, 0.3f),
            _ => (Vector2.Zero, -1f),
        };
        if (time < 0) return;
        body.KillTweens();
        body.TweenAnchorPos(to, time).SetEase(Ease.InQuad).SetUnscaled().SetTarget(body).OnComplete(onComplete);
    }

    /// <summary>
    /// The caller's action runs while the banner is still in place; then the countdown stops, so it
    /// cannot fire during the upward slide.
    /// </summary>
    private void OnClickOpen()
    {
        MusicManager.Instance?.PlayClickSound();
        _onClickOpen?.Invoke();
        StopCloseCooldown();
        CloseAnimation(null, 1);
    }

    /// <summary>
    /// Runs however the object is destroyed, so the controller is told about the banner even when
    /// Close was not what removed it.
    /// </summary>
    protected override void OnDestroy()
    {
        StopCloseCooldown();
        NotificationController.Current?.CloseBannerNotification(this);
    }

    /// <summary>
    /// Undoes what OnBeginDrag did: a full new countdown, a usable button, and a 0.2 second return
    /// to the resting place.
    /// </summary>
    internal void SpringBack()
    {
        if (!body.IsAlive()) return;
        StartCloseCooldown();
        if (openButton.IsAlive()) openButton.Interactable = true;
        body.KillTweens();
        body.TweenAnchorPos(startLocate, 0.2f).SetEase(Ease.Flash).SetUnscaled().SetTarget(body);
    }

    internal static GameObject BuildResource()
    {
        var canvas = Canvas.Create("NotificationShow", "Popup", 900);
        var banner = canvas.GameObject.AddComponent<NotificationShow>();

        var panel = UiFactory.Image("Body", canvas.Transform, GameArt.Panel());
        var rt = panel.RectTransform;
        // Anchored to the middle of the top edge with a centred pivot, which is what gives the
        // rest and exit positions their meaning. Changing either one shifts them all.
        rt.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = BodySize;
        rt.AnchoredPosition = banner.endLocateV;
        banner.body = rt;
        var drag = panel.GameObject.AddComponent<NotificationShowDrag>();
        drag.banner = banner;

        var icon = UiFactory.Image("Icon", rt, null);
        // Across the 960 width, centred on 0, the icon spans -440 to -270, the title -240 to 220
        // and the button 230 to 450, so a change to one width must respect its neighbours.
        icon.RectTransform.Place(new Vector2(-BodySize.X / 2 + 125, 0), new Vector2(170, 170));
        // Icon and title ignore the pointer, so a swipe begun on them lands on the body, which
        // carries the drag handler.
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        banner.iconShow = icon;

        var title = UiFactory.Label("Title", rt, "", 48, new Color(0.30f, 0.18f, 0.10f, 1f), TextAnchor.MiddleLeft);
        title.Font = GameFonts.Bold;
        title.BestFit = true;
        title.MinSize = 26;
        title.RectTransform.Place(new Vector2(-10, 0), new Vector2(BodySize.X - 500, BodySize.Y - 40));
        title.RaycastTarget = false;
        banner.titleText = title;

        var open = UiFactory.Button("OpenButton", rt, Localization.Get(LocalizationKey.CARE_BANNER_OPEN), new Vector2(220, 120),
            Color.White, 46);
        if (open.TargetGraphic is Image look) look.Sprite = GameArt.Button(ButtonStyle.Green);
        open.GetComponent<RectTransform>()!.Place(new Vector2(BodySize.X / 2 - 140, 0), new Vector2(220, 120));
        open.OnClick.AddListener(banner.OnClickOpen);
        banner.openButton = open;
        return canvas.GameObject;
    }
}

/// <summary>
/// Swiping a banner: along one axis only. Far enough up closes it upwards; far enough sideways it leaves to the right when
/// it was pressed left of its centre, to the left otherwise; a shorter swipe springs back.
/// </summary>
public sealed class NotificationShowDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float CloseUpDistance = 30f;
    public const float CloseSideDistance = 150f;

    public NotificationShow? banner;
    private Vector2 _beginLocate;
    private Vector2 _pressPosition;
    private bool _isHorizon;
    private bool _axisChosen;

    public void OnBeginDrag(PointerEventData e)
    {
        if (banner?.body is not { } body) return;
        // Where the banner stood when the drag began, in the pointer's space, to set against the press.
        _beginLocate = body.WorldRect.Center;
        // Taken from where the finger went down, not where the drag was recognised; OnEndDrag
        // compares its x with the body's centre to pick the exit side.
        _pressPosition = e.PressPosition;
        if (banner.openButton.IsAlive()) banner.openButton.Interactable = false;
        banner.StopCloseCooldown();
        if (!_axisChosen)
        {
            // The larger part of the movement wins: a delta of (8, 3) is horizontal, and a tie
            // such as (4, 4) is vertical. The choice is kept for later drags of the same banner.
            _isHorizon = MathF.Abs(e.Delta.X) > MathF.Abs(e.Delta.Y);
            _axisChosen = true;
        }
        // A slide still in progress would otherwise keep overwriting the positions set by OnDrag.
        body.KillTweens();
    }

    public void OnDrag(PointerEventData e)
    {
        if (banner?.body is not { } body) return;
        var p = body.AnchoredPosition;
        body.AnchoredPosition = _isHorizon ? new Vector2(p.X + e.Delta.X, p.Y) : new Vector2(p.X, p.Y + e.Delta.Y);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (banner?.body is not { } body) return;
        // Measured from the resting place and without a sign, so a 40-unit pull down also exceeds
        // 30 and closes upwards. Exactly 30 or 150 still springs back.
        float d = Vector2.Distance(banner.startLocate, body.AnchoredPosition);
        // With the centre at x = 540, a press at 300 gives 2 (right) and a press at 700 gives 3
        // (left), whichever way the finger then moved.
        if (!_isHorizon && d > CloseUpDistance) banner.Close(1);
        else if (_isHorizon && d > CloseSideDistance) banner.Close(_beginLocate.X > _pressPosition.X ? 2 : 3);
        else banner.SpringBack();
    }
}

/// <summary>The full-screen care notification: the bird's trouble in words and picture, and a way to the room.</summary>
public sealed class NotificationFullBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/NotificationFullBox";
    private static readonly Vector2 PanelSize = new(880, 900);

    public static NotificationFullBox? _instance;

    public Image? icon;
    public Text? text;
    public Button? goButton, closeButton;
    public Action? onClickGo;

    static NotificationFullBox()
    {
        // Statics outlive an engine, so the reference is dropped whenever a new one is created.
        Engine.Created += _ => _instance = null;
    }

    public static NotificationFullBox Setup(string textShow, Sprite? picture, Action? onClickGo)
    {
        var box = SetupBox<NotificationFullBox>(ResourcePath, BuildResource, b =>
        {
            b.goButton?.OnClick.AddListener(b.Go);
            b.closeButton?.OnClick.AddListener(() =>
            {
                MusicManager.Instance?.PlayClickSound();
                b.Close();
            });
        });
        _instance = box;
        if (box.text.IsAlive()) box.text.Value = textShow;
        if (box.icon.IsAlive())
        {
            box.icon.Sprite = picture;
            box.icon.Enabled = picture is not null;
        }
        // Go reads this field at the moment of the tap, so the button's listener follows whichever
        // action was set last.
        box.onClickGo = onClickGo;
        return box;
    }

    private void Go()
    {
        MusicManager.Instance?.PlayClickSound();
        // The box closes before the action runs, so whatever the action opens does not appear
        // while this box is still open. A null action falls back to opening the room.
        Close();
        if (onClickGo is { } go) go();
        else NotificationController.OpenRoom();
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<NotificationFullBox>("NotificationFullBox", LocalizationKey.LOWER_NOTIFICATION, PanelSize, closeButton: true);
        box.closeButton = parts.CloseButton;
        var picture = UiFactory.Image("Icon", parts.Body, null);
        picture.PreserveAspect = true;
        picture.RectTransform.Place(new Vector2(0, 170), new Vector2(260, 260));
        box.icon = picture;
        var label = UiFactory.Label("Text", parts.Body, "", 52, PopupLayout.BodyTextColor);
        label.Font = GameFonts.Bold;
        label.BestFit = true;
        label.MinSize = 28;
        label.RectTransform.Place(new Vector2(0, -50), new Vector2(760, 160));
        box.text = label;
        // The button's y works out as -(900 - 170) / 2 + 85 = -280, below the label, which ends at
        // -130.
        box.goButton = PopupLayout.BodyButton(parts, "GoButton", LocalizationKey.CARE_BANNER_OPEN, ButtonStyle.Green,
            new Vector2(0, -(PanelSize.Y - 170) / 2 + 85));
        return parts.Root;
    }
}

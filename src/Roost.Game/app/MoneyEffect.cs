using System.Globalization;
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// One pooled screen effect of <see cref="MoneyEffectController"/>: a rising label, a rising text notice or
/// a flying icon. It is busy while active and free again once its sequence has switched it off.
/// </summary>
public sealed class MoneyEffect : Component
{
    public enum TypeMoveEffect
    {
        MoveToCome = 0,
        FlyUp = 1,
    }

    /// <summary>How far a compact rise climbs, in screen pixels.</summary>
    public const float PLAYER_RISE = 65f;

    // A short notice ("Pass level 10 to unlock!") sits on a dark pill, pops in, rises a little, holds long
    // enough to be read and fades; it never leaves the design area.
    public const float NOTICE_FONT_SIZE = 46f;
    public const float NOTICE_MIN_FONT_SIZE = 26f;
    public const float NOTICE_HEIGHT = 100f;
    public const float NOTICE_PADDING = 44f;
    /// <summary>Space kept between a notice and the edges of the design area.</summary>
    public const float NOTICE_MARGIN = 24f;
    /// <summary>Space between the top of the button and the bottom of its notice.</summary>
    public const float NOTICE_GAP = 14f;
    public const float NOTICE_RISE = 36f;
    public const float NOTICE_APPEAR = 0.12f;
    public const float NOTICE_RISE_TIME = 0.3f;
    public const float NOTICE_HOLD = 1.1f;
    public const float NOTICE_FADE = 0.35f;
    /// <summary>From the pop-in to the end of the fade.</summary>
    public const float NOTICE_LIFETIME = NOTICE_APPEAR + NOTICE_RISE_TIME + NOTICE_HOLD + NOTICE_FADE;

    private const float TextFontSize = 52f;
    private static readonly Vector2 TextBox = new(900, 90);

    public TypeMoveEffect typeMoveEffect;
    public CanvasGroup? canvasGroup;
    public Image? iconItem;
    public Text? addValueTxt;
    public bool isFollowObject;
    public Transform? objectFollow;
    public Vector3 offsetFollow;
    public Text? textContent;
    /// <summary>The rounded backing behind a short notice's text.</summary>
    public Image? backing;
    /// <summary>The object a compact notice rose from, while it shows.</summary>
    public Transform? noticeSource;
    public Transform? childObj;

    private enum Parts { Label, Text, Notice, Icon }

    /// <summary>The amount as it is shown: negative as it is, anything else with a leading "+".</summary>
    public static string SignedValue(int value) =>
        value < 0 ? value.ToString(CultureInfo.InvariantCulture) : "+" + value.ToString(CultureInfo.InvariantCulture);

    // ---- set-ups ----

    /// <summary>Compact label: settle at full size, rise 65 over 0.25 s, fade out over 0.1 s, then free.</summary>
    public void SetMoveFlyUpCoinPlayer(Sprite? icon, int value, Color color, bool follow = false, Transform? followed = null)
    {
        Begin(Parts.Label, TypeMoveEffect.FlyUp, 1f, follow, followed);
        ShowLabel(icon, value, color);
        var child = childObj!;
        Play(Tweens.Sequence()
            .Append(child.TweenScale(1f, 0.1f).SetEase(Ease.OutBack))
            .Append(child.TweenMove(RisePoint(PLAYER_RISE), 0.25f))
            .Append(canvasGroup!.TweenFade(0f, 0.1f))
            .AppendCallback(Free));
    }

    /// <summary>Long label: grow in over 0.3 s, then rise 250 over 3 s while fading out.</summary>
    public void SetMoveFlyUp(Sprite? icon, int value, Color color, bool follow = false, Transform? followed = null)
    {
        Begin(Parts.Label, TypeMoveEffect.FlyUp, 0f, follow, followed);
        ShowLabel(icon, value, color);
        var child = childObj!;
        Play(Tweens.Sequence()
            .Append(child.TweenScale(1f, 0.3f).SetEase(Ease.OutBack))
            .Append(child.TweenMove(RisePoint(250f), 3f))
            .Join(canvasGroup!.TweenFade(0f, 3f))
            .AppendCallback(Free));
    }

    /// <summary>
    /// Compact text notice at the element's point: the text on its backing pill, kept inside the design area,
    /// pops in, rises <see cref="NOTICE_RISE"/>, holds and fades out, then frees itself.
    /// </summary>
    public void SetMoveTextFlyUpTypePlayer(string text, Color color, bool follow = false, Transform? followed = null) =>
        StartNotice(text, color, null, follow, followed);

    /// <summary>The compact notice over a button: it starts just above the button's rectangle (design pixels), or below it when there is no room above.</summary>
    public void SetNoticeAbove(string text, Color color, RectF anchor) => StartNotice(text, color, anchor, false, null);

    private void StartNotice(string text, Color color, RectF? anchor, bool follow, Transform? followed)
    {
        Begin(Parts.Notice, TypeMoveEffect.FlyUp, 0.6f, follow, followed);
        ShowText(text, color);
        var size = SizeNotice();
        var p = Transform.Position;
        var at = NoticePoint(new Vector2(p.X, p.Y), size, anchor);
        Transform.Position = new Vector3(at.X, at.Y, 0);
        if (follow && followed.IsAlive()) offsetFollow = Transform.Position - followed.Position;
        var child = childObj!;
        Play(Tweens.Sequence()
            .Append(child.TweenScale(1f, NOTICE_APPEAR).SetEase(Ease.OutBack))
            .Append(child.TweenMove(RisePoint(NOTICE_RISE), NOTICE_RISE_TIME).SetEase(Ease.OutQuad))
            .AppendInterval(NOTICE_HOLD)
            .Append(canvasGroup!.TweenFade(0f, NOTICE_FADE))
            .AppendCallback(Free));
    }

    /// <summary>
    /// Where a notice of the given size starts: its centre, in design pixels (y up). Above the anchor when
    /// one is given, else at the point; then moved inside the design area so that the whole pill stays on
    /// screen through its rise.
    /// </summary>
    public static Vector2 NoticePoint(Vector2 point, Vector2 size, RectF? anchor)
    {
        float halfW = size.X / 2, halfH = size.Y / 2;
        float top = Screen.DesignHeight - NOTICE_MARGIN - NOTICE_RISE - halfH;
        float bottom = NOTICE_MARGIN + halfH;
        var at = point;
        if (anchor is { } a)
        {
            at = new Vector2(a.Center.X, a.YMax + NOTICE_GAP + halfH);
            if (at.Y > top) at.Y = a.Y - NOTICE_GAP - NOTICE_RISE - halfH;
        }
        float left = NOTICE_MARGIN + halfW, right = Screen.DesignWidth - NOTICE_MARGIN - halfW;
        at.X = left > right ? Screen.DesignWidth / 2 : Math.Clamp(at.X, left, right);
        at.Y = bottom > top ? Screen.DesignHeight / 2 : Math.Clamp(at.Y, bottom, top);
        return at;
    }

    /// <summary>Fits the pill to the text (at most the design width less the margins; longer text shrinks) and returns its size.</summary>
    private Vector2 SizeNotice()
    {
        float maxWidth = Screen.DesignWidth - 2 * NOTICE_MARGIN;
        var size = new Vector2(maxWidth, NOTICE_HEIGHT);
        if (textContent is { } t)
        {
            t.FontSize = NOTICE_FONT_SIZE;
            t.BestFit = false;
            t.RectTransform.Place(Vector2.Zero, new Vector2(4 * Screen.DesignWidth, Screen.DesignHeight));
            var wanted = t.PreferredSize;
            float width = Math.Min(maxWidth, MathF.Ceiling(wanted.X) + 2 * NOTICE_PADDING);
            // a second line (an address under the message) makes the pill taller
            float height = Math.Max(NOTICE_HEIGHT, MathF.Ceiling(wanted.Y) + 36);
            size = new Vector2(Math.Max(width, NOTICE_HEIGHT * 1.6f), height);
            t.BestFit = true;
            t.MinSize = NOTICE_MIN_FONT_SIZE;
            t.RectTransform.Place(Vector2.Zero, new Vector2(size.X - 2 * NOTICE_PADDING, height - 16));
        }
        if (backing is { } b) b.RectTransform.Place(Vector2.Zero, size);
        if (childObj is RectTransform c) c.SizeDelta = size;
        return size;
    }

    /// <summary>Long text notice: grow in over 0.2 s, then rise 180 over 1.5 s while fading out over 1.2 s.</summary>
    public void SetMoveTextFlyUp(string text, Color color, bool follow = false, Transform? followed = null)
    {
        Begin(Parts.Text, TypeMoveEffect.FlyUp, 0f, follow, followed);
        ShowText(text, color);
        var child = childObj!;
        Play(Tweens.Sequence()
            .Append(child.TweenScale(1f, 0.2f).SetEase(Ease.OutBack))
            .Append(child.TweenMove(RisePoint(180f), 1.5f))
            .Join(canvasGroup!.TweenFade(0f, 1.2f))
            .AppendCallback(Free));
    }

    /// <summary>
    /// Flying icon: grow in over 0.3 s, then fly to the target (a world position, read through the camera at
    /// that moment) over 0.5 s; the element is freed and then the arrival action runs.
    /// </summary>
    public void SetUpMoveCome(Sprite? icon, Vector3 target, Action? onArrive, bool follow = false, Transform? followed = null)
    {
        Begin(Parts.Icon, TypeMoveEffect.MoveToCome, 0f, follow, followed);
        SetIcon(icon);
        var child = childObj!;
        Play(Tweens.Sequence()
            .Append(child.TweenScale(1f, 0.3f).SetEase(Ease.OutBack))
            .AppendCallback(() =>
            {
                if (!child.IsAlive()) return;
                SetIcon(icon);
                if (addValueTxt is not null) addValueTxt.GameObject.SetActive(false);
                child.TweenMove(MoneyEffectController.ToScreenPoint(target), 0.5f).SetEase(Ease.InBack).SetUnscaled()
                    .OnComplete(() =>
                    {
                        Free();
                        onArrive?.Invoke();
                    });
            }));
    }

    // ---- shared steps ----

    private void Begin(Parts parts, TypeMoveEffect kind, float startScale, bool follow, Transform? followed)
    {
        iconItem?.GameObject.SetActive(parts is Parts.Label or Parts.Icon);
        addValueTxt?.GameObject.SetActive(parts == Parts.Label);
        textContent?.GameObject.SetActive(parts is Parts.Text or Parts.Notice);
        backing?.GameObject.SetActive(parts == Parts.Notice);
        if (parts != Parts.Notice && textContent is { } t)
        {
            // a pooled element may have been a notice before
            t.FontSize = TextFontSize;
            t.BestFit = false;
            t.RectTransform.Place(Vector2.Zero, TextBox);
        }

        noticeSource = null;
        isFollowObject = follow;
        objectFollow = followed;
        if (follow && followed.IsAlive()) offsetFollow = Transform.Position - followed.Position;

        typeMoveEffect = kind;
        var child = childObj ?? throw new InvalidOperationException($"MoneyEffect '{Name}' has no child to move");
        var group = canvasGroup ?? throw new InvalidOperationException($"MoneyEffect '{Name}' has no canvas group");
        child.KillTweens();
        group.KillTweens();
        child.LocalPosition = Vector3.Zero;
        group.Alpha = 1f;
        child.LocalScale = new Vector3(startScale, startScale, startScale);
    }

    private void ShowLabel(Sprite? icon, int value, Color color)
    {
        SetIcon(icon);
        if (addValueTxt is null) return;
        addValueTxt.Value = SignedValue(value);
        addValueTxt.Color = color;
    }

    private void ShowText(string text, Color color)
    {
        if (textContent is null) return;
        textContent.Value = text;
        textContent.Color = color;
    }

    private void SetIcon(Sprite? icon)
    {
        if (iconItem is null) return;
        iconItem.Sprite = icon;
        if (icon is null) iconItem.GameObject.SetActive(false);
    }

    private Vector3 RisePoint(float distance) => MoneyEffectController.GetPointDistanceFromObject(distance, Vector3.UnitY, Transform.Position);

    private void Play(Sequence sequence) => sequence.SetUnscaled().SetTarget(childObj);

    private void Free()
    {
        if (!IsDestroyed) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (isFollowObject && objectFollow.IsAlive()) Transform.Position = objectFollow.Position + offsetFollow;
    }

    // ---- default look ----

    /// <summary>Builds the default element, switched off, under the parent: icon and amount side by side, or a line of text.</summary>
    internal static MoneyEffect BuildTemplate(Transform parent)
    {
        var go = GameObject.CreateUI("MoneyEffectTemplate", parent);
        go.SetActive(false);
        go.RectTransform!.SizeDelta = Vector2.Zero;
        var effect = go.AddComponent<MoneyEffect>();
        effect.canvasGroup = go.AddComponent<CanvasGroup>();
        effect.canvasGroup.BlocksRaycasts = false;

        var child = GameObject.CreateUI("Child", go.Transform);
        child.RectTransform!.SizeDelta = new Vector2(360, 90);
        effect.childObj = child.Transform;

        var icon = UiFactory.Image("Icon", child.Transform, null);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(-45, 0), new Vector2(80, 80));
        effect.iconItem = icon;

        var amount = UiFactory.Label("AddValue", child.Transform, "", 60, Color.White, TextAnchor.MiddleLeft);
        amount.Font = GameFonts.Bold;
        amount.OutlineColor = new Color(0, 0, 0, 0.45f);
        amount.OutlineWidth = 3;
        amount.RectTransform.Place(new Vector2(75, 0), new Vector2(160, 90));
        effect.addValueTxt = amount;

        var pill = UiFactory.Image("Backing", child.Transform, NoticePill());
        pill.RaycastTarget = false;
        pill.RectTransform.Place(Vector2.Zero, new Vector2(360, NOTICE_HEIGHT));
        pill.GameObject.SetActive(false);
        effect.backing = pill;

        var text = UiFactory.Label("TextContent", child.Transform, "", TextFontSize, Color.White);
        text.Font = GameFonts.Bold;
        text.OutlineColor = new Color(0, 0, 0, 0.45f);
        text.OutlineWidth = 3;
        text.Wrap = false;
        text.RectTransform.Place(Vector2.Zero, TextBox);
        effect.textContent = text;
        return effect;
    }

    private static Sprite? _noticePill;

    /// <summary>The notice's backing: a deep blue rounded pill with a soft shadow and a light rim, sliced so its ends stay round at any width.</summary>
    internal static Sprite NoticePill()
    {
        if (_noticePill is { } s) return s;
        const int w = 128, h = (int)NOTICE_HEIGHT;
        var c = new PixelCanvas(w, h);
        c.FillRoundedRect(new RectF(4, 6, w - 8, h - 6), 47, new Color(0, 0, 0, 0.3f));
        c.FillRoundedRect(new RectF(2, 0, w - 4, h - 6), 47, (x, y) =>
            Color.Lerp(Color.Hex("#2F5286"), Color.Hex("#172B4F"), Math.Clamp(y / (h - 6f), 0, 1)).WithAlpha(0.95f));
        c.StrokeRoundedRect(new RectF(4, 2, w - 8, h - 10), 45, 3, new Color(1, 1, 1, 0.6f));
        return _noticePill = new Sprite(c.ToTexture("NoticePill"), border: new Vector4(54, 50, 54, 50), name: "NoticePill");
    }
}

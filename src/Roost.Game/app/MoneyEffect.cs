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

    public TypeMoveEffect typeMoveEffect;
    public CanvasGroup? canvasGroup;
    public Image? iconItem;
    public Text? addValueTxt;
    public bool isFollowObject;
    public Transform? objectFollow;
    public Vector3 offsetFollow;
    public Text? textContent;
    public Transform? childObj;

    private enum Parts { Label, Text, Icon }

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

    /// <summary>Compact text notice: settle at full size, rise 65 over 0.45 s, fade out over 0.1 s, then free.</summary>
    public void SetMoveTextFlyUpTypePlayer(string text, Color color, bool follow = false, Transform? followed = null)
    {
        Begin(Parts.Text, TypeMoveEffect.FlyUp, 1f, follow, followed);
        ShowText(text, color);
        if (addValueTxt is not null) addValueTxt.Color = color;
        var child = childObj!;
        Play(Tweens.Sequence()
            .Append(child.TweenScale(1f, 0.1f).SetEase(Ease.OutBack))
            .Append(child.TweenMove(RisePoint(PLAYER_RISE), 0.45f))
            .Append(canvasGroup!.TweenFade(0f, 0.1f))
            .AppendCallback(Free));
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
        iconItem?.GameObject.SetActive(parts != Parts.Text);
        addValueTxt?.GameObject.SetActive(parts == Parts.Label);
        textContent?.GameObject.SetActive(parts == Parts.Text);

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

        var text = UiFactory.Label("TextContent", child.Transform, "", 52, Color.White);
        text.Font = GameFonts.Bold;
        text.OutlineColor = new Color(0, 0, 0, 0.45f);
        text.OutlineWidth = 3;
        text.Wrap = false;
        text.RectTransform.Place(Vector2.Zero, new Vector2(900, 90));
        effect.textContent = text;
        return effect;
    }
}

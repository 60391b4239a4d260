using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// One reward of the win popup: a picture and "X" followed by the amount. <see cref="Show"/> sets it at once;
/// <see cref="PopIn"/> lets it pop in after a delay and count the amount up from 0.
/// </summary>
public sealed class RewardLable : Component
{
    public Text? tvNumber;
    public Image? thumnail;

    /// <summary>The amount the label ends on.</summary>
    public int Amount { get; private set; }

    /// <summary>The count-up's length, real seconds.</summary>
    public const float CountDuration = 0.6f;

    public static string TextOf(int amount) => "X" + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the label with its picture (null keeps the layout's) and the final amount.</summary>
    public void Show(Sprite? picture, int amount)
    {
        Amount = amount;
        if (picture is not null && thumnail.IsAlive()) thumnail.Sprite = picture;
        if (tvNumber.IsAlive()) tvNumber.Value = TextOf(amount);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>After <paramref name="delay"/> real seconds: the label pops in and its number counts up to the amount.</summary>
    public void PopIn(float delay, Action? onCounted = null)
    {
        var t = Transform;
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        int target = Amount;
        if (tvNumber.IsAlive()) tvNumber.Value = TextOf(0);
        var text = tvNumber;
        float shown = 0;
        Tweens.Sequence()
            .AppendInterval(delay)
            .Append(t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack))
            .Append(Tweens.To(() => shown, v =>
            {
                shown = v;
                if (text.IsAlive()) text.Value = TextOf((int)MathF.Round(v));
            }, target, CountDuration).SetEase(Ease.OutQuad))
            .AppendCallback(() =>
            {
                if (text.IsAlive()) text.Value = TextOf(target);
                onCounted?.Invoke();
            })
            .SetUnscaled().SetTarget(t);
    }

    /// <summary>Builds a label: the picture on the left, the amount on the right, on a soft pill.</summary>
    public static RewardLable Build(string name, Transform parent, Sprite? picture, Vector2 size)
    {
        var pill = UiFactory.Image(name, parent, GameArt.Pill(), new Color(1, 1, 1, 0.9f));
        pill.RaycastTarget = false;
        pill.RectTransform.SizeDelta = size;
        var icon = UiFactory.Image("Thumnail", pill.Transform, picture);
        icon.RaycastTarget = false;
        icon.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        icon.RectTransform.SizeDelta = new Vector2(size.Y * 1.15f, size.Y * 1.15f);
        icon.RectTransform.AnchoredPosition = new Vector2(size.Y * 0.45f, 4);
        icon.PreserveAspect = true;
        var number = UiFactory.Label("Number", pill.Transform, TextOf(0), size.Y * 0.55f, Color.White);
        number.Font = GameFonts.Bold;
        number.OutlineColor = Color.Hex("#7A3B12");
        number.OutlineWidth = 4;
        number.BestFit = true;
        number.MinSize = 20;
        number.Wrap = false;
        number.RectTransform.Stretch(size.Y * 0.95f, 6, 14, 6);
        var label = pill.GameObject.AddComponent<RewardLable>();
        label.thumnail = icon;
        label.tvNumber = number;
        return label;
    }
}

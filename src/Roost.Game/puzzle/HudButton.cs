using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// The look of one level-screen button: it fades to a soft grey while it cannot be pressed, pops in when the
/// screen opens, and gives its count badge a little bounce when the number changes.
/// </summary>
public sealed class HudButton : Component
{
    /// <summary>Alpha of a button that cannot be pressed.</summary>
    public const float DimAlpha = 0.55f;

    public Button? button;
    public CanvasGroup? group;

    protected override void Update()
    {
        if (button is null || group is null) return;
        float target = button.Interactable ? 1f : DimAlpha;
        float step = Time.UnscaledDeltaTime * 6f;
        group.Alpha = Math.Abs(group.Alpha - target) <= step ? target : group.Alpha + Math.Sign(target - group.Alpha) * step;
    }

    /// <summary>Jumps straight to the look of the current state (no fade).</summary>
    public void Snap()
    {
        if (button is not null && group is not null) group.Alpha = button.Interactable ? 1f : DimAlpha;
    }

    /// <summary>Scales the button up from nothing with a little overshoot.</summary>
    public static void PopIn(Transform? t, float delay)
    {
        if (t is null || !t.GameObject.ActiveSelf) return;
        t.KillTweens();
        t.LocalScale = new Vector3(0.01f, 0.01f, 1);
        t.TweenScale(1f, 0.35f).SetDelay(delay).SetEase(Ease.OutBack).SetUnscaled().SetTarget(t)
            .OnComplete(() => t.LocalScale = Vector3.One);
    }

    /// <summary>A bounce for a badge whose number changed.</summary>
    public static void Bounce(Transform? t)
    {
        if (t is null || !t.GameObject.ActiveInHierarchy) return;
        t.KillTweens(complete: true);
        t.LocalScale = Vector3.One;
        t.TweenPunchScale(new Vector3(0.35f, 0.35f, 0), 0.4f, 6).SetUnscaled().SetTarget(t)
            .OnComplete(() => t.LocalScale = Vector3.One);
    }

    /// <summary>Rolls a badge's number from what it shows to <paramref name="value"/>.</summary>
    public static void RollNumber(Text? label, int value, string prefix = "")
    {
        if (label is null) return;
        string target = prefix + value.ToString(CultureInfo.InvariantCulture);
        if (label.Value == target) return;
        int from = label.Value.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(label.Value.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) ? f : value;
        label.KillTweens();
        if (from == value || !label.GameObject.ActiveInHierarchy)
        {
            label.Value = target;
            return;
        }
        float shown = from;
        Tweens.To(() => shown, v =>
            {
                shown = v;
                if (label.IsAlive()) label.Value = prefix + ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
            }, value, 0.35f)
            .SetEase(Ease.OutCubic).SetUnscaled().SetTarget(label)
            .OnComplete(() => { if (label.IsAlive()) label.Value = target; });
    }

    // ---- building ----

    /// <summary>A square glossy button with an icon on it.</summary>
    public static Button Make(Transform parent, string name, Sprite icon, ButtonStyle style, Vector2 anchor, Vector2 pos, float size)
    {
        var img = UiFactory.Image(name, parent, GameArt.Button(style));
        var rt = img.RectTransform;
        rt.SetAnchors(anchor, anchor, new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(size, size);
        rt.AnchoredPosition = pos;
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = img;
        var pic = UiFactory.Image("Icon", img.Transform, icon);
        pic.RaycastTarget = false;
        pic.RectTransform.Stretch(size * 0.2f, size * 0.22f, size * 0.2f, size * 0.18f);
        var look = img.GameObject.AddComponent<HudButton>();
        look.button = button;
        look.group = img.GameObject.AddComponent<CanvasGroup>();
        return button;
    }

    /// <summary>A round count badge at the top right corner of a button, hidden until it has a number.</summary>
    public static (GameObject badge, Text label) CountBadge(Transform button, float buttonSize, ButtonStyle style)
    {
        float size = buttonSize * 0.42f;
        var dot = UiFactory.Image("CountBadge", button, GameArt.Button(style));
        dot.RaycastTarget = false;
        dot.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        dot.RectTransform.SizeDelta = new Vector2(size, size);
        dot.RectTransform.AnchoredPosition = new Vector2(-size * 0.2f, -size * 0.2f);
        var label = UiFactory.Label("Count", dot.Transform, "0", size * 0.6f, Color.White);
        label.Font = GameFonts.Bold;
        label.OutlineColor = new Color(0, 0, 0, 0.45f);
        label.OutlineWidth = 3;
        label.RectTransform.Stretch(0, 4, 0, 0);
        dot.GameObject.SetActive(false);
        return (dot.GameObject, label);
    }

    /// <summary>The video marker at the top right corner: a camera on a white pill, with an optional caption ("+3").</summary>
    public static (GameObject marker, Text label) VideoBadge(Transform button, float buttonSize, string caption)
    {
        float h = buttonSize * 0.4f;
        float w = caption.Length > 0 ? h * 2.05f : h * 1.15f;
        var pill = UiFactory.Image("VideoBadge", button, GameArt.Pill(), Color.White);
        pill.RaycastTarget = false;
        pill.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        pill.RectTransform.SizeDelta = new Vector2(w, h);
        pill.RectTransform.AnchoredPosition = new Vector2(-w * 0.22f, -h * 0.2f);
        var cam = UiFactory.Image("Camera", pill.Transform, HudArt.Icon(HudIcon.Video));
        cam.RaycastTarget = false;
        cam.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        cam.RectTransform.SizeDelta = new Vector2(h * 1.05f, h * 1.05f);
        cam.RectTransform.AnchoredPosition = new Vector2(h * 0.02f, 0);
        var label = UiFactory.Label("Caption", pill.Transform, caption, h * 0.6f, Color.Hex("#D8443C"), TextAnchor.MiddleCenter);
        label.Font = GameFonts.Bold;
        label.RectTransform.Stretch(h * 0.95f, 2, h * 0.1f, 0);
        pill.Transform.TweenScale(1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(pill.Transform);
        pill.GameObject.SetActive(false);
        return (pill.GameObject, label);
    }
}

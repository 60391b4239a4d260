using System.Collections;
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// One cell of the reward popup: the reward's picture (or its animated display), its amount under it and a
/// turning aura that lights up once the cell has popped in.
/// </summary>
public class RewardElement : Component
{
    /// <summary>Seconds the pop-in takes.</summary>
    public const float PopDuration = 0.3f;

    /// <summary>How fast the aura turns, degrees per second.</summary>
    public const float AuraSpeed = 30f;

    public bool smallRewardElement;

    /// <summary>Holder of the animated display, when the reward has one.</summary>
    public Transform? animParent;

    /// <summary>Kept for the branch-skin cells of the shop; the cell itself does not use it.</summary>
    public Image? branchIcon;

    public Image? iconImg;
    public Text? valueTxt;

    /// <summary>The aura, shown once the pop-in has ended.</summary>
    public GameObject? rotateObj;

    /// <summary>The turning part of the aura.</summary>
    public Transform? aura;

    public int value;

    /// <summary>Seconds the next animated <see cref="Init(Sprite?, int, GameObject?, bool)"/> waits before popping in (cells of one opening pop one after another).</summary>
    public float appearDelay;

    private Routine? _doubling;

    protected override void Update()
    {
        if (aura.IsAlive()) aura.LocalEulerAngles = new Vector3(0, 0, aura.LocalEulerAngles.Z - AuraSpeed * Time.DeltaTime);
    }

    /// <summary>
    /// Fills the cell: the animated display when there is one, else the picture; the amount (nothing for 0);
    /// and with <paramref name="isAnim"/> the pop-in from nothing, after which the aura appears.
    /// </summary>
    public virtual void Init(Sprite? iconSpr, int value, GameObject? rewardAnim, bool isAnim) =>
        Fill(iconSpr, value, rewardAnim, isAnim, pictureBesideDisplay: false);

    /// <summary>
    /// The fill of <see cref="Init(Sprite?, int, GameObject?, bool)"/>; with <paramref name="pictureBesideDisplay"/>
    /// the picture shows whenever it is given, and the display is centred at scale 1.
    /// </summary>
    protected void Fill(Sprite? iconSpr, int value, GameObject? rewardAnim, bool isAnim, bool pictureBesideDisplay)
    {
        smallRewardElement = false;
        if (animParent.IsAlive())
        {
            foreach (var child in animParent.Children.ToArray()) SimplePool.Despawn(child.GameObject);
        }
        if (iconImg.IsAlive()) iconImg.GameObject.SetActive(false);
        this.value = value;

        bool displayed = false;
        if (rewardAnim is not null && animParent.IsAlive())
        {
            var display = SimplePool.Spawn(rewardAnim);
            display.Transform.SetParent(animParent, false);
            display.Transform.LocalPosition = Vector3.Zero;
            if (pictureBesideDisplay)
            {
                display.Transform.LocalScale = Vector3.One;
                display.Transform.Position = Vector3.Zero;
                if (display.RectTransform is { } rt) rt.AnchoredPosition = Vector2.Zero;
            }
            display.SetActive(true);
            displayed = true;
        }
        if ((!displayed || pictureBesideDisplay) && iconImg.IsAlive() && iconSpr is not null)
        {
            iconImg.Sprite = iconSpr;
            iconImg.PreserveAspect = true;
            iconImg.GameObject.SetActive(true);
        }

        if (valueTxt.IsAlive())
        {
            valueTxt.GameObject.SetActive(true);
            valueTxt.Value = value == 0 ? "" : value.ToString(CultureInfo.InvariantCulture);
        }

        if (rotateObj.IsAlive()) rotateObj.SetActive(false);
        float delay = appearDelay;
        appearDelay = 0;
        var t = Transform;
        if (isAnim)
        {
            t.LocalScale = Vector3.Zero;
            this.KillTweens();
            t.KillTweens();
            // In-back: the cell winds up a touch before it grows to full size.
            t.TweenScale(1f, PopDuration).SetEase(Ease.InBack).SetDelay(delay).SetUnscaled().SetTarget(t)
                .OnComplete(() =>
                {
                    if (rotateObj.IsAlive()) rotateObj.SetActive(true);
                });
        }
        else
        {
            t.LocalScale = Vector3.One;
            if (rotateObj.IsAlive()) rotateObj.SetActive(true);
        }
    }

    /// <summary>Empties the cell and hides it (a player card's slot with nobody in it).</summary>
    public virtual void Init(string playerId)
    {
        _ = playerId;
        if (iconImg.IsAlive()) iconImg.GameObject.SetActive(false);
        if (valueTxt.IsAlive()) valueTxt.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>Counts the amount up to twice itself, with a little pulse at each step.</summary>
    public void MakeX2()
    {
        if (_doubling is not null) StopRoutine(_doubling);
        _doubling = StartRoutine(Doubling());
    }

    /// <summary>The steps of the doubling count from <paramref name="from"/>: a tenth of it when above 9, else 1; never past the target.</summary>
    public static IEnumerable<int> DoublingSteps(int from)
    {
        if (from <= 0) yield break;
        long target = 2L * from;
        int step = Math.Abs(from) > 9 ? from / 10 : 1;
        long current = from;
        while (current < target)
        {
            current = Math.Min(target, current + step);
            yield return (int)current;
        }
    }

    private IEnumerator Doubling()
    {
        foreach (int n in DoublingSteps(value))
        {
            yield return new WaitForSecondsRealtime(0.02f);
            value = n;
            if (!valueTxt.IsAlive()) continue;
            valueTxt.Value = n.ToString(CultureInfo.InvariantCulture);
            var vt = valueTxt.Transform;
            vt.KillTweens();
            vt.TweenScale(1.1f, 0.01f).SetUnscaled().SetTarget(vt)
                .OnComplete(() => vt.TweenScale(1f, 0.01f).SetUnscaled().SetTarget(vt));
        }
        _doubling = null;
    }

    // ---------------------------------------------------------------- layout

    /// <summary>
    /// The cell template: a turning sunburst behind, the picture in the middle, the display holder and the
    /// amount along the bottom. Every part is anchored in proportion to the cell, so it follows the grid's
    /// cell size. <typeparamref name="T"/> is the cell's component.
    /// </summary>
    internal static T Build<T>(string name, Transform parent, float size) where T : RewardElement, new()
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Place(Vector2.Zero, new Vector2(size, size));
        var cell = go.AddComponent<T>();

        var rotate = GameObject.CreateUI("RotateObj", go.Transform);
        Anchor(rotate.RectTransform!, -0.15f, -0.05f, 1.15f, 1.25f);
        var burst = UiFactory.Image("Aura", rotate.Transform, RewardArt.Sunburst(), new Color(1f, 0.9f, 0.45f, 0.9f));
        burst.RaycastTarget = false;
        burst.RectTransform.Stretch();
        rotate.SetActive(false);
        cell.rotateObj = rotate;
        cell.aura = burst.Transform;

        var disc = UiFactory.Image("Glow", go.Transform, RewardArt.Glow(), new Color(1f, 0.97f, 0.8f, 0.95f));
        disc.RaycastTarget = false;
        Anchor(disc.RectTransform, 0.1f, 0.2f, 0.9f, 1.0f);

        var animHolder = GameObject.CreateUI("AnimParent", go.Transform);
        Anchor(animHolder.RectTransform!, 0.2f, 0.3f, 0.8f, 0.9f);
        cell.animParent = animHolder.Transform;

        var icon = UiFactory.Image("Icon", go.Transform, null);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        Anchor(icon.RectTransform, 0.29f, 0.39f, 0.71f, 0.81f);
        icon.GameObject.SetActive(false);
        cell.iconImg = icon;

        var amount = UiFactory.Label("Value", go.Transform, "", size * 0.26f, Color.White);
        amount.Font = GameFonts.Bold;
        amount.OutlineColor = Color.Hex("#7A3B12");
        amount.OutlineWidth = 6;
        amount.Wrap = false;
        amount.BestFit = true;
        amount.MinSize = 24;
        Anchor(amount.RectTransform, -0.1f, -0.08f, 1.1f, 0.3f);
        cell.valueTxt = amount;
        return cell;
    }

    private static void Anchor(RectTransform rt, float minX, float minY, float maxX, float maxY)
    {
        rt.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>
/// A pack's reward cell: as <see cref="RewardElement"/>, except that the picture shows whenever it is given (also
/// beside an animated display) and the display is centred at scale 1. Nothing in the game creates one yet.
/// </summary>
public sealed class RewardPackElement : RewardElement
{
    public override void Init(Sprite? iconSpr, int value, GameObject? rewardAnim, bool isAnim) =>
        Fill(iconSpr, value, rewardAnim, isAnim, pictureBesideDisplay: true);
}

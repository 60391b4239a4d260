using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// Dresses a features-hub button: its picture bobs up and down while the button is shown, and it wears an
/// outline (a brighter face and a white glow) while the pointer is on it.
/// </summary>
public sealed class AnimButtonFeatureBox : Component
{
    public const float BobHeight = 10f;
    public const float BobHalfPeriod = 0.5f;

    /// <summary>The button's face.</summary>
    public Image? anim;

    /// <summary>The face's two looks: plain and outlined.</summary>
    public Sprite? normalMat, outlineMat;

    /// <summary>The outline object.</summary>
    public GameObject? outLine;

    /// <summary>The part that bobs (the icon and caption).</summary>
    public RectTransform? ogMove;

    /// <summary>The glow around the button.</summary>
    public Image? outLineBtn;

    private float? _restY;

    /// <summary>The bob's resting height (the part's height when it first bobbed).</summary>
    public float RestY => _restY ?? ogMove?.AnchoredPosition.Y ?? 0f;

    protected override void OnEnable() => Move();

    /// <summary>
    /// Up 10 units in 0.5 s, down again in 0.5 s, for as long as the button is shown. Every start is from the
    /// resting height, so a bob cut short by a close does not shift the picture.
    /// </summary>
    public void Move()
    {
        if (!ogMove.IsAlive()) return;
        var part = ogMove;
        part.KillTweens();
        _restY ??= part.AnchoredPosition.Y;
        float rest = _restY.Value;
        part.AnchoredPosition = new Vector2(part.AnchoredPosition.X, rest);
        part.TweenAnchorPosY(rest + BobHeight, BobHalfPeriod).SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(part);
    }

    /// <summary>A hidden button's bob stops where it is.</summary>
    protected override void OnDisable()
    {
        if (ogMove.IsAlive()) ogMove.KillTweens();
    }

    public void OnOutLine()
    {
        if (anim.IsAlive() && outlineMat is not null) anim.Sprite = outlineMat;
        if (outLineBtn.IsAlive()) outLineBtn.Color = new Color(1, 1, 1, 1);
    }

    public void OffOutLine()
    {
        if (anim.IsAlive() && normalMat is not null) anim.Sprite = normalMat;
        if (outLineBtn.IsAlive()) outLineBtn.Color = new Color(1, 1, 1, 0);
    }

    /// <summary>Whether the outline is on.</summary>
    public bool IsOutlined => outLineBtn.IsAlive() && outLineBtn.Color.A > 0.5f;
}

/// <summary>
/// Lights a button's outline while the pointer is on it: on when the pointer comes onto the button, off when it
/// leaves it or is released.
/// </summary>
public sealed class OnOffOutLineButton : Component
{
    public AnimButtonFeatureBox? animButton;

    private bool _inside;

    protected override void Update()
    {
        if (!animButton.IsAlive() || GameObject.RectTransform is not { } rt) return;
        bool inside = rt.ContainsWorldPoint(Input.PointerPosition);
        if (inside && !_inside) animButton.OnOutLine();
        else if (!inside && _inside) animButton.OffOutLine();
        else if (inside && Input.GetPointerUp()) animButton.OffOutLine();
        _inside = inside && !Input.GetPointerUp();
    }

    protected override void OnDisable()
    {
        _inside = false;
        if (animButton.IsAlive()) animButton.OffOutLine();
    }
}

using System.Numerics;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// Press feedback: remembers the object's rest scale, squeezes it over 0.25 s while pressed and, on release,
/// springs it over 0.15 s to the up scale and back to rest over 0.2 s. A new press stops whatever runs and
/// starts from the current scale.
/// </summary>
public abstract class PressScaleFeedback : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float DOWN_TIME = 0.25f;
    public const float UP_TIME = 0.15f;
    public const float BACK_TIME = 0.2f;

    private Vector3 _restScale;
    private bool _hasRest;

    /// <summary>The scale the object rests at, taken before its first frame.</summary>
    public Vector3 RestScale
    {
        get
        {
            EnsureRest();
            return _restScale;
        }
    }

    protected abstract Vector3 DownScale(Vector3 rest);

    /// <summary>The scale of the spring on release; null when the release goes straight back to rest.</summary>
    protected abstract Vector3? UpScale(Vector3 rest);

    /// <summary>How long the release takes to reach its first scale.</summary>
    protected virtual float ReleaseTime => UP_TIME;

    protected override void Start() => EnsureRest();

    private void EnsureRest()
    {
        if (_hasRest) return;
        _restScale = Transform.LocalScale;
        _hasRest = true;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        EnsureRest();
        Transform.KillTweens();
        Transform.TweenScale(DownScale(_restScale), DOWN_TIME);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        EnsureRest();
        Transform.KillTweens();
        var up = UpScale(_restScale);
        if (up is null)
        {
            Transform.TweenScale(_restScale, ReleaseTime);
            return;
        }
        Tweens.Sequence()
            .Append(Transform.TweenScale(up.Value, ReleaseTime))
            .Append(Transform.TweenScale(_restScale, BACK_TIME))
            .SetTarget(Transform);
    }

    internal static Vector3 Uniform(Vector3 rest, float k) => rest * k;

    internal static Vector3 Squash(Vector3 rest, float kx, float ky) => new(rest.X * kx, rest.Y * ky, rest.Z);
}

/// <summary>Squeezes a button to 0.85 of its size, springs it to 1.1 and back.</summary>
public class ScaleAnimationBehaviour : PressScaleFeedback
{
    // Kept for the editor; the factors are fixed.
    public float scaleDown = 0.85f;
    public float scaleUp1 = 1.1f;
    public float scaleUp2 = 1f;

    protected override Vector3 DownScale(Vector3 rest) => Uniform(rest, 0.85f);
    protected override Vector3? UpScale(Vector3 rest) => Uniform(rest, 1.1f);

    public override void OnPointerDown(PointerEventData e) => base.OnPointerDown(e);

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        HandlePointerUp();
    }

    /// <summary>Runs at every release, right after the spring starts.</summary>
    public virtual void HandlePointerUp()
    {
    }
}

/// <summary>Squashes a button wide (1.05 by 0.95) when pressed and springs it tall (0.92 by 1.1) on release.</summary>
public class ScaleAnimationBehaviour2 : PressScaleFeedback
{
    // Kept for the editor; the factors are fixed.
    public float scaleDown = 0.95f;
    public float scaleUp1 = 1.1f;
    public float scaleUp2 = 1f;

    protected override Vector3 DownScale(Vector3 rest) => Squash(rest, 1.05f, 0.95f);
    protected override Vector3? UpScale(Vector3 rest) => Squash(rest, 0.92f, 1.1f);

    public override void OnPointerDown(PointerEventData e) => base.OnPointerDown(e);

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        HandlePointerUp();
    }

    /// <summary>Runs at every release, right after the spring starts.</summary>
    public virtual void HandlePointerUp()
    {
    }
}

/// <summary>Squeezes an object to 0.85 of its size, springs it to 1.1 and back.</summary>
public class ScaleAnimationObject : PressScaleFeedback
{
    protected override Vector3 DownScale(Vector3 rest) => Uniform(rest, 0.85f);
    protected override Vector3? UpScale(Vector3 rest) => Uniform(rest, 1.1f);
}

/// <summary>Squashes an object wide (1.05 by 0.95) when pressed and springs it tall (0.92 by 1.1) on release.</summary>
public class ScaleAnimationObject1 : PressScaleFeedback
{
    protected override Vector3 DownScale(Vector3 rest) => Squash(rest, 1.05f, 0.95f);
    protected override Vector3? UpScale(Vector3 rest) => Squash(rest, 0.92f, 1.1f);
}

/// <summary>A gentler press: 0.9 of the size, a spring to 1.05 and back.</summary>
public class SmallScaleAnimationObject : PressScaleFeedback
{
    protected override Vector3 DownScale(Vector3 rest) => Uniform(rest, 0.9f);
    protected override Vector3? UpScale(Vector3 rest) => Uniform(rest, 1.05f);
}

/// <summary>Swells an object to 1.1 of its size while pressed and lets it back to rest over 0.25 s.</summary>
public class ScaleOutAnimationObject : PressScaleFeedback
{
    protected override Vector3 DownScale(Vector3 rest) => Uniform(rest, 1.1f);
    protected override Vector3? UpScale(Vector3 rest) => null;
    protected override float ReleaseTime => DOWN_TIME;
}

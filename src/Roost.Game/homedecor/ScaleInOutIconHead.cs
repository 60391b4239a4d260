using System.Numerics;
using Roost.Platform;
using Roost.Platform.Tweening;

namespace Roost.Game.HomeDecor;

/// <summary>The score icon of a care game: it pulses each time a heart reaches it.</summary>
public sealed class ScaleInOutIconHead : Component
{
    /// <summary>How much the icon grows at a pulse, on each axis, over its rest scale.</summary>
    public const float Grow = 0.4f;
    public const float HalfSeconds = 0.5f;

    /// <summary>The icon's scale between pulses (set at the start of every run).</summary>
    public Vector3 restScale = Vector3.One;

    public void ResetScale()
    {
        Transform.KillTweens();
        Transform.LocalScale = restScale;
    }

    /// <summary>Up by <see cref="Grow"/> in half a second and back in another half.</summary>
    public void ScaleInOut()
    {
        Transform.KillTweens();
        var s = Transform.LocalScale;
        Transform.TweenScale(s + new Vector3(Grow, Grow, 0), HalfSeconds).SetUnscaled().OnComplete(() =>
        {
            if (this.IsAlive()) Transform.TweenScale(s, HalfSeconds).SetUnscaled();
        });
    }
}

using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The burst of hearts of the grooming and shower games, taken from its pool: it blooms and fades, and goes back to
/// its pool a second after it starts (at once when it is switched off before).
/// </summary>
public sealed class VfxHeat : Component
{
    public const float LifeSeconds = 1f;
    private Tween? _life;
    // The scale the burst blooms around, taken on its first showing: a pooled burst comes back at its bloomed size.
    private Vector3? _rest;

    protected override void OnEnable()
    {
        _life?.Kill();
        var image = GetComponent<Image>();
        var rest = _rest ??= Transform.LocalScale;
        Transform.LocalScale = rest * 0.6f;
        Transform.TweenScale(rest * 1.15f, 0.6f).SetEase(Ease.OutBack).SetUnscaled();
        if (image.IsAlive())
        {
            image.Color = Color.White;
            image.TweenFade(0f, 0.5f).SetDelay(0.45f).SetUnscaled();
        }
        _life = Tweens.Delay(LifeSeconds, ReturnToPool).SetUnscaled();
    }

    protected override void OnDisable()
    {
        _life?.Kill();
        _life = null;
        Transform.KillTweens();
        GetComponent<Image>()?.KillTweens();
    }

    private void ReturnToPool()
    {
        _life = null;
        if (this.IsAlive() && GameObject.ActiveSelf) SimplePool.Despawn(GameObject);
    }
}

/*
 * Each enabling starts an endless two-step colour sequence on the image, and disabling kills it.
 */
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>Pulses its image between a soft grey and opaque white, half a second each way, while enabled.</summary>
public sealed class FadeAnim : Component
{
    public const float HALF_PULSE = 0.5f;
    /// <summary>
    /// Alpha drops too, to 150/255 or about 0.59, so the image also turns partly see-through.
    /// </summary>
    public static readonly Color Dim = new(150 / 255f, 150 / 255f, 150 / 255f, 150 / 255f);

    private Image? _image;
    private Tween? _loop;

    protected override void OnEnable()
    {
        _image ??= GetComponent<Image>();
        if (_image is null)
        {
            Log.Warning($"FadeAnim on '{Name}' has no image to pulse");
            return;
        }
        // Clears tweens already on the image, so that two don't compete for its colour.
        _image.KillTweens();
        _loop = Tweens.Sequence()
            .Append(_image.TweenColor(Dim, HALF_PULSE))
            .Append(_image.TweenColor(Color.White, HALF_PULSE))
            .SetLoops(-1)
            .SetTarget(_image);
    }

    protected override void OnDisable()
    {
        _loop?.Kill();
        _loop = null;
    }
}

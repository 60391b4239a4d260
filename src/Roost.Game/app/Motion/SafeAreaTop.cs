using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App;

/// <summary>
/// Pulls a bar's top edge down by the unsafe band at the top of the screen, taken as a share of the screen
/// height and applied to the bar's own height.
/// </summary>
public sealed class SafeAreaTop : Component
{
    private RectTransform? _rect;

    protected override void Awake()
    {
        _rect = GameObject.RectTransform;
        if (_rect is null)
        {
            Log.Warning($"SafeAreaTop on '{Name}' needs a UI transform");
            return;
        }
        _rect.OffsetMax = new(_rect.OffsetMax.X, TopOffset(_rect.Height, Screen.Height, Screen.SafeArea));
    }

    /// <summary>The top offset for a rectangle of height <paramref name="h"/> on a screen <paramref name="screenHeight"/> pixels tall.</summary>
    public static float TopOffset(float h, float screenHeight, RectF safeArea)
    {
        if (screenHeight <= 0) return 0f;
        float band = screenHeight - (safeArea.Height + safeArea.Y);
        return band == 0 ? 0f : -h * band / screenHeight;
    }
}

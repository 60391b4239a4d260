using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The look of one care action of the bird panel: open, or blocked (faded to 80/255), and its warning mark.</summary>
public sealed class ElementBtn : Component
{
    public const float BlockedAlpha = 80f / 255f;
    public Image? outLine, icon, bg;
    public Color colorOutLine = Color.White, colorIcon = Color.White, colorBg = Color.White;
    /// <summary>The warning mark on the button (the feed of a weak bird, the cure of a sick one).</summary>
    public GameObject? waningObject;

    /// <summary>The open look: the background in its colour, the icon and the outline opaque white.</summary>
    public void HandleNoBlock()
    {
        if (bg.IsAlive()) bg.Color = colorBg;
        if (icon.IsAlive()) icon.Color = Color.White;
        if (outLine.IsAlive()) outLine.Color = Color.White;
    }

    /// <summary>The blocked look: all three white at alpha 80/255.</summary>
    public void HandleBlock()
    {
        var faded = new Color(1, 1, 1, BlockedAlpha);
        if (bg.IsAlive()) bg.Color = faded;
        if (icon.IsAlive()) icon.Color = faded;
        if (outLine.IsAlive()) outLine.Color = faded;
    }

    public void ShowWarning(bool on)
    {
        if (waningObject.IsAlive() && waningObject.ActiveSelf != on) waningObject.SetActive(on);
    }
}

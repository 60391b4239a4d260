using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App;

/// <summary>
/// The short notice a button answers with when its gate is closed ("Pass level 10 to unlock!" and the like):
/// white text on a dark pill that starts just above the button, rises a little, holds for about two seconds and fades.
/// </summary>
public static class RisingNotice
{
    /// <summary>
    /// Rises <paramref name="text"/> from <paramref name="at"/> in the compact variant, or from mid-screen when
    /// the anchor is gone or hidden (a popup closed before the answer came). Without the effects controller
    /// the notice is only logged.
    /// </summary>
    public static void Show(string text, Transform? at) => Show(text, at, Color.White);

    /// <summary>The same notice in a colour of its own (red for a refusal).</summary>
    public static void Show(string text, Transform? at, Color color)
    {
        var fx = GameController.Instance?.moneyEffectController;
        if (fx.IsAlive())
        {
            try
            {
                if (at.IsAlive() && at.GameObject.ActiveInHierarchy) fx.SpawnEffectText_FlyUp(at, text, color, true);
                else fx.SpawnNoticeMidScreen(text, color);
                return;
            }
            catch (Exception ex) { Log.Warning("Notice could not rise: " + ex.Message); }
        }
        Log.Info("Notice: " + text);
    }
}

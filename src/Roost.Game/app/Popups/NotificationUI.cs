using System.Numerics;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>The red-dot badge on a button: its owner shows it while there is something to look at.</summary>
public sealed class NotificationUI : Component
{
    /// <summary>The red dot.</summary>
    public GameObject? warning;

    public void OnWarning() => Set(true);

    public void OffWarning() => Set(false);

    /// <summary>Shows the dot when <paramref name="on"/>, hides it otherwise.</summary>
    public void SetWarning(bool on) => Set(on);

    public bool IsWarning => warning.IsAlive() && warning.ActiveSelf;

    private void Set(bool on)
    {
        if (warning.IsAlive() && warning.ActiveSelf != on) warning.SetActive(on);
    }

    /// <summary>Puts a hidden red dot with a "!" at the top right corner of <paramref name="button"/>.</summary>
    public static NotificationUI Attach(Transform button, float size = 64)
    {
        var badge = button.GameObject.GetComponent<NotificationUI>() ?? button.GameObject.AddComponent<NotificationUI>();
        if (badge.warning.IsAlive()) return badge;
        var dot = UiFactory.Image("Warning", button, GameArt.Button(ButtonStyle.Red));
        dot.RaycastTarget = false;
        dot.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        dot.RectTransform.SizeDelta = new Vector2(size, size);
        dot.RectTransform.AnchoredPosition = new Vector2(-size * 0.25f, -size * 0.25f);
        var mark = UiFactory.Label("Mark", dot.Transform, "!", size * 0.7f, Color.White);
        mark.Font = GameFonts.Bold;
        mark.RectTransform.Stretch();
        badge.warning = dot.GameObject;
        dot.GameObject.SetActive(false);
        return badge;
    }
}

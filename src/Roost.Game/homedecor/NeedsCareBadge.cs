using Roost.Game.App;
using Roost.Platform;

namespace Roost.Game.HomeDecor;

/// <summary>
/// Keeps a red-dot badge on the care birds (the level screen's features hub button): it follows every change of a bird's needs while its object is shown,
/// so a bird turning weak during a level lights the dot at once.
/// </summary>
public sealed class NeedsCareBadge : Component
{
    public NotificationUI? badge;

    public static NeedsCareBadge Attach(GameObject on, NotificationUI? badge)
    {
        var follower = on.GetComponent<NeedsCareBadge>() ?? on.AddComponent<NeedsCareBadge>();
        follower.badge = badge;
        return follower;
    }

    protected override void OnEnable()
    {
        BirdHomeDecorController.NeedsChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => BirdHomeDecorController.NeedsChanged -= Refresh;

    private void Refresh()
    {
        if (badge.IsAlive()) badge.SetWarning(BirdHomeDecorController.isNotificationUI);
    }
}

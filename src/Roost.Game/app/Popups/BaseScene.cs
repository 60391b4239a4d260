using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// The root component of a scene. The popup stack asks it what to do when the back rule finds no popup open.
/// </summary>
public abstract class BaseScene : Component
{
    /// <summary>Called by the back rule when no popup is open and no saved popup was reopened.</summary>
    public abstract void OnEscapeWhenStackBoxEmpty();
}

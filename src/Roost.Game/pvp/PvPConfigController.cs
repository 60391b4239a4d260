using Roost.Platform;

namespace Roost.Game.PvP;

/// <summary>
/// The versus gate. Its remote configuration ("on_off_pvp1") and the room checks come with the versus mode;
/// until then the mode is closed and opens, once switched on, from its editor level.
/// </summary>
public sealed class PvPConfigController : Component
{
    /// <summary>The versus mode is switched on by the remote configuration.</summary>
    public bool wasOpenPvP;

    /// <summary>The campaign level from which the versus mode opens.</summary>
    public int levelUnlock = 10;

    /// <summary>Run at every campaign load of the level scene; the versus configuration and rooms come with the mode.</summary>
    public void Init() { }
}

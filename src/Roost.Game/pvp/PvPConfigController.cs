using Roost.Game.App;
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

    /// <summary>
    /// The way into the versus mode. The mode is not in this build yet: a "coming soon" notice rises from
    /// <paramref name="noticeAt"/> and neither action runs (<paramref name="onSuccess"/> would run just before
    /// the mode starts; <paramref name="callBackError"/> is never used).
    /// </summary>
    public void HandleOnClickPvP(Action? onSuccess, Action? callBackError, Transform? noticeAt = null)
    {
        _ = onSuccess;
        _ = callBackError;
        Log.Info("Versus mode requested; it is not in this build yet");
        RisingNotice.Show(Localization.Get(LocalizationKey.COMING_SOON), noticeAt);
    }
}

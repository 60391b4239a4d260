using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.PvP;

/// <summary>The versus tutorial's progress: whether it is complete and how often its hint was shown.</summary>
public sealed class TutorialPvPController : Component
{
    /// <summary>Key of the completion flag (1 = complete).</summary>
    public string KEY_TUT_PVP = "key_tut_pvp";

    /// <summary>Key of the count of versus hints shown.</summary>
    public string KEY_COUNT_SHOW_TUT_PVP = "key_coutn_show_tut_pvp";

    public bool CompleteTutPvP
    {
        get => DeviceStore.GetInt(KEY_TUT_PVP, 0) == 1;
        set
        {
            DeviceStore.SetInt(KEY_TUT_PVP, value ? 1 : 0);
            DeviceStore.Save();
        }
    }
}

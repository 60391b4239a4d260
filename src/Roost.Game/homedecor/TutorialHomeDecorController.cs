using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.HomeDecor;

/// <summary>The home-decoration tutorial's progress.</summary>
public sealed class TutorialHomeDecorController : Component
{
    public const string KEY_TUT_OPEN_HOME_DECOR = "key_tut_open_home_decor";

    /// <summary>The home decoration has been opened through its tutorial.</summary>
    public static bool CompleteTutOpenHomeDecor => DeviceStore.GetInt(KEY_TUT_OPEN_HOME_DECOR, 0) == 1;
}

using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.PvP;

/// <summary>
/// The versus tutorial's progress: whether the player has pressed the versus home's fight button, and how often the
/// level screen's hint hand has been shown. Both are saved at once; the completion also travels in the cloud snapshot.
/// </summary>
public sealed class TutorialPvPController : Component
{
    /// <summary>Key of the completion flag (1 = complete).</summary>
    public string KEY_TUT_PVP = "key_tut_pvp";

    /// <summary>Key of the count of versus hints shown on the level screen.</summary>
    public string KEY_COUNT_SHOW_TUT_PVP = "key_coutn_show_tut_pvp";

    /// <summary>The level screen's hint shows on at most this many level starts.</summary>
    public const int MaxLevelHints = 3;

    public bool CompleteTutPvP
    {
        get => DeviceStore.GetInt(KEY_TUT_PVP, 0) == 1;
        set
        {
            DeviceStore.SetInt(KEY_TUT_PVP, value ? 1 : 0);
            DeviceStore.Save();
        }
    }

    public int CountShowTutPvP
    {
        get => DeviceStore.GetInt(KEY_COUNT_SHOW_TUT_PVP, 0);
        set
        {
            DeviceStore.SetInt(KEY_COUNT_SHOW_TUT_PVP, value);
            DeviceStore.Save();
        }
    }

    /// <summary>The player pressed the versus home's fight button: no versus hand anywhere from now on.</summary>
    public void CompleteTutPVP() => CompleteTutPvP = true;

    /// <summary>
    /// Whether the level screen's hint is due at this level start: the tutorial is not complete, the highest unlocked
    /// level has reached <paramref name="levelUnlock"/> and fewer than three hints have been shown.
    /// </summary>
    public bool LevelHintDue(int currentLevel, int levelUnlock) =>
        !CompleteTutPvP && currentLevel >= levelUnlock && CountShowTutPvP < MaxLevelHints;

    /// <summary>The tutorial controller of the app root, or a detached one over the same keys when there is no root.</summary>
    public static TutorialPvPController Current
    {
        get
        {
            var manager = App.GameController.Instance?.tutorialManager;
            if (manager.IsAlive())
                return manager.tutorialPvPController ??= manager.GetComponent<TutorialPvPController>() ?? manager.GameObject.AddComponent<TutorialPvPController>();
            return new TutorialPvPController();
        }
    }
}

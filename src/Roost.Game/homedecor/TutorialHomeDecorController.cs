/*
 * Remembers which lessons the player has finished and tells which stage that adds up to. Each
 * Complete property reads or writes one value through Flag and SetFlag, while the Step properties
 * compare all six through Steps. Nothing is cached, so a write shows in the next read. The stages
 * expect the order open, feed, update, table, sofa, rank, which no setter enforces.
 */
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The home-decoration tutorial's progress: six flags in the device store (written directly, 1 = done) and the
/// step predicates read from them.
/// </summary>
public sealed class TutorialHomeDecorController : Component
{
    public const string KEY_TUT_OPEN_HOME_DECOR = "key_tut_open_home_decor";
    public const string KEY_TUT_FEED_BIRD = "key_tut_feed_bird";
    public const string KEY_TUT_UPDATE_BIRD = "key_tut_update_bird";
    public const string KEY_TUT_UNLOCK_TABLE = "key_tut_unlock_table";
    public const string KEY_TUT_UNLOCK_SOFA = "key_tut_unlock_sofa";
    public const string KEY_TUT_RANK_HAPPY_SCORE = "key_tut_rank_happy_score";

    /// <summary>
    /// A key not yet written reads as 0, so it counts as not done, as does a stored value other
    /// than 1.
    /// </summary>
    private static bool Flag(string key) => DeviceStore.GetInt(key, 0) == 1;

    private static void SetFlag(string key, bool value)
    {
        DeviceStore.SetInt(key, value ? 1 : 0);
        // Saved with each write, so a finished lesson does not wait for a later save.
        DeviceStore.Save();
    }

    /// <summary>The home decoration has been opened through its tutorial.</summary>
    public static bool CompleteTutOpenHomeDecor { get => Flag(KEY_TUT_OPEN_HOME_DECOR); set => SetFlag(KEY_TUT_OPEN_HOME_DECOR, value); }
    /// <summary>The feed lesson is done: from then on a weak bird can fall sick.</summary>
    public static bool CompleteTutFeedBird { get => Flag(KEY_TUT_FEED_BIRD); set => SetFlag(KEY_TUT_FEED_BIRD, value); }
    public static bool CompleteTutUpdateBird { get => Flag(KEY_TUT_UPDATE_BIRD); set => SetFlag(KEY_TUT_UPDATE_BIRD, value); }
    public static bool CompleteTutUnlockTable { get => Flag(KEY_TUT_UNLOCK_TABLE); set => SetFlag(KEY_TUT_UNLOCK_TABLE, value); }
    public static bool CompleteTutUnlockSofa { get => Flag(KEY_TUT_UNLOCK_SOFA); set => SetFlag(KEY_TUT_UNLOCK_SOFA, value); }
    public static bool CompleteTutRankHappyScore { get => Flag(KEY_TUT_RANK_HAPPY_SCORE); set => SetFlag(KEY_TUT_RANK_HAPPY_SCORE, value); }

    /// <summary>
    /// An exact match, not "at least this far": with only open and feed set, StepFeedBirdDone is
    /// true and StepOpenHomeDecorDone is false again. At most one step holds at a time, and none
    /// holds when a lesson was finished out of order.
    /// </summary>
    private static bool Steps(bool open, bool feed, bool update, bool table, bool sofa, bool rank) =>
        CompleteTutOpenHomeDecor == open && CompleteTutFeedBird == feed && CompleteTutUpdateBird == update
        && CompleteTutUnlockTable == table && CompleteTutUnlockSofa == sofa && CompleteTutRankHappyScore == rank;

    public static bool StepOpenHomeDecorDone => Steps(true, false, false, false, false, false);
    public static bool StepFeedBirdDone => Steps(true, true, false, false, false, false);
    public static bool StepUpdateBird => Steps(true, true, true, false, false, false);
    public static bool StepUnlockTable => Steps(true, true, true, true, false, false);
    public static bool StepUnlockSofa => Steps(true, true, true, true, true, false);
    /// <summary>The whole tutorial is complete.</summary>
    public static bool StepUnlockHappyScore => Steps(true, true, true, true, true, true);
}

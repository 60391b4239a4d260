using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.Progression;

/// <summary>
/// The accumulation checkpoints, in ascending checkpoint order. Won campaign levels fill a bar towards the
/// next checkpoint; each checkpoint offers a bird skin, a branch skin and a theme. Past the last checkpoint
/// the feature offers random video skins every few levels, a limited number of times.
/// </summary>
public sealed class AccumulationRewardDatabase
{
    public const bool DefaultOn = true;
    public const int DefaultLevelStart = 6, DefaultRandomEvery = 10, DefaultRandomMaxTurns = 10;

    public bool startFromOne;
    public List<AccumulationRewardData> listAccumulationReward = new();

    // ---------------------------------------------------------------- remote tunables

    /// <summary>The remote switch of the whole feature.</summary>
    public static bool IsOn => RemoteConfigController.GetBoolConfig(FirebaseConfig.ON_OFF_ACCUMULATION_REWARD_LEVEL_START, DefaultOn);

    /// <summary>The first highest-unlocked level at which the bar shows; a value below 1 gives the default.</summary>
    public static int LevelStart => AtLeast(FirebaseConfig.ACCUMULATION_REWARD_LEVEL_START, DefaultLevelStart, 1);

    /// <summary>Random mode offers after won levels that are multiples of this; a negative value gives the default.</summary>
    public static int RandomEvery => AtLeast(FirebaseConfig.ACCUMULATION_REWARD_END_LEVEL_RANDOM, DefaultRandomEvery, 0);

    /// <summary>
    /// The random-mode offer count past which no more offers come: an offer is made while the count shown so far
    /// is at most this, so there are this many plus one (11 with the default). A negative value gives the default.
    /// </summary>
    public static int RandomMaxTurns => AtLeast(FirebaseConfig.MAX_TURN_ACCUMULATION_REWARD_END_LEVEL_RANDOM, DefaultRandomMaxTurns, 0);

    /// <summary>Whether the bar shows after a win that raised the highest level to <paramref name="level"/>.</summary>
    public static bool IsShownAt(int level) => IsOn && level >= LevelStart;

    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>The remote int, or the default when the remote value is below <paramref name="min"/> (logged once per value).</summary>
    internal static int AtLeast(string key, int defaultValue, int min)
    {
        int value = RemoteConfigController.GetIntConfig(key, defaultValue);
        if (value >= min) return value;
        lock (Warned)
            if (Warned.Add(key + "=" + value))
                Log.Warning($"Accumulation: remote \"{key}\" is {value}, below {min}; using {defaultValue}");
        return defaultValue;
    }

    // ---------------------------------------------------------------- checkpoints

    /// <summary>The checkpoint of the last entry; 0 for an empty catalog.</summary>
    public int GetMaxCheckpoint() => listAccumulationReward.Count == 0 ? 0 : listAccumulationReward[^1].checkpointLevel;

    /// <summary>Past the last checkpoint: the level just won (<paramref name="level"/> - 1) lies beyond it.</summary>
    public bool IsRandomMode(int level) => GetMaxCheckpoint() < level - 1;

    public bool IsRandomMode() => IsRandomMode(UseProfile.CurrentLevel);

    /// <summary>The first entry whose checkpoint is at least the level just won; null when there is none.</summary>
    public AccumulationRewardData? GetNextReward(int level) => listAccumulationReward.FirstOrDefault(e => e.checkpointLevel >= level - 1);

    public AccumulationRewardData? GetNextReward() => GetNextReward(UseProfile.CurrentLevel);

    /// <summary>How full the bar is after the win that raised the highest level to <paramref name="level"/>, 0 to 100.</summary>
    public int GetCurrentAccumulationPercent(int level) => Percent(level - 1, level);

    /// <summary>
    /// How full the bar was before that win, 0 to 100. A full bar (the win before reached a checkpoint) and the
    /// first gated win both start from empty.
    /// </summary>
    public int GetPrevAccumulationPercent(int level)
    {
        if (level == 2) return 0;
        int percent = Percent(level - 2, level - 1);
        return percent == 100 ? 0 : percent;
    }

    public int GetCurrentAccumulationPercent() => GetCurrentAccumulationPercent(UseProfile.CurrentLevel);

    public int GetPrevAccumulationPercent() => GetPrevAccumulationPercent(UseProfile.CurrentLevel);

    // The bar after winning level `won`, the highest level then being `highest`.
    private int Percent(int won, int highest)
    {
        int i = listAccumulationReward.FindIndex(e => e.checkpointLevel >= won);
        if (i < 0) return 0;
        int cp = listAccumulationReward[i].checkpointLevel;
        int value = i > 0
            ? Divide((won - listAccumulationReward[i - 1].checkpointLevel) * 100, cp - listAccumulationReward[i - 1].checkpointLevel)
            : Divide((highest - LevelStart) * 100, cp - LevelStart + 1);
        // Below the start level the count would come out negative; the bar never shows less than empty.
        return Math.Clamp(value, 0, 100);
    }

    private static int Divide(int a, int b) => b == 0 ? 0 : a / b;

    /// <summary>The checkpoint of the last entry offering that item; 0 when none does.</summary>
    public int GetCheckpointLevel(GiftType giftType) =>
        listAccumulationReward.LastOrDefault(e => e.Offers(giftType))?.checkpointLevel ?? 0;

    /// <summary>Whether the first entry offering that item lies below the highest level; false when none does.</summary>
    public bool CanRewardClaim(GiftType giftType) =>
        listAccumulationReward.FirstOrDefault(e => e.Offers(giftType)) is { } entry && entry.checkpointLevel < UseProfile.CurrentLevel;

    /// <summary>The checkpoint of the entry at that position; 0 out of range.</summary>
    public int GetCheckPointReward(int id) => id >= 0 && id < listAccumulationReward.Count ? listAccumulationReward[id].checkpointLevel : 0;

    /// <summary>The last entry whose checkpoint is the level just won, or null.</summary>
    public AccumulationRewardData? GetReward() => listAccumulationReward.LastOrDefault(e => e.checkpointLevel + 1 == UseProfile.CurrentLevel);
}

/// <summary>One checkpoint: the bird skin, branch skin and theme it offers, and the level it sits at.</summary>
public sealed class AccumulationRewardData
{
    public int id;
    public GiftType birdType;
    public GiftType branchType;
    public GiftType themeType;
    public int _checkpointLevel;

    /// <summary>
    /// The checkpoint level: the remote "accumulation_reward_end_level_{id}", else the catalog's. A remote value
    /// below 1 is refused (logged once) and the catalog's is kept.
    /// </summary>
    public int checkpointLevel =>
        AccumulationRewardDatabase.AtLeast(string.Format(System.Globalization.CultureInfo.InvariantCulture, FirebaseConfig.ACCUMULATION_REWARD_END_LEVEL, id), _checkpointLevel, 1);

    public bool Offers(GiftType giftType) => birdType == giftType || branchType == giftType || themeType == giftType;
}

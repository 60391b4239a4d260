using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Puzzle;
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.Progression;

/// <summary>
/// The campaign level reward, shared by the win popup and the rate popup. The profile pointer
/// <see cref="UseProfile.ClaimRewardLevel"/> names the row paid next: a win pays that one row and moves the pointer
/// on to the highest unlocked level. When the pointer lags behind the level just won (a row the rate popup could
/// not pay offline, or a pointer that a restored save did not bring), moving it on would pass over the row of that
/// won level for good, so that row is paid with it: never more than two rows, never a row twice. The row of the
/// last level is paid once, marked by <see cref="UseProfile.MaxRewardClaimed"/>. The home decoration's first
/// entry settles what is still owed in one go (<see cref="PayDue()"/>).
/// </summary>
public static class CampaignReward
{
    /// <summary>The resource log's item type and id of a level reward.</summary>
    public const string ItemType = "level", ItemId = "level_reward";

    /// <summary>
    /// At most this many rows are paid at once. A pointer further behind than that does not come from a missed
    /// payment (those are single rows) but from progress brought in from elsewhere (a restored save); the older
    /// rows were paid where that progress was made.
    /// </summary>
    public const int MaxCatchUp = 10;

    /// <summary>What a won level pays from the shipped table (see <see cref="PayForWin(DataPiecesAndCoin, BirdHomeDecorDatabase?)"/>).</summary>
    public static RewardInCampain? PayForWin()
    {
        var catalogs = DataContain.Current;
        return PayForWin(catalogs.dataPiecesAndCoin, catalogs.birdHomeDecorDatabase);
    }

    /// <summary>
    /// The payment of a won level: the pointer's row, into the profile (coins and gems, each with its resource log)
    /// and the care birds (special pieces, one bird's pieces); then the pointer moves to the highest unlocked level.
    /// When the pointer lagged behind the level just won, that level's row is paid as well, since the move would
    /// otherwise skip it for good. No row for the pointer: nothing is paid and the pointer stays, so the row is
    /// still owed once the table has it.
    /// </summary>
    /// <returns>The sum paid (its level is the newest row paid), or null when nothing was paid.</returns>
    public static RewardInCampain? PayForWin(DataPiecesAndCoin table, BirdHomeDecorDatabase? birds)
    {
        if (!DueRange(out int first, out int last, out int current)) return null;
        if (table.RewardInCampain(first) is null)
        {
            Log.Warning($"Campaign reward table has no row for level {first}; nothing paid, the row stays owed");
            return null;
        }
        var levels = new List<int>(2) { first };
        if (last > first)
        {
            Log.Info($"Campaign reward pointer {first} lags behind level {last} just won; paying both rows");
            levels.Add(last);
        }
        var due = levels.Select(table.RewardInCampain).OfType<RewardInCampain>().ToList();
        return PayRows(due, birds, current);
    }

    /// <summary>
    /// The rows owed: from the pointer's row to the row of the level just won (the one before the highest unlocked
    /// level); at the last level, which no longer raises the unlocked level, its own row on its first win only.
    /// False when nothing is owed (also for a pointer that has caught up with the progress, as a damaged store
    /// might leave it).
    /// </summary>
    private static bool DueRange(out int first, out int last, out int current)
    {
        int max = LevelFile.MaxLevel;
        int pointer = UseProfile.ClaimRewardLevel;
        current = Math.Clamp(UseProfile.CurrentLevel, 1, max);
        if (pointer >= max)
        {
            first = last = max;
            return !UseProfile.MaxRewardClaimed && current >= max;
        }
        first = Math.Max(1, pointer);
        last = current - 1;
        return last >= first;
    }

    /// <summary>What the home decoration's first entry settles from the shipped table (see <see cref="PayDue(DataPiecesAndCoin, BirdHomeDecorDatabase?)"/>).</summary>
    /// <returns>The sum paid (its level is the newest row paid), or null when nothing was due.</returns>
    public static RewardInCampain? PayDue()
    {
        var catalogs = DataContain.Current;
        return PayDue(catalogs.dataPiecesAndCoin, catalogs.birdHomeDecorDatabase);
    }

    /// <summary>
    /// The home decoration's settling of what is owed: every row from the pointer up to the level before the
    /// highest unlocked one (at most <see cref="MaxCatchUp"/>), once each. Pays the rows due from <paramref name="table"/>: coins and gems into the profile (each with its resource
    /// log), special pieces and one bird's pieces to <paramref name="birds"/>. Levels of the range without a row
    /// pay nothing; when the range has no row at all nothing is paid and the pointer stays, so the rows are
    /// still owed once the table has them.
    /// </summary>
    /// <returns>
    /// The sum of the rows paid, or null when nothing was due. Its <see cref="RewardInCampain.level"/> is the
    /// newest row paid; its bird pieces are those of the newest row's bird (pieces of another bird in the same
    /// payment are paid but not summed).
    /// </returns>
    public static RewardInCampain? PayDue(DataPiecesAndCoin table, BirdHomeDecorDatabase? birds)
    {
        if (!DueRange(out int first, out int last, out int current)) return null;
        int pointer = UseProfile.ClaimRewardLevel;
        if (last - first + 1 > MaxCatchUp)
        {
            Log.Info($"Campaign reward pointer {pointer} is {last - first + 1} levels behind level {current}; "
                + $"paying the last {MaxCatchUp} rows only");
            first = last - MaxCatchUp + 1;
        }

        var due = new List<RewardInCampain>();
        for (int level = first; level <= last; level++)
            if (table.RewardInCampain(level) is { } row) due.Add(row);
        if (due.Count == 0)
        {
            Log.Warning($"Campaign reward table has no row for levels {first} to {last}; nothing paid");
            return null;
        }

        return PayRows(due, birds, current);
    }

    /// <summary>Pays the rows and moves the pointer to <paramref name="current"/>, as one write.</summary>
    private static RewardInCampain PayRows(List<RewardInCampain> due, BirdHomeDecorDatabase? birds, int current)
    {
        int max = LevelFile.MaxLevel;
        var sum = new RewardInCampain { level = due[^1].level, pieceBird = new PieceBird(due[^1].pieceBird.idBird, 0) };
        // The payment and the pointer past it are one write: a kill in between must neither pay twice nor lose the pay.
        DeviceStore.Current.Batch(() =>
        {
            foreach (var row in due) Pay(row, birds, sum);
            if (due.Exists(r => r.level == max) && !UseProfile.MaxRewardClaimed) UseProfile.MaxRewardClaimed = true;
            UseProfile.ClaimRewardLevel = current;
        });
        return sum;
    }

    private static void Pay(RewardInCampain row, BirdHomeDecorDatabase? birds, RewardInCampain sum)
    {
        Log.Info("data " + row.level);
        int logLevel = UseProfile.CurrentLevel;
        if (row.coin > 0)
        {
            UseProfile.Coin = Counters.Add(UseProfile.Coin, row.coin);
            sum.coin = Counters.Add(sum.coin, row.coin);
            DWHLog.Log.ResourceLog(logLevel, FlowType.Source, ItemType, ItemId, "coin", row.coin);
        }
        if (row.gem > 0)
        {
            UseProfile.Gem = Counters.Add(UseProfile.Gem, row.gem);
            sum.gem = Counters.Add(sum.gem, row.gem);
            DWHLog.Log.ResourceLog(logLevel, FlowType.Source, ItemType, ItemId, "gem", row.gem);
        }
        if (row.specialPiece > 0)
        {
            birds?.ClaimSpecialPiece(row.specialPiece);
            sum.specialPiece = Counters.Add(sum.specialPiece, row.specialPiece);
        }
        if (row.pieceBird.numberOfPieces > 0)
        {
            birds?.UpdateBirdPiece(row.pieceBird.idBird, row.pieceBird.numberOfPieces, true);
            if (row.pieceBird.idBird == sum.pieceBird.idBird)
                sum.pieceBird.numberOfPieces = Counters.Add(sum.pieceBird.numberOfPieces, row.pieceBird.numberOfPieces);
        }
    }
}

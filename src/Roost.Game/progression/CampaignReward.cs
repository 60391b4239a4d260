using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Puzzle;
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.Progression;

/// <summary>
/// The campaign level reward, shared by the win popup and the rate popup. The profile pointer
/// <see cref="UseProfile.ClaimRewardLevel"/> names the first row not yet paid; after a win every row from it up
/// to the level just won is paid once (a row the rate popup could not pay offline is paid at the next win
/// together with that win's own row), and the pointer moves on to the highest unlocked level. The row of the
/// last level is paid once, marked by <see cref="UseProfile.MaxRewardClaimed"/>.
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

    /// <summary>Pays what is due from the shipped table into the profile and the care birds.</summary>
    /// <returns>The sum paid (its level is the newest row paid), or null when nothing was due.</returns>
    public static RewardInCampain? PayDue()
    {
        var catalogs = DataContain.Current;
        return PayDue(catalogs.dataPiecesAndCoin, catalogs.birdHomeDecorDatabase);
    }

    /// <summary>
    /// Pays the rows due from <paramref name="table"/>: coins and gems into the profile (each with its resource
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
        int max = LevelFile.MaxLevel;
        int pointer = UseProfile.ClaimRewardLevel;
        int current = Math.Clamp(UseProfile.CurrentLevel, 1, max);
        int first, last;
        if (pointer >= max)
        {
            // The last level no longer raises the unlocked level: its row is paid on its first win only.
            if (UseProfile.MaxRewardClaimed || current < max) return null;
            first = last = max;
        }
        else
        {
            first = Math.Max(1, pointer);
            last = current - 1;
        }
        if (last < first) return null;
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

        var sum = new RewardInCampain { level = due[^1].level, pieceBird = new PieceBird(due[^1].pieceBird.idBird, 0) };
        // The payment and the pointer past it are one write: a kill in between must neither pay twice nor lose the pay.
        DeviceStore.Current.Batch(() =>
        {
            foreach (var row in due) Pay(row, birds, sum);
            if (last == max && !UseProfile.MaxRewardClaimed) UseProfile.MaxRewardClaimed = true;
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

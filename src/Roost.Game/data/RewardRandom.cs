using Roost.Game.Progression;

namespace Roost.Game.Data;

/// <summary>A weighted reward row that catalogs may carry.</summary>
public sealed class RewardRandom
{
    public int id;
    public GiftType typeItem;
    public int amount;
    public int weight;

    public RewardRandom() { }

    public RewardRandom(GiftType typeItem, int amount, int weight)
    {
        this.typeItem = typeItem;
        this.amount = amount;
        this.weight = weight;
    }

    /// <summary>The row as a reward to show: its kind with its single amount.</summary>
    public GiftRewardShow GetReward() => new() { type = typeItem, amountSingle = amount };
}

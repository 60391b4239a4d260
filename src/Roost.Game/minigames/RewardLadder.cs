using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.MiniGames;

/// <summary>
/// The rules of the reward ladder, apart from its views: which gift is current, how full the bar is, whether the gift
/// can be claimed and what a claim grants. The ladder only advances by claims, one gift per claim.
/// </summary>
public static class RewardLadder
{
    /// <summary>The current gift: the last id reached, or gift 0 when none is.</summary>
    public static DataGiftMiniGame? CurrentGift(GiftMiniGame ladder, EventRegister register)
    {
        var ids = register.LadderIds;
        int last = ids.Count == 0 ? 0 : ids[^1];
        return ladder.GetGift(register.GetRewardMiniGameOfPlay(last)) ?? ladder.GetGift(0);
    }

    /// <summary>
    /// The bar's fill, 0 to 1: points over the points the gift needs. A gift that needs no points (0) is full at once,
    /// instead of dividing by zero.
    /// </summary>
    public static float Fill(int points, DataGiftMiniGame gift) =>
        gift.point <= 0 ? 1f : Math.Clamp(points / (float)gift.point, 0f, 1f);

    public static bool CanClaim(int points, DataGiftMiniGame gift) => points >= gift.point;

    /// <summary>What claiming a gift grants: the gift, or for a special prize the player owns, its replacements.</summary>
    public static List<Reward> RewardsOf(DataGiftMiniGame gift, EventGameInfo game)
    {
        var type = gift.reward.giftType;
        if (game.IsSpecialPrize(type) && game.OwnsPrize(type))
        {
            int n = type == game.SkinPrize ? 2 : 1;
            return gift.rewardExtral.Take(n).ToList();
        }
        return [gift.reward];
    }

    /// <summary>
    /// Claims the current gift when the points cover it: the points go down by its need, the ladder moves to the next
    /// gift (or is complete after the last), and the rewards are granted. Surplus points stay for the next gift.
    /// Returns what was granted, or null when nothing could be claimed.
    /// </summary>
    public static List<Reward>? Claim(GiftMiniGame ladder, EventRegister register, Action<Reward>? grant = null)
    {
        if (EventRegister.LadderComplete) return null;
        var gift = CurrentGift(ladder, register);
        var last = ladder.Last;
        if (gift is null || last is null) return null;
        int points = EventRegister.Points;
        if (!CanClaim(points, gift)) return null;
        var rewards = RewardsOf(gift, register.Info);
        EventRegister.Points = points - gift.point;
        if (gift.id < last.id) register.AddAndSaveDataReward(gift.id + 1);
        else EventRegister.LadderComplete = true;
        grant ??= Grant;
        foreach (var reward in rewards) grant(reward);
        Log.Info($"Ladder gift {gift.id} claimed: {string.Join(", ", rewards.Select(r => $"{r.giftType} x{r.amount}"))}");
        return rewards;
    }

    /// <summary>Grants a reward through the reward model and saves.</summary>
    public static void Grant(Reward reward)
    {
        var gifts = GameController.Instance?.dataContain?.giftDatabase;
        if (gifts is null)
        {
            Log.Warning($"No gift catalog to grant {reward.giftType} x{reward.amount}");
            return;
        }
        gifts.Claim(reward.giftType, reward.amount, Reason.none, true);
    }
}

using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Progression;

/// <summary>The small reward cell (pack contents): a <see cref="RewardElement"/> marked small, so the pool reuses it only for small openings.</summary>
public class RewardIAPElement : RewardElement
{
    public override void Init(Sprite? iconSpr, int value, GameObject? rewardAnim, bool isAnim)
    {
        base.Init(iconSpr, value, rewardAnim, isAnim);
        smallRewardElement = true;
    }
}

using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

public sealed partial class GameScene
{
    /// <summary>The level screen's remove-ads button (made by <see cref="Shop.RemoveAdsButton"/>); the sale-pack check hides it.</summary>
    public Button? removeADSBtn;
}

namespace Roost.Game.Shop;

/// <summary>How a pack or cosmetic is obtained. The values are stored in catalogs.</summary>
public enum TypeBuy
{
    Inapp = 0,
    Limited = 1,
    Video = 2,
    Coin = 3,
    Free = 4,
    Event = 5,
    Gem = 6,
    SpecialVideo = 7,
}

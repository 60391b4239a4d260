namespace Roost.Game.HomeDecor;

/// <summary>A downloadable content pack. The values are stored in catalogs.</summary>
public enum AssetBundleId
{
    HomeDecorBasicPack = 0,
    HomeDecorForest = 1,
    HomeDecorSweet = 2,
    HomeDecorSpring = 3,
    HomeDecorSummer = 4,
    HomeDecorAutumn = 5,
    HomeDecorWinter = 6,
    HomeDecorCyberpunk = 7,
}

/// <summary>Names one asset inside a downloadable content pack.</summary>
public sealed class AssetBundleContent
{
    public AssetBundleId packId;
    public string contentName = "";
}

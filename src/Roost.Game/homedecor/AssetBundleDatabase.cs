namespace Roost.Game.HomeDecor;

/// <summary>The catalog of downloadable content packs, in authored order.</summary>
public sealed class AssetBundleDatabase
{
    public List<AssetBundleData> allData = new();
}

/// <summary>One content pack: its identity, file name, contents and checksum.</summary>
public sealed class AssetBundleData
{
    public AssetBundleId packId;
    public string packName = "";
    public List<PackContentData> packContent = new();
    public string md5 = "";
    public string md5Lz4 = "";

    /// <summary>The pack's file name on disk and on the content server.</summary>
    public string LocalName => packName + ".gdata";
}

/// <summary>One asset inside a content pack.</summary>
public sealed class PackContentData
{
    public string contentName = "";
    public string contentPath = "";
    public string[] dependentList = [];

    /// <summary>When loaded, the asset's picture also becomes the icon of the reward catalog entry that names it.</summary>
    public bool isGiftDBParse;
}

using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The downloadable content packs: the catalog from the registry and the table of packs loaded in this run.
/// Downloads, caching and the MD5 check come with the home decoration.
/// </summary>
public sealed class AssetBundleController : Component
{
    private AssetBundleDatabase _database = new();
    private Dictionary<AssetBundleId, AssetBundleData> _loadedPacks = new();

    public AssetBundleDatabase Database => _database;

    /// <summary>Packs loaded in this run, by id.</summary>
    public IReadOnlyDictionary<AssetBundleId, AssetBundleData> LoadedPacks => _loadedPacks;

    /// <summary>Takes the content-pack catalog from the registry and starts an empty table of loaded packs.</summary>
    public void Init()
    {
        _database = DataContain.Current.assetBundleDatabase;
        _loadedPacks = new Dictionary<AssetBundleId, AssetBundleData>();
    }

    /// <summary>The catalog entry of a pack (the last match), or null.</summary>
    public AssetBundleData? GetPackData(AssetBundleId packId) => _database.allData.LastOrDefault(p => p.packId == packId);
}

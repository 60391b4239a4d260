using System.Text.Json.Serialization;
using Roost.Platform.Services.Content;
using Roost.Platform.Storage;

namespace Roost.Game.HomeDecor;

/// <summary>The catalog of downloadable content packs, in authored order.</summary>
public sealed class AssetBundleDatabase
{
    public List<AssetBundleData> allData = new();
}

/// <summary>One content pack: its identity, file name, contents, size and checksums.</summary>
public sealed class AssetBundleData
{
    /// <summary>The folder of cached packs inside the player's data folder.</summary>
    public const string CacheFolder = "AssetBundle";

    public AssetBundleId packId;
    public string packName = "";
    public List<PackContentData> packContent = new();
    /// <summary>The pack file's size in bytes and SHA-256 (64 lower-case hexadecimal digits): what is checked.</summary>
    public long size;
    public string sha256 = "";
    /// <summary>The MD5 of the pack file, kept beside the SHA-256 for reference; nothing trusts it.</summary>
    public string md5 = "";
    public string md5Lz4 = "";

    /// <summary>The pack's file name on disk and on the content server.</summary>
    [JsonIgnore] public string LocalName => packName + ".gdata";

    /// <summary>Where the pack is cached; null when the pack name is not a plain name.</summary>
    [JsonIgnore]
    public string? LocalPath => ContentNames.IsSafePackName(LocalName)
        ? Path.Combine(DataFolders.PersistentDataPath, CacheFolder, LocalName).Replace('\\', '/')
        : null;

    /// <summary>Where the pack's pictures are unpacked for drawing.</summary>
    [JsonIgnore]
    public string? FilesPath => LocalPath is { } path ? path + ".files" : null;

    [JsonIgnore] public ContentPackInfo Info => new(LocalName, size, sha256);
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

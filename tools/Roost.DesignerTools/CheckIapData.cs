using System.Text.Json;
using Roost.Game.Shop;
using Roost.Platform;

namespace Roost.DesignerTools;

/// <summary>
/// Carries packs over from an older pack catalog into a newer one: every old pack whose type the new list lacks
/// is appended to the new list, in the old order; the new list's own packs stay as they are.
/// </summary>
public sealed class CheckIapData
{
    public IAPDatabase old = new();
    public IAPDatabase neww = new();

    /// <summary>The new packs that matched an old one, in old order.</summary>
    public List<IAPPack> temp111 = new();

    /// <summary>The old packs the new list lacked, appended to it.</summary>
    public List<IAPPack> temp222 = new();

    private static readonly JsonSerializerOptions Options = Roost.Game.Data.CatalogFile.Options;

    /// <summary>Merges the lists of packs not sold for money.</summary>
    public void checkLstPacksNotInapp()
    {
        Merge(old.lstPacksNotInapp, neww.lstPacksNotInapp);
        Log.Error("ok1");
    }

    /// <summary>Merges the real-money lists.</summary>
    public void checklstPacksInapp()
    {
        Merge(old.lstPacksInapp, neww.lstPacksInapp);
        Log.Error("ok2");
    }

    private void Merge(List<IAPPack> oldList, List<IAPPack> newList)
    {
        temp111 = new List<IAPPack>();
        temp222 = new List<IAPPack>();
        foreach (var pack in oldList)
        {
            var match = newList.FirstOrDefault(p => p.type == pack.type);
            if (match is not null) temp111.Add(match);
            else temp222.Add(pack);
        }
        newList.AddRange(temp222);
    }

    /// <summary>A pack catalog from its JSON file; null, with the reason, when it does not read.</summary>
    public static IAPDatabase? Load(string path, out string problem)
    {
        problem = "";
        try
        {
            var catalog = JsonSerializer.Deserialize<IAPDatabase>(File.ReadAllText(path), Options);
            if (catalog is null) { problem = $"{path}: no pack catalog in the file"; return null; }
            catalog.lstPacksInapp ??= new();
            catalog.lstPacksNotInapp ??= new();
            if (catalog.lstPacksInapp.Concat(catalog.lstPacksNotInapp).Any(p => p is null))
            {
                problem = $"{path}: a pack entry is null";
                return null;
            }
            foreach (var p in catalog.lstPacksInapp.Concat(catalog.lstPacksNotInapp))
            {
                p.shortID ??= "";
                p.itemsResult ??= new();
            }
            return catalog;
        }
        catch (JsonException e) { problem = $"{path}: not a pack catalog: {e.Message}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{path}: cannot be read: {e.Message}";
        }
        return null;
    }

    public static string ToJson(IAPDatabase catalog) => JsonSerializer.Serialize(catalog, Options);
}

namespace Roost.Server.Content;

/// <summary>One content pack the server offers: its file name, size and SHA-256 (also its entity tag).</summary>
[GenerateSerializer, Immutable]
public sealed record ContentPackRecord(
    [property: Id(0)] string Name,
    [property: Id(1)] long Size,
    [property: Id(2)] string Sha256,
    [property: Id(3)] DateTime LastModifiedUtc);

/// <summary>
/// The catalog of content packs (one grain, key <see cref="ContentCatalogGrain.CatalogKey"/>): which packs the
/// server serves, read from its content folder and checked by SHA-256 once per change of a file.
/// </summary>
public interface IContentCatalogGrain : IGrainWithStringKey
{
    /// <summary>The pack of that file name, or null when the server has none (or the name is not a plain name).</summary>
    Task<ContentPackRecord?> GetPack(string name);

    /// <summary>Every pack, by name.</summary>
    Task<IReadOnlyList<ContentPackRecord>> ListPacks();

    /// <summary>Reads the folder again (after new packs were copied in).</summary>
    Task Refresh();
}

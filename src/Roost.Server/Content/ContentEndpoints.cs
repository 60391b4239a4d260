using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;

namespace Roost.Server.Content;

/// <summary>
/// The content download endpoints:
///   GET /AssetBundle/{name}    the pack file, with an entity tag (its SHA-256) and byte ranges, so a broken download
///                              resumes with Range and If-Range; 404 for an unknown or unsafe name
///   GET /content/catalog       the packs served: name, size and SHA-256
/// Packs are public game content: no session is needed.
/// </summary>
public static class ContentEndpoints
{
    /// <summary>Where the pack files are served: the game's download path after the server's address.</summary>
    public const string PackPrefix = "/AssetBundle";
    public const string PackRoute = PackPrefix + "/{name}";
    public const string CatalogRoute = "/content/catalog";

    /// <summary>Registers the content options; <paramref name="folder"/> is the folder of pack files.</summary>
    public static IServiceCollection AddRoostContent(this IServiceCollection services, string folder) =>
        services.Configure<ContentOptions>(o => o.Folder = Path.GetFullPath(folder));

    public static IEndpointRouteBuilder MapContentEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet(PackRoute, async (string name, IGrainFactory grains, IOptions<ContentOptions> options) =>
        {
            if (!ContentPackNames.IsSafe(name)) return Results.NotFound();
            var record = await grains.GetGrain<IContentCatalogGrain>(ContentCatalogGrain.CatalogKey).GetPack(name);
            if (record is null) return Results.NotFound();
            var path = Path.Combine(options.Value.Folder, record.Name);
            return Results.File(path, "application/octet-stream", fileDownloadName: null,
                lastModified: record.LastModifiedUtc, entityTag: new EntityTagHeaderValue("\"" + record.Sha256 + "\""),
                enableRangeProcessing: true);
        });
        app.MapGet(CatalogRoute, async (IGrainFactory grains) =>
        {
            var packs = await grains.GetGrain<IContentCatalogGrain>(ContentCatalogGrain.CatalogKey).ListPacks();
            return Results.Ok(packs.Select(p => new { name = p.Name, size = p.Size, sha256 = p.Sha256 }));
        });
        return app;
    }
}

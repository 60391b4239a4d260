/*
 * Answers a GET for one store's items in one catalog version, checking both names before they form
 * the grain's key.
 */
using Roost.Platform.Services.Wire;
using Roost.Server.Api;

namespace Roost.Server.StoreItems;

public static class StoreItemsEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet(WirePaths.StoreItems + "/{storeId}/{catalogVersion}", (HttpContext c, string storeId, string catalogVersion, IGrainFactory g) =>
            Http.Run(c, async () =>
            {
                Http.Player(c);
                // A '/' in a name would blur the joined key: "a/b" with "c" and "a" with "b/c"
                // both give "a/b/c".
                if (!Ids.IsName(storeId, Limits.MaxStoreNameLength) || !Ids.IsName(catalogVersion, Limits.MaxStoreNameLength))
                    throw ApiException.Invalid("Store and catalog names are letters, digits, '_', '-' or '.'");
                // Only null is refused; a stored empty list is answered as it is.
                var items = await g.GetGrain<IStoreItemsGrain>(StoreItemsGrain.KeyOf(storeId, catalogVersion)).GetItems()
                            ?? throw ApiException.Invalid("No such store in this catalog");
                return new StoreItemsResponse { Items = items };
            }));
    }
}

using Roost.Server.Hosting;

namespace Roost.Server.StoreItems;

/// <summary>
/// The items of one store in one catalog version, keyed "store/catalog": the custom data texts the game reads
/// as configuration. The game's configuration store "Config" with catalog "ConfigGame" holds one item until an
/// operator sets another.
/// </summary>
public interface IStoreItemsGrain : IGrainWithStringKey
{
    /// <summary>The items in store order, or null when the store has none in that catalog.</summary>
    Task<List<string>?> GetItems();

    Task SetItems(List<string> items);
}

public sealed class StoreItemsState
{
    public List<string>? Items { get; set; }
}

public sealed class StoreItemsGrain : Grain, IStoreItemsGrain
{
    public const string ConfigStore = "Config";
    public const string ConfigCatalog = "ConfigGame";
    /// <summary>The game configuration a fresh server holds (the PvP mode opens from level 10).</summary>
    public const string DefaultConfigGame = "{\"PVP1Config\":{\"version\":1,\"time_start\":\"2026-12-01T00:00:00Z\",\"timeEnd\":\"2027-03-01T00:00:00Z\",\"min_level\":10,\"timeEndSeason\":\"2027-03-01T00:00:00Z\",\"clampRewardPvP\":false}}";

    private readonly IPersistentState<StoreItemsState> _state;

    public StoreItemsGrain([PersistentState("store", DurableState.StorageName)] IPersistentState<StoreItemsState> state) => _state = state;

    public static string KeyOf(string storeId, string catalogVersion) => storeId + "/" + catalogVersion;

    public Task<List<string>?> GetItems()
    {
        if (_state.State.Items is { } items) return Task.FromResult<List<string>?>(items.ToList());
        bool isConfig = this.GetPrimaryKeyString() == KeyOf(ConfigStore, ConfigCatalog);
        return Task.FromResult(isConfig ? new List<string> { DefaultConfigGame } : null);
    }

    public async Task SetItems(List<string> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var old = _state.State.Items;
        _state.State.Items = items.ToList();
        try { await _state.WriteStateAsync(); }
        catch
        {
            _state.State.Items = old;
            throw;
        }
    }
}

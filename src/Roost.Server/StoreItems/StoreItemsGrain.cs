using System.Text.Json;
using Orleans.Concurrency;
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

    /// <summary>
    /// The versus season the game configuration names (its first item's "PVP1Config"."version"), the season the
    /// game itself goes by; null when this is not the configuration store or its item does not say.
    /// </summary>
    [AlwaysInterleave]
    Task<int?> VersusSeason();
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

    /// <summary>The grain of the game configuration, which names the versus season.</summary>
    public static IStoreItemsGrain Config(IGrainFactory grains) => grains.GetGrain<IStoreItemsGrain>(KeyOf(ConfigStore, ConfigCatalog));

    /// <summary>
    /// The versus season of a game configuration item: {"PVP1Config": {"version": N, ...}}. Null when the text is no
    /// such record (the season then stays as it was).
    /// </summary>
    public static int? SeasonOf(string? item)
    {
        if (string.IsNullOrWhiteSpace(item)) return null;
        try
        {
            using var doc = JsonDocument.Parse(item);
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                   doc.RootElement.TryGetProperty("PVP1Config", out var season) && season.ValueKind == JsonValueKind.Object &&
                   season.TryGetProperty("version", out var version) && version.ValueKind == JsonValueKind.Number &&
                   version.TryGetInt32(out int n) && n >= 0
                ? n : null;
        }
        catch (JsonException) { return null; }
    }

    private (string? item, int? season)? _season;

    public async Task<int?> VersusSeason()
    {
        if (this.GetPrimaryKeyString() != KeyOf(ConfigStore, ConfigCatalog)) return null;
        var items = await GetItems();
        string? item = items is { Count: > 0 } ? items[0] : null;
        // The item is read once per text it has, not at every login.
        if (_season is not { } known || known.item != item) _season = (item, SeasonOf(item));
        return _season.Value.season;
    }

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

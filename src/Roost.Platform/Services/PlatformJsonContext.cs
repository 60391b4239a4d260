using System.Text.Json.Serialization;
using Roost.Platform.Services.Social;
using Roost.Platform.Services.Store;

namespace Roost.Platform.Services;

/// <summary>
/// Readers and writers made at build time for the service files read while the game starts (the player-data
/// and social stand-ins' state, the store's price list), so that the first login builds none by reflection.
/// Each file keeps its own rules: its options name this context as their resolver.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LocalPlayerDataService.ServiceState))]
[JsonSerializable(typeof(LocalSocialNetworkService.State))]
[JsonSerializable(typeof(StoreListing))]
internal sealed partial class PlatformJsonContext : JsonSerializerContext;

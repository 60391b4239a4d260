using System.Text.Json.Serialization;
using Roost.Game.HomeDecor;

namespace Roost.Game.Data;

/// <summary>
/// Readers and writers made at build time for saved state that the boot reads (the notification records), so
/// that the boot builds none by reflection. The options of each record keep its rules and name this context.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Dictionary<string, NotificationDataRuntime?>))]
internal sealed partial class SavedStateJsonContext : JsonSerializerContext;

using System.Text.Json;
using System.Text.Json.Serialization;
using Roost.Game.HomeDecor;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Game.Shop;

namespace Roost.Game.Data;

/// <summary>
/// The catalogs' readers written at build time, so that reading them at start-up builds no reader by
/// reflection. The member rules match <see cref="CatalogFile.Options"/>: public fields too, names matched
/// regardless of case there, enum members by name or number.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(GiftDatabase.GiftRow))]
[JsonSerializable(typeof(AccumulationRewardDatabase))]
[JsonSerializable(typeof(BirdSkinDatabase))]
[JsonSerializable(typeof(BranchSkinDatabase))]
[JsonSerializable(typeof(ThemeSkinDatabase))]
[JsonSerializable(typeof(SalePackDatabase))]
[JsonSerializable(typeof(SetSkinDatabase))]
[JsonSerializable(typeof(DecorationDatabase))]
[JsonSerializable(typeof(DataPiecesAndCoin))]
[JsonSerializable(typeof(DataBaseBirdPersonality))]
[JsonSerializable(typeof(BirdHomeDecorDatabase))]
[JsonSerializable(typeof(QuestDatabase))]
[JsonSerializable(typeof(AchievementDatabase))]
[JsonSerializable(typeof(AssetBundleDatabase))]
[JsonSerializable(typeof(NotificationDatabase))]
[JsonSerializable(typeof(CurrencyPackDatabase))]
[JsonSerializable(typeof(IAPDatabase))]
[JsonSerializable(typeof(ComboDatabase))]
internal sealed partial class CatalogJsonContext : JsonSerializerContext;

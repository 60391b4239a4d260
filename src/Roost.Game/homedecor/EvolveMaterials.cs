using Roost.Game.Data;

namespace Roost.Game.HomeDecor;

/// <summary>One evolve price by materials: what a bird of a rarity pays to reach a star.</summary>
public sealed class EvolveBirdMaterial
{
    public int star;
    public int gem;
    public int necessaryMaterial;
}

/// <summary>
/// Evolve prices by materials, per rarity. The evolves the panel makes use the birds' own evolve rows; this catalog
/// is kept for a later version of the upgrades and read by nothing else.
/// </summary>
public sealed class MaterialEvolveBirdDatabase
{
    public List<EvolveBirdMaterial> evolveNormalBirdData = new(), evolveRareBirdData = new(), evolveEpicBirdData = new();

    /// <summary>The last row of the rarity's list for the star, or an empty row.</summary>
    public EvolveBirdMaterial GetEvolveBirdMaterial(BirdHomeDecorType type, int star) => type switch
    {
        BirdHomeDecorType.Normal => GetNormalEvolveMaterial(star),
        BirdHomeDecorType.Rare => GetRareEvolveMaterial(star),
        BirdHomeDecorType.Epic => GetEpicEvolveMaterial(star),
        _ => new EvolveBirdMaterial(),
    };

    public EvolveBirdMaterial GetNormalEvolveMaterial(int star) => Last(evolveNormalBirdData, star);
    public EvolveBirdMaterial GetRareEvolveMaterial(int star) => Last(evolveRareBirdData, star);
    public EvolveBirdMaterial GetEpicEvolveMaterial(int star) => Last(evolveEpicBirdData, star);

    private static EvolveBirdMaterial Last(List<EvolveBirdMaterial> rows, int star) => rows.LastOrDefault(r => r.star == star) ?? new EvolveBirdMaterial();

    /// <summary>The pieces of a kind in the player's pieces record ("piece_data"): the last row whose id + 1 is the kind, else 0.</summary>
    public static int GetPieceQuantity(BirdName pieceType)
    {
        var record = PiecesBirdData.Read();
        return record.lsPiecesIdens.LastOrDefault(p => p.id + 1 == (int)pieceType)?.numberOfPieces ?? 0;
    }
}

/// <summary>The upgrade materials of a later version; no fields yet.</summary>
public sealed class MaterialUpdateBirdDatabase
{
}

/// <summary>A bird that can be upgraded, as a later version of the upgrades will list it.</summary>
public sealed class UpdatableBirdData
{
    public int id;
    public BirdHomeDecorType birdType;
    public int star;
    public int level;
}

/// <summary>The list of upgradable birds of a later version; nothing yet.</summary>
public sealed class UpdatableBirdDatabase
{
}

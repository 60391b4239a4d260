using Roost.Game.Data;

namespace Roost.Game.Progression;

/// <summary>The campaign reward table and the piece descriptions of the care birds.</summary>
public sealed class DataPiecesAndCoin
{
    public List<RewardInCampain> lsRewardInCampain = new();
    public List<InfoPiece> infoPiece = new();

    /// <summary>The first row for that level, or null.</summary>
    public RewardInCampain? RewardInCampain(int level) => lsRewardInCampain.FirstOrDefault(r => r.level == level);

    /// <summary>The first piece description with that care-bird id, or null.</summary>
    public InfoPiece? Piece(int id) => infoPiece.FirstOrDefault(p => p.id == id);
}

/// <summary>What one campaign level pays.</summary>
public sealed class RewardInCampain
{
    public int level;
    public int coin;
    public int gem;
    public int specialPiece;
    public PieceBird pieceBird = new();
}

/// <summary>Pieces of one care bird.</summary>
public sealed class PieceBird
{
    public PieceBird() { }

    public PieceBird(int idBird, int numberOfPieces)
    {
        this.idBird = idBird;
        this.numberOfPieces = numberOfPieces;
    }

    public int idBird;
    public int numberOfPieces;
}

/// <summary>The description of one care bird's pieces.</summary>
public sealed class InfoPiece
{
    public int id;
    public int price;
    public string name = "";
}

/// <summary>The achievement catalog.</summary>
public sealed class AchievementDatabase
{
    public List<AchievementData> allData = new();
}

/// <summary>One achievement of the catalog.</summary>
public sealed class AchievementData
{
    public AchievementId id;
    public string icon = "";
    public string textDescription = "";
    public List<GiftRewardShow> achievementRewards = new();
}

using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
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
    private Sprite? _thumnailPieces;

    /// <summary>The picture of the bird's piece; the care bird's own picture unless the catalog gives one.</summary>
    [JsonIgnore]
    public Sprite? thumnailPieces
    {
        get => _thumnailPieces ??= GameArt.Bird(id, BirdFrame.Happy);
        set => _thumnailPieces = value;
    }

    public string name = "";

    /// <summary>The care bird's display template, for the bird screens of the home decoration.</summary>
    [JsonIgnore] public GameObject? birdModel;

    /// <summary>The bird's picture in the home decoration's bird shop.</summary>
    [JsonIgnore] public Sprite? iconInShop;

    /// <summary>What the bird's shop item grants (the care bird's gift).</summary>
    public GiftType typeBirdShopItem;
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

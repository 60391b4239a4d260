using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Game.Data;

namespace Roost.Game.HomeDecor;

/// <summary>The care birds' names. A bird's pieces are stored under "quantity_piece_" + its member name.</summary>
public enum BirdName
{
    Special = 0,
    Spix = 1,
    Andes = 2,
    Mono = 3,
    Grecia = 4,
    Grus = 5,
    Loria = 6,
    Ailurus = 7,
    Bengal = 8,
    Felis = 9,
    Xenos = 10,
    Cepheus = 11,
    Sharos = 12,
}

/// <summary>The catalog of care birds, in catalog order, with the special pieces that stand in for any bird's own.</summary>
public sealed class BirdHomeDecorDatabase
{
    public BirdPieceData specialPiece = new() { pieceType = BirdName.Special };
    public List<BirdHomeDecorData> listBirdHomeDecor = new();

    /// <summary>The first bird with that catalog id, or null.</summary>
    public BirdHomeDecorData? GetBird(int id) => listBirdHomeDecor.FirstOrDefault(b => b.id == id);

    /// <summary>The first bird of that kind, or null.</summary>
    public BirdHomeDecorData? GetBird(BirdName name) => listBirdHomeDecor.FirstOrDefault(b => b.birdName == name);

    /// <summary>Adds pieces to the first bird whose catalog id matches; nothing when none does. isSync has no effect.</summary>
    public void UpdateBirdPiece(int id, int amount, bool isSync)
    {
        GetBird(id)?.birdPieceData.Claim(amount, isSync);
    }

    /// <summary>Adds to the special pieces.</summary>
    public void ClaimSpecialPiece(int amount)
    {
        specialPiece.Claim(amount, true);
    }
}

/// <summary>One care bird of the catalog.</summary>
public sealed class BirdHomeDecorData
{
    /// <summary>Catalog id; the roster and the owned list refer to birds by it.</summary>
    public int id;

    /// <summary>The bird's grant kind; its member name forms the bird's keys.</summary>
    public GiftType giftName;

    public BirdName birdName;

    /// <summary>Campaign level that must be passed before the bird unlocks.</summary>
    public int levelUnlock;

    public BirdPieceData birdPieceData = new();
}

/// <summary>A kind of bird piece and the player's count of it.</summary>
public sealed class BirdPieceData
{
    public BirdName pieceType;

    private string Key => StringHelper.QUANTITY_PIECE_ + pieceType;

    /// <summary>Pieces owned; stored under "quantity_piece_" + the kind's name through the versioned store.</summary>
    [JsonIgnore]
    public int Quantity
    {
        get => CorvelPlayerPrefs.GetInt(Key, 0);
        set
        {
            CorvelPlayerPrefs.SetInt(Key, value);
            CorvelPlayerPrefs.Save();
        }
    }

    /// <summary>Adds pieces. isSync has no effect.</summary>
    public void Claim(int amount, bool isSync)
    {
        _ = isSync;
        Quantity = Counters.Add(Quantity, amount);
    }

    /// <summary>Spends pieces: the count never rises and never goes below 0. isSync has no effect.</summary>
    public void Consume(int amount, bool isSync)
    {
        _ = isSync;
        int count = Quantity;
        Quantity = (int)Math.Clamp((long)count - amount, 0, Math.Max(count, 0));
    }
}

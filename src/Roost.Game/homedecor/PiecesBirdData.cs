using System.Text.Json;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.HomeDecor;

/// <summary>One bird's count in the second pieces store.</summary>
public sealed class PiecesIden
{
    public int id { get; set; }
    public int numberOfPieces { get; set; }
}

/// <summary>The second pieces store's record: every bird's count, in the order the birds were first counted.</summary>
public sealed class PiecesBirdOfPlayer
{
    public List<PiecesIden> lsPiecesIdens { get; set; } = new();
}

/// <summary>
/// A second bird-pieces store kept as JSON text under "piece_data". Nothing in the game counts pieces here yet
/// (the pieces in use are the care birds' own); it is kept so a record written by it reads back.
/// </summary>
public sealed class PiecesBirdData : Component
{
    public PiecesBirdOfPlayer piecesOfPlayer = new();

    /// <summary>Reads the stored record; text that does not parse is replaced by a fresh empty record (logged).</summary>
    public void Init()
    {
        if (Parse() is { } parsed)
        {
            piecesOfPlayer = parsed;
            return;
        }
        piecesOfPlayer = new PiecesBirdOfPlayer();
        Store();
    }

    /// <summary>The stored record, or an empty one when there is none or it does not parse (nothing is written).</summary>
    public static PiecesBirdOfPlayer Read() => Parse() ?? new PiecesBirdOfPlayer();

    private static PiecesBirdOfPlayer? Parse()
    {
        string text = UseProfile.PieceData;
        if (string.IsNullOrWhiteSpace(text)) return null;
        PiecesBirdOfPlayer? parsed = null;
        try { parsed = JsonSerializer.Deserialize<PiecesBirdOfPlayer>(text); }
        catch (JsonException ex) { Log.Warning($"Bird pieces: the stored record does not parse ({ex.Message}); starting an empty one"); }
        if (parsed is null) return null;
        parsed.lsPiecesIdens ??= new List<PiecesIden>();
        parsed.lsPiecesIdens.RemoveAll(p => p is null);
        return parsed;
    }

    /// <summary>The first entry with that id, or none.</summary>
    public PiecesIden? PiecesIden(int id) => piecesOfPlayer.lsPiecesIdens.FirstOrDefault(p => p.id == id);

    /// <summary>Adds to the bird's count (a new entry when it has none) and stores the record.</summary>
    public void UpdatePiecesDataWithId(int id, int number)
    {
        if (PiecesIden(id) is { } entry) entry.numberOfPieces += number;
        else piecesOfPlayer.lsPiecesIdens.Add(new PiecesIden { id = id, numberOfPieces = number });
        Store();
        Log.Info("=============   UseProfile.PieceData " + UseProfile.PieceData);
    }

    private void Store() => UseProfile.PieceData = JsonSerializer.Serialize(piecesOfPlayer);
}

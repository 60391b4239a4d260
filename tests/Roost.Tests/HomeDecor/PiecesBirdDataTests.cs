/*
 * Tests a component that keeps piece counts by id as JSON in UseProfile.PieceData. Init reads that
 * text, so a second component acts as a restart and sees what the first one's updates stored
 * without a separate save.
 */
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The second bird-pieces store: its stored record, counts by id, and damaged text.</summary>
public sealed class PiecesBirdDataTests : ProfileTestBase
{
    private static PiecesBirdData Store() => new GameObject("Pieces").AddComponent<PiecesBirdData>();

    [Fact]
    public void Counts_add_up_by_id_in_first_counted_order_and_read_back_after_a_restart()
    {
        var pieces = Store();
        pieces.Init();
        pieces.UpdatePiecesDataWithId(3, 2);
        pieces.UpdatePiecesDataWithId(1, 5);
        pieces.UpdatePiecesDataWithId(3, 4);

        var again = Store();
        again.Init();
        // Id 3 was counted first and stays ahead of id 1; its two updates add up, 2 + 4 = 6.
        Assert.Equal([(3, 6), (1, 5)], again.piecesOfPlayer.lsPiecesIdens.Select(p => (p.id, p.numberOfPieces)));
        Assert.Equal(5, again.PiecesIden(1)!.numberOfPieces);
        Assert.Null(again.PiecesIden(7));
    }

    /// <summary>
    /// The last row parses but leaves the list null, so Init has to supply an empty one before the
    /// next update can add to it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"lsPiecesIdens\":null}")]
    public void Missing_or_damaged_text_starts_an_empty_record(string stored)
    {
        UseProfile.PieceData = stored;
        var pieces = Store();
        pieces.Init();
        Assert.Empty(pieces.piecesOfPlayer.lsPiecesIdens);
        pieces.UpdatePiecesDataWithId(2, 1);
        Assert.Equal("{\"lsPiecesIdens\":[{\"id\":2,\"numberOfPieces\":1}]}", UseProfile.PieceData);
    }
}

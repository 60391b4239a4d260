using Roost.Platform.RaylibBackend;

namespace Roost.Tests.Drawing;

public sealed class OpaqueAreaTests
{
    /// <summary>An image from rows of '#' (alpha 255), '+' (alpha 254) and '.' (alpha 0).</summary>
    private static (byte[] rgba, int w, int h) Picture(string rows)
    {
        var lines = rows.Split('/');
        int w = lines[0].Length, h = lines.Length;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                rgba[(y * w + x) * 4 + 3] = lines[y][x] switch { '#' => 255, '+' => 254, _ => 0 };
        return (rgba, w, h);
    }

    [Theory]
    [InlineData("###/###", 0, 0, 3, 2)]
    [InlineData("..../.##./.##./....", 1, 1, 2, 2)]
    [InlineData("#.../#.../####", 0, 2, 4, 1)]             // the wide row beats the tall column (4 > 3)
    [InlineData("#.../#.../#.../##..", 0, 0, 1, 4)]        // the tall column beats the others (4 > 2)
    [InlineData(".##./####/####/.##.", 0, 1, 4, 2)]        // a rounded panel: its middle rows, whole width
    [InlineData("###/#+#/###", 0, 0, 3, 1)]                // almost opaque is not opaque
    [InlineData("..../....", 0, 0, 0, 0)]
    public void The_largest_rectangle_of_fully_opaque_pixels_is_found(string rows, int x, int y, int w, int h)
    {
        var (rgba, width, height) = Picture(rows);
        var found = OpaqueArea.Largest(rgba, width, height);
        if (w == 0) Assert.True(found.IsEmpty);
        else Assert.Equal(new PixelRect(x, y, w, h), found);
    }

    [Fact]
    public void A_nine_slice_joins_its_middle_row_or_column_whichever_is_larger()
    {
        // A 3×3 grid of pieces 10 wide; the middle row is 40 high, the others 10.
        static WindowArea Piece(int col, int row) =>
            new(col * 10, row == 0 ? 0 : row == 1 ? 10 : 50, col * 10 + 10, row == 0 ? 10 : row == 1 ? 50 : 60);
        var all = new WindowArea[9];
        for (int i = 0; i < 9; i++) all[i] = Piece(i % 3, i / 3);
        Assert.Equal(new WindowArea(0, 10, 30, 50), RaylibRenderBackend.Joined(all));

        // With the corners and the side pieces see-through, only the middle column is left to join.
        var column = new[] { default, Piece(1, 0), default, default, Piece(1, 1), default, default, Piece(1, 2), default };
        Assert.Equal(new WindowArea(10, 0, 20, 60), RaylibRenderBackend.Joined(column));

        // Pieces that do not share a whole edge stay apart.
        var apart = new[] { new WindowArea(0, 0, 10, 10), new WindowArea(10, 2, 20, 10) };
        Assert.Equal(new WindowArea(0, 0, 10, 10), RaylibRenderBackend.Joined(apart));
    }
}

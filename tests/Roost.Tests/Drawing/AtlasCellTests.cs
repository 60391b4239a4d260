using Roost.Platform.RaylibBackend;

namespace Roost.Tests.Drawing;

public sealed class AtlasCellTests
{
    /// <summary>An image whose every pixel tells where it came from: (x, y, x + y, 100 + x).</summary>
    private static byte[] Numbered(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)x, (byte)y, (byte)(x + y), (byte)(100 + x));
            }
        return rgba;
    }

    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(1, 1, 2)]
    [InlineData(4, 7, 1)]
    [InlineData(6, 2, 3)]
    public void The_bordered_cell_repeats_the_nearest_edge_pixel_as_clamping_would(int w, int h, int border)
    {
        var image = Numbered(w, h);
        int bw = w + 2 * border, bh = h + 2 * border;
        var cell = new byte[bw * bh * 4];
        TextureAtlas.Extrude(image, w, h, border, cell);
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                int ix = Math.Clamp(x - border, 0, w - 1), iy = Math.Clamp(y - border, 0, h - 1);
                Assert.Equal(image.AsSpan((iy * w + ix) * 4, 4).ToArray(), cell.AsSpan((y * bw + x) * 4, 4).ToArray());
            }
    }

    [Theory]
    [InlineData(512, 512, true)]
    [InlineData(513, 512, false)]
    [InlineData(1300, 80, true)]     // a long line of text
    [InlineData(2045, 10, false)]    // wider than a page with its border
    [InlineData(10, 3069, false)]    // taller than a page may grow
    [InlineData(0, 10, false)]
    public void Moderate_images_share_a_page_and_large_ones_keep_their_own(int w, int h, bool shares) =>
        Assert.Equal(shares, TextureAtlas.Takes(w, h));

    [Theory]
    [InlineData(100, 0, 1024)]       // a new page starts low
    [InlineData(1500, 0, 1536)]      // or as low as its first image allows
    [InlineData(1100, 1024, 1280)]   // and grows a step at a time
    [InlineData(2100, 2048, 2304)]
    [InlineData(2305, 2048, 2560)]
    [InlineData(3072, 3072, 3072)]   // never past its full height
    [InlineData(200, 2048, 2048)]    // nor down again
    public void A_page_grows_in_steps_to_its_full_height(int needed, int now, int rows) =>
        Assert.Equal(rows, TextureAtlas.Rows(needed, now));
}

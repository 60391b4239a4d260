/*
 * Tests PngPixels against PNG files built in memory, so the expected pixels are known exactly.
 * MakePng filters, compresses and wraps the pixels in chunks, doing each step of the reader in
 * reverse, and the tests compare what Read returns with the function that drew the image.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Roost.Tests.Window;

public sealed class PngPixelsTests
{
    [Fact]
    public void A_frame_of_one_colour_has_no_deviation()
    {
        var png = PngPixels.Read(MakePng(8, 4, (x, y) => (10, 120, 200)));
        Assert.Equal(8, png.Width);
        Assert.Equal(4, png.Height);
        // Compared to six decimals, since the sums of grey levels may carry rounding errors.
        Assert.Equal(0, png.GreyDeviation(), 6);
        Assert.Equal(1, png.DistinctColours());
    }

    [Fact]
    public void Rows_are_unfiltered_into_the_pixels_that_were_written()
    {
        // Five rows are the fewest that use all five filter types. The largest values are 200, 200
        // and 140, so the byte casts lose nothing.
        var png = PngPixels.Read(MakePng(6, 5, (x, y) => ((byte)(x * 40), (byte)(y * 50), (byte)(x * y * 7))));
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 6; x++)
            {
                int i = (y * 6 + x) * 4;
                Assert.Equal((byte)(x * 40), png.Rgba[i]);
                Assert.Equal((byte)(y * 50), png.Rgba[i + 1]);
                Assert.Equal((byte)(x * y * 7), png.Rgba[i + 2]);
                Assert.Equal(255, png.Rgba[i + 3]);
            }
        Assert.True(png.GreyDeviation() > 0.1);
    }

    /// <summary>An RGB PNG whose rows use each filter type in turn.</summary>
    private static byte[] MakePng(int w, int h, Func<int, int, (byte r, byte g, byte b)> pixel)
    {
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * 3];
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y);
                rows[y][x * 3] = r;
                rows[y][x * 3 + 1] = g;
                rows[y][x * 3 + 2] = b;
            }
        }
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            byte filter = (byte)(y % 5);
            raw.WriteByte(filter);
            for (int i = 0; i < w * 3; i++)
            {
                // The neighbours come from the unfiltered rows, because the reader predicts from
                // bytes it has already restored. Both sides must reach the same predictor.
                int a = i >= 3 ? rows[y][i - 3] : 0;
                int up = y > 0 ? rows[y - 1][i] : 0;
                int c = i >= 3 && y > 0 ? rows[y - 1][i - 3] : 0;
                int p = a + up - c;
                int pa = Math.Abs(p - a), pb = Math.Abs(p - up), pc = Math.Abs(p - c);
                int predictor = filter switch
                {
                    1 => a,
                    2 => up,
                    3 => (a + up) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? up : c,
                    _ => 0,
                };
                // The difference wraps modulo 256 and the reader's sum wraps back: 5 - 10 is
                // stored as 251, and 251 + 10 gives 5 again.
                raw.WriteByte((byte)(rows[y][i] - predictor));
            }
        }
        var idat = new MemoryStream();
        // Disposing the compressor writes out the end of its stream, so it has to happen before
        // idat is read.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());

        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height take eight bytes, then come depth 8 and colour type 2 for RGB. The last
        // three stay 0, which includes the interlace byte the reader insists on.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        // Split the data over two chunks, as big screenshots are.
        var data = idat.ToArray();
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        // The length counts the data alone, without type and checksum, which is why the reader
        // steps on by 12 more.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The reader skips the checksum; write a zero one.
        s.Write(new byte[4]);
    }
}

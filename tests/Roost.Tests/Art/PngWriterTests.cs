/*
 * Tests the PNG encoder by reading its output back, by checking a known checksum and the closing
 * bytes, and by passing a buffer of the wrong length.
 */
using Roost.Platform.Rendering;
using Roost.Tests.Window;

namespace Roost.Tests.Art;

public class PngWriterTests
{
    private static byte[] Pattern(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Four bytes per pixel, row by row: x = 2, y = 1 at width 37 gives (37 + 2) * 4 = 156.
            int i = (y * w + x) * 4;
            rgba[i] = (byte)(x * 7);
            rgba[i + 1] = (byte)(y * 11);
            rgba[i + 2] = (byte)((x * y) ^ 0x5A);
            // Every third column is fully transparent but keeps its colour bytes, so an encoder
            // that dropped or premultiplied hidden colour would fail the round trip.
            rgba[i + 3] = (byte)(x % 3 == 0 ? 0 : 255 - y * 3);
        }
        return rgba;
    }

    [Fact]
    public void Pixels_read_back_unchanged()
    {
        // Unequal sides make swapped width and height show up.
        var rgba = Pattern(37, 23);
        var png = PngWriter.Encode(37, 23, rgba);
        var back = PngPixels.Read(png);
        Assert.Equal(37, back.Width);
        Assert.Equal(23, back.Height);
        Assert.Equal(rgba, back.Rgba);
    }

    [Fact]
    public void Chunks_carry_the_standard_crc()
    {
        Assert.Equal(0xAE426082u, PngWriter.Crc32("IEND"u8));
        var png = PngWriter.Encode(2, 2, new byte[16]);
        // The file ends with an empty IEND chunk and its CRC
        Assert.Equal(new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 }, png[^12..]);
    }

    [Fact]
    public void A_buffer_of_the_wrong_size_is_refused()
    {
        // A 4 by 4 picture needs 4 * 4 * 4 = 64 bytes.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(4, 4, new byte[15]));
    }
}

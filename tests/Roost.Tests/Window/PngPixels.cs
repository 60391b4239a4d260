/*
 * Decodes a PNG into RGBA bytes and measures the result, so that tests can judge a screenshot by
 * its colours. Read walks the chunks, gathers the image data of all IDAT chunks into one stream,
 * inflates it, undoes the row filters from the top down and widens RGB to RGBA. Input it cannot
 * decode ends in an exception, not in a partial image. Count, GreyDeviation and DistinctColours
 * then work on the finished pixels and ignore alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Roost.Tests.Window;

/// <summary>
/// Just enough of a PNG reader to look at a screenshot: 8-bit RGB or RGBA, not interlaced.
/// Gives the pixels as RGBA rows from the top.
/// </summary>
public sealed class PngPixels
{
    private PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public static PngPixels Read(string path) => Read(File.ReadAllBytes(path));

    public static PngPixels Read(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // The length test comes first because slicing eight bytes from a shorter array would throw
        // a different exception.
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            pos += 12 + length; // length, type, data, CRC
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6))
                    throw new InvalidDataException($"unsupported PNG (depth {depth}, colour type {colour}, interlace {interlace})");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
        }
        // Both stay 0 when no IHDR chunk was met, so this also catches a file without one.
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");

        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        // GetBuffer avoids a copy but may return an array longer than what was written, so the
        // size check below uses inflated.Length and not raw.Length.
        var raw = inflated.GetBuffer();
        // Bytes of pixels in a row. In the inflated data each row is one byte longer, as its
        // filter type comes first.
        int stride = width * channels;
        if (inflated.Length < (long)(stride + 1) * height) throw new InvalidDataException("PNG image data is too short");

        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b the byte above, c the one
                // above and to the left; outside the image they count as 0. They are read from
                // restored rows, so the order of both loops matters.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = i >= channels && y > 0 ? up[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                };
                // The cast keeps the low eight bits, as PNG filtering works modulo 256: 250 + 10
                // gives 4.
                row[i] = (byte)(src[i] + predictor);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0, q = 0; p < rows.Length; p += channels, q += 4)
        {
            rgba[q] = rows[p];
            rgba[q + 1] = rows[p + 1];
            rgba[q + 2] = rows[p + 2];
            rgba[q + 3] = channels == 4 ? rows[p + 3] : (byte)255;
        }
        return new PngPixels(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 10 the estimate is 20, the distances are 10, 0 and 10, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Standard deviation of the grey level, 0..1: 0 for a frame of one colour.</summary>
    /// <summary>How many pixels of the rectangle [x0, x1) × [y0, y1) match on their red, green and blue.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // The caller keeps the rectangle inside the image: x equal to Width would land on
                // the first pixel of the next row.
                int i = (y * Width + x) * 4;
                if (match(Rgba[i], Rgba[i + 1], Rgba[i + 2])) n++;
            }
        return n;
    }

    /// <summary>
    /// Takes the root of the mean square minus the squared mean. The weights add up to 1, so white
    /// counts as 1; an image half black and half white has mean 0.5, mean square 0.5 and deviation
    /// 0.5.
    /// </summary>
    public double GreyDeviation()
    {
        double sum = 0, sumSq = 0;
        int n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            double grey = (0.2126 * Rgba[i * 4] + 0.7152 * Rgba[i * 4 + 1] + 0.0722 * Rgba[i * 4 + 2]) / 255.0;
            sum += grey;
            sumSq += grey * grey;
        }
        double mean = sum / n;
        // Rounding can push the difference slightly below zero for a flat image, and the root
        // would then be NaN.
        return Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
    }

    /// <summary>How many different colours the image has, up to a limit.</summary>
    public int DistinctColours(int limit = 1000)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Rgba.Length && seen.Count < limit; i += 4)
            seen.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return seen.Count;
    }
}

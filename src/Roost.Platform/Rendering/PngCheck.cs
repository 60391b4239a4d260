using System.Buffers.Binary;
using System.IO.Compression;

namespace Roost.Platform.Rendering;

/// <summary>
/// Reads a PNG file through without keeping its pixels, to tell whether it decodes: the chunks are whole and
/// their CRCs match, the header is one a decoder takes, the compressed image data inflates to exactly the
/// rows the header promises (each with a known filter), and the zlib stream's own checksum matches. A file
/// that fails here would draw as nothing, so its loader treats it as missing.
/// </summary>
public static class PngCheck
{
    /// <summary>Images wider or taller than this are refused (no sprite of the game comes near it).</summary>
    public const int MaxSide = 16384;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The image's size from a file that decodes, or the reason it does not.</summary>
    public static string? Problem(byte[] file, out int width, out int height)
    {
        width = height = 0;
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return "it is not a PNG image";

        int depth = 0, colour = 0, interlace = 0;
        bool header = false, palette = false, end = false;
        using var compressed = new MemoryStream();
        int pos = 8;
        while (!end)
        {
            if (pos + 12 > file.Length) return "it ends inside a chunk (the file is cut short)";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            if (length > int.MaxValue || pos + 12L + length > file.Length) return "a chunk runs past the end of the file";
            var typeAndData = file.AsSpan(pos + 4, 4 + (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + (int)length));
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            if (PngWriter.Crc32(typeAndData) != stored) return $"the CRC of chunk '{type}' does not match";
            var data = typeAndData[4..];
            pos += 12 + (int)length;

            if (!header && type != "IHDR") return "it does not start with its header";
            switch (type)
            {
                case "IHDR":
                    if (header) return "it has two headers";
                    if (data.Length != 13) return "its header is the wrong length";
                    uint w = BinaryPrimitives.ReadUInt32BigEndian(data), h = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    if (w == 0 || h == 0 || w > MaxSide || h > MaxSide) return $"it claims {w}×{h} pixels";
                    width = (int)w;
                    height = (int)h;
                    depth = data[8];
                    colour = data[9];
                    interlace = data[12];
                    if (!ValidDepth(colour, depth)) return $"bit depth {depth} with colour type {colour} is not a PNG format";
                    if (data[10] != 0 || data[11] != 0 || interlace > 1) return "its header names an unknown method";
                    header = true;
                    break;
                case "PLTE":
                    if (data.Length == 0 || data.Length % 3 != 0 || data.Length > 3 * 256) return "its palette is the wrong length";
                    palette = true;
                    break;
                case "IDAT":
                    if (colour == 3 && !palette) return "its image data comes before a palette";
                    compressed.Write(data);
                    break;
                case "IEND":
                    end = true;
                    break;
                default:
                    // A critical chunk (capital first letter) that a decoder does not know stops it.
                    if (char.IsAsciiLetterUpper(type[0])) return $"it holds an unknown critical chunk '{type}'";
                    break;
            }
        }
        if (compressed.Length < 6) return "it holds no image data";
        return ImageDataProblem(compressed, width, height, depth, colour, interlace == 1);
    }

    private static bool ValidDepth(int colour, int depth) => colour switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    private static int Channels(int colour) => colour switch { 0 or 3 => 1, 4 => 2, 2 => 3, _ => 4 };

    /// <summary>Rows of the image as stored: one pass, or the seven of an interlaced image; bytes per row without the filter byte.</summary>
    private static IEnumerable<(int rows, long rowBytes)> Passes(int width, int height, int bitsPerPixel, bool interlaced)
    {
        if (!interlaced)
        {
            yield return (height, ((long)width * bitsPerPixel + 7) / 8);
            yield break;
        }
        (int x0, int y0, int dx, int dy)[] adam7 =
        [
            (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
        ];
        foreach (var (x0, y0, dx, dy) in adam7)
        {
            int w = (width - x0 + dx - 1) / dx, h = (height - y0 + dy - 1) / dy;
            if (w > 0 && h > 0) yield return (h, ((long)w * bitsPerPixel + 7) / 8);
        }
    }

    private static string? ImageDataProblem(MemoryStream compressed, int width, int height, int depth, int colour, bool interlaced)
    {
        var zlib = compressed.GetBuffer().AsSpan(0, (int)compressed.Length);
        uint storedAdler = BinaryPrimitives.ReadUInt32BigEndian(zlib[^4..]);
        compressed.Position = 0;

        // Where each stored row starts, to look at its filter byte as the data streams past.
        var rowStarts = new Queue<long>();
        long expected = 0;
        foreach (var (rows, rowBytes) in Passes(width, height, depth * Channels(colour), interlaced))
        {
            for (int r = 0; r < rows; r++)
            {
                rowStarts.Enqueue(expected);
                expected += 1 + rowBytes;
            }
        }

        uint a = 1, b = 0;
        long produced = 0;
        var buffer = new byte[64 * 1024];
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (produced + n > expected) return "its image data holds more than its rows";
                while (rowStarts.Count > 0 && rowStarts.Peek() < produced + n)
                {
                    if (buffer[rowStarts.Dequeue() - produced] > 4) return "a row of its image data has an unknown filter";
                }
                for (int i = 0; i < n; i++)
                {
                    a = (a + buffer[i]) % 65521;
                    b = (b + a) % 65521;
                }
                produced += n;
            }
        }
        catch (InvalidDataException ex)
        {
            return "its image data does not inflate: " + ex.Message;
        }
        if (produced < expected) return $"its image data stops after {produced} of {expected} bytes";
        if (((b << 16) | a) != storedAdler) return "the checksum of its image data does not match";
        return null;
    }
}
